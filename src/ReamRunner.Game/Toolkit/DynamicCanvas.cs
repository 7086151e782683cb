using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

/// <summary>
/// The overlay canvas for things placed at screen points (floating texts), with a container that
/// lives as long as the canvas and one for short-lived elements.
/// </summary>
public sealed class DynamicCanvas : CanvasBase
{
    internal RectTransform? _persistentContainer;
    internal RectTransform? _temporaryContainer;

    public static DynamicCanvas? Instance { get; private set; }

    public RectTransform? PersistentContainer => _persistentContainer;
    public RectTransform? TemporaryContainer => _temporaryContainer;
    public Vector2 Resolution => _canvasScaler?.referenceResolution ?? new Vector2(CanvasScaler.ReferenceWidth, CanvasScaler.ReferenceHeight);

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Switches the canvas of every active direct child on or off, last child first.</summary>
    public void SetCanvasesEnabled(bool enabled)
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<Canvas>() is { } canvas) canvas.Enabled = enabled;
        }
    }
}
