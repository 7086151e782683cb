/*
 * Turns a TileDesign into a game object tree. Build makes the root with its Tile component, adds
 * the floor if wanted, then hands each item to Place, which picks the matching TrackProps call and
 * repeats it for lines, arcs and blocks. LevelContent registers Build as the body of each tile
 * template and sets CoinEffect beforehand, which the coins read while being built. LevelChecks
 * calls ArcX as well, so arcs are checked with the same curve they are built with.
 */
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>Builds a tile template from its design: the floor, then every item in its place.</summary>
public static class TileBuilder
{
    public static GameObject Build(string name, TileDesign design, Transform? parent)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<Tile>(t =>
        {
            t.weight = design.weight;
            t.Length = design.length;
        });
        if (design.floor) TrackProps.Floor(root.Transform, design.length);

        // Items are designed from the tile's start; the tile's own origin is its centre.
        float start = -design.length * 0.5f;
        // On a tile of length 10 the start is -5, so an item designed at z 3 lands at -2. List
        // order matters for finish zones, whose index depends on those placed earlier.
        foreach (var item in design.items) Place(root.Transform, item, start + item.z);
        return root;
    }

    /// <summary>
    /// The z passed in is already relative to the tile's centre; item.z still counts from its start
    /// and must not be used for placing here.
    /// </summary>
    private static void Place(Transform tile, TileItem item, float z)
    {
        switch (item.type)
        {
            case TileItemType.Paper:
                TrackProps.PaperSheet(tile, item.x, z);
                break;
            case TileItemType.PaperLine:
                for (int i = 0; i < item.count; i++) TrackProps.PaperSheet(tile, item.x + i * item.dx, z + i * item.spacing);
                break;
            case TileItemType.PaperArc:
                // Five sheets with x 0 and width 2 stand at 0, 1.41, 2, 1.41 and 0. A lone sheet
                // goes to the peak, which also avoids dividing by zero.
                for (int i = 0; i < item.count; i++) TrackProps.PaperSheet(tile, ArcX(item, i), z + i * item.spacing);
                break;
            case TileItemType.PaperBlock:
                // Centres the columns on x: three columns 0.5 apart around 0 start at -0.5 and end
                // at 0.5.
                float left = item.x - (item.columns - 1) * item.spacing * 0.5f;
                for (int row = 0; row < item.count; row++)
                    for (int col = 0; col < item.columns; col++)
                        TrackProps.PaperSheet(tile, left + col * item.spacing, z + row * item.spacing);
                break;
            case TileItemType.Coin:
                TrackProps.Coin(tile, item.x, z, LevelContent.CoinEffect);
                break;
            case TileItemType.CoinLine:
                for (int i = 0; i < item.count; i++) TrackProps.Coin(tile, item.x + i * item.dx, z + i * item.spacing, LevelContent.CoinEffect);
                break;
            case TileItemType.Wall:
                TrackProps.Wall(tile, item.x, z, item.size);
                break;
            case TileItemType.Saw:
                TrackProps.Saw(tile, item.x, z, item.size);
                break;
            case TileItemType.MovingSaw:
                TrackProps.MovingSaw(tile, item, z);
                break;
            case TileItemType.MovingBlock:
                TrackProps.MovingBlock(tile, item, z);
                break;
            case TileItemType.MagnetBooster:
                TrackProps.MagnetBooster(tile, item.x, z);
                break;
            case TileItemType.SpeedBooster:
                TrackProps.SpeedBooster(tile, item.x, z, item.boost, item.duration);
                break;
            case TileItemType.ChestBooster:
                TrackProps.ChestBooster(tile, item.x, z);
                break;
            case TileItemType.FinishZone:
                // FinishIndex runs before the call it feeds, so the new zone isn't counted and the
                // first one gets 0.
                TrackProps.FinishZone(tile, z, item.size, item.coef, item.damage, FinishIndex(tile));
                break;
            case TileItemType.EndWall:
                TrackProps.EndWall(tile, z);
                break;
            default:
                // A new item type needs a case here, and one in LevelChecks.Extent if it covers
                // more than a single point.
                throw new ArgumentOutOfRangeException(nameof(item), item.type, "Unknown tile item.");
        }
    }

    /// <summary>Sideways place of sheet <paramref name="i"/> of an arc: a half sine from x out to x + width and back.</summary>
    public static float ArcX(TileItem item, int i) =>
        item.x + item.width * MathF.Sin(MathF.PI * (item.count > 1 ? i / (float)(item.count - 1) : 0.5f));

    /// <summary>
    /// Looks only at direct children of the tile, not deeper ones.
    /// </summary>
    private static int FinishIndex(Transform tile)
    {
        int zones = 0;
        foreach (var child in tile.Children)
            if (child.GameObject.GetComponent<FinishZone>() is not null) zones++;
        return zones;
    }
}
