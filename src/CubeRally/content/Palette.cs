/*
 * Names the colours that the layouts and car builders of the game read directly, as red, green and
 * blue from 0 to 1 with an optional fourth alpha value. The fields are static and readonly, so a
 * change here reaches each place that uses the name.
 */
using CubeRally.Platform.Rendering;

namespace CubeRally.Content;

/// <summary>The game's colours, in one place so every screen shares the look.</summary>
public static class Palette
{
    public static readonly Color Night = new(0.05f, 0.06f, 0.10f);
    public static readonly Color Ink = new(0.09f, 0.11f, 0.17f);
    /// <summary>
    /// Alpha 0.88 lets a little of the scene show through; callers needing another strength use
    /// WithAlpha on it.
    /// </summary>
    public static readonly Color PanelDark = new(0.08f, 0.10f, 0.16f, 0.88f);
    public static readonly Color Orange = new(1.00f, 0.56f, 0.12f);
    public static readonly Color Teal = new(0.10f, 0.78f, 0.74f);
    public static readonly Color Cream = new(1.00f, 0.96f, 0.86f);
    public static readonly Color Grass = new(0.38f, 0.72f, 0.33f);
    public static readonly Color GrassDark = new(0.26f, 0.55f, 0.25f);
    public static readonly Color Sand = new(0.93f, 0.83f, 0.60f);
    public static readonly Color Sky = new(0.52f, 0.76f, 0.96f);
    public static readonly Color Water = new(0.16f, 0.50f, 0.78f);
    public static readonly Color Asphalt = new(0.25f, 0.26f, 0.30f);
    public static readonly Color Red = new(0.90f, 0.22f, 0.20f);
    public static readonly Color White = new(0.97f, 0.97f, 0.97f);
}
