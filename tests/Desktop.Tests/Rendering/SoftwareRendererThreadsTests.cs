using Twinblade.Desktop.Rendering;

namespace Twinblade.Desktop.Tests.Rendering;

public class SoftwareRendererThreadsTests
{
    [Theory]
    [InlineData(1280, 720, 60, 15, 4)]
    [InlineData(1920, 1200, 30, 15, 4)]   // the largest window that is limited
    [InlineData(1920, 1201, 60, 15, null)]
    [InlineData(3840, 2160, 60, 15, null)] // 4K needs every thread to hold its cap
    [InlineData(1280, 720, 0, 15, null)]  // no cap: the frame's own time counts
    [InlineData(1280, 720, 61, 15, null)]
    [InlineData(1280, 720, 144, 15, null)]
    [InlineData(1280, 720, 60, 5, 4)]
    [InlineData(1280, 720, 60, 4, null)]  // no more threads than Mesa would make anyway
    [InlineData(1280, 720, 60, 2, null)]
    public void Threads_are_limited_only_for_a_capped_window_up_to_1920x1200(int width, int height, int cap, int processors, int? expected)
    {
        Assert.Equal(expected, SoftwareRendererThreads.For(width, height, cap, processors));
    }
}
