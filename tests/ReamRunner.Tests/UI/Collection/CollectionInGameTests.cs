using R3;
using ReamRunner.Content;
using ReamRunner.Engine;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Tests.Support;
using ReamRunner.UI.Collection;
using ReamRunner.UI.Framework;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.UI.Collection;

/// <summary>The collection screen in the shipped game scene.</summary>
public sealed class CollectionInGameTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public CollectionInGameTests()
    {
        Resources.Clear();
        GameContent.Register();
        _t.World.Scenes.LoadSceneNow(GameContent.BootScene);
        _t.AdvanceSeconds(3); // boot, the game scene, the lobby and its fade
    }

    public void Dispose()
    {
        _t.Dispose();
        Resources.Clear();
    }

    private static UIManagerX Manager => EngineObject.FindObjectOfType<UIManagerX>()!;

    // A won level leaves the HUD and the building screen on the stack; the next level opens the collection over them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opened_from_the_lobby_or_over_the_last_level_s_screens_it_closes_back_to_the_lobby(bool overLevelScreens)
    {
        if (overLevelScreens)
        {
            UIManagerX.Windows.Resolve<CUIGameplay>()!.Open.Execute(Unit.Default);
            UIManagerX.Windows.Resolve<CUIBuilding>()!.Open.Execute(Unit.Default);
        }
        UIManagerX.Windows.Resolve<CUICollection>()!.Open.Execute(Unit.Default);
        _t.AdvanceSeconds(1);
        var collection = Manager.AllLoadedWindows.OfType<UICollection>().Single();

        _t.Click((RectTransform)collection.closeButton!.Transform);

        Assert.IsType<UILobby>(Manager.CurrentWindow);
        Assert.Equal(1, Manager.StackCount);
    }
}
