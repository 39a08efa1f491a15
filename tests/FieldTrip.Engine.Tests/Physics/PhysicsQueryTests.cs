/*
 * Checks ray casts and sphere overlaps against colliders placed in a host. Shape creates an object
 * with one collider, and most rays start at the origin and look along +Z, so distances can be
 * worked out from the z positions. No test steps the host: colliders are found as soon as they are
 * added, and later changes to their transform or enabled state count in the next query.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());
    private PhysicsWorld World => PhysicsWorld.For(_host);

    /// <summary>
    /// Places the object and sets its layer before the collider is added, and returns the collider
    /// so a test can adjust it further.
    /// </summary>
    private T Shape<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var obj = _host.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Layer = layer;
        return obj.AddComponent<T>();
    }

    private static Ray Ahead => new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void A_ray_cast_finds_the_nearest_collider_and_where_it_was_entered()
    {
        // The far box is made first, so the nearest hit cannot come from creation order.
        Shape<BoxCollider>("Far", new Vector3(0, 0, 10));
        Shape<SphereCollider>("Near", new Vector3(0, 0, 4));

        Assert.True(World.Raycast(Ahead, out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        // The sphere's centre is at 4 and its default radius is 0.5, so the ray enters at 3.5.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(new[] { "Near", "Far" }, World.RaycastAll(Ahead).Select(h => h.GameObject.Name));
    }

    /// <summary>
    /// In turn: an ordinary box is seen, the default mask leaves out the ignore layer, a mask for
    /// layer 4 alone misses layer 0, and a trigger is passed over even with all layers in the mask.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.DefaultRaycastLayers, 0, false, "Box")]
    [InlineData(LayerMask.DefaultRaycastLayers, LayerMask.IgnoreRaycastLayer, false, null)]
    [InlineData(1 << 4, 0, false, null)]
    [InlineData(LayerMask.Everything, 0, true, null)]
    public void Layer_masks_and_triggers_decide_what_a_ray_sees(int mask, int layer, bool trigger, string? expected)
    {
        var box = Shape<BoxCollider>("Box", new Vector3(0, 0, 5), layer);
        box.IsTrigger = trigger;

        World.Raycast(Ahead, out var hit, layerMask: mask);

        // On a miss the hit has no collider, so the name is null and matches the rows that expect
        // null.
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
    }

    [Fact]
    public void A_rotated_and_scaled_box_is_hit_on_its_own_faces()
    {
        var box = Shape<BoxCollider>("Slab", new Vector3(0, 0, 5));
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.LocalRotation = Rotations.Euler(new Vector3(0, 90, 0)); // long side now along x

        Assert.True(World.Raycast(Ahead, out var hit));
        // After the turn the box reaches 2 along x and 0.5 along z, so its front is at 5 - 0.5 =
        // 4.5. Without the turn it would be at 3.
        Assert.Equal(4.5f, hit.Distance, 3);
        // x = 1.5 is within the long side, but the face at 4.5 is beyond the 4 allowed.
        Assert.False(World.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out _, maxDistance: 4f));
        Assert.True(World.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The button's near face is at 1.5 - 0.5 = 1, so a radius of 0.5 falls short and 1.2 reaches
    /// it. The marker lies wholly inside the query sphere and still counts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { "Marker" })]
    [InlineData(1.2f, new[] { "Marker", "Button" })]
    [InlineData(0.1f, new[] { "Marker" })]
    public void Overlap_sphere_lists_the_colliders_it_touches_in_the_order_they_were_enabled(float radius, string[] expected)
    {
        Shape<SphereCollider>("Marker", Vector3.Zero).Radius = 0.05f;
        Shape<BoxCollider>("Button", new Vector3(1.5f, 0, 0));
        Shape<BoxCollider>("Wall", new Vector3(0, 0, 30));

        Assert.Equal(expected, World.OverlapSphere(Vector3.Zero, radius).Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_mesh_collider_takes_the_bounds_of_its_objects_mesh()
    {
        var obj = _host.CreateObject("Tablet");
        obj.Transform.LocalPosition = new Vector3(0, 0, 5);
        // Two opposite corners are enough for the bounds: 2 to each side in x, with the front face
        // at 5 - 0.5 = 4.5. The rays at x 1.9 and 2.1 fall just inside and just outside.
        obj.AddComponent<FieldTrip.Engine.Rendering.MeshFilter>().SharedMesh = new FieldTrip.Engine.Rendering.Mesh
        {
            Vertices = [new Vector3(-2, -1, -0.5f), new Vector3(2, 1, 0.5f)],
        };
        obj.AddComponent<MeshCollider>();

        Assert.True(World.Raycast(new Ray(new Vector3(1.9f, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.False(World.Raycast(new Ray(new Vector3(2.1f, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_disabled_collider_is_not_found()
    {
        var box = Shape<BoxCollider>("Box", new Vector3(0, 0, 5));
        box.Enabled = false;
        Assert.False(World.Raycast(Ahead, out _));
        box.GameObject.SetActive(true);
        box.Enabled = true;
        Assert.True(World.Raycast(Ahead, out _));
    }

    public void Dispose() => _host.Dispose();
}
