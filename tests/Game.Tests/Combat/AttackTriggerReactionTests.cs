using System.Numerics;
using Twinblade.Engine;
using Twinblade.GameTests.PlayerTests;

namespace Twinblade.GameTests.Combat;

/// <summary>The hit reaction a weapon volume asks for, from the point where it met the zombie's box.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AttackTriggerReactionTests : IDisposable
{
    private static readonly Vector3 ZombieAt = new(0f, 0f, 5f);
    private readonly GameScene scene;
    private readonly PlayerRig rig;
    private readonly AttackTrigger blade;

    public AttackTriggerReactionTests()
    {
        AttackTrigger? made = null;
        scene = PlayerScene.Create(out rig, build: s =>
        {
            var weapon = s.Player!.CreateChild("Blade");
            made = weapon.AddComponent<AttackTrigger>();
            made.owner = s.Player;
        });
        blade = made!;
        rig.Object.Tag = "Player";
        rig.Player.Enabled = false; // the blade alone; the test holds the weapon flag
        scene.Step();
        Game.isWeaponEnable = true;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A walking zombie facing +z whose struck box stands off its centre: x -0.5..0.3, z -0.8..0.5 about it.</summary>
    private Zombie Walking(int hp = 1000)
    {
        var z = scene.SpawnZombie(ZombieAt, new ZombieOptions
        {
            MaxHP = hp, HealthBar = false, Controller = ZombieControllers.Body(),
            Extra = o => o.AddComponent<FixedBox>().Box = new Bounds(
                ZombieAt + new Vector3(-0.5f, 0f, -0.8f), ZombieAt + new Vector3(0.3f, 2f, 0.5f)),
        });
        z.Agent.Speed = 0f;
        scene.Step();
        Assert.Equal(Names.ClipName.ZombieWalk, z.Animator!.GetCurrentClipName());
        return z;
    }

    private static string? Reaction(Zombie z)
    {
        foreach (var r in ZombieControllers.Reactions) if (z.Animator!.GetBool(r)) return r;
        return null;
    }

    // Inside the box the contact point is the blade itself; outside it is the nearest point of the box,
    // which here lies behind the zombie although the blade is more to its side.
    [Theory]
    [InlineData(0.2f, 5.3f, Names.ParameterName.HitD)]   // inside: offset (0.2, 0.3) from the zombie, 34 degrees
    [InlineData(3f, 4f, Names.ParameterName.HitU)]       // outside: box point (0.3, -0.8), 159 degrees; the blade itself is at 108
    [InlineData(0f, 9f, Names.ParameterName.HitD)]       // outside, straight ahead
    public void The_reaction_comes_from_the_point_of_the_box_nearest_the_blade(float x, float z, string expected)
    {
        var zombie = Walking();
        blade.Transform.Position = new Vector3(x, 1f, z);

        blade.OnTriggerContact(zombie.Root.GetComponent<FixedBox>()!);

        Assert.Equal(expected, Reaction(zombie));
    }

    [Fact]
    public void With_the_flag_down_no_reaction_is_asked_for()
    {
        var zombie = Walking();
        Game.isWeaponEnable = false;
        blade.Transform.Position = new Vector3(0f, 1f, 9f);
        blade.OnTriggerContact(zombie.Root.GetComponent<FixedBox>()!);
        Assert.Null(Reaction(zombie));
    }

    [Fact]
    public void A_weapon_without_a_player_still_asks_for_the_reaction()
    {
        var stranger = scene.World.CreateObject("Stranger");
        var club = stranger.CreateChild("Club", new Vector3(0f, 1f, 9f)).AddComponent<AttackTrigger>();
        club.owner = stranger;
        var zombie = Walking();
        var damage = new List<int>();
        zombie.Damagable.OnDamaged += damage.Add;

        club.OnTriggerContact(zombie.Root.GetComponent<FixedBox>()!);

        Assert.Empty(damage);
        Assert.Equal(Names.ParameterName.HitD, Reaction(zombie));
    }

    [Fact]
    public void A_killing_blow_still_asks_the_dead_zombie_for_its_reaction_within_the_same_contact()
    {
        var zombie = Walking(hp: 5);
        blade.Transform.Position = new Vector3(0f, 1f, 9f);
        var seenAtBlow = new List<string?>();
        zombie.Damagable.OnDamaged += _ => seenAtBlow.Add(Reaction(zombie) ?? "none yet");

        blade.OnTriggerContact(zombie.Root.GetComponent<FixedBox>()!);

        Assert.False(zombie.Damagable.isAlive);
        Assert.InRange(scene.Model!.coin, 400, 799);
        Assert.Equal(new[] { "none yet" }, seenAtBlow); // the blow first, the reaction after it
        Assert.Equal(Names.ParameterName.HitD, Reaction(zombie));
    }

    [Fact]
    public void Only_objects_tagged_Enemy_are_asked()
    {
        var zombie = Walking();
        zombie.Root.Tag = "Untagged";
        blade.Transform.Position = new Vector3(0f, 1f, 9f);
        var damage = new List<int>();
        zombie.Damagable.OnDamaged += damage.Add;

        blade.OnTriggerContact(zombie.Root.GetComponent<FixedBox>()!);

        Assert.Single(damage);
        Assert.Null(Reaction(zombie));
    }
}
