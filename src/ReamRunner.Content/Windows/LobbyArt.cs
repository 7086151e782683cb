/*
 * Draws the lobby's symbols and rounded panels as white sprites, each from a yes-or-no test on a
 * point of the unit square. An icon property hands its name and test to Icon, which looks in
 * s_cache and only on a miss lets Paint run the test through CoveragePainter. Panel does the same
 * with a key made of size and radius. Icons and panels share that one cache, so a key must stand
 * for one shape only. The geometry helpers further down keep no state and are combined with and,
 * or and not to build a shape.
 */
using System.Runtime.CompilerServices;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The pictures of the lobby, the HUD and the top panel, painted once at start: white shapes with
/// soft edges (coverage in alpha) that an image tints with its colour. Shapes are described in a
/// unit square, y down, the way they are drawn.
/// </summary>
internal static class LobbyArt
{
    private const int IconPixels = 96;
    // Rounded panels are painted at this share of their canvas size: enough for smooth corners.
    private const float PanelPixelsPerUnit = 0.35f;

    /// <summary>
    /// Entries are never removed, so callers asking for the same key share one sprite instance;
    /// tint the image that shows it, not the sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    public static Sprite Circle => Icon("circle", p => Len(p - Centre) <= 0.5f);

    public static Sprite Ring => Icon("ring", p => Len(p - Centre) is <= 0.5f and >= 0.38f);

    public static Sprite Play => Icon("play", p => InPolygon(p, [new(0.3f, 0.18f), new(0.84f, 0.5f), new(0.3f, 0.82f)]));

    public static Sprite PlayLeft => Icon("play left", p => InPolygon(p, [new(0.7f, 0.18f), new(0.16f, 0.5f), new(0.7f, 0.82f)]));

    /// <summary>
    /// The stroke is 0.17 of the square wide, about 16 of the 96 pixels, and its ends are round
    /// because it is measured as a distance from the line.
    /// </summary>
    public static Sprite Check => Icon("check", p => NearPolyline(p, [new(0.2f, 0.52f), new(0.42f, 0.74f), new(0.8f, 0.3f)], 0.085f));

    public static Sprite Gear => Icon("gear", p =>
    {
        var d = p - Centre;
        float r = Len(d);
        float angle = MathF.Atan2(d.Y, d.X);
        // The cosine of eight times the angle is positive in eight sectors of 22.5 degrees, which
        // become the teeth; between them the rim drops to 0.37.
        float outer = MathF.Cos(angle * 8f) > 0f ? 0.47f : 0.37f;
        return r <= outer && r >= 0.15f;
    });

    public static Sprite Speaker => Icon("speaker", p =>
        InRect(p, 0.14f, 0.38f, 0.32f, 0.62f)
        || InPolygon(p, [new(0.3f, 0.38f), new(0.52f, 0.18f), new(0.52f, 0.82f), new(0.3f, 0.62f)])
        || Arc(p, new Vector2(0.52f, 0.5f), 0.16f, 0.23f, 50f)
        || Arc(p, new Vector2(0.52f, 0.5f), 0.31f, 0.38f, 50f));

    public static Sprite Vibration => Icon("vibration", p =>
        (InRoundedRect(p, 0.34f, 0.16f, 0.66f, 0.84f, 0.07f) && !InRect(p, 0.4f, 0.25f, 0.6f, 0.72f))
        || InRect(p, 0.18f, 0.32f, 0.25f, 0.68f) || InRect(p, 0.75f, 0.32f, 0.82f, 0.68f)
        || InRect(p, 0.05f, 0.4f, 0.11f, 0.6f) || InRect(p, 0.89f, 0.4f, 0.95f, 0.6f));

    public static Sprite Star => Icon("star", p => InPolygon(p, s_starPoints));

    public static Sprite Restart => Icon("restart", p =>
    {
        var d = p - Centre;
        float r = Len(d);
        // Clockwise from the top, leaving a gap where the arrow head sits.
        float angle = (MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI + 360f) % 360f;
        // Atan2 with x first and y negated puts zero at the top, and adding 360 lifts negative
        // angles: a point straight left gives -90, so 270. The stroke is left out from 330 through
        // 0 to 40 degrees.
        bool arc = r is >= 0.27f and <= 0.39f && angle is > 40f and < 330f;
        bool head = InPolygon(p, [new(0.44f, 0.02f), new(0.66f, 0.16f), new(0.44f, 0.3f)]);
        return arc || head;
    });

    // A sheet with its top-right corner folded over.
    public static Sprite Sheet => Icon("sheet", p =>
        (InRect(p, 0.22f, 0.1f, 0.78f, 0.9f) && p.X - 0.56f <= p.Y - 0.1f)
        || InPolygon(p, [new(0.56f, 0.1f), new(0.56f, 0.32f), new(0.78f, 0.32f)]));

