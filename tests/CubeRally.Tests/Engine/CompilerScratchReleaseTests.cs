using CubeRally.Platform.Host;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// After a burst of compiling goes quiet, the compiler's leftovers are given back: collections far
/// enough apart for the runtime to empty its cache, then a trim; never while compiling goes on, and
/// not again for a handful of stray methods.
/// </summary>
public class CompilerScratchReleaseTests
{
    private sealed class Run
    {
        public long Compiled;
        public readonly List<(double At, string What)> Calls = new();
        public readonly CompilerScratchRelease Release;
        public double Now;

        public Run() => Release = new CompilerScratchRelease(() => Compiled, () => Calls.Add((Now, "collect")), () => Calls.Add((Now, "trim")));

        /// <summary>Frames at 60 a second for <paramref name="seconds"/>, compiling <paramref name="perFrame"/> methods each.</summary>
        public void Frames(double seconds, int perFrame = 0)
        {
            for (double end = Now + seconds; Now < end; Now += 1.0 / 60)
            {
                Compiled += perFrame;
                Release.Tick(Now);
            }
        }
    }

    [Theory]
    // A scene's code compiled over a second, then quiet: three collections over two seconds and more, a trim after.
    [InlineData(1.0, 10, 6.0, 3, 1)]
    // Still compiling: nothing yet.
    [InlineData(5.0, 10, 0.0, 0, 0)]
    // Quiet, but not for long enough after the burst.
    [InlineData(1.0, 10, 0.9, 0, 0)]
    // Too few methods to be worth it.
    [InlineData(0.5, 0, 6.0, 0, 0)]
    public void Gives_back_only_after_a_burst_has_gone_quiet(double burstSeconds, int perFrame, double quietSeconds, int collections, int trims)
    {
        var run = new Run { Compiled = perFrame == 0 ? 40 : 0 };
        run.Frames(burstSeconds, perFrame);
        run.Frames(quietSeconds);
        Assert.Equal(collections, run.Release.Collections);
        Assert.Equal(trims, run.Release.Trims);
    }

    [Fact]
    public void The_collections_are_far_enough_apart_and_the_trim_comes_last()
    {
        var run = new Run();
        run.Frames(1.0, 10);
        run.Frames(6.0);
        Assert.Equal(new[] { "collect", "collect", "collect", "trim" }, run.Calls.Select(c => c.What));
        for (int i = 1; i < 3; i++) Assert.True(run.Calls[i].At - run.Calls[i - 1].At >= CompilerScratchRelease.GapSeconds - 1e-9, $"collections {i - 1} and {i} {run.Calls[i].At - run.Calls[i - 1].At:0.00} s apart");
        Assert.True(run.Calls[3].At > run.Calls[2].At, "trimmed in the same frame as the last collection");
    }

    [Fact]
    public void Stray_methods_compiled_meanwhile_do_not_start_it_over_and_a_new_burst_later_gives_back_again()
    {
        var run = new Run();
        run.Frames(1.0, 10);
        run.Frames(1.1);
        Assert.Equal(1, run.Release.Collections);
        // The collection's own code, compiled on its first use.
        run.Compiled += 2;
        run.Frames(6.0);
        Assert.Equal(3, run.Release.Collections);
        Assert.Equal(1, run.Release.Trims);
        // A few more strays after: nothing.
        run.Compiled += 5;
        run.Frames(6.0);
        Assert.Equal(1, run.Release.Trims);
        // A screen opened for the first time compiles its code: given back once that is done.
        run.Frames(0.5, 10);
        run.Frames(6.0);
        Assert.Equal(6, run.Release.Collections);
        Assert.Equal(2, run.Release.Trims);
    }

    [Fact]
    public void More_compiling_between_the_collections_waits_for_quiet_again_before_it_trims()
    {
        var run = new Run();
        run.Frames(1.0, 10);
        run.Frames(1.5);
        Assert.Equal(1, run.Release.Collections);
        // A second wave of the background compiler: its blocks come after the first collection.
        run.Frames(0.3, 10);
        run.Frames(0.5);
        Assert.Equal(1, run.Release.Collections);
        Assert.Equal(0, run.Release.Trims);
        run.Frames(6.0);
        Assert.Equal(4, run.Release.Collections);
        Assert.Equal(1, run.Release.Trims);
    }
}
