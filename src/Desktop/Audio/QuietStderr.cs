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
            if (saved >= 0 && sink >= 0) Dup2(sink, StderrFd);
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
                if (saved >= 0) { Dup2(saved, StderrFd); Close(saved); }
                if (sink >= 0) Close(sink);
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
