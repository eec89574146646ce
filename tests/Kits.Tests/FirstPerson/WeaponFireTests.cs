/*
 * Tests what a weapon does from trigger to impact: its table values, fire modes, reloads, hit-scan
 * and melee hits, recoil, zoom and sound. Most tests build a KitFixture, raise a weapon by name,
 * override the fields that matter, then hold the trigger for a number of frames at 60 a second and
 * read the events and counters. Expected numbers come from the weapon's table row or from its fire
 * interval, so a change in the table can shift a test's timing. Targets stand at height 1.65 along
 * +Z, straight ahead of the player's view.
 */
using System.Numerics;
using Velmora.Engine;
namespace Velmora.Kits.Tests.FirstPerson;

[Collection("World")]
public class WeaponFireTests
{
    /// <summary>The table's row for a weapon the tests name.</summary>
    static WeaponValues Row(string name) => WeaponTable.Find(name) ?? throw new ArgumentException($"no weapon '{name}' in the table");

    [Fact]
    public void Every_weapon_takes_its_row_of_the_table_by_name()
    {
        var k = new KitFixture();
        foreach (var v in WeaponTable.All)
        {
            var w = k.WeaponNamed(v.Name);
            // The name is on both sides and so can't differ; it is there so that a failure message
            // shows which row is wrong.
            Assert.Equal(
                (v.Name, v.Damage, v.FireInterval, v.Magazine, v.Spare, v.Pellets, v.ReloadTime, v.Spread, v.Range),
                (v.Name, w.damage, w.fireInterval, w.bulletsPerMag, w.ammo, w.pellets, w.reloadTime, w.spread, w.range));
            Assert.Equal((v.Name, v.Mode, v.SplashRadius, v.Melee), (v.Name, w.Mode, w.splashRadius, w.isMelee));
        }
    }

    [Fact]
    public void The_ten_guns_handle_differently()
    {
        // Skips the first name and takes the next ten. Distinct compares all six values together,
        // so two guns may share some of them but not the whole set.
        var k = new KitFixture();
        var rows = KitFixture.AllWeapons.Skip(1).Take(10)
            .Select(n => k.WeaponNamed(n))
            .Select(w => (w.damage, w.fireInterval, w.bulletsPerMag, w.pellets, w.reloadTime, w.spread))
            .ToArray();
        Assert.Equal(10, rows.Distinct().Count());
    }

    /// <summary>
    /// The row of the table is already applied when SetAmmo is called on the inactive object, as
    /// the loaded magazine of 1 shows. Raising the weapon, or copying it, must not apply the row's
    /// spare rounds again, or the 3 given rounds would be lost.
    /// </summary>
    [Fact]
    public void A_weapon_waiting_inactive_keeps_the_rounds_given_to_it_before_it_was_ever_raised()
    {
        _ = new HeadlessHost(new World(), 1f / 60f);
        var rpg = new SceneObject("RPG");
        rpg.SetActive(false);
        var launcher = rpg.AddComponent<Weapon>();
        launcher.SetAmmo(3, 3); // the level's rockets, handed over while the launcher is put away
        Assert.Equal((1, 1, 3), (launcher.bulletsPerMag, launcher.bulletsLeft, launcher.ammo));
        rpg.SetActive(true);
        World.Current!.Step(1f / 60f);
        Assert.Equal((1, 3, 3), (launcher.bulletsLeft, launcher.ammo, launcher.maxAmmo));

        var copy = World.Current.Instantiate(rpg).GetComponent<Weapon>()!;
        World.Current.Step(1f / 60f);
        Assert.Equal(3, copy.ammo); // a copy keeps its rounds, not the table's
    }

