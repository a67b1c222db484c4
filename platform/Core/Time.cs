namespace Korvel.Platform;

/// <summary>Frame time. Every timer of the game runs on <see cref="DeltaTime"/>, which the time scale slows.</summary>
public static class Time
{
    /// <summary>The longest real frame time that one frame may cover.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>This frame's time in seconds after the time scale is applied.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>This frame's time in seconds before the time scale (clamped to <see cref="MaxFrameTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>The global time scale; 1 runs at normal speed.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the process started.</summary>
    public static double Now { get; private set; }

    /// <summary>Unscaled seconds since the process started.</summary>
    public static double UnscaledNow { get; private set; }

    /// <summary>Frames since the process started; the frame being run.</summary>
    public static int FrameCount { get; private set; }

    internal static void BeginFrame(float realDt)
    {
        UnscaledDeltaTime = Math.Clamp(realDt, 0f, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Now += DeltaTime;
        UnscaledNow += UnscaledDeltaTime;
        FrameCount++;
    }

    /// <summary>Sets this frame's delta time directly; for tests that drive one method at a time.</summary>
    public static void SetDeltaForTest(float dt) { UnscaledDeltaTime = dt; DeltaTime = dt * TimeScale; }

    internal static void Reset()
    {
        DeltaTime = 0; UnscaledDeltaTime = 0; TimeScale = 1f; Now = 0; UnscaledNow = 0; FrameCount = 0;
    }
}
