using System.Globalization;
using CubeRally.Car;
using CubeRally.Content.Cars;

// Searches the handling of one car model: drives candidate tunings of the real template headless with the
// handling test drive and keeps the one closest to the handling we want (run-up to 90 % of top speed, a
// 90-degree turn at speed, the widest drift, the stop from top speed). A random spread first, then ever
// smaller steps around the best found. Prints the best tuning as a line for the car table.
//
//   dotnet run -c Release --project tools/CarTuning -- <model 0-8> [candidates] [seed] [--speed S] [--run-up T] [--stop T] [--drift D]
//
// The top speed stays the model's own unless --speed is given; --run-up sets the run-up time aimed for
// (2.2 s by default; the turn comes first, so a car that cannot turn in time with it settles for less) and
// --stop the time to stop from top speed with the brake held (0.6 s by default), --drift the widest slide
// wanted in degrees (55 by default). The car table came from 600 candidates, seed 1.

var culture = CultureInfo.InvariantCulture;
var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
int model = numbers.Length > 0 ? int.Parse(numbers[0], culture) : 0;
int candidates = numbers.Length > 1 ? int.Parse(numbers[1], culture) : 240;
int seed = numbers.Length > 2 ? int.Parse(numbers[2], culture) : 1;
var current = CarTemplates.Tuning(model);
float speed = Option("--speed") ?? current.Speed;
float runUp = Option("--run-up") ?? 2.2f;
float stopTime = Option("--stop") ?? 0.6f;
float mostDrift = Option("--drift") ?? 55f;

var goal = new HandlingGoal(speed, runUp, mostDrift);
var space = new TuningSpace(speed, current.Mass);
var random = new Random(seed);

var best = space.Random(random);
var bestScore = Score(best, out var bestHandling);
int spread = candidates / 3;
for (int i = 1; i < candidates; i++)
{
    // Wide at first, then shrinking steps around the best so far.
    float reach = i < spread ? 1f : MathF.Max(0.04f, 0.5f * (1f - (i - spread) / (float)(candidates - spread)));
    var next = i < spread ? space.Random(random) : space.Near(best, reach, random);
    float score = Score(next, out var handling);
    if (score < bestScore)
    {
        (best, bestScore, bestHandling) = (next, score, handling);
        Console.Error.WriteLine(string.Format(culture, "{0,4} score {1:0.000}  {2}", i, score, Describe(bestHandling)));
    }
}

// The brake acts only when braking: last, set it so every car stops from its top speed in the same time.
float low = 0f, high = 60f;
for (int i = 0; i < 24; i++)
{
    best[5] = (low + high) / 2f;
    bestHandling = CarTestDrive.Measure(CarTemplates.Make(model, space.Tuning(best)));
    if (bestHandling.BrakeTime > stopTime) low = best[5]; else high = best[5];
}
best[5] = high;
bestScore = Score(best, out bestHandling);

Console.WriteLine(string.Format(culture, "model {0}: score {1:0.000}  {2}", model, bestScore, Describe(bestHandling)));
Console.WriteLine(space.Line(best));
return 0;

float Score(float[] p, out CarHandling handling)
{
    handling = CarTestDrive.Measure(CarTemplates.Make(model, space.Tuning(p)));
    return goal.Cost(handling);
}

string Describe(CarHandling h) => string.Format(culture, "top {0:0.0}  to90 {1:0.00} s  turn {2:0.00} s  drift {3:0} deg  brake {4:0.0} u in {5:0.00} s",
    h.TopSpeed, h.TimeTo90, h.TurnTime, h.Drift, h.BrakeDistance, h.BrakeTime);

float? Option(string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? float.Parse(args[at + 1], culture) : null;
}
