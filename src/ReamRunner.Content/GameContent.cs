using ReamRunner.Content.Scenes;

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
}
