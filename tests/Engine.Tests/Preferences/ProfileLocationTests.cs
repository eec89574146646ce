/*
 * Checks how the profile folder is picked and prepared. ProfileLocation.Choose only works out a
 * path from the command-line value and a variable lookup, while Resolve also creates the folder.
 * The tests pass a fake lookup, so the process's real variables play no part, and use a temporary
 * folder where something must exist on disk. Failures are expected as ProfileFolderException with
 * a message that helps the player.
 */
namespace Velmora.Engine.Tests.Preferences;

public sealed class ProfileLocationTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds the variable lookup from three fixed values. Null stands for a variable that is not
    /// set, and other names read as not set too.
    /// </summary>
    static Func<string, string?> Environment(string? profileDir, string? xdgDataHome, string? home) => name => name switch
    {
        ProfileLocation.EnvironmentVariable => profileDir,
        "XDG_DATA_HOME" => xdgDataHome,
        "HOME" => home,
        _ => null,
    };

    /// <summary>
    /// Each row removes or spoils the winner of an earlier one, so the next source takes over. With
    /// a blank profile variable and XDG_DATA_HOME at /data, the result is /data/velmora: the game's
    /// name is added to shared data folders but not to a folder named explicitly. The last row
    /// shows that ".." is resolved.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Choices => new()
    {
        // --profile, VELMORA_PROFILE_DIR, XDG_DATA_HOME, HOME, expected folder
        { "/games/cmd", "/games/env", "/data", "/home/p", "/games/cmd" },
        { null, "/games/env", "/data", "/home/p", "/games/env" },
        { null, "", "/data", "/home/p", "/data/velmora" },
        { null, "  ", "/data", "/home/p", "/data/velmora" },
        { null, null, "/data", "/home/p", "/data/velmora" },
        { null, null, "", "/home/p", "/home/p/.local/share/velmora" },
        { null, null, "relative/data", "/home/p", "/home/p/.local/share/velmora" }, // not absolute: ignored
        { null, null, null, "/home/p", "/home/p/.local/share/velmora" },
        { "/games/x/../cmd", null, null, "/home/p", "/games/cmd" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_folder_is_chosen_in_order_of_precedence(
        string? explicitFolder, string? profileDir, string? xdgDataHome, string? home, string expected)
    {
        // Returning early makes the rows count as passed on these systems.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // the XDG rules are for Linux only

        Assert.Equal(expected, ProfileLocation.Choose(explicitFolder, Environment(profileDir, xdgDataHome, home)));
    }

    [Fact]
    public void A_relative_folder_on_the_command_line_is_made_absolute()
    {
        // A relative path is taken from the current directory, not from HOME, although HOME is set
        // here.
        string chosen = ProfileLocation.Choose("saves", Environment(null, null, "/home/p"));

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), chosen);
    }

    [Fact]
    public void Resolve_creates_the_folder_with_its_parents()
    {
        string wanted = folder.File(Path.Combine("a", "b", "profile"));

        // The path comes from the variable, so the missing parents a and b are created as well. A
        // command-line path is treated more strictly.
        string resolved = ProfileLocation.Resolve(null, Environment(wanted, null, "/home/p"));

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void Without_home_or_any_setting_the_error_says_what_to_set()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;

        var error = Assert.Throws<ProfileFolderException>(() => ProfileLocation.Choose(null, Environment(null, null, null)));

        Assert.Contains(ProfileLocation.EnvironmentVariable, error.Message);
        Assert.Contains("--profile", error.Message);
    }

    [Fact]
    public void An_empty_command_line_folder_is_refused()
    {
        // A blank variable falls through to the next source, but a blank command-line value is an
        // error even though HOME could have served.
        Assert.Throws<ProfileFolderException>(() => ProfileLocation.Choose(" ", Environment(null, null, "/home/p")));
    }

    [Fact]
    public void A_file_in_the_way_of_the_folder_is_a_clear_error()
    {
        string blocker = folder.File("profile");
        File.WriteAllText(blocker, "not a folder");

        // The parent folder exists, so the file standing at the path itself is what causes the
        // error.
        var error = Assert.Throws<ProfileFolderException>(() => ProfileLocation.Resolve(blocker, Environment(null, null, null)));

        Assert.Contains(blocker, error.Message);
    }

    [Fact]
    public void A_folder_below_a_file_is_a_clear_error()
    {
        string blocker = folder.File("file");
        File.WriteAllText(blocker, "x");
        // Here the obstacle is one level up: the parent exists, but as a file, so no folder can be
        // made inside it.
        string below = Path.Combine(blocker, "profile");

        var error = Assert.Throws<ProfileFolderException>(() => ProfileLocation.Resolve(below, Environment(null, null, null)));

        Assert.Contains(below, error.Message);
    }

    [Fact]
    public void A_command_line_folder_is_created_only_where_its_parent_exists()
    {
        string deep = folder.File(Path.Combine("no", "such", "profile"));
        var error = Assert.Throws<ProfileFolderException>(() => ProfileLocation.Resolve(deep, Environment(null, null, "/home/p")));
        Assert.Contains("does not exist", error.Message);
        // The refusal must come before anything is created, so not even the topmost missing folder
        // may be left behind.
        Assert.False(Directory.Exists(folder.File("no")));

        // Only the last part is missing here, so the folder is created.
        string shallow = folder.File("profile");
        Assert.Equal(shallow, ProfileLocation.Resolve(shallow, Environment(null, null, "/home/p")));
        Assert.True(Directory.Exists(shallow));
    }
}