    /// <summary>
    /// Sixty frames run from 0 to 0.98 s. At 0.11 s apart that gives the first shot and eight more,
    /// the last due at 0.88 s, so 9. Semi-automatic and burst stop at 1 and 3 however long the
    /// trigger is held.
    /// </summary>
    [Theory]
    [InlineData("Rifle QK", false, false, 60, 9)]       // automatic, 0.11 s: fires while held (0.98 s)
    [InlineData("Rifle QK", true, false, 60, 1)]        // semi-automatic: one per pull
    [InlineData("Rifle QK", true, true, 60, 3)]         // burst: three per pull
    [InlineData("CARBINE-AD", true, true, 3, 3)]        // the burst finishes after the trigger is let go
    public void Fire_modes_decide_how_many_shots_a_held_trigger_fires(string weapon, bool semi, bool burst, int frames, int shots)
    {
        var k = new KitFixture();
        var w = k.Raise(weapon);
        w.semiAuto = semi;
        w.burstFire = burst;
        w.burstShots = 3;
        int fired = 0;
        w.ShotFired += _ => fired++;
        k.HoldFire(frames);
        // Gives a burst time to finish after the trigger is released; in the modes without one, it
        // shows that no further shot follows.
        k.Host.Advance(1f);
        Assert.Equal(shots, fired);
        Assert.Equal(w.bulletsPerMag - shots, w.bulletsLeft);
    }

    [Fact]
    public void Burst_and_auto_keeps_bursting_while_held_with_a_pause_between_bursts()
    {
        var k = new KitFixture();
        var w = k.Raise("Rifle QK");
        (w.semiAuto, w.burstFire, w.burstAndAuto, w.burstShots, w.burstInterval) = (true, true, true, 3, 0.3f);
        var times = new List<float>();
        w.ShotFired += _ => times.Add(k.Host.World.Clock.Time);
        k.HoldFire(60); // 0.98 s: a burst at 0, 0.11, 0.22, the pause, a burst at 0.63 … 0.85, the pause
        // The gap between bursts is the 0.11 s interval plus the 0.3 s pause, 0.41 s in all. A
        // third burst would be due at about 1.26 s, after the hold ends, so the count is 6. The
        // bounds of 0.35 and 0.13 leave room for rounding to whole frames.
        Assert.Equal(6, times.Count);
        Assert.True(times[3] - times[2] > 0.35f); // the pause
        Assert.True(times[2] - times[1] < 0.13f);
    }

    [Theory]
    [InlineData(false, 1)]  // auto-fire off: semi-automatic with a burst of one, one shot per pull
    [InlineData(true, 4)]   // auto-fire on: semi and burst off, it fires while held (0.22 s apart over 0.7 s)
    public void The_pistol_follows_the_flags_the_games_auto_fire_switch_sets(bool autoFire, int shotsPerHold)
    {
        var k = new KitFixture();
        var pistol = k.Current;
        (pistol.fireModeSelectable, pistol.semiAuto, pistol.burstFire, pistol.burstAndAuto) = (autoFire, !autoFire, !autoFire, false);
        int fired = 0;
        pistol.ShotFired += _ => fired++;
        // 42 frames are 0.7 s. With auto-fire on, shots are due at 0, 0.22, 0.44 and 0.66 s, which
        // makes 4; with it off, the whole hold counts as one pull.
        k.HoldFire(42);
        Assert.Equal(shotsPerHold, fired);
        // Pulls in quick succession fire at the pistol's own rate, with no burst pause between them.
        k.Host.Advance(0.3f);
        fired = 0;
        // One frame plus 0.23 s puts the pulls about 0.25 s apart, just over the pistol's 0.22 s
        // interval. All three must fire in both settings, so a burst pause added after a burst of
        // one would lose a shot.
        for (int i = 0; i < 3; i++)
        {
            k.HoldFire(1);
            k.Host.Advance(0.23f);
        }
        Assert.Equal(3, fired);
    }

    /// <summary>
    /// The rifle goes through the three modes and returns to automatic on the third press. The same
    /// press on "RIfle PDR" leaves it semi-automatic.
    /// </summary>
    [Fact]
    public void Fire_mode_press_cycles_automatic_semi_and_burst_only_where_switching_is_allowed()
    {
        var k = new KitFixture();
        var rifle = k.Raise("Rifle QK");
        var seen = new List<FireMode> { rifle.Mode };
        for (int i = 0; i < 3; i++)
        {
            k.PressFor1Frame((r, v) => r.fireModePress = v);
            seen.Add(rifle.Mode);
        }
        Assert.Equal(new[] { FireMode.Automatic, FireMode.SemiAutomatic, FireMode.Burst, FireMode.Automatic }, seen);

        var pdr = k.Raise("RIfle PDR");
        k.PressFor1Frame((r, v) => r.fireModePress = v);
        Assert.Equal(FireMode.SemiAutomatic, pdr.Mode);
    }

