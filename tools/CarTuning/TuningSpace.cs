using System.Globalization;
using CubeRally.Content.Cars;

/// <summary>
/// The numbers searched for one car: drag, how far past the top speed the push alone would carry it,
/// steering hardness, angular drag, grip and brake. The push follows from the first two and the ground's
/// sliding friction, so every candidate can reach its top speed.
/// </summary>
internal sealed class TuningSpace(float speed, float mass)
{
    private const float Gravity = 9.81f;
    // The track surface slides at 0.7; a contact takes the smaller of the car's and the ground's.
    private const float GroundSlide = 0.7f;

    //                                 drag  overshoot steer angular-drag grip brake
    private static readonly float[] Low = { 0.5f, 0.0f, 0.4f, 1.0f, 0.4f, 0f };
    private static readonly float[] High = { 1.6f, 0.12f, 9f, 60f, 0.8f, 60f };

    public float[] Random(Random random)
    {
        var p = new float[Low.Length];
        for (int i = 0; i < p.Length; i++) p[i] = Low[i] + (float)random.NextDouble() * (High[i] - Low[i]);
        return p;
    }

    public float[] Near(float[] from, float reach, Random random)
    {
        var p = (float[])from.Clone();
        for (int i = 0; i < p.Length; i++)
        {
            if (random.NextDouble() < 0.4) continue;
            float step = (float)(random.NextDouble() * 2 - 1) * reach * (High[i] - Low[i]);
            p[i] = Math.Clamp(p[i] + step, Low[i], High[i]);
        }
        return p;
    }

    public CarTuning Tuning(float[] p) =>
        CarTemplates.Tune(speed, Push(p), p[5], p[2], mass, p[0], p[3], p[4]);

    public string Line(float[] p) => string.Format(CultureInfo.InvariantCulture,
        "Tune({0}f, {1:0.0#}f, {2:0.0#}f, {3:0.0#}f, {4}f, {5:0.0##}f, {6:0.0#}f, {7:0.0#}f),",
        speed, Push(p), p[5], p[2], mass, p[0], p[3], p[4]);

    private float Push(float[] p) => MathF.Min(p[4], GroundSlide) * Gravity + p[0] * speed * (1f + p[1]);
}
