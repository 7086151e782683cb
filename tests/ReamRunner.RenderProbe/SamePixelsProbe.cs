/*
 * Draws one fixed scene with two renderers, WorldRenderer and LeanRenderer, and prints how far
 * their pictures differ. Run builds the scene and plays 40 frames to give the trail and particles
 * some history; after that it only draws, so both renderers are given the same world state. For
 * each target kind and quality level, both renderers draw twice to settle, then once more for the
 * comparison. The return value is 0 however much the pictures differ, so the result is in the
 * printed lines.
 */
using System.Numerics;
using Raylib_cs;
using Camera = ReamRunner.Engine.Rendering.Camera;
using ReamRunner.Desktop.Rendering;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using EngineColor = ReamRunner.Engine.Color;
using Material = ReamRunner.Engine.Rendering.Material;
using Texture2D = ReamRunner.Engine.Rendering.Texture2D;

/// <summary>
/// A small scene with everything the world renderer knows (lit flat and curved meshes, a textured
/// ground, unlit, burning and glass meshes, the sun's shadows, fog, the sky's gradient, a trail,
/// particles and world text) drawn by our renderer and by the lean loop, at each quality level,
/// once through a camera texture that is copied onto the display (as the game draws) and once
/// straight into the off-screen image. Output lines:
/// "quality Q texture 0|1 differ D of P max M draws A B colours C".
/// </summary>
internal static class SamePixelsProbe
{
    /// <summary>
    /// The window, the camera texture and both Draw calls share this size, so the copy onto the
    /// display needs no scaling.
    /// </summary>
    private const int Width = 180, Height = 320;

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opening the window creates the graphics context that raylib needs, so this comes before
        // the renderers and textures are made.
        Raylib.InitWindow(Width, Height, "same pixels probe");
        try
        {
            Raylib.SetTargetFPS(0);
            using var world = new World();
            var loop = new GameLoop(world);
            using var ours = new WorldRenderer();
            using var lean = new LeanRenderer();
            var (main, texture, trailHead) = BuildScene(world);

            // The trail records its path and the particles fly out; then everything holds still.
            for (int frame = 0; frame < 40; frame++)
            {
                // The head moves before the frame runs, so each frame sees a new position. Over
                // the 40 frames x swings between about -2 and 2 while z goes from -2 to 2.68,
                // which gives a curved trail rather than a straight one.
                trailHead.Transform.Position = new Vector3(MathF.Sin(frame * 0.15f) * 2f, 0.3f, frame * 0.12f - 2f);
                // The world advances only here. A frame run between the captures below would move
                // particles and trail, and the pictures would then differ for reasons that have
                // nothing to do with the renderers.
                loop.RunFrame(1.0 / 60.0);
            }
            foreach (bool throughTexture in (bool[])[true, false])
            {
                // This one property selects the path: with null the main camera draws straight
                // into the captured image, and the copying camera finds no texture to copy.
                main.TargetTexture = throughTexture ? texture : null;
                for (int level = 0; level < world.Rendering.Quality.Levels.Count; level++)
                {
                    world.Rendering.Quality.SetLevel(level);
                    // Twice each first: a texture shown whole last frame is then drawn in the window.
                    for (int i = 0; i < 2; i++)
                    {
                        WindowPixels.Capture(() => ours.Draw(world, Width, Height));
                        WindowPixels.Capture(() => lean.Draw(world, Width, Height));
                    }
                    // The picture from our renderer is kept in a, because it is needed twice: for
                    // the comparison and for the colour count below.
                    var a = WindowPixels.Capture(() => ours.Draw(world, Width, Height));
                    var (differ, most) = WindowPixels.Compare(a, WindowPixels.Capture(() => lean.Draw(world, Width, Height)));
                    var colours = new HashSet<int>();
                    // Packs red, green and blue into one number and leaves out the fourth byte, so
                    // (255, 128, 0) becomes 0xFF8000. The count guards against an empty match: two
                    // blank pictures would differ nowhere, but would show just one colour.
                    for (int i = 0; i < a.Length; i += 4) colours.Add(a[i] << 16 | a[i + 1] << 8 | a[i + 2]);
                    // Four bytes make a pixel, so a full 180 by 320 picture is reported as 57600.
                    // Both draw counts are read after the compared captures and so belong to them,
                    // not to the settling draws.
                    Console.WriteLine($"quality {level} texture {(throughTexture ? 1 : 0)} differ {differ} of {a.Length / 4} max {most} draws {ours.LastFrame.DrawCalls} {lean.LastDrawCalls} colours {colours.Count}");
                }
            }
            return 0;
        }
        finally
        {
            // The using declarations inside the try are disposed before this runs, so the
            // renderers are released while the graphics context still exists.
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Hands back just the three things Run changes or switches later: the main camera, its texture
    /// and the trail's head.
    /// </summary>
    private static (Camera Main, RenderTexture Texture, GameObject TrailHead) BuildScene(World world)
    {
        var env = world.Rendering.Environment;
        var sky = new Material("sky", new EngineColor(0.3f, 0.5f, 0.9f)) { Shader = Material.SkyShader };
        sky.SetColor(Material.SecondColorProperty, new EngineColor(0.9f, 0.8f, 0.7f));
        env.Skybox = sky;
        env.Fog = true;
        // The objects lie on both sides of the fog's start: seen from the camera, the near glass
        // is about 4.5 units away and stays clear of it, while the post, at about 11, is inside
        // it.
        env.FogStartDistance = 6f;
        env.FogEndDistance = 40f;
        env.FogColor = new EngineColor(0.8f, 0.8f, 0.85f);

        new GameObject("sun").AddComponent<Light>(l => l.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f));

        var checker = new Texture2D("checker", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? new EngineColor(1f, 1f, 1f) : new EngineColor(0.5f, 0.6f, 0.5f));
        checker.Apply();
        var ground = Primitives.Create(PrimitiveType.Plane, new Material("ground", EngineColor.White, checker) { MainTextureScale = new Vector2(4f, 4f) });
        ground.Transform.Position = new Vector3(0f, -0.5f, 4f);
        Place(PrimitiveType.Cube, new Material("box", new EngineColor(0.9f, 0.4f, 0.2f)), new Vector3(-1.5f, 0.3f, 2f));
        Place(PrimitiveType.Sphere, new Material("ball", new EngineColor(0.3f, 0.8f, 0.4f)), new Vector3(1.2f, 0.5f, 3f));
        Place(PrimitiveType.Cylinder, new Material("post", new EngineColor(0.8f, 0.8f, 0.2f)) { Shader = Material.UnlitShader }, new Vector3(0f, 0.5f, 8f));
        var burning = new Material("burning", new EngineColor(0.7f, 0.6f, 0.5f)) { Shader = Material.DissolveShader };
        burning.SetFloat(Material.DissolveAmountProperty, 0.35f);
        burning.SetColor(Material.SecondColorProperty, new EngineColor(1f, 0.4f, 0.1f));
        Place(PrimitiveType.Cube, burning, new Vector3(2.5f, 0.6f, 6f));
        Place(PrimitiveType.Cube, new Material("glass", new EngineColor(0.4f, 0.6f, 1f, 0.5f)), new Vector3(-0.4f, 0.4f, 1f));
        // The nearer glass, at z 1, is made before this one at z 5. Creation order is therefore
        // not the back-to-front order that blending calls for.
        Place(PrimitiveType.Sphere, new Material("far glass", new EngineColor(1f, 0.3f, 0.6f, 0.4f)), new Vector3(-0.8f, 0.6f, 5f));

        var trailHead = new GameObject("trail head");
        trailHead.AddComponent<TrailRenderer>(t =>
        {
            t.StartWidth = 0.4f;
            t.EndWidth = 0.05f;
            t.Time = 2f;
            t.StartColor = new EngineColor(1f, 1f, 1f, 0.9f);
            t.EndColor = new EngineColor(1f, 0.5f, 0.2f, 0.1f);
            t.SharedMaterial = new Material("trail", EngineColor.White);
        });
        var sparks = new GameObject("sparks");
        sparks.Transform.Position = new Vector3(0.5f, 0.2f, 2.5f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 60f;
            p.StartSpeed = 2f;
            p.StartSize = 0.25f;
            p.StartColor = new EngineColor(1f, 0.9f, 0.3f);
        });
        var label = new GameObject("label");
        label.Transform.Position = new Vector3(0f, 1.6f, 3f);
        label.AddComponent<TextMesh>(t =>
        {
            t.Text = "x2";
            t.FaceCamera = true;
            t.Color = new EngineColor(1f, 0.2f, 0.2f);
        });

        var texture = new RenderTexture(Width, Height);
        var main = new GameObject("main").AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.Skybox;
            c.Transform.Position = new Vector3(0f, 2.5f, -3f);
            // About 20 degrees around the x axis, which tips the +Z direction downwards, from a
            // height of 2.5 towards the objects at z 1 to 8.
            c.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        });
        new GameObject("copy to display").AddComponent<Camera>(c =>
        {
            // This camera exists only for its PreRender copy: the zero mask leaves out the scene's
            // objects, and clearing nothing keeps the picture when the main camera has already
            // drawn straight into the image.
            c.Depth = 1f;
            c.CullingMask = 0;
            c.ClearFlags = CameraClearFlags.Nothing;
            c.PreRender += _ =>
            {
                // Looks up the target at each draw rather than once, so it follows the switch Run
                // makes between texture and null.
                if (main.TargetTexture is { } t) Graphics.Blit(t);
            };
        });
        return (main, texture, trailHead);
    }

    private static void Place(PrimitiveType type, Material material, Vector3 position) =>
        Primitives.Create(type, material).Transform.Position = position;
}
