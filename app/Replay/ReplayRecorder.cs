using System.Globalization;
using System.Numerics;
using System.Text;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// Writes the session to a replay file as it is played (see <see cref="Replay"/> for the format): the options first, then
/// the finger's input as the host feeds it and each frame's time step. Each frame's lines reach the file before the next
/// frame runs, so an interrupted session leaves a replay up to its last frame.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private readonly List<(string word, Vector2 at)> pending = new();
    private readonly Action<bool, Vector2> onFed;
    private readonly char[] number = new char[32];
    private bool down;
    private Vector2 position;
    private bool closed;

    private ReplayRecorder(StreamWriter writer, Options o)
    {
        this.writer = writer;
        options = o;
        onFed = OnFed;
        Touch.Fed = onFed;
    }

    private readonly Options options;
    private bool headed;

    /// <summary>
    /// The options, written before the first frame rather than at the start, since the window may still settle some of
    /// them (the quality kept in the settings) after the file is opened.
    /// </summary>
    private void WriteHeader()
    {
        headed = true;
        var o = options;
        var (w, h) = o.ScreenSize;
        writer.Write(Replay.VersionLine + "\n");
        // An unseeded run plays the generator's first seed, so the replay names it.
        writer.Write(string.Create(CultureInfo.InvariantCulture, $"seed {o.Seed ?? 1}\nlevel {o.Level ?? 1}\nscreen {w}x{h}\n"));
        writer.Write("ads " + o.Ads + "\nquality " + o.Quality.ToString().ToLowerInvariant() + "\n");
    }

    /// <summary>Creates the file (replacing one that is there) and writes the options; throws <see cref="ReplayException"/> when it cannot.</summary>
    public static ReplayRecorder Create(string path, Options o)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new ReplayRecorder(new StreamWriter(stream, new UTF8Encoding(false), 1 << 14), o);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The runtime's own texts name the path again and differ by fault; these say it in the game's words.
            string why = e is UnauthorizedAccessException && Directory.Exists(path) ? "it is a folder" : FileFault.Why(e, writing: true);
            throw new ReplayException($"cannot write the replay {Printable.Cut(path, Printable.MaxPathShown)}: {why}");
        }
    }

    private void OnFed(bool nowDown, Vector2 at)
    {
        // Only changes are kept: feeding the same state again does nothing to the finger.
        if (nowDown == down && at == position) return;
        pending.Add((nowDown && !down ? "press" : !nowDown && down ? "release" : "move", at));
        down = nowDown;
        position = at;
    }

    /// <summary>Before a frame runs: writes the input fed for it and its time step, and hands the lines to the file.</summary>
    public void Step(int frame, float dt)
    {
        if (closed) return;
        if (!headed) WriteHeader();
        foreach (var (word, at) in pending)
        {
            Number(frame);
            writer.Write(' ');
            writer.Write(word);
            writer.Write(' ');
            Number(at.X);
            writer.Write(' ');
            Number(at.Y);
            writer.Write('\n');
        }
        pending.Clear();
        Number(frame);
        writer.Write(" step ");
        Number(dt);
        writer.Write('\n');
        try { writer.Flush(); }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game.
            Log.Warn($"The replay could not be written further ({e.Message}); the recording stops here.");
            Dispose();
        }
    }

    /// <summary>Writes a number without allocating; a float as the shortest text that reads back as the same number.</summary>
    private void Number<T>(T v) where T : ISpanFormattable
    {
        v.TryFormat(number, out int n, default, CultureInfo.InvariantCulture);
        writer.Write(number, 0, n);
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (Touch.Fed == onFed) Touch.Fed = null;
        try
        {
            if (!headed) WriteHeader();
            writer.Dispose();
        }
        catch (IOException) { }
    }
}
