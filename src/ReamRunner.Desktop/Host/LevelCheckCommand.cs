using ReamRunner.Content;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;

namespace ReamRunner.Desktop.Host;

/// <summary>--check-levels: loads the content headless, prints one line per level, fails when any is blocked.</summary>
internal static class LevelCheckCommand
{
    public static int Run(TextWriter stdout, TextWriter stderr, string? contentDirectory = null)
    {
        IReadOnlyList<LevelCheckResult> results;
        try
        {
            GameContent.RegisterTemplates();
            var content = ContentLoader.Load(contentDirectory ?? ContentFolders.Find());
            // Before committing, the designer hears of the design rules too; they do not fail the check.
            foreach (var warning in ContentChecks.DesignWarnings(content)) stderr.WriteLine("warning: " + warning);
            results = LevelChecker.CheckAll(content);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return DesktopHost.ExitFailed;
        }
        finally
        {
            Resources.Clear();
        }
        foreach (var result in results) stdout.WriteLine(result.Line);
        return results.All(r => r.Passed) ? DesktopHost.ExitOk : DesktopHost.ExitFailed;
    }
}
