/*
 * Drives the connection check of NetworkManager against a LocalHttpServer and asserts the status
 * it publishes. Start builds the component and resolves its contract; a test then executes
 * UpdateConnectionStatus and reads the outcome from InternetStatus, from _manager.CurrentRequest
 * and from the server's counters. Two kinds of time are at work: the check's limit runs on game
 * time, which a test advances through _t, while the requests run in real time on the thread pool.
 * A test therefore waits for the network event first and advances frames afterwards, because the
 * check notices a finished request on a frame.
 */
using ReamRunner.Services.Network;
using Status = ReamRunner.Services.Network.NetworkManager.InternetStatus;
using Reply = ReamRunner.Tests.Services.Network.LocalHttpServer.Reply;

namespace ReamRunner.Tests.Services.Network;

/// <summary>Every request goes to a listener on 127.0.0.1; no test reaches any other address.</summary>
public class NetworkManagerTests : IDisposable
{
    // Long enough for any request on this machine to finish, short enough that a broken test ends.
    private static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(10);

    private readonly GameTestWorld _t = new();
    private readonly LogCapture _log;
    private NetworkManager _manager = null!;

    public NetworkManagerTests()
    {
        Debug.LogEnabled = false;
        _log = new LogCapture();
    }

    public void Dispose()
    {
        // Reverse order of creation: the world comes from a field initialiser, so it exists before
        // the constructor body makes the capture.
        _log.Dispose();
        _t.Dispose();
    }


    /// <summary>
    /// Sets _manager and returns the contract that the component registered. The contract is looked
    /// up in Modules, not taken from the component, so a missing registration stops the test here.
    /// Both addresses get the same url, which makes the choice of site irrelevant unless a test
    /// changes it afterwards.
    /// </summary>
    private CNetworkManager Start(string url, float timeout, bool alwaysConnected = false)
    {
        _manager = new GameObject("NetworkManager").AddComponent<NetworkManager>(m =>
        {
            m._targetUrl = url;
            m._chineseTargetUrl = url;
            m._timeout = timeout;
            m._stateAlwaysConnected = alwaysConnected;
        });
        return Modules.All.Resolve<CNetworkManager>() ?? throw new InvalidOperationException("CNetworkManager was not registered");
    }

    /// <summary>
    /// Blocks until something happens on the network's side. Safe from deadlock: the server and
    /// the requests run on the thread pool and never post back to this thread.
    /// </summary>
    private static void WaitFor(Task networkEvent, string failure) => Assert.True(networkEvent.Wait(NetworkWait), failure);

    /// <summary>Waits until the request in flight has ended, then lets the check see it.</summary>
    private WebRequest FinishRequest()
    {
        // The reference is taken before the frame advances, because that frame clears
        // CurrentRequest after a success and replaces it with the retry after a failure.
        var request = _manager.CurrentRequest ?? throw new InvalidOperationException("no request in flight");
        WaitFor(request.Completion, "the local request did not end");
        _t.AdvanceFrames(1);
        return request;
    }

