using System.Globalization;
using System.Numerics;
using System.Text;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// Writes the session to a replay file as it is played (see <see cref="Replay"/> for the format): the options first, then
/// the finger's input as the host feeds it and each frame's time step. Each frame's lines reach the file in one write
/// before the next frame runs, so an interrupted session leaves a replay up to its last frame; a write that fails part way
/// (a full disk) is cut back to the last whole frame. Until the first frame runs the recording goes to a hidden file
/// beside the one named, which it then replaces, so a run that never starts (no display, a refused option) leaves a
/// replay that was there as it was.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Stream file;
    private readonly string? temporary, target;
    private readonly List<(string word, Vector2 at)> pending = new();
    private readonly Action<bool, Vector2> onFed;
    private readonly Options options;
    private char[] text = new char[1 << 12];
    private byte[] bytes = new byte[1 << 12];
    private int length;
    private long committed;
    private bool down;
    private Vector2 position;
    private bool headed, placed, closed;

    private ReplayRecorder(Stream file, Options o, string? temporary, string? target)
    {
        this.file = file;
        this.temporary = temporary;
        this.target = target;
        placed = temporary == null;
        options = o;
        onFed = OnFed;
        Touch.Fed = onFed;
    }

    /// <summary>Records into a stream of the caller's (the tests' stand-in for a file that fills up).</summary>
    internal static ReplayRecorder ToStream(Stream stream, Options o) => new(stream, o, null, null);

    /// <summary>
    /// The options, written before the first frame rather than at the start, since the window may still settle some of
    /// them (the quality kept in the settings) after the file is opened.
    /// </summary>
    private void WriteHeader()
    {
        headed = true;
        var o = options;
        var (w, h) = o.ScreenSize;
        Append(Replay.VersionLine + "\n");
        // An unseeded run plays the generator's first seed, so the replay names it.
        Append(string.Create(CultureInfo.InvariantCulture, $"seed {o.Seed ?? 1}\nlevel {o.Level ?? 1}\nscreen {w}x{h}\n"));
        Append("ads " + o.Ads + "\nquality " + o.Quality.ToString().ToLowerInvariant() + "\n");
    }

    /// <summary>
    /// Opens the recording for the path (a file there is replaced once the first frame runs); throws
    /// <see cref="ReplayException"/> when it cannot be written.
    /// </summary>
    public static ReplayRecorder Create(string path, Options o)
    {
        string? temporary = null;
        try
        {
            // A link is followed, so that the file it names is the one replaced, not the link.
            string real = new FileInfo(path).LinkTarget != null ? File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path : path;
            // A device or a pipe is written straight to: it cannot be replaced, and what it is fed cannot be taken back.
            if (FileIdentity.Of(real) is not { Regular: false } && !Directory.Exists(real))
            {
                temporary = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(real))!,
                    string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(real)}.{Environment.ProcessId}-{Guid.NewGuid():N}.recording"));
                var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
                return new ReplayRecorder(stream, o, temporary, real);
            }
            return new ReplayRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), o, null, null);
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
            Append(' ');
            Append(word);
            Append(' ');
            Number(at.X);
            Append(' ');
            Number(at.Y);
            Append('\n');
        }
        pending.Clear();
        Number(frame);
        Append(" step ");
        Number(dt);
        Append('\n');
        WriteOut(frame);
        if (!placed && !closed) Place();
    }

    /// <summary>Hands the frame's lines to the file in one write; one that fails ends the recording at the last whole frame.</summary>
    private void WriteOut(int frame)
    {
        int need = Encoding.UTF8.GetMaxByteCount(length);
        if (bytes.Length < need) bytes = new byte[Math.Max(need, bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, 0, length, bytes, 0);
        length = 0;
        try
        {
            file.Write(bytes, 0, n);
            committed += n;
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game; a frame written in part is taken back.
            string kept = "";
            try
            {
                file.SetLength(committed);
                kept = placed ? string.Create(CultureInfo.InvariantCulture, $"; it holds the {frame - 1} frames before it") : "";
            }
            catch (Exception cut) when (cut is IOException or NotSupportedException or UnauthorizedAccessException) { }
            string why = FileFault.Why(e);
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"The replay could not be written further ({why}); the recording stops at frame {frame}{kept}."));
            Close();
        }
    }

    /// <summary>The first frame has run: the recording takes the place of the file named.</summary>
    private void Place()
    {
        placed = true;
        try { File.Move(temporary!, target!, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The replay could not be put in place of {Printable.Cut(target!, Printable.MaxPathShown)} ({e.Message}); the recording stops here.");
            placed = false;
            Close();
        }
    }

    private void Append(char c)
    {
        if (length == text.Length) Array.Resize(ref text, text.Length * 2);
        text[length++] = c;
    }

    private void Append(string s)
    {
        foreach (var c in s) Append(c);
    }

    /// <summary>Writes a number without allocating; a float as the shortest text that reads back as the same number.</summary>
    private void Number<T>(T v) where T : ISpanFormattable
    {
        if (text.Length - length < 32) Array.Resize(ref text, text.Length * 2);
        v.TryFormat(text.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    /// <summary>Ends the recording; one that never had its first frame is removed, leaving the file named as it was.</summary>
    private void Close()
    {
        if (closed) return;
        closed = true;
        if (Touch.Fed == onFed) Touch.Fed = null;
        try { file.Dispose(); }
        catch (IOException) { }
        if (!placed && temporary != null)
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose() => Close();
}
