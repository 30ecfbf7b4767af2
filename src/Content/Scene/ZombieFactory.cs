using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>The zombie template "Zombie" that the spawn points clone: rig, health, bar, flash, agent, struck collider.</summary>
public static class ZombieFactory
{
    public static SceneObject Build(Palette p, SceneObject healthBarTemplate, AnimatorController? controller = null, AnimatorController? corpseController = null)
    {
        var zombie = new SceneObject("Zombie") { Tag = Names.Tag.enemy };
        var rig = ZombieRig.Build(zombie, p);

        var damagable = zombie.AddComponent<Damagable>();
        damagable.maxHP = Tuning.ZombieMaxHP;

        var agent = zombie.AddComponent<NavMeshAgent>();
        agent.Speed = Tuning.ZombieSpeed;
        agent.Acceleration = Tuning.ZombieAcceleration;
        agent.AngularSpeed = Tuning.ZombieAngularSpeed;
        agent.Radius = Tuning.ZombieRadius;
        agent.StoppingDistance = 0.8f;

        // The struck collider sits on the object that carries the health and the enemy, tagged "Enemy".
        var body = zombie.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 0.9f, 0.1f);
        body.Radius = 0.42f;
        body.Height = 1.8f;

        zombie.AddComponent<Animator>().Controller = controller;
        rig.Corpse.AddComponent<Animator>().Controller = corpseController;
        zombie.AddComponent<ShambleVariety>();
        // Before the flash, so that the flash takes the materials of the look the zombie wears.
        ZombieLook.AddTo(zombie, rig, ZombieStyle.Crowd(p));

        var flash = zombie.AddComponent<HitFlash>();
        flash.renderer = rig.FlashRenderer;
        flash.flashColor = new Color(1f, 0.95f, 0.85f, 1f);
        var glow = zombie.AddComponent<BodyGlow>();
        glow.Source = rig.FlashRenderer;
        glow.Body = rig.Body;

        var enemy = zombie.AddComponent<Enemy>();
        enemy.normalBody = rig.Body;
        enemy.dieModel = rig.Corpse;
        enemy.poppingTextSpanwPosition = zombie.CreateChild("PopPoint", new Vector3(0f, 2.0f, 0f)).Transform;

        zombie.AddComponent<EnemyHP>().enemyHP = healthBarTemplate;
        return zombie;
    }
}
