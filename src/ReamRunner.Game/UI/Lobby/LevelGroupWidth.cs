using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// Widens the lobby's level discs into pills as wide as the row's room allows, once the group's
/// numbers are longer than a disc holds at a readable size (a long-played or damaged save counts
/// past a billion), and back to discs when they are short again.
/// </summary>
public sealed class LevelGroupWidth : Component
{
    /// <summary>One level's slot and what changes shape with it: the face, its ticked cover and the highlight around it.</summary>
    public sealed class Slot
    {
        public RectTransform? slot;
        public Image? face;
        public Image? done;
        public Image? active;
        public RectTransform? numberBox;
    }

    public LevelsProgressToggle[] toggles = [];
    public Slot[] slots = [];
    public RectTransform? track;

    /// <summary>The most digits a disc shows; longer numbers turn every disc of the row into a pill.</summary>
    public int discDigits = 3;
    public Vector2 discSize;
    /// <summary>The narrowest pill, what the narrowest canvas leaves.</summary>
    public float minPillWidth;
    /// <summary>A digit's width at the number's full size: a pill grows no wider than its number needs.</summary>
    public float digitWidth;
    /// <summary>The row keeps this far from the parent's left side (the menu's column) and from its right.</summary>
    public float leftClear;
    public float rightClear;
    /// <summary>The highlight's margin around the face on each side.</summary>
    public float ringMargin;
    public float discGap;
    public float pillGap;
    /// <summary>The number's room inside a face, short of its width.</summary>
    public float numberInset;
    public Sprite? disc;
    public Sprite? ring;
    /// <summary>A pill painted at the size given, its ends round.</summary>
    public Func<Vector2, Sprite>? pillArt;

    // Pill widths go in steps, so resizing the window paints only a few sizes of pill.
    private const float PillStep = 8f;
    // The width laid out: 0 for discs, else the pills' width.
    private float _laid = -1f;

    protected override void LateUpdate()
    {
        int longest = 0;
        foreach (var t in toggles)
            if (t.lvlNum is not null) longest = Math.Max(longest, t.lvlNum.text.Length);
        bool wide = longest > discDigits;
        float pillWidth = wide ? PillWidth(longest) : 0f;
        if (_laid == pillWidth) return;
        _laid = pillWidth;

        var face = wide ? new Vector2(pillWidth, discSize.Y) : discSize;
        float gap = wide ? pillGap : discGap;
        float width = slots.Length * face.X + (slots.Length - 1) * gap;
        if (Transform is RectTransform row) row.sizeDelta = row.sizeDelta with { X = width };
        if (track is not null) track.sizeDelta = track.sizeDelta with { X = width - face.X };
        var highlight = face + new Vector2(2f * ringMargin);
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (s.slot is not null)
            {
                s.slot.anchoredPosition = new Vector2(-width * 0.5f + face.X * 0.5f + i * (face.X + gap), 0f);
                s.slot.sizeDelta = highlight;
            }
            Shape(s.face, wide ? pillArt?.Invoke(face) : disc, face);
            Shape(s.done, wide ? pillArt?.Invoke(face) : disc, face);
            Shape(s.active, wide ? pillArt?.Invoke(highlight) : ring, highlight);
            if (s.numberBox is not null) s.numberBox.sizeDelta = new Vector2(face.X - numberInset, s.numberBox.sizeDelta.Y);
        }
    }

    private float PillWidth(int digits)
    {
        float room = Transform.Parent is RectTransform parent ? parent.rect.Width - leftClear - rightClear : 0f;
        float width = MathF.Min((room - (slots.Length - 1) * pillGap) / slots.Length, digits * digitWidth + numberInset);
        return MathF.Max(minPillWidth, MathF.Floor(width / PillStep) * PillStep);
    }

    private static void Shape(Image? image, Sprite? sprite, Vector2 size)
    {
        if (image is null) return;
        image.sprite = sprite;
        // A disc keeps its circle; a pill's sprite is painted at its own size.
        image.preserveAspect = size.X == size.Y;
        image.rectTransform.sizeDelta = size;
    }
}
