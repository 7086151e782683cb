using ReamRunner.Content.Config;
using ReamRunner.Services.Quality;

namespace ReamRunner.Content.Services;

/// <summary>
/// The per-level graphics settings, shipped as JSON and registered as the text resource the
/// quality module reads. The file is checked here, so a designer's mistake stops start-up with
/// the file and the field named instead of surfacing when the quality module starts.
/// </summary>
public static class GraphicsSettingsAsset
{
    public const string FileName = "graphicsSettings.json";

    public static void Register(string? contentDirectory = null)
    {
        string directory = contentDirectory ?? ContentLoader.DefaultDirectory;
        ContentLoader.LoadFile<GraphicsSettings>(directory, FileName);
        Resources.RegisterAsset(QualityManager.SettingsFileName, File.ReadAllText(Path.Combine(directory, FileName)));
    }
}
