using System.Diagnostics;
using CubeRally.Platform.Storage;
using Xunit;

namespace CubeRally.Tests.Storage;

/// <summary>
/// A process killed outright while it writes must leave a save that opens
/// cleanly and holds a value it had committed.
/// </summary>
public sealed class KilledWriterTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_writer_killed_mid_stream_leaves_a_store_with_its_last_committed_coins()
    {
        string path = folder.File("progress.db");
        int lastSeen = 0;
        // Each round kills at a different point of the stream and starts from what the last round left.
        foreach (int linesBeforeKill in new[] { 40, 173, 311 })
        {
            int confirmed = RunAndKill(path, linesBeforeKill);
            Assert.True(confirmed > lastSeen, $"the writer went on from {lastSeen}, not to {confirmed}");

            var opened = SqliteKeyValueStore.Open(path);
            Assert.Null(opened.Notice);
            int coins = opened.Store.GetInt("Coins");
            string last = opened.Store.GetString("Last Coins");
            ((IDisposable)opened.Store).Dispose();

            // Everything confirmed is there; anything past it is a later, whole write.
            Assert.True(coins >= confirmed, $"store holds {coins}, but {confirmed} was confirmed");
            Assert.True(last == $"coins {coins}" || last == $"coins {coins - 1}", $"string entry '{last}' with coins {coins}");
            lastSeen = coins;
        }
    }

    private static int RunAndKill(string path, int linesBeforeKill)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "CubeRally.StoreWriter.dll");
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);

        using var child = Process.Start(start)!;
        int confirmed = 0;
        try
        {
            for (int i = 0; i < linesBeforeKill; i++)
            {
                // A read with a deadline: a stuck writer must fail the test, not hang the run.
                var read = child.StandardOutput.ReadLineAsync();
                Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the writer printed nothing for 30 s");
                string? line = read.Result;
                // Stderr is read only once the writer has gone: reading it earlier would wait for its exit.
                if (line is null) Assert.Fail("writer stopped early: " + child.StandardError.ReadToEnd());
                confirmed = int.Parse(line!);
            }
        }
        finally
        {
            child.Kill(); // SIGKILL: no chance to finish the write under way or close the file
            child.WaitForExit(30_000);
        }

        Assert.Equal(137, child.ExitCode); // 128 + SIGKILL: it was still writing when it died
        return confirmed;
    }
}
