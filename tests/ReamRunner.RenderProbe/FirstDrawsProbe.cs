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
/// What the world renderer allocates when meshes, pictures and world texts it has never drawn come
/// into sight, when it lets go of them after they have been out of sight (and their texts
/// destroyed) for its sweep, and when the let-go ones come into sight again. A first set of objects
/// goes through all of it first, paying for what a process does once; a second set, made the same
/// way, is counted. Output lines: "first_draws B renderers R texts T", "sweep B",
/// "drawn_again B renderers R texts T" (bytes, then what the last frame drew).
/// </summary>
internal static class FirstDrawsProbe
{
    private const int Size = 96, Objects = 6, SweepFrames = 1300;
    private static readonly Vector3 OutOfSight = new(0f, 0f, -50f);

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Size, Size, "first draws probe");
        try
        {
            Raylib.SetTargetFPS(0);
            using var world = new World();
            var loop = new GameLoop(world);
            using var ours = new WorldRenderer();
            new GameObject("camera").AddComponent<Camera>(c => c.ClearFlags = CameraClearFlags.SolidColor);
            long bytes = 0;
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    loop.RunFrame(1.0 / 60.0);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    Raylib.BeginDrawing();
                    ours.Draw(world, Size, Size);
                    Raylib.EndDrawing();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            for (int pass = 0; pass < 2; pass++)
            {
                var (shown, texts) = MakeSet(pass);
                Frames(3);
                bytes = 0;
                Place(shown, sight: true);
                Frames(3);
                long first = bytes;
                var firstFrame = ours.LastFrame;

                Place(shown, sight: false);
                foreach (var t in texts) EngineObject.Destroy(t);
                bytes = 0;
                Frames(SweepFrames);
                long sweep = bytes;

                bytes = 0;
                Place(shown, sight: true);
                Frames(3);
                long again = bytes;
                if (pass == 0) continue;
                Console.WriteLine($"first_draws {first} renderers {firstFrame.Renderers} texts {firstFrame.Texts}");
                Console.WriteLine($"sweep {sweep}");
                Console.WriteLine($"drawn_again {again} renderers {ours.LastFrame.Renderers} texts {ours.LastFrame.Texts}");
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Out of sight: opaque and glass meshes, each its own mesh and picture, and world texts.</summary>
    private static (List<GameObject> Shown, List<GameObject> Texts) MakeSet(int pass)
    {
        var shown = new List<GameObject>();
        var texts = new List<GameObject>();
        for (int i = 0; i < Objects; i++)
        {
            var picture = new Texture2D($"picture {pass}.{i}", 4, 4);
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                    picture.SetPixel(x, y, (x + y + i) % 2 == 0 ? EngineColor.White : new EngineColor(0.2f, 0.4f, 0.8f));
            picture.Apply();
            var colour = i % 2 == 0 ? new EngineColor(0.9f, 0.5f, 0.3f) : new EngineColor(0.4f, 0.6f, 1f, 0.5f);
            var go = new GameObject($"box {pass}.{i}");
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = i % 3 == 0 ? MeshShapes.Sphere() : MeshShapes.Cube();
                r.SharedMaterial = new Material($"box {pass}.{i}", colour, picture);
            });
            shown.Add(go);
            var label = new GameObject($"label {pass}.{i}");
            label.AddComponent<TextMesh>(t =>
            {
                t.Text = $"x{pass * Objects + i}";
                t.FaceCamera = true;
            });
            shown.Add(label);
            texts.Add(label);
        }
        Place(shown, sight: false);
        return (shown, texts);
    }

    private static void Place(List<GameObject> objects, bool sight)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsDestroyed) continue;
            objects[i].Transform.Position = sight ? new Vector3((i % 4 - 1.5f) * 1.2f, (i / 4 - 1f) * 1.2f, 6f) : OutOfSight;
        }
    }
}
