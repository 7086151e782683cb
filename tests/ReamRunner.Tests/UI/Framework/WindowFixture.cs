using ReamRunner.Content.Windows;

namespace ReamRunner.Tests.UI.Framework;

/// <summary>
/// Each window has a contract type of its own, so that a command run on one contract addresses that
/// window alone.
/// </summary>
public sealed class CWinA : WindowContract<CWinA> { }
public sealed class CWinB : WindowContract<CWinB> { }
public sealed class CWinC : WindowContract<CWinC> { }
public sealed class CWinD : WindowContract<CWinD> { }
public sealed class CWinE : WindowContract<CWinE> { }

/// <summary>What the fixture reaches in any of the test windows.</summary>
public interface IJournalWindow
{
    Button? Button { get; set; }
    Action<string>? Journal { get; set; }
    ReactiveCommand OpenCommand { get; }
    ReactiveCommand HideCommand { get; }
    ReactiveCommand CloseCommand { get; }
}

/// <summary>A plain window that writes its hooks to the fixture's journal as "A:ShowBegin:Opening".</summary>
public abstract class JournalWindow<T> : UIWindowX<T>, IJournalWindow where T : WindowContract<T>, new()
{
    /// <summary>
    /// Stays null until the template's setup assigns it; hooks that run before then write nothing.
    /// </summary>
    private Action<string>? journal;

    public Button? Button { get; set; }
    public Action<string>? Journal { get => journal; set => journal = value; }
    public ReactiveCommand OpenCommand => OwnContract.Open;
    public ReactiveCommand HideCommand => OwnContract.Hide;
    public ReactiveCommand CloseCommand => OwnContract.Close;

    /// <summary>
    /// The object's name equals the template name, and tests rely on it to find windows and to read
    /// the journal.
    /// </summary>
    private string Id => GameObject.Name;

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        // State is read at the moment of the hook, so an entry shows the state the window was in
        // when the hook ran.
        journal?.Invoke($"{Id}:ShowBegin:{State}");
    }

    protected override void OnShowEnd() => journal?.Invoke($"{Id}:ShowEnd:{State}");

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        journal?.Invoke($"{Id}:HideBegin:{State}");
    }

    protected override void OnHideEnd() => journal?.Invoke($"{Id}:HideEnd:{State}");

    protected override void OnZoneLoaded()
    {
        base.OnZoneLoaded();
        journal?.Invoke($"{Id}:ZoneLoaded");
    }

    protected override void OnZoneUnloaded() => journal?.Invoke($"{Id}:ZoneUnloaded");
}

public sealed class WinA : JournalWindow<CWinA> { }
public sealed class WinB : JournalWindow<CWinB> { }
public sealed class WinC : JournalWindow<CWinC> { }
public sealed class WinD : JournalWindow<CWinD> { }
public sealed class WinE : JournalWindow<CWinE> { }

/// <summary>A window that forgot to return its contract.</summary>
public sealed class WinWithoutContract : UIWindowX { }

