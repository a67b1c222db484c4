using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// The finger as the game sees it: press began this frame, press held, pointer position in screen pixels (origin bottom left).
/// The host feeds the raw pointer each frame; a press that begins on a visible button, or on an open popup, goes to the UI and
/// is hidden from the game until it is released.
/// </summary>
public static class Touch
{
    private static bool rawDown, swallowed;
    private static Vector2 rawPosition;
    private static bool pressedSince; // a press began since the last frame (it may already have been released)

    /// <summary>A press began this frame (and did not go to the UI).</summary>
    public static bool PressBegan { get; private set; }

    /// <summary>A press is held this frame (and did not go to the UI).</summary>
    public static bool PressHeld { get; private set; }

    /// <summary>The pointer in screen pixels, origin bottom left.</summary>
    public static Vector2 Position { get; private set; }

    /// <summary>The press began this frame, before the UI took its share (the UI uses this).</summary>
    public static bool RawPressBegan { get; private set; }

    public static bool RawPressHeld => rawDown;

    /// <summary>Told of every call to <see cref="Feed"/>, in order, so that a host can keep the finger's input (a replay).</summary>
    public static Action<bool, Vector2>? Fed { get; set; }

    /// <summary>
    /// Host input: the pointer's state as of now. Calls between frames accumulate: a press and release within one frame still
    /// count as one tap, and a release and a new press within one frame as a new press.
    /// </summary>
    public static void Feed(bool down, Vector2 screenPosition)
    {
        Fed?.Invoke(down, screenPosition);
        if (down && !rawDown) pressedSince = true;
        rawDown = down;
        rawPosition = screenPosition;
    }

    /// <summary>Moves the pointer without changing the button (the pointer is outside the window when not called).</summary>
    public static void Move(Vector2 screenPosition) => rawPosition = screenPosition;

    /// <summary>Reads the fed state into this frame's values; the UI then decides who gets the press.</summary>
    internal static void BeginFrame()
    {
        // Any press edge since the last frame begins a press: after a held frame it can only follow a release.
        bool began = pressedSince;
        bool heldNow = rawDown || began; // a tap that came and went between frames is held for one frame
        RawPressBegan = began;
        Position = rawPosition;
        if (began) swallowed = Ui.TakesPress(rawPosition);
        PressBegan = began && !swallowed;
        PressHeld = heldNow && !swallowed;
        if (!heldNow) swallowed = false;
        pressedSince = false;
    }

    internal static void Reset()
    {
        rawDown = swallowed = pressedSince = false;
        PressBegan = PressHeld = RawPressBegan = false;
        rawPosition = Position = Vector2.Zero;
    }

    /// <summary>Sets this frame's game-side state directly; for tests that drive one method at a time.</summary>
    public static void SetForTest(bool began, bool held, Vector2 position)
    {
        PressBegan = began; PressHeld = held; Position = position;
    }
}
