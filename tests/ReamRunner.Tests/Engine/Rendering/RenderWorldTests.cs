/*
 * Checks the queue of texture copies and the port through which a renderer reads a world.
 * Graphics.Blit adds to the queue of the current test world, and the queue empties either when a
 * frame advances or when the port clears it. The tests play the renderer's part, so no graphics
 * device is drawn to.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class RenderWorldTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Copies_nobody_draws_are_dropped_at_the_next_frame_so_a_headless_run_never_piles_them_up()
    {
        var rendering = _t.World.Rendering;
        var rt = new RenderTexture(270, 480);
        var screen = new RenderTexture(540, 960);

        Graphics.Blit(rt);
        Graphics.Blit(rt, screen);
        Assert.Equal(2, rendering.PendingBlitCount);
        // Entries keep the order of their calls, so index 1 is the copy that named a destination.
        Assert.Same(screen, rendering.TakeBlit(1).Destination);

        for (int i = 0; i < 100; i++)
        {
            _t.AdvanceFrames(1);
            // The copy is queued after the frame, so each pass drops the previous one. Only the
            // last remains after 100 passes, and a leak would show as a count near 100.
            Graphics.Blit(rt);
        }
        Assert.Equal(1, rendering.PendingBlitCount);
        Assert.Null(rendering.TakeBlit(0).Destination);
    }

    [Fact]
    public void Copies_past_the_limit_of_a_frame_are_dropped_with_a_warning()
    {
        var rt = new RenderTexture(4, 4);
        int warnings = 0;
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings++;
        }
        // The log event is static, so the handler is removed in the finally block; left in place
        // it would go on counting other tests' messages.
        Debug.MessageReceived += OnLog;
        try
        {
            // No frame runs in between, so all 20 copies compete for one frame's 16 places and the
            // last 4 each give a warning.
            for (int i = 0; i < 20; i++) Graphics.Blit(rt);
        }
        finally
        {
            Debug.MessageReceived -= OnLog;
        }

        Assert.Equal(16, _t.World.Rendering.PendingBlitCount);
        Assert.Equal(4, warnings);
        Assert.Throws<ArgumentNullException>(() => Graphics.Blit(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 4));
    }

    [Fact]
    public void The_render_port_shows_what_is_enabled_and_the_copies_until_the_renderer_clears_them()
    {
        var port = _t.World.Rendering.Port;
        var shown = Primitives.Create(PrimitiveType.Cube, null, null, "shown");
        var hidden = Primitives.Create(PrimitiveType.Cube, null, null, "hidden");
        hidden.SetActive(false);
        var rt = new RenderTexture(8, 8);
        Graphics.Blit(rt);

        // The hidden cube has a renderer too, but its object is inactive, so the port must leave
        // it out.
        Assert.Equal([shown.GetComponent<MeshRenderer>()!], port.MeshRenderers.ToArray());
        Assert.Equal(1, port.PendingBlitCount);
        Assert.Same(rt, port.Blit(0).Source);
        port.ClearBlits();
        Assert.Equal(0, port.PendingBlitCount);

        var mesh = shown.GetComponent<MeshRenderer>()!.Mesh!;
        // The port's views must be exactly as long as the mesh data, with no spare capacity
        // showing at the end.
        Assert.Equal(mesh.VertexCount, RenderPort.Vertices(mesh).Length);
        Assert.Equal(mesh.VertexCount, RenderPort.Normals(mesh).Length);
        Assert.Equal(mesh.GetTriangles(0), RenderPort.Triangles(mesh, 0).ToArray());
    }
}
