using Buccaneer.SaveDrill;

// dotnet run --project tools/SaveDrill -c Release -- [--kills N] [--mutants N] [--seed N]
// With no numbers: the full drill, 1,000 kills and 100,000 mutants.
if (args.Length == 2 && args[0] == KillDrill.ChildCommand)
    return KillDrill.RunChild(args[1]);

int kills = 1000, mutants = 100_000, seed = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int n = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--kills": kills = n; break;
        case "--mutants": mutants = n; break;
        case "--seed": seed = n; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

bool ok = true;
if (kills > 0)
{
    var k = KillDrill.Run(kills, seed, Console.Out);
    Console.WriteLine(k);
    ok &= k.Failures.Count == 0;
}
if (mutants > 0)
{
    var m = MutantDrill.Run(mutants, seed);
    Console.WriteLine(m);
    ok &= m.Failures.Count == 0;
}
return ok ? 0 : 1;
