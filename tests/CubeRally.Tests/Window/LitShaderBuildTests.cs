/*
 * Checks the scene shader's builds on three levels: the source text generated for a key, the
 * limits LitKey puts on its counts, and real compilation in a window. AllKeys lists the keys, and
 * both the text test and the compile test walk through them, so a new feature flag has to be added
 * there to be covered. The night race plays a stage with scripted input and compares the
 * renderer's count of compiled builds before and after.
 */
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>Every build of the scene shader compiles, and each holds exactly the parts its key asks for.</summary>
public class LitShaderBuildTests
{
    /// <summary>
    /// Paired by index with Defines: the flag at k must bring the define at k, so both arrays have
    /// to change together.
    /// </summary>
    private static readonly LitFeatures[] Each = { LitFeatures.Fog, LitFeatures.Painted, LitFeatures.Textured, LitFeatures.Tinted };
    private static readonly string[] Defines = { "#define FOG", "#define PAINTED", "#define TEXTURED", "#define TINTED" };

    /// <summary>Every count a loop can be built for: none, each count compiled in, and the counted loop.</summary>
    private static readonly int[] Counts = { 0, 1, 2, 3, 4, 5, 6, 7, 8, LitKey.Counted };

    /// <summary>Every key the game can ask for: each mix of fog, paint, picture and tint, with every light and blob count.</summary>
    internal static IEnumerable<LitKey> AllKeys()
    {
        // Each of the four low bits of f switches one flag; f = 5 gives Fog and Textured. With 10
        // light counts and 10 blob counts that makes 16 x 10 x 10 = 1600 keys.
        for (int f = 0; f < 16; f++)
        {
            var flags = ((f & 1) != 0 ? LitFeatures.Fog : 0) | ((f & 2) != 0 ? LitFeatures.Painted : 0) | ((f & 4) != 0 ? LitFeatures.Textured : 0)
                | ((f & 8) != 0 ? LitFeatures.Tinted : 0);
            foreach (int lights in Counts)
                foreach (int blobs in Counts)
                    yield return new LitKey(flags, lights, blobs);
        }
    }

    [Fact]
    public void A_build_defines_its_features_and_loops_and_no_others()
    {
        foreach (var key in AllKeys())
        {
            string source = LitShader.FragmentSource(key);
            // The line break ends the match, so a longer define that merely starts with the same
            // name does not count. Comparing for equality also catches a define that is there
            // without its flag.
            for (int k = 0; k < Each.Length; k++)
                Assert.Equal((key.Flags & Each[k]) != 0, source.Contains(Defines[k] + "\n"));
            Assert.Equal(key.Lights != 0, source.Contains("#define POINT_LIGHTS\n"));
            Assert.Equal(key.Blobs != 0, source.Contains("#define BLOB_SHADOWS\n"));
            // Counted is tested first because it is a marker, not a number to print: its loop runs
            // to the variable pointCount, while a count of 3 must appear as the literal 3.
            if (key.Lights == LitKey.Counted) Assert.Contains("#define POINT_LOOP pointCount\n", source);
            else if (key.Lights > 0) Assert.Contains($"#define POINT_LOOP {key.Lights}\n", source);
            if (key.Blobs == LitKey.Counted) Assert.Contains("#define BLOB_LOOP blobCount\n", source);
            else if (key.Blobs > 0) Assert.Contains($"#define BLOB_LOOP {key.Blobs}\n", source);
        }
    }

    /// <summary>
    /// Below the range goes to 0 (-5) and above it to 8 (12 and 9), 3 and 8 stay as they are, and
    /// the marker Counted passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5, 12, 0, 8)]
    [InlineData(3, 8, 3, 8)]
    [InlineData(LitKey.Counted, 9, LitKey.Counted, 8)]
    public void Counts_outside_the_shader_s_room_are_held_to_it(int lights, int blobs, int expectLights, int expectBlobs)
    {
        var key = new LitKey(LitFeatures.Fog | LitFeatures.PointLights, lights, blobs);
        Assert.Equal(expectLights, key.Lights);
        Assert.Equal(expectBlobs, key.Blobs);
        // The loop flags come from the counts, never from the caller.
        Assert.Equal(LitFeatures.Fog, key.Flags);
    }

    [WindowFact]
    public void A_night_race_compiles_no_shader_build_after_the_stage_s_first_frame()
    {
        const int hour = 21;
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        // Track and scene index are static, so they are set after this reset and before LoadScene.
        GameStatics.ResetAll();
        var input = new ScriptedInput();
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = input,
            Audio = audio,
            Store = new MemoryKeyValueStore(),
            WallClock = new FixedWorldClock(hour),
            CatchBehaviourExceptions = false,
        }, GameScenes.Create());
        KeysManager.TrackIndex = 0;
        KeysManager.SceneIndex = SceneIndex.Stage;
        host.LoadScene(SceneIndex.Stage);
        host.RunFrame();
        var window = (RaylibRenderer)renderer;
        // Read after one frame, so builds compiled while loading or drawing that frame belong to
        // the baseline; one more at any later point fails the test.
        int warmed = window.CompiledShaderBuilds;
        // The countdown, then flat out with the wheel thrown about: tyre marks, dust, the lamps and cubes coming and going.
        host.RunSeconds(3);
        input.Press(Key.Space);
        host.RunSeconds(3);
        input.Hold(Key.W);
        // W stays held throughout, and two rounds of one second left and one second right give 4
        // seconds of swerving.
        for (int i = 0; i < 2; i++)
        {
            input.Hold(Key.A);
            host.RunSeconds(1);
            input.Release(Key.A).Hold(Key.D);
            host.RunSeconds(1);
            input.Release(Key.D);
        }
        Assert.Equal(warmed, window.CompiledShaderBuilds);
    }

    [WindowFact]
    public void Every_build_compiles()
    {
        // Compiling needs the graphics context that comes with the window, though nothing is
        // drawn.
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        try
        {
            foreach (var key in AllKeys())
            {
                // Disposed before the next key, so the builds do not pile up on the GPU, and while
                // the renderer is still alive.
                using var shader = new LitShader(key);
                Assert.True(shader.IsValid, $"build {key} did not compile");
            }
        }
        finally
        {
            audio.Dispose();
            renderer.Dispose();
        }
    }
}
