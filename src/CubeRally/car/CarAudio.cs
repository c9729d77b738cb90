/*
 * Turns the car body's speed into pitch and volume for looping engine sources on this object. Each
 * Update first compares the camera's distance with the rolloff limit and calls StartSound or
 * StopSound, then retunes whichever sources exist. Mix splits the volume between channels from
 * speed alone; no throttle input is read here. m_StartedSound and the four source fields carry the
 * state between frames, and StartSound and StopSound must change them together.
 */
using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// The engine: pitch and the mix of four loops (low and high revs, on and off the throttle) follow
/// the speed. The sources exist only while the camera is within <see cref="maxRolloffDistance"/>.
/// It sits on an object of its own, since stopping removes every sound source on its object.
/// </summary>
public sealed class CarAudio : Behaviour
{
    public enum EngineAudioOptions { Simple = 0, FourChannel = 1 }

    /// <summary>
    /// While this is null the sources may still start, but they stay at the zero volume they were
    /// created with.
    /// </summary>
    public Rigidbody Rigi = null!;
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    public AudioClip? lowAccelClip, lowDecelClip, highAccelClip, highDecelClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;

    public AudioSource? m_LowAccel, m_LowDecel, m_HighAccel, m_HighDecel;
    public bool m_StartedSound;

    private readonly List<AudioSource> _sources = new(4);

    protected override void Update()
    {
        var cam = World.MainCamera;
        if (cam is not null)
        {
            // Squared distances spare a square root. At exactly the limit neither test passes, so
            // the current state holds, as it does when there is no camera.
            float d2 = Vector3.DistanceSquared(cam.Transform.Position, Transform.Position);
            float max2 = maxRolloffDistance * maxRolloffDistance;
            if (m_StartedSound && d2 > max2) StopSound();
            if (!m_StartedSound && d2 < max2) StartSound();
        }
        if (!m_StartedSound || Rigi is null) return;

        float r = Rigi.Velocity.Length() * 0.125f;
        // ULerp does not clamp, so Min sets the ceiling. With the default pitches, speed 4 gives r
        // = 0.5 and pitch 3.5; from speed 8 up it stays at 6.
        float pitch = MathF.Min(lowPitchMax, ULerp(lowPitchMin, lowPitchMax, r));
        float doppler = useDoppler ? dopplerLevel : 0f;
        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            if (m_HighAccel is null) return;
            m_HighAccel.Pitch = pitch * pitchMultiplier * highPitchMultiplier;
            m_HighAccel.DopplerLevel = doppler;
            m_HighAccel.Volume = 1f;
            return;
        }
        Mix(r, out float lowAccel, out float lowDecel, out float highAccel, out float highDecel);
        Set(m_LowAccel, pitch * pitchMultiplier, lowAccel, doppler);
        Set(m_LowDecel, pitch * pitchMultiplier, lowDecel, doppler);
        Set(m_HighAccel, pitch * highPitchMultiplier * pitchMultiplier, highAccel, doppler);
        Set(m_HighDecel, pitch * highPitchMultiplier * pitchMultiplier, highDecel, doppler);
    }

    /// <summary>Pitch of the low loops at speed fraction <paramref name="r"/> (speed / 8).</summary>
    public float LowPitch(float r) => MathF.Min(lowPitchMax, ULerp(lowPitchMin, lowPitchMax, r)) * pitchMultiplier;

    /// <summary>The four channel volumes at speed fraction <paramref name="r"/>.</summary>
    public static void Mix(float r, out float lowAccel, out float lowDecel, out float highAccel, out float highDecel)
    {
        // At r = 0.5 all four fades are 0.5, Ease lifts each to 0.75, and every channel gets
        // 0.5625. Above r = 1 decFade is negative and so is its eased value, which is why the
        // products are floored at 0.
        float accFade = MathF.Abs(r);
        float decFade = 1f - accFade;
        float highFade = Math.Clamp((r - 0.2f) / 0.6f, 0f, 1f);
        float lowFade = 1f - highFade;
        accFade = Ease(accFade);
        decFade = Ease(decFade);
        highFade = Ease(highFade);
        lowFade = Ease(lowFade);
        lowAccel = MathF.Max(0f, lowFade * accFade);
        lowDecel = MathF.Max(0f, lowFade * decFade);
        highAccel = MathF.Max(0f, highFade * accFade);
        highDecel = MathF.Max(0f, highFade * decFade);
    }

    private static float Ease(float f) => 1f - (1f - f) * (1f - f);

    private static float ULerp(float a, float b, float t) => (1f - t) * a + t * b;

    private static void Set(AudioSource? source, float pitch, float volume, float doppler)
    {
        // A channel without a clip has no source and is skipped.
        if (source is null) return;
        source.Pitch = pitch;
        source.Volume = volume;
        source.DopplerLevel = doppler;
    }

    public void StartSound()
    {
        m_HighAccel = SetUpEngineAudioSource(highAccelClip);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            m_LowAccel = SetUpEngineAudioSource(lowAccelClip);
            m_LowDecel = SetUpEngineAudioSource(lowDecelClip);
            m_HighDecel = SetUpEngineAudioSource(highDecelClip);
        }
        // Set even if clips were missing, so Update does not try to start again every frame.
        m_StartedSound = true;
    }

    private AudioSource? SetUpEngineAudioSource(AudioClip? clip)
    {
        if (clip is null) return null;
        var source = GameObject.AddComponent(new AudioSource
        {
            Clip = clip,
            Volume = 0f,
            Loop = true,
            MinDistance = 5f,
            MaxDistance = maxRolloffDistance,
            DopplerLevel = 0f,
            SpatialBlend = 1f,
        });
        source.Play();
        // A random offset keeps the loops from all starting at the same point. Each draw also
        // advances World.Random, which CarExhaust shares.
        source.PlaybackTime = World.Random.Range(0f, clip.Length);
        return source;
    }

    public void StopSound()
    {
        _sources.Clear();
        // Collects the sources before removing them, so the loop does not depend on the object's
        // changing component list.
        GameObject.GetComponents(_sources);
        for (int i = 0; i < _sources.Count; i++) GameObject.RemoveComponent(_sources[i]);
        _sources.Clear();
        // Dropping the references keeps Update from tuning removed sources.
        m_LowAccel = m_LowDecel = m_HighAccel = m_HighDecel = null;
        m_StartedSound = false;
    }
}
