using System.Diagnostics;
using System.Numerics;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Window;

/// <summary>
/// The window's side of the settings file: reads it at start, puts the window where it was, and writes the file when a
/// setting changes (a moved or resized window once it has come to rest, so that a drag writes once, not every frame).
/// </summary>
public sealed class SettingsKeeper
{
    private const double SettleSeconds = 0.5;
    private readonly string? path;
    private bool dirty, warned;
    private long changedAt;
    private (int w, int h, int x, int y) seen;

    public SettingsKeeper(string? path)
    {
        this.path = path;
        // The warning that the file is not used is the only one: saving over a file that could not be read says no more.
        Settings = UserSettings.Load(path, msg =>
        {
            Log.Warn(msg);
            warned = true;
        });
    }

    public UserSettings Settings { get; }

    /// <summary>Options the settings set when the command line (or a replay) did not.</summary>
    public void Apply(Options o)
    {
        if (!o.QualityGiven && o.Replay == null && Settings.Quality is { } q) o.Quality = q;
    }

    /// <summary>Puts the new window at its kept size and place (kept on the monitor), or returns false when none is kept.</summary>
    public bool PlaceWindow()
    {
        var s = Settings;
        if (s.WindowWidth is not int w || s.WindowHeight is not int h) return false;
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw > 0 && mh > 0) { w = Math.Min(w, mw); h = Math.Min(h, mh); }
        Raylib.SetWindowSize(w, h);
        if (s.WindowX is int x && s.WindowY is int y)
        {
            // At least a corner of the window stays on the monitor, even when the monitor is smaller than it was.
            if (mw > 0 && mh > 0) { x = Math.Clamp(x, -w + 64, mw - 64); y = Math.Clamp(y, 0, mh - 64); }
            Raylib.SetWindowPosition(x, y);
        }
        return true;
    }

    /// <summary>After the window is placed: full screen if it was, and the place it is in now as the one seen.</summary>
    public void Started()
    {
        seen = Geometry();
        if (Settings.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A setting changed by a key: written now.</summary>
    public void Changed()
    {
        dirty = true;
        Save();
    }

    /// <summary>F11: full screen and back, kept.</summary>
    public void ToggleFullScreen()
    {
        // The windowed size and place are kept as they were before full screen, for the way back.
        if (!Settings.FullScreen) Watch(force: true);
        Settings.FullScreen = !Settings.FullScreen;
        Raylib.ToggleBorderlessWindowed();
        if (!Settings.FullScreen) seen = Geometry();
        Changed();
    }

    /// <summary>Once a frame: notes a moved or resized window and writes the file once it has come to rest.</summary>
    public void Watch(bool force = false)
    {
        if (!Settings.FullScreen && !Raylib.IsWindowMinimized())
        {
            var g = Geometry();
            if (g != seen && g.w > 0 && g.h > 0)
            {
                seen = g;
                (Settings.WindowWidth, Settings.WindowHeight, Settings.WindowX, Settings.WindowY) = g;
                dirty = true;
                changedAt = Stopwatch.GetTimestamp();
            }
        }
        if (dirty && (force || Stopwatch.GetElapsedTime(changedAt).TotalSeconds >= SettleSeconds)) Save();
    }

    /// <summary>At exit: writes what has not been written yet.</summary>
    public void Close()
    {
        if (dirty) Save();
    }

    private void Save()
    {
        dirty = false;
        Settings.Save(path, msg =>
        {
            if (!warned) Log.Warn(msg);
            warned = true;
        });
    }

    private static (int w, int h, int x, int y) Geometry()
    {
        Vector2 p = Raylib.GetWindowPosition();
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }
}
