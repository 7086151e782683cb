using ReamRunner.Content.Toolkit;
using ReamRunner.Engine.Pooling;
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

/// <summary>Counts how often it was opened, so a test sees a controller shown again.</summary>
public abstract class CountingController : GuiController
{
    public int Opens { get; private set; }
    public int Inits { get; private set; }

    protected override void Init() => Inits++;

    /// <summary>
    /// Counts before the base call, so an opening that completes at once is included. The manager
    /// also comes through here when it brings a hidden controller back, which is how tests tell
    /// "shown again" from "left alone".
    /// </summary>
    public override void AnimateOpen()
    {
        Opens++;
        base.AnimateOpen();
    }
}

public sealed class ScreenA : CountingController { }
public sealed class ScreenB : CountingController { }
public sealed class Bar : CountingController { }
public sealed class DialogA : CountingController { }
public sealed class DialogB : CountingController { }
public sealed class DialogC : CountingController { }

/// <summary>A controller that is not a <see cref="GuiController"/>: the manager closes it itself.</summary>
public sealed class PlainDialog : GuiControllerBase { }

/// <summary>Has no template in the pool.</summary>
public sealed class Missing : GuiController { }

/// <summary>
/// A headless world with the static canvas (fade overlay included), the dynamic canvas, the pool
/// "GuiPool" with the shipped blocker and message templates and one template per test controller
/// (no animation unless a test sets one), and a started <see cref="GuiManager"/>. Every log line is kept.
/// </summary>
public sealed class GuiFixture : IDisposable
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;
    public const int StaticOrder = 20;

    public readonly LogCapture Log;
    public readonly List<(GuiControllerBase Controller, bool Opened)> StackChanges = new();
    public readonly Dictionary<Type, Action<GuiController>> Configure = new();

    public GuiFixture()
    {
        T = new GameTestWorld();
        T.SetScreen(ScreenWidth, ScreenHeight);
        Debug.LogEnabled = false;
        Log = new LogCapture();
    }

    public GameTestWorld T { get; }
    public GuiManager Manager { get; private set; } = null!;
    public StaticCanvas Static { get; private set; } = null!;
    public DynamicCanvas Dynamic { get; private set; } = null!;
    public CanvasGroup? Fade { get; private set; }
    public SpawnPool Pool { get; private set; } = null!;

    /// <summary>
    /// Resolved anew at each read, because the registration goes away when the manager is disabled.
    /// A missing one throws here, not later as a null reference.
    /// </summary>
    public CGUI Contract => Modules.All.Resolve<CGUI>() ?? throw new InvalidOperationException("CGUI is not registered");

    public IEnumerable<string> Names => Manager.Stack.Select(e => e.Controller.GetType().Name);

    public IEnumerable<string> Logged(LogType type) => Log.Where(l => l.Type == type).Select(l => l.Text);

    /// <summary>Builds the canvases, the pool and the manager, and runs one frame.</summary>
    public GuiManager Start(bool withFade = true)
    {
        using (T.World.BeginConstruction())
        {
            Static = BuildStaticCanvas(withFade);
            Dynamic = UIFactory.CreateCanvas("Dynamic").GameObject.AddComponent<DynamicCanvas>();
            Pool = PoolManager.Pools[GuiManager.PoolName];
            GuiTemplates.AddTo(Pool);
            Pool.AddPrefab(Template<ScreenA>());
            Pool.AddPrefab(Template<ScreenB>());
            Pool.AddPrefab(Template<Bar>());
            Pool.AddPrefab(Template<DialogA>());
            Pool.AddPrefab(Template<DialogB>());
            Pool.AddPrefab(Template<DialogC>());
            // Written out by hand because Template accepts only types derived from GuiController,
            // and PlainDialog is not one.
            Pool.AddPrefab(new Prefab(nameof(PlainDialog), parent => Root(nameof(PlainDialog), parent).AddComponent<PlainDialog>().GameObject));
            var static_ = Static;
            // The static canvas is handed over while the component is being added, so it must have
            // been built before this point.
            Manager = new GameObject("GuiManager").AddComponent<GuiManager>(m => m._staticCanvas = static_);
        }
        // Hooked up before the first frame and before any show, so StackChanges starts with the
        // first controller shown.
        Manager.OnGuiStackChanged += (c, opened) => StackChanges.Add((c, opened));
        T.AdvanceFrames(1);
        return Manager;
    }

    /// <summary>
    /// Inside this method T is the controller type and hides the world property of the same name. A
    /// null from the manager becomes an exception, so a test for a failed show must call the
    /// manager itself.
    /// </summary>
    public T Show<T>(DisplayMode mode) where T : GuiControllerBase =>
        Manager.Show<T>(mode) ?? throw new InvalidOperationException($"{typeof(T).Name} was not shown");

    public void PressEscape() => T.PressKey(KeyCode.Escape);

    public GameObject? Blocker => Manager.ModalBlocker;

    public int SiblingOf(Component c) => c.Transform.GetSiblingIndex();

    public void Dispose()
    {
        Log.Dispose();
        T.Dispose();
    }

    /// <summary>Built at each spawn, so <see cref="Configure"/> set before the first show still applies.</summary>
    private Prefab Template<T>() where T : GuiController, new() => new(typeof(T).Name, parent =>
        Root(typeof(T).Name, parent).AddComponent<T>(c =>
        {
            // Set before the test's own action runs, so that the action can override it.
            c._animationType = AnimationType.None;
            if (Configure.TryGetValue(typeof(T), out var configure)) configure(c);
        }).GameObject);

    private GameObject Root(string name, Transform? parent)
    {
        var go = UIFactory.CreateObject(name, parent);
        go.GetRectTransform().StretchToParent();
        // This image gives each controller something to draw and covers the canvas. It also
        // catches touches, so a test that taps the blocker has to switch it off first.
        UiTestExtensions.FullScreenImage(go.Transform, "Background");
        return go;
    }

    private StaticCanvas BuildStaticCanvas(bool withFade)
    {
        var canvas = UIFactory.CreateCanvas("Static", StaticOrder);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        CanvasGroup? fade = null;
        if (withFade)
        {
            var fadeObject = UIFactory.CreateObject("Fade", canvas.Transform);
            fadeObject.GetRectTransform().StretchToParent();
            // Starts clear and lets touches through, the same state a finished fade-out leaves
            // behind.
            fade = fadeObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
            UiTestExtensions.FullScreenImage(fadeObject.Transform, "Cover");
        }
        Fade = fade;
        // Added last, since the component takes both groups in its setup. Without a fade group it
        // gets null, which the fade error test relies on.
        return canvas.GameObject.AddComponent<StaticCanvas>(s => { s.fadeCanvasGroup = fade; s.canvasGroup = group; });
    }

}
