namespace ReamRunner.Content.Config;

/// <summary>
/// A limit the game relies on: <see cref="Problem"/> says what is wrong, or null when the content keeps it.
/// <see cref="File"/> is the file the limit concerns, as the designer knows it; null when the problem names its own file.
/// <see cref="Design"/> marks a judgement of the shipped design rather than a limit the code needs: the tests
/// hold the shipped content to it, but content that breaks it still loads (with a warning), so a designer can try it out.
/// </summary>
public sealed record ContentCheck(string Name, Func<TuningSet, string?> Problem, string? File = null, bool Design = false)
{
    public override string ToString() => Name;
}