    [Fact]
    public void The_last_round_starts_a_timed_reload_that_refills_the_magazine_from_the_spare_rounds()
    {
        var k = new KitFixture();
        var pistol = k.Raise("PISTOL");
        var row = Row("PISTOL");
        var events = new List<string>();
        pistol.ShotFired += w => events.Add($"shot {w.bulletsLeft}");
        pistol.ReloadStarted += _ => events.Add("reload");
        pistol.ReloadEnded += w => events.Add($"loaded {w.bulletsLeft}/{w.ammo}");
        // Empties the magazine with single pulls 0.25 s apart, slow enough for each to fire. The
        // log then has to end with the last shot and the reload, which starts with no button
        // press.
        for (int i = 0; i < row.Magazine; i++)
        {
            k.HoldFire(1);
            k.Host.Advance(0.25f);
        }
        Assert.Equal("shot 0", events[^2]);
        Assert.Equal("reload", events[^1]);
        Assert.True(pistol.IsReloading);

        k.HoldFire(1); // no shot while reloading
        // The reload began with the last shot, so the 0.25 s wait and the one-frame pull have
        // already used part of it. Taking off a further 0.05 s stops just before the end, and the
        // next 0.1 s goes past it.
        k.Host.Advance(row.ReloadTime - 0.25f - 1f / 60f - 0.05f);
        Assert.True(pistol.IsReloading);
        k.Host.Advance(0.1f);
        Assert.False(pistol.IsReloading);
        Assert.Equal($"loaded {row.Magazine}/{row.Spare - row.Magazine}", events[^1]);
        // Counts the shots over the whole test, which proves that the pull during the reload fired
        // nothing, then or later.
        Assert.Equal(row.Magazine, events.Count(e => e.StartsWith("shot")));
    }

    /// <summary>
    /// An empty magazine of 30 asks for 30 rounds. With 5 spare it ends at 5 and the spare at 0;
    /// with none spare the press must not even start a reload.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 5, 0)]     // fewer spare rounds than the magazine needs: all of them go in
    [InlineData(30, 0, 0, 0)]     // nothing spare: no reload
    public void A_reload_takes_only_what_is_spare(int mag, int spare, int loaded, int spareAfter)
    {
        var k = new KitFixture();
        var rifle = k.Raise("Rifle QK");
        (rifle.bulletsPerMag, rifle.bulletsLeft, rifle.ammo) = (mag, 0, spare);
        k.PressFor1Frame((r, v) => r.reloadPress = v);
        Assert.Equal(spare > 0, rifle.IsReloading);
        k.Host.Advance(rifle.reloadTime + 0.1f);
        Assert.Equal((loaded, spareAfter), (rifle.bulletsLeft, rifle.ammo));
    }

    [Fact]
    public void The_pump_shotgun_loads_shell_by_shell_and_a_pull_stops_the_loading()
    {
        var k = new KitFixture();
        var shotgun = k.Raise("SHOTGUN-A1");
        var row = Row("SHOTGUN-A1");
        // The table's reload time covers a full magazine, so loading one shell takes that time
        // divided by the magazine size.
        float perShell = row.ReloadTime / row.Magazine;
        Assert.True(shotgun.reloadOneByOne);
        shotgun.bulletsLeft = 0;
        var ends = new List<int>();
        shotgun.ReloadEnded += w => ends.Add(w.bulletsLeft);
        k.PressFor1Frame((r, v) => r.reloadPress = v);
        k.Host.Advance(perShell + 0.02f);
        Assert.Equal((1, row.Spare - 1), (shotgun.bulletsLeft, shotgun.ammo));
        k.Host.Advance(perShell + 0.1f);
        Assert.Equal(2, shotgun.bulletsLeft);
        // Two shells are in and the third is under way. The pull lets that one finish, so
        // ReloadEnded comes once, with 3 loaded. The next pull leaves 2, which also shows that the
        // stopping pull fired no shot of its own.
        k.HoldFire(1);                      // stop after the shell being loaded
        k.Host.Advance(perShell);
        Assert.Equal(new[] { 3 }, ends);
        Assert.False(shotgun.IsReloading);
        int shots = 0;
        shotgun.ShotFired += _ => shots++;
        k.HoldFire(1);
        Assert.Equal((1, 2), (shots, shotgun.bulletsLeft));
    }

