/*
 * Builds the picture from raylib primitives, with each moving position computed from the world's
 * game time, so nothing is kept between frames and the motion stops when that clock does.
 * DrawWorld opens and closes its own 3D mode, while DrawUi places text in screen pixels. Both
 * belong between BeginDrawing and EndDrawing.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// What the window shows until the world and interface renderers are wired in: the track in
/// perspective with the roll running along it, and the title.
/// </summary>
internal static class PlaceholderView
{
    private const int Tiles = 14;
    private const float TileLength = 4f;
    private const float TrackWidth = 5f;
    private const float RunSpeed = 6f;
    private const int TitleSize = 40;
    private const int HintSize = 20;

    private static readonly RColor s_tileLight = new(245, 240, 228, 255);
    private static readonly RColor s_tileDark = new(222, 212, 196, 255);
    private static readonly RColor s_edge = new(92, 84, 120, 255);
    private static readonly RColor s_roll = new(255, 255, 255, 255);
    private static readonly RColor s_core = new(170, 130, 90, 255);
    private static readonly RColor s_saw = new(214, 64, 64, 255);
    private static readonly RColor s_title = new(40, 40, 70, 255);

    public static void DrawWorld(World world, int width, int height)
    {
        float run = world.Clock.GameTime * RunSpeed;
        var camera = new Camera3D(new Vector3(0f, 6f, -7f), new Vector3(0f, 0f, 10f), Vector3.UnitY, 50f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);

        // Tiles scroll towards the camera; the pattern repeats every two tiles.
        float offset = run % (2 * TileLength);
        // A shift of 8 units puts light on light, so the wrap keeps the pattern. At run 9 the
        // offset is 1 and tile 0 starts at z = -1.
        for (int i = -1; i < Tiles; i++)
        {
            float z = i * TileLength - offset;
            bool light = (i & 1) == 0;
            // DrawCube takes the centre: half a tile is added to z, and y = -0.1 with height 0.2
            // puts the top at y = 0.
            Raylib.DrawCube(new Vector3(0f, -0.1f, z + TileLength / 2), TrackWidth, 0.2f, TileLength, light ? s_tileLight : s_tileDark);
        }
        float far = Tiles * TileLength;
        Raylib.DrawCube(new Vector3(-TrackWidth / 2 - 0.15f, 0f, far / 2 - TileLength), 0.3f, 0.4f, far, s_edge);
        Raylib.DrawCube(new Vector3(TrackWidth / 2 + 0.15f, 0f, far / 2 - TileLength), 0.3f, 0.4f, far, s_edge);

        // Saws come down the track every few tiles.
        for (int i = 1; i < 4; i++)
        {
            // At run 15 the remainder is 3, so the saws stand at z = 9, 21 and 33.
            float z = i * 3 * TileLength - run % (3 * TileLength);
            float x = (i & 1) == 0 ? -1.2f : 1.2f;
            Raylib.DrawCylinderEx(new Vector3(x, 0.6f, z - 0.05f), new Vector3(x, 0.6f, z + 0.05f), 0.6f, 0.6f, 24, s_saw);
        }

        // The roll lies across the track and sways as if steered.
        float sway = MathF.Sin(world.Clock.GameTime * 1.3f) * 1.2f;
        // Sway stays within 1.2, so the roll's ends reach at most 2.0, inside the track's half
        // width of 2.5.
        Raylib.DrawCylinderEx(new Vector3(sway - 0.8f, 0.5f, 1.5f), new Vector3(sway + 0.8f, 0.5f, 1.5f), 0.5f, 0.5f, 32, s_roll);
        // The core sticks out 0.02 at each end; at equal length its end faces would coincide with
        // the roll's.
        Raylib.DrawCylinderEx(new Vector3(sway - 0.82f, 0.5f, 1.5f), new Vector3(sway + 0.82f, 0.5f, 1.5f), 0.15f, 0.15f, 16, s_core);
        Raylib.EndMode3D();
    }

    public static void DrawUi(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        DrawCentered(DesktopHost.WindowTitle, w / 2, h / 10, TitleSize, s_title);
        DrawCentered("Hold the left button and drag to steer", w / 2, h - h / 10, HintSize, s_title);
    }

    private static void DrawCentered(string text, int cx, int y, int size, RColor color) =>
        Raylib.DrawText(text, cx - Raylib.MeasureText(text, size) / 2, y, size, color);
}
