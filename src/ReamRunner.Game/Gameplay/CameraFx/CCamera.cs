using ReamRunner.Framework;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Camera effects: shake while true.</summary>
public sealed class CCamera : Contract<CCamera>
{
    public ReactiveCommand<bool> Shake { get; } = new();
}
