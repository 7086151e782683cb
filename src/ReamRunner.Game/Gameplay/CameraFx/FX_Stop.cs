namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Removes an effect after a time set on the template.</summary>
public sealed class FX_Stop : Component
{
    public float timeLeft;

    protected override void Update()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= 0f) Destroy(GameObject);
    }
}
