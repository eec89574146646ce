using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The player's weapons: an ordered list of weapon objects, of which only the current one is active, the
/// weapon he starts with, and the switch between them. A switch is a timed routine: the held weapon goes
/// down at once and the new one comes up after <see cref="switchTime"/>. Every frame it hands the input
/// record's trigger, reload, fire-mode, zoom and melee to the raised weapon, changes weapon on the select
/// buttons (within <see cref="selectableWeapons"/> when the game has set it) and throws a grenade when
/// <c>grenadeHold</c> goes down and the game allows it.
/// </summary>
public sealed class PlayerWeapons : Behaviour, IContentCheck
{
    /// <summary>The weapon objects, in order; each is named as its weapon.</summary>
    public List<SceneObject> weaponOrder = new();

    /// <summary>Position in <see cref="weaponOrder"/> of the weapon raised when the player first runs.</summary>
    public int firstWeapon;

    /// <summary>Game seconds between lowering one weapon and raising the next.</summary>
    public float switchTime = 0.25f;

    /// <summary>Read the select buttons of the input record (the game may cycle weapons itself instead).</summary>
    public bool handleSelectInput = true;

    /// <summary>Field of view when not zoomed, and how fast the zoom moves, degrees per second.</summary>
    public float baseFieldOfView = 65f;
    public float zoomSpeed = 240f;
    /// <summary>The camera whose field of view the zoom changes; found below the player when not set.</summary>
    public Camera? viewCamera;

    // Grenades.
    /// <summary>The grenade to copy; a plain one is made when not set.</summary>
    public SceneObject? grenadeTemplate;
    public float grenadeThrowSpeed = 14f;
    public float grenadeUpSpeed = 3f;
    /// <summary>Seconds from the button to the grenade leaving the hand, and from then to the weapon coming back up.</summary>
    public float grenadeThrowDelay = 0.3f;
    public float grenadeRecoverTime = 0.4f;
    public float grenadeFuse = 3f;
    public float grenadeDamage = 150f;
    public float grenadeRadius = 5f;

    public PlayerInputRecord? input;

    /// <summary>The game's say over grenade stock; found in the loaded scenes when not set.</summary>
    [RuntimeOnly] public IGrenadeHooks? grenadeHooks;

    /// <summary>Weapon positions the select buttons may reach, in cycling order; null or empty for all.</summary>
    [RuntimeOnly] public List<int>? selectableWeapons;

    /// <summary>Position of the raised weapon; −1 before the first one is raised or while switching.</summary>
    [RuntimeOnly] public int currentWeapon = -1;

    /// <summary>The view's field of view now (zoom included).</summary>
    [RuntimeOnly] public float fieldOfView;

    /// <summary>A grenade left the player's hand.</summary>
    public event Action<Grenade>? GrenadeReleased;
    /// <summary>A throw completed (the weapon is coming back up), raised right after the game's hook took the grenade from its stock.</summary>
    public event Action<Grenade>? GrenadeThrown;
    /// <summary>A weapon was raised, with its position.</summary>
    public event Action<int>? WeaponSelected;

    public int WeaponCount => weaponOrder.Count;

