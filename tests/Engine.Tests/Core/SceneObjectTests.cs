/*
 * Checks the life of scene objects in a headless world: lookups, copying, creation and destruction
 * during a frame, scene loads, messages by name and transforms. The small behaviours at the top
 * are probes whose fields show what the engine did to them, and some act on the world from inside
 * their frame step. Tests build objects directly, call the world or step the host, then read those
 * fields back. Loads requested through Load or LoadAsync need a step to take effect, while LoadNow
 * works at once.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Core;

[Collection("World")]
public class SceneObjectTests
{
    /// <summary>
    /// Holds one field for each kind of data a copy must treat properly: a plain value, references
    /// to an object, to transforms and to a component, a list and an event. Its methods also serve
    /// as targets for messages sent by name.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public int value;
        public SceneObject? link;
        public Transform[] points = Array.Empty<Transform>();
        public Marker? partner;
        public List<int> numbers = new();
        public event Action? Poked;
        public int runtimeCounter;
        public void Poke() => Poked?.Invoke();
        /// <summary>
        /// An event can be compared with null just inside the class that declares it, so the tests
        /// ask through this property.
        /// </summary>
        public bool HasListeners => Poked != null;
        public string? received;
        public void Receive(string text) => received = text;
        public void Hit(float amount) => received = "hit " + amount;
    }

    sealed class Spawner : Behaviour
    {
        public SceneObject? template;
        public int framesSeen;
        protected internal override void OnFrame()
        {
            framesSeen++;
            // The component added to the copy is a fresh Spawner whose template is null, so the
            // copy spawns nothing and the chain ends after one object.
            if (framesSeen == 1 && template != null) Instantiate(template).AddComponent<Spawner>();
        }
    }

    sealed class Killer : Behaviour
    {
        public SceneObject? victim;
        /// <summary>
        /// Does nothing while victim is null, which lets a test play a normal frame before arming
        /// it.
        /// </summary>
        protected internal override void OnFrame() { if (victim != null) World.Destroy(victim); }
    }

    sealed class Counter : Behaviour
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    [Fact]
    public void Lookups_cover_the_object_its_children_and_its_parents()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.SetParent(root);
        leaf.SetParent(mid);
        var m = leaf.AddComponent<Marker>();
        var c = root.AddComponent<Counter>();

        // Leaf sits two levels down, so this shows that the search goes deeper than direct
        // children.
        Assert.Same(m, root.GetComponentInChildren<Marker>());
        Assert.Same(c, leaf.GetComponentInParent<Counter>());
        Assert.Null(mid.GetComponent<Marker>());
        Assert.Same(leaf, root.FindChild("mid/leaf"));
        Assert.Same(leaf, host.World.Find("root/mid/leaf"));

        // Leaf's own state is not touched; it drops out of the search because its parent is
        // inactive.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Finding_by_type_name_and_tag_sees_only_active_objects()
    {
        var host = new HeadlessHost();
        // Both objects share name and tag, so the active state alone decides which one a lookup
        // returns. The values 1 and 2 tell them apart.
        var a = new SceneObject("enemy") { Tag = "Enemy" };
        var b = new SceneObject("enemy") { Tag = "Enemy" };
        a.AddComponent<Marker>().value = 1;
        b.AddComponent<Marker>().value = 2;
        a.SetActive(false);

        Assert.Equal(2, host.World.FindObjectOfType<Marker>()!.value);
        Assert.Single(host.World.FindObjectsOfType<Marker>());
        Assert.Same(b, host.World.Find("enemy"));
        Assert.Single(host.World.FindObjectsWithTag("Enemy"));

        host.World.Destroy(b);
        // There is no step between the destroy and these lookups: a destroyed object is gone from
        // them at once. The other enemy is still inactive, so nothing is left to find.
        Assert.Null(host.World.FindWithTag("Enemy"));
        Assert.Null(host.World.FindObjectOfType<Marker>());
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_outside_references()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("soldier");
        var head = SceneObject.CreateTemplate("head");
        head.SetParent(template);
        var partner = head.AddComponent<Marker>();
        var m = template.AddComponent<Marker>();
        m.value = 7;
        m.link = head;
        // One reference inside the template and one outside it. In the copy the first must lead to
        // the copy's own head, and the second must stay the very same object.
        m.points = new[] { head.Transform, outside.Transform };
        m.partner = partner;
        m.numbers.Add(3);
        m.runtimeCounter = 5;
        // Gives the template a listener, so the later check that the copy has none means
        // something.
        m.Poked += () => { };

        var copy = host.World.Instantiate(template);
        var cm = copy.GetComponent<Marker>()!;
        var chead = copy.FindChild("head")!;

        Assert.Equal(7, cm.value);
        Assert.Same(chead, cm.link);
        Assert.Same(chead.Transform, cm.points[0]);
        Assert.Same(outside.Transform, cm.points[1]);
        Assert.Same(chead.GetComponent<Marker>(), cm.partner);
        // Equal contents in a different list. A shared list would let changes to one soldier show
        // up in another.
        Assert.NotSame(m.numbers, cm.numbers);
        Assert.Equal(new[] { 3 }, cm.numbers);
        Assert.False(cm.HasListeners);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);

        // A live object can be copied too, and the copy is independent of it.
        var second = host.World.Instantiate(copy);
        second.GetComponent<Marker>()!.numbers.Add(4);
        Assert.Equal(new[] { 3 }, cm.numbers);
        // The link follows the second copy's own head, not the head of the object it was copied
        // from.
        Assert.Same(second.FindChild("head"), second.GetComponent<Marker>()!.link);
    }

    [Fact]
    public void Components_added_during_a_frame_start_on_the_next_one()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("spawned");
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.template = template;
        host.Step();
        var spawned = host.World.Find("spawned")!.GetComponent<Spawner>()!;
        // The copy was made during this frame's steps, so its own frame step has not run yet. The
        // next step brings it to 1 and the spawner to 2.
        Assert.Equal(0, spawned.framesSeen);
        host.Step();
        Assert.Equal(1, spawned.framesSeen);
        Assert.Equal(2, spawner.framesSeen);
    }

    [Fact]
    public void Destroying_an_object_during_the_frame_skips_its_remaining_steps()
    {
        var host = new HeadlessHost();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        var victim = new SceneObject("victim");
        var counter = victim.AddComponent<Counter>();
        host.Step(); // first runs
        killer.victim = victim;
        host.Step();
        // The one frame counted is from the first step. In the second the killer acts before the
        // victim's counter, which would otherwise have reached 2.
        Assert.Equal(1, counter.frames);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.World.Find("victim"));
    }

    [Fact]
    public void Scene_loads_replace_objects_except_those_kept()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Register("A", _ => new SceneObject("in A").AddComponent<Counter>());
        world.Scenes.Register("B", _ => new SceneObject("in B"));
        // Takes effect before the call returns, so the keeper made next joins a world where A is
        // already loaded.
        world.Scenes.LoadNow("A");
        var keeper = new SceneObject("keeper");
        world.KeepAcrossLoads(keeper);
        Assert.True(world.Scenes.Load("B"));
        // Load accepts the request but leaves the current scene alone; the swap happens in the
        // step that follows.
        Assert.NotNull(world.Find("in A"));
        host.Step();
        Assert.Null(world.Find("in A"));
        Assert.NotNull(world.Find("in B"));
        Assert.Same(keeper, world.Find("keeper"));
        Assert.Equal("B", world.ActiveScene.Name);

        // Announced first because the unknown name is logged as an error, which a strict host
        // would throw. Load itself reports the failure by returning false.
        host.ExpectError("Nowhere");
        Assert.False(world.Scenes.Load("Nowhere"));
        Assert.True(world.Log.Contains("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void An_asynchronous_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        host.World.Scenes.Register("Level", _ => new SceneObject("level object"));
        var load = host.World.Scenes.LoadAsync("Level")!;
        // Set before the first step so the load cannot finish early. The 20 steps give it 2 s, and
        // it still waits at 0.9.
        load.AllowActivation = false;
        host.Step(20);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(host.World.Find("level object"));
    }

    [Fact]
    public void Messages_reach_every_component_with_the_operation()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        var m = o.AddComponent<Marker>();
        o.AddComponent<Counter>();
        // Counter has no such method, which does not matter: one component that takes the message
        // is enough for true.
        Assert.True(o.SendMessage("Receive", "Die"));
        Assert.Equal("Die", m.received);
        // An int is passed to a method that takes a float, so the argument is converted on the
        // way.
        Assert.True(o.SendMessage("Hit", 4));
        Assert.Equal("hit 4", m.received);
        // With no taker the result is false, and no error is logged, since the strict host would
        // have thrown.
        Assert.False(o.SendMessage("NoSuchOperation"));
    }

    [Fact]
    public void Child_transforms_follow_their_parent()
    {
        // The host is not read again, but creating it puts a world in place before the objects are
        // made.
        _ = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);

        // A turn of 90 degrees about Y takes +Z to +X, so the local offset (0, 0, 2) becomes (2,
        // 0, 0), and added to the parent's (10, 0, 0) gives 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.SetParent(null);
        // Leaving the parent keeps the world position; the local one has to change from (0, 0, 2)
        // to make up for it.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// The angles must come back in the form they went in: 350 as 350, not as -10, and 200 as 200.
    /// X stays within 90 degrees of level, where the same rotation has no second reading to confuse
    /// it with.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 15)]
    [InlineData(350, 90, 5)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Looking_at_a_point_turns_the_forward_axis_to_it()
    {
        _ = new HeadlessHost();
        var o = new SceneObject("eye");
        o.Transform.Position = new Vector3(1, 2, 3);
        // The target is 10 m straight behind the object's initial forward, so this is a full half
        // turn, where no single turning axis follows from the two directions.
        o.Transform.LookAt(new Vector3(1, 2, -7));
        AssertNear(-Vector3.UnitZ, o.Transform.Forward);
        // From (1, 2, 3) the offset is (0, -1, 1), so the normalised forward has Y near -0.71.
        o.Transform.LookAt(new Vector3(1, 1, 3 + 1));
        Assert.True(o.Transform.Forward.Y < 0); // looking down
    }

    /// <summary>
    /// Compares by distance because turning through float sines leaves tiny remainders that exact
    /// equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
