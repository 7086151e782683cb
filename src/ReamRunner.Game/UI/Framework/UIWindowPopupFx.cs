using ReamRunner.Engine.Tweening;

namespace ReamRunner.UI.Framework;

/// <summary>
/// Pops a window's elements in one after another: all start together from a small scale, and each
/// later element takes <see cref="delayBetweenElements"/> longer, so they settle in list order.
/// </summary>
public sealed class UIWindowPopupFx : Component
{
    public float animationTime = 0.5f;
    public float delayBetweenElements = 0.2f;
    public float startScale = 0.3f;
    public List<Transform> elements = new();

    /// <summary>Raised once per element as it settles.</summary>
    public event Action? EffectEnded;

    private float _time;

    public void StartFx()
    {
        // Completing, not just stopping, puts an interrupted element back at its full size first.
        CancelFx();
        _time = animationTime;
        foreach (var element in elements)
        {
            if (element is null || !element.GameObject.ActiveInHierarchy) continue;
            var finalScale = element.LocalScale;
            element.LocalScale = finalScale * startScale;
            element.DOScale(finalScale, _time).SetEase(Ease.OutBack).OnComplete(() =>
            {
                element.LocalScale = finalScale;
                EffectEnded?.Invoke();
            });
            _time += delayBetweenElements;
        }
    }

    public void CancelFx()
    {
        foreach (var element in elements)
            if (element is not null) element.DOKill(complete: true);
    }
}
