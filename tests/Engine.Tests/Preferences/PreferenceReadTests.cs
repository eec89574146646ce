using Prefs = Velmora.Engine.Preferences;

namespace Velmora.Engine.Tests.Preferences;

/// <summary>How values read back through <see cref="Preferences"/> once they have been to disk and back.</summary>
public sealed class PreferenceReadTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    Prefs Reopened(Action<Prefs> write)
    {
        using (var first = new FilePreferenceStorage(folder.Path, new Log()))
            write(new Prefs(first));
        var second = new FilePreferenceStorage(folder.Path, new Log());
        second.Dispose(); // the values are already loaded; reading needs no lock
        return new Prefs(second);
    }

    public static TheoryData<string, Action<Prefs>, int, float, string> Reads => new()
    {
        // key read, what was written, then GetInt / GetFloat / GetString of that key
        { "absent", _ => { }, 0, 0f, "" },
        { "coins", p => p.SetInt("coins", 42), 42, 0f, "" },
        { "sens", p => p.SetFloat("sens", 1.5f), 0, 1.5f, "" },
        { "flag", p => p.SetString("flag", "true"), 0, 0f, "true" },
        { "num", p => p.SetString("num", "12"), 0, 0f, "12" },           // text that looks like a number is still text
        { "whole", p => p.SetFloat("whole", 3f), 0, 3f, "" },            // a whole float is not an int
        { "gone", p => { p.SetInt("gone", 5); p.DeleteKey("gone"); }, 0, 0f, "" },
        { "retyped", p => { p.SetInt("retyped", 5); p.SetString("retyped", "x"); }, 0, 0f, "x" },
        { "Coins", p => p.SetInt("coins", 7), 0, 0f, "" },               // keys are case-sensitive
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Absent_and_other_type_keys_read_as_zero_or_empty(
        string key, Action<Prefs> write, int asInt, float asFloat, string asString)
    {
        var prefs = Reopened(write);

        Assert.Equal(asInt, prefs.GetInt(key));
        Assert.Equal(asFloat, prefs.GetFloat(key));
        Assert.Equal(asString, prefs.GetString(key));
    }

    [Fact]
    public void DeleteAll_leaves_an_empty_profile_on_disk()
    {
        var prefs = Reopened(p =>
        {
            p.SetInt("a", 1);
            p.SetString("b", "x");
            p.DeleteAll();
        });

        Assert.Empty(prefs.Snapshot());
    }
}
