using System.ComponentModel.DataAnnotations;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Game.Config;

/// <summary>One skin of a collection page.</summary>
public sealed record SkinItemConfig
{
    public Sprite? preview;
    /// <summary>Weight of the skin in random picks; 0 is never picked.</summary>
    [Range(1, 1000000)] public int weight;
    public Texture2D? playerTexture;
    public Texture2D? trailTexture;
}
