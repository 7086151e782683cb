/*
 * Turns a finished playtest into indented JSON and back, with the same serializer options both
 * ways so that a written document can be read again.
 */
using System.Text.Json;

namespace ReamRunner.Desktop.Playtest;

/// <summary>The playtest's results as a file: what was played, every level-and-model figure, and every run.</summary>
public static class PlaytestJson
{
    public const string FileName = "results.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, IncludeFields = true };

    public sealed record Document(int FirstLevel, int LastLevel, int Runs, IReadOnlyList<string> Profiles, int Seed,
        IReadOnlyList<PlaytestCell> Cells, IReadOnlyList<RunResult> RunResults);

    /// <summary>
    /// Models come from the report, so defaults appear by name even when the options left them
    /// null.
    /// </summary>
    public static Document Of(PlaytestOptions options, PlaytestReport report) =>
        new(options.FirstLevel, options.LastLevel, options.Runs, report.Profiles.ToList(), options.Seed, report.Cells, report.Runs);

    public static string Write(Document document) => JsonSerializer.Serialize(document, Options);

    /// <summary>
    /// The JSON literal null deserializes to null, which is turned into an exception here.
    /// </summary>
    public static Document Read(string json) =>
        JsonSerializer.Deserialize<Document>(json, Options) ?? throw new JsonException("the playtest results are empty");
}
