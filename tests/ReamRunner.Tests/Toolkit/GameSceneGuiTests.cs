/*
 * Boots the shipped game from its boot scene and checks that the GUI toolkit lives beside the
 * game's own window manager: its canvases start empty, its pool is stocked, and Escape goes to one
 * side or the other. Each test calls Boot for the first two frames, then steps the world as far as
 * it needs. Gui and Windows look up the two managers afresh at each use, so they work only after
 * Boot.
 */
using ReamRunner.Content.Windows;
using ReamRunner.Engine.Pooling;
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

/// <summary>The GUI toolkit in the game scene as shipped, beside the game's own windows.</summary>
public class GameSceneGuiTests : WholeGameTest
{
    private readonly GameTestWorld _t = new();

    /// <summary>
    /// The world is torn down before the base class empties the process-wide templates and windows
    /// that its objects were built from.
    /// </summary>
    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Unlike the inherited Boot, which plays three seconds, this runs two frames and leaves the
    /// remaining wait to the test.
    /// </summary>
    private void Boot(bool testWindows)
    {
        Debug.LogEnabled = false;
        LoadBootScene(_t, testWindows);
        _t.AdvanceFrames(2);
    }

    private static GuiManager Gui => (GuiManager)(Modules.All.Resolve<CGUI>()?.GuiManager.Value ?? throw new InvalidOperationException("CGUI is not registered"));

    private static UIManagerX Windows => EngineObject.FindObjectOfType<UIManagerX>() ?? throw new InvalidOperationException("no window manager");

    private void PressEscape() => _t.PressKey(KeyCode.Escape);

    private IEnumerable<Graphic> GraphicsUnder(Component canvas)
    {
        foreach (var g in _t.World.UiEvents.DrawOrder.ToArray())
            if (g.Transform.IsChildOf(canvas.Transform)) yield return g;
    }

    [Fact]
    public void The_canvases_start_empty_and_clear_and_take_no_touches()
    {
        Boot(testWindows: false);
        _t.AdvanceSeconds(1);

        Assert.NotNull(DynamicCanvas.Instance);
        Assert.Same(StaticCanvas.Instance, Gui.StaticCanvas);
        Assert.Same(DynamicCanvas.Instance, Gui.DynamicCanvas);
        Assert.Empty(Gui.Stack);
        Assert.Empty(GraphicsUnder(DynamicCanvas.Instance!));
        // Graphics may exist here, but each must be invisible and let touches through once its
        // enclosing groups are combined.
        Assert.All(GraphicsUnder(StaticCanvas.Instance!), g =>
        {
            var group = CanvasGroup.Evaluate(g.GameObject);
            Assert.Equal(0f, group.Alpha);
            Assert.False(group.BlocksRaycasts);
        });
        var pool = PoolManager.Pools[GuiManager.PoolName];
        Assert.Contains(GuiFactory.TemplateName(typeof(Modal)), pool.Prefabs.Keys);
        Assert.Contains(GuiFactory.TemplateName(typeof(ScreenMessage)), pool.Prefabs.Keys);
        Assert.Equal(0, pool.SpawnedCount);
    }

    [Fact]
    public void Escape_goes_to_the_windows_while_they_can_go_back_and_only_then_to_a_gui_dialog()
    {
        Boot(testWindows: true);
        // DialogA is a test type, so its template must join the toolkit's pool before Show can
        // spawn it.
        PoolManager.Pools[GuiManager.PoolName].AddPrefab(new Prefab(nameof(DialogA), parent =>
        {
            var go = UIFactory.CreateObject(nameof(DialogA), parent);
            go.GetRectTransform().StretchToParent();
            return go.AddComponent<DialogA>(c => c._animationType = AnimationType.None).GameObject;
        }));
        UIManagerX.Windows.Resolve<CUITestDialog>()!.Open.Execute(R3.Unit.Default);
        _t.AdvanceSeconds(1.5);
        Gui.Show<DialogA>(DisplayMode.Dialog);
        _t.AdvanceFrames(1);
        Assert.Equal(2, Windows.StackCount);

        // Two windows are stacked, so the first Escape takes that count to 1 and leaves DialogA.
        // The second finds a window that cannot go back, so the count stays 1 and DialogA closes.
        PressEscape();
        Assert.Equal(1, Windows.StackCount);
        Assert.NotNull(Gui.TryGet<DialogA>());

        PressEscape();
        Assert.Equal(1, Windows.StackCount);
        Assert.Null(Gui.TryGet<DialogA>());
    }
}
