/*
 * Checks how the settings file is loaded, corrected and saved, and what the player is told about
 * it. A test typically writes JSON to the file, loads it through a store and compares the values,
 * the messages and any file set aside. xUnit creates the class anew for each test case, so the
 * folder and the message list are not shared, and Dispose removes the folder afterwards.
 */
using Velmora.Desktop.Input;
using Velmora.Desktop.Settings;

namespace Velmora.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-settings-").FullName;
    /// <summary>
    /// Shared by all stores of one test, so a check for no messages, or for their number, covers
    /// every load and save made so far.
    /// </summary>
    readonly List<string> messages = new();
    string FilePath => Path.Combine(dir, "settings.json");
    /// <summary>
    /// A new store on each call, so what a later Load returns has come from the disk and not from
    /// an earlier store's memory.
    /// </summary>
    SettingsStore Store() => new(FilePath, messages.Add);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        var s = Store().Load();
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.Equal(new[] { "Mouse.Left" }, s.KeyBindings["Fire"]);
        Assert.Empty(messages);
    }

    [Fact]
    public void Saved_settings_come_back()
    {
        var s = Store().Load();
        s.Width = 1920; s.Height = 1080; s.Fullscreen = true; s.VSync = false; s.FrameCap = 0; s.FieldOfView = 80;
        s.MasterVolume = 0.5f; s.MusicVolume = 0.25f; s.EffectsVolume = 0.75f; s.MouseSensitivity = 2.5f; s.InvertMouse = true;
        s.KeyBindings["Jump"] = new List<string> { "J" };
        Assert.True(Store().Save(s));
        // The temporary file must be gone once the save has succeeded.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var back = Store().Load();
        Assert.Equal((1920, 1080, true, false, 0, 80f), (back.Width, back.Height, back.Fullscreen, back.VSync, back.FrameCap, back.FieldOfView));
        Assert.Equal((0.5f, 0.25f, 0.75f, 2.5f, true), (back.MasterVolume, back.MusicVolume, back.EffectsVolume, back.MouseSensitivity, back.InvertMouse));
        Assert.Equal(new[] { "J" }, back.KeyBindings["Jump"]);
        // Names on disk start in lower case, as in the JSON the other tests write by hand.
        Assert.Contains("\"masterVolume\"", File.ReadAllText(FilePath));
        Assert.Empty(messages);
    }

    /// <summary>
    /// Bad means more than broken syntax: an array and a bare null are valid JSON but not an object
    /// with settings, and the last case is an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("")]
    public void A_bad_file_falls_back_to_the_defaults_with_a_message_and_is_kept(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = Store().Load();
        Assert.Equal(1280, s.Width);
        Assert.Contains(messages, m => m.Contains("could not be read") && m.Contains(FilePath));
        Assert.Equal(content, File.ReadAllText(Assert.Single(BadFiles())));
    }

    /// <summary>
    /// Lists folders as well as files, so a folder moved aside under such a name would be found
    /// too.
    /// </summary>
    string[] BadFiles() => Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!, "settings.json.bad-*");

    [Fact]
    public void Each_bad_file_is_kept_under_its_own_name_and_a_folder_in_the_way_is_moved_aside()
    {
        File.WriteAllText(FilePath, "{ first");
        Store().Load();
        File.WriteAllText(FilePath, "{ second");
        Store().Load();
        // Sorted because a directory listing promises no order.
        Assert.Equal(new[] { "{ first", "{ second" }, BadFiles().Select(File.ReadAllText).Order());

        // This works only if the second bad file was moved and not copied: CreateDirectory throws
        // while a file still has that name.
        Directory.CreateDirectory(FilePath);
        var s = Store().Load();
        Assert.Equal(1280, s.Width);
        Assert.Contains(messages, m => m.Contains("is a folder"));
        Assert.True(Store().Save(s)); // saving works again
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_value_of_the_wrong_type_resets_only_that_value_and_an_unknown_action_is_said()
    {
        File.WriteAllText(FilePath, """{ "width": "wide", "height": 900, "vSync": 3, "keyBindings": { "Fire": ["Mouse.Right"], "Relaod": ["T"] } }""");
        var s = Store().Load();
        // "wide" and 3 fall back to the defaults 1280 and true, while the valid height between
        // them stays 900.
        Assert.Equal((1280, 900, true), (s.Width, s.Height, s.VSync));
        Assert.Equal(new[] { "Mouse.Right" }, s.KeyBindings["Fire"]);
        Assert.Contains(messages, m => m.Contains("width has a value of the wrong type"));
        Assert.Contains(messages, m => m.Contains("vSync has a value of the wrong type"));
        Assert.Contains(messages, m => m.Contains("unknown action \"Relaod\""));
        Assert.Empty(BadFiles()); // the file was readable: nothing to keep aside
    }

    [Fact]
    public void Values_out_of_range_are_corrected_and_reported()
    {
        File.WriteAllText(FilePath, """{ "width": 50000, "height": -3, "masterVolume": 7, "fieldOfView": 10, "mouseSensitivity": "NaN", "frameCap": 5, "shadowMapSize": 3000, "shadows": "ultra", "antiAliasing": null }""");
        var s = Store().Load();
        // A number beyond a limit goes to that limit: 50000 to MaxSize, volume 7 to 1, field of
        // view 10 to 40. The height of -3 instead returns to its default, 720.
        Assert.Equal(DesktopCommandLine.MaxSize, s.Width);
        Assert.Equal(720, s.Height);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(40f, s.FieldOfView);
        Assert.Equal(1f, s.MouseSensitivity);
        // The lower limit of 20 does not apply to 0, which comes back unchanged in the test of
        // saved settings.
        Assert.Equal(20, s.FrameCap);
        Assert.Equal(1024, s.ShadowMapSize);
        Assert.Equal("low", s.Shadows);
        Assert.Equal("off", s.AntiAliasing);
        // One message for each of the nine values in the file.
        Assert.Equal(9, messages.Count);
    }

    [Fact]
    public void A_page_missing_gets_its_default_and_one_that_is_not_http_is_kept_but_said()
    {
        File.WriteAllText(FilePath, """{ "privacyPolicyUrl": "", "storePageUrl": "javascript:alert(1)//?id=", "developerPageUrl": "https://example.org/dev" }""");
        var s = Store().Load();
        Assert.Equal(Velmora.Game.MenuLinks.DefaultPrivacyPolicyUrl, s.PrivacyPolicyUrl);
        Assert.Equal("https://example.org/dev", s.DeveloperPageUrl);
        Assert.Equal("javascript:alert(1)//?id=", s.StorePageUrl);
        Assert.Contains(messages, m => m.Contains("storePageUrl \"javascript:alert(1)//?id=\" is not an http or https address", StringComparison.Ordinal));
        // The one message is about the store page, so the empty privacy address was replaced
        // without a word.
        Assert.Single(messages);
    }

    [Fact]
    public void A_file_with_some_bindings_keeps_the_defaults_for_the_rest()
    {
        File.WriteAllText(FilePath, """{ "keyBindings": { "Fire": ["Mouse.Right", null], "Jump": [] } }""");
        var s = Store().Load();
        // The null inside the list is dropped and the valid key beside it stays.
        Assert.Equal(new[] { "Mouse.Right" }, s.KeyBindings["Fire"]);
        Assert.Empty(s.KeyBindings["Jump"]);                       // the player unbound it on purpose
        // An action missing from the file gets its default, whereas one present with an empty list
        // stays empty.
        Assert.Equal(DefaultBindings.All["Reload"], s.KeyBindings["Reload"]);
    }
}
