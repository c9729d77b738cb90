using System.Numerics;
using CubeRally.Platform.Audio;
using Raylib = Raylib_cs.Raylib;
using RStream = Raylib_cs.AudioStream;

namespace CubeRally.Platform.Window;

/// <summary>
/// A small software mixer feeding one stereo stream: a fixed set of voices, each following its
/// source's volume, pitch and loop flag live, placed left/right of the listener when positioned.
/// Mixing happens in <see cref="Update"/> on the game thread into preallocated buffers.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;
    private const int FramesPerBuffer = 1024;
    private const int MaxVoices = 32;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _mix = new float[FramesPerBuffer * 2];
    private RStream _stream;
    private bool _disposed;
    private float _master = 1f;

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public float Left, Right;
    }

    internal RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Source is not null) n++;
            return n;
        }
    }

    public void Play(AudioSource source)
    {
        if (_disposed || source.Clip is null || source.Clip.Samples.Length == 0) return;
        int slot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source)) { slot = i; break; }
            if (slot < 0 && _voices[i].Source is null) slot = i;
        }
        if (slot < 0) slot = QuietestVoice();
        _voices[slot] = new Voice { Source = source, Clip = source.Clip, Position = 0, Left = 1f, Right = 1f };
    }

    public void Stop(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source)) _voices[i] = default;
        }
    }

    public void Update(Vector3 listenerPosition, Vector3 listenerForward)
    {
        if (_disposed) return;
        var right = new Vector3(listenerForward.Z, 0f, -listenerForward.X);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Source is null) continue;
            Place(ref v, listenerPosition, right, _master);
        }
        // Two buffers queue in the device; refill whichever it has finished.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            MixBuffer();
            fixed (float* p = _mix) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    private static void Place(ref Voice v, Vector3 listener, Vector3 right, float master)
    {
        var s = v.Source!;
        float gain = Math.Clamp(s.Volume, 0f, 4f) * master;
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        float pan = 0f;
        if (blend > 0f)
        {
            Vector3 d = s.Transform.Position - listener;
            float dist = d.Length();
            float min = MathF.Max(0.01f, s.MinDistance);
            float att = dist <= min ? 1f : min / dist;
            if (dist >= s.MaxDistance) att = 0f;
            gain *= 1f + (att - 1f) * blend;
            if (dist > 1e-3f) pan = Vector3.Dot(d / dist, right) * blend;
        }
        // Equal-power pan, unity at the centre.
        float a = (pan + 1f) * MathF.PI * 0.25f;
        v.Left = MathF.Cos(a) * MathF.Sqrt(2f) * gain;
        v.Right = MathF.Sin(a) * MathF.Sqrt(2f) * gain;
    }

    private void MixBuffer()
    {
        Array.Clear(_mix);
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Source is null || v.Clip is null) continue;
            var samples = v.Clip.Samples;
            int n = samples.Length;
            double step = v.Clip.SampleRate / (double)SampleRate * Math.Max(0f, v.Source.Pitch);
            bool loop = v.Source.Loop;
            double pos = v.Position;
            float l = v.Left, r = v.Right;
            for (int f = 0; f < FramesPerBuffer; f++)
            {
                if (pos >= n)
                {
                    if (!loop) break;
                    pos %= n;
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
                float t = (float)(pos - i0);
                float sample = samples[i0] + (samples[i1] - samples[i0]) * t;
                _mix[f * 2] += sample * l;
                _mix[f * 2 + 1] += sample * r;
                pos += step;
            }
            v.Position = pos;
            if (!loop && pos >= n) v = default;
        }
        for (int k = 0; k < _mix.Length; k++) _mix[k] = Math.Clamp(_mix[k], -1f, 1f);
    }

    private int QuietestVoice()
    {
        int best = 0;
        float least = float.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            float g = _voices[i].Left + _voices[i].Right;
            if (g < least) { least = g; best = i; }
        }
        return best;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
