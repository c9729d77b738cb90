using System.Numerics;
using CubeRally.Content;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Hub.Tutorial;

/// <summary>
/// The course a new player drives on the first hub visit, on the tutorial ground south of the plaza:
/// <code>
///            z -28  [spend station]  (the mouth to the plaza road)
///   [coin   ]        [barrier]
///   [station]  ====== corridor east ====== narrow dead end [reversing station]
///      ^ start (spawn 0)
/// </code>
/// North up the start lane into the coin station, east along the corridor past the closed barrier,
/// into the dead end, whose station opens the barrier; back out, then north through the spend
/// station, which takes the whole course away and leaves the ground open to the plaza.
/// The course's walls (station frames included) use the course's own material, frictionless while
/// the tutorial runs: a car that scrapes them slides along instead of sticking, so the narrow dead
/// end and the corners never hold it. Floors keep the ordinary ground, so the car grips as anywhere.
/// The dead end is wider than the longest car's diagonal: too narrow to turn in with ease, never so
/// narrow that a car backing out at an angle wedges across it.
/// </summary>
public static class TutorialCourse
{
    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.4f;

    /// <summary>The start lane, the corridor, the dead end and the way out to the mouth (x, z).</summary>
    public static readonly HubRect StartLane = new(-15f, -47f, -9f, -32f);
    public static readonly HubRect Corridor = new(-9f, -37f, 7f, -32f);
    public static readonly HubRect DeadEnd = new(7f, -36.1f, 15f, -32.9f);
    public static readonly HubRect WayOut = new(-3f, -32f, 3f, -28f);

    public static readonly BoothSpot CoinStation = new(new Vector2(-12f, -34.75f), 180f, new Vector2(5f, 5f));
    public static readonly BoothSpot ReverseStation = new(new Vector2(12.5f, -34.5f), -90f, new Vector2(3.5f, 5f));
    public static readonly BoothSpot SpendStation = new(new Vector2(0f, -29.8f), 180f, new Vector2(5f, 3.6f));

    /// <summary>The barrier across the way out, until the dead end's station is reached.</summary>
    public static readonly Vector3 BarrierCenter = new(0f, 0.6f, -32f);
    public static readonly Vector3 BarrierSize = new(6f, 1.2f, 0.4f);

    /// <summary>Wall centre lines, from (x0, z0) to (x1, z1).</summary>
    private static readonly (float x0, float z0, float x1, float z1)[] Walls =
    {
        (-15f, -47f, -15f, -31.8f),   // start lane, west
        (-15f, -47f, -9f, -47f),      // start lane, south
        (-9f, -47f, -9f, -37f),       // start lane, east
        (-15f, -31.8f, -9f, -31.8f),  // behind the coin station
        (-9f, -37f, 7f, -37f),        // corridor, south
        (-9f, -32f, -3f, -32f),       // corridor, north, west of the way out
        (3f, -32f, 7f, -32f),         // corridor, north, east of the way out
        (-3f, -32f, -3f, -28f),       // way out, west
        (3f, -32f, 3f, -28f),         // way out, east
        (7f, -37f, 7f, -36.3f),       // the corridor narrows into the dead end
        (7f, -32.7f, 7f, -32f),
        (7f, -36.3f, 15.45f, -36.3f), // dead end, south
        (7f, -32.7f, 15.45f, -32.7f), // dead end, north
    };

    private static readonly Color WallSide = Palette.White;
    private static readonly Color WallTop = Palette.Red;
    private static readonly Color Floor = new(0.30f, 0.31f, 0.35f);

    /// <summary>Builds the course under one object, the one the spend station and the remover take away.</summary>
    public static GameObject AddTo(World world)
    {
        var course = world.Create("Tutorial");
        var fric = new PhysicsMaterial("fric", 0.6f, 0.6f);
        var paint = new Material("Tutorial Paint", Color.White);

        AddFloor(world, course.Transform, paint);
        AddWalls(world, course.Transform, paint, fric);
        AddSigns(world, course.Transform, paint);
        var barrier = AddBarrier(world, course.Transform, paint, fric);
        AddCoinStation(world, course.Transform, fric);
        AddReverseStation(world, course.Transform, fric, barrier);
        AddSpendStation(world, course.Transform, fric, course);

        course.AddComponent(new TutorialDestroyer { fric = fric });
        return course;
    }

