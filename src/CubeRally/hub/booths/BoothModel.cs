using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub.Booths;

/// <summary>The objects of one booth that its behaviour works with.</summary>
/// <param name="Root">At the pad's centre, turned so that its +Z faces the booth's open side.</param>
/// <param name="Volume">The trigger volume over the pad; the booth's behaviour goes on it.</param>
/// <param name="Title">The title sign above the booth's back, shown while the car is outside.</param>
/// <param name="Scroll">The display at the booth's back that rises while the car is inside.</param>
public readonly record struct BoothParts(GameObject Root, GameObject Volume, GameObject Title, GameObject Scroll);

/// <summary>
/// The look every booth shares, so the hub reads at a glance from the high camera: a coloured pad
/// with a light border and an arrow pointing in, a frame of four posts and beams, a low back wall, a
/// display at the back that rises while the car is in, and a title sign facing the camera.
/// </summary>
public static class BoothModel
{
    /// <summary>Where the display sits while the car is in the booth.</summary>
    public static readonly Vector3 ScrollLifted = new(0f, 1.01f, 0f);

    private const float PostHeight = 2.6f;
    private const float BackWallHeight = 1.1f;
    private const float SignWidth = 5.6f, SignHeight = 1.5f;

    /// <param name="openBack">A station driven through rather than into: no back wall and no rising display.</param>
    public static BoothParts Build(World world, Transform parent, string name, BoothSpot spot, string title, Color color, bool openBack = false)
    {
        var root = world.Create(name, spot.PadCenter, parent);
        root.Transform.Rotation = Mathx.Euler(0f, spot.Yaw, 0f);
        var paint = new Material(name + " Paint", Color.White);
        float w = spot.PadSize.X, d = spot.PadSize.Y;

        var look = new MeshBuilder();
        Pad(look, w, d, color);
        Frame(look, w, d, color, openBack);
        var lookObj = world.Create(name + " Frame", root.Transform);
        lookObj.AddComponent(new MeshRenderer { Mesh = look.Build(name + " Frame"), Material = paint, Static = true });
        // The posts and the back wall are solid; the pad is paint on the ground.
        for (int i = 0; i < 4; i++)
        {
            var post = world.Create(name + " Post", PostAt(i, w, d) + new Vector3(0f, PostHeight * 0.5f, 0f), root.Transform);
            post.AddComponent(new BoxCollider { Size = new Vector3(0.3f, PostHeight, 0.3f) });
        }
        if (!openBack)
        {
            var wall = world.Create(name + " Back Wall", new Vector3(0f, BackWallHeight * 0.5f, -d * 0.5f - 0.25f), root.Transform);
            wall.AddComponent(new BoxCollider { Size = new Vector3(w, BackWallHeight, 0.4f) });
        }

        // The display rises out of the back wall; it moves, so it is not merged with the frame.
        var scroll = world.Create(name + " Display", root.Transform);
        var display = new MeshBuilder()
            .Box(new Vector3(0f, 0.45f, -d * 0.5f - 0.25f), new Vector3(w - 1.2f, 0.9f, 0.2f), Palette.Ink)
            .Box(new Vector3(0f, 0.45f, -d * 0.5f - 0.1f), new Vector3(w - 1.5f, 0.65f, 0.04f), color);
        if (!openBack) scroll.AddComponent(new MeshRenderer { Mesh = display.Build(name + " Display"), Material = paint });

        // The title faces the camera (south) whichever way the booth opens, above the booth's back.
        var back = Vector3.Transform(new Vector3(0f, 0f, -d * 0.5f), root.Transform.Rotation);
        var signAt = spot.PadCenter + back + new Vector3(0f, PostHeight + 1.1f, 0f);
        var sign = world.Create(name + " Title", signAt, parent);
        var board = new MeshBuilder();
        // Booths narrower than the standard pad stand closer together: their signs must not overlap.
        float signWidth = w >= HubLayout.PadSize ? SignWidth : w + 0.3f;
        SignBoard.Build(board, Vector3.Zero, title, signWidth, SignHeight, Palette.Ink, Palette.Cream);
        sign.AddComponent(new MeshRenderer { Mesh = board.Build(name + " Title"), Material = paint });

        var volume = world.Create(name + " Volume", new Vector3(0f, 1f, 0f), root.Transform);
        volume.AddComponent(new BoxCollider { Size = new Vector3(w - 0.6f, 2f, d - 0.6f), IsTrigger = true });
        return new BoothParts(root, volume, sign, scroll);
    }

    private static Vector3 PostAt(int corner, float w, float d) =>
        new(((corner & 1) == 0 ? -1f : 1f) * (w * 0.5f - 0.15f), 0f, ((corner & 2) == 0 ? -1f : 1f) * (d * 0.5f - 0.15f));

