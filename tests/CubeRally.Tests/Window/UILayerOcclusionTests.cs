using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// The 3D pass skips what the UI's opaque parts hide. A wall of colour fills the view behind a
/// translucent panel holding an opaque picture with soft-edged and see-through parts, so any pixel
/// the 3D pass wrongly left out shows the background instead of the wall.
/// </summary>
public class UILayerOcclusionTests
{
    private static readonly Mesh UnitCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    private static Texture Picture()
    {
        // Opaque, with a see-through stripe and a half-covered edge column.
        var t = new Texture("opaque", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float a = x is >= 30 and < 34 ? 0f : x == 63 ? 0.5f : 1f;
                t.SetPixel(x, y, new Color(0.9f, 0.8f, 0.1f, a));
            }
        return t;
    }

    private static void Build(World w, Texture picture)
    {
        w.Create("Main Camera").AddComponent(new Camera { Background = new Color(0f, 1f, 0f), FieldOfView = 60f });
        w.RenderSettings.Fog = false;
        var wall = w.Create("wall", new Vector3(0f, 0f, 4f));
        wall.Transform.LocalScale = new Vector3(12f, 8f, 0.2f);
        wall.AddComponent(new MeshRenderer { Mesh = UnitCube, Material = new Material("wall", new Color(0.8f, 0.1f, 0.2f)) { Unlit = true } });
        var canvas = w.Create("Canvas").AddComponent(new Canvas());
        var panel = w.Create("Panel", canvas.Transform).AddComponent(new UIImage
        {
            Position = new Vector2(37f, 29f), Size = new Vector2(300f, 260f), Color = new Color(0.08f, 0.1f, 0.16f, 0.7f), CornerRadius = 14f,
        });
        w.Create("Picture", panel.Transform).AddComponent(new UIImage { Position = new Vector2(21f, 15f), Size = new Vector2(203f, 190f), Texture = picture, Color = Color.White });
    }

    [WindowFact]
    public void The_picture_is_the_same_with_the_3D_pass_kept_from_shading_under_the_opaque_UI()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var raylib = (RaylibRenderer)renderer;
        var picture = Picture();
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w => Build(w, picture)));
        host.LoadScene(0);
        host.RunFrames(UILayerPlan.HoldFrames + 3);

        var cached = raylib.Capture();
        long hidden = raylib.UserInterfaceHiddenPixels;
        raylib.CachesUserInterface = false;
        var direct = raylib.Capture();
        raylib.CachesUserInterface = true;

        // Most of the picture's two opaque halves, on whole 8-pixel blocks.
        Assert.True(hidden > 20000, $"only {hidden} px were hidden from the 3D pass");
        Assert.Equal(direct.Width, cached.Width);
        int most = 0;
        for (int i = 0; i < direct.Rgba.Length; i++)
        {
            if ((i & 3) != 3) most = Math.Max(most, Math.Abs(direct.Rgba[i] - cached.Rgba[i]));
        }
        Assert.True(most <= 3, $"with the 3D pass skipping what the UI hides the picture differs by up to {most} in a channel");
    }
}
