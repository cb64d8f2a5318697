using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A landscape block's static scenery drawn as a few meshes instead of one a piece: when a block template is
/// loaded, every opaque mesh of it that nothing moves, recolours or switches (the ground, the cliffs, obstacles,
/// scenery, the flames' cones) is copied into merged meshes in the block's own frame, its colour baked into the
/// vertices, one mesh per emission and per stretch of <see cref="SliceLength"/> along the block (so the view
/// still culls what lies behind the drone), split again below the vertex limit. The pieces keep their colliders
/// and their renderers (switched off), so the physics, the block's length and whoever reads a piece's colour see
/// what they always saw. Since the merged meshes are in the template, every pooled copy shares them (one upload
/// each) and moves with its block as it is placed, re-centred and recycled. The vertices are those the pieces'
/// own drawing would bend, fog and light: the picture is the same.
/// Left as they are: anything under an object that carries a component other than a mesh renderer or a
/// collider (moving pieces, pickups and hazard generators, wind zones and their arrows, triggers, lights'
/// holders with renderers), anything inactive or switched off in the template, see-through or sky meshes.
/// </summary>
public static class StaticBlockMeshes
{
    /// <summary>The child of the block root that holds the merged meshes.</summary>
    public const string HolderName = "MergedScenery";

    /// <summary>Length along z of the stretch one merged mesh covers.</summary>
    public const float SliceLength = 400f;

    /// <summary>Registered with the resources: merges every block template as it is loaded.</summary>
    public static void Process(string resourcePath, GameObject template)
    {
        if (template.GetComponent<EnvironmentBlock>() != null) Merge(template);
    }

    /// <summary>Merges a block template's static meshes; a template merged already is left as it is. Returns how many pieces went in.</summary>
    public static int Merge(GameObject block)
    {
        if (block.Transform.Find(HolderName) != null) return 0;
        var rootInverse = Matrix4x4.Invert(block.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new SortedDictionary<(float Emission, int Slice), MeshMerger>();
        var renderers = new List<MeshRenderer>();
        block.GetComponentsInChildren(renderers, includeInactive: true);
        int merged = 0;
        foreach (var r in renderers)
        {
            if (!IsStatic(r, block)) continue;
            var model = r.Transform.LocalToWorld * rootInverse;
            var centre = r.Mesh.LocalBounds.Transformed(model).Center;
            var key = (r.Emission, (int)MathF.Floor(centre.Z / SliceLength));
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new MeshMerger();
            group.Add(r.Mesh, model, r.Color);
            r.Enabled = false;
            merged++;
        }
        if (merged == 0) return 0;

        var holder = new GameObject(HolderName, block.Transform);
        foreach (var ((emission, slice), group) in groups)
        {
            string name = emission > 0f ? $"Glow{MathF.Round(emission * 100f):F0}_{slice}" : $"Lit_{slice}";
            foreach (var mesh in group.Build(block.Name + "/" + name))
            {
                var renderer = new GameObject(mesh.Name[(block.Name.Length + 1)..], holder.Transform).AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Emission = emission;
            }
        }
        return merged;
    }

    /// <summary>Whether a renderer is scenery nothing changes: opaque, switched on, and under objects that hold only meshes and colliders.</summary>
    public static bool IsStatic(MeshRenderer r, GameObject block)
    {
        if (!r.Enabled || r.IsTransparent || r.DrawnAsSky || r.Mesh.VertexCount == 0) return false;
        for (var t = r.Transform; t != null && t.GameObject != block; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf) return false;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is not (Transform or MeshRenderer or Collider)) return false;
        }
        return true;
    }
}
