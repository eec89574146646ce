/*
 * Checks which objects are told when colliders enter and leave trigger volumes, and how often.
 * Each test calls NewWorld, places a trigger, attaches a Listener to the objects of interest, and
 * advances time while something moves or rests. A Listener appends one line per callback, so
 * comparing its whole list checks the order, the number and the partner's name together. Most
 * scenes use a zone reaching from -1 to 1 on each axis and movers 0.5 wide, so first contact comes
 * when a mover's centre is 1.25 from the middle.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

[Collection("World")]
public class TriggerTests
{
    sealed class Listener : Behaviour
    {
        /// <summary>
        /// Kept in arrival order and never cleared, so each comparison covers everything heard
        /// since the start of the test.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExited(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// Hands over a ready-made instance and gets it back, so the caller keeps the very listener
    /// that receives the callbacks.
    /// </summary>
    static Listener Listen(Collider c) => (Listener)c.SceneObject.AddComponent(new Listener());

    /// <summary>A body moving at a steady speed along x, without gravity.</summary>
    static RigidBody Mover(string name, Vector3 start, float speed)
    {
        // Half the width is 0.25, which the contact positions in the tests build on.
        var rb = DynamicBox(name, start, size: 0.5f);
        rb.useGravity = false;
        rb.Velocity = new Vector3(speed, 0, 0);
        return rb;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        var (host, _) = NewWorld();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneEar = Listen(zone);
        var rb = Mover("Crate", new Vector3(-4, 0, 0), 4f);
        var crateEar = Listen(rb.SceneObject.GetComponent<BoxCollider>()!);

        host.Advance(0.75f);  // front reaches the zone at x = -1.25 after 0.69 s
        Assert.Equal(new[] { "enter Crate" }, zoneEar.Events);
        Assert.Equal(new[] { "enter Zone" }, crateEar.Events);
        // The crate's centre is now near x = 1, so it overlaps the zone but has not left. A second
        // "enter" here would mean the contact is reported on every step.
        host.Advance(0.5f);   // still inside
        Assert.Single(zoneEar.Events);
        host.Advance(1.5f);   // out past x = 1.25

        Assert.Equal(new[] { "enter Crate", "exit Crate" }, zoneEar.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, crateEar.Events);
        // After 2.75 s at 4 m/s the crate should be near x = 7, so one stopped or held by the zone
        // fails this.
        Assert.True(rb.Transform.Position.X > 2f, "a trigger blocks nothing");
    }

    [Fact]
    public void Fixed_colliders_do_not_report_to_a_fixed_trigger()
    {
        var (host, _) = NewWorld();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ear = Listen(zone);
        // The wall overlaps the zone from the start, but neither has a rigid body, so no contact
        // may be reported.
        Box("Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        host.Advance(0.5f);
        Assert.Empty(ear.Events);
    }

    [Fact]
    public void The_rigid_body_object_hears_of_contacts_of_colliders_on_its_children()
    {
        var (host, _) = NewWorld();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var root = new SceneObject("Enemy");
        root.Transform.Position = new Vector3(-4, 0, 0);
        var rb = root.AddComponent<RigidBody>();
        rb.useGravity = false;
        // Sits beside the rigid body, on an object without a collider, and so hears only what is
        // passed up from the child.
        var bodyEar = (Listener)root.AddComponent(new Listener());
        var part = new SceneObject("Chest");
        part.SetParent(root, keepWorldPosition: false);
        var chest = part.AddComponent<BoxCollider>();
        chest.size = new Vector3(0.5f);
        var partEar = (Listener)part.AddComponent(new Listener());
        var zoneEar = Listen(zone);
        host.Step();
        rb.Velocity = new Vector3(4, 0, 0);

        // Carries the chest from -4 to about 0, inside the zone, so enters are expected but no
        // exits yet.
        host.Advance(1f);

        // The zone is given the collider that touched it, "Chest", and not the object that owns
        // the body, "Enemy".
        Assert.Equal(new[] { "enter Chest" }, zoneEar.Events);
        Assert.Equal(new[] { "enter Zone" }, partEar.Events);
        Assert.Equal(new[] { "enter Zone" }, bodyEar.Events);
    }

    [Fact]
    public void A_body_resting_in_a_trigger_is_reported_once_and_its_removal_ends_the_contact()
    {
        var (host, _) = NewWorld();
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var ear = Listen(zone);
        var rb = DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        host.Advance(3f);   // long enough for the crate to fall asleep
        // Falling asleep inside the zone must neither end the contact nor announce it again.
        Assert.Equal(new[] { "enter Crate" }, ear.Events);

        host.World.Destroy(rb.SceneObject);
        // The exit is expected only after time has advanced, once the destroyed crate's contact is
        // found to be gone.
        host.Advance(0.1f);
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, ear.Events);
    }

    [Fact]
    public void Disabled_listeners_are_not_told()
    {
        var (host, _) = NewWorld();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ear = Listen(zone);
        ear.Enabled = false;
        Mover("Crate", new Vector3(-2, 0, 0), 4f);
        // In one second the crate goes from x = -2 to 2, clean through the zone. An enabled
        // listener would have recorded both an enter and an exit, so the empty list is meaningful.
        host.Advance(1f);
        Assert.Empty(ear.Events);
    }

    [Fact]
    public void A_kinematic_body_moved_by_script_enters_a_fixed_trigger()
    {
        var (host, _) = NewWorld();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ear = Listen(zone);
        var bone = DynamicBox("Bone", new Vector3(-4, 0, 0), size: 0.5f);
        bone.isKinematic = true;
        host.Step();
        // Thirty moves of 0.1 bring the centre from -4 to -1. Contact starts near -1.25, so the
        // bone enters during the last few steps and is still inside at the end.
        for (int i = 0; i < 30; i++)
        {
            bone.Transform.Position += new Vector3(0.1f, 0, 0);   // the animation carries it into the zone
            host.Step();
        }
        Assert.Equal(new[] { "enter Bone" }, ear.Events);
    }

    [Fact]
    public void Two_triggers_of_moving_bodies_report_their_overlap_once()
    {
        var (host, _) = NewWorld();
        var a = Mover("A", new Vector3(-3, 0, 0), 3f).SceneObject.GetComponent<BoxCollider>()!;
        var b = Box("B", Vector3.Zero, Vector3.One, trigger: true);
        // Changed before the first step, so A acts as a trigger throughout and the contact is
        // between two triggers.
        a.isTrigger = true;
        var earA = Listen(a);
        var earB = Listen(b);
        // Overlap starts when A's centre reaches -0.75 and would end at 0.75. After 1.2 s it is
        // near 0.6, so only the enters have happened.
        host.Advance(1.2f);
        Assert.Equal(new[] { "enter B" }, earA.Events);
        Assert.Equal(new[] { "enter A" }, earB.Events);
    }
}

