using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace CubeRally.Platform.Window;

/// <summary>
/// Draws the canvases' text from distance-field atlases: the glyph edge smoothed over one screen
/// pixel at any size, and an optional dark outline in the same pass. Flat shapes pass through
/// unchanged (their texture is solid white, which no glyph field reaches), so the pass keeps the
/// shader on across panels and labels alike; pictures are drawn with it off.
/// </summary>
internal sealed class TextShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float outlineEdge;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 tint = fragColor * colDiffuse;
            // The atlases hold the field in their one channel; flat shapes sample white.
            float v = texture(texture0, fragTexCoord).r;
            if (v > 0.999) { finalColor = tint; return; }
            float w = max(fwidth(v) * 0.5, 0.0001);
            float fill = smoothstep(0.5 - w, 0.5 + w, v) * tint.a;
            float ring = smoothstep(outlineEdge - w, outlineEdge + w, v) * outlineColor.a * tint.a;
            float a = fill + ring * (1.0 - fill);
            vec3 rgb = a > 0.0 ? (tint.rgb * fill + outlineColor.rgb * ring * (1.0 - fill)) / a : tint.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    private readonly int _edgeLoc, _colorLoc;
    private float _edge = float.NaN, _alpha = float.NaN;

    public TextShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _edgeLoc = Raylib.GetShaderLocation(Shader, "outlineEdge");
        _colorLoc = Raylib.GetShaderLocation(Shader, "outlineColor");
    }

    public RShader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The outline from here on: its outer edge as a field value (0.5 is the glyph's own edge) and its
    /// opacity; 0 opacity draws none. What is batched already is drawn first with the old values.
    /// </summary>
    public void SetOutline(float edge, float alpha)
    {
        if (alpha <= 0f) edge = 0.5f;
        if (edge == _edge && alpha == _alpha) return;
        Rlgl.DrawRenderBatchActive();
        _edge = edge;
        _alpha = alpha;
        Raylib.SetShaderValue(Shader, _edgeLoc, edge, UniformType.Float);
        Raylib.SetShaderValue(Shader, _colorLoc, new Vector4(10f / 255f, 12f / 255f, 18f / 255f, alpha), UniformType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
