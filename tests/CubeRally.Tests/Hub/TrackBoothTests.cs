/*
 * Exercises the track booths, from the car reaching a pad to the stage opening on the chosen
 * track. Most tests open a hub from a prepared save, enter a pad, work the panel by keys, wheel,
 * mouse or touch, and then read the booth's widgets together with the static KeysManager values. A
 * choice flows from the scrollbar value to a row, from the row plus the booth's first track to
 * TrackIndex, and costs one cube. What the booth shows is settled when the car enters, so the
 * order of entering, leaving and changing the balance matters. Two further classes drive the whole
 * way from the plaza and put the car on two pads at once.
 */
using System.Numerics;
using CubeRally.Autopilot;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Hub.BoothKit;

namespace CubeRally.Tests.Hub;

/// <summary>The track booths as a player meets them: on the pad the panel opens; a cube buys a run of the chosen track.</summary>
public class TrackBoothTests
{
    /// <summary>
    /// One element for each of forty tracks, joined by dashes as the save keeps them; the times
    /// themselves use colons, so a dash can only separate. Only track index 3 has a time.
    /// </summary>
    private static readonly string Times = string.Join("-", Enumerable.Range(0, 40).Select(i => i == 3 ? "00:41:27" : KeysManager.NoTime));

    [Fact]
    public void The_pad_opens_the_panel_and_lifts_the_display_and_leaving_closes_it()
    {
        using var game = OpenHub(Save(coins: 3));
        var booth = Booth(game, 0);
        Assert.False(booth.CanvasButton.ActiveSelf);
        Assert.True(booth.TitleText.ActiveSelf);

        Enter(game, HubLayout.TrackBooths[0]);
        Assert.True(booth.PlayerInside);
        Assert.True(booth.CanvasButton.ActiveSelf);
        Assert.False(booth.TitleText.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1.01f, 0f), booth.Scroll.Transform.LocalPosition);
        Assert.Equal(TrackUI.SelectLabel, booth.SelectButton.Label);

