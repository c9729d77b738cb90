using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RShader = Raylib_cs.Shader;

namespace CubeRally.Platform.Window;

/// <summary>
/// Raylib's own 2D shading less its material colour, which the 2D pass leaves white: the texture
/// times the vertex colour. The same pixels for a quarter less work per pixel on the software
/// rasteriser, which counts where the UI's cached layer is copied onto the screen every frame.
/// Made on first use (not on the window's first frame); raylib's shader stands in if it fails.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private RShader _shader;
    private bool _tried, _on;

    /// <summary>Drawing from here on is shaded by it (what is batched already is drawn first).</summary>
    public void Begin()
    {
        if (!_tried)
        {
            _tried = true;
            var s = Raylib.LoadShaderFromMemory(null, FragmentSource);
            if (Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault()) _shader = s;
        }
        if (_shader.Id == 0) return;
        Raylib.BeginShaderMode(_shader);
        _on = true;
    }

    /// <summary>Back to raylib's own shader, if it was on.</summary>
    public void End()
    {
        if (!_on) return;
        Raylib.EndShaderMode();
        _on = false;
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
