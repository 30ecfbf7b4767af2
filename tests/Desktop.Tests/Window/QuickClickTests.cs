/*
 * Runs the real program as a child process, sends it clicks through XTest and counts the pointer
 * lines it prints, to show that a click shorter than a frame is not lost. Output arrives on
 * another thread and crosses to the test through a blocking collection. The ready line has to be
 * seen before the first click is sent.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Twinblade.Desktop.Tests.Window;

[Collection(VisibleWindowsCollection.Name)]
public class QuickClickTests
{
    [DisplayFact]
    public void A_press_and_release_between_two_frames_still_reaches_the_game()
    {
        if (!XTest.Available) return; // nothing to click with on this machine (libXtst missing)
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(ProgramRun.ProgramDll);
        info.ArgumentList.Add("--width");
        info.ArgumentList.Add("640");
        info.ArgumentList.Add("--height");
        info.ArgumentList.Add("360");
        info.ArgumentList.Add("--no-title");
        info.Environment["TWINBLADE_TRACE_INPUT"] = "1";
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(ProgramRun.DefaultHome, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(ProgramRun.DefaultHome, "state");
        var lines = new BlockingCollection<string>();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        // The error stream is redirected too, so it has to be drained, or the child could block on
        // a full pipe.
        p.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(lines, "input: ready", TimeSpan.FromSeconds(60)), "the game did not start");
            Thread.Sleep(300);
            const int clicks = 3;
            int downs = 0, ups = 0;
            for (int i = 0; i < clicks; i++)
            {
                XTest.InstantClickAtScreenCentre();
                // A click gets ten seconds of its own, and the next one goes out only when both
                // its lines are in or that time is up. The counts run on over the clicks, so i + 1
                // is the total wanted so far.
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while ((downs < i + 1 || ups < i + 1) && lines.TryTake(out var line, until - DateTime.UtcNow > TimeSpan.Zero ? until - DateTime.UtcNow : TimeSpan.Zero))
                {
                    if (line.StartsWith("input: pointer down")) downs++;
                    if (line.StartsWith("input: pointer up")) ups++;
                }
            }
            Assert.Equal(clicks, downs);
            Assert.Equal(clicks, ups);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(10_000);
        }
    }

    /// <summary>
    /// Matches the whole line and drops the lines read before it, so later reads start after the
    /// match.
    /// </summary>
    private static bool WaitFor(BlockingCollection<string> lines, string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
            if (lines.TryTake(out var line, until - DateTime.UtcNow) && line == text) return true;
        return false;
    }
}
