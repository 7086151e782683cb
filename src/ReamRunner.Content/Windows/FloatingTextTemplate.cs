/*
 * Registers a template in Resources under the name Damage Text, built by code: one object that
 * carries the label, its outline and a DamagePopup, which is given the label to work on.
 */
using ReamRunner.Engine.UI;
using ReamRunner.Gameplay.CameraFx;

namespace ReamRunner.Content.Windows;

/// <summary>The floating-text template: a bold label with a dark outline, centred on its point.</summary>
public static class FloatingTextTemplate
{
    public const string Name = "Damage Text";
    private static readonly Vector2 Size = new(420f, 110f);

    public static void Register() => Resources.Register(Name, Build);

    private static GameObject Build(Transform? parent)
    {
        var root = UIFactory.CreateObject(Name, parent);
        var rect = root.GetRectTransform();
        // Both anchors on one point make sizeDelta the box's true size, 420 by 110, whatever the
        // parent's size.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f);
        rect.sizeDelta = Size;
        var label = root.AddComponent<Text>(t =>
        {
            t.fontSize = 72;
            t.alignment = TextAnchor.MiddleCenter;
            // A text wider than the box runs past it instead of wrapping.
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
        });
        root.AddComponent<Outline>(o =>
        {
            o.effectColor = new Color(0f, 0f, 0f, 0.6f);
            o.effectDistance = new Vector2(3f, 3f);
        });
        root.AddComponent<DamagePopup>(p => p.textMesh = label);
        return root;
    }
}