        Leave(game);
        Assert.False(booth.CanvasButton.ActiveSelf);
        Assert.True(booth.TitleText.ActiveSelf);
        Assert.Equal(Vector3.Zero, booth.Scroll.Transform.LocalPosition);
    }

    [Fact]
    public void Only_the_car_in_play_opens_a_booth()
    {
        using var game = OpenHub(Save(coins: 3));
        var booth = Booth(game, 0);
        // The crate has a body and a collider and sits on the pad without falling, so it overlaps
        // the pad as a car would. Only its not being the car may keep the panel shut.
        var crate = game.World.Create("Crate", HubLayout.TrackBooths[0].PadCenter + new Vector3(0f, 0.6f, 0f));
        crate.AddComponent(new Rigidbody { Mass = 1f, UseGravity = false });
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        game.Frames(3);
        Assert.False(booth.CanvasButton.ActiveSelf);
        Assert.False(booth.PlayerInside);
    }

    [Fact]
    public void Rows_show_the_ten_tracks_of_the_group_with_pictures_times_and_completed_marks()
    {
        // Index 11 is the second row of the booth that starts at track 10, since 10 + 1 = 11. Row
        // 1 must therefore show the time and the mark, and row 0 must show neither.
        string done = string.Join("-", Enumerable.Range(0, 40).Select(i => i == 11 ? "1" : "0"));
        string times = string.Join("-", Enumerable.Range(0, 40).Select(i => i == 11 ? "01:02:03" : KeysManager.NoTime));
        using var game = OpenHub(Save(coins: 3, times, done));
        var booth = Booth(game, 10);
        Enter(game, HubLayout.TrackBooths[1]);

        Assert.Equal(10, booth.Levels.Length);
        Assert.All(booth.Levels, level => Assert.NotNull(level.Texture));
        Assert.Equal("Best Time 01:02:03", booth.BestTime[1].Text);
        Assert.Equal("Best Time " + KeysManager.NoTime, booth.BestTime[0].Text);
        // A completed row takes the Main2 colour; comparing with row 0 shows that the colour is
        // not simply given to all rows.
        Assert.Equal(booth.Main2.Color, booth.Levels[1].Color);
        Assert.NotEqual(booth.Main2.Color, booth.Levels[0].Color);
        Assert.True(booth.CompletedMarks[1]!.ActiveSelf);
        Assert.False(booth.CompletedMarks[0]!.ActiveSelf);
    }

    /// <summary>
    /// Each list is split at the dashes and each element judged alone. "12:34:56--::-1:2" gives one
    /// good time, then an empty element, "::" and "1:2", which are not times. "1--2-01" marks only
    /// row 0, because "2" and "01" are not the exact "1". Rows past the end of a short list count
    /// as having no time and no mark.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("12:34:56-junk", "1-x")]
    [InlineData("12:34:56--::-1:2", "1--2-01")]
    [InlineData("-----", "------")]
    public void A_damaged_list_shows_no_time_yet_and_not_completed_for_the_bad_elements(string times, string done)
    {
        using var game = OpenHub(Save(coins: 3, times, done));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        // In these inputs only the first element is ever good, so the start of the string is
        // enough to tell what row 0 should show; rows 1 to 9 must be blank in every case.
        bool firstReadable = times.StartsWith("12:34:56");
        Assert.Equal(firstReadable ? "Best Time 12:34:56" : BuiltInTrackRows.NoTimeYet, booth.BestTime[0].Text);
        for (int k = 1; k < 10; k++) Assert.Equal(BuiltInTrackRows.NoTimeYet, booth.BestTime[k].Text);
        bool firstDone = done.StartsWith("1-");
        Assert.Equal(firstDone, booth.CompletedMarks[0]!.ActiveSelf);
        for (int k = 1; k < 10; k++) Assert.False(booth.CompletedMarks[k]!.ActiveSelf);
    }

    [Fact]
    public void A_second_entry_keeps_what_the_first_entry_read()
    {
        using var game = OpenHub(Save(coins: 3, Times));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        Assert.Equal("Best Time 00:41:27", booth.BestTime[3].Text);
        Leave(game);
        // Both lists change while the car is away. Row 3 must still read 00:41:27, not 00:10:00,
        // because the booth reads the lists on the first entry and keeps them.
        KeysManager.BestTime = string.Join("-", Enumerable.Repeat("00:10:00", 40));
        KeysManager.CompletedTracks = string.Join("-", Enumerable.Repeat("1", 40));
        Enter(game, HubLayout.TrackBooths[0]);
        Assert.Equal("Best Time 00:41:27", booth.BestTime[3].Text);
        Assert.Equal("Best Time " + KeysManager.NoTime, booth.BestTime[0].Text);
        Assert.False(booth.CompletedMarks[0]!.ActiveSelf);
    }

    [Fact]
    public void With_one_cube_select_takes_the_last_cube_and_the_stage_opens_on_the_chosen_track()
    {
        // One cube is the smallest balance that can buy a run, so this is the edge between
        // "select" and "not enough".
        using var game = OpenHub(Save(coins: 1));
        var booth = Booth(game, 10);
        Enter(game, HubLayout.TrackBooths[1]);
        Assert.Equal(TrackUI.SelectLabel, booth.SelectButton.Label);
        // Halfway along the bar is position 5, and this booth starts at track 10, so the chosen
        // index is 15.
        booth.ContentPanel.GetComponent<UIScrollbar>()!.Value = 0.5f;
        int tings = game.Audio.Played.Count(p => p.Clip == "Ting");

        Click(game, booth.SelectButton);

        Assert.Equal(tings + 1, game.Audio.Played.Count(p => p.Clip == "Ting"));
        // Checked straight after the click, before the scene changes: the charge is already in
        // memory and in the store, the car is held and the panel is shut.
        Assert.Equal(0, KeysManager.Coins);
        Assert.Equal(0, game.Store.GetInt(KeysManager.CoinsKey));
        Assert.Equal(15, KeysManager.TrackIndex);
        Assert.False(CarMove.MovePlayer);
        Assert.False(booth.CanvasButton.ActiveSelf);
        Assert.True(RunUntilScene(game, SceneIndex.Stage));
        // The index is read again in the new scene because the choice has to outlast the change.
        Assert.Equal(15, KeysManager.TrackIndex);
    }

    [Fact]
    public void With_no_cubes_the_label_says_so_until_the_car_comes_in_again_and_a_press_does_nothing()
    {
        using var game = OpenHub(Save(coins: 0));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        Assert.Equal(TrackUI.NotEnoughLabel, booth.SelectButton.Label);

        // Four cubes arrive while the car stands on the pad. The label and the button keep the
        // answer worked out at entry, so the press takes no cube, makes no sound and opens no
        // stage.
        game.World.FindObjectOfType<KeysManager>()!.SetCoins(4);
        game.Frames(2);
        int tings = game.Audio.Played.Count(p => p.Clip == "Ting");
        Click(game, booth.SelectButton);
        Assert.Equal(TrackUI.NotEnoughLabel, booth.SelectButton.Label);
        Assert.Equal(4, KeysManager.Coins);
        Assert.Equal(tings, game.Audio.Played.Count(p => p.Clip == "Ting"));
        Assert.NotEqual(SceneIndex.Stage, KeysManager.SceneIndex);

        // Only leaving and coming back makes the booth look at the balance again.
        Leave(game);
        Enter(game, HubLayout.TrackBooths[0]);
        Assert.Equal(TrackUI.SelectLabel, booth.SelectButton.Label);
        // The rule holds the other way too: emptying the wallet does not turn the label back until
        // the next entry.
        game.World.FindObjectOfType<KeysManager>()!.SetCoins(0);
        game.Frames(2);
        Assert.Equal(TrackUI.SelectLabel, booth.SelectButton.Label);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 0)]
    [InlineData(0.5f, 5)]
    [InlineData(0.5555555f, 5)]
    [InlineData(0.6f, 5)]
    [InlineData(0.95f, 9)]
    [InlineData(1f, 9)]
    public void The_scroll_value_picks_the_list_position(float value, int position)
    {
        // Ten rows rest at k / 9, and the expected positions fit value * 9 rounded to the nearest
        // with a half going up: 0.5 * 9 = 4.5 gives 5, 0.6 * 9 = 5.4 gives 5, 0.95 * 9 = 8.55
        // gives 9. Truncating value * 10 would get 0.6 wrong.
        Assert.Equal(position, TrackUI.PositionOf(value));
    }

    [Fact]
    public void Escape_after_a_track_is_chosen_opens_no_menu_and_the_stage_still_opens()
    {
        using var game = OpenHub(Save(coins: 2));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        Click(game, booth.SelectButton);
        // Escape comes while the stage is still on its way, which is the moment when a pause menu
        // could get between the choice and the new scene.
        game.Frames(10);
        game.Input.Press(Key.Escape);
        game.Frames(2);
        var pause = game.World.FindObjectOfType<GamePause>()!;
        Assert.False(pause.IsOpen);
        Assert.False(pause.Pause);
        Assert.True(RunUntilScene(game, SceneIndex.Stage));
        Assert.Equal(0, KeysManager.TrackIndex);
        // Two cubes less the price of one: Escape neither gives the cube back nor takes a second.
        Assert.Equal(1, KeysManager.Coins);
    }

    [Fact]
    public void The_arrow_keys_walk_the_rows_and_Enter_races_the_one_in_the_middle()
    {
        using var game = OpenHub(Save(coins: 2));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        // Each press gets its own frames so that it counts as a separate step; the longer run
        // afterwards lets the list settle before Enter reads the middle row.
        for (int i = 0; i < 3; i++)
        {
            game.Input.Press(Key.Down);
            game.Frames(2);
        }
        game.Frames(20);
        game.Input.Press(Key.Enter);
        game.Frames(2);
        Assert.Equal(3, KeysManager.TrackIndex);
        Assert.Equal(1, KeysManager.Coins);
    }

    [Fact]
    public void The_wheel_a_drag_and_a_tap_on_a_row_move_the_list_and_it_rests_on_a_row()
    {
        using var game = OpenHub(Save(coins: 2));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        var list = booth.CanvasButton.GetComponentInChildren<UIScrollList>()!;
        var bar = booth.ContentPanel.GetComponent<UIScrollbar>()!;
        // All pointer positions below are measured from the centre of the list, in screen pixels.
        var middle = CenterOf(game, list);

        // The first frame's wheel is -2 and the second's is -1, yet the list ends on row 2, not 3:
        // the size of the wheel movement is not added up row for row.
        game.Input.MoveMouse(middle.X, middle.Y).Wheel(-2f);
        game.Frames(1);
        game.Input.Wheel(-1f);
        game.Frames(30);
        Assert.Equal(2, list.CurrentRow);
        // With ten rows the bar runs from 0 to 1 in nine steps, so row 2 stands at 2 / 9.
        Assert.Equal(2f / 9f, bar.Value, 4);

        // A finger pulls the rows up by three rows' height and lets go between rows: the list settles on one.
        float row = list.RowHeight * list.ScaleFor(game.Input.ScreenWidth, game.Input.ScreenHeight);
        // The finger goes up by 3.3 rows in ten small steps, as y grows downwards on the screen.
        // From row 2 that makes 5.3, and on release the list settles on the nearest row, 5.
        game.Input.Touch(middle.X, middle.Y);
        game.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            game.Input.Touch(middle.X, middle.Y - row * 3.3f * i / 10f);
            game.Frames(1);
        }
        game.Input.EndTouch();
        game.Frames(30);
        Assert.Equal(5, list.CurrentRow);
        Assert.Equal(5f / 9f, bar.Value, 4);

        // A tap on the row below the middle brings it to the middle.
        game.Input.MoveMouse(middle.X, middle.Y + row).SetMouseButton(0, true);
        game.Frames(1);
        // Press and release fall in different frames without movement between them, which makes
        // this a tap and not a drag. The row below the middle is 5 + 1 = 6.
        game.Input.SetMouseButton(0, false);
        game.Frames(30);
        Assert.Equal(6, list.CurrentRow);
        Assert.Equal(6f / 9f, bar.Value, 4);
    }

    [Fact]
    public void With_the_pause_menu_over_the_panel_neither_the_wheel_nor_the_arrows_move_the_list()
    {
        using var game = OpenHub(Save(coins: 2));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        var list = booth.CanvasButton.GetComponentInChildren<UIScrollList>()!;
        var middle = CenterOf(game, list);
        game.Input.Press(Key.Escape);
        game.Frames(2);
        Assert.True(game.World.FindObjectOfType<GamePause>()!.IsOpen);
        // The pointer lies right over the list, where the wheel would scroll it if the menu were
        // not open.
        game.Input.MoveMouse(middle.X, middle.Y).Wheel(-1f);
        game.Frames(20);
        game.Input.Press(Key.Down);
        game.Frames(20);
        Assert.Equal(0, list.CurrentRow);
        Assert.Equal(0f, booth.ContentPanel.GetComponent<UIScrollbar>()!.Value);
    }

    [Fact]
    public void A_finger_working_the_panel_does_not_steer_the_car_but_one_on_the_world_does()
    {
        using var game = OpenHub(Save(coins: 2));
        var booth = Booth(game, 0);
        Enter(game, HubLayout.TrackBooths[0]);
        var list = booth.CanvasButton.GetComponentInChildren<UIScrollList>()!;
        var middle = CenterOf(game, list);
        // Makes the test worth something: a touch here would steer the car if the panel let it
        // through.
        Assert.True(middle.X > game.Input.ScreenWidth / 2f, "the panel is on the steering-right half");
        var body = Car.CarTestKit.Body(game);
        // Lets the car drop and come to rest before any finger goes down.
        body.UseGravity = true;
        game.Frames(30);

        game.Input.Touch(middle.X, middle.Y);
        game.Frames(1);
        for (int i = 0; i < 60; i++)
        {
            // game.Input is the raw device and game.World.Input is what the game sees. A finger
            // that went down on the panel must stay hidden for the whole drag, wherever it goes;
            // the last step is 59 * 3 = 177 pixels above the start.
            game.Input.Touch(middle.X, middle.Y - i * 3f);
            game.Frames(1);
            Assert.Equal(0, game.World.Input.TouchCount);
        }
        game.Input.EndTouch();
        game.Frames(2);

        // Nor does a finger on the card beside the list, where there is no widget.
        var card = booth.CanvasButton.GetComponentInChildren<UIImage>()!.ScreenRectFor(game.Input.ScreenWidth, game.Input.ScreenHeight);
        // Eight pixels in from the card's left edge at half its height: on the panel's picture but
        // clear of the list.
        game.Input.Touch(card.X + 8f, card.Y + card.Height * 0.5f);
        game.Frames(2);
        Assert.Equal(0, game.World.Input.TouchCount);
        game.Input.EndTouch();
        game.Frames(2);

        // The same finger on the world, off the panel, is a steering touch again.
        game.Input.Touch(middle.X, game.Input.ScreenHeight - 10f);
        game.Frames(2);
        Assert.Equal(1, game.World.Input.TouchCount);
        game.Input.EndTouch();
    }
}

