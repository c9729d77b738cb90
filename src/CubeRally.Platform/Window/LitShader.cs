using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace CubeRally.Platform.Window;

/// <summary>
/// The scene shader: one directional light, a hemisphere ambient so faces turned away
/// from the sun still read apart, emission, an unlit switch and distance fog.
/// Lighting works in game-space world coordinates; the view matrix carries the mirror.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float emission;
        uniform float unlit;
        uniform float paintSlots;
        uniform vec4 paint0;
        uniform vec4 paint1;
        uniform vec4 paint2;
        out vec4 finalColor;
        void main()
        {
            // Painted in parts: the vertex colour's red, green and blue say how much of each slot's colour a face takes.
            vec4 painted = vec4(fragColor.r * paint0.rgb + fragColor.g * paint1.rgb + fragColor.b * paint2.rgb, fragColor.a);
            vec4 vertex = mix(fragColor, painted, paintSlots);
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * vertex;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Sky light from above, a little bounce from below: flat faces keep distinct shades.
            float hemi = 0.78 + 0.22 * n.y;
            vec3 lit = base.rgb * (ambientColor * hemi + lightColor * diffuse) + base.rgb * emission;
            vec3 rgb = mix(lit, base.rgb, unlit);
            float dist = length(fragPosition - viewPosition);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambient, _viewPosition, _fogColor, _fogParams, _emission, _unlit;
    private readonly int _paintSlots, _paint0, _paint1, _paint2;
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN, _lastPaintSlots = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _paintSlots = Raylib.GetShaderLocation(Shader, "paintSlots");
        _paint0 = Raylib.GetShaderLocation(Shader, "paint0");
        _paint1 = Raylib.GetShaderLocation(Shader, "paint1");
        _paint2 = Raylib.GetShaderLocation(Shader, "paint2");
    }

    public RShader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector3 fogParams)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, fogParams, UniformType.Vec3);
    }

    /// <summary>Per-draw surface values; unchanged values are not sent again.</summary>
    public void SetSurface(float emission, bool unlit)
    {
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, UniformType.Float);
        }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, u, UniformType.Float);
        }
    }

    /// <summary>Slot colours for a mesh painted in parts, or plain vertex colours when <paramref name="on"/> is false.</summary>
    public void SetPaint(bool on, Vector4 slot0, Vector4 slot1, Vector4 slot2)
    {
        float p = on ? 1f : 0f;
        if (p != _lastPaintSlots)
        {
            _lastPaintSlots = p;
            Raylib.SetShaderValue(Shader, _paintSlots, p, UniformType.Float);
        }
        if (!on) return;
        Raylib.SetShaderValue(Shader, _paint0, slot0, UniformType.Vec4);
        Raylib.SetShaderValue(Shader, _paint1, slot1, UniformType.Vec4);
        Raylib.SetShaderValue(Shader, _paint2, slot2, UniformType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
