using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace ReamRunner.Desktop.Playtest;

/// <summary>
/// Worker processes of the game, each playing one run after another: a job goes in as a line on
/// its standard input, its result comes back as a line on its standard output. Each worker takes
/// the next job as soon as it is free, so a slow level never holds the others up.
/// </summary>
public sealed class PlaytestWorkers : IDisposable
{
    private readonly List<Worker> _workers = new();

    public PlaytestWorkers(PlaytestOptions options, string dataRoot, int count)
    {
        string exe = options.Executable ?? Environment.ProcessPath ?? throw new InvalidOperationException("the game's executable is not known");
        for (int i = 0; i < Math.Max(1, count); i++) _workers.Add(new Worker(exe, options, dataRoot));
    }

    public int Count => _workers.Count;

    /// <summary>Plays <paramref name="jobs"/>, each result into its job's place in <paramref name="results"/>.</summary>
    public void Play(IReadOnlyList<PlaytestJob> jobs, RunResult?[] results, Action<RunResult>? done)
    {
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        var failures = new ConcurrentQueue<Exception>();
        var threads = _workers.Select(worker => new Thread(() =>
        {
            try
            {
                while (queue.TryDequeue(out int index))
                {
                    var result = worker.Play(jobs[index]);
                    results[index] = result;
                    done?.Invoke(result);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or JsonException)
            {
                failures.Enqueue(e);
            }
        }) { IsBackground = true, Name = "Playtest worker" }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // One message: an AggregateException would repeat every worker's after it.
        if (!failures.IsEmpty) throw new InvalidOperationException("a playtest worker failed: " + failures.First().Message, new AggregateException(failures));
    }

    public void Dispose()
    {
        foreach (var w in _workers) w.Dispose();
        _workers.Clear();
    }

    private sealed class Worker : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _errors = new();

        public Worker(string exe, PlaytestOptions options, string dataRoot)
        {
            // A built assembly rather than its launcher runs under the dotnet host.
            bool assembly = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var start = new ProcessStartInfo(assembly ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : exe)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (assembly) start.ArgumentList.Add(exe);
            start.ArgumentList.Add(PlaytestRunner.WorkerOption);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataRoot);
            if (options.ContentDirectory is { } content)
            {
                start.ArgumentList.Add("--content-dir");
                start.ArgumentList.Add(content);
            }
            _process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {exe}");
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data);
            };
            _process.BeginErrorReadLine();
        }

        public RunResult Play(PlaytestJob job)
        {
            _process.StandardInput.WriteLine(JsonSerializer.Serialize(job, PlaytestRunner.Json));
            _process.StandardInput.Flush();
            while (true)
            {
                // Anything else the game prints on the way (its log's echo) is not a result.
                string line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException(
                    $"a playtest worker stopped during level {job.Level} ({job.Profile}): {Errors()}");
                if (line.StartsWith(PlaytestRunner.ResultPrefix, StringComparison.Ordinal))
                    return JsonSerializer.Deserialize<RunResult>(line[PlaytestRunner.ResultPrefix.Length..], PlaytestRunner.Json)
                        ?? throw new JsonException($"an empty result line from a playtest worker: {line}");
            }
        }

        private string Errors()
        {
            lock (_errors) return _errors.ToString().Trim();
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000)) _process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            _process.Dispose();
        }
    }
}
