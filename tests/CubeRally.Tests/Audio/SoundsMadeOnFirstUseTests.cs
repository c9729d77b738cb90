/*
 * Checks that a clip whose samples are made on first read cannot be told from one made at once.
 * The first test builds each sound twice through Make, with the process-wide switch
 * AudioClip.MakeOnFirstUse off and then on, and compares the pair. The others call AudioClip.Made
 * with the choice as an argument, to check reading from several threads and a maker that returns
 * the wrong number of samples.
 */
using CubeRally.Content;
using CubeRally.Content.Sounds;
using CubeRally.Platform.Audio;
using Xunit;

namespace CubeRally.Tests.Audio;

/// <summary>The switch below is process-wide: these tests run alone.</summary>
[CollectionDefinition(nameof(SoundsMadeOnFirstUse), DisableParallelization = true)]
public sealed class SoundsMadeOnFirstUse;

/// <summary>
/// A headless run makes the game's sounds only if something reads them. Everything else must be as
/// if they were made at once: the length (which the game reads, e.g. to start a loop at a random
/// point), and the samples, when something does read them.
/// </summary>
[Collection(nameof(SoundsMadeOnFirstUse))]
public class SoundsMadeOnFirstUseTests
{
    /// <summary>
    /// The rows hold makers, not clips, so that each clip is built inside the test under the switch
    /// set there. In the joined sound that includes both inner sweeps.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Sounds => new()
    {
        { "sweep", () => ToneSynth.Sweep("sweep", 0.35f, 660f, 1760f, 0.5f) },
        { "sweep with noise", () => ToneSynth.Sweep("noisy", 0.9f, 220f, 520f, 0.35f, noise: 0.45f) },
        { "click", () => ToneSynth.Click("click") },
        { "hum", () => ToneSynth.Hum("hum", 97f, 0.5f) },
        { "engine loop", () => EngineSynth.Render(CarSounds.LowAccelLoop) },
        { "fast engine loop", () => EngineSynth.Render(CarSounds.HighDecelLoop) },
        { "skid", CarSounds.MakeSkid },
        { "backfire", CarSounds.MakeBackfire },
        { "joined", () => OutcomeSounds.Join("joined", ToneSynth.Sweep("", 0.13f, 523f, 540f), ToneSynth.Sweep("", 0.45f, 1047f, 1100f)) },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_made_on_first_use_has_its_length_at_once_and_the_same_samples_when_read(string sound, Func<AudioClip> make)
    {
        var now = Make(make, onFirstUse: false);
        var later = Make(make, onFirstUse: true);
        Assert.True(now.IsMade, sound);
        // Has to come before later.Samples is read, since that read makes the clip. Length and
        // FrameCount are likewise checked first, because they must be known without the samples.
        Assert.False(later.IsMade, $"{sound} was made before anything read it");
        Assert.Equal(now.Length, later.Length);
        Assert.Equal(now.Samples.Length, later.FrameCount);
        // Compared sample by sample with no tolerance, so a maker must give the same values each
        // time, its noise included.
        Assert.Equal(now.Samples, later.Samples);
        Assert.True(later.IsMade);
    }

    private static AudioClip Make(Func<AudioClip> make, bool onFirstUse)
    {
        bool before = AudioClip.MakeOnFirstUse;
        AudioClip.MakeOnFirstUse = onFirstUse;
        try
        {
            return make();
        }
        finally
        {
            // Put back even when the maker throws, or later tests would run with the wrong
            // setting. A clip keeps the mode it was built with: it is still unmade after the
            // switch returns.
            AudioClip.MakeOnFirstUse = before;
        }
    }

    [Fact]
    public async Task Readers_on_several_threads_get_one_making_of_the_samples()
    {
        int made = 0;
        var clip = AudioClip.Made("once", 1000, 8000, () =>
        {
            Interlocked.Increment(ref made);
            // Keeps the first making busy while the other readers arrive, so that their reads
            // overlap.
            Thread.Sleep(20);
            return new float[1000];
        }, onFirstUse: true);
        var read = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)));
        Assert.Equal(1, made);
        Assert.All(read, r => Assert.Same(clip.Samples, r));
    }

    [Fact]
    public void A_maker_that_breaks_its_promised_length_is_named_when_its_samples_are_read()
    {
        var clip = AudioClip.Made("short", 1000, 8000, () => new float[999], onFirstUse: true);
        // The length comes from the promised count, 1000 / 8000 = 0.125 s, before the maker has
        // run.
        Assert.Equal(0.125f, clip.Length);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short", e.Message);
        // Made at once, the same mismatch is thrown by Made itself.
        Assert.Throws<InvalidOperationException>(() => AudioClip.Made("short", 1000, 8000, () => new float[999], onFirstUse: false));
    }
}
