using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace ReamRunner.Services.Analytics;

/// <summary>
/// Appends every event as one JSON line ({"time":..,"source":..,"name":..,"params":{..}}) to a file.
/// The caller only queues the event, as a record in a queue that keeps its room from batch to
/// batch; a background thread formats and writes the queue in batches, so the frame neither waits
/// for the disk nor allocates. A file that cannot be written is reported once to the
/// log (on the main thread when there is one) and later events are dropped.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private static readonly byte[] NewLine = "\n"u8.ToArray();
    // Room for the events of a busy stretch of play between two batches.
    private const int QueueCapacity = 64;

    private readonly string _path;
    private readonly SynchronizationContext? _mainThread;
    private readonly Thread _writer;
    private readonly object _gate = new();
    private List<AnalyticsRecord> _queued = new(QueueCapacity);
    private List<AnalyticsRecord> _writing = new(QueueCapacity);
    private long _queuedCount;
    private long _doneCount;
    private bool _stopping;
    private volatile bool _failed;

    /// <param name="path">The file to append to; its folder is created when missing.</param>
    /// <param name="mainThread">Where the failure is logged; by default the caller's context.</param>
    public JsonLinesAnalyticsSink(string path, SynchronizationContext? mainThread = null)
    {
        _path = path;
        _mainThread = mainThread ?? SynchronizationContext.Current;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
    }

    public string Path => _path;

    /// <summary>True once writing failed; events are dropped from then on.</summary>
    public bool Failed => _failed;

    public void Write(AnalyticsEvent analyticsEvent) =>
        Write(new AnalyticsRecord(analyticsEvent.Source, analyticsEvent.Name, analyticsEvent.Time, analyticsEvent.Parameters));

    public void Write(in AnalyticsRecord record)
    {
        if (_failed) return;
        lock (_gate)
        {
            if (_stopping) return;
            _queued.Add(record);
            _queuedCount++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every event queued before the call is on disk (or writing failed).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _queuedCount;
            while (_doneCount < target && _writer.IsAlive) Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what is queued, then stops the writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
    }

    private void WriteLoop()
    {
        FileStream? file = null;
        var buffer = new ArrayBufferWriter<byte>(4096);
        var formatter = new LineFormatter();
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    while (_queued.Count == 0 && !_stopping) Monitor.Wait(_gate);
                    if (_queued.Count == 0) return;
                    (_queued, _writing) = (_writing, _queued);
                }

                if (!_failed)
                {
                    try
                    {
                        file ??= Open(_path);
                        buffer.Clear();
                        foreach (var e in _writing) formatter.Format(e, buffer);
                        file.Write(buffer.WrittenSpan);
                        file.Flush();
                    }
                    // Anything escaping this thread would end the process; a broken log must not.
                    catch (Exception e)
                    {
                        Fail(e);
                    }
                }

                lock (_gate)
                {
                    _doneCount += _writing.Count;
                    _writing.Clear();
                    Monitor.PulseAll(_gate);
                }
            }
        }
        finally
        {
            try { file?.Dispose(); } catch (IOException) { }
            lock (_gate) Monitor.PulseAll(_gate);
        }
    }

    private static FileStream Open(string path)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    private void Fail(Exception e)
    {
        _failed = true;
        string message = $"[Analytics]: cannot write {_path}, analytics events are dropped from now on: {e.Message}";
        if (_mainThread is { } context) context.Post(static m => Debug.LogError((string)m!), message);
        else Debug.LogError(message);
    }

    /// <summary>One event as one line, with a formatter of its own (tests and tools; the writer keeps one).</summary>
    internal static void Format(in AnalyticsRecord e, IBufferWriter<byte> output) => new LineFormatter().Format(e, output);

    /// <summary>
    /// Formats events as JSON lines with one JSON writer kept from event to event and the time
    /// written through a stack buffer: after its first event, formatting allocates nothing.
    /// </summary>
    internal sealed class LineFormatter
    {
        private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
        private static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
        private static readonly JsonEncodedText SourceKey = JsonEncodedText.Encode("source");
        private static readonly JsonEncodedText NameKey = JsonEncodedText.Encode("name");
        private static readonly JsonEncodedText ParamsKey = JsonEncodedText.Encode("params");

        private Utf8JsonWriter? _json;

        public void Format(in AnalyticsRecord e, IBufferWriter<byte> output)
        {
            var json = _json ??= new Utf8JsonWriter(output);
            json.Reset(output);
            json.WriteStartObject();
            Span<byte> time = stackalloc byte[32];
            if (e.Time.UtcDateTime.TryFormat(time, out int written, TimeFormat, CultureInfo.InvariantCulture))
                json.WriteString(TimeKey, time[..written]);
            else
                json.WriteString(TimeKey, e.Time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            json.WriteString(SourceKey, e.Source);
            json.WriteString(NameKey, e.Name);
            json.WriteStartObject(ParamsKey);
            if (e.TryGetNumber(out string numberKey, out int number)) json.WriteNumber(numberKey, number);
            // By index: a foreach over the interface would allocate its enumerator.
            var parameters = e.ListedParameters;
            for (int i = 0; i < parameters.Count; i++)
            {
                var (key, value) = parameters[i];
                switch (value)
                {
                    case int n: json.WriteNumber(key, n); break;
                    case long l: json.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    case string text: json.WriteString(key, text); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
            json.Flush();
            output.Write(NewLine);
        }
    }
}
