using System.Diagnostics;
using CubeRally.Tracks;

// Looks for piece shapes that let the built-in codes close into circuits: simulated annealing over the shape of
// every piece number the codes use, with a cost per code for running through itself, dipping below the ground,
// climbing too high, and (weighed by how far off it ends) not meeting its own start. Pieces whose shape is part of
// the game's design stay fixed. Prints the shape table for PieceCatalogue.
//
//   dotnet run --project tools/PieceSearch -c Release -- [seconds per run] [runs] [--from-table] [--push-close] [--no-close] [--one-cell]
//
// --from-table starts every run from the shapes in PieceCatalogue instead of a third of them from random shapes;
// --more-shapes adds longer straights, radius-3 turns and longer lane shifts to the shapes tried.

var numbers = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToArray();
int seconds = numbers.Length > 0 ? numbers[0] : 60;
bool fromTable = args.Contains("--from-table");
double closeWeight = args.Contains("--no-close") ? 0 : 1;
// How much a code pays for not closing at all, on top of how far off its end lands.
double openCost = args.Contains("--push-close") ? 80 : 25;
int runs = numbers.Length > 1 ? numbers[1] : Environment.ProcessorCount;

string[] palette = args.Contains("--more-shapes")
    ? new[] { "S1", "S2", "S3", "S4", "R1", "L1", "R2", "L2", "R3", "L3", "SR", "SL", "SR3", "SL3", "U1", "D1", "U2", "D2", "U2g", "D2g", "J2" }
    : new[] { "S1", "S2", "S3", "R1", "L1", "R2", "L2", "SR", "SL", "U1", "D1", "U2", "D2", "U2g", "D2g", "J2" };
var kindOf = palette.ToDictionary(p => p, PieceCatalogue.KindOf);
// The game uses the group-0 set at twice the cell size (see docs/track-pieces.md); --one-cell tries it at one cell.
bool wide = !args.Contains("--one-cell");
var fixedShapes = wide
    ? new Dictionary<int, string>
    {
        [0] = "S2", [1] = "S2", [7] = "S2", [2] = "R2", [3] = "R2", [6] = "R2", [8] = "R2",
        [4] = "L2", [5] = "L2", [44] = "U2", [45] = "D2",
    }
    : new Dictionary<int, string>
    {
        [0] = "S1", [1] = "S1", [7] = "S1", [2] = "R1", [3] = "R1", [6] = "R1", [8] = "R1",
        [4] = "L1", [5] = "L1", [44] = "U2", [45] = "D2",
    };

var codes = BuiltInTrackCodes.All.Select(c => TrackCodeParser.Parse(c).Pieces.ToArray()).ToArray();
var used = codes.SelectMany(c => c).Distinct().OrderBy(n => n).ToArray();
var free = used.Where(n => !fixedShapes.ContainsKey(n)).ToArray();
var tracksOf = used.ToDictionary(n => n, n => Enumerable.Range(0, codes.Length).Where(t => codes[t].Contains(n)).ToArray());

double Cost(int[] code, PieceKind[] kinds, out bool closed)
{
    var grid = GridPose.Start;
    int low = 0, high = 0;
    var laid = new List<LaidPiece>(code.Length);
    for (int i = 0; i < code.Length; i++)
    {
        var kind = kinds[code[i]];
        laid.Add(new LaidPiece(i, code[i], kind, grid, default, default, 0));
        grid = kind.Exit(grid);
        low = Math.Min(low, Math.Min(grid.Level, laid[^1].Grid.Level));
        high = Math.Max(high, grid.Level);
    }
    closed = grid == GridPose.Start;
    double cost = 400 * -low + 100 * Math.Max(0, high - 4);
    if (!closed)
    {
        int turn = grid.Heading & 3;
        cost += closeWeight * (openCost + 0.6 * (Math.Abs(grid.X) + Math.Abs(grid.Z)) + 3 * (turn == 2 ? 2 : turn == 0 ? 0 : 1) + 3 * Math.Abs(grid.Level));
    }
    cost += 300 * TrackLayout.FindOverlaps(laid, closed).Count;
    return cost;
}

