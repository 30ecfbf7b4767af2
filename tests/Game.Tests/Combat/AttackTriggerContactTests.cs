/*
 * Checks that a weapon volume strikes once per entry when contacts come from the engine's own
 * overlap detection. The constructor hangs a trigger sphere on the player and parks a zombie far
 * away; MoveZombie then puts it on or off the blade and runs a frame so the contact is noticed.
 * Game.isWeaponEnable is static, so the shared test collection keeps these classes from running
 * side by side.
 */
using System.Numerics;
using Twinblade.Engine;
using Twinblade.GameTests.PlayerTests;

namespace Twinblade.GameTests.Combat;

/// <summary>Weapon volumes meeting zombies through the engine's trigger contacts.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AttackTriggerContactTests : IDisposable
{
    private readonly GameScene scene;
    private readonly PlayerRig rig;
    private readonly Zombie zombie;
    private readonly List<int> blows = new();
    private static readonly Vector3 Away = new(0f, 0f, 40f);
    private static readonly Vector3 OnTheBlade = new(0f, 0f, 1.2f);

    public AttackTriggerContactTests()
    {
        scene = PlayerScene.Create(out rig, build: s =>
        {
            var blade = s.Player!.CreateChild("Blade", new Vector3(0f, 1f, 1f));
            var volume = blade.AddComponent<SphereCollider>();
            volume.Radius = 0.3f;
            volume.IsTrigger = true;
            blade.AddComponent<AttackTrigger>().owner = s.Player;
        });
        rig.Object.Tag = "Player";
        // Only the blade matters here: the player stands still and leaves the weapon flag to the test.
        rig.Player.Enabled = false;
        zombie = scene.SpawnZombie(Away, new ZombieOptions { MaxHP = 100000, Collider = true, HealthBar = false });
        // With no speed of its own, the zombie enters and leaves the blade only where a test moves
        // it.
        zombie.Agent.Speed = 0f;
        scene.Step();
        zombie.Damagable.OnDamaged += blows.Add;
        Game.isWeaponEnable = true;
    }

    public void Dispose() => scene.Dispose();

    private void MoveZombie(Vector3 to)
    {
        zombie.Root.Transform.Position = to;
        scene.Step();
    }

    [Fact]
    public void A_zombie_entering_the_blade_takes_one_blow_and_another_only_after_leaving_and_coming_back()
    {
        MoveZombie(OnTheBlade);
        Assert.Single(blows);
        // A small shift inside the sphere and ten more frames are still the same contact, so the
        // count stays at one.
        MoveZombie(OnTheBlade + new Vector3(0.05f, 0f, 0f));
        scene.Step(10);
        Assert.Single(blows);

        MoveZombie(Away);
        MoveZombie(OnTheBlade);
        Assert.Equal(2, blows.Count);
        Assert.All(blows, d => Assert.InRange(d, 8, 11));
    }

    [Fact]
    public void A_contact_made_while_the_flag_is_down_deals_nothing_even_when_the_flag_goes_up_inside()
    {
        Game.isWeaponEnable = false;
        MoveZombie(OnTheBlade);
        // The blow is decided at the moment of entry; raising the flag later does not make up for
        // it.
        Game.isWeaponEnable = true;
        scene.Step(5);
        Assert.Empty(blows);
    }
}
