using Raylib_cs;
using ReamRunner.Engine.Storage;
using ReamRunner.Engine.UI;
using RColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// What desktop players expect around the game: P or leaving the window pauses it (an
/// application pause: the store is saved, the game freezes), F3 shows the frame rate, the frame
/// time and the update's CPU time, and the cursor turns into a hand over anything clickable.
/// </summary>
internal sealed class DesktopHabits
{
    private readonly UI.UiFonts _fonts;

    public DesktopHabits(UI.UiFonts fonts) => _fonts = fonts;

    private const int OverlayFontSize = 20;
    private static readonly RColor s_shade = new(20, 24, 40, 170);
    private static readonly RColor s_panel = new(20, 24, 40, 200);

    private bool _pausedByKey;
    private bool _pausedByFocus;
    private bool _overlay;
    private bool _handCursor;
    private double _frameMs;
    private readonly char[] _line = new char[64];

    // A save or log problem is shown once, for a few seconds, each time it starts or ends.
    private const double NoticeSeconds = 6.0;
    private StoreHealth _shownHealth = StoreHealth.Ok;
    private string? _shownLogProblem;
    private readonly Notice _storeNotice = new();
    private readonly Notice _logNotice = new();
    private readonly Notice _notice = new();

    public bool Paused => _pausedByKey || _pausedByFocus;

    /// <summary>Off for scripted runs (a frame limit or the bot), which must not stall behind another window.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Why the engine log is not reaching its file, or null while it is.</summary>
    public Func<string?> LogProblem { get; init; } = static () => null;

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
        DrawNotice(world, width);
        if (Paused)
        {
            Raylib.DrawRectangle(0, 0, width, height, s_shade);
            const string title = "PAUSED";
            const string hint = "Press P to play";
            int titleSize = Math.Max(32, height / 14), hintSize = Math.Max(18, height / 40);
            Text(title, (width - Measure(title, titleSize)) / 2, height / 2 - titleSize, titleSize, RColor.White);
            Text(hint, (width - Measure(hint, hintSize)) / 2, height / 2 + hintSize / 2, hintSize, RColor.White);
        }
        if (_overlay)
        {
            var (x, y) = OverlayCorner(world, width, height);
            Raylib.DrawRectangle(x, y, OverlayWidth, OverlayHeight, s_panel);
            int line = OverlayFontSize + 4;
            Text(Format("FPS ", Raylib.GetFPS(), ""), x + 8, y + 6, OverlayFontSize, RColor.White);
            // The whole frame, waits included, then the part of it the game's own update took.
            Text(Format("Frame time ", Raylib.GetFrameTime() * 1000.0, " ms"), x + 8, y + 6 + line, OverlayFontSize, RColor.White);
            Text(Format("Update CPU ", _frameMs, " ms"), x + 8, y + 6 + 2 * line, OverlayFontSize, RColor.White);
        }
    }

    /// <summary>A line across the top of the window for a few seconds, under any save or log notice.</summary>
    public void ShowNotice(string text) => _notice.Show(text);

    private const int OverlayWidth = 250;
    private const int OverlayHeight = 3 * (OverlayFontSize + 4) + 12;
    private const int OverlayMargin = 8;

    /// <summary>The first corner, bottom ones first, where the overlay covers nothing that can be pressed.</summary>
    private static (int X, int Y) OverlayCorner(World world, int width, int height)
    {
        int right = width - OverlayWidth - OverlayMargin, bottom = height - OverlayHeight - OverlayMargin;
        Span<(int X, int Y)> corners = [(OverlayMargin, bottom), (right, bottom), (right, height / 2 - OverlayHeight / 2), (OverlayMargin, OverlayMargin)];
        foreach (var c in corners)
            if (!CoversAButton(world, c.X, c.Y)) return c;
        return corners[0];
    }

    private static bool CoversAButton(World world, int x, int y)
    {
        const int Samples = 4;
        for (int i = 0; i <= Samples; i++)
            for (int j = 0; j <= Samples; j++)
            {
                var p = new System.Numerics.Vector2(x + OverlayWidth * i / (float)Samples, y + OverlayHeight * j / (float)Samples);
                if (world.UiEvents.Raycast(p)?.GetComponentInParent<Selectable>() is { interactable: true }) return true;
            }
        return false;
    }

    private void DrawNotice(World world, int width)
    {
        const int pad = 10;
        if (world.Store is SqliteKeyValueStore store && store.Health.CurrentValue != _shownHealth)
        {
            _shownHealth = store.Health.CurrentValue;
            _storeNotice.Show(_shownHealth == StoreHealth.Ok ? "Progress is being saved again." : "Saving problem: " + store.Problem);
        }
        var logProblem = LogProblem();
        if (logProblem != _shownLogProblem)
        {
            _logNotice.Show(logProblem is null ? "The log is being written again." : "Log problem: " + logProblem);
            _shownLogProblem = logProblem;
        }
        int y = pad;
        y = DrawNotice(_storeNotice, width, y);
        y = DrawNotice(_logNotice, width, y);
        DrawNotice(_notice, width, y);
    }

    /// <summary>Draws the notice from <paramref name="y"/> while it lasts; returns where the next one starts.</summary>
    private int DrawNotice(Notice notice, int width, int y)
    {
        if (notice.Text is null || Raylib.GetTime() > notice.Until) return y;
        const int size = 18, pad = 10;
        if (notice.Width != width)
        {
            notice.Width = width;
            notice.Lines = Wrap(notice.Text, width - 4 * pad, size);
        }
        int boxHeight = notice.Lines.Count * (size + 4) + 2 * pad;
        Raylib.DrawRectangle(pad, y, width - 2 * pad, boxHeight, s_panel);
        for (int i = 0; i < notice.Lines.Count; i++)
            Text(notice.Lines[i], 2 * pad, y + pad + i * (size + 4), size, RColor.White);
        return y + boxHeight + pad / 2;
    }

    private sealed class Notice
    {
        public string? Text;
        public double Until;
        public List<string> Lines = new();
        public int Width;

        public void Show(string text)
        {
            Text = text;
            Until = Raylib.GetTime() + NoticeSeconds;
            Width = 0;
        }
    }

    private void Text(string text, int x, int y, int size, RColor color) =>
        Raylib.DrawTextEx(_fonts.Get(size, bold: true).Font, text, new System.Numerics.Vector2(x, y), UI.UiFonts.Quantize(size), 0f, color);

    private int Measure(string text, int size) => (int)MathF.Ceiling(_fonts.Width(text, size, bold: true));

    private List<string> Wrap(string text, int maxWidth, int size)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(candidate, size) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private void UpdateCursor(World world)
    {
        bool overButton = !Paused && world.UiEvents.Raycast(Raylib.GetMousePosition())?.GetComponentInParent<Selectable>() is { interactable: true };
        if (overButton == _handCursor) return;
        _handCursor = overButton;
        Raylib.SetMouseCursor(overButton ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    // Only while the overlay is on: raylib takes strings, so three small ones a frame.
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