    [Fact]
    public void An_empty_weapon_with_nothing_spare_clicks_now_and_then_while_held()
    {
        var k = new KitFixture();
        var rifle = k.Raise("Rifle QK");
        (rifle.bulletsLeft, rifle.ammo) = (0, 0);
        int clicks = 0, shots = 0;
        rifle.EmptyClicked += _ => clicks++;
        rifle.ShotFired += _ => shots++;
        k.HoldFire(60);
        Assert.Equal(0, shots);
        // Clicks are due at 0, 0.25, 0.5 and 0.75 s, which makes 4; the lower bound allows for the
        // wait being rounded up to whole frames.
        Assert.InRange(clicks, 3, 4); // every 0.25 s over 0.98 s
        Assert.False(rifle.IsReloading);
    }

    /// <summary>
    /// No rounds may move until a reload completes, so the magazine stays at 3 and the spare stays
    /// full. The 3 s wait shows that the reload doesn't carry on while the weapon is away.
    /// </summary>
    [Fact]
    public void Putting_the_weapon_away_breaks_off_its_reload()
    {
        var k = new KitFixture();
        var rifle = k.Raise("Rifle QK");
        rifle.bulletsLeft = 3;
        k.PressFor1Frame((r, v) => r.reloadPress = v);
        k.Raise("PISTOL");
        k.Host.Advance(3f);
        Assert.Equal((3, Row("Rifle QK").Spare), (rifle.bulletsLeft, rifle.ammo));
        Assert.False(rifle.IsReloading);
    }

    [Fact]
    public void A_hit_scan_shot_reaches_the_receiver_in_its_path_and_not_one_behind_a_wall()
    {
        var k = new KitFixture();
        var pistol = k.Raise("PISTOL");
        // Both the base spread and the growth per shot are set to zero, so the second shot follows
        // the same line as the first and only the wall can stop it.
        pistol.spread = 0f;
        pistol.spreadPerShot = 0f;
        var open = KitFixture.TargetAt(new Vector3(0, 1.65f, 10), new Vector3(1, 1, 1));
        k.HoldFire(1);
        Assert.Equal((1, Row("PISTOL").Damage), (open.hits, open.damageTaken));

        KitFixture.Box("Wall", new Vector3(0, 1.65f, 5), new Vector3(4, 3, 0.3f), PhysicsLayers.LevelGeometry);
        // Lets the pistol's fire interval pass and gives the new wall frames in which to enter the
        // physics world before the second shot.
        k.Host.Advance(0.3f);
        k.HoldFire(1);
        Assert.Equal(1, open.hits);
        Assert.Equal(Row("PISTOL").Magazine - 2, pistol.bulletsLeft); // the second shot went off and stopped in the wall
    }

    /// <summary>
    /// All three targets stand in one line. The shot has to pass through the first two because of
    /// their layers; the last is on a layer that can be hit, so only the range keeps it at zero.
    /// </summary>
    [Fact]
    public void Shots_ignore_layers_off_the_players_ray_mask_and_stop_at_their_range()
    {
        var k = new KitFixture();
        var pistol = k.Raise("PISTOL");
        pistol.spread = 0f;
        var corpse = KitFixture.TargetAt(new Vector3(0, 1.65f, 2), Vector3.One, PhysicsLayers.Corpse);
        var ownLayer = KitFixture.TargetAt(new Vector3(0, 1.65f, 3), Vector3.One, PhysicsLayers.PlayerBody);
        var far = KitFixture.TargetAt(new Vector3(0, 1.65f, Row("PISTOL").Range + 10f), Vector3.One);
        k.HoldFire(1);
        Assert.Equal((0, 0, 0), (corpse.hits, ownLayer.hits, far.hits)); // 10 m past the pistol's range
    }

