/*
 * Compares world.Canvases.FindActive, which keeps its findings, with FindObjectsOfType, which
 * searches the scene anew. Scene builds a small world whose creation order makes ordering mistakes
 * visible. Each row of Changes alters that world after the lookup has been used once, and the two
 * results must then match item by item.
 */
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// The UI's per-frame lookups keep their findings between frames; after any change to the scene
/// they must give exactly what a fresh search of the scene gives, in the same order.
/// </summary>
public class ComponentLookupTests
{
    /// <summary>Three canvases: A at the root, B under the holder "Group", C on its own; "Late" has none yet.</summary>
    private static GameHost Scene()
    {
        // "Late" is created before "C", so a canvas added to it later must come ahead of C's.
        // Scene 1 exists only for the row that switches scenes.
        var host = new GameHost(new HostBackends { CatchBehaviourExceptions = false }, new SceneRegistry()
            .Add(0, w =>
            {
                w.Create("A").AddComponent(new Canvas());
                var group = w.Create("Group");
                w.Create("B", group.Transform).AddComponent(new Canvas());
                w.Create("Late");
                w.Create("C").AddComponent(new Canvas());
            })
            .Add(1, w => w.Create("Other").AddComponent(new Canvas())));
        host.LoadScene(0);
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// Each row pairs a text for the failure message with the change itself. Where the change needs
    /// a frame to take effect, the action runs that frame; the row that destroys without one
    /// expects B still to be found.
    /// </summary>
    public static TheoryData<string, Action<World>> Changes => new()
    {
        { "nothing", _ => { } },
        { "a canvas added to an older object comes in scene order", w => w.Find("Late")!.AddComponent(new Canvas()) },
        { "a second canvas on one object comes after its first", w => w.Find("A")!.AddComponent(new Canvas()) },
        { "a new object's canvas comes last", w => w.Create("New").AddComponent(new Canvas()) },
        { "an object switched off drops out", w => w.Find("C")!.SetActive(false) },
        { "a parent switched off takes its child out", w => w.Find("Group")!.SetActive(false) },
        { "a canvas taken off goes", w => w.Find("A")!.RemoveComponent(w.Find("A")!.GetComponent<Canvas>()!) },
        { "a destroyed object stays until the end of the frame", w => w.Destroy(w.Find("B")) },
        { "a destroyed object is gone after the frame", w => { w.Destroy(w.Find("B")); w.Host.RunFrame(); } },
        { "another scene has only its own", w => { w.LoadScene(1); w.Host.RunFrame(); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_kept_lookup_agrees_with_a_fresh_search(string change, Action<World> apply)
    {
        using var host = Scene();
        var world = host.World;
        var kept = new List<Canvas>();
        // This first search gives the lookup something to keep. Without it the search after the
        // change would be the first, and stale findings could not show.
        world.Canvases.FindActive(kept);
        apply(world);
        kept.Clear();
        world.Canvases.FindActive(kept);
        var fresh = new List<Canvas>();
        world.FindObjectsOfType(fresh);
        // The comparison covers order as well as content, so the right canvases in the wrong order
        // fail too.
        Assert.True(fresh.SequenceEqual(kept), $"{change}: fresh [{Names(fresh)}], kept [{Names(kept)}]");
    }

    [Fact]
    public void An_object_switched_back_on_is_found_again()
    {
        using var host = Scene();
        var world = host.World;
        var found = new List<Canvas>();
        var group = world.Find("Group")!;
        group.SetActive(false);
        // Searching while the group is off makes the lookup keep the shorter result, which
        // switching on must then undo. B drops out through its parent, although B itself was never
        // switched.
        world.Canvases.FindActive(found);
        Assert.Equal("A C", Names(found));
        group.SetActive(true);
        found.Clear();
        world.Canvases.FindActive(found);
        // B returns to its place between A and C, not to the end.
        Assert.Equal("A B C", Names(found));
    }

    /// <summary>
    /// Two canvases on one object give the same name twice, so the text shows order but not which
    /// of the two came first.
    /// </summary>
    private static string Names(List<Canvas> list) => string.Join(" ", list.Select(c => c.GameObject.Name));
}
