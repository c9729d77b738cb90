using Jitter2.Dynamics;

namespace CubeRally.Platform.Physics;

/// <summary>
/// A body's contacts in a fixed order. The engine files them in an order that follows its pair
/// table, whose hashing is seeded afresh by every process, so walking them as filed makes two
/// identical runs sum friction, and pick the contact an event reports, in different orders; the
/// difference grows into a different race. Sorted by the two shapes' ids, the walk is the same
/// every run.
/// </summary>
public sealed partial class PhysicsWorld
{
    private Arbiter[] _ordered = new Arbiter[EngineReserve.ContactsPerBody];

    /// <summary>The body's contacts sorted by shape ids, in a buffer reused from call to call; returns how many.</summary>
    private int OrderedContacts(Jitter2.Dynamics.RigidBody body)
    {
        var contacts = body.Contacts;
        if (_ordered.Length < contacts.Count) _ordered = new Arbiter[contacts.Count * 2];
        int n = 0;
        foreach (var arbiter in contacts)
        {
            // Insertion sort: a body touches a handful of shapes at a time.
            int at = n++;
            while (at > 0 && Before(arbiter, _ordered[at - 1]))
            {
                _ordered[at] = _ordered[at - 1];
                at--;
            }
            _ordered[at] = arbiter;
        }
        return n;
    }

    /// <summary>Lets go of the walked contacts, so a removed body is not kept alive by this buffer.</summary>
    private void ReleaseOrdered(int count) => Array.Clear(_ordered, 0, count);

    private static bool Before(Arbiter a, Arbiter b)
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        return ka.Key1 != kb.Key1 ? ka.Key1 < kb.Key1 : ka.Key2 < kb.Key2;
    }
}
