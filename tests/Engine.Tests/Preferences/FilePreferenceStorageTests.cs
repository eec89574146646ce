/*
 * Runs FilePreferenceStorage against real files in a temporary folder and checks what lands on
 * disk and what a later instance reads back. Most tests save through one instance, then either
 * open a second on the same folder or parse the main and backup files directly with
 * PreferenceFileFormat. Others plant an obstacle first, such as a half-written temporary file, a
 * deleted main file or a folder in the way, and check the values, the log levels and StatusMessage
 * afterwards. Storages are disposed before a reopen that must be writable, because an open one
 * holds the folder's lock.
 */
using System.Text;
using System.Text.Json;
using Prefs = Velmora.Engine.Preferences;

namespace Velmora.Engine.Tests.Preferences;

public sealed class FilePreferenceStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees files another one
    /// left.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Pass a log only when the test inspects its entries; otherwise a throwaway one is used. The
    /// caller owns the storage and must dispose it to release the folder.
    /// </summary>
    FilePreferenceStorage Open(Log? log = null) => new(folder.Path, log ?? new Log());

    static Dictionary<string, PrefValue> Profile(params (string Key, PrefValue Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// Round trip through the disk: the writer is disposed before the reader opens, so the result
    /// cannot come from the writer's memory. The LoadedFrom check rules out a pass by way of the
    /// backup or the defaults. The values are copied into a new dictionary because the reader is
    /// disposed on return.
    /// </summary>
    Dictionary<string, PrefValue> SaveAndReopen(Dictionary<string, PrefValue> values)
    {
        using (var writer = Open()) writer.Save(values);
        using var reader = Open();
        Assert.Equal(PreferenceSource.MainFile, reader.LoadedFrom);
        return new Dictionary<string, PrefValue>(reader.Load());
    }

    [Fact]
    public void A_new_folder_opens_empty_and_writable_without_warnings()
    {
        var log = new Log();
        using var storage = Open(log);

        // A first run is not treated as trouble: the source is Defaults, the status text is empty
        // and the log may hold Info entries but nothing more serious.
        Assert.True(storage.IsWritable);
        Assert.Empty(storage.Load());
        Assert.Equal(PreferenceSource.Defaults, storage.LoadedFrom);
        Assert.Equal("", storage.StatusMessage);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.False(File.Exists(folder.MainFile)); // nothing is written until the game saves
    }

    [Fact]
    public void Every_kind_of_value_survives_a_new_storage_instance_exactly()
    {
        // Covers the ends of the int range, floats that have no plain JSON number form (NaN and
        // the infinities), text that needs escaping, non-ASCII keys and the empty string as a key.
        var values = Profile(
            ("TotalCoins", PrefValue.Of(int.MaxValue)),
            ("debt", PrefValue.Of(int.MinValue)),
            ("zero", PrefValue.Of(0)),
            ("Sensitivity", PrefValue.Of(1.5f)),
            ("tenth", PrefValue.Of(0.1f)),
            ("tiny", PrefValue.Of(float.Epsilon)),
            ("huge", PrefValue.Of(float.MaxValue)),
            ("negativeZero", PrefValue.Of(-0f)),
            ("nan", PrefValue.Of(float.NaN)),
            ("up", PrefValue.Of(float.PositiveInfinity)),
            ("down", PrefValue.Of(float.NegativeInfinity)),
            ("_Equiped", PrefValue.Of("M4 \"Carbine\"")),
            ("empty", PrefValue.Of("")),
            ("lines", PrefValue.Of("a\nb\tc\\d\u0001")),
            ("Ünïcødé ключ 鍵", PrefValue.Of("日本語 ✓")),
            ("", PrefValue.Of(3)));

        var loaded = SaveAndReopen(values);

        // The loop below walks only the expected keys, so the count is what catches extra entries.
        Assert.Equal(values.Count, loaded.Count);
        foreach (var (key, value) in values)
        {
            // Kind is compared as well as the three payloads; without it an int 0 and a float 0
            // could pass for each other.
            Assert.Equal(value.Kind, loaded[key].Kind);
            Assert.Equal(value.Int, loaded[key].Int);
            // Compare bit patterns so -0 and NaN count as exact too.
            Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(loaded[key].Float));
            Assert.Equal(value.String, loaded[key].String);
        }
    }

    [Fact]
    public void The_file_is_indented_json_with_a_version_and_typed_values()
    {
        SaveAndReopen(Profile(("TotalCoins", PrefValue.Of(200)), ("Sensitivity", PrefValue.Of(1.5f)), ("music", PrefValue.Of("off"))));

        string text = File.ReadAllText(folder.MainFile);
        // The brace must be followed directly by \n, so this fails on Windows line ends as well as
        // on a change of indentation.
        Assert.Contains("\n  \"values\": {\n", text);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        // Each value is an object whose single property name gives its type, as in "TotalCoins": {
        // "int": 200 }. That is how 200 stays an int and 1.5 a float on reading.
        Assert.Equal(200, values.GetProperty("TotalCoins").GetProperty("int").GetInt32());
        Assert.Equal(1.5f, values.GetProperty("Sensitivity").GetProperty("float").GetSingle());
        Assert.Equal("off", values.GetProperty("music").GetProperty("string").GetString());
    }

    [Fact]
    public void Each_save_keeps_the_previous_content_as_the_backup_and_leaves_no_temporary_file()
    {
        var log = new Log();
        using var storage = Open(log);
        storage.Save(Profile(("n", PrefValue.Of(1))));
        // The first save has no earlier file to keep, so no backup may appear yet.
        Assert.False(File.Exists(folder.BackupFile));

        // Only one generation is kept: after this save the backup holds 1, and after the next the
        // main file holds 3 and the backup 2.
        storage.Save(Profile(("n", PrefValue.Of(2))));
        storage.Save(Profile(("n", PrefValue.Of(3))));

        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(folder.MainFile), out var main, out _));
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(folder.BackupFile), out var backup, out _));
        Assert.Equal(3, main["n"].Int);
        Assert.Equal(2, backup["n"].Int);
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info); // the folder flush worked too
    }

    [Fact]
    public void The_folder_flush_works_here_and_reports_a_missing_folder()
    {
        // The problem text doubles as the assertion message, so a failed flush shows its reason in
        // the test output.
        Assert.True(DirectorySync.TryFlush(folder.Path, out string problem), problem);

        bool flushed = DirectorySync.TryFlush(folder.File("missing"), out problem);

        if (OperatingSystem.IsLinux())
        {
            Assert.False(flushed);
            Assert.Contains("cannot open the folder", problem);
        }
        else
        {
            Assert.True(flushed); // other systems journal renames and need no flush
        }
    }

    [Fact]
    public void Preferences_writes_reach_the_disk_at_once()
    {
        using (var storage = Open())
        {
            // No batch is open, so each SetInt saves by itself. The second call reads 10 back and
            // writes 10 + 5, hence the 15 expected on disk.
            var prefs = new Prefs(storage);
            prefs.SetInt("TotalCoins", 10);
            prefs.SetInt("TotalCoins", prefs.GetInt("TotalCoins") + 5);
            // No dispose, no flush call: the value must already be in the file a second reader sees.
            Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(folder.MainFile), out var onDisk, out _));
            Assert.Equal(15, onDisk["TotalCoins"].Int);
        }
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_save_is_ignored_and_removed()
    {
        SaveAndReopen(Profile(("n", PrefValue.Of(7))));
        // The JSON breaks off in the middle of a property name, as a write cut short would leave
        // it. The main file from the save above is intact and must win.
        File.WriteAllBytes(folder.File("prefs.json.tmp"), Encoding.UTF8.GetBytes("{ \"version\": 1, \"val"));

        var log = new Log();
        using var storage = Open(log);

        Assert.Equal(7, storage.Load()["n"].Int);
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
        // The leftover is simply deleted: it is not set aside as a broken file, and it raises no
        // warning.
        Assert.Empty(folder.BrokenFiles());
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        // Two saves are needed, since only the second creates a backup.
        using (var storage = Open())
        {
            storage.Save(Profile(("n", PrefValue.Of(1))));
            storage.Save(Profile(("n", PrefValue.Of(2))));
        }
        File.Delete(folder.MainFile);

        var log = new Log();
        using var reopened = Open(log);

        Assert.Equal(PreferenceSource.Backup, reopened.LoadedFrom);
        // The backup is one save behind, so the value is 1 and the 2 from the last save is lost.
        Assert.Equal(1, reopened.Load()["n"].Int);
        Assert.True(log.Contains("restored from the backup", LogLevel.Warning));

        // Saving after a restore must produce a proper main file again. The next instance opens
        // while this one still holds the lock, which is enough for reading.
        reopened.Save(Profile(("n", PrefValue.Of(5))));
        using var again = new FilePreferenceStorage(folder.Path, new Log());
        Assert.Equal(PreferenceSource.MainFile, again.LoadedFrom);
    }

    [Fact]
    public void A_failed_save_is_logged_once_keeps_the_old_file_and_the_next_save_catches_up()
    {
        var log = new Log();
        using var storage = Open(log);
        storage.Save(Profile(("n", PrefValue.Of(1))));
        // A folder where the temporary file must go makes every save fail, as a full disk would.
        Directory.CreateDirectory(folder.File("prefs.json.tmp"));

        // Two failures in a row, so the count of 1 below shows that a repeated failure is not
        // logged again.
        storage.Save(Profile(("n", PrefValue.Of(2))));
        storage.Save(Profile(("n", PrefValue.Of(3))));

        Assert.True(storage.LastSaveFailed);
        Assert.StartsWith("Progress could not be saved", storage.StatusMessage);
        Assert.Equal(1, log.Count("Progress could not be saved"));
        // Load returns the latest values given to Save even when they did not reach the disk.
        Assert.Equal(3, storage.Load()["n"].Int); // the game keeps playing with its values
        // The failure happens at the temporary file, before the main file is touched, so the last
        // good content, 1, is still there.
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(folder.MainFile), out var onDisk, out _));
        Assert.Equal(1, onDisk["n"].Int);

        // With the obstacle gone, one ordinary save is enough to recover: it writes the full
        // current values and clears both the flag and the status text.
        Directory.Delete(folder.File("prefs.json.tmp"));
        storage.Save(Profile(("n", PrefValue.Of(4))));

        Assert.False(storage.LastSaveFailed);
        Assert.Equal("", storage.StatusMessage);
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(folder.MainFile), out onDisk, out _));
        Assert.Equal(4, onDisk["n"].Int);
    }

    [Fact]
    public void A_missing_folder_is_a_clear_error()
    {
        // The storage does not create its folder; ProfileLocation.Resolve does that beforehand.
        // The path must appear in the message.
        string missing = folder.File("no-such-folder");

        var error = Assert.Throws<ProfileFolderException>(() => new FilePreferenceStorage(missing, new Log()));

        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public void Saving_after_dispose_is_refused()
    {
        var storage = Open();
        storage.Dispose();

        // IsWritable can still be read after Dispose and turns false, while Save throws instead of
        // dropping the values silently.
        Assert.False(storage.IsWritable);
        Assert.Throws<ObjectDisposedException>(() => storage.Save(Profile(("n", PrefValue.Of(1)))));
    }
}
