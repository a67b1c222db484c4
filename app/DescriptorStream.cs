using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvel.App;

/// <summary>
/// Writes to one of the process's standard descriptors with plain write(2) calls. A file stream would write at a position
/// of its own (pwrite) and leave the descriptor's shared offset where it was, so that what a shell writes after the game
/// into the same file (`{ korvel ...; echo done; } > log`) lands on top of the game's lines; and the console's own stream
/// takes a reader that has gone away for success. Errors come out as an <see cref="IOException"/> with the system's words.
/// </summary>
internal sealed unsafe class DescriptorStream : Stream
{
    private const int EINTR = 4, EBADF = 9, EAGAIN = 11;

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint PosixWrite(int fd, byte* buffer, nint count);

    private readonly int fd;

    private DescriptorStream(int fd) { this.fd = fd; }

    /// <summary>A stream on the descriptor (1 or 2); where there is no write(2) to call, a file stream on it.</summary>
    public static Stream Open(int fd) => OperatingSystem.IsWindows()
        ? new FileStream(new SafeFileHandle(fd, ownsHandle: false), FileAccess.Write, 1)
        : new DescriptorStream(fd);

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        fixed (byte* start = buffer)
        {
            int done = 0;
            while (done < buffer.Length)
            {
                nint n = PosixWrite(fd, start + done, buffer.Length - done);
                if (n >= 0) { done += (int)n; continue; }
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                // A descriptor left non-blocking by whoever shares it: wait for room rather than lose the line.
                if (errno == EAGAIN) { Thread.Sleep(1); continue; }
                throw new IOException(errno == EBADF ? "it is closed or not open for writing" : Marshal.GetPInvokeErrorMessage(errno));
            }
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Flush() { }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
