/*
 * Checks ray casts on three levels: the runtime's `Raycast` and `RaycastAll` over colliders in a
 * scene, a collider that casts again from inside a cast, and the bare `Intersections.RayBox`
 * routine. Scene tests place colliders with `Add` and mostly shoot `Down` from y 100, so an
 * expected distance is 100 minus the height of the surface hit. Layer mask, enabled state, active
 * state and maximum distance all filter what counts as a hit.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Transforms;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Physics;

public class RaycastTests
{
    private readonly GameRuntime _runtime = new();

    // Straight down from high above the origin.
    private static readonly Ray Down = new(new Vector3(0, 100, 0), -Vector3.UnitY);

    /// <summary>
    /// Returns the collider itself so that a caller can set its size or radius, or reach its
    /// object, in the same statement. Layer and position are set before the component is added.
    /// </summary>
    private T Add<T>(string name, string layer, Vector3 position)
        where T : Collider, new()
    {
        var o = _runtime.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    [Fact]
    public void The_nearest_collider_wins_whatever_order_they_were_made_in()
    {
        // The surfaces lie at distances 100, 94 and 79, and the farthest is made first, so keeping
        // the first hit found would wrongly give the ground.
        Add<PlaneCollider>("Ground", Layers.Ground, Vector3.Zero);
        Add<BoxCollider>("Low", Layers.Hero, new Vector3(0, 5, 0)).Size = new Vector3(2, 2, 2);
        Add<SphereCollider>("High", Layers.Hero, new Vector3(0, 20, 0)).Radius = 1;

        Assert.True(_runtime.Raycast(Down, 1000, Layers.Everything, out var hit));

        Assert.Equal("High", hit.GameObject.Name);
        Assert.Equal(79f, hit.Distance, 3);
        // The sphere's top is its centre at 20 plus radius 1, so the ray travels 100 - 21 = 79.
        Assert.Equal(new Vector3(0, 21, 0), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// The box top is at 5 + 1 = 6, hence 94. When both layers are in the mask the box hides the
    /// ground, and a mask without a matching collider yields no hit, so the distance in that row is
    /// unused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ground" }, "Ground", 100f)]
    [InlineData(new[] { "Hero" }, "Hero", 94f)]
    [InlineData(new[] { "Ground", "Hero" }, "Hero", 94f)]
    [InlineData(new[] { "Holding" }, null, 0f)]
    public void The_mask_decides_which_layers_can_be_hit(string[] layers, string? expected, float distance)
    {
        Add<PlaneCollider>("Ground", Layers.Ground, Vector3.Zero);
        Add<BoxCollider>("Hero", Layers.Hero, new Vector3(0, 5, 0)).Size = new Vector3(2, 2, 2);
        // This box is in the ray's path above both others and would win if a layer name that is
        // not known could match a mask.
        Add<BoxCollider>("Untagged", "NoSuchLayer", new Vector3(0, 50, 0));

        var found = _runtime.Raycast(Down, 99999, Layers.GetMask(layers), out var hit);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.GameObject.Name);
            Assert.Equal(distance, hit.Distance, 3);
        }
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_hits_beyond_the_distance_do_not_count()
    {
        // Both spheres are nearer than the ground, so either would be reported if it still
        // counted: one is off through its component, the other through its object.
        Add<SphereCollider>("Off", Layers.Default, new Vector3(0, 50, 0)).Enabled = false;
        Add<SphereCollider>("Hidden", Layers.Default, new Vector3(0, 40, 0)).GameObject.SetActive(false);
        Add<PlaneCollider>("Ground", Layers.Default, Vector3.Zero);

        // The ground is exactly 100 away. The maximum distance is inclusive: 99.9 misses and 100
        // hits.
        Assert.False(_runtime.Raycast(Down, 99.9f, Layers.Everything, out _));
        Assert.True(_runtime.Raycast(Down, 100f, Layers.Everything, out var hit));
        Assert.Equal("Ground", hit.GameObject.Name);
    }

    [Fact]
    public void A_box_scaled_flat_to_nothing_is_not_hit()
    {
        // The ray passes straight through the box's position, but a zero scale on Y cannot be
        // inverted to bring the ray into the box's local space.
        Add<BoxCollider>("Flat", Layers.Default, Vector3.Zero).Transform.LocalScale = new Vector3(1, 0, 1);

        Assert.False(_runtime.Raycast(Down, 1000, Layers.Everything, out _));
    }

    [Fact]
    public void A_box_follows_its_object_turned_and_scaled()
    {
        var box = Add<BoxCollider>("Box", Layers.Default, new Vector3(10, 0, 0));
        // The centre is a local offset, so it is scaled and turned with the object: 1 * 2 = 2
        // units along world +X, which puts the middle at x 12.
        box.Center = new Vector3(0, 0, 1);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        // Turned 90 degrees about Y, local +Z points along world +X: the box spans world x 11..13.
        var ray = new Ray(new Vector3(0, 0, 0), Vector3.UnitX);

        Assert.True(_runtime.Raycast(ray, 100, Layers.Everything, out var hit));

        Assert.Equal(11f, hit.Distance, 3);
        // The normal must come back in world space: it faces the ray along -X, although the face
        // hit lies on the box's local Z axis.
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_a_ray_along_the_ground_misses_it()
    {
        // The ray starts in the plane and runs parallel to it, so the ground must not appear in
        // the list even though it is made first. The far sphere is made before the near one to
        // show that the hits are sorted.
        Add<PlaneCollider>("Ground", Layers.Default, Vector3.Zero);
        Add<SphereCollider>("Far", Layers.Default, new Vector3(30, 0, 0));
        Add<SphereCollider>("Near", Layers.Default, new Vector3(10, 0, 0));

        var hits = _runtime.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 100, Layers.Everything);

        Assert.Equal(["Near", "Far"], hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_collider_that_casts_while_being_cast_against_leaves_the_outer_cast_whole()
    {
        // From y 100 the hits lie at 9 for Near, 50 for Probe and 89 for Far. The probe is made
        // first and sits on another layer than the spheres, which its inner cast relies on.
        var probe = Add<ProbeCollider>("Probe", Layers.Hero, new Vector3(0, 50, 0));
        Add<SphereCollider>("Near", Layers.Default, new Vector3(0, 90, 0)).Radius = 1;
        Add<SphereCollider>("Far", Layers.Default, new Vector3(0, 10, 0)).Radius = 1;

        Assert.True(_runtime.Raycast(Down, 1000, Layers.Everything, out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal(["Near", "Probe", "Far"], _runtime.RaycastAll(Down, 1000, Layers.Everything).Select(h => h.GameObject.Name));
        // One call comes from `Raycast` and one from `RaycastAll`, and each inner cast must have
        // seen both spheres.
        Assert.Equal(2, probe.InnerHits);
    }

    /// <summary>A collider hit at its own position that runs a cast of its own against the default layer first.</summary>
    private sealed class ProbeCollider : Collider
    {
        /// <summary>
        /// Counts the calls whose inner cast found exactly two colliders, not the colliders found.
        /// </summary>
        public int InnerHits { get; private set; }

        public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
        {
            // The mask leaves out the probe's own layer; with it included, the inner cast would
            // call this method again without end. The inner cast runs before the outer hit is
            // returned, so any result buffer shared between casts would be overwritten here.
            InnerHits += Runtime.RaycastAll(ray, maxDistance, Layers.GetMask(Layers.Default)).Count == 2 ? 1 : 0;
            var distance = Vector3.Distance(ray.Origin, Transform.Position);
            hit = new RaycastHit(Transform.Position, Vector3.UnitY, distance, this);
            return distance <= maxDistance;
        }
    }

    /// <summary>
    /// The box spans -1 to 1 on each axis. From z -5 the near face is 4 away; a start inside gives
    /// 0; y 2 passes above; z 5 heading to +Z leaves the box behind. The diagonal covers 4 on each
    /// axis, so 4 * sqrt(3) = 6.928.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)]
    [InlineData(0f, 2f, -5f, 0f, 0f, 1f, false, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, false, 0f)]
    [InlineData(-5f, -5f, -5f, 1f, 1f, 1f, true, 6.928f)]
    public void Ray_against_a_unit_box(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        // With a unit direction, t is a distance in world units, which the diagonal row depends
        // on.
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var found = Intersections.RayBox(new Vector3(ox, oy, oz), dir, -Vector3.One, Vector3.One, out var t, out _);

        Assert.Equal(hits, found);
        if (hits)
        {
            Assert.Equal(distance, t, 2);
        }
    }

    [Theory]
    [InlineData("box", 1f, 0f, 0f)]
    [InlineData("box", 0.3f, -1f, 0.2f)]
    [InlineData("sphere", 0f, 1f, 0f)]
    public void A_ray_from_inside_a_turned_and_stretched_shape_hits_at_once_facing_back_along_the_ray(string shape, float dx, float dy, float dz)
    {
        var o = _runtime.CreateObject("Figure");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = Rotations.FromEuler(0, 45, 30);
        o.Transform.LocalScale = new Vector3(4, 0.5f, 2);
        if (shape == "box")
        {
            o.AddComponent<BoxCollider>();
        }
        else
        {
            o.AddComponent<SphereCollider>();
        }
        // The start is about 0.054 from the centre, less than half the smallest scale, 0.25, so it
        // is inside the box whatever the turn.
        var ray = new Ray(new Vector3(10.05f, 0.02f, 0), new Vector3(dx, dy, dz));

        Assert.True(_runtime.Raycast(ray, 100f, Layers.Everything, out var hit));

        Assert.Equal(0f, hit.Distance);
        Assert.Equal(ray.Origin, hit.Point);
        // A start inside has no entry face to take a normal from, so the expected normal is the
        // reversed direction. It is compared with the ray's own direction, not the raw parameters,
        // whose second row is about 1.06 long.
        Assert.Equal(-ray.Direction.X, hit.Normal.X, 4);
        Assert.Equal(-ray.Direction.Y, hit.Normal.Y, 4);
        Assert.Equal(-ray.Direction.Z, hit.Normal.Z, 4);
    }
}
