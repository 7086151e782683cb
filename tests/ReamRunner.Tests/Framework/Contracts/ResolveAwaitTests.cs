/*
 * Pins when code after an awaited ResolveAsync runs. If the contract is present, the routine
 * carries on without yielding. Otherwise the registration queues the continuation on the world's
 * main thread queue, and AdvanceFrames runs it. The tests read this order from a shared log that
 * Consumer and the registering code both write to.
 */
namespace ReamRunner.Tests.Framework.Contracts;

/// <summary>Where an awaiting routine resumes relative to the code that registers its contract.</summary>
public class ResolveAwaitTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly Container _container = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    private async Task Consumer<T>(string name) where T : Contract
    {
        _log.Add(name + " waits");
        var c = await _container.ResolveAsync<T>();
        // GetType gives the runtime type, so a routine waiting for CShape can log "CCircle".
        _log.Add($"{name} got {c.GetType().Name}");
    }

    [Fact]
    public void Awaiting_a_present_contract_does_not_yield()
    {
        _container.Register(new CAlpha());

        var routine = Consumer<CAlpha>("a");

        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(["a waits", "a got CAlpha"], _log);
        // An empty queue confirms that the routine finished inline and left nothing behind for a
        // later frame.
        Assert.Equal(0, _t.World.MainThread.PendingCount);
    }

    [Fact]
    public void A_waiting_routine_resumes_from_the_main_thread_queue_after_the_registering_code_returns()
    {
        var routine = Consumer<CAlpha>("a");

        _container.Register(new CAlpha());
        _log.Add("registered");
        _log.Add("owner finished its start-up");
        // Both log lines of the registering code are written before the routine moves, so an owner
        // can finish its start-up without being interrupted by those who wait for it.
        Assert.False(routine.IsCompleted);

        _t.AdvanceFrames(1);

        Assert.Equal(["a waits", "registered", "owner finished its start-up", "a got CAlpha"], _log);
        Assert.True(routine.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_routine_begun_under_another_context_still_resumes_in_the_worlds_next_frame()
    {
        // Game code run outside a frame can find a test runner's or a host's context current.
        using var foreign = ForeignContext.Install();
        // The foreign context is current both when the wait begins and when the contract is
        // registered, the two moments at which a plain await might capture or use it.
        var routine = Consumer<CAlpha>("a");
        _container.Register(new CAlpha());
        Assert.False(routine.IsCompleted);

        _t.AdvanceFrames(1);

        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(["a waits", "a got CAlpha"], _log);
        // Nothing was posted to the foreign context, so the world's own queue did the resuming.
        Assert.Equal(0, foreign.Posts);
    }

    [Fact]
    public void Waiting_routines_resume_in_the_order_they_started_waiting()
    {
        var routines = new[] { Consumer<CAlpha>("a"), Consumer<CShape>("shape"), Consumer<CAlpha>("b") };

        _container.Register(new CAlpha());
        _container.Register(new CCircle());
        _t.AdvanceFrames(1);

        // The CAlpha registration queues "a" and then "b", and the later CCircle registration
        // queues "shape". Routines waiting for the same contract keep their waiting order, while
        // across contracts the order of registration decides.
        Assert.Equal(["a waits", "shape waits", "b waits", "a got CAlpha", "b got CAlpha", "shape got CCircle"], _log);
        Assert.All(routines, r => Assert.True(r.IsCompletedSuccessfully));
    }

    [Fact]
    public void A_chain_of_owners_meets_through_the_container_whatever_order_they_start_in()
    {
        // beta's owner needs alpha before it registers; the consumer needs beta.
        async Task BetaOwner()
        {
            await _container.ResolveAsync<CAlpha>();
            _container.Register(new CBeta());
            _log.Add("beta registered");
        }

        var consumer = Consumer<CBeta>("consumer");
        var owner = BetaOwner();
        _container.Register(new CAlpha());
        _log.Add("alpha registered");
        // One frame carries the whole chain. The owner resumes and registers CBeta, which queues
        // the consumer, and that new entry is run before the same call returns.
        _t.AdvanceFrames(1);

        // "beta registered" comes before the consumer's line because registering queues the
        // consumer instead of running it inside Register.
        Assert.Equal(["consumer waits", "alpha registered", "beta registered", "consumer got CBeta"], _log);
        Assert.True(owner.IsCompletedSuccessfully && consumer.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_routine_whose_contract_never_comes_keeps_waiting()
    {
        var routine = Consumer<CAlpha>("a");
        _container.Register(new CBeta());

        _t.AdvanceFrames(10);

        // The task has neither failed nor been cancelled after ten frames; the wait has no time
        // limit within that span.
        Assert.Null(routine.Exception);
        Assert.False(routine.IsCompleted);
        Assert.Equal(["a waits"], _log);
    }
}
