using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// Widens the lobby's level discs into pills, and spreads the row to the room it has, once the
/// group's numbers are longer than a disc holds at a readable size (a long-played or damaged save
/// counts past a billion), and back to discs when they are short again.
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
    public Vector2 pillSize;
    /// <summary>The highlight's margin around the face on each side.</summary>
    public float ringMargin;
    public float discGap;
    public float pillGap;
    /// <summary>The number's room inside a face, short of its width.</summary>
    public float numberInset;
    public Sprite? disc;
    public Sprite? ring;
    public Sprite? pill;
    public Sprite? pillRing;

    private bool? _wide;

    public bool Wide => _wide == true;

    protected override void LateUpdate()
    {
        bool wide = false;
        foreach (var t in toggles)
            if (t.lvlNum is not null && t.lvlNum.text.Length > discDigits) wide = true;
        if (_wide == wide) return;
        _wide = wide;

        var face = wide ? pillSize : discSize;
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
            Shape(s.face, wide ? pill : disc, face);
            Shape(s.done, wide ? pill : disc, face);
            Shape(s.active, wide ? pillRing : ring, highlight);
            if (s.numberBox is not null) s.numberBox.sizeDelta = new Vector2(face.X - numberInset, s.numberBox.sizeDelta.Y);
        }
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