    public static Sprite Roll => Icon("roll", p =>
    {
        float r = Len(p - Centre);
        return r is <= 0.48f and >= 0.14f;
    });

    public static Sprite Chevrons => Icon("chevrons", p =>
        NearPolyline(p, [new(0.2f, 0.22f), new(0.46f, 0.5f), new(0.2f, 0.78f)], 0.075f)
        || NearPolyline(p, [new(0.5f, 0.22f), new(0.76f, 0.5f), new(0.5f, 0.78f)], 0.075f));

    /// <summary>A rounded panel that keeps its corners round at exactly this size in canvas units.</summary>
    public static Sprite Panel(Vector2 size, float radius)
    {
        string key = $"panel {size.X}x{size.Y} r{radius}";
        if (s_cache.TryGetValue(key, out var cached)) return cached;
        // A panel of 536 by 14 units becomes 188 by 5 pixels; the minimum of 4 keeps a very thin
        // one from rounding to nothing.
        int w = Math.Max(4, (int)MathF.Round(size.X * PanelPixelsPerUnit));
        int h = Math.Max(4, (int)MathF.Round(size.Y * PanelPixelsPerUnit));
        // The radius must be above zero and at most half the shorter side: zero makes the corner
        // test divide by zero, and more than half makes Math.Clamp throw because its minimum
        // passes its maximum.
        float rx = radius / size.X, ry = radius / size.Y;
        return s_cache[key] = Paint(key, w, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => InRoundedRect(p, rx, ry));
    }

    private static Sprite Icon(string name, Func<Vector2, bool> inside)
    {
        if (s_cache.TryGetValue(name, out var cached)) return cached;
        return s_cache[name] = Paint(name, IconPixels, IconPixels, inside);
    }

    private static Sprite Paint(string name, int width, int height, Func<Vector2, bool> inside) =>
        new(name, CoveragePainter.Paint("ui " + name, width, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => inside(new Vector2(x / width, y / height))));

    private static readonly Vector2 Centre = new(0.5f);
    // After the centre: static fields are set in the order they are written.
    private static readonly Vector2[] s_starPoints = StarPoints();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Len(Vector2 v) => v.Length();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InRect(Vector2 p, float x0, float y0, float x1, float y1) =>
        p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InRoundedRect(Vector2 p, float x0, float y0, float x1, float y1, float r)
    {
        if (!InRect(p, x0, y0, x1, y1)) return false;
        // The nearest point of the rectangle shrunk by r is the corner's centre, or lies straight
        // across from an edge. In the vibration body, (0.35, 0.17) clamps to (0.41, 0.23), 0.085
        // away, which is over 0.07 and so cut off.
        float cx = Math.Clamp(p.X, x0 + r, x1 - r), cy = Math.Clamp(p.Y, y0 + r, y1 - r);
        return Len(p - new Vector2(cx, cy)) <= r;
    }

    // Corners as shares of the width and height, for panels that are not square.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InRoundedRect(Vector2 p, float rx, float ry)
    {
        // Dividing by each radius turns the corner ellipse into a unit circle. No rectangle test
        // is needed, since a point beyond an edge already scales to more than 1.
        float cx = Math.Clamp(p.X, rx, 1f - rx), cy = Math.Clamp(p.Y, ry, 1f - ry);
        float dx = (p.X - cx) / rx, dy = (p.Y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Arc(Vector2 p, Vector2 centre, float inner, float outer, float halfAngleDegrees)
    {
        var d = p - centre;
        float r = Len(d);
        // Only the right half can match, so a half angle above 90 degrees adds nothing.
        if (r < inner || r > outer || d.X <= 0f) return false;
        return MathF.Abs(MathF.Atan2(d.Y, d.X)) <= halfAngleDegrees * MathF.PI / 180f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too and callers
        // need not repeat the first point.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // Counts the edges to the right of the point; an odd count means inside. For Play at
            // (0.5, 0.5) only the edge crossing at x 0.84 counts. Horizontal edges fail the first
            // comparison, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool NearPolyline(Vector2 p, ReadOnlySpan<Vector2> points, float halfWidth)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            // Clamping t keeps the nearest point on the segment. Neighbouring points must differ:
            // a repeated one gives NaN, which matches nothing.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Len(p - (a + ab * t)) <= halfWidth) return true;
        }
        return false;
    }

    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            // Starts straight up, as y points down, and steps 36 degrees between tips and notches.
            // The 0.06 below is scaled by r as well, so the top tip lands at y 0.0488 instead of
            // 0.02.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = Centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.06f) * r;
        }
        return points;
    }
}
