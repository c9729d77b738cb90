/*
 * Builds the full-screen cover of panel, logo and "Loading..." text, in one of two forms.
 * AddStaticCover leaves it fixed for the loader scene, while AddTo also creates a Fade component,
 * hands it the three objects, a sound and a material, and returns it. From then on Fade drives the
 * cover's opacity and switches its parts on and off.
 */
using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Scenes;

/// <summary>The fade panel every scene with a car opens under: enabled and opaque, so the scene opens covered.</summary>
public static class FadeLayer
{
    /// <summary>The loader's own cover: the same look, no fading.</summary>
    public static void AddStaticCover(World world)
    {
        var canvasObj = world.Create("Loader Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 100;
        world.Create("Panel", canvasObj.Transform).AddComponent(new UIImage { Stretch = true, Color = Palette.Night });
        // Size and position repeat those in AddTo, as do the text's below; changing one copy alone
        // would make the picture jump when the loader replaces a scene that has faded in.
        world.Create("Logo", canvasObj.Transform).AddComponent(new UIImage { Texture = LogoPicture.Get(), Size = new Vector2(220, 220), Position = new Vector2(0, -40), PreserveAspect = true });
        world.Create("Loading", canvasObj.Transform).AddComponent(new UIText { Text = "Loading...", FontSize = 36, Size = new Vector2(600, 60), Position = new Vector2(0, 110), Color = Palette.Cream });
    }

    public static Fade AddTo(World world)
    {
        var canvasObj = world.Create("Fade Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 100;

        var panel = world.Create("FadePanel", canvasObj.Transform);
        panel.AddComponent(new UIImage { Stretch = true, Color = Palette.Night });

        var logo = world.Create("LogoImage", canvasObj.Transform);
        logo.AddComponent(new UIImage { Texture = LogoPicture.Get(), Size = new Vector2(220, 220), Position = new Vector2(0, -40), PreserveAspect = true });

        var text = world.Create("LoadingText", canvasObj.Transform);
        text.AddComponent(new UIText { Text = "Loading...", FontSize = 36, Size = new Vector2(600, 60), Position = new Vector2(0, 110), Color = Palette.Cream });

        var fadeObj = world.Create("Fade", canvasObj.Transform);
        var audio = fadeObj.AddComponent(new AudioSource { Clip = GameSounds.Fade, Volume = 0.6f });
        var fade = fadeObj.AddComponent<Fade>();
        // Fade's Awake reads the components of these three objects, so the fields must be filled
        // before it runs; one left null would throw there.
        fade.FadePanel = panel;
        fade.LogoImage = logo;
        fade.LoadingText = text;
        fade.AudioPlayer = audio;
        // Fade's Start copies this colour onto the panel, replacing the one given above, so a new
        // cover colour has to be set in both places.
        fade.Main2 = new Material("Main2", Palette.Night);
        return fade;
    }
}
