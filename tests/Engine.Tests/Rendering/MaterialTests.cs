/*
 * Checks how materials store colours and floats by property name, and how renderers share or own
 * them. The first two tests work on Material alone: copying, missing names and the choice of
 * property behind color. The last two build a World, where reading a renderer's material gives it
 * an instance of its own, and where enabling, activating and destroying decide what
 * world.Renderables lists.
 */
using System.Numerics;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Colours_are_kept_by_name_and_a_copy_has_its_own()
    {
        var shared = new Material("Road");
        shared.SetColor("_BaseColor", Color.red);
        shared.SetColor("_SColor", Color.blue);
        shared.SetFloat("_Smoothness", 0.5f);

        var copy = new Material(shared);
        // One inherited value is overwritten and one new name added, so the checks below catch
        // leaks into the source for both kinds of write.
        copy.SetColor("_BaseColor", Color.green);
        copy.SetColor("_Extra", Color.white);

        Assert.Equal(Color.red, shared.GetColor("_BaseColor"));
        Assert.Equal(Color.blue, shared.GetColor("_SColor"));
        Assert.False(shared.HasProperty("_Extra"));
        Assert.Equal(Color.green, copy.GetColor("_BaseColor"));
        Assert.Equal(Color.blue, copy.GetColor("_SColor"));
        Assert.Equal(0.5f, copy.GetFloat("_Smoothness"));
        // A name that was never set reads as Color.clear instead of throwing.
        Assert.Equal(Color.clear, shared.GetColor("_Missing"));
    }

    [Fact]
    public void The_main_colour_is_BaseColor_unless_the_material_only_has_Color()
    {
        var modern = new Material { color = Color.yellow };
        Assert.Equal(Color.yellow, modern.GetColor("_BaseColor"));

        var legacy = new Material();
        // With only _Color present, both reading and writing color go to _Color. The write must
        // not create _BaseColor, or later reads would switch to the other property.
        legacy.SetColor("_Color", Color.cyan);
        Assert.Equal(Color.cyan, legacy.color);
        legacy.color = Color.magenta;
        Assert.Equal(Color.magenta, legacy.GetColor("_Color"));
        Assert.False(legacy.HasProperty("_BaseColor"));

        Assert.Equal(Color.white, new Material().color);
    }

    [Fact]
    public void A_renderers_own_material_changes_that_renderer_only()
    {
        var world = new World();
        var shared = new Material("Platform") { color = Color.white };
        var a = world.CreateGameObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateGameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material copies the shared one and puts the copy in the renderer's slot, so
        // sharedMaterial returns the copy from here on. Later reads must return that same copy, or
        // earlier changes would be lost.
        a.material.color = Color.red;

        Assert.Same(a.material, a.material);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning shared materials again (a skin swap) replaces the instance; the next read copies anew.
        a.sharedMaterials = [shared];
        Assert.Same(shared, a.GetSharedMaterial(0));
        Assert.NotSame(shared, a.material);
    }

    [Fact]
    public void Enabled_renderers_and_particle_systems_are_listed_for_drawing()
    {
        var world = new World();
        var go = world.CreateGameObject("stage");
        go.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        var skinned = world.CreateGameObject("cat").AddComponent<SkinnedMeshRenderer>();
        var particles = world.CreateGameObject("fx").AddComponent<ParticleSystem>();

        Assert.Equal(2, world.Renderables.Renderers.Length);
        Assert.Equal(1, world.Renderables.ParticleSystems.Length);
        Assert.NotNull(renderer.GetDrawnMesh());
        // The skinned renderer has no mesh, yet it counts as listed: being listed depends on
        // enabled and active state, so GetDrawnMesh can return null for a listed renderer.
        Assert.Null(skinned.GetDrawnMesh());

        // Three ways out of the lists are tried at once: disabling the component, deactivating its
        // object and destroying its object.
        renderer.enabled = false;
        skinned.gameObject.SetActive(false);
        world.DestroyImmediate(particles.gameObject);
        Assert.Equal(0, world.Renderables.Renderers.Length);
        Assert.Equal(0, world.Renderables.ParticleSystems.Length);

        skinned.gameObject.SetActive(true);
        Assert.Same(skinned, world.Renderables.Renderers[0]);
    }
}
