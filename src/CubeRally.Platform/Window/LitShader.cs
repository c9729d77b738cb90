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
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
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
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN;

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

    public void Dispose() => Raylib.UnloadShader(Shader);
}
