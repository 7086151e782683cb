/*
 * Checks how a MeshRenderer shares and copies materials, how the world's registry follows
 * renderers, and how bounds are worked out. SharedMaterial reads what is in the slot, while
 * reading Material or Materials first replaces a shared entry with the renderer's own copy, so
 * even a read can change the renderer. The Renderer helper builds a cube with the given materials,
 * and none at all is allowed.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class MeshRendererTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static MeshRenderer Renderer(params Material?[] materials) =>
        new GameObject("r").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cube;
            r.SharedMaterials = materials;
        });

    [Fact]
    public void Reading_the_own_material_copies_the_shared_one_once_and_leaves_other_renderers_alone()
    {
        var skin = new Material("skin", Color.White);
        // The colour is set before the copy is made, so the check below shows that writing to the
        // copy does not reach back to the shared material.
        skin.SetColor(Material.SecondColorProperty, Color.Red);
        var a = Renderer(skin);
        var b = Renderer(skin);

        var own = a.Material;
        own.MainTexture = new Texture2D("skin 2", 2, 2);
        own.SetColor(Material.SecondColorProperty, Color.Blue);

        Assert.NotSame(skin, own);
        Assert.Same(own, a.Material);
        // The copy takes the slot over, so from now on the shared property returns it too and no
        // longer skin.
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("skin (Instance)", own.Name);
        Assert.Null(skin.MainTexture);
        Assert.Equal(Color.Red, skin.GetColor(Material.SecondColorProperty));
        Assert.Same(skin, b.SharedMaterial);
    }

    [Fact]
    public void Assigning_a_shared_material_again_makes_the_next_read_copy_it()
    {
        var first = new Material("first", Color.White);
        var second = new Material("second", Color.Gray);
        var r = Renderer(first);
        var own = r.Material;

        // Assigning replaces the renderer's own copy. The next read copies the new material, hence
        // the gray colour, and changes made to the old copy are not carried over.
        r.SharedMaterial = second;

        var next = r.Material;
        Assert.NotSame(own, next);
        Assert.NotSame(second, next);
        Assert.Equal(Color.Gray, next.Color);
    }

    [Fact]
    public void Every_slot_gets_its_own_copy_and_the_last_slot_serves_extra_sub_meshes()
    {
        var wall = new Material("wall", Color.White);
        var roof = new Material("roof", Color.Red);
        var r = Renderer(wall, roof);

        // One read of the array copies every slot at once.
        var own = r.Materials;

        Assert.Equal(2, own.Length);
        Assert.NotSame(wall, own[0]);
        Assert.NotSame(roof, own[1]);
        Assert.Same(own[1], r.MaterialForSubMesh(1));
        // There are two slots, so index 5 falls back to the last one, slot 1, instead of throwing.
        Assert.Same(own[1], r.MaterialForSubMesh(5));
        Assert.Same(own[0], r.Material);
        Assert.Same(wall, new GameObject("x").AddComponent<MeshRenderer>(x => x.SharedMaterial = wall).SharedMaterial);
    }

    [Fact]
    public void A_renderer_without_material_gets_a_fresh_one_on_first_read()
    {
        var r = Renderer();

        // Reading the shared property creates nothing. The read of Material below makes a white
        // one, and the second read returns that same object.
        Assert.Null(r.SharedMaterial);
        var own = r.Material;
        Assert.Equal(Color.White, own.Color);
        Assert.Same(own, r.Material);
    }

    [Fact]
    public void The_registry_holds_exactly_the_enabled_renderers_of_active_objects()
    {
        // Renderers enter and leave this registry by themselves as they are enabled or disabled;
        // the tests do not register them.
        var rendering = _t.World.Rendering;
        var a = Renderer(new Material("a", Color.White));
        var b = Renderer(new Material("b", Color.White));
        var c = Renderer(new Material("c", Color.White));
        Assert.Equal(3, rendering.MeshRendererCount);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal(1, rendering.MeshRendererCount);
        Assert.Same(c, rendering.MeshRenderers[0]);

        EngineObject.Destroy(c.GameObject);
        _t.AdvanceFrames(1);
        // Only b comes back: a is still disabled on an active object, and c was destroyed when the
        // frame ended.
        b.GameObject.SetActive(true);
        Assert.Equal(1, rendering.MeshRendererCount);
        Assert.Same(b, rendering.MeshRenderers[0]);
    }

    [Fact]
    public void World_bounds_follow_the_object_and_its_scale()
    {
        var r = Renderer(new Material("m", Color.White));
        r.GetWorldBounds(out var center, out float radius);
        Assert.Equal(Vector3.Zero, center);
        // The radius is that of a sphere around the unit cube, half its diagonal: 0.5 times the
        // root of 3, about 0.866.
        Assert.Equal(MathF.Sqrt(3f) * 0.5f, radius, 4);

        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 50);
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        // The local values are kept, so the parent's scale of 4 acts on the renderer. With the
        // world position kept, the renderer would be adjusted to stay as it was.
        r.Transform.SetParent(parent.Transform, worldPositionStays: false);
        r.Transform.LocalPosition = new Vector3(1, 0, 0);

        r.GetWorldBounds(out center, out radius);
        // The local offset of 1 is scaled to 4 and added to the parent's position, and the radius
        // grows by the same factor, from 0.866 to 3.464.
        Assert.Equal(new Vector3(4, 0, 50), center);
        Assert.Equal(MathF.Sqrt(3f) * 2f, radius, 4);
    }
}
