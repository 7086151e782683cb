using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReamRunner.Desktop.UI;

/// <summary>
/// The interface faces: a sans-serif bold (and regular) TrueType font found on the system, loaded
/// at each pixel size it is drawn at so text stays crisp at any window size; raylib's built-in
/// font when no face is found. Sizes load on first use and stay loaded.
/// </summary>
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    private const int MinPixelSize = 6;
    private const int MaxPixelSize = 256;
    private const int ReferenceSize = 64;

    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly Dictionary<int, UiFont> _loaded = new();
    private UiFont? _fallback;

    /// <summary>Looks the faces up on the system now; they load once the window exists.</summary>
    public UiFonts() : this(FindSystemFont(bold: true), FindSystemFont(bold: false)) { }

    public UiFonts(string? boldPath, string? regularPath)
    {
        BoldPath = boldPath;
        RegularPath = regularPath ?? boldPath;
    }

    public string? BoldPath { get; }
    public string? RegularPath { get; }

    /// <summary>The font to draw at <paramref name="pixelSize"/> (rounded to a loaded step).</summary>
    public UiFont Get(float pixelSize, bool bold)
    {
        string? path = bold ? BoldPath : RegularPath;
        if (path is null) return Fallback();
        int size = Quantize(pixelSize);
        int key = bold ? size : -size;
        if (_loaded.TryGetValue(key, out var font)) return font;
        var loaded = Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == 0)
        {
            Console.Error.WriteLine($"Warning: could not load the font '{path}' at {size} px; using the built-in font.");
            font = Fallback();
        }
        else
        {
            // Bilinear keeps the small scaling between size steps smooth.
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            font = new UiFont(loaded, isDefault: false);
        }
        _loaded[key] = font;
        return font;
    }

    /// <summary>Whether the face for <paramref name="pixelSize"/> is loaded (or there is only the built-in font).</summary>
    public bool IsLoaded(float pixelSize, bool bold)
    {
        if ((bold ? BoldPath : RegularPath) is null) return true;
        int size = Quantize(pixelSize);
        return _loaded.ContainsKey(bold ? size : -size);
    }

    /// <summary>
    /// The loaded face of that style nearest to <paramref name="pixelSize"/>, drawn scaled, so a
    /// label that pops in or pulses loads no face at every size it passes. As with a layout drawn
    /// stretched, the face is at most twice or half the size; beyond that the size asked loads.
    /// </summary>
    public UiFont Nearest(float pixelSize, bool bold)
    {
        if ((bold ? BoldPath : RegularPath) is null) return Fallback();
        int size = Quantize(pixelSize);
        int best = NearestLoaded(size, bold);
        return best > 0 && best <= 2 * size && 2 * best >= size ? _loaded[bold ? best : -best] : Get(pixelSize, bold);
    }

    /// <summary>The loaded size of that style nearest to <paramref name="size"/>, or 0 when none is loaded.</summary>
    internal int NearestLoaded(int size, bool bold)
    {
        int best = 0, bestGap = int.MaxValue;
        foreach (int key in _loaded.Keys)
        {
            if (key > 0 != bold) continue;
            int gap = Math.Abs(Math.Abs(key) - size);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = Math.Abs(key);
            }
        }
        return best;
    }

    /// <summary>
    /// Measures with the face loaded at that size when there is one, else with a reference size
    /// scaled, so trying out best-fit sizes loads no faces.
    /// </summary>
    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        string? path = bold ? BoldPath : RegularPath;
        if (path is null) return Fallback().Width(text, pixelSize);
        int size = Quantize(pixelSize);
        var font = _loaded.TryGetValue(bold ? size : -size, out var f) ? f : Get(ReferenceSize, bold);
        return font.Width(text, pixelSize);
    }

    /// <summary>Sizes step by 1 px up to 48, then 2, then 4, so a resize loads few faces.</summary>
    public static int Quantize(float pixelSize)
    {
        int s = (int)MathF.Round(Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize));
        if (s > 96) return (s + 2) / 4 * 4;
        if (s > 48) return (s + 1) / 2 * 2;
        return s;
    }

    public void Dispose()
    {
        foreach (var f in _loaded.Values)
            if (!f.IsDefault) Raylib.UnloadFont(f.Font);
        _loaded.Clear();
    }

    private UiFont Fallback() => _fallback ??= new UiFont(Raylib.GetFontDefault(), isDefault: true);

    /// <summary>A sans-serif face of the system, or null.</summary>
    public static string? FindSystemFont(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return FirstExisting(Path.Combine(dir, bold ? "segoeuib.ttf" : "segoeui.ttf"), Path.Combine(dir, bold ? "arialbd.ttf" : "arial.ttf"));
        }
        if (OperatingSystem.IsMacOS())
        {
            return FirstExisting(bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf",
                "/Library/Fonts/Arial.ttf");
        }
        return FcMatch(bold ? "sans-serif:bold" : "sans-serif");
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            // Only faces raylib's loader reads.
            return p.ExitCode == 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC]);
        return list.ToArray();
    }
}

/// <summary>One loaded face at one size, with its advances for measuring without raylib strings.</summary>
public sealed unsafe class UiFont
{
    private const int TableSize = 256;
    private readonly float[] _advance = new float[TableSize];

    internal UiFont(Font font, bool isDefault)
    {
        Font = font;
        IsDefault = isDefault;
        for (int c = 0; c < TableSize; c++) _advance[c] = Advance(c);
    }

    public Font Font { get; }
    public bool IsDefault { get; }
    public int BaseSize => Font.BaseSize;

    /// <summary>Extra pixels between letters: the built-in bitmap font needs some, TrueType faces none.</summary>
    public float Spacing(float pixelSize) => IsDefault ? pixelSize / 10f : 0f;

    public float Width(ReadOnlySpan<char> text, float pixelSize)
    {
        if (text.IsEmpty || Font.BaseSize == 0) return 0f;
        float sum = 0f;
        foreach (char ch in text) sum += ch < TableSize ? _advance[ch] : Advance(ch);
        return sum * pixelSize / Font.BaseSize + Spacing(pixelSize) * (text.Length - 1);
    }

    private float Advance(int codepoint)
    {
        if (Font.GlyphCount == 0) return 0f;
        int i = Raylib.GetGlyphIndex(Font, codepoint);
        var g = Font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
    }
}