    [Theory]
    [InlineData("SHOTGUN-A1")]
    [InlineData("SHOTGUN-HG")]
    [InlineData("Rifle SMG-3")]
    public void One_shot_sends_the_weapons_pellets_each_with_its_damage(string name)
    {
        var (pellets, damage) = (Row(name).Pellets, Row(name).Damage);
        var k = new KitFixture();
        k.Raise(name);
        // The wall is 8 m wide and only 2 m away, so the whole spread lands on it. Hits, damage
        // and ShotHit events are counted per pellet, not per shot.
        var wall = KitFixture.TargetAt(new Vector3(0, 1.65f, 2), new Vector3(8, 8, 0.5f));
        int hitEvents = 0;
        k.Current.ShotHit += (_, _) => hitEvents++;
        k.HoldFire(1);
        Assert.Equal(pellets, wall.hits);
        Assert.Equal(pellets * damage, wall.damageTaken, 3);
        Assert.Equal(pellets, hitEvents);
    }

    [Fact]
    public void Pellets_spread_within_the_cone()
    {
        var k = new KitFixture();
        var shotgun = k.Raise("SHOTGUN-A1");
        var points = new List<Vector3>();
        shotgun.ShotHit += (_, h) => points.Add(h.Point);
        // The target is 0.5 m deep and centred at 10.25 m, so its front face is 10 m away. There
        // the cone's radius is tan(spread) times 10, with 0.01 added for rounding; 1.65 is taken
        // off Y to measure from the line of sight.
        KitFixture.TargetAt(new Vector3(0, 1.65f, 10.25f), new Vector3(20, 20, 0.5f));
        k.HoldFire(1);
        float maxOffset = MathF.Tan(shotgun.spread * MathUtil.Deg2Rad) * 10f + 0.01f;
        Assert.All(points, p => Assert.True(new Vector2(p.X, p.Y - 1.65f).Length() <= maxOffset));
        // Rounds the points to centimetres and asks for more than one, since pellets that all flew
        // straight ahead would pass the cone check as well.
        Assert.True(points.Select(p => (MathF.Round(p.X, 2), MathF.Round(p.Y, 2))).Distinct().Count() > 1);
    }

    /// <summary>
    /// The target that is struck takes the direct damage and the blast, so its total exceeds the
    /// row's damage. The one 2.5 m to the side gets the blast alone, and the one 8 m away gets
    /// nothing.
    /// </summary>
    [Fact]
    public void The_grenade_launcher_adds_a_blast_around_the_impact()
    {
        var k = new KitFixture();
        var thumper = k.Raise("THUMPER");
        thumper.spread = 0f;
        var hit = KitFixture.TargetAt(new Vector3(0, 1.65f, 12), Vector3.One);
        var beside = KitFixture.TargetAt(new Vector3(2.5f, 1.65f, 12), Vector3.One);
        var farAway = KitFixture.TargetAt(new Vector3(8f, 1.65f, 12), Vector3.One);
        k.HoldFire(1);
        Assert.Equal(1, beside.explosionHits);
        Assert.True(hit.damageTaken > Row("THUMPER").Damage);
        Assert.Equal(0, farAway.hits);
        Assert.False(k.Player.hitPoints < 100f); // 12 m away: out of his own blast
    }

