/*
 * Checks how Enemy.HitTrigger turns the offset of a blow in the zombie's local space into one of
 * four hit reactions. The method is a static calculation, so no scene or shared game state is
 * needed. One test sweeps angles around the zombie, and the others cover the zero vector and the
 * exact limits.
 */
using System.Numerics;

namespace Twinblade.GameTests.Enemies;

public sealed class HitDirectionTests
{
    /// <summary>The reaction for a blow arriving at <paramref name="degrees"/> from the zombie's front, to its right (positive) or left.</summary>
    [Theory]
    [InlineData(0, Names.ParameterName.HitD)]
    [InlineData(30, Names.ParameterName.HitD)]
    [InlineData(-30, Names.ParameterName.HitD)]
    [InlineData(45, Names.ParameterName.HitD)]
    [InlineData(-45, Names.ParameterName.HitD)]
    [InlineData(46, Names.ParameterName.HitR)]
    [InlineData(80, Names.ParameterName.HitR)]
    [InlineData(-80, Names.ParameterName.HitR)]
    [InlineData(90, Names.ParameterName.HitR)]
    [InlineData(-90, Names.ParameterName.HitR)]
    [InlineData(100, Names.ParameterName.HitL)]
    [InlineData(-100, Names.ParameterName.HitL)]
    [InlineData(134, Names.ParameterName.HitL)]
    [InlineData(135, Names.ParameterName.HitU)]
    [InlineData(-135, Names.ParameterName.HitU)]
    [InlineData(180, Names.ParameterName.HitU)]
    public void The_side_a_blow_comes_from_picks_the_reaction(float degrees, string trigger)
    {
        // Angle 0 points along +Z, the front, and positive angles turn towards +X. In the rows, up
        // to 45 gives HitD, beyond that up to 90 HitR, then HitL, and from 135 HitU; the sign
        // makes no difference. The length 1.7 shows that the offset need not be normalised.
        float r = degrees * MathF.PI / 180f;
        var local = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 1.7f;
        Assert.Equal(trigger, Enemy.HitTrigger(local));
    }

    [Fact]
    public void A_blow_with_no_horizontal_offset_counts_as_from_the_front()
    {
        Assert.Equal(Names.ParameterName.HitD, Enemy.HitTrigger(Vector3.Zero));
    }

    /// <summary>
    /// Whole numbers avoid the rounding of sine and cosine, so the limits are met exactly: (1, 1)
    /// still counts as front and (1, -1) already as back.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, Names.ParameterName.HitD)]
    [InlineData(-1f, 1f, Names.ParameterName.HitD)]
    [InlineData(1f, -1f, Names.ParameterName.HitU)]
    [InlineData(1f, 0f, Names.ParameterName.HitR)]
    [InlineData(-1f, 0f, Names.ParameterName.HitR)]
    public void Exact_diagonals_and_sides_fall_where_the_table_puts_them(float x, float z, string trigger)
    {
        Assert.Equal(trigger, Enemy.HitTrigger(new Vector3(x, 0f, z)));
    }
}
