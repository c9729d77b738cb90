/*
 * Checks the tracks a player saves in three layers: the CustomTrackSlots functions on plain
 * strings, the repair that happens when a scene loads, and the editor's Save menu worked by keys
 * through to a race. The tests in the second and third layers share state through a
 * MemoryKeyValueStore, which a test seeds before it builds a game and reads back afterwards.
 * Building a TestGame resets the game statics, so EditorSession.KeptCode has to be set after that
 * and before the editor opens. Track indexes 30 to 39 map to fields 0 to 9 of the semicolon list,
 * while the dash lists of times and completion are indexed by the track index itself.
 */
using CubeRally.Autopilot;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

/// <summary>The saved list of the player's tracks: ten slots, each empty or a code that reads.</summary>
public class CustomTrackSlotTests
{
    /// <summary>
    /// The tests compare this code as exact text, so storing it must keep the leading zeros: 00 may
    /// not come back as 0.
    /// </summary>
    private const string Square = "00-03-00-03-00-03-00-03";

    /// <summary>
    /// Ten slots mean nine semicolons, which is what null and the empty string become. An
    /// unreadable field is blanked and not removed, because a field's position is its track index:
    /// in "junk;6-6-6-6" the good code stays in field 1, still track 31, and the missing fields are
    /// added at the end. Spaces around a code are trimmed.
    /// </summary>
    [Theory]
    [InlineData(null, ";;;;;;;;;")]
    [InlineData("", ";;;;;;;;;")]
    [InlineData(";;;;;;;;;", ";;;;;;;;;")]
    [InlineData("00-03-00-03-00-03-00-03;;;;;;;;;", "00-03-00-03-00-03-00-03;;;;;;;;;")]
    [InlineData("junk;6-6-6-6", ";6-6-6-6;;;;;;;;")]                 // short and half junk: readable slots stay put
    [InlineData("0--1;00-99;6-6-6-6", ";;6-6-6-6;;;;;;;")]               // a doubled dash, a piece number past the last
    [InlineData("1;2;3;4;5;6;7;8;9;10;11;12", "1;2;3;4;5;6;7;8;9;10")] // too many fields: the first ten are the slots
    [InlineData(" 6-6-6-6 ;;;;;;;;;", "6-6-6-6;;;;;;;;;")]
    public void A_damaged_list_is_repaired_to_ten_slots_keeping_every_readable_code(string? stored, string repaired)
    {
        Assert.Equal(repaired, CustomTrackSlots.Repair(stored));
        // Ties the two functions together: whatever Repair returns has to count as sound.
        Assert.True(CustomTrackSlots.IsSound(repaired));
    }

    [Fact]
    public void Slots_are_read_and_written_by_track_index_30_to_39()
    {
        // A null list is taken as ten empty slots. Track 32 is field 32 - 30 = 2, so two
        // semicolons come before the code and seven after it.
        string list = CustomTrackSlots.WithCode(null, 32, Square);
        Assert.Equal(";;" + Square + ";;;;;;;", list);
        Assert.Equal(Square, CustomTrackSlots.CodeAt(list, 32));
        Assert.Null(CustomTrackSlots.CodeAt(list, 30));
        // 29 and 40 lie just outside the slots and give null, the same answer as the empty slot
        // 30, so a caller can't tell the two cases apart by the result.
        Assert.Null(CustomTrackSlots.CodeAt(list, 29));
        Assert.Null(CustomTrackSlots.CodeAt(list, 40));
        // Writing an empty code is how a slot is cleared, and it leaves exactly the empty list
        // again.
        Assert.Equal(CustomTrackSlots.EmptyList, CustomTrackSlots.WithCode(list, 32, ""));
    }

    [Fact]
    public void First_start_writes_ten_empty_slots_beside_the_eight_entries()
    {
        var store = new MemoryKeyValueStore();
        using var game = new TestGame(store).Open(SceneIndex.Hub);
        // The store and the static are checked separately: the store is what the next start reads,
        // the static is what the running game uses.
        Assert.Equal(";;;;;;;;;", store.GetString(KeysManager.CustomTracksKey));
        Assert.Equal(";;;;;;;;;", KeysManager.CustomTracks);
        Assert.Equal(KeysManager.DefaultBestTimes, store.GetString(KeysManager.BestTimesKey));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("6-6-6-6")]
    [InlineData("")]
    public void A_damaged_saved_list_is_repaired_in_the_store_when_a_scene_loads(string stored)
    {
        var store = new MemoryKeyValueStore();
        // Seeded before the game exists, so that loading the hub meets the damaged value.
        store.SetString(KeysManager.CustomTracksKey, stored);
        using var game = new TestGame(store).Open(SceneIndex.Hub);
        // The expected value comes from Repair itself, so this test proves that the repair is
        // applied and written back, not what it does. For example "6-6-6-6" is kept as track 30
        // and gains nine semicolons.
        string repaired = CustomTrackSlots.Repair(stored);
        Assert.Equal(repaired, KeysManager.CustomTracks);
        Assert.Equal(repaired, store.GetString(KeysManager.CustomTracksKey));
    }

