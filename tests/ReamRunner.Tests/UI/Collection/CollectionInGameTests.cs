using ReamRunner.UI.Collection;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.UI.Collection;

/// <summary>The collection screen in the shipped game scene.</summary>
public sealed class CollectionInGameTests : WholeGameTest
{
    private readonly GameTestWorld _t = new();

    public CollectionInGameTests() => Boot(_t);

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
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
