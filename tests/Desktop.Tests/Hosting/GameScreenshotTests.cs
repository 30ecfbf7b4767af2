using System.Numerics;
using Twinblade.Desktop.Hosting;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Hosting;

/// <summary>
/// The game's real scene after five seconds of play, drawn by the program: the fighter, a zombie, the
/// ground and the HUD are where they should be. Where the characters stand is worked out by playing the
/// same seed headless here, so the checks look at the right pixels.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameScreenshotTests : IDisposable
{
    private const int Width = 1280, Height = 720, Frames = 300;

    public void Dispose() => Game.StartRun();

    [DisplayFact]
    public void After_five_seconds_the_fighter_zombies_ground_and_hud_show()
    {
        string file = Path.Combine(Path.GetTempPath(), $"twinblade-game-{Guid.NewGuid():N}.png");
        try
        {
            var r = ProgramRun.Run("--screenshot", file, "--frames", Frames.ToString(), "--width", Width.ToString(), "--height", Height.ToString(), "--seed", "1");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            var png = new PngImage(file);
            var (fighter, zombie) = WhereTheyStand();

            // The fighter's red tunic around his chest.
            Assert.True(png.Count(Box(fighter, 26, 34), IsTunic) > 30, $"no fighter at {fighter}");
            Assert.True(png.DistinctColors(Box(fighter, 26, 34)) >= 6, "the fighter is a flat blot");

            // A zombie's green skin or its red health bar above it.
            Assert.True(png.Count(Box(zombie, 40, 60), c => IsZombieSkin(c) || IsHealthBar(c)) > 20, $"no zombie at {zombie}");

            // The ground between the skill buttons: lit earth and grass, not sky, not black.
            var ground = (X: Width / 2 - 200, Y: Height - 190, W: 400, H: 60);
            Assert.True(png.Count(ground, c => c.G > 40 && c.R > 40 && c.B < c.G + 10) > ground.W * ground.H / 2, "no ground at the bottom");

            // The HUD: the coin icon top left, the two skill buttons in the bottom corners, text in the top bar.
            Assert.True(png.Count((0, 0, 110, 80), c => Near(c, 0xFFD24A, 60)) > 150, "no coin icon");
            Assert.True(png.Count((0, Height - 180, 180, 180), c => Near(c, 0xF0A030, 50)) > 2000, "no first skill button");
            Assert.True(png.Count((Width - 180, Height - 180, 180, 180), c => Near(c, 0x9A6CF0, 50)) > 2000, "no second skill button");
            Assert.True(png.Count((Width / 2 - 120, 0, 240, 45), c => c.R > 220 && c.G > 220 && c.B > 220) > 40, "no text in the top bar");
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Screen points (pixels from the top-left) of the fighter's chest and of the zombie nearest to him, on screen.
    private static (Vector2 Fighter, Vector2 Zombie) WhereTheyStand()
    {
        using var game = GameSetup.Start(Options.Parse(["--seed", "1"]), Width, Height);
        game.Runner.Step(Frames);
        var camera = game.World.MainCamera()!;
        Vector2 ToImage(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Height - s.Y);
        }
        var player = game.Refs.Player.Transform.Position;
        var fighter = ToImage(player + new Vector3(0, 1.2f, 0));
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in game.Refs.EnemyManager.enemies)
        {
            var p = ToImage(e.Transform.Position + new Vector3(0, 1.1f, 0));
            if (p.X < 60 || p.X > Width - 60 || p.Y < 100 || p.Y > Height - 200) continue;
            float d = Vector2.Distance(p, fighter);
            if (d > 60 && d < bestDistance) { bestDistance = d; best = p; }
        }
        Assert.True(best.HasValue, "no zombie on screen after five seconds of play");
        return (fighter, best!.Value);
    }

    private static (int X, int Y, int W, int H) Box(Vector2 centre, int halfW, int halfH) =>
        ((int)centre.X - halfW, (int)centre.Y - halfH, 2 * halfW, 2 * halfH);

    private static bool IsTunic(Raylib_cs.Color c) => c.R > 110 && c.R > 2.2 * c.G && c.R > 2.2 * c.B;
    private static bool IsHealthBar(Raylib_cs.Color c) => c.R > 190 && c.G < 90 && c.B < 90;
    private static bool IsZombieSkin(Raylib_cs.Color c) => c.G > 90 && c.G > c.R + 12 && c.G > c.B + 20;

    private static bool Near(Raylib_cs.Color c, uint rgb, int tolerance) =>
        Math.Abs(c.R - (int)((rgb >> 16) & 0xFF)) <= tolerance &&
        Math.Abs(c.G - (int)((rgb >> 8) & 0xFF)) <= tolerance &&
        Math.Abs(c.B - (int)(rgb & 0xFF)) <= tolerance;
}
