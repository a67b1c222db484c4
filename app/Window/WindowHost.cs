using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvel.App.Audio;
using Korvel.App.Rendering;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Window;

/// <summary>
/// The desktop window: the mouse is the finger, the phone screen is drawn letterboxed in a resizable portrait window,
/// Esc or the close button quits, F11 toggles full screen, M mutes the sound, Q steps the picture's quality, P pauses.
/// </summary>
public static unsafe class WindowHost
{
    /// <summary>The keys the title shows under the start button.</summary>
    public const string KeyHint = "M sound on/off  ·  F11 full screen  ·  Esc quit";

    /// <summary>Runs the game in a window; 1 when no window can be opened.</summary>
    public static int Run(Options o, FrameStats? stats, TextWriter stdout, TextWriter stderr, BotRun? bot = null)
    {
        // The run's engine stays entered on this thread, so the drawing between frames finds it as cheaply as the frame.
        using var entered = EngineInstance.Current.Enter();
        if (!DisplayNamed(out string why))
        {
            stderr.WriteLine($"korvel: cannot open a window: {why}; use --headless to run without one");
            return 1;
        }
        RaylibLog.Install();
        // Timed runs and screenshots depend on their options alone: they neither read nor write the settings.
        var settings = new SettingsKeeper(o.Stats || o.ScreenshotPath != null ? null : UserSettings.DefaultPath());
        settings.Apply(o);
        var (w, h) = o.ScreenSize;
        // Timing runs measure the work of a frame, so they neither wait for the display nor cap the rate.
        bool measured = DisplayPacer.Uncapped(o);
        var flags = ConfigFlags.ResizableWindow;
        if (!measured) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // The font's atlas is rasterised while the window opens.
        var atlas = TextPainter.Prepare();
        float first = MathF.Min(1f, 960f / h);
        Raylib.InitWindow((int)(w * first), (int)(h * first), "Korvel");
        closeProbe?.Invoke();
        closeProbe = null;
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("korvel: cannot open a window: the display refused it; use --headless to run without one");
            return 1;
        }
        DisplayLoss.Watch(stderr);
        ISoundOutput? audio = null;
        try
        {
            WindowIcon.Set();
            audio = GameAudio.Start(RaylibSoundOutput.Open);
            Sounds.SetMuted(settings.Settings.Muted);
            if (!settings.PlaceWindow()) FitToMonitor(w, h);
            settings.Started();
            Raylib.SetWindowMinSize(120, 200);
            Raylib.SetExitKey(KeyboardKey.Escape);
            // The window follows the display's refresh (and waits out the rest of the period where the driver does not).
            var display = new DisplayPacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), capped: !measured);
            using var renderer = new Renderer(w, h, o.Quality, atlas);
            rawButtons = RawButtonEvents.Open();
            renderer.Shake.Enabled = o.Shake;
            Session.Start(o);
            using var coach = Coach.For(o, settings.Settings.CoachCounters, n => { settings.Settings.CoachCounters = n; settings.Changed(); });
            renderer.Coach = coach;
            int status = Loop(o, stats, renderer, display, stdout, stderr, bot, settings);
            if (stats != null) Baseline(stats);
            return status;
        }
        finally
        {
            settings.Close();
            GameAudio.Stop(audio);
            rawButtons?.Dispose();
            rawButtons = null;
            Raylib.CloseWindow();
        }
    }

    // Closes the display probe's connection once the window is open (see DisplayNamed).
    private static Action? closeProbe;

    /// <summary>
    /// Whether a display can be opened. On X11 it is tried first, because the graphics library does not survive a failed
    /// start of its own.
    /// </summary>
    private static bool DisplayNamed(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "no display is set (DISPLAY is empty)";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                why = "the X11 library (libX11.so.6) is not installed";
                return false;
            }
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var handle = open(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                why = $"the display '{display}' cannot be opened";
                return false;
            }
            // The probe stays connected until the window is open: an X server with no other client resets when its last
            // one leaves, and a window opened during that reset fails (the graphics library does not survive that).
            closeProbe = () => close(handle);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Shrinks the first window to fit the monitor, keeping the phone's shape.</summary>
    private static void FitToMonitor(int w, int h)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        float s = MathF.Min(1f, MathF.Min((mh - 64f) / h, (mw - 64f) / w));
        if (s <= 0) return;
        int ww = (int)(w * s), wh = (int)(h * s);
        if (ww != Raylib.GetScreenWidth() || wh != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(ww, wh);
            Raylib.SetWindowPosition(Math.Max(0, (mw - ww) / 2), Math.Max(0, (mh - wh) / 2));
        }
    }

    private static int Loop(Options o, FrameStats? stats, Renderer renderer, DisplayPacer display, TextWriter stdout, TextWriter stderr,
        BotRun? bot, SettingsKeeper settings)
    {
        var pause = new PauseControl(o.Driven);
        // Frames of given steps play at the game's own speed, unless they are timed or only lead to a screenshot.
        var pacer = (o.Script != null || o.Replay != null) && !o.Stats && o.ScreenshotPath == null ? new FramePacer() : null;
        // The next of the frames whose pictures are saved.
        int shots = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (o.Replay != null && Time.FrameCount >= o.Replay.FrameCount) break;
            var mark = FrameStats.Mark();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            int c0 = FrameStats.Collections();
            long t0 = Stopwatch.GetTimestamp();
            double real = display.BeginFrame();
            bool pKey = ReadKeys(renderer, settings);
            settings.Watch();

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), renderer.Width, renderer.Height);
            if (pause.Update(pKey, Raylib.IsWindowFocused(), ClickedWhilePaused(pause.Paused)))
            {
                GameAudio.Hold(pause.Paused);
                if (pause.Paused) stdout.Flush();
                else if (pause.ResumedByClick) pointer.IgnoreUntilReleased();
            }
            if (pause.Paused)
            {
                // The game's clock stands still: no frame runs, the last picture stays under the panel.
                DrawPicture(renderer, box, paused: true);
                if (RunStop.AtFrameEnd()) break;
                // Behind the pause panel the picture stands still.
                if (display.Capped) display.EndFrame(CalmPeriods);
                else Thread.Sleep(10);
                display.BeginFrame();
                pacer?.Restart();
                continue;
            }

            int next = Time.FrameCount + 1;
            float dt = o.FixedStep ? HeadlessHost.FrameTime : (float)real;
            if (o.Replay != null) dt = o.Replay.Feed(next);
            else if (o.Script != null) o.Script.FeedUpTo(next);
            // In attract mode the automatic player has the finger; the mouse is ignored (Esc still quits).
            else if (bot?.Player != null) bot.BeforeStep();
            else FeedPointer(box);

            Session.Recorder?.Step(next, dt);
            Session.Current!.Step(dt);
            Sounds.Update();
            renderer.Coach?.Observe(dt);

            renderer.DrawScene(World.Active);
            if (o.ScreenshotPath != null && Time.FrameCount >= o.ScreenshotFrames[shots])
            {
                int saved = SaveScreenshot(renderer, o.ScreenshotFile(o.ScreenshotFrames[shots]), stderr);
                if (saved != 0 || ++shots == o.ScreenshotFrames.Length) return saved;
            }
            DrawPicture(renderer, box, paused: false);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (stats != null)
            {
                double ms = FrameStats.Ms(t0, t1);
                stats.Add(ms, a1 - a0, Session.InFight, FrameStats.IsSteady(mark), FrameStats.Collections() - c0);
                stats.MaxTriangles = Math.Max(stats.MaxTriangles, renderer.LastTriangles);
                // A frame in which the next level or a restart was loaded, drawing included.
                if (World.LoadCount != mark.loads) stats.AddReload(ms);
                if (stats.FirstFrameMs < 0) stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }

            if (RunStop.AtFrameEnd()) break;
            if (Session.LimitReached(o)) break;
            if (bot != null && bot.Done()) break;
            // Runs of given steps keep to the game's own clock; the others to the display, and the calm screens (the title's
            // slow circle, the dimmed picture under a popup) to every third refresh: the game still steps by the real time,
            // and the software renderer's threads are not kept busy for a picture that hardly moves.
            if (pacer != null) pacer.After(dt);
            else display.EndFrame(Session.OnTitle || renderer.PopupShown ? CalmPeriods : 1);
        }
        if (o.ScreenshotPath != null && RunStop.Signal == 0)
        {
            // The run ended (its limit, its bouts, the window closed) before the frame of the picture.
            string saved = shots == 0 ? "no screenshot saved" : $"{shots} of {o.ScreenshotFrames.Length} screenshots saved";
            stderr.WriteLine($"korvel: {saved}: the run ended at frame {Time.FrameCount}, before frame {o.ScreenshotFrames[shots]}");
            return 1;
        }
        return 0;
    }

    /// <summary>The picture into the window, with the window's marks over it.</summary>
    private static void DrawPicture(Renderer renderer, Letterbox box, bool paused)
    {
        Raylib.BeginDrawing();
        // The picture's last pass writes every pixel it covers; only bars beside it need clearing.
        if (!box.Covers(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.DrawToScreen(box);
        renderer.DrawMarks(box, paused, Sounds.Muted);
        Rendering.PhaseTimer.Start();
        Raylib.EndDrawing();
        Rendering.PhaseTimer.Mark("present");
    }

    /// <summary>
    /// F11 toggles full screen, M the sound, Q steps the quality (low, medium, high), each kept in the settings; returns
    /// whether P was pressed. Read from the queue of key presses rather than the key states, so that a press and release
    /// quicker than a slow frame still counts.
    /// </summary>
    private static bool ReadKeys(Renderer renderer, SettingsKeeper settings)
    {
        bool p = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.F11:
                    settings.ToggleFullScreen();
                    break;
                case KeyboardKey.M:
                    GameAudio.ToggleMute();
                    settings.Settings.Muted = Sounds.Muted;
                    settings.Changed();
                    break;
                case KeyboardKey.Q:
                    renderer.Quality = (Quality)(((int)renderer.Quality + 1) % 3);
                    Log.Info($"Picture quality {renderer.Quality.ToString().ToLowerInvariant()} (Q changes it).");
                    settings.Settings.Quality = renderer.Quality;
                    settings.Changed();
                    break;
                case KeyboardKey.P:
                    p = true;
                    break;
            }
        }
        return p;
    }

    /// <summary>Display periods a frame of a calm screen (title, popup, pause) lasts: every third refresh, 20 a second at 60 Hz.</summary>
    public const int CalmPeriods = 3;

    private static readonly PointerInput pointer = new();
    private static RawButtonEvents? rawButtons;

    /// <summary>
    /// Whether the left button went down on the window since the last frame. While paused the raw events are read here
    /// (the game reads none), so that a click shorter than a frame still ends the pause; otherwise they are left to the
    /// finger. The raw events come from the whole screen, so only a click with the pointer over the window counts.
    /// </summary>
    private static bool ClickedWhilePaused(bool paused)
    {
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (paused && rawButtons != null && rawButtons.Drain().Contains(true) && Raylib.IsCursorOnScreen()) clicked = true;
        return clicked;
    }

    /// <summary>
    /// The mouse's left button (or a touch) is the finger; its position is mapped into screen pixels. Every press and release
    /// since the last frame is fed in order, so a click shorter than a frame is a tap and a release and new press within one
    /// frame is a new press.
    /// </summary>
    private static void FeedPointer(Letterbox box)
    {
        var p = Raylib.GetMousePosition();
        bool inWindow = Raylib.IsCursorOnScreen();
        bool focused = Raylib.IsWindowFocused();
        bool down;
        var edges = rawButtons?.Drain();
        // The raw events stand for the button once they are known to arrive; until then the library's state does.
        if (rawButtons is { Heard: true })
        {
            foreach (bool edge in edges!)
            {
                var (edgeDown, edgeAt) = pointer.Read(edge, p, inWindow, focused, box);
                Touch.Feed(edgeDown, edgeAt);
            }
            down = rawButtons.Down;
        }
        else down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down && Raylib.GetTouchPointCount() > 0)
        {
            down = true;
            p = Raylib.GetTouchPosition(0);
            inWindow = true;
        }
        var (fingerDown, at) = pointer.Read(down, p, inWindow, focused, box);
        Touch.Feed(fingerDown, at);
    }

    /// <summary>Saves the phone picture as a PNG, written beside the target first so that no half file is left.</summary>
    private static int SaveScreenshot(Renderer renderer, string path, TextWriter stderr)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        string? why = null;
        if (!Directory.Exists(dir)) why = $"the folder {Printable.Cut(dir, Printable.MaxPathShown)} does not exist";
        else if (Directory.Exists(full)) why = $"{Printable.Cut(path, Printable.MaxPathShown)} is a folder";
        if (why != null)
        {
            stderr.WriteLine("korvel: cannot save the screenshot: " + why);
            return 1;
        }
        var temp = Path.Combine(dir, "." + Path.GetFileNameWithoutExtension(full) + ".partial.png");
        try
        {
            // The PNG is made in memory and written here, so that a file that cannot be written is told once, in the
            // game's words, instead of by the graphics library's own lines first.
            var png = EncodePng(renderer);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)) file.Write(png);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            stderr.WriteLine($"korvel: cannot save the screenshot to {Printable.Cut(path, Printable.MaxPathShown)}: {FileFault.Why(e, writing: true)}");
            return 1;
        }
        Log.Info($"Screenshot of frame {Time.FrameCount} saved to {path}.");
        return 0;
    }

    private static byte[] EncodePng(Renderer renderer)
    {
        var image = renderer.Capture();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException("the picture could not be made");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A short run of empty frames (clear and present only) in the same window, to compare the game's frames with.</summary>
    private static void Baseline(FrameStats stats)
    {
        for (int i = 0; i < 150; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            if (i >= 30) stats.AddBaseline(FrameStats.Ms(t0, t1));
        }
    }
}
