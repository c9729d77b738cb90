using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace CubeRally.Platform.Window;

/// <summary>What a build of the scene shader includes; each is a #define, so variants can leave out what a material does not need.
/// The local-light and blob loops come from the build's <see cref="LitKey"/>, not from these flags.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Distance fog in the fog colour.</summary>
    Fog = 1,
    /// <summary>Up to <see cref="LitShader.MaxPointLights"/> local lights, each a point or a cone (set for a key with a light loop).</summary>
    PointLights = 2,
    /// <summary>Soft dark patches under up to <see cref="LitShader.MaxBlobs"/> objects (set for a key with a blob loop).</summary>
    BlobShadows = 4,
    /// <summary>Vertex colours weigh three slot colours (a car painted in parts).</summary>
    Painted = 8,
    /// <summary>The material's picture is sampled; without it the surface is its colours alone.</summary>
    Textured = 16,
    /// <summary>
    /// The material's colour, emission and unlit switch are applied. Most surfaces are white, lit and give
    /// off no light, and for them the build without these is the same picture for less work a fragment.
    /// </summary>
    Tinted = 32,
    All = Fog | PointLights | BlobShadows,
    /// <summary>The flags a key's surface and scene choose; the loops come from its counts.</summary>
    Chosen = Fog | Painted | Textured | Tinted,
}

