namespace Velmora.Desktop.Tests;

/// <summary>The item store panel in the real window, pressed with the mouse frame by frame, on a new profile (no coins).</summary>
[Collection("Window")]
public sealed class StoreWindowTests
{
    readonly XvfbDisplay x;
    public StoreWindowTests(XvfbDisplay x) => this.x = x;

    // The panel's colours: BUY and WATCH green (#2FA84F), titles gold (#FFC83D), the scene's backdrop (#3B4A3A) under the panel's dimming.
    static bool Green((byte R, byte G, byte B) p) => p.G > 140 && p.R < 90 && p.B < 110;
    static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 170 && p.B < 110;

    [WindowFact]
    public void Buying_without_coins_says_so_offers_the_video_and_every_way_out_closes_what_it_opened()
    {
        // At 1280x720: the third pack's BUY at (920, 514); the message's OK and FREE COINS at (530, 460) and
        // (750, 460), the video offer's WATCH and CLOSE at the same places; BACK at (290, 630).
        using var window = GameWindow.Play(x, """
            30 tap F12
            40 pointer 920 514
            42 down Mouse.Left
            44 up Mouse.Left
            60 tap F12
            70 pointer 750 460
            72 down Mouse.Left
            74 up Mouse.Left
            90 tap F12
            100 pointer 750 460
            102 down Mouse.Left
            104 up Mouse.Left
            120 tap F12
            130 pointer 290 630
            132 down Mouse.Left
            134 up Mouse.Left
            150 tap F12
            """, 160, "--scene", "StoreTest");
        window.Keep("store", "store.png", "not-enough-cash.png", "video-offer.png", "store-again.png", "closed.png");
        var shots = window.Pictures();
        Assert.Equal(5, shots.Length);
        var (store, notEnough, offer, again, closed) = (shots[0], shots[1], shots[2], shots[3], shots[4]);

        double BuyGreen(Png p) => p.Share(830, 492, 1010, 536, Green);
        double MessageTitle(Png p) => p.Share(340, 240, 940, 300, Gold);
        double WatchGreen(Png p) => p.Share(450, 440, 610, 480, Green);

        Assert.True(store.DistinctColours() > 20, "the store frame looks blank");
        Assert.True(BuyGreen(store) > 0.6, "no green BUY button on the third pack");
        Assert.True(store.Share(200, 50, 420, 110, Gold) > 0.05, "no STORE title");
        Assert.True(MessageTitle(store) < 0.005, "a message title before anything was bought");

        Assert.True(MessageTitle(notEnough) > 0.02, "no NOT ENOUGH CASH message");
        Assert.True(BuyGreen(notEnough) < 0.1, "the store is not dimmed behind the message");

        Assert.True(WatchGreen(offer) > 0.6, "no video offer with its WATCH button");
        Assert.True(WatchGreen(notEnough) < 0.05, "the message already had a green button where WATCH is");

        Assert.True(BuyGreen(again) > 0.6 && MessageTitle(again) < 0.005, "closing the offer did not bring the store back");
        Assert.True(BuyGreen(closed) < 0.05 && closed.Share(200, 50, 420, 110, Gold) < 0.005, "BACK did not close the store");
        Assert.Contains("Audio device ready.", window.Run.Log);
    }
}
