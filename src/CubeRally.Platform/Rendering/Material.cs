namespace CubeRally.Platform.Rendering;

/// <summary>A shared surface look: change its colour and every object using it changes.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }

    /// <summary>Light given off regardless of the sun (lamps, signs).</summary>
    public float Emission { get; set; }

    /// <summary>Unlit materials ignore the light (sky, UI-like signs).</summary>
    public bool Unlit { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Blended even with an opaque colour: the vertex colours' alpha carries the opacity (skid marks, particles).</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn after the solid surfaces, blended, without writing depth.</summary>
    public bool IsBlended => Transparent || Color.A < 0.999f;
}