    private static void AddFloor(World world, Transform course, Material paint)
    {
        var b = new MeshBuilder();
        Flat(b, StartLane);
        Flat(b, Corridor);
        Flat(b, new HubRect(DeadEnd.MinX, DeadEnd.MinZ - 0.2f, DeadEnd.MaxX + 0.4f, DeadEnd.MaxZ + 0.2f));
        Flat(b, WayOut);
        // Arrows on the floor: the way on, read at a glance from the camera.
        Arrow(b, new Vector2(-12f, -41f), 0f);
        Arrow(b, new Vector2(-5f, -34.5f), 90f);
        Arrow(b, new Vector2(3.5f, -34.5f), 90f);
        world.Create("Tutorial Floor", course).AddComponent(new MeshRenderer { Mesh = b.Build("Tutorial Floor"), Material = paint, Static = true });
    }

    private static void Flat(MeshBuilder b, HubRect r) =>
        b.Box(new Vector3(r.Center.X, 0.012f, r.Center.Y), new Vector3(r.Size.X, 0.01f, r.Size.Y), Floor);

    /// <summary>A floor arrow pointing along <paramref name="yaw"/> (0 north, 90 east).</summary>
    private static void Arrow(MeshBuilder b, Vector2 at, float yaw)
    {
        var saved = b.Matrix;
        b.Matrix = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at.X, 0f, at.Y) * saved;
        const float y = 0.02f;
        b.Box(new Vector3(0f, y, -0.5f), new Vector3(0.45f, 0.01f, 1.4f), Palette.Cream);
        b.Triangle(new Vector3(-0.8f, y + 0.005f, 0.2f), new Vector3(0f, y + 0.005f, 1.2f), new Vector3(0.8f, y + 0.005f, 0.2f), Palette.Cream);
        b.Matrix = saved;
    }

    private static void AddWalls(World world, Transform course, Material paint, PhysicsMaterial fric)
    {
        var look = new MeshBuilder();
        for (int i = 0; i < Walls.Length; i++)
        {
            var (x0, z0, x1, z1) = Walls[i];
            var center = new Vector3((x0 + x1) * 0.5f, WallHeight * 0.5f, (z0 + z1) * 0.5f);
            var size = new Vector3(MathF.Abs(x1 - x0) + WallThickness, WallHeight, MathF.Abs(z1 - z0) + WallThickness);
            look.Box(center, size, WallSide, WallTop);
            var wall = world.Create("Tutorial Wall", center, course);
            wall.AddComponent(new BoxCollider { Size = size, Material = fric });
        }
        world.Create("Tutorial Walls", course).AddComponent(new MeshRenderer { Mesh = look.Build("Tutorial Walls"), Material = paint, Static = true });
    }

    private static GameObject AddBarrier(World world, Transform course, Material paint, PhysicsMaterial fric)
    {
        var barrier = world.Create("Barrier1", BarrierCenter, course);
        barrier.AddComponent(new BoxCollider { Size = BarrierSize, Material = fric });
        var b = new MeshBuilder();
        // Red and white blocks, and a board that says why the way is shut.
        int blocks = 8;
        float step = BarrierSize.X / blocks;
        for (int i = 0; i < blocks; i++)
            b.Box(new Vector3(-BarrierSize.X * 0.5f + step * (i + 0.5f), 0f, 0f), new Vector3(step, BarrierSize.Y, BarrierSize.Z), i % 2 == 0 ? Palette.Red : Palette.White);
        SignBoard.Build(b, new Vector3(0f, BarrierSize.Y * 0.5f + 0.6f, 0f), "CLOSED", 3.2f, 1.1f, Palette.Red, Palette.White);
        barrier.AddComponent(new MeshRenderer { Mesh = b.Build("Barrier1"), Material = paint });
        return barrier;
    }

    private static void AddSigns(World world, Transform course, Material paint)
    {
        var b = new MeshBuilder();
        Sign(b, new Vector2(-5.2f, -42.5f), 6.4f, "HOLD W TO DRIVE", "STEER WITH A OR D");
        Sign(b, new Vector2(-6.2f, -29.6f), 5.2f, "DRIVE IN TO", "SPEND 10 CUBES");
        Sign(b, new Vector2(9.6f, -29.8f), 6.6f, "DEAD END - DRIVE IN", "THEN BACK UP");
        world.Create("Tutorial Signs", course).AddComponent(new MeshRenderer { Mesh = b.Build("Tutorial Signs"), Material = paint, Static = true });
    }

    /// <summary>A two-line board on two posts, facing the camera, off the driven lanes.</summary>
    private static void Sign(MeshBuilder b, Vector2 foot, float width, string first, string second)
    {
        const float lineHeight = 1.1f, postHeight = 1.3f;
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(foot.X + s * (width * 0.5f - 0.25f), postHeight * 0.5f, foot.Y + 0.35f), new Vector3(0.16f, postHeight, 0.16f), Palette.White);
        // Tilted back like every board, the second line sits lower and nearer the camera.
        float tilt = SignBoard.Tilt * MathF.PI / 180f;
        var down = new Vector3(0f, -MathF.Cos(tilt), -MathF.Sin(tilt)) * lineHeight;
        var top = new Vector3(foot.X, postHeight + lineHeight * 1.1f, foot.Y + 0.35f);
        SignBoard.Build(b, top, first, width, lineHeight, Palette.Ink, Palette.Cream);
        SignBoard.Build(b, top + down, second, width, lineHeight, Palette.Ink, Palette.Orange);
    }

    private static void AddCoinStation(World world, Transform course, PhysicsMaterial fric)
    {
        var parts = BoothModel.Build(world, course, "TutorialCoinGet", CoinStation, "FREE CUBES", Palette.Orange);
        Slippery(parts.Root, fric);
        var screen = BoothScreen.Create(world, "CoinCanvas", "Free Cubes", 330f, Palette.Orange);
        screen.CanvasObject.Transform.SetParent(course);
        var status = screen.Label("CoinCanvas Status", TutorialCoinGet.ReadyText, new Vector2(0f, screen.Top + 110f), 30f, Palette.Cream, bold: true);
        screen.Label("CoinCanvas Note", "They fly to your car. Cubes buy cars and paint.", new Vector2(0f, screen.Top + 155f), 21f, Palette.Cream.WithAlpha(0.85f));
        var button = screen.Button("CoinCanvas Button", "Get Cubes", new Vector2(0f, screen.Top + 225f), new Vector2(360f, 72f), null!);
        screen.Hint("Click, tap or press Enter");
        var ting = parts.Volume.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        var station = parts.Volume.AddComponent(new TutorialCoinGet
        {
            CoinCanvas = screen.CanvasObject,
            AddCoinCube = CoinCubes.AddCoin(new Material("Tutorial Coin", Color.White) { Emission = 0.25f }),
            Ting = ting,
            Status = status,
            TitleText = parts.Title,
        });
        button.OnClick = station.GetCoins;
    }

    private static void AddReverseStation(World world, Transform course, PhysicsMaterial fric, GameObject barrier)
    {
        var parts = BoothModel.Build(world, course, "TutorialReverse", ReverseStation, "BACK UP", Palette.Teal);
        Slippery(parts.Root, fric);
        var screen = BoothScreen.Create(world, "ReverseCanvas", "Dead end!", 300f, Palette.Teal);
        screen.CanvasObject.Transform.SetParent(course);
        screen.Label("ReverseCanvas Open", "The barrier is open now.", new Vector2(0f, screen.Top + 105f), 26f, Palette.Cream);
        screen.Label("ReverseCanvas Keys", "Back up: hold A and D", new Vector2(0f, screen.Top + 160f), 34f, Palette.Orange, bold: true);
        screen.Label("ReverseCanvas Then", "then drive through the open barrier.", new Vector2(0f, screen.Top + 215f), 24f, Palette.Cream);
        screen.Hint("With the mouse: hold both buttons");
        parts.Volume.AddComponent(new TutorialReverse { Barrier1 = barrier, HintCanvas = screen.CanvasObject, TitleText = parts.Title });
    }

    private static void AddSpendStation(World world, Transform course, PhysicsMaterial fric, GameObject tutorial)
    {
        var parts = BoothModel.Build(world, course, "TutorialCoinSpend", SpendStation, "SPEND 10 CUBES", Palette.Red, openBack: true);
        Slippery(parts.Root, fric);
        parts.Volume.AddComponent(new TutorialCoinSpend { tutorial = tutorial, fric = fric });
    }

    /// <summary>The station's solid parts take the course's material, as its walls do.</summary>
    private static void Slippery(GameObject root, PhysicsMaterial fric)
    {
        var colliders = new List<BoxCollider>();
        root.GetComponentsInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsTrigger) colliders[i].Material = fric;
    }
}
