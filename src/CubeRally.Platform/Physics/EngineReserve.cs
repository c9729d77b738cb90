using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Room made in the engine's collections before play, so that contacts coming and going do not
/// allocate. The engine grows its lookups, pools and per-body sets only when a new high is
/// reached; a car meeting its first ground pieces or a swarm of cubes piling onto it would
/// otherwise make garbage frame after frame until every set had grown once.
/// </summary>
/// <remarks>
/// The world-wide part goes through the engine's own calls: a burst of empty contacts between
/// throwaway bodies is created, stepped until the engine has broken and pooled them all, and the
/// bodies are removed. Per-body and per-island sets are sized directly: the engine offers no
/// call for that. If the engine no longer has those sets, sizing them is skipped.
/// </remarks>
internal static class EngineReserve
{
    /// <summary>Contacts alive at once in the whole world (the lookup, its pools and per-step lists).</summary>
    internal const int WorldContacts = 512;

    /// <summary>Contacts, and connections to other moving bodies, one body holds at once.</summary>
    internal const int ContactsPerBody = 32;

    /// <summary>Bodies one group of touching bodies holds (a car under a pile of coin cubes).</summary>
    internal const int BodiesPerIsland = 32;

    /// <summary>Throwaway bodies of the burst: as many pooled groups, and search queues as long.</summary>
    private const int BurstBodies = BodiesPerIsland;

    private const float BurstStep = 1f / 60f;

    /// <summary>Makes the room in a world that holds no bodies yet; it is left as empty as it came.</summary>
    internal static void Prepare(JWorld world)
    {
        var hub = world.CreateRigidBody();
        var leaves = new JBody[BurstBodies];
        for (int i = 0; i < leaves.Length; i++) leaves[i] = world.CreateRigidBody();
        Body(hub, WorldContacts);
        for (int i = 0; i < leaves.Length; i++) Body(leaves[i], ContactsPerBody);

        // Every contact joins the hub to a leaf: the first step files them all and groups the
        // bodies; none has a touching point, so the engine breaks them all and, a step later,
        // takes them apart again, splitting the group leaf by leaf. Half are filed leaf first,
        // so both ends of the engine's group search get long.
        var (first, _) = JWorld.RequestId(2 * WorldContacts);
        for (int i = 0; i < WorldContacts; i++)
        {
            var leaf = leaves[i % leaves.Length];
            ulong a = first + 2 * (ulong)i, b = a + 1;
            if ((i & 1) == 0) world.GetOrCreateArbiter(a, b, hub, leaf, out _);
            else world.GetOrCreateArbiter(a, b, leaf, hub, out _);
        }
        world.Step(BurstStep, multiThread: false);
        for (int i = 0; i < 3 && hub.Contacts.Count > 0; i++) world.Step(BurstStep, multiThread: false);

        world.Remove(hub);
        for (int i = 0; i < leaves.Length; i++) world.Remove(leaves[i]);
    }

    /// <summary>Sizes a new body's contact set, its connections and its group for play.</summary>
    internal static void Body(JBody body) => Body(body, ContactsPerBody);

    private static void Body(JBody body, int contacts)
    {
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            ConnectionsOf(body).EnsureCapacity(contacts);
            BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
        }
        catch (MissingMemberException)
        {
            // Another engine build: play goes on, only with the engine's own growth.
        }
    }

    /// <summary>The body's contact set (for tests).</summary>
    internal static HashSet<Arbiter> ContactSet(JBody body) => ContactsOf(body);

    /// <summary>The bodies of the body's group (for tests).</summary>
    internal static HashSet<JBody> IslandSet(JBody body) => BodiesOf(body.Island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);
}
