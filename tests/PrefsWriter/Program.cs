using System.Diagnostics;
using Velmora.Engine;
using Velmora.PrefsWriter;

// Usage: PrefsWriter DIR
// Opens the preferences in DIR and saves, again and again, the next value of "counter" together with a "check"
// text and a "half" float derived from it, printing "saved N" after each save has returned. The durability tests
// kill it at a random moment and check what is left on disk. It stops by itself after a minute in case the test
// that started it is gone.

if (args is ["pay", var payDir]) return PayWriter.Run(payDir);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter DIR | PrefsWriter pay DIR");
    return 1;
}

var log = new Log();
log.Written += entry => Console.Error.WriteLine($"{entry.Level}: {entry.Text}");
using var storage = new FilePreferenceStorage(args[0], log);
if (!storage.IsWritable)
{
    Console.WriteLine("readonly");
    return 2;
}

int start = storage.Load().TryGetValue(WriterValues.CounterKey, out var stored) ? stored.Int : 0;
Console.WriteLine($"start {start}");

var values = new Dictionary<string, PrefValue>();
var running = Stopwatch.StartNew();
for (int i = start + 1; running.Elapsed < TimeSpan.FromMinutes(1); i++)
{
    WriterValues.Fill(values, i);
    storage.Save(values);
    if (storage.LastSaveFailed)
    {
        Console.WriteLine($"failed {i}");
        return 3;
    }
    Console.WriteLine($"saved {i}");
}
return 0;
