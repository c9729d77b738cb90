using System.Numerics;

namespace CubeRally.Hub;

/// <summary>
/// Where each area of the hub stands: the one place to look up or move a booth, a gate, a spawn
/// point or an area. North is +Z, east is +X, the ground's top is at 0.
/// <code>
///                 bonus park (behind gate 2)
///                 [gate 2]   booth of tracks 20-29
///                 [gate 1]   booth of tracks 10-19
///                 [gate 0]   booth of tracks 0-9
///   custom tracks, editor
///   store ------------- plaza (origin) ------------- garage row, cars 0-8
///                         |
///                 tutorial course (spawn 0 at its start)
/// </code>
/// The areas behind the gates are islands joined to the main island by narrow necks, so a gate
/// across a neck closes its area for good; a car that leaves a neck falls into the sea.
/// </summary>
public static class HubLayout
{
    /// <summary>Spawn point numbers, as saved in the spawn location.</summary>
    public const int TutorialSpawn = 0, PlazaSpawn = 1, GarageSpawn = 2, TrackSpawn = 3, IsletSpawn = 4, WestSpawn = 5,
        Group1Spawn = 6, Group2Spawn = 7, ParkSpawn = 8;

    /// <summary>Where each hub visit can start, by saved spawn location; every one but 0 stands on a road in front of its area.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(-12f, 0.5f, -44.5f), // 0: the start of the tutorial course (first visit)
        new(0f, 0.5f, 0f),     // 1: the plaza
        new(28f, 0.5f, 0f),    // 2: east road, in front of the garage row
        new(0f, 0.5f, 20f),    // 3: north road, in front of the booth of tracks 0-9
        new(48f, 0.5f, -14f),  // 4: the east islet beyond the bridge
        new(-15f, 0.5f, 0f),   // 5: west road, between the store and the editor
        new(0f, 0.5f, 56f),    // 6: in front of the booth of tracks 10-19
        new(0f, 0.5f, 84f),    // 7: in front of the booth of tracks 20-29
        new(0f, 0.5f, 108f),   // 8: the way into the bonus park
    };

    /// <summary>The side of a standard booth's square pad.</summary>
    public const float PadSize = 5f;

    /// <summary>Track booths by group: index g offers tracks 10g to 10g+9 (group 3 is the player's own tracks).</summary>
    public static readonly BoothSpot[] TrackBooths =
    {
        new(new Vector2(6.5f, 20f), -90f, new Vector2(PadSize, PadSize)),
        new(new Vector2(6.5f, 56f), -90f, new Vector2(PadSize, PadSize)),
        new(new Vector2(6.5f, 84f), -90f, new Vector2(PadSize, PadSize)),
        new(new Vector2(-21.5f, 5.5f), 180f, new Vector2(PadSize, PadSize)),
    };

    public static readonly BoothSpot StoreBooth = new(new Vector2(-15f, -6.5f), 0f, new Vector2(PadSize, PadSize));

    public static readonly BoothSpot EditorBooth = new(new Vector2(-15.5f, 5.5f), 180f, new Vector2(PadSize, PadSize));

    public const float GarageSpacing = 4.5f;
    // Before the row: static fields are set in the order they are written.
    public static readonly Vector2 GaragePadSize = new(4f, 5f);

    /// <summary>The garage row, one booth per car index, opening south onto the east road.</summary>
    public static readonly BoothSpot[] GarageBooths = MakeGarageRow();

    private static BoothSpot[] MakeGarageRow()
    {
        var row = new BoothSpot[9];
        for (int i = 0; i < row.Length; i++) row[i] = new BoothSpot(new Vector2(10f + GarageSpacing * i, 5.5f), 180f, GaragePadSize);
        return row;
    }

    /// <summary>The necks that join the gated islands; gate g stands across neck g.</summary>
    public static readonly HubRect[] Necks =
    {
        new(-3f, 38f, 3f, 46f),
        new(-3f, 66f, 3f, 74f),
        new(-3f, 94f, 3f, 102f),
    };

    /// <summary>Gate g: a barrier across the middle of neck g, from cliff to cliff.</summary>
    public static readonly GateSpot[] Gates =
    {
        new(new Vector3(0f, 1.25f, 42f), new Vector3(6f, 2.5f, 1f)),
        new(new Vector3(0f, 1.25f, 70f), new Vector3(6f, 2.5f, 1f)),
        new(new Vector3(0f, 1.25f, 98f), new Vector3(6f, 2.5f, 1f)),
    };

    /// <summary>The islands behind gates 0 and 1, each with its track booth.</summary>
    public static readonly HubRect Group1Island = new(-14f, 46f, 14f, 66f);
    public static readonly HubRect Group2Island = new(-14f, 74f, 14f, 94f);

    /// <summary>The bonus park behind gate 2.</summary>
    public static readonly HubRect BonusPark = new(-24f, 102f, 24f, 140f);

    /// <summary>The tutorial course's ground, south of the main island; the south road meets it at <see cref="TutorialExit"/>.</summary>
    public static readonly HubRect TutorialArea = new(-16f, -48f, 16f, -28f);
    public static readonly Vector2 TutorialExit = new(0f, -28f);

    /// <summary>The peninsula the garage row stands on, east of the main island.</summary>
    public static readonly HubRect GaragePeninsula = new(28f, -3f, 50f, 13f);
}

/// <summary>
/// Where a booth stands: the centre and size of the pad the car drives onto, and the yaw its open
/// side faces (towards the road it is entered from; 0 faces north, 90 east).
/// </summary>
public readonly record struct BoothSpot(Vector2 Pad, float Yaw, Vector2 PadSize)
{
    public Vector3 PadCenter => new(Pad.X, 0f, Pad.Y);

    /// <summary>The pad as a ground rectangle (the size turned with the booth).</summary>
    public HubRect Area
    {
        get
        {
            bool turned = MathF.Abs(MathF.Sin(Yaw * MathF.PI / 180f)) > 0.5f;
            var half = (turned ? new Vector2(PadSize.Y, PadSize.X) : PadSize) * 0.5f;
            return new HubRect(Pad.X - half.X, Pad.Y - half.Y, Pad.X + half.X, Pad.Y + half.Y);
        }
    }
}

/// <summary>A gate's solid barrier: its centre and size.</summary>
public readonly record struct GateSpot(Vector3 Center, Vector3 Size);
