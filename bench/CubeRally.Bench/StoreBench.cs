using System.Diagnostics;
using CubeRally.Platform.Storage;
using Microsoft.Data.Sqlite;

/// <summary>
/// A save write as the game makes it (one coin credited): how long it takes on a free file, and how
/// long the frame waits when another program holds the file's lock. The second must stay well
/// under 50 ms; the value is kept for the next write either way.
/// </summary>
public static class StoreBench
{
    private const int Writes = 40;

    public static int Run(TextWriter output)
    {
        string folder = Directory.CreateTempSubdirectory("cuberally-bench-").FullName;
        try
        {
            string path = Path.Combine(folder, "progress.db");
            using var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(path, _ => { }).Store;
            for (int i = 0; i < 10; i++) store.SetInt("Coins", i); // warm up
            var free = Measure(store);

            using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
            holder.Open();
            using (var take = holder.CreateCommand())
            {
                take.CommandText = "BEGIN EXCLUSIVE";
                take.ExecuteNonQuery();
            }
            var locked = Measure(store);
            holder.Close();

            output.WriteLine($"write, file free:   mean {free.Mean:F2} ms, worst {free.Worst:F2} ms ({Writes} writes)");
            output.WriteLine($"write, file locked: mean {locked.Mean:F2} ms, worst {locked.Worst:F2} ms ({Writes} writes)");
            return locked.Worst < 50 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Mean, double Worst) Measure(SqliteKeyValueStore store)
    {
        double total = 0, worst = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < Writes; i++)
        {
            clock.Restart();
            store.SetInt("Coins", 1000 + i);
            double ms = clock.Elapsed.TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        return (total / Writes, worst);
    }
}
