using System.Numerics;

namespace Korvel.App.Rendering;

/// <summary>
/// The jolt of the picture when a blow lands clean: the view turns a few pixels' worth about the camera and settles within a
/// quarter of a second. Only the drawing turns; the camera object, the projection the game reads, the touch mapping and the
/// game's state never see it. Timed on the unscaled clock, so the knock-out's slow motion does not drag it out.
/// </summary>
public sealed class CameraShake
{
    /// <summary>One grade of jolt: its first swing in pixels of a 960-pixel-high picture, and how long it lasts.</summary>
    public readonly record struct Kick(float Pixels, float Seconds);

    /// <summary>The jolt of a clean hit on the opponent, by grade ("light", "heavy", "ko").</summary>
    public static Kick OnOpponent(string grade) => grade switch
    {
        "ko" => new Kick(14f, 0.35f),
        "heavy" => new Kick(9f, 0.24f),
        _ => new Kick(5f, 0.16f),
    };

    /// <summary>The player's own boxer hurt shakes a third harder than a blow it lands.</summary>
    public const float HurtFactor = 1.33f;

    /// <summary>The picture's height the pixel amplitudes are given for; other heights scale them.</summary>
    public const float ReferenceHeight = 960f;

    // Sideways and up-down swings at unrelated rates read as a jolt rather than a wobble; both well under the 30 Hz a
    // 60 Hz display can show.
    private const float SideHz = 13f, UpHz = 9.5f;
    // A little roll with the first swing gives the blow weight.
    private const float RollDegrees = 0.5f;

    private Kick current;
    private double startedAt = double.NegativeInfinity;

    /// <summary>False keeps the picture still (for players bothered by screen shake).</summary>
    public bool Enabled = true;

    /// <summary>Starts the jolt of a clean hit; on is "enemy" or "player". A weaker hit never cuts a stronger jolt short.</summary>
    public void Hit(string on, string grade, double now)
    {
        var k = OnOpponent(grade);
        if (on == "player") k = k with { Pixels = k.Pixels * HurtFactor };
        if (k.Pixels < Amplitude(now)) return;
        current = k;
        startedAt = now;
    }

    /// <summary>What is left of the jolt's swing at this moment, in reference pixels (0 when still).</summary>
    public float Amplitude(double now)
    {
        double t = now - startedAt;
        if (t < 0 || t >= current.Seconds) return 0f;
        float left = 1f - (float)(t / current.Seconds);
        // Falls fast at first and lands softly.
        return current.Pixels * left * left;
    }

    /// <summary>The picture's offset in pixels of a picture this high (x right, y up) and its roll in degrees, at this moment.</summary>
    public (Vector2 pixels, float roll) Offset(double now, int height)
    {
        float a = Enabled ? Amplitude(now) : 0f;
        if (a <= 0f) return (Vector2.Zero, 0f);
        float t = (float)(now - startedAt);
        // Sines from zero: the first drawn frame after the hit is already near the first swing's peak.
        float x = MathF.Sin(MathF.Tau * SideHz * t), y = MathF.Sin(MathF.Tau * UpHz * t + 0.6f);
        float scale = height / ReferenceHeight;
        return (new Vector2(x, y) * (a * scale), RollDegrees * x * a / current.Pixels);
    }

    /// <summary>
    /// The turn of the view, in the camera's own frame, that moves the picture by the offset: a point at the middle of the
    /// picture moves by the offset's pixels.
    /// </summary>
    public Quaternion Turn(double now, int height, float tanHalf)
    {
        var (px, roll) = Offset(now, height);
        if (px == Vector2.Zero && roll == 0f) return Quaternion.Identity;
        // Turning the camera right (yaw +) moves the picture left; turning it down (pitch +) moves the picture up.
        float yaw = -MathF.Atan(px.X * 2f * tanHalf / height);
        float pitch = MathF.Atan(px.Y * 2f * tanHalf / height);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        return q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
    }
}
