/*
 * Runs the NpcShowcase content scene headless and checks the outcome of its firefight and the
 * debug overlay drawn over it. Each test builds its own host, mounts the game content before
 * loading the scene, then steps time at 0.02 s a frame. Results are read from the NPC components
 * and from the overlay's line count and labels.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>
/// Classes that share an xUnit collection name run one after another, not in parallel.
/// </summary>
[Collection("World")]
public class NpcShowcaseTests
{
    [Fact]
    public void In_the_showcase_an_ally_and_two_hostile_factions_shoot_it_out_and_the_overlay_draws_each_of_them()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        GameContent.Mount(host.World);
        host.World.Scenes.LoadNow("NpcShowcase");
        var npcs = host.World.FindObjectsOfType<EnemyAIController>();
        Assert.Equal(5, npcs.Count);
        var overlay = host.World.FindObjectOfType<NpcAIOverlay>()!;
        // Development mode is not switched on here, so this flag lets the overlay draw without it.
        overlay.showWithoutDevMode = true;
        overlay.shown = true;
        // 8 s at 0.02 s a frame is 400 frames of fighting before anything is read.
        host.Advance(8f);

        foreach (var faction in new[] { 1, 2, 3 })
        {
            var side = npcs.Where(n => n.factionNum == faction).ToList();
            Assert.Contains(side, n => n.NPCAttackComponent!.bulletsLeft < 50);                       // each side fired
            // The two hostile factions are nearer each other than the ally: they are the first to bleed.
            if (faction != 1)
                Assert.Contains(side, n => n.CharacterDamageComponent!.hitPoints < n.CharacterDamageComponent.initialHitPoints);
        }
        int alive = npcs.Count(n => !n.CharacterDamageComponent!.IsDead);
        // The dead get no label, so the expected count is taken from the survivors, not from the 5
        // NPCs placed.
        Assert.Equal(alive, overlay.Labels.Count());
        Assert.True(overlay.LineCount > alive * 20, "cones, circles and target lines");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_ai_overlay_key_shows_the_overlay_only_in_development_mode(bool development, bool shows)
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        GameContent.Mount(host.World);
        host.World.IsDevelopment = development;
        host.World.Scenes.LoadNow("NpcShowcase");
        host.Advance(1.5f);
        var overlay = host.World.FindObjectOfType<NpcAIOverlay>()!;
        Assert.Equal(0, overlay.LineCount);

        // A tap toggles: the first shows the overlay in development mode only, the second, below,
        // hides it again and empties both lines and labels.
        host.Input.Tap(NpcAIOverlay.ToggleButton);
        host.Step(2);
        Assert.Equal(shows, overlay.LineCount > 0);
        Assert.Equal(shows ? 5 : 0, overlay.Labels.Count());
        if (!shows) return;
        Assert.Contains(overlay.Labels, l => l.StartsWith("Ally F1\n", StringComparison.Ordinal));

        host.Input.Tap(NpcAIOverlay.ToggleButton);
        host.Step(2);
        Assert.Equal(0, overlay.LineCount);
        Assert.Empty(overlay.Labels);
    }
}
