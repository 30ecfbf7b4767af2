using System.Diagnostics;
using System.Net.Sockets;

namespace Twinblade.Tests;

/// <summary>
/// Files as a careless editor, a dotfiles setup or a hostile sender leave them, for every reader of a file
/// from outside (settings, replays, fonts, records, string tables): every single-byte change of a small real
/// file, the special files that stand where a file should (a FIFO, a folder, a socket, a link loop, a link to
/// /dev/zero, a link to a file far too large) and the text a JSON reader may not decode. A reader walked
/// through them must answer each cleanly: refused with its one line, or read as meant; never an exception
/// out of the reader, a hang, or memory beyond a stated bound, which <see cref="Read"/> measures.
/// Linked into every test project that has such a reader.
/// </summary>
public static class HostileFiles
{
    public enum Special { Fifo, Folder, Socket, LinkLoop, DevZeroLink, HugeFileLink, DanglingLink, Empty }

    /// <summary>Every kind of special file, for a [Theory].</summary>
    public static TheoryData<Special> Specials()
    {
        var data = new TheoryData<Special>();
        foreach (var s in Enum.GetValues<Special>()) data.Add(s);
        return data;
    }

    /// <summary>The size of the file behind <see cref="Special.HugeFileLink"/>: sparse, so it costs no disk.</summary>
    public const long HugeFileBytes = 3L << 30;

    /// <summary>
    /// Puts a special file of that kind at <paramref name="path"/> (in the test's own folder). The socket lives as
    /// long as what is returned.
    /// </summary>
    public static IDisposable? Make(Special kind, string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        switch (kind)
        {
            case Special.Fifo:
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                if (!File.Exists(path)) throw new InvalidOperationException("mkfifo made no FIFO");
                return null;
            case Special.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "the player's");
                return null;
            case Special.Socket:
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen(1);
                return socket;
            case Special.LinkLoop:
                string other = path + ".loop";
                File.CreateSymbolicLink(path, other);
                File.CreateSymbolicLink(other, path);
                return null;
            case Special.DevZeroLink:
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case Special.HugeFileLink:
                string huge = Path.Combine(dir, "huge-" + Path.GetFileName(path));
                using (var f = new FileStream(huge, FileMode.CreateNew)) f.SetLength(HugeFileBytes);
                File.CreateSymbolicLink(path, huge);
                return null;
            case Special.DanglingLink:
                File.CreateSymbolicLink(path, Path.Combine(dir, "nothing-here"));
                return null;
            case Special.Empty:
                File.WriteAllBytes(path, []);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Every single-byte change of <paramref name="file"/>: each byte in turn set to its complement, its low bit
    /// flipped, its high bit flipped and zero (a change that leaves the byte as it was is skipped). The array
    /// handed out is the same one each time, with one byte changed; copy it to keep it.
    /// </summary>
    public static IEnumerable<(int At, byte[] Changed)> SingleByteChanges(byte[] file)
    {
        var changed = (byte[])file.Clone();
        for (int at = 0; at < file.Length; at++)
        {
            byte was = file[at];
            var seen = new HashSet<byte> { was };
            foreach (byte b in new[] { (byte)~was, (byte)(was ^ 1), (byte)(was ^ 0x80), (byte)0 })
            {
                if (!seen.Add(b)) continue;
                changed[at] = b;
                yield return (at, changed);
            }
            changed[at] = was;
        }
    }

    /// <summary>Bytes that may stand inside a JSON string but do not decode to text, or decode to what no setting is.</summary>
    public static TheoryData<string, byte[]> BadText() => new()
    {
        { "a lone high surrogate escape", "\\ud800"u8.ToArray() },
        { "a lone low surrogate escape", "\\udfff"u8.ToArray() },
        { "a raw 0xFF byte", [0xFF] },
        { "an overlong UTF-8 slash", [0xC0, 0xAF] },
        { "a Latin-1 e acute", [0xE9] },
        { "a cut-short three-byte sequence", [0xE2, 0x82] },
        { "a UTF-16 surrogate encoded as UTF-8", [0xED, 0xA0, 0x80] },
        { "a NUL escape", "\\u0000"u8.ToArray() },
    };

    /// <summary>The UTF-8 byte-order mark an editor may put before a file's text.</summary>
    public static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>What one read did: its result, or what it threw; and how many bytes it allocated.</summary>
    public readonly record struct Outcome(object? Result, Exception? Thrown, long Allocated);

    // Long enough for any honest read of a small file on a loaded machine; only a read stuck for good waits it out.
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs <paramref name="read"/> on a thread of its own, counting what it allocates there. A read that has not
    /// come back after a minute is stuck: a writer is opened on <paramref name="fifo"/> (when given) to free it,
    /// and the test fails, rather than hanging the whole suite.
    /// </summary>
    public static Outcome Read(Func<object?> read, string? fifo = null)
    {
        Outcome outcome = default;
        var thread = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                object? result = read();
                outcome = new Outcome(result, null, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            catch (Exception e)
            {
                outcome = new Outcome(null, e, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }) { IsBackground = true };
        thread.Start();
        if (thread.Join(StuckAfter)) return outcome;
        if (fifo != null)
        {
            try
            {
                using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
            }
            catch (IOException) { }
        }
        thread.Join(StuckAfter);
        throw new Xunit.Sdk.XunitException($"the read was still waiting after {StuckAfter.TotalSeconds} s: it hangs on this file");
    }
}
