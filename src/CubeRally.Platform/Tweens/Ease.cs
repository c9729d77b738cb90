/*
 * Maps a tween's progress to an eased fraction. Apply clamps progress to 0..1 first, and an ease
 * without its own case is linear.
 */
namespace CubeRally.Platform.Tweens;

public enum Ease
{
    Linear,
    InOutSine,
    InOutQuad,
    OutBounce,
}

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        switch (ease)
        {
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                return t;
        }
    }

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own low point: t = 1.5/2.75 gives 0.75, the
    /// bottom of the first rebound, and t = 2/2.75 is back at 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
