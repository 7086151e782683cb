namespace ReamRunner.Desktop.Host;

/// <summary>
/// The engine log of one run: ream-runner.log in the data folder, or standard error when that
/// file cannot be opened (a read-only folder, say), so the game plays on either way.
/// </summary>
internal sealed class HostLog : IDisposable
{
    private readonly FileLogSink? _file;
    private readonly string? _fallbackProblem;
    private readonly ILogSink? _previousConsole;

    private HostLog(ILogSink sink, FileLogSink? file, string? fallbackProblem, ILogSink? previousConsole)
    {
        Sink = sink;
        _file = file;
        _fallbackProblem = fallbackProblem;
        _previousConsole = previousConsole;
        Debug.AddSink(sink);
    }

    public ILogSink Sink { get; }

    /// <summary>What the player is told when the log is not reaching its file; null while it is.</summary>
    public string? Problem => _fallbackProblem ?? _file?.Problem;

    public static HostLog Open(string dataDir, bool verbose, TextWriter stderr)
    {
        var path = Path.Combine(dataDir, DesktopHost.LogFileName);
        try
        {
            var file = new FileLogSink(path, verbose, stderr);
            return new HostLog(file, file, null, Debug.Console);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = $"{DesktopHost.LogFileName} cannot be opened ({e.Message.TrimEnd('.')}); the log goes to standard error";
            stderr.WriteLine(problem);
            var previous = Debug.Console;
            // The log's lines now reach standard error on their own; the echo keeps only the rest.
            Debug.Console = verbose ? null : new ConsoleLogSink { PlainLinesOnly = true };
            return new HostLog(new StandardErrorSink(stderr, verbose), null, problem, previous);
        }
    }

    public void Dispose()
    {
        Debug.RemoveSink(Sink);
        _file?.Dispose();
        if (_fallbackProblem is not null) Debug.Console = _previousConsole;
    }

    /// <summary>The log file's lines, in its form, on standard error.</summary>
    private sealed class StandardErrorSink(TextWriter stderr, bool verbose) : ILogSink
    {
        public void Write(LogType type, string message, string stackTrace)
        {
            if (!verbose && type == LogType.Log) return;
            try
            {
                stderr.Write(FileLogSink.FormatLine(type, message, stackTrace));
            }
            catch (IOException)
            {
                // Standard error on a full disk: nowhere left to log to.
            }
        }
    }
}
