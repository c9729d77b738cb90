using System.Numerics;

namespace CubeRally.Platform.Window;

/// <summary>
/// The scene shader's builds, one per <see cref="LitKey"/>, so no fragment pays for what its surface
/// or this frame does not have: fog only while the scene has fog, the paint mix only for meshes
/// painted in parts, the texture only for materials with a picture, and the light and blob loops
/// only as long as this frame's counts (see <see cref="LitWarmPlan"/> for which build a draw takes).
/// A build is compiled the first time it is asked for and kept; each frame's light values reach a
/// build when it is first used in that frame.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private readonly Dictionary<LitKey, LitShader> _builds = new();
    private long _frame;
    private Vector3 _lightDirection, _lightColor, _ambient, _eye, _fogColor, _fogParams;
    private LocalLights? _local;
    private bool _fog;
    private int _lightCount, _blobCount;

    public LitShaderSet()
    {
        // A build is ready before the first frame, for the material's first shader.
        Default = Get(LitWarmPlan.ChooseUnplanned(painted: false, textured: false, fog: true));
    }

    public LitShader Default { get; }

    /// <summary>The builds the current scene was warmed with; null until a scene is warmed.</summary>
    public LitWarmPlan? Plan { get; set; }

    /// <summary>This frame's fog switch and local light and blob counts.</summary>
    public bool Fog => _fog;
    public int LightCount => _lightCount;
    public int BlobCount => _blobCount;

    /// <summary>Builds compiled so far.</summary>
    public int Compiled => _builds.Count;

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
        _fog = fogParams.Z > 0f;
        _lightCount = local.LightCount;
        _blobCount = local.BlobCount;
    }

    /// <summary>The build for a surface in this frame, with the frame's light values in it.</summary>
    public LitShader For(bool painted, bool textured, bool blended, bool tinted)
    {
        var key = Plan is { } plan
            ? plan.Choose(painted, textured, blended, tinted, _fog, _lightCount, _blobCount)
            : LitWarmPlan.ChooseUnplanned(painted, textured, _fog);
        var shader = Get(key);
        if (shader.SentFrame != _frame)
        {
            shader.SentFrame = _frame;
            shader.SetFrame(_lightDirection, _lightColor, _ambient, _eye, _fogColor, _fogParams);
            if (_local is { } l)
            {
                shader.SetPointLights(l.LightCount, l.LightPositions, l.LightColors, l.LightDirections);
                shader.SetBlobs(l.BlobCount, l.BlobPositions, l.BlobShapes);
            }
        }
        return shader;
    }

    /// <summary>The build for a key, compiled on first use.</summary>
    public LitShader Get(LitKey key)
    {
        if (_builds.TryGetValue(key, out var built)) return built;
        var shader = new LitShader(key);
        _builds.Add(key, shader);
        return shader;
    }

    public void Dispose()
    {
        foreach (var b in _builds.Values) b.Dispose();
        _builds.Clear();
    }
}
