using System.Numerics;
using CubeRally.Platform.Rendering;

namespace CubeRally.Content.Scenery;

public sealed partial class SceneryMeshes
{
    /// <summary>
    /// Ground the result panels' camera places look straight down on (x, z). The camera stops over each for
    /// as long as the player reads its panel, so each gets a set piece of the theme rather than open water.
    /// </summary>
    public static readonly Vector2[] ViewPlaces = { new(-5f, 15f), new(-45f, -15f), new(65f, 20f) };

    /// <summary>
    /// A group of the theme's props under each view place: a main one in the middle and two smaller ones
    /// either side. Where the road runs there instead, the road is the view and the props stand aside.
    /// </summary>
    private static void Vistas(MeshBuilder b, MeshBuilder lights, SceneryTheme theme, Placer place, Random rnd)
    {
        for (int i = 0; i < ViewPlaces.Length; i++)
        {
            var at = ViewPlaces[i];
            // A road near the place pushes the centre piece aside, but not out of the view; between two roads
            // a smaller one takes its place.
            bool placed = false;
            for (int k = 0; k < Nudges.Length && !placed; k++) placed = Vista(b, lights, theme, place, rnd, at + Nudges[k], VistaSize.Main);
            for (int k = 0; k < Nudges.Length && !placed; k++) placed = Vista(b, lights, theme, place, rnd, at + Nudges[k], VistaSize.Mid);
            Vista(b, lights, theme, place, rnd, at + new Vector2(-13f, 3f), VistaSize.Side);
            Vista(b, lights, theme, place, rnd, at + new Vector2(12f, -4f), VistaSize.Side);
        }
    }

    private static readonly Vector2[] Nudges =
    {
        Vector2.Zero, new(6f, 0f), new(-6f, 0f), new(0f, 4f), new(0f, -4f), new(6f, 4f), new(-6f, 4f), new(6f, -4f), new(-6f, -4f),
        new(10f, 0f), new(-10f, 0f), new(0f, 7f), new(0f, -7f), new(10f, 6f), new(-10f, 6f), new(10f, -6f), new(-10f, -6f),
        new(0f, 2f), new(0f, -2f), new(5f, -2f), new(-5f, -2f), new(5f, 2f), new(-5f, 2f),
    };

    private enum VistaSize { Main, Mid, Side }

    /// <summary>One prop of a vista at <paramref name="at"/>; false when the road leaves it no room there.</summary>
    private static bool Vista(MeshBuilder b, MeshBuilder lights, SceneryTheme theme, Placer place, Random rnd, Vector2 at, VistaSize size)
    {
        bool main = size == VistaSize.Main, side = size == VistaSize.Side;
        switch (theme.Kind)
        {
            case SceneryKind.Lagoon:
            {
                float radius = main ? 8f : side ? 3.5f : 5f;
                // The main islet's boat is moored past its shore: the footprint takes it in.
                var half = main ? Vector2.Max(IsletHalf(radius), new Vector2(radius + 4.4f, 2.5f)) : IsletHalf(radius);
                if (!place.Take(at, half, "islet")) return false;
                Islet(b, theme, rnd, at, radius);
                if (main) Boat(b, theme, at + new Vector2(radius + 3f, -2f));
                place.Done();
                return true;
            }
            case SceneryKind.Canyon:
            {
                float w = main ? 16f : side ? 7f : 10f;
                if (!place.Take(at, MesaHalf(w), "mesa")) return false;
                Mesa(b, theme, rnd, at, w, side ? -11f : -8f);
                place.Done();
                return true;
            }
            case SceneryKind.Harbour:
            {
                if (main)
                {
                    if (!place.Take(at, Vector2.Max(PierHalf(22f, alongX: true), new Vector2(7.2f, 6f)), "pier")) return false;
                    Pier(b, lights, theme, at, 22f, alongX: true);
                    Boat(b, theme, at + new Vector2(-4f, 3.5f));
                    Boat(b, theme, at + new Vector2(6f, -3.5f));
                    place.Done();
                    return true;
                }
                if (!side)
                {
                    if (!place.Take(at, PierHalf(12f, alongX: true), "pier")) return false;
                    Pier(b, lights, theme, at, 12f, alongX: true);
                    place.Done();
                    return true;
                }
                if (!place.Take(at, new Vector2(1.6f), "lighthouse")) return false;
                var foot = new Vector3(at.X, theme.DepthHeight, at.Y);
                b.CylinderY(foot, 1.6f, 6f, 8, theme.GroundTop, theme.Ground);
                lights.Box(foot + new Vector3(0, 6.6f, 0), new Vector3(1.4f, 1f, 1.4f), theme.Accent);
                place.Done();
                return true;
            }
            default:
            {
                float radius = main ? 8f : side ? 3.5f : 5f;
                if (!place.Take(at, new Vector2(radius), "floating rock")) return false;
                FloatingRock(b, theme, at, side ? -16f : -10f, radius);
                if (main)
                {
                    // A little grove on the main rock, so it reads as a place and not a plate.
                    for (int k = 0; k < 3; k++)
                    {
                        var foot = new Vector3(at.X - 3f + 3f * k, -10f, at.Y + (k == 1 ? 2f : -1.5f));
                        b.CylinderY(foot, 0.3f, 1.6f, 5, new Color(0.45f, 0.32f, 0.22f), new Color(0.45f, 0.32f, 0.22f));
                        b.Cone(foot + new Vector3(0f, 1.2f, 0f), 1.4f, 2.4f, 6, new Color(0.25f, 0.58f, 0.30f));
                    }
                }
                place.Done();
                return true;
            }
        }
    }

    /// <summary>A small boat moored on the water: a hull, a cabin, a mast.</summary>
    private static void Boat(MeshBuilder b, SceneryTheme theme, Vector2 at)
    {
        float water = theme.DepthHeight;
        b.Frustum(new Vector3(at.X, water - 0.1f, at.Y), new Vector3(1.4f, 0, 3.6f), new Vector2(2.2f, 4.6f), 0.9f, new Color(0.85f, 0.30f, 0.25f));
        b.Box(new Vector3(at.X, water + 1.1f, at.Y - 0.5f), new Vector3(1.5f, 0.7f, 1.6f), new Color(0.96f, 0.96f, 0.94f));
        b.CylinderY(new Vector3(at.X, water + 0.8f, at.Y + 0.8f), 0.08f, 2.6f, 4, new Color(0.5f, 0.38f, 0.26f), new Color(0.5f, 0.38f, 0.26f));
    }
}
