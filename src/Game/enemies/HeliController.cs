using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// An enemy helicopter: flies its path and fires all its launchers in one salvo, each turned a step toward
/// the player first; its bar floats a little above it on the screen, and its kill goes to the session's level.
/// </summary>
public sealed class HeliController : EnemyVehicle
{
    /// <summary>The UI the bar is placed on; the HUD when not set.</summary>
    public SceneObject? MainCanvas;
    /// <summary>Height of the bar above the helicopter, in metres.</summary>
    public float healthPanelOffset = 0.15f;
    public WeaponLauncher?[] WeaponLauncher = System.Array.Empty<WeaponLauncher?>();

    /// <summary>The helicopter's bar panel holds a backing first and the fill second.</summary>
    const int FillChild = 1;

    protected override SceneObject? CreateBar(out Image? fill) =>
        FloatingHealthBar.Create(this, EnemyHealthObj, MainCanvas, FillChild, out fill);

    protected override bool StepBar() =>
        FloatingHealthBar.StepAtScreenPoint(this, HealthBarPanel, ref disalbeHealth,
            Transform.Position + new System.Numerics.Vector3(0, healthPanelOffset, 0));

    protected override void Fire()
    {
        foreach (var launcher in WeaponLauncher)
        {
            if (launcher == null) continue;
            TurnToward(launcher.Transform);
            launcher.Launch();
        }
    }

    protected override bool HasLauncher => System.Array.Exists(WeaponLauncher, l => l != null);

    protected override void ReportKill() => ReportKillTo(InGameController.Instance?._levelManager);
}
