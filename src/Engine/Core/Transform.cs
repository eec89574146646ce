/*
 * Stores an object's local position, rotation and scale, and derives its world matrix and rotation
 * only when they are read. Local setters mark the transform and its descendants dirty; Refresh
 * recomputes from the parent, which refreshes itself first. World setters convert the value into
 * the parent's space and go through the local setters, so the local values are the only source of
 * truth. Parent and child links live in SceneObject, which has to call ForceDirty when they
 * change.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Y is up, +Z is forward and +X is
/// right; a positive yaw turns right and a positive pitch looks down. Euler angles are in degrees and apply
/// roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    /// <summary>
    /// Cached together with worldRotation and valid only while dirty is false, so code in this
    /// class has to call Refresh before reading either.
    /// </summary>
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;
    /// <summary>
    /// While this is set, the descendants are dirty too; MarkDirty relies on that to stop early. It
    /// starts true because nothing has been computed yet.
    /// </summary>
    bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => SceneObject.Parent?.Transform;
    public Transform Root => SceneObject.Root.Transform;
    public int ChildCount => SceneObject.Children.Count;
    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on each set, so repeated products such as those in Rotate do not let rounding
    /// errors build up into scaling.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return worldMatrix; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted again on each read, not cached; keep the result when converting many
            // points.
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            var parent = Parent;
            // With an unrotated parent at x = 10 and scale 2, setting a world x of 14 stores a
            // local x of (14 - 10) / 2 = 2.
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var parent = Parent;
            // Undoes the parent's rotation, so that Refresh, which computes parent rotation times
            // local rotation, arrives back at the given value.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The scale of the whole chain of parents (ignoring any shear a rotated parent may add).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        // Rotates the unit axis only, so the result has length 1 whatever the scale.
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies rotation only: unlike TransformPoint, it ignores position and scale and keeps the
    /// vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// By default delta is along the object's own axes: after a yaw of 90 degrees, a delta of +Z
    /// moves it along world +X. Scale does not stretch the distance.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target closer than about 0.000001 units gives no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public Transform? Find(string path) => SceneObject.FindChild(path)?.Transform;

    public void SetParent(Transform? parent, bool keepWorldPosition = true) =>
        SceneObject.SetParent(parent?.SceneObject, keepWorldPosition);

    internal void MarkDirty()
    {
        if (dirty) return; // a dirty transform's descendants are dirty already
        dirty = true;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        // After a change of parent the flag may already be set, and MarkDirty would then return
        // without visiting the descendants. Clearing it first makes the walk happen.
        dirty = false;
        MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Vectors multiply from the left here, so the factors apply in reading order: scale,
        // rotate, then translate. Another order would scale or rotate the offset as well.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
        var parent = Parent;
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes its whole chain of parents first, so a clean
            // transform never sits below a dirty one.
            worldMatrix = local * parent.LocalToWorld;
            // Quaternion products apply the right factor first, the reverse of the matrix line
            // above: local rotation, then the parent's. Kept apart from the matrix so that scale
            // does not affect it.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    public override string ToString() => $"Transform({Name})";
}
