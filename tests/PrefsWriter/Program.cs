using Engine;

// Writes generation after generation of three related values through the preference store, saving each
// generation, until the process is killed. A generation is "n", "text-n" and n / 2, so a reader can tell
// whether what it finds belongs together. Each save is reported on standard output after it returns.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <preference file>");
    return 2;
}

EngineLog.EchoToConsole = false;
var store = new PreferenceStore(args[0]);
var n = store.GetInt("generation");
var padding = new string('x', 4096);
while (true)
{
    n++;
    store.SetInt("generation", n);
    store.SetString("text", "text-" + n + "-" + padding);
    store.SetFloat("half", n / 2f);
    store.Save();
    Console.Out.WriteLine("saved " + n);
    Console.Out.Flush();
}
