/*
 * Checks the static ray casts, sphere overlaps and layer names against small scenes with known
 * distances, then checks that filing colliders into the world's slices allocates nothing once room
 * exists. The queries and builders are handed no world, so a test creates its host before anything
 * else and disposes it at the end. QueryTests mostly queries without stepping, because queries
 * have to see colliders as they stand at the moment of the call. SliceReuseTests steps the host
 * once per change and compares the thread's allocated bytes before and after.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;
using PhysicsApi = Rotorline.Engine.Physics;

namespace Rotorline.Engine.Tests;

public sealed class QueryTests
{
    /// <summary>
    /// These are layer numbers, not masks: a query wants 1 &lt;&lt; Env, which is 256, while a game
    /// object's Layer takes the 8 itself.
    /// </summary>
    private const int Env = 8;
    private const int Portals = 9;

    /// <summary>Two unit boxes ahead along +z: the near one on the portal layer at z = 10, the far one on the environment layer at z = 20.</summary>
    private static (BoxCollider Near, BoxCollider Far) TwoBoxes()
    {
        var near = Make.Box("Near", new Vector3(0f, 0f, 10f), Vector3.One, layer: Portals);
        var far = Make.Box("Far", new Vector3(0f, 0f, 20f), Vector3.One, layer: Env);
        return (near, far);
    }

    /// <summary>
    /// The unit boxes reach half a unit towards the ray, hence 9.5 and 19.5 for centres at 10 and
    /// 20. The last row asks for layer 3 alone, where nothing stands, so no hit may be reported.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, "Near", 9.5f)]
    [InlineData(1 << Env, "Far", 19.5f)]
    [InlineData((1 << Env) | (1 << Portals), "Near", 9.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void Ray_cast_returns_the_nearest_hit_on_the_layers_asked_for(int mask, string? expected, float distance)
    {
        using var t = Make.Host();
        var (near, far) = TwoBoxes();

        // The direction has length 2 on purpose: distances have to come out in world units, 9.5
        // and not 4.75.
        bool hit = PhysicsApi.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var h, 400f, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, distance), h.Point);
        Assert.Equal(new Vector3(0f, 0f, -1f), h.Normal);
        Assert.NotNull(near);
        Assert.NotNull(far);
    }

    [Fact]
    public void Length_limits_the_ray_and_triggers_count_only_when_asked()
    {
        using var t = Make.Host();
        TwoBoxes();
        Make.Sphere("Zone", new Vector3(0f, 0f, 5f), 1f, trigger: true);

        // Nine units end half a unit short of the near box. The zone spans z 4 to 6 and does lie
        // on the ray, so this also shows that triggers are skipped by default.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 9f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var solid, 100f));
        Assert.Equal("Near", solid.Collider.Name);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var any, 100f, includeTriggers: true));
        Assert.Equal("Zone", any.Collider.Name);
        Assert.Equal(4f, any.Distance, 4);
    }

    [Fact]
    public void Ray_cast_sees_colliders_moved_or_made_since_the_last_step_and_not_switched_off_ones()
    {
        using var t = Make.Host();
        var (near, _) = TwoBoxes();
        // This step lets the world take in both boxes where they stand. No step follows, so the
        // queries below have to notice the later changes by themselves.
        t.Frames(1);
        near.Transform.Position = new Vector3(0f, 0f, 30f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Far", h.Collider.Name);

        near.Enabled = false;
        var fresh = Make.Box("Fresh", new Vector3(0f, 0f, 3f), Vector3.One);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Same(fresh, h.Collider);
        // Coming back from z = 40 the ray crosses z = 30, where the switched-off box now stands,
        // and has to go on to the far one.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 40f), -Vector3.UnitZ, out h));
        Assert.Equal("Far", h.Collider.Name);
    }

    /// <summary>
    /// Expected distances come from the surface on the ray's path. The capsule of height 6 ends at
    /// y = 3, so from y = 10 it is 7 away. The turned box has its edge at |x| + |y| = sqrt(2); at y
    /// = 0.3 that is x = -1.114, which is 10.3 - sqrt(2) = 8.886 from x = -10. The scaled box has a
    /// half height of 1 * 3, so it is also 7 away.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeRays => new()
    {
        // what, ray origin, direction, expected distance, expected normal
        { "sphere", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 8f, -Vector3.UnitZ },
        { "capsule side", new Vector3(-10f, 0f, 0f), Vector3.UnitX, 9f, -Vector3.UnitX },
        { "capsule end", new Vector3(0f, 10f, 0f), -Vector3.UnitY, 7f, Vector3.UnitY },
        { "rotated box", new Vector3(-10f, 0.3f, 0f), Vector3.UnitX, 10.3f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1f, 1f, 0f)) },
        { "scaled box", new Vector3(0f, -10f, 0f), Vector3.UnitY, 7f, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void Rays_hit_each_shape_at_its_surface(string what, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var t = Make.Host();
        var go = new GameObject(what);
        switch (what)
        {
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = 2f;
                break;
            case "capsule side":
            case "capsule end":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 1f;
                capsule.Height = 6f;
                break;
            case "rotated box":
                go.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            // Handles the scaled box: the y scale of 3 has to stretch the collider's size of 2 to
            // 6 units.
            default:
                go.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
        }

        Assert.True(PhysicsApi.Raycast(origin, direction, out var h));
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"normal {h.Normal}");
        // The point can be worked out like this because the directions in the table have length
        // one.
        Assert.True(Vector3.Distance(origin + direction * distance, h.Point) < 1e-3f);
    }

    /// <summary>
    /// The origin lies inside both the box and the ball. Neither their entry nor their exit surface
    /// may count, so the first hit is the box at z = 10.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var t = Make.Host();
        Make.Box("Around", Vector3.Zero, Vector3.One * 4f);
        Make.Sphere("Ball", Vector3.Zero, 1f);
        var beyond = Make.Box("Beyond", new Vector3(0f, 0f, 10f), Vector3.One);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(beyond, h.Collider);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        using var t = Make.Host();
        // Created out of order, so the sorted result cannot come from the order of creation.
        Make.Box("C", new Vector3(0f, 0f, 30f), Vector3.One);
        Make.Box("A", new Vector3(0f, 0f, 10f), Vector3.One);
        Make.Box("B", new Vector3(0f, 0f, 20f), Vector3.One);
        var hits = new List<RaycastHit>();

        Assert.Equal(3, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.Collider.Name));
        // The list still holds three hits from the call before; the count returned is for this
        // call alone. A length of 25 leaves out C, whose face is at 29.5.
        Assert.Equal(2, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 25f));
    }

    [Fact]
    public void Overlap_sphere_fills_the_callers_list()
    {
        using var t = Make.Host();
        Make.Box("Close", new Vector3(2f, 0f, 0f), Vector3.One);
        Make.Box("Corner", new Vector3(2.2f, 2.2f, 0f), Vector3.One); // nearest corner ~2.40 away: only its bounds touch
        Make.Sphere("Zone", new Vector3(0f, 0f, -2f), 0.5f, trigger: true);
        Make.Box("Far", new Vector3(0f, 0f, 50f), Vector3.One);
        // The list starts with a stale null entry. Finding Close at index 0 shows that the query
        // clears the list before filling it.
        var found = new List<Collider> { null! };

        Assert.Equal(1, PhysicsApi.OverlapSphere(Vector3.Zero, 2f, found));
        Assert.Equal("Close", found[0].Name);
        // The zone's surface is 2 - 0.5 = 1.5 from the centre, within the radius of 2, so only its
        // being a trigger kept it out above.
        Assert.Equal(2, PhysicsApi.OverlapSphere(Vector3.Zero, 2f, found, includeTriggers: true));
        Assert.Equal(0, PhysicsApi.OverlapSphere(Vector3.Zero, 2f, found, layerMask: 1 << 4));
    }

    [Fact]
    public void Bad_rays_hit_nothing()
    {
        using var t = Make.Host();
        // The box stands on the path that the rays would take if their zero direction, NaN origin
        // or negative length were valid, so a miss comes from refusing the input.
        Make.Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
    }

    [Fact]
    public void Layers_are_named_and_masks_built_from_names()
    {
        using var t = Make.Host();
        PhysicsApi.SetLayerName(Env, "Env");
        PhysicsApi.SetLayerName(Portals, "Portal");

        Assert.Equal(Env, LayerMask.NameToLayer("Env"));
        Assert.Equal("Portal", LayerMask.LayerToName(Portals));
        // Layer 0 answers to "Default" without having been named here, which is why the mask below
        // contains the 1.
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal((1 << Env) | (1 << Portals) | 1, LayerMask.GetMask("Env", "Portal", "Default"));
        // A name nobody has set adds no bit to the mask and does not throw; the warning in the log
        // is the only sign of it.
        Assert.Equal(1 << Env, LayerMask.GetMask("Env", "Nope"));
        Assert.True(t.Log.Contains(LogLevel.Warning, "Nope"));
        // A name may stand for one layer only, and "Env" already belongs to layer 8. Layer numbers
        // end at 31, one for each bit of the mask, so 32 is refused.
        Assert.Throws<ArgumentException>(() => PhysicsApi.SetLayerName(12, "Env"));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsApi.SetLayerName(32, "Too far"));

        LayerMask mask = LayerMask.GetMask("Env");
        Assert.True(mask.Contains(Env));
        Assert.False(mask.Contains(Portals));
    }

    [Fact]
    public void Ignore_raycast_layer_is_left_out_by_default()
    {
        using var t = Make.Host();
        // The hidden box on layer 2 is the nearer one, so a cast without a mask has to pass
        // through it to reach the box on layer 0.
        Make.Box("Hidden", new Vector3(0f, 0f, 5f), Vector3.One, layer: 2);
        Make.Box("Seen", new Vector3(0f, 0f, 9f), Vector3.One);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Seen", h.Collider.Name);
    }
}

public sealed class SliceReuseTests
{
    /// <summary>
    /// A corridor recycled ahead of the player: blocks of different densities laid in a shuffled order, the
    /// rear one taken away. Once the densest has been filed, laying more blocks allocates nothing in the slices
    /// (before, a slice that had last held a sparse block grew its array when it was given a dense one).
    /// </summary>
    [Fact]
    public void ARecycledCorridor_FilesItsBlocks_WithoutAllocating()
    {
        using var t = Make.Host();
        // Boxes per block. The wide spread matters: a slice that held the block of 1 may be given
        // the block of 40 next.
        int[] densities = [40, 3, 12, 1, 25, 6];
        var blocks = new List<GameObject>();
        foreach (int count in densities)
        {
            var block = new GameObject("Block" + count);
            for (int i = 0; i < count; i++)
            {
                var box = new GameObject("Box", block.Transform).AddComponent<BoxCollider>();
                box.Size = Vector3.One;
                // Spread over three slices, most of them in the middle one.
                box.Transform.LocalPosition = new Vector3(i * 2f, 0f, i % 5 == 0 ? 2f : i % 7 == 0 ? 40f : 20f);
            }
            // Blocks are switched off before the first step, so the world meets their boxes only
            // when Lay switches them on.
            block.SetActive(false);
            blocks.Add(block);
        }
        // The fixed seed makes the order of blocks the same in each run, so the warm-up covers the
        // same cases.
        var random = new Random(7);
        var live = new Queue<GameObject>();
        float z = 0f;
        // Puts a randomly chosen idle block at the front, retires the oldest once more than three
        // are live, and steps the world so that it handles both changes. At most three of the six
        // blocks are live when one is picked, so the search has idle ones to find.
        void Lay()
        {
            GameObject block;
            do block = blocks[random.Next(blocks.Count)]; while (block.ActiveSelf);
            block.Transform.Position = new Vector3(0f, 0f, z);
            z += 48f;
            block.SetActive(true);
            live.Enqueue(block);
            if (live.Count > 3) live.Dequeue().SetActive(false);
            t.Frames(1);
        }
        // These rounds are the warm-up in which slices and lists grow to their full size. Growth
        // that first happened after this loop would be counted below.
        for (int round = 0; round < 40; round++) Lay();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 200; round++) Lay();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A stretch reserved ahead of time is filed the first time without allocating; without it, each new slice is made then.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReservedStretch_IsFiledTheFirstTime_WithoutAllocating(bool reserved)
    {
        using var t = Make.Host();
        // The physics has met sixty colliders once, all in one slice: its lists have their size.
        var posts = new List<GameObject>();
        for (int i = 0; i < 60; i++) posts.Add(Make.Box("Post", new Vector3(i * 3f, 0f, 8f), new Vector3(2f, 2f, 2f)).GameObject);
        t.Frames(1);
        // Switching the posts off and stepping again empties the world of them, while its lists
        // keep the room they gained.
        foreach (var post in posts) post.SetActive(false);
        t.Frames(1);
        // Then they stand along a stretch it has never filed.
        for (int i = 0; i < posts.Count; i++) posts[i].Transform.Position = new Vector3(0f, 0f, 3000f + i * 25f);
        // The reservation takes a length and no position. 60 * 25 + 100 = 1600 units cover the
        // 1475 between the first and the last post.
        if (reserved) t.Host.Physics.ReserveStretch(posts.Count * 25f + 100f, 8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var post in posts)
        {
            post.SetActive(true);
            // A step after each post makes the world file them one by one, inside the measured
            // span.
            t.Frames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (reserved) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0);
    }
}
