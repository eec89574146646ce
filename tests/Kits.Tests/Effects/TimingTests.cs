/*
 * Checks timed effects on a headless world whose clock moves when a test steps or advances the
 * host. Slow motion is timed in host seconds, because it sets the clock's time scale itself and
 * would otherwise stretch its own length. The body remover counts game time, so a low or zero
 * scale delays it. The tests set up components, advance the host to just before and just after a
 * deadline, and read the time scale or the destroyed flag.
 */
using Velmora.Engine;

namespace Velmora.Kits.Tests.Effects;

[Collection("World")]
public class SlowMotionTests
{
    readonly HeadlessHost host = new(new World(), 0.02f);
    readonly SlowMotion slow;

    /// <summary>
    /// xUnit makes a new instance for each test case, and field initialisers run before this body,
    /// so the host and its world exist before the first scene object is made.
    /// </summary>
    public SlowMotionTests()
    {
        slow = new SceneObject("Player").AddComponent<SlowMotion>();
        slow.slowTimeScale = 0.25f;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    public void Slow_motion_lasts_its_real_time_and_restores_the_scale_in_force_before(float before)
    {
        host.World.Clock.TimeScale = before;
        // 0.9 s is asked for: still slow at 0.8 s, over at 1.0 s. Counted in scaled time it would
        // need 0.9 / 0.25 = 3.6 host seconds and the last assertions would fail.
        slow.Begin(0.9f);
        Assert.Equal(0.25f, host.World.Clock.TimeScale);
        host.Advance(0.8f);
        Assert.Equal(0.25f, host.World.Clock.TimeScale);
        host.Advance(0.2f);
        Assert.Equal(before, host.World.Clock.TimeScale);
        Assert.False(slow.IsActive);
    }

    [Fact]
    public void A_pause_during_slow_motion_stays_a_pause()
    {
        slow.Begin(0.5f);
        host.Advance(0.2f);
        host.World.Clock.TimeScale = 0;      // the pause menu opens
        // The 0.5 s run out during the pause. The effect must end without writing back the scale
        // it saved, or the menu's pause would be lifted.
        host.Advance(1f);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.False(slow.IsActive);
    }

    [Fact]
    public void A_second_moment_extends_the_first_and_still_restores_the_original_scale()
    {
        slow.Begin(0.5f);
        host.Advance(0.3f);
        slow.Begin(0.5f);
        // The second call at 0.3 s moves the end from 0.5 s to 0.8 s, so 0.7 s is still slow and
        // 0.9 s is not. The scale restored is 1, not the 0.25 in force at the second call.
        host.Advance(0.4f);
        Assert.Equal(0.25f, host.World.Clock.TimeScale);
        host.Advance(0.2f);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void Slow_motion_asked_for_while_paused_does_not_unpause()
    {
        host.World.Clock.TimeScale = 0;
        slow.Begin(0.5f);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        host.Advance(1f);
        Assert.Equal(0f, host.World.Clock.TimeScale);
    }
}

[Collection("World")]
public class BodyRemoverTests
{
    readonly HeadlessHost host = new(new World(), 0.05f);

    static AudioClip Clip(string name) => new(name, 8000, 1, new float[800]);

    [Fact]
    public void An_enabled_remover_removes_the_body_after_its_stay_time_and_plays_one_death_sound()
    {
        var corpse = new SceneObject("Corpse");
        var remover = corpse.AddComponent<BodyRemover>();
        remover.deathSounds.Add(Clip("die1"));
        remover.deathSounds.Add(Clip("die2"));
        remover.bodyStayTime = 5f;
        host.Step();
        Assert.Single(host.World.FindObjectsOfType<AudioSource>());
        // One step and 4.8 s make 4.85 s, short of the 5 s stay; the next 0.3 s passes it.
        host.Advance(4.8f);
        Assert.False(corpse.IsDestroyed);
        host.Advance(0.3f);
        Assert.True(corpse.IsDestroyed);
    }

    [Fact]
    public void A_remover_disabled_while_the_npc_lives_keeps_the_body_and_stays_silent_until_enabled_with_a_stay_time()
    {
        var npc = new SceneObject("NPC");
        var remover = npc.AddComponent<BodyRemover>();
        remover.deathSounds.Add(Clip("die"));
        remover.Enabled = false;               // set up when the NPC is created
        host.Advance(30f);
        Assert.False(npc.IsDestroyed);
        Assert.Empty(host.World.FindObjectsOfType<AudioSource>());

        // One call both enables the remover and sets its stay time, and the 2 s count from here,
        // not from the 30 s spent disabled.
        remover.SetRemoval(true, 2f);          // the NPC died
        host.Advance(1.9f);
        Assert.False(npc.IsDestroyed);
        host.Advance(0.2f);
        Assert.True(npc.IsDestroyed);
    }

    [Fact]
    public void Slow_or_paused_game_time_holds_the_body_longer()
    {
        var corpse = new SceneObject("Corpse");
        corpse.AddComponent<BodyRemover>().bodyStayTime = 1f;
        host.World.Clock.TimeScale = 0;
        // Five host seconds at scale 0 use up none of the 1 s stay time.
        host.Advance(5f);
        Assert.False(corpse.IsDestroyed);
        host.World.Clock.TimeScale = 1;
        host.Advance(1.1f);
        Assert.True(corpse.IsDestroyed);
    }

    [Fact]
    public void A_pickup_vanishes_after_its_time_unless_taken()
    {
        var gun = new SceneObject("Gun").AddComponent<WeaponPickup>();
        gun.DestroyAfter(3f);
        host.Advance(2.9f);
        Assert.False(gun.SceneObject.IsDestroyed);
        host.Advance(0.2f);
        Assert.True(gun.SceneObject.IsDestroyed);

        var other = new SceneObject("Other gun").AddComponent<WeaponPickup>();
        int taken = 0;
        other.Taken += _ => taken++;
        Assert.True(other.Take());
        Assert.False(other.Take());
        Assert.Equal(1, taken);
    }
}
