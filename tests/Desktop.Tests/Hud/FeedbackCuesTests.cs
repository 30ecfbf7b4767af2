/*
 * Feeds hand-made events to the HUD cues and the fighter's ring, then reads their state at chosen
 * times. Times are plain seconds passed into each call, so no case waits on a clock. Events go in
 * through `OnEvent`, and `Pulse`, `Shake`, `Tick` and `Wave` answer for a given moment. Coin
 * flights also need `Advance`, which removes those that have landed and starts the counter's tick.
 */
using System.Numerics;
using Twinblade.Content.Events;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Rendering;

namespace Twinblade.Desktop.Tests.Hud;

/// <summary>The HUD's answers to the run: each shows on its event, for its while, and only then.</summary>
public sealed class FeedbackCuesTests
{
    /// <summary>
    /// Stands in for the camera: ten pixels per unit of X and Z, with height ignored, so (3, 0, 4)
    /// lands at (30, 40).
    /// </summary>
    private static readonly Func<Vector3, Vector2?> Flat = p => new Vector2(p.X * 10f, p.Z * 10f);

    /// <summary>
    /// The event carries the outcome in `Amount`: 1 for a taken press, 0 for a refused one.
    /// </summary>
    private static PresentationEvent Press(int skill, bool taken) =>
        new(PresentationKind.SkillPress, Vector3.Zero) { Skill = skill, Amount = taken ? 1 : 0 };

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_taken_press_pulses_its_button_and_a_refused_one_shakes_it_the_other_button_stays_still(int skill, bool taken)
    {
        var cues = new FeedbackCues();
        // Swaps the two skills: 1 gives 2, and 2 gives 1.
        int other = 3 - skill;
        Assert.Equal(0f, cues.Pulse(skill, 10.0));
        cues.OnEvent(Press(skill, taken), 10.0, Flat);

        double during = 10.0 + FeedbackCues.PulseSeconds * 0.25;
        Assert.Equal(taken, cues.Pulse(skill, during) > 0.5f);
        // The shake is a signed offset that may be near zero at any one instant, so its largest
        // size over the whole while is compared.
        float shake = 0f;
        for (double t = 10.0; t < 10.0 + FeedbackCues.ShakeSeconds; t += 1.0 / 60) shake = MathF.Max(shake, MathF.Abs(cues.Shake(skill, t, out _)));
        Assert.Equal(!taken, shake > 0.5f);

        Assert.Equal(0f, cues.Pulse(other, during));
        Assert.Equal(0f, cues.Shake(other, during, out bool otherShakes));
        Assert.False(otherShakes);
        // Over after its while; and nothing before the press (a cue never runs backwards in time).
        Assert.Equal(0f, cues.Pulse(skill, 10.0 + FeedbackCues.ShakeSeconds + 0.01));
        Assert.Equal(0f, cues.Shake(skill, 10.0 + FeedbackCues.ShakeSeconds + 0.01, out _));
        Assert.Equal(0f, cues.Pulse(skill, 9.9));
    }

    [Fact]
    public void A_killing_reward_flies_from_the_kill_to_the_counter_and_ticks_it_as_it_lands()
    {
        var cues = new FeedbackCues();
        cues.OnEvent(new PresentationEvent(PresentationKind.Kill, new Vector3(3f, 0f, 4f)), 5.0, Flat);
        // The kill comes first because it supplies the starting point; the coins event that
        // follows supplies the amount and launches the flight.
        cues.OnEvent(new PresentationEvent(PresentationKind.Coins, Vector3.Zero) { Amount = 512 }, 5.0, Flat);
        var flight = Assert.Single(cues.Flights);
        Assert.Equal(new Vector2(30f, 40f), flight.From);
        Assert.Equal(512, flight.Amount);
        Assert.Equal(0f, FeedbackCues.Progress(flight, 5.0));
        Assert.InRange(FeedbackCues.Progress(flight, 5.0 + FeedbackCues.FlightSeconds * 0.5), 0.1f, 0.9f);

        // Advancing halfway must neither drop the flight nor tick the counter early.
        cues.Advance(5.0 + FeedbackCues.FlightSeconds * 0.5);
        Assert.Single(cues.Flights);
        Assert.Equal(0f, cues.Tick(5.0 + FeedbackCues.FlightSeconds * 0.5));
        // Slightly past the landing, so the tick has begun but hardly faded.
        double landed = 5.0 + FeedbackCues.FlightSeconds + 0.02;
        cues.Advance(landed);
        Assert.Empty(cues.Flights);
        Assert.True(cues.Tick(landed) > 0.8f);
        Assert.Equal(0f, cues.Tick(landed + FeedbackCues.TickSeconds));
    }

