using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Audio;

/// <summary>The mixer's Doppler shift: pitch scaled by how fast source and listener close in along the line between them.</summary>
public sealed class DopplerTests : IDisposable
{
    private const int Rate = 8000;
    private const float Dt = 0.1f;
    private readonly GameHost _host;
    private readonly World _world;

    public DopplerTests()
    {
        _host = new GameHost(new HostBackends { CatchBehaviourExceptions = false }, new SceneRegistry().Add(0, _ => { }));
        _host.LoadScene(0);
        _host.RunFrame();
        _world = _host.World;
    }

    public void Dispose() => _host.Dispose();

    private static readonly AudioClip Tone = MakeTone();

    private static AudioClip MakeTone()
    {
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 400f * i / Rate);
        return new AudioClip("tone", s, Rate);
    }

    /// <summary>The source starts at <paramref name="from"/> and is at <paramref name="to"/> one step later; the listener stands at the origin.</summary>
    private float Shift(Vector3 from, Vector3 to, float level = 1f, float blend = 1f, Vector3 listenerTo = default)
    {
        var source = _world.Create("car", from).AddComponent(new AudioSource { Clip = Tone, Loop = true, SpatialBlend = blend, DopplerLevel = level });
        var mixer = new SoftwareMixer(Rate);
        mixer.Play(source);
        mixer.Place(Vector3.Zero, Vector3.UnitZ, Dt);
        source.Transform.Position = to;
        mixer.Place(listenerTo, Vector3.UnitZ, Dt);
        return mixer.DopplerOf(source);
    }

    [Fact]
    public void A_source_coming_closer_sounds_higher_and_one_going_away_lower()
    {
        // 34.3 units a second towards the listener: a tenth of the speed of sound.
        Assert.Equal(343f / (343f - 34.3f), Shift(new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 46.57f)), 3);
        Assert.Equal(343f / (343f + 34.3f), Shift(new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 53.43f)), 3);
    }

    [Fact]
    public void Passing_sideways_or_keeping_the_distance_changes_nothing()
    {
        Assert.Equal(1f, Shift(new Vector3(-2f, 0f, 50f), new Vector3(0f, 0f, 50f)), 4);
        // Both move the same way at the same speed: no closing speed.
        Assert.Equal(1f, Shift(new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 52f), listenerTo: new Vector3(0f, 0f, 2f)), 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_level_of_zero_or_a_flat_source_has_no_shift(float level, float blend) =>
        Assert.Equal(1f, Shift(new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 40f), level, blend));

    [Fact]
    public void The_shift_is_heard_in_the_pitch_of_the_mix()
    {
        var source = _world.Create("car", new Vector3(0f, 0f, 100f)).AddComponent(new AudioSource { Clip = Tone, Loop = true, SpatialBlend = 1f, DopplerLevel = 1f });
        var mixer = new SoftwareMixer(Rate);
        mixer.Play(source);
        mixer.Place(Vector3.Zero, Vector3.UnitZ, Dt);
        source.Transform.Position = new Vector3(0f, 0f, 100f - 34.3f * Dt * 2f);
        mixer.Place(Vector3.Zero, Vector3.UnitZ, Dt);
        var buffer = new float[Rate * 2];
        mixer.Mix(buffer, Rate);
        int crossings = 0;
        for (int f = 1; f < Rate; f++) if (buffer[(f - 1) * 2] < 0f && buffer[f * 2] >= 0f) crossings++;
        // 68.6 units a second closing: 400 Hz becomes about 500 Hz.
        Assert.InRange(crossings, 495, 505);
    }
}
