namespace ReamRunner.Content.Config;

/// <summary>A limit the game relies on: <see cref="Problem"/> says what is wrong, or null when the content keeps it.</summary>
public sealed record ContentCheck(string Name, Func<TuningSet, string?> Problem)
{
    public override string ToString() => Name;
}
