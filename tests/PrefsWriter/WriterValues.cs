using Velmora.Engine;

namespace Velmora.PrefsWriter;

/// <summary>The values one save of the writer holds; shared with the tests, which check them after a kill.</summary>
public static class WriterValues
{
    public const string CounterKey = "counter";
    public const string CheckKey = "check";
    public const string HalfKey = "half";

    public static void Fill(Dictionary<string, PrefValue> values, int counter)
    {
        values[CounterKey] = PrefValue.Of(counter);
        values[CheckKey] = PrefValue.Of(Check(counter));
        values[HalfKey] = PrefValue.Of(counter / 2f);
    }

    // Long enough that the file spans several disk blocks, so a torn write would show.
    public static string Check(int counter) => string.Concat(Enumerable.Repeat($"{counter};", 1500));
}
