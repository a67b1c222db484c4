using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvel.Platform;

namespace Korvel.Bench;

/// <summary>Brings the scene "Main" into the fight step headless, the way the host does, and keeps the bout from ending.</summary>
internal static class FightSetup
{
    public static void IntoFight(int level, int crowd, int seed = 1)
    {
        // The crowd's size is one of the host's hookups, set on the engine in use before the run takes them over.
        if (!EngineInstance.Any) EngineInstance.Use(new EngineInstance());
        MainScene.CrowdSize = crowd;
        GameSession.Start(new GameStart { Seed = seed, Level = level, Ads = Korvel.Platform.Ads.AdSettings.Off });
        Global.GameStatus.isShowAd = false;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.22f);
        for (int f = 0; f < 400; f++)
        {
            Touch.Feed(f == 30, start);
            Step();
        }
    }

    /// <summary>One fight frame with both boxers kept alive, so the bout runs on for ever.</summary>
    public static void Step()
    {
        Global.Player.hp = 100;
        Global.Enemy.hp = 100;
        Engine.Step(1f / 60f);
    }
}

/// <summary>One headless frame of the whole fight: logic, animation with IK, physics, effects, the crowd.</summary>
[MemoryDiagnoser]
public class FightFrameBenchmark
{
    /// <summary>Level 1 fights a boxer; level 2 the thrower, whose objects fly.</summary>
    [Params(1, 2)]
    public int Level;

    [GlobalSetup]
    public void Setup() => FightSetup.IntoFight(Level, 30);

    [Benchmark]
    public void FightFrame() => FightSetup.Step();
}

/// <summary>How the fight frame grows with the crowd.</summary>
[MemoryDiagnoser]
public class CrowdBenchmark
{
    [Params(16, 64, 256)]
    public int Spectators;

    [GlobalSetup]
    public void Setup() => FightSetup.IntoFight(1, Spectators);

    [Benchmark]
    public void FightFrame() => FightSetup.Step();
}

/// <summary>A scene reload, as the next level or a restart does it.</summary>
[MemoryDiagnoser]
public class ReloadBenchmark
{
    [GlobalSetup]
    public void Setup() => FightSetup.IntoFight(1, 30);

    [Benchmark]
    public void Reload()
    {
        World.LoadScene(MainScene.Name);
        Engine.Step(1f / 60f);
    }
}
