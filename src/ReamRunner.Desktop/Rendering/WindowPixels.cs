using Raylib_cs;

namespace ReamRunner.Desktop.Rendering;

/// <summary>What a drawing leaves in the window, to compare two ways of drawing the same picture.</summary>
public static unsafe class WindowPixels
{
    /// <summary>Draws one frame with <paramref name="draw"/> and returns the window's RGBA bytes before it is shown.</summary>
    public static byte[] Capture(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>How many pixels of two captures differ in any colour channel, and the largest difference in one.</summary>
    public static (int Differ, int MaxDifference) Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        if (a.Length != b.Length) throw new ArgumentException("The captures are of different sizes.");
        int differ = 0, most = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            int d = Math.Max(Math.Max(Math.Abs(a[i] - b[i]), Math.Abs(a[i + 1] - b[i + 1])), Math.Abs(a[i + 2] - b[i + 2]));
            if (d > 0) differ++;
            most = Math.Max(most, d);
        }
        return (differ, most);
    }
}
