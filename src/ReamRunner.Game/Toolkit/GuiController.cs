/*
 * Gives a GUI controller its place in the sorting order, its opening and closing animation, and
 * its routes to being closed. Setup reads the manager stored by SetEnvironment, so SetEnvironment
 * has to run first for the order to build on what is already shown. AnimateOpen ends in
 * CompleteOpen, which marks the controller opened and runs OnOpen, while AnimateClose marks it
 * closing and ends in OnClose. Close hands the request to the manager. Because instances are
 * reused, Dispose and OnDisable clear the state and subscriptions left from one showing.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

public enum AnimationType
{
    None = 0,
    Animator = 1,
    GentleAnimation = 2,
    CrossFade = 3,
    /// <summary>
    /// Opens through the tweener but closes with the same alpha fade as CrossFade.
    /// </summary>
    PopupTweener = 4,
}

/// <summary>
/// A GUI controller with its open and close animations, its own sorting when it draws in its own
/// canvas, and the back key closing it while it is a dialog.
/// </summary>
public class GuiController : GuiControllerBase
{
    public const string OpenAnimation = "open";
    public const string CloseAnimation = "close";

    internal AnimationType _animationType = AnimationType.CrossFade;
    internal GentleAnimation? _gentleAnimation;
    internal PopupTweener? _popupTweener;
    internal float _crossFadeSpeed = 4f;
    internal float _openSpeed = 1f;
    internal float _closeSpeed = 1f;
    internal bool forceNoAutoSorting;

    internal GuiManager? _guiManager;
    internal bool _isDialogOpened;
    internal bool _closing;
    internal bool _animationDisabled;
    /// <summary>
    /// Stays false after the first enable, so Init runs from the second enable onwards.
    /// </summary>
    internal bool firstEnable = true;

    /// <summary>
    /// This and _buttonBindings are emptied on disable, Dispose and CloseImmediate, so a reused
    /// controller has to subscribe again for each showing.
    /// </summary>
    protected readonly CompositeDisposable _lifetimeDisposables = new();
    protected readonly CompositeDisposable _buttonBindings = new();
    /// <summary>
    /// Set only while an Animator animation is being waited for; AnimateClose reads it to detect
    /// one that has not finished.
    /// </summary>
    private CancellationTokenSource? _animationRoutine;

    /// <summary>
    /// Relative to the static canvas when Setup assigns it automatically; the canvas itself gets
    /// this value plus StaticCanvasOrder.
    /// </summary>
    public int SortingOrder { get; internal set; }

    /// <summary>A modal dialog is not closed by a touch on the blocker beneath it.</summary>
    public bool IsModal { get; set; }

    public bool IsDialogOpened => _isDialogOpened;
    public bool IsClosing => _closing;
    public AnimationType AnimationType => _animationType;

    protected override void OnEnable()
    {
        if (firstEnable) firstEnable = false;
        else Init();
    }

    protected override void Start()
    {
        if (!_closing) FindGentleAnimation();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _animationRoutine = null;
        _lifetimeDisposables.Clear();
        _buttonBindings.Clear();
    }

    /// <summary>Runs each time a pooled controller is enabled again.</summary>
    protected virtual void Init() { }

    protected virtual void StopAnimationRoutine()
    {
        if (_animationRoutine is null) return;
        _animationRoutine.Cancel();
        _animationRoutine = null;
    }

    public virtual void SetEnvironment(GuiManager guiManager) => _guiManager = guiManager;

    /// <summary>
    /// The base call comes first because it gives a dialog its canvas; without one there is nothing
    /// to sort. If the manager's current maximum is 20, SortingOrder becomes 20 plus one
    /// SortingStep, which puts this controller above the others. With forceNoAutoSorting the canvas
    /// keeps its own order and SortingOrder merely reports it.
    /// </summary>
    public override void Setup(DisplayMode displayMode)
    {
        base.Setup(displayMode);
        if (_canvas is null) return;
        SortingOrder = _canvas.sortingOrder;
        if (forceNoAutoSorting) return;
        SortingOrder = (_guiManager?.GetCurrentMaxSortingOrder() ?? 0) + GuiManager.SortingStep;
        _canvas.overrideSorting = true;
        _canvas.sortingOrder = StaticCanvasOrder + SortingOrder;
    }

    /// <summary>
    /// Moves only the canvas, to one step above the static canvas; SortingOrder keeps its value
    /// from Setup.
    /// </summary>
    public void ResetSortingOrder()
    {
        if (_canvas is not null) _canvas.sortingOrder = StaticCanvasOrder + GuiManager.SortingStep;
    }

    private int StaticCanvasOrder => _guiManager?.StaticCanvasSortingOrder ?? 0;

    /// <summary>
    /// Resets the flags for the next showing; a leftover _closing would make Start skip its lookup.
    /// _animationDisabled is not reset, so DisableAnimation outlasts reuse.
    /// </summary>
    public override void Dispose()
    {
        _lifetimeDisposables.Clear();
        _buttonBindings.Clear();
        _isDialogOpened = false;
        _closing = false;
    }

    /// <summary>
    /// Returns false for screens and persistent controllers, so the key is not reported as handled.
    /// </summary>
    public override bool OnAndroidBackButton()
    {
        if (!_displayMode.IsDialog()) return false;
        Close();
        return true;
    }

    public override void Close()
    {
        if (_guiManager is not null) _guiManager.Close(this, true);
        else base.Close();
    }

    /// <summary>
    /// Skips AnimateClose and runs OnClose itself after the manager call, so OnClose runs even when
    /// no manager is set.
    /// </summary>
    public virtual void CloseImmediate()
    {
        _lifetimeDisposables.Clear();
        _buttonBindings.Clear();
        _guiManager?.Close(this, false);
        OnClose();
    }

    /// <summary>From now on opening and closing complete at once.</summary>
    public void DisableAnimation() => _animationDisabled = true;

    // ---- animations ---------------------------------------------------------------------------

    public override void AnimateOpen()
    {
        if (_animationDisabled)
        {
            CompleteOpen();
            return;
        }
        switch (_animationType)
        {
            case AnimationType.Animator:
                PlayAnimation(OpenAnimation, _openSpeed, CompleteOpen);
                break;
            case AnimationType.GentleAnimation:
                // Looked up here too: a new controller opens before its start callback.
                if (FindGentleAnimation() is null)
                {
                    Debug.LogWarning($"No GentleAnimation for {GetType().Name}");
                    CompleteOpen();
                    break;
                }
                _gentleAnimation!.Stop();
                _gentleAnimation.Play(0, CompleteOpen);
                break;
            case AnimationType.CrossFade:
                CanvasGroup.alpha = 0f;
                CrossFadeAlpha(1f, _crossFadeSpeed, done: CompleteOpen);
                break;
            case AnimationType.PopupTweener:
                if (_popupTweener is null) Debug.LogWarning($"No PopupFX for {GetType().Name}");
                else _popupTweener.PlayOpen();
                // Opening counts as complete at once, without waiting for the tween.
                CompleteOpen();
                break;
            default:
                CompleteOpen();
                break;
        }
    }

    public override void AnimateClose()
    {
        // Set before any animation starts, because Start checks it.
        _closing = true;
        if (_animationDisabled)
        {
            OnClose();
            return;
        }
        switch (_animationType)
        {
            case AnimationType.Animator:
                if (_animationRoutine is not null)
                {
                    // Still opening: cut it short rather than play a close over it.
                    StopAnimationRoutine();
                    OnClose();
                    break;
                }
                // The lambda reads OnClose when the animation ends, so a handler assigned in the
                // meantime is the one that runs.
                PlayAnimation(CloseAnimation, _closeSpeed, () => OnClose());
                break;
            case AnimationType.GentleAnimation:
                if (FindGentleAnimation() is null)
                {
                    Debug.LogWarning($"No GentleAnimation for {GetType().Name}");
                    OnClose();
                    break;
                }
                _gentleAnimation!.Stop();
                // Starting clip 1 drops the completion action of an unfinished opening clip, so
                // CompleteOpen cannot run after closing has begun. If there is no clip 1, Play
                // completes at once and the controller still closes.
                _gentleAnimation.Play(1, () => OnClose());
                break;
            case AnimationType.CrossFade:
            case AnimationType.PopupTweener:
                // A close that interrupts the opening fade jumps to full opacity first.
                CanvasGroup.alpha = 1f;
                CrossFadeAlpha(0f, _crossFadeSpeed, done: () => OnClose());
                break;
            default:
                OnClose();
                break;
        }
    }

    private void CompleteOpen()
    {
        // Set before OnOpen so that its handler already sees the dialog as opened.
        _isDialogOpened = true;
        OnOpen();
    }

    /// <summary>Plays the named animation on every animator beneath and completes after the longest of them.</summary>
    private void PlayAnimation(string name, float speed, Action done)
    {
        StopAnimationRoutine();
        float longest = 0f;
        foreach (var animator in GetComponentsInChildren<Animator>())
        {
            animator.Speed = speed;
            // Animators without this state add nothing to the wait. With lengths of 0.5 and 0.8
            // seconds at speed 2, the wait is 0.8 / 2 = 0.4 seconds.
            if (animator.GetStateLength(name) is not { } length) continue;
            animator.SetTrigger(name);
            longest = MathF.Max(longest, length);
        }
        // A stopped animator never ends its clip: complete at once rather than wait for ever.
        float seconds = speed > 0f ? longest / speed : 0f;
        // Linked, so either RoutineToken or StopAnimationRoutine can cancel the wait.
        var routine = CancellationTokenSource.CreateLinkedTokenSource(RoutineToken);
        _animationRoutine = routine;
        Run(WaitForAnimation(seconds, routine, done));
    }

    private async Task WaitForAnimation(float seconds, CancellationTokenSource routine, Action done)
    {
        try
        {
            await Await.Seconds(seconds, routine.Token);
        }
        finally
        {
            // A newer animation may already own the field, so only this routine's own entry is
            // cleared.
            if (_animationRoutine == routine) _animationRoutine = null;
            routine.Dispose();
        }
        // Runs after the field is cleared, so a close started from here plays its animation
        // instead of being cut short as still opening.
        done();
    }

    /// <summary>The one on this object or on the first direct child that has one, unless a designer set it.</summary>
    private GentleAnimation? FindGentleAnimation()
    {
        // A found component is cached, but a failed search is repeated on the next call.
        if (_gentleAnimation is not null) return _gentleAnimation;
        _gentleAnimation = GetComponent<GentleAnimation>();
        if (_gentleAnimation is not null) return _gentleAnimation;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<GentleAnimation>() is { } found) return _gentleAnimation = found;
        return null;
    }
}
