/*
 * Checks the mesh that the outline effect produces from a triangle stream, and the offsets it
 * reports for drawing the same outline. The constructor builds one tile with an image and an
 * outline of size 3, and each test adjusts the outline's settings, passes it a small stream and
 * inspects the list, which ModifyMesh changes in place. The result is eight shifted copies
 * followed by the original vertices, so the tests find a part by its index in blocks.
 */
using ReamRunner.UI.Collection;

namespace ReamRunner.Tests.UI.Collection;

public class CustomOutlineTests : IDisposable
{
    /// <summary>
    /// Half transparent on purpose: multiplied with the effect's 0.8 it gives 0.4, which tells a
    /// scaled alpha from an unscaled one.
    /// </summary>
    private static readonly Color Ink = new(0.1f, 0.2f, 0.3f, 0.5f);
    private static readonly Color Effect = new(1f, 0f, 0f, 0.8f);
    /// <summary>
    /// Created by its initializer, so the world already exists when the constructor body builds the
    /// tile.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly CustomOutline _outline;

    public CustomOutlineTests()
    {
        var go = UIFactory.CreateObject("Tile");
        go.AddComponent<Image>();
        _outline = go.AddComponent<CustomOutline>(o =>
        {
            o.m_size = 3f;
            o.effectColor = Effect;
        });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>One quad as a triangle stream: six vertices at x = 0…5.</summary>
    private static List<UIVertex> Quad() => Enumerable.Range(0, 6).Select(i => new UIVertex(new Vector2(i, 10f), Ink)).ToList();

    [Fact]
    public void Eight_moved_copies_in_the_effect_colour_lie_under_the_untouched_original()
    {
        var stream = Quad();

        _outline.ModifyMesh(stream);

        Assert.Equal(9 * 6, stream.Count);
        Vector2[] offsets = [new(3, 3), new(3, -3), new(-3, 3), new(-3, -3), new(0, 3), new(3, 0), new(-3, 0), new(0, -3)];
        for (int block = 0; block < 8; block++)
            for (int i = 0; i < 6; i++)
            {
                // Copies are stored one whole block after another. Vertex 4 of block 2 is at index
                // 16 and moves from (4, 10) to (1, 13).
                var v = stream[block * 6 + i];
                Assert.Equal(new Vector2(i, 10f) + offsets[block], v.position);
                // The shadow's alpha is scaled by the vertex's own.
                Assert.Equal(Effect with { A = Effect.A * Ink.A }, v.color);
            }
        // The original comes last in the stream, after 8 * 6 = 48 copied vertices, and therefore
        // is drawn on top.
        Assert.Equal(Quad(), stream.Skip(48));
    }

    [Fact]
    public void Without_the_graphic_alpha_the_copies_keep_the_effect_alpha()
    {
        _outline.useGraphicAlpha = false;
        var stream = Quad();

        _outline.ModifyMesh(stream);

        Assert.All(stream.Take(48), v => Assert.Equal(Effect, v.color));
    }

    /// <summary>
    /// Distance is counted round the six vertices of a quad, so 5 and 0 are neighbours. Vertex 5
    /// with width 1 reaches 4, 5 and 0; width 3 reaches the whole quad from any vertex.
    /// </summary>
    [Theory]
    // glint vertex, width → the tinted corners of every quad
    [InlineData(0, 1, new[] { 0, 1, 5 })]
    [InlineData(3, 0, new[] { 3 })]
    [InlineData(5, 1, new[] { 0, 4, 5 })]
    [InlineData(2, 3, new[] { 0, 1, 2, 3, 4, 5 })]
    public void The_glint_tints_the_vertices_near_its_place_in_every_quad_counting_round(int vertex, int width, int[] tinted)
    {
        _outline.glintEffect = true;
        _outline.glintVertex = vertex;
        _outline.glintWidth = width;
        _outline.glintColor = Color.Yellow;
        var stream = Quad().Concat(Quad()).ToList();

        _outline.ModifyMesh(stream);

        // Two quads make 12 vertices, so the eight copies take the first 96 and the original
        // starts there. The remainder by 6 below applies the same pattern to both quads.
        var original = stream.Skip(8 * 12).ToList();
        for (int i = 0; i < 12; i++)
            Assert.Equal(tinted.Contains(i % 6) ? Color.Yellow : Ink, original[i].color);
    }

    [Fact]
    public void The_renderer_draws_the_same_eight_offsets()
    {
        Span<Vector2> offsets = stackalloc Vector2[Shadow.MaxOffsets];

        int n = _outline.GetOffsets(offsets);

        Assert.Equal(8, n);
        // Compares the whole buffer, so MaxOffsets must equal the eight offsets written, in the
        // same order as the mesh copies.
        Assert.Equal([new(3, 3), new(3, -3), new(-3, 3), new(-3, -3), new(0, 3), new(3, 0), new(-3, 0), new Vector2(0, -3)], offsets.ToArray());
    }
}
