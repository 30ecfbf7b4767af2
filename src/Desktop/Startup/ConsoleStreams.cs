using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Standard output and error as a player's system expects them. The Windows build is a GUI program, so
/// that Explorer opens no console window beside the game; started from a command line it attaches to that
/// console, so --help, --version and --headless still print there. Text is UTF-8 in files and pipes, goes
/// to a Windows console as UTF-16 (whatever its code page), and ends lines as the platform does.
/// </summary>
internal static partial class ConsoleStreams
{
    /// <summary>False when the program has nowhere to print (a Windows program started from Explorer).</summary>
    public static bool HasConsole { get; private set; } = true;

    public static void Prepare()
    {
        if (OperatingSystem.IsWindows()) PrepareWindows();
    }

    /// <summary>
    /// Shows a start-up problem to a player who would not see the console: in a message box where the program
    /// has none (Windows from Explorer), and always on standard error.
    /// </summary>
    public static void ShowProblem(string message)
    {
        Console.Error.WriteLine($"twinblade: {message}".ReplaceLineEndings());
        if (!HasConsole && OperatingSystem.IsWindows()) _ = MessageBoxW(IntPtr.Zero, message, "Twinblade", MbOk | MbIconError);
    }

    [SupportedOSPlatform("windows")]
    private static void PrepareWindows()
    {
        bool outUsable = Usable(GetStdHandle(StdOutput)), errUsable = Usable(GetStdHandle(StdError));
        if (!outUsable || !errUsable)
        {
            // Streams redirected by the caller (a file, a pipe) are kept; the rest go to the caller's console, if any.
            if (AttachConsole(AttachParentProcess))
            {
                if (!outUsable) SetStdHandle(StdOutput, OpenConsoleOutput());
                if (!errUsable) SetStdHandle(StdError, OpenConsoleOutput());
            }
            else if (!outUsable && !errUsable)
            {
                HasConsole = false;
                return;
            }
        }
        // Unicode as the console's encoding makes .NET write with WriteConsoleW, and leaves the code page of
        // the player's console as it was; redirected streams get UTF-8 bytes instead.
        Console.OutputEncoding = new UnicodeEncoding(bigEndian: false, byteOrderMark: false);
        Console.SetOut(Writer(Console.OpenStandardOutput(), Console.IsOutputRedirected));
        Console.SetError(Writer(Console.OpenStandardError(), Console.IsErrorRedirected));
    }

    private static TextWriter Writer(Stream stream, bool redirected)
    {
        Encoding encoding = redirected ? new UTF8Encoding(false) : new UnicodeEncoding(false, false);
        return TextWriter.Synchronized(new StreamWriter(stream, encoding, 256, leaveOpen: true) { AutoFlush = true });
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;

    private static IntPtr OpenConsoleOutput() =>
        CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);

    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint FileTypeUnknown = 0;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, FileShareRead = 1, FileShareWrite = 2, OpenExisting = 3;
    private const uint MbOk = 0, MbIconError = 0x10;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
