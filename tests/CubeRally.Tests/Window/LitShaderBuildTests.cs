using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>Every build of the scene shader compiles, and each holds exactly the parts its features ask for.</summary>
public class LitShaderBuildTests
{
    private static readonly LitFeatures[] Each = { LitFeatures.Fog, LitFeatures.PointLights, LitFeatures.BlobShadows, LitFeatures.Painted, LitFeatures.Textured };
    private static readonly string[] Defines = { "#define FOG", "#define POINT_LIGHTS", "#define BLOB_SHADOWS", "#define PAINTED", "#define TEXTURED" };
    private const int AllBuilds = 32;

    [Fact]
    public void A_build_defines_its_features_and_no_others()
    {
        for (int f = 0; f < AllBuilds; f++)
        {
            string source = LitShader.FragmentSource((LitFeatures)f);
            for (int k = 0; k < Each.Length; k++)
                Assert.Equal(((LitFeatures)f & Each[k]) != 0, source.Contains(Defines[k] + "\n"));
        }
    }

    [WindowFact]
    public void Every_build_compiles()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        try
        {
            for (int f = 0; f < AllBuilds; f++)
            {
                using var shader = new LitShader((LitFeatures)f);
                Assert.True(shader.IsValid, $"build {(LitFeatures)f} did not compile");
            }
        }
        finally
        {
            audio.Dispose();
            renderer.Dispose();
        }
    }
}