/// <summary>The whole way from the hub to a race, by keys alone.</summary>
public class TrackBoothLoopTests
{
    [Fact]
    public void From_the_plaza_the_keys_alone_drive_into_the_first_booth_and_race_track_4()
    {
        var store = Save(coins: 3);
        // The spawn place is written before the game opens, because the hub reads it from the
        // store when it places the car.
        store.SetInt(KeysManager.SpawnLocationKey, HubLayout.PlazaSpawn);
        using var game = new TestGame(store);
        game.Open(1);
        game.Frames(30);
        game.Input.Press(Key.W);
        game.Frames(2);
        var booth = Booth(game, 0);
        var pad = HubLayout.TrackBooths[0].PadCenter;

        // The way runs up the road to z = 13, then on to the pad's own z while still near the
        // middle, and only then sideways onto the pad.
        Assert.True(HubDrive.Through(game.Host, game.Input, new[] { new Vector3(0f, 0f, 13f), new Vector3(1.5f, 0f, pad.Z), new Vector3(pad.X, 0f, pad.Z) }),
            $"the car stopped at {Car.CarTestKit.TheCar(game).Transform.Position}");
        Assert.True(booth.CanvasButton.ActiveSelf, $"the car stands at {Car.CarTestKit.TheCar(game).Transform.Position}, off the pad");

        // Three steps down from row 0 choose index 3, which the test's name counts as track 4. The
        // run costs one of the three saved cubes.
        for (int i = 0; i < 3; i++)
        {
            game.Input.Press(Key.Down);
            game.Frames(15);
        }
        game.Input.Press(Key.Enter);
        game.Frames(2);
        Assert.True(RunUntilScene(game, SceneIndex.Stage));
        Assert.Equal(3, KeysManager.TrackIndex);
        Assert.Equal(2, game.Store.GetInt(KeysManager.CoinsKey));
    }
}

