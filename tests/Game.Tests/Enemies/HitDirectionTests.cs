using System.Numerics;

namespace Twinblade.GameTests.Enemies;

public sealed class HitDirectionTests
{
    /// <summary>The reaction for a blow arriving at <paramref name="degrees"/> from the zombie's front, to its right (positive) or left.</summary>
    [Theory]
    [InlineData(0, "HitD")]
    [InlineData(30, "HitD")]
    [InlineData(-30, "HitD")]
    [InlineData(45, "HitD")]
    [InlineData(-45, "HitD")]
    [InlineData(46, "HitR")]
    [InlineData(80, "HitR")]
    [InlineData(-80, "HitR")]
    [InlineData(90, "HitR")]
    [InlineData(-90, "HitR")]
    [InlineData(100, "HitL")]
    [InlineData(-100, "HitL")]
    [InlineData(134, "HitL")]
    [InlineData(135, "HitU")]
    [InlineData(-135, "HitU")]
    [InlineData(180, "HitU")]
    public void The_side_a_blow_comes_from_picks_the_reaction(float degrees, string trigger)
    {
        float r = degrees * MathF.PI / 180f;
        var local = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 1.7f;
        Assert.Equal(trigger, Enemy.HitTrigger(local));
    }

    [Fact]
    public void A_blow_with_no_horizontal_offset_counts_as_from_the_front()
    {
        Assert.Equal("HitD", Enemy.HitTrigger(Vector3.Zero));
    }

    [Theory]
    [InlineData(1f, 1f, "HitD")]
    [InlineData(-1f, 1f, "HitD")]
    [InlineData(1f, -1f, "HitU")]
    [InlineData(1f, 0f, "HitR")]
    [InlineData(-1f, 0f, "HitR")]
    public void Exact_diagonals_and_sides_fall_where_the_table_puts_them(float x, float z, string trigger)
    {
        Assert.Equal(trigger, Enemy.HitTrigger(new Vector3(x, 0f, z)));
    }
}