    [Fact]
    public void A_saved_list_stored_as_a_number_reads_as_ten_empty_slots()
    {
        var store = new MemoryKeyValueStore();
        // An integer under a key that should hold text must not stop the load; it counts as a list
        // with nothing in it.
        store.SetInt(KeysManager.CustomTracksKey, 5);
        using var game = new TestGame(store).Open(SceneIndex.Hub);
        Assert.Equal(CustomTrackSlots.EmptyList, KeysManager.CustomTracks);
    }

    /// <summary>
    /// Five semicolons come before the code in the second case, which puts it in field 5, track 35.
    /// A null result means the slot can be opened.
    /// </summary>
    [Theory]
    [InlineData(null, "track 35 has no code")]
    [InlineData(";;;;;" + Square + ";;;;", null)]
    public void Opening_a_players_slot_by_number_needs_a_track_in_it(string? saved, string? problem)
    {
        string? said = TracksCheck.ProblemWith(35, saved);
        if (problem is null) Assert.Null(said);
        else Assert.StartsWith(problem, said);
    }

    /// <summary>
    /// A null refusal means the code may be saved. Token numbers in the message count from 1, so
    /// "x3" in "0-1-x3" is token 3.
    /// </summary>
    [Theory]
    [InlineData(Square, null)]
    [InlineData("6-6-6-6", null)]
    [InlineData("0-1-3", null)]                      // open tracks pass too
    [InlineData("3-3-3-3-3-3-3-3", "piece 4 overlaps piece 1")]
    [InlineData("0-1-x3", "bad track code: token 3 \"x3\" is not a decimal piece number")]
    [InlineData("", "the track has no pieces yet: lay at least one")]
    public void The_check_says_why_a_code_may_not_be_saved(string code, string? refusal) =>
        Assert.Equal(refusal, TracksCheck.Refusal(code));

    [Fact]
    public void The_command_line_check_gives_the_same_reason_on_standard_error()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // A refused code gives the return value 1, and its reason goes to the error writer; Trim
        // drops the line end before the texts are compared.
        Assert.Equal(1, TracksCheck.Run("3-3-3-3-3-3-3-3", output, errors));
        Assert.Equal("piece 4 overlaps piece 1", errors.ToString().Trim());
    }
}

/// <summary>Saving from the editor and racing the saved track: the stores and scenes as a player drives them.</summary>
public class CustomTrackSaveTests
{
    /// <summary>
    /// Eight pieces that close into a circuit, as the race test below confirms through
    /// result.Pieces and result.Circuit.
    /// </summary>
    private const string Square = "00-03-00-03-00-03-00-03";

    private static TestGame OpenEditor(MemoryKeyValueStore store, string startCode)
    {
        // The constructor resets the game statics, so a KeptCode set any earlier would be lost;
        // set any later than Open, it would miss the editor's start.
        var game = new TestGame(store);
        EditorSession.KeptCode = startCode;
        game.Open(SceneIndex.Editor);
        game.Seconds(0.5);
        return game;
    }

