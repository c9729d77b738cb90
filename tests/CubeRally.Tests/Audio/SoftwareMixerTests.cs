/*
 * Drives SoftwareMixer by hand and measures the samples it writes, with no sound card involved. A
 * GameHost with an empty scene supplies the world in which the sources live. A test makes a clip
 * and a source, hands it to the mixer with Play, in some cases sets the listener with Place, then
 * pulls frames with Mix. Buffers are interleaved stereo, left at even indexes and right at odd
 * ones, and the helpers turn them into a frequency (RisingCrossings) or a loudness (Rms).
 */
using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Audio;

/// <summary>The device-free mixer behind the sound card output: what reaches the speakers.</summary>
public sealed class SoftwareMixerTests : IDisposable
{
    /// <summary>
    /// Frames a second, for the clips and the mixer alike: at pitch 1 a clip advances one sample a
    /// frame, and Rate / 10 frames are a tenth of a second.
    /// </summary>
    private const int Rate = 8000;
    private readonly GameHost _host;
    private readonly World _world;

    public SoftwareMixerTests()
    {
        // The scene's builder adds nothing, so a test hears the sources it creates itself. The
        // world is fetched after the load and one frame.
        _host = new GameHost(new HostBackends { CatchBehaviourExceptions = false }, new SceneRegistry().Add(0, _ => { }));
        _host.LoadScene(0);
        _host.RunFrame();
        _world = _host.World;
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.8f)
    {
        // The tone starts at phase zero. 200 Hz for 0.1 s is 800 samples, exactly 20 cycles, so
        // such a clip loops without a jump at the seam.
        var s = new float[(int)(Rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip($"sine {hz}", s, Rate);
    }

    private AudioSource Source(AudioClip clip, Vector3 at = default)
    {
        var go = _world.Create("speaker", at);
        var source = go.AddComponent(new AudioSource { Clip = clip });
        return source;
    }

    /// <summary>
    /// The buffer is new on each call but the mixer is not: a second call goes on where the first
    /// stopped.
    /// </summary>
    private static float[] Mix(SoftwareMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer, frames);
        return buffer;
    }

    /// <summary>
    /// Counts one step from below zero to zero or above per cycle, so over one second the count is
    /// the frequency. The start of the first cycle has no frame before it and is not counted: 200
    /// Hz gives about 199.
    /// </summary>
    private static int RisingCrossings(float[] stereo, int channel)
    {
        int n = 0;
        for (int f = 1; f < stereo.Length / 2; f++)
        {
            if (stereo[(f - 1) * 2 + channel] < 0f && stereo[f * 2 + channel] >= 0f) n++;
        }
        return n;
    }

    /// <summary>
    /// Here from is a frame, not an index into the array. No frames at all give 0, the same as
    /// silence, so from must lie inside the buffer for a silence check to mean anything.
    /// </summary>
    private static float Rms(float[] stereo, int channel, int from = 0)
    {
        double sum = 0;
        int n = 0;
        for (int f = from; f < stereo.Length / 2; f++, n++) sum += stereo[f * 2 + channel] * stereo[f * 2 + channel];
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    [Theory]
    [InlineData(1f, 200f)]
    [InlineData(0.5f, 100f)]
    [InlineData(2f, 400f)]
    [InlineData(3f, 600f)]
    public void Pitch_scales_the_heard_frequency(float pitch, float expectedHz)
    {
        var mixer = new SoftwareMixer(Rate);
        // At pitch 3 one second of output uses up three seconds of clip, so the clip has to be
        // longer than that.
        var source = Source(Sine(200f, 4f));
        source.Pitch = pitch;
        mixer.Play(source);
        var output = Mix(mixer, Rate); // one second
        Assert.InRange(RisingCrossings(output, 0), expectedHz * 0.98f, expectedHz * 1.02f);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_frees_its_voice()
    {
        var mixer = new SoftwareMixer(Rate);
        mixer.Play(Source(Sine(200f, 0.1f)));
        var output = Mix(mixer, Rate / 5);
        Assert.True(Rms(output, 0) > 0.1f);
        // The clip is 800 frames long and 1600 are mixed: from frame 801 on the output must be
        // exactly zero.
        Assert.Equal(0f, Rms(output, 0, from: Rate / 10 + 1));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_looping_clip_keeps_sounding_past_its_length()
    {
        var mixer = new SoftwareMixer(Rate);
        var source = Source(Sine(200f, 0.1f));
        source.Loop = true;
        mixer.Play(source);
        var output = Mix(mixer, Rate / 2); // five lengths
        // Frame 3200 is the start of the fifth pass through the clip. A full tone of amplitude 0.8
        // has an RMS of about 0.57, well over the limit.
        Assert.True(Rms(output, 0, from: Rate * 4 / 10) > 0.4f);
        Assert.True(mixer.IsVoiced(source));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1f, 0.8f)]
    public void Volume_holds_from_the_first_sample(float volume, float expectedPeak)
    {
        var mixer = new SoftwareMixer(Rate);
        var source = Source(Sine(200f, 1f));
        source.Volume = volume;
        mixer.Play(source); // no placement yet: the first buffer must already follow the volume
        // At 40 samples a cycle the crest falls exactly on a sample, so the peak is the true
        // amplitude: volume 0.5 times 0.8 gives 0.4.
        var output = Mix(mixer, Rate / 10);
        float peak = 0f;
        foreach (float s in output) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, expectedPeak - 0.02f, expectedPeak + 0.02f);
    }

    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(7f, 0.8f)]
    [InlineData(float.NaN, 0.8f)]
    public void The_overall_volume_scales_every_source(float master, float expectedPeak)
    {
        // The volume is held to at most 1, so 7 sounds like 1, and NaN counts as full volume. In
        // between it multiplies: 0.25 times 0.8 gives 0.2.
        var mixer = new SoftwareMixer(Rate) { MasterVolume = master };
        var placed = Source(Sine(200f, 1f));
        mixer.Play(placed);
        var first = Mix(mixer, Rate / 10);
        // Measured both before and after the first placement, since the overall volume must hold
        // in either state.
        mixer.Place(Vector3.Zero, Vector3.UnitZ);
        var later = Mix(mixer, Rate / 10);
        foreach (var output in new[] { first, later })
        {
            float peak = 0f;
            foreach (float s in output) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, expectedPeak - 0.02f, expectedPeak + 0.02f);
        }
    }

