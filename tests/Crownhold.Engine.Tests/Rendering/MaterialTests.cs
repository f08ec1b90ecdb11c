/*
 * Covers how renderers share materials and how a material stores its named properties. Reading a
 * renderer's material gives it a copy of its own, while sharedMaterial returns whatever is
 * assigned without copying; the first two tests follow that difference through writes and
 * reassignment. The other tests work on materials alone: property lookup, copying, and what makes
 * one transparent. Renderers live in scene objects, so the constructor opens a scene first.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly GameHost host = new();

    public MaterialTests() => host.NewScene();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Writing_one_objects_material_leaves_the_shared_one_and_other_objects_alone()
    {
        var shared = new Material("unit") { baseColor = Color.white, rimColor = Color.blue };
        var a = NewRenderer("A", shared);
        var b = NewRenderer("B", shared);

        // Reading the property makes the copy, so the write lands there and not in the material
        // that B still uses.
        a.material!.SetColor("_BaseColor", Color.red);

        Assert.Equal(Color.red, a.material.GetColor("_BaseColor"));
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        // Later reads must return the same copy, or earlier writes would be lost.
        Assert.Same(a.material, a.material);
        // The copy carries over values that were never written through the renderer.
        Assert.Equal(Color.blue, a.material.GetColor("_RimColor"));
        Assert.True(a.HasOwnMaterial(0));
    }

    [Fact]
    public void Putting_a_shared_material_back_makes_a_fresh_copy_on_the_next_write()
    {
        var shared = new Material("unit");
        var r = NewRenderer("A", shared);
        var first = r.material;
        // Assigning the shared material drops the renderer's own copy, so the next read has to
        // make a new one.
        r.sharedMaterial = shared;
        Assert.False(r.HasOwnMaterial(0));
        var second = r.material;
        Assert.NotSame(first, second);
        Assert.NotSame(shared, second);
    }

    [Fact]
    public void Named_properties_cover_the_built_in_colours_and_any_other_name()
    {
        var m = new Material("m");
        Assert.True(m.HasProperty("_RimColor"));
        Assert.False(m.HasProperty("_FlashColor"));
        m.SetColor("_FlashColor", Color.yellow);
        m.SetFloat("_Fade", 0.25f);
        var copy = new Material(m);
        // Changing the source after copying shows that the copy holds its own values.
        m.SetColor("_FlashColor", Color.black);
        Assert.True(copy.HasProperty("_FlashColor"));
        Assert.Equal(Color.yellow, copy.GetColor("_FlashColor"));
        Assert.Equal(0.25f, copy.GetFloat("_Fade"));
    }

    [Fact]
    public void Faded_or_blended_materials_go_to_the_see_through_pass()
    {
        var m = new Material("m");
        Assert.False(m.isTransparent);
        // Alpha below 1 is enough by itself, with the blend mode left at its default.
        m.color = Color.white.WithAlpha(0.5f);
        Assert.True(m.isTransparent);
        Assert.True(new Material("fx") { blend = BlendMode.Additive }.isTransparent);
    }

    private static MeshRenderer NewRenderer(string name, Material material)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.primitive = PrimitiveType.Box;
        r.sharedMaterial = material;
        return r;
    }
}
