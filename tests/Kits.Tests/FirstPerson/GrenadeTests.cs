/*
 * Checks a grenade from the button press to the blast. Holding the button makes the weapons
 * component ask the game's hook for leave, lower the weapon, release the grenade after a delay and
 * report the throw once the weapon is back up. A stock component plays the game's part and counts
 * those calls. The blast tests skip the throw: they place a grenade by hand and call its explosion
 * directly.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.FirstPerson;

[Collection("World")]
public class GrenadeTests
{
    sealed class Stock : Behaviour, IGrenadeHooks
    {
        public int grenades;
        public int thrown;
        /// <summary>
        /// Counts the questions, which shows whether a held button asks again on later frames.
        /// </summary>
        public int asked;
        public bool MayThrowGrenade()
        {
            asked++;
            return grenades > 0;
        }
        public void GrenadeThrown()
        {
            thrown++;
            grenades--;
        }
    }

    static (KitFixture k, Stock stock) Make(int grenades)
    {
        // The fixture comes first because it creates the world that the stock's scene object is
        // added to.
        var k = new KitFixture();
        var stock = new SceneObject("Catalogue").AddComponent<Stock>();
        stock.grenades = grenades;
        return (k, stock);
    }

    static void HoldGrenadeButton(KitFixture k, int frames)
    {
        k.Input.grenadeHold = true;
        // At 60 frames a second, 30 frames hold the button for 0.5 s. Letting go takes effect with
        // the caller's next step.
        k.Host.Step(frames);
        k.Input.grenadeHold = false;
    }

    [Fact]
    public void A_refused_throw_throws_nothing_and_keeps_the_weapon_up()
    {
        var (k, stock) = Make(grenades: 0);
        HoldGrenadeButton(k, 30);
        k.Host.Advance(4f);
        Assert.Equal(1, stock.asked); // asked on the press, not every frame it is held
        Assert.Equal(0, stock.thrown);
        Assert.Empty(k.Host.World.FindObjectsOfType<Grenade>());
        Assert.Equal("PISTOL", k.Weapons.WeaponAt(k.Weapons.currentWeapon)!.Name);
    }

    [Fact]
    public void An_allowed_throw_is_reported_once_flies_an_arc_and_explodes_after_its_fuse()
    {
        var (k, stock) = Make(grenades: 2);
        // Thrown at 14 m/s and 3 m/s up from the eyes, it lands and rolls to a stop some 16 m ahead.
        var near = KitFixture.TargetAt(new Vector3(2f, 0.5f, 16.5f), Vector3.One);
        var far = KitFixture.TargetAt(new Vector3(0, 0.5f, 40), Vector3.One);
        // The -1 means that the thrown event has not been heard yet, which a stock of 0 could not
        // express.
        int reported = 0, stockSeenByListeners = -1;
        Grenade? grenade = null;
        k.Weapons.GrenadeReleased += g => { reported++; grenade = g; };
        k.Weapons.GrenadeThrown += g =>
        {
            Assert.Same(grenade, g);
            // The hook has to run before this event: with two grenades at the start, the listener
            // must read 1 and not 2.
            stockSeenByListeners = stock.grenades; // the HUD's counter reads the stock here
        };

        HoldGrenadeButton(k, 30); // held past the release (0.3 s): still one grenade
        Assert.Equal(1, reported);
        Assert.NotNull(grenade);
        Assert.Equal(0, stock.thrown); // the throw completes when the weapon comes back up
        Assert.Equal(-1, k.Weapons.currentWeapon); // the hand is busy with the grenade
        // The clock stands 30 frames after the press, so taking 30/60 s off gives the press time,
        // and adding the throw delay gives the release. The fuse of about 3 s is measured from
        // there, not from the press.
        float releasedAt = k.Host.World.Clock.Time - 30f / 60f + k.Weapons.grenadeThrowDelay;
        k.Host.Advance(0.3f);
        Assert.Equal(1, stock.thrown);
        Assert.Equal(1, stockSeenByListeners);

        float highest = float.MinValue;
        k.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, grenade!.Transform.Position.Y);
            return grenade.HasExploded;
        }, 400);
        Assert.True(grenade!.HasExploded);
        float explodedAt = k.Host.World.Clock.Time;
        Assert.InRange(explodedAt - releasedAt, 2.95f, 3.1f);
        // 1.65 m is the height of the eyes, so the grenade must climb more than 0.2 m above the
        // point it left.
        Assert.True(highest > 1.65f + 0.2f); // it rose before falling
        Assert.Equal(1, near.explosionHits);
        Assert.Equal(0, far.hits);
        Assert.InRange(grenade.Transform.Position.Z, 12f, 20f);
        Assert.Equal(100f, k.Player.hitPoints); // far out of its 5 m
        Assert.Equal("PISTOL", k.Weapons.WeaponAt(k.Weapons.currentWeapon)!.Name);
        Assert.Equal(1, stock.grenades);
    }

    [Fact]
    public void A_throw_broken_off_after_the_release_is_still_counted_once_and_frees_the_hand()
    {
        var (k, stock) = Make(grenades: 3);
        HoldGrenadeButton(k, 25); // released at 0.3 s, weapon not yet back
        // Stopping the routines cuts the throw between release and report. The count must still be
        // made on the next step, and the further second shows that it is not made twice.
        k.Weapons.StopAllRoutines(); // the game takes up the launcher
        k.Host.Step();
        Assert.Equal(1, stock.thrown);
        Assert.False(k.Weapons.IsThrowingGrenade);
        k.Host.Advance(1f);
        Assert.Equal(1, stock.thrown);
        HoldGrenadeButton(k, 2);
        k.Host.Advance(1f);
        Assert.Equal(2, stock.thrown);
    }

    [Fact]
    public void Without_a_game_hook_grenades_are_free()
    {
        var k = new KitFixture();
        // Two frames are enough, as the throw runs on after the button is let go.
        HoldGrenadeButton(k, 2);
        k.Host.Advance(1f);
        HoldGrenadeButton(k, 2);
        k.Host.Advance(1f);
        Assert.Equal(2, k.Host.World.FindObjectsOfType<Grenade>().Count());
    }

    static Grenade PlacedGrenade(KitFixture k, Vector3 at)
    {
        var g = new SceneObject("Grenade").AddComponent<Grenade>();
        g.Transform.Position = at;
        g.thrower = k.PlayerObject.Transform;
        // The step lets the new grenade run its first frame before a test sets it off.
        k.Host.Step();
        return g;
    }

    [Fact]
    public void A_grenade_blast_falls_off_with_distance_and_spares_what_is_out_of_its_radius()
    {
        var k = new KitFixture();
        var centre = KitFixture.TargetAt(new Vector3(10, 1, 10), Vector3.One);
        var three = KitFixture.TargetAt(new Vector3(10, 1, 13), Vector3.One);
        // Its centre is 5.6 m away and its near face 5.1 m, so it lies outside the 5 m radius by
        // either measure.
        var outside = KitFixture.TargetAt(new Vector3(10, 1, 15.6f), Vector3.One);
        var g = PlacedGrenade(k, new Vector3(10, 1, 10));
        g.Explode();
        g.Explode(); // once only
        Assert.Equal(1, centre.explosionHits);
        Assert.Equal(150f, centre.damageTaken, 0); // it sank a few millimetres in the frame it lay there
        // The damage falls in a straight line to zero at 5 m: 150 × (1 - 3/5) = 60 for a target 3
        // m away.
        Assert.Equal(150f * (1f - 3f / 5f), three.damageTaken, 2);
        Assert.Equal(0, outside.hits);
        Assert.Equal(100f, k.Player.hitPoints);
        // The destroyed flag is read after another frame, once the removal has been carried out.
        k.Host.Step();
        Assert.True(g.IsDestroyed);
    }

    [Fact]
    public void The_player_caught_in_his_own_blast_is_hurt_through_his_damage_entry()
    {
        var k = new KitFixture();
        var g = PlacedGrenade(k, new Vector3(0, 0.5f, 2f));
        g.Explode();
        // The blast is roughly 2 m from the player, so 50 to 70 percent of the 150 arrives: 75 to
        // 105 points, leaving between 25 and -5.
        Assert.InRange(k.Player.hitPoints, 100f - 150f * 0.7f, 100f - 150f * 0.5f);
        Assert.Same(k.PlayerObject.Transform, k.Player.LastAttacker);
    }
}
