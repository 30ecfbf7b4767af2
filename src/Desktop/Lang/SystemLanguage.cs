using System.Runtime.InteropServices;
using System.Text;

namespace Twinblade.Desktop.Lang;

/// <summary>
/// The language the player's system speaks, for the first start: on Linux the locale's variables as
/// gettext reads them (LC_ALL, else LC_MESSAGES, else LANG; with LANGUAGE's list of preferences first
/// unless the locale is C), on Windows the user's display languages, on macOS the user's preferred
/// languages. The program itself runs with the invariant culture, so the system is asked directly.
/// </summary>
internal static partial class SystemLanguage
{
    /// <summary>The language with a table the system asks for, or English.</summary>
    public static string Detect() => Pick(Preferences()) ?? Languages.English;

    /// <summary>The first of the system's languages that has a table, or null.</summary>
    public static string? Pick(IEnumerable<string> preferences)
    {
        foreach (var p in preferences)
            if (Languages.Match(p) is { } code) return code;
        return null;
    }

    /// <summary>The system's languages, most wanted first.</summary>
    public static IEnumerable<string> Preferences()
    {
        if (OperatingSystem.IsWindows()) return Safe(WindowsLanguages);
        if (OperatingSystem.IsMacOS()) return Safe(MacLanguages).Concat(FromLocale(Environment.GetEnvironmentVariable));
        return FromLocale(Environment.GetEnvironmentVariable);
    }

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The locale variables in gettext's order, read through <paramref name="env"/>.</summary>
    public static IEnumerable<string> FromLocale(Func<string, string?> env)
    {
        string? locale = LocaleVariables.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale == null || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return [];
        var list = new List<string>();
        if (env("LANGUAGE") is { Length: > 0 } language)
            list.AddRange(language.Split(':', StringSplitOptions.RemoveEmptyEntries));
        list.Add(locale);
        return list;
    }

    private static List<string> Safe(Func<IEnumerable<string>> ask)
    {
        try
        {
            return ask().ToList();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return [];
        }
    }

    private const uint MuiLanguageName = 0x8;

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetUserPreferredUILanguages(uint flags, out uint count, char* buffer, ref uint length);

    private static unsafe IEnumerable<string> WindowsLanguages()
    {
        uint length = 0;
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, null, ref length) || length == 0) return [];
        var buffer = new char[length];
        fixed (char* b = buffer)
            if (!GetUserPreferredUILanguages(MuiLanguageName, out _, b, ref length)) return [];
        // A list of names, each ended by a zero, the list by another.
        return new string(buffer).Split('\0', StringSplitOptions.RemoveEmptyEntries);
    }

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static unsafe partial bool CFStringGetCString(IntPtr text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr value);

    private const uint Utf8Encoding = 0x08000100;

    private static unsafe IEnumerable<string> MacLanguages()
    {
        IntPtr array = CFLocaleCopyPreferredLanguages();
        if (array == IntPtr.Zero) return [];
        var list = new List<string>();
        try
        {
            var buffer = stackalloc byte[128];
            nint n = CFArrayGetCount(array);
            for (nint i = 0; i < n; i++)
            {
                IntPtr item = CFArrayGetValueAtIndex(array, i);
                if (item != IntPtr.Zero && CFStringGetCString(item, buffer, 128, Utf8Encoding))
                    list.Add(Encoding.UTF8.GetString(buffer, new ReadOnlySpan<byte>(buffer, 128).IndexOf((byte)0)));
            }
        }
        finally
        {
            CFRelease(array);
        }
        return list;
    }
}
