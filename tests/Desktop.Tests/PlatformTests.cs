using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class AppPathsTests
{
    static Func<string, string?> Env(params (string key, string value)[] vars)
    {
        var d = vars.ToDictionary(v => v.key, v => v.value);
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    [Fact]
    public void The_xdg_folders_are_used_with_the_game_folder_inside()
    {
        var p = AppPaths.FromEnvironment(Env(("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/data")));
        Assert.Equal("/cfg/velmora/settings.json", p.SettingsFile);
        Assert.Equal("/data/velmora/velmora.log", p.LogFile);
        Assert.Equal("/data/velmora/profile", p.DefaultProfileDir);
    }

    [Fact]
    public void Without_xdg_variables_the_home_defaults_apply_and_relative_values_are_ignored()
    {
        var p = AppPaths.FromEnvironment(Env(("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "relative/dir")));
        Assert.Equal("/home/ann/.config/velmora", p.ConfigDir);
        Assert.Equal("/home/ann/.local/share/velmora", p.DataDir);
    }

    [Fact]
    public void The_game_variables_override_everything_and_keep_screenshots_beside_the_data()
    {
        var p = AppPaths.FromEnvironment(Env(("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "/cfg"), ("VELMORA_CONFIG_DIR", "/t/c"), ("VELMORA_DATA_DIR", "/t/d")));
        Assert.Equal("/t/c/settings.json", p.SettingsFile);
        Assert.Equal("/t/d/velmora.log", p.LogFile);
        Assert.Equal("/t/d/screenshots", p.PicturesDir);
    }
}

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?id=com.brivanta.velmora", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://x.org/; rm -rf ~", true)] // harmless: it is one argument, never read by a shell
    public void Only_web_pages_are_opened(string url, bool opened) => Assert.Equal(opened, UrlOpener.IsOpenable(url, out _));

    [Fact]
    public void The_browser_is_started_without_a_shell_with_the_address_as_one_argument()
    {
        Assert.True(UrlOpener.IsOpenable("https://x.org/a b;$(id)", out var uri));
        var info = UrlOpener.StartInfo(uri!);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { uri!.AbsoluteUri }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}

public sealed class ProfileStorageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-profile-").FullName;
    readonly List<string> messages = new();
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        using (var storage = new ProfileStorage(dir, messages.Add))
        {
            var prefs = new Preferences(storage);
            prefs.SetInt("TotalCoins", 1500);
            prefs.SetFloat("Sensitivity", 2.5f);
            prefs.SetString("unlockedAll", "true");
        }
        using (var again = new ProfileStorage(dir, messages.Add))
        {
            var prefs = new Preferences(again);
            Assert.Equal(1500, prefs.GetInt("TotalCoins"));
            Assert.Equal(2.5f, prefs.GetFloat("Sensitivity"));
            Assert.Equal("true", prefs.GetString("unlockedAll"));
            Assert.Equal(0, prefs.GetInt("Sensitivity")); // a float is not an int
        }
        Assert.Empty(messages);
    }

    [Fact]
    public void A_damaged_profile_starts_fresh_and_is_kept_aside()
    {
        File.WriteAllText(Path.Combine(dir, "profile.json"), "{ \"TotalCoins\": { \"kind\": \"int\", \"value\": \"lots\" } }");
        using var storage = new ProfileStorage(dir, messages.Add);
        Assert.Empty(storage.Load());
        Assert.Single(messages);
        Assert.True(File.Exists(Path.Combine(dir, "profile.json.bad")));
    }

    [Fact]
    public void A_second_copy_of_the_game_does_not_write_over_the_first()
    {
        using var first = new ProfileStorage(dir, messages.Add);
        new Preferences(first).SetInt("TotalCoins", 10);
        using var second = new ProfileStorage(dir, messages.Add);
        Assert.False(second.IsWritable);
        new Preferences(second).SetInt("TotalCoins", 99);
        Assert.Equal(10, new Preferences(first).GetInt("TotalCoins"));
        Assert.Contains(messages, m => m.Contains("in use"));
    }
}
