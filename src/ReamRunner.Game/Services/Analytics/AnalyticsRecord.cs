namespace ReamRunner.Services.Analytics;

/// <summary>
/// An event as the services hand it to a sink, without a heap object: most events carry no
/// parameter or one number, which sits inline; others keep their list. A sink that keeps events
/// turns it into an <see cref="AnalyticsEvent"/>; the file sink formats it on its own thread.
/// </summary>
public readonly struct AnalyticsRecord
{
    private readonly string? _key;
    private readonly int _number;
    private readonly IReadOnlyList<KeyValuePair<string, object>>? _parameters;

    public AnalyticsRecord(string source, string name, DateTimeOffset time, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        Source = source;
        Name = name;
        Time = time;
        _parameters = parameters;
    }

    public AnalyticsRecord(string source, string name, DateTimeOffset time, string key, int number)
    {
        Source = source;
        Name = name;
        Time = time;
        _key = key;
        _number = number;
    }

    public string Source { get; }

    public string Name { get; }

    public DateTimeOffset Time { get; }

    /// <summary>The one whole-number parameter carried inline, when that is all the event has.</summary>
    public bool TryGetNumber(out string key, out int number)
    {
        key = _key ?? string.Empty;
        number = _number;
        return _key is not null;
    }

    /// <summary>The parameters when they came as a list (none when the event has none).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> ListedParameters => _parameters ?? AnalyticsEvent.NoParameters;

    public AnalyticsEvent ToEvent() => new(Source, Name,
        _key is not null ? [new KeyValuePair<string, object>(_key, _number)] : ListedParameters, Time);
}
