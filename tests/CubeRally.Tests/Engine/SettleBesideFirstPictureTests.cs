using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// A scene's first frame run before the window opens leaves its settling (ground weld, bodies) to
/// another thread, beside the drawing of that frame; play must go on exactly as if it had settled in the frame.
/// </summary>
public class SettleBesideFirstPictureTests
{
    // A ground of two slabs meeting at a seam, a box dropped onto it, sliding across the seam.
    private static SceneRegistry SlabsAndBox(float mass = 50f) => new SceneRegistry().Add(0, w =>
    {
        foreach (float x in new[] { -2f, 2f })
        {
            var slab = w.Create("Slab");
            slab.Transform.Position = new Vector3(x, -0.5f, 0f);
            slab.AddComponent(new BoxCollider { Size = new Vector3(4f, 1f, 4f) });
        }
        var box = w.Create("Box");
        box.Transform.Position = new Vector3(-2f, 0.6f, 0f);
        box.AddComponent(new BoxCollider { Size = Vector3.One, Material = new PhysicsMaterial("Ice", 0f, 0f) });
        box.AddComponent(new Rigidbody { Mass = mass, Velocity = new Vector3(3f, 0f, 0f) });
    });

    private static GameHost Host(bool windowLater, SceneRegistry scenes) =>
        new(new HostBackends { WindowLater = windowLater, CatchBehaviourExceptions = false, Clock = new FixedClock(1f / 60f) }, scenes);

    private static Vector3 BoxAt(GameHost host) => host.World.Find("Box")!.Transform.Position;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_after_a_settle_left_for_later_goes_exactly_as_after_one_made_in_the_frame(bool settledOnAnotherThread)
    {
        using var inFrame = Host(windowLater: false, SlabsAndBox());
        inFrame.LoadScene(0);
        inFrame.RunFrame();
        Assert.Equal(1, inFrame.World.Physics.GroundBuilds);

        using var later = Host(windowLater: true, SlabsAndBox());
        later.LoadScene(0);
        later.RunFrame();
        // Nothing of the scene's physics is filed yet: that is the part left out of the frame.
        Assert.Equal(0, later.World.Physics.GroundBuilds);
        Assert.Equal(0, later.World.Physics.BodyCount);
        if (settledOnAnotherThread) OnAnotherThread(later.SettlePending);

        for (int i = 0; i < 90; i++)
        {
            inFrame.RunFrame();
            later.RunFrame();
            Assert.Equal(BoxAt(inFrame), BoxAt(later));
        }
        Assert.Equal(1, later.World.Physics.GroundBuilds);
        // The box really slid over the seam onto the second slab.
        Assert.InRange(BoxAt(later).X, 0.5f, 10f);
        Assert.InRange(BoxAt(later).Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Once_the_window_is_attached_a_scene_settles_within_its_first_frame_again()
    {
        using var host = Host(windowLater: true, SlabsAndBox());
        host.AttachWindow(new NullRenderer(), new HeadlessWindow());
        host.LoadScene(0);
        host.RunFrame();
        Assert.Equal(1, host.World.Physics.GroundBuilds);
        Assert.Equal(1, host.World.Physics.BodyCount);
    }

    [Fact]
    public void A_host_dropped_with_its_settle_still_due_goes_without_waiting_for_it()
    {
        var host = Host(windowLater: true, SlabsAndBox());
        host.LoadScene(0);
        host.RunFrame();
        // A settle nobody runs must not hold the host's end (a window that failed to open).
        var ending = new Thread(host.Dispose);
        ending.Start();
        Assert.True(ending.Join(TimeSpan.FromSeconds(30)), "Dispose hung on a settle nobody runs");
        Assert.Equal(0, host.World.Physics.GroundBuilds);
    }

    [Fact]
    public void A_fault_in_a_settle_made_on_another_thread_surfaces_in_the_next_frame()
    {
        using var host = Host(windowLater: true, SlabsAndBox(mass: float.NaN));
        host.LoadScene(0);
        host.RunFrame();
        OnAnotherThread(host.SettlePending);
        Assert.ThrowsAny<ArgumentException>(host.RunFrame);
        // Reported once; the frames after it run.
        host.RunFrame();
    }

    private static void OnAnotherThread(ThreadStart work)
    {
        var thread = new Thread(work);
        thread.Start();
        thread.Join();
    }

    private sealed class NullRenderer : IRenderer
    {
        public bool CloseRequested => false;
        public int ScreenWidth => 640;
        public int ScreenHeight => 360;
        public void Render(World world) { }
        public void Screenshot(string path) { }
        public void Dispose() { }
    }
}
