using System.Numerics;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Shell;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>The title's menu, a timed run to its end, and the records it leaves, driven through the window's seam on the real scene.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TitleMenuTests : IDisposable
{
    private ShelledGame rig = new();

    public void Dispose() => rig.Dispose();

    private GameShell Shell => rig.Shell;

    private void Press(Key key, int frames = 1)
    {
        rig.Platform.Tap(key);
        rig.Frames(frames);
    }

    private void Pad(PadButton button, int frames = 1)
    {
        rig.Platform.PadTap(0, button);
        rig.Frames(frames);
    }

    private string Selected => Shell.ActiveMenu!.SelectedItem.Label;

    [Fact]
    public void The_title_menu_reaches_every_screen_by_keys_and_each_comes_back_to_where_it_was_opened()
    {
        rig.Frames(2);
        Assert.Equal(ShellView.Title, Shell.View);
        Assert.Equal(["Start", "Run length", "Records", "Settings", "Quit"], Shell.ActiveMenu!.Items.Select(i => i.Label));
        Press(Key.Escape); // Esc on the title keeps it, on its first row
        Assert.Equal((ShellView.Title, "Start"), (Shell.View, Selected));

        Press(Key.Down);
        Press(Key.Right);
        Assert.Equal("5 min", Shell.ActiveMenu!.SelectedItem.Value);
        using (var reread = SettingsStore.Open(rig.SettingsFolder, _ => { })) Assert.Equal(5, reread.Settings.RunMinutes);

        Assert.True(Shell.BeforePlay);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(ShellView.Records, Shell.View);
        Assert.Equal(5, Shell.Records.Minutes); // opens on the length chosen
        Assert.True(Shell.BeforePlay); // no HUD of a run not yet played under it
        Press(Key.Escape);
        Assert.Equal(ShellView.Title, Shell.View);

        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("Settings", Selected);
        Press(Key.Enter);
        Assert.Equal(ShellView.Settings, Shell.View);
        Press(Key.Escape);
        Assert.Equal(ShellView.Title, Shell.View); // not the pause menu of a run not yet begun
        Assert.Equal(0.0, rig.Game.World.Clock.Time);

        Assert.Equal("Start", Selected);
        Press(Key.Enter);
        Assert.False(Shell.BeforePlay);
        Press(Key.Escape);
        Shell.ActiveMenu!.Selected = 1; // Settings from the pause menu go back there
        Press(Key.Enter);
        Press(Key.Escape);
        Assert.Equal(ShellView.Pause, Shell.View);
        Assert.False(Shell.BeforePlay);
    }

    [Fact]
    public void The_pad_and_the_mouse_drive_the_title_menu_and_Start_plays_the_length_chosen()
    {
        rig.Platform.SetPad(0, true);
        rig.Frames(2);
        Pad(PadButton.Down);
        Pad(PadButton.Right);
        Pad(PadButton.Right);
        Assert.Equal(10, rig.Store.Settings.RunMinutes);
        Pad(PadButton.Up);
        Assert.Equal("Start", Selected);

        // Where the title would have drawn its rows; a click on the first starts the run.
        var menu = Shell.ActiveMenu!;
        for (int i = 0; i < menu.Items.Count; i++) menu.PlaceRow(i, 150, 274 + i * 58, 332, 50, 300);
        rig.Platform.Click(new Vector2(300, 290));
        rig.Frames(1);
        Assert.Equal(ShellView.Playing, Shell.View);
        Assert.Empty(rig.Game.World.Input.Touches); // the click was the menu's, not a skill's
        Assert.Equal(10, Shell.PlayMinutes);
        rig.Frames(2);
        Assert.Equal((600.0, 10), (rig.Timer.Length, rig.Timer.Minutes));
    }

    [Fact]
    public void Quit_on_the_title_ends_the_program_without_a_run()
    {
        rig.Frames(2);
        Shell.ActiveMenu!.Selected = 4;
        Press(Key.Enter);
        Assert.True(Shell.QuitRequested);
        Assert.Empty(rig.Records.Records.All);
    }

    [Fact]
    public void A_click_beside_the_title_menu_does_not_start_the_run()
    {
        rig.Frames(2);
        var menu = Shell.ActiveMenu!;
        for (int i = 0; i < menu.Items.Count; i++) menu.PlaceRow(i, 150, 274 + i * 58, 332, 50, 300);
        rig.Platform.Click(new Vector2(900, 600));
        rig.Frames(3);
        Assert.Equal(ShellView.Title, Shell.View);
        Assert.Equal(0.0, rig.Game.World.Clock.Time);
    }

    private void PlayTimedRun(int minutes)
    {
        rig.Store.Settings.RunMinutes = minutes;
        Press(Key.Enter); // Start
        rig.Game.Runner.RunUntil(() => Shell.View == ShellView.Results, maxFrames: minutes * 3600 + 10);
    }

    [Fact]
    public void A_timed_run_ends_with_its_results_and_its_record_and_is_found_again_after_a_restart_of_the_program()
    {
        rig.Frames(1);
        PlayTimedRun(5);
        Assert.True(Shell.TimeIsUp);
        rig.Frames(1);
        Assert.InRange(rig.Game.World.Clock.Time, 300.0, 300.1);
        Assert.Equal(0f, rig.Game.World.Clock.TimeScale); // the run stands still under its results
        var first = Assert.Single(rig.Records.Records.Best(5));
        Assert.Equal(rig.Game.Summary!.Kills, first.Kills);
        Assert.Equal($"First record for 5-minute runs: {RunTexts.Count(first.Kills)} kills", Shell.ShownStanding);
        Assert.Equal(["Play again", "Title screen", "Quit"], Shell.ActiveMenu!.Items.Select(i => i.Label));
        double stood = rig.Game.World.Clock.Time;
        Press(Key.Escape, 5); // no game to go back to
        Assert.Equal((ShellView.Results, stood), (Shell.View, rig.Game.World.Clock.Time));

        var restarts = new List<bool>();
        Shell.RestartRequested += restarts.Add;
        Press(Key.Down);
        Press(Key.Enter); // Title screen: a new run under the title
        Assert.Equal([true], restarts);
        Assert.Equal(ShellView.Title, Shell.View);
        Assert.Single(rig.Records.Records.Best(5)); // kept once

        // The next start of the program reads it back, and the Records screen lists it.
        string folder = rig.SettingsFolder;
        string kept = File.ReadAllText(Path.Combine(folder, RecordsStore.FileName));
        rig.Dispose();
        rig = new ShelledGame(f => File.WriteAllText(Path.Combine(f, RecordsStore.FileName), kept));
        rig.Frames(1);
        rig.Store.Settings.RunMinutes = 5;
        Shell.ActiveMenu!.Selected = 2;
        Press(Key.Enter);
        Assert.Equal(ShellView.Records, Shell.View);
        var row = Assert.Single(Shell.Records.Rows());
        Assert.Equal(["1", RunTexts.Count(first.Kills), RunTexts.Rate(first.KillsPerMinute), first.Level.ToString(), RunTexts.Count(first.Coins), "5:00"], row[..6]);
        Press(Key.Left); // another length
        Assert.Empty(Shell.Records.Rows());
    }

    [Fact]
    public void A_run_quit_from_the_pause_menu_is_kept_only_once_the_choice_is_final_and_a_saved_replay_is_linked()
    {
        rig.Frames(1);
        Press(Key.Enter);
        rig.Game.Runner.RunSeconds(61);
        Shell.ReplaySaved("/state/replays/mine.twr");
        Press(Key.Escape);
        Shell.ActiveMenu!.Selected = Shell.ActiveMenu.Items.Count - 1; // Quit
        Press(Key.Enter);
        Assert.Equal(ShellView.Results, Shell.View);
        Assert.StartsWith("First record for endless runs: ", Shell.ShownStanding);
        Assert.Empty(rig.Records.Records.Best(0)); // shown, not yet kept
        Press(Key.Escape); // the choice taken back: the run goes on
        Assert.Equal(ShellView.Pause, Shell.View);
        Assert.Empty(rig.Records.Records.Best(0));
        Shell.ActiveMenu!.Selected = Shell.ActiveMenu.Items.Count - 1;
        Press(Key.Enter); // Quit again
        Press(Key.Enter); // Continue
        Assert.True(Shell.QuitRequested);
        Assert.Equal("/state/replays/mine.twr", Assert.Single(rig.Records.Records.Best(0)).Replay);
    }

    [Fact]
    public void A_short_endless_run_is_said_not_to_count_and_leaves_no_record()
    {
        rig.Frames(1);
        Press(Key.Enter);
        rig.Game.Runner.RunSeconds(20);
        Press(Key.Escape);
        Shell.ActiveMenu!.Selected = Shell.ActiveMenu.Items.Count - 1;
        Press(Key.Enter);
        Assert.Equal(RunTexts.NotCounted(0), Shell.ShownStanding);
        Press(Key.Enter);
        Assert.Empty(rig.Records.Records.All);
    }

    [Fact]
    public void A_damaged_settings_file_is_said_once_on_the_title()
    {
        rig.Dispose();
        rig = new ShelledGame(f => File.WriteAllText(Path.Combine(f, SettingsStore.FileName), "{ not json"));
        rig.Frames(1);
        Assert.Equal(RunTexts.SettingsDamaged(), Shell.TitleNotice);
        Press(Key.Enter);
        Assert.Null(Shell.TitleNotice);
        Press(Key.Escape);
        Shell.ActiveMenu!.Selected = 2; // Restart run
        Press(Key.Enter);
        Press(Key.Enter); // Same seed
        Press(Key.Enter); // Continue
        Assert.Null(Shell.TitleNotice);
    }

    // A timed run played by keys: both skills pressed now and then, the upgrades opened and shut.
    private static string PlayByKeys(ShelledGame game)
    {
        game.Store.Settings.RunMinutes = 5;
        game.Frames(1);
        game.Platform.Tap(Key.Enter);
        for (int frame = 0; game.Shell.View != ShellView.Results; frame++)
        {
            if (frame % 97 == 0) game.Platform.Tap(Key.Q);
            if (frame % 131 == 0) game.Platform.Tap(Key.E);
            game.Frames(1);
        }
        return game.Game.Summary!.Line();
    }

    [Fact]
    public void The_run_plays_the_same_with_records_kept_as_with_none()
    {
        var best = new PersonalRecords();
        for (int i = 0; i < PersonalRecords.Kept; i++) best.Add(new RunRecord(5, 100_000 + i, 300, 99, 9_999_999, DateTime.UnixEpoch, i));
        string without = PlayByKeys(rig);
        rig.Dispose();
        rig = new ShelledGame(f => File.WriteAllBytes(Path.Combine(f, RecordsStore.FileName), RecordsStore.Serialize(best)));
        Assert.Equal(PersonalRecords.Kept, rig.Records.Records.Best(5).Count);
        Assert.Equal(without, PlayByKeys(rig));
        // The table is untouched by a run that did not make it.
        Assert.Equal(100_004, rig.Records.Records.Best(5)[0].Kills);
    }

    [Theory]
    [InlineData(1280, 720, 1.0f, 1.5f, 1.0f)]  // HUD scale changed from 100 to 150 %: the rows stay where they were
    [InlineData(1920, 1080, 1.5f, 1.0f, 1.5f)]
    public void The_settings_keep_their_layout_while_open_until_the_window_changes_size(int w, int h, float opened, float changed, float kept)
    {
        var f = new ShellFrame(w, h, opened);
        Assert.Equal(opened, Shell.Held(f).Scale);
        Assert.Equal(kept, Shell.Held(f with { Scale = changed }).Scale);
        // A resized window is laid out again at once.
        Assert.Equal(changed, Shell.Held(new ShellFrame(w / 2, h / 2, changed)).Scale);
    }
}
