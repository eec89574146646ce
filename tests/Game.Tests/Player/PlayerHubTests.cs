/*
 * Exercises the player's health through the events of its hub. Start puts a GameManager, a player
 * carrying hub and health, and a text label into a new host, then steps once before any event is
 * raised. A test calls the hub, the health component changes its number and label, and reaching
 * zero raises GameOverEvent, which the fixture records in a list. Two cases leave this path: a hub
 * with no listeners, and a scene without a GameManager.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Player;

/// <summary>The player's own hub and its whole-number health, which ends the game through the scene's game hub.</summary>
[Collection("World")]
public class PlayerHubTests
{
    sealed record Fixture(HeadlessHost Host, Player_Master Hub, Player_Health Health, Text Label, List<string> GameOvers);

    static Fixture Start(int health)
    {
        var host = new HeadlessHost();
        // The object's name matters: the warning checked in the last test is about a missing
        // object called "GameManager".
        var gameManager = new SceneObject("GameManager").AddComponent<GameManager_Master>();
        var overs = new List<string>();
        gameManager.GameOverEvent += () => overs.Add("over");
        var player = new SceneObject("Player");
        var hub = player.AddComponent<Player_Master>();
        var label = new SceneObject("HealthText").AddComponent<Text>();
        // The starting health and the label are set before the component is attached, so it has
        // both from its first frame.
        var h = new Player_Health { playerHealth = health, healthText = label };
        player.AddComponent(h);
        host.Step();
        return new Fixture(host, hub, h, label, overs);
    }

    [Theory]
    [InlineData(20, 20, 0, 1)]      // exactly to 0: game over once
    [InlineData(20, 35, 0, 1)]      // never below 0
    [InlineData(100, 30, 70, 0)]
    [InlineData(100, -15, 115, 0)]  // a negative deduction raises health, with no cap
    public void A_deduction_takes_health_off_and_ends_the_game_at_zero(int start, int damage, int left, int gameOvers)
    {
        var f = Start(start);
        f.Hub.CallEventPlayerHealthDeduction(damage);
        Assert.Equal(left, f.Health.playerHealth);
        Assert.Equal(left.ToString(), f.Label.text);
        Assert.Equal(gameOvers, f.GameOvers.Count);
    }

    [Fact]
    public void Every_further_deduction_at_zero_ends_the_game_again()
    {
        // The first call takes 10 to 0, and the next two leave it there, yet all three raise the
        // event, even the deduction of 0.
        var f = Start(10);
        f.Hub.CallEventPlayerHealthDeduction(10);
        f.Hub.CallEventPlayerHealthDeduction(5);
        f.Hub.CallEventPlayerHealthDeduction(0);
        Assert.Equal(3, f.GameOvers.Count);
        Assert.Equal(0, f.Health.playerHealth);
    }

    /// <summary>
    /// 90 + 30 would be 120 and is cut to 100, while 40 + 30 stays below the cap.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 100)]
    [InlineData(40, 30, 70)]
    public void An_increase_never_goes_above_100(int start, int increase, int expected)
    {
        var f = Start(start);
        f.Hub.CallEventPlayerHealthIncrease(increase);
        Assert.Equal(expected, f.Health.playerHealth);
        Assert.Equal(expected.ToString(), f.Label.text);
    }

    [Fact]
    public void A_disabled_health_hears_nothing_and_a_hub_without_listeners_does_nothing()
    {
        var f = Start(50);
        f.Health.Enabled = false;
        // 60 from 50 would end the game if it were heard, so the empty list proves that the event
        // was ignored.
        f.Hub.CallEventPlayerHealthDeduction(60);
        Assert.Equal(50, f.Health.playerHealth);
        Assert.Empty(f.GameOvers);

        // These calls have no assert: the check is that raising an event nobody listens to does
        // not throw.
        var lone = new SceneObject("Lone").AddComponent<Player_Master>();
        lone.CallEventInventoryChanged();
        lone.CallEventHandsEmpty();
        lone.CallEventAmmoChanged();
        lone.CallEventPickedUpAmmo("Rifle", 30);
        lone.CallEventPlayerHealthDeduction(10);
        lone.CallEventPlayerHealthIncrease(10);
    }

    [Fact]
    public void Without_a_GameManager_the_deduction_still_applies_and_warns_once()
    {
        var host = new HeadlessHost();
        var player = new SceneObject("Player");
        var hub = player.AddComponent<Player_Master>();
        // No label is given either, so the deduction has to work without a text to update.
        var h = new Player_Health { playerHealth = 5 };
        player.AddComponent(h);
        host.Step();
        hub.CallEventPlayerHealthDeduction(10);
        hub.CallEventPlayerHealthDeduction(10);
        Assert.Equal(0, h.playerHealth);
        // Both deductions end at zero and look for the manager, but the log holds one line.
        Assert.Equal(1, host.World.Log.Count("no \"GameManager\" object"));
    }
}
