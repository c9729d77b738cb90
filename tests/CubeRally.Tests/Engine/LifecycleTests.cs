/*
 * Checks the order and timing of the scene life cycle by running small scenes frame by frame in a
 * GameHost. Each test passes a builder to Host, which loads it as scene 0, then steps frames and
 * inspects the world or what the private behaviours recorded. The tests cover hook order, removal
 * at the end of a frame, lookups, template copies and timed work. Several builders set fields
 * after AddComponent, so they depend on Awake and Start waiting until building is done.
 */
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using Xunit;

namespace CubeRally.Tests.Engine;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();
        public string Id = "";
        /// <summary>
        /// One list given to several recorders captures how their hooks interleave, which separate
        /// logs could not show.
        /// </summary>
        public List<string>? Shared;

        /// <summary>
        /// Id is read when the hook fires, so an Awake run inside AddComponent would log ":awake"
        /// without its letter, or miss the shared list altogether.
        /// </summary>
        private void Add(string what)
        {
            Log.Add(what);
            Shared?.Add(Id + ":" + what);
        }

        protected override void Awake() => Add("awake");
        protected override void Start() => Add("start");
        protected override void Update() => Add("update");
        protected override void FixedUpdate() => Add("fixed");
        protected override void LateUpdate() => Add("late");
        protected override void OnDestroy() => Add("destroy");
    }

    private static GameHost Host(Action<World> scene)
    {
        // Catching is off so that an exception thrown in a hook fails the test instead of being
        // collected by the host.
        var host = new GameHost(new HostBackends { CatchBehaviourExceptions = false }, new SceneRegistry().Add(0, scene));
        host.LoadScene(0);
        return host;
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_creation_hooks_wait_for_the_whole_scene()
    {
        var shared = new List<string>();
        Recorder? a = null, b = null;
        var host = Host(w =>
        {
            a = w.Create("A").AddComponent<Recorder>();
            a.Id = "A"; a.Shared = shared;
            // Nothing has been awakened while the builder still runs.
            Assert.Empty(shared);
            b = w.Create("B").AddComponent<Recorder>();
            b.Id = "B"; b.Shared = shared;
        });
        host.RunFrame(); // 1/60 s: no physics step yet
        // Each phase finishes for both objects before the next begins, in creation order. The list
        // holds no "fixed" entry because 0.0167 s is short of the 0.02 s step.
        Assert.Equal(new[] { "A:awake", "B:awake", "A:start", "B:start", "A:update", "B:update", "A:late", "B:late" }, shared);
        shared.Clear();
        host.RunFrame(); // 2/60 s: one fixed step of 0.02 s is due
        // By now 0.0333 s has built up, which pays for one 0.02 s step and leaves 0.0133 s. The
        // fixed step comes before Update.
        Assert.Equal(new[] { "A:fixed", "B:fixed", "A:update", "B:update", "A:late", "B:late" }, shared);
    }

    [Fact]
    public void Destroyed_objects_stay_findable_until_the_end_of_the_frame()
    {
        GameObject? victim = null;
        bool foundAfterDestroy = false;
        var host = Host(w =>
        {
            victim = w.Create("Victim");
            victim.Tag = "Track";
            var child = w.Create("Child", victim.Transform);
            child.AddComponent<Recorder>();
            var killer = w.Create("Killer").AddComponent<KillOnFirstUpdate>();
            // Check runs straight after the Destroy call in the same Update, so true means both
            // the name and the tag lookup still found the victim at that point.
            killer.Check = () => foundAfterDestroy = w.Find("Victim") is not null && w.FindWithTag("Track") is not null;
        });
        host.RunFrame();
        Assert.True(foundAfterDestroy);
        Assert.True(victim!.IsRemoved);
        Assert.Null(host.World.Find("Victim"));
        Assert.Null(host.World.Find("Child"));
        // The only Recorder sits on the child, so null here shows that destroying a parent also
        // takes its children's components out of the lookups.
        Assert.Null(host.World.FindObjectOfType<Recorder>());
    }

    private sealed class KillOnFirstUpdate : Behaviour
    {
        public Action? Check;
        protected override void Update()
        {
            // The frame count reads 1 during the first frame. Without this guard, a later frame
            // would search for a victim that is already gone.
            if (World.Time.FrameCount != 1) return;
            World.Destroy(World.Find("Victim"));
            Check?.Invoke();
        }
    }

    [Fact]
    public void Lookups_skip_inactive_objects_and_return_creation_order()
    {
        var host = Host(w =>
        {
            w.Create("End").SetActive(false);
            var second = w.Create("End");
            second.Tag = "Checkpoint";
            w.Create("Other").Tag = "Checkpoint";
        });
        host.RunFrame();
        var world = host.World;
        // Index 1 is the second "End". The inactive first one keeps its place in Objects, but Find
        // passes over it.
        Assert.Same(world.Objects[1], world.Find("End"));
        var all = world.FindAllWithTag("Checkpoint");
        Assert.Equal(new[] { "End", "Other" }, all.Select(g => g.Name));
        Assert.Null(world.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Template_copies_are_named_clone_and_awake_after_their_children_exist()
    {
        // Stays at -1 if Awake never reports, which keeps that case apart from a real count of 0.
        int childrenSeenInAwake = -1;
        var template = new Template("Piece", root =>
        {
            // The component is added before the child on purpose. An Awake run at once would find
            // Report still null and leave -1, and one run before "End" exists would report 0. Only
            // a wait for the whole template gives 1.
            root.AddComponent<CountChildren>().Report = n => childrenSeenInAwake = n;
            root.World.Create("End", root.Transform);
        });
        GameObject? copy = null;
        var host = Host(w => copy = w.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity));
        host.RunFrame();
        Assert.Equal("Piece(Clone)", copy!.Name);
        Assert.Equal(1, childrenSeenInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    private sealed class CountChildren : Behaviour
    {
        public Action<int>? Report;
        protected override void Awake() => Report?.Invoke(Transform.ChildCount);
    }

    [Fact]
    public void Delayed_calls_and_routines_run_at_their_game_time_and_die_with_their_object()
    {
        var host = Host(w => w.Create("Timer").AddComponent<Timers>());
        var timers = host.World.FindObjectOfType<Timers>();
        host.RunFrame();
        timers = host.World.FindObjectOfType<Timers>()!;
        host.RunSeconds(1.0);
        // Work fires on whole frames, so the range allows one frame of 1/60 s plus 1e-4 for float
        // rounding: 0.5 to about 0.5168 s.
        Assert.InRange(timers.InvokedAt, 0.5f, 0.5f + 1f / 60f + 1e-4f);
        Assert.Equal(new[] { "step0", "step1" }, timers.Steps);
        Assert.InRange(timers.Step1At, 0.3f, 0.3f + 1f / 60f + 1e-4f);
        host.World.Destroy(timers.GameObject);
        // Destroy takes effect at the end of a frame, so this frame carries out the removal before
        // the longer run.
        host.RunFrame();
        host.RunSeconds(2.0);
        Assert.Equal(new[] { "step0", "step1" }, timers.Steps);
        // The routine's 10 s wait would not have ended within this test anyway, so the empty
        // scheduler is what proves that the wait went with its object.
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    private sealed class Timers : Behaviour
    {
        /// <summary>
        /// Both times start at -1, outside the asserted ranges, so work that never ran fails the
        /// check.
        /// </summary>
        public float InvokedAt = -1;
        public float Step1At = -1;
        public readonly List<string> Steps = new();

        protected override void Start()
        {
            Invoke(nameof(Ping), 0.5f);
            StartRoutine(Routine());
        }

        private void Ping() => InvokedAt = World.Time.Now;

        private IEnumerator<Wait> Routine()
        {
            Steps.Add("step0");
            yield return Wait.ForSeconds(0.3f);
            Steps.Add("step1");
            Step1At = World.Time.Now;
            // This long wait keeps the routine pending when the test destroys its object.
            yield return Wait.ForSeconds(10f);
            Steps.Add("never");
        }
    }
}
