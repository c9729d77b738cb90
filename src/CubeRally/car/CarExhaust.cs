using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>A backfire when the car rolls through a drawn low speed (1 to 4): puffs from the pipe and a bang.</summary>
public sealed class CarExhaust : Behaviour
{
    public Rigidbody rigi = null!;
    public ParticleSystem[] Exhaust = Array.Empty<ParticleSystem>();
    public AudioSource? Explosion;
    public int RandSpeed;

    /// <summary>Backfires so far (for tests and the curious).</summary>
    public int Backfires { get; private set; }

    protected override void FixedUpdate()
    {
        if (rigi is null) return;
        if (RandSpeed == 0) RandSpeed = World.Random.Range(1, 5);
        int s = Mathx.RoundToInt(rigi.Velocity.Length());
        if (s != RandSpeed) return;
        for (int i = 0; i < Exhaust.Length; i++)
        {
            Exhaust[i]?.Play();
            Explosion?.Play();
        }
        Backfires++;
        RandSpeed = 0;
    }
}
