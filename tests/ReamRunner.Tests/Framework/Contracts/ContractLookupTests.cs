/*
 * Covers how contracts are attached to a target object and found again by the pair of target and
 * identifier. Get creates and lists a contract when none exists for the pair, while TryGet returns
 * null. A component and its game object lead to the same target. Each contract class keeps its own
 * static Contracts list, and disposing a contract takes it out of that list.
 */
namespace ReamRunner.Tests.Framework.Contracts;

public class ContractLookupTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Owner : Component { }

    [Fact]
    public void Get_makes_one_contract_per_target_and_identifier_and_hands_it_back()
    {
        var go = new GameObject("owner");
        var owner = go.AddComponent<Owner>();
        // TryGet must not create anything, or the list compared at the end would hold an extra
        // contract.
        Assert.Null(go.TryGet<CAlpha>());

        var first = owner.Get<CAlpha>();
        var again = go.Get<CAlpha>();
        var named = owner.Get<CAlpha>("a");
        var elsewhere = new GameObject("other").Get<CAlpha>();

        Assert.Same(first, again);
        Assert.Same(first, owner.TryGet<CAlpha>());
        Assert.NotSame(first, named);
        Assert.NotSame(first, elsewhere);
        // GetSub looks up the same target under another identifier, so it reaches the contract
        // that owner.Get made with "a".
        Assert.Same(named, first.GetSub("a"));
        Assert.Same(go, first.Target);
        Assert.Equal("a", named.Identifier);
        // The second Get returned the listed contract without initializing it again.
        Assert.Equal(1, first.InitializeCalls);
        // Three contracts exist after four Get calls, listed in the order they were created.
        Assert.Equal([first, named, elsewhere], CAlpha.Contracts);
    }

    [Fact]
    public void Targets_match_by_reference_and_identifiers_by_ordinal_text()
    {
        var key = new object();
        var c = Contract<CAlpha>.Get(key, "Id");

        Assert.Null(Contract<CAlpha>.TryGet(new object(), "Id"));
        // Same target, but "id" differs from "Id" in case, so an ordinal comparison finds no
        // match.
        Assert.Null(Contract<CAlpha>.TryGet(key, "id"));
        Assert.Same(c, Contract<CAlpha>.TryGet(key, "Id"));
    }

    /// <summary>
    /// The casts pick the overload, since a bare null would not say which one is meant. The
    /// expected name differs for each overload.
    /// </summary>
    public static TheoryData<string, Action> NullLookups => new()
    {
        { "component", () => Contract<CAlpha>.Get((Component)null!) },
        { "gameObject", () => Contract<CAlpha>.Get((GameObject)null!) },
        { "obj", () => Contract<CAlpha>.Get((object)null!) },
        { "component", () => Contract<CAlpha>.TryGet((Component)null!) },
        { "gameObject", () => Contract<CAlpha>.TryGet((GameObject)null!) },
        { "obj", () => Contract<CAlpha>.TryGet((object)null!) },
    };

    [Theory]
    [MemberData(nameof(NullLookups))]
    public void Null_lookups_fail_naming_the_parameter(string parameter, Action lookup)
    {
        var e = Assert.ThrowsAny<ArgumentException>(lookup);
        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void The_constructor_with_a_target_lists_the_contract_and_dispose_unlists_it()
    {
        var target = new object();
        var made = new CAlpha(target);

        Assert.Equal(1, made.InitializeCalls);
        Assert.Same(made, Contract<CAlpha>.TryGet(target));

        made.Dispose();
        Assert.Empty(CAlpha.Contracts);
        // Once the contract is unlisted, Get for the same target builds a fresh one instead of
        // returning the disposed object.
        Assert.NotSame(made, Contract<CAlpha>.Get(target));
    }

    [Fact]
    public void Contracts_of_each_type_are_listed_apart()
    {
        var go = new GameObject("owner");
        var alpha = go.Get<CAlpha>();
        var beta = go.Get<CBeta>();

        Assert.Equal([alpha], CAlpha.Contracts);
        Assert.Equal([beta], CBeta.Contracts);
    }
}
