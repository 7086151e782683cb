using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

public enum TransitionType
{
    MoveTowards = 0,
    Lerp = 1,
}

/// <summary>
/// An interface element faded through its canvas group. Its routines (fades, animation waits)
/// run as frame-stepped tasks that end when they are stopped, the object is switched off or destroyed.
/// </summary>
public abstract class UICanvasGroupBase : UIBehaviour
{
    public const float AlphaTolerance = 0.01f;

    internal float m_HideAlpha;
    internal CanvasGroup? m_CanvasGroup;
    private CancellationTokenSource? _routines;

    public RectTransform RectTransform => rectTransform;

    public CanvasGroup CanvasGroup => m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => m_CanvasGroup ??= GetComponent<CanvasGroup>();

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>Cancelled by <see cref="StopAllRoutines"/>: every routine of this component listens to it.</summary>
    protected CancellationToken RoutineToken =>
        (_routines ??= CancellationTokenSource.CreateLinkedTokenSource(DestroyToken)).Token;

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        _routines.Cancel();
        _routines.Dispose();
        _routines = null;
    }

    /// <summary>
    /// Stops every routine, waits <paramref name="delay"/>, then moves the alpha towards the target
    /// each frame until within <see cref="AlphaTolerance"/>, sets it exactly and calls <paramref name="done"/>.
    /// Runs on real time, so a paused game still opens and closes its dialogs.
    /// </summary>
    public void CrossFadeAlpha(float target, float speed, float delay = 0f, TransitionType transition = TransitionType.MoveTowards, Action? done = null)
    {
        StopAllRoutines();
        Run(FadeRoutine(target, speed, delay, transition, done, RoutineToken));
    }

    private async Task FadeRoutine(float target, float speed, float delay, TransitionType transition, Action? done, CancellationToken token)
    {
        if (delay > 0f) await Await.SecondsRealtime(delay, token);
        var group = CanvasGroup;
        if (transition is not (TransitionType.MoveTowards or TransitionType.Lerp))
        {
            Debug.LogError($"Invalid transition type {transition}");
            group.alpha = 0f;
            done?.Invoke();
            return;
        }
        // No speed would never arrive: the target is taken at once instead of waiting for ever.
        while (speed > 0f && MathF.Abs(group.alpha - target) > AlphaTolerance)
        {
            float step = Time.UnscaledDeltaTime * speed;
            group.alpha = transition == TransitionType.MoveTowards
                ? MoveTowards(group.alpha, target, step)
                : group.alpha + (target - group.alpha) * Math.Clamp(step, 0f, 1f);
            await Await.NextFrame();
            token.ThrowIfCancellationRequested();
        }
        group.alpha = target;
        done?.Invoke();
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
