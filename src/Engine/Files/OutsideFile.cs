using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Twinblade.Engine;

/// <summary>Why a file from outside the program was not read.</summary>
public enum OutsideFileProblem { Missing, Folder, NotAFile, TooLarge, Unreadable }

/// <summary>A file from outside that is not read, with the words that finish "the file ..." (such as "is a folder").</summary>
public sealed class OutsideFileException(OutsideFileProblem problem, string message) : IOException(message)
{
    public OutsideFileProblem Problem { get; } = problem;
}

/// <summary>
/// Opens files the program did not write itself (settings, replays, fonts, records, string tables), so that no
/// such file can hang, exhaust or crash the reader: only regular files are read, a FIFO is opened without
/// waiting for a writer, and the size bound is checked on the opened file (behind any link), not on the link.
/// </summary>
/// <remarks>
/// A device is told from a file by reading at its end: a file gives nothing there, /dev/zero gives a byte.
/// A file found larger than it was when opened is refused rather than read on.
/// </remarks>
public static partial class OutsideFile
{
    /// <summary>Reads the whole file, at most <paramref name="maxBytes"/>; anything else is an <see cref="OutsideFileException"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var bytes = new byte[stream.Length];
        int got = 0;
        while (got < bytes.Length)
        {
            int n = stream.Read(bytes, got, bytes.Length - got);
            if (n == 0) throw new OutsideFileException(OutsideFileProblem.Unreadable, "cannot be read (it became shorter while it was read)");
            got += n;
        }
        return bytes;
    }

    /// <summary>
    /// Opens the file for reading; its <see cref="Stream.Length"/> is at most <paramref name="maxBytes"/> and
    /// reading never gives more than that length.
    /// </summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw new OutsideFileException(OutsideFileProblem.Missing, "is missing");
        var handle = OpenHandle(path);
        try
        {
            if ((Guard(() => File.GetAttributes(handle)) & FileAttributes.Directory) != 0)
                throw new OutsideFileException(OutsideFileProblem.Folder, "is a folder, not a file");
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek) throw NotAFile();
            long length = Guard(() => stream.Length);
            if (length > maxBytes)
                throw new OutsideFileException(OutsideFileProblem.TooLarge, $"is {length} bytes, more than the {maxBytes} it may be");
            // A device seeks like a file but has no size: a read at its end is what gives it away.
            if (Guard(() => RandomAccess.Read(handle, new byte[1], length)) > 0 && length == 0) throw NotAFile();
            return new BoundedStream(stream, length);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static OutsideFileException NotAFile() =>
        new(OutsideFileProblem.NotAFile, "is not a regular file (a pipe, a device or a socket)");

    private static T Guard<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException and not OutsideFileException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new OutsideFileException(OutsideFileProblem.Unreadable, $"cannot be read ({e.Message})");
        }
    }

    private static SafeFileHandle OpenHandle(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // Without O_NONBLOCK, opening a FIFO waits for a writer, for ever.
            int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x1000000 : 0x800 | 0x100 | 0x80000;
            int fd = Open(path, flags);
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int errno = Marshal.GetLastPInvokeError();
            // errno: ENOENT, ENOTDIR, ENXIO (a socket), EISDIR; the same numbers on Linux and macOS.
            throw errno switch
            {
                2 or 20 => new OutsideFileException(OutsideFileProblem.Missing, "is missing"),
                6 => NotAFile(),
                21 => new OutsideFileException(OutsideFileProblem.Folder, "is a folder, not a file"),
                _ => new OutsideFileException(OutsideFileProblem.Unreadable, $"cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})"),
            };
        }
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new OutsideFileException(OutsideFileProblem.Missing, "is missing");
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            throw new OutsideFileException(OutsideFileProblem.Folder, "is a folder, not a file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OutsideFileException(OutsideFileProblem.Unreadable, $"cannot be read ({e.Message})");
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    /// <summary>The opened file as far as it was long when opened; a read past that finds the end, and any fault is an <see cref="OutsideFileException"/>.</summary>
    private sealed class BoundedStream(FileStream inner, long length) : Stream
    {
        private long position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int want = (int)Math.Min(buffer.Length, length - position);
            if (want <= 0) return 0;
            int n;
            try
            {
                n = inner.Read(buffer[..want]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new OutsideFileException(OutsideFileProblem.Unreadable, $"cannot be read ({e.Message})");
            }
            position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
