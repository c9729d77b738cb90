/*
 * Runs a small scene in a GameHost with scripted input and makes one chosen piece of game code
 * throw. The builder names the fault on a Probe. For delayed calls, routines and tweens, Start
 * then sets up the failing work and a surviving partner. The button cases get their failing
 * handler and their survivor from the builder, and the test itself supplies the press. The host's
 * error list, the survivor's flag and the update count show whether the game went on.
 */
using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Platform.UI;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// Game code that fails where the loop calls it outside a hook (a delayed call, a routine, a tween's
/// end, a button) is reported and the game goes on: the rest of the frame and later frames still run.
/// </summary>
public class FaultToleranceTests
{
    public static TheoryData<string> Faults => new()
    {
        "delayed call", "routine step", "routine condition", "tween end callback", "button by pointer", "button by enter",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_once_and_the_rest_of_the_game_goes_on(string fault)
    {
        var input = new ScriptedInput();
        Probe? probe = null;
        // Sending error output to TextWriter.Null keeps the expected fault out of the test log.
        // The host still records it in Errors, which the assertions read.
        var host = new GameHost(new HostBackends { Input = input, ErrorOutput = TextWriter.Null },
            new SceneRegistry().Add(0, w => probe = Build(w, fault)));
        host.LoadScene(0);
        host.RunFrames(3);

        if (fault == "button by pointer")
        {
            // The rectangle is worked out for the scripted screen size, so its centre is a point
            // where the pointer hits the button. The press gets a frame of its own, and the
            // release is seen by the frames run below.
            var rect = probe!.Button!.ScreenRectFor(input.ScreenWidth, input.ScreenHeight);
            input.MoveMouse(rect.Center.X, rect.Center.Y).SetMouseButton(0, true);
            host.RunFrame();
            input.SetMouseButton(0, false);
        }
        else if (fault == "button by enter")
        {
            input.Press(Key.Enter);
        }

        int updatesBefore = probe!.Updates;
        host.RunSeconds(1.0);

        // Exactly one entry also proves that failing work is dropped. A condition polled again on
        // each frame would add an error each time.
        Assert.Single(host.Errors);
        Assert.IsType<InvalidOperationException>(host.Errors[0]);
        Assert.True(probe.SurvivorRan, "the work beside the failing one did not run");
        // One second at 1/60 s a frame is about 60 updates, so asking for more than 30 leaves a
        // wide margin.
        Assert.True(probe.Updates > updatesBefore + 30, "frames stopped after the fault");
    }

    [Fact]
    public void A_host_that_fails_fast_lets_a_failing_delayed_call_surface()
    {
        // With catching turned off, the same fault must leave RunSeconds instead of landing in
        // Errors.
        var host = new GameHost(new HostBackends { CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w => Build(w, "delayed call")));
        host.LoadScene(0);
        Assert.Throws<InvalidOperationException>(() => host.RunSeconds(1.0));
    }

    private static Probe Build(World world, string fault)
    {
        var canvas = world.Create("Canvas");
        canvas.AddComponent(new Canvas { KeyboardNavigation = fault == "button by enter" });
        var probe = world.Create("Probe").AddComponent<Probe>();
        probe.Fault = fault;
        // Start has no case for the button faults, so their survivor is scheduled here. It is due
        // at 0.3 s, while the press comes after only three frames (0.05 s).
        if (fault.StartsWith("button", StringComparison.Ordinal))
        {
            var go = world.Create("Broken Button", canvas.Transform);
            probe.Button = go.AddComponent(new UIButton { Size = new Vector2(200, 60), OnClick = () => throw new InvalidOperationException("broken handler") });
            // Something else the same frame does after the press.
            probe.Invoke(nameof(Probe.Survive), 0.3f);
        }
        return probe;
    }

    private sealed class Probe : Behaviour
    {
        public string Fault = "";
        public UIButton? Button;
        public bool SurvivorRan;
        public int Updates;

        protected override void Start()
        {
            // Fault is assigned after AddComponent, so this relies on Start running only once the
            // builder has finished.
            switch (Fault)
            {
                case "delayed call":
                    // Both due at the same moment: the second one must still run.
                    Invoke(nameof(Boom), 0.2f);
                    Invoke(nameof(Survive), 0.2f);
                    break;
                case "routine step":
                    StartRoutine(FailingRoutine());
                    StartRoutine(SurvivingRoutine());
                    break;
                case "routine condition":
                    StartRoutine(WaitOnBrokenCondition());
                    StartRoutine(SurvivingRoutine());
                    break;
                case "tween end callback":
                    var other = World.Create("Other");
                    // Both tweens last 0.2 s and start together, with the failing one created
                    // first, so the second callback is due when the first throws.
                    World.Tweens.MoveLocal(GameObject, Vector3.One, 0.2f).OnComplete(Boom);
                    World.Tweens.MoveLocal(other, Vector3.One, 0.2f).OnComplete(Survive);
                    break;
            }
        }

        protected override void Update() => Updates++;

        private void Boom() => throw new InvalidOperationException("broken delayed work");

        public void Survive() => SurvivorRan = true;

        private IEnumerator<Wait> FailingRoutine()
        {
            yield return Wait.ForSeconds(0.2f);
            Boom();
        }

        /// <summary>
        /// Here the throw comes from the predicate when the wait is evaluated, not from the
        /// routine's own body as in FailingRoutine.
        /// </summary>
        private IEnumerator<Wait> WaitOnBrokenCondition()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("broken condition"));
        }

        /// <summary>
        /// The two waits end at about 0.4 s, so this routine must be resumed again after its
        /// neighbour fails at about 0.2 s.
        /// </summary>
        private IEnumerator<Wait> SurvivingRoutine()
        {
            yield return Wait.ForSeconds(0.2f);
            yield return Wait.ForSeconds(0.2f);
            Survive();
        }
    }
}