    [Fact]
    public void Status_is_None_from_start_up_until_the_first_check_ends()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Ok), timeout: 5f);

        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);
        // No check has been executed, so these frames show that the passing of time alone sends no
        // request.
        _t.AdvanceFrames(30);
        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public void A_successful_request_reports_Connected_on_the_frame_it_is_seen()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Ok), timeout: 5f);

        network.UpdateConnectionStatus.Execute(Unit.Default);
        // The server may already have answered by now, but the result becomes visible only with
        // the frame that FinishRequest advances.
        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);
        var request = FinishRequest();

        Assert.Null(request.Error);
        Assert.Equal(Status.Connected, network.InternetStatus.CurrentValue);
        // No current request and a count of one together show that a success ends the check
        // without another try.
        Assert.Null(_manager.CurrentRequest);
        Assert.Equal(1, server.RequestCount);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_alternative_site_is_asked_when_chosen()
    {
        using var server = new LocalHttpServer();
        // The default address answers 404, so Connected can only come from the alternative one.
        // Both fields are changed after Start has returned, which requires the check to read them
        // when it begins.
        var network = Start(server.UrlFor(Reply.NotFound), timeout: 5f);
        _manager._chineseTargetUrl = server.UrlFor(Reply.Ok);
        _manager._wwwForChinese = true;

        network.UpdateConnectionStatus.Execute(Unit.Default);

        Assert.Equal(server.UrlFor(Reply.Ok), FinishRequest().Url);
        Assert.Equal(Status.Connected, network.InternetStatus.CurrentValue);
    }

    /// <summary>
    /// The first three names are parsed back into a Reply. "Refused" is no member of that enum and
    /// is handled by the test itself.
    /// </summary>
    public static TheoryData<string> Failures => new() { nameof(Reply.ServerError), nameof(Reply.NotFound), nameof(Reply.CloseWithoutReply), "Refused" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_site_is_retried_on_the_next_frame_one_request_at_a_time_until_the_time_runs_out(string failure)
    {
        using var server = new LocalHttpServer();
        // For "Refused" the url points at a port without a listener, so the server sees no request
        // at all and its MaxInFlight stays 0. That is why the assertion below allows anything up
        // to one instead of demanding exactly one.
        string url = failure == "Refused" ? LocalHttpServer.RefusingUrl() : server.UrlFor(Enum.Parse<Reply>(failure));
        var network = Start(url, timeout: 0.5f);

        network.UpdateConnectionStatus.Execute(Unit.Default);
        var first = FinishRequest();

        Assert.NotNull(first.Error);
        // The single frame in FinishRequest both saw the failure and started the next request, so
        // a different request is already in flight while the status is still undecided.
        Assert.NotNull(_manager.CurrentRequest);
        Assert.NotSame(first, _manager.CurrentRequest);
        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);

        // 0.6 s is more than the whole limit of 0.5 s, so the check must end here however many
        // retries fit in.
        _t.AdvanceSeconds(0.6);

        Assert.Equal(Status.NotReachable, network.InternetStatus.CurrentValue);
        Assert.Null(_manager.CurrentRequest);
        Assert.True(server.MaxInFlight <= 1, $"{server.MaxInFlight} requests in flight at once");
        Assert.Empty(_log);
    }

    [Fact]
    public void A_request_still_in_flight_when_the_time_runs_out_is_abandoned_and_reports_NotReachable()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Hang), timeout: 0.5f);

        network.UpdateConnectionStatus.Execute(Unit.Default);
        // Kept because the check lets go of the request at the time limit, and its Error is read
        // after that.
        var request = _manager.CurrentRequest!;
        WaitFor(server.Held, "the request never reached the server");
        // 0.4 s lies inside the limit of 0.5 s; the further 0.2 s below brings the total to 0.6 s
        // and passes it.
        _t.AdvanceSeconds(0.4);
        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);

        _t.AdvanceSeconds(0.2);

        Assert.Equal(Status.NotReachable, network.InternetStatus.CurrentValue);
        WaitFor(server.Abandoned, "the held request was not hung up on");
        // Error is read only after Completion, since the abort finishes on another thread than the
        // test's.
        WaitFor(request.Completion, "the request did not end");
        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void A_check_started_while_another_runs_cancels_it_and_only_the_newer_one_sets_the_status()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Hang), timeout: 0.5f);
        var results = new List<Status>();
        // Subscribing delivers the current value at once, which is why the expected list at the
        // end begins with None.
        using var watch = network.InternetStatus.Subscribe(results.Add);

        network.UpdateConnectionStatus.Execute(Unit.Default);
        var older = _manager.CurrentRequest!;
        WaitFor(server.Held, "the first request never reached the server");
        _t.AdvanceFrames(10);

        // Only the newer check gets 5 s. The one second advanced below then passes the older
        // check's 0.5 s but stays well inside the newer limit, so any NotReachable would have to
        // come from the older one.
        _manager._timeout = 5f;
        network.UpdateConnectionStatus.Execute(Unit.Default);
        Assert.NotSame(older, _manager.CurrentRequest);
        WaitFor(server.Abandoned, "the older request was not hung up on");
        // Past the older check's limit: had it run on, it would have reported NotReachable here.
        _t.AdvanceSeconds(1);
        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);

        // It does not matter whether the newer request has reached the server yet: Release answers
        // held requests and later ones alike.
        server.Release();
        FinishRequest();

        Assert.Equal([Status.None, Status.Connected], results);
        Assert.Equal(WebRequest.AbortedError, older.Error);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void A_zero_time_limit_ends_the_check_at_once_without_a_request()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Ok), timeout: 0f);

        network.UpdateConnectionStatus.Execute(Unit.Default);

        // No frame is advanced before this assertion: with a limit of 0 the check ends inside
        // Execute, before a request is created.
        Assert.Equal(Status.NotReachable, network.InternetStatus.CurrentValue);
        Assert.Null(_manager.CurrentRequest);
    }

    [Fact]
    public void Always_connected_warns_and_reports_Connected_at_once_on_every_check_without_a_request()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Ok), timeout: 5f, alwaysConnected: true);

        network.UpdateConnectionStatus.Execute(Unit.Default);
        Assert.Equal(Status.Connected, network.InternetStatus.CurrentValue);
        // The status is Connected already, so only the second warning in the log shows that this
        // check ran as well.
        network.UpdateConnectionStatus.Execute(Unit.Default);

        Assert.Equal([(LogType.Warning, NetworkManager.AlwaysConnectedWarning), (LogType.Warning, NetworkManager.AlwaysConnectedWarning)], _log);
        Assert.Null(_manager.CurrentRequest);
    }

    [Fact]
    public void With_time_stopped_the_limit_does_not_run_out_and_the_check_ends_only_on_a_success()
    {
        // The retry starts only after the first request has ended, so the script's order is the
        // order of the requests: the first gets the 500, the second is held.
        using var server = new LocalHttpServer().Then(Reply.ServerError).Then(Reply.Hang);
        // The limit is also each request's own real-time limit: long enough for the frames below.
        var network = Start(server.ScriptUrl, timeout: 5f);
        Time.TimeScale = 0f;

        network.UpdateConnectionStatus.Execute(Unit.Default);
        FinishRequest();
        WaitFor(server.Held, "the retry never reached the server");
        // With a time scale of 0 these frames add nothing to the check's elapsed time, so the
        // status must still be None however many of them run.
        _t.AdvanceFrames(600);

        Assert.Equal(Status.None, network.InternetStatus.CurrentValue);
        server.Release();
        FinishRequest();

        Assert.Equal(Status.Connected, network.InternetStatus.CurrentValue);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void Disabling_stops_the_running_check_and_unregisters_the_contract()
    {
        using var server = new LocalHttpServer();
        var network = Start(server.UrlFor(Reply.Hang), timeout: 0.5f);
        var results = new List<Status>();
        using var watch = network.InternetStatus.Subscribe(results.Add);

        network.UpdateConnectionStatus.Execute(Unit.Default);
        WaitFor(server.Held, "the request never reached the server");
        _manager.Enabled = false;
        // One second is twice the limit of 0.5 s. A check that survived the disabling would add
        // NotReachable to the results.
        _t.AdvanceSeconds(1);

        Assert.Equal([Status.None], results);
        Assert.Null(Modules.All.Resolve<CNetworkManager>());
        WaitFor(server.Abandoned, "the request was not hung up on");
        // The contract reference from before is still in hand, but executing its command after the
        // component was disabled must start nothing; the request count stays at one.
        network.UpdateConnectionStatus.Execute(Unit.Default);
        Assert.Null(_manager.CurrentRequest);
        Assert.Equal(1, server.RequestCount);
    }
}
