using System.Numerics;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host.Bot;

/// <summary>
/// The human model's eyes judge the picture in pixels: the same fight seen on screens of different sizes is read the same
/// frame for frame, and what they read as a wind-up is an opponent's attack.
/// </summary>
public class EyesTests
{
    /// <summary>Gets past the title and then only watches: the fight runs as it does for a player who never touches it.</summary>
    private sealed class Watcher : IFingerPlayer
    {
        private readonly MenuFinger menu = new(new Random(5), () => 0.5f);
        public readonly Eyes Eyes = new();
        public readonly List<(int frame, string what)> Seen = new();

        public (bool down, Vector2 position) NextFrame()
        {
            var scene = World.Active;
            if (scene == null) return (false, default);
            float dt = Time.DeltaTime > 0 ? Time.DeltaTime : 1 / 60f;
            if (menu.Handle(scene, dt) is { } tap) return tap;
            var controls = scene.All<GameControl>();
            if (controls.Count > 0 && Eyes.Look(scene, controls[0], dt))
            {
                if (Eyes.WindUpStarted) Seen.Add((Time.FrameCount, "windup"));
                if (Eyes.BlowOut) Seen.Add((Time.FrameCount, "out " + Eyes.BlowSide));
                if (Eyes.ThreatStarted) Seen.Add((Time.FrameCount, "threat"));
                if (Eyes.ThreatEnded) Seen.Add((Time.FrameCount, "gone"));
                if (Eyes.NearNow) Seen.Add((Time.FrameCount, "near"));
            }
            return (false, default);
        }
    }

    private static (List<(int frame, string what)> seen, List<int> attacks) Watch(int level, int width, int height, int frames)
    {
        var attacks = new List<int>();
        var watcher = new Watcher();
        using var session = new BotSession(seed: 4, AdSettings.Off, pinLevel: level, width: width, height: height, player: () => watcher,
            trace: l => { if (l.Contains("\"event\":\"attack\"")) attacks.Add(Time.FrameCount); });
        for (int i = 0; i < frames && session.Bouts.Count == 0; i++) session.Step();
        return (watcher.Seen, attacks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheSameFightIsSeenAtTheSameMomentsOnASmallAndALargeScreen(int level)
    {
        var (large, _) = Watch(level, 1080, 1920, 60 * 20);
        var (small, _) = Watch(level, 540, 960, 60 * 20);
        var (middle, _) = Watch(level, 720, 1280, 60 * 20);
        Assert.True(large.Count >= 3, $"only {large.Count} things seen on level {level}");
        Assert.Equal(large, small);
        Assert.Equal(large, middle);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AWindUpIsSeenSoonAfterEveryAttackAndSeldomOtherwise(int level)
    {
        var (seen, attacks) = Watch(level, 540, 960, 60 * 20);
        var windUps = seen.Where(s => s.what == "windup").Select(s => s.frame).ToList();
        Assert.True(attacks.Count >= 3, $"only {attacks.Count} attacks on level {level}");
        // The attack line is written in the frame the attack starts; the picture of that frame is read before the next.
        // An attack that follows the last within a second may be read as the same exchange (its blow is still out).
        foreach (int a in attacks)
            Assert.True(windUps.Any(w => w > a && w <= a + 18) || windUps.Any(w => w < a && w > a - 60), $"the attack of frame {a} was not seen within 0.3 s (seen: {string.Join(", ", windUps)}; attacks: {string.Join(", ", attacks)})");
        // Not every glove that leaves the guard is a blow: a boxer that stops walking takes its stance with both gloves,
        // and a guard shifts now and then, and the picture shows those moves as plainly. Eyes that read more of them
        // than there are attacks are seeing what is not there. The first attack can start in the fight's first frames,
        // as the gloves come up to the guard: a wind-up read in the frame before it still belongs to it.
        var stray = windUps.Where(w => !attacks.Any(a => w >= a - 1 && w <= a + 18)).ToList();
        Assert.True(stray.Count < attacks.Count, $"wind-ups seen at frames {string.Join(", ", stray)} follow no attack (attacks: {string.Join(", ", attacks)})");
    }
}
