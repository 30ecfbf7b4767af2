using System.Collections;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Spawns the visual effects of the attacks (numbers 0 to 3) and of the skill phases (4 to 7, from the
/// set of the current skill). Each effect is a fresh clone that lives three seconds.
/// </summary>
public sealed class PlayerAnimation : Component
{
    public SceneObject effectsInScene = null!;
    /// <summary>Which skill's effect set the phases use, 1 or 2; written by every accepted skill press.</summary>
    public int skillNum = 1;
    public SceneObject? attack1Effect1;
    public SceneObject? attack1Effect2;
    public SceneObject? attack2Effect1;
    public SceneObject? attack2Effect2;
    public SceneObject? skill1Effect1;
    public SceneObject? skill1Effect2;
    public SceneObject? skill1Effect3;
    public SceneObject? skill1Effect4;
    public SceneObject? skill2Effect1;
    public SceneObject? skill2Effect2;
    public SceneObject? skill2Effect3;
    public SceneObject? skill2Effect4;

    private const float EffectLifetime = 3f;

    /// <summary>Spawns effect number <paramref name="animationNum"/>; called by clip events and by the skill phases.</summary>
    public void PlayEffect(int animationNum)
    {
        var effect = EffectFor(animationNum);
        if (effect != null) effectGeneration(effect);
    }

    private SceneObject? EffectFor(int animationNum)
    {
        switch (animationNum)
        {
            case 0: return attack1Effect1;
            case 1: return attack1Effect2;
            case 2: return attack2Effect1;
            case 3: return attack2Effect2;
        }
        if (animationNum < 4 || animationNum > 7) return null;
        if (skillNum == 1)
        {
            return animationNum switch { 4 => skill1Effect1, 5 => skill1Effect2, 6 => skill1Effect3, _ => skill1Effect4 };
        }
        if (skillNum == 2)
        {
            return animationNum switch { 4 => skill2Effect1, 5 => skill2Effect2, 6 => skill2Effect3, _ => skill2Effect4 };
        }
        return null;
    }

    private void effectGeneration(SceneObject effect)
    {
        // Spawned where the template stands now, then left in the scene: the effect does not follow the player.
        var clone = World.Clone(effect, effect.Transform.Position, effect.Transform.Rotation);
        clone.Transform.SetParent(effectsInScene.Transform, worldPositionStays: true);
        clone.SetActive(true);
        StartRoutine(destroyEffect(clone));
    }

    private IEnumerator destroyEffect(SceneObject effect)
    {
        yield return Wait.Seconds(EffectLifetime);
        World.Destroy(effect);
    }
}
