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
        var k = new KitFixture();
        var stock = new SceneObject("Catalogue").AddComponent<Stock>();
        stock.grenades = grenades;
        return (k, stock);
    }

    static void HoldGrenadeButton(KitFixture k, int frames)
    {
        k.Input.grenadeHold = true;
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
        int reported = 0;
        Grenade? grenade = null;
        k.Weapons.GrenadeThrown += g => { reported++; grenade = g; };

        HoldGrenadeButton(k, 40); // held well past the release: still one grenade
        Assert.Equal(1, stock.thrown);
        Assert.Equal(1, reported);
        Assert.NotNull(grenade);
        Assert.Equal(-1, k.Weapons.currentWeapon); // the hand is busy with the grenade
        float releasedAt = k.Host.World.Clock.Time - 40f / 60f + k.Weapons.grenadeThrowDelay;

        float highest = float.MinValue;
        k.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, grenade!.Transform.Position.Y);
            return grenade.HasExploded;
        }, 400);
        Assert.True(grenade!.HasExploded);
        float explodedAt = k.Host.World.Clock.Time;
        Assert.InRange(explodedAt - releasedAt, 2.95f, 3.1f);
        Assert.True(highest > 1.65f + 0.2f); // it rose before falling
        Assert.Equal(1, near.explosionHits);
        Assert.Equal(0, far.hits);
        Assert.InRange(grenade.Transform.Position.Z, 12f, 20f);
        Assert.Equal(100f, k.Player.hitPoints); // far out of its 5 m
        Assert.Equal("PISTOL", k.Weapons.WeaponAt(k.Weapons.currentWeapon)!.Name);
        Assert.Equal(1, stock.grenades);
    }

    [Fact]
    public void Without_a_game_hook_grenades_are_free()
    {
        var k = new KitFixture();
        HoldGrenadeButton(k, 2);
        k.Host.Advance(1f);
        HoldGrenadeButton(k, 2);
        k.Host.Advance(1f);
        Assert.Equal(2, k.Host.World.FindObjectsOfType<Grenade>().Count());
    }

    [Fact]
    public void A_blast_damages_each_receiver_once_less_at_the_rim_and_not_behind_a_wall()
    {
        var k = new KitFixture();
        var centre = KitFixture.TargetAt(new Vector3(10, 1, 10), Vector3.One);
        // Two colliders of one receiver count once.
        var twin = KitFixture.Box("Twin", new Vector3(10, 1, 13), Vector3.One, Layers.ScriptedEnemy);
        var twinPart = KitFixture.Box("Arm", new Vector3(10.6f, 1, 13), new Vector3(0.2f, 0.2f, 0.2f), Layers.ScriptedEnemy);
        twinPart.SceneObject.SetParent(twin.SceneObject);
        var twinTarget = twin.SceneObject.AddComponent<Target>();
        var sheltered = KitFixture.TargetAt(new Vector3(10, 1, 6.5f), Vector3.One);
        KitFixture.Box("Wall", new Vector3(10, 1, 8.2f), new Vector3(4, 4, 0.3f), Layers.LevelGeometry);
        k.Host.Step();

        int reached = Explosion.Apply(k.Host.World, new Vector3(10, 1, 10), 5f, 100f, FirstPersonPlayer.DefaultRayMask, null, true);

        Assert.Equal(2, reached);
        Assert.Equal(100f, centre.damageTaken, 3);
        Assert.Equal(1, twinTarget.hits);
        Assert.Equal(100f * (1f - 0.5f * 3f / 5f), twinTarget.damageTaken, 3);
        Assert.Equal(0, sheltered.hits);
    }

    [Fact]
    public void The_player_caught_in_his_own_blast_is_hurt()
    {
        var k = new KitFixture();
        Explosion.Apply(k.Host.World, new Vector3(0, 0.9f, 1.5f), 5f, 150f,
            FirstPersonPlayer.DefaultRayMask | (1 << Layers.PlayerBody), k.PlayerObject.Transform, true);
        Assert.InRange(k.Player.hitPoints, 100f - 150f + 1f, 100f - 100f);
    }
}
