/*
 * Polls the wheel pivot's local yaw each frame and switches smoke and squeal by it, with Smoking
 * remembering the state so the particles get Play or Stop only on a change.
 */
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>Tyre smoke and the squeal while the wheel pivot's angle is above <see cref="SkidAngle"/>.</summary>
public sealed class CarSkidSmoke : Behaviour
{
    public float SkidAngle = 20f;
    public Transform Wheel = null!;
    public ParticleSystem[] Smoke = Array.Empty<ParticleSystem>();
    public AudioSource? SkidAudio;
    public bool Smoking;

    protected override void Update()
    {
        if (Wheel is null) return;
        // A yaw of 340 wraps to -20 and counts as 20. Halves round to even, so 20.5 gives 20 and
        // stays below the default threshold, while 20.6 gives 21 and smokes.
        float a = MathF.Round(MathF.Abs(Mathx.WrapSigned(Mathx.ToEuler(Wheel.LocalRotation).Y)), MidpointRounding.ToEven);
        if (SkidAngle < a)
        {
            if (!Smoking)
            {
                for (int i = 0; i < Smoke.Length; i++) Smoke[i]?.Play();
                Smoking = true;
            }
            // Tested apart from Smoking, so a clip that ends mid-skid starts again.
            if (SkidAudio is not null && !SkidAudio.IsPlaying) SkidAudio.Play();
        }
        else
        {
            if (Smoking)
            {
                for (int i = 0; i < Smoke.Length; i++) Smoke[i]?.Stop();
                Smoking = false;
            }
            if (SkidAudio is not null && SkidAudio.IsPlaying) SkidAudio.Stop();
        }
    }
}
