using Twinblade.Content.Play;
using Twinblade.Content.Play.Replay;
using Twinblade.Desktop.Replay;
using Twinblade.Tests;

namespace Twinblade.Desktop.Tests.Replay;

[Collection(GameStateCollection.Name)]
public class WindowRecordingTests
{
    [Fact]
    public void Save_replay_writes_the_run_so_far_into_replays_in_the_state_folder_and_it_plays_to_the_same_summary()
    {
        using var temp = new TempFolder("save-replay");
        string state = temp.Path;
        using var log = Twinblade.Desktop.Logging.GameLog.InMemory();
        using var run = GameRun.Start(new RunSetup { Seed = 4, Autoplay = true, Record = true });
        var recording = new WindowRecording(Options.Parse([]), log, new Twinblade.Desktop.Logging.CrashReporter(state, log), () => run, state);
        var linked = new List<string>();
        recording.Saved += linked.Add;
        run.Runner.RunSeconds(15);
        Assert.Null(recording.SaveItem.Detail);
        recording.SaveItem.Accept();

        string saved = Assert.Single(Directory.GetFiles(Path.Combine(state, ReplaySaving.Folder)));
        // The row is too narrow for the file's name: the row itself says "Replay saved" (no value beside it,
        // no choice to step through), the line under the menu says where, and the records hear of the file.
        Assert.Equal("Replay saved", recording.SaveItem.Label);
        Assert.Null(recording.SaveItem.Value);
        Assert.False(recording.SaveItem.Steps);
        Assert.Equal("Replay saved to " + saved, recording.SaveItem.Detail);
        Assert.Equal([saved], linked);
        Assert.Contains(log.Recent, l => l.Contains(saved));
        Assert.EndsWith(ReplaySaving.Extension, saved);
        var file = ReplayFile.Read(saved);
        Assert.Equal(run.Summary!.Line(), file.Summary);

        using var replayed = GameRun.Start(new RunSetup { Seed = file.Seed, Replay = file });
        replayed.Runner.RunWhile(() => !replayed.Player!.Finished);
        Assert.Null(replayed.Player!.Divergence);
        Assert.Equal(file.Summary, replayed.Summary!.Line());
    }
}
