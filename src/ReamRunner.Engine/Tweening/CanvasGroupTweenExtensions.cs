using ReamRunner.Engine.UI;

namespace ReamRunner.Engine.Tweening;

/// <summary>Fades of a canvas group; the group is the tween's target.</summary>
public static class CanvasGroupTweenExtensions
{
    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return DOTween.To(() => group.alpha, a => group.alpha = a, endValue, duration).SetTarget(group);
    }
}
