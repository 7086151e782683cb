using ReamRunner.Content.Scenes;
using ReamRunner.Content.Windows;

namespace ReamRunner.Content;

/// <summary>Registers everything designers author: scenes and templates. Call once per world, before loading "Boot".</summary>
public static class GameContent
{
    public const string BootScene = "Boot";
    public const string GameScene = "GameProd";

    /// <summary>Throws when content is missing or malformed; the message names the file and the field.</summary>
    public static void Register()
    {
        var scenes = World.Current.Scenes;
        scenes.Register(BootScene, Scenes.BootScene.Build);
        scenes.Register(GameScene, GameProdScene.Build);
    }

    /// <summary>The game with the developer's test windows on top of it (the --dev flag).</summary>
    public static void RegisterWithTestWindows()
    {
        Register();
        TestWindows.Register();
    }
}
