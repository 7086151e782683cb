using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ReamRunner.Tests.Services.Network;

/// <summary>
/// A tiny HTTP server on 127.0.0.1. The path names the answer ("/Ok", "/ServerError", ...);
/// "/next" takes the answers of <see cref="Then"/> in turn, which is only safe for requests that
/// follow one another. Tests wait on its events (a request held, a client hanging up), never on a clock.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public enum Reply
    {
        Ok,
        ServerError,
        NotFound,
        /// <summary>Reads the request and closes the connection without a word.</summary>
        CloseWithoutReply,
        /// <summary>Says nothing until <see cref="Release"/> (then 200) or until the client gives up.</summary>
        Hang,
    }

    private const string ScriptPath = "next";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Queue<Reply> _script = new();
    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _held = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _abandoned = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _root;
    private int _requests, _inFlight, _maxInFlight;

    public LocalHttpServer()
    {
        _listener.Start();
        _root = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        // Off the test thread: its synchronisation context is the game's main-thread queue.
        _ = Task.Run(AcceptLoop);
    }

    public int RequestCount => Volatile.Read(ref _requests);

    /// <summary>The most requests that were waiting for an answer at one time.</summary>
    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    /// <summary>Completes when a request is being held by <see cref="Reply.Hang"/>.</summary>
    public Task Held => _held.Task;

    /// <summary>Completes when a client hangs up on a held request.</summary>
    public Task Abandoned => _abandoned.Task;

    public string UrlFor(Reply reply) => _root + reply;

    /// <summary>The address whose answers follow the script.</summary>
    public string ScriptUrl => _root + ScriptPath;

    /// <summary>An address on this machine where nothing listens: connections are refused.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public LocalHttpServer Then(Reply reply)
    {
        lock (_gate) _script.Enqueue(reply);
        return this;
    }

    /// <summary>Answers held requests, and later ones of <see cref="Reply.Hang"/>, with 200.</summary>
    public void Release() => _released.TrySetResult();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        bool counted = false;
        try
        {
            if (await ReadPath(stream) is not { } path) return;
            Interlocked.Increment(ref _requests);
            int inFlight = Interlocked.Increment(ref _inFlight);
            counted = true;
            lock (_gate) _maxInFlight = Math.Max(_maxInFlight, inFlight);
            var reply = ReplyFor(path);

            if (reply == Reply.Hang)
            {
                var hangUp = stream.ReadAsync(new byte[1], _stop.Token).AsTask();
                _held.TrySetResult();
                if (await Task.WhenAny(hangUp, _released.Task) != _released.Task)
                {
                    _abandoned.TrySetResult();
                    return;
                }
                reply = Reply.Ok;
            }

            string? status = reply switch
            {
                Reply.Ok => "200 OK",
                Reply.ServerError => "500 Internal Server Error",
                Reply.NotFound => "404 Not Found",
                _ => null,
            };
            Interlocked.Decrement(ref _inFlight);
            counted = false;
            if (status is null) return;
            var bytes = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
            await stream.WriteAsync(bytes, _stop.Token);
        }
        catch (Exception)
        {
            // The client went away mid-request; held requests report it through Abandoned.
        }
        finally
        {
            if (counted) Interlocked.Decrement(ref _inFlight);
        }
    }

    private Reply ReplyFor(string path)
    {
        if (path == ScriptPath)
            lock (_gate) return _script.Count > 0 ? _script.Dequeue() : Reply.Ok;
        return Enum.TryParse<Reply>(path, out var named) ? named : Reply.NotFound;
    }

    /// <summary>The request line's path without its slash, once the headers have arrived.</summary>
    private static async Task<string?> ReadPath(NetworkStream stream)
    {
        var buffer = new byte[4096];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length));
            if (n == 0) return null;
            length += n;
            string text = Encoding.ASCII.GetString(buffer, 0, length);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var parts = text[..text.IndexOf('\r')].Split(' ');
            return parts.Length >= 2 ? parts[1].TrimStart('/') : "";
        }
        return null;
    }
}
