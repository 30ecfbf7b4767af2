/*
 * Checks that the program refuses to start, with one line on standard error, when a part is
 * damaged, an output cannot be written or no display is reachable. Tests that damage parts work on
 * a ProgramCopy and run it as a process, expecting exit code 1; a refused screenshot path gives 2
 * and an unreachable display 3. The other tests call the checks directly, feeding them altered
 * bytes or sample messages, where null means that nothing is wrong.
 */
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Startup;

/// <summary>
/// A broken build or a wrong argument is answered before anything reaches native code, with one line
/// and an exit code, never a crash. The damages are made on a copy of the build output; none of these
/// runs gets as far as a window, so they need no display.
/// </summary>
public class StartupTests
{
    /// <summary>
    /// Paths relative to the build output, used both inside a ProgramCopy and under the test's own
    /// base directory.
    /// </summary>
    private const string Regular = "assets/fonts/DejaVuSans.ttf", Bold = "assets/fonts/DejaVuSans-Bold.ttf";
    private const string Fallback = "assets/fonts/WenQuanYiMicroHei.ttf";
    /// <summary>
    /// The tests that run a copy with this file damaged depend on the program loading the linux-x64
    /// library.
    /// </summary>
    private const string Library = "runtimes/linux-x64/native/libraylib.so";

