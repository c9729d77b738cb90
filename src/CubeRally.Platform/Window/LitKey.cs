namespace CubeRally.Platform.Window;

/// <summary>
/// One build of the scene shader: the surface and scene flags (fog, paint, picture) and how many
/// local lights and blobs its loops run over. A count from 0 to the maximum is compiled in, as a
/// hand-written program would (no loop at all for 0); <see cref="Counted"/> reads the frame's count
/// from a uniform instead, so one build serves any count.
/// </summary>
internal readonly record struct LitKey
{
    public const int Counted = -1;

    public LitKey(LitFeatures flags, int lights, int blobs)
    {
        Flags = flags & LitFeatures.Chosen;
        Lights = lights == Counted ? Counted : Math.Clamp(lights, 0, LitShader.MaxPointLights);
        Blobs = blobs == Counted ? Counted : Math.Clamp(blobs, 0, LitShader.MaxBlobs);
    }

    /// <summary>Fog, paint and picture: what the scene and the surface choose.</summary>
    public LitFeatures Flags { get; }

    /// <summary>Local lights compiled in (0 to the maximum), or <see cref="Counted"/>.</summary>
    public int Lights { get; }

    /// <summary>Blob shadows compiled in (0 to the maximum), or <see cref="Counted"/>.</summary>
    public int Blobs { get; }

    /// <summary>The flags plus the loops this build has.</summary>
    public LitFeatures Features =>
        Flags | (Lights != 0 ? LitFeatures.PointLights : 0) | (Blobs != 0 ? LitFeatures.BlobShadows : 0);

    /// <summary>The same surface with loops that read the frame's counts.</summary>
    public LitKey AsCounted => new(Flags, Counted, Counted);

    public override string ToString() =>
        $"{Flags} lights {(Lights == Counted ? "counted" : Lights.ToString())} blobs {(Blobs == Counted ? "counted" : Blobs.ToString())}";
}
