/*
 * Builds the player rig that the first-person tests share and offers short ways to drive it. The
 * constructor makes a 60 Hz world with ground, nests the camera under a lean point on the player,
 * attaches the components and steps once. Tests then write the input record, step the host and
 * read the public components. Boxes and targets are static helpers that take no fixture, so create
 * the fixture whose world they belong to first.
 */
using System.Numerics;
using Velmora.Engine;
namespace Velmora.Kits.Tests.FirstPerson;

/// <summary>An input record the tests write directly.</summary>
sealed class TestInput : PlayerInputRecord { }

/// <summary>A receiver that counts what reaches it.</summary>
sealed class Target : Behaviour, IHitReceiver
{
    public int hits;
    public float damageTaken;
    public int explosionHits;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        // Hits and damage add up over the whole test, so an assertion on one hit needs a fresh
        // target.
        hits++;
        damageTaken += damage;
        if (isExplosion) explosionHits++;
    }
}

/// <summary>The player with body, walker, look, camera and weapons on flat ground, facing +Z.</summary>
sealed class KitFixture
{
    public readonly HeadlessHost Host;
    public readonly SceneObject PlayerObject;
    public readonly FirstPersonPlayer Player;
    public readonly TestInput Input;
    public readonly CharacterBody Body;
    public readonly PlayerWalker Walker;
    public readonly PlayerLook Look;
    public readonly PlayerWeapons Weapons;
    public readonly Transform Eyes;

    /// <summary>
    /// The order matters: a position in this list is the weapon's index, the default first weapon 2
    /// is the pistol, and the test scene is compared with it entry by entry.
    /// </summary>
    public static readonly string[] AllWeapons =
    {
        "!Unarmed", "SHOTGUN-A1", "PISTOL", "Rifle QK", "Rifle SMG-3", "RIfle PDR", "CARBINE-AD", "HMG", "THUMPER",
        "SHOTGUN-HG", "BLASTER-HG2", "RPG",
    };

    public KitFixture(int firstWeapon = 2, string[]? weaponNames = null)
    {
        Host = new HeadlessHost(new World(), 1f / 60f);
        // One metre thick and centred at -0.5, so its top is at height 0, where the player's feet
        // start.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PhysicsLayers.LevelGeometry);

        PlayerObject = new SceneObject("Player") { Layer = PhysicsLayers.PlayerBody };
        Input = PlayerObject.AddComponent<TestInput>();
        Body = PlayerObject.AddComponent<CharacterBody>();
        Body.center = new Vector3(0, 0.9f, 0);
        Player = PlayerObject.AddComponent<FirstPersonPlayer>();

        var lean = new SceneObject("LeanPoint");
        lean.SetParent(PlayerObject);
        // This sets the eye height. The camera and the lean collider sit at zero under this point,
        // so moving it carries both along.
        lean.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var eyes = new SceneObject("MainCamera");
        eyes.SetParent(lean);
        eyes.Transform.LocalPosition = Vector3.Zero;
        eyes.AddComponent<Camera>();
        Eyes = eyes.Transform;

        var leanColliderObject = new SceneObject("LeanCollider");
        leanColliderObject.SetParent(lean);
        leanColliderObject.Transform.LocalPosition = Vector3.Zero;
        var leanCollider = leanColliderObject.AddComponent<SphereCollider>();
        leanCollider.radius = 0.25f;

        // The references are filled in before the component is attached, so its first run already
        // finds them. The look and weapons components are handled the same way.
        Walker = new PlayerWalker { leanPoint = lean.Transform, leanCollider = leanCollider };
        PlayerObject.AddComponent(Walker);
        Look = new PlayerLook { cameraHolder = Eyes };
        PlayerObject.AddComponent(Look);
        Player.mainCamera = Eyes;

        Weapons = new PlayerWeapons { firstWeapon = firstWeapon, switchTime = 0.25f };
        // The list must be complete before the weapons component is attached and the first step
        // raises a weapon from it.
        foreach (var n in weaponNames ?? AllWeapons)
        {
            var w = new SceneObject(n);
            w.SetParent(eyes);
            w.AddComponent<Weapon>();
            Weapons.weaponOrder.Add(w);
        }
        PlayerObject.AddComponent(Weapons);
        Host.Step(); // first runs
    }

    /// <summary>
    /// Call this with a weapon raised; in the middle of a grenade throw, for example, the current
    /// index is -1.
    /// </summary>
    public Weapon Current => Weapons.CurrentWeapon!;

    /// <summary>
    /// A misspelt name fails here at once, since both lookups are taken to succeed.
    /// </summary>
    public Weapon WeaponNamed(string name) => Weapons.WeaponAt(Weapons.IndexOf(name))!.GetComponent<Weapon>()!;

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A box target with a hit counter in front of the player.</summary>
    public static Target TargetAt(Vector3 position, Vector3 size, int layer = PhysicsLayers.ScriptedEnemy)
    {
        var box = Box("Target", position, size, layer);
        // The counter sits on the same object as the collider, so whoever hits the box can find
        // the receiver there.
        return box.SceneObject.AddComponent<Target>();
    }

    /// <summary>Selects the weapon at a position and waits until it is raised.</summary>
    public Weapon Raise(string name)
    {
        int i = Weapons.IndexOf(name);
        Weapons.StartRoutine(Weapons.SelectWeapon(i, false, false));
        // Selection runs as a routine over several frames. The wait ends on the frame the index
        // changes and fails the test after 120 frames, which is 2 s.
        Assert.True(Host.StepUntil(() => Weapons.currentWeapon == i, 120));
        return Current;
    }

    /// <summary>Holds fire for a number of frames, pressing on the first.</summary>
    public void HoldFire(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            Input.fireHold = true;
            // The press is true on the first frame alone, so a semi-automatic weapon gets one pull
            // however long fire is held.
            Input.firePress = f == 0;
            Host.Step();
        }
        // No step follows, so the rig sees the release on the caller's next frame.
        Input.fireHold = false;
        Input.firePress = false;
    }

    /// <summary>Sets a flag for exactly one frame.</summary>
    public void PressFor1Frame(Action<TestInput, bool> set)
    {
        set(Input, true);
        // The one step between setting and clearing is what makes the press last a single frame.
        Host.Step();
        set(Input, false);
    }
}
