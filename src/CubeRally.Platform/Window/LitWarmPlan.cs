using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Window;

/// <summary>How a surface meets the scene shader: its paint mix, its picture, and whether it is blended (drawn without writing depth).</summary>
internal readonly record struct SurfaceLook(bool Painted, bool Textured, bool Blended)
{
    public static SurfaceLook Of(Material? material, Material?[]? paintSlots) =>
        new(paintSlots is { Length: > 0 }, material?.Texture is not null, material is { IsBlended: true });
}

/// <summary>
/// The shader builds a scene is given before its first picture shows, and the choice of build for
/// each draw. The driver compiles a build for each way it is drawn (blended or not) on its first
/// draw, which takes a tenth of a second on a software rasteriser, so every build a scene can ask
/// for is drawn once while the scene opens under its cover: for every solid surface look the scene
/// holds, the build with the scene's light and blob counts compiled in, and for every look the
/// counted build that serves any other count. A draw takes the compiled-in build when its counts are
/// the warmed ones, else the counted one, so a count changing mid-scene (a cube flying past, a lamp coming into reach) never
/// waits for the compiler.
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
            var counted = new LitKey(Flags(look.Painted, look.Textured, fog), LitKey.Counted, LitKey.Counted);
            if (!look.Blended) Add(new LitKey(counted.Flags, lights, blobs), blended: false);
            Add(counted, look.Blended);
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
    /// </summary>
    public LitKey Choose(bool painted, bool textured, bool blended, bool fog, int lights, int blobs)
    {
        var exact = new LitKey(Flags(painted, textured, fog), lights, blobs);
        return !blended && _exact.Contains(exact) ? exact : exact.AsCounted;
    }

    /// <summary>With no plan yet (nothing warmed), any count goes to the counted build.</summary>
    public static LitKey ChooseUnplanned(bool painted, bool textured, bool fog) => new(Flags(painted, textured, fog), LitKey.Counted, LitKey.Counted);

    private static LitFeatures Flags(bool painted, bool textured, bool fog) =>
        (fog ? LitFeatures.Fog : 0) | (painted ? LitFeatures.Painted : 0) | (textured ? LitFeatures.Textured : 0);

    /// <summary>
    /// Looks every scene is given whatever it holds at its first frame: surfaces are made during
    /// play too (tyre marks on the first skid, cubes flying from the wallet), plain or pictured,
    /// solid or blended, and a car is painted in parts.
    /// </summary>
    internal static readonly SurfaceLook[] Common =
    {
        new(Painted: false, Textured: false, Blended: false),
        new(Painted: false, Textured: false, Blended: true),
        new(Painted: false, Textured: true, Blended: false),
        new(Painted: false, Textured: true, Blended: true),
        new(Painted: true, Textured: false, Blended: false),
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
        if (particles.Count > 0) looks.Add(new SurfaceLook(Painted: false, Textured: true, Blended: true));
        return looks;
    }
}
