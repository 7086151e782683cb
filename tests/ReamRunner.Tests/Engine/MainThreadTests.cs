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

    // A test class's constructor runs under the runner's context and each test method under one of
    // its own: a plain task the constructor's game work awaits must still resume in the world's frames.
    [Fact]
    public void A_plain_task_awaited_by_work_a_constructor_starts_resumes_in_the_worlds_frame_whatever_the_test_body_runs_under()
    {
        var io = new TaskCompletionSource();
        using var runner = ForeignContext.Install();
        using var t = new TestWorld();
        var routine = AfterIo(io.Task);

        using var testBody = ForeignContext.Install();
        // Finished on another thread, as a file or network read is.
        var reader = new Thread(io.SetResult);
        reader.Start();
        reader.Join();
        Assert.Empty(_resumedOn);
        t.AdvanceFrames(1);

        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal([Environment.CurrentManagedThreadId], _resumedOn);
        Assert.Equal(0, runner.Posts);
        Assert.Equal(0, testBody.Posts);
    }

    private async Task AfterIo(Task io)
    {
        await io;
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
        // Joining makes sure t and routine are assigned and visible before they are read here.
        boot.Join();
        using var world = t!;

        Assert.False(world.World.MainThread.IsMainThread);
        world.World.MainThread.BindToCurrentThread();
        // Two yields need to be pumped, so three frames are enough for the routine to finish.
        world.AdvanceFrames(3);

        Assert.True(world.World.MainThread.IsMainThread);
        Assert.True(routine!.IsCompletedSuccessfully);
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], _resumedOn);
    }
}