    [Fact]
    public void Setting_the_playback_time_jumps_into_the_clip()
    {
        // First half silent, second half a tone: starting halfway must sound at once.
        var samples = new float[Rate];
        for (int i = Rate / 2; i < Rate; i++) samples[i] = 0.8f * MathF.Sin(2f * MathF.PI * 200f * i / Rate);
        var source = Source(new AudioClip("half", samples, Rate));
        var mixer = new SoftwareMixer(Rate);
        source.Play();
        mixer.Play(source);
        // 0.5 s is sample 4000, the first of the tone. Without the jump, the 800 frames mixed
        // below would all come from the silent half.
        source.PlaybackTime = 0.5f;
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        mixer.Place(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Rms(Mix(mixer, Rate / 10), 0) > 0.4f);
    }

    [Fact]
    public void Stop_silences_at_once()
    {
        var mixer = new SoftwareMixer(Rate);
        var source = Source(Sine(200f, 1f));
        mixer.Play(source);
        // Some frames are mixed first so that Stop meets a voice already sounding. The next buffer
        // must be zero from its first frame, with no fade-out.
        Mix(mixer, 100);
        mixer.Stop(source);
        Assert.Equal(0f, Rms(Mix(mixer, 400), 0));
        Assert.False(mixer.IsVoiced(source));
    }

    // Listener at the origin facing +Z: +X is to its right.
    [Theory]
    [InlineData(5f, 1f, 1)]
    [InlineData(-5f, 1f, -1)]
    [InlineData(5f, 0f, 0)]
    [InlineData(0f, 1f, 0)]
    public void Positioned_sources_are_heard_on_their_side(float x, float blend, int side)
    {
        var mixer = new SoftwareMixer(Rate);
        // With x at 0 the source stands 5 units ahead instead of on top of the listener. The
        // distance is thus 5 in every row, inside MinDistance, and only direction and blend decide
        // the result.
        var source = Source(Sine(200f, 1f), new Vector3(x, 0f, x == 0f ? 5f : 0f));
        source.SpatialBlend = blend;
        source.MinDistance = 10f;
        mixer.Play(source);
        mixer.Place(Vector3.Zero, Vector3.UnitZ);
        var output = Mix(mixer, Rate / 10);
        float left = Rms(output, 0), right = Rms(output, 1);
        Assert.True(left + right > 0.1f);
        if (side > 0) Assert.True(right > left * 2f, $"left {left}, right {right}");
        else if (side < 0) Assert.True(left > right * 2f, $"left {left}, right {right}");
        else Assert.Equal(left, right, 3);
    }

