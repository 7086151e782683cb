/*
 * Creates the materials of the buildings and finale props once, when the class is first used, and
 * keeps them in static fields. Nearly all go through Card, which prefixes the name, parses the hex
 * colour and attaches a paper texture; Burn is made directly because it needs another shader.
 * Parts hold these same instances, so changing one at run time shows wherever it is used.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Buildings;

/// <summary>The coloured card of the buildings and the one material every part takes when it burns.</summary>
internal static class BuildingMaterials
{
    public static readonly Material Cream = Card("Cream", "#FFF4DC", PaperTextures.Card);
    public static readonly Material CreamFold = Card("CreamFold", "#EADBBE", PaperTextures.Card);
    public static readonly Material Brick = Card("Brick", "#E9896A", PaperTextures.Bricks);
    /// <summary>
    /// The darker partner passed as the folds of a piece. It also borders the red pieces, so a
    /// change reaches the cottage's roof tiles and the lighthouse's red bands as well as the
    /// brickwork.
    /// </summary>
    public static readonly Material BrickFold = Card("BrickFold", "#C96A4E", PaperTextures.Card);
    public static readonly Material RoofRed = Card("RoofRed", "#D9534F", PaperTextures.Shingles);
    // Small pieces show their folded border, so a wall of them reads as laid card by card.
    public static readonly Material BrickCard = Card("BrickCard", "#E9896A", PaperTextures.Card);
    /// <summary>
    /// Same colour as Stone, with the plain card texture in place of bricks; change the two
    /// together or the castle's walls and plinth will no longer match.
    /// </summary>
    public static readonly Material StoneCard = Card("StoneCard", "#C9CCD6", PaperTextures.Card);
    public static readonly Material TileRed = Card("TileRed", "#D9534F", PaperTextures.Card);
    public static readonly Material TileBlue = Card("TileBlue", "#4F7FD9", PaperTextures.Card);
    public static readonly Material TileBlueFold = Card("TileBlueFold", "#3A62AE", PaperTextures.Card);
    public static readonly Material RoofBlue = Card("RoofBlue", "#4F7FD9", PaperTextures.Shingles);
    public static readonly Material Kraft = Card("Kraft", "#C8A272", PaperTextures.Card);
    public static readonly Material KraftFold = Card("KraftFold", "#A9834F", PaperTextures.Card);
    public static readonly Material Wood = Card("Wood", "#A8693D", PaperTextures.Planks);
    public static readonly Material Glass = Card("Glass", "#9FD3F2", PaperTextures.Window);
    public static readonly Material Lamp = Card("Lamp", "#FFE27A", PaperTextures.Window);
    public static readonly Material Stone = Card("Stone", "#C9CCD6", PaperTextures.Bricks);
    public static readonly Material StoneFold = Card("StoneFold", "#A4A8B6", PaperTextures.Card);
    public static readonly Material White = Card("White", "#FFFFFF", PaperTextures.Card);
    public static readonly Material Red = Card("Red", "#E2504C", PaperTextures.Card);
    public static readonly Material Green = Card("Green", "#6CC070", PaperTextures.Card);
    public static readonly Material Gold = Card("Gold", "#F5C542", PaperTextures.Card);
    public static readonly Material Dark = Card("Dark", "#4A3B36", PaperTextures.Planks);
    public static readonly Material Sheet = Card("Sheet", "#FFFFFF", PaperTextures.Lined);
    public static readonly Material Pad = Card("BuildingPad", "#E4DCCB", PaperTextures.Card);

    /// <summary>A warm glow at first ("_Color2"), greyed and blackened as the parts burn away.</summary>
    public static readonly Material Burn = new("Burn", Color.White, PaperTextures.Card)
    {
        Shader = Material.DissolveShader,
    };

    /// <summary>
    /// Runs after the field initialisers above, so Burn already exists here.
    /// </summary>
    static BuildingMaterials()
    {
        Burn.SetColor(Material.SecondColorProperty, Color.FromHex("#FFC58A"));
        // Zero is the starting amount, before any burning.
        Burn.SetFloat(Material.DissolveAmountProperty, 0f);
    }

    private static Material Card(string name, string hex, Texture2D texture) => new("Buildings/" + name, Color.FromHex(hex), texture);
}
