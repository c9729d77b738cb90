using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;

namespace CubeRally.Content.Cars;

/// <summary>
/// The nine car models the player can own, index 0 to 8: cheaper ones first, each later tier
/// faster. A template builds the car in play: body, driving model, the car's rig, its two paint
/// materials (shared by every copy of the model, so repainting one repaints the car in play).
/// </summary>
public static class CarTemplates
{
    public const int Count = 9;

    // The driving model multiplies its forces by the step, and a force then acts over the step:
    // a push of a per-second rate r on a mass m needs a force number of r x m / step.
    private const float Step = GameTime.DefaultFixedStep;

    private static float Force(float perSecond, float mass) => perSecond * mass / Step;

    internal static CarTuning Tune(float speed, float push, float brake, float steer, float mass, float drag, float angularDrag, float grip) => new()
    {
        Speed = speed,
        Acceleration = Force(push, mass),
        BrakeForce = Force(brake, mass),
        SteeringHardness = steer,
        Mass = mass,
        Drag = drag,
        AngularDrag = angularDrag,
        StaticFriction = grip,
        DynamicFriction = grip,
    };

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static readonly CarLook[] Looks =
    {
        new() { Name = "Pebble", Length = 1.8f, Width = 0.98f, BodyHeight = 0.36f, CabinLength = 0.95f, CabinHeight = 0.36f, CabinOffset = -0.12f,
            CabinTaper = 0.2f, NoseDrop = 0.1f, WheelRadius = 0.2f, Wheelbase = 0.64f, Extras = CarExtra.None,
            FirstColor = Hex(0xD63447), SecondColor = Hex(0xFFD31D) },
        new() { Name = "Scout", Length = 2.0f, Width = 1.08f, BodyHeight = 0.42f, Clearance = 0.2f, CabinLength = 1.2f, CabinHeight = 0.42f, CabinOffset = -0.2f,
            CabinTaper = 0.08f, NoseDrop = 0.04f, WheelRadius = 0.26f, WheelWidth = 0.22f, Wheelbase = 0.66f, Extras = CarExtra.RoofRack,
            FirstColor = Hex(0xCCEABB), SecondColor = Hex(0xFFD2AA) },
        new() { Name = "Dart", Length = 2.0f, Width = 1.0f, BodyHeight = 0.34f, CabinLength = 0.85f, CabinHeight = 0.3f, CabinOffset = -0.2f,
            CabinTaper = 0.3f, NoseDrop = 0.1f, Extras = CarExtra.Spoiler | CarExtra.Stripe,
            FirstColor = Hex(0x007892), SecondColor = Hex(0xFFD8A6) },
        new() { Name = "Mule", Length = 2.3f, Width = 1.1f, BodyHeight = 0.4f, Clearance = 0.2f, CabinLength = 0.75f, CabinHeight = 0.4f, CabinOffset = 0.3f,
            CabinTaper = 0.1f, NoseDrop = 0.05f, WheelRadius = 0.25f, WheelWidth = 0.22f, Wheelbase = 0.64f, Extras = CarExtra.PickupBed,
            FirstColor = Hex(0xC0EA6C), SecondColor = Hex(0xFFFFFF) },
        new() { Name = "Comet", Length = 2.15f, Width = 1.04f, BodyHeight = 0.3f, Clearance = 0.12f, CabinLength = 0.8f, CabinHeight = 0.26f, CabinOffset = -0.22f,
            CabinTaper = 0.4f, NoseDrop = 0.1f, WheelRadius = 0.19f, Wheelbase = 0.64f, Extras = CarExtra.Stripe | CarExtra.SideSkirts,
            FirstColor = Hex(0xFF742A), SecondColor = Hex(0x5768B0) },
        new() { Name = "Brute", Length = 2.25f, Width = 1.12f, BodyHeight = 0.38f, Clearance = 0.14f, CabinLength = 0.85f, CabinHeight = 0.3f, CabinOffset = -0.32f,
            CabinTaper = 0.3f, NoseDrop = 0.06f, WheelRadius = 0.23f, WheelWidth = 0.24f, Wheelbase = 0.6f, Extras = CarExtra.HoodScoop | CarExtra.Stripe,
            FirstColor = Hex(0x2E3A59), SecondColor = Hex(0xF2F2F2) },
        new() { Name = "Arrow", Length = 2.2f, Width = 1.08f, BodyHeight = 0.28f, Clearance = 0.11f, CabinLength = 0.7f, CabinHeight = 0.24f, CabinOffset = -0.05f,
            CabinTaper = 0.45f, NoseDrop = 0.14f, WheelRadius = 0.19f, WheelWidth = 0.22f, Wheelbase = 0.62f, Extras = CarExtra.Spoiler | CarExtra.SideSkirts,
            FirstColor = Hex(0xF5C518), SecondColor = Hex(0x1F1F24) },
        new() { Name = "Rocket", Length = 2.3f, Width = 0.96f, BodyHeight = 0.26f, Clearance = 0.12f, CabinLength = 0.6f, CabinOffset = -0.15f,
            NoseDrop = 0.1f, WheelRadius = 0.24f, WheelWidth = 0.26f, Wheelbase = 0.7f, Extras = CarExtra.OpenCockpit,
            FirstColor = Hex(0xE8F0F2), SecondColor = Hex(0xE63946) },
        new() { Name = "Nova", Length = 2.35f, Width = 1.12f, BodyHeight = 0.26f, Clearance = 0.1f, CabinLength = 0.75f, CabinHeight = 0.24f, CabinOffset = -0.1f,
            CabinTaper = 0.5f, NoseDrop = 0.12f, WheelRadius = 0.2f, WheelWidth = 0.24f, Wheelbase = 0.64f, Extras = CarExtra.Fins | CarExtra.SideSkirts | CarExtra.Stripe,
            FirstColor = Hex(0x7B2FF7), SecondColor = Hex(0x00E5C7) },
    };

