/*
 * Exercises Container, which holds contracts keyed by type, through its whole cycle of
 * registering, resolving, streaming and removing. Each test starts from an empty container field
 * and the small contract classes CAlpha, CShape and CCircle. The tests set two kinds of lookup
 * apart: Resolve asks for the exact key type, while ResolveAsync and ResolveStream also accept a
 * contract of a derived type. They also pin what a registration handle does when it is disposed
 * late or twice, and what subscribers see when entries go.
 */
namespace ReamRunner.Tests.Framework.Contracts;

public class ContainerTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly Container _container = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Registered_contract_resolves_under_exactly_its_type_until_the_handle_is_disposed()
    {
        var circle = new CCircle();
        var handle = _container.Register(circle);

        Assert.Same(circle, _container.Resolve<CCircle>());
        // CCircle derives from CShape, yet the lookup under the base type finds nothing because
        // the entry is keyed by CCircle alone.
        Assert.Null(_container.Resolve<CShape>());

        handle.Dispose();
        Assert.Null(_container.Resolve<CCircle>());
    }

    /// <summary>
    /// Each row pairs the expected parameter name with a call that passes null for it. Where both
    /// arguments are reference types, the other one is valid, so the name in the exception can come
    /// from one cause.
    /// </summary>
    public static TheoryData<string, Action<Container>> NullArguments => new()
    {
        { "contract", c => c.Register(null!) },
        { "contract", c => c.Register(null!, typeof(CAlpha)) },
        { "type", c => c.Register(new CAlpha(), null!) },
        { "contract", c => c.RegisterLocal(null!, typeof(CAlpha)) },
        { "type", c => c.RegisterLocal(new CAlpha(), null!) },
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void Null_arguments_fail_naming_the_parameter(string parameter, Action<Container> call)
    {
        // ThrowsAny accepts subclasses such as ArgumentNullException, so the test fixes the
        // parameter name and leaves the exact exception type open.
        var e = Assert.ThrowsAny<ArgumentException>(() => call(_container));
        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void A_second_contract_of_a_present_type_fails_and_the_first_stays()
    {
        var first = new CAlpha();
        _container.Register(first);

        var e = Assert.Throws<InvalidOperationException>(() => _container.Register(new CAlpha()));

        Assert.Equal("Current type CAlpha of contract is exists in container", e.Message);
        Assert.Same(first, _container.Resolve<CAlpha>());
    }

    [Fact]
    public void The_same_object_under_another_type_fails_with_the_other_type_named()
    {
        var circle = new CCircle();
        _container.Register(circle);
        // Subscribing before the refused call shows that the failure comes before anything is
        // published. The circle registered earlier would match CShape, but the list stays empty at
        // the end, so this stream does not replay it either.
        var published = new List<Contract>();
        using var _ = _container.ResolveStream<CShape>().Subscribe(published.Add);

        var e = Assert.Throws<InvalidOperationException>(() => _container.Register(circle, typeof(CShape)));

        // The message names CShape, the type asked for in the second call, although the entry that
        // is present sits under CCircle.
        Assert.Equal("Current type CShape of contract is exists in container", e.Message);
        Assert.Null(_container.Resolve<CShape>());
        Assert.Empty(published);
    }

    [Fact]
    public void Disposing_a_handle_twice_removes_the_entry_once()
    {
        var first = _container.Register(new CAlpha());
        first.Dispose();
        var second = new CAlpha();
        _container.Register(second);

        // The handle is already spent, so this call must do nothing. If it removed by type again,
        // the second contract would vanish.
        first.Dispose();

        Assert.Same(second, _container.Resolve<CAlpha>());
    }

    [Fact]
    public void An_old_handle_disposed_after_a_new_registration_removes_the_new_entry()
    {
        var first = _container.Register(new CAlpha());
        // Unregister takes the entry out but leaves the handle unspent. Its later Dispose
        // therefore still removes whatever is held under CAlpha, even though that is a different
        // object.
        _container.Unregister(typeof(CAlpha));
        _container.Register(new CAlpha());

        first.Dispose();

        Assert.Null(_container.Resolve<CAlpha>());
    }

    [Fact]
    public void ResolveAsync_on_a_present_contract_delivers_and_completes_within_subscribe()
    {
        var alpha = new CAlpha();
        _container.Register(alpha);
        var events = new List<string>();

        _container.ResolveAsync<CAlpha>().Subscribe(
            c => events.Add(ReferenceEquals(c, alpha) ? "next" : "wrong"),
            _ => events.Add("completed"));

        // No frame is advanced before this check, so both events must have been raised inside the
        // Subscribe call, value first.
        Assert.Equal(["next", "completed"], events);
    }

    [Fact]
    public void ResolveAsync_waits_for_the_first_matching_registration_and_ignores_later_ones()
    {
        var received = new List<CShape>();
        bool completed = false;
        _container.ResolveAsync<CShape>().Subscribe(received.Add, _ => completed = true);

        // CAlpha is not a CShape, so this registration must leave the waiting subscriber
        // untouched.
        _container.Register(new CAlpha());
        Assert.Empty(received);

        var circle = new CCircle();
        _container.Register(circle);
        // The circle is registered under CCircle but satisfies a wait for CShape, unlike Resolve,
        // which would return null here.
        Assert.Equal([circle], received);
        Assert.True(completed);

        _container.Register(new CShape());
        Assert.Equal([circle], received);
    }

    [Fact]
    public void ResolveStream_delivers_present_and_later_contracts_but_is_not_told_of_removals()
    {
        var first = new CAlpha();
        var handle = _container.Register(first);
        var received = new List<CAlpha>();
        bool completed = false;
        using var subscription = _container.ResolveStream<CAlpha>().Subscribe(received.Add, _ => completed = true);
        Assert.Equal([first], received);

        handle.Dispose();
        // A removal sends nothing: the list keeps its one item and gains no null or repeat.
        Assert.Equal([first], received);

        var second = new CAlpha();
        _container.Register(second);
        Assert.Equal([first, second], received);
        Assert.False(completed);
    }

    [Fact]
    public void Dispose_clears_the_map_without_notifying_and_the_container_stays_usable()
    {
        _container.Register(new CAlpha());
        var received = new List<CAlpha>();
        using var subscription = _container.ResolveStream<CAlpha>().Subscribe(received.Add);

        _container.Dispose();
        Assert.Null(_container.Resolve<CAlpha>());
        // The single item is the one delivered on subscribing. Clearing the map adds nothing to
        // it.
        Assert.Single(received);

        var again = new CAlpha();
        _container.Register(again);
        // The subscription made before Dispose still receives new contracts, so clearing the
        // container does not end its streams.
        Assert.Same(again, received[^1]);
    }
}
