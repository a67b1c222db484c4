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

    public override void Write(char value) => Do(w => w.Write(value));

    public override void Write(string? value) => Do(w => w.Write(value));

    public override void Write(char[] buffer, int index, int count) => Do(w => w.Write(buffer, index, count));

    public override void WriteLine(string? value) => Do(w => w.WriteLine(value));

    public override void Flush() => Do(w => w.Flush());

    private void Do(Action<TextWriter> write)
    {
        lock (gate)
        {
            if (lost) return;
            try
            {
                inner ??= open();
                write(inner);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException or NotSupportedException)
            {
                lost = true;
                inner = null;
            }
        }
    }
}
