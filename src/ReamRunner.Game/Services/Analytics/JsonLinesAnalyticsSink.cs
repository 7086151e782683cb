using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace ReamRunner.Services.Analytics;

/// <summary>
/// Appends every event as one JSON line ({"time":..,"source":..,"name":..,"params":{..}}) to a file.
/// The caller only queues the event, as a record in a queue that keeps its room from batch to
/// batch; a background thread formats and writes the queue in batches, so the frame neither waits
/// for the disk nor allocates. A file that cannot be written is reported once to the
/// log (on the main thread when there is one); its events are kept, the oldest dropped past
/// <see cref="KeptCapacity"/>, and written with the first batch after <see cref="RetryInterval"/>
/// that goes through, or at disposal. A batch that fails half-way is cut off the file again, so
/// the retry writes each event once and every line whole.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private static readonly byte[] NewLine = "\n"u8.ToArray();
    // Room for the events of a busy stretch of play between two batches.
    private const int QueueCapacity = 64;

    /// <summary>The most events kept while the file cannot be written: a long session's worth.</summary>
    public const int KeptCapacity = 10_000;

    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(3);

    private readonly string _path;
    private readonly Func<string, Stream> _open;
    private readonly SynchronizationContext? _mainThread;
    private readonly Thread _writer;
    private readonly object _gate = new();
    private List<AnalyticsRecord> _queued = new(QueueCapacity);
    private List<AnalyticsRecord> _writing = new(QueueCapacity);
    private long _queuedCount;
    private long _doneCount;
    private bool _stopping;
    private volatile bool _failed;
    // Writer thread only: what could not be written yet, and how many of those had to go.
    private readonly TimeProvider _time;
    private readonly int _keptCapacity;
    private Queue<AnalyticsRecord>? _kept;
    private long _droppedCount;
    private long _nextRetryTimestamp;
    // Said by Dispose, not posted: the main thread may be the one waiting for the writer to end.
    private readonly List<(LogType Type, string Message)> _saidAtDisposal = new();

    /// <param name="path">The file to append to; its folder is created when missing.</param>
    /// <param name="mainThread">Where the failure is logged; by default the caller's context.</param>
    /// <param name="time">Paces the retries of a failed write; the system clock when null.</param>
    public JsonLinesAnalyticsSink(string path, SynchronizationContext? mainThread = null, TimeProvider? time = null, int keptCapacity = KeptCapacity)
        : this(path, mainThread, time, keptCapacity, Open) { }

    /// <param name="open">Opens the file for appending (tests give a disk that fills half-way).</param>
    internal JsonLinesAnalyticsSink(string path, SynchronizationContext? mainThread, TimeProvider? time, int keptCapacity, Func<string, Stream> open)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keptCapacity, 1);
        _open = open;
        _path = path;
        _time = time ?? TimeProvider.System;
        _keptCapacity = keptCapacity;
        _mainThread = mainThread ?? SynchronizationContext.Current;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
    }

    public string Path => _path;

    /// <summary>True while writing fails; events are kept until it works again.</summary>
    public bool Failed => _failed;

    public void Write(AnalyticsEvent analyticsEvent) =>
        Write(new AnalyticsRecord(analyticsEvent.Source, analyticsEvent.Name, analyticsEvent.Time, analyticsEvent.Parameters));

    public void Write(in AnalyticsRecord record)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _queued.Add(record);
            _queuedCount++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every event queued before the call is on disk (or kept, while writing fails).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _queuedCount;
            while (_doneCount < target && _writer.IsAlive) Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what is queued and kept, then stops the writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
        foreach (var (type, message) in _saidAtDisposal) Log(type, message);
    }

    private void WriteLoop()
    {
        Stream? file = null;
        var buffer = new ArrayBufferWriter<byte>(4096);
        var formatter = new LineFormatter();
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    while (_queued.Count == 0 && !_stopping) Monitor.Wait(_gate);
                    if (_queued.Count == 0)
                    {
                        if (_kept is { Count: > 0 }) WriteKept(ref file, buffer, formatter);
                        return;
                    }
                    (_queued, _writing) = (_writing, _queued);
                }

                if (!_failed)
                {
                    if (!TryWrite(ref file, buffer, formatter, kept: false)) Keep(_writing);
                }
                else
                {
                    Keep(_writing);
                    if (_time.GetTimestamp() >= _nextRetryTimestamp) WriteKept(ref file, buffer, formatter);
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

    // Unbuffered: a batch is one write of its own buffer, and a failed one leaves no bytes in the
    // stream to be written after the cut.
    private static Stream Open(string path)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// Writes the batch being written, or everything kept, as one write: whole, or on failure cut off
    /// the file again and the handle let go. Anything escaping this thread would end the process; a
    /// broken log must not.
    /// </summary>
    private bool TryWrite(ref Stream? file, ArrayBufferWriter<byte> buffer, LineFormatter formatter, bool kept)
    {
        long start = -1;
        try
        {
            file ??= _open(_path);
            start = file.Position;
            buffer.Clear();
            if (kept) foreach (var e in _kept!) formatter.Format(e, buffer);
            else foreach (var e in _writing) formatter.Format(e, buffer);
            file.Write(buffer.WrittenSpan);
            file.Flush();
            return true;
        }
        catch (Exception e)
        {
            CutBack(file, start);
            Fail(e, ref file);
            return false;
        }
    }

    /// <summary>Takes a half-written batch off the end of the file; a file that takes no change keeps it.</summary>
    private static void CutBack(Stream? file, long length)
    {
        if (file is null || length < 0) return;
        try { file.SetLength(length); }
        catch (Exception) { }
    }

    private void Keep(List<AnalyticsRecord> records)
    {
        _kept ??= new Queue<AnalyticsRecord>();
        foreach (var record in records)
        {
            if (_kept.Count == _keptCapacity)
            {
                _kept.Dequeue();
                _droppedCount++;
            }
            _kept.Enqueue(record);
        }
    }

    /// <summary>Retries the file with everything kept; at disposal, says what is lost if it still fails.</summary>
    private void WriteKept(ref Stream? file, ArrayBufferWriter<byte> buffer, LineFormatter formatter)
    {
        var kept = _kept!;
        // A failed write let the handle go: the file is opened afresh, as it may have been replaced or removed meanwhile.
        if (!TryWrite(ref file, buffer, formatter, kept: true))
        {
            if (_stopping) Report(LogType.Error, $"[Analytics]: {kept.Count} analytics events could not be written to {_path} and are lost");
            return;
        }
        string dropped = _droppedCount > 0 ? $"; {_droppedCount} analytics events were dropped while it could not be written" : "";
        Report(LogType.Warning, $"[Analytics]: writing {_path} again; {kept.Count} kept events written{dropped}");
        kept.Clear();
        _droppedCount = 0;
        _failed = false;
    }

    private void Fail(Exception e, ref Stream? file)
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
        _nextRetryTimestamp = _time.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _time.TimestampFrequency);
        if (_failed) return;
        _failed = true;
        Report(LogType.Error, $"[Analytics]: cannot write {_path}; analytics events are kept (the latest {_keptCapacity}) and written once it works again: {e.Message}");
    }

    private void Report(LogType type, string message)
    {
        if (_stopping) _saidAtDisposal.Add((type, message));
        else if (_mainThread is { } context)
            context.Post(type == LogType.Error ? static m => Log(LogType.Error, (string)m!) : static m => Log(LogType.Warning, (string)m!), message);
        else Log(type, message);
    }

    private static void Log(LogType type, string message)
    {
        if (type == LogType.Error) Debug.LogError(message);
        else Debug.LogWarning(message);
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
