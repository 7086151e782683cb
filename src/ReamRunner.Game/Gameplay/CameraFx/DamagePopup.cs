/*
 * Drives scale and alpha from one countdown that restarts on each enable, so a reused instance
 * plays from the beginning.
 */
using ReamRunner.Engine.UI;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>A floating text: grows for the first half of its time, shrinks for the second, then fades.</summary>
public sealed class DamagePopup : Component
{
    private const float FadePerSecond = 3f;

    public Text? textMesh;
    public float DISAPPEAR_TIMER_MAX = 1f;
    public float disappearTimer;
    public Color textColor;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        disappearTimer = DISAPPEAR_TIMER_MAX;
        textColor = textMesh?.color ?? Color.White;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var step = Vector3.One * dt;
        // With a maximum of 1, scale climbs from 1 to about 1.5 at half a second, then falls back
        // to about 1.
        Transform.LocalScale += disappearTimer > DISAPPEAR_TIMER_MAX * 0.5f ? step : -step;
        disappearTimer -= dt;
        if (disappearTimer < 0f)
        {
            textColor = textColor.WithAlpha(MathF.Max(0f, textColor.A - FadePerSecond * dt));
            if (textMesh is not null) textMesh.color = textColor;
        }
    }
}
