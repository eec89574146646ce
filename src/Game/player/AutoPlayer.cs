using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The automatic player of the end-to-end runs and of the desktop's autoplay: it presses what a person would
/// press (the look axes, "Fire", "Zoom", "Reload", "Jump", the rocket and grenade keys, the forward axis).
/// Its targets are whatever implements <see cref="IAutoPlayerTarget"/> (soldiers, vehicles, NPCs), gathered
/// twice a second rather than searched for every frame. Each frame it picks the nearest target it can see from
/// the player's eyes, turns the view towards it and takes single aimed shots, zoomed in at a distance, while
/// the crosshair is on it and it shows enough of itself to be worth the round (rounds are few). It reloads,
/// changes weapon when one is out of rounds, takes the level's rocket launcher while it is handed out, and,
/// while the player has grenades, lobs one at a group or at a target who keeps behind cover, raising the view
/// to the arc that lands it there. With no target in sight it walks towards the
/// nearest one that counts for the level where the level lets the player walk, and elsewhere faces it and
/// jumps to see over the cover in the way. It knows nothing the screen does not show: targets are found by
/// line of sight, hits by the crosshair's ray.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Off: the bot stands still and never fires (the losing run).</summary>
    public bool fight = true;
    /// <summary>Farthest target the bot shoots at.</summary>
    public float maxRange = 150f;
    /// <summary>Longest an automatic weapon is held down, then it rests for <see cref="burstRest"/>.</summary>
    public float burstSeconds = 0.35f;
    public float burstRest = 0.2f;
    /// <summary>Targets farther than this are shot zoomed in.</summary>
    public float zoomBeyond = 18f;
    /// <summary>Nearer than this the bot shoots whatever part of a soldier shows; farther, only a soldier in the open.</summary>
    public float closeRange = 12f;
    /// <summary>Nearer than this an automatic weapon is held in bursts.</summary>
    public float sprayRange = 6f;
    /// <summary>Degrees off the aim point within which a single aimed shot is taken.</summary>
    public float aimTolerance = 0.12f;
    /// <summary>Seconds without a shot after which the bot settles for a soldier showing less of himself.</summary>
    public float patience = 8f;
    /// <summary>Seconds without a soldier in sight before the bot goes looking (where the level lets him walk).</summary>
    public float searchAfter = 2f;
    /// <summary>Seconds between grenades at the least.</summary>
    public float grenadeEvery = 15f;
    /// <summary>Grenades go to targets this far away, no nearer (its blast would reach the player) and no farther.</summary>
    public float minThrowRange = 8f, maxThrowRange = 24f;
    /// <summary>Seconds a target showing only part of itself has gone unshot before a grenade goes to it.</summary>
    public float grenadeCoverAfter = 4f;
    /// <summary>Seconds between jumps to see over cover when held in place.</summary>
    public float jumpEvery = 1.5f;
    /// <summary>Farthest a moving vehicle may be for a rocket to reach it before it has driven on.</summary>
    public float rocketLeadRange = 20f;
    /// <summary>What blocks or shows a target to the bot's eyes: the player's own shot layers.</summary>
    public int sightMask = FirstPersonPlayer.DefaultRayMask;
    /// <summary>Seconds between gatherings of the scene's targets (new waves join at the next one).</summary>
    public float targetScanEvery = 0.5f;
    /// <summary>
    /// How far above and below a target's aim point the bot looks to judge how much of it shows: a standing
    /// soldier's head and hips, seen from his chest.
    /// </summary>
    public float probeUp = 0.44f, probeDown = 0.33f;

    FirstPersonPlayer? player;
    PlayerWeapons? weapons;
    IAutoPlayerTarget? aimedTarget;
    Transform? aimed;
    Vector3 aimPoint;
    float degreesPerUnit = 1.5f;
    float lastYaw, lastAxisX;
    bool haveLast;
    float nextGrenade, burstStart = -1f, restUntil, nextSwitch;
    /// <summary>The target a grenade is going to, while the view rises to its arc and until it leaves the hand.</summary>
    IAutoPlayerTarget? lobTarget;
    float lobUntil, thrownAt = -1f;
    bool pulled;
    /// <summary>How many of the aimed target's probes (its aim point, above it, below it) are in sight.</summary>
    int exposure;
    readonly NavPath path = new();
    int corner;
    float unseenSince, nextPlan, nextJump, nextRocket, lastShot;
    readonly List<IAutoPlayerTarget> targets = new();
    float nextScan = float.NegativeInfinity;

    /// <summary>The target being aimed at this frame, or null.</summary>
    public IAutoPlayerTarget? CurrentTarget => aimedTarget;

    /// <summary>Shots the bot fired (trigger pulls that left a round).</summary>
    [RuntimeOnly] public int shots;

    protected override void OnFirstRun()
    {
        nextGrenade = Time.Time + grenadeEvery;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (Time.TimeScale == 0f || !FindPlayer())
        {
            Release(input);
            return;
        }
        var eye = player!.AimTransform;
        var forward = eye.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        LearnLookScale(yaw);

        aimed = fight ? PickTarget(eye.Position) : null;
        if (aimed == null)
        {
            Release(input);
            KeepArmed(input, null);
            if (fight) Search(input, yaw, pitch);
            else StopWalking(input);
            return;
        }
        unseenSince = Time.Time;
        StopWalking(input);
        ReleaseGrenadeKey(input);
        bool lobbing = PlanThrow(eye.Position);

        var to = aimPoint - eye.Position;
        float distance = to.Length();
        float wantYaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float wantPitch = MathF.Asin(Math.Clamp(-to.Y / distance, -1f, 1f)) * MathUtil.Rad2Deg;
        float errYaw = MathUtil.WrapSigned(wantYaw - yaw);
        float errPitch = wantPitch - pitch;

        // The look axes turn the view by an amount the bot learns as it goes; it asks for most of the
        // error each frame, so it settles without overshooting whatever the sensitivity or zoom.
        float axisX = Math.Clamp(0.6f * errYaw / degreesPerUnit, -20f, 20f);
        float axisY = Math.Clamp(-0.6f * errPitch / degreesPerUnit, -20f, 20f);
        Axis(input, InputNames.LookX, axisX);
        Axis(input, InputNames.LookY, axisY);
        Remember(yaw, axisX);

        if (lobbing)
        {
            Hold(input, InputNames.Zoom, false);
            Hold(input, InputNames.Fire, false);
            pulled = false;
            ThrowWhenAimed(input, MathF.Max(MathF.Abs(errYaw), MathF.Abs(errPitch)));
            return;
        }
        var weapon = weapons?.CurrentWeapon;
        Hold(input, InputNames.Zoom, distance > zoomBeyond && MathF.Abs(errYaw) < 10f);
        bool onTarget = CrosshairOn(eye);
        PullTrigger(input, weapon, onTarget, distance, MathF.Max(MathF.Abs(errYaw), MathF.Abs(errPitch)));
        KeepArmed(input, weapon);
    }

    /// <summary>The level lets the player walk (the movement joystick is shown).</summary>
    bool CanWalk => InGameController.Instance?.JoyStick is { ActiveInHierarchy: true };

    /// <summary>
    /// No target in sight for a while: walk the navigation path towards the nearest living one, looking
    /// where it goes, until one comes into sight.
    /// </summary>
    void Search(InputState input, float yaw, float pitch)
    {
        if (!CanWalk && Time.Time - unseenSince >= searchAfter)
        {
            PeekAt(input, yaw, pitch);
            return;
        }
        if (!CanWalk || Time.Time - unseenSince < searchAfter)
        {
            StopWalking(input);
            Remember(yaw, 0);
            return;
        }
        var body = player!.Transform.Position;
        if (Time.Time >= nextPlan)
        {
            nextPlan = Time.Time + 2f;
            corner = 1;
            // Walk to where it stands: its object's position, on the ground for soldiers and vehicles.
            var goal = NearestTarget(body);
            var ground = goal == null ? null : OwnerOf(goal);
            if (ground == null || !NavMesh.CalculatePath(body, ground.Position, path)) path.Clear();
        }
        while (corner < path.corners.Count && Flat(path.corners[corner] - body).Length() < 0.8f) corner++;
        if (corner >= path.corners.Count)
        {
            StopWalking(input);
            Remember(yaw, 0);
            return;
        }
        var to = Flat(path.corners[corner] - body);
        float errYaw = MathUtil.WrapSigned(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg - yaw);
        float axisX = Math.Clamp(0.5f * errYaw / degreesPerUnit, -20f, 20f);
        Axis(input, InputNames.LookX, axisX);
        Axis(input, InputNames.LookY, Math.Clamp(0.5f * pitch / degreesPerUnit, -20f, 20f)); // eyes back to the horizon
        Axis(input, InputNames.Vertical, MathF.Abs(errYaw) < 40f ? 1f : 0f);
        Remember(yaw, axisX);
    }

    /// <summary>
    /// Held in place with every target out of sight: face the nearest and jump now and then, so the eyes clear
    /// the wall or parapet in the way.
    /// </summary>
    void PeekAt(InputState input, float yaw, float pitch)
    {
        var eye = player!.AimTransform.Position;
        var goal = NearestTarget(eye);
        if (goal == null)
        {
            Remember(yaw, 0);
            return;
        }
        var to = goal.AimPoint - eye;
        float errYaw = MathUtil.WrapSigned(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg - yaw);
        float errPitch = MathF.Asin(Math.Clamp(-to.Y / to.Length(), -1f, 1f)) * MathUtil.Rad2Deg - pitch;
        float axisX = Math.Clamp(0.5f * errYaw / degreesPerUnit, -20f, 20f);
        Axis(input, InputNames.LookX, axisX);
        Axis(input, InputNames.LookY, Math.Clamp(-0.5f * errPitch / degreesPerUnit, -20f, 20f));
        Remember(yaw, axisX);
        if (MathF.Abs(errYaw) < 5f && Time.Time >= nextJump)
        {
            input.Tap(InputNames.Jump);
            nextJump = Time.Time + jumpEvery;
        }
    }

    /// <summary>The nearest living target that counts for the level (the one to go after).</summary>
    IAutoPlayerTarget? NearestTarget(Vector3 from)
    {
        GatherTargets();
        IAutoPlayerTarget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in targets)
        {
            if (!t.CountsTowardLevel || OwnerOf(t) == null) continue;
            float d = Vector3.Distance(from, t.AimPoint);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    /// <summary>The scene's targets, gathered again every <see cref="targetScanEvery"/> seconds.</summary>
    void GatherTargets()
    {
        if (Time.Time < nextScan) return;
        nextScan = Time.Time + targetScanEvery;
        World.FindObjectsOfType(targets);
    }

    public const string FriendlyTag = "Friendly";

    /// <summary>The transform a living target's colliders hang under; null for a target dead, gone or inactive.</summary>
    static Transform? OwnerOf(IAutoPlayerTarget t) =>
        t is Behaviour { IsDestroyed: false } b && b.SceneObject.ActiveInHierarchy && t.IsAlive ? b.Transform : null;

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    void StopWalking(InputState input)
    {
        Axis(input, InputNames.Vertical, 0);
        nextPlan = 0f;
    }

    bool FindPlayer()
    {
        if (player != null && !player.IsDestroyed && !player.IsDead && player.SceneObject.ActiveInHierarchy) return true;
        player = World.FindObjectOfType<FirstPersonPlayer>();
        weapons = player?.SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        haveLast = false;
        return player != null && !player.IsDead && player.SceneObject.ActiveInHierarchy;
    }

    /// <summary>The crosshair's ray (the view's centre) meets the chosen target first.</summary>
    bool CrosshairOn(Transform eye)
    {
        if (aimed == null) return false;
        var range = weapons?.CurrentWeapon?.range ?? maxRange;
        if (!this.Physics().Raycast(eye.Position, eye.Forward, Math.Min(range, maxRange), player!.rayMask, out var hit)) return false;
        return hit.Transform.IsChildOf(aimed);
    }

    /// <summary>
    /// One aimed shot at a time: the trigger is pulled for a frame once the aim has settled and the weapon's
    /// spread has come back from the last shot. Only a target right in front is sprayed with bursts.
    /// </summary>
    void PullTrigger(InputState input, Weapon? weapon, bool onTarget, float distance, float aimError)
    {
        bool canShoot = onTarget && weapon != null && weapon.bulletsLeft > 0 && !weapon.IsReloading
                        && exposure >= ExposureNeeded(distance) && RocketPathClear(weapon);
        bool fire;
        if (!canShoot)
        {
            fire = false;
            burstStart = -1f;
        }
        else if (distance < sprayRange && weapon!.Mode == FireMode.Automatic)
        {
            if (Time.Time < restUntil) fire = false;
            else
            {
                if (burstStart < 0f) burstStart = Time.Time;
                fire = Time.Time - burstStart < burstSeconds;
                if (!fire)
                {
                    burstStart = -1f;
                    restUntil = Time.Time + burstRest;
                }
            }
        }
        else
        {
            // The next shot is worth taking once the aim is on the part aimed at and the spread has settled.
            fire = !pulled && aimError < aimTolerance && weapon!.ExtraSpread < 0.05f
                   && Time.Time - weapon.LastShotTime >= weapon.fireInterval;
        }
        if (fire && !pulled)
        {
            shots++;
            lastShot = Time.Time;
        }
        pulled = fire;
        Hold(input, InputNames.Fire, fire);
    }

    /// <summary>
    /// Rounds are few and the spread cone wide at a distance: far off the bot waits until a target stands
    /// in the open (all three probes in sight); up close, anything that shows will do.
    /// </summary>
    /// Waiting has its limit: each <see cref="patience"/> seconds without a shot asks for one part fewer.
    int ExposureNeeded(float distance)
    {
        int wanted = distance < closeRange ? 1 : 3;
        int relaxed = (int)((Time.Time - lastShot) / patience);
        return Math.Max(1, wanted - relaxed);
    }

    /// <summary>Reloads an empty magazine; a weapon out of rounds altogether is swapped for the next one.</summary>
    void KeepArmed(InputState input, Weapon? weapon)
    {
        weapon ??= weapons?.CurrentWeapon;
        if (weapon == null || weapon.IsReloading) return;
        if (UseRocketLauncher(input, weapon)) return;
        if (weapon.bulletsLeft == 0 && weapon.ammo > 0)
        {
            input.Tap(InputNames.Reload);
        }
        else if (weapon.bulletsLeft == 0 && weapon.ammo == 0 && Time.Time >= nextSwitch)
        {
            input.Tap(InputNames.SelectNextWeapon);
            nextSwitch = Time.Time + 1f;
        }
    }

    /// <summary>
    /// The level's rockets are for its vehicles: while it hands them out (the rocket key shows the launcher)
    /// the bot takes the launcher for a vehicle in its sights and puts it away, with the same key, for a
    /// soldier or once it is empty.
    /// </summary>
    bool UseRocketLauncher(InputState input, Weapon weapon)
    {
        var session = InGameController.Instance;
        if (session?.RPGButton is not { ActiveInHierarchy: true } || Time.Time < nextRocket) return false;
        var launcher = weapons?.WeaponAt(weapons.IndexOf(InGameController.RocketLauncherName))?.GetComponent<Weapon>();
        if (launcher == null) return false;
        bool holding = weapon == launcher;
        bool loaded = launcher.bulletsLeft + launcher.ammo > 0;
        bool want = loaded && (aimedTarget == null ? holding : aimedTarget is EnemyVehicle);
        if (holding == want) return false;
        input.Tap(InputNames.Rocket);
        nextRocket = Time.Time + 1f;
        return true;
    }

    /// <summary>
    /// A rocket leaves from the launcher, below and beside the eyes, and bursts on the first thing it meets:
    /// it is fired only when that first thing is the target, never the parapet in front of the player, and
    /// at a vehicle that stands still or is close (a far one on the move drives out of its way).
    /// </summary>
    bool RocketPathClear(Weapon weapon)
    {
        var from = weapon.launcher?.Transform;
        if (from == null || aimed == null) return true;
        if (aimedTarget is EnemyVehicle { IsMoving: true } && Vector3.Distance(from.Position, aimPoint) > rocketLeadRange) return false;
        return this.Physics().Raycast(from.Position, from.Forward, maxRange, player!.rayMask, out var hit)
               && hit.Transform.IsChildOf(aimed);
    }

    // ---- grenades -------------------------------------------------------------------------------------------

    /// <summary>
    /// Decides on a grenade and keeps to it until it has left the hand: for two or more targets close
    /// together, or for one that shows only part of itself and has gone unshot for a while, within throwing
    /// range, when the player has a grenade. While it holds, the aim point lies on the grenade's launch line.
    /// </summary>
    bool PlanThrow(Vector3 eye)
    {
        if (lobTarget != null && (Time.Time > lobUntil || OwnerOf(lobTarget) == null)) EndThrow();
        if (lobTarget == null)
        {
            // Grenades are for soldiers; vehicles get the level's rockets.
            if (Time.Time < nextGrenade || aimedTarget == null || aimedTarget is EnemyVehicle || OwnerOf(aimedTarget) is not { } owner || !HasGrenade()) return false;
            var feet = owner.Position;
            float d = Flat(feet - eye).Length();
            if (d < minThrowRange || d > maxThrowRange) return false;
            bool group = CountNear(aimedTarget.AimPoint, 5f) >= 2;
            bool hiding = exposure <= 1 && Time.Time - lastShot >= grenadeCoverAfter;
            if (!group && !hiding) return false;
            lobTarget = aimedTarget;
            lobUntil = Time.Time + 1.5f; // time enough to raise the view; else the chance has gone
            thrownAt = -1f;
            nextGrenade = Time.Time + grenadeEvery; // thrown or not, the next try waits
        }
        if (OwnerOf(lobTarget) is not { } at || !LaunchDirection(eye, at.Position, out var launch))
        {
            EndThrow();
            return false;
        }
        aimPoint = eye + launch * 10f;
        return true;
    }

    /// <summary>Presses the grenade key once the view is on the launch line, and holds the view there until the grenade is away.</summary>
    void ThrowWhenAimed(InputState input, float aimError)
    {
        if (thrownAt < 0f)
        {
            if (aimError > 0.6f) return;
            Hold(input, InputNames.Grenade, true);
            thrownAt = Time.Time;
            lobUntil = Time.Time + (weapons?.grenadeThrowDelay ?? 0.3f) + 0.15f;
        }
    }

    void EndThrow()
    {
        lobTarget = null;
        thrownAt = -1f;
    }

    /// <summary>The grenade key is pressed for one frame only (the throw starts on its press).</summary>
    void ReleaseGrenadeKey(InputState input)
    {
        if (heldButtons.TryGetValue(InputNames.Grenade, out var held) && held) Hold(input, InputNames.Grenade, false);
    }

    bool HasGrenade()
    {
        var stock = World.FindObjectOfType<IGrenadeStock>();
        return (stock != null && stock.GetGrenadeCount() > 0) || ProfileFlags.IsOn(World.Preferences, InputControl.UnlockedAllKey);
    }

    /// <summary>
    /// The direction to look for the kit's throw (forward at the throw speed, plus a little lift) to land the
    /// grenade a little short of the target, so its bounces carry it there: the lowest arc that reaches it
    /// before the fuse runs out. False when none does.
    /// </summary>
    bool LaunchDirection(Vector3 eye, Vector3 target, out Vector3 direction)
    {
        direction = default;
        var flat = Flat(target - eye);
        float distance = flat.Length() * 0.85f;
        if (distance < 0.5f) return false;
        flat = Vector3.Normalize(flat);
        float speed = weapons?.grenadeThrowSpeed ?? 14f, lift = weapons?.grenadeUpSpeed ?? 3f;
        float fuse = weapons?.grenadeFuse ?? 3f, rise = target.Y + 0.3f - eye.Y;
        for (float degrees = -40f; degrees <= 70f; degrees += 0.5f)
        {
            float up = degrees * MathUtil.Deg2Rad;
            float forward = speed * MathF.Cos(up);
            float t = distance / forward;
            if (t > fuse - 0.3f) break;
            float height = (speed * MathF.Sin(up) + lift) * t - 0.5f * 9.81f * t * t;
            if (height < rise) continue;
            direction = flat * MathF.Cos(up) + Vector3.UnitY * MathF.Sin(up);
            return true;
        }
        return false;
    }

    void LearnLookScale(float yaw)
    {
        if (!haveLast) return;
        float moved = MathUtil.WrapSigned(yaw - lastYaw);
        if (MathF.Abs(lastAxisX) > 0.05f && MathF.Abs(moved) > 0.01f && MathF.Sign(moved) == MathF.Sign(lastAxisX))
            degreesPerUnit = Math.Clamp(MathUtil.Lerp(degreesPerUnit, MathF.Abs(moved / lastAxisX), 0.3f), 0.01f, 50f);
    }

    void Remember(float yaw, float axisX)
    {
        lastYaw = yaw;
        lastAxisX = axisX;
        haveLast = true;
    }

    /// <summary>
    /// The nearest living target the player's eyes can see, one standing in the open before one peeking out of
    /// cover, and one that counts for the level before one that does not; the aim goes to its aim point, else
    /// above it, else below it (a soldier's chest, head, hips).
    /// </summary>
    Transform? PickTarget(Vector3 eye)
    {
        GatherTargets();
        var physics = this.Physics();
        Transform? best = null;
        aimedTarget = null;
        exposure = 0;
        float bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            var owner = OwnerOf(t);
            // Allies are tagged as friends (auto-fire skips them too): the bot never shoots its own side.
            if (owner == null || owner.SceneObject.CompareTag(FriendlyTag)) continue;
            var centre = t.AimPoint;
            float d = Vector3.Distance(eye, owner.Position);
            if (d > maxRange) continue;
            int seen = 0;
            Vector3? point = null;
            for (int i = 0; i < 3; i++)
            {
                var p = centre + new Vector3(0, i == 1 ? probeUp : i == 2 ? -probeDown : 0f, 0);
                float pd = Vector3.Distance(eye, p);
                if (!physics.Raycast(eye, p - eye, pd + 0.5f, sightMask, out var hit)) continue;
                if (!hit.Transform.IsChildOf(owner)) continue;
                seen++;
                point ??= p;
            }
            if (point == null) continue;
            // A target in the open counts as much nearer than one showing only a shoulder.
            float score = d * (seen >= 2 ? 1f : 3f) * (t.CountsTowardLevel ? 1f : 2f);
            if (score >= bestScore) continue;
            bestScore = score;
            best = owner;
            aimPoint = point.Value;
            aimedTarget = t;
            exposure = seen;
        }
        return best;
    }

    int CountNear(Vector3 at, float radius)
    {
        int n = 0;
        foreach (var t in targets)
            if (OwnerOf(t) != null && Vector3.Distance(t.AimPoint, at) <= radius) n++;
        return n;
    }

    // What the bot holds, so a host that rewrites the inputs from its own devices every frame can lay the
    // bot's hands back over them (see Reapply).
    readonly Dictionary<string, float> heldAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> heldButtons = new(StringComparer.Ordinal);

    void Axis(InputState input, string name, float value)
    {
        heldAxes[name] = value;
        input.SetAxis(name, value);
    }

    void Hold(InputState input, string name, bool down)
    {
        heldButtons[name] = down;
        input.SetButton(name, down);
    }

    /// <summary>
    /// Writes again what the bot holds: the desktop window calls it after reading the keyboard and mouse, which
    /// set every named input, so the bot keeps playing while a person's keys (the pause key) still work.
    /// </summary>
    public void Reapply(InputState input)
    {
        foreach (var (name, value) in heldAxes)
            if (value != 0f) input.SetAxis(name, value);
        foreach (var (name, down) in heldButtons)
            if (down) input.SetButton(name, true);
    }

    void Release(InputState input)
    {
        Axis(input, InputNames.LookX, 0);
        Axis(input, InputNames.LookY, 0);
        Hold(input, InputNames.Fire, false);
        Hold(input, InputNames.Zoom, false);
        Hold(input, InputNames.Grenade, false);
        EndThrow();
        pulled = false;
        burstStart = -1f;
    }
}
