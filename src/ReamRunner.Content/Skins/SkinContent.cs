using ReamRunner.Engine.Rendering;
using P = ReamRunner.Content.Skins.SkinPatterns;

namespace ReamRunner.Content.Skins;

/// <summary>
/// The skins of the collection: a paper pattern each, drawn once per process into the roll's
/// texture, the trail's texture and a preview sprite, and registered under the names
/// content/collection.json gives them ("Skins/{name}/Player", ".../Trail", ".../Preview").
/// </summary>
public static class SkinContent
{
    private static readonly Color Paper = Color.FromHex("#FFFDF6");
    private static readonly Color Ink = Color.FromHex("#2A2A46");

    private sealed record Skin(string Name, P.Pattern Pattern, Color Rim);

    /// <summary>In collection order: the first page, then the second.</summary>
    private static readonly Skin[] s_skins =
    [
        new("Notebook", P.Notebook(Paper, Color.FromHex("#8DB4E8"), Color.FromHex("#E5707A")), Color.FromHex("#8DB4E8")),
        new("Stripes", P.Stripes(Color.FromHex("#3D7BE0"), Color.FromHex("#F4EEE1")), Color.FromHex("#3D7BE0")),
        new("Dots", P.Dots(Color.FromHex("#FFE9A8"), Color.FromHex("#E5484D")), Color.FromHex("#E5484D")),
        new("Checks", P.Checks(Paper, Color.FromHex("#3FB56B")), Color.FromHex("#3FB56B")),
        new("Waves", P.Waves(Color.FromHex("#E8F4FF"), Color.FromHex("#2D8FD5"), Color.FromHex("#7CC6F2")), Color.FromHex("#2D8FD5")),
        new("Stars", P.Stars(Color.FromHex("#27306B"), Color.FromHex("#F6C543")), Color.FromHex("#27306B")),
        new("Graph", P.Grid(Color.FromHex("#F2FBF4"), Color.FromHex("#5BB97A")), Color.FromHex("#5BB97A")),
        new("Zigzag", P.Zigzag(Color.FromHex("#F2A33A"), Color.FromHex("#FFFDF6"), Color.FromHex("#8E5BD8")), Color.FromHex("#8E5BD8")),
        new("Hearts", P.Hearts(Color.FromHex("#FFE3EC"), Color.FromHex("#E2466E")), Color.FromHex("#E2466E")),
        new("Confetti", P.Confetti(Paper, [Color.FromHex("#E5484D"), Color.FromHex("#3D7BE0"), Color.FromHex("#F6C543"), Color.FromHex("#3FB56B")]), Ink),
        new("Plaid", P.Plaid(Color.FromHex("#F3E6D0"), Color.FromHex("#B8323C"), Color.FromHex("#1F4E79")), Color.FromHex("#B8323C")),
        new("Rainbow", P.Rainbow([Color.FromHex("#E5484D"), Color.FromHex("#F2A33A"), Color.FromHex("#F6C543"), Color.FromHex("#3FB56B"), Color.FromHex("#3D7BE0"), Color.FromHex("#8E5BD8")]), Color.FromHex("#8E5BD8")),
    ];

    private static readonly Lazy<(string Name, object Asset)[]> s_assets = new(Draw);

    /// <summary>The skin names in collection order.</summary>
    public static IReadOnlyList<string> Names { get; } = s_skins.Select(s => s.Name).ToArray();

    public static string PlayerTextureName(string skin) => $"Skins/{skin}/Player";
    public static string TrailTextureName(string skin) => $"Skins/{skin}/Trail";
    public static string PreviewName(string skin) => $"Skins/{skin}/Preview";

    /// <summary>Draws the skin pictures now, if no one has yet; safe from any thread.</summary>
    internal static void Prepare() => _ = s_assets.Value;

    /// <summary>Registers every skin picture; they are drawn the first time only.</summary>
    public static void Register()
    {
        foreach (var (name, asset) in s_assets.Value) Resources.RegisterAsset(name, asset);
    }

    // Pure pixel work on objects no one else sees yet, so the skins are drawn side by side.
    private static (string, object)[] Draw()
    {
        var assets = new (string, object)[s_skins.Length * 3];
        Parallel.For(0, s_skins.Length, i =>
        {
            var skin = s_skins[i];
            assets[i * 3] = (PlayerTextureName(skin.Name), SkinTextures.Tile(PlayerTextureName(skin.Name), SkinTextures.PlayerSize, skin.Pattern));
            assets[i * 3 + 1] = (TrailTextureName(skin.Name), SkinTextures.Trail(TrailTextureName(skin.Name), skin.Pattern));
            var preview = SkinTextures.Preview(PreviewName(skin.Name), skin.Pattern, skin.Rim);
            assets[i * 3 + 2] = (PreviewName(skin.Name), new Sprite(PreviewName(skin.Name), preview));
        });
        return assets;
    }
}