    /// <summary>
    /// Runs two frames after the key so that the menu has acted on it before the next key arrives.
    /// Without them, keys pressed in a row could fall in the same frame.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        game.Input.Press(key);
        game.Frames(2);
    }

    private static TrackMakerMenu Menu(TestGame game) => game.World.FindObjectOfType<TrackMakerMenu>()!;

    /// <summary>Escape, then down to Save and Enter: the keys a player presses.</summary>
    private static void OpenSave(TestGame game)
    {
        Press(game, Key.Escape);
        Press(game, Key.Down);
        Press(game, Key.Enter);
    }

    [Fact]
    public void Save_refuses_an_overlapping_track_with_the_reason_on_screen_and_writes_nothing()
    {
        var store = new MemoryKeyValueStore();
        using var game = OpenEditor(store, "3-3-3-3-3-3-3-3");
        OpenSave(game);
        var menu = Menu(game);
        // The check runs before a slot is chosen, so a refusal stays on the main page and the slot
        // page is not reached.
        Assert.Equal(TrackMakerMenu.Page.Main, menu.Shown);
        Assert.Contains("piece 4 overlaps piece 1", menu.Message.Text);
        // The empty list was written when the scene loaded; finding it unchanged shows that the
        // refusal stored nothing.
        Assert.Equal(CustomTrackSlots.EmptyList, store.GetString(KeysManager.CustomTracksKey));
    }

    [Fact]
    public void Save_puts_a_checked_track_in_the_chosen_slot_and_it_survives_a_restart()
    {
        var store = new MemoryKeyValueStore();
        // The first game is disposed before the second is built on the same store. The second
        // constructor resets the statics, so the track found later can only have come from the
        // store.
        using (var game = OpenEditor(store, Square))
        {
            OpenSave(game);
            var menu = Menu(game);
            Assert.Equal(TrackMakerMenu.Page.Slots, menu.Shown);
            Assert.Equal("My track 1: empty", menu.SlotButtons[0].Label);
            // The slot page starts on its first button, track 30, so one Down selects track 31.
            // The label counts from 1, hence "My track 2".
            Press(game, Key.Down);
            Press(game, Key.Enter);   // slot 31
            Assert.Equal(TrackMakerMenu.Page.Main, menu.Shown);
            Assert.Contains("Saved as My track 2", menu.Message.Text);
        }
        Assert.Equal(Square, CustomTrackSlots.CodeAt(store.GetString(KeysManager.CustomTracksKey), 31));

        using var later = new TestGame(store).Open(SceneIndex.Hub);
        Assert.Equal(Square, CustomTrackSlots.CodeAt(KeysManager.CustomTracks, 31));
        // Without a KeysManager in the hub the actual value is null and the assertion fails;
        // otherwise Resolve must find the saved code by its track index.
        Assert.Equal(Square, later.World.FindObjectOfType<KeysManager>() is null ? null : TrackCodes.Resolve(31));
    }

    [Fact]
    public void Saving_over_a_raced_slot_asks_first_and_then_clears_that_slots_time_and_completion_only()
    {
        var store = new MemoryKeyValueStore();
        // Two neighbouring slots are filled, timed and completed alike, so that the checks at the
        // end can show slot 31 untouched when slot 30 is replaced.
        store.SetString(KeysManager.CustomTracksKey, "6-6-6-6;6-6-6-6;;;;;;;;");
        string times = KeysManager.DefaultBestTimes;
        times = DashList.WithElement(times, 30, "00:20:00", KeysManager.NoTime);
        times = DashList.WithElement(times, 31, "00:21:00", KeysManager.NoTime);
        store.SetString(KeysManager.BestTimesKey, times);
        string done = DashList.WithElement(DashList.WithElement(KeysManager.DefaultCompletedTracks, 30, "1", "0"), 31, "1", "0");
        store.SetString(KeysManager.CompletedTracksKey, done);

        using var game = OpenEditor(store, Square);
        OpenSave(game);
        var menu = Menu(game);
        Assert.Equal("My track 1: 4 pieces, best 00:20:00", menu.SlotButtons[0].Label);
        Press(game, Key.Enter);   // slot 30
        Assert.Equal(TrackMakerMenu.Page.Confirm, menu.Shown);
        Assert.Contains("00:20:00", menu.ConfirmText.Text);
        // Choosing the slot has only opened the question; the old code must still be stored until
        // the player confirms.
        Assert.Equal("6-6-6-6", CustomTrackSlots.CodeAt(store.GetString(KeysManager.CustomTracksKey), 30));

        Press(game, Key.Enter);   // "Save over it"
        string slots = store.GetString(KeysManager.CustomTracksKey);
        Assert.Equal(Square, CustomTrackSlots.CodeAt(slots, 30));
        Assert.Equal("6-6-6-6", CustomTrackSlots.CodeAt(slots, 31));
        // The old time and completion belonged to the replaced track, so they go back to NoTime
        // and "0" along with the new code.
        Assert.Equal(KeysManager.NoTime, DashList.ElementAt(store.GetString(KeysManager.BestTimesKey), 30));
        Assert.Equal("00:21:00", DashList.ElementAt(store.GetString(KeysManager.BestTimesKey), 31));
        Assert.Equal("0", DashList.ElementAt(store.GetString(KeysManager.CompletedTracksKey), 30));
        Assert.Equal("1", DashList.ElementAt(store.GetString(KeysManager.CompletedTracksKey), 31));
    }

    [Fact]
    public void Keeping_the_old_track_at_the_confirmation_saves_nothing()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(KeysManager.CustomTracksKey, "6-6-6-6;;;;;;;;;");
        using var game = OpenEditor(store, Square);
        OpenSave(game);
        // Slot 30 has no best time here, yet the question still comes up, because the slot holds a
        // different track. If it did not, this Enter would already have saved.
        Press(game, Key.Enter);
        Press(game, Key.Down);
        Press(game, Key.Enter);   // "Keep the old track"
        Assert.Equal(TrackMakerMenu.Page.Main, Menu(game).Shown);
        Assert.Equal("6-6-6-6;;;;;;;;;", store.GetString(KeysManager.CustomTracksKey));
    }

    [Fact]
    public void Saving_the_same_track_again_keeps_its_best_time()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(KeysManager.CustomTracksKey, Square + ";;;;;;;;;");
        store.SetString(KeysManager.BestTimesKey, DashList.WithElement(KeysManager.DefaultBestTimes, 30, "00:20:00", KeysManager.NoTime));
        using var game = OpenEditor(store, Square);
        OpenSave(game);
        // The stored code equals the one being saved, so a single Enter returns to the main page
        // with no question, and the time still describes this track.
        Press(game, Key.Enter);
        Assert.Equal(TrackMakerMenu.Page.Main, Menu(game).Shown);
        Assert.Equal("00:20:00", DashList.ElementAt(store.GetString(KeysManager.BestTimesKey), 30));
    }

    [Fact]
    public void A_saved_track_races_as_a_built_in_one_to_a_best_time_in_its_slot()
    {
        var store = new MemoryKeyValueStore();
        // Three semicolons before the code put it in field 3, which is track 33.
        store.SetString(KeysManager.CustomTracksKey, ";;;" + Square + ";;;;;;");
        using var session = new RaceSession(store);
        session.OpenStage(33);
        var result = session.Race(120);
        session.Host.RunSeconds(1.5);

        Assert.Empty(session.Host.Errors);
        Assert.Equal(8, result.Pieces);
        Assert.True(result.Circuit);
        Assert.Equal("You Win", result.Outcome);
        string times = store.GetString(KeysManager.BestTimesKey);
        Assert.Equal(result.Time, DashList.ElementAt(times, 33));
        // Covers the 30 built-in indexes and the ten slots, so a time written to the wrong entry
        // would show up.
        for (int i = 0; i < 40; i++)
            if (i != 33) Assert.Equal(KeysManager.NoTime, DashList.ElementAt(times, i));
        Assert.Equal("1", DashList.ElementAt(store.GetString(KeysManager.CompletedTracksKey), 33));
    }

    /// <summary>
    /// A slot is a candidate when it holds a track and is not marked done. After winning 32 with
    /// "1-0-1", slot 33 is not done but empty, and slot 34 has no flag at all, which counts as not
    /// done, so 34 is next. A next of -1 stands for no candidate left: the track stays as won and
    /// the scene is 1.
    /// </summary>
    [Theory]
    [InlineData(30, "1-1-0", 32)]   // slot 31 is empty: skipped on the way to the open slot 32
    [InlineData(32, "1-0-1", 34)]   // slot 33 is empty, 32 done: on to 34
    [InlineData(34, "1-0-1-0-1", -1)] // every slot with a track is done: back to the hub
    public void Going_on_after_a_win_stays_among_the_players_tracks_and_passes_over_empty_slots(int won, string flags, int next)
    {
        // Slots 30, 32 and 34 hold tracks; the flags are those of slots 30 onwards.
        KeysManager.CustomTracks = "6-6-6-6;;6-6-6-6;;6-6-6-6;;;;;";
        // Thirty ones mark the built-in tracks 0 to 29 as done, so the first of the given flags
        // falls on index 30.
        string completed = string.Join("-", Enumerable.Repeat("1", 30)) + "-" + flags;
        var (track, scene) = StageUI.NextTrackChoice(won, completed);
        if (next < 0) Assert.Equal((won, 1), (track, scene));
        else Assert.Equal((next, 2), (track, scene));
        // No game is built in this test to reset the statics, so the list is emptied by hand for
        // whatever runs next.
        KeysManager.CustomTracks = "";
    }
}
