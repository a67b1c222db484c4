/*
 * Quick check that positive yaw turns forward toward +X and positive pitch tips it down, the signs
 * other rotation code depends on.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests;

public class CoreSmokeTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void EulerTurnsForwardAsTheConventionsSay(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.True(Vector3.Distance(f, new Vector3(fx, fy, fz)) < 1e-5f);
    }
}
