using System.Collections;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// Keeps the visible ammunition on a first-person weapon model in step with the weapon: a belt's cartridges
/// vanish with the last eight shots and come back 1.5 s into a reload; a single shell is swapped during a
/// reload; a launcher's rocket hides after a shot and shows again after 1 s while spare rockets are left, or
/// for good when none are. It listens to the kit's weapon on the same object.
/// </summary>
public sealed class FPSWeaponShellHandle : Behaviour
{
    /// <summary>The last shots of a magazine that show on the belt.</summary>
    public const int BeltCount = 8;
    public const float ReloadShowDelay = 1.5f;
    public const float RocketShowDelay = 1f;

    public bool isBeltShell;
    public SceneObject[] BeltShells = Array.Empty<SceneObject>();
    public bool isSingleShell;
    public bool isRocket;
    public SceneObject? Shell;

    Weapon? weapon;

    protected override void OnEnabled()
    {
        weapon = SceneObject.GetComponent<Weapon>();
        if (weapon == null) return;
        weapon.ShotFired += OnShot;
        weapon.ReloadStarted += OnReload;
    }

    protected override void OnDisabled()
    {
        if (weapon == null) return;
        weapon.ShotFired -= OnShot;
        weapon.ReloadStarted -= OnReload;
    }

    void OnShot(Weapon w)
    {
        if (w.bulletsLeft > BeltCount) return;
        isAmmoLeftEqualToBeltCount(w.bulletsLeft);
        CallEventRGPLauncher();
    }

    void OnReload(Weapon w) => CallEventShellReload();

    /// <summary>With <paramref name="Ammo"/> cartridges left (8 or fewer), exactly that many stay on the belt.</summary>
    public void isAmmoLeftEqualToBeltCount(int Ammo)
    {
        if (Ammo > BeltCount || !isBeltShell) return;
        for (int i = Math.Max(Ammo, 0); i < BeltShells.Length; i++) BeltShells[i]?.SetActive(false);
    }

    public void CallEventRGPLauncher()
    {
        if (!isRocket) return;
        var w = SceneObject.GetComponent<Weapon>();
        if (w == null) return;
        if (w.ammo > 0) StartRoutine(deactivateShell(RocketShowDelay));
        else if (Shell != null)
        {
            // The empty launcher shows no rocket: a pending "show again" must not bring it back.
            StopAllRoutines();
            Shell.SetActive(false);
        }
    }

    public void CallEventShellReload()
    {
        if (isSingleShell) StartRoutine(deactivateShell(ReloadShowDelay));
        else if (isBeltShell) StartRoutine(ActiveBeltShells(ReloadShowDelay));
    }

    public IEnumerator deactivateShell(float waitTime)
    {
        if ((isSingleShell || isRocket) && Shell != null)
        {
            Shell.SetActive(false);
            yield return Wait.Seconds(waitTime);
            Shell.SetActive(true);
        }
        else
        {
            yield return null;
        }
    }

    public IEnumerator ActiveBeltShells(float waitTime)
    {
        if (!isBeltShell) yield break;
        yield return Wait.Seconds(waitTime);
        foreach (var shell in BeltShells) shell?.SetActive(true);
    }
}
