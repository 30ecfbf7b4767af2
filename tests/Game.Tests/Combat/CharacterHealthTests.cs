/*
 * Tests how blows change a character's hit points, death count, pop-up figures and emission flash.
 * Fixture puts a Dummy on an object with a Damagable, an agent and a renderer, runs the first
 * frame and then counts deaths. Blows go in through the Damagable or through Dummy.Strike, and the
 * results are read back from the fixture. The last two tests use a bare Damagable to pin down its
 * first frame and its event.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Combat;

/// <summary>A character with only the base behaviour.</summary>
public sealed class Dummy : Character
{
    /// <summary>
    /// Sends the blow through the inherited ApplyDamage, so the character's own way in is tested as
    /// well as the Damagable's.
    /// </summary>
    public void Strike(int damage) => ApplyDamage(damage);
}

[Collection(GameStateCollection.Name)]
public sealed class CharacterHealthTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameScene Scene = new();
        public readonly Dummy Dummy;
        public readonly Damagable Damagable;
        public readonly NavMeshAgent Agent;
        public readonly MeshRenderer Renderer;
        public int Deaths;

        public Fixture(int maxHP, bool withFlash = true, Transform? popPoint = null, Vector3? at = null)
        {
            var o = Scene.World.CreateObject("Dummy");
            o.Transform.Position = at ?? new Vector3(2f, 0f, 4f);
            Renderer = o.CreateChild("Body").AddComponent<MeshRenderer>();
            Agent = o.AddComponent<NavMeshAgent>();
            Damagable = o.AddComponent<Damagable>();
            Damagable.maxHP = maxHP;
            if (withFlash) o.AddComponent<HitFlash>().renderer = Renderer;
            Dummy = o.AddComponent<Dummy>();
            // Set before the first frame; when it is left unset, the character's own transform
            // ends up here.
            if (popPoint != null) Dummy.poppingTextSpanwPosition = popPoint;
            // Hit points stay at 0 until the first frame fills them from maxHP, so a blow struck
            // before this step would not count.
            Scene.Step();
            Dummy.OnDie += () => Deaths++;
        }

        public List<string> Texts() => Scene.PoppingTexts().ConvertAll(t => t.Text);
        /// <summary>
        /// A renderer without a draw material, as in the test without a flash, reads as
        /// Color.Clear.
        /// </summary>
        public Color Emission => Renderer.DrawMaterial?.GetColor("_EmissionColor") ?? Color.Clear;
        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Each row gives maxHP, the blows, then the expected hit points, life and death count. With 30
    /// points and two blows of 24 the points go 30, 6, 0: the loss stops at zero. A blow of 0 takes
    /// nothing, yet still pops a "0" and flashes white.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { 24 }, 6, true, 0)]
    [InlineData(30, new[] { 24, 24 }, 0, false, 1)]   // 6 left, a blow of 24 shows 24, not 6
    [InlineData(24, new[] { 24 }, 0, false, 1)]       // d = 0 is not positive
    [InlineData(10, new[] { 10, 5 }, 0, false, 2)]    // a dead but vulnerable character dies again
    [InlineData(10, new[] { 0 }, 10, true, 0)]
    public void Blows_lower_the_hit_points_show_every_figure_and_raise_death_at_zero(int maxHP, int[] blows, int hp, bool alive, int deaths)
    {
        using var f = new Fixture(maxHP);
        foreach (var blow in blows) f.Damagable.ApplyDamage(blow);

        Assert.Equal(hp, f.Damagable.HP);
        Assert.Equal(alive, f.Damagable.isAlive);
        Assert.Equal(alive, f.Dummy.IsAlive);
        Assert.Equal(deaths, f.Deaths);
        Assert.Equal(Array.ConvertAll(blows, b => b.ToString()), f.Texts());
        Assert.Equal(Color.White, f.Emission);
        Assert.Equal(deaths > 0, f.Agent.IsStopped);
    }

    [Fact]
    public void A_blow_on_an_invulnerable_character_changes_nothing()
    {
        using var f = new Fixture(30);
        f.Damagable.isVulnerable = false;

        // 50 exceeds the 30 points, so an accepted blow would show in the hit points, the figures,
        // the flash and the deaths alike.
        f.Dummy.Strike(50);

        Assert.Equal(30, f.Damagable.HP);
        Assert.True(f.Damagable.isAlive);
        Assert.False(f.Dummy.IsVulnerable);
        Assert.Empty(f.Texts());
        Assert.Equal(Color.Clear, f.Emission);
        Assert.Equal(0, f.Deaths);
    }

    [Fact]
    public void A_character_without_a_flash_shows_the_figure_only()
    {
        using var f = new Fixture(30, withFlash: false);
        f.Dummy.Strike(7);

        Assert.Equal(new[] { "7" }, f.Texts());
        Assert.Null(f.Renderer.DrawMaterial);
    }

    [Fact]
    public void A_flash_removed_from_the_body_counts_as_none_and_leaves_no_glow()
    {
        using var f = new Fixture(30);
        var flash = f.Dummy.GetComponent<HitFlash>()!;
        f.Dummy.Strike(1);
        f.Scene.Step(10);
        // The level ten frames after an ordinary flash is the yardstick: the second blow, struck
        // without the component, must leave the renderer at that same level.
        var faded = f.Emission;
        f.Scene.World.Destroy(flash);
        f.Scene.Step();

        f.Dummy.Strike(7);
        f.Scene.Step(10);

        Assert.Equal(new[] { "1", "7" }, f.Texts());
        Assert.Equal(faded, f.Emission);
    }

    [Fact]
    public void Figures_appear_over_the_popping_point_or_over_the_character_itself_when_there_is_none()
    {
        var at = new Vector3(3f, 0f, 6f);
        using (var own = new Fixture(30, at: at))
        {
            own.Dummy.Strike(1);
            var text = Assert.Single(own.Scene.PoppingTexts());
            Assert.Equal(own.Scene.Camera!.WorldToScreenPoint(at), text.Transform.Position);
            Assert.Same(own.Dummy.Transform, own.Dummy.poppingTextSpanwPosition);
        }
        // This point is created outside the world; only its transform is needed to place the
        // figure.
        var point = new SceneObject("Above");
        point.Transform.Position = new Vector3(0f, 5f, 5f);
        using var f = new Fixture(30, popPoint: point.Transform);
        f.Dummy.Strike(1);
        Assert.Equal(f.Scene.Camera!.WorldToScreenPoint(new Vector3(0f, 5f, 5f)), Assert.Single(f.Scene.PoppingTexts()).Transform.Position);
    }

    [Fact]
    public void The_first_frame_fills_the_hit_points_whatever_blows_came_before()
    {
        using var scene = new GameScene();
        var o = scene.World.CreateObject("Target");
        var d = o.AddComponent<Damagable>();
        d.maxHP = 60;
        d.ApplyDamage(1);
        Assert.Equal(0, d.HP);

        scene.Step();

        Assert.Equal(60, d.HP);
        // 60 - 45 leaves 15, and 15 / 60 is exactly 0.25, so the check needs no tolerance.
        d.ApplyDamage(45);
        Assert.Equal(0.25f, d.HPPercentage());
    }

    [Fact]
    public void Each_accepted_blow_raises_OnDamaged_once_with_the_damage_asked_for()
    {
        using var scene = new GameScene();
        var d = scene.World.CreateObject("Target").AddComponent<Damagable>();
        d.maxHP = 5;
        scene.Step();
        var seen = new List<int>();
        d.OnDamaged += seen.Add;

        // From 5 points the first blow leaves 2. The second asks for 9 and is reported as 9, not
        // as the 2 it could take. The third meets an invulnerable target and raises nothing.
        d.ApplyDamage(3);
        d.ApplyDamage(9);
        d.isVulnerable = false;
        d.ApplyDamage(4);

        Assert.Equal(new[] { 3, 9 }, seen);
    }
}
