/*
 * Sets the store panel over a bare canvas with the session managers and checks each action twice,
 * in the panel's texts and in the StoreManager's balance. Open pays the coins in before it
 * instantiates the panel, so the first frame already shows them. Elements are found by path, and a
 * wrong path throws with its name. Packs count from 0 in code but from 1 in the object names.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Frontend;

/// <summary>The item store panel as the game ships it, opened over a menu canvas, with the real run-long managers.</summary>
[Collection("World")]
public class StoreControllerTests
{
    sealed class Store
    {
        public HeadlessHost Host = null!;
        public StoreManager Profile = null!;
        public StoreController Panel = null!;
        public SilentAudioBackend Heard = null!;

        public SceneObject Find(string path) => Panel.SceneObject.FindChild(path) ?? throw new InvalidOperationException($"no '{path}' in the store panel");
        public string Text(string path) => Find(path).GetComponent<Text>()!.text;
        /// <summary>
        /// The click's result is dropped and no frame is stepped, so the assertions that follow see
        /// only what the handler did at once.
        /// </summary>
        public void Click(string path) => Find(path).GetComponent<Button>()!.Click();
        /// <summary>
        /// Buy(0) presses the button under Pack1, one medikit for 500; Buy(1) the one under Pack2,
        /// three for 1000.
        /// </summary>
        public void Buy(int pack) => Click($"Window/Packs/Pack{pack + 1}/BuyButton");
        public string Coins => Text("Window/Header/Coins/Value");
        public string Medikits => Text("Window/Header/Medikits/Value");
        /// <summary>
        /// ActiveSelf reads the message's own flag, so a message left open still counts as shown
        /// while the panel around it is closed.
        /// </summary>
        public bool NotEnoughShown => Find("NotEnoughCoins").ActiveSelf;
        public bool VideoOfferShown => Find("RewardedVideoPanel").ActiveSelf;
    }

    static Store Open(int coins, Action<Preferences>? profile = null)
    {
        var s = new Store { Host = new HeadlessHost() };
        var world = s.Host.World;
        profile?.Invoke(world.Preferences);
        GameContent.Mount(world);
        var managers = world.Instantiate(world.Resources.Load("Session/GameManagers")!);
        s.Profile = managers.GetComponent<StoreManager>()!;
        // A new profile holds no coins, so the amount added is the whole balance: 2750 in, "2750"
        // on the panel.
        s.Profile.addCoins(coins);
        var canvas = new SceneObject("MenuCanvas");
        canvas.AddComponent<Canvas>();
        s.Panel = world.Instantiate(world.Resources.Load("PrefabUI/StorePanel")!, canvas.Transform).GetComponent<StoreController>()!;
        s.Heard = (SilentAudioBackend)world.GetSystem<AudioSystem>().Backend;
        s.Host.Step();
        return s;
    }

    [Fact]
    public void Opened_it_shows_the_balance_the_medikits_and_each_packs_contents_and_price_from_the_profile()
    {
        var s = Open(coins: 2750);
        Assert.Equal("2750", s.Coins);
        Assert.Equal("2", s.Medikits); // a new profile's two
        Assert.Equal(new[] { "1", "3", "5" }, Enumerable.Range(1, 3).Select(i => s.Text($"Window/Packs/Pack{i}/Count")));
        Assert.Equal(new[] { "500", "1000", "1500" }, Enumerable.Range(1, 3).Select(i => s.Text($"Window/Packs/Pack{i}/Price/Value")));
        Assert.False(s.NotEnoughShown);
        Assert.False(s.VideoOfferShown);
    }

    [Theory]
    [InlineData(999, true, 999, 2)]   // short by one coin
    [InlineData(1000, false, 0, 5)]   // exactly enough
    [InlineData(4000, false, 3000, 5)]
    public void Buying_the_three_medikit_pack_takes_its_price_or_says_there_is_not_enough_cash(int coins, bool refused, int left, int medikits)
    {
        var s = Open(coins);
        // With 4000 coins the pack leaves 4000 - 1000 = 3000 and 2 + 3 = 5 medikits; with 999 both
        // figures stay as they were.
        s.Buy(1);
        Assert.Equal(refused, s.NotEnoughShown);
        Assert.Equal(left, s.Profile.GetTotalCoins());
        Assert.Equal(medikits, s.Profile.GetMediKit());
        Assert.Equal(left.ToString(), s.Coins);
        Assert.Equal(medikits.ToString(), s.Medikits);
        // The click sounds in the refused row too, so it does not depend on the sale.
        Assert.True(s.Heard.IsPlaying(GameSounds.ButtonClick));
    }

    [Fact]
    public void The_message_offers_the_video_and_each_way_out_closes_what_it_should()
    {
        var s = Open(coins: 0);
        s.Buy(0);
        Assert.True(s.NotEnoughShown);
        s.Click("NotEnoughCoins/Box/OkButton");
        Assert.False(s.NotEnoughShown);

        s.Buy(2);
        s.Click("NotEnoughCoins/Box/VideoButton");
        Assert.True(s.VideoOfferShown);
        Assert.False(s.NotEnoughShown);
        s.Click("RewardedVideoPanel/Box/CloseButton");
        Assert.False(s.VideoOfferShown);

        s.Click("Window/BackButton");
        Assert.False(s.Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opened_again_it_shows_what_changed_meanwhile_with_its_messages_closed()
    {
        var s = Open(coins: 0);
        s.Buy(0);
        // The panel is closed with the message still open, so the reopening has something to
        // clear.
        s.Click("Window/BackButton");
        s.Profile.addCoins(600); // a level was won meanwhile
        // No frame follows, so activation itself has to refresh the balance and close the message.
        s.Panel.SceneObject.SetActive(true);
        Assert.Equal("600", s.Coins);
        Assert.False(s.NotEnoughShown);
        s.Buy(0);
        // 600 - 500 = 100 coins, and the two medikits of a new profile become 3.
        Assert.Equal(("100", "3"), (s.Coins, s.Medikits));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_pack_the_profile_does_not_have_sells_nothing_and_is_logged(int pack)
    {
        var s = Open(coins: 5000);
        // Called directly, since no button stands for these indexes. 5000 coins would pay for any
        // pack, so a refusal cannot come from a lack of cash.
        s.Panel.MediKitClicked(pack);
        Assert.Equal(5000, s.Profile.GetTotalCoins());
        Assert.Equal(2, s.Profile.GetMediKit());
        Assert.False(s.NotEnoughShown);
        Assert.True(s.Host.World.Log.Contains($"there is no medikit pack {pack}", LogLevel.Warning));
    }

    [Fact]
    public void With_effects_off_the_buttons_make_no_sound()
    {
        var s = Open(coins: 5000, p => p.SetInt("sound", 1));
        s.Buy(0);
        // The sale went through (5000 - 500), which proves the button worked and the silence comes
        // from the switch.
        Assert.Equal(4500, s.Profile.GetTotalCoins());
        Assert.False(s.Heard.IsPlaying(GameSounds.ButtonClick));
    }
}
