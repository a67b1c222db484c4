/*
 * Creates three looping particle emitters as children of the given parent. Emitter fills in the
 * shared speed, spread, gravity and lifetime, and Build then overrides what differs, so a change
 * to a shared value reaches only the emitters that do not set it themselves.
 */
using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>A looping fountain: glowing sparks, round drops that settle on the floor, and spinning paper pieces.</summary>
public static class ShowcaseFountain
{
    public static void Build(GameObject parent)
    {
        var sparks = Emitter(parent, "Sparks", 40, 60);
        sparks.Glow = true;
        sparks.SizeMin = 0.04f; sparks.SizeMax = 0.07f; sparks.EndSize = 0.3f;
        sparks.StartColor = new PColor(1f, 0.9f, 0.5f); sparks.EndColor = new PColor(1f, 0.4f, 0.1f, 0.2f);
        var drops = Emitter(parent, "Drops", 15, 40);
        drops.SizeMin = 0.05f; drops.SizeMax = 0.08f;
        drops.StartColor = new PColor(0.8f, 0.05f, 0.05f); drops.EndColor = new PColor(0.5f, 0f, 0f, 0.9f);
        drops.FloorHeight = 0.005f; drops.LifeMin = 2f; drops.LifeMax = 3f; drops.FadeOut = 0.2f;
        var paper = Emitter(parent, "Paper", 25, 80);
        paper.Flat = true;
        paper.SizeMin = 0.08f; paper.SizeMax = 0.12f;
        paper.SpinMin = 4f; paper.SpinMax = 10f; paper.Flutter = 0.6f; paper.Drag = 1.5f;
        paper.FloorHeight = 0.003f; paper.LifeMin = 2.5f; paper.LifeMax = 3.5f; paper.FadeOut = 0.15f;
        // Replaces the white palette from Emitter; sparks and drops keep it and set start and end
        // colours instead.
        paper.Palette = new[] { PColor.Hex("#e63946"), PColor.Hex("#f4d35e"), PColor.Hex("#2a9d8f"), PColor.Hex("#3a86ff"), PColor.Hex("#ff6fb5") };
    }

    private static ParticleSystem Emitter(GameObject parent, string name, float rate, int max)
    {
        var ps = parent.CreateChild(name).AddComponent<ParticleSystem>();
        // Should cover rate times lifetime: paper at 25 a second, living 3 seconds on average,
        // needs about 75 of its 80.
        ps.MaxParticles = max;
        ps.RateOverTime = rate;
        ps.Duration = 1f;
        ps.Loop = true;
        ps.Spread = 25f;
        ps.SpeedMin = 3.5f; ps.SpeedMax = 5f;
        ps.LifeMin = 1f; ps.LifeMax = 1.6f;
        ps.GravityScale = 0.45f;
        ps.Palette = new[] { PColor.White };
        return ps;
    }
}
