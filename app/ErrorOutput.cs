using System.Text;

namespace Korvel.App;

/// <summary>
/// Standard error: the log's lines and the program's refusals, each written out as soon as it is whole. A write that fails
/// (a closed descriptor, a full device, a reader gone) is never thrown into the game: the line is lost, later lines are
/// dropped without another attempt, and <see cref="Lost"/> tells the program to end with a status that says so, since
/// the one line that could have said it cannot be written. Safe to share between threads.
/// </summary>
public sealed class ErrorOutput : TextWriter
{
    private readonly Func<TextWriter> open;
    private readonly object gate = new();
    private TextWriter? inner;
    private volatile bool lost;

    /// <summary>Writes to the given writer (tests pass one that fails).</summary>
    public ErrorOutput(TextWriter inner) : this(() => inner) { }

    private ErrorOutput(Func<TextWriter> open) { this.open = open; }

    /// <summary>
    /// The process's standard error, opened at the first write so that a closed one is no fault while nothing is said. It
    /// is written through the descriptor itself: the console's own writer throws from any write on a closed or full one,
    /// and takes a reader that has gone away for success.
    /// </summary>
    public static ErrorOutput StandardError() => new(() =>
        new StreamWriter(DescriptorStream.Open(2), new UTF8Encoding(false), 1 << 12)
        {
            AutoFlush = true,
        });

    /// <summary>Whether a line could not be written.</summary>
    public bool Lost => lost;

    public override Encoding Encoding => new UTF8Encoding(false);

    // Each write is spelled out rather than passed as a closure, so that a log line allocates nothing of its own.
    public override void Write(char value)
    {
        lock (gate) if (Writer() is { } w) try { w.Write(value); } catch (Exception e) when (IsWriteError(e)) { Fail(); }
    }

    public override void Write(string? value)
    {
        lock (gate) if (Writer() is { } w) try { w.Write(value); } catch (Exception e) when (IsWriteError(e)) { Fail(); }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        lock (gate) if (Writer() is { } w) try { w.Write(buffer, index, count); } catch (Exception e) when (IsWriteError(e)) { Fail(); }
    }

    public override void WriteLine(string? value)
    {
        lock (gate) if (Writer() is { } w) try { w.WriteLine(value); } catch (Exception e) when (IsWriteError(e)) { Fail(); }
    }

    public override void Flush()
    {
        lock (gate) if (inner != null && !lost) try { inner.Flush(); } catch (Exception e) when (IsWriteError(e)) { Fail(); }
    }

    private TextWriter? Writer()
    {
        if (lost) return null;
        if (inner != null) return inner;
        try { return inner = open(); }
        catch (Exception e) when (IsWriteError(e)) { Fail(); return null; }
    }

    private static bool IsWriteError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException or NotSupportedException;

    private void Fail()
    {
        lost = true;
        inner = null;
    }
}
