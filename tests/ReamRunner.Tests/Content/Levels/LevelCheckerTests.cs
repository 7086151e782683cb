using ReamRunner.Content;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;
using ReamRunner.Engine;

namespace ReamRunner.Tests.Content.Levels;

public class LevelCheckerTests : IDisposable
{
    // Side and forward speeds of the shipped tuning: 0.3 per physics step across, 8 along.
    private const float Forward = 8f;
    private const float Side = 15f;

    public LevelCheckerTests() => GameContent.RegisterTemplates();

    public void Dispose() => Resources.Clear();

    [Fact]
    public void Every_shipped_level_has_a_clean_line_to_the_finish()
    {
        var results = LevelChecker.CheckAll(ContentLoader.Load());

        Assert.NotEmpty(results);
        Assert.All(results, r => Assert.True(r.Passed, $"{r.Level}: {r.Line} ({r.Detail})"));
        Assert.Equal("level 1: ok", results[0].Line);
    }
}
