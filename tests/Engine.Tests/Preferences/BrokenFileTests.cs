/*
 * Puts damaged, valid or missing preference files in a temporary folder, opens a
 * FilePreferenceStorage on it, and checks what was loaded, logged and left on disk. Opening does
 * the recovery: a file that cannot be parsed is renamed with a timestamp, then the backup is
 * tried, then empty defaults. A fixed clock makes the new names predictable. The same list of bad
 * contents feeds two tests, one with a good backup and one without. Storages are disposed before
 * the folder is opened again.
 */
using System.Text;

namespace Velmora.Engine.Tests.Preferences;

/// <summary>Damaged files are moved aside with a timestamp and the next good copy is used.</summary>
public sealed class BrokenFileTests : IDisposable
{
    /// <summary>
    /// Handed to the storage as its clock. Stamp is this same moment as text, so the two must
    /// change together.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 23, 1, 23, 45, DateTimeKind.Utc);
    const string Stamp = "20261223T012345Z";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases never see each
    /// other's files.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    FilePreferenceStorage Open(Log log) => new(folder.Path, log, () => Now);

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// A valid file holding the single integer n. Giving each file a different number lets a test
    /// tell which one was read.
    /// </summary>
    static byte[] Good(int n) =>
        PreferenceFileFormat.Serialize(new Dictionary<string, PrefValue> { ["n"] = PrefValue.Of(n) });

    /// <summary>
    /// Pairs of a label, which only names the case in the test results, and the file's bytes. The
    /// cases range from unreadable bytes to well-formed JSON that breaks a rule of the format. Two
    /// sit just past a limit: 2147483648 is one more than the largest int, and 1e39 exceeds the
    /// largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> BadContents => new()
    {
        { "empty", [] },
        { "zeros", new byte[4096] },
        { "garbage", [0x13, 0x37, 0xFF, 0xFE, 0x00, 0x41, 0x9C] },
        { "not json", Text("TotalCoins=100") },
        { "cut short", Text("{\n  \"version\": 1,\n  \"values\": {\n    \"n\": { \"int\": 4") },
        { "unknown version", Text("{ \"version\": 2, \"values\": {} }") },
        { "no version", Text("{ \"values\": {} }") },
        { "text version", Text("{ \"version\": \"1\", \"values\": {} }") },
        { "no values", Text("{ \"version\": 1 }") },
        { "array", Text("[1, 2, 3]") },
        { "unknown kind", Text("{ \"version\": 1, \"values\": { \"n\": { \"bool\": true } } }") },
        { "bare value", Text("{ \"version\": 1, \"values\": { \"n\": 4 } }") },
        { "int as text", Text("{ \"version\": 1, \"values\": { \"n\": { \"int\": \"4\" } } }") },
        { "int too big", Text("{ \"version\": 1, \"values\": { \"n\": { \"int\": 2147483648 } } }") },
        { "fractional int", Text("{ \"version\": 1, \"values\": { \"n\": { \"int\": 1.5 } } }") },
        { "float too big", Text("{ \"version\": 1, \"values\": { \"n\": { \"float\": 1e39 } } }") },
        { "two kinds", Text("{ \"version\": 1, \"values\": { \"n\": { \"int\": 1, \"string\": \"x\" } } }") },
        { "null string", Text("{ \"version\": 1, \"values\": { \"n\": { \"string\": null } } }") },
        { "key twice", Text("{ \"version\": 1, \"values\": { \"n\": { \"int\": 1 }, \"n\": { \"int\": 2 } } }") },
        { "text after", Text("{ \"version\": 1, \"values\": {} } {}") },
    };

