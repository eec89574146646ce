/*
 * Checks how the player's hit points fall, stop and recover, and who is told of the death. Damage
 * goes straight into the player component; a session component answers whether the level is won
 * and counts deaths, while a listener beside the player records its Die call. No frames are
 * stepped, so the results must be in place as soon as a call returns.
 */
using Velmora.Engine;

namespace Velmora.Kits.Tests.FirstPerson;

[Collection("World")]
public class FirstPersonPlayerTests
{
    sealed class Session : Behaviour, IPlayerLifeHooks
    {
        public bool won;
        public int deaths;
        public bool IsLevelWon => won;
        public void PlayerDied() => deaths++;
    }

    sealed class DeathListener : Behaviour
    {
        public readonly List<string> order = new();
        public Session? session;
        /// <summary>
        /// Notes the session's count at the moment Die arrives, so the text itself proves that the
        /// session was told first.
        /// </summary>
        public void Die() => order.Add($"Die after {session?.deaths} death report(s)");
    }

    static (FirstPersonPlayer player, Session session, DeathListener listener) Make()
    {
        // The host is not kept because no test here steps it, but it has to be made before the
        // scene objects below.
        _ = new HeadlessHost();
        var session = new SceneObject("Session").AddComponent<Session>();
        var body = new SceneObject("Player");
        var player = body.AddComponent<FirstPersonPlayer>();
        var listener = body.AddComponent<DeathListener>();
        listener.session = session;
        return (player, session, listener);
    }

    [Theory]
    [InlineData(new float[] { 30, 30 }, 40f, false)]
    [InlineData(new float[] { 99 }, 1f, false)]          // exactly 1 left: still alive
    [InlineData(new float[] { 99.5f }, 0.5f, true)]       // below 1: dead
    [InlineData(new float[] { 60, 60 }, -20f, true)]
    [InlineData(new float[] { 150 }, -50f, true)]
    public void Hits_lower_the_hit_points_and_below_1_the_player_dies(float[] hits, float left, bool dead)
    {
        var (player, session, listener) = Make();
        Assert.Equal(100f, player.hitPoints);
        foreach (var h in hits) player.ApplyDamage(h, session.Transform, false);
        // Hit points are not clamped at zero: 100 - 60 - 60 leaves -20, and a single hit of 150
        // leaves -50.
        Assert.Equal(left, player.hitPoints, 3);
        Assert.Equal(dead, player.IsDead);
        Assert.Equal(dead ? 1 : 0, session.deaths);
        Assert.Equal(dead ? new[] { "Die after 1 death report(s)" } : Array.Empty<string>(), listener.order);
    }

    [Fact]
    public void A_dead_player_takes_no_more_hits_and_dies_once()
    {
        var (player, session, listener) = Make();
        player.ApplyDamage(200, null, true);
        player.ApplyDamage(10, null, false);
        // 100 - 200 = -100, and neither the later hit nor the healing may move it. The melee flag
        // staying true shows that the second hit, passed as not melee, was dropped before it was
        // recorded.
        player.HealPlayer(50);
        Assert.Equal(-100f, player.hitPoints);
        Assert.Equal(1, session.deaths);
        Assert.Single(listener.order);
        Assert.True(player.LastHitWasMelee);
    }

    [Fact]
    public void Once_the_level_is_won_hits_are_ignored()
    {
        var (player, session, listener) = Make();
        session.won = true;
        player.ApplyDamage(500, session.Transform, false);
        Assert.Equal(100f, player.hitPoints);
        Assert.False(player.IsDead);
        Assert.Empty(listener.order);
        // An attacker was passed in, so null here means the hit was refused before the attacker
        // was stored.
        Assert.Null(player.LastAttacker);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-25f)]
    [InlineData(0f)]
    public void An_amount_that_is_not_a_hit_changes_nothing(float amount)
    {
        var (player, _, _) = Make();
        // NaN compares false with everything, so a plain test for zero or less would let it
        // through and spoil the hit points; a negative amount would act as healing.
        player.ApplyDamage(amount, null, false);
        Assert.Equal(100f, player.hitPoints);
    }

    [Fact]
    public void Without_a_session_the_player_still_dies_and_hears_Die()
    {
        _ = new HeadlessHost();
        var body = new SceneObject("Player");
        var player = body.AddComponent<FirstPersonPlayer>();
        var listener = body.AddComponent<DeathListener>();
        // A hit of 100 leaves exactly 0, which is below 1. The death must go through although no
        // session exists to be told.
        player.ApplyDamage(100, null, false);
        Assert.True(player.IsDead);
        Assert.Single(listener.order);
    }

    [Fact]
    public void Healing_stops_at_the_maximum()
    {
        var (player, _, _) = Make();
        player.ApplyDamage(70, null, false);
        player.HealPlayer(50);
        Assert.Equal(80f, player.hitPoints);
        // 100 - 70 + 50 = 80; another 50 would make 130, so the cap of 100 takes effect.
        player.HealPlayer(50);
        Assert.Equal(100f, player.hitPoints);
    }
}
