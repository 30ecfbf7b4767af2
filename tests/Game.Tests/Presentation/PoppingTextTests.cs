/*
 * Checks the figures that pop up over a point in the world. Spawn turns the point into a screen
 * position and puts a text under the container; from then on each frame moves it up and fades it
 * until it is destroyed after one second of game time. Tests spawn through the scene's manager,
 * step a counted number of frames and compare place, colour and life.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.GameTests.Presentation;

[Collection(GameStateCollection.Name)]
public sealed class PoppingTextTests
{
    [Fact]
    public void A_text_is_placed_over_the_screen_point_under_the_container_and_reads_its_figure()
    {
        using var scene = new GameScene();
        var point = new Vector3(1f, 2f, 3f);

        scene.PoppingTextManager!.Spawn(point, "25");

        var text = Assert.Single(scene.PoppingTexts());
        Assert.Equal("25", text.Text);
        Assert.Equal("25", text.tmp!.Text);
        Assert.Same(scene.TextContainer, text.Transform.Parent);
        // No frame has run since the spawn, so the text has not risen yet and the positions can be
        // compared exactly.
        Assert.Equal(scene.Camera!.WorldToScreenPoint(point), text.Transform.Position);
        Assert.Equal(Quaternion.Identity, text.Transform.Rotation);
    }

    [Fact]
    public void A_text_rises_fades_in_white_and_is_gone_after_one_second()
    {
        using var scene = new GameScene();
        scene.PoppingTextManager!.Spawn(Vector3.Zero, "9");
        var text = scene.PoppingTexts()[0];
        var start = text.Transform.Position;
        scene.Step(); // its first frame

        scene.Step(30);
        // The first frame already moves it, so 1 + 30 = 31 frames count: 300 * 31/60 = 155 up, and
        // below an alpha of 1 - 31/60, about 0.48.
        Assert.Equal(start.Y + 300f * 31 / 60f, text.Transform.Position.Y, 2);
        Assert.Equal(start.X, text.Transform.Position.X, 3);
        Assert.Equal(new Color(1f, 1f, 1f, 1f - 31 / 60f), text.tmp!.Color, new Near()); // the template's yellow is gone

        // 31 + 27 = 58 frames is just under a second, so the text still lives; four more make 62
        // and it is gone.
        scene.Step(27);
        Assert.True(text.SceneObject.IsAlive());
        scene.Step(4);
        Assert.False(text.SceneObject.IsAlive());
    }

    [Fact]
    public void Texts_stand_still_while_game_time_does()
    {
        using var scene = new GameScene();
        scene.PoppingTextManager!.Spawn(Vector3.Zero, "1");
        var text = scene.PoppingTexts()[0];
        scene.Step(10);
        var pos = text.Transform.Position;
        float alpha = text.tmp!.Color.A;

        scene.World.Clock.TimeScale = 0f;
        scene.Step(120);
        Assert.Equal(pos, text.Transform.Position);
        Assert.Equal(alpha, text.tmp.Color.A);

        scene.World.Clock.TimeScale = 1f;
        // With the ten frames before the pause this passes one second of game time; the 120 paused
        // frames add nothing to its age.
        scene.Step(60);
        Assert.False(text.SceneObject.IsAlive());
    }

    [Fact]
    public void A_point_behind_the_camera_still_gets_its_text()
    {
        using var scene = new GameScene();
        var behind = scene.Camera!.Transform.Position - scene.Camera.Transform.Forward * 5f;

        scene.PoppingTextManager!.Spawn(behind, "3");

        var text = Assert.Single(scene.PoppingTexts());
        // A negative depth marks a point behind the camera; the text is made all the same.
        Assert.True(text.Transform.Position.Z < 0f);
    }

    [Fact]
    public void The_test_spawn_shows_100_to_199_over_Character_and_never_200()
    {
        SceneObject? character = null;
        using var scene = new GameScene(new GameSceneOptions
        {
            Build = s => { character = s.World.CreateObject(Names.ObjectName.Character); character.Transform.Position = new Vector3(0f, 1f, 2f); },
        });
        var figures = new List<int>();
        // With even draws from 100 values, the chance that 1500 spawns miss a given one is about
        // 0.99^1500, below one in a million, so both ends can be expected. No frame runs in
        // between, so all the texts are still there to be counted.
        for (int i = 0; i < 1500; i++) scene.PoppingTextManager!.TestSpawn();
        foreach (var t in scene.PoppingTexts()) figures.Add(int.Parse(t.Text));

        Assert.Equal(1500, figures.Count);
        Assert.Equal(100, figures.Min());
        Assert.Equal(199, figures.Max());
        Assert.Equal(scene.Camera!.WorldToScreenPoint(character!.Transform.Position), scene.PoppingTexts()[0].Transform.Position);
    }

    /// <summary>
    /// Allows for rounding in the faded alpha, with a constant hash because nearly equal colours
    /// must count as equal.
    /// </summary>
    private sealed class Near : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;
        public int GetHashCode(Color c) => 0;
    }
}
