using System.Net.Http;

namespace ReamRunner.Services.Network;

/// <summary>
/// One GET whose body is ignored: it ends with an error text or without one. The request runs off
/// the main thread; the game looks at <see cref="IsDone"/> once per frame, so nothing resumes
/// anywhere but the main thread.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    // One client for the process: a client per request would leave a socket behind each time.
    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _abort = new();
    private readonly CancellationTokenSource _timeout = new();
    private readonly Task<string?> _task;

    private WebRequest(string url, TimeSpan timeout)
    {
        Url = url;
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) _timeout.CancelAfter(timeout);
        _task = SendAsync(url);
    }

    /// <summary>Starts a GET of <paramref name="url"/> that gives up after <paramref name="timeout"/> of real time.</summary>
    public static WebRequest Get(string url, TimeSpan timeout) => new(url, timeout);

    public string Url { get; }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Why the request failed, or null once it succeeded (and while it runs).</summary>
    public string? Error => _task.IsCompleted ? _task.Result : null;

    /// <summary>Completes when the request has ended, whichever way (for tests that wait on the network).</summary>
    internal Task Completion => _task;

    /// <summary>Abandons the request if it is still in flight.</summary>
    public void Dispose()
    {
        if (!_abort.IsCancellationRequested) _abort.Cancel();
        _timeout.Dispose();
    }

    private async Task<string?> SendAsync(string url)
    {
        try
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, _timeout.Token);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return null;
            return $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException)
        {
            return _abort.IsCancellationRequested ? AbortedError : TimeoutError;
        }
        catch (Exception e)
        {
            // Whatever went wrong (refused, reset, bad address), the site was not reached.
            return e.Message;
        }
    }
}
