using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Window;

/// <summary>
/// How a surface meets the scene shader: its paint mix, its picture, whether it is blended (drawn
/// without writing depth), and whether its material tints it (a colour other than white, emission, unlit).
/// </summary>
internal readonly record struct SurfaceLook(bool Painted, bool Textured, bool Blended, bool Tinted)
{
    public static SurfaceLook Of(Material? material, Material?[]? paintSlots) =>
        new(paintSlots is { Length: > 0 }, material?.Texture is not null, material is { IsBlended: true }, IsTinted(material));

    /// <summary>False for a white, lit material that gives off no light (or none): drawn the same without the material's terms.</summary>
    public static bool IsTinted(Material? material)
    {
        if (material is null) return false;
        var c = material.Color;
        return c.R != 1f || c.G != 1f || c.B != 1f || c.A != 1f || material.Emission != 0f || material.Unlit;
    }
}

/// <summary>
/// The shader builds a scene is given before its first picture shows, and the choice of build for
/// each draw. The driver compiles a build for each way it is drawn (blended or not) on its first
/// draw, which takes a tenth of a second on a software rasteriser, so every build a scene can ask
/// for is drawn once while the scene opens under its cover: for every solid surface look the scene
/// holds, the build with the scene's light and blob counts compiled in, and for every look the
/// counted build that serves any other count. A draw takes the compiled-in build when its counts are
/// the warmed ones, else the counted one, so a count changing mid-scene (a cube flying past, a lamp coming into reach) never
/// waits for the compiler. Counted builds are always tinted: a tinted build draws an untinted
/// surface the same, so one fallback serves both.
/// </summary>
internal sealed class LitWarmPlan
{
    private readonly HashSet<LitKey> _exact = new();
    private readonly List<(LitKey Key, bool Blended)> _draws = new();

    /// <summary>The plan for a scene with these surface looks, fog switch and light and blob counts.</summary>
    public LitWarmPlan(IEnumerable<SurfaceLook> looks, bool fog, int lights, int blobs)
    {
        var seen = new HashSet<(LitKey, bool)>();
        foreach (var look in looks)
        {
            // A draw only ever takes a counted loop in the tinted build.
            bool tinted = look.Tinted || lights == LitKey.Counted || blobs == LitKey.Counted;
            if (!look.Blended) Add(new LitKey(Flags(look.Painted, look.Textured, fog, tinted), lights, blobs), blended: false);
            Add(new LitKey(Flags(look.Painted, look.Textured, fog, tinted: true), LitKey.Counted, LitKey.Counted), look.Blended);
        }

        void Add(LitKey key, bool blended)
        {
            if (!blended) _exact.Add(key);
            if (seen.Add((key, blended))) _draws.Add((key, blended));
        }
    }

    /// <summary>Every build to draw once, each with the depth writes its surfaces use.</summary>
    public IReadOnlyList<(LitKey Key, bool Blended)> Draws => _draws;

    /// <summary>
    /// The build for a surface this frame: counts compiled in where warmed, else the counted build.
    /// Blended surfaces (tyre marks, particles, glass) always take the counted one: they cover little
    /// of the picture, and the driver compiles each build again for blending, so one build is enough.
    /// An untinted surface takes its own build where warmed, else the tinted one.
    /// </summary>
    public LitKey Choose(bool painted, bool textured, bool blended, bool tinted, bool fog, int lights, int blobs)
    {
        var general = new LitKey(Flags(painted, textured, fog, tinted: true), lights, blobs);
        if (!blended)
        {
            if (!tinted)
            {
                var own = new LitKey(Flags(painted, textured, fog, tinted: false), lights, blobs);
                if (_exact.Contains(own)) return own;
            }
            if (_exact.Contains(general)) return general;
        }
        return general.AsCounted;
    }

    /// <summary>With no plan yet (nothing warmed), any count goes to the counted build.</summary>
    public static LitKey ChooseUnplanned(bool painted, bool textured, bool fog) => new(Flags(painted, textured, fog, tinted: true), LitKey.Counted, LitKey.Counted);

    private static LitFeatures Flags(bool painted, bool textured, bool fog, bool tinted) =>
        (fog ? LitFeatures.Fog : 0) | (painted ? LitFeatures.Painted : 0) | (textured ? LitFeatures.Textured : 0) | (tinted ? LitFeatures.Tinted : 0);

    /// <summary>
    /// Looks every scene is given whatever it holds at its first frame: surfaces are made during
    /// play too (tyre marks on the first skid, cubes flying from the wallet), plain or pictured,
    /// solid or blended, and a car is painted in parts. Untinted, as most are (the counted builds
    /// they bring are tinted, and serve the tinted ones).
    /// </summary>
    internal static readonly SurfaceLook[] Common =
    {
        new(Painted: false, Textured: false, Blended: false, Tinted: false),
        new(Painted: false, Textured: false, Blended: true, Tinted: false),
        new(Painted: false, Textured: true, Blended: false, Tinted: false),
        new(Painted: false, Textured: true, Blended: true, Tinted: false),
        new(Painted: true, Textured: false, Blended: false, Tinted: false),
    };

    /// <summary>The plan for the scene the world holds now, with the local lights and blobs gathered for its camera.</summary>
    public static LitWarmPlan ForScene(World world, LocalLights local)
    {
        var looks = LooksOf(world);
        // A scene with nothing to draw (the loader's cover) needs no builds.
        if (looks.Count > 0) looks.UnionWith(Common);
        return new LitWarmPlan(looks, world.RenderSettings.Fog, local.LightCount, local.BlobCount);
    }

    /// <summary>
    /// Every surface look the world can show: its renderers, shown or hidden (lamps wait hidden for
    /// the night), and its particles (lit and glowing, both pictured and blended).
    /// </summary>
    public static HashSet<SurfaceLook> LooksOf(World world)
    {
        var looks = new HashSet<SurfaceLook>();
        var renderers = new List<MeshRenderer>();
        world.FindObjectsOfType(renderers, includeInactive: true);
        foreach (var r in renderers) looks.Add(SurfaceLook.Of(r.Material, r.PaintSlots));
        var particles = new List<ParticleSystem>();
        world.FindObjectsOfType(particles, includeInactive: true);
        if (particles.Count > 0) looks.Add(new SurfaceLook(Painted: false, Textured: true, Blended: true, Tinted: true));
        return looks;
    }
}
