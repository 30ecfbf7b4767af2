using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for the length of a native call: libasound prints its own
/// "ALSA lib ..." lines straight to the terminal when there is no sound device, past any .NET redirection.
/// Does nothing where the C library's calls are missing.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static T Run<T>(Func<T> call)
    {
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StderrFd);
            sink = Open("/dev/null", WriteOnly);
            // Quieted only once both ends are there; a failed switch leaves standard error as it was.
            if (saved >= 0 && sink >= 0 && Dup2(sink, StderrFd) < 0) { _ = Close(saved); saved = -1; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        try
        {
            return call();
        }
        finally
        {
            try
            {
                // Nothing more can be done if the way back fails: the copy is closed either way, not leaked.
                if (saved >= 0) { _ = Dup2(saved, StderrFd); _ = Close(saved); }
                if (sink >= 0) _ = Close(sink);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
