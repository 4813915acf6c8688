/*
 * Checks how materials store their properties and how mesh renderers share or copy them.
 * SharedMaterial gives the assigned instance, while reading Material swaps in a copy that belongs
 * to that renderer alone. The tests change one side and then read the other, so a leak between
 * copy and source shows up as a wrong value or a wrong reference.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_renderer_s_own_material_is_a_copy_made_once_and_the_shared_one_stays_untouched()
    {
        var shared = new Material("Garbage", Color.Red);
        shared.SetFloat("_Blend", 0.25f);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This read makes the copy and also changes the renderer's SharedMaterial to it, so the
        // shared instance has to be kept in a local to compare with.
        var own = a.Material;
        own.SetFloat("_Blend", 1f);
        own.Color = Color.Blue;

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal(0.25f, shared.GetFloat("_Blend"));
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // The value was set by name and is read by id, so both must lead to the same entry.
        Assert.Equal(1f, own.GetFloat(KnownProperties.Blend));
    }

    [Fact]
    public void Properties_are_found_by_name_or_id_and_changes_bump_the_version()
    {
        var material = new Material();
        var id = Material.PropertyToId("_Wave");
        Assert.Equal(id, Material.PropertyToId("_Wave"));
        Assert.Equal("_Wave", Material.PropertyName(id));
        Assert.Equal(-1f, material.GetFloat(id, -1f));

        var version = material.Version;
        material.SetFloat(id, 0.5f);
        material.SetFloat("_Wave", 0.5f); // same value: no change
        // Two calls, but one real change: writing 0.5 over 0.5 leaves the version alone.
        Assert.Equal(version + 1, material.Version);
        Assert.Equal(0.5f, material.GetFloat("_Wave"));

        material.SetTextureOffset(Material.MainTexture, new Vector2(0.1f, 0.2f));
        Assert.Equal(new Vector2(0.1f, 0.2f), material.MainTextureOffset);
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_Other"));
        // Reading the offset of an unset texture gave zero and did not count as a change, so the
        // offset set above is the second bump.
        Assert.Equal(version + 2, material.Version);
    }

    [Fact]
    public void Clones_of_a_template_share_its_material_until_they_ask_for_their_own()
    {
        var shared = new Material("Shared", Color.Green);
        var template = SceneObject.CreateTemplate("Heap");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        renderer.Shape = PrimitiveShape.Sphere;

        var first = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, first.SharedMaterial);
        Assert.Same(Mesh.Sphere, first.Mesh);
        first.Material.Color = Color.Black;
        Assert.Same(shared, second.SharedMaterial);
        // The first clone's copy is already black, so green here shows that the second copy was
        // taken from the untouched shared material.
        Assert.Equal(Color.Green, second.Material.Color);
        Assert.NotSame(first.Material, second.Material);
    }
}
