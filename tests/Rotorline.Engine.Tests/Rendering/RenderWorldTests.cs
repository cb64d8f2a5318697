/*
 * Checks which mesh renderers the host's render world lists, and the values a renderer keeps for
 * its material. The world keeps two lists, `Renderers` and `SkyRenderers`, and `DrawnAsSky`
 * decides which one a running renderer is in. Adding, disabling, hiding and cloning show up in the
 * lists at once, while the tests run a frame after `Destroy` before they count again.
 */
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void Renderers_are_listed_only_while_they_run()
    {
        using var t = new TestHost();
        var world = t.Host.Rendering;
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        var c = new GameObject("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, world.Renderers.Count);

        // The two ways to stop a renderer, through the component and through its object, must both
        // take it off the list without a frame passing.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal(1, world.Renderers.Count);
        Assert.Same(c, world.Renderers[0]);

        a.Enabled = true;
        b.GameObject.SetActive(true);
        GameObject.Destroy(c.GameObject);
        t.Frames(1);
        Assert.Equal(2, world.Renderers.Count);
        // Membership is checked and not position, so the order after renderers leave and return
        // stays open.
        Assert.Contains(a, new[] { world.Renderers[0], world.Renderers[1] });
        Assert.Contains(b, new[] { world.Renderers[0], world.Renderers[1] });
    }

    [Fact]
    public void Sky_renderers_are_listed_apart_and_move_over_when_switched_while_running()
    {
        using var t = new TestHost();
        var world = t.Host.Rendering;
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        var sun = new GameObject("Sun").AddComponent<MeshRenderer>();
        // The renderer is already in the ordinary list when this is set, so it has to leave that
        // list as well as join the other.
        sun.DrawnAsSky = true;
        Assert.Equal(1, world.Renderers.Count);
        Assert.Same(ground, world.Renderers[0]);
        Assert.Equal(1, world.SkyRenderers.Count);
        Assert.Same(sun, world.SkyRenderers[0]);

        // switched off while hidden, it comes back into the world's list, and a clone keeps its list
        sun.GameObject.SetActive(false);
        sun.DrawnAsSky = false;
        // A hidden renderer is in neither list, so the flag changed above takes effect when the
        // object is shown again.
        Assert.Equal(0, world.SkyRenderers.Count);
        sun.GameObject.SetActive(true);
        Assert.Equal(2, world.Renderers.Count);
        ground.DrawnAsSky = true;
        var clone = GameObject.Instantiate(ground.GameObject).GetComponent<MeshRenderer>()!;
        Assert.True(clone.DrawnAsSky);
        // The sky list now holds the ground and its clone, which leaves the sun alone in the
        // ordinary list.
        Assert.Equal(2, world.SkyRenderers.Count);
        Assert.Equal(1, world.Renderers.Count);
        Assert.Same(sun, world.Renderers[0]);
    }

    [Fact]
    public void A_clone_of_a_listed_renderer_is_listed_too()
    {
        using var t = new TestHost();
        var world = t.Host.Rendering;
        var original = new GameObject("Original").AddComponent<MeshRenderer>();
        original.Shape = PrimitiveShape.Cone;
        original.SetFloat(MeshRenderer.EmissionFloat, 0.5f);
        var clone = GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;

        Assert.Equal(2, world.Renderers.Count);
        Assert.NotSame(world.Renderers[0], world.Renderers[1]);
        // The clone refers to the same shared cone and does not copy the geometry.
        Assert.Same(Mesh.Cone, clone.Mesh);

        GameObject.Destroy(original.GameObject);
        t.Frames(1);
        Assert.Equal(1, world.Renderers.Count);
        // The clone has its own entry, so destroying the original must not take it away.
        Assert.Same(clone, world.Renderers[0]);
    }

    [Fact]
    public void Named_material_floats_keep_their_values_and_emission_is_clamped_for_the_shader()
    {
        using var t = new TestHost();
        var r = new GameObject("Glow").AddComponent<MeshRenderer>();
        // The second argument is what comes back for a name that has not been set.
        Assert.Equal(-1f, r.GetFloat("_Dissolve", -1f));
        r.SetFloat("_Dissolve", 0.25f);
        r.SetFloat(MeshRenderer.EmissionFloat, 3f);
        Assert.Equal(0.25f, r.GetFloat("_Dissolve"));
        Assert.True(r.HasFloat("_Dissolve"));
        Assert.Equal(3f, r.GetFloat(MeshRenderer.EmissionFloat));
        // The stored value stays 3, as the line above shows; the limit of 1 applies where
        // `Emission` is read.
        Assert.Equal(1f, r.Emission);

        // An alpha below 1 is enough to make the renderer count as transparent.
        r.Alpha = 0.5f;
        Assert.True(r.IsTransparent);
    }
}
