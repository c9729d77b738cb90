/*
 * Runs benchmarks from a table in one process, in table order, writing to standard output. The
 * first argument picks an entry and some entries read later ones, so a run of them all, which has
 * no arguments, passes null for those. The exit code combines the results.
 */
using CubeRally.Bench;

// Comes before any argument is read as a benchmark name: when this returns true, the process ends
// here with 0.
if (StartupBench.TryRunChild(args)) return 0;

// One entry a benchmark: `dotnet run -c Release --project bench/CubeRally.Bench -- <name>`.
// With no name, every benchmark runs in turn.
var benches = new (string Name, Func<TextWriter, int> Run)[]
{
    ("frame", FrameBench.Run),
    ("tracks", o => { TrackBench.Run(o); return 0; }),
    ("render", RenderBench.Run),
    ("render-effects", o => RenderBench.RunEffects(o, only: args.Length > 1 ? args[1] : null)),
    ("wallet", WalletBench.Run),
    ("physics", o => { PhysicsBench.Run(o); return 0; }),
    ("race", RaceBench.Run),
    ("play", PlayBench.Run),
    ("store", StoreBench.Run),
    ("render-floor", o => RenderFloorBench.Run(o, args.Length > 1 ? args[1] : null)),
    ("render-3d", o => Render3dBench.Run(o, args.Length > 1 ? args[1] : null)),
    ("shots-3d", o => Shots3dBench.Run(o, args.Length > 1 ? args[1] : null, args.Length > 2 ? args[2] : null)),
    ("ui-parts", o => UiPartsBench.Run(o, args.Length > 1 ? args[1] : null)),
    ("ui-shots", o => UiShotsBench.Run(o, args.Length > 1 ? args[1] : null)),
    ("startup", o => StartupBench.Run(o, args.Length > 1 ? args[1] : null)),
    ("startup-launch", o => StartupBench.RunLaunches(o, args.Length > 1 ? args[1] : null)),
    ("races", o => RaceProcessBench.Run(o, args.Length > 1 ? args[1] : null)),
    ("heap", HeapOwners.Run),
};

string? wanted = args.Length > 0 ? args[0] : null;
int status = 0;
bool found = false;
foreach (var (name, run) in benches)
{
    // The match is exact and case-sensitive, so "render" does not also run "render-3d".
    if (wanted is not null && wanted != name) continue;
    found = true;
    Console.WriteLine($"== {name}");
    // OR keeps a failure: results 0, 1, 0 still give 1, and later benchmarks still run.
    status |= run(Console.Out);
}
if (!found)
{
    Console.Error.WriteLine($"unknown benchmark '{wanted}'; known: {string.Join(", ", Array.ConvertAll(benches, b => b.Name))}");
    return 1;
}
return status;
