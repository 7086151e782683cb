namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Marks effect templates that are removed on a timer elsewhere; it does nothing itself.</summary>
public sealed class PEDestoryTimed : Component
{
}
