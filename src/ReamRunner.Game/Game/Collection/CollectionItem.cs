using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;

namespace ReamRunner.Game.Collection;

/// <summary>One skin: its place in the global order, its looks and whether it is unlocked.</summary>
public sealed class CollectionItem : IWeighted
{
    public int Id { get; set; }
    public Sprite? Preview { get; set; }
    public int Weight { get; set; }
    public bool IsUnlocked { get; set; }
    public Texture2D? PlayerTexture { get; set; }
    public Texture2D? TrailTexture { get; set; }
}
