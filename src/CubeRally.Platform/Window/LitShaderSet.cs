using System.Numerics;

namespace CubeRally.Platform.Window;

/// <summary>
/// The scene shader's builds, one per set of features, so no fragment pays for what its surface or
/// this frame does not have: fog only while the scene has fog, local lights and blob shadows only
/// while there are some, the paint mix only for meshes painted in parts, the texture only for
/// materials with a picture. A build is compiled the first time it is asked for and kept; each
/// frame's light values reach a build when it is first used in that frame.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private const int Builds = (int)(LitFeatures.All | LitFeatures.Painted | LitFeatures.Textured) + 1;

    private readonly LitShader?[] _builds = new LitShader?[Builds];
    private readonly long[] _frameSent = new long[Builds];
    private long _frame;
    private Vector3 _lightDirection, _lightColor, _ambient, _eye, _fogColor, _fogParams;
    private LocalLights? _local;

    public LitShaderSet()
    {
        // The build most surfaces use by day is ready before the first frame.
        Default = Get(LitFeatures.Fog | LitFeatures.BlobShadows);
    }

    public LitShader Default { get; }

    /// <summary>What this frame's scene has, from its fog switch and its local lights and blobs.</summary>
    public LitFeatures SceneFeatures { get; private set; } = LitFeatures.All;

    /// <summary>Builds compiled so far.</summary>
    public int Compiled
    {
        get
        {
            int n = 0;
            foreach (var b in _builds) if (b is not null) n++;
            return n;
        }
    }

    public void BeginFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector3 fogParams, LocalLights local)
    {
        _frame++;
        _lightDirection = lightDirection;
        _lightColor = lightColor;
        _ambient = ambient;
        _eye = eye;
        _fogColor = fogColor;
        _fogParams = fogParams;
        _local = local;
        var f = LitFeatures.None;
        if (fogParams.Z > 0f) f |= LitFeatures.Fog;
        if (local.LightCount > 0) f |= LitFeatures.PointLights;
        if (local.BlobCount > 0) f |= LitFeatures.BlobShadows;
        SceneFeatures = f;
    }

    /// <summary>The build for a surface in this frame, with the frame's light values in it.</summary>
    public LitShader For(bool painted, bool textured)
    {
        var f = SceneFeatures;
        if (painted) f |= LitFeatures.Painted;
        if (textured) f |= LitFeatures.Textured;
        var shader = Get(f);
        int i = (int)f;
        if (_frameSent[i] != _frame)
        {
            _frameSent[i] = _frame;
            shader.SetFrame(_lightDirection, _lightColor, _ambient, _eye, _fogColor, _fogParams);
            if (_local is { } l)
            {
                shader.SetPointLights(l.LightCount, l.LightPositions, l.LightColors, l.LightDirections);
                shader.SetBlobs(l.BlobCount, l.BlobPositions, l.BlobShapes);
            }
        }
        return shader;
    }

    private LitShader Get(LitFeatures f)
    {
        int i = (int)f;
        if (_builds[i] is { } built) return built;
        var shader = new LitShader(f);
        _builds[i] = shader;
        _frameSent[i] = -1;
        return shader;
    }

    public void Dispose()
    {
        for (int i = 0; i < _builds.Length; i++)
        {
            _builds[i]?.Dispose();
            _builds[i] = null;
        }
    }
}
