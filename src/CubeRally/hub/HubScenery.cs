using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>
/// The look of the hub island around its solid ground: the sea with beaches and rocks below the
/// cliffs, roads with kerbs and centre lines, paved aprons, flower beds, fences and trees. Built once
/// into two merged static meshes (the ground-level parts cast shadows, the sea does not); only the
/// tree trunks get solids of their own.
/// </summary>
public static class HubScenery
{
    private const float WaterHeight = -4.5f;
    private const float RoadTop = 0.01f;
    private const float KerbWidth = 0.35f;

    private static readonly Color Paving = new(0.60f, 0.60f, 0.64f);
    private static readonly Color Wood = new(0.58f, 0.40f, 0.24f);
    private static readonly Color WoodLight = new(0.74f, 0.56f, 0.36f);
    private static readonly Color Soil = new(0.36f, 0.24f, 0.16f);
    private static readonly Color Trunk = new(0.50f, 0.35f, 0.22f);
    private static readonly Color Rock = new(0.55f, 0.55f, 0.58f);
    private static readonly Color[] Flowers =
    {
        Palette.Red, Palette.Orange, Palette.Cream, new(0.92f, 0.45f, 0.70f), new(0.98f, 0.84f, 0.16f),
    };

    private static readonly HubRect Bridge = new(28f, -HubGround.BridgeWidth * 0.5f + HubGround.BridgeZ, HubGround.IsletCenter.X - HubGround.IsletSize.X * 0.5f, HubGround.BridgeWidth * 0.5f + HubGround.BridgeZ);
    private static readonly HubRect Islet = new(40f, -22f, 56f, -6f);
    private static readonly HubRect Lookout = new(
        HubGround.DeckCenter.X - HubGround.DeckSize.X * 0.5f, HubGround.DeckCenter.Z - HubGround.DeckSize.Z * 0.5f - HubGround.RampLength,
        HubGround.DeckCenter.X + HubGround.DeckSize.X * 0.5f, HubGround.DeckCenter.Z + HubGround.DeckSize.Z * 0.5f);

    // Built once and shared by every hub visit: the layout never changes.
    private static readonly Lazy<Vector2[]> Trees = new(PlaceTrees);
    private static readonly Lazy<Mesh> GroundMesh = new(BuildGround);
    private static readonly Lazy<Mesh> SeaMesh = new(BuildSea);

    /// <summary>Where the trees stand: on grass, clear of roads, aprons, beds, fences, signs and the lookout.</summary>
    public static Vector2[] TreeSpots => Trees.Value;

    /// <summary>Builds the shared meshes now (any thread), so the hub's first visit only places them.</summary>
    public static void Prepare()
    {
        _ = GroundMesh.Value;
        _ = SeaMesh.Value;
    }