/// <summary>
/// A headless world with a window manager on a canvas, a fade overlay of two pictures, two zones
/// and window templates A…E registered by each test. Every log line is kept.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public readonly UIZoneX Main = new("Main");
    public readonly UIZoneX Other = new("Other");
    public readonly List<string> Journal = new();
    public readonly LogCapture Log;

    public WindowFixture()
    {
        T = new GameTestWorld();
        Resources.Clear();
        Debug.LogEnabled = false;
        Log = new LogCapture();
    }

    public GameTestWorld T { get; }
    public UIManagerX Manager { get; private set; } = null!;
    public CanvasGroup Fade { get; private set; } = null!;

    /// <summary>The registered <see cref="CUI"/>; fails the test when start-up did not register it.</summary>
    public CUI UI => Modules.All.Resolve<CUI>() ?? throw new InvalidOperationException("CUI is not registered");

    /// <summary>
    /// The query runs afresh each time it is enumerated, so it includes messages logged after the
    /// property was read.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    /// <summary>Registers a window template with a button; <paramref name="configure"/> sets its designer fields.</summary>
    public void Template<TWindow>(string name, Action<TWindow>? configure = null, string folder = UIManagerX.WindowsFolder)
        where TWindow : UIBaseX, new()
    {
        // Only the factory is stored here. It runs when a window is made from the template, so
        // configure is called then and not at registration.
        Resources.Register(name, parent =>
        {
            var window = WindowBuilder.Root<TWindow>(name, parent, UiStyle.ScreenBackground, w =>
            {
                w._zones = [Main];
                if (w is IJournalWindow j) j.Journal = Journal.Add;
                // Runs after the defaults above, so a test can replace the zones or the journal.
                configure?.Invoke(w);
            });
            // The button needs the finished root as its parent, so Button is still null while
            // configure runs.
            var button = WindowBuilder.BigButton(window.Transform, "Button", name, 0.5f);
            if (window is IJournalWindow j) j.Button = button;
            return window.GameObject;
        }, folder);
    }

    /// <summary>Templates A…E in "Windows/", all in the main zone and hidden at start unless configured.</summary>
    public void FiveWindows(Action<UIBaseX>? configure = null)
    {
        Template<WinA>("A", configure);
        Template<WinB>("B", configure);
        Template<WinC>("C", configure);
        Template<WinD>("D", configure);
        Template<WinE>("E", configure);
    }

    /// <summary>Builds the canvas, the manager and the overlay; the manager starts up at once.</summary>
    public UIManagerX StartManager(Action<UIManagerX>? configure = null, bool withFade = true)
    {
        // Everything is put together inside one construction scope, which is closed before the
        // manager is returned, so a caller gets the complete set.
        using (T.World.BeginConstruction())
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            var managerObject = UIFactory.CreateObject("UIManagerX", canvas.Transform);
            managerObject.GetRectTransform().StretchToParent();
            // Built before the manager so that it can be passed to it, and built even when
            // withFade is false so that tests can check nothing touched it.
            Fade = BuildFade(canvas.Transform);
            var fade = withFade ? Fade : null;
            Manager = managerObject.AddComponent<UIManagerX>(m =>
            {
                m._availableUIZones = [Main, Other];
                m._defaultUIZone = Main;
                m._fadeCanvasGroup = fade;
                // Comes last so that a test can override the zones or the overlay set just before.
                configure?.Invoke(m);
            });
            managerObject.AddComponent<UIBackKey>();
        }
        return Manager;
    }

    public TWindow Window<TWindow>() where TWindow : UIBaseX => Manager.AllLoadedWindows.OfType<TWindow>().Single();

    public UIBaseX Window(string name) => Manager.AllLoadedWindows.Single(w => w.GameObject.Name == name);

    /// <summary>
    /// All three values must hold, so a window that is half faded, or visible but not taking
    /// touches, does not count as shown; without a CanvasGroup the pattern gives false.
    /// </summary>
    public static bool IsShown(UIBaseX w) => w.CanvasGroup is { alpha: 1f, blocksRaycasts: true, interactable: true };

    public IEnumerable<string> ShownWindows => Manager.AllLoadedWindows.Where(IsShown).Select(w => w.GameObject.Name);

    public IEnumerable<string> Stack => Manager.StackedWindows.Select(w => w.GameObject.Name);

    /// <summary>Opens a window through its contract, as game code does.</summary>
    public void Open(string name) => Journaled(name).OpenCommand.Execute(Unit.Default);

    public void Close(string name) => Journaled(name).CloseCommand.Execute(Unit.Default);

    public void Hide(string name) => Journaled(name).HideCommand.Execute(Unit.Default);

    /// <summary>
    /// The cast fails for windows that do not implement IJournalWindow, such as WinWithoutContract,
    /// so only the journaling windows can be driven by name.
    /// </summary>
    private IJournalWindow Journaled(string name) => (IJournalWindow)Window(name);

    public void Dispose()
    {
        Log.Dispose();
        T.Dispose();
        Resources.Clear();
    }

    private static CanvasGroup BuildFade(Transform parent)
    {
        var go = UIFactory.CreateObject("Fade", parent);
        go.GetRectTransform().StretchToParent();
        var group = go.AddComponent<CanvasGroup>(g =>
        {
            // The overlay starts clear and lets touches through, so any later change comes from a
            // fade.
            g.alpha = 0f;
            g.blocksRaycasts = false;
        });
        // The order of creation gives the child index: Picture 0 is at 0 and Picture 1 at 1.
        UiTestExtensions.FullScreenImage(go.Transform, "Picture 0");
        UiTestExtensions.FullScreenImage(go.Transform, "Picture 1");
        return group;
    }

}
