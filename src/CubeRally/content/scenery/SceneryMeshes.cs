using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Tracks;

namespace CubeRally.Content.Scenery;

/// <summary>
/// The merged meshes of one track's scenery: the depth surface (water, or the far ground of the
/// sky islands), the props standing in it, and lamps that glow. Built from the track index (the same
/// every time) and kept while recently used. Props keep clear of the track's road (<see cref="SceneryClearance"/>):
/// one that would stand on it is moved to another spot, or left out if none is found.
/// </summary>
public sealed partial class SceneryMeshes
{
    /// <summary>Spots tried for a prop before it is left out: the inner ring, where most props go, is where the road is.</summary>
    private const int Tries = 24;

    private SceneryMeshes(Mesh depth, Mesh props, Mesh lights, IReadOnlyList<SceneryPart> parts)
    {
        Depth = depth;
        Props = props;
        Lights = lights;
        Parts = parts;
    }

    public Mesh Depth { get; }
    public Mesh Props { get; }
    public Mesh Lights { get; }

    /// <summary>Every prop in <see cref="Props"/> and <see cref="Lights"/> with its bounds (the depth surface is not a prop).</summary>
    public IReadOnlyList<SceneryPart> Parts { get; }

    /// <summary>
    /// The latest few sceneries built, the newest last. A scenery is large and only the stage being played
    /// needs it, so a process that plays many tracks keeps a few, not one for every track it has seen; a
    /// track played again after that is built again (the same every time). The player's tracks are kept
    /// by slot and code, since they change with each save.
    /// </summary>
    private static readonly List<(int Index, string Code, SceneryMeshes Meshes)> Recent = new();

    public const int Kept = 4;

    /// <summary>Sceneries held now.</summary>
    internal static int HeldCount
    {
        get
        {
            lock (Recent) return Recent.Count;
        }
    }

    /// <summary>The scenery of track <paramref name="index"/>, around that track's road.</summary>
    public static SceneryMeshes For(int index)
    {
        lock (Recent)
        {
            string code = index < BuiltInTrackCodes.Count ? "" : TrackCodes.Resolve(index) ?? "";
            for (int i = 0; i < Recent.Count; i++)
            {
                var known = Recent[i];
                if (known.Index != index || known.Code != code) continue;
                Recent.RemoveAt(i);
                Recent.Add(known);
                return known.Meshes;
            }
            var made = code.Length == 0 ? Create(index, TrackLayout.ForTrack(index)) : Create(index, TrackLayout.ForCode(code));
            if (Recent.Count >= Kept) Recent.RemoveAt(0);
            Recent.Add((index, code, made));
            return made;
        }
    }

    /// <summary>The scenery of track index <paramref name="index"/> (its theme and its own random layout) kept clear of <paramref name="layout"/>.</summary>
    public static SceneryMeshes Create(int index, TrackLayout layout)
    {
        var theme = SceneryTheme.ForGroup(index / 10);
        // Each track has its own layout; the same index always gives the same one.
        var rnd = new Random(7919 * (index + 1));
        float t = index % 10 / 9f;
        var depth = new MeshBuilder();
        var props = new MeshBuilder();
        var lights = new MeshBuilder();
        var place = new Placer(rnd, SceneryClearance.For(layout), props, lights);
        Surface(depth, theme, rnd, t);
        switch (theme.Kind)
        {
            case SceneryKind.Lagoon: Lagoon(props, theme, place); break;
            case SceneryKind.Canyon: Canyon(props, theme, place); break;
            case SceneryKind.Harbour: Harbour(props, lights, theme, place); break;
            default: Skylands(props, theme, place); break;
        }
        // Before the roadside props, which then leave the views' ground to them.
        Vistas(props, lights, theme, place, new Random(7919 * (index + 1) + 17));
        if (layout.Path.Count > 1) Roadside(props, lights, theme, place, layout);
        var propMesh = props.Build($"Scenery {index:00} Props");
        var lightMesh = lights.Build($"Scenery {index:00} Lights");
        return new SceneryMeshes(depth.Build($"Scenery {index:00} Depth"), propMesh, lightMesh, place.Bounds(propMesh, lightMesh));
    }

