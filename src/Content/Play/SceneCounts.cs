using Twinblade.Engine;

namespace Twinblade.Content.Play;

/// <summary>
/// How many of the scene's transient things are live right now, found where the scene keeps them:
/// effect clones under "Effects", floating numbers under the HUD's "PoppingTexts", health bars under
/// "HPLayer", ground tiles under the ground generator. Nothing here allocates.
/// </summary>
public static class SceneCounts
{
    public static int Enemies(SceneRefs refs) => refs.EnemyManager.enemies.Count;

    public static int Tiles(SceneRefs refs) => LiveChildren(refs.GroundGenerator.Transform);

    public static int Effects(SceneRefs refs) => LiveChildren(refs.EffectsInScene.Transform);

    public static int Texts(SceneRefs refs) => LiveChildren(refs.Hud.PoppingTexts.Transform);

    public static int Bars(SceneRefs refs) => LiveChildren(refs.Hud.HPLayer.Transform);

    /// <summary>Children of <paramref name="parent"/> whose destruction has not taken effect.</summary>
    public static int LiveChildren(Transform parent)
    {
        int n = 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive()) n++;
        return n;
    }
}
