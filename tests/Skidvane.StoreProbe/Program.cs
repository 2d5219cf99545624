/*
 * Turns command-line arguments into work on one settings store and returns the exit code. The set
 * and batch commands hand a write callback to WriteAndWait, which opens the store, runs the
 * callback, reports on standard output and then sleeps without end. Bench opens its own store,
 * times it and returns 0, while arguments that match no pattern, such as an ending other than
 * commit or hold, return 2.
 */
using System.Diagnostics;
using System.Globalization;
using Skidvane.Platform;

// Commands (the store lives in <folder>):
//   set <folder> int|float|string <key> <value>   write one value, print "written", wait to be killed
//   batch <folder> <count> commit|hold           write keys "seed 0".."seed <count-1>" in one batch, ending it
//                                                (commit) or leaving it open (hold), print "written", wait
//   bench <folder> <count>                        print the cost of single and batched writes
return args switch
{
    ["set", var folder, var kind, var key, var value] => WriteAndWait(folder, store => Set(store, kind, key, value)),
    ["batch", var folder, var count, var ending and ("commit" or "hold")] =>
        WriteAndWait(folder, store => WriteBatch(store, int.Parse(count, CultureInfo.InvariantCulture), ending == "commit")),
    ["bench", var folder, var count] => Bench(folder, int.Parse(count, CultureInfo.InvariantCulture)),
    _ => Usage(),
};

static int WriteAndWait(string folder, Action<SettingsStore> write)
{
    var store = SettingsStore.Open(folder);
    write(store);
    // Reached only once the callback has returned, so a write that throws ends the process without
    // this line.
    Console.Out.WriteLine("written");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

static void Set(SettingsStore store, string kind, string key, string value)
{
    bool saved = kind switch
    {
        "int" => store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)),
        "float" => store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)),
        "string" => store.SetString(key, value),
        _ => throw new ArgumentException("unknown kind " + kind),
    };
    if (!saved) throw new InvalidOperationException("write was not saved: " + store.LastError);
}

static void WriteBatch(SettingsStore store, int count, bool commit)
{
    IDisposable batch = store.BeginBatch();
    for (int i = 0; i < count; i++) store.SetInt($"seed {i}", i);
    // On hold the batch is still undisposed when WriteAndWait reports and sleeps.
    if (commit) batch.Dispose();
}

static int Bench(string folder, int count)
{
    using var store = SettingsStore.Open(folder);
    // Untimed writes first, so that one-off costs such as JIT compilation weigh less on the
    // figures.
    for (int i = 0; i < 50; i++) store.SetInt("warm-up", i);

    var clock = Stopwatch.StartNew();
    for (int i = 0; i < count; i++) store.SetInt($"CAR STATUS {i % 20}", i);
    double single = clock.Elapsed.TotalMilliseconds / count;

    clock.Restart();
    using (store.BeginBatch())
    {
        for (int i = 0; i < count; i++) store.SetInt($"PAINT{i % 40}", i);
    }
    // Read after the using block has closed, so the cost of ending the batch is shared among its
    // writes.
    double batched = clock.Elapsed.TotalMilliseconds / count;

    clock.Restart();
    for (int i = 0; i < count; i++) store.GetInt($"CAR STATUS {i % 20}");
    // Milliseconds times 1000 gives microseconds: 2 ms for 1000 reads is 2 us each.
    double read = clock.Elapsed.TotalMilliseconds * 1000 / count;

    Console.WriteLine(FormattableString.Invariant(
        $"{count} writes: {single:F3} ms per durable write, {batched:F4} ms per write in one batch, {read:F3} us per read"));
    return 0;
}

static int Usage()
{
    Console.Error.WriteLine("usage: set <folder> int|float|string <key> <value> | batch <folder> <count> commit|hold | bench <folder> <count>");
    return 2;
}
