/*
 * Runs the game headless through CommandLineApp.Run and checks what it leaves behind: input
 * recordings, scene dumps, printed state, the frame log and the refusal of a path that cannot be
 * written. A test builds its arguments from Fresh, calls Run, and reads the files back once Run
 * has returned. Car and Vec pick the player's car out of a dumped scene. xUnit makes a new
 * instance for each test, so the temporary folder is shared by the runs within one test but not
 * between tests.
 */
using System.Numerics;
using System.Text.Json;
using CubeRally.App;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>The tester's options, run in-process as the command line runs them.</summary>
public sealed class TesterOptionsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call has its own writers, so the output of two runs can be compared as whole strings
    /// and the error text can explain an unexpected exit code.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The name keeps runs apart: a test that plays twice must pass two names, or the second run
    /// would share the data folder of the first and could start from another state.
    /// </summary>
    private string[] Fresh(string name) => new[]
    {
        "--headless", "--seed", "7",
        "--data-dir", Path.Combine(_folder.Path, name, "data"),
        "--config-dir", Path.Combine(_folder.Path, name, "config"),
    };

    private static JsonElement Car(JsonDocument dump)
    {
        // The first match wins, and GetProperty throws on an object without a tag. The returned
        // element is a view into the document, so use it only while the dump is not yet disposed.
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("tag").GetString() == "Player") return o;
        }
        throw new InvalidOperationException("no car in the dump");
    }

    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    [Fact]
    public void A_recorded_run_played_back_ends_in_the_same_saved_state_and_car_position()
    {
        // The autopilot drives a stage and a script adds a touch and a gamepad push; the recording
        // holds all of it as plain input.
        string script = _folder.File("script.txt");
        File.WriteAllText(script, """
            4 touch down 0 200 300
            4.5 touch up 0
            5 pad axis leftx -0.6
            5.5 pad axis leftx 0
            6 pad down b
            6.2 pad up b
            """);
        string recording = _folder.File("recorded.txt");
        string firstDump = _folder.File("first.json");
        var first = Run([.. Fresh("first"), "--seconds", "14", "--track", "0", "--autopilot", "--input-script", script,
            "--record-input", recording, "--dump-scene", firstDump, "--dump-state"]);
        Assert.True(first.Code == 0, first.Error);
        string recorded = File.ReadAllText(recording);
        // The script has no key lines, so this one has to come from the autopilot.
        Assert.Contains("key down w", recorded);
        Assert.Contains("touch down 0 200 300", recorded);
        Assert.Contains("pad axis leftx -0.6", recorded);
        Assert.Contains("pad down b", recorded);

        string secondDump = _folder.File("second.json");
        // There is no --autopilot here: the recorded keys alone must drive the car. Seed, track
        // and seconds have to match the first run, or the two would part.
        var second = Run([.. Fresh("second"), "--seconds", "14", "--track", "0", "--input-script", recording,
            "--dump-scene", secondDump, "--dump-state"]);
        Assert.True(second.Code == 0, second.Error);

        // Everything printed is compared, so no line may contain a run's folder, which differs
        // between the two.
        Assert.Equal(first.Output, second.Output);
        using var a = JsonDocument.Parse(File.ReadAllText(firstDump));
        using var b = JsonDocument.Parse(File.ReadAllText(secondDump));
        var carA = Car(a);
        var carB = Car(b);
        // It really drove somewhere: not still at the start.
        Assert.True(Vec(carA.GetProperty("position")).Length() > 5f);
        Assert.True(Vector3.Distance(Vec(carA.GetProperty("position")), Vec(carB.GetProperty("position"))) <= 1e-4f);
        Assert.Equal(carA.GetProperty("yaw").GetDouble(), carB.GetProperty("yaw").GetDouble(), 3);
    }

    [Fact]
    public void The_scene_dump_lists_the_car_with_its_motion_and_the_wallet_label()
    {
        string dump = _folder.File("hub.json");
        var run = Run([.. Fresh("hub"), "--seconds", "4", "--dump-scene", dump]);
        Assert.True(run.Code == 0, run.Error);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("scene").GetInt32());
        // Compared after rounding to two decimals: 4.004 passes, 4.02 does not.
        Assert.Equal(4.0, root.GetProperty("time").GetDouble(), 2);

        var car = Car(doc);
        Assert.Equal(3, car.GetProperty("position").GetArrayLength());
        Assert.Equal(3, car.GetProperty("velocity").GetArrayLength());
        Assert.True(car.GetProperty("active").GetBoolean());
        Assert.Equal(JsonValueKind.Number, car.GetProperty("yaw").ValueKind);

        JsonElement? wallet = null;
        // The loop has no early exit, because it also checks that each object carries the three
        // common fields.
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            Assert.True(o.TryGetProperty("name", out _) && o.TryGetProperty("tag", out _) && o.TryGetProperty("active", out _));
            if (o.GetProperty("name").GetString() == "CoinText") wallet = o;
        }
        Assert.NotNull(wallet);
        Assert.Matches("^Cubes -?[0-9]+$", wallet.Value.GetProperty("text").GetString());
        Assert.False(wallet.Value.TryGetProperty("velocity", out _));
    }

    [Fact]
    public void The_fps_log_writes_a_line_a_second_and_bad_paths_are_refused()
    {
        string log = _folder.File("fps.txt");
        // Headless frames run as fast as they can; a short run still ends with the line of its last second.
        var run = Run([.. Fresh("fps"), "--seconds", "20", "--fps-log", log]);
        Assert.True(run.Code == 0, run.Error);
        var lines = File.ReadAllLines(log);
        Assert.StartsWith("# second frames mean_ms worst_ms allocated_bytes", lines[0]);
        Assert.True(lines.Length >= 2, "no line in " + string.Join("\n", lines));
        // The fields follow the header: second, frames, mean, worst, allocated bytes. The worst
        // frame can never be shorter than the mean one.
        var fields = lines[1].Split(' ');
        Assert.Equal(5, fields.Length);
        Assert.Equal("1", fields[0]);
        Assert.True(int.Parse(fields[1]) > 0);
        Assert.True(double.Parse(fields[3], System.Globalization.CultureInfo.InvariantCulture) >= double.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture));

        // A plain file stands where the recording's folder should be, so rec.txt cannot be created
        // under it. The run must end with code 1 and name the option at fault.
        string blocked = _folder.File("a-file");
        File.WriteAllText(blocked, "");
        var bad = Run([.. Fresh("bad"), "--seconds", "1", "--record-input", Path.Combine(blocked, "rec.txt")]);
        Assert.Equal(1, bad.Code);
        Assert.Contains("--record-input", bad.Error);
    }
}
