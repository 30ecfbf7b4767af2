/*
 * Pins the clock text that RunTimer.Shown makes from the seconds left.
 */
using Twinblade.Desktop.Records;

namespace Twinblade.Desktop.Tests.Records;

public sealed class RunTimerTests
{
    /// <summary>
    /// Seconds are rounded up before the split into minutes: 60.5 becomes 61 and shows 1:01, while
    /// -3 is held at 0:00.
    /// </summary>
    [Theory]
    [InlineData(300.0, "5:00")]
    [InlineData(299.99, "5:00")]
    [InlineData(299.0, "4:59")]
    [InlineData(60.5, "1:01")]
    [InlineData(0.2, "0:01")]
    [InlineData(0.0, "0:00")]
    [InlineData(-3.0, "0:00")]
    [InlineData(1200.0, "20:00")]
    public void Time_left_counts_whole_seconds_up_so_that_zero_is_the_end(double left, string shown) =>
        Assert.Equal(shown, RunTimer.Shown(left));
}
