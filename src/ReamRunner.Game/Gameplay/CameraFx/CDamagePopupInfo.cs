using ReamRunner.Framework;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Floating texts at the screen point of a world position.</summary>
public sealed class CDamagePopupInfo : Contract<CDamagePopupInfo>
{
    public ReactiveCommand<(string Text, Vector3 Position, Color Color)> CreateFloatingText { get; } = new();
}
