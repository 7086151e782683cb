namespace ReamRunner.Framework;

/// <summary>
/// The game's front end to the engine log, with an optional capture of recent messages (newest
/// first, at most <see cref="c_BufferSize"/>) for an on-device console. The component only marks the
/// capture's lifetime: destroying it turns the capture off.
/// </summary>
public sealed class VarkunLog : Component
{
    public const int c_BufferSize = 100;
    public const string ObjectName = "VarkunLog [Created in runtime]";

    private static readonly object s_gate = new();
    // Newest last in storage; read back newest first.
    private static readonly LinkedList<Message> s_CurrentMessages = new();
    private static bool s_attached;

    public static bool GUIEnabled { get; set; }
    public static bool HandlingEnabled { get; private set; }
    public static LogType LogFilter { get; set; } = LogType.Error;

    /// <summary>The captured messages, newest first.</summary>
    public static IReadOnlyList<Message> CurrentMessages
    {
        get { lock (s_gate) return s_CurrentMessages.ToArray(); }
    }

    public static void Log(object? message) => Debug.Log(message);
    public static void Log(string message) => Debug.Log(message);
    public static void Log(object? message, object? context) => Debug.Log(message, context);
    public static void LogWarning(object? message) => Debug.LogWarning(message);
    public static void LogWarning(object? message, object? context) => Debug.LogWarning(message, context);
    public static void LogError(object? message) => Debug.LogError(message);
    public static void LogError(object? message, object? context) => Debug.LogError(message, context);
    public static void LogFormat(string format, params object?[] args) => Debug.LogFormat(format, args);
    public static void LogWarningFormat(string format, params object?[] args) => Debug.LogWarningFormat(format, args);
    public static void LogErrorFormat(string format, params object?[] args) => Debug.LogErrorFormat(format, args);
    public static void LogException(Exception e) => Debug.LogException(e);

    /// <summary>Creates the persistent capture object and starts capturing errors and exceptions.</summary>
    public static void Init()
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        go.AddComponent<VarkunLog>();
        Clear();
        SetHandlingEnabled(true);
        SetLogFilter(LogType.Error);
        GUIEnabled = false;
    }

    public static void SetHandlingEnabled(bool value)
    {
        lock (s_gate)
        {
            HandlingEnabled = value;
            if (s_attached) Debug.MessageReceived -= HandleLog;
            s_attached = value;
            if (value) Debug.MessageReceived += HandleLog;
        }
    }

    public static void SetLogFilter(LogType type) => LogFilter = type;

    /// <summary>Keeps exceptions and every type numbered at most <see cref="LogFilter"/>.</summary>
    public static void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception && (int)type > (int)LogFilter) return;
        lock (s_gate)
        {
            s_CurrentMessages.AddFirst(new Message(type, condition, stackTrace));
            if (s_CurrentMessages.Count > c_BufferSize) s_CurrentMessages.RemoveLast();
        }
    }

    public static void Clear()
    {
        lock (s_gate) s_CurrentMessages.Clear();
    }

    /// <summary>Removes every message the predicate accepts; without one, all.</summary>
    public static void RemoweAll(Predicate<Message>? predicate)
    {
        lock (s_gate)
        {
            if (predicate is null)
            {
                s_CurrentMessages.Clear();
                return;
            }
            for (var node = s_CurrentMessages.First; node is not null;)
            {
                var next = node.Next;
                if (predicate(node.Value)) s_CurrentMessages.Remove(node);
                node = next;
            }
        }
    }

    protected override void OnDestroy() => SetHandlingEnabled(false);

    /// <summary>Back to the state before any Init (tests).</summary>
    internal static void ResetForTests()
    {
        SetHandlingEnabled(false);
        Clear();
        LogFilter = LogType.Error;
        GUIEnabled = false;
    }

    public sealed record Message(LogType Type, string Condition, string StackTrace)
    {
        public override string ToString() => $"[{Type}] {Condition} : {StackTrace}";
    }
}
