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
    public void A_scene_loaded_under_another_context_resumes_its_routines_in_the_worlds_frames()
    {
        using var t = new TestWorld();
        Task? routine = null;
        t.World.Scenes.Register("Waits", () => routine = TwoWaits());

        // As a test body or a host's start-up loads the boot scene: some other context is current.
        using (var foreign = ForeignContext.Install())
        {
            t.World.Scenes.LoadSceneNow("Waits");
            Assert.Equal(0, foreign.Posts);
        }
        t.AdvanceFrames(1);

        Assert.True(routine!.IsCompletedSuccessfully);
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], _resumedOn);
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
