using System.Runtime.CompilerServices;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The pictures of the level-end and collection screens, painted once: white shapes with soft
/// edges (coverage in alpha) that an image tints with its colour, described in a unit square, y down.
/// Shapes the lobby already paints are taken from <see cref="LobbyArt"/>.
/// </summary>
internal static class ScreenArt
{
    private const int IconPixels = 128;
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    // The shapes the lobby has too come from its set, so every screen draws them alike.
    public static Sprite Circle => LobbyArt.Circle;
    public static Sprite Ring => LobbyArt.Ring;
    public static Sprite Play => LobbyArt.Play;
    public static Sprite Check => LobbyArt.Check;
    public static Sprite Panel(Vector2 size, float radius) => LobbyArt.Panel(size, radius);

    public static Sprite Cross => Icon("cross", p =>
        NearSegment(p, new(0.25f, 0.25f), new(0.75f, 0.75f), 0.085f) || NearSegment(p, new(0.75f, 0.25f), new(0.25f, 0.75f), 0.085f));

    /// <summary>A padlock: a shackle over a rounded body.</summary>
    public static Sprite Lock => Icon("lock", p =>
    {
        bool body = InRoundedRect(p, 0.2f, 0.44f, 0.8f, 0.9f, 0.08f) && Vector2.Distance(p, new Vector2(0.5f, 0.64f)) > 0.07f;
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.42f));
        bool shackle = (p.Y <= 0.42f && r is >= 0.15f and <= 0.25f) || (p.Y > 0.42f && p.Y < 0.46f && MathF.Abs(MathF.Abs(p.X - 0.5f) - 0.2f) <= 0.05f);
        return body || shackle;
    });

    /// <summary>A present: the box and its lid.</summary>
    public static Sprite GiftBox => Icon("gift", p =>
        InRoundedRect(p, 0.14f, 0.44f, 0.86f, 0.92f, 0.04f) || InRoundedRect(p, 0.08f, 0.3f, 0.92f, 0.46f, 0.04f));

    /// <summary>The ribbon and bow of the present, drawn over <see cref="GiftBox"/> in another colour.</summary>
    public static Sprite GiftRibbon => Icon("gift ribbon", p =>
    {
        bool band = MathF.Abs(p.X - 0.5f) <= 0.07f && p.Y is >= 0.3f and <= 0.92f;
        bool lidBand = InRoundedRect(p, 0.08f, 0.3f, 0.92f, 0.46f, 0.04f) && MathF.Abs(p.Y - 0.38f) <= 0.03f;
        float left = Vector2.Distance(p, new Vector2(0.38f, 0.21f)), right = Vector2.Distance(p, new Vector2(0.62f, 0.21f));
        bool bow = (left <= 0.11f && left >= 0.045f) || (right <= 0.11f && right >= 0.045f) || Vector2.Distance(p, new Vector2(0.5f, 0.29f)) <= 0.06f;
        return band || lidBand || bow;
    });

    /// <summary>A skin not known yet: a rolled sheet with a question mark.</summary>
    public static Sprite Mystery => Icon("mystery", p =>
    {
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.38f));
        bool hook = r is >= 0.12f and <= 0.2f && (p.Y < 0.38f || p.X > 0.5f);
        bool stem = MathF.Abs(p.X - 0.5f) <= 0.05f && p.Y is >= 0.56f and <= 0.66f;
        bool dot = Vector2.Distance(p, new Vector2(0.5f, 0.76f)) <= 0.055f;
        return hook || stem || dot;
    });

    private static Sprite Icon(string name, Func<Vector2, bool> inside) =>
        Paint(name, IconPixels, IconPixels, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => inside(new Vector2(x / IconPixels, y / IconPixels)));

    private static Sprite Paint(string key, int width, int height, Func<float, float, bool> inside)
    {
        if (s_cache.TryGetValue(key, out var cached)) return cached;
        var texture = CoveragePainter.Paint("Screen art " + key, width, height, inside);
        var sprite = new Sprite(key, texture);
        s_cache[key] = sprite;
        return sprite;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InRoundedRect(Vector2 p, float x0, float y0, float x1, float y1, float r)
    {
        if (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1) return false;
        float cx = Math.Clamp(p.X, x0 + r, x1 - r), cy = Math.Clamp(p.Y, y0 + r, y1 - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }
}
