using Raylib_cs;
using ReamRunner.Content;
using ReamRunner.Content.Levels;
using RColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Host;

/// <summary>The --dev live content: F5 reloads the level files; a refused reload is shown over the game.</summary>
internal static class DevContent
{
    private const int TextSize = 20;
    private const int Margin = 12;
    private static readonly RColor s_banner = new(120, 20, 24, 230);
    private static readonly RColor s_text = new(255, 236, 232, 255);

    private static string? s_wrappedFor;
    private static int s_wrappedWidth;
    private static List<string> s_lines = new();

    /// <summary>Adds the reload key to the running world; null when the content did not load at all.</summary>
    public static ContentReloader? Attach(string directory)
    {
        if (GameContent.Tuning is not { } tuning) return null;
        var reloader = new ContentReloader(directory, tuning);
        var go = new GameObject("ContentReload");
        go.AddComponent<ContentReloadKey>(k => k.reloader = reloader);
        EngineObject.DontDestroyOnLoad(go);
        return reloader;
    }

    public static void DrawError(string message, int width)
    {
        int maxWidth = Math.Max(TextSize, width - 2 * Margin);
        if (!ReferenceEquals(s_wrappedFor, message) || s_wrappedWidth != maxWidth)
        {
            s_lines = ErrorScreen.Wrap("F5: " + message, maxWidth, static t => Raylib.MeasureText(t, TextSize));
            s_wrappedFor = message;
            s_wrappedWidth = maxWidth;
        }
        int height = s_lines.Count * (TextSize + 4) + 2 * Margin;
        Raylib.DrawRectangle(0, 0, width, height, s_banner);
        int y = Margin;
        foreach (var line in s_lines)
        {
            Raylib.DrawText(line, Margin, y, TextSize, s_text);
            y += TextSize + 4;
        }
    }
}
