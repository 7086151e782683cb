using ReamRunner.Engine.UI;
using ReamRunner.Framework;

namespace ReamRunner.Toolkit;

/// <summary>
/// Base of every GUI controller: what the manager needs to show, hide and close it. A controller
/// without its own canvas is hidden by moving it off the screen; one with a canvas switches the canvas off.
/// </summary>
public abstract class GuiControllerBase : UICanvasGroupBase
{
    /// <summary>Far enough right to leave any screen.</summary>
    public static readonly Vector2 HiddenPosition = new(5000f, 0f);

    internal static readonly Action Nothing = static () => { };

    internal bool _dontDestroyWhenClose;
    internal DisplayMode _displayMode;
    internal Canvas? _canvas;

    public bool IsHidden { get; private set; }

    public event Action<bool>? HiddenStateChanged;

    /// <summary>Runs when opening completes; the manager and the controller may replace it.</summary>
    public Action OnOpen = Nothing;

    /// <summary>Runs when closing completes; an animated close through the manager replaces it with the despawn.</summary>
    public Action OnClose = Nothing;

    public DisplayMode DisplayMode => _displayMode;
    public Canvas? OwnCanvas => _canvas;
    public bool DontDestroyWhenClose => _dontDestroyWhenClose;

    protected override void Awake()
    {
        base.Awake();
        _canvas ??= GetComponent<Canvas>();
    }

    public virtual void Setup(DisplayMode displayMode)
    {
        _displayMode = displayMode;
        // A controller back from the pool starts shown, whatever it was when it closed.
        if (IsHidden) Hide(false);
        if (displayMode.IsDialog()) _canvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
    }

    public virtual void Dispose() { }

    public virtual void AnimateOpen() => OnOpen();

    public virtual void AnimateClose() => OnClose();

    public virtual void Hide(bool hidden)
    {
        IsHidden = hidden;
        if (_canvas is null) rectTransform.anchoredPosition = hidden ? HiddenPosition : Vector2.Zero;
        else _canvas.Enabled = !hidden;
        OnHide(hidden);
        HiddenStateChanged?.Invoke(hidden);
    }

    protected virtual void OnHide(bool hidden) { }

    /// <summary>True when the back key was handled here.</summary>
    public virtual bool OnAndroidBackButton() => true;

    public virtual bool InOwnCanvas() => _displayMode.IsDialog();

    /// <summary>Closes through the registered GUI manager, with animation.</summary>
    public virtual void Close() => Modules.All.Resolve<CGUI>()?.GuiManager.Value?.Close(this, true);
}
