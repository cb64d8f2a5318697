/*
 * Compares a block template's scenery before and after StaticBlockMeshes merges it, by what gets
 * drawn rather than by how the meshes are built. Raw loads a block on a host where the game's
 * templates are not registered, while the tests call GameScenes.RegisterTemplates first and so get
 * the merged form. Drawn turns either form into a sorted list of triangle texts and a draw count,
 * with P and ActiveUpTo as its helpers. The other tests look at instantiated copies sharing
 * meshes, and at the vertex limit by calling Merge directly on a block built by hand.
 */
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>A block's static scenery merged at load: fewer draws, the same picture, moving parts left alone.</summary>
public class StaticBlockMeshesTests
{
    /// <summary>Every triangle a template draws, in the block's frame, with its colour, emission and transparency, sorted.</summary>
    private static List<string> Drawn(GameObject block, out int draws)
    {
        // Renderers are gathered with inactive ones included and then filtered by hand, because a
        // template's pieces have to be judged by their own switches and not by whether the
        // template itself sits in a live scene.
        var triangles = new List<string>();
        draws = 0;
        var renderers = new List<MeshRenderer>();
        block.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (!r.Enabled || !ActiveUpTo(r.Transform, block)) continue;
            draws++;
            var model = r.Transform.LocalToWorld;
            var mesh = r.Mesh;
            var positions = mesh.Positions;
            var indices = mesh.Indices;
            for (int i = 0; i < indices.Length; i += 3)
            {
                // The first corner's colour stands for the whole triangle. Vertex colour and
                // renderer tint are multiplied, so a tint baked into the vertices gives the same
                // text as one left on the renderer.
                var colour = mesh.HasColors ? mesh.Colors[indices[i]] * r.Color : r.Color;
                // Corners are written in index order, so a merge that flipped a triangle's winding
                // would change the text. Rounding to a tenth of a unit absorbs the float noise of
                // baking a transform into the vertices, and the invariant culture keeps the
                // decimal point the same on every machine.
                triangles.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{P(positions[indices[i]], model)} {P(positions[indices[i + 1]], model)} {P(positions[indices[i + 2]], model)} #{colour.R8:X2}{colour.G8:X2}{colour.B8:X2}{colour.A8:X2} e{r.Emission:F2}"));
            }
        }
        // Merging regroups the triangles, so both lists are sorted by plain character order before
        // they can be compared item by item.
        triangles.Sort(StringComparer.Ordinal);
        return triangles;
    }

    private static string P(Vector3 p, Matrix4x4 model)
    {
        var w = Vector3.Transform(p, model);
        return string.Create(CultureInfo.InvariantCulture, $"({w.X:F1},{w.Y:F1},{w.Z:F1})");
    }

    /// <summary>
    /// Walks up from a renderer and stops at the block, so parents above the block don't count. The
    /// block's own switch does count, since it is tested before the root check.
    /// </summary>
    private static bool ActiveUpTo(Transform? t, GameObject root)
    {
        for (; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (t.GameObject == root) return true;
        }
        return true;
    }

    /// <summary>A block template as a host without the game's template step reads it (unmerged).</summary>
    private static (List<string> Triangles, int Draws, Vector3 Size) Raw(string name)
    {
        // Everything returned is text, a number or a vector, so the result outlives the host that
        // is disposed on return. Drawn stands first in the tuple because it fills the draws value
        // that follows it.
        using var t = new TestHost();
        var block = t.Host.Resources.LoadTemplate("Blocks/" + name)!;
        Assert.Null(block.Transform.Find(StaticBlockMeshes.HolderName));
        return (Drawn(block, out int draws), draws, block.GetComponent<EnvironmentBlock>()!.MeasureSize());
    }

    [Theory]
    [InlineData("EB_RUINS")]          // braziers (glowing flames, flickering lights), a stepping block, a falling column
    [InlineData("EB_PILLARS_SPARSE")] // a rising slab with its blob shadow
    [InlineData("EB_MEADOW_OPEN")]    // a wind zone with see-through arrows
    [InlineData("EB_CANYON")]         // bars that swing down on a trigger
    [InlineData("EB_DEF")]            // the start grid
    public void AMergedBlock_DrawsTheSameTriangles_InAFewDraws_AndLeavesWhatMovesAlone(string name)
    {
        var (rawTriangles, rawDraws, rawSize) = Raw(name);

        using var t = new TestHost();
        GameScenes.RegisterTemplates(t.Host.Resources);
        var block = t.Host.Resources.LoadTemplate("Blocks/" + name)!;
        var merged = Drawn(block, out int draws);

        // The counts go first: lost or doubled triangles then fail with two numbers instead of two
        // long lists.
        Assert.Equal(rawTriangles.Count, merged.Count);
        Assert.Equal(rawTriangles, merged);
        // The merge has to save more than two thirds of the draws: a block with 30 raw draws may
        // keep 9 at most, as 10 * 3 is no longer below 30.
        Assert.True(draws * 3 < rawDraws, $"{name}: {draws} draws, {rawDraws} before");
        Assert.Equal(rawSize, block.GetComponent<EnvironmentBlock>()!.MeasureSize());

        // What moves, sways, is recoloured or switched stays a renderer of its own, drawn where it is.
        var kept = new List<MeshRenderer>();
        foreach (var anchor in new[] { "Moving", "Pickups", "Hazards", "Triggers" })
            block.Transform.Find(anchor)?.GameObject.GetComponentsInChildren(kept, includeInactive: true);
        Assert.All(kept, r => Assert.True(r.Enabled, $"{r.GameObject.Name} was merged"));
        foreach (var mover in block.GetComponentsInChildren<ChamberElement>(includeInactive: true))
            Assert.All(mover.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void PooledCopies_ShareTheMergedMeshes_AndEachDrawsWhereItsBlockIs()
    {
        using var t = new TestHost();
        GameScenes.RegisterTemplates(t.Host.Resources);
        var template = t.Host.Resources.LoadTemplate("Blocks/EB_MEADOW_HILLS")!;
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        b.Transform.Position = new Vector3(0f, 0f, 3000f);
        t.Frames(1);
        var ra = a.Transform.Find(StaticBlockMeshes.HolderName)!.GameObject.GetComponentsInChildren<MeshRenderer>();
        var rb = b.Transform.Find(StaticBlockMeshes.HolderName)!.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(ra);
        Assert.Equal(ra.Length, rb.Length);
        for (int i = 0; i < ra.Length; i++)
        {
            // The same mesh instance, not an equal one: copies from the pool must not each carry
            // merged geometry of their own. Only the bounds differ, by the 3000 units that the
            // second block was moved.
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Equal(ra[i].Bounds.Center + new Vector3(0f, 0f, 3000f), rb[i].Bounds.Center);
        }
        // The render world draws the merged meshes, not the pieces.
        var drawn = t.Host.Rendering.Renderers;
        int pieces = 0;
        // Merged renderers are known by their direct parent, the holder. With 3 merged meshes per
        // block, the two copies must account for 6 of the drawn renderers; pieces that are still
        // drawn are counted apart.
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].Transform.Parent?.GameObject.Name != StaticBlockMeshes.HolderName) pieces++;
        Assert.Equal(2 * ra.Length, drawn.Count - pieces);
    }

    [Fact]
    public void AStretchWithMoreVerticesThanAMeshHolds_IsSplit_AndMergingTwiceChangesNothing()
    {
        using var t = new TestHost();
        var block = GameObject.CreateTemplate("EB_TEST");
        block.AddComponent<EnvironmentBlock>();
        // The integer division gives the number of whole spheres one mesh can hold. Ten more force
        // a second mesh but come nowhere near a third, hence the exact count of two below.
        int spheres = Mesh.MaxVertices / Mesh.Sphere.VertexCount + 10;
        for (int i = 0; i < spheres; i++)
        {
            var go = new GameObject("Ball", block.Transform);
            go.Transform.LocalPosition = new Vector3(i % 50, i / 50, 10f);
            go.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere;
        }
        // Merge returns how many renderers it took in. The second call at the end must return 0,
        // so its own output is not merged again.
        Assert.Equal(spheres, StaticBlockMeshes.Merge(block));
        var meshes = block.Transform.Find(StaticBlockMeshes.HolderName)!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(2, meshes.Length);
        Assert.All(meshes, r => Assert.InRange(r.Mesh.VertexCount, 1, Mesh.MaxVertices));
        Assert.Equal(spheres * Mesh.Sphere.TriangleCount, meshes.Sum(r => r.Mesh.TriangleCount));
        Assert.Equal(0, StaticBlockMeshes.Merge(block));
    }
}
