/*
 * Checks what one weapon contact does: its damage range, who is spared, and the rewards of a kill.
 * Contacts are made by calling OnTriggerContact with a zombie's FixedBox, so distance and overlap
 * play no part. The constructor must run a frame after building the blade, because AttackTrigger
 * finds its player from owner on the first frame, and it then raises the static weapon flag that
 * damage depends on.
 */
using System.Numerics;
using Twinblade.Engine;
using Twinblade.GameTests.PlayerTests;

namespace Twinblade.GameTests.Combat;

/// <summary>A collider with a fixed world box, to hand a weapon volume one contact at a time.</summary>
internal sealed class FixedBox : Collider
{
    /// <summary>
    /// These are world coordinates and do not follow the object, so a test that cares where the box
    /// is has to assign it.
    /// </summary>
    public Bounds Box = new(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 2f, 0.5f));
    public override Bounds Bounds => Box;
}

/// <summary>Weapon volumes handed contacts directly: one call is one contact.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AttackTriggerTests : IDisposable
{
    private readonly GameScene scene;
    private readonly PlayerRig rig;
    private readonly AttackTrigger blade;

    public AttackTriggerTests()
    {
        AttackTrigger? made = null;
        scene = PlayerScene.Create(out rig, build: s =>
        {
            var weapon = s.Player!.CreateChild("Blade", new Vector3(0f, 1f, 0.8f));
            made = weapon.AddComponent<AttackTrigger>();
            made.owner = s.Player;
        });
        // The build callback has run by the time Create returns, so the captured component is set
        // here.
        blade = made!;
        rig.Object.Tag = "Player";
        scene.Step();
        Game.isWeaponEnable = true;
    }

    public void Dispose() => scene.Dispose();

    private Zombie Zombie(Vector3 at, int hp = 100000) =>
        scene.SpawnZombie(at, new ZombieOptions { MaxHP = hp, HealthBar = false, Extra = o => o.AddComponent<FixedBox>() });

    private static FixedBox Box(Zombie z) => z.Root.GetComponent<FixedBox>()!;

    /// <summary>
    /// Subscribes before striking, so the list holds every blow reported during these calls. No
    /// frame runs between contacts, and repeated calls still count as separate blows.
    /// </summary>
    private List<int> Blows(Zombie z, int count)
    {
        var damage = new List<int>();
        z.Damagable.OnDamaged += damage.Add;
        for (int i = 0; i < count; i++) blade.OnTriggerContact(Box(z));
        return damage;
    }

    [Fact]
    public void The_player_is_taken_from_the_owner_on_the_first_frame()
    {
        Assert.Same(rig.Player, blade.player);
    }

    [Theory]
    [InlineData(1f, 8, 11)]
    [InlineData(3f, 24, 33)]
    [InlineData(5f, 40, 55)]
    [InlineData(101f, 808, 1111)]
    public void A_blow_deals_8_to_11_times_the_attack_factor(float attack, int min, int max)
    {
        scene.Model!.playerAttack = attack;
        var z = Zombie(new Vector3(0f, 0f, 30f));
        scene.Step();

        // With four possible rolls, 400 blows make missing the lowest or highest practically
        // impossible. At factor 101 they would add up to at least 323200, beyond the 100000 hit
        // points, so no count is asserted.
        var damage = Blows(z, 400);

        Assert.All(damage, d => Assert.InRange(d, min, max));
        Assert.Contains(min, damage);
        Assert.Contains(max, damage);
        // The roll is a whole number before it is multiplied: factor 3 gives 24, 27, 30 or 33 and
        // nothing between.
        Assert.All(damage, d => Assert.Equal(0f, d % attack));
    }

    [Fact]
    public void With_the_weapon_flag_down_nothing_happens()
    {
        // Five hit points are fewer than the weakest blow of 8, so a zombie still alive proves
        // that nothing got through.
        var z = Zombie(new Vector3(0f, 0f, 30f), hp: 5);
        scene.Step();
        Game.isWeaponEnable = false;

        var damage = Blows(z, 3);

        Assert.Empty(damage);
        Assert.True(z.Damagable.isAlive);
    }

    [Fact]
    public void What_carries_the_owner_tag_takes_no_damage()
    {
        var z = Zombie(new Vector3(0f, 0f, 30f));
        // The constructor gave the owner the same tag, and a match between the two is what spares
        // the target.
        z.Root.Tag = "Player";
        scene.Step();
        Assert.Empty(Blows(z, 3));
    }

    [Fact]
    public void A_weapon_whose_owner_is_no_player_deals_no_damage()
    {
        var stranger = scene.World.CreateObject("Stranger");
        var other = stranger.CreateChild("Club").AddComponent<AttackTrigger>();
        other.owner = stranger;
        var z = Zombie(new Vector3(0f, 0f, 30f));
        // The frame gives the club its chance to look for a player; the stranger has none, so
        // player stays null and the contact deals nothing.
        scene.Step();

        var damage = new List<int>();
        z.Damagable.OnDamaged += damage.Add;
        other.OnTriggerContact(Box(z));

        Assert.Null(other.player);
        Assert.Empty(damage);
    }

    [Fact]
    public void Two_volumes_striking_in_one_frame_deal_two_blows()
    {
        var second = rig.Object.CreateChild("Blade2").AddComponent<AttackTrigger>();
        second.owner = rig.Object;
        var z = Zombie(new Vector3(0f, 0f, 30f));
        // The second blade also needs a frame to find its player before it can strike.
        scene.Step();

        var damage = new List<int>();
        z.Damagable.OnDamaged += damage.Add;
        blade.OnTriggerContact(Box(z));
        second.OnTriggerContact(Box(z));

        Assert.Equal(2, damage.Count);
    }

    [Fact]
    public void A_killing_blow_pays_the_reward_and_clears_the_player_target_inside_the_contact()
    {
        var z = Zombie(new Vector3(0f, 0f, 6f), hp: 5);
        scene.Step();
        Assert.Same(z.Enemy, rig.Player.Target);

        // No frame runs after this call, so death, the cleared target, the coins, the experience
        // and the death model must all be settled before it returns.
        blade.OnTriggerContact(Box(z));

        Assert.False(z.Damagable.isAlive);
        Assert.Null(rig.Player.Target);
        Assert.InRange(scene.Model!.coin, 400, 799);
        Assert.Equal(5, scene.Model.exp);
        Assert.True(z.DieModel.ActiveSelf);
    }
}
