/*
 * Plays the same seeded autoplay run twice, once bare and once with HudFeedback and a FighterRing
 * attached, and requires both to end alike. The local function Play does either run: it steps
 * frame by frame, counts cue events as they are raised and samples the cues after each step. Its
 * counts come back beside the result, because equal endings would prove little if no cue had ever
 * fired.
 */
using Twinblade.Content.Events;
using Twinblade.Content.Play;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Rendering;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>The HUD's feedback and the fighter's ring follow a real run and change nothing of it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FeedbackInRunTests
{
    [Fact]
    public void A_run_with_the_feedback_listening_ends_exactly_as_one_without_and_each_cue_showed_on_its_event()
    {
        string Play(bool feedback, out (int Pulses, int Flights, int Waves, int Presses, int Coins, int Levels) seen)
        {
            seen = default;
            using var run = GameRun.Start(new RunSetup { Seed = 2, Autoplay = true, AutoplayHides = false });
            using var hud = feedback ? new HudFeedback(run.World, run.Refs.Hud, run.Refs.Camera) : null;
            var ring = new FighterRing();
            // Kept as locals because a lambda cannot capture an out parameter; they are copied
            // into seen at the end.
            int presses = 0, coins = 0, levels = 0;
            if (feedback)
                run.Refs.Events.Raised += e =>
                {
                    ring.OnEvent(e, run.World.Clock.Time);
                    presses += e.Kind == PresentationKind.SkillPress ? 1 : 0;
                    coins += e.Kind == PresentationKind.Coins ? 1 : 0;
                    levels += e.Kind == PresentationKind.LevelUp ? 1 : 0;
                };
            int pulses = 0, flights = 0, waves = 0;
            for (int frame = 0; frame < 60 * 45; frame++)
            {
                run.Runner.Step(1);
                // Checked only after the step, so the plain run advances through the same 2700
                // frames and merely skips the sampling.
                if (hud == null) continue;
                double now = run.World.Clock.Time;
                hud.Cues.Advance(now);
                // Counts frames, not presses: a frame in which both 1 and 2 pulse adds one.
                if (hud.Cues.Pulse(1, now) > 0f || hud.Cues.Pulse(2, now) > 0f) pulses++;
                flights += hud.Cues.Flights.Count > 0 ? 1 : 0;
                waves += ring.Wave(now) != null ? 1 : 0;
            }
            seen = (pulses, flights, waves, presses, coins, levels);
            // The next random draw is part of the result, so feedback that took a number from
            // World.Random would show even if the summary line came out the same.
            return run.Summary!.Line() + " next=" + run.World.Random.Range(0, int.MaxValue);
        }

        string plain = Play(false, out _);
        string shown = Play(true, out var seen);
        Assert.Equal(plain, shown);
        // The autoplay presses, kills and levels within the time: each cue had its moments on screen.
        Assert.True(seen.Presses > 0 && seen.Pulses > 0, $"presses {seen.Presses}, pulsing frames {seen.Pulses}");
        Assert.True(seen.Coins > 0 && seen.Flights > 0, $"rewards {seen.Coins}, frames with coins flying {seen.Flights}");
        Assert.True(seen.Levels > 0 && seen.Waves > 0, $"levels {seen.Levels}, frames with a wave {seen.Waves}");
    }
}
