/*
 * Runs a one-picture scene in a real window and reads the renderer's count of cached textures to
 * follow the picture onto the GPU, off it while its object is inactive, and back on when it is
 * shown again. Both tests step the host by hand through that cycle and judge the result by the
 * centre pixel of a capture. One texture is filled up front, the other by a paint callback whose
 * run count tells when its pixels had to be made again. The camera clears to blue, so a picture
 * that failed to draw leaves a blue centre.
 */
using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>Pictures on the GPU are the ones shown lately: one left undrawn is freed, and comes back when shown again.</summary>
public class TextureCacheTests
{
    [WindowFact]
    public void A_picture_not_drawn_for_ten_seconds_is_freed_and_uploaded_again_when_it_is_shown()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var raylib = (RaylibRenderer)renderer;
        var picture = new Texture("red", 8, 8);
        picture.Fill(new Color(1f, 0f, 0f));
        // Assigned by the scene builder below, so it can be used only once the scene has been
        // loaded.
        UIImage? image = null;
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w =>
            {
                w.Create("Main Camera").AddComponent(new Camera { Background = new Color(0f, 0f, 1f) });
                var canvas = w.Create("Canvas").AddComponent(new Canvas());
                // No position or anchor is given, yet the last check reads the middle of the
                // screen: the test relies on the image sitting there by default.
                image = w.Create("Picture", canvas.Transform).AddComponent(new UIImage { Texture = picture, Size = new Vector2(200f, 200f) });
            }));
        host.LoadScene(0);
        host.RunFrames(3);
        Assert.Equal(1, raylib.CachedTextures);

        image!.GameObject.SetActive(false);
        // At 60 frames a second this would be 15 seconds, well past the ten in the test's name.
        host.RunFrames(900);
        Assert.Equal(0, raylib.CachedTextures);

        image.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(1, raylib.CachedTextures);
        var shot = raylib.Capture();
        var centre = shot.Pixel(shot.Width / 2, shot.Height / 2);
        Assert.True(centre.R > 200 && centre.B < 50, $"the picture shows again: {centre}");
    }

    [WindowFact]
    public void A_painted_picture_is_held_only_on_the_GPU_once_shown_and_painted_again_when_it_comes_back()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var raylib = (RaylibRenderer)renderer;
        int paints = 0;
        var picture = new Texture("green", 8, 8, t =>
        {
            paints++;
            t.Fill(new Color(0f, 1f, 0f));
        });
        UIImage? image = null;
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w =>
            {
                w.Create("Main Camera").AddComponent(new Camera { Background = new Color(0f, 0f, 1f) });
                var canvas = w.Create("Canvas").AddComponent(new Canvas());
                image = w.Create("Picture", canvas.Transform).AddComponent(new UIImage { Texture = picture, Size = new Vector2(200f, 200f) });
            }));
        host.LoadScene(0);
        host.RunFrames(30);
        Assert.Equal(1, paints);
        // With one texture still cached, this shows the pixels were let go on the CPU side while
        // the GPU kept its copy.
        Assert.False(picture.IsPainted);
        Assert.Equal(1, raylib.CachedTextures);
        var shot = raylib.Capture();
        var centre = shot.Pixel(shot.Width / 2, shot.Height / 2);
        Assert.True(centre.G > 200 && centre.B < 50, $"the picture shows from the GPU's copy: {centre}");

        image!.GameObject.SetActive(false);
        host.RunFrames(900);
        Assert.Equal(0, raylib.CachedTextures);
        image.GameObject.SetActive(true);
        host.RunFrames(3);
        // The GPU copy was freed and no painted pixels were kept, so showing the picture has to
        // run the callback a second time.
        Assert.Equal(2, paints);
        shot = raylib.Capture();
        centre = shot.Pixel(shot.Width / 2, shot.Height / 2);
        Assert.True(centre.G > 200 && centre.B < 50, $"the picture shows again: {centre}");
    }
}
