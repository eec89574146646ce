using System.Text;

namespace Velmora.Engine.Tests.Preferences;

/// <summary>
/// Trouble a player's profile meets on disk: folders in the way, files far too large, one bad entry among good
/// ones; and changes that must be saved together or not at all.
/// </summary>
public sealed class ProfileTroubleTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 24, 1, 2, 3, DateTimeKind.Utc);
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    FilePreferenceStorage Open(Log log) => new(folder.Path, log, () => Now);

    static byte[] Good(int coins) =>
        PreferenceFileFormat.Serialize(new Dictionary<string, PrefValue> { ["TotalCoins"] = PrefValue.Of(coins) });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_where_the_file_or_its_backup_belongs_is_moved_aside_and_saving_works(bool atBackup)
    {
        if (atBackup) File.WriteAllBytes(folder.MainFile, Good(300));
        Directory.CreateDirectory(atBackup ? folder.BackupFile : folder.MainFile);
        var log = new Log();
        using var storage = Open(log);
        var prefs = new Engine.Preferences(storage);
        Assert.Equal(atBackup ? 300 : 0, prefs.GetInt("TotalCoins"));

        prefs.SetInt("TotalCoins", 450);
        prefs.SetInt("TotalCoins", 500); // the second save replaces the file and makes a backup

        Assert.False(storage.LastSaveFailed);
        Assert.True(File.Exists(folder.MainFile));
        Assert.True(File.Exists(folder.BackupFile));
        Assert.Single(Directory.GetDirectories(folder.Path, FilePreferenceStorage.FileName + "*.broken-*"));
        Assert.True(log.Contains("a folder stands where the file belongs", LogLevel.Warning));
        Assert.Equal(FilePreferenceStorage.DamagedMessage, storage.StatusMessage);
        using var reopened = new FilePreferenceStorageProbe(folder.Path);
        Assert.Equal(500, reopened.Coins);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_damaged_and_the_backup_is_used()
    {
        File.WriteAllBytes(folder.BackupFile, Good(120));
        using (var big = File.Create(folder.MainFile)) big.SetLength(FilePreferenceStorage.MaxFileBytes + 1);
        var log = new Log();
        using var storage = Open(log);
        Assert.Equal(PreferenceSource.Backup, storage.LoadedFrom);
        Assert.Equal(120, new Engine.Preferences(storage).GetInt("TotalCoins"));
        Assert.Single(folder.BrokenFiles());
        Assert.True(log.Contains("far larger than a profile can be", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_backup_the_good_entries_of_a_damaged_file_are_kept_and_the_bad_ones_named()
    {
        File.WriteAllText(folder.MainFile, """
            { "version": 1, "values": {
                "TotalCoins": { "int": 900 },
                "XP": { "int": "lots" },
                "Mission_2": { "int": 4 },
                "Sensitivity": { "bool": true } } }
            """, Encoding.UTF8);
        var log = new Log();
        using var storage = Open(log);
        var prefs = new Engine.Preferences(storage);

        Assert.Equal(900, prefs.GetInt("TotalCoins"));
        Assert.Equal(4, prefs.GetInt("Mission_2"));
        Assert.False(prefs.HasKey("XP"));
        Assert.Single(folder.BrokenFiles()); // the original is kept for a human to look at
        Assert.True(log.Contains("entries dropped: \"XP\", \"Sensitivity\"", LogLevel.Warning));
        Assert.Equal(FilePreferenceStorage.DamagedMessage, storage.StatusMessage);
    }

    [Fact]
    public void A_batch_saves_its_changes_once_together_and_nothing_before_it_ends()
    {
        var storage = new MemoryPreferenceStorage();
        var prefs = new Engine.Preferences(storage);
        using (prefs.BeginBatch())
        {
            prefs.SetInt("TotalCoins", 400);
            using (prefs.BeginBatch()) prefs.SetInt("XP", 60);
            Assert.Equal(0, storage.SaveCount); // an inner scope does not save on its own
            Assert.Equal(60, prefs.GetInt("XP")); // but the values read back at once
            Assert.Empty(storage.Load());
        }
        Assert.Equal(1, storage.SaveCount);
        Assert.Equal(400, storage.Load()["TotalCoins"].Int);
        Assert.Equal(60, storage.Load()["XP"].Int);

        using (prefs.BeginBatch()) { }
        Assert.Equal(1, storage.SaveCount); // an empty batch writes nothing
    }

    /// <summary>Reads the saved file back as a second run of the game would.</summary>
    sealed class FilePreferenceStorageProbe : IDisposable
    {
        readonly FilePreferenceStorage storage;
        public FilePreferenceStorageProbe(string path) => storage = new FilePreferenceStorage(path, new Log());
        public int Coins => new Engine.Preferences(storage).GetInt("TotalCoins");
        public void Dispose() => storage.Dispose();
    }
}