    private static void Pad(MeshBuilder b, float w, float d, Color color)
    {
        const float y = 0.02f, border = 0.25f;
        b.Box(new Vector3(0f, y * 0.5f, 0f), new Vector3(w, y, d), color);
        b.Box(new Vector3(0f, y, d * 0.5f - border * 0.5f), new Vector3(w, 0.01f, border), Palette.Cream);
        b.Box(new Vector3(0f, y, -d * 0.5f + border * 0.5f), new Vector3(w, 0.01f, border), Palette.Cream);
        b.Box(new Vector3(w * 0.5f - border * 0.5f, y, 0f), new Vector3(border, 0.01f, d), Palette.Cream);
        b.Box(new Vector3(-w * 0.5f + border * 0.5f, y, 0f), new Vector3(border, 0.01f, d), Palette.Cream);
        // An arrow from the open side inwards: "drive in here", read without the colour.
        float s = MathF.Min(w, d) * 0.22f;
        b.Box(new Vector3(0f, y + 0.005f, s * 0.9f), new Vector3(s * 0.5f, 0.01f, s * 1.6f), Palette.Cream);
        b.Triangle(new Vector3(-s, y + 0.01f, 0f), new Vector3(s, y + 0.01f, 0f), new Vector3(0f, y + 0.01f, -s * 1.2f), Palette.Cream);
    }

    private static void Frame(MeshBuilder b, float w, float d, Color color, bool openBack)
    {
        for (int i = 0; i < 4; i++) b.Box(PostAt(i, w, d) + new Vector3(0f, PostHeight * 0.5f, 0f), new Vector3(0.3f, PostHeight, 0.3f), Palette.White, color);
        // Beams round the top: the car stays in view from above, and the booth still reads as a booth.
        float top = PostHeight - 0.12f;
        b.Box(new Vector3(0f, top, d * 0.5f - 0.15f), new Vector3(w, 0.24f, 0.24f), color);
        b.Box(new Vector3(0f, top, -d * 0.5f + 0.15f), new Vector3(w, 0.24f, 0.24f), color);
        b.Box(new Vector3(w * 0.5f - 0.15f, top, 0f), new Vector3(0.24f, 0.24f, d), color);
        b.Box(new Vector3(-w * 0.5f + 0.15f, top, 0f), new Vector3(0.24f, 0.24f, d), color);
        if (!openBack) b.Box(new Vector3(0f, BackWallHeight * 0.5f, -d * 0.5f - 0.25f), new Vector3(w, BackWallHeight, 0.4f), Palette.White, color);
    }

    /// <summary>The radius of a turntable's pedestal, behind the booth's back wall.</summary>
    public const float TurntableRadius = 1.15f;
    public const float TurntableHeight = 1f;

    /// <summary>
    /// A pedestal behind the back wall with a turning top, where a booth shows what it offers (the
    /// garage's car). Returns the turning object, at the pedestal's foot: a display made one unit
    /// above it stands on the top and turns with it.
    /// </summary>
    public static Transform AddTurntable(World world, BoothParts parts, BoothSpot spot, Color color)
    {
        float d = spot.PadSize.Y;
        var at = new Vector3(0f, 0f, -d * 0.5f - 0.45f - TurntableRadius);
        var paint = new Material(parts.Root.Name + " Turntable Paint", Color.White);
        var pedestal = world.Create(parts.Root.Name + " Pedestal", at, parts.Root.Transform);
        var stand = new MeshBuilder().CylinderY(Vector3.Zero, TurntableRadius * 0.8f, TurntableHeight - 0.12f, 12, Palette.White, Palette.White);
        pedestal.AddComponent(new MeshRenderer { Mesh = stand.Build(parts.Root.Name + " Pedestal"), Material = paint, Static = true });
        pedestal.AddComponent(new BoxCollider { Center = new Vector3(0f, TurntableHeight * 0.5f, 0f), Size = new Vector3(TurntableRadius * 1.6f, TurntableHeight, TurntableRadius * 1.6f) });

        // The top turns; a light stripe across it shows that it does, even before the car is on it.
        var top = world.Create(parts.Root.Name + " Turntable", at, parts.Root.Transform);
        var disc = new MeshBuilder()
            .CylinderY(new Vector3(0f, TurntableHeight - 0.12f, 0f), TurntableRadius, 0.12f, 16, color, color)
            .Box(new Vector3(0f, TurntableHeight + 0.005f, 0f), new Vector3(TurntableRadius * 1.9f, 0.01f, 0.16f), Palette.Cream);
        top.AddComponent(new MeshRenderer { Mesh = disc.Build(parts.Root.Name + " Turntable"), Material = paint });

        // The title stands behind the pedestal instead, so it frames the display rather than hiding it from the camera.
        var behind = parts.Root.Transform.TransformPoint(new Vector3(0f, 0f, at.Z - TurntableRadius - 0.2f));
        parts.Title.Transform.Position = new Vector3(behind.X, PostHeight + 1.1f, behind.Z);
        return top.Transform;
    }
}
