/*
 * Loads the scene and checks the names, references and parent links between its objects, so that a
 * lost link shows up here and not as a null in the middle of play. Most tests open their own
 * `LoadedScene`, reach the objects through `scene.Refs` and dispose of it at the end, while the
 * navigation test builds a bare tile from its factory. A few go further and step frames to see a
 * zombie spawn and flash. Loading a scene publishes the static `Game.model`, which is why the
 * class belongs to the game state collection.
 */
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Content.Tests.Scene;

[Collection(GameStateCollection.Name)]
public sealed class SceneStructureTests
{
    /// <summary>
    /// A row with null asks only that the object exists and is active. The enemy manager has two
    /// rows because it must be found both by its path and by its bare name.
    /// </summary>
    [Theory]
    [InlineData(Names.ObjectPath.EnemyManager, typeof(EnemyManager))]
    [InlineData(Names.ObjectName.EnemyManager, typeof(EnemyManager))]
    [InlineData(Names.ObjectName.PoppingTextManager, typeof(PoppingTextManager))]
    [InlineData(Names.ObjectName.Player, typeof(Player))]
    [InlineData(Names.ObjectName.HPLayer, null)]
    [InlineData("MainUI", typeof(MainUI))]
    [InlineData("EnemySpawnerManager", typeof(EnemySpawnerManager))]
    [InlineData("Enemies", null)]
    public void The_names_the_code_looks_up_are_active_objects(string path, Type? component)
    {
        using var scene = new LoadedScene();
        var found = scene.World.Find(path);
        Assert.NotNull(found);
        Assert.True(found!.ActiveInHierarchy);
        // `IsInstanceOfType` accepts a subclass of the expected component as well.
        if (component != null) Assert.Contains(found.Components, c => component.IsInstanceOfType(c));
    }

    [Fact]
    public void The_boot_object_runs_first_and_publishes_its_view_model()
    {
        using var scene = new LoadedScene();
        // The position in `Roots` matters here: the boot object has to be the first root, not
        // merely present.
        var boot = scene.World.Roots[0];
        Assert.NotNull(boot.GetComponent<Lancher>());
        // The static model must be the very component on the boot object. A second instance with
        // equal values would fail.
        Assert.Same(boot.GetComponent<GameViewModel>(), Game.model);
        Assert.Equal(1, Game.model.level);
    }

    [Fact]
    public void There_is_one_main_camera_held_by_the_follow_rig()
    {
        using var scene = new LoadedScene();
        var main = scene.World.MainCamera();
        Assert.NotNull(main);
        Assert.True(main!.IsMain);
        // The camera moves with its parent, the follow rig, which in turn has the player's
        // transform as its target. The player component must hold the same rig.
        Assert.Same(scene.Refs.FollowCamera.Transform, main.Transform.Parent);
        Assert.Same(scene.Refs.Player.Transform, scene.Refs.FollowCamera.target);
        Assert.Same(scene.Refs.FollowCamera, scene.Refs.PlayerComponent.followCamera);
    }

    [Fact]
    public void The_ground_starts_with_three_tiles_under_the_navigation_surface()
    {
        using var scene = new LoadedScene();
        var tiles = scene.Refs.GroundGenerator.Grounds;
        Assert.Equal(3, tiles.Count);
        for (int i = 0; i < 3; i++)
        {
            var pos = tiles[i].Transform.Position;
            // Tiles are 52 apart along falling x: 13, then -39, then -91, compared to three
            // decimals.
            Assert.Equal(13f - 52f * i, pos.X, 3);
            Assert.Equal(-5.2f, pos.Z, 3);
            Assert.True(IsUnder(tiles[i].Transform, scene.Refs.NavSurface.Transform));
        }
    }