    public void CheckContent(ContentCheck check)
    {
        if (WeaponAt(firstWeapon) == null)
            check.Problem(nameof(firstWeapon), $"is {firstWeapon} but there is no weapon at that position of the {weaponOrder.Count} in weaponOrder");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            if (weaponOrder[i] == null) check.Problem($"weaponOrder[{i}]", "is not set; selecting that position does nothing");
            else if (!names.Add(weaponOrder[i].Name)) check.Problem($"weaponOrder[{i}]", $"is a second weapon named '{weaponOrder[i].Name}'; the game finds weapons by name and never reaches it");
        }
    }
    public bool IsSwitching { get; private set; }
    public bool IsThrowingGrenade { get; private set; }

    /// <summary>The raised weapon's component, or null.</summary>
    public Weapon? CurrentWeapon => WeaponAt(currentWeapon)?.GetComponent<Weapon>();

    FirstPersonPlayer? player;
    bool grenadeWasHeld;
    int lastWeapon = -1; // the weapon held before a switch began, for cycling from a switch in progress
    Routine? throwOrSwitch; // the latest switch or throw this component started
    Grenade? thrownGrenade;  // released, not yet reported to the game
    int switchingTo = -1;    // the weapon a switch under way will raise

    public SceneObject? WeaponAt(int index) =>
        index >= 0 && index < weaponOrder.Count && weaponOrder[index] is { IsDestroyed: false } w ? w : null;

    /// <summary>Position of the first weapon of that name, or −1.</summary>
    public int IndexOf(string weaponName)
    {
        for (int i = 0; i < weaponOrder.Count; i++)
            if (WeaponAt(i)?.Name == weaponName) return i;
        return -1;
    }

    protected override void OnCreated()
    {
        input ??= SceneObject.GetComponent<PlayerInputRecord>();
        fieldOfView = baseFieldOfView;
    }

    protected override void OnFirstRun()
    {
        player = SceneObject.GetComponentInParent<FirstPersonPlayer>();
        input ??= player?.input ?? SceneObject.GetComponentInParent<PlayerInputRecord>();
        viewCamera ??= (player?.SceneObject ?? SceneObject).GetComponentInChildren<Camera>(includeInactive: true);
        if (viewCamera != null) baseFieldOfView = viewCamera.fieldOfView;
        fieldOfView = baseFieldOfView;

        foreach (var o in weaponOrder)
            if (o is { IsDestroyed: false }) o.GetComponent<Weapon>()?.EnsureValues();

        // Everything but the starting weapon is put away.
        for (int i = 0; i < weaponOrder.Count; i++)
            if (i != firstWeapon) WeaponAt(i)?.SetActive(false);
        var first = WeaponAt(firstWeapon);
        if (first != null)
        {
            first.SetActive(true);
            currentWeapon = firstWeapon;
            lastWeapon = firstWeapon;
        }
    }

    protected override void OnFrame()
    {
        // The game may stop this component's routines (taking up the launcher): a broken-off throw or
        // switch must not leave the hand busy for good.
        if ((IsThrowingGrenade || IsSwitching) && throwOrSwitch is { IsDone: true })
        {
            IsThrowingGrenade = false;
            IsSwitching = false;
            switchingTo = -1;
            ReportThrow(); // a grenade that left the hand is counted even so
        }

        var rec = input;
        bool off = rec == null || player is { IsDead: true } or { restarting: true };
        var weapon = CurrentWeapon;

        if (weapon != null)
        {
            if (off) weapon.Trigger(false, false);
            else
            {
                if (rec!.fireModePress) weapon.CycleFireMode();
                if (rec.reloadPress) weapon.StartReload();
                if (rec.meleePress) weapon.Melee();
                // The game's joystick sprints at any deflection: sprinting never keeps the player from shooting.
                weapon.Trigger(rec.fireHold, rec.firePress);
            }
            weapon.IsZoomed = !off && rec!.zoomHold && !weapon.IsReloading && !weapon.isMelee;
        }
        UpdateZoom(weapon);
        if (off) return;

        if (handleSelectInput && !IsThrowingGrenade) ReadSelectButtons(rec!);

        bool grenadeDown = rec!.grenadeHold && !grenadeWasHeld;
        grenadeWasHeld = rec.grenadeHold;
        if (grenadeDown) TryThrowGrenade();
    }

    void UpdateZoom(Weapon? weapon)
    {
        float target = weapon is { IsZoomed: true } ? weapon.zoomFieldOfView : baseFieldOfView;
        fieldOfView = MathUtil.MoveTowards(fieldOfView, target, zoomSpeed * Time.UnscaledDeltaTime);
        if (viewCamera != null && !viewCamera.IsDestroyed) viewCamera.fieldOfView = fieldOfView;
    }

    void ReadSelectButtons(PlayerInputRecord rec)
    {
        if (rec.selectNextPress) SelectNext(1);
        else if (rec.selectPrevPress) SelectNext(-1);
        else if (rec.mouseWheel > 0.01f) SelectNext(1);
        else if (rec.mouseWheel < -0.01f) SelectNext(-1);
        else
        {
            int key = rec.SelectedWeaponKey();
            if (key >= 0) SelectSlot(key == 0 ? 9 : key - 1);
        }
    }

    /// <summary>Raises the next (or, with −1, the previous) weapon the player may use.</summary>
    public void SelectNext(int direction)
    {
        var list = selectableWeapons;
        // Mid-switch, "next" counts from the weapon on its way up.
        int from = currentWeapon >= 0 ? currentWeapon : switchingTo >= 0 ? switchingTo : lastWeapon;
        int dir = direction >= 0 ? 1 : -1;
        if (list is { Count: > 0 })
        {
            int count = list.Count;
            int at = list.IndexOf(from);
            for (int step = 1; step <= count; step++)
            {
                // From a weapon outside the list, "next" is its first entry and "previous" its last.
                int i = at < 0 ? (dir > 0 ? step - 1 : count - step) : Mod(at + step * dir, count);
                if (list[i] != from && WeaponAt(list[i]) != null)
                {
                    StartSwitch(list[i]);
                    return;
                }
            }
            return;
        }
        int n = weaponOrder.Count;
        for (int step = 1; step < n; step++)
        {
            int i = Mod((from < 0 ? 0 : from) + step * dir, n);
            if (WeaponAt(i) != null)
            {
                StartSwitch(i);
                return;
            }
        }
    }

    /// <summary>Raises the weapon in slot <paramref name="slot"/> (0-based) of the player's usable weapons.</summary>
    public void SelectSlot(int slot)
    {
        var list = selectableWeapons;
        int index = list is { Count: > 0 } ? (slot < list.Count ? list[slot] : -1) : slot;
        if (WeaponAt(index) != null && index != currentWeapon && index != switchingTo) StartSwitch(index);
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>A switch from the select buttons replaces one of theirs still under way.</summary>
    void StartSwitch(int index)
    {
        if (IsSwitching && throwOrSwitch is { IsDone: false } && !IsThrowingGrenade) StopRoutine(throwOrSwitch);
        throwOrSwitch = StartRoutine(SelectWeapon(index, false, false));
    }

    /// <summary>
    /// Puts the held weapon away and raises the one at <paramref name="index"/>. The two off-hand flags
    /// belong to grenade throws: <paramref name="isOffhandThrow"/> lowers the weapon without raising another
    /// (the hand is busy with the grenade) and <paramref name="endOffhandThrow"/> raises it again at once. An
    /// ordinary switch passes both false.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow, bool endOffhandThrow)
    {
        var next = WeaponAt(index);
        if (next == null)
        {
            Log.Warning($"PlayerWeapons on '{Name}': there is no weapon at position {index}.");
            yield break;
        }
        if (index == currentWeapon && next.ActiveSelf && !isOffhandThrow) yield break;

        if (currentWeapon >= 0) lastWeapon = currentWeapon;
        currentWeapon = -1;
        IsSwitching = true;
        switchingTo = isOffhandThrow ? -1 : index;
        for (int i = 0; i < weaponOrder.Count; i++)
            if (i != index || isOffhandThrow) WeaponAt(i)?.SetActive(false);
        if (isOffhandThrow)
        {
            IsSwitching = false;
            yield break;
        }
        if (switchTime > 0f && !endOffhandThrow) yield return Wait.Seconds(switchTime);
        // Another switch may have raised something meanwhile; this one is the latest word.
        for (int i = 0; i < weaponOrder.Count; i++)
            if (i != index) WeaponAt(i)?.SetActive(false);
        next.SetActive(true);
        currentWeapon = index;
        lastWeapon = index;
        IsSwitching = false;
        switchingTo = -1;
        WeaponSelected?.Invoke(index);
    }

    /// <summary>Throws a grenade if none is on the way and the game allows it; false when refused.</summary>
    public bool TryThrowGrenade()
    {
        if (IsThrowingGrenade) return false;
        if (grenadeHooks is Behaviour { IsDestroyed: true }) grenadeHooks = null;
        grenadeHooks ??= World.FindObjectOfType<IGrenadeHooks>();
        if (grenadeHooks != null && !grenadeHooks.MayThrowGrenade()) return false;
        throwOrSwitch = StartRoutine(ThrowGrenade());
        return true;
    }

    IEnumerator ThrowGrenade()
    {
        IsThrowingGrenade = true;
        int previous = currentWeapon >= 0 ? currentWeapon : lastWeapon;
        if (WeaponAt(previous) != null) yield return SelectWeapon(previous, true, false);
        if (grenadeThrowDelay > 0f) yield return Wait.Seconds(grenadeThrowDelay);

        thrownGrenade = Release();
        GrenadeReleased?.Invoke(thrownGrenade);

        // The throw completes as the weapon comes back up: that is when the game takes it from the stock.
        if (grenadeRecoverTime > 0f) yield return Wait.Seconds(grenadeRecoverTime);
        IsThrowingGrenade = false;
        ReportThrow();
        if (WeaponAt(previous) != null) yield return SelectWeapon(previous, false, true);
    }

    void ReportThrow()
    {
        if (thrownGrenade == null) return;
        var grenade = thrownGrenade;
        thrownGrenade = null;
        grenadeHooks?.GrenadeThrown();
        GrenadeThrown?.Invoke(grenade);
    }

    protected override void OnDisabled()
    {
        // A throw broken off (the weapons stopped or put away) must not leave the hand busy for good.
        IsThrowingGrenade = false;
        IsSwitching = false;
        ReportThrow();
    }

    Grenade Release()
    {
        var aim = player?.AimTransform ?? Transform;
        var at = aim.Position + aim.Forward * 0.5f;
        SceneObject obj;
        if (grenadeTemplate != null)
        {
            obj = Instantiate(grenadeTemplate);
            if (obj.Parent != null) obj.SetParent(null);
        }
        else obj = new SceneObject("Grenade");
        obj.Transform.Position = at;
        var g = obj.GetComponent<Grenade>() ?? obj.AddComponent<Grenade>();
        if (grenadeTemplate == null)
        {
            g.fuse = grenadeFuse;
            g.damage = grenadeDamage;
            g.radius = grenadeRadius;
        }
        g.Throw(aim.Forward * grenadeThrowSpeed + Vector3.UnitY * grenadeUpSpeed, player?.Transform ?? Transform);
        return g;
    }
}
