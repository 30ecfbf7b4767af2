using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Startup;

/// <summary>
/// A program stopped politely from outside (SIGTERM, SIGINT, SIGHUP) ends as Quit ends it: the summary line, the
/// replay written and playing to the same end, the sound recording closed so that it plays. A second signal is let
/// through to the system, which ends the program at once.
/// </summary>
public class StopSignalTests
{
    [Fact]
    public void The_first_stop_signal_is_handled_and_a_second_one_is_let_through()
    {
        var request = new StopRequest();
        Assert.False(request.Requested);

        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        request.Take(first);
        Assert.True(first.Cancel);
        Assert.True(request.Requested);
        Assert.Equal(PosixSignal.SIGTERM, request.Signal);

        var second = new PosixSignalContext(PosixSignal.SIGINT);
        request.Take(second);
        Assert.False(second.Cancel);
        Assert.Equal(PosixSignal.SIGTERM, request.Signal);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_headless_run_stopped_by_a_signal_prints_its_summary_and_leaves_a_replay_that_plays_to_the_same_end(string signal)
    {
        // A job started in the background of a shell script inherits SIGINT ignored, one started under nohup SIGHUP;
        // the runtime keeps such a signal ignored, as it should: then the program never sees it, whoever runs the tests.
        if (InheritedIgnored(signal switch { "INT" => 2, "HUP" => 1, _ => 15 })) return;
        using var temp = new TempFolder("signal");
        string home = temp.Path, replay = Path.Combine(home, "run.twinreplay"), log = Path.Combine(home, "run.log");
        ProgramRun.Result stopped;
        using (var program = ProgramRun.Start(home, new Dictionary<string, string>(), "--headless", "--seconds", "1000000", "--autoplay",
                   "--record", replay, "--log", log))
        {
            Assert.True(program.WaitUntil(() => Kills(log) >= 3, TimeSpan.FromSeconds(60)), "the run never got going");
            program.Signal(signal);
            stopped = program.Finish(TimeSpan.FromSeconds(60));
        }
        Assert.True(stopped.ExitCode == 0, $"exit {stopped.ExitCode}: {stopped.Stderr}");
        string summary = Assert.Single(Lines(stopped.Stdout));
        Assert.StartsWith("summary: ", summary);
        Assert.Contains("stopped by SIG" + signal, File.ReadAllText(log));

        var replayed = ProgramRun.RunIn(home, "--headless", "--replay", replay);
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Equal(summary, replayed.Stdout.Trim());
    }

    [SoundFact]
    public void A_window_run_stopped_by_sigterm_keeps_its_summary_its_replay_and_a_sound_recording_that_plays()
    {
        using var temp = new TempFolder("signal-window");
        string home = temp.Path, replay = Path.Combine(home, "run.twinreplay"), wav = Path.Combine(home, "mix.wav"), log = Path.Combine(home, "run.log");
        ProgramRun.Result stopped;
        // A display of its own: on the shared one, each window another test opens takes the focus, and a window
        // without it pauses its run.
        using var display = OwnDisplay.Start();
        var environment = new Dictionary<string, string>(SoundServer.Environment) { ["DISPLAY"] = display.Name };
        using (var program = ProgramRun.Start(home, environment, "--no-title", "--autoplay", "--width", "640", "--height", "360",
                   "--record", replay, "--record-audio", wav, "--log", log))
        {
            // Blows landed and half a second or more of sound written, so there is something to lose. A machine busy
            // with the other window tests takes its time to open the window and the sound.
            bool going = program.WaitUntil(() => Kills(log) >= 2 && File.Exists(wav) && new FileInfo(wav).Length > 100_000, TimeSpan.FromSeconds(150));
            Assert.True(going, $"the run never got going: {Kills(log)} kills, {(File.Exists(wav) ? new FileInfo(wav).Length : -1)} bytes of sound, log:\n{Tail(log)}");
            program.Signal("TERM");
            stopped = program.Finish(TimeSpan.FromSeconds(60));
        }
        Assert.True(stopped.ExitCode == 0, $"exit {stopped.ExitCode}: {stopped.Stderr}");
        string summary = Assert.Single(Lines(stopped.Stdout));
        Assert.StartsWith("summary: ", summary);

        var replayed = ProgramRun.RunIn(home, "--headless", "--replay", replay);
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Equal(summary, replayed.Stdout.Trim());

        // The header tells the truth about what follows it: a player's tools read every sample.
        byte[] bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        int data = IndexOf(bytes, "data"u8);
        Assert.True(data > 0, "no data chunk");
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(data + 4));
        // The marks of where frames stand in the sound follow the samples.
        Assert.InRange(dataBytes, 200_000, bytes.Length - data - 8);
        if (Sox(wav) is { } soxSamples) Assert.Equal(dataBytes / 2, soxSamples);
    }

    private static int Kills(string log)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Split('\n').Count(l => l.Contains(Enemy.DieLogPrefix, StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    // A private X server (Xvfb picks a free display number and tells it), stopped by its pid.
    private sealed class OwnDisplay : IDisposable
    {
        private readonly Process xvfb;

        private OwnDisplay(Process xvfb, string name)
        {
            this.xvfb = xvfb;
            Name = name;
        }

        public string Name { get; }

        public static OwnDisplay Start()
        {
            var p = Process.Start(new ProcessStartInfo("Xvfb")
            {
                ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
            {
                p.Kill();
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new OwnDisplay(p, ":" + number.Result.Trim());
        }

        public void Dispose()
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        }
    }

    private static string Tail(string log)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return string.Join('\n', reader.ReadToEnd().Split('\n').TakeLast(15));
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> tag)
    {
        // Chunks after the 12-byte RIFF header, each an id, a length and its body (padded to even).
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            if (bytes.AsSpan(at, 4).SequenceEqual(tag)) return at;
            at += 8 + ((BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4)) + 1) & ~1);
        }
        return -1;
    }

    // The samples sox reads (every channel's counted), or null where sox is not installed.
    private static long? Sox(string wav)
    {
        Process? p;
        try
        {
            p = Process.Start(new ProcessStartInfo("sox") { ArgumentList = { wav, "-n", "stat" }, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        using (p)
        {
            string text = p!.StandardError.ReadToEnd();
            p.WaitForExit();
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("Samples read:", StringComparison.Ordinal));
            Assert.True(line != null, "sox read nothing: " + text);
            return long.Parse(line!["Samples read:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Whether this process was started with the signal ignored (the SigIgn mask of /proc/self/status).</summary>
    private static bool InheritedIgnored(int signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }
}
