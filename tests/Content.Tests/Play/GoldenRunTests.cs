using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;

namespace Twinblade.Content.Tests.Play;

/// <summary>
/// Seeds 1 to 3, ten minutes of autoplay each: the replay checksum of every second and the summary line must
/// be those in golden-run-checksums.txt, which were played on another machine and are the same on every
/// operating system and processor the game runs on. A run that goes another way anywhere in the engine,
/// the game or the content shows here as the first second that differs.
/// </summary>
/// <remarks>
/// When a change is meant to play differently, write the file anew with <c>bash .ci/golden-checksums</c>
/// (it sets TWINBLADE_GOLDEN_WRITE=1 for this class) and say why in the commit.
/// </remarks>
[Collection(GameStateCollection.Name)]
public sealed class GoldenRunTests
{
    private const int Seconds = 600;

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Ten_minutes_of_autoplay_hold_the_golden_checksums(int seed)
    {
        ReplayFile recording;
        using (var run = GameRun.Start(new RunSetup { Seed = seed, Autoplay = true, Record = true }))
        {
            Assert.True(run.Runner.RunSeconds(Seconds));
            recording = run.Recording()!;
        }
        var played = Golden.Of(recording);
        if (Environment.GetEnvironmentVariable("TWINBLADE_GOLDEN_WRITE") == "1")
        {
            Golden.Write(seed, played);
            return;
        }
        Golden.AssertSame(Golden.Read(seed), played, $"seed {seed} on this build");
    }

    /// <summary>
    /// The same for replays another build recorded (the Windows build under Wine, an arm64 build): the folder
    /// in TWINBLADE_GOLDEN_REPLAYS holds seed-1.tbreplay to seed-3.tbreplay, each of the same ten minutes of
    /// autoplay. Without that variable (as in CI) there is nothing to compare and the test does nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Replays_recorded_by_another_build_hold_the_golden_checksums(int seed)
    {
        string? folder = Environment.GetEnvironmentVariable("TWINBLADE_GOLDEN_REPLAYS");
        if (string.IsNullOrEmpty(folder)) return;
        string path = Path.Combine(folder, $"seed-{seed}.tbreplay");
        var file = ReplayFile.Read(path);
        Assert.Equal(seed, file.Seed);
        Golden.AssertSame(Golden.Read(seed), Golden.Of(file), path);
    }

    /// <summary>One seed's part of the file: its summary line and a checksum per second.</summary>
    private sealed record Golden(string Summary, IReadOnlyList<ReplayCheckpoint> Checkpoints)
    {
        public static Golden Of(ReplayFile file) => new(file.Summary, file.Checkpoints);

        public static void AssertSame(Golden want, Golden got, string what)
        {
            for (int i = 0; i < Math.Min(want.Checkpoints.Count, got.Checkpoints.Count); i++)
                Assert.True(want.Checkpoints[i] == got.Checkpoints[i],
                    $"{what} went another way at second {i + 1}: frame {got.Checkpoints[i].Frame} checksum {got.Checkpoints[i].Hash:x8}, the golden file has frame {want.Checkpoints[i].Frame} checksum {want.Checkpoints[i].Hash:x8}");
            Assert.Equal(want.Checkpoints.Count, got.Checkpoints.Count);
            Assert.Equal(want.Summary, got.Summary);
        }

        public static Golden Read(int seed)
        {
            string? summary = null;
            var checkpoints = new List<ReplayCheckpoint>();
            foreach (string line in File.ReadLines(FilePath()))
            {
                if (line.StartsWith('#') || line.Length == 0) continue;
                string[] f = line.Split(' ', 4);
                if (int.Parse(f[0], CultureInfo.InvariantCulture) != seed) continue;
                if (f[1] == "summary:") summary = line[(f[0].Length + 1)..];
                else checkpoints.Add(new ReplayCheckpoint(int.Parse(f[2], CultureInfo.InvariantCulture), uint.Parse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            }
            Assert.True(summary != null, $"golden-run-checksums.txt has no seed {seed}");
            return new Golden(summary, checkpoints);
        }

        // Keeps the other seeds' lines: the theory writes one seed at a time.
        public static void Write(int seed, Golden golden)
        {
            string path = FilePath();
            var kept = File.Exists(path)
                ? File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#') && int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture) != seed).ToList()
                : [];
            for (int i = 0; i < golden.Checkpoints.Count; i++)
                kept.Add(string.Create(CultureInfo.InvariantCulture, $"{seed} {i + 1} {golden.Checkpoints[i].Frame} {golden.Checkpoints[i].Hash:x8}"));
            kept.Add($"{seed} {golden.Summary}");
            var text = new StringBuilder();
            text.Append("# The replay checksum after each whole second of ten minutes of autoplay, seeds 1 to 3\n");
            text.Append("# (\"seed second frame checksum\", then each seed's summary line). The same on every platform;\n");
            text.Append("# written by `bash .ci/golden-checksums`, checked by GoldenRunTests.\n");
            foreach (string line in kept.OrderBy(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ThenBy(l => l.Contains(" summary: ", StringComparison.Ordinal)))
                text.Append(line).Append('\n');
            File.WriteAllText(path, text.ToString());
        }

        private static string FilePath([CallerFilePath] string here = "") =>
            Path.Combine(Path.GetDirectoryName(here)!, "golden-run-checksums.txt");
    }
}
