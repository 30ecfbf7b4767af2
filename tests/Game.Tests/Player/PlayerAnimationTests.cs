/*
 * Checks which effect template PlayEffect clones, where the clone stands and how long it lives,
 * and what entering the idle state does to a character. The constructor gives the player twelve
 * inactive templates with short names and an Effects container; clones land in the container, so
 * its children show what was spawned. The idle tests need none of this: they build a separate
 * fighter and call the state behaviour directly.
 */
using System.Numerics;
using Twinblade;
using Twinblade.Engine;

namespace Twinblade.GameTests.PlayerTests;

[Collection(GameStateCollection.Name)]
public sealed class PlayerAnimationTests
{
    private readonly TestRun run = new();
    private readonly PlayerAnimation effects;
    private readonly SceneObject container;

    public PlayerAnimationTests()
    {
        var player = run.World.CreateObject(Names.ObjectName.Player);
        effects = player.AddComponent<PlayerAnimation>();
        container = run.World.CreateObject("Effects");
        effects.effectsInScene = container;
        effects.attack1Effect1 = Template(player, "a1e1");
        effects.attack1Effect2 = Template(player, "a1e2");
        effects.attack2Effect1 = Template(player, "a2e1");
        effects.attack2Effect2 = Template(player, "a2e2");
        effects.skill1Effect1 = Template(player, "s1e1");
        effects.skill1Effect2 = Template(player, "s1e2");
        effects.skill1Effect3 = Template(player, "s1e3");
        effects.skill1Effect4 = Template(player, "s1e4");
        effects.skill2Effect1 = Template(player, "s2e1");
        effects.skill2Effect2 = Template(player, "s2e2");
        effects.skill2Effect3 = Template(player, "s2e3");
        effects.skill2Effect4 = Template(player, "s2e4");
    }

    /// <summary>
    /// The template is an inactive child of the player, offset by (0, 1, 0.5), so it moves with the
    /// player and its world position gives the clone's place.
    /// </summary>
    private static SceneObject Template(SceneObject player, string name)
    {
        var t = player.CreateChild(name, new Vector3(0f, 1f, 0.5f));
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// Destroyed children are skipped, so a clone past its lifetime does not count even if the
    /// container still lists it.
    /// </summary>
    private List<string> Spawned()
    {
        var names = new List<string>();
        foreach (var c in container.Transform.Children)
            if (!c.SceneObject.IsDestroyed) names.Add(c.SceneObject.Name);
        return names;
    }

    /// <summary>
    /// Numbers 0 to 3 pick an attack effect whatever the skill, as the three rows for 2 show.
    /// Numbers 4 to 7 pick effect number - 3 of the current skill: 6 with skill 2 gives s2e3. An
    /// unknown skill there, or a number outside 0 to 7, spawns nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "a1e1")]
    [InlineData(1, 2, "a1e2")]
    [InlineData(2, 1, "a2e1")]
    [InlineData(2, 2, "a2e1")]
    [InlineData(2, 3, "a2e1")]
    [InlineData(3, 0, "a2e2")]
    [InlineData(4, 1, "s1e1")]
    [InlineData(5, 1, "s1e2")]
    [InlineData(6, 1, "s1e3")]
    [InlineData(7, 1, "s1e4")]
    [InlineData(4, 2, "s2e1")]
    [InlineData(5, 2, "s2e2")]
    [InlineData(6, 2, "s2e3")]
    [InlineData(7, 2, "s2e4")]
    [InlineData(4, 3, null)]
    [InlineData(7, 0, null)]
    [InlineData(8, 1, null)]
    [InlineData(-1, 2, null)]
    public void The_effect_number_and_the_skill_pick_one_template(int number, int skill, string? expected)
    {
        effects.skillNum = skill;
        effects.PlayEffect(number);
        if (expected == null) Assert.Empty(Spawned());
        else Assert.Equal(new[] { expected }, Spawned());
    }

    [Fact]
    public void A_clone_of_an_inactive_template_starts_active_where_the_template_stands_and_stays_there()
    {
        effects.Transform.Position = new Vector3(4f, 0f, 2f);
        effects.PlayEffect(0);
        var clone = container.Transform.GetChild(0);
        Assert.True(clone.SceneObject.ActiveSelf);
        // (4, 0, 2) plus the template's offset (0, 1, 0.5) gives (4, 1, 2.5).
        Assert.Equal(new Vector3(4f, 1f, 2.5f), clone.Position);

        // Moves the player and with it the template; the clone hangs under the container and so
        // must stay behind.
        effects.Transform.Position = new Vector3(9f, 0f, 2f);
        run.Step();
        Assert.Equal(new Vector3(4f, 1f, 2.5f), clone.Position);
        Assert.False(effects.attack1Effect1!.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_spawns_nothing()
    {
        // A template left null is skipped without an exception, even though number 3 is valid.
        effects.attack2Effect2 = null;
        effects.PlayEffect(3);
        Assert.Empty(Spawned());
    }

    [Fact]
    public void Each_clone_lives_three_seconds_from_its_own_spawn()
    {
        run.Step();
        effects.PlayEffect(5);
        run.RunSeconds(1);
        effects.PlayEffect(5);
        Assert.Equal(2, Spawned().Count);

        // The first clone is now 2.95 s old and the second 1.95 s, so both still live.
        run.RunSeconds(1.95);
        Assert.Equal(2, Spawned().Count);
        // At 3.05 s the first clone has gone, while the second has lived 2.05 s.
        run.RunSeconds(0.1);
        Assert.Single(Spawned());
        // The second clone reaches 2.95 s here and 3.05 s after the next run, which shows that its
        // time counts from its own spawn.
        run.RunSeconds(0.9);
        Assert.Single(Spawned());
        run.RunSeconds(0.1);
        Assert.Empty(Spawned());
    }

    [Fact]
    public void Entering_idle_resumes_the_agent_and_allows_casting()
    {
        var obj = run.World.CreateObject("Fighter");
        var agent = obj.AddComponent<NavMeshAgent>();
        // Both values start opposite to what entering idle must set, so the checks cannot pass by
        // default.
        agent.IsStopped = true;
        obj.AddComponent<Damagable>();
        var animator = obj.AddComponent<Animator>();
        var character = obj.AddComponent<Dummy>();
        character.canCastSkill = false;

        // Called by hand with a default state info and layer 0, so no controller or clip has to be
        // set up.
        new DoubleBladeIdleBehavior().OnStateEnter(animator, default, 0);

        Assert.False(agent.IsStopped);
        Assert.True(character.canCastSkill);
    }

    [Fact]
    public void Entering_idle_without_an_agent_only_allows_casting()
    {
        // No NavMeshAgent is added, so the behaviour has to cope with its absence and still reach
        // the character.
        var obj = run.World.CreateObject("Fighter");
        obj.AddComponent<Damagable>();
        var animator = obj.AddComponent<Animator>();
        var character = obj.AddComponent<Dummy>();
        character.canCastSkill = false;

        new DoubleBladeIdleBehavior().OnStateEnter(animator, default, 0);

        Assert.True(character.canCastSkill);
    }

    /// <summary>
    /// Adds nothing of its own, so the canCastSkill tested here is the one that Character provides.
    /// </summary>
    private sealed class Dummy : Character { }
}
