using System.Text;

namespace Korvel.App;

/// <summary>
/// Standard output for the trace, stats and summary lines. Lines are buffered and written out whole at the end of every
/// frame that wrote any (<see cref="FlushPending"/>) and when the run ends. A write that fails (a closed or full output, a
/// reader gone) is not thrown into the game: it is remembered in <see cref="Failure"/>, later writes are dropped, and the
/// hosts end the run, which then says so in one line on standard error.
/// </summary>
public sealed class LineOutput : TextWriter
{
    private readonly Func<TextWriter> open;
    private TextWriter? inner;
    private bool pending;

    /// <summary>Writes to the given writer (tests pass a <see cref="StringWriter"/>).</summary>
    public LineOutput(TextWriter inner) : this(() => inner) { }

    private LineOutput(Func<TextWriter> open) { this.open = open; }

    /// <summary>
    /// The process's standard output, opened at the first write so that a closed one is no fault while nothing is written.
    /// It is written through the file descriptor itself, so that a reader that has gone away is reported like any other
    /// write error instead of being ignored.
    /// </summary>
    public static LineOutput StandardOutput() => new(() =>
        new StreamWriter(DescriptorStream.Open(1), new UTF8Encoding(false), 1 << 16)
        {
            AutoFlush = false,
        });

    /// <summary>Why writing failed (one line), or null while it works.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => inner?.Encoding ?? new UTF8Encoding(false);

    public override void Write(char value)
    {
        if (Writer() is { } w) try { w.Write(value); pending = true; } catch (Exception e) when (IsWriteError(e)) { Fail(e); }
    }

    public override void Write(string? value)
    {
        if (Writer() is { } w) try { w.Write(value); pending = true; } catch (Exception e) when (IsWriteError(e)) { Fail(e); }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (Writer() is { } w) try { w.Write(buffer, index, count); pending = true; } catch (Exception e) when (IsWriteError(e)) { Fail(e); }
    }

    public override void WriteLine(string? value)
    {
        if (Writer() is { } w) try { w.WriteLine(value); pending = true; } catch (Exception e) when (IsWriteError(e)) { Fail(e); }
    }

    /// <summary>Writes out what the frame wrote, if anything; cheap when nothing is waiting.</summary>
    public void FlushPending()
    {
        if (pending) Flush();
    }

    public override void Flush()
    {
        pending = false;
        if (inner == null || Failure != null) return;
        try { inner.Flush(); }
        catch (Exception e) when (IsWriteError(e)) { Fail(e); }
    }

    private TextWriter? Writer()
    {
        if (Failure != null) return null;
        if (inner != null) return inner;
        try { return inner = open(); }
        catch (Exception e) when (IsWriteError(e)) { Fail(e); return null; }
    }

    private static bool IsWriteError(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException;

    private void Fail(Exception e)
    {
        // A closed descriptor reads as a permission error from the runtime; say what it is instead.
        Failure ??= e is UnauthorizedAccessException ? "it is closed or not open for writing" : e.Message.ReplaceLineEndings(" ").Trim();
        // What is still buffered cannot be written either; the writer is dropped without another attempt.
        inner = null;
    }
}
