/*
 * Runs the ELF, PE and Mach-O checks over the raylib libraries in the build output, choosing the
 * check by file extension. Whole files must give null, damaged ones a message, and altered headers
 * must never raise an exception.
 */
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Startup;

/// <summary>raylib's library of every platform the game ships for, read before the loader maps it: whole passes, cut or wiped is named.</summary>
public sealed class NativeLibraryCheckTests
{
    public static TheoryData<string> Libraries() => new()
    {
        "runtimes/linux-x64/native/libraylib.so",
        "runtimes/win-x64/native/raylib.dll",
        "runtimes/win-x86/native/raylib.dll",
        "runtimes/osx-arm64/native/libraylib.dylib",
        "runtimes/osx-x64/native/libraylib.dylib",
    };

    /// <summary>
    /// Null means no problem was found; any extension other than .so and .dll goes to the Mach-O
    /// check.
    /// </summary>
    private static string? Check(string library, byte[] bytes) => Path.GetExtension(library) switch
    {
        ".so" => NativeLibraryCheck.ElfProblem(bytes),
        ".dll" => NativeLibraryCheck.PeProblem(bytes),
        _ => NativeLibraryCheck.MachOProblem(bytes),
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void A_whole_library_passes_and_one_cut_or_with_its_second_half_wiped_is_named(string library)
    {
        var whole = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, library));
        Assert.Null(Check(library, whole));
        // Even a loss of 1 % must be noticed. Either wording is accepted, since the damage may
        // show as a short file or as bad content.
        foreach (int percent in new[] { 5, 50, 90, 99 })
            Assert.Matches("^is (cut short|damaged)", Check(library, whole[..(whole.Length * percent / 100)]));
        var wiped = (byte[])whole.Clone();
        // The length stays right here, so a check of the size alone would miss it.
        wiped.AsSpan(wiped.Length / 2).Clear();
        Assert.Matches("^is (cut short|damaged)", Check(library, wiped));
        Assert.Equal("is empty", Check(library, []));
    }

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Every_single_byte_change_of_its_headers_is_answered_without_an_exception(string library)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, library));
        var head = bytes[..1024];
        foreach (var (at, changed) in HostileFiles.SingleByteChanges(head))
        {
            // Only the first 1024 bytes are overwritten; the rest of the library stays as shipped.
            changed.CopyTo(bytes, 0);
            var e = Record.Exception(() => Check(library, bytes));
            Assert.True(e == null, $"byte {at} set to {changed[at]:X2}: {e}");
        }
    }
}
