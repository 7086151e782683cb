using System.Numerics;

namespace ReamRunner.Engine;

/// <summary>A rectangle in pixels or interface units, origin at the top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>What the operating system offers the game: screen, URLs, quitting.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    RectF SafeArea { get; }
    bool IsFullscreen { get; set; }
    string PersistentDataPath { get; }
    bool IsHeadless { get; }

    /// <summary>The renderer the graphics driver names (GL_RENDERER); empty when unknown or headless.</summary>
    string GraphicsDeviceName => "";

    void OpenUrl(string url);
    void Quit();
}

/// <summary>No window: a fixed portrait screen, URLs only recorded.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(int width = 540, int height = 960, string? dataPath = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        PersistentDataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "ream-runner-headless");
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; } = 96f;
    public RectF SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public bool IsFullscreen { get; set; }
    public string PersistentDataPath { get; }
    public bool IsHeadless => true;

    /// <summary>No renderer; a test may name one.</summary>
    public string GraphicsDeviceName { get; set; } = "";

    public List<string> OpenedUrls { get; } = new();
    public bool QuitCalled { get; private set; }
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitCalled = true;
}

public static class Screen
{
    private static IPlatform P => World.Current.Platform;
    public static int Width => P.ScreenWidth;
    public static int Height => P.ScreenHeight;
    public static float Dpi => P.Dpi;
    public static RectF SafeArea => P.SafeArea;

    public static bool FullScreen
    {
        get => P.IsFullscreen;
        set => P.IsFullscreen = value;
    }
}

/// <summary>What is known of the machine's graphics.</summary>
public static class SystemInfo
{
    // Rasterisers that run on the CPU: every pixel costs CPU time, so the game draws fewer of them.
    private static readonly string[] s_softwareRenderers = ["llvmpipe", "softpipe", "lavapipe", "swiftshader", "software rasterizer", "gdi generic", "microsoft basic render"];

    public static string GraphicsDeviceName => World.Current.Platform.GraphicsDeviceName;

    public static bool IsSoftwareRenderer => IsSoftware(GraphicsDeviceName);

    public static bool IsSoftware(string deviceName)
    {
        foreach (var name in s_softwareRenderers)
            if (deviceName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

public static class Application
{
    /// <summary>The frame rate the window aims for (0 or less: no limit); headless runs ignore it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window waits for the display's refresh; headless runs ignore it.</summary>
    public static bool VSync { get; set; } = true;

    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.reamrunner.game";

    public static string PersistentDataPath => World.Current.Platform.PersistentDataPath;
    public static bool IsHeadless => World.Current.Platform.IsHeadless;
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsQuitting => World.Current.IsQuitting;

    public static void OpenURL(string url) => World.Current.Platform.OpenUrl(url);

    public static void Quit()
    {
        World.Current.QuitRequested = true;
        World.Current.Platform.Quit();
    }
}
