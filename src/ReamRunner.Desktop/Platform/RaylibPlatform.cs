using Raylib_cs;

namespace ReamRunner.Desktop.Platform;

/// <summary>The window as the game's screen: its size, dpi, fullscreen state; URLs and quitting.</summary>
internal sealed class RaylibPlatform : IPlatform
{
    private const float BaseDpi = 96f;

    public RaylibPlatform(string dataPath)
    {
        PersistentDataPath = dataPath;
        GraphicsDeviceName = GraphicsDevice.RendererName();
    }

    /// <summary>Read once the window's context exists.</summary>
    public string GraphicsDeviceName { get; }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public float Dpi => BaseDpi * Raylib.GetWindowScaleDPI().X;

    // A desktop window has no notch or rounded corners.
    public RectF SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>Fullscreen covers the monitor borderless, which keeps the monitor's own mode.</summary>
    public bool IsFullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != IsFullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public string PersistentDataPath { get; }
    public bool IsHeadless => false;
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => UrlOpener.Open(url);

    public void Quit() => QuitRequested = true;
}
