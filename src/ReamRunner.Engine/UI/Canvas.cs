namespace ReamRunner.Engine.UI;

/// <summary>
/// A screen-space overlay canvas: its rectangle covers the window and everything under it is drawn
/// over the 3D world. Canvases draw in ascending sort order, ties in hierarchy order. A nested
/// canvas with <see cref="overrideSorting"/> sorts on its own; any other nested canvas is part of
/// its parent's.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; MarkOrderDirty(); } }
    }

    public bool overrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; MarkOrderDirty(); } }
    }

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Window pixels per canvas unit: the scaler's choice when there is one, else the value set here.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : _scaleFactor;
        }
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    protected internal override void OnEnable()
    {
        rectTransform.OwnCanvas = this;
        Events.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (rectTransform.OwnCanvas == this) rectTransform.OwnCanvas = null;
        Events.Unregister(this);
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is RectTransform { OwnCanvas: { } c } && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    private void MarkOrderDirty()
    {
        if (IsActiveAndEnabled) Events.MarkOrderDirty();
    }
}
