using ReamRunner.Engine.Tweening;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

/// <summary>
/// The window manager on the interface canvas. When enabled it makes one copy of every window
/// template of "Windows/" under itself, groups them into zones, publishes <see cref="CUI"/>, then
/// adds the windows of "Windows2/". It keeps the stack of open windows for back navigation and
/// runs the full-screen fade overlay on real time.
/// </summary>
public sealed class UIManagerX : ManagerBase<CUI>
{
    public const string WindowsFolder = "Windows/";
    public const string AdditionalWindowsFolder = "Windows2/";
    public const string InitedMessage = "UIManagerX successfully inited";
    public const string CloseWithEmptyStackMessage = "[UIManagerX] Trying to close window with empty stack";
    public const string OpenWithEmptyStackMessage = "[UIManagerX] Trying to open window with empty stack";
    public const string NoFadeCanvasGroupMessage = "No fade canvas group attached";
    public const string NoZonesMessage = "[UIManagerX] No UI zones are available";

    /// <summary>Window contracts, one per window; outlives every manager.</summary>
    public static Container Windows { get; } = new();

    // Designer fields, set in the scene.
    internal List<UIZoneX> _availableUIZones = new();
    internal UIZoneX? _defaultUIZone;
    internal CanvasGroup? _fadeCanvasGroup;
    internal bool _useSortOrder;

    private List<Prefab> _allLoadedResources = new();
    private List<UIBaseX> _allLoadedWindows = new();
    // Room for the deepest stack the screens make (lobby, win, gift skin, an advertisement, a dialog),
    // so opening a window never grows it.
    private const int StackCapacity = 16;
    private Stack<(UIBaseX Window, IWindowContract? Contract)> _stack = new(StackCapacity);
    private UIBaseX? _currentWindow;
    private IWindowContract? _currentWindowContract;
    private UIZoneX? _currentUIZone;
    private Tween? _fadeTweener;

    public Container WindowsContainer => Windows;

    /// <summary>Whether the fade overlay is up and opaque, hiding every window beneath it.</summary>
    public bool FadeHidesWindows => _fadeCanvasGroup is { IsActiveAndEnabled: true, alpha: >= 1f };
    public IReadOnlyList<UIBaseX> AllLoadedWindows => _allLoadedWindows;
    public UIBaseX? CurrentWindow => _currentWindow;
    public UIZoneX? CurrentZone => _currentUIZone;

    /// <summary>Windows on the stack; back navigation only makes sense above one.</summary>
    public int StackCount => _stack.Count;

    /// <summary>The windows on the stack, top first.</summary>
    public IEnumerable<UIBaseX> StackedWindows => _stack.Select(static e => e.Window);

