/*
 * Runs the frame benchmark on a small fixed load and requires zero allocated bytes per frame; the
 * result counts the 400 measured frames without the 200 warm-up ones.
 */
using ReamRunner.Bench;

namespace ReamRunner.Tests.EndToEnd;

public sealed class FrameBenchmarkTests
{
    [Fact]
    public void The_engine_loop_allocates_nothing_per_frame_in_steady_state()
    {
        var result = FrameBenchmark.Run(new BenchOptions { Infos = 300, Systems = 6, Followers = 3, Streams = 16, WarmupFrames = 200, Frames = 400 });

        Assert.Equal(400, result.Frames);
        Assert.Equal((300, 6), (result.InfosRegistered, result.SystemsRunning));
        Assert.Equal(0, result.AllocBytesPerFrame);
        Assert.True(result.FrameMicroseconds > 0);
    }
}
