using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// The finger as the game sees it: press began this frame, press held, pointer position in screen pixels (origin bottom left).
/// The host feeds the raw pointer each frame; a press that begins on a visible button, or on an open popup, goes to the UI and
/// is hidden from the game until it is released.
/// </summary>
public static class Touch
{
    /// <summary>The finger of one run.</summary>
    internal sealed class State
    {
        public bool RawDown, Swallowed;
        public Vector2 RawPosition;
        public bool PressedSince; // a press began since the last frame (it may already have been released)
        public bool PressBegan, PressHeld, RawPressBegan;
        public Vector2 Position;
    }

    private static State S => EngineInstance.Current.Touch;

    /// <summary>A press began this frame (and did not go to the UI).</summary>
    public static bool PressBegan => S.PressBegan;

    /// <summary>A press is held this frame (and did not go to the UI).</summary>
    public static bool PressHeld => S.PressHeld;

    /// <summary>The pointer in screen pixels, origin bottom left.</summary>
    public static Vector2 Position => S.Position;

    /// <summary>The press began this frame, before the UI took its share (the UI uses this).</summary>
    public static bool RawPressBegan => S.RawPressBegan;

    public static bool RawPressHeld => S.RawDown;

    /// <summary>Told of every call to <see cref="Feed"/>, in order, so that a host can keep the finger's input (a replay).</summary>
    public static Action<bool, Vector2>? Fed { get => EngineInstance.Current.TouchFed; set => EngineInstance.Current.TouchFed = value; }

    /// <summary>
    /// Host input: the pointer's state as of now. Calls between frames accumulate: a press and release within one frame still
    /// count as one tap, and a release and a new press within one frame as a new press.
    /// </summary>
    public static void Feed(bool down, Vector2 screenPosition)
    {
        var e = EngineInstance.Current;
        e.TouchFed?.Invoke(down, screenPosition);
        var s = e.Touch;
        if (down && !s.RawDown) s.PressedSince = true;
        s.RawDown = down;
        s.RawPosition = screenPosition;
    }

    /// <summary>Moves the pointer without changing the button (the pointer is outside the window when not called).</summary>
    public static void Move(Vector2 screenPosition) => S.RawPosition = screenPosition;

    /// <summary>Reads the fed state into this frame's values; the UI then decides who gets the press.</summary>
    internal static void BeginFrame()
    {
        var s = S;
        // Any press edge since the last frame begins a press: after a held frame it can only follow a release.
        bool began = s.PressedSince;
        bool heldNow = s.RawDown || began; // a tap that came and went between frames is held for one frame
        s.RawPressBegan = began;
        s.Position = s.RawPosition;
        if (began) s.Swallowed = Ui.TakesPress(s.RawPosition);
        s.PressBegan = began && !s.Swallowed;
        s.PressHeld = heldNow && !s.Swallowed;
        if (!heldNow) s.Swallowed = false;
        s.PressedSince = false;
    }

    /// <summary>Sets this frame's game-side state directly; for tests that drive one method at a time.</summary>
    internal static void SetForTest(bool began, bool held, Vector2 position)
    {
        var s = S;
        s.PressBegan = began; s.PressHeld = held; s.Position = position;
    }
}
