using ReamRunner.Content.Config;

namespace ReamRunner.Desktop.Host;

/// <summary>Where a developer run reads its content: the source tree's, so edits show without a build.</summary>
internal static class ContentFolders
{
    public const string SolutionFile = "ReamRunner.slnx";
    public static readonly string SourceContent = Path.Combine("src", "ReamRunner.Content", ContentLoader.FolderName);

    /// <summary>The content folder of the nearest source tree above <paramref name="start"/>, else the one beside the executable.</summary>
    public static string Find(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, SolutionFile))) continue;
            string content = Path.Combine(dir.FullName, SourceContent);
            if (Directory.Exists(content)) return content;
            break;
        }
        return ContentLoader.DefaultDirectory;
    }
}
