/*
 * Runs the fight's particles and ground marks without a window, moving time by hand through
 * Advance and reading Live after it.
 */
using System.Numerics;
using Twinblade.Desktop.Rendering;

namespace Twinblade.Desktop.Tests.Rendering;

/// <summary>The fight's particles and ground marks live on their own timers, in fixed pools.</summary>
public class HitEffectPoolTests
{
    [Fact]
    public void Particles_fly_on_game_time_stand_still_while_it_stops_and_are_gone_after_their_life()
    {
        var particles = new HitParticles();
        particles.Reset(seed: 1);
        particles.Blow(new Vector3(0, 1, 0), Vector3.UnitX);
        particles.Landing(Vector3.Zero, 1.5f);
        particles.Advance(1f / 60f);
        int live = particles.Live;
        Assert.True(live > 10, $"{live} live");

        // A step of zero seconds is a stopped game: a hundred of them must not end a single
        // particle.
        for (int i = 0; i < 100; i++) particles.Advance(0f);
        Assert.Equal(live, particles.Live);

        // Sixty steps add up to one second, by which time the particles of both the blow and the
        // landing must be gone.
        for (int i = 0; i < 60; i++) particles.Advance(1f / 60f);
        Assert.Equal(0, particles.Live);
    }

    [Fact]
    public void A_busy_fight_reuses_the_oldest_particles_and_marks_instead_of_growing()
    {
        var particles = new HitParticles();
        particles.Reset(seed: 2);
        var marks = new GroundMarks();
        for (int i = 0; i < 500; i++)
        {
            particles.Blow(new Vector3(i * 0.1f, 1, 0), -Vector3.UnitZ);
            particles.Landing(Vector3.Zero);
            marks.Slam(new Vector3(i, 0, 0), 1.7f, i);
        }
        particles.Advance(1f / 60f);
        marks.Advance(1f / 60f);
        // The particle count is allowed 64 above Capacity, while the 500 slams must leave the
        // marks at exactly theirs.
        Assert.InRange(particles.Live, HitParticles.Capacity / 2, HitParticles.Capacity + 64);
        Assert.Equal(GroundMarks.Capacity, marks.Live);

        // One step as long as a mark's whole life ends even the newest.
        marks.Advance(GroundMarks.Life);
        Assert.Equal(0, marks.Live);
    }
}