/// <summary>Booths standing close together: the car on two pads at once.</summary>
public class NeighbouringBoothTests
{
    [Fact]
    public void Reaching_a_second_pad_before_leaving_the_first_shows_only_the_second_panel()
    {
        using var game = OpenHub(Save(coins: 3));
        var first = Booth(game, 0);
        var store = game.World.FindObjectOfType<StoreUI>(includeInactive: true)!;
        var car = Car.CarTestKit.TheCar(game);
        // Thirty units up the car touches no pad, so the only overlaps are the ones the test sends
        // by hand, in the order it wants.
        Car.CarTestKit.Park(game, new Vector3(0f, 30f, 0f));
        game.Frames(2);

        Car.Overlap.Enter(first.GameObject, car);
        Assert.True(first.CanvasButton.ActiveSelf);
        Car.Overlap.Enter(store.GameObject, car);
        Assert.True(store.CanvasButton.ActiveSelf);
        // Entering the second pad must itself close the first panel, bring its title back and
        // clear PlayerInside, since the car has not yet left the first pad.
        Assert.False(first.CanvasButton.ActiveSelf);
        Assert.True(first.TitleText.ActiveSelf);
        Assert.False(first.PlayerInside);

        // Leaving the first pad now changes nothing; leaving the second closes its panel.
        Car.Overlap.Exit(first.GameObject, car);
        Assert.True(store.CanvasButton.ActiveSelf);
        Car.Overlap.Exit(store.GameObject, car);
        Assert.False(store.CanvasButton.ActiveSelf);
        Assert.False(first.CanvasButton.ActiveSelf);
    }
}
