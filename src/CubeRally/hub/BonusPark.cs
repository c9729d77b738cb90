using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>
/// The stunt park behind gate 2, the reward for completing every built-in track: a big jump over a
/// gap onto a landing ramp, a lane of whoops, a slalom of posts, and a raised lookout whose pad gives
/// a view over the whole park. Everything stands inside <see cref="HubLayout.BonusPark"/>.
/// </summary>
public static class BonusPark
{
    public const float JumpHeight = 1.4f;
    public const float RampThickness = 0.6f;

    /// <summary>The jump: a kicker up to the lip, a gap, then a ramp down to the ground, on the park's centre line.</summary>
    public static readonly Vector3 KickerStart = new(0f, 0f, 113f), KickerLip = new(0f, JumpHeight, 119f);
    public static readonly Vector3 LandingTop = new(0f, JumpHeight, 124f), LandingFoot = new(0f, 0f, 131f);
    public const float JumpWidth = 6f;

    /// <summary>The lookout in the park's west, climbed by a ramp from the south.</summary>
    public static readonly Vector3 DeckCenter = new(-15f, 1.5f, 127f);
    public static readonly Vector3 DeckSize = new(9f, 3f, 9f);

    private static readonly Color Boards = new(0.86f, 0.60f, 0.24f);
    private static readonly Color Stripe = new(0.98f, 0.84f, 0.16f);

    public static void AddTo(World world)
    {
        var root = world.Create("Bonus Park").Transform;
        var look = new MeshBuilder();
        var park = HubLayout.BonusPark;

        // A paved run-up to the jump, with stripes so the lip reads from above.
        Paint(look, new Vector3(0f, 0.012f, 117f), new Vector3(JumpWidth + 2f, 0.01f, 28f), Palette.Asphalt);
        Ramp(world, root, look, KickerStart, KickerLip, JumpWidth, Boards);
        Ramp(world, root, look, LandingFoot, LandingTop, JumpWidth, Boards);
        Paint(look, new Vector3(0f, JumpHeight + 0.01f, KickerLip.Z - 0.3f), new Vector3(JumpWidth, 0.02f, 0.5f), Stripe);

        // The whoops in the east: three humps one after another.
        for (int i = 0; i < 3; i++)
        {
            float z = 111f + i * 7f;
            Ramp(world, root, look, new Vector3(15f, 0f, z), new Vector3(15f, 0.6f, z + 2.5f), 5f, Palette.Sand);
            Ramp(world, root, look, new Vector3(15f, 0f, z + 5f), new Vector3(15f, 0.6f, z + 2.5f), 5f, Palette.Sand);
        }

        // A slalom of posts down the west side of the run-up.
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -6f : -9f, 0.6f, 110f + i * 4f);
            look.Box(at, new Vector3(0.45f, 1.2f, 0.45f), i % 2 == 0 ? Palette.Orange : Palette.White);
            world.Create("Slalom Post", at, root).AddComponent(new BoxCollider { Size = new Vector3(0.45f, 1.2f, 0.45f) });
        }

        Lookout(world, root, look);

        var sign = new Vector3(-6.5f, 1.7f, park.Min.Y + 1.2f);
        look.Box(new Vector3(sign.X - 2.3f, 0.85f, sign.Z), new Vector3(0.16f, 1.7f, 0.16f), Palette.White);
        look.Box(new Vector3(sign.X + 2.3f, 0.85f, sign.Z), new Vector3(0.16f, 1.7f, 0.16f), Palette.White);
        SignBoard.Build(look, sign, "STUNT PARK", 5.2f, 1.4f, Palette.Ink, Palette.Cream);

        world.Create("Bonus Park Look", root).AddComponent(new MeshRenderer { Mesh = look.Build("Bonus Park"), Material = new Material("Park Paint", Color.White), Static = true });
    }

    private static void Lookout(World world, Transform root, MeshBuilder look)
    {
        look.Box(DeckCenter, DeckSize, Palette.Sand, Palette.Asphalt);
        world.Create("Park Deck", DeckCenter, root).AddComponent(new BoxCollider { Size = DeckSize });
        float top = DeckCenter.Y + DeckSize.Y * 0.5f;
        float south = DeckCenter.Z - DeckSize.Z * 0.5f;
        Ramp(world, root, look, new Vector3(DeckCenter.X, 0f, south - 11f), new Vector3(DeckCenter.X, top, south), 5f, Palette.Asphalt);
        Paint(look, new Vector3(DeckCenter.X, top + 0.01f, DeckCenter.Z), new Vector3(6f, 0.02f, 6f), Palette.Orange);

        var volume = world.Create("Park Platform Volume", new Vector3(DeckCenter.X, top + 1.5f, DeckCenter.Z), root);
        volume.AddComponent(new BoxCollider { Size = new Vector3(6.5f, 3f, 6.5f), IsTrigger = true });
        var view = volume.AddComponent<PlatformCam>();
        // High over the deck's south-west, looking north-east across the jump and the whoops.
        view.Trans = new Vector3(6f, 20f, -22f);
        view.Quat = Mathx.Euler(50f, 20f, 0f);
    }

    private static void Paint(MeshBuilder b, Vector3 center, Vector3 size, Color color) => b.Box(center, size, color);

    /// <summary>A slab whose top runs straight from <paramref name="low"/> to <paramref name="high"/>, held up by a block under its high end.</summary>
    private static void Ramp(World world, Transform root, MeshBuilder look, Vector3 low, Vector3 high, float width, Color color)
    {
        var along = high - low;
        float run = new Vector2(along.X, along.Z).Length();
        float length = along.Length();
        float slope = MathF.Atan2(along.Y, run) * Mathx.Rad2Deg;
        float yaw = MathF.Atan2(along.X, along.Z) * Mathx.Rad2Deg;
        var rotation = Mathx.Euler(-slope, yaw, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var center = (low + high) * 0.5f - up * (RampThickness * 0.5f);
        var size = new Vector3(width, RampThickness, length);
        var slab = world.Create("Park Ramp", center, root);
        slab.Transform.Rotation = rotation;
        slab.AddComponent(new BoxCollider { Size = size });
        var saved = look.Matrix;
        look.Matrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        look.Box(Vector3.Zero, size, Palette.Ink, color);
        look.Matrix = saved;

        if (high.Y < 0.3f) return;
        // The block under the high end, so the ramp is a wedge and nothing drives under it.
        var dir = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
        var block = new Vector3(high.X, high.Y * 0.5f - 0.1f, high.Z) - dir * 0.4f;
        var blockSize = new Vector3(MathF.Abs(dir.Z) > 0.5f ? width : 0.8f, high.Y - 0.2f, MathF.Abs(dir.Z) > 0.5f ? 0.8f : width);
        look.Box(block, blockSize, Palette.Ink);
        world.Create("Park Ramp Block", block, root).AddComponent(new BoxCollider { Size = blockSize });
    }
}
