using System.Text;

namespace Korvel.Platform;

/// <summary>
/// Reads a text file a line at a time through one reused buffer, so that a file of any size up to its limit costs the
/// memory of its longest line, not of its whole text. Lines end at a line feed (and, where asked, at a lone carriage
/// return as well); a UTF-8 byte-order mark at the start is skipped. Each line's place in the file is kept, so a reader
/// can come back to it later with <see cref="Seek"/>.
/// </summary>
public sealed class LineReader : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly Stream stream;
    private readonly string path;
    private readonly long maxBytes;
    private readonly bool carriageReturnEnds;
    private byte[] bytes = new byte[1 << 16];
    private char[] chars = new char[256];
    private int start, end;     // the unread bytes are bytes[start..end)
    private long bufferAt;      // the file offset of bytes[0]
    private bool atEnd;

    /// <summary>Reads the stream, which must be able to seek; <paramref name="path"/> names it in messages.</summary>
    public LineReader(Stream stream, string path, long maxBytes, bool carriageReturnEnds)
    {
        this.stream = stream;
        this.path = path;
        this.maxBytes = maxBytes;
        this.carriageReturnEnds = carriageReturnEnds;
        Seek(0, 0);
    }

    /// <summary>
    /// Opens a file for reading a line at a time. It is refused, as <see cref="TextFiles.ReadText"/> refuses it, when it is
    /// not a regular file, and once more than <paramref name="maxBytes"/> have been read from it.
    /// </summary>
    public static LineReader Open(string path, long maxBytes, bool carriageReturnEnds)
    {
        var stream = TextFiles.OpenForReading(path);
        try
        {
            if (stream.Length > maxBytes) throw TooLarge(path, maxBytes);
            return new LineReader(stream, path, maxBytes, carriageReturnEnds);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static InputFileException TooLarge(string path, long maxBytes) =>
        new(path, $"larger than {maxBytes >> 20} MiB, the most that is read");

    /// <summary>The number (from 1) of the line that <see cref="Next"/> returned last.</summary>
    public int LineNumber { get; private set; }

    /// <summary>Where in the file the line that <see cref="Next"/> returned last starts, in bytes.</summary>
    public long LineStart { get; private set; }

    /// <summary>Where the line after the one returned last starts, in bytes: a place for <see cref="Seek"/>.</summary>
    public long NextLineStart => bufferAt + start;

    /// <summary>Whether the line returned last ran to the end of the file with no line break after it: a line cut short.</summary>
    public bool LineUnfinished { get; private set; }

    /// <summary>Goes back (or on) to a line start found before, so that the next line read is the line with this number.</summary>
    public void Seek(long offset, int lineNumber)
    {
        stream.Position = offset;
        bufferAt = offset;
        start = end = 0;
        atEnd = false;
        LineNumber = lineNumber;
        LineStart = offset;
        LineUnfinished = false;
        if (offset == 0)
        {
            Fill();
            if (end - start >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) start = 3;
        }
    }

    /// <summary>
    /// The next line without its terminator, or false at the end of the file. The characters are valid until the next call.
    /// </summary>
    public bool Next(out ReadOnlySpan<char> line)
    {
        line = default;
        int scanned = 0;
        while (true)
        {
            var rest = bytes.AsSpan(start + scanned, end - start - scanned);
            int i = carriageReturnEnds ? rest.IndexOfAny((byte)'\n', (byte)'\r') : rest.IndexOf((byte)'\n');
            if (i >= 0)
            {
                int lineEnd = start + scanned + i;
                int next = lineEnd + 1;
                if (bytes[lineEnd] == '\r')
                {
                    // A carriage return at the buffer's end may be the first half of CR LF.
                    if (next == end && !atEnd) { scanned = lineEnd - start; Fill(); continue; }
                    if (next < end && bytes[next] == '\n') next++;
                }
                Take(lineEnd, next, unfinished: false, out line);
                return true;
            }
            scanned = end - start;
            if (atEnd)
            {
                if (end == start) return false;
                Take(end, end, unfinished: true, out line);
                return true;
            }
            Fill();
        }
    }

    private void Take(int lineEnd, int next, bool unfinished, out ReadOnlySpan<char> line)
    {
        var raw = bytes.AsSpan(start, lineEnd - start);
        int need = Utf8.GetMaxCharCount(raw.Length);
        if (chars.Length < need) chars = new char[Math.Max(need, chars.Length * 2)];
        int n = Utf8.GetChars(raw, chars);
        line = chars.AsSpan(0, n);
        LineNumber++;
        LineStart = bufferAt + start;
        LineUnfinished = unfinished;
        start = next;
    }

    /// <summary>Reads more of the file behind what is still unread, moving that to the front and growing the buffer for a long line.</summary>
    private void Fill()
    {
        if (start > 0)
        {
            Buffer.BlockCopy(bytes, start, bytes, 0, end - start);
            bufferAt += start;
            end -= start;
            start = 0;
        }
        if (end == bytes.Length) Array.Resize(ref bytes, bytes.Length * 2);
        int n = stream.Read(bytes, end, bytes.Length - end);
        if (n == 0) { atEnd = true; return; }
        end += n;
        // The size was checked at the open; a file that grows while it is read is held to the same limit.
        if (bufferAt + end > maxBytes) throw TooLarge(path, maxBytes);
    }

    public void Dispose() => stream.Dispose();
}
