using System.Numerics;
using CubeRally.Content;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>
/// The three gates across the necks to the gated islands, where <see cref="HubLayout.Gates"/> puts
/// them: solid striped barriers between two posts, each with a board that says which tracks open it.
/// </summary>
public static class HubGates
{
    private const float StripeWidth = 0.75f;

    public static UnlockLevel AddTo(World world)
    {
        var root = world.Create("Gates").Transform;
        var paint = new Material("Gate Paint", Color.White);
        var gates = new GameObject[HubLayout.Gates.Length];
        for (int g = 0; g < gates.Length; g++) gates[g] = Gate(world, root, paint, g, HubLayout.Gates[g]);
        return world.Create("UnlockLevel").AddComponent(new UnlockLevel { Gates = gates });
    }

    /// <summary>What the gate's board says: the tracks to complete, counted from one as the booths count them.</summary>
    public static string BoardText(int gate) => "COMPLETE " + TrackBooths.RangeText(gate * 10);

    private static GameObject Gate(World world, Transform root, Material paint, int g, GateSpot spot)
    {
        var gate = world.Create("Gate " + g.ToString(System.Globalization.CultureInfo.InvariantCulture), spot.Center, root);
        gate.AddComponent(new BoxCollider { Size = spot.Size });
        var b = new MeshBuilder();
        var size = spot.Size;
        float postW = 0.5f;
        float half = size.X * 0.5f;
        // Posts at the cliff edges, and three striped bars between them: red and white, read at a glance as "closed".
        b.Box(new Vector3(-half + postW * 0.5f, 0f, 0f), new Vector3(postW, size.Y, size.Z), Palette.Ink);
        b.Box(new Vector3(half - postW * 0.5f, 0f, 0f), new Vector3(postW, size.Y, size.Z), Palette.Ink);
        float inner = size.X - 2f * postW;
        int stripes = Math.Max(1, (int)MathF.Round(inner / StripeWidth));
        float w = inner / stripes;
        for (int bar = 0; bar < 3; bar++)
        {
            float y = -size.Y * 0.5f + size.Y * (bar + 0.5f) / 3f;
            for (int s = 0; s < stripes; s++)
            {
                var color = (s + bar) % 2 == 0 ? Palette.Red : Palette.White;
                b.Box(new Vector3(-inner * 0.5f + w * (s + 0.5f), y, 0f), new Vector3(w, size.Y / 3f * 0.6f, size.Z * 0.6f), color);
            }
        }
        // The board above the barrier, facing the camera, saying what opens it.
        SignBoard.Build(b, new Vector3(0f, size.Y * 0.5f + 0.2f, -0.7f), BoardText(g), size.X + 1f, 1.3f, Palette.Ink, Palette.Cream);
        gate.AddComponent(new MeshRenderer { Mesh = b.Build("Gate " + g), Material = paint });
        return gate;
    }
}
