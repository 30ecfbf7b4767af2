/*
 * Counts how often the blades touch a zombie while an attack clip is played on the fighter by
 * hand. `Arena` builds a small world with the rig, one zombie and a trigger box with a counter on
 * each weapon. `Swing` then poses the rig and steps the world in turn, and returns the contacts
 * gained, summed over both weapons. No animator or player code takes part, so a failure points to
 * the clips, the rig, the weapon volume or the zombie's collider.
 */
using System.Numerics;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Rigs;

/// <summary>
/// The blades' weapon volumes against a zombie's struck collider, with the rig posed from the attack
/// clips frame by frame: every attack clip must strike a zombie that stands anywhere in attack range
/// on the fighter's left, where the fighter keeps its target.
/// </summary>
public sealed class WeaponReachTests
{
    /// <summary>
    /// Counts contacts with the one collider in `Zombie`. Anything else the box meets, such as the
    /// other blade, is ignored.
    /// </summary>
    private sealed class ContactCounter : Component, ITriggerContactHandler
    {
        public Collider? Zombie;
        public int Contacts;
        public void OnTriggerContact(Collider other) { if (other == Zombie) Contacts++; }
    }

    [Theory]
    [InlineData(Names.ClipName.Attack1, 1.0f)]
    [InlineData(Names.ClipName.Attack1, 1.7f)]
    [InlineData(Names.ClipName.Attack1, 2.45f)]
    [InlineData(Names.ClipName.Attack2, 1.0f)]
    [InlineData(Names.ClipName.Attack2, 1.7f)]
    [InlineData(Names.ClipName.Attack2, 2.45f)]
    public void Each_attack_clip_strikes_a_zombie_in_range_at_least_twice(string clipName, float distance)
    {
        var clip = clipName == Names.ClipName.Attack1 ? FighterClips.BuildAttack1() : FighterClips.BuildAttack2();
        var (world, fighter, weapons) = Arena(distance, angleFromLeft: 0f);
        int contacts = Swing(world, fighter, clip, weapons);
        Assert.True(contacts >= 2, $"{clipName} at {distance}: {contacts} contacts");
    }

    [Theory]
    [InlineData(-35f)]
    [InlineData(35f)]
    public void A_zombie_a_little_off_the_left_side_is_still_struck(float angle)
    {
        var (world, fighter, weapons) = Arena(2.0f, angle);
        // Both swings run in the same world one after the other, and the two contacts may come
        // from either clip.
        int contacts = Swing(world, fighter, FighterClips.BuildAttack1(), weapons) + Swing(world, fighter, FighterClips.BuildAttack2(), weapons);
        Assert.True(contacts >= 2, $"{contacts} contacts");
    }

    private static int Swing(World world, SceneObject fighter, ClipRecipe clip, List<ContactCounter> weapons)
    {
        // The counters are not reset between swings, so the result is the difference from this
        // starting sum.
        int before = weapons.Sum(w => w.Contacts);
        for (float t = 0f; t <= clip.Length; t += 1f / 60f)
        {
            // The pose has to be set before the step, since the step finds contacts where the
            // blades are at that moment. A clip of 0.5 s gives about 31 poses, from t = 0 in steps
            // of 1/60 s.
            PoseSampler.Apply(fighter, clip, t);
            world.Step(1f / 60f);
        }
        // Brings the blades back to idle, so that a following swing starts from the same pose as
        // the first. Contacts in this last step still count.
        PoseSampler.Apply(fighter, FighterClips.BuildIdle(), 0f);
        world.Step(1f / 60f);
        return weapons.Sum(w => w.Contacts) - before;
    }

    // The fighter faces +z; its target stands on its left (−x), turned towards it.
    private static (World, SceneObject, List<ContactCounter>) Arena(float distance, float angleFromLeft)
    {
        var world = new World(1);
        var p = new Palette();
        var fighter = world.CreateObject("Fighter");
        var rig = FighterRig.Build(fighter, p);
        var zombie = world.Clone(ZombieFactory.Build(p, new SceneObject("Bar")), Vector3.Zero, Quaternion.Identity);
        float a = (180f + angleFromLeft) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        zombie.Transform.Position = dir * distance;
        zombie.Transform.Rotation = Transform.Euler(0f, (angleFromLeft + 90f), 0f);
        var struck = zombie.GetComponent<Collider>()!;
        var counters = new List<ContactCounter>();
        foreach (var w in new[] { rig.WeaponL, rig.WeaponR })
        {
            // The volume takes its size from `Tuning.WeaponVolume`, so a change to that value is
            // put to the test here.
            var box = w.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = Tuning.WeaponVolume;
            var c = w.AddComponent<ContactCounter>();
            c.Zombie = struck;
            counters.Add(c);
        }
        // Settles the rig in idle for one step before the first swing. A contact made here is left
        // out of the result, because `Swing` takes its starting sum afterwards.
        PoseSampler.Apply(fighter, FighterClips.BuildIdle(), 0f);
        world.Step(1f / 60f);
        return (world, fighter, counters);
    }
}
