/*
 * Feeds interleaved stereo samples to MixLimiter.Process, which changes the array in place, and
 * checks the result. The limiter is static, so each test calls Reset first.
 */
using Korvel.App.Audio;
using Xunit;

namespace Korvel.Tests.Host.Sound;

/// <summary>The limiter on the mixed sound.</summary>
public class MixLimiterTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]   // below the ceiling: untouched
    [InlineData(1.6f, 0.89f)]  // a sum past full scale: held at the ceiling
    [InlineData(-3f, -0.89f)]
    public void NoSampleLeavesAboveTheCeilingAndQuietOnesAreUntouched(float level, float expected)
    {
        MixLimiter.Reset();
        var s = new float[2000];
        // Even places are the left channel at full level, odd ones the right at half: 1.6 gives
        // 1.6 and 0.8. So s[^2] is the last left sample.
        for (int i = 0; i < s.Length; i++) s[i] = level * (i % 2 == 0 ? 1 : 0.5f);
        MixLimiter.Process(s, 2);
        Assert.Equal(expected, s[^2], 3);
        Assert.All(s, v => Assert.True(MathF.Abs(v) <= MixLimiter.Ceiling + 1e-6f));
    }

    [Fact]
    public void TheGainComesBackAfterALoudPeakAndABrokenSampleIsSilenced()
    {
        MixLimiter.Reset();
        var s = new float[48000 * 2];
        s[0] = 4f;
        s[2] = float.NaN;
        for (int i = 4; i < s.Length; i++) s[i] = 0.5f;
        MixLimiter.Process(s, 2);
        Assert.Equal(MixLimiter.Ceiling, s[0], 4);
        Assert.Equal(0f, s[2]);
        // The peak of 4 needs a gain near 0.22, which brings 0.5 down to about 0.11.
        Assert.True(s[10] < 0.2f, "just after the peak the gain is still low");
        Assert.Equal(0.5f, s[^1], 4);
    }
}
