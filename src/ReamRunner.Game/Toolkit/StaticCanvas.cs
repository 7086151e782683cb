/*
 * Holds the one live static canvas in Instance and decides each frame whether its controls react.
 * Update gathers the animators again when the number of children changes; on other frames it sets
 * canvasGroup.interactable from the block flag and from whether a gathered animator is in
 * mid-transition.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

/// <summary>
/// The canvas every shown GUI controller is placed under; it owns the fade overlay. While an
/// open or close animation beneath it plays, or input is blocked, nothing on it can be pressed.
/// </summary>
public sealed class StaticCanvas : CanvasBase
{
    private static readonly string[] s_trackedStates = ["Open", "Close"];

    internal CanvasGroup? fadeCanvasGroup;
    internal CanvasGroup? canvasGroup;
    private readonly List<Animator> _currentAnimators = new();
    private bool _inputBlocked;
    /// <summary>
    /// No real count equals -1, so the first Update gathers the animators.
    /// </summary>
    private int _childCount = -1;

    public static StaticCanvas? Instance { get; private set; }

    public CanvasGroup? FadeCanvasGroup => fadeCanvasGroup;
    public Vector2 ReferenceResolution => _canvasScaler?.referenceResolution ?? new Vector2(CanvasScaler.ReferenceWidth, CanvasScaler.ReferenceHeight);
    public bool InputBlocked => _inputBlocked;

    protected override void Awake()
    {
        // A second canvas removes itself and skips the rest of its set-up while the first is
        // alive.
        if (Instance is { IsAlive: true } && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        canvasGroup ??= GetComponent<CanvasGroup>();
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate must not clear the reference to the canvas in use.
        if (Instance == this) Instance = null;
    }

    public void SetInputBlock(bool blocked) => _inputBlocked = blocked;

    protected override void Update()
    {
        base.Update();
        if (Transform.ChildCount != _childCount)
        {
            _childCount = Transform.ChildCount;
            CollectAnimators();
            return;
        }
        if (canvasGroup is not null) canvasGroup.interactable = !_inputBlocked && !AnyTransitionPlaying();
    }

    private void CollectAnimators()
    {
        _currentAnimators.Clear();
        foreach (var animator in GetComponentsInChildren<Animator>(includeInactive: true))
            if (animator.HasState(s_trackedStates[0]) && animator.HasState(s_trackedStates[1])) _currentAnimators.Add(animator);
    }

    private bool AnyTransitionPlaying()
    {
        foreach (var a in _currentAnimators)
        {
            // A looping or stopped animator might never reach its end and would keep the canvas
            // locked.
            if (!a.IsAlive || !a.IsActiveAndEnabled || a.IsLooping || a.Speed <= float.Epsilon) continue;
            if (a.CurrentStateName is not { } state || Array.IndexOf(s_trackedStates, state) < 0) continue;
            float t = a.NormalizedTime;
            // Only strictly between start and end counts: 0.5 blocks input, 0 or 1 does not.
            if (t > float.Epsilon && t < 1f - float.Epsilon) return true;
        }
        return false;
    }
}
