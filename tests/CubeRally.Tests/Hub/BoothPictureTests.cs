using CubeRally.Shell;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Hub;

/// <summary>The booths' track pictures are painted when first shown, so a headless hub never paints one.</summary>
public class BoothPictureTests
{
    // A code no other test saves, so its picture is made by this test's hub alone.
    private const string Code = "00-00-03-00-03-00-00-03-00-03";

    [Fact]
    public void A_headless_hub_leaves_its_pictures_unpainted_and_a_first_look_paints_the_track()
    {
        var store = BoothKit.Save(coins: 5);
        store.SetString(KeysManager.CustomTracksKey, Code + ";;;;;;;;;");
        using var game = BoothKit.OpenHub(store);
        game.Frames(30);
        var picture = BoothKit.Booth(game, 30).Levels[0].Texture!;
        Assert.False(picture.IsPainted);

        var drawn = TrackPictures.Draw(TrackLayout.ForCode(Code));
        Assert.Equal(drawn.Pixels, picture.Pixels);
        Assert.True(picture.IsPainted);
    }
}
