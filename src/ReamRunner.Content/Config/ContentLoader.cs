using ReamRunner.Content.Levels;
using ReamRunner.Content.Skins;
using ReamRunner.Game.Config;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Content.Config;

/// <summary>
/// Loads the shipped tuning files from the content folder. Templates and assets they name must
/// be registered in <see cref="Resources"/> first. Any fault, a malformed file or a limit
/// of <see cref="ContentChecks"/> broken, ends in one <see cref="ContentException"/>.
/// </summary>
public static class ContentLoader
{
    public const string FolderName = "content";
    public const string CoreFile = "core.json";
    public const string ColorsFile = "colors.json";
    public const string CollectionFile = "collection.json";
    public const string SoundsFile = "sounds.json";
    public const string VibrationsFile = "vibrations.json";

    /// <summary>The content folder next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static TuningSet Load(string? directory = null)
    {
        var tuning = Read(directory);
        ContentChecks.Enforce(tuning);
        return tuning;
    }

    /// <summary>The files as they are, without the limits of <see cref="ContentChecks"/>: for a look at content that may break them.</summary>
    public static TuningSet Read(string? directory = null)
    {
        // The skin pictures first: collection.json names them.
        SkinContent.Register();
        directory ??= DefaultDirectory;
        // The sound table names generated clips, which must exist before it is read.
        Audio.GameAudio.Register();
        // Tiles and levels first: core.json names their templates.
        var levels = LevelContent.Load(directory);
        // The player template is built in code; core.json names it.
        Players.PlayerTemplate.Register();
        return new TuningSet(
            LoadFile<CoreConfig>(directory, CoreFile),
            LoadFile<ColorConfig>(directory, ColorsFile),
            LoadFile<CollectionPages>(directory, CollectionFile).pages,
            LoadFile<SoundConfig>(directory, SoundsFile),
            LoadFile<VibrationsConfig>(directory, VibrationsFile)) { Levels = levels };
    }

    /// <summary>Reads one file of the content folder into <typeparamref name="T"/> (its public fields by name).</summary>
    public static T LoadFile<T>(string directory, string fileName) where T : class, new()
    {
        string shownName = $"{FolderName}/{fileName}";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(directory, fileName));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(shownName, null, $"{shownName}: the file is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shownName, null, $"{shownName}: the file cannot be read ({e.Message})");
        }
        return ContentReader.Read<T>(shownName, bytes);
    }

    /// <summary>The collection file: the skin pages in page order.</summary>
    internal sealed class CollectionPages
    {
        public List<CollectionPageConfig> pages = new();
    }
}
