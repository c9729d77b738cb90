/*
 * Exercises the hub's booth for the player's own tracks and its editor booth in a headless game. A
 * test prepares a save with BoothKit, opens the hub on it, parks the car on a pad, then reads the
 * booth's rows or presses keys. The ten saved slots are stages 30 to 39, so row k of booth 30
 * stands for stage 30 + k. Frames have to run after an input before its effect is asserted, and a
 * choice is followed to the scene it loads.
 */
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Input;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Hub;

/// <summary>The editor booth and the booth of the player's own tracks, in the real hub.</summary>
public class CustomTrackBoothTests
{
    private const string Square = "00-03-00-03-00-03-00-03";

    [Fact]
    public void The_rows_show_the_saved_tracks_with_their_times_and_empty_slots_say_so()
    {
        // Element 32 is row 2 of the booth that begins at stage 30, so its time must turn up in
        // BestTime[2].
        var store = BoothKit.Save(coins: 5, bestTimes: DashList.WithElement(KeysManager.DefaultBestTimes, 32, "00:31:07", KeysManager.NoTime));
        // Nine semicolons part ten slots: codes in slots 0 and 2, nothing in slot 1 or in 3 to 9.
        store.SetString(KeysManager.CustomTracksKey, Square + ";;" + Square + ";;;;;;;");
        using var game = BoothKit.OpenHub(store);
        var booth = BoothKit.Booth(game, 30);
        BoothKit.Enter(game, HubLayout.TrackBooths[3]);
        Assert.True(booth.PlayerInside);

        Assert.Equal(BuiltInTrackRows.Instance.BestTimeText(30, KeysManager.NoTime), booth.BestTime[0].Text);
        Assert.Equal(CustomTrackRows.EmptyText, booth.BestTime[1].Text);
        Assert.Equal("Best Time 00:31:07", booth.BestTime[2].Text);
        for (int k = 3; k < 10; k++) Assert.Equal(CustomTrackRows.EmptyText, booth.BestTime[k].Text);
        // The saved tracks have their pictures drawn from the layout; empty slots a blank card.
        Assert.Same(TrackPictures.Get(30), booth.Levels[0].Texture);
        Assert.NotSame(TrackPictures.Get(31), booth.Levels[0].Texture);
        var names = new List<UIText>();
        game.World.FindObjectsOfType(names, includeInactive: true);
        Assert.Contains(names, t => t.GameObject.Name == "Track Booth 30 Name 0" && t.Text == "My track 1");
    }

    [Fact]
    public void An_empty_slot_cannot_be_chosen_and_a_saved_one_starts_its_stage_for_a_cube()
    {
        var store = BoothKit.Save(coins: 5);
        // The leading semicolon leaves slot 0 empty and puts the code in slot 1, which is stage
        // 31.
        store.SetString(KeysManager.CustomTracksKey, ";" + Square + ";;;;;;;;");
        using var game = BoothKit.OpenHub(store);
        var booth = BoothKit.Booth(game, 30);
        BoothKit.Enter(game, HubLayout.TrackBooths[3]);

        game.Frames(2);
        Assert.False(booth.SelectButton.Interactable, "the select button greys out on an empty slot");
        // Called directly, past the greyed button, so the booth itself has to refuse: no cube is
        // taken and the hub stays loaded.
        booth.UIINteracted();   // row 0: slot 30 is empty
        game.Frames(5);
        Assert.Equal(5, KeysManager.Coins);
        Assert.Equal(SceneIndex.Hub, game.World.ActiveSceneIndex);

        game.Input.Press(Key.Down);
        game.Frames(20);
        Assert.Equal(1, TrackUI.PositionOf(booth.ContentPanel.GetComponent<UIScrollbar>()!.Value));
        Assert.True(booth.SelectButton.Interactable);
        booth.UIINteracted();
        Assert.Equal(31, KeysManager.TrackIndex);
        Assert.True(BoothKit.RunUntilScene(game, SceneIndex.Stage));
        // One cube of the five pays for the start, and the store already holds the new balance.
        Assert.Equal(4, store.GetInt(KeysManager.CoinsKey));
    }

    [Fact]
    public void The_editor_booth_opens_the_editor_on_empty_ground_and_its_hub_button_comes_back()
    {
        // A balance of zero shows that the editor can be opened without paying.
        using var game = BoothKit.OpenHub(BoothKit.Save(coins: 0));
        var booth = game.World.FindObjectOfType<EditorBooth>(includeInactive: true)!;
        BoothKit.Enter(game, HubLayout.EditorBooth);
        Assert.True(booth.PlayerInside);
        Assert.True(booth.CanvasButton.ActiveSelf);
        game.Input.Press(Key.Enter);
        game.Frames(2);
        Assert.True(booth.Leaving);
        Assert.True(BoothKit.RunUntilScene(game, SceneIndex.Editor));
        game.Seconds(0.5);
        var maker = game.World.FindObjectOfType<TrackMaker>()!;
        Assert.Equal("", maker.TrackStrings);
        Assert.Empty(game.World.FindAllWithTag(PieceTemplates.TrackTag));

        game.Input.Hold(Key.A);
        game.Input.Press(Key.Alpha1);
        game.Frames(2);
        game.Input.Release(Key.A);
        Assert.Equal("00", maker.TrackStrings);
        // Escape, down four times to "Back to the hub", Enter.
        foreach (var key in new[] { Key.Escape, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter })
        {
            // Two frames per key let each press be handled before the next, as the menu moves one
            // entry per press.
            game.Input.Press(key);
            game.Frames(2);
        }
        Assert.True(BoothKit.RunUntilScene(game, SceneIndex.Hub));
        Assert.Equal("00", EditorSession.KeptCode);
    }
}
