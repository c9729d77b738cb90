namespace CubeRally.Platform.Audio;

/// <summary>
/// A room reverb: eight damped feedback delays in parallel, then four all-pass stages, a slightly
/// different set for each ear so the room sounds wide. Mono in, stereo added to the output.
/// Buffers are made once; processing allocates nothing.
/// </summary>
internal sealed class RoomReverb
{
    // Delay lengths in samples at 44.1 kHz; mutually prime so the echoes never line up.
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassLengths = { 556, 441, 341, 225 };
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;

    private readonly Comb[] _combL, _combR;
    private readonly AllPass[] _allPassL, _allPassR;
    private readonly float _wet;

    /// <summary>Samples of output still ringing after the last input (the tail is cut after it).</summary>
    public int TailSamples { get; }

    public RoomReverb(ReverbPreset preset, int sampleRate)
    {
        var (room, damp, wet) = Settings(preset);
        float feedback = room * 0.28f + 0.7f;
        float scale = sampleRate / 44100f;
        _combL = new Comb[CombLengths.Length];
        _combR = new Comb[CombLengths.Length];
        for (int i = 0; i < CombLengths.Length; i++)
        {
            _combL[i] = new Comb(Math.Max(1, (int)(CombLengths[i] * scale)), feedback, damp);
            _combR[i] = new Comb(Math.Max(1, (int)((CombLengths[i] + StereoSpread) * scale)), feedback, damp);
        }
        _allPassL = new AllPass[AllPassLengths.Length];
        _allPassR = new AllPass[AllPassLengths.Length];
        for (int i = 0; i < AllPassLengths.Length; i++)
        {
            _allPassL[i] = new AllPass(Math.Max(1, (int)(AllPassLengths[i] * scale)));
            _allPassR[i] = new AllPass(Math.Max(1, (int)((AllPassLengths[i] + StereoSpread) * scale)));
        }
        _wet = wet;
        // Time for the longest comb to fall by 60 dB.
        int longest = (int)((CombLengths[^1] + StereoSpread) * scale);
        TailSamples = (int)(longest * Math.Log(0.001) / Math.Log(feedback));
    }

    /// <summary>Room size, high-frequency damping and wet level of each preset.</summary>
    internal static (float Room, float Damp, float Wet) Settings(ReverbPreset preset) => preset switch
    {
        ReverbPreset.Room => (0.45f, 0.15f, 0.30f),     // small and bright, tiled walls
        ReverbPreset.Hallway => (0.70f, 0.30f, 0.35f),
        ReverbPreset.Cave => (0.90f, 0.20f, 0.50f),
        ReverbPreset.Arena => (0.95f, 0.45f, 0.45f),
        ReverbPreset.Underwater => (0.60f, 0.90f, 0.60f), // muffled
        _ => (0f, 0f, 0f),
    };

    /// <summary>Adds the room's answer to <paramref name="input"/> (mono, <paramref name="frames"/> long) into the stereo <paramref name="output"/>.</summary>
    public void Process(float[] input, float[] output, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            float x = input[f] * InputGain, l = 0f, r = 0f;
            for (int i = 0; i < _combL.Length; i++)
            {
                l += _combL[i].Step(x);
                r += _combR[i].Step(x);
            }
            for (int i = 0; i < _allPassL.Length; i++)
            {
                l = _allPassL[i].Step(l);
                r = _allPassR[i].Step(r);
            }
            output[f * 2] += l * _wet;
            output[f * 2 + 1] += r * _wet;
        }
    }

    private sealed class Comb
    {
        private readonly float[] _buffer;
        private readonly float _feedback, _damp;
        private float _store;
        private int _at;

        public Comb(int length, float feedback, float damp)
        {
            _buffer = new float[length];
            _feedback = feedback;
            _damp = damp;
        }

        public float Step(float x)
        {
            float y = _buffer[_at];
            _store = y * (1f - _damp) + _store * _damp;
            _buffer[_at] = x + _store * _feedback;
            if (++_at == _buffer.Length) _at = 0;
            return y;
        }
    }

    private sealed class AllPass
    {
        private readonly float[] _buffer;
        private int _at;

        public AllPass(int length) => _buffer = new float[length];

        public float Step(float x)
        {
            float b = _buffer[_at];
            _buffer[_at] = x + b * 0.5f;
            if (++_at == _buffer.Length) _at = 0;
            return b - x;
        }
    }
}