    [Fact]
    public void A_positioned_source_beyond_its_range_is_silent()
    {
        var mixer = new SoftwareMixer(Rate);
        // 80 units away with a range of 50: the result must be exactly zero, not merely faint.
        var source = Source(Sine(200f, 1f), new Vector3(0f, 0f, 80f));
        source.SpatialBlend = 1f;
        source.MaxDistance = 50f;
        mixer.Play(source);
        mixer.Place(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(0f, Rms(Mix(mixer, 400), 0));
    }

    [Fact]
    public void When_every_voice_is_busy_the_newest_sound_still_plays()
    {
        // Three sounds compete for two voices. The one at volume 0.1 has to give way, while the
        // one left at its default volume keeps its voice.
        var mixer = new SoftwareMixer(Rate, voices: 2);
        var quiet = Source(Sine(200f, 1f));
        quiet.Volume = 0.1f;
        var loud = Source(Sine(200f, 1f));
        var newest = Source(Sine(300f, 1f));
        mixer.Play(quiet);
        mixer.Play(loud);
        mixer.Play(newest);
        Assert.True(mixer.IsVoiced(newest));
        Assert.True(mixer.IsVoiced(loud));
        Assert.False(mixer.IsVoiced(quiet));
    }

    /// <summary>Stereo output of a 20 ms burst through the given room, <paramref name="seconds"/> long.</summary>
    private float[] Burst(ReverbPreset preset, float seconds)
    {
        var mixer = new SoftwareMixer(Rate);
        var source = Source(Sine(400f, 0.02f));
        source.Reverb = preset;
        mixer.Play(source);
        var all = new float[(int)(Rate * seconds) * 2];
        var buffer = new float[256 * 2];
        // Here at counts floats, 512 to a block of 256 frames. The 160-frame burst ends inside the
        // first block, so an echo must carry on across later calls. The last copy is cut to what
        // is left: for 0.5 s, 320 floats.
        for (int at = 0; at < all.Length; at += buffer.Length)
        {
            mixer.Mix(buffer, 256);
            Array.Copy(buffer, 0, all, at, Math.Min(buffer.Length, all.Length - at));
        }
        return all;
    }

    /// <summary>
    /// Takes seconds and joins both channels, hence the division by twice the frames. Pass floats:
    /// with whole-number literals the other overload is chosen, which reads them as channel and
    /// first frame. The end is cut to the buffer, and an empty span gives 0.
    /// </summary>
    private static float Rms(float[] stereo, float fromSeconds, float toSeconds)
    {
        int a = (int)(fromSeconds * Rate), b = Math.Min((int)(toSeconds * Rate), stereo.Length / 2);
        double sum = 0;
        for (int f = a; f < b; f++) sum += stereo[f * 2] * stereo[f * 2] + stereo[f * 2 + 1] * stereo[f * 2 + 1];
        return b > a ? (float)Math.Sqrt(sum / (2 * (b - a))) : 0f;
    }

    [Theory]
    [InlineData(ReverbPreset.Room)]
    [InlineData(ReverbPreset.Hallway)]
    [InlineData(ReverbPreset.Cave)]
    [InlineData(ReverbPreset.Arena)]
    [InlineData(ReverbPreset.Underwater)]
    public void A_reverb_rings_on_after_the_sound_and_then_dies_away(ReverbPreset preset)
    {
        var output = Burst(preset, 12f);
        // The burst is over at 0.02 s, so both windows hold echo alone, and they are equally long.
        float early = Rms(output, 0.05f, 0.25f), later = Rms(output, 0.6f, 0.8f);
        Assert.True(early > 1e-3f, $"no echo after the sound: {early}");
        Assert.True(later < early, $"the echo grows: {early} then {later}");
        // By the last second the tail must have reached exactly zero, not just a very small value.
        Assert.Equal(0f, Rms(output, 11f, 12f));
        foreach (float v in output) Assert.True(float.IsFinite(v));
    }

    [Fact]
    public void Without_a_reverb_nothing_follows_the_sound()
    {
        // The burst ends at frame 160 and the window opens at about frame 168.
        Assert.Equal(0f, Rms(Burst(ReverbPreset.Off, 0.5f), 0.021f, 0.5f));
    }

    [Fact]
    public void A_cave_rings_longer_than_a_small_room()
    {
        Assert.True(Rms(Burst(ReverbPreset.Cave, 2f), 1f, 1.5f) > 2f * Rms(Burst(ReverbPreset.Room, 2f), 1f, 1.5f));
    }

    [Fact]
    public void Loud_mixes_are_clipped_not_wrapped()
    {
        var mixer = new SoftwareMixer(Rate);
        // Six full-scale tones in phase add up to peaks of 6, far outside the range allowed in the
        // output.
        for (int i = 0; i < 6; i++) mixer.Play(Source(Sine(200f, 1f, 1f)));
        foreach (float s in Mix(mixer, 800)) Assert.InRange(s, -1f, 1f);
    }
}
