using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel.Tests.Host.Bot;

/// <summary>
/// The game as the headless host runs it, in this process: the scene "Main" on the reference screen, the automatic player
/// moving the finger before every frame, fixed frames. Counts the finished bouts and can pin every bout to one level.
/// </summary>
internal sealed class BotSession : IDisposable
{
    public readonly IFingerPlayer Bot;
    public readonly BoutTally Tally;
    public readonly List<(string result, int level, double seconds, int frame)> Bouts = new();
    private readonly float frameTime;
    private readonly int? pinLevel;
    private readonly Action<Scene> onUnloaded;
    private readonly Action<string, int, double> onBout;
    private readonly Action<string> oldLog;
    private readonly GameSession game;

    public BotSession(int seed, AdSettings ads, float skill = 0.7f, float frameTime = 1f / 60f, int? pinLevel = null, int? startLevel = null, Action<string>? trace = null, int width = 1080, int height = 1920, Func<IFingerPlayer>? player = null)
    {
        TestEngine.Own();
        Tally = new();
        Trace.SetSink(null);
        oldLog = Log.Sink;
        Log.Sink = _ => { };
        this.frameTime = frameTime;
        this.pinLevel = pinLevel;
        Bot = player?.Invoke() ?? new AutoPlayer(skill, seed);
        onUnloaded = _ => { if (this.pinLevel is int l) Global.GameStatus.level = l; };
        onBout = (r, l, s) => Bouts.Add((r, l, s, Time.FrameCount));
        World.Unloaded += onUnloaded;
        MatchEvents.BoutFinished += onBout;
        Trace.SetSink(trace);
        game = GameSession.Start(new GameStart { Width = width, Height = height, Seed = seed, Ads = ads, Level = pinLevel ?? startLevel });
    }

    /// <summary>Bytes the player has allocated on this thread while choosing its finger, over every step so far.</summary>
    public long PlayerBytes;

    /// <summary>One frame: the bot's finger, then the engine.</summary>
    public void Step()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (down, position) = Bot.NextFrame();
        PlayerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        Touch.Feed(down, position);
        game.Step(frameTime);
    }

    /// <summary>Runs until this many more bouts have finished; false if a bout took more than the frame allowance.</summary>
    public bool RunBouts(int count, int framesPerBout = 60 * 600)
    {
        int target = Bouts.Count + count;
        int since = 0;
        int seen = Bouts.Count;
        while (Bouts.Count < target)
        {
            Step();
            if (Bouts.Count != seen) { seen = Bouts.Count; since = 0; }
            else if (++since > framesPerBout) return false;
        }
        return true;
    }

    public void Dispose()
    {
        World.Unloaded -= onUnloaded;
        MatchEvents.BoutFinished -= onBout;
        Tally.Dispose();
        game.Dispose();
        AdNetwork.Configure(AdSettings.Off);
        Log.Sink = oldLog;
    }
}
