using System.Numerics;

namespace ReamRunner.Engine.UI;

/// <summary>Draws a copy of the graphic on the same object, offset and in the effect colour, beneath it.</summary>
public class Shadow : UIBehaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y down).</summary>
    public Vector2 effectDistance = new(1f, 1f);

    /// <summary>Multiplies the effect's alpha by the graphic's own.</summary>
    public bool useGraphicAlpha = true;

    /// <summary>The offsets of the copies, in canvas units, drawn in this order.</summary>
    public virtual int GetOffsets(Span<Vector2> offsets)
    {
        offsets[0] = effectDistance;
        return 1;
    }

    public const int MaxOffsets = 8;
}

/// <summary>A shadow in eight directions: an outline of <see cref="Shadow.effectDistance"/>.</summary>
public class Outline : Shadow
{
    public override int GetOffsets(Span<Vector2> offsets)
    {
        float x = effectDistance.X, y = effectDistance.Y;
        offsets[0] = new(x, y); offsets[1] = new(x, -y); offsets[2] = new(-x, y); offsets[3] = new(-x, -y);
        offsets[4] = new(0, y); offsets[5] = new(x, 0); offsets[6] = new(-x, 0); offsets[7] = new(0, -y);
        return 8;
    }
}
