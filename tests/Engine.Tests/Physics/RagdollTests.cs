/*
 * Exercises rigid bodies linked by CharacterJoint: a whole ragdoll that must fall and settle, two
 * overlapping joined boxes, and one bone hung from a joint with no partner. Each test calls
 * NewWorld first, then creates its objects and advances time through the returned host, reading
 * transforms and velocities afterwards. BuildRagdoll serves the first test and returns the bodies
 * in creation order, which that test relies on when it picks bones by index. Limits on speed and
 * distance are deliberately loose, so they catch a blow-up or a broken joint rather than pin an
 * exact motion.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. Scene objects here are
/// created without being handed a world, so a class that calls NewWorld should stay in this
/// collection.
/// </summary>
[Collection("World")]
public class RagdollTests
{
    /// <summary>
    /// A ten-bone box ragdoll: pelvis, chest, two upper and lower arms, two thighs and shins, each bone a
    /// child of its parent bone with a joint at the bone's top end, built standing with the pelvis at
    /// <paramref name="pelvis"/>.
    /// </summary>
    static List<RigidBody> BuildRagdoll(Vector3 pelvis)
    {
        // Filled in call order: index 0 is the pelvis and index 1 the chest. The falling test
        // pushes index 1 and searches around index 0, so new bones belong after these two.
        var bones = new List<RigidBody>();
        var root = new SceneObject("Corpse") { Layer = TestLayers.Corpse };
        root.Transform.Position = pelvis;
        RigidBody Bone(string name, SceneObject? parent, Vector3 worldCenter, Vector3 size, Vector3 jointWorld, float swing, float mass)
        {
            // Without a parent the prepared root is reused and the name argument is ignored, so
            // the pelvis lives on the object named "Corpse".
            var o = parent == null ? root : new SceneObject(name) { Layer = TestLayers.Corpse };
            if (parent != null) o.SetParent(parent, keepWorldPosition: false);
            // Set after parenting and in world space, so the bone ends at worldCenter wherever its
            // parent stands.
            o.Transform.Position = worldCenter;
            var box = o.AddComponent<BoxCollider>();
            box.size = size;
            var rb = o.AddComponent<RigidBody>();
            rb.mass = mass;
            rb.angularDrag = 0.5f;
            if (parent != null)
            {
                var joint = o.AddComponent<CharacterJoint>();
                joint.connectedBody = parent.GetComponent<RigidBody>();
                // The anchor is in the bone's own space, so the transform must already be in
                // place. For the chest, centre 0.45 and joint 0.15 above the pelvis give an anchor
                // of (0, -0.3, 0).
                joint.anchor = o.Transform.InverseTransformPoint(jointWorld);
                joint.axis = Vector3.UnitY;
                joint.swingLimit = swing;
            }
            bones.Add(rb);
            return rb;
        }
        var p = pelvis;
        // The joint position and swing of 0 go unused here, because a bone without a parent gets
        // no joint.
        var hip = Bone("Pelvis", null, p, new Vector3(0.35f, 0.25f, 0.2f), p, 0, 10);
        // The pelvis box ends 0.125 above its centre and the chest box starts at 0.45 - 0.275 =
        // 0.175, so the joint at 0.15 sits in the middle of the gap.
        var chest = Bone("Chest", hip.SceneObject, p + new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.55f, 0.22f), p + new Vector3(0, 0.15f, 0), 30, 16);
        // Mirrors the limbs across x: four bones a side plus pelvis and chest make the ten that
        // the test counts.
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Bone("UpperArm", chest.SceneObject, p + new Vector3(side * 0.38f, 0.5f, 0), new Vector3(0.3f, 0.1f, 0.1f),
                p + new Vector3(side * 0.22f, 0.55f, 0), 70, 2);
            Bone("LowerArm", upper.SceneObject, p + new Vector3(side * 0.66f, 0.5f, 0), new Vector3(0.26f, 0.09f, 0.09f),
                p + new Vector3(side * 0.53f, 0.5f, 0), 60, 1.5f);
            var thigh = Bone("Thigh", hip.SceneObject, p + new Vector3(side * 0.1f, -0.33f, 0), new Vector3(0.13f, 0.4f, 0.13f),
                p + new Vector3(side * 0.1f, -0.12f, 0), 50, 6);
            Bone("Shin", thigh.SceneObject, p + new Vector3(side * 0.1f, -0.76f, 0), new Vector3(0.11f, 0.42f, 0.11f),
                p + new Vector3(side * 0.1f, -0.54f, 0), 45, 4);
        }
        return bones;
    }

    [Fact]
    public void A_ten_bone_ragdoll_falls_and_settles_on_the_ground_without_exploding()
    {
        var (host, physics) = NewWorld();
        Ground();
        var bones = BuildRagdoll(new Vector3(0, 2.0f, 0));
        host.Step();
        Assert.Equal(10, bones.Count);
        // Knock it over, as a killing shot would.
        bones[1].AddForce(new Vector3(0, 0, 30), ForceMode.Impulse);

        // The peak over the whole run is kept because a burst of speed could have died down by the
        // final check.
        float maxSpeed = 0;
        // 360 steps of 1/60 s, six seconds in all.
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            foreach (var b in bones) maxSpeed = MathF.Max(maxSpeed, b.Velocity.Length());
        }

        Assert.True(maxSpeed < 20f, $"a bone reached {maxSpeed} m/s");
        foreach (var b in bones)
        {
            var p = b.Transform.Position;
            Assert.True(b.Velocity.Length() < 0.3f, $"{b.Name} still moves at {b.Velocity.Length()} m/s");
            Assert.InRange(p.Y, 0f, 0.8f);                     // lying on the ground, not under it
            Assert.True(new Vector2(p.X, p.Z).Length() < 3f, $"{b.Name} flew to {p}");
        }
        // The joints hold: every bone stays near its parent.
        foreach (var b in bones)
        {
            var joint = b.GetComponent<CharacterJoint>();
            // The pelvis is the root and has no joint to check.
            if (joint == null) continue;
            Assert.True(joint.IsConnected);
            // Measured from the joint to the parent's centre, not to the parent's end, so it is
            // not zero even in a perfect pose: about 0.24 for an upper arm as built. The limit of
            // 0.8 allows for that.
            float gap = Vector3.Distance(b.Transform.TransformPoint(joint.anchor), joint.connectedBody!.Transform.Position);
            Assert.True(gap < 0.8f, $"{b.Name} came off its parent ({gap} m)");
        }
        Assert.True(physics.OverlapSphere(bones[0].Transform.Position, 0.5f, Layers.Mask(TestLayers.Corpse)).Length > 0);
    }

    [Fact]
    public void Joined_bones_do_not_collide_with_each_other_but_do_with_the_ground()
    {
        var (host, _) = NewWorld();
        Ground();
        // Two overlapping boxes joined: if they collided they would fly apart.
        var a = DynamicBox("A", new Vector3(0, 1, 0), size: 0.6f);
        var bObj = new SceneObject("B");
        bObj.SetParent(a.SceneObject, keepWorldPosition: false);
        // Centres 0.3 apart with sides of 0.6 leave the boxes overlapping by 0.3 from the start.
        bObj.Transform.Position = new Vector3(0.3f, 1, 0);
        bObj.AddComponent<BoxCollider>().size = new Vector3(0.6f);
        var b = bObj.AddComponent<RigidBody>();
        var joint = bObj.AddComponent<CharacterJoint>();
        joint.connectedBody = a;

        float maxSpeed = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            maxSpeed = MathF.Max(maxSpeed, MathF.Max(a.Velocity.Length(), b.Velocity.Length()));
        }
        // Falling 0.7 m to the ground alone gives about 3.7 m/s, so 6 leaves room for the landing
        // but not for a violent separation.
        Assert.True(maxSpeed < 6f, $"the joined boxes pushed each other apart at {maxSpeed} m/s");
        // A box lying flat has its centre at 0.3, so this fails if the joint also switched off
        // contact with the ground.
        Assert.True(a.Transform.Position.Y > 0.2f && b.Transform.Position.Y > 0.2f);
    }

    [Fact]
    public void A_joint_to_nothing_hangs_the_bone_from_the_world()
    {
        var (host, _) = NewWorld();
        var bone = DynamicBox("Lamp", new Vector3(0, 4, 0), size: 0.3f);
        var joint = bone.SceneObject.AddComponent<CharacterJoint>();
        // connectedBody stays null, which pins this point, half a metre above the box's centre, to
        // the world.
        joint.anchor = new Vector3(0, 0.5f, 0);
        host.Advance(2f);
        Assert.Equal(4f, bone.Transform.Position.Y, 1);

        joint.Enabled = false;
        host.Advance(1f);
        // One second of free fall is about 4.9 m, which takes the box from 4 to below zero. No
        // ground is created here that could stop it.
        Assert.True(bone.Transform.Position.Y < 0f);
    }
}
