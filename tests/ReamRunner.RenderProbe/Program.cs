using Raylib_cs;
using ReamRunner.Desktop.Rendering;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using EngineColor = ReamRunner.Engine.Color;
using Material = ReamRunner.Engine.Rendering.Material;

// Draws a scripted run of frames with the game's renderer in a small window (under xvfb-run) and
// prints, for each frame, what the window shows at its top and bottom and whether the main
// camera's texture was drawn straight into the window. The main camera draws a sky gradient whose
// top colour changes every frame, so a stale or flipped picture shows as a wrong colour.
//
// Frames:  0-2 the texture is copied to the display;
//          3   a copy of the texture is also taken into a second texture;
//          4   the second texture is shown instead (it must hold frame 3's picture);
//          5-6 the texture is shown again;
//          7   a camera without a texture draws over the display image after the copy;
//          8-9 the texture is shown again.
// Output lines: "frame N top R G B bottom R G B window 0|1".

if (args is ["--same-pixels"]) return SamePixelsProbe.Run();
if (args is ["--first-draws"]) return FirstDrawsProbe.Run();

const int Width = 64, Height = 48, Frames = 10;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(Width, Height, "render probe");
try
{
    Raylib.SetTargetFPS(0);
    using var world = new World();
    var loop = new GameLoop(world);
    using var renderer = new WorldRenderer();

    var sky = new Material("sky", TopColor(0));
    sky.SetColor(Material.SecondColorProperty, new EngineColor(0f, 0f, 1f));
    world.Rendering.Environment.Skybox = sky;

    var mainTexture = new RenderTexture(Width, Height);
    var copy = new RenderTexture(Width, Height);
    int frame = 0;

    new GameObject("main").AddComponent<Camera>(c =>
    {
        c.Depth = 0f;
        c.CullingMask = 0;
        c.ClearFlags = CameraClearFlags.Skybox;
        c.TargetTexture = mainTexture;
    });
    new GameObject("effects").AddComponent<Camera>(c =>
    {
        c.Depth = 1f;
        c.CullingMask = 0;
        c.ClearFlags = CameraClearFlags.Nothing;
        c.PreRender += _ =>
        {
            if (frame == 3) Graphics.Blit(mainTexture, copy);
            Graphics.Blit(frame == 4 ? copy : mainTexture);
        };
    });
    var overlay = new GameObject("overlay").AddComponent<Camera>(c =>
    {
        c.Depth = 2f;
        c.CullingMask = 0;
        c.ClearFlags = CameraClearFlags.Depth;
    });

    for (frame = 0; frame < Frames; frame++)
    {
        sky.Color = TopColor(frame);
        overlay.Enabled = frame == 7;
        loop.RunFrame(1.0 / 60.0);

        Raylib.BeginDrawing();
        renderer.Draw(world, Width, Height);
        var shot = Raylib.LoadImageFromScreen();
        var top = Raylib.GetImageColor(shot, Width / 2, 0);
        var bottom = Raylib.GetImageColor(shot, Width / 2, Height - 1);
        Raylib.UnloadImage(shot);
        Raylib.EndDrawing();

        Console.WriteLine($"frame {frame} top {top.R} {top.G} {top.B} bottom {bottom.R} {bottom.G} {bottom.B} window {(renderer.LastFrame.DrawnInWindow ? 1 : 0)}");
    }
    return 0;
}
finally
{
    Raylib.CloseWindow();
}

// A red that rises by 20 a frame over a fixed green: every frame's picture is told apart.
static EngineColor TopColor(int frame) => new((20 + 20 * frame) / 255f, 200 / 255f, 0f);
