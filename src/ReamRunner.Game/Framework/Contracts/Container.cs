namespace ReamRunner.Framework;

/// <summary>
/// A registry of contracts keyed by type. Owners register while they are enabled; consumers
/// resolve, or await until the owner arrives, so no start-up order has to be arranged.
/// </summary>
public sealed class Container : IDisposable
{
    internal const string DuplicateMessage = "Current type {0} of contract is exists in container";

    private readonly Dictionary<Type, Contract> _contracts = new();
    private readonly Subject<Contract> _newContract = new();

    /// <summary>Every newly registered contract, published after it is stored.</summary>
    internal Observable<Contract> NewContracts => _newContract;

    /// <summary>Registers under the contract's own run-time type.</summary>
    public IDisposable Register(Contract contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        return Register(contract, contract.GetType());
    }

    public IDisposable Register(Contract contract, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new CompositeDisposable(RegisterLocal(contract, type));
    }

    public IDisposable RegisterLocal(Contract contract, Type type)
    {
        ArgumentNullException.ThrowIfNull(contract);
        ArgumentNullException.ThrowIfNull(type);
        if (_contracts.ContainsKey(type) || HoldsObject(contract))
            throw new InvalidOperationException(string.Format(DuplicateMessage, type.Name));
        _contracts.Add(type, contract);
        _newContract.OnNext(contract);
        return new Registration(this, type);
    }

    /// <summary>Removes whatever is registered under <paramref name="type"/>; nobody is told.</summary>
    public void Unregister(Type type) => _contracts.Remove(type);

    /// <summary>Contracts registered now.</summary>
    public int Count => _contracts.Count;

    /// <summary>The contract under exactly <typeparamref name="T"/>, or null.</summary>
    public T? Resolve<T>() where T : Contract =>
        _contracts.TryGetValue(typeof(T), out var c) ? c as T : null;

    /// <summary>
    /// One contract of <typeparamref name="T"/>: the present one within the subscribe call, or the
    /// first registered later (a subtype counts). Awaitable; waits for ever if none comes.
    /// </summary>
    public ResolveObservable<T> ResolveAsync<T>() where T : Contract => new(this);

    /// <summary>The present contract of <typeparamref name="T"/>, then every later one; never completes.</summary>
    public Observable<T> ResolveStream<T>() where T : Contract =>
        Observable.Create<T, Container>(this, static (observer, self) =>
        {
            if (self.Resolve<T>() is { } present) observer.OnNext(present);
            return self._newContract.OfType<Contract, T>().Subscribe(observer.OnNext);
        });

    /// <summary>Forgets every entry without telling anyone.</summary>
    public void Dispose() => _contracts.Clear();

    private bool HoldsObject(Contract contract)
    {
        foreach (var held in _contracts.Values)
            if (ReferenceEquals(held, contract)) return true;
        return false;
    }

    private sealed class Registration : IDisposable
    {
        private Container? _container;
        private readonly Type _type;

        public Registration(Container container, Type type)
        {
            _container = container;
            _type = type;
        }

        public void Dispose()
        {
            var container = _container;
            if (container is null) return;
            _container = null;
            container.Unregister(_type);
        }
    }
}