    [Fact]
    public void Each_tile_shows_exactly_one_of_its_layouts_and_the_layouts_differ_between_tiles()
    {
        var seen = new HashSet<int>();
        // Four seeds with three tiles each give twelve draws, of which at least three must differ.
        // One seed alone could repeat a layout by chance.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var scene = new LoadedScene(seed);
            foreach (var tile in scene.Refs.GroundGenerator.Grounds)
            {
                var looks = tile.GetComponent<TileLooks>()!;
                Assert.Equal(GroundTileFactory.LookCount, looks.Looks.Count);
                // The layouts are all present in the tile and are switched by their active flag,
                // so two active ones would overlap and none would leave the tile bare.
                Assert.Single(looks.Looks, l => l.ActiveSelf);
                seen.Add(looks.Chosen);
            }
        }
        Assert.True(seen.Count >= 3, $"only {seen.Count} layouts were ever chosen");
    }

    [Fact]
    public void What_the_navigation_build_does_not_look_under_holds_nothing_for_it()
    {
        // The verges and the shared scenery are declared free of marks so that the build skips their
        // hundreds of parts; a tagged or marked part placed there later would silently not count.
        var tile = GroundTileFactory.Build(new Palette());
        // Inactive objects are included so that a layout which is switched off is still found and
        // checked.
        var skipped = tile.GetComponentsInChildren<NavMeshModifier>(includeInactive: true).Where(m => m.HoldsNoMarks).ToList();
        // One marked root for each layout and one more. The exact count keeps the loop below from
        // passing because it found too few roots.
        Assert.Equal(1 + GroundTileFactory.LookCount, skipped.Count);
        foreach (var root in skipped)
            foreach (var o in Subtree(root.SceneObject).Skip(1))
            {
                Assert.True(o.Tag != Names.Tag.walkable && o.Tag != Names.Tag.unwalkable, $"{o.Name} under {root.SceneObject.Name} is tagged {o.Tag}");
                Assert.Null(o.GetComponent<NavMeshModifier>());
            }
    }

    /// <summary>
    /// Walks depth first and yields the object itself before its descendants, an order that the
    /// caller's `Skip(1)` depends on.
    /// </summary>
    private static IEnumerable<SceneObject> Subtree(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Transform.Children)
            foreach (var d in Subtree(child.SceneObject)) yield return d;
    }

    [Fact]
    public void The_spawner_pool_has_five_to_eight_points_ahead_of_the_player()
    {
        using var scene = new LoadedScene();
        var spawners = scene.Refs.SpawnerPool.SceneObject.GetComponentsInChildren<EnemySpawner>();
        Assert.InRange(spawners.Count, 5, 8);
        float playerX = scene.Refs.Player.Transform.Position.X;
        foreach (var s in spawners)
        {
            // Each spawner must point to the shared pool, template and parent object. A spawner
            // with a copy of its own would put zombies where the rest of the game does not look.
            Assert.Same(scene.Refs.SpawnerPool, s.enemySM);
            Assert.Same(scene.Refs.ZombieTemplate, s.EnemyTemplate);
            Assert.Same(scene.Refs.Enemies, s.Enemies);
            var pos = s.Transform.Position;
            // Ahead means a smaller x, as the strip runs towards -x, and at least 5 units away
            // from the player.
            Assert.True(pos.X < playerX - 5f, $"{s.SceneObject.Name} at x {pos.X} is not ahead");
            // A band 20 wide around z = -5.2, the centre line on which the tiles lie.
            Assert.InRange(pos.Z, -15.2f, 4.8f);
        }
    }

    [Fact]
    public void The_zombie_template_carries_what_the_enemy_code_needs()
    {
        using var scene = new LoadedScene();
        var z = scene.Refs.ZombieTemplate;
        // The template belongs to no world; zombies are clones of it.
        Assert.Null(z.World);
        Assert.Equal("Enemy", z.Tag);
        var enemy = z.GetComponent<Enemy>()!;
        Assert.NotNull(z.GetComponent<Damagable>());
        Assert.NotNull(z.GetComponent<NavMeshAgent>());
        Assert.NotNull(z.GetComponent<Animator>());
        Assert.NotNull(z.GetComponent<Collider>());
        Assert.InRange(z.GetComponent<Damagable>()!.maxHP, 20, 40);
        Assert.True(z.GetComponent<NavMeshAgent>()!.Speed < 5f);
        // The living body shows and the dead one is hidden. They have to be separate objects, or
        // switching one would switch the other.
        Assert.True(enemy.normalBody!.ActiveSelf);
        Assert.False(enemy.dieModel!.ActiveSelf);
        Assert.NotSame(enemy.normalBody, enemy.dieModel);
        var flash = z.GetComponent<HitFlash>()!;
        Assert.True(flash.renderer!.SharedMaterial!.HasColor("_EmissionColor"));
        var bar = z.GetComponent<EnemyHP>()!.enemyHP!;
        // The bar's two images are reached by child index, so their order under the bar is part of
        // the contract.
        Assert.NotNull(bar.Transform.GetChild(0).SceneObject.GetComponent<Image>());
        Assert.NotNull(bar.Transform.GetChild(1).SceneObject.GetComponent<Image>());
    }

    [Fact]
    public void A_blow_lights_the_whole_living_body_of_a_zombie_and_it_fades_together()
    {
        using var scene = new LoadedScene();
        // Waits for the first spawned zombie, for at most 600 frames, so that the flash is tested
        // on a clone and not on the template.
        Assert.True(scene.RunUntil(() => scene.Refs.EnemyManager.enemies.Count > 0, maxFrames: 600));
        var zombie = scene.Refs.EnemyManager.enemies[0];
        scene.Step();
        var parts = zombie.normalBody!.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(parts, r => r.SceneObject.Name == "Head");

        // One point of damage cannot kill, as the template has at least 20 HP, so the living body
        // stays in view.
        zombie.GetComponent<Damagable>()!.ApplyDamage(1);
        scene.Step();
        var glow = zombie.GetComponent<HitFlash>()!.renderer!.DrawMaterial!.Emission;
        Assert.True(glow.R > 0.5f, $"the flash shows {glow}");
        // The flash component refers to one renderer, so comparing every part with it shows that
        // the whole body lights up and not just that piece.
        Assert.All(parts, r => Assert.Equal(glow, r.DrawMaterial!.Emission));

        scene.Step(10);
        var faded = zombie.GetComponent<HitFlash>()!.renderer!.DrawMaterial!.Emission;
        // After ten frames the glow only has to be weaker, not gone, but the parts must still
        // agree.
        Assert.True(faded.R < glow.R);
        Assert.All(parts, r => Assert.Equal(faded, r.DrawMaterial!.Emission));
        // The dead body is inactive while the zombie lives, so its renderers are found only with
        // `true`. They must not take on the glow.
        Assert.All(zombie.dieModel!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Color.Clear, r.DrawMaterial!.Emission));
    }

    [Fact]
    public void The_player_has_two_weapon_volumes_and_inactive_effect_templates()
    {
        using var scene = new LoadedScene();
        var player = scene.Refs.Player;
        Assert.NotEqual("Enemy", player.Tag);
        var triggers = player.GetComponentsInChildren<AttackTrigger>();
        Assert.Equal(2, triggers.Count);
        foreach (var t in triggers)
        {
            Assert.Same(player, t.owner);
            var volume = t.SceneObject.GetComponent<Collider>()!;
            Assert.True(volume.IsTrigger);
        }
        var pa = scene.Refs.PlayerAnimation;
        var templates = new[]
        {
            pa.attack1Effect1, pa.attack1Effect2, pa.attack2Effect1, pa.attack2Effect2,
            pa.skill1Effect1, pa.skill1Effect2, pa.skill1Effect3, pa.skill1Effect4,
            pa.skill2Effect1, pa.skill2Effect2, pa.skill2Effect3, pa.skill2Effect4,
        };
        // Two slots filled with the same template, or two left empty, would bring the distinct
        // count below 12.
        Assert.Equal(12, templates.Distinct().Count());
        foreach (var e in templates)
        {
            Assert.NotNull(e);
            // Templates stay inactive under the player.
            Assert.False(e!.ActiveInHierarchy);
            Assert.True(IsUnder(e.Transform, player.Transform));
        }
        // Spawned effects are placed under this object, and they would be inactive in the
        // hierarchy if it were.
        Assert.True(pa.effectsInScene.ActiveInHierarchy);
    }

    [Fact]
    public void The_hud_is_wired_to_the_game()
    {
        using var scene = new LoadedScene();
        var hud = scene.Refs.Hud;
        Assert.Equal(1, hud.AttackPanel.powerNum);
        Assert.Equal(2, hud.SpeedPanel.powerNum);
        Assert.Equal(0f, hud.PowerLayout.Transform.Position.Y);
        // The game opens with the upgrade panel closed and the button for it on show.
        Assert.False(hud.BottomPanel.ActiveSelf);
        Assert.True(hud.PowerLayoutButton.ActiveSelf);
        Assert.Same(hud.PowerLayout, hud.MainUI.powerLayout);
        Assert.Same(scene.Refs.PlayerComponent, hud.MainPanel.player);
        Assert.Same(scene.Refs.PlayerAnimation, hud.MainUI.playerAn);
        // The press panel is drawn first: every other control sits over it.
        var order = scene.World.Hud.GetDrawOrder();
        Assert.Same(hud.MainPanel.SceneObject, order[0].SceneObject);
        // Popping texts must land in the HUD's own container, the same object whose children the
        // HUD reference exposes.
        Assert.Same(hud.PoppingTexts.Transform, scene.Refs.PoppingTextManager.container);
    }

    /// <summary>
    /// Starts at the parent, so a transform is not under itself, and a root is under nothing.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
