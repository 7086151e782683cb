namespace ReamRunner.Tests.Engine;

/// <summary>The desktop boots the world on a second thread while its window opens, then runs it on the window's thread.</summary>
public class MainThreadTests
{
    private readonly List<int> _resumedOn = new();

    private async Task TwoWaits()
    {
        await Task.Yield();
        _resumedOn.Add(Environment.CurrentManagedThreadId);
        await Task.Yield();
        _resumedOn.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_world_booted_on_another_thread_resumes_its_routines_on_the_thread_that_takes_it_over()
    {
        TestWorld? t = null;
        Task? routine = null;
        var boot = new Thread(() =>
        {
            t = new TestWorld();
            routine = TwoWaits();
        });
        boot.Start();
        boot.Join();
        using var world = t!;

        Assert.False(world.World.MainThread.IsMainThread);
        world.World.MainThread.BindToCurrentThread();
        world.AdvanceFrames(3);

        Assert.True(world.World.MainThread.IsMainThread);
        Assert.True(routine!.IsCompletedSuccessfully);
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], _resumedOn);
    }
}
