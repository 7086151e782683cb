using System.ComponentModel.DataAnnotations;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Game.Config;

/// <summary>The colour schemes a level can be drawn in; game flow picks one per level.</summary>
public sealed class ColorConfig
{
    public Scheme[] colorSchemes = [];

    /// <summary>One look: <see cref="bg"/> is drawn as the sky, <see cref="fogColor"/> tints the distance.</summary>
    public sealed record Scheme
    {
        [Range(0, 1000)] public int id;
        public Material? bg;
        public Color fogColor;
    }
}