    /// <summary>A wide faceted sheet: gentle waves for water, a broken far ground for the open depth.</summary>
    private static void Surface(MeshBuilder b, SceneryTheme theme, Random rnd, float t)
    {
        const int cells = 28;
        float size = StageScenery.Reach * 4.6f;
        float cell = size / cells, half = size / 2f;
        float wave = theme.Kind == SceneryKind.Skylands ? 6f : 0.6f;
        var heights = new float[cells + 1, cells + 1];
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
                heights[x, z] = theme.DepthHeight + ((float)rnd.NextDouble() - 0.5f) * wave;
        var baseColor = Color.Lerp(theme.DepthA, theme.DepthB, t);
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                float x0 = -half + x * cell, z0 = -half + z * cell;
                var a = new Vector3(x0, heights[x, z], z0);
                var bb = new Vector3(x0, heights[x, z + 1], z0 + cell);
                var c = new Vector3(x0 + cell, heights[x + 1, z + 1], z0 + cell);
                var d = new Vector3(x0 + cell, heights[x + 1, z], z0);
                float shade = 0.9f + (float)rnd.NextDouble() * 0.2f;
                var col = Scale(baseColor, shade);
                b.Triangle(a, bb, c, col);
                b.Triangle(a, c, d, Scale(baseColor, 2f - shade));
            }
        }
    }

    private static void Lagoon(MeshBuilder b, SceneryTheme theme, Placer place)
    {
        var rnd = place.Rnd;
        float water = theme.DepthHeight;
        for (int i = 0; i < 50; i++)
        {
            var at = Spot(rnd, 24f, StageScenery.Reach);
            float radius = 4f + (float)rnd.NextDouble() * 10f;
            if (!place.Settle(ref at, IsletHalf(radius), 24f, "islet")) continue;
            Islet(b, theme, rnd, at, radius);
            place.Done();
        }
        for (int i = 0; i < 40; i++)
        {
            var at = Spot(rnd, 12f, StageScenery.Reach);
            float s = 1f + (float)rnd.NextDouble() * 2f;
            if (!place.Settle(ref at, new Vector2(s * 0.8f, s * 0.5f), 12f, "rock")) continue;
            b.Box(new Vector3(at.X, water + 0.2f, at.Y), new Vector3(s * 1.6f, s * 0.8f, s), theme.Accent);
            place.Done();
        }
    }

    // The palms lean out up to half the radius, their crowns 2.2 wide.
    private static Vector2 IsletHalf(float radius) => new(MathF.Max(radius, radius / 2f + 2.2f));

    /// <summary>A sandy islet just above the water with a grassy crown and a few palms.</summary>
    private static void Islet(MeshBuilder b, SceneryTheme theme, Random rnd, Vector2 at, float radius)
    {
        float water = theme.DepthHeight;
        b.Frustum(new Vector3(at.X, water + 0.6f, at.Y), new Vector3(radius * 2f, 0, radius * 2f), new Vector2(radius * 1.5f, radius * 1.5f), 1.6f, theme.Ground);
        b.Frustum(new Vector3(at.X, water + 1.6f, at.Y), new Vector3(radius * 1.2f, 0, radius * 1.2f), new Vector2(radius * 0.8f, radius * 0.8f), 0.6f, theme.GroundTop);
        int palms = 1 + rnd.Next(3);
        for (int p = 0; p < palms; p++)
        {
            var off = new Vector3(((float)rnd.NextDouble() - 0.5f) * radius, 0, ((float)rnd.NextDouble() - 0.5f) * radius);
            var foot = new Vector3(at.X, water + 1.9f, at.Y) + off;
            float tall = 3f + (float)rnd.NextDouble() * 2.5f;
            b.CylinderY(foot, 0.35f, tall, 5, new Color(0.55f, 0.40f, 0.25f), new Color(0.45f, 0.32f, 0.2f));
            b.Cone(foot + new Vector3(0, tall - 0.6f, 0), 2.2f, 1.4f, 6, new Color(0.20f, 0.60f, 0.28f));
        }
    }

    private static void Canyon(MeshBuilder b, SceneryTheme theme, Placer place)
    {
        var rnd = place.Rnd;
        float water = theme.DepthHeight;
        for (int i = 0; i < 64; i++)
        {
            var at = Spot(rnd, 20f, StageScenery.Reach);
            float w = 6f + (float)rnd.NextDouble() * 14f;
            float top = -7f - (float)rnd.NextDouble() * 9f;
            if (!place.Settle(ref at, MesaHalf(w), 20f, "mesa")) continue;
            Mesa(b, theme, rnd, at, w, top);
            place.Done();
        }
    }

    // Pines stand up to a quarter (a fifth across) of the width from the middle, 1.1 wide.
    private static Vector2 MesaHalf(float w) => new(MathF.Max(w / 2f, w / 4f + 1.1f), MathF.Max(w * 0.4f, w / 5f + 1.1f));

    private static void Mesa(MeshBuilder b, SceneryTheme theme, Random rnd, Vector2 at, float w, float top)
    {
        float water = theme.DepthHeight;
        float height = top - water;
        b.Frustum(new Vector3(at.X, water + height / 2f, at.Y), new Vector3(w, 0, w * 0.8f), new Vector2(w * 0.7f, w * 0.55f), height, theme.Ground);
        // A lighter cap and a dark stripe make the mesas read as layered rock from above.
        b.Box(new Vector3(at.X, top + 0.2f, at.Y), new Vector3(w * 0.72f, 0.4f, w * 0.57f), theme.GroundTop);
        b.Box(new Vector3(at.X, top - height * 0.4f, at.Y), new Vector3(w * 0.86f, 0.8f, w * 0.69f), Scale(theme.Ground, 0.75f));
        int pines = rnd.Next(3);
        for (int p = 0; p < pines; p++)
        {
            var foot = new Vector3(at.X + ((float)rnd.NextDouble() - 0.5f) * w * 0.5f, top + 0.4f, at.Y + ((float)rnd.NextDouble() - 0.5f) * w * 0.4f);
            b.Cone(foot, 1.1f, Math.Min(2.6f, StageScenery.HighestPoint - foot.Y), 6, theme.Accent);
        }
    }

    private static void Harbour(MeshBuilder b, MeshBuilder lights, SceneryTheme theme, Placer place)
    {
        var rnd = place.Rnd;
        float water = theme.DepthHeight;
        for (int i = 0; i < 30; i++)
        {
            var at = Spot(rnd, 30f, StageScenery.Reach);
            float length = 14f + (float)rnd.NextDouble() * 26f;
            bool alongX = rnd.Next(2) == 0;
            if (!place.Settle(ref at, PierHalf(length, alongX), 30f, "pier")) continue;
            Pier(b, lights, theme, at, length, alongX);
            place.Done();
        }
        for (int i = 0; i < 56; i++)
        {
            var at = Spot(rnd, 14f, StageScenery.Reach);
            if (!place.Settle(ref at, new Vector2(0.7f), 14f, "buoy")) continue;
            var foot = new Vector3(at.X, water - 0.2f, at.Y);
            bool red = rnd.Next(2) == 0;
            b.CylinderY(foot, 0.7f, 1.2f, 6, red ? new Color(0.80f, 0.18f, 0.16f) : new Color(0.15f, 0.62f, 0.30f), theme.GroundTop);
            lights.Box(foot + new Vector3(0, 1.6f, 0), new Vector3(0.45f, 0.45f, 0.45f), red ? new Color(1f, 0.35f, 0.30f) : new Color(0.40f, 1f, 0.55f));
            place.Done();
        }
        for (int i = 0; i < 8; i++)
        {
            var at = Spot(rnd, 60f, StageScenery.Reach);
            if (!place.Settle(ref at, new Vector2(1.6f), 60f, "lighthouse")) continue;
            var foot = new Vector3(at.X, water, at.Y);
            b.CylinderY(foot, 1.6f, 6f, 8, theme.GroundTop, theme.Ground);
            lights.Box(foot + new Vector3(0, 6.6f, 0), new Vector3(1.4f, 1f, 1.4f), theme.Accent);
            place.Done();
        }
    }

    // The end posts stand 0.3 past the deck's ends.
    private static Vector2 PierHalf(float length, bool alongX) => alongX ? new Vector2(length / 2f + 0.3f, 1.5f) : new Vector2(1.5f, length / 2f + 0.3f);

    /// <summary>A deck on posts with a lamp at each end.</summary>
    private static void Pier(MeshBuilder b, MeshBuilder lights, SceneryTheme theme, Vector2 at, float length, bool alongX)
    {
        float water = theme.DepthHeight;
        var size = alongX ? new Vector3(length, 0.8f, 3f) : new Vector3(3f, 0.8f, length);
        b.Box(new Vector3(at.X, water + 1.2f, at.Y), size, theme.Ground, theme.GroundTop);
        for (int k = -1; k <= 1; k += 2)
        {
            var end = new Vector3(at.X, water, at.Y) + (alongX ? new Vector3(k * length / 2f, 0, 0) : new Vector3(0, 0, k * length / 2f));
            b.CylinderY(end, 0.3f, 1.2f, 5, theme.Ground, theme.Ground);
            b.CylinderY(end + new Vector3(0, 1.6f, 0), 0.12f, 1.6f, 4, theme.Ground, theme.Ground);
            lights.Box(end + new Vector3(0, 3.4f, 0), new Vector3(0.6f, 0.6f, 0.6f), theme.Accent);
        }
    }

    private static void Skylands(MeshBuilder b, SceneryTheme theme, Placer place)
    {
        var rnd = place.Rnd;
        for (int i = 0; i < 44; i++)
        {
            var at = Spot(rnd, 26f, StageScenery.Reach);
            float top = -12f - (float)rnd.NextDouble() * 30f;
            float radius = 4f + (float)rnd.NextDouble() * 8f;
            if (!place.Settle(ref at, new Vector2(radius), 26f, "floating rock")) continue;
            FloatingRock(b, theme, at, top, radius);
            place.Done();
        }
        for (int i = 0; i < 60; i++)
        {
            var at = Spot(rnd, 10f, StageScenery.Reach);
            float y = -20f - (float)rnd.NextDouble() * 40f;
            float w = 8f + (float)rnd.NextDouble() * 18f;
            if (!place.Settle(ref at, new Vector2(w / 2f, w * 0.3f), 10f, "cloud")) continue;
            var cloud = Scale(theme.Accent, 0.92f + (float)rnd.NextDouble() * 0.08f);
            // A flat base with a few puffs of different sizes on it, so no two clouds are alike.
            b.Box(new Vector3(at.X, y, at.Y), new Vector3(w, 1.6f, w * 0.6f), cloud);
            int puffs = 2 + rnd.Next(3);
            for (int p = 0; p < puffs; p++)
            {
                float pw = w * (0.25f + (float)rnd.NextDouble() * 0.3f);
                float px = ((float)rnd.NextDouble() - 0.5f) * (w - pw);
                float pz = ((float)rnd.NextDouble() - 0.5f) * (w * 0.6f - pw * 0.6f);
                float ph = 1.2f + (float)rnd.NextDouble() * 2.2f;
                b.Box(new Vector3(at.X + px, y + 0.8f + ph / 2f, at.Y + pz), new Vector3(pw, ph, pw * 0.8f), Scale(cloud, 1.02f));
            }
            place.Done();
        }
    }

    /// <summary>A floating rock: grassy top, a rocky point hanging below.</summary>
    private static void FloatingRock(MeshBuilder b, SceneryTheme theme, Vector2 at, float top, float radius)
    {
        b.CylinderY(new Vector3(at.X, top - 0.8f, at.Y), radius, 0.8f, 7, theme.GroundTop, theme.GroundTop);
        HangingCone(b, new Vector3(at.X, top - 0.8f, at.Y), radius, radius * 1.6f, 7, theme.Ground);
    }

    /// <summary>
    /// The camera rides just behind the car, so the ground it sees is the ground beside the road. The props
    /// scattered round the origin leave long stretches of a big track bare; along those, add the theme's main
    /// prop to one side or the other wherever nothing stands near yet.
    /// </summary>
    private static void Roadside(MeshBuilder b, MeshBuilder lights, SceneryTheme theme, Placer place, TrackLayout layout)
    {
        const float every = 12f, room = 22f;
        var rnd = place.Rnd;
        for (float d = every / 2f; d < layout.Length; d += every)
        {
            var p = layout.At(d);
            float yaw = p.Yaw * MathF.PI / 180f;
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            // To the road's right (or left), out from its centre.
            var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * side;
            var centre = new Vector2(p.Position.X, p.Position.Z);
            var at = centre + right * (14f + (float)rnd.NextDouble() * 24f);
            if (place.Crowded(at, room)) continue;
            switch (theme.Kind)
            {
                case SceneryKind.Lagoon:
                {
                    float radius = 4f + (float)rnd.NextDouble() * 6f;
                    if (place.Take(at, IsletHalf(radius), "islet")) { Islet(b, theme, rnd, at, radius); place.Done(); }
                    break;
                }
                case SceneryKind.Canyon:
                {
                    float w = 6f + (float)rnd.NextDouble() * 10f, top = -7f - (float)rnd.NextDouble() * 9f;
                    if (place.Take(at, MesaHalf(w), "mesa")) { Mesa(b, theme, rnd, at, w, top); place.Done(); }
                    break;
                }
                case SceneryKind.Harbour:
                {
                    float length = 12f + (float)rnd.NextDouble() * 16f;
                    // Piers run out from the road's side, as from a quay, their near end a little way off.
                    bool alongX = MathF.Abs(MathF.Cos(yaw)) > 0.5f;
                    at = centre + right * (11f + length / 2f + (float)rnd.NextDouble() * 8f);
                    if (place.Take(at, PierHalf(length, alongX), "pier")) { Pier(b, lights, theme, at, length, alongX); place.Done(); }
                    break;
                }
                default:
                {
                    float radius = 4f + (float)rnd.NextDouble() * 6f, top = -12f - (float)rnd.NextDouble() * 20f;
                    if (place.Take(at, new Vector2(radius), "floating rock")) { FloatingRock(b, theme, at, top, radius); place.Done(); }
                    break;
                }
            }
        }
    }

    /// <summary>A cone pointing down from a disc at <paramref name="top"/>, its sides facing outwards.</summary>
    private static void HangingCone(MeshBuilder b, Vector3 top, float radius, float depth, int sides, Color color)
    {
        var tip = top - new Vector3(0, depth, 0);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = top + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var d1 = top + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            b.Triangle(d1, tip, d0, color);
        }
    }

    /// <summary>A point in a ring around the origin, thicker towards the inside, where the camera looks most.</summary>
    private static Vector2 Spot(Random rnd, float inner, float outer)
    {
        float angle = (float)rnd.NextDouble() * MathF.Tau;
        float r = inner + (outer - inner) * MathF.Pow((float)rnd.NextDouble(), 1.4f);
        return new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r);
    }

    private static Color Scale(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    /// <summary>
    /// Finds each prop a spot clear of the road and notes which vertices each prop added, so its bounds can
    /// be told afterwards. A prop placed at its first spot draws no extra random numbers, so a track without a
    /// road keeps exactly the scenery it always had.
    /// </summary>
    private sealed class Placer(Random rnd, SceneryClearance clearance, MeshBuilder props, MeshBuilder lights)
    {
        private readonly List<(string Kind, int Props, int Lights)> _starts = new();
        private readonly List<(int Props, int Lights)> _ends = new();
        private readonly List<(Vector2 Centre, Vector2 Half)> _footprints = new();

        public Random Rnd { get; } = rnd;

        /// <summary>Moves <paramref name="at"/> to a clear spot in the same ring; false when none was found (the prop is left out).</summary>
        public bool Settle(ref Vector2 at, Vector2 half, float inner, string kind)
        {
            for (int k = 0; !clearance.Allows(at, half); k++)
            {
                if (k == Tries) return false;
                at = Spot(Rnd, inner, StageScenery.Reach);
            }
            Begin(at, half, kind);
            return true;
        }

        /// <summary>Begins a prop at exactly <paramref name="at"/>, if that is clear of the road.</summary>
        public bool Take(Vector2 at, Vector2 half, string kind)
        {
            if (!clearance.Allows(at, half)) return false;
            Begin(at, half, kind);
            return true;
        }

        /// <summary>
        /// Whether a prop already placed stands within <paramref name="room"/> of <paramref name="at"/> (edge to point).
        /// Small ones (rocks, buoys) do not fill a view, so they do not count.
        /// </summary>
        public bool Crowded(Vector2 at, float room)
        {
            for (int i = 0; i < _footprints.Count; i++)
            {
                var (c, h) = _footprints[i];
                if (MathF.Max(h.X, h.Y) < 2f) continue;
                float dx = MathF.Max(0f, MathF.Abs(at.X - c.X) - h.X), dz = MathF.Max(0f, MathF.Abs(at.Y - c.Y) - h.Y);
                if (dx * dx + dz * dz < room * room) return true;
            }
            return false;
        }

        private void Begin(Vector2 at, Vector2 half, string kind)
        {
            _footprints.Add((at, half));
            _starts.Add((kind, props.VertexCount, lights.VertexCount));
        }

        /// <summary>Closes the prop begun by the last successful <see cref="Settle"/>.</summary>
        public void Done() => _ends.Add((props.VertexCount, lights.VertexCount));

        public SceneryPart[] Bounds(Mesh propMesh, Mesh lightMesh)
        {
            var parts = new SceneryPart[_ends.Count];
            for (int i = 0; i < parts.Length; i++)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                Grow(propMesh.Vertices, _starts[i].Props, _ends[i].Props, ref min, ref max);
                Grow(lightMesh.Vertices, _starts[i].Lights, _ends[i].Lights, ref min, ref max);
                parts[i] = new SceneryPart(_starts[i].Kind, min, max);
            }
            return parts;
        }

        private static void Grow(Vector3[] vertices, int from, int to, ref Vector3 min, ref Vector3 max)
        {
            for (int v = from; v < to; v++)
            {
                min = Vector3.Min(min, vertices[v]);
                max = Vector3.Max(max, vertices[v]);
            }
        }
    }
}
