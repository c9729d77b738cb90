/*
 * Measures the car templates in index order through CarTestDrive and writes a table row as each
 * one finishes, then notes explaining the columns.
 */
using System.Globalization;
using CubeRally.Content.Cars;

namespace CubeRally.Car;

/// <summary>Test-drives every car model headless and prints how each one handles.</summary>
public static class CarsReport
{
    public static int Run(TextWriter output)
    {
        var culture = CultureInfo.InvariantCulture;
        output.WriteLine("Car  Model    Top speed  Rest to 90%  90-degree turn  Drift   Braking");
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var h = CarTestDrive.Measure(CarTemplates.Get(i));
            // The invariant culture keeps a decimal point on any machine. A turn or braking run
            // that hits its time limit comes back as positive infinity and prints as "Infinity".
            output.WriteLine(string.Format(culture, "{0,3}  {1,-7} {2,6:0.0} u/s {3,9:0.00} s {4,12:0.00} s {5,5:0} deg {6,6:0.0} u in {7:0.00} s",
                i, h.Name, h.TopSpeed, h.TimeTo90, h.TurnTime, h.Drift, h.BrakeDistance, h.BrakeTime));
        }
        output.WriteLine("Flat track surface, one 0.02 s physics step per frame; the turn is full lock with the throttle held,");
        output.WriteLine("timed until the car travels at right angles to its run-up; drift is the widest angle between nose and travel;");
        output.WriteLine("braking holds reverse from top speed until the car stops rolling forward.");
        // Exceptions from a drive are not caught here, so zero means each car was measured.
        return 0;
    }
}
