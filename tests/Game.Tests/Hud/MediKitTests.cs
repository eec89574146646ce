using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Hud;

/// <summary>A medikit used during play, from the HUD button or the H key.</summary>
[Collection("World")]
public class MediKitTests
{
    public enum When { Playing, LevelWon }

    [Theory]
    [InlineData(0, 40f, When.Playing, false)]    // none owned
    [InlineData(1, 40f, When.Playing, true)]     // owned and hurt: used, +50
    [InlineData(1, 80f, When.Playing, true)]     // +50 stops at the maximum
    [InlineData(2, 100f, When.Playing, false)]   // at full health
    [InlineData(1, 40f, When.LevelWon, false)]   // the level has ended
    public void The_medikit_key_heals_only_a_hurt_player_who_owns_one_while_the_level_is_played(int owned, float hitPoints, When when, bool used)
    {
        var s = HudScene.Start();
        s.Profile.consumeMediKit(s.Profile.GetMediKit()); // a fresh profile starts with two
        s.Profile.GiveMediKit(owned);
        s.Body.hitPoints = hitPoints;
        if (when == When.LevelWon) s.WinLevel();

        s.Press(InputNames.MediKit);

        Assert.Equal(used ? owned - 1 : owned, s.Profile.GetMediKit());
        Assert.Equal(used ? MathF.Min(100f, hitPoints + MediKitUse.HealAmount) : hitPoints, s.Body.hitPoints);
        var count = s.Hud.SceneObject.Transform.Find("MediKitButton/Count")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(s.Profile.GetMediKit().ToString(), count.text);
    }
}
