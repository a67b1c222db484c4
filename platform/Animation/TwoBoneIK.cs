using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// Two-bone reach (shoulder, elbow, wrist): turns the upper and lower bones so the end reaches a goal, bending the
/// middle joint toward a pole point. A goal out of reach gets the limb pointed straight at it.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>Moves the end of the chain toward <paramref name="goal"/> by <paramref name="weight"/> (0 leaves it, 1 reaches).</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, Vector3 pole, float weight)
    {
        if (weight <= 0f) return;
        var a0 = upper.Position;
        var b0 = lower.Position;
        var c0 = end.Position;
        var target = weight >= 1f ? goal : Vector3.Lerp(c0, goal, weight);
        float la = Vector3.Distance(a0, b0);
        float lb = Vector3.Distance(b0, c0);
        var toTarget = target - a0;
        float d = toTarget.Length();
        if (la < 1e-6f || lb < 1e-6f || d < 1e-6f) return;
        var dir = toTarget / d;
        // Within the reachable shell; beyond it the limb lies straight along the line to the goal.
        float dc = Math.Clamp(d, MathF.Abs(la - lb) + 1e-5f, la + lb);
        float cos = Math.Clamp((la * la + dc * dc - lb * lb) / (2f * la * dc), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));

        var bend = PerpendicularPart(pole - a0, dir);
        if (bend.LengthSquared() < 1e-10f) bend = PerpendicularPart(b0 - a0, dir);
        if (bend.LengthSquared() < 1e-10f) bend = PerpendicularPart(Vector3.UnitY, dir);
        if (bend.LengthSquared() < 1e-10f) bend = PerpendicularPart(Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        var elbow = a0 + dir * (la * cos) + bend * (la * sin);
        upper.Rotation = Rotations.FromTo(b0 - a0, elbow - a0) * upper.Rotation;
        var reach = a0 + dir * dc;
        var b1 = lower.Position;
        var c1 = end.Position;
        lower.Rotation = Rotations.FromTo(c1 - b1, reach - b1) * lower.Rotation;
    }

    private static Vector3 PerpendicularPart(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
}
