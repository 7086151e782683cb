namespace ReamRunner.Content.Config;

/// <summary>
/// A limit the game relies on: <see cref="Problem"/> says what is wrong, or null when the content keeps it.
/// <see cref="File"/> is the file the limit concerns, as the designer knows it; null when the problem names its own file.
/// A <see cref="Design"/> rule is about a good game, not a working one: broken, the game still runs.
/// </summary>
public sealed record ContentCheck(string Name, Func<TuningSet, string?> Problem, string? File = null, bool Design = false)
{
    public override string ToString() => Name;
}
