using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// The off-screen image the cameras draw into and what it, and the window, hold during a frame.
/// A full-screen copy into the image is not made at once: the copy's source is remembered
/// ("forwarded") and shown at the end instead, unless something is drawn over it first. A render
/// texture that was only shown whole at the window's size last frame is drawn straight into the
/// window this frame ("in window"), and copied back into its texture only if anything reads it.
/// On software GL every pass over a full-size target costs as much as drawing the scene's meshes.
/// </summary>
internal sealed class FrameImage : IDisposable
{
    private const int MaxTargetSide = 4096;
    private static readonly RlColor Black = new(0, 0, 0, 255);

    private enum State { Undefined, Drawn, Forwarded }

    private RenderTexture2D _image;
    private State _state;
    private RlTexture _forwarded;
    private uint _forwardedTarget;
    private int _forwardedWidth, _forwardedHeight;
    private uint _shownWholeLastFrame;
    private RenderTexture2D _inWindow;

    public RenderTexture2D Target => _image;
    public int Width => _image.Texture.Width;
    public int Height => _image.Texture.Height;

    /// <summary>Whether a camera drew straight into the window this frame.</summary>
    public bool DrewInWindow { get; private set; }

    /// <summary>The image's size for a window at a pixel scale, within the texture limit.</summary>
    public static (int Width, int Height) TargetSize(int screenWidth, int screenHeight, float scale)
    {
        scale = MathF.Min(scale, MathF.Min(MaxTargetSide / (float)screenWidth, MaxTargetSide / (float)screenHeight));
        return (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));
    }

    /// <summary>Makes <paramref name="image"/> a filtered, clamped target of the size given, unless it is one.</summary>
    public static void Resize(ref RenderTexture2D image, int width, int height)
    {
        if (image.Id != 0 && image.Texture.Width == width && image.Texture.Height == height) return;
        if (image.Id != 0) Raylib.UnloadRenderTexture(image);
        image = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(image.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(image.Texture, TextureWrap.Clamp);
    }

    /// <summary>Sizes the image for the window and the quality's pixel scale; forgets the last frame's contents.</summary>
    public void BeginFrame(int screenWidth, int screenHeight, float scale)
    {
        var (w, h) = TargetSize(screenWidth, screenHeight, scale);
        Resize(ref _image, w, h);
        _state = State.Undefined;
        _forwardedTarget = 0;
        DrewInWindow = false;
    }

    /// <summary>Whether a camera that draws into <paramref name="target"/> may draw straight into the window instead.</summary>
    public bool DrawsInWindow(Camera camera, RenderTexture2D target, int width, int height, int screenWidth, int screenHeight)
    {
        if (_inWindow.Id != 0) return target.Id == _inWindow.Id;
        // Only a camera that replaces every pixel: the window's own are last frame's.
        return target.Id == _shownWholeLastFrame && _state == State.Undefined
            && camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
            && width == screenWidth && height == screenHeight
            && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
    }

    /// <summary>Binds what a camera draws into: the window, its render texture or the image (which first gets the pixels it is to draw over).</summary>
    public void BindForCamera(RenderTexture2D target, bool inWindow, CameraClearFlags clear)
    {
        bool intoImage = target.Id == _image.Id;
        if (!intoImage && target.Id == _forwardedTarget) MakeImage();
        if (inWindow)
        {
            _inWindow = target;
            DrewInWindow = true;
            // Binds the window with the same viewport and 2D projection a texture would get.
            Raylib.EndTextureMode();
        }
        else Raylib.BeginTextureMode(target);
        if (intoImage) PrepareForDrawing(clear);
    }

    /// <summary>A queued copy of <paramref name="source"/> onto <paramref name="destination"/>, or onto the display when none.</summary>
    public void Blit(RenderTexture2D source, RenderTexture sourceTexture, RenderTexture2D destination, RenderTexture? destinationTexture)
    {
        if (destinationTexture is not null)
        {
            if (source.Id == _inWindow.Id) TakeBackFromWindow();
            // Replaced whole: what the window held for it is stale.
            else if (destination.Id == _inWindow.Id) _inWindow = default;
            if (destination.Id == _forwardedTarget) MakeImage();
            Raylib.BeginTextureMode(destination);
            Copy(source.Texture, sourceTexture.Width, sourceTexture.Height, destinationTexture.Width, destinationTexture.Height);
            Raylib.EndTextureMode();
            return;
        }
        // The whole image would be replaced: remember the source and show it at the end.
        _state = State.Forwarded;
        _forwarded = source.Texture;
        _forwardedTarget = source.Id;
        _forwardedWidth = sourceTexture.Width;
        _forwardedHeight = sourceTexture.Height;
    }

    /// <summary>Puts the frame's picture in the window, and notes what may be drawn straight into it next frame.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        bool shownInWindow = _state == State.Forwarded && _inWindow.Id != 0 && _forwardedTarget == _inWindow.Id;
        if (!shownInWindow) TakeBackFromWindow();
        _shownWholeLastFrame = _state == State.Forwarded && _forwardedWidth == screenWidth && _forwardedHeight == screenHeight ? _forwardedTarget : 0;
        _inWindow = default;
        switch (_state)
        {
            case State.Drawn:
                Copy(_image.Texture, Width, Height, screenWidth, screenHeight);
                break;
            case State.Forwarded:
                if (!shownInWindow) Copy(_forwarded, _forwardedWidth, _forwardedHeight, screenWidth, screenHeight);
                break;
            default:
                Raylib.ClearBackground(Black);
                break;
        }
    }

    /// <summary>Copies the pixels the window holds for a render texture into it, before it is read or the window is drawn over.</summary>
    private void TakeBackFromWindow()
    {
        if (_inWindow.Id == 0) return;
        FramebufferCopy.FromWindow(_inWindow.Id, _inWindow.Texture.Width, _inWindow.Texture.Height);
        _inWindow = default;
    }

    /// <summary>Called with the image bound, before a camera draws into it: it gets the pixels it is to draw over.</summary>
    private void PrepareForDrawing(CameraClearFlags clear)
    {
        bool keepsPixels = clear is CameraClearFlags.Depth or CameraClearFlags.Nothing;
        if (_state == State.Forwarded && _forwardedTarget == _inWindow.Id) TakeBackFromWindow();
        if (_state == State.Forwarded && keepsPixels) Copy(_forwarded, _forwardedWidth, _forwardedHeight, Width, Height);
        else if (_state == State.Undefined && keepsPixels) Raylib.ClearBackground(Black);
        _state = State.Drawn;
        _forwardedTarget = 0;
    }

    /// <summary>Turns a remembered copy into real pixels of the image, before its source is drawn over.</summary>
    private void MakeImage()
    {
        Raylib.BeginTextureMode(_image);
        PrepareForDrawing(CameraClearFlags.Nothing);
        Raylib.EndTextureMode();
    }

    /// <summary>Replaces the current target's pixels with a render texture's, flipped upright and filtered to size.</summary>
    private static void Copy(RlTexture source, int sourceWidth, int sourceHeight, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sourceWidth, -sourceHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        _image = default;
    }
}