    /// <summary>
    /// Each row holds a damage known to Damage, the font it is done to, and the words expected
    /// after the font's path.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "truncated to 1000 bytes", Regular, "is cut short" },
        { "truncated to half", Regular, "is cut short" },
        { "replaced by text", Bold, "is not a TrueType font" },
        { "empty", Regular, "is empty" },
        { "random bytes", Bold, "is not a TrueType font" },
        { "missing", Bold, "is missing" },
        { "truncated to half", Fallback, "is cut short" },
        { "random bytes", Fallback, "is not a TrueType font" },
        { "missing", Fallback, "is missing" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_named_with_what_to_do_and_exits_1(string damage, string font, string problem)
    {
        // A player's copy is told to reinstall; a developer's build inside the sources to rebuild.
        foreach (bool inCheckout in new[] { false, true })
        {
            // A new copy for each pass, because the damage is permanent and the expected remedy
            // depends on where the copy lies.
            using var copy = new ProgramCopy(inCheckout);
            Damage(copy.PathOf(font), damage);
            var r = copy.Run("--demo", "--screenshot", Path.Combine(copy.Folder, "shot.png"), "--frames", "1");
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
            // Single also fails on a second line, such as a stack trace after the message.
            var line = Assert.Single(Lines(r.Stderr));
            Assert.Contains($"the HUD font {copy.PathOf(font)} {problem}", line);
            // Each remedy must appear for its own kind of copy and be absent for the other.
            Assert.Equal(inCheckout, line.Contains("dotnet build"));
            Assert.Equal(!inCheckout, line.Contains("reinstall Twinblade"));
            Assert.Equal("", r.Stdout);
        }
    }

    [Theory]
    [InlineData("missing", false, "; reinstall Twinblade (unpack its download again) to restore it.")]
    [InlineData("empty", false, "; reinstall Twinblade (unpack its download again) to restore it.")]
    [InlineData("missing", true, "; `dotnet build` restores it.")]
    public void A_missing_or_empty_native_library_is_named_and_exits_1(string damage, bool inCheckout, string remedy)
    {
        // The remedy is matched together with the damage, so the message must join them exactly as
        // "is missing; reinstall Twinblade".
        using var copy = new ProgramCopy(inCheckout);
        Damage(copy.PathOf(Library), damage);
        var r = copy.Run("--demo", "--screenshot", Path.Combine(copy.Folder, "shot.png"), "--frames", "1");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains($"libraylib.so is {damage}{remedy}", line);
    }

    [Theory]
    [InlineData("cut to 5 %")]
    [InlineData("cut to 50 %")]
    [InlineData("cut to 90 %")]
    [InlineData("second half zeroed")]
    public void A_cut_or_zeroed_native_library_is_named_before_it_is_loaded_not_a_crash(string damage)
    {
        using var copy = new ProgramCopy(inCheckout: true);
        string library = copy.PathOf(Library);
        var bytes = File.ReadAllBytes(library);
        // Zeroing keeps the length and loses the content, while cutting keeps the content and
        // loses the length. The percentage is the third word of the name: "cut to 5 %" splits into
        // "cut", "to", "5" and "%", so 5 % of the bytes are kept.
        if (damage == "second half zeroed") bytes.AsSpan(bytes.Length / 2).Clear();
        else bytes = bytes[..(bytes.Length * int.Parse(damage.Split(' ')[2]) / 100)];
        File.WriteAllBytes(library, bytes);
        var r = copy.Run("--demo", "--screenshot", Path.Combine(copy.Folder, "shot.png"), "--frames", "1");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        // A crash in the loader would end with another exit code and without this line, so the
        // message shows that the check came first.
        Assert.Matches("libraylib.so is (cut short|damaged).*; `dotnet build` restores it.", line);
    }

    public static TheoryData<HostileFiles.Special, string> SpecialParts()
    {
        var data = new TheoryData<HostileFiles.Special, string>();
        // Four kinds times two parts give eight cases, so font and library must both be examined
        // as files before their content is read.
        foreach (var kind in new[] { HostileFiles.Special.Fifo, HostileFiles.Special.Folder, HostileFiles.Special.DevZeroLink, HostileFiles.Special.HugeFileLink })
            foreach (var part in new[] { Regular, Library })
                data.Add(kind, part);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecialParts))]
    public void A_special_file_in_the_place_of_a_font_or_the_library_is_named_for_what_it_is(HostileFiles.Special kind, string part)
    {
        using var copy = new ProgramCopy();
        string path = copy.PathOf(part);
        // The regular file has to go first, since the special one is made at the same path.
        File.Delete(path);
        using var alive = HostileFiles.Make(kind, path);
        // A program that opened the pipe could wait forever, so the run goes through
        // HostileFiles.Read, which learns the pipe's path only for that kind.
        var outcome = HostileFiles.Read(() => copy.Run("--demo", "--screenshot", Path.Combine(copy.Folder, "shot.png"), "--frames", "1"),
            fifo: kind == HostileFiles.Special.Fifo ? path : null);
        var r = (ProgramRun.Result)outcome.Result!;
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        // The switch binds tighter than the plus signs, so it supplies only the ending after the
        // path and the space.
        Assert.Contains(path + " " + kind switch
        {
            HostileFiles.Special.Folder => "is a folder",
            HostileFiles.Special.HugeFileLink => "is " + HostileFiles.HugeFileBytes + " bytes",
            _ => "is not a regular file",
        }, line);
    }

    [Fact]
    public void Every_single_byte_change_of_the_libraries_headers_is_answered_without_an_exception()
    {
        var library = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, Library));
        // The untouched library must pass first; otherwise the loop would start from a file that
        // was already rejected.
        Assert.Null(NativeLibraryCheck.ElfProblem(library));
        // The ELF header and the program headers after it: what the check reads before anything else.
        var head = library[..1024];
        int answered = 0;
        foreach (var (at, changed) in HostileFiles.SingleByteChanges(head))
        {
            // The same array is reused, with its first 1024 bytes replaced each time and the rest
            // left as shipped.
            changed.CopyTo(library, 0);
            var e = Record.Exception(() => NativeLibraryCheck.ElfProblem(library));
            Assert.True(e == null, $"byte {at} set to {changed[at]:X2}: {e}");
            answered++;
        }
        // Guards against a loop that passes because it tried little or nothing: 1024 bytes with
        // about three changes each exceed 3000.
        Assert.True(answered > 3000);
    }

    [Fact]
    public void Every_single_byte_change_of_a_fonts_directory_and_headers_is_answered_without_an_exception()
    {
        // The font is read here without the check's own code, so a mistake there cannot hide the
        // bytes to be changed.
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, Regular));
        // The table directory, and the small tables the check reads (their places from the directory, by an independent read).
        var spans = new List<(int Start, int Length)> { (0, 12 + 16 * ((font[4] << 8) | font[5])) };
        // The directory is a 12-byte header followed by 16 bytes for each table, with the table
        // count in bytes 4 and 5. With 10 tables it is 172 bytes long, and the entries start at
        // 12, 28 and so on up to 156.
        for (int at = 12; at < spans[0].Length; at += 16)
        {
            string tag = System.Text.Encoding.ASCII.GetString(font, at, 4);
            // TrueType numbers are big-endian, so the first byte is the highest; the offset counts
            // from the start of the file.
            int offset = (font[at + 8] << 24) | (font[at + 9] << 16) | (font[at + 10] << 8) | font[at + 11];
            int length = (font[at + 12] << 24) | (font[at + 13] << 16) | (font[at + 14] << 8) | font[at + 15];
            if (tag is "head" or "hhea" or "maxp") spans.Add((offset, length));
            // Only the first 64 bytes of this table are varied, which bounds the work, since each
            // change copies the whole font.
            if (tag == "cmap") spans.Add((offset, Math.Min(length, 64)));
        }
        foreach (var (start, length) in spans)
        {
            foreach (var (at, changed) in HostileFiles.SingleByteChanges(font[start..(start + length)]))
            {
                // A fresh clone for each change, so exactly one altered span is judged at a time
                // and the original stays whole for the next.
                var damaged = (byte[])font.Clone();
                changed.CopyTo(damaged, start);
                var e = Record.Exception(() => TrueTypeCheck.Problem(damaged.AsSpan()));
                // Positions count from the start of the span, so its start is added to name the
                // place in the file.
                Assert.True(e == null, $"byte {start + at} set to {changed[at]:X2}: {e}");
            }
        }
    }

    [Fact]
    public void The_shipped_fonts_pass_the_check()
    {
        // The counterpart of the damage tests: a check that rejected everything would satisfy
        // those but fail here.
        foreach (var font in new[] { Regular, Bold, Fallback })
            Assert.Null(TrueTypeCheck.Problem(Path.Combine(AppContext.BaseDirectory, font)));
    }

    [Fact]
    public void An_unwritable_screenshot_is_refused_before_the_first_frame()
    {
        // No window opens: the refusal comes before the display is even asked for.
        var r = ProgramRun.Run("--demo", "--screenshot", "/no/such/folder/shot.png", "--frames", "1000000");
        // The million frames asked for were never played; a refusal that came only when saving
        // would come after them.
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("twinblade: the folder of the screenshot '/no/such/folder/shot.png' does not exist.", Assert.Single(Lines(r.Stderr)));
        Assert.Equal("", r.Stdout);
    }

    /// <summary>
    /// A path that leads through a regular file, as with /etc/hostname, counts as a missing folder.
    /// /proc exists but takes no new file, and /tmp is answered by its missing extension although
    /// it is a folder.
    /// </summary>
    [Theory]
    [InlineData("/no/such/folder/shot.png", "does not exist")]
    [InlineData("/etc/hostname/shot.png", "does not exist")]
    [InlineData("/proc/shot.png", "cannot be written")]
    [InlineData("/tmp", "must be a .png file")]
    [InlineData("shot.jpg", "must be a .png file")]
    [InlineData("shot", "must be a .png file")]
    public void A_screenshot_that_could_not_be_written_is_explained(string file, string problem) =>
        Assert.Contains(problem, ScreenshotTarget.Problem(file));

    [Fact]
    public void Checking_a_screenshot_file_leaves_no_file_and_changes_none()
    {
        using var temp = new TempFolder("shot");
        string folder = temp.Path;
        // The capital extension shows that the comparison ignores case.
        string fresh = Path.Combine(folder, "new.PNG"), old = Path.Combine(folder, "old.png");
        File.WriteAllText(old, "an earlier picture");
        Assert.Null(ScreenshotTarget.Problem(fresh));
        Assert.Null(ScreenshotTarget.Problem(old));
        // Finding out whether a place can be written must neither leave an empty file behind nor
        // cut an existing one.
        Assert.False(File.Exists(fresh));
        Assert.Equal("an earlier picture", File.ReadAllText(old));
    }

    /// <summary>
    /// A null message lets the start go on, as for the audio and file warnings. When a GLFW error
    /// is known, only the text after "Description: " is put in the brackets.
    /// </summary>
    [Theory]
    [InlineData("raylib: WARNING: GLFW: Failed to initialize GLFW", "raylib: WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :77",
        "The window could not be opened (X11: Failed to open display :77). If the X server is running, start the game again.")]
    [InlineData("raylib: WARNING: GLFW: Failed to initialize Window", null, "The window could not be opened. If the X server is running, start the game again.")]
    [InlineData("raylib: WARNING: AUDIO: Failed to initialize playback device", null, null)]
    [InlineData("raylib: WARNING: FILEIO: [x.png] Failed to open file", null, null)]
    public void Only_a_failed_window_system_ends_the_start(string line, string? lastGlfwError, string? message) =>
        Assert.Equal(message, WindowStartGuard.Failure(line, lastGlfwError));

    [Theory]
    [InlineData(":0", null, null)]
    [InlineData(null, "wayland-0", "No X display: this is a Wayland session ('wayland-0') without X. The game's window needs X: enable XWayland (it sets DISPLAY), or use --headless.")]
    [InlineData("", null, "No display: DISPLAY is not set.")]
    public void A_missing_display_is_named_for_what_it_is(string? display, string? wayland, string? message)
    {
        // A set DISPLAY gives no problem even if no server answers there, since only the two
        // values are looked at; the test that runs the program covers reaching the server.
        var problem = DisplayCheck.MissingDisplay(display, wayland);
        if (message == null) Assert.Null(problem);
        else Assert.StartsWith(message, problem);
    }

    [Theory]
    [InlineData(":5999", "", "twinblade: Cannot open the X display ':5999' (Connection refused). Is the X server (or Xvfb) running")]
    [InlineData("", "wayland-0", "twinblade: No X display: this is a Wayland session ('wayland-0') without X.")]
    public void Without_a_reachable_X_display_the_program_says_so_and_exits_3(string display, string wayland, string message)
    {
        // The screenshot path is new and lies in the temporary folder, so the refusal comes from
        // the display with 3 and not from the path with 2.
        var r = ProgramRun.RunIn(ProgramRun.DefaultHome, new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--demo", "--screenshot", Path.Combine(Path.GetTempPath(), $"twinblade-{Guid.NewGuid():N}.png"), "--frames", "1");
        Assert.Equal(3, r.ExitCode);
        Assert.StartsWith(message, Assert.Single(Lines(r.Stderr)));
    }

    private static void Damage(string file, string damage)
    {
        // Read before the damage is chosen, so the file must exist even when it is about to be
        // deleted.
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated to 1000 bytes": File.WriteAllBytes(file, bytes[..1000]); break;
            case "truncated to half": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "replaced by text": File.WriteAllText(file, "Fonts: DejaVu Sans, regular and bold.\n"); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "random bytes":
                // The fixed seed gives the same bytes in every run, and filling the array in place
                // keeps the file's length, so only the content is wrong.
                new Random(16).NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "missing": File.Delete(file); break;
            // A misspelt damage fails the test here instead of letting it run on an undamaged
            // copy.
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Empty entries are dropped, so the newline that ends a message does not count as a second
    /// line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
