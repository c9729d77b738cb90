/*
 * Records a drive on an uneven clock, plays the recording back in a new host and compares where
 * the car ends. Play runs one whole game and returns the car's position, the game time and the
 * distance moved. The recorder writes both input events and frame lengths to one text, which is
 * parsed and split again for the replay.
 */
using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Input;

/// <summary>A run on an uneven clock (a real window's frames) recorded with its frame lengths replays exactly.</summary>
public class RecordingReplayTests
{
    /// <summary>Frames of uneven length, as a busy machine gives them.</summary>
    private sealed class UnevenClock : IClock
    {
        private int _n;
        /// <summary>
        /// Repeats every 7 frames, adding up to about 0.128 s a round. Over 400 frames that is
        /// about 7.3 s, enough to pass the script's last event at 6 s.
        /// </summary>
        public float NextDelta() => (_n++ % 7) switch { 0 => 0.031f, 3 => 0.009f, 5 => 0.021f, _ => 1f / 60f };
    }

    private static (Vector3 Car, float Seconds, float Moved) Play(IInputSource input, IClock clock, Action<GameHost>? attach, int frames)
    {
        // Static game state would otherwise carry over from one run to the next. With the same
        // seed and an empty store as well, runs differ only in input and clock.
        GameStatics.ResetAll();
        using var host = new GameHost(new HostBackends { Input = input, Clock = clock, Store = new MemoryKeyValueStore(), RandomSeed = 3, CatchBehaviourExceptions = false }, GameScenes.Create());
        // Attached before the scene loads and the first frame runs, so no frame length is missed.
        attach?.Invoke(host);
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(2);
        var start = host.World.FindWithTag("Player")!.Transform.Position;
        // The two frames already run count towards the total, so frames must be at least 2.
        host.RunFrames(frames - 2);
        var car = host.World.FindWithTag("Player")!.Transform.Position;
        return (car, (float)host.World.Time.TimeAsDouble, Vector3.Distance(start, car));
    }

    [Fact]
    public void Frame_lengths_recorded_on_an_uneven_clock_replay_to_the_same_place()
    {
        var script = new ScriptedInput();
        script.Load(InputScript.Parse("""
            1 key down space
            1.05 key up space
            2 key down w
            3 key down d
            3.7 key up d
            5 pad axis leftx -0.7
            5.5 pad axis leftx 0
            6 key up w
            """));
        var text = new StringWriter();
        // The recorder wraps the script and is itself the input of the first run.
        var recorder = new InputRecorder(script, text);
        var first = Play(recorder, new UnevenClock(), host => recorder.RecordFrameLengths(host.World.Time), 400);

        var events = InputScript.Parse(text.ToString());
        var lengths = new List<float>();
        // A Frame event carries its length in Position.X.
        foreach (var e in events) if (e.Kind == InputEventKind.Frame) lengths.Add(e.Position.X);
        Assert.Equal(400, lengths.Count);
        var replay = new ScriptedInput();
        replay.Load(events);
        var second = Play(replay, new ReplayClock(lengths.ToArray()), null, 400);

        // A car that never moved would match its replay trivially, so the drive must cover some
        // ground first.
        Assert.True(first.Moved > 3f, $"the car moved only {first.Moved}");
        // Compared without tolerance: rounding the recorded lengths could make the times drift
        // apart. The position is allowed a tiny difference.
        Assert.Equal(first.Seconds, second.Seconds);
        Assert.True(Vector3.Distance(first.Car, second.Car) <= 1e-4f, $"{first.Car} then {second.Car}");

        // Without the frame lengths the same input on the fixed clock ends elsewhere: they matter.
        var plain = new ScriptedInput();
        plain.Load(events);
        var fixedClock = Play(plain, new FixedClock(), null, 400);
        Assert.NotEqual(first.Seconds, fixedClock.Seconds);
    }
}