/// <summary>
/// The scene shader, one build per set of <see cref="LitFeatures"/> (see <see cref="LitShaderSet"/>): one directional light, a hemisphere ambient so faces turned away
/// from the sun still read apart, emission, an unlit switch, and by feature: distance fog,
/// local point and cone lights, and blob shadows.
/// Lighting works in game-space world coordinates; the view matrix carries the mirror.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;
    public const int MaxBlobs = 8;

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

    internal static string VertexSourceText => VertexSource;

    private const string FragmentBody = """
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
        #ifdef TINTED
        uniform float lightScale; // 1 lit, 0 unlit
        uniform float glow;       // emission when lit, 1 unlit
        #endif
        #ifdef PAINTED
        uniform vec4 paint0;
        uniform vec4 paint1;
        uniform vec4 paint2;
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        uniform vec3 fogParams;   // start, 1 / (end - start)
        #endif
        #ifdef POINT_LIGHTS
        uniform int pointCount;
        uniform vec4 pointPosition[POINT_SLOTS]; // xyz, range
        uniform vec4 pointColor[POINT_SLOTS];    // rgb x intensity, cosine of the cone's half angle (-1: every way)
        uniform vec3 pointDirection[POINT_SLOTS];
        #endif
        #ifdef BLOB_SHADOWS
        uniform int blobCount;
        uniform vec4 blobPosition[BLOB_SLOTS]; // the point under the object, radius
        uniform vec2 blobShape[BLOB_SLOTS];    // reach below it, strength
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef PAINTED
            // Painted in parts: the vertex colour's red, green and blue say how much of each slot's colour a face takes.
            vec4 vertex = vec4(fragColor.r * paint0.rgb + fragColor.g * paint1.rgb + fragColor.b * paint2.rgb, fragColor.a);
            #else
            vec4 vertex = fragColor;
            #endif
            #if defined(TEXTURED) && defined(TINTED)
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * vertex;
            #elif defined(TEXTURED)
            vec4 base = texture(texture0, fragTexCoord) * vertex;
            #elif defined(TINTED)
            vec4 base = colDiffuse * vertex;
            #else
            vec4 base = vertex;
            #endif
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            #ifdef BLOB_SHADOWS
            // Ground under a caster loses the sun and some sky; only faces that look up, below the caster.
            float shade = 1.0;
            for (int i = 0; i < BLOB_LOOP; i++)
            {
                vec3 d = fragPosition - blobPosition[i].xyz;
                float below = -d.y;
                if (below < -0.05 || below > blobShape[i].x || n.y < 0.5) continue;
                float r = length(d.xz) / blobPosition[i].w;
                float fall = 1.0 - below / blobShape[i].x;
                shade *= 1.0 - blobShape[i].y * fall * (1.0 - smoothstep(0.45, 1.0, r));
            }
            diffuse *= shade;
            float sky = mix(1.0, shade, 0.6);
            #else
            float sky = 1.0;
            #endif
            // Sky light from above, a little bounce from below: flat faces keep distinct shades.
            float hemi = 0.78 + 0.22 * n.y;
            vec3 light = ambientColor * hemi * sky + lightColor * diffuse;
            #ifdef POINT_LIGHTS
            for (int i = 0; i < POINT_LOOP; i++)
            {
                // Most of the picture lies out of most lights' reach: leave before any square root.
                vec3 toLight = pointPosition[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                float r2 = pointPosition[i].w * pointPosition[i].w;
                if (d2 >= r2) continue;
                vec3 l = toLight * inversesqrt(max(d2, 1e-8));
                float k = 1.0 - d2 / r2;
                float cone = 1.0;
                if (pointColor[i].w > -1.0)
                {
                    float c = dot(-l, pointDirection[i]);
                    cone = smoothstep(pointColor[i].w, mix(pointColor[i].w, 1.0, 0.35), c);
                }
                // Half wrap, so a lamp beside the road still lights the road it stands over.
                float facing = max(dot(n, l) * 0.75 + 0.25, 0.0);
                light += pointColor[i].rgb * (k * k * cone * facing);
            }
            #endif
            #ifdef TINTED
            // Emission adds to the light; an unlit surface keeps its own colour (the light scaled to 0, a glow of 1).
            vec3 rgb = base.rgb * (light * lightScale + glow);
            #else
            vec3 rgb = base.rgb * light;
            #endif
            #ifdef FOG
            float dist = length(fragPosition - viewPosition);
            float fog = clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog * fog * (3.0 - 2.0 * fog));
            #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambient, _viewPosition, _fogColor, _fogParams, _lightScale, _glow;
    private readonly int _paint0, _paint1, _paint2;
    private readonly int _pointCount, _pointPosition, _pointColor, _pointDirection;
    private readonly int _blobCount, _blobPosition, _blobShape;
    private float _lastLightScale = float.NaN, _lastGlow = float.NaN;

    public LitShader(LitKey key)
    {
        Key = key;
        Features = key.Features;
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource(key));
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _lightScale = Raylib.GetShaderLocation(Shader, "lightScale");
        _glow = Raylib.GetShaderLocation(Shader, "glow");
        _paint0 = Raylib.GetShaderLocation(Shader, "paint0");
        _paint1 = Raylib.GetShaderLocation(Shader, "paint1");
        _paint2 = Raylib.GetShaderLocation(Shader, "paint2");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointDirection = Raylib.GetShaderLocation(Shader, "pointDirection");
        _blobCount = Raylib.GetShaderLocation(Shader, "blobCount");
        _blobPosition = Raylib.GetShaderLocation(Shader, "blobPosition");
        _blobShape = Raylib.GetShaderLocation(Shader, "blobShape");
    }

    /// <summary>
    /// Array length of a counted loop's uniforms. The software rasteriser runs both sides of every
    /// branch, so a loop the compiler unrolls into guarded copies costs every fragment all of its
    /// slots whatever the count; arrays longer than the compiler unrolls keep the loop a real one
    /// that stops at the frame's count. Only the first <see cref="MaxPointLights"/> or
    /// <see cref="MaxBlobs"/> are ever filled, and the length stays well inside GL 3.3's least
    /// uniform space.
    /// </summary>
    internal const int CountedSlots = 40;

    /// <summary>The fragment shader's text for a build.</summary>
    internal static string FragmentSource(LitKey key)
    {
        var features = key.Features;
        var head = "#version 330\n";
        if ((features & LitFeatures.Fog) != 0) head += "#define FOG\n";
        if (key.Lights != 0)
            head += key.Lights == LitKey.Counted
                ? $"#define POINT_LIGHTS\n#define POINT_SLOTS {CountedSlots}\n#define POINT_LOOP pointCount\n"
                : $"#define POINT_LIGHTS\n#define POINT_SLOTS {key.Lights}\n#define POINT_LOOP {key.Lights}\n";
        if (key.Blobs != 0)
            head += key.Blobs == LitKey.Counted
                ? $"#define BLOB_SHADOWS\n#define BLOB_SLOTS {CountedSlots}\n#define BLOB_LOOP blobCount\n"
                : $"#define BLOB_SHADOWS\n#define BLOB_SLOTS {key.Blobs}\n#define BLOB_LOOP {key.Blobs}\n";
        if ((features & LitFeatures.Painted) != 0) head += "#define PAINTED\n";
        if ((features & LitFeatures.Textured) != 0) head += "#define TEXTURED\n";
        if ((features & LitFeatures.Tinted) != 0) head += "#define TINTED\n";
        return head + FragmentBody;
    }

    public LitKey Key { get; }

    /// <summary>The frame whose light values this build holds.</summary>
    internal long SentFrame = -1;

    public LitFeatures Features { get; }

    public RShader Shader { get; }

    /// <summary>False when the build failed to compile (raylib then hands back its default shader).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();

    /// <summary>The frame's light; <paramref name="fogParams"/> is the fog's start, end and switch.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector3 fogParams)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, UniformType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, UniformType.Vec3);
        if ((Features & LitFeatures.Fog) == 0) return;
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, UniformType.Vec3);
        // A fog build is only drawn while the fog is on, so the switch is left out; the span's inverse is taken once here, not per fragment.
        var fog = new Vector3(fogParams.X, 1f / MathF.Max(fogParams.Y - fogParams.X, 0.001f), 0f);
        Raylib.SetShaderValue(Shader, _fogParams, fog, UniformType.Vec3);
    }

    /// <summary>This frame's local lights: position and range, colour and cone cosine, direction; the first <paramref name="count"/> entries count.</summary>
    public unsafe void SetPointLights(int count, Vector4[] positions, Vector4[] colors, Vector3[] directions)
    {
        if ((Features & LitFeatures.PointLights) == 0) return;
        // A build with the count compiled in reads exactly that many; a counted one reads the uniform.
        count = Key.Lights == LitKey.Counted ? Math.Clamp(count, 0, MaxPointLights) : Math.Min(count, Key.Lights);
        Raylib.SetShaderValue(Shader, _pointCount, count, UniformType.Int);
        if (count == 0) return;
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(Shader, _pointPosition, p, UniformType.Vec4, count);
        fixed (Vector4* c = colors) Raylib.SetShaderValueV(Shader, _pointColor, c, UniformType.Vec4, count);
        fixed (Vector3* d = directions) Raylib.SetShaderValueV(Shader, _pointDirection, d, UniformType.Vec3, count);
    }

    /// <summary>This frame's shadow blobs: the point under each object and its radius, then its reach and strength.</summary>
    public unsafe void SetBlobs(int count, Vector4[] positions, Vector2[] shapes)
    {
        if ((Features & LitFeatures.BlobShadows) == 0) return;
        count = Key.Blobs == LitKey.Counted ? Math.Clamp(count, 0, MaxBlobs) : Math.Min(count, Key.Blobs);
        Raylib.SetShaderValue(Shader, _blobCount, count, UniformType.Int);
        if (count == 0) return;
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(Shader, _blobPosition, p, UniformType.Vec4, count);
        fixed (Vector2* s = shapes) Raylib.SetShaderValueV(Shader, _blobShape, s, UniformType.Vec2, count);
    }

    /// <summary>Per-draw surface values (a tinted build only); unchanged values are not sent again.</summary>
    public void SetSurface(float emission, bool unlit)
    {
        if ((Features & LitFeatures.Tinted) == 0) return;
        float scale = unlit ? 0f : 1f, glow = unlit ? 1f : emission;
        if (scale != _lastLightScale)
        {
            _lastLightScale = scale;
            Raylib.SetShaderValue(Shader, _lightScale, scale, UniformType.Float);
        }
        if (glow != _lastGlow)
        {
            _lastGlow = glow;
            Raylib.SetShaderValue(Shader, _glow, glow, UniformType.Float);
        }
    }

    /// <summary>Slot colours for a mesh painted in parts (the painted variant only).</summary>
    public void SetPaint(Vector4 slot0, Vector4 slot1, Vector4 slot2)
    {
        if ((Features & LitFeatures.Painted) == 0) return;
        Raylib.SetShaderValue(Shader, _paint0, slot0, UniformType.Vec4);
        Raylib.SetShaderValue(Shader, _paint1, slot1, UniformType.Vec4);
        Raylib.SetShaderValue(Shader, _paint2, slot2, UniformType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
