using System.Numerics;
using Twinblade.Content.Play;
using Twinblade.Engine;

namespace Twinblade.Bench;

/// <summary>
/// The size of a replay file: ten minutes of the headless autoplay (fixed 1/60 s frames), and ten minutes as a
/// window records them at its worst: frame times of whole microseconds that wander around 1/144 s, and the mouse
/// moving in every frame on top of the autoplay's presses. The budget is 1 MB for ten minutes.
/// </summary>
public sealed class ReplayRows : IRowProducer
{
    private const double Minutes = 10;
    private const double BudgetPerMinute = (1 << 20) / Minutes;

    public string Group => "replay";
    public string Title => "replay file size";

    public IEnumerable<Row> Produce(BenchContext context)
    {
        yield return BenchContext.Plain("replay_autoplay_bytes_per_minute", BytesPerMinute(windowLike: false), "B", BudgetPerMinute);
        yield return BenchContext.Plain("replay_window_144hz_mouse_bytes_per_minute", BytesPerMinute(windowLike: true), "B", BudgetPerMinute);
    }

    private static double BytesPerMinute(bool windowLike)
    {
        using var run = GameRun.Start(new RunSetup
        {
            Seed = 1,
            Autoplay = true,
            Record = true,
        });
        if (windowLike)
        {
            run.Runner.Clock = new JitteryClock();
            run.Runner.Feeders.Add(new RestlessMouse(run.World));
        }
        run.Runner.RunSeconds(Minutes * 60);
        return run.Recording()!.ToBytes().Length / Minutes;
    }

    // A display at 144 Hz as the window's clock reports it: whole microseconds, never twice the same.
    private sealed class JitteryClock : IFrameClock
    {
        private readonly Random random = new(7);

        public float NextFrameTime() => RealFrameClock.Microseconds(6944 + random.Next(-400, 401));
    }

    // A hand that never rests on the mouse.
    private sealed class RestlessMouse(World world) : IInputFeeder
    {
        private int frame;

        public void BeforeFrame()
        {
            frame++;
            if (world.Input.PointerDown) return;
            float x = 640 + MathF.Round(500 * MathF.Sin(frame * 0.013f)), y = 360 + MathF.Round(250 * MathF.Cos(frame * 0.021f));
            world.Input.FeedPointer(false, new Vector2(x, y));
        }
    }
}
