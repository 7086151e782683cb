using ReamRunner.Content.Audio;
using ReamRunner.Content.Buildings;
using ReamRunner.Content.Config;
using ReamRunner.Content.Scenes;
using ReamRunner.Content.Services;
using ReamRunner.Content.Skins;
using ReamRunner.Content.Windows;
using ReamRunner.Framework;

namespace ReamRunner.Content;

/// <summary>Registers everything designers author: tuning, scenes and templates. Call once per world, before loading "Boot".</summary>
public static class GameContent
{
    public const string BootScene = Framework.BootScene.Name;
    public const string GameScene = Framework.BootScene.GameSceneName;

    /// <summary>The tuning assets the running world was registered with.</summary>
    public static Config.TuningSet? Tuning => LoadedContent.OfCurrentWorld?.Tuning;

    /// <summary>The platform services' settings the running world was registered with.</summary>
    public static ServicesContent? Services => LoadedContent.OfCurrentWorld?.Services;

    /// <summary>Throws <see cref="ContentException"/> when a content file is missing or malformed; the message names the file and the field.</summary>
    /// <param name="contentDirectory">The content folder; the one shipped beside the executable by default.</param>
    public static LoadedContent Register(string? contentDirectory = null)
    {
        var world = World.Current;
        RegisterTemplates();
        var content = new LoadedContent
        {
            Tuning = ContentLoader.Load(contentDirectory),
            Screens = ScreenSettings.Load(contentDirectory),
            Services = ServicesContent.Load(contentDirectory),
        };
        world.Attach(content);
        SdkTemplates.Register();
        global::ReamRunner.Content.Services.GraphicsSettingsAsset.Register(contentDirectory);
        Framework.BootScene.Register(world);
        world.Scenes.Register(GameScene, GameProdScene.Build);
        return content;
    }

    /// <summary>
    /// Starts making the generated assets on other threads (skin pictures, synthesised sounds,
    /// building designs), so that <see cref="Register"/> finds them made or waits for them. Pure
    /// work on data no world sees yet; a failure surfaces again, the same, in Register.
    /// </summary>
    public static void PrepareAhead()
    {
        HeadStart.Run(SkinContent.Prepare);
        HeadStart.Run(static () => _ = GameAudio.Clips);
        HeadStart.Run(static () => _ = BuildingDesigns.All);
    }

    /// <summary>The templates built in code, which the tuning files name: call before loading them.</summary>
    public static void RegisterTemplates()
    {
        LobbyWindows.Register();
        DesktopSettingsWindow.Register();
        FloatingTextTemplate.Register();
        LevelEndWindows.Register();
        CollectionWindows.Register();
        PaperBuildings.Register();
        FinaleWindows.Register();
    }

    /// <summary>The game with the developer's test windows on top of it (the --dev flag).</summary>
    public static LoadedContent RegisterWithTestWindows(string? contentDirectory = null)
    {
        var content = Register(contentDirectory);
        content.DeveloperMode = true;
        TestWindows.Register();
        return content;
    }
}