    [Fact]
    public void Coins_without_a_kill_on_screen_do_not_fly_and_a_flood_of_kills_keeps_the_newest_few()
    {
        var cues = new FeedbackCues();
        cues.OnEvent(new PresentationEvent(PresentationKind.Coins, Vector3.Zero) { Amount = 400 }, 1.0, Flat);
        // A projection of null means the kill has no place on screen, so the coins after it have
        // nowhere to fly from.
        cues.OnEvent(new PresentationEvent(PresentationKind.Kill, Vector3.One), 1.0, _ => null);
        cues.OnEvent(new PresentationEvent(PresentationKind.Coins, Vector3.Zero) { Amount = 400 }, 1.0, Flat);
        Assert.Empty(cues.Flights);

        for (int i = 0; i < FeedbackCues.MaxFlights + 5; i++)
        {
            cues.OnEvent(new PresentationEvent(PresentationKind.Kill, new Vector3(i, 0f, 0f)), 2.0, Flat);
            cues.OnEvent(new PresentationEvent(PresentationKind.Coins, Vector3.Zero) { Amount = 400 + i }, 2.0, Flat);
        }
        Assert.Equal(FeedbackCues.MaxFlights, cues.Flights.Count);
        // Amounts run from 400 upwards over five flights too many, so 400 to 404 are dropped and
        // the oldest one kept is 405.
        Assert.Equal(400 + FeedbackCues.MaxFlights + 4, cues.Flights[^1].Amount);
        Assert.Equal(405, cues.Flights[0].Amount);
    }

    [Fact]
    public void A_level_up_sends_a_wave_out_from_the_fighters_ring_that_widens_and_fades()
    {
        var ring = new FighterRing();
        // Room for two rings: the resting one at index 0 and, while a level-up wave runs, the wave
        // at index 1. The return value tells how many were filled, so a stale second entry must
        // not be read.
        Span<(float Inner, float Outer, Vector4 Color)> rings = new (float, float, Vector4)[2];
        Assert.Equal(1, ring.Rings(3.0, rings));
        var resting = rings[0];
        Assert.True(resting.Color.W >= 0.5f, "the resting ring shows");

        ring.OnEvent(new PresentationEvent(PresentationKind.Coins, Vector3.Zero), 3.0);
        Assert.Null(ring.Wave(3.1));
        ring.OnEvent(new PresentationEvent(PresentationKind.LevelUp, Vector3.Zero) { Amount = 7 }, 4.0);
        // Starting values that the first sample is bound to beat: any wave is wider than 0, and an
        // alpha stays below 2.
        float lastOuter = 0f, lastAlpha = 2f;
        for (double t = 4.05; t < 4.0 + FighterRing.WaveSeconds; t += 0.1)
        {
            Assert.Equal(2, ring.Rings(t, rings));
            Assert.True(rings[1].Outer > lastOuter && rings[1].Color.W < lastAlpha, $"at {t}");
            Assert.InRange(rings[1].Outer, FighterRing.Outer, FighterRing.WaveReach);
            (lastOuter, lastAlpha) = (rings[1].Outer, rings[1].Color.W);
        }
        Assert.Equal(1, ring.Rings(4.0 + FighterRing.WaveSeconds + 0.01, rings));
        // The wave must leave the resting ring exactly as it was before the level-up.
        Assert.Equal(resting, rings[0]);
    }
}