    protected override Task StartUpAsync()
    {
        // Nothing to wait for: the whole start-up runs inside the enable.
        _allLoadedResources = new List<Prefab>(Resources.LoadAll(WindowsFolder));
        foreach (var zone in _availableUIZones) zone.Windows = null;
        _stack = new(StackCapacity);
        InitWindowsAndZones();
        Debug.Log(InitedMessage);

        _contract.SetZone.Subscribe(this, static (zone, m) => m.SetZone(zone)).AddTo(_lifetimeDisposables);
        _contract.Back.Subscribe(this, static (_, m) => m.MakeBack()).AddTo(_lifetimeDisposables);
        _contract.SetFadeEffectImage.Subscribe(this, static (index, m) => m.SetFadeEffectImage(index)).AddTo(_lifetimeDisposables);
        _contract.DoFadeIn.Subscribe(this, static (duration, m) => m.DoFadeIn(duration)).AddTo(_lifetimeDisposables);
        _contract.DoFadeOut.Subscribe(this, static (duration, m) => m.DoFadeOut(duration)).AddTo(_lifetimeDisposables);
        RegisterContract(Modules.All);

        LoadAdditionalWindows();
        return Task.CompletedTask;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var zone in _availableUIZones) zone.Windows = null;
        _stack.Clear();
        _fadeTweener?.Kill();
        _fadeTweener = null;
        // The copies go with the manager, so enabling it again does not leave a second set behind.
        foreach (var window in _allLoadedWindows)
            if (!window.IsDestroyed) DestroyImmediate(window.GameObject);
        _allLoadedWindows.Clear();
        _currentWindow = null;
        _currentWindowContract = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || _fadeCanvasGroup is null) return;
        // Back from the background: never leave the player behind a cover.
        _fadeTweener?.Kill();
        _fadeTweener = null;
        _fadeCanvasGroup.alpha = 0f;
        _fadeCanvasGroup.blocksRaycasts = false;
    }

    public void InitWindowsAndZones()
    {
        if (_availableUIZones.Count == 0) throw new InvalidOperationException(NoZonesMessage);

        _allLoadedWindows = new List<UIBaseX>();
        foreach (var template in _allLoadedResources)
        {
            if (MakeWindow(template) is { } window) _allLoadedWindows.Add(window);
        }

        _defaultUIZone ??= _availableUIZones[0];
        _currentUIZone = _defaultUIZone;

        foreach (var zone in _availableUIZones)
        {
            zone.Windows ??= new List<UIBaseX>();
            foreach (var window in _allLoadedWindows)
                if (window.Zones.Contains(zone)) zone.Windows.Add(window);

            if (zone != _defaultUIZone)
            {
                foreach (var window in zone.Windows) window.GameObject.SetActive(false);
            }
            else
            {
                foreach (var window in zone.Windows)
                {
                    window.GameObject.SetActive(true);
                    // A copy that was enabled when made ran OnEnable before Init and returned
                    // early there, so the zone is loaded by this call. It opens windows enabled on
                    // start, so the template order sets their order on the stack.
                    window.OnDefaultZoneLoaded();
                }
            }
        }
    }

    public void LoadAdditionalWindows()
    {
        var additional = new List<UIBaseX>();
        foreach (var template in Resources.LoadAll(AdditionalWindowsFolder))
        {
            if (MakeWindow(template) is not { } window) continue;
            additional.Add(window);
            _allLoadedWindows.Add(window);
        }

        foreach (var zone in _availableUIZones)
        {
            zone.Windows ??= new List<UIBaseX>();
            foreach (var window in additional)
            {
                if (!window.Zones.Contains(zone)) continue;
                if (zone != _defaultUIZone)
                {
                    window.GameObject.SetActive(false);
                }
                else
                {
                    window.GameObject.SetActive(true);
                    window.OnDefaultZoneLoaded();
                }
                zone.Windows.Add(window);
            }
        }
    }

    /// <summary>A named copy of the template under the manager, initialised; none if it is not a window.</summary>
    private UIBaseX? MakeWindow(Prefab template)
    {
        var copy = template.Instantiate(Transform);
        copy.Name = template.Name;
        var window = copy.GetComponent<UIBaseX>();
        if (window is null)
        {
            Debug.LogWarning($"[UIManagerX] Template {template.Name} has no window and is skipped");
            DestroyImmediate(copy);
            return null;
        }
        // Registers the window's contract in Windows, so this precedes the zone loading that may
        // open the window.
        window.Init(this, window.SkipUntilForInit?.WindowType);
        return window;
    }

    public void OnWindowIsOpening(UIBaseX window, IWindowContract? contract, bool rootWindow)
    {
        // A root window starts a new history: the entries below go, and the window shown until now
        // is still hidden through _currentWindow.
        if (rootWindow) _stack.Clear();
        // _currentWindow is still the previous one here. Opening the window already on top hides
        // it first and Open then shows it again, with two entries.
        _stack.Push((window, contract));
        // An always-opened window stays visible here but loses its bindings.
        _currentWindow?.HideOnPush();
        _currentWindow = window;
        _currentWindowContract = contract;
        _contract.CurrentWindow.Value = window;
        if (!_useSortOrder) window.Transform.SetAsLastSibling();
    }

    public void OnWindowIsClosing(UIBaseX window)
    {
        if (_stack.Count == 0)
        {
            Debug.LogError(CloseWithEmptyStackMessage);
            return;
        }
        // The top entry goes, whichever window closed.
        _stack.Pop();
        if (_stack.Count == 0)
        {
            Debug.LogError(OpenWithEmptyStackMessage);
            return;
        }
        TakeTopAsCurrent();

        if (window.ShouldSkipOnBack)
        {
            // Extra entries go on top of the one already popped. With A, B, C, D on the stack, D
            // on top, and a SkipCount of 1, closing D removes D and C, and B becomes current. A
            // positive count takes precedence over SkipUntil.
            if (window.SkipCount > 0)
            {
                // Never below the last entry: the player always keeps a screen.
                for (int i = 0; i < window.SkipCount && _stack.Count > 1; i++) _stack.Pop();
                TakeTopAsCurrent();
            }
            else if (window.SkipUntil is { } until)
            {
                // Stops at the first window of exactly this type, since derived types do not
                // match, or at the bottom entry if there is none.
                while (_stack.Count > 1 && _currentWindow!.GetType() != until)
                {
                    _stack.Pop();
                    TakeTopAsCurrent();
                }
            }
        }

        // Published and shown only after the skipping, so the windows passed over are neither
        // shown nor reported.
        _contract.CurrentWindow.Value = _currentWindow;
        _currentWindow!.ShowOnPop();
    }

    private void TakeTopAsCurrent() => (_currentWindow, _currentWindowContract) = _stack.Peek();

    /// <summary>
    /// Does nothing before the first window opens, or when the current window's contract is not an
    /// IWindowContract, since the field is then null.
    /// </summary>
    public void MakeBack() => _currentWindowContract?.CloseGuarantor.Execute(Unit.Default);

    public void SetZone(UIZoneX newZone)
    {
        if (newZone is null)
        {
            Debug.LogError("[UIManagerX] SetZone without a zone");
            return;
        }
        if (_currentUIZone?.Windows is { } current)
            foreach (var window in current) window.GameObject.SetActive(false);
        // Enabling an initialised window runs its OnEnable, which binds its commands and opens or
        // hides it according to its start state.
        if (newZone.Windows is { } next)
            foreach (var window in next) window.GameObject.SetActive(true);
        _currentUIZone = newZone;
        // Disabling a window disposed of its registration in Windows, so Init runs again for the
        // whole set; a registration still live is kept.
        foreach (var window in _allLoadedWindows) window.Init(this, window.SkipUntilForInit?.WindowType);
    }

    private void DoFadeOut(float duration)
    {
        if (_fadeCanvasGroup is not { } fade)
        {
            Debug.LogError(NoFadeCanvasGroupMessage);
            return;
        }
        // Opened windows move to the last place among the children, so the overlay must move there
        // again to cover them.
        fade.Transform.SetAsLastSibling();
        if (_contract.IsFadeEffectBlocking.Value) fade.blocksRaycasts = true;
        _fadeTweener?.Kill();
        // Starts from the current alpha, so a fade out that interrupts a fade in does not jump;
        // SetUpdate(true) makes it run on real time, also while game time stands still.
        _fadeTweener = fade.DOFade(1f, duration).SetUpdate(true);
        CompleteIfInstant(duration);
    }

    private void DoFadeIn(float duration)
    {
        if (_fadeCanvasGroup is not { } fade)
        {
            Debug.LogError(NoFadeCanvasGroupMessage);
            return;
        }
        _fadeTweener?.Kill();
        // If the overlay was blocking touches, it goes on doing so until the screen is fully
        // uncovered.
        _fadeTweener = fade.DOFade(0f, duration).SetUpdate(true).OnComplete(() => fade.blocksRaycasts = false);
        CompleteIfInstant(duration);
    }

    // A fade of no duration takes effect now, so a fade requested right after it in the same frame starts from it.
    private void CompleteIfInstant(float duration)
    {
        if (duration <= 0f) _fadeTweener.Complete();
    }

    private void SetFadeEffectImage(int index)
    {
        if (_fadeCanvasGroup is not { } fade)
        {
            Debug.LogError(NoFadeCanvasGroupMessage);
            return;
        }
        var overlay = fade.Transform;
        // Exactly one child is on for an index in range; with three children, index 1 leaves the
        // middle one on and index 3 none.
        for (int i = 0; i < overlay.ChildCount; i++) overlay.GetChild(i).GameObject.SetActive(i == index);
    }
}