    [Theory]
    [MemberData(nameof(BadContents))]
    public void A_bad_main_file_is_moved_aside_and_the_backup_is_used(string _, byte[] bad)
    {
        File.WriteAllBytes(folder.MainFile, bad);
        File.WriteAllBytes(folder.BackupFile, Good(41));
        var log = new Log();

        // Recovery is complete once this returns; LoadedFrom is already set before Load is called.
        using var storage = Open(log);

        Assert.Equal(PreferenceSource.Backup, storage.LoadedFrom);
        Assert.Equal(41, storage.Load()["n"].Int);
        string aside = folder.File($"prefs.json.broken-{Stamp}");
        // Exactly one file was moved: the good backup must keep its name.
        Assert.Equal([aside], folder.BrokenFiles());
        Assert.Equal(bad, File.ReadAllBytes(aside)); // kept as it was, for a human to look at
        // Opening does not write a new main file, so until the next save the restored values exist
        // on disk only in the backup.
        Assert.False(File.Exists(folder.MainFile));
        Assert.True(log.Contains($"moved aside to \"{aside}\"", LogLevel.Warning));
        Assert.True(log.Contains("restored from the backup", LogLevel.Warning));
        Assert.True(storage.IsWritable);
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void With_main_file_and_backup_bad_the_profile_starts_empty_and_saves_again(string _, byte[] bad)
    {
        File.WriteAllBytes(folder.MainFile, bad);
        File.WriteAllBytes(folder.BackupFile, bad);
        var log = new Log();

        // Scoped so that the storage is closed before the folder is opened a second time below.
        using (var storage = Open(log))
        {
            Assert.Equal(PreferenceSource.Defaults, storage.LoadedFrom);
            Assert.Empty(storage.Load());
            // Listed in name order, where "bak" comes before "broken".
            Assert.Equal(
                [folder.File($"prefs.json.bak.broken-{Stamp}"), folder.File($"prefs.json.broken-{Stamp}")],
                folder.BrokenFiles());
            Assert.Equal(2, log.Count("moved aside"));
            Assert.True(log.Contains("starting with default preferences", LogLevel.Warning));

            // Losing both files must not leave the profile read-only: this save has to create a
            // new main file, which the reopening below then reads.
            storage.Save(new Dictionary<string, PrefValue> { ["n"] = PrefValue.Of(1) });
        }

        using var reopened = Open(new Log());
        Assert.Equal(PreferenceSource.MainFile, reopened.LoadedFrom);
        Assert.Equal(1, reopened.Load()["n"].Int);
    }

    [Fact]
    public void A_bad_file_in_the_same_second_as_an_earlier_one_gets_its_own_name()
    {
        File.WriteAllBytes(folder.MainFile, []);
        Open(new Log()).Dispose();
        // A different length from the empty first file, so the checks below can tell which content
        // went under which name. The fixed clock gives both the same stamp, and the second gets
        // the suffix "-1".
        File.WriteAllBytes(folder.MainFile, new byte[16]);
        Open(new Log()).Dispose();

        Assert.Equal(
            [folder.File($"prefs.json.broken-{Stamp}"), folder.File($"prefs.json.broken-{Stamp}-1")],
            folder.BrokenFiles());
        // The earlier file must survive: a clash of names may not overwrite what was already set
        // aside.
        Assert.Empty(File.ReadAllBytes(folder.File($"prefs.json.broken-{Stamp}")));
        Assert.Equal(16, File.ReadAllBytes(folder.File($"prefs.json.broken-{Stamp}-1")).Length);
    }

    [Fact]
    public void A_good_main_file_is_used_without_looking_at_the_backup()
    {
        File.WriteAllBytes(folder.MainFile, Good(5));
        // An empty backup counts as damaged if it is read, so finding no moved files below shows
        // that it was left alone.
        File.WriteAllBytes(folder.BackupFile, []);

        using var storage = Open(new Log());

        Assert.Equal(PreferenceSource.MainFile, storage.LoadedFrom);
        Assert.Equal(5, storage.Load()["n"].Int);
        Assert.Empty(folder.BrokenFiles());
    }

    [Fact]
    public void A_file_saved_by_an_editor_with_a_byte_order_mark_still_loads()
    {
        // Puts the three-byte UTF-8 mark in front of valid content. The loader must skip it rather
        // than treat it as damage.
        File.WriteAllBytes(folder.MainFile, [.. Encoding.UTF8.Preamble, .. Good(9)]);

        using var storage = Open(new Log());

        Assert.Equal(PreferenceSource.MainFile, storage.LoadedFrom);
        Assert.Equal(9, storage.Load()["n"].Int);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        File.WriteAllBytes(folder.MainFile, new byte[64]);
        File.WriteAllBytes(folder.BackupFile, Good(3));
        var log = new Log();
        // The clock is read as part of moving the file aside; failing there stands in for a failing rename.
        using var storage = new FilePreferenceStorage(folder.Path, log, () => throw new IOException("read-only file system"));

        // Must not throw even though writing is blocked. The value is only kept in memory, as the
        // last check shows.
        storage.Save(new Dictionary<string, PrefValue> { ["n"] = PrefValue.Of(4) });

        Assert.False(storage.IsWritable);
        Assert.Equal(FilePreferenceStorage.BlockedMessage, storage.StatusMessage);
        Assert.True(log.Contains("could not be moved aside (read-only file system)", LogLevel.Error));
        // The damaged original is the only copy of whatever it holds, so it must be byte for byte
        // unchanged, and so must the good backup.
        Assert.Equal(new byte[64], File.ReadAllBytes(folder.MainFile));
        Assert.Equal(Good(3), File.ReadAllBytes(folder.BackupFile));
        Assert.Equal(4, storage.Load()["n"].Int); // the game plays on with its values in memory
    }

    [Fact]
    public void The_problem_is_named_in_the_log()
    {
        File.WriteAllBytes(folder.MainFile, Text("{ \"version\": 7, \"values\": {} }"));
        var log = new Log();

        Open(log).Dispose();

        // The log must give the specific cause, including the version found, and not just say that
        // the file was bad.
        Assert.True(log.Contains("unknown format version 7", LogLevel.Warning));
    }
}
