using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Window;

/// <summary>The upgrades by keyboard alone: U opens them, the keys walk a focus as the pad's does and Enter buys.</summary>
[Collection(GameStateCollection.Name)]
public sealed class KeyboardUpgradesTests : IDisposable
{
    private readonly ShelledGame rig = new();

    public KeyboardUpgradesTests()
    {
        rig.Frames(2);
        Press(Key.Enter); // past the title
    }

    public void Dispose() => rig.Dispose();

    private void Press(Key key, int frames = 1)
    {
        rig.Platform.Tap(key);
        rig.Frames(frames);
    }

    [Fact]
    public void The_keys_walk_attack_speed_close_and_Enter_buys_what_is_affordable_and_starts_no_skill()
    {
        var focus = rig.Session.Focus;
        var vm = rig.Game.Refs.ViewModel;
        Press(Key.U, 30);
        Assert.True(focus.IsOpen);
        Assert.False(focus.ByKeys); // opened by key, the ring waits for the first walk
        var seen = new List<int>();
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Up, Key.S, Key.W, Key.Tab })
        {
            Press(key);
            seen.Add(focus.Index);
        }
        Assert.Equal([1, 2, 0, 2, 0, 2, 0], seen);
        Assert.True(focus.ByKeys);

        Assert.Equal(0, focus.Index);
        Press(Key.Enter, 3); // greyed: nothing bought
        Assert.Equal(1f, vm.playerAttack);
        vm.coin = 100;
        rig.Frames(2);
        Press(Key.Space, 3);
        Assert.Equal(3f, vm.playerAttack);
        Assert.Equal(0, rig.Game.Refs.PlayerComponent.skillPhase);

        Press(Key.Up); // the close control
        Press(Key.Enter, 30);
        Assert.False(focus.IsOpen);
        Press(Key.U, 30);
        Assert.Equal((0, false), (focus.Index, focus.ByKeys)); // opens again on attack, the ring hidden until walked
    }

    [Fact]
    public void With_the_upgrades_shut_the_walking_keys_do_nothing_and_the_arrows_stay_the_skills()
    {
        Assert.Equal(GameAction.MenuDown, ActionRouter.UpgradeKey(Key.Tab));
        Assert.Equal(GameAction.None, ActionRouter.UpgradeKey(Key.Left));
        Press(Key.Down, 3);
        Press(Key.Enter, 3);
        Assert.False(rig.Session.Focus.IsOpen);
        Assert.Equal(0, rig.Game.Refs.PlayerComponent.skillPhase);
        Press(Key.U, 30);
        Press(Key.Right, 2);
        Assert.Equal(1, rig.Game.Refs.PlayerComponent.skillPhase);
        Assert.Equal(0, rig.Session.Focus.Index);
    }
}