    public static void AddTo(World world, Transform root)
    {
        var paint = new Material("Hub Scenery", Color.White);
        world.Create("Hub Scenery", root).AddComponent(new MeshRenderer { Mesh = GroundMesh.Value, Material = paint, Static = true });
        // Far below the roads: its shadows would only cost time.
        world.Create("Hub Sea", root).AddComponent(new MeshRenderer { Mesh = SeaMesh.Value, Material = paint, Static = true, CastsShadow = false });
        var trees = TreeSpots;
        for (int i = 0; i < trees.Length; i++)
        {
            var trunk = world.Create("Tree", new Vector3(trees[i].X, 1f, trees[i].Y), root);
            trunk.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 2f, 0.6f) });
        }
        var signs = HubGround.Signposts;
        for (int i = 0; i < signs.Length; i++)
        {
            Post(world, root, signs[i].LeftPost);
            Post(world, root, signs[i].RightPost);
        }
    }

    private static void Post(World world, Transform root, Vector2 at)
    {
        var post = world.Create("Signpost", new Vector3(at.X, HubSignpost.PostHeight * 0.5f, at.Y), root);
        post.AddComponent(new BoxCollider { Size = new Vector3(0.2f, HubSignpost.PostHeight, 0.2f) });
    }

    private static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        var roads = HubGround.Roads;
        for (int i = 0; i < roads.Length; i++) Flat(b, roads[i], RoadTop, Palette.Asphalt);
        var aprons = HubGround.Aprons;
        for (int i = 0; i < aprons.Length; i++) Apron(b, aprons[i]);
        Kerbs(b);
        CentreLines(b);
        PlazaRing(b);
        var beds = HubGround.FlowerBeds;
        for (int i = 0; i < beds.Length; i++) FlowerBed(b, beds[i], i);
        var fences = HubGround.Fences;
        for (int i = 0; i < fences.Length; i++) Fence(b, fences[i]);
        var trees = TreeSpots;
        for (int i = 0; i < trees.Length; i++) Tree(b, trees[i], i);
        var signs = HubGround.Signposts;
        for (int i = 0; i < signs.Length; i++) signs[i].Build(b);
        return b.Build("Hub Scenery");
    }

    private static Mesh BuildSea()
    {
        var b = new MeshBuilder();
        var rnd = new Random(4021);
        Water(b, rnd);
        // A sand beach at the foot of every cliff, under the fall height so a falling car is back before it lands.
        var parts = HubGround.IslandParts;
        for (int i = 0; i < parts.Length; i++) Beach(b, parts[i], -3.4f - i * 0.04f);
        Beach(b, Islet, -3.52f);
        Rocks(b, rnd);
        return b.Build("Hub Sea");
    }

    private static void Water(MeshBuilder b, Random rnd)
    {
        // Reaches past every part of the hub, with sea to the horizon from the farthest lookout.
        const int cells = 36;
        const float size = 360f;
        float cell = size / cells, half = size / 2f;
        var center = new Vector2(11f, 46f);
        var heights = new float[cells + 1, cells + 1];
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
                heights[x, z] = WaterHeight + ((float)rnd.NextDouble() - 0.5f) * 0.5f;
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                float x0 = center.X - half + x * cell, z0 = center.Y - half + z * cell;
                var a = new Vector3(x0, heights[x, z], z0);
                var bb = new Vector3(x0, heights[x, z + 1], z0 + cell);
                var c = new Vector3(x0 + cell, heights[x + 1, z + 1], z0 + cell);
                var d = new Vector3(x0 + cell, heights[x + 1, z], z0);
                float shade = 0.92f + (float)rnd.NextDouble() * 0.16f;
                b.Triangle(a, bb, c, Scale(Palette.Water, shade));
                b.Triangle(a, c, d, Scale(Palette.Water, 2f - shade));
            }
        }
    }

    private static void Beach(MeshBuilder b, HubRect area, float top)
    {
        const float bottom = -4.9f;
        var c = area.Center;
        float height = top - bottom;
        b.Frustum(new Vector3(c.X, bottom + height * 0.5f, c.Y), new Vector3(area.Size.X + 7f, 0f, area.Size.Y + 7f), area.Size + new Vector2(2f, 2f), height, Palette.Sand);
    }

    private static void Rocks(MeshBuilder b, Random rnd)
    {
        int placed = 0;
        for (int attempt = 0; attempt < 900 && placed < 60; attempt++)
        {
            float x = -36f + (float)rnd.NextDouble() * 96f, z = -56f + (float)rnd.NextDouble() * 204f;
            bool nearIsland = HubRect.AnyContains(HubGround.IslandParts, x, z, 8f) || Islet.Contains(x, z, 7f);
            bool onBeach = HubRect.AnyContains(HubGround.IslandParts, x, z, 2.5f) || Islet.Contains(x, z, 2.5f) || Bridge.Contains(x, z, 2f);
            if (!nearIsland || onBeach) continue;
            float s = 0.8f + (float)rnd.NextDouble() * 1.8f;
            var shade = Scale(Rock, 0.85f + (float)rnd.NextDouble() * 0.3f);
            b.Frustum(new Vector3(x, WaterHeight + s * 0.3f, z), new Vector3(s * 1.6f, 0f, s * 1.3f), new Vector2(s * 0.9f, s * 0.7f), s * 1.1f, shade);
            placed++;
        }
    }

    private static void Apron(MeshBuilder b, HubRect area)
    {
        Flat(b, area, 0.008f, Paving);
        // A light edge line so the paving reads as a laid-out place rather than a bare patch.
        const float w = 0.25f;
        Flat(b, new HubRect(area.MinX, area.MinZ, area.MaxX, area.MinZ + w), 0.012f, Palette.Cream);
        Flat(b, new HubRect(area.MinX, area.MaxZ - w, area.MaxX, area.MaxZ), 0.012f, Palette.Cream);
        Flat(b, new HubRect(area.MinX, area.MinZ, area.MinX + w, area.MaxZ), 0.012f, Palette.Cream);
        Flat(b, new HubRect(area.MaxX - w, area.MinZ, area.MaxX, area.MaxZ), 0.012f, Palette.Cream);
    }

    /// <summary>Red and white kerbs on every road edge that does not open onto more road, the bridge or the ramp.</summary>
    private static void Kerbs(MeshBuilder b)
    {
        var roads = HubGround.Roads;
        for (int i = 0; i < roads.Length; i++) KerbRect(b, roads[i]);
        KerbRect(b, Bridge);
    }

    private static void KerbRect(MeshBuilder b, HubRect r)
    {
        KerbEdge(b, new Vector2(r.MinX, r.MinZ), new Vector2(r.MaxX, r.MinZ), new Vector2(0f, -1f));
        KerbEdge(b, new Vector2(r.MinX, r.MaxZ), new Vector2(r.MaxX, r.MaxZ), new Vector2(0f, 1f));
        KerbEdge(b, new Vector2(r.MinX, r.MinZ), new Vector2(r.MinX, r.MaxZ), new Vector2(-1f, 0f));
        KerbEdge(b, new Vector2(r.MaxX, r.MinZ), new Vector2(r.MaxX, r.MaxZ), new Vector2(1f, 0f));
    }

    private static void KerbEdge(MeshBuilder b, Vector2 from, Vector2 to, Vector2 outward)
    {
        float length = Vector2.Distance(from, to);
        int count = Math.Max(1, (int)MathF.Ceiling(length));
        var along = (to - from) / count;
        for (int k = 0; k < count; k++)
        {
            var mid = from + along * (k + 0.5f);
            var probe = mid + outward * 0.3f;
            if (Paved(probe.X, probe.Y)) continue;
            var at = mid + outward * (KerbWidth * 0.5f);
            // Kerbs along x stand a little taller, so where two meet at a corner their tops do not flicker.
            float height = outward.X != 0f ? 0.08f : 0.09f;
            var size = outward.X != 0f ? new Vector3(KerbWidth, height, along.Length()) : new Vector3(along.Length(), height, KerbWidth);
            b.Box(new Vector3(at.X, height * 0.5f, at.Y), size, k % 2 == 0 ? Palette.Red : Palette.White);
        }
    }

    private static bool Paved(float x, float z) =>
        HubRect.AnyContains(HubGround.Roads, x, z) || Bridge.Contains(x, z) || Islet.Contains(x, z) || Lookout.Contains(x, z);

    /// <summary>Dashed centre lines down each road but the plaza, broken where roads meet.</summary>
    private static void CentreLines(MeshBuilder b)
    {
        var roads = HubGround.Roads;
        for (int i = 1; i < roads.Length; i++)
        {
            var r = roads[i];
            var c = r.Center;
            bool alongX = r.Size.X >= r.Size.Y;
            float start = alongX ? r.MinX : r.MinZ, end = alongX ? r.MaxX : r.MaxZ;
            for (float d = start + 1.2f; d + 1.4f <= end - 0.8f; d += 3f)
            {
                float mid = d + 0.7f;
                var p = alongX ? new Vector2(mid, c.Y) : new Vector2(c.X, mid);
                if (OnOtherRoad(i, p.X, p.Y)) continue;
                var dash = alongX ? new HubRect(d, c.Y - 0.1f, d + 1.4f, c.Y + 0.1f) : new HubRect(c.X - 0.1f, d, c.X + 0.1f, d + 1.4f);
                Flat(b, dash, 0.015f, Palette.Cream);
            }
        }
    }

    private static bool OnOtherRoad(int self, float x, float z)
    {
        var roads = HubGround.Roads;
        for (int i = 0; i < roads.Length; i++)
            if (i != self && roads[i].Contains(x, z, 1f)) return true;
        return false;
    }

    /// <summary>A dashed circle round the plaza's middle, where a visit from the plaza starts.</summary>
    private static void PlazaRing(MeshBuilder b)
    {
        const int dashes = 20;
        const float radius = 4.6f;
        for (int i = 0; i < dashes; i++)
        {
            float a0 = i * MathF.Tau / dashes, a1 = (i + 0.55f) * MathF.Tau / dashes;
            var p0 = new Vector2(MathF.Sin(a0), MathF.Cos(a0));
            var p1 = new Vector2(MathF.Sin(a1), MathF.Cos(a1));
            var i0 = p0 * (radius - 0.15f);
            var o0 = p0 * (radius + 0.15f);
            var i1 = p1 * (radius - 0.15f);
            var o1 = p1 * (radius + 0.15f);
            const float y = 0.015f;
            b.Quad(new Vector3(i0.X, y, i0.Y), new Vector3(i1.X, y, i1.Y), new Vector3(o1.X, y, o1.Y), new Vector3(o0.X, y, o0.Y), Palette.Cream);
        }
    }

    private static void FlowerBed(MeshBuilder b, HubRect area, int index)
    {
        var c = area.Center;
        b.Box(new Vector3(c.X, 0.175f, c.Y), new Vector3(area.Size.X, 0.35f, area.Size.Y), Wood, Soil);
        int nx = Math.Max(1, (int)(area.Size.X / 0.9f)), nz = Math.Max(1, (int)(area.Size.Y / 0.9f));
        float sx = area.Size.X / nx, sz = area.Size.Y / nz;
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                var at = new Vector3(area.MinX + sx * (x + 0.5f), 0.47f, area.MinZ + sz * (z + 0.5f));
                b.Box(at, new Vector3(0.4f, 0.24f, 0.4f), Flowers[(x + z * 2 + index) % Flowers.Length]);
            }
    }

    private static void Fence(MeshBuilder b, HubRect area)
    {
        var c = area.Center;
        bool alongX = area.Size.X >= area.Size.Y;
        float length = alongX ? area.Size.X : area.Size.Y;
        var rail = alongX ? new Vector3(length, 0.1f, 0.08f) : new Vector3(0.08f, 0.1f, length);
        b.Box(new Vector3(c.X, 0.5f, c.Y), rail, Wood, WoodLight);
        b.Box(new Vector3(c.X, 0.25f, c.Y), rail, Wood, WoodLight);
        int posts = Math.Max(2, (int)(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float t = -length * 0.5f + length * i / (posts - 1);
            var at = alongX ? new Vector3(c.X + t, 0.3f, c.Y) : new Vector3(c.X, 0.3f, c.Y + t);
            b.Box(at, new Vector3(0.18f, 0.6f, 0.18f), Wood, WoodLight);
        }
    }

    private static void Tree(MeshBuilder b, Vector2 at, int index)
    {
        var foot = new Vector3(at.X, 0f, at.Y);
        float k = 0.85f + (index * 37 % 10) / 30f;
        var leaf = index % 3 == 0 ? Palette.GrassDark : Scale(Palette.Grass, 0.78f);
        b.CylinderY(foot, 0.22f, 1.1f * k, 5, Trunk, Trunk);
        if (index % 4 == 1)
        {
            // A round-topped tree among the pines.
            b.CylinderY(foot + new Vector3(0f, 1.0f * k, 0f), 1.1f * k, 0.9f * k, 7, leaf, leaf);
            b.Cone(foot + new Vector3(0f, 1.9f * k, 0f), 1.1f * k, 0.7f * k, 7, Scale(leaf, 1.1f));
        }
        else
        {
            b.Cone(foot + new Vector3(0f, 0.8f * k, 0f), 1.3f * k, 2.0f * k, 6, leaf);
            b.Cone(foot + new Vector3(0f, 1.9f * k, 0f), 0.9f * k, 1.6f * k, 6, Scale(leaf, 1.12f));
        }
    }

    private static Vector2[] PlaceTrees()
    {
        var rnd = new Random(1733);
        var spots = new List<Vector2>();
        for (int attempt = 0; attempt < 4000 && spots.Count < 120; attempt++)
        {
            float x = -27f + (float)rnd.NextDouble() * 76f, z = -47f + (float)rnd.NextDouble() * 186f;
            if (!OnGrass(x, z)) continue;
            bool crowded = false;
            for (int i = 0; i < spots.Count && !crowded; i++) crowded = Vector2.DistanceSquared(spots[i], new Vector2(x, z)) < 3.2f * 3.2f;
            if (!crowded) spots.Add(new Vector2(x, z));
        }
        return spots.ToArray();
    }

    /// <summary>
    /// Open grass a tree may stand on: on the island, off everything laid out, clear of the cliff edge.
    /// The spawn pads all lie on roads or aprons, so the margins keep them clear too.
    /// </summary>
    public static bool OnGrass(float x, float z)
    {
        if (!HubRect.AnyContains(HubGround.IslandParts, x, z, -1.5f)) return false;
        if (HubRect.AnyContains(HubGround.Roads, x, z, 1.6f)) return false;
        if (HubRect.AnyContains(HubGround.Aprons, x, z, 1.2f)) return false;
        if (HubRect.AnyContains(HubGround.Fences, x, z, 1.2f)) return false;
        if (HubRect.AnyContains(HubGround.FlowerBeds, x, z, 1.2f)) return false;
        if (Lookout.Contains(x, z, 1.6f)) return false;
        // The areas whose booths, course and park are laid out by their own builders.
        if (HubLayout.TutorialArea.Contains(x, z, 0.5f)) return false;
        // The park keeps its middle for the stunts; trees stand only in a ring along its east, west and north edges.
        var park = HubLayout.BonusPark;
        if (park.Contains(x, z, 0.5f) && x > park.MinX + 3.5f && x < park.MaxX - 3.5f && z < park.MaxZ - 3.5f) return false;
        if (HubRect.AnyContains(HubLayout.Necks, x, z, 1f)) return false;
        var signs = HubGround.Signposts;
        for (int i = 0; i < signs.Length; i++)
            if (signs[i].Area.Contains(x, z, 1.5f)) return false;
        return true;
    }

    private static void Flat(MeshBuilder b, HubRect r, float y, Color color) =>
        b.Quad(new Vector3(r.MinX, y, r.MinZ), new Vector3(r.MinX, y, r.MaxZ), new Vector3(r.MaxX, y, r.MaxZ), new Vector3(r.MaxX, y, r.MinZ), color);

    private static Color Scale(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
