using System.Numerics;

namespace CubeRally.Platform.Audio;

/// <summary>
/// Mixes playing sources into interleaved stereo floats: a fixed set of voices, each following its
/// source's volume, pitch and loop flag live, panned left/right of the listener when positioned.
/// Knows no device, so a device output only has to hand it a buffer; allocates nothing while mixing.
/// </summary>
public sealed class SoftwareMixer
{
    public const int DefaultVoices = 32;

    private readonly Voice[] _voices;
    private readonly int _outputRate;
    private float _master = 1f;

    // One room per preset, made the first time a source asks for it; a room keeps ringing after its input stops.
    private readonly RoomReverb?[] _rooms = new RoomReverb?[Enum.GetValues<ReverbPreset>().Length];
    private readonly float[]?[] _roomInput = new float[]?[Enum.GetValues<ReverbPreset>().Length];
    private readonly int[] _roomRinging = new int[Enum.GetValues<ReverbPreset>().Length];

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public int SeekCount;
        public float Left, Right;
        /// <summary>Pitch factor of the Doppler shift, 1 when source and listener keep their distance.</summary>
        public float Doppler;
        public Vector3 LastPosition;
        public bool Placed;
    }

    /// <summary>Speed of sound in world units a second (a unit is about a metre).</summary>
    public const float SpeedOfSound = 343f;

    private Vector3 _lastListener;
    private bool _listenerPlaced;

    public SoftwareMixer(int outputRate, int voices = DefaultVoices)
    {
        _outputRate = Math.Max(1, outputRate);
        _voices = new Voice[Math.Max(1, voices)];
    }

    /// <summary>The player's overall volume, 0 to 1, over every source's own.</summary>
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

    public bool IsVoiced(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++) if (ReferenceEquals(_voices[i].Source, source)) return true;
        return false;
    }

    /// <summary>Starts the source's clip from the beginning; a source already playing restarts. When every voice is busy the quietest gives way.</summary>
    public void Play(AudioSource source)
    {
        if (source.Clip is null || source.Clip.Samples.Length == 0) return;
        int slot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source)) { slot = i; break; }
            if (slot < 0 && _voices[i].Source is null) slot = i;
        }
        if (slot < 0) slot = QuietestVoice();
        // Flat and unpanned until the next placement, so a sound started this frame is heard at once.
        float gain = Math.Clamp(source.Volume, 0f, 4f) * _master;
        _voices[slot] = new Voice { Source = source, Clip = source.Clip, Position = 0, SeekCount = source.SeekCount, Left = gain, Right = gain, Doppler = 1f };
    }

    public void Stop(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Source, source)) _voices[i] = default;
        }
    }

    /// <summary>Once a frame: follow volume changes and place positioned sources around the listener.</summary>
    public void Place(Vector3 listenerPosition, Vector3 listenerForward) => Place(listenerPosition, listenerForward, 0f);

    /// <summary>
    /// As <see cref="Place(Vector3, Vector3)"/>, and with the frame's length <paramref name="dt"/> the
    /// Doppler shift: each positioned source's pitch is scaled by how fast it and the listener close
    /// in on each other along the line between them, times the source's Doppler level.
    /// </summary>
    public void Place(Vector3 listenerPosition, Vector3 listenerForward, float dt)
    {
        Vector3 listenerVelocity = _listenerPlaced && dt > 0f ? (listenerPosition - _lastListener) / dt : Vector3.Zero;
        _lastListener = listenerPosition;
        _listenerPlaced = true;
        var right = new Vector3(listenerForward.Z, 0f, -listenerForward.X);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Source is null) continue;
            if (v.SeekCount != v.Source.SeekCount)
            {
                v.SeekCount = v.Source.SeekCount;
                v.Position = v.Source.PlaybackTime * (double)v.Clip!.SampleRate;
            }
            Place(ref v, listenerPosition, right, _master);
            ShiftDoppler(ref v, listenerPosition, listenerVelocity, dt);
        }
    }

    private static void ShiftDoppler(ref Voice v, Vector3 listener, Vector3 listenerVelocity, float dt)
    {
        var s = v.Source!;
        Vector3 at = s.Transform.Position;
        Vector3 sourceVelocity = v.Placed && dt > 0f ? (at - v.LastPosition) / dt : Vector3.Zero;
        v.LastPosition = at;
        v.Placed = true;
        float level = s.DopplerLevel * Math.Clamp(s.SpatialBlend, 0f, 1f);
        Vector3 d = listener - at;
        float dist = d.Length();
        if (level <= 0f || dt <= 0f || dist < 1e-3f)
        {
            v.Doppler = 1f;
            return;
        }
        Vector3 toListener = d / dist;
        // Speeds along the line, towards each other positive; capped well below the speed of sound.
        float sourceClosing = Math.Clamp(Vector3.Dot(sourceVelocity, toListener) * level, -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
        float listenerClosing = Math.Clamp(-Vector3.Dot(listenerVelocity, toListener) * level, -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
        v.Doppler = (SpeedOfSound + listenerClosing) / (SpeedOfSound - sourceClosing);
    }

    /// <summary>The Doppler pitch factor the mixer applies to <paramref name="source"/> now (1 when not voiced).</summary>
    public float DopplerOf(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++) if (ReferenceEquals(_voices[i].Source, source)) return _voices[i].Doppler;
        return 1f;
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
        // Equal-power pan, full gain at the centre.
        float a = (pan + 1f) * MathF.PI * 0.25f;
        v.Left = MathF.Cos(a) * MathF.Sqrt(2f) * gain;
        v.Right = MathF.Sin(a) * MathF.Sqrt(2f) * gain;
    }

    /// <summary>Fills <paramref name="frames"/> stereo frames of <paramref name="output"/> (left, right, left, ...), clipped to [-1, 1].</summary>
    public void Mix(float[] output, int frames)
    {
        frames = Math.Min(frames, output.Length / 2);
        Array.Clear(output, 0, frames * 2);
        for (int p = 1; p < _roomInput.Length; p++)
        {
            if (_roomInput[p] is { } send) Array.Clear(send, 0, Math.Min(frames, send.Length));
        }
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Source is null || v.Clip is null) continue;
            var samples = v.Clip.Samples;
            int n = samples.Length;
            double step = v.Clip.SampleRate / (double)_outputRate * Math.Max(0f, v.Source.Pitch) * (v.Doppler > 0f ? v.Doppler : 1f);
            bool loop = v.Source.Loop;
            double pos = v.Position;
            float l = v.Left, r = v.Right;
            float[]? send = RoomSend(v.Source.Reverb, frames);
            float sendGain = (l + r) * 0.5f;
            for (int f = 0; f < frames; f++)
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
                output[f * 2] += sample * l;
                output[f * 2 + 1] += sample * r;
                if (send is not null) send[f] += sample * sendGain;
                pos += step;
            }
            v.Position = pos;
            if (!loop && pos >= n) v = default;
        }
        for (int p = 1; p < _rooms.Length; p++)
        {
            if (_rooms[p] is not { } room || _roomRinging[p] <= 0) continue;
            room.Process(_roomInput[p]!, output, frames);
            _roomRinging[p] -= frames;
        }
        for (int k = 0; k < frames * 2; k++) output[k] = Math.Clamp(output[k], -1f, 1f);
    }

    /// <summary>The input buffer of the preset's room for this mix, or null for no reverb.</summary>
    private float[]? RoomSend(ReverbPreset preset, int frames)
    {
        int p = (int)preset;
        if (p <= 0 || p >= _rooms.Length) return null;
        var room = _rooms[p] ??= new RoomReverb(preset, _outputRate);
        var send = _roomInput[p];
        if (send is null || send.Length < frames)
        {
            send = _roomInput[p] = new float[Math.Max(frames, 1024)];
        }
        _roomRinging[p] = frames + room.TailSamples;
        return send;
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
}
