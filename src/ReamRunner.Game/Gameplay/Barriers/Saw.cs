namespace ReamRunner.Gameplay.Barriers;

/// <summary>Spins a saw blade; its damage comes only from its collider's barrier tag.</summary>
public class Saw : Component
{
    /// <summary>Degrees per second about the saw's own downward axis.</summary>
    public float RotateSpeed = 300f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, -Time.DeltaTime * RotateSpeed, 0f));
}