    /// <summary>
    /// Looking up lowers the pitch. After 2 s without firing both values must be back: the spread
    /// to three decimals, the pitch only to one.
    /// </summary>
    [Fact]
    public void Firing_kicks_the_view_up_and_each_shot_widens_the_spread()
    {
        var k = new KitFixture();
        var rifle = k.Raise("Rifle QK");
        float before = k.Look.pitch;
        float spread0 = rifle.CurrentSpread;
        k.HoldFire(12);
        Assert.True(k.Look.pitch < before);
        Assert.True(rifle.CurrentSpread > spread0);
        k.Host.Advance(2f);
        Assert.Equal(spread0, rifle.CurrentSpread, 3);
        Assert.Equal(before, k.Look.pitch, 1);
    }

    [Fact]
    public void Zoom_narrows_the_field_of_view_while_held_and_the_view_comes_back_after()
    {
        var k = new KitFixture();
        var pdr = k.Raise("RIfle PDR");
        var camera = k.Eyes.SceneObject.GetComponent<Camera>()!;
        float normal = camera.fieldOfView;
        k.Input.zoomHold = true;
        // A full second lets the change of view finish before the exact values are compared. While
        // zoomed, the spread comes from the row's ZoomSpread instead of the normal value.
        k.Host.Advance(1f);
        Assert.Equal(pdr.zoomFieldOfView, camera.fieldOfView, 2);
        Assert.Equal(Row("RIfle PDR").ZoomSpread, pdr.CurrentSpread, 3);
        k.Input.zoomHold = false;
        k.Host.Advance(1f);
        Assert.Equal(normal, camera.fieldOfView, 2);
    }

    /// <summary>
    /// Position 0 is "!Unarmed". The hit comes after the press, not in its frame, so the target is
    /// untouched at first and has taken one hit 0.3 s later, though the trigger has been released.
    /// </summary>
    [Fact]
    public void A_melee_swing_lands_on_what_is_within_reach_after_a_moment()
    {
        var k = new KitFixture(firstWeapon: 0);
        var close = KitFixture.TargetAt(new Vector3(0, 1.65f, 1.2f), Vector3.One * 0.5f);
        k.HoldFire(1);
        Assert.Equal(0, close.hits);
        k.Host.Advance(0.3f);
        Assert.Equal((1, Row("!Unarmed").Damage), (close.hits, close.damageTaken));
    }

    /// <summary>
    /// Move, sprint and zoom input stay set while the trigger is held, so sprinting may neither
    /// block the shots nor end the zoom.
    /// </summary>
    [Fact]
    public void A_sprinting_player_still_shoots_and_zooms()
    {
        var k = new KitFixture();
        var rifle = k.Raise("Rifle QK");
        k.Input.moveY = 1f;
        k.Input.sprintHold = true;
        k.Input.zoomHold = true;
        k.Host.Step(5);
        Assert.True(k.Walker.IsSprinting);
        k.HoldFire(12);
        Assert.True(rifle.bulletsLeft < 30);
        Assert.True(rifle.IsZoomed);
    }

    /// <summary>
    /// The silenced volume is 0.35 times the fireVolume: 0.8 × 0.35 = 0.28. The test also needs the
    /// shot's AudioSource to be the only one in the world.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.28f)]   // the silencer takes the shot down to about a third
    public void Each_shot_plays_the_guns_sound_quieter_with_a_silencer(bool silenced, float volume)
    {
        var k = new KitFixture();
        var pistol = k.Current;
        pistol.fireSound = new AudioClip("shot", 8000, 1, new float[800]);
        pistol.fireVolume = 0.8f;
        pistol.silenced = silenced;
        k.HoldFire(1);
        var sources = k.Host.World.FindObjectsOfType<AudioSource>().ToArray();
        Assert.Single(sources);
        Assert.Same(pistol.fireSound, sources[0].clip);
        Assert.Equal(volume, sources[0].volume, 3);
    }

    [Fact]
    public void A_dead_player_does_not_fire()
    {
        var k = new KitFixture();
        k.Raise("Rifle QK");
        int fired = 0;
        k.Current.ShotFired += _ => fired++;
        k.Player.ApplyDamage(500, null, false);
        // The automatic rifle would fire about five times in these 30 frames if the player were
        // alive, so zero can't come from too short a hold.
        k.HoldFire(30);
        Assert.Equal(0, fired);
    }
}
