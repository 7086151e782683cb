/*
 * Keeps a fixed list of invented advertisements, from which the card and the banner pick by a
 * running number.
 */
namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>The made-up games the local ad service advertises, taken in turn.</summary>
public static class HouseAds
{
    public sealed record Creative(string Title, string Tagline, Color Background, Color Accent);

    public static readonly IReadOnlyList<Creative> All =
    [
        new("ORIGAMI CITY", "Fold a whole city, one sheet at a time!", Color.FromHex("#2E6FD8"), Color.FromHex("#FFD23F")),
        new("INK RUSH", "Race the ink before it dries!", Color.FromHex("#7B3FC4"), Color.FromHex("#39D98A")),
        new("STAPLE STORM", "Pin every sheet. Beat every storm!", Color.FromHex("#D9483B"), Color.FromHex("#FFE8A3")),
    ];

    /// <summary>
    /// The unsigned remainder keeps negative numbers in range: with three ads, 4 gives 1, and -1
    /// becomes 4294967295, which gives 0.
    /// </summary>
    public static Creative Get(int index) => All[(int)((uint)index % (uint)All.Count)];
}
