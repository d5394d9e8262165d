using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

// Usage: Coil.SaveWorker <folder> [max-saves], with stdin kept open (it exits when stdin closes).
// Continues the counter found in the folder's preferences, saving each value durably and printing it
// only once Flush says it is on disk. A killed run must leave the last printed value or the next one.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Coil.SaveWorker <folder> [max-saves]");
    return 2;
}
string folder = args[0];
int maxSaves = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;

// A worker must never outlive its test: stop when the test's end of stdin closes, or after a minute.
var watchdog = new Thread(() =>
{
    try
    {
        while (Console.In.Read() >= 0)
        {
        }
    }
    catch (IOException)
    {
    }
    Environment.Exit(3);
});
watchdog.IsBackground = true;
watchdog.Start();
var deadline = System.Diagnostics.Stopwatch.StartNew();

Log.ConfigureFile(Path.Combine(folder, "logs"));
using var store = PreferencesStore.Open(folder);
int counter = store.GetInt("counter");
// Padding makes each write big enough that a kill often lands inside it.
string padding = new('x', 16 * 1024);
for (int i = 0; i < maxSaves && deadline.Elapsed < TimeSpan.FromMinutes(1); i++)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetFloat("half", counter / 2f);
    store.SetString("padding", padding + counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    if (!store.Flush())
    {
        Console.Error.WriteLine($"flush failed at {counter}");
        return 1;
    }
    Console.Out.Write($"{counter}\n");
    Console.Out.Flush();
}
return 0;
