using System.Numerics;

namespace ReamRunner.Engine.UI;

/// <summary>
/// Something drawn in the interface. A graphic with <see cref="raycastTarget"/> catches the
/// touches that land on it, whatever its alpha, so nothing drawn beneath receives them.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private Color _rendererColor = Color.White;
    private float _rendererAlpha = 1f;

    public Color color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    public bool raycastTarget = true;

    /// <summary>Bumped on every change of what is drawn, so a renderer can cache its work.</summary>
    public int Version { get; private set; }

    /// <summary>Tint laid over <see cref="color"/> by buttons and toggles, so it never overwrites the colour game code set.</summary>
    public Color RendererColor => _rendererColor;

    public float RendererAlpha => _rendererAlpha;

    /// <summary>Sets the tint at once (transitions are the tweens' business).</summary>
    public void CrossFadeColor(Color tint)
    {
        if (_rendererColor == tint) return;
        _rendererColor = tint;
        SetVerticesDirty();
    }

    public void CrossFadeAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (_rendererAlpha == alpha) return;
        _rendererAlpha = alpha;
        SetVerticesDirty();
    }

    /// <summary>The nearest enabled canvas above (or on) this graphic.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t is RectTransform { OwnCanvas: { } c } && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The colour drawn: colour × tint, with the canvas groups' alpha.</summary>
    public Color GetDrawColor(float groupAlpha)
    {
        var c = _color;
        var t = _rendererColor;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * _rendererAlpha * groupAlpha);
    }

    /// <summary>Whether a touch at <paramref name="screenPoint"/> lands on this graphic (masks included).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!rectTransform.ScreenRect.Contains(screenPoint)) return false;
        if (!Mask.TryGetClipRect(GameObject, out var clip, out bool clipped)) return false;
        return !clipped || clip.Contains(screenPoint);
    }

    protected void SetVerticesDirty() => Version++;

    protected internal override void OnEnable() => Events.MarkOrderDirty();
    protected internal override void OnDisable() => Events.MarkOrderDirty();
}
