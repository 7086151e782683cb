using ReamRunner.Engine.UI;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>
/// The screen-space overlay canvas that floating texts are placed on, reachable as one instance.
/// Its rectangle gives the screen size in canvas units.
/// </summary>
public sealed class FloatingTextCanvas : Component
{
    public static FloatingTextCanvas? Instance { get; private set; }

    public RectTransform CanvasRectTransform => (RectTransform)Transform;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
