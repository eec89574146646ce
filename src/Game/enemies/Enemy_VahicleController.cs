using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// An enemy ground vehicle (armed truck, APC): drives its path, fires one launcher from its turret, shows
/// the soldiers' floating bar over itself and reports its kill to its level manager.
/// </summary>
public sealed class Enemy_VahicleController : EnemyVehicle
{
    public WeaponLauncher? WeaponLauncher;
    /// <summary>Where the bar sits over the vehicle, in its own space.</summary>
    public Vector3 localOffset;
    /// <summary>Extra offset of the bar on the HUD.</summary>
    public Vector3 screenOffset;

    protected override SceneObject? CreateBar(out Image? fill) => FloatingHealthBar.Create(this, EnemyHealthObj, out fill);

    protected override bool StepBar() =>
        FloatingHealthBar.Step(this, HealthBarPanel, ref disalbeHealth, localOffset, screenOffset);

    protected override void Fire() => WeaponLauncher?.Launch();

    protected override bool HasLauncher => WeaponLauncher != null;

    protected override void ReportKill()
    {
        ref_LevelManager ??= World.FindObjectOfType<_LevelManager>();
        ReportKillTo(ref_LevelManager);
    }
}