    // Found with tools/CarTuning, which drives these templates the way `cuberally cars` does.
    // The top speeds run from 8 to 13 units a second: the follow camera climbs with speed and the
    // engine's pitch is scaled for cars of about that pace, so faster cars would hang the camera far up.
    // With no wheels the travel swings round to the nose only as fast as the push along the nose can
    // turn it, and the push that holds the top speed is set by drag and the ground's friction; yet the
    // drag is also what makes the run-up short. So drag sits near 1.1 a second (about 2.1 s to 90 % of
    // top speed), the push carries a car only a few per cent past its top speed and the grip is as high
    // as the track surface allows. Two ways to a quick turn that slides about 55 degrees but never spins
    // came out of the search: a light steering hardness against a high angular drag (a steady turning
    // rate), or a firmer one against a low angular drag (the nose swings a touch longer). The brake stops
    // every car from its top speed in 0.6 s; at these speeds coasting alone nearly does it in 0.75 s.
    //        speed push brake steer mass drag angular-drag grip
    private static readonly CarTuning[] Tunings =
    {
        Tune(8f, 15.87f, 2.19f, 1.31f, 1f, 1.113f, 6.77f, 0.7f),
        Tune(8.5f, 16.32f, 2.66f, 0.4f, 1.3f, 1.112f, 55.98f, 0.8f),
        Tune(9.1f, 16.52f, 3.89f, 1.31f, 1f, 1.071f, 6.48f, 0.67f),
        Tune(9.6f, 17.25f, 4.04f, 0.4f, 1.4f, 1.082f, 45.21f, 0.71f),
        Tune(10.5f, 18.53f, 5.04f, 1.31f, 1.1f, 1.106f, 6.48f, 0.71f),
        Tune(11f, 18.15f, 5.91f, 0.41f, 1.5f, 1.026f, 60.0f, 0.8f),
        Tune(11.6f, 20.07f, 6.28f, 1.32f, 1.2f, 1.127f, 7.34f, 0.71f),
        Tune(12.1f, 19.51f, 7.8f, 1.34f, 1.1f, 1.082f, 7.63f, 0.63f),
        Tune(13f, 21.39f, 8.09f, 1.32f, 1.2f, 1.096f, 7.34f, 0.77f),
    };

    private static readonly CarModel[] Models = BuildModels();
    private static readonly Material[] FirstPaints = new Material[Count];
    private static readonly Material[] SecondPaints = new Material[Count];
    private static readonly PhysicsMaterial[] TyreMaterials = BuildTyres();
    private static readonly Template[] Cars = BuildTemplates();

