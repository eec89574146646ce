/*
 * Checks three rules for text that comes from outside: which folders hold settings and data, which
 * addresses count as openable, and which picture names may become file paths. The tests hand plain
 * values to static methods and look at what comes back. The browser test only inspects the start
 * info, so no process is started.
 */
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class AppPathsTests
{
    /// <summary>
    /// Takes the place of the process environment, so the machine's own variables play no part. A
    /// name that is not listed gives null, as an unset variable would.
    /// </summary>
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
    }

    [Fact]
    public void Without_xdg_variables_the_home_defaults_apply_and_relative_values_are_ignored()
    {
        // An XDG value has to be absolute, so "relative/dir" is passed over and the config folder
        // is built from HOME. XDG_DATA_HOME is absent and ends the same way.
        var p = AppPaths.FromEnvironment(Env(("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "relative/dir")));
        Assert.Equal("/home/ann/.config/velmora", p.ConfigDir);
        Assert.Equal("/home/ann/.local/share/velmora", p.DataDir);
    }

    [Fact]
    public void The_game_variables_override_everything_and_keep_screenshots_beside_the_data()
    {
        // No "velmora" folder is added below these two: /t/c gives /t/c/settings.json, where /cfg
        // would give /cfg/velmora/settings.json.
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
        // AbsoluteUri is the escaped form, so the space travels as %20.
        Assert.True(UrlOpener.IsOpenable("https://x.org/a b;$(id)", out var uri));
        var info = UrlOpener.StartInfo(uri!);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { uri!.AbsoluteUri }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}


public class SpriteNameTests
{
    /// <summary>
    /// "Icons//Grenade" and "Icons/" fail alike because one part between the slashes is empty.
    /// </summary>
    [Theory]
    [InlineData("Grenade", true)]
    [InlineData("Icons/Grenade", true)]
    [InlineData("Store/ak 47_v2", true)]
    [InlineData("../secret", false)]
    [InlineData("Icons/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\x", false)]
    [InlineData("Icons//Grenade", false)]
    [InlineData("Icons/", false)]
    public void Only_plain_picture_names_become_file_paths(string name, bool plain) =>
        Assert.Equal(plain, Velmora.Desktop.Rendering.UIDrawer.IsPlainName(name));
}
