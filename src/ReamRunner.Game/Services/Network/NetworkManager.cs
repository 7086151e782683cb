/*
 * A command on the contract starts a check, and the answer comes back through the contract's
 * reactive status. Two loops, stepping once per frame, share _lastAttemptState: WaitForInternet
 * starts requests, counts the time and publishes the result, while Request polls one WebRequest
 * and records how it ended. Each loop has its own cancellation source, so a failed attempt can be
 * replaced without ending the check.
 */
using ReamRunner.Framework;

namespace ReamRunner.Services.Network;

/// <summary>
/// Answers on request whether the internet can be reached: GETs a well-known home page, retrying
/// a failed request on the next frame, until one succeeds or the check's time runs out. Nothing polls.
/// </summary>
public sealed class NetworkManager : Component
{
    public enum InternetStatus
    {
        None = 0,
        Connected = 1,
        NotReachable = 2,
    }

    public enum ConnectionAttemptState
    {
        None = 0,
        Wait = 1,
        Success = 2,
        Error = 3,
    }

    public const string DefaultTargetUrl = "https://www.google.com/";
    public const string ChineseTargetUrl = "https://www.baidu.com/";
    public const string AlwaysConnectedWarning = "[MNetwork]: Connection state always is CONNECTED!!!";

    // Designer data.
    internal float _timeout = 5f;
    internal bool _stateAlwaysConnected;
    internal bool _wwwForChinese;
    internal string _targetUrl = DefaultTargetUrl;
    internal string _chineseTargetUrl = ChineseTargetUrl;

    private ConnectionAttemptState _lastAttemptState;
    private CancellationTokenSource? _connectionRequestRoutine;
    private WebRequest? _www;
    private CancellationTokenSource? _waiterForInternet;
    private readonly ReactiveProperty<InternetStatus> _state = new(InternetStatus.None);
    private CNetworkManager? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CNetworkManager OwnContract => _contract ??= this.Get<CNetworkManager>();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    /// <summary>The request in flight, if any.</summary>
    internal WebRequest? CurrentRequest => _www;

    private string TargetUrl => _wwwForChinese ? _chineseTargetUrl : _targetUrl;

    protected override void OnEnable()
    {
        OwnContract.UpdateConnectionStatus.Subscribe(_ => Check()).AddTo(_lifetimeDisposables);
        // The contract's status is null until this assignment, so it comes before the registration
        // that lets others resolve the contract.
        OwnContract.InternetStatus = _state;
        _state.Value = InternetStatus.None;
        Modules.All.Register(OwnContract).AddTo(_lifetimeDisposables);
    }

    protected override void OnDisable()
    {
        StopCheck();
        _lifetimeDisposables.Clear();
    }

    private void Check()
    {
        if (_stateAlwaysConnected)
        {
            Debug.LogWarning(AlwaysConnectedWarning);
            _state.Value = InternetStatus.Connected;
            return;
        }
        // The old check ends without publishing, so the status keeps its last value until the new
        // one finishes.
        StopCheck();
        _waiterForInternet = new CancellationTokenSource();
        WaitForInternet(_timeout, _waiterForInternet.Token).Forget();
    }

    private void StopCheck()
    {
        Cancel(ref _waiterForInternet);
        StopRequest();
    }

    private void StopRequest()
    {
        // Cancelled before the dispose, so Request leaves on its next frame and does not record
        // the abort as an error.
        Cancel(ref _connectionRequestRoutine);
        _www?.Dispose();
        _www = null;
    }

    private async Task WaitForInternet(float timeLimit, CancellationToken token)
    {
        float t = 0f;
        _lastAttemptState = ConnectionAttemptState.None;
        // With a limit of zero or less the loop never runs and the result is NotReachable at once.
        while (timeLimit > t)
        {
            if (_lastAttemptState == ConnectionAttemptState.Success) break;
            if (_lastAttemptState is ConnectionAttemptState.None or ConnectionAttemptState.Error)
            {
                Cancel(ref _connectionRequestRoutine);
                _connectionRequestRoutine = new CancellationTokenSource();
                Request(_connectionRequestRoutine.Token).Forget();
            }
            // Scaled time: with the game paused the check waits for a success.
            t += Time.DeltaTime;
            await Await.NextFrame();
            if (token.IsCancellationRequested) return;
        }
        // The state is read again here, so a success that came during the last frame's wait still
        // counts.
        _state.Value = _lastAttemptState == ConnectionAttemptState.Success ? InternetStatus.Connected : InternetStatus.NotReachable;
        StopRequest();
    }

    private async Task Request(CancellationToken token)
    {
        // Set before the first await, so the waiting loop starts no second request while this one
        // runs.
        _lastAttemptState = ConnectionAttemptState.Wait;
        // Each attempt gets the full limit in real time: with 5 s, one started at 2 s could run to
        // 7 s, but at normal game speed the check stops it at about 5 s.
        var www = WebRequest.Get(TargetUrl, TimeSpan.FromSeconds(_timeout));
        _www = www;
        while (!www.IsDone)
        {
            await Await.NextFrame();
            if (token.IsCancellationRequested) return;
        }
        _lastAttemptState = www.Error is null ? ConnectionAttemptState.Success : ConnectionAttemptState.Error;
        www.Dispose();
        if (ReferenceEquals(_www, www)) _www = null;
    }

    /// <summary>
    /// A token stays readable after its source is disposed, so a loop still sees the cancellation
    /// on its next frame.
    /// </summary>
    private static void Cancel(ref CancellationTokenSource? routine)
    {
        routine?.Cancel();
        routine?.Dispose();
        routine = null;
    }
}
