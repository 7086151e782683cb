using Raylib_cs;

namespace ReamRunner.Desktop.Platform;

/// <summary>
/// The window as the game's screen: its size, dpi, fullscreen state; URLs and quitting. Made
/// before the window opens, so the game can boot on another thread meanwhile: until
/// <see cref="UseWindow"/> the screen is the size asked for and fullscreen is only remembered,
/// so nothing but the window's own thread ever calls into raylib; the renderer's name waits for
/// <see cref="WindowOpened"/>.
/// </summary>
internal sealed class RaylibPlatform : IPlatform
{
    private const float BaseDpi = 96f;

    private readonly WindowSize _requested;
    // GL_RENDERER, given once the window has opened ("" when it failed to): readers on other threads wait for it.
    private readonly TaskCompletionSource<string> _graphicsDeviceName = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _fullscreenAsked;

    public RaylibPlatform(string dataPath, WindowSize requested)
    {
        PersistentDataPath = dataPath;
        _requested = requested;
    }

    /// <summary>The platform of a window already open on this thread.</summary>
    public static RaylibPlatform OfOpenWindow(string dataPath)
    {
        var platform = new RaylibPlatform(dataPath, new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        platform.WindowOpened();
        platform.UseWindow();
        return platform;
    }

    /// <summary>Called on the window's thread once it is open, or once it has failed to open (<paramref name="opened"/> false).</summary>
    public void WindowOpened(bool opened = true)
    {
        // The context is current on this thread only, so the renderer is asked here.
        _graphicsDeviceName.TrySetResult(opened ? GraphicsDevice.RendererName() : "");
    }

    /// <summary>From now on the window's own size and state; applies a fullscreen asked for before. On the window's thread, once the boot is done.</summary>
    public void UseWindow()
    {
        InUse = true;
        IsFullscreen = _fullscreenAsked;
    }

    /// <summary>Whether <see cref="UseWindow"/> has been called: the window's state may be read.</summary>
    public bool InUse { get; private set; }

    /// <summary>GL_RENDERER, read once the window's context exists; until then a reader waits.</summary>
    public string GraphicsDeviceName => _graphicsDeviceName.Task.GetAwaiter().GetResult();

    /// <summary>Whether <see cref="GraphicsDeviceName"/> answers without waiting.</summary>
    internal bool GraphicsDeviceNameKnown => _graphicsDeviceName.Task.IsCompleted;

    public int ScreenWidth => InUse ? Raylib.GetScreenWidth() : _requested.Width;
    public int ScreenHeight => InUse ? Raylib.GetScreenHeight() : _requested.Height;
    public float Dpi => InUse ? BaseDpi * Raylib.GetWindowScaleDPI().X : BaseDpi;

    // A desktop window has no notch or rounded corners.
    public RectF SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>Fullscreen covers the monitor borderless, which keeps the monitor's own mode.</summary>
    public bool IsFullscreen
    {
        get => InUse ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : _fullscreenAsked;
        set
        {
            if (!InUse) _fullscreenAsked = value;
            else if (value != IsFullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public string PersistentDataPath { get; }
    public bool IsHeadless => false;
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => UrlOpener.Open(url);

    public void Quit() => QuitRequested = true;
}
