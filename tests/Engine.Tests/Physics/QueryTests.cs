/*
 * Covers the spatial queries: rays, line segments, sphere casts and overlaps, along with the
 * triangles that colliders hand out. Most tests place a few colliders along +z from the origin, so
 * a unit box at z = 5 is met at 4.5, and then compare the reported collider and distance. Many
 * query straight after building the scene, without stepping the host, so new colliders have to be
 * visible to queries at once. Where a step does occur, its place before or after a change is part
 * of what is tested.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

[Collection("World")]
public class QueryTests
{
    [Fact]
    public void Raycast_finds_the_nearest_collider_with_point_normal_and_distance()
    {
        var (_, physics) = NewWorld();
        // Created before the nearer box, so creation order cannot pass for distance order.
        Box("Far", new Vector3(0, 0, 10), Vector3.One);
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One);

        // The direction has length 3, yet the distance is expected in metres, so the query must
        // not scale it by the direction's length.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3, 100, Layers.All, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Null(hit.RigidBody);
    }

    [Theory]
    [InlineData(4.4f, false)]   // stops short of the face at 4.5
    [InlineData(4.6f, true)]
    public void Raycast_respects_its_length(float maxDistance, bool expected)
    {
        var (_, physics) = NewWorld();
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(expected, physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, Layers.All, out _));
    }

    [Fact]
    public void Layer_mask_skips_other_layers_and_finds_the_next_collider_behind()
    {
        var (_, physics) = NewWorld();
        Box("Cover", new Vector3(0, 0, 5), Vector3.One, layer: TestLayers.VehicleAndCover);
        var npc = Box("Npc", new Vector3(0, 0, 8), Vector3.One, layer: TestLayers.NpcBody);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.Mask(TestLayers.NpcBody), out var hit));
        Assert.Same(npc, hit.Collider);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.Mask(TestLayers.PlayerBody), out _));
    }

    [Fact]
    public void The_sight_mask_of_the_npcs_is_the_known_value()
    {
        // Each layer sets one bit, so seven layers sum to 1 + 1024 + 2048 + 8192 + 32768 + 1048576
        // + 67108864 = 68201473. Changing any of these layer numbers breaks the equality.
        int mask = Layers.Mask(Layers.Default, TestLayers.LevelGeometry, TestLayers.PlayerLean, TestLayers.NpcBody, TestLayers.NpcBodyPart,
            TestLayers.PlayerBody, TestLayers.VehicleAndCover);
        Assert.Equal(68201473, mask);
        // An int mask has bits 0 to 31, so layer 32 must be refused; in C# a shift by 32 would
        // wrap round to bit 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Mask(32));
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        var (_, physics) = NewWorld();
        var zone = Box("Zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = Box("Wall", new Vector3(0, 0, 6), Vector3.One);

        // The trigger is nearer than the wall, so the default query has to look past it instead of
        // stopping there.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out hit, includeTriggers: true));
        Assert.Same(zone, hit.Collider);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit_until_they_return()
    {
        var (_, physics) = NewWorld();
        var a = Box("A", new Vector3(0, 0, 3), Vector3.One);
        var b = Box("B", new Vector3(0, 0, 6), Vector3.One);
        var c = Box("C", new Vector3(0, 0, 9), Vector3.One);

        // Two ways of switching off are covered, the component alone and the whole object. No step
        // follows either, so the queries must notice the change immediately.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Same(c, hit.Collider);

        b.SceneObject.SetActive(true);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out hit));
        Assert.Same(b, hit.Collider);
    }

    [Fact]
    public void A_destroyed_collider_is_gone_at_once()
    {
        var (host, physics) = NewWorld();
        var a = Box("A", new Vector3(0, 0, 3), Vector3.One);
        host.Step();
        host.World.Destroy(a.SceneObject);
        // Queried before the next step, so removal may not wait for the end of the frame. The
        // second query checks that the step does not bring the collider back.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out _));
        host.Step();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out _));
    }

    [Fact]
    public void A_collider_destroyed_alone_is_not_hit_for_the_rest_of_the_frame()
    {
        var (host, physics) = NewWorld();
        var a = Box("A", new Vector3(0, 0, 3), Vector3.One);
        var b = Box("B", new Vector3(0, 0, 6), Vector3.One);
        host.Step();
        // Removes only the component and leaves its object alive. The ray must skip it right away,
        // while the missing component is checked only after the next step.
        a.DestroySelf();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Same(b, hit.Collider);
        host.Step();
        Assert.Null(a.SceneObject.GetComponent<BoxCollider>());
        Assert.Same(b, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100).Single().Collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_report_it()
    {
        var (_, physics) = NewWorld();
        Box("Own", Vector3.Zero, Vector3.One);
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void RaycastAll_returns_every_collider_once_nearest_first()
    {
        var (_, physics) = NewWorld();
        // Created out of distance order so that the result has to be sorted. The last two boxes
        // must be absent: one has its face at 29.5, past the 20 m limit, and the other spans x =
        // 4.5 to 5.5, beside the ray.
        var c = Box("C", new Vector3(0, 0, 9), Vector3.One);
        var a = Box("A", new Vector3(0, 0, 3), Vector3.One);
        var b = Sphere("B", new Vector3(0, 0, 6), 0.5f);
        Box("Beyond", new Vector3(0, 0, 30), Vector3.One);
        Box("Aside", new Vector3(5, 0, 5), Vector3.One);

        var hits = physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20);

        Assert.Equal(new Collider[] { a, b, c }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Linecast_tests_only_between_its_two_points()
    {
        var (_, physics) = NewWorld();
        var wall = Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        // The wall's face is at z = 4.5, so a segment ending at 4 stops short and one ending at 7
        // crosses it.
        Assert.False(physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 4)));
        Assert.True(physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 7), Layers.All, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.False(physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 7), Layers.Mask(TestLayers.Corpse)));
    }

    [Fact]
    public void Scaled_and_turned_boxes_are_hit_where_they_are_drawn()
    {
        var (_, physics) = NewWorld();
        var box = Box("Long", new Vector3(0, 0, 10), Vector3.One);
        box.Transform.LocalScale = new Vector3(1, 1, 4);          // 4 m deep: front face at z = 8
        box.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);     // turned: now 4 m wide along x, 1 m deep
        box.center = new Vector3(0, 0, 0.25f);                     // a quarter of its local depth: 1 m along +x

        // Centre and scale combine before the turn: 0.25 x 4 = 1 m, which the 90 degree yaw points
        // along +x. The box then spans x = -1 to 3 and z = 9.5 to 10.5, so the ray at x = 2.9 just
        // hits and the one at -1.1 just misses.
        Assert.True(physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(2.9f, 0, 0), Vector3.UnitZ, 100, Layers.All, out _));
        Assert.False(physics.Raycast(new Vector3(-1.1f, 0, 0), Vector3.UnitZ, 100, Layers.All, out _));
    }

    [Fact]
    public void OverlapSphere_tests_shapes_exactly_not_only_their_bounds()
    {
        var (_, physics) = NewWorld();
        var inside = Box("Touching", new Vector3(1.4f, 0, 0), Vector3.One);     // face at x = 0.9
        // A turned box whose bounds reach the sphere but whose body does not: its corner points away.
        var turned = Box("Turned", new Vector3(1.5f, 1.5f, 0), Vector3.One);
        // The turned box's bounds begin at about 0.79 on x and y, inside the sphere's own bounding
        // box, but its nearest face is 2.12 - 0.5 = 1.62 m from the origin, beyond the 1 m radius.
        turned.Transform.Rotation = MathUtil.FromEuler(0, 0, 45);
        var other = Box("OtherLayer", new Vector3(-1.4f, 0, 0), Vector3.One, layer: TestLayers.Corpse);

        var found = physics.OverlapSphere(Vector3.Zero, 1f, Layers.Mask(Layers.Default));

        Assert.Equal(new Collider[] { inside }, found);
        // Without a mask the other layer counts too, which shows that the mask kept this box out
        // above and not its position.
        Assert.Contains(other, physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.True(physics.CheckSphere(Vector3.Zero, 1f));
        Assert.False(physics.CheckSphere(new Vector3(0, 10, 0), 1f));
    }

    [Fact]
    public void SphereCast_hits_what_a_ray_would_miss_and_reports_the_surface()
    {
        var (_, physics) = NewWorld();
        // Spans x = 0.4 to 0.6, so a ray at x = 0 passes it but a sphere of radius 0.5 catches its
        // edge.
        var post = Box("Post", new Vector3(0.5f, 0, 5), new Vector3(0.2f, 2, 0.2f));

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, Layers.All, out _));
        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20, Layers.All, out var hit));
        Assert.Same(post, hit.Collider);
        // The sphere meets the edge at x = 0.4, z = 4.9 when its centre is sqrt(0.25 - 0.16) = 0.3
        // m before it, at about 4.6. The normal there is about (-0.8, 0, -0.6), which is why the
        // next check asks for less than -0.5 and not for -1.
        Assert.InRange(hit.Distance, 4.4f, 4.9f);
        Assert.True(hit.Normal.Z < -0.5f, $"normal {hit.Normal} should face the caster");
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20, Layers.Mask(TestLayers.Corpse), out _));
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 3, Layers.All, out _));
    }

    [Fact]
    public void A_collider_moved_by_script_is_found_where_it_went()
    {
        var (host, physics) = NewWorld();
        var box = Box("Door", new Vector3(0, 0, 5), Vector3.One);
        // Lets the collider settle at its first place, so the move that follows has to update an
        // existing body. The second step carries the new pose over before the queries.
        host.Step();
        box.Transform.Position = new Vector3(10, 0, 5);
        host.Step();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out _));
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Mesh_collider_blocks_rays_from_its_front_and_gives_triangles_to_the_bake()
    {
        var (_, physics) = NewWorld();
        var o = new SceneObject("Floor") { Layer = TestLayers.LevelGeometry };
        o.Transform.Position = new Vector3(0, 1, 0);
        var mesh = o.AddComponent<MeshCollider>();
        // Two triangles of a 4 x 4 floor facing up.
        mesh.SetTriangles(new[]
        {
            new Vector3(-2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, 2),
            new Vector3(-2, 0, -2), new Vector3(2, 0, 2), new Vector3(2, 0, -2),
        });

        // Off the diagonal shared by the two triangles, so the ray meets the inside of one and not
        // their common edge. The corners are wound so that the cross product of the edges points
        // to +y, towards the ray.
        Assert.True(physics.Raycast(new Vector3(0.5f, 5, 0.3f), -Vector3.UnitY, 10, Layers.All, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.True(mesh.IsStaticGeometry);

        var tris = new List<Vector3>();
        Assert.True(mesh.AppendWorldTriangles(tris));
        // Two triangles of three corners each. They come back in world space, so the object's
        // height of 1 shows in each corner.
        Assert.Equal(6, tris.Count);
        Assert.All(tris, p => Assert.Equal(1f, p.Y));
    }

    [Fact]
    public void Box_triangles_face_outward_and_follow_the_transform()
    {
        // Both results are discarded, but the call is still needed: the box is created without
        // being handed a world and relies on one existing.
        var (_, _) = NewWorld();
        var box = Box("Crate", new Vector3(3, 0, 0), new Vector3(2, 2, 2));
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var tris = new List<Vector3>();
        Assert.True(box.AppendWorldTriangles(tris));
        // Six faces of two triangles with three corners each. The 2 m width doubled by the scale
        // gives 4 m around x = 3, hence the range 1 to 5.
        Assert.Equal(36, tris.Count);
        Assert.Equal(1f, tris.Min(p => p.X));
        Assert.Equal(5f, tris.Max(p => p.X));
        for (int i = 0; i < tris.Count; i += 3)
        {
            // The cross product follows the winding order. Its dot product with the line from the
            // box centre to the triangle is positive only if the triangle faces outward.
            var n = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
            var mid = (tris[i] + tris[i + 1] + tris[i + 2]) / 3;
            Assert.True(Vector3.Dot(n, mid - new Vector3(3, 0, 0)) > 0, $"triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(0, 2f, 0.5f, 0.5f)]   // along x: 2 m half length across x, 0.5 m up and along z
    [InlineData(1, 0.5f, 2f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, 2f)]
    public void Capsules_lie_along_their_direction(int direction, float halfX, float halfY, float halfZ)
    {
        var (_, physics) = NewWorld();
        var o = new SceneObject("Pipe");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 4f;
        capsule.direction = direction;

        // Measures how far the capsule extends from the origin towards a point by casting back at
        // the origin. From x = 10 a hit at distance 8 gives 2, and a miss gives 0, which fails
        // each expected value.
        float Reach(Vector3 from) =>
            physics.Raycast(from, -from, 20, Layers.All, out var hit) ? from.Length() - hit.Distance : 0;

        // The height of 4 includes the round ends, so the half length is 2 and not 2.5.
        Assert.Equal(halfX, Reach(new Vector3(10, 0, 0)), 2);
        Assert.Equal(halfY, Reach(new Vector3(0, 10, 0)), 2);
        Assert.Equal(halfZ, Reach(new Vector3(0, 0, 10)), 2);
    }

    [Fact]
    public void A_sphere_cast_reports_the_rigid_body_it_hit()
    {
        var (host, physics) = NewWorld();
        var bone = DynamicBox("Bone", new Vector3(0, 0, 6), size: 0.4f, layer: TestLayers.Corpse);
        // Keeps the bone at z = 6 through the step, since a dynamic body would start to fall.
        bone.isKinematic = true;
        host.Step();
        Assert.True(physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, 750, Layers.Mask(TestLayers.Corpse), out var hit));
        Assert.Same(bone, hit.RigidBody);
        Assert.Same(bone.SceneObject, hit.SceneObject);
    }
}
