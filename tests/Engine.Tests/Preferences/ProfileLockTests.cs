/*
 * Opens two FilePreferenceStorage instances on one folder within a single process to stand for two
 * running copies. The first takes the lock and may write; the second loads what is on disk but
 * keeps its changes in memory. The files are parsed directly to show which copy's values reached
 * them, and disposing the owner hands the right to write to the next instance.
 */
using Prefs = Velmora.Engine.Preferences;

namespace Velmora.Engine.Tests.Preferences;

/// <summary>A second running copy of the game reads the profile but never writes it.</summary>
public sealed class ProfileLockTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    static Dictionary<string, PrefValue> Coins(int n) => new() { ["TotalCoins"] = PrefValue.Of(n) };

    [Fact]
    public void A_second_copy_reads_the_profile_keeps_its_writes_in_memory_and_leaves_the_first_unharmed()
    {
        // Order matters: the first instance opened becomes the owner, and it must save before the
        // second opens so there is something to load.
        using var first = new FilePreferenceStorage(folder.Path, new Log());
        first.Save(Coins(100));
        var secondLog = new Log();

        using (var second = new FilePreferenceStorage(folder.Path, secondLog))
        {
            Assert.False(second.IsWritable);
            Assert.Equal(FilePreferenceStorage.ReadOnlyMessage, second.StatusMessage);
            Assert.True(secondLog.Contains(FilePreferenceStorage.ReadOnlyMessage, LogLevel.Warning));
            Assert.Equal(100, second.Load()["TotalCoins"].Int);

            var secondPrefs = new Prefs(second);
            Assert.False(secondPrefs.IsWritable);
            Assert.Equal(FilePreferenceStorage.ReadOnlyMessage, secondPrefs.StatusMessage);
            // A write without the lock does not throw; it changes only this copy's values.
            secondPrefs.SetInt("TotalCoins", 999);
            Assert.Equal(999, secondPrefs.GetInt("TotalCoins")); // that copy still plays with its own values
            Assert.Equal(100, Read(folder.MainFile));
        }

        first.Save(Coins(150));
        Assert.True(first.IsWritable);
        Assert.False(first.LastSaveFailed);
        using var checker = new FilePreferenceStorage(folder.Path, new Log());
        Assert.Equal(150, checker.Load()["TotalCoins"].Int);
        // The backup holds the owner's previous save, 100. Had the 999 ever been written, it would
        // show up here or in the main file.
        Assert.Equal(100, Read(folder.BackupFile));
    }

    /// <summary>
    /// Parses the file without opening a storage, so the check neither takes the lock nor triggers
    /// any repair.
    /// </summary>
    static int Read(string path)
    {
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(path), out var values, out _));
        return values["TotalCoins"].Int;
    }

    [Fact]
    public void The_lock_is_released_on_dispose_so_the_next_copy_can_write()
    {
        new FilePreferenceStorage(folder.Path, new Log()).Dispose();

        using var next = new FilePreferenceStorage(folder.Path, new Log());

        Assert.True(next.IsWritable);
        Assert.True(File.Exists(folder.File(ProfileLock.FileName))); // the lock file stays; only the hold ends
    }

    [Fact]
    public void A_second_copy_leaves_a_damaged_file_to_the_copy_that_owns_the_folder()
    {
        using var first = new FilePreferenceStorage(folder.Path, new Log());
        // The file is emptied after the owner has opened, so only the second copy meets the
        // damage. The owner has not saved, so there is no backup and the second falls back to
        // defaults.
        File.WriteAllBytes(folder.MainFile, []);
        var log = new Log();

        using var second = new FilePreferenceStorage(folder.Path, log);

        Assert.Equal(PreferenceSource.Defaults, second.LoadedFrom);
        // Moving the damaged file aside is a write to the folder, so a copy without the lock must
        // leave it in place.
        Assert.True(File.Exists(folder.MainFile));
        Assert.Empty(folder.BrokenFiles());
        Assert.True(log.Contains("left to the running copy", LogLevel.Warning));
    }
}
