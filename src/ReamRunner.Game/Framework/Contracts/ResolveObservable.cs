using System.Runtime.CompilerServices;

namespace ReamRunner.Framework;

/// <summary>
/// The one-shot stream of <see cref="Container.ResolveAsync{T}"/>. Awaiting it does not yield when
/// the contract is present; otherwise the routine resumes from the running world's main-thread queue
/// (without a world, the captured synchronization context), after the registering code has returned.
/// </summary>
public sealed class ResolveObservable<T> : Observable<T> where T : Contract
{
    private readonly Container _container;

    internal ResolveObservable(Container container) => _container = container;

    protected override IDisposable SubscribeCore(Observer<T> observer)
    {
        if (_container.Resolve<T>() is { } present)
        {
            observer.OnNext(present);
            observer.OnCompleted();
            return Disposable.Empty;
        }
        // An R3 observer takes one upstream subscription only, so it is not handed on as it is.
        return _container.NewContracts.OfType<Contract, T>().Take(1)
            .Subscribe(observer.OnNext, observer.OnErrorResume, observer.OnCompleted);
    }

    public Awaiter GetAwaiter() => new(this);

    public sealed class Awaiter : ICriticalNotifyCompletion
    {
        private T? _result;
        private bool _done;
        private Action? _continuation;
        private SynchronizationContext? _context;

        internal Awaiter(Observable<T> source) =>
            source.Subscribe(this, static (value, self) => self.Deliver(value));

        public bool IsCompleted => _done;

        public T GetResult() =>
            _done ? _result! : throw new InvalidOperationException("The contract has not been registered yet.");

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            // The world's queue before the thread's context: game code run outside a frame may find a
            // test runner's or a host's context current, and a routine resumed there would run on a
            // pool thread at a moment set by the machine's speed instead of in a frame.
            _context = World.HasCurrent ? World.Current.MainThread : SynchronizationContext.Current;
            _continuation = continuation;
            if (_done) Resume();
        }

        private void Deliver(T value)
        {
            if (_done) return;
            _result = value;
            _done = true;
            if (_continuation is not null) Resume();
        }

        // Never inline: the registering code must finish before the waiting routine goes on.
        private void Resume()
        {
            var continuation = _continuation!;
            _continuation = null;
            if (_context is { } context)
                context.Post(static s => ((Action)s!)(), continuation);
            else
                ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: false);
        }
    }
}
