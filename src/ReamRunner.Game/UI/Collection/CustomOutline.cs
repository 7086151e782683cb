using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Collection;

/// <summary>One vertex of an interface element's mesh.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Color color;

    public UIVertex(Vector2 position, Color color)
    {
        this.position = position;
        this.color = color;
    }
}

/// <summary>
/// An outline drawn as eight shadow copies around the element, <see cref="m_size"/> away on both
/// axes, in the effect colour; the collection tiles light it to show the roulette. An optional
/// glint tints some corners of every quad.
/// </summary>
public sealed class CustomOutline : Shadow
{
    public const int VerticesPerQuad = 6;
    public const int Copies = 9;

    public float m_size = 1f;
    public bool glintEffect;
    public int glintVertex;
    public int glintWidth;
    public Color glintColor = Color.White;

    public override int GetOffsets(Span<Vector2> offsets)
    {
        float d = m_size;
        offsets[0] = new(d, d); offsets[1] = new(d, -d); offsets[2] = new(-d, d); offsets[3] = new(-d, -d);
        offsets[4] = new(0, d); offsets[5] = new(d, 0); offsets[6] = new(-d, 0); offsets[7] = new(0, -d);
        return MaxOffsets;
    }

    /// <summary>
    /// Rebuilds a triangle stream (six vertices per quad) into nine copies: eight moved and tinted
    /// by the offsets, in their drawing order, then the untouched original on top.
    /// </summary>
    public void ModifyMesh(List<UIVertex> stream)
    {
        if (!IsActiveAndEnabled) return;
        int n = stream.Count;
        if (stream.Capacity < Copies * n) stream.Capacity = Copies * n;

        if (glintEffect)
        {
            for (int i = 0; i < n; i++)
            {
                int k = i % VerticesPerQuad;
                for (int j = -glintWidth; j <= glintWidth; j++)
                {
                    if (Repeat(glintVertex + j, VerticesPerQuad) != k) continue;
                    var v = stream[i];
                    v.color = glintColor;
                    stream[i] = v;
                    break;
                }
            }
        }

        Span<Vector2> offsets = stackalloc Vector2[MaxOffsets];
        int count = GetOffsets(offsets);
        int start = 0;
        for (int s = 0; s < count; s++)
        {
            ApplyShadow(stream, start, start + n, offsets[s]);
            start += n;
        }
    }

    // The shadow step: append an unmoved copy of the block, then move and tint the block itself.
    private void ApplyShadow(List<UIVertex> stream, int start, int end, Vector2 offset)
    {
        for (int i = start; i < end; i++)
        {
            var v = stream[i];
            stream.Add(v);
            v.position += offset;
            var c = effectColor;
            if (useGraphicAlpha) c = c with { A = c.A * v.color.A };
            v.color = c;
            stream[i] = v;
        }
    }

    private static int Repeat(float value, float length) => (int)(value - MathF.Floor(value / length) * length);
}
