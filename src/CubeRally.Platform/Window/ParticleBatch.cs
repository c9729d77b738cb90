using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Window;

/// <summary>
/// Every live particle of the scene as camera-facing squares in two meshes (lit smoke, glowing
/// flames), rewritten each frame into arrays made once, so all particles cost two draw calls.
/// </summary>
internal sealed class ParticleBatch
{
    public const int Capacity = 2048;

    private readonly List<ParticleSystem> _systems = new();

    public ParticleBatch()
    {
        Lit = Make("Particles (lit)");
        Glowing = Make("Particles (glow)");
    }

    public Mesh Lit { get; }
    public Mesh Glowing { get; }
    public Material LitMaterial { get; } = new("Particles (lit)", Color.White) { Transparent = true, Texture = Puff };
    public Material GlowMaterial { get; } = new("Particles (glow)", Color.White) { Transparent = true, Unlit = true, Texture = Puff };

    /// <summary>A soft round puff: every particle is a square drawn with it, so none shows a corner.</summary>
    private static readonly Texture Puff = MakePuff(32);

    private static Texture MakePuff(int size)
    {
        var t = new Texture("Particle puff", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.MarkChanged();
        return t;
    }

    private static Mesh Make(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = new Vector3[Capacity * 4],
            Normals = new Vector3[Capacity * 4],
            Colors = new Color[Capacity * 4],
            Uvs = new Vector2[Capacity * 4],
            Indices = new int[Capacity * 6],
            Dynamic = true,
            // Particles drift anywhere around their emitters; measuring them each frame would cost more than drawing.
            FixedBounds = (new Vector3(-5000f), new Vector3(5000f)),
        };
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            mesh.Indices[i] = v; mesh.Indices[i + 1] = v + 1; mesh.Indices[i + 2] = v + 2;
            mesh.Indices[i + 3] = v; mesh.Indices[i + 4] = v + 2; mesh.Indices[i + 5] = v + 3;
            mesh.Uvs[v] = new Vector2(0f, 0f); mesh.Uvs[v + 1] = new Vector2(1f, 0f);
            mesh.Uvs[v + 2] = new Vector2(1f, 1f); mesh.Uvs[v + 3] = new Vector2(0f, 1f);
        }
        return mesh;
    }

    /// <summary>Writes this frame's particles facing a camera with the given axes; false when there are none.</summary>
    public bool Fill(World world, Vector3 right, Vector3 up, Vector3 forward)
    {
        _systems.Clear();
        world.FindObjectsOfType(_systems);
        int lit = 0, glow = 0;
        var normal = -forward;
        for (int s = 0; s < _systems.Count; s++)
        {
            var system = _systems[s];
            if (!system.Enabled) continue;
            var particles = system.Particles;
            var mesh = system.Glow ? Glowing : Lit;
            ref int count = ref system.Glow ? ref glow : ref lit;
            for (int p = 0; p < particles.Length && count < Capacity; p++)
            {
                ref readonly var particle = ref particles[p];
                system.Look(particle.Age / particle.Life, out float size, out Color color);
                Vector3 r = right * (size * 0.5f), u = up * (size * 0.5f), c = particle.Position;
                int v = count * 4;
                mesh.Vertices[v] = c - r - u;
                mesh.Vertices[v + 1] = c + r - u;
                mesh.Vertices[v + 2] = c + r + u;
                mesh.Vertices[v + 3] = c - r + u;
                for (int k = 0; k < 4; k++)
                {
                    mesh.Normals[v + k] = normal;
                    mesh.Colors[v + k] = color;
                }
                count++;
            }
        }
        _systems.Clear();
        Finish(Lit, lit);
        Finish(Glowing, glow);
        return lit + glow > 0;
    }

    private static void Finish(Mesh mesh, int quads)
    {
        int before = mesh.IndexCount / 6;
        mesh.IndexCount = quads * 6;
        // Quads beyond the live ones are not drawn (the index count stops before them): only the live ones go up.
        if (quads > 0 || before > 0) mesh.MarkChanged(0, quads * 4);
    }
}
