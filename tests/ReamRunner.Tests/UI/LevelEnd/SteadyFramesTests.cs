/*
 * Opens an end screen, lets its opening animation pass, and then measures the bytes allocated
 * while 120 frames run. The expected result is exactly zero.
 */
namespace ReamRunner.Tests.UI.LevelEnd;

/// <summary>An end screen left open draws its confetti and countdown without allocating.</summary>
public class SteadyFramesTests : IDisposable
{
    private readonly EndScreensScene _s = new();

    public void Dispose() => _s.Dispose();

    private long AllocatedOver(int frames)
    {
        // Held for the whole measurement and released on return.
        using var noCollection = NoCollection.Hold();
        // Counts this thread alone, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _s.T.AdvanceFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Confetti_over_the_win_screen_allocates_nothing_per_frame()
    {
        _s.Open<CUIWin>();
        _s.T.AdvanceSeconds(2); // past the pop-in and the continue delay

        Assert.Equal(0, AllocatedOver(120));
    }

    [Fact]
    public void The_countdown_ring_allocates_nothing_per_frame()
    {
        UIManagerX.Windows.Resolve<CUIRevive>()!.Open.Execute(Unit.Default);
        _s.T.AdvanceSeconds(1.2);

        Assert.Equal(0, AllocatedOver(120));
        // Shows that the countdown was still running during the measured frames, so the zero is
        // not that of a finished ring.
        Assert.True(_s.Revive.timer!.fillAmount > 0.1f);
    }
}
