namespace ReamRunner.Gameplay.Input;

/// <summary>Finds where a simulated finger can touch the input image without landing on anything above it.</summary>
public static class InputImagePoint
{
    // Lower middle first, where a thumb rests; then around it.
    private static readonly Vector2[] s_candidates =
    [
        new(0.5f, 0.75f), new(0.5f, 0.62f), new(0.3f, 0.75f), new(0.7f, 0.75f),
        new(0.5f, 0.88f), new(0.5f, 0.5f), new(0.2f, 0.55f), new(0.8f, 0.55f), new(0.5f, 0.35f),
    ];

    /// <summary>A window pixel whose topmost touch target is the input image, if any is free.</summary>
    public static bool TryFind(out Vector2 point)
    {
        var events = World.Current.UiEvents;
        float w = Screen.Width, h = Screen.Height;
        foreach (var c in s_candidates)
        {
            point = new Vector2(c.X * w, c.Y * h);
            if (IsInputImage(events.Raycast(point))) return true;
        }
        point = default;
        return false;
    }

    public static bool IsInputImage(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<PointerEventsTrigger>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
