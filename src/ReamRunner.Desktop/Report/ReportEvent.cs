namespace ReamRunner.Desktop.Report;

/// <summary>
/// One line of an analytics log as the report needs it: the event's name and time, and the
/// parameters it reads, typed. A parameter the line lacks (an older game, a broken value) keeps
/// its default: -1 for the level, NaN for numbers, null for texts.
/// </summary>
internal readonly record struct ReportEvent
{
    public required string Name { get; init; }
    public required DateTime Time { get; init; }

    /// <summary>A progression event ("start", "complete", "fail") rather than a named custom event.</summary>
    public bool Progression { get; init; }

    /// <summary>The level as players count it, from 1 (progression events carry it from 0 and are moved up).</summary>
    public int Level { get; init; }

    public string? Tiles { get; init; }
    public string? Cause { get; init; }
    public string? Place { get; init; }
    public double Distance { get; init; }
    public double Multiplier { get; init; }
    public double Seconds { get; init; }
    public int Earned { get; init; }
    public int Spent { get; init; }
}