    /// <summary>Every car template, by model index.</summary>
    public static Template[] All => Cars;

    /// <summary>The template of car model <paramref name="index"/> (0 to 8).</summary>
    public static Template Get(int index) => Cars[index];

    public static CarLook Look(int index) => Looks[index];

    public static CarTuning Tuning(int index) => Tunings[index];

    /// <summary>The material of the car's first colour (its body), shared by every copy of the model.</summary>
    public static Material FirstPaint(int index) => FirstPaints[index];

    /// <summary>The material of the car's second colour (roof and trim).</summary>
    public static Material SecondPaint(int index) => SecondPaints[index];

    /// <summary>
    /// The same car as a still model with its own two materials (a turntable display): no body,
    /// no driving, no tag, so no trigger takes it for the car in play.
    /// </summary>
    public static Template Display(int index, Material first, Material second) =>
        new(Looks[index].Name + " Display", root => Models[index].AddTo(root.World, root, first, second));

    /// <summary>Paint applied during a run is not saved: a fresh start shows the authored colours.</summary>
    internal static void ResetStatics()
    {
        for (int i = 0; i < Count; i++)
        {
            FirstPaints[i].Color = Looks[i].FirstColor;
            SecondPaints[i].Color = Looks[i].SecondColor;
        }
    }

    private static CarModel[] BuildModels()
    {
        var models = new CarModel[Count];
        for (int i = 0; i < Count; i++) models[i] = new CarModel(Looks[i]);
        return models;
    }

    private static PhysicsMaterial[] BuildTyres()
    {
        var tyres = new PhysicsMaterial[Count];
        for (int i = 0; i < Count; i++) tyres[i] = new PhysicsMaterial(Looks[i].Name + " Tyres", Tunings[i].StaticFriction, Tunings[i].DynamicFriction);
        return tyres;
    }

    private static Template[] BuildTemplates()
    {
        var templates = new Template[Count];
        for (int i = 0; i < Count; i++)
        {
            FirstPaints[i] = new Material(Looks[i].Name + " First", Looks[i].FirstColor);
            SecondPaints[i] = new Material(Looks[i].Name + " Second", Looks[i].SecondColor);
            templates[i] = Make(i, Tunings[i]);
        }
        return templates;
    }

    /// <summary>Car model <paramref name="index"/> with the given tuning (the handling tests try others).</summary>
    internal static Template Make(int index, CarTuning tuning) =>
        new(Looks[index].Name, root => Build(root, index, tuning, TyreMaterials[index]));

    private static void Build(GameObject root, int index, CarTuning tuning, PhysicsMaterial tyres)
    {
        var look = Looks[index];
        var body = root.AddComponent(new Rigidbody
        {
            Mass = tuning.Mass,
            Drag = tuning.Drag,
            AngularDrag = tuning.AngularDrag,
            // Never tips over: only the heading turns.
            Constraints = FreezeRotation.XZ,
            NeverSleep = true,
        });
        float height = look.BeltLine + look.CabinHeight * 0.5f;
        root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, height / 2f, 0f),
            Size = new Vector3(look.Width, height, look.Length),
            Material = tyres.StaticFriction == tuning.StaticFriction && tyres.DynamicFriction == tuning.DynamicFriction
                ? tyres : new PhysicsMaterial(look.Name + " Tyres", tuning.StaticFriction, tuning.DynamicFriction),
        });
        // The visible parts hang under one pivot, so the look can pitch to a slope while the body stays level.
        var model = root.World.Create("Model", root.Transform);
        Models[index].AddTo(root.World, model, FirstPaints[index], SecondPaints[index]);
        root.AddComponent(new CarTilt { rb = body, Model = model.Transform, Length = look.Length });
        root.AddComponent(new CarMove
        {
            rb = body,
            Acceleration = tuning.Acceleration,
            BrakeForce = tuning.BrakeForce,
            Speed = tuning.Speed,
            AutoDrive = tuning.AutoDrive,
            SteeringHardness = tuning.SteeringHardness,
        });
        CarRig.AddTo(root, body);
        CarEffects.AddTo(root, new CarEffects.Model(model), body, look, tuning);
    }
}
