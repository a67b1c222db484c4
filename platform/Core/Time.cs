namespace Korvel.Platform;

/// <summary>Frame time. Every timer of the game runs on <see cref="DeltaTime"/>, which the time scale slows.</summary>
public static class Time
{
    /// <summary>The longest real frame time that one frame may cover.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The clock of one run.</summary>
    internal sealed class State
    {
        public float DeltaTime, UnscaledDeltaTime, TimeScale = 1f;
        public double Now, UnscaledNow;
        public int FrameCount;
    }

    private static State S => EngineInstance.Current.Time;

    /// <summary>This frame's time in seconds after the time scale is applied.</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>This frame's time in seconds before the time scale (clamped to <see cref="MaxFrameTime"/>).</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>The global time scale; 1 runs at normal speed.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>Scaled seconds since the run started.</summary>
    public static double Now => S.Now;

    /// <summary>Unscaled seconds since the run started.</summary>
    public static double UnscaledNow => S.UnscaledNow;

    /// <summary>Frames since the run started; the frame being run.</summary>
    public static int FrameCount => S.FrameCount;

    internal static void BeginFrame(float realDt)
    {
        var s = S;
        s.UnscaledDeltaTime = Math.Clamp(realDt, 0f, MaxFrameTime);
        s.DeltaTime = s.UnscaledDeltaTime * s.TimeScale;
        s.Now += s.DeltaTime;
        s.UnscaledNow += s.UnscaledDeltaTime;
        s.FrameCount++;
    }

    /// <summary>Sets this frame's delta time directly; for tests that drive one method at a time.</summary>
    internal static void SetDeltaForTest(float dt) { var s = S; s.UnscaledDeltaTime = dt; s.DeltaTime = dt * s.TimeScale; }
}
