/*
 * Checks which cartridge, shell or rocket objects on a weapon are visible after shots and reloads.
 * The Weapon helper builds a gun with a number of child parts, lets the test choose the kind of
 * handle and assign the parts, then attaches the handle and steps once. Tests either call the
 * handle directly or fire and reload the weapon so that it notifies the handle, then advance time
 * past the delayed changes and look at ActiveSelf.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Player;

/// <summary>The belt cartridges, single shell and loaded rocket on a first-person weapon follow its shots and reloads.</summary>
[Collection("World")]
public class ShellHandleTests
{
    static (HeadlessHost host, Weapon weapon, FPSWeaponShellHandle handle, SceneObject[] parts) Weapon(Action<FPSWeaponShellHandle, SceneObject[]> kind, int parts)
    {
        var host = new HeadlessHost();
        var gun = new SceneObject("Gun");
        var weapon = gun.AddComponent<Weapon>();
        weapon.useTableValues = false;
        var objects = Enumerable.Range(0, parts).Select(i => { var o = new SceneObject($"Part{i}"); o.SetParent(gun); return o; }).ToArray();
        var handle = new FPSWeaponShellHandle();
        // Runs before the handle is attached, so its kind and parts are set when it starts.
        kind(handle, objects);
        gun.AddComponent(handle);
        host.Step();
        return (host, weapon, handle, objects);
    }

    static int Visible(SceneObject[] parts) => parts.Count(p => p.ActiveSelf);

    [Fact]
    public void A_belt_of_ten_shows_all_until_eight_remain_then_exactly_what_is_left_and_refills_after_a_reload()
    {
        var (host, _, handle, belt) = Weapon((h, p) => { h.isBeltShell = true; h.BeltShells = p; }, 10);
        // Nine left still shows all ten; from eight down, the visible count equals the number
        // left.
        handle.isAmmoLeftEqualToBeltCount(9);
        Assert.Equal(10, Visible(belt));
        foreach (int left in new[] { 8, 7, 3, 0 })
        {
            handle.isAmmoLeftEqualToBeltCount(left);
            Assert.Equal(left, Visible(belt));
        }
        handle.CallEventShellReload();
        // The refill is delayed: nothing at 1.4 s, the whole belt at 1.6 s.
        host.Advance(1.4f);
        Assert.Equal(0, Visible(belt));
        host.Advance(0.2f);
        Assert.Equal(10, Visible(belt));
    }

    [Fact]
    public void The_kits_shots_and_reload_drive_the_belt()
    {
        var (host, weapon, _, belt) = Weapon((h, p) => { h.isBeltShell = true; h.BeltShells = p; }, 8);
        weapon.bulletsLeft = 4;
        weapon.ammo = 50;
        // 4 rounds become 3 before the handle hears of the shot, so three cartridges show. Told
        // earlier, it would show four.
        weapon.Trigger(hold: true, press: true); // the kit counts the shot, then tells its listeners
        Assert.Equal(3, weapon.bulletsLeft);
        Assert.Equal(3, Visible(belt));
        Assert.True(weapon.StartReload());
        host.Advance(1.6f);
        Assert.Equal(8, Visible(belt));
    }

    [Theory]
    [InlineData(2, true)]   // spare rockets: back after 1 s
    [InlineData(0, false)]  // the last one: gone for good
    public void A_launchers_rocket_hides_after_a_shot(int spare, bool backAfterASecond)
    {
        var (host, weapon, handle, parts) = Weapon((h, p) => { h.isRocket = true; h.Shell = p[0]; }, 1);
        // The handle decides by the spare ammo whether the rocket returns.
        weapon.ammo = spare;
        handle.CallEventRGPLauncher();
        Assert.False(parts[0].ActiveSelf);
        host.Advance(1.1f);
        Assert.Equal(backAfterASecond, parts[0].ActiveSelf);
        // Looks again later, so a show or hide that comes late would be caught.
        host.Advance(3f);
        Assert.Equal(backAfterASecond, parts[0].ActiveSelf);
    }

    [Fact]
    public void The_last_rocket_cancels_a_pending_show_and_a_single_shell_is_swapped_on_reload()
    {
        var (host, weapon, handle, parts) = Weapon((h, p) => { h.isRocket = true; h.Shell = p[0]; }, 1);
        weapon.ammo = 1;
        handle.CallEventRGPLauncher();
        // The first shot's rocket is due back at 1 s, so it is still pending when the second shot
        // finds no spares. Were it not cancelled, the rocket would reappear within the 2 s that
        // follow.
        host.Advance(0.5f);
        weapon.ammo = 0;
        handle.CallEventRGPLauncher();
        host.Advance(2f);
        Assert.False(parts[0].ActiveSelf);

        var (host2, _, shellHandle, shell) = Weapon((h, p) => { h.isSingleShell = true; h.Shell = p[0]; }, 1);
        shellHandle.CallEventShellReload();
        Assert.False(shell[0].ActiveSelf);
        // The shell is hidden as soon as the reload begins and must be back by 1.6 s.
        host2.Advance(1.6f);
        Assert.True(shell[0].ActiveSelf);
    }
}
