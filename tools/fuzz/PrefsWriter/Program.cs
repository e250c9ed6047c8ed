// Helper of tools/fuzz/kill_prefs.py.
//   PrefsWriter write DIR   keeps changing the preferences in DIR, printing each counter value once its
//                           background write is done (every tenth change is saved at once instead)
//   PrefsWriter check DIR   loads DIR and prints "ok COUNTER" when the file is whole and the fixed values are there
using Engine;

if (args.Length != 2 || args[0] is not ("write" or "check")) { Console.Error.WriteLine("usage: PrefsWriter write|check DIR"); return 2; }
var dir = args[1];
Log.ToConsole = false;
var store = new PreferencesStore(dir);
if (args[0] == "check")
{
    if (store.BackupPath is not null) { Console.WriteLine($"bad: the file was set aside ({store.LoadProblem})"); return 1; }
    if (store.HasKey("Counter") && (store.GetInt("Gold") != 12345 || store.GetString("name") != "Tovrin"))
    { Console.WriteLine("bad: fixed values lost"); return 1; }
    Console.WriteLine($"ok {store.GetInt("Counter", -1)}");
    return 0;
}
store.SetInt("Gold", 12345);
store.SetString("name", "Tovrin");
var start = store.GetInt("Counter", 0);
for (var i = start + 1; ; i++)
{
    // values of changing length, so that a torn write would show as a broken file
    store.SetString("padding", new string('x', i % 4000));
    store.SetInt("Counter", i);
    if (i % 10 == 0) { if (!store.Save()) { Console.WriteLine("bad: " + store.Problem); return 1; } }
    else
    {
        // the game never waits: the writer gathers the changes and writes them on its own
        while (store.HasUnsavedChanges) Thread.Sleep(1);
        store.ReportOutcome();
        if (store.Problem is not null) { Console.WriteLine("bad: " + store.Problem); return 1; }
    }
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
