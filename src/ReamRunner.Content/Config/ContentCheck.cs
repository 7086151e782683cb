namespace ReamRunner.Content.Config;

/// <summary>
/// A limit the game relies on: <see cref="Problem"/> says what is wrong, or null when the content keeps it.
/// <see cref="File"/> is the file the limit concerns, as the designer knows it; null when the problem names its own file.
/// </summary>
public sealed record ContentCheck(string Name, Func<TuningSet, string?> Problem, string? File = null)
{
    public override string ToString() => Name;
}
