/*
 * Supplies the components and value types that the content tests fill from JSON. Content finds a
 * component by its type name and sets fields by theirs, so renaming one here breaks the JSON and
 * the expected messages in the tests. ValueSample takes plain values, LinkSample takes references
 * and bindings, and HitCounter is the target whose fields record what was called on it.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Content
{
    /// <summary>
    /// An error message lists these names in this order, and a test checks that text.
    /// </summary>
    public enum Stance { Idle, Alert, Attack }

    [Flags]
    public enum Senses { None = 0, Sight = 1, Hearing = 2, Touch = 4 }

    [Serializable]
    public class RoutePoint
    {
        public string label = "";
        public Vector3 point;
        public float wait = 1f;
        public Transform? marker;
    }

    [Serializable]
    public struct FloatRange
    {
        public float min;
        public float max;
    }

    public interface IHittable
    {
        void TakeHit(int amount);
    }

    /// <summary>A field of every kind content can set.</summary>
    public sealed class ValueSample : Behaviour
    {
        public int count;
        public float speed;
        public double precise;
        public long big;
        public byte small;
        public bool flag;
        /// <summary>
        /// Starting from a value other than null shows whether the file set the field to null or
        /// left it alone.
        /// </summary>
        public string? text = "default";
        public Stance stance;
        public Senses senses;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public int[] numbers = Array.Empty<int>();
        public List<string> names = new();
        public List<Vector3> spots = new();
        public RoutePoint? waypoint;
        public List<RoutePoint> route = new();
        public FloatRange window;
        public int? maybeCount = 1;
        /// <summary>
        /// Private, so it takes the attribute to make it a content field; the Hidden property lets
        /// tests read it.
        /// </summary>
        [SceneField] int hidden = 0;
        /// <summary>
        /// Public, yet content must refuse it as if the field did not exist.
        /// </summary>
        [RuntimeOnly] public int runtimeOnly;

        public int Hidden => hidden;
    }

    /// <summary>References, templates and bindings.</summary>
    public sealed class LinkSample : Behaviour
    {
        public SceneObject? target;
        public Transform? point;
        public Transform[] points = Array.Empty<Transform>();
        public HitCounter? counter;
        public IHittable? hittable;
        public List<HitCounter> counters = new();
        public SceneObject? prefab;
        public LinkSample? prefabLinks;
        public RoutePoint[] route = Array.Empty<RoutePoint>();
        public OperationBinding? onHit;
        public BindingList onClick = new();

        public void Press() => onClick.Invoke(Log);
    }

    public sealed class HitCounter : Behaviour, IHittable
    {
        /// <summary>
        /// Shared by all worlds and never reset here, so a test that checks it must set it to zero
        /// first.
        /// </summary>
        public static int CreatedCount;
        public int startHits;
        public int hits;
        public string? lastArgument;
        [RuntimeOnly] public int hitsAtCreation = -1;

        /// <summary>
        /// Copying startHits shows whether fields were filled before this call: 5 in the file must
        /// give 5, while -1 means it never ran.
        /// </summary>
        protected internal override void OnCreated()
        {
            CreatedCount++;
            hitsAtCreation = startHits;
        }

        public void Hit() => hits++;

        public void HitBy(string who)
        {
            hits++;
            lastArgument = who;
        }

        public void AddHits(int n) => hits += n;
        public void TakeHit(int amount) => hits += amount;
    }

    /// <summary>A value type content cannot read without a reader from the host.</summary>
    public sealed class SoundName
    {
        /// <summary>
        /// With no parameterless constructor and no setter, the name can only come in through here.
        /// </summary>
        public SoundName(string name) => Name = name;
        public string Name { get; }
    }

    public sealed class SoundSample : Behaviour
    {
        public SoundName? clip;
    }
}

namespace Velmora.Engine.Tests.Content.Alpha
{
    /// <summary>
    /// Shares its simple name with the class in Beta, so "Twin" alone matches two components and
    /// must be refused as ambiguous.
    /// </summary>
    public sealed class Twin : Behaviour { public int a; }
}

namespace Velmora.Engine.Tests.Content.Beta
{
    public sealed class Twin : Behaviour { public int b; }
}
