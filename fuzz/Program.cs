using Fuzz;

// fuzz/run drives this program: "--list" names the targets; "TARGET" runs one under afl-fuzz (or once, on
// standard input, outside it); "TARGET --replay FILE..." runs saved inputs and tells what each one did.
if (args.Length == 1 && args[0] == "--list")
{
    foreach (var t in Targets.All) Console.WriteLine(t.Name);
    return 0;
}
if (args.Length == 0 || Targets.Find(args[0]) is not { } target)
{
    Console.Error.WriteLine("usage: Fuzz --list | Fuzz TARGET | Fuzz TARGET --replay FILE...");
    return 2;
}
if (args.Length >= 2 && args[1] == "--replay")
    return Harness.Replay(target, args[2..]);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Fuzz --list | Fuzz TARGET | Fuzz TARGET --replay FILE...");
    return 2;
}
Harness.Fuzz(target);
return 0;
