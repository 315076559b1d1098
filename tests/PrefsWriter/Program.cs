using Bellarune.Platform;

// Usage: PrefsWriter <folder>
// Continues the counter found in the folder's prefs.json and saves after every step, forever;
// prints "ready <counter read>" at the start and "saving" after its first save.
// Each save holds "counter" = n and "blob" = n repeated, so a reader can tell a whole file from a torn one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <folder>");
    return 2;
}
Log.Console = false;
Log.Written += (level, message) => { if (level == LogLevel.Error) Console.Error.WriteLine(message); };
var store = PrefsStoreFile.Open(args[0]);
int n = store.GetInt("counter", 0);
Console.WriteLine($"ready {n}");
bool first = true;
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetFloat("half", n / 2f);
    store.SetString("blob", string.Join(',', Enumerable.Repeat(n, 20_000)));
    if (!store.TrySave()) return 1;
    if (first)
    {
        Console.WriteLine("saving");
        first = false;
    }
}
