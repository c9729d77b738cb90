using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// A wheel's mark emitter: every frame it adds a section of its strip at the wheel. With no wheel
/// physics the strip follows the wheel everywhere; its opacity is the template's intensity scaled
/// by how far the car slides (the wheel pivot's angle), so marks show in a slide and fade on a grip.
/// </summary>
public sealed class WheelSkid : Behaviour
{
    /// <summary>Opacity of this wheel's marks in a full slide, 0 to 1.</summary>
    public float intensity = 0.6f;
    public float width = 0.2f;
    public Skidmarks? skdmrk;
    public int lastSkidId = -1;

    /// <summary>The wheel pivot whose angle says how hard the car slides; null marks at full intensity.</summary>
    public Transform? SlideSource;
    /// <summary>Pivot angles up to this leave no mark; the marks reach full intensity at <see cref="FullSlideAngle"/>.</summary>
    public float GripAngle = 6f;
    public float FullSlideAngle = 30f;

    private int _lastGeneration;

    protected override void Start() => skdmrk = World.FindObjectOfType<Skidmarks>();

    protected override void Update()
    {
        // The marks are only ever drawn.
        if (skdmrk is null || skdmrk.GameObject.IsRemoved || World.Unwatched) return;
        var t = Transform;
        lastSkidId = skdmrk.AddSkidMark(t.Position, t.Up, CurrentIntensity(), lastSkidId, width, ref _lastGeneration);
    }

    /// <summary>The intensity handed to the ring this frame.</summary>
    public float CurrentIntensity()
    {
        if (SlideSource is null) return intensity;
        float angle = MathF.Abs(Mathx.WrapSigned(Mathx.ToEuler(SlideSource.LocalRotation).Y));
        float slide = Mathx.Clamp01((angle - GripAngle) / MathF.Max(0.01f, FullSlideAngle - GripAngle));
        return intensity * slide;
    }
}
