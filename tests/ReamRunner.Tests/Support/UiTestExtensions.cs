namespace ReamRunner.Tests.Support;

/// <summary>A scripted finger and keyboard for interface tests: each step is one frame.</summary>
public static class UiTestExtensions
{
    public static void PressAt(this TestWorld t, float x, float y) => t.PressAt(new Vector2(x, y));

    public static void PressAt(this TestWorld t, Vector2 at)
    {
        t.Input.PointerDown(at);
        t.AdvanceFrames();
    }

    public static void MoveTo(this TestWorld t, float x, float y)
    {
        t.Input.PointerMove(new Vector2(x, y));
        t.AdvanceFrames();
    }

    public static void Release(this TestWorld t)
    {
        t.Input.PointerUp();
        t.AdvanceFrames();
    }

    public static void TapAt(this TestWorld t, float x, float y)
    {
        t.PressAt(x, y);
        t.Release();
    }

    /// <summary>The key held down for one frame and up for the next.</summary>
    public static void PressKey(this TestWorld t, KeyCode key)
    {
        t.Input.SetKey(key, true);
        t.AdvanceFrames();
        t.Input.SetKey(key, false);
        t.AdvanceFrames();
    }

    /// <summary>Press at the centre of the element and release there.</summary>
    public static void Click(this TestWorld t, RectTransform target)
    {
        var c = target.ScreenRect.Center;
        t.TapAt(c.X, c.Y);
    }

    /// <summary>Press, move in <paramref name="steps"/> even frames, release.</summary>
    public static void Drag(this TestWorld t, Vector2 from, Vector2 to, int steps = 10)
    {
        t.PressAt(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            t.MoveTo(p.X, p.Y);
        }
        t.Release();
    }

    /// <summary>A root canvas scaled from the portrait reference, on a headless screen of the given size.</summary>
    public static Canvas Canvas(this TestWorld t, int sortingOrder = 0, string name = "Canvas") =>
        UIFactory.CreateCanvas(name, sortingOrder);

    public static void SetScreen(this TestWorld t, int width, int height)
    {
        var p = (HeadlessPlatform)t.World.Platform;
        p.ScreenWidth = width;
        p.ScreenHeight = height;
    }

    /// <summary>An image of a fixed size centred at a point of its parent (in canvas units, from the top-left).</summary>
    public static Image ImageAt(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var img = UIFactory.Create<Image>(name, parent);
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return img;
    }

    /// <summary>A full-screen image under the parent.</summary>
    public static Image FullScreenImage(Transform parent, string name)
    {
        var img = UIFactory.Create<Image>(name, parent);
        img.rectTransform.StretchToParent();
        return img;
    }
}
