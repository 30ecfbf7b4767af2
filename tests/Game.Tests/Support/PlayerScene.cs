/*
 * Rigs the scene's "Player" during the scene build, before the caller's own build step runs.
 */
namespace Twinblade.GameTests.Support;

/// <summary>A <see cref="GameScene"/> whose "Player" carries a <see cref="PlayerRig"/>.</summary>
public static class PlayerScene
{
    public static GameScene Create(out PlayerRig rig, PlayerRigOptions? options = null, Action<GameScene>? build = null)
    {
        // A lambda cannot capture an out parameter, so this local carries the rig out.
        PlayerRig? made = null;
        var scene = new GameScene(new GameSceneOptions
        {
            Build = s =>
            {
                made = new PlayerRig(s.Player!, options);
                build?.Invoke(s);
            },
        });
        rig = made!;
        return scene;
    }
}
