using ReamRunner.Engine.Tweening;

namespace ReamRunner.UI.Framework;

/// <summary>A label that pops in whenever it is enabled, stays a moment, pops out and switches itself off.</summary>
public sealed class LabelPopupFx : Component
{
    public float animationTime = 0.5f;
    public float showDuration = 1f;
    public float startScale = 0.3f;

    protected override void OnEnable()
    {
        // A label shown again before it went away starts over.
        Transform.DOKill();
        Transform.LocalScale = new Vector3(startScale);
        Transform.DOScale(1f, animationTime).SetEase(Ease.OutBack).OnComplete(PopOut);
    }

    private void PopOut() =>
        Transform.DOScale(0f, animationTime).SetDelay(showDuration).SetEase(Ease.InBack)
            .OnComplete(() => GameObject.SetActive(false));

    protected override void OnDestroy() => Transform.DOKill();
}
