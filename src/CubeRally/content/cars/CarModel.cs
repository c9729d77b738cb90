/*
 * Turns a CarLook's measurements into low-poly meshes and hangs them under a game object as
 * separately painted parts. The constructor passes four builders through the Add helpers, which
 * sort geometry by the material it will wear rather than by its place on the car, so one feature
 * such as the spoiler can land in two meshes. Only after all helpers have run are the builders
 * turned into meshes. AddTo may then be called repeatedly: it creates new objects each time but
 * reuses the same meshes. Rear wheels are baked into the details, while the front wheels are
 * meshes of their own, placed by FrontWheelCentre.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Content.Cars;

/// <summary>
/// The meshes of one car model, built once from its look and shared by every copy: the parts in the
/// first paint, the parts in the second paint (both white, so their material's colour shows as is),
/// the unpainted details (tyres, glass, grille) and the lights.
/// </summary>
public sealed class CarModel
{
    private static readonly Color Tyre = new(0.10f, 0.10f, 0.11f);
    private static readonly Color Hub = new(0.70f, 0.72f, 0.75f);
    private static readonly Color Glass = new(0.16f, 0.22f, 0.30f);
    private static readonly Color Grille = new(0.14f, 0.14f, 0.16f);
    private static readonly Color HeadLight = new(1.00f, 0.96f, 0.78f);
    private static readonly Color TailLight = new(0.95f, 0.12f, 0.10f);
    private const int WheelSides = 8;

    /// <summary>Lights glow a little, so they read at night and from the high camera.</summary>
    private static readonly Material LightMaterial = new("Car Lights", Color.White) { Emission = 0.6f };
    /// <summary>
    /// White, so the tyre, hub, glass and grille colours written into the mesh itself show
    /// unchanged; one material thus serves all those details.
    /// </summary>
    private static readonly Material DetailMaterial = new("Car Details", Color.White);

    public CarModel(CarLook look)
    {
        // Kept because AddTo needs the same measurements again to place the front wheels.
        Look = look;
        var first = new MeshBuilder();
        var second = new MeshBuilder();
        var details = new MeshBuilder();
        var lights = new MeshBuilder();
        AddBody(look, first, second, details);
        AddWheels(look, details);
        FrontWheelLeft = FrontWheel(look, -1);
        FrontWheelRight = FrontWheel(look, 1);
        AddLights(look, lights, details);
        FirstPaint = first.Build(look.Name + " Body");
        SecondPaint = second.Build(look.Name + " Trim");
        Details = details.Build(look.Name + " Details");
        Lights = lights.Build(look.Name + " Lights");
    }

    public CarLook Look { get; }
    public Mesh FirstPaint { get; }
    public Mesh SecondPaint { get; }
    public Mesh Details { get; }
    public Mesh Lights { get; }

    /// <summary>The steered wheels, each about its own centre, so they can turn into a slide.</summary>
    public Mesh FrontWheelLeft { get; }
    public Mesh FrontWheelRight { get; }

    public const string FrontWheelLeftName = "Front Wheel L";
    public const string FrontWheelRightName = "Front Wheel R";

    /// <summary>Centre of a front wheel in the car's frame; <paramref name="side"/> -1 left, +1 right.</summary>
    public static Vector3 FrontWheelCentre(CarLook k, int side) =>
        new(side * (k.Width / 2f - k.WheelWidth / 2f + 0.05f), k.WheelRadius, k.Length * k.Wheelbase / 2f);

    /// <summary>Hangs the model's four parts under <paramref name="root"/>, painted with the two given materials.</summary>
    public void AddTo(World world, GameObject root, Material first, Material second)
    {
        // The caller chooses the two paints: cars in play pass the materials shared by their
        // model, a display copy passes its own. Details and lights use fixed materials, so
        // repainting leaves them alone.
        Part(world, root, "Body", FirstPaint, first);
        Part(world, root, "Trim", SecondPaint, second);
        Part(world, root, "Details", Details, DetailMaterial);
        Part(world, root, "Lights", Lights, LightMaterial);
        // The wheel mesh is built around the origin, so its object must be moved to the axle here.
        // The result can't be null, because FrontWheel adds a tyre and a hub unconditionally and
        // its mesh is never empty.
        Part(world, root, FrontWheelLeftName, FrontWheelLeft, DetailMaterial)!.Transform.LocalPosition = FrontWheelCentre(Look, -1);
        Part(world, root, FrontWheelRightName, FrontWheelRight, DetailMaterial)!.Transform.LocalPosition = FrontWheelCentre(Look, 1);
    }

    private static GameObject? Part(World world, GameObject root, string name, Mesh mesh, Material material)
    {
        // An empty mesh gets no object at all, so a caller that uses the result must know its mesh
        // has geometry.
        if (mesh.IndexCount == 0) return null;
        var go = world.Create(name, root.Transform);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return go;
    }

    private static void AddBody(CarLook k, MeshBuilder first, MeshBuilder second, MeshBuilder details)
    {
        var white = Color.White;
        float w = k.Width, l = k.Length, belt = k.BeltLine;
        // The box stops NoseDrop below the belt line and the tapered layer fills the rest. With
        // Clearance 0.14, BodyHeight 0.36 and NoseDrop 0.1, the belt is 0.5, the box runs from
        // 0.14 to 0.4 and the layer from 0.4 to 0.5.
        float lowerTop = belt - k.NoseDrop;
        // Lower body, then a shallow tapered layer that rounds its top edge off.
        first.Box(new Vector3(0f, (k.Clearance + lowerTop) / 2f, 0f), new Vector3(w, lowerTop - k.Clearance, l), white);
        // Shifting a base of 0.94 l back by 0.03 l keeps it flush with the tail (-0.5 l) and ends
        // it at 0.44 l, short of the nose, which gives the hood its step down.
        first.Frustum(new Vector3(0f, lowerTop + k.NoseDrop / 2f, -l * 0.03f), new Vector3(w, 0f, l * 0.94f), new Vector2(w * 0.94f, l * 0.82f), k.NoseDrop, white);

        if (k.Has(CarExtra.OpenCockpit)) AddCockpit(k, second, details);
        else AddCabin(k, second, details);

        if (k.Has(CarExtra.Stripe))
        {
            // The stripe is laid in two pieces, ahead of the cabin and behind it. For a length of
            // 2, a cabin length of 0.85 and an offset of -0.2, they run from 0.225 to 0.98 and
            // from -0.98 to -0.625. The rear piece is left out when the cabin reaches the tail.
            float from = k.CabinOffset + k.CabinLength / 2f, to = l / 2f - 0.02f;
            second.Box(new Vector3(0f, belt + 0.005f, (from + to) / 2f), new Vector3(w * 0.22f, 0.012f, to - from), white);
            float back = k.CabinOffset - k.CabinLength / 2f, tail = -l / 2f + 0.02f;
            if (back > tail) second.Box(new Vector3(0f, belt + 0.005f, (back + tail) / 2f), new Vector3(w * 0.22f, 0.012f, back - tail), white);
        }
        if (k.Has(CarExtra.Spoiler))
        {
            float z = -l / 2f + 0.16f, y = belt + 0.24f;
            second.Box(new Vector3(0f, y, z), new Vector3(w * 0.96f, 0.05f, 0.26f), white);
            // The struts are centred halfway between belt and wing and are exactly that tall, so
            // they follow if the wing's height changes.
            for (int s = -1; s <= 1; s += 2)
                details.Box(new Vector3(s * w * 0.3f, (belt + y) / 2f, z), new Vector3(0.06f, y - belt, 0.1f), Grille);
        }
        if (k.Has(CarExtra.HoodScoop))
        {
            float z = k.CabinOffset + k.CabinLength / 2f + 0.3f;
            second.Frustum(new Vector3(0f, belt + 0.05f, z), new Vector3(w * 0.34f, 0f, 0.42f), new Vector2(w * 0.26f, 0.3f), 0.1f, white);
            details.Box(new Vector3(0f, belt + 0.07f, z + 0.16f), new Vector3(w * 0.22f, 0.06f, 0.02f), Grille);
        }
        if (k.Has(CarExtra.Fins))
        {
            for (int s = -1; s <= 1; s += 2)
                second.Frustum(new Vector3(s * w * 0.36f, belt + 0.14f, -l / 2f + 0.32f), new Vector3(0.06f, 0f, 0.56f), new Vector2(0.05f, 0.2f), 0.28f, white);
        }
        if (k.Has(CarExtra.SideSkirts))
        {
            for (int s = -1; s <= 1; s += 2)
                second.Box(new Vector3(s * (w / 2f + 0.01f), k.Clearance + 0.06f, 0f), new Vector3(0.03f, 0.1f, l * 0.5f), white);
        }
        if (k.Has(CarExtra.PickupBed))
        {
            // The bed floor fills the space behind the cabin, so the look must leave some: front
            // has to lie ahead of back for a positive length.
            float front = k.CabinOffset - k.CabinLength / 2f - 0.04f, back = -l / 2f + 0.08f;
            details.Box(new Vector3(0f, belt + 0.001f, (front + back) / 2f), new Vector3(w - 0.16f, 0.01f, front - back), Grille);
        }
        // Grille across the nose, under the lights.
        details.Box(new Vector3(0f, k.Clearance + 0.12f, l / 2f + 0.01f), new Vector3(w * 0.5f, 0.1f, 0.03f), Grille);
    }

    private static void AddCabin(CarLook k, MeshBuilder second, MeshBuilder details)
    {
        // Glass takes 78 % of the cabin's height and the roof slab the rest, so the roof's top
        // stays at belt line plus CabinHeight.
        float baseW = k.Width * 0.86f, glassH = k.CabinHeight * 0.78f;
        // Width narrows at only 60 % of the taper while length takes all of it: a taper of 0.5
        // leaves 70 % of the width but 50 % of the length.
        var topSize = new Vector2(baseW * (1f - k.CabinTaper * 0.6f), k.CabinLength * (1f - k.CabinTaper));
        float y0 = k.BeltLine;
        details.Frustum(new Vector3(0f, y0 + glassH / 2f, k.CabinOffset), new Vector3(baseW, 0f, k.CabinLength), topSize, glassH, Glass);
        float roofH = k.CabinHeight - glassH;
        // The extra 0.02 lets the roof overhang the glass by 0.01 on each side.
        var roof = new Vector3(topSize.X + 0.02f, roofH, topSize.Y + 0.02f);
        second.Box(new Vector3(0f, y0 + glassH + roofH / 2f, k.CabinOffset), roof, Color.White);
        // Handled here because the rack is sized from the roof; an open cockpit therefore never
        // gets one.
        if (k.Has(CarExtra.RoofRack))
        {
            float y = y0 + k.CabinHeight + 0.05f;
            for (int s = -1; s <= 1; s += 2)
                details.Box(new Vector3(s * roof.X * 0.4f, y, k.CabinOffset), new Vector3(0.05f, 0.05f, roof.Z * 0.95f), Grille);
            for (int s = -1; s <= 1; s += 2)
                details.Box(new Vector3(0f, y, k.CabinOffset + s * roof.Z * 0.3f), new Vector3(roof.X * 0.85f, 0.04f, 0.05f), Grille);
        }
    }

    /// <summary>An open single seat: a helmet in the second paint and wings front and back.</summary>
    private static void AddCockpit(CarLook k, MeshBuilder second, MeshBuilder details)
    {
        float y = k.BeltLine;
        details.Box(new Vector3(0f, y + 0.005f, k.CabinOffset), new Vector3(k.Width * 0.4f, 0.012f, k.CabinLength * 0.6f), Grille);
        second.Box(new Vector3(0f, y + 0.1f, k.CabinOffset - 0.05f), new Vector3(0.22f, 0.2f, 0.24f), Color.White);
        // The helmet's front face lies at CabinOffset + 0.07, and the 0.01 thick visor sits
        // directly on it.
        details.Box(new Vector3(0f, y + 0.13f, k.CabinOffset + 0.075f), new Vector3(0.2f, 0.07f, 0.01f), Glass);
        second.Box(new Vector3(0f, k.Clearance + 0.05f, k.Length / 2f + 0.08f), new Vector3(k.Width * 1.05f, 0.05f, 0.3f), Color.White);
        second.Box(new Vector3(0f, y + 0.3f, -k.Length / 2f + 0.12f), new Vector3(k.Width * 0.95f, 0.06f, 0.28f), Color.White);
        details.Box(new Vector3(0f, y + 0.15f, -k.Length / 2f + 0.12f), new Vector3(0.08f, 0.3f, 0.1f), Grille);
    }

    private static void AddWheels(CarLook k, MeshBuilder details)
    {
        // Puts the tyre's outer face 0.05 outside the body's side. FrontWheelCentre repeats this
        // formula and the axle distance, so change them together or front and rear wheels will no
        // longer line up.
        float x = k.Width / 2f - k.WheelWidth / 2f + 0.05f;
        float z = k.Length * k.Wheelbase / 2f;
        // The inner loop runs only for axle -1, the rear; adding the front here would leave fixed
        // wheels inside the steered ones.
        for (int side = -1; side <= 1; side += 2)
            for (int axle = -1; axle < 1; axle += 2)
            {
                var centre = new Vector3(side * x, k.WheelRadius, axle * z);
                details.CylinderX(centre, k.WheelRadius, k.WheelWidth, WheelSides, Tyre, Tyre);
                details.CylinderX(centre + new Vector3(side * (k.WheelWidth / 2f + 0.005f), 0f, 0f), k.WheelRadius * 0.55f, 0.01f, WheelSides, Hub, Hub);
            }
    }

    private static Mesh FrontWheel(CarLook k, int side)
    {
        var b = new MeshBuilder();
        b.CylinderX(Vector3.Zero, k.WheelRadius, k.WheelWidth, WheelSides, Tyre, Tyre);
        // The hub lies on the outer face only, which is why left and right need separate meshes.
        b.CylinderX(new Vector3(side * (k.WheelWidth / 2f + 0.005f), 0f, 0f), k.WheelRadius * 0.55f, 0.01f, WheelSides, Hub, Hub);
        return b.Build(k.Name + (side < 0 ? " Front Wheel L" : " Front Wheel R"));
    }

    private static void AddLights(CarLook k, MeshBuilder lights, MeshBuilder details)
    {
        // Measured down from the top of the lower box, not the belt line, so the lamps stay on the
        // upright faces at nose and tail whatever the NoseDrop.
        float y = k.BeltLine - k.NoseDrop - 0.09f;
        var size = new Vector3(k.Width * 0.2f, 0.09f, 0.03f);
        for (int s = -1; s <= 1; s += 2)
        {
            lights.Box(new Vector3(s * k.Width * 0.33f, y, k.Length / 2f + 0.01f), size, HeadLight);
            lights.Box(new Vector3(s * k.Width * 0.35f, y, -k.Length / 2f - 0.01f), size, TailLight);
        }
        // Goes into the details rather than the lights, so this plate at the tail does not glow.
        details.Box(new Vector3(0f, k.Clearance + 0.08f, -k.Length / 2f - 0.01f), new Vector3(k.Width * 0.4f, 0.06f, 0.02f), Grille);
    }
}
