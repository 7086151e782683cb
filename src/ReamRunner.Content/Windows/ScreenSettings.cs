using ReamRunner.Content.Config;

namespace ReamRunner.Content.Windows;

/// <summary>Settings of the building, rate-us and developer screens, read from content/screens.json.</summary>
public sealed class ScreenSettings
{
    public const string File = "screens.json";

    /// <summary>The game's store page, opened by the rate-us screen.</summary>
    public string storePageUrl = "";

    /// <summary>Shows the developer panel at start.</summary>
    public bool devPanel;

    /// <summary>The settings the running world was registered with; the construction values before that.</summary>
    public static ScreenSettings Current => LoadedContent.OfCurrentWorld?.Screens ?? new ScreenSettings();

    /// <summary>The running world's developer switch (the --dev flag): the game opens on its lobby as usual, F12 toggles the developer panel and the test windows open from it.</summary>
    public static bool DeveloperMode => LoadedContent.OfCurrentWorld?.DeveloperMode ?? false;

    /// <summary>F12 opens and closes the developer panel.</summary>
    public static bool DevPanelKey => Current.devPanel || DeveloperMode;

    public static ScreenSettings Load(string? contentDirectory = null) =>
        ContentLoader.LoadFile<ScreenSettings>(contentDirectory ?? ContentLoader.DefaultDirectory, File);
}
