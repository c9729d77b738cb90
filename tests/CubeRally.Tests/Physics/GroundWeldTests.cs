using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Physics;

/// <summary>
/// The ground is welded as pieces arrive, touching only the bodies near each change. Whatever the
/// order pieces come and go in, the result must be the weld of the pieces that are left, laid at
/// once: the same faces kept, and the same triangles across every edge of each of them.
/// </summary>
public class GroundWeldTests
{
    /// <summary>A piece to place: a box, or a mesh of a track piece, at a pose.</summary>
    public sealed record Piece(string Name, Vector3 Position, Quaternion Rotation, Vector3 BoxSize, int TrackPiece = -1);

    private static readonly Quaternion Flat = Quaternion.Identity;

    /// <summary>Slabs edge to edge, walls standing on them, flush beside them and reaching down past them, a step and a ramp.</summary>
    private static List<Piece> Yard()
    {
        var list = new List<Piece>();
        for (int z = 0; z < 6; z++)
        {
            list.Add(new Piece($"road {z}", new Vector3(0f, -0.5f, z * 4f), Flat, new Vector3(4f, 1f, 4f)));
            list.Add(new Piece($"wide {z}", new Vector3(4.5f, -0.5f, z * 4f), Flat, new Vector3(5f, 1f, 4f)));
            // Left wall flush beside the road; right wall standing on the wide slab; one reaching down.
            list.Add(new Piece($"flush wall {z}", new Vector3(-2.25f, 0.5f, z * 4f), Flat, new Vector3(0.5f, 1f, 4f)));
            list.Add(new Piece($"standing wall {z}", new Vector3(6.75f, 0.5f, z * 4f), Flat, new Vector3(0.5f, 1f, 4f)));
        }
        list.Add(new Piece("deep wall", new Vector3(7.25f, 0f, 10f), Flat, new Vector3(0.5f, 2f, 20f)));
        list.Add(new Piece("step", new Vector3(0f, 0.25f, 26f), Flat, new Vector3(4f, 0.5f, 4f)));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
        list.Add(new Piece("ramp", new Vector3(4.5f, -0.2f, 26f), tilt, new Vector3(5f, 1f, 4f)));
        // A slab flat against a road slab from below: the faces between go only while both are there.
        list.Add(new Piece("patch", new Vector3(0f, -1.25f, 8f), Flat, new Vector3(4f, 0.5f, 4f)));
        return list;
    }

    /// <summary>The pieces of a real track, chained from the start marker as a stage lays them.</summary>
    private static List<Piece> Track(string code)
    {
        var layout = TrackLayout.FromCode(code);
        using var f = new PhysicsFixture();
        var templates = PieceTemplates.CreateList();
        var list = new List<Piece>();
        var marker = (Position: StageTrack.StartPosition, Rotation: StageTrack.StartRotation);
        int i = 0;
        foreach (var piece in layout.Pieces)
        {
            list.Add(new Piece($"piece {i++}", marker.Position, marker.Rotation, Vector3.Zero, piece.Number));
            var root = f.World.Instantiate(templates[piece.Number], marker.Position, marker.Rotation);
            var end = root.Transform.GetChild(0).GameObject;
            marker = (end.Transform.Position, end.Transform.Rotation);
        }
        return list;
    }

    private static GameObject Place(World world, Piece p)
    {
        var go = world.Create(p.Name);
        go.Transform.Position = p.Position;
        go.Transform.Rotation = p.Rotation;
        if (p.TrackPiece >= 0) go.AddComponent(new MeshCollider { Mesh = PieceMeshes.For(p.TrackPiece).Collider });
        else go.AddComponent(new BoxCollider { Size = p.BoxSize });
        return go;
    }

    private static List<string> AllAtOnce(IEnumerable<Piece> pieces)
    {
        using var f = new PhysicsFixture();
        foreach (var p in pieces) Place(f.World, p);
        f.Steps(1);
        return f.World.Physics.DescribeGround();
    }

    public static IEnumerable<object[]> Orders()
    {
        yield return new object[] { "yard in order", 0 };
        yield return new object[] { "yard shuffled", 7 };
        yield return new object[] { "yard reversed", -1 };
        yield return new object[] { "track", 0 };
    }

    private static List<Piece> Pieces(string name, int seed)
    {
        var list = name.StartsWith("track") ? Track(CubeRally.Tests.Tracks.TrackRideTests.EveryShape()) : Yard();
        if (seed < 0) list.Reverse();
        else if (seed > 0) new Random(seed).Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
        return list;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Laid_one_piece_a_step_the_weld_is_that_of_all_pieces_laid_at_once(string name, int seed)
    {
        var pieces = Pieces(name, seed);
        using var f = new PhysicsFixture();
        foreach (var p in pieces)
        {
            Place(f.World, p);
            f.Steps(1);
        }
        var expected = AllAtOnce(pieces);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, f.World.Physics.DescribeGround());
        Assert.Equal(expected.Count, f.World.Physics.GroundTriangleCount);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Pieces_taken_away_again_leave_the_weld_of_those_that_stay(string name, int seed)
    {
        var pieces = Pieces(name, seed);
        using var f = new PhysicsFixture();
        var placed = new List<GameObject>();
        // Several at a time and one at a time, then every third piece taken away, some two in one step.
        for (int i = 0; i < pieces.Count; i++)
        {
            placed.Add(Place(f.World, pieces[i]));
            if (i % 3 != 1) f.Steps(1);
        }
        f.Steps(1);
        var staying = new List<Piece>();
        for (int i = 0; i < pieces.Count; i++)
        {
            if (i % 3 == 0)
            {
                f.World.Destroy(placed[i]);
                if (i % 2 == 0) f.Steps(1);
            }
            else staying.Add(pieces[i]);
        }
        // Destroyed objects leave at the end of the frame; the step after that welds without them.
        f.Steps(2);
        var expected = AllAtOnce(staying);
        Assert.Equal(expected, f.World.Physics.DescribeGround());
        Assert.Equal(expected.Count, f.World.Physics.GroundTriangleCount);
    }

    [Fact]
    public void A_new_piece_rebuilds_only_the_bodies_near_it()
    {
        using var f = new PhysicsFixture();
        // A long row of slabs, then one more at its far end.
        for (int z = 0; z < 40; z++)
        {
            Place(f.World, new Piece($"road {z}", new Vector3(0f, -0.5f, z * 4f), Flat, new Vector3(4f, 1f, 4f)));
        }
        f.Steps(1);
        int built = f.World.Physics.GroundBodiesBuilt;
        Place(f.World, new Piece("road 40", new Vector3(0f, -0.5f, 160f), Flat, new Vector3(4f, 1f, 4f)));
        f.Steps(1);
        // Its own body and the one whose end face it buries and whose edges it now meets.
        Assert.Equal(built + 2, f.World.Physics.GroundBodiesBuilt);
    }
}
