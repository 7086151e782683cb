using ReamRunner.Gameplay.Input;

namespace ReamRunner.Tests.Gameplay.Input;

/// <summary>The kept delay line of the steering hands values on in the same frames as R3's Delay on the game clock.</summary>
public class DelayLineTests
{
    private const int Frames = 400;

    // Due seconds, chance per frame of a value, chance per frame of a restart (a new press), seed.
    [Theory]
    [InlineData(0.5, 1.0, 0.0, 1)] // a drag: a value every frame
    [InlineData(0.5, 0.6, 0.01, 2)] // gaps in the drag, and presses
    [InlineData(0.1, 0.3, 0.02, 3)] // a due time that is not a whole number of frames
    [InlineData(0.0, 0.5, 0.02, 4)]
    [InlineData(2.0, 1.0, 0.002, 5)] // more values waiting than the ring first has room for
    public void Values_come_out_in_the_frames_rx_delay_gives_them(double dueSeconds, double valueChance, double restartChance, int seed)
    {
        using var t = new TestWorld();
        var due = TimeSpan.FromSeconds(dueSeconds);
        var clock = t.World.GameTimeProvider;
        var fromRx = new List<(long Frame, int Value)>();
        var fromLine = new List<(long Frame, int Value)>();
        var subject = new Subject<int>();
        IDisposable Subscribe() => subject.Delay(due, clock).Subscribe(v => fromRx.Add((t.World.Clock.FrameCount, v)));
        var rx = Subscribe();
        var line = new DelayLine<int>(clock, due, v => fromLine.Add((t.World.Clock.FrameCount, v)));
        var random = new Random(seed);

        for (int frame = 0; frame < Frames; frame++)
        {
            if (random.NextDouble() < restartChance)
            {
                rx.Dispose();
                rx = Subscribe();
                line.Restart(due);
            }
            if (random.NextDouble() < valueChance)
            {
                subject.OnNext(frame);
                line.Push(frame);
            }
            t.AdvanceFrames();
        }
        rx.Dispose();

        Assert.NotEmpty(fromRx);
        Assert.Equal(fromRx, fromLine);
    }

    [Fact]
    public void A_line_fed_every_frame_allocates_nothing_once_it_has_filled()
    {
        using var t = new TestWorld();
        int handed = 0;
        var line = new DelayLine<int>(t.World.GameTimeProvider, TimeSpan.FromSeconds(0.5), _ => handed++);
        for (int frame = 0; frame < 60; frame++)
        {
            line.Push(frame);
            t.AdvanceFrames();
        }
        line.Restart(TimeSpan.FromSeconds(0.5));

        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            line.Push(frame);
            t.AdvanceFrames();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(handed > 60, $"only {handed} values came out");
        Assert.Equal(0, bytes);
    }
}
