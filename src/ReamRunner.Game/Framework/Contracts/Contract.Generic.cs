namespace ReamRunner.Framework;

/// <summary>
/// Base of a concrete contract <typeparamref name="T"/>. Every live contract of the type is kept in
/// <see cref="Contracts"/>, so <see cref="Get(object, string)"/> hands the same object back to the
/// same target: reactive values survive their owner's disable and enable.
/// </summary>
public abstract class Contract<T> : Contract where T : Contract<T>, new()
{
    private static readonly List<T> s_contracts = new();

    static Contract() => ContractRegistry.Track(s_contracts.Clear);

    protected Contract() { }

    /// <summary>A contract for <paramref name="target"/>, listed at once.</summary>
    protected Contract(object target)
    {
        if (this is not T self)
            throw new InvalidOperationException($"{GetType().Name} must derive from Contract<{GetType().Name}>.");
        Target = target;
        Initialize();
        s_contracts.Add(self);
    }

    /// <summary>Every live contract of this type, in creation order.</summary>
    public static IReadOnlyList<T> Contracts => s_contracts;

    public static T Get(Component component, string identifier = "")
    {
        ArgumentNullException.ThrowIfNull(component);
        return Get(component.GameObject, identifier);
    }

    public static T Get(GameObject gameObject, string identifier = "")
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return Get(obj: gameObject, identifier);
    }

    /// <summary>The contract of <paramref name="obj"/> under <paramref name="identifier"/>, made on first use.</summary>
    public static T Get(object obj, string identifier = "")
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (TryGet(obj, identifier) is { } found) return found;
        var created = new T { Target = obj, Identifier = identifier };
        created.Initialize();
        s_contracts.Add(created);
        return created;
    }

    public static T? TryGet(Component component, string identifier = "")
    {
        ArgumentNullException.ThrowIfNull(component);
        return TryGet(component.GameObject, identifier);
    }

    public static T? TryGet(GameObject gameObject, string identifier = "")
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return TryGet(obj: gameObject, identifier);
    }

    public static T? TryGet(object obj, string identifier = "")
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in s_contracts)
            if (ReferenceEquals(c.Target, obj) && string.Equals(c.Identifier, identifier, StringComparison.Ordinal))
                return c;
        return null;
    }

    /// <summary>A sibling contract of this type on the same target.</summary>
    public T GetSub(string identifier) => Get(Target ?? throw new InvalidOperationException("Contract has no target."), identifier);

    public override void Dispose()
    {
        s_contracts.Remove((T)this);
        base.Dispose();
    }
}
