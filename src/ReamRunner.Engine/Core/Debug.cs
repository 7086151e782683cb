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
    public void Write(LogType type, string message, string stackTrace)
    {
        var writer = type is LogType.Error or LogType.Exception or LogType.Assert ? System.Console.Error : System.Console.Out;
        writer.WriteLine(type == LogType.Log ? message : $"{type}: {message}");
    }
}

/// <summary>Appends lines at or above a level to a file, so a player's report still has them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly bool _verbose;
    private readonly object _gate = new();

    public FileLogSink(string path, bool verbose)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _verbose = verbose;
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        if (!_verbose && type == LogType.Log) return;
        lock (_gate)
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            _writer.Write(type.ToString());
            _writer.Write(": ");
            _writer.WriteLine(message);
            if (type == LogType.Exception && stackTrace.Length > 0) _writer.WriteLine(stackTrace);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
