using Raylib_cs;
using ReamRunner.Engine.UI;
using RColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// What desktop players expect around the game: P or leaving the window pauses it (an
/// application pause: the store is saved, the game freezes), F3 shows the frame rate and frame
/// time, and the cursor turns into a hand over anything clickable.
/// </summary>
internal sealed class DesktopHabits
{
    private const int OverlayFontSize = 20;
    private static readonly RColor s_shade = new(20, 24, 40, 170);
    private static readonly RColor s_panel = new(20, 24, 40, 200);

    private bool _pausedByKey;
    private bool _pausedByFocus;
    private bool _overlay;
    private bool _handCursor;
    private double _frameMs;
    private readonly char[] _line = new char[64];

    public bool Paused => _pausedByKey || _pausedByFocus;

    /// <summary>Off for scripted runs (a frame limit or the bot), which must not stall behind another window.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Reads the desktop keys and the window focus before the frame; false while paused.</summary>
    public bool BeforeFrame(World world)
    {
        bool wasPaused = Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.P)) _pausedByKey = !_pausedByKey;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay = !_overlay;

        bool focused = !PauseOnFocusLoss || Raylib.IsWindowFocused();
        if (focused == _pausedByFocus)
        {
            _pausedByFocus = !focused;
            world.SetFocused(focused);
        }
        if (Paused != wasPaused) world.SetPaused(Paused);
        return !Paused;
    }

    public void AfterFrame(double frameSeconds) => _frameMs = frameSeconds * 1000.0;

    /// <summary>Drawn over everything, after the interface.</summary>
    public void Draw(World world, int width, int height)
    {
        UpdateCursor(world);
        if (Paused)
        {
            Raylib.DrawRectangle(0, 0, width, height, s_shade);
            const string title = "PAUSED";
            const string hint = "Press P to play";
            int titleSize = Math.Max(32, height / 14), hintSize = Math.Max(18, height / 40);
            Raylib.DrawText(title, (width - Raylib.MeasureText(title, titleSize)) / 2, height / 2 - titleSize, titleSize, RColor.White);
            Raylib.DrawText(hint, (width - Raylib.MeasureText(hint, hintSize)) / 2, height / 2 + hintSize / 2, hintSize, RColor.White);
        }
        if (_overlay)
        {
            Raylib.DrawRectangle(8, 8, 210, 2 * OverlayFontSize + 16, s_panel);
            Raylib.DrawText(Format("FPS ", Raylib.GetFPS(), ""), 16, 14, OverlayFontSize, RColor.White);
            Raylib.DrawText(Format("Frame ", _frameMs, " ms"), 16, 14 + OverlayFontSize + 4, OverlayFontSize, RColor.White);
        }
    }

    private void UpdateCursor(World world)
    {
        bool overButton = !Paused && world.UiEvents.Raycast(Raylib.GetMousePosition())?.GetComponentInParent<Selectable>() is { interactable: true };
        if (overButton == _handCursor) return;
        _handCursor = overButton;
        Raylib.SetMouseCursor(overButton ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    // Only while the overlay is on: raylib takes strings, so two small ones a frame.
    private string Format(string label, double value, string unit)
    {
        var span = _line.AsSpan();
        label.AsSpan().CopyTo(span);
        int n = label.Length;
        value.TryFormat(span[n..], out int written, unit.Length > 0 ? "0.00" : "0", System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        unit.AsSpan().CopyTo(span[n..]);
        n += unit.Length;
        return string.Create(n, _line, static (dst, src) => src.AsSpan(0, dst.Length).CopyTo(dst));
    }
}
