using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;

namespace ReamRunner.Content.Scenes;

/// <summary>The game scene. For now the app root, a camera behind a short track and the paper roll on it.</summary>
internal static class GameProdScene
{
    public const string CameraTag = "MainCamera";
    public const int TrackTiles = 12;
    public const float TileLength = 4f;

    public static void Build()
    {
        var systems = new GameObject("Systems");
        new GameObject("App").AddComponent<App>(a => a._systems = systems);

        // The tuning read at registration, set on the manager as a designer would in the scene.
        if (GameContent.Tuning is { } tuning)
            new GameObject("MConfig").AddComponent<MConfig>(m =>
            {
                m.coreConfig = tuning.Core;
                m.colorConfig = tuning.Colors;
                m.collectionPagesConfig = tuning.CollectionPages.ToList();
            });

        AddData();
        AddCollection();

        var camera = new GameObject("Main Camera") { Tag = CameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 7f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);

        var light = new GameObject("Directional Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);

        var level = new GameObject("Level");
        var track = new GameObject("Track", level.Transform);
        for (int i = 0; i < TrackTiles; i++)
        {
            var tile = new GameObject($"Tile {i}", track.Transform);
            tile.Transform.LocalPosition = new Vector3(0f, 0f, i * TileLength);
        }

        var roll = new GameObject("Player", level.Transform);
        roll.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);

        AddGuiToolkit(WindowsCanvas.Build());
    }

    // The GUI toolkit's canvases and manager; its back key yields to the windows.
    private static void AddGuiToolkit(UI.Framework.UIManagerX windows) => GuiCanvases.Build(windows);

    // Loads the progress from the store and writes every change back.
    private static void AddData() => new GameObject("MData").AddComponent<MData>();

    // Builds the skin pages and sells skins.
    private static void AddCollection() => new GameObject("MCollection").AddComponent<MCollection>();
}
