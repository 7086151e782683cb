using ReamRunner.Engine.Tweening;

namespace ReamRunner.Toolkit;

/// <summary>Pops a dialog open: it grows from a smaller size to its own with a little overshoot.</summary>
public sealed class PopupTweener : Component
{
    internal float startScale = 0.6f;
    internal float duration = 0.3f;

    private Tween? _tween;

    /// <summary>Starts the open tween on real time and returns it.</summary>
    public Tween PlayOpen()
    {
        _tween.Kill();
        Transform.LocalScale = new Vector3(startScale);
        // From the start size whatever happens before the first tick: the manager lays the new controller out at full size.
        _tween = DOTween.To(() => startScale, s => Transform.LocalScale = new Vector3(s), 1f, duration)
            .SetTarget(Transform).SetEase(Ease.OutBack).SetUpdate(true);
        return _tween;
    }

    protected override void OnDisable()
    {
        // A controller closed mid-pop comes back from the pool at its own size.
        _tween.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
