using System.Globalization;

namespace ReamRunner.Engine;

/// <summary>The engine's log types, numbered as the log filter compares them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Somewhere log lines go (console, file, test capture).</summary>
public interface ILogSink
{
    void Write(LogType type, string message, string stackTrace);
}

/// <summary>
/// The engine log. Every line raises <see cref="MessageReceived"/> and reaches the sinks;
/// <see cref="LogEnabled"/> is the game's log switch and only silences the console echo.
/// </summary>
public static class Debug
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = Array.Empty<ILogSink>();

    /// <summary>Raised for every line with (condition, stack trace, type), on the thread that logged.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>The console echo; the file sink keeps its own threshold.</summary>
    public static bool LogEnabled { get; set; } = true;

    public static ILogSink? Console { get; set; } = new ConsoleLogSink();

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void Log(object? message, object? context) => Write(LogType.Log, message);
    public static void LogWarning(object? message, object? context = null) => Write(LogType.Warning, message);
    public static void LogError(object? message, object? context = null) => Write(LogType.Error, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args));

    public static void LogException(Exception e, object? context = null) =>
        Emit(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void Write(LogType type, object? message)
    {
        string text = message as string ?? Convert.ToString(message, CultureInfo.InvariantCulture) ?? "Null";
        string stack = type is LogType.Error or LogType.Assert ? Environment.StackTrace : "";
        Emit(type, text, stack);
    }

    private static void Emit(LogType type, string text, string stack)
    {
        if (LogEnabled) Console?.Write(type, text, stack);
        var sinks = s_sinks;
        for (int i = 0; i < sinks.Length; i++) sinks[i].Write(type, text, stack);
        MessageReceived?.Invoke(text, stack, type);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Echoes plain lines only: warnings and errors reach the console another way.</summary>
    public bool PlainLinesOnly { get; init; }

    public void Write(LogType type, string message, string stackTrace)
    {
        if (PlainLinesOnly && type != LogType.Log) return;
        var writer = type is LogType.Error or LogType.Exception or LogType.Assert ? System.Console.Error : System.Console.Out;
        try
        {
            writer.WriteLine(type == LogType.Log ? message : $"{type}: {message}");
        }
        catch (IOException)
        {
            // A console redirected to a full disk: the echo is a convenience, never worth the game.
        }
    }
}

/// <summary>
/// Appends lines at or above a level to a file, so a player's report still has them. A write that
/// fails (a full disk, say) never reaches the game: the line is dropped, standard error hears once
/// that the log cannot be written, and the file is tried again every <see cref="RetryInterval"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private readonly Func<TextWriter> _open;
    private readonly string _name;
    private readonly bool _verbose;
    private readonly TextWriter _stderr;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private TextWriter? _writer;
    private long _retryTimestamp;
    private long _dropped;
    private bool _disposed;

    /// <summary>Opens <paramref name="path"/> for appending; throws when it cannot be opened at all.</summary>
    /// <param name="stderr">Hears that the log cannot be written; the process's standard error when null.</param>
    public FileLogSink(string path, bool verbose, TextWriter? stderr = null, TimeProvider? time = null)
        : this(() => OpenFile(path), Path.GetFileName(path), verbose, stderr, time)
    {
    }

    /// <summary>Lines go to whatever <paramref name="open"/> returns, opened now and again after a failure.</summary>
    public FileLogSink(Func<TextWriter> open, string name, bool verbose, TextWriter? stderr = null, TimeProvider? time = null)
    {
        _open = open;
        _name = name;
        _verbose = verbose;
        _stderr = stderr ?? System.Console.Error;
        _time = time ?? TimeProvider.System;
        _writer = open();
    }

    /// <summary>A line as the log file holds it: time, type, message, and an exception's stack below.</summary>
    public static string FormatLine(LogType type, string message, string stackTrace) =>
        DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + type + ": " + message + Environment.NewLine +
        (type == LogType.Exception && stackTrace.Length > 0 ? stackTrace + Environment.NewLine : "");

    /// <summary>Why lines are being dropped, or null while they reach the file.</summary>
    public string? Problem { get; private set; }

    public void Write(LogType type, string message, string stackTrace)
    {
        if (!_verbose && type == LogType.Log) return;
        // One string, one write: a failure drops the whole line, never half of it.
        string line = FormatLine(type, message, stackTrace);
        lock (_gate)
        {
            if (_disposed) return;
            if (_writer is null && !TryReopen())
            {
                _dropped++;
                return;
            }
            try
            {
                _writer!.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _dropped++;
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private bool TryReopen()
    {
        if (_time.GetTimestamp() < _retryTimestamp) return false;
        try
        {
            _writer = _open();
            if (_dropped > 0)
                _writer.Write(FormatLine(LogType.Warning, $"{_dropped} log lines were dropped while the log could not be written", ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
            return false;
        }
        _dropped = 0;
        Problem = null;
        return true;
    }

    private void Fail(Exception e)
    {
        Close();
        _retryTimestamp = _time.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _time.TimestampFrequency);
        if (Problem is not null) return;
        Problem = $"{_name} cannot be written ({e.Message.TrimEnd('.')}); log lines are dropped until it can be";
        try
        {
            _stderr.WriteLine(Problem);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disposing flushes what the failed write left buffered, and fails the same way.
        }
    }

    // Unbuffered below the writer, so every line is one write to the file and nothing waits in a
    // buffer to fail later.
    private static TextWriter OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1)) { AutoFlush = true };
    }
}
