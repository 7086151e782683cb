/*
 * Start records the image's alpha, then Update turns elapsed time into a share t that drives both
 * scale and alpha, and destroys the object when t reaches 1.
 */
using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Collection;

/// <summary>A one-shot burst over a tile that just unlocked: it grows and fades, then removes itself.</summary>
public sealed class UnlockFx : Component
{
    public float duration = 0.6f;
    public float endScale = 1.6f;
    public Image? image;

    private float _elapsed;
    private float _startAlpha = 1f;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image is not null) _startAlpha = image.color.A;
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        // A duration of 0 or less gives 1 at once, which avoids the division and ends the effect
        // on its first update.
        float t = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        Transform.LocalScale = Vector3.One * (1f + (endScale - 1f) * t);
        if (image is not null) image.color = image.color.WithAlpha(_startAlpha * (1f - t));
        if (t >= 1f) Destroy(GameObject);
    }
}