(double Cost, string[] Shapes, int Closed) Anneal(int seed)
{
    var rng = new Random(seed);
    var shapes = PieceCatalogue.ShapeNames.ToArray();
    foreach (var (n, s) in fixedShapes) shapes[n] = s;
    if (!fromTable && seed % 3 == 1) foreach (int n in free) shapes[n] = palette[rng.Next(palette.Length)];
    var kinds = shapes.Select(PieceCatalogue.KindOf).ToArray();
    var trackCost = new double[codes.Length];
    double total = 0;
    for (int t = 0; t < codes.Length; t++) total += trackCost[t] = Cost(codes[t], kinds, out _);
    double best = total;
    var bestShapes = (string[])shapes.Clone();
    var clock = Stopwatch.StartNew();
    double temperature = 40;
    var scratch = new double[codes.Length];
    var touched = new HashSet<int>();
    long step = 0;
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        step++;
        double progress = clock.Elapsed.TotalSeconds / seconds;
        // A few reheats: each cycle cools from hot to nearly frozen.
        double cycle = progress * 4 % 1.0;
        temperature = 60 * Math.Pow(0.005, cycle);
        int n = free[rng.Next(free.Length)];
        // Now and then a second number of a track that holds the first changes with it.
        int m = -1;
        if (rng.Next(3) == 0)
        {
            var code = codes[tracksOf[n][rng.Next(tracksOf[n].Length)]];
            int other = code[rng.Next(code.Length)];
            if (other != n && !fixedShapes.ContainsKey(other)) m = other;
        }
        string old = shapes[n], oldM = m >= 0 ? shapes[m] : "";
        string next = palette[rng.Next(palette.Length)];
        if (next == old) continue;
        shapes[n] = next;
        kinds[n] = kindOf[next];
        if (m >= 0) { shapes[m] = palette[rng.Next(palette.Length)]; kinds[m] = kindOf[shapes[m]]; }
        touched.Clear();
        touched.UnionWith(tracksOf[n]);
        if (m >= 0) touched.UnionWith(tracksOf[m]);
        double delta = 0;
        foreach (int t in touched) { scratch[t] = Cost(codes[t], kinds, out _); delta += scratch[t] - trackCost[t]; }
        if (delta <= 0 || rng.NextDouble() < Math.Exp(-delta / temperature))
        {
            foreach (int t in touched) trackCost[t] = scratch[t];
            total += delta;
            if (total < best - 1e-9) { best = total; bestShapes = (string[])shapes.Clone(); }
        }
        else
        {
            shapes[n] = old;
            kinds[n] = kindOf[old];
            if (m >= 0) { shapes[m] = oldM; kinds[m] = kindOf[oldM]; }
        }
    }
    var finalKinds = bestShapes.Select(PieceCatalogue.KindOf).ToArray();
    int closedCount = 0;
    for (int t = 0; t < codes.Length; t++) { Cost(codes[t], finalKinds, out bool c); if (c) closedCount++; }
    Console.Error.WriteLine($"seed {seed}: cost {best:F1}, {closedCount} close, {step} steps");
    return (best, bestShapes, closedCount);
}

string Overlaps(int[] code, PieceKind[] kinds)
{
    var grid = GridPose.Start;
    var laid = new List<LaidPiece>();
    for (int i = 0; i < code.Length; i++) { laid.Add(new LaidPiece(i, code[i], kinds[code[i]], grid, default, default, 0)); grid = kinds[code[i]].Exit(grid); }
    return string.Join(" ", TrackLayout.FindOverlaps(laid, grid == GridPose.Start).Select(o => $"{o.First}:{code[o.First]}/{o.Second}:{code[o.Second]}"));
}

var results = new (double Cost, string[] Shapes, int Closed)[runs];
Parallel.For(0, runs, r => results[r] = Anneal(1000 + r));
var winner = results.OrderBy(r => r.Cost).First();
var kindsWon = winner.Shapes.Select(PieceCatalogue.KindOf).ToArray();
for (int t = 0; t < codes.Length; t++)
{
    double c = Cost(codes[t], kindsWon, out bool closed);
    Console.WriteLine($"track {t,2}: {(closed ? "closed" : "open  ")} cost {c,6:F1} {Overlaps(codes[t], kindsWon)}");
}
Console.WriteLine($"best cost {winner.Cost:F1}, {winner.Closed} close");
for (int row = 0; row < winner.Shapes.Length; row += 8)
    Console.WriteLine("        " + string.Join(" ", winner.Shapes.Skip(row).Take(8).Select(s => $"\"{s}\",")));
