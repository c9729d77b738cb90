/*
 * Hangs the effects of a car on a finished model, sizing and placing them from its CarLook, with
 * the smoke threshold taken from its tuning. AddTo first makes a wheel pivot at the front axle,
 * and that one transform is then shared by the steered wheels, the tyre smoke and the tyre marks,
 * so they follow the same slide. Lights and mark emitters hang under the model and pitch with it,
 * while pivot, smoke, exhaust and engine hang under the root. AddSkidmarks is separate, since it
 * belongs to the scene and not to a car.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Sounds;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Content.Cars;

/// <summary>
/// What makes a car template look and sound alive, on top of its model and driving: the wheel pivot
/// and the steered wheels, tyre smoke and squeal, the backfire, head and tail lights, the engine
/// and a mark emitter at each wheel. Values follow the model: a heavy car needs a wider slide to
/// smoke, a small one squeals sooner; smoke and marks are as wide as the tyres.
/// </summary>
public static class CarEffects
{
    public const string PivotName = "Wheel Pivot";
    public const string EngineName = "Engine";
    public const string ExhaustName = "Exhaust";
    public const string HeadLightsName = "Head Lights";
    public const string TailLightName = "Tail Light";

    /// <summary>
    /// The glow materials are static and shared between cars, so changing one at run time would
    /// change the lights of them all.
    /// </summary>
    private static readonly Material HeadGlow = new("Car Head Glow", new Color(1f, 0.97f, 0.82f)) { Emission = 1f, Unlit = true };
    private static readonly Material TailGlow = new("Car Tail Glow", new Color(1f, 0.15f, 0.1f)) { Emission = 1f, Unlit = true };

    /// <summary>
    /// The model must already contain its wheels, as they are looked up by name here, and root must
    /// already belong to a world.
    /// </summary>
    public static void AddTo(GameObject root, Model model, Rigidbody body, CarLook look, CarTuning tuning)
    {
        var world = root.World;
        var pivot = world.Create(PivotName, root.Transform);
        // Wheelbase is a fraction of the car's length, so half their product is the distance from
        // the centre to an axle. A length of 4 and a wheelbase of 0.6 put the pivot 1.2 ahead, at
        // the height of the wheel's centre.
        pivot.Transform.LocalPosition = new Vector3(0f, look.WheelRadius, look.Length * look.Wheelbase / 2f);
        pivot.AddComponent(new CarSkidAngle { car = body, maxAngle = 35f });
        Steer(model.Root, CarModel.FrontWheelLeftName, pivot.Transform);
        Steer(model.Root, CarModel.FrontWheelRightName, pivot.Transform);

        // Heavier cars hold a little more slide before they smoke.
        float skidAngle = 16f + (tuning.Mass - 1f) * 10f;
        // The loop below runs side through -1 and 1 while i runs through 0 and 1, so the left
        // emitter is smoke[0] and the right one smoke[1].
        var smoke = new ParticleSystem[2];
        for (int side = -1, i = 0; side <= 1; side += 2, i++)
        {
            var at = world.Create(side < 0 ? "Smoke L" : "Smoke R", root.Transform);
            // Half the car's width less half a tyre is the middle of the tyre, and the negative Z
            // puts the smoke at the rear axle. A width of 2 with tyres of 0.3 gives 0.85 to either
            // side.
            at.Transform.LocalPosition = new Vector3(side * (look.Width / 2f - look.WheelWidth / 2f), 0.08f, -look.Length * look.Wheelbase / 2f);
            smoke[i] = at.AddComponent(TyreSmoke(look));
        }
        var skid = root.AddComponent(new AudioSource { Clip = CarSounds.Skid, Volume = 0.45f, SpatialBlend = 1f });
        // The threshold starts at 16 for a mass of 1 and rises by 1 for each 0.1 of mass, so a
        // mass of 1.5 gives 21. It should stay below the pivot's maxAngle of 35, or the slide
        // could not reach it.
        root.AddComponent(new CarSkidSmoke { SkidAngle = skidAngle, Wheel = pivot.Transform, Smoke = smoke, SkidAudio = skid });
        root.AddComponent<CarAudioController>();

        var exhaust = world.Create(ExhaustName, root.Transform);
        // Right of centre, just above the ground clearance and 0.08 behind the tail, so the flame
        // starts outside the body.
        exhaust.Transform.LocalPosition = new Vector3(look.Width * 0.28f, look.Clearance + 0.06f, -look.Length / 2f - 0.08f);
        var puff = exhaust.AddComponent(Backfire());
        var bang = exhaust.AddComponent(new AudioSource { Clip = CarSounds.Backfire, Volume = 0.8f, SpatialBlend = 1f, MinDistance = 4f });
        root.AddComponent(new CarExhaust { rigi = body, Exhaust = new[] { puff }, Explosion = bang });

        // Both groups come back switched off; CarLights receives them together with the body.
        var (head, tail) = AddLights(world, model.Root, look);
        root.AddComponent(new CarLights { Lights = head, TailLight = tail, rigi = body });

        var engine = world.Create(EngineName, root.Transform);
        engine.AddComponent(new CarAudio
        {
            Rigi = body,
            lowAccelClip = CarSounds.LowAccel,
            lowDecelClip = CarSounds.LowDecel,
            highAccelClip = CarSounds.HighAccel,
            highDecelClip = CarSounds.HighDecel,
        });

        AddWheelSkids(world, model.Root, look, pivot.Transform);
        // A soft patch under the car, so it sits on the road instead of floating over it.
        root.AddComponent(new BlobShadow { Radius = MathF.Max(look.Length, look.Width) * 0.62f, Base = 0.05f, Reach = 3f, Strength = 0.6f });
    }

    /// <summary>The object holding the car's visible parts (it pitches with the slope).</summary>
    public readonly record struct Model(GameObject Root);

    /// <summary>
    /// A model without a wheel of this name is passed over silently, so a renamed wheel part shows
    /// up as a wheel that does not steer, not as an error.
    /// </summary>
    private static void Steer(GameObject model, string wheelName, Transform pivot)
    {
        var wheel = model.Transform.Find(wheelName);
        wheel?.GameObject.AddComponent(new SteeredWheel { Pivot = pivot });
    }

    /// <summary>
    /// Sizes scale with the tyre: a width of 0.3 gives puffs growing from 0.9 to 2.7 as they fade
    /// out. At 34 a second living 1.1 seconds, about 37 are alive at once, which fits the limit of
    /// 48; raise the limit along with the rate or the lifetime.
    /// </summary>
    private static ParticleSystem TyreSmoke(CarLook look) => new()
    {
        MaxParticles = 48,
        EmissionRate = 34f,
        Lifetime = 1.1f,
        Velocity = new Vector3(0f, 0.7f, -0.6f),
        Spread = 0.5f,
        Radius = look.WheelWidth * 0.5f,
        Gravity = new Vector3(0f, 0.4f, 0f),
        Damping = 1.5f,
        StartSize = look.WheelWidth * 3f,
        EndSize = look.WheelWidth * 9f,
        StartColor = new Color(0.94f, 0.94f, 0.92f, 0.8f),
        EndColor = new Color(0.85f, 0.85f, 0.85f, 0f),
    };

    /// <summary>
    /// A short pop: 7 particles at once plus about 5 more over 0.12 seconds, well within the limit
    /// of 24. Negative Z throws them out behind the car.
    /// </summary>
    private static ParticleSystem Backfire() => new()
    {
        MaxParticles = 24,
        Burst = 7,
        EmissionRate = 40f,
        Duration = 0.12f,
        Lifetime = 0.35f,
        Velocity = new Vector3(0f, 0.4f, -3.2f),
        Spread = 0.9f,
        Radius = 0.04f,
        Damping = 3f,
        StartSize = 0.22f,
        EndSize = 0.55f,
        StartColor = new Color(1f, 0.82f, 0.3f, 0.95f),
        EndColor = new Color(0.35f, 0.12f, 0.05f, 0f),
        Glow = true,
    };

    private static (GameObject Head, GameObject Tail) AddLights(World world, GameObject model, CarLook look)
    {
        // One height serves head and tail lights alike. A belt line of 0.8 and a nose drop of 0.1
        // give 0.61.
        float y = look.BeltLine - look.NoseDrop - 0.09f;
        var head = world.Create(HeadLightsName, model.Transform);
        // Both lamps of a pair go into one mesh, so each end of the car needs a single renderer.
        // The boxes are 0.02 deep and centred 0.025 beyond the end of the car, which leaves a gap
        // of 0.015 so they do not share a plane with it.
        var glow = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            glow.Box(new Vector3(s * look.Width * 0.33f, y, look.Length / 2f + 0.025f), new Vector3(look.Width * 0.22f, 0.1f, 0.02f), Color.White);
        world.Create("Head Glow", head.Transform).AddComponent(new MeshRenderer { Mesh = glow.Build(look.Name + " Head Glow"), Material = HeadGlow, CastsShadow = false });
        var lamp = world.Create("Head Lamp", head.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, y + 0.6f, look.Length / 2f);
        lamp.Transform.LocalRotation = Mathx.Euler(14f, 0f, 0f);
        lamp.AddComponent(new PointLight { Color = new Color(1f, 0.95f, 0.8f), Intensity = 2.2f, Range = 16f, SpotAngle = 70f });
        // Switching this parent off hides the glow and the lamp together, as both are its
        // children.
        head.SetActive(false);

        var tail = world.Create(TailLightName, model.Transform);
        var red = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            red.Box(new Vector3(s * look.Width * 0.35f, y, -look.Length / 2f - 0.025f), new Vector3(look.Width * 0.22f, 0.1f, 0.02f), Color.White);
        world.Create("Tail Glow", tail.Transform).AddComponent(new MeshRenderer { Mesh = red.Build(look.Name + " Tail Glow"), Material = TailGlow, CastsShadow = false });
        var tailLamp = world.Create("Tail Lamp", tail.Transform);
        tailLamp.Transform.LocalPosition = new Vector3(0f, y + 0.3f, -look.Length / 2f - 0.5f);
        tailLamp.AddComponent(new PointLight { Color = new Color(1f, 0.1f, 0.05f), Intensity = 1.2f, Range = 3.5f });
        tail.SetActive(false);
        return (head, tail);
    }

    private static void AddWheelSkids(World world, GameObject model, CarLook look, Transform pivot)
    {
        // The extra 0.05 sets the marks slightly outside the tyre's middle, where the smoke
        // starts: 0.90 against 0.85 for a width of 2 and tyres of 0.3.
        float x = look.Width / 2f - look.WheelWidth / 2f + 0.05f, z = look.Length * look.Wheelbase / 2f;
        for (int side = -1; side <= 1; side += 2)
            for (int axle = -1; axle <= 1; axle += 2)
            {
                // Four emitters, one for each pairing of side and axle, at the model's own ground
                // level.
                var at = world.Create("Wheel Skid", model.Transform);
                at.Transform.LocalPosition = new Vector3(side * x, 0f, axle * z);
                at.AddComponent(new WheelSkid { intensity = 0.55f, width = look.WheelWidth * 1.1f, SlideSource = pivot });
            }
    }

    /// <summary>The scene's one ring of tyre marks; every scene a car drives in holds one.</summary>
    public static Skidmarks AddSkidmarks(World world) =>
        world.Create("Skidmarks").AddComponent(new Skidmarks { skidmarksMaterial = MarksLook });

    private static readonly Material MarksLook = new("Skidmarks", new Color(0.05f, 0.05f, 0.06f)) { Transparent = true };
}
