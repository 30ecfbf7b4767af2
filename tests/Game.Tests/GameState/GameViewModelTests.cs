/*
 * Checks that the view model's properties write through to the Game.userData record and raise
 * PropertyChanged under their own names. A write equal to the stored value is dropped, and a real
 * change is stored before listeners hear of it. Listening returns a scene together with a list
 * that collects the names in the order they are raised; the caller disposes the scene.
 */
using System.ComponentModel;

namespace Twinblade.GameTests.GameState;

[Collection(GameStateCollection.Name)]
public sealed class GameViewModelTests
{
    private static (GameScene scene, List<string> names) Listening()
    {
        var scene = new GameScene();
        var names = new List<string>();
        scene.Model!.PropertyChanged += (_, e) => names.Add(e.PropertyName!);
        return (scene, names);
    }

    [Fact]
    public void Each_property_reads_and_writes_its_field_and_notifies_its_own_name()
    {
        var (scene, names) = Listening();
        using var _ = scene;
        var m = Game.model;

        // A run starts at 0, 1, 0, 1, 1 and 100 for these, so each write is a change and must
        // notify.
        m.coin = 7; m.level = 2; m.exp = 10; m.playerAttack = 2.5f; m.playerSpeed = 1.5f; m.playerHealth = 90;

        Assert.Equal(new[] { "coin", "level", "exp", "playerAttack", "playerSpeed", "playerHealth" }, names);
        var d = Game.userData;
        Assert.Equal((7, 2, 10, 2.5f, 1.5f, 90), (d.coin, d.level, d.exp, d.playerAttack, d.playerSpeed, d.playerHealth));
    }

    [Fact]
    public void Writing_the_stored_value_stores_nothing_and_notifies_nobody()
    {
        var (scene, names) = Listening();
        using var _ = scene;

        Game.model.exp = 0;
        // Attack starts at 1, so this first write is a change. The next two swap 0.0 and -0.0,
        // which compare equal, so a single notification is expected.
        Game.model.playerAttack = -0.0f; // equal to the stored 0.0 once it is 0
        Game.model.playerAttack = 0.0f;
        Game.model.playerAttack = -0.0f;

        Assert.Equal(new[] { "playerAttack" }, names);
    }

    [Fact]
    public void A_NaN_is_stored_and_notified_every_time()
    {
        var (scene, names) = Listening();
        using var _ = scene;

        // NaN is not equal to itself under the == operator, so the second write counts as a change
        // as well.
        Game.model.playerSpeed = float.NaN;
        Game.model.playerSpeed = float.NaN;

        Assert.Equal(new[] { "playerSpeed", "playerSpeed" }, names);
        Assert.True(float.IsNaN(Game.userData.playerSpeed));
    }

    [Fact]
    public void A_listener_sees_the_new_value_already_stored()
    {
        using var scene = new GameScene();
        float seen = 0f;
        // The handler reads the property back, so it would see the starting 1 if the notification
        // came before the store.
        scene.Model!.PropertyChanged += (_, _) => seen = Game.model.playerAttack;

        Game.model.playerAttack = 3.0f;

        Assert.Equal(3.0f, seen);
    }

    [Fact]
    public void A_write_without_listeners_still_stores()
    {
        using var scene = new GameScene();
        Game.model.coin = 1234;
        Assert.Equal(1234, Game.userData.coin);
        Assert.Equal(100, Game.model.playerHealth);
    }
}
