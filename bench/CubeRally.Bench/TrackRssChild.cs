using System.Globalization;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Bench;

/// <summary>
/// One windowed game that plays the first ten built-in tracks in turn with the autopilot, back to the
/// hub after each, as a player going from booth to booth would. After the hub and after each track it
/// prints a line "rss N heap M" (MiB): resident memory and the managed heap. What a cache keeps per
/// track shows as growth that goes on; a bounded one levels off.
/// </summary>
internal static class TrackRssChild
{
    public const int Tracks = 10;
    private const int StageFrames = 420;
    private const int HubFrames = 240;

    public static void Run()
    {
        if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false))
        {
            Console.Error.WriteLine(error);
            return;
        }
        GameStatics.ResetAll();
        var pilot = new Autopilot.Autopilot(new ScriptedInput());
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer, Input = pilot, Audio = audio, Clock = new FixedClock(), Store = new MemoryKeyValueStore(),
            RandomSeed = 1, CollectAfterLoad = true, ErrorOutput = TextWriter.Null,
        }, GameScenes.Create());
        pilot.Attach(host.World);
        // Opened as a launch opens: the loader first, which goes on to the hub.
        host.LoadScene(SceneIndex.Loader);
        host.RunFrames(HubFrames);
        Report("hub");
        for (int track = 0; track < Tracks; track++)
        {
            KeysManager.TrackIndex = track;
            KeysManager.SceneIndex = SceneIndex.Stage;
            host.LoadScene(SceneIndex.Stage);
            host.RunFrames(StageFrames);
            KeysManager.SceneIndex = SceneIndex.Hub;
            host.LoadScene(SceneIndex.Hub);
            host.RunFrames(HubFrames);
            Report("track " + (track + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void Report(string after) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: rss {1:0.0} heap {2:0.0}", after, ResidentMiB(), GC.GetTotalMemory(false) / 1048576.0));

    private static double ResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        return double.NaN;
    }
}
