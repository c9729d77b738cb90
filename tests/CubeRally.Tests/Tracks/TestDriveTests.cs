/*
 * Drives the editor's working track as a stage and checks that nothing is saved or earned by it,
 * and that both ways out lead back to the editor. The tests start from DriveFromEditor, which puts
 * a code in EditorSession.KeptCode, opens the editor and presses the keys for Test drive. From
 * then on the track travels in the TestDrive statics and not in a saved slot. The store is
 * compared with its defaults after the race to show that it was left alone.
 */
using CubeRally.Autopilot;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

/// <summary>A test drive: the editor's track as a stage that saves nothing, and back to the editor with it.</summary>
public class TestDriveTests
{
    private const string Square = "00-03-00-03-00-03-00-03";

    /// <summary>The editor opened with <paramref name="code"/>, then Escape, down twice to Test drive, Enter; waits for the stage.</summary>
    private static RaceSession DriveFromEditor(MemoryKeyValueStore store, string code)
    {
        var session = new RaceSession(store);
        // Set after the session is built and before the editor loads, because the editor takes its
        // starting track from here.
        EditorSession.KeptCode = code;
        session.Host.LoadScene(SceneIndex.Editor);
        session.Host.RunSeconds(0.5);
        foreach (var key in new[] { Key.Escape, Key.Down, Key.Down, Key.Enter })
        {
            session.Script.Press(key);
            session.Host.RunFrames(2);
        }
        // The result is deliberately not asserted: for a refused code the stage never opens, the
        // five seconds run out and the caller checks which scene is active.
        session.Host.RunUntil(() => session.Host.World.ActiveSceneIndex == SceneIndex.Stage, 5);
        session.Host.RunFrame();
        return session;
    }

    [Fact]
    public void The_working_track_is_driven_with_no_time_saved_and_no_reward_then_back_to_the_editor_with_it()
    {
        var store = new MemoryKeyValueStore();
        using var session = DriveFromEditor(store, Square);
        var world = session.Host.World;
        Assert.Equal(SceneIndex.Stage, world.ActiveSceneIndex);
        Assert.Equal(Square, TestDrive.Code);
        // A test drive borrows track index 30, although slot 30 is empty in this store; the pieces
        // come from TestDrive.Code.
        Assert.Equal(30, KeysManager.TrackIndex);
        // Read before the race so that the count after it can show that no reward was paid.
        int coins = KeysManager.Coins;
        session.Host.RunSeconds(1.2);
        Assert.Equal(StageTimer.TestDriveLine, world.Find("BestTime")!.GetComponent<UIText>()!.Text);

        var result = session.Race(120);
        session.Host.RunSeconds(1.5);
        Assert.Empty(session.Host.Errors);
        Assert.Equal(8, result.Pieces);
        Assert.True(result.Finished);
        Assert.Equal(StageTimer.TestDriveResult, world.Find("Result")!.GetComponent<UIText>()!.Text);
        // The drive finished under index 30, so a result saved as for a normal race would change
        // entry 30 in these lists.
        Assert.Equal(KeysManager.DefaultBestTimes, store.GetString(KeysManager.BestTimesKey));
        Assert.Equal(KeysManager.DefaultCompletedTracks, store.GetString(KeysManager.CompletedTracksKey));
        Assert.Equal(CustomTrackSlots.EmptyList, store.GetString(KeysManager.CustomTracksKey));

        var ui = world.FindObjectOfType<StageUI>()!;
        ui.ContinueButton();
        session.Host.RunSeconds(2.5);
        ui.OkButton();
        session.Host.RunSeconds(2.5);
        Assert.True(ui.NextUI.ActiveSelf, "a test drive goes straight to the final choice: no reward panels");
        Assert.Equal(StageUI.EditorText, ui.HubText!.Text);
        // At value 1 the scrollbar stands on the right-hand option, which is the editor here;
        // LoseButton then acts on that choice.
        ui.LoseScroll.GetComponentInChildren<UIScrollbar>()!.Value = 1f;
        ui.LoseButton();
        session.Host.RunUntil(() => world.ActiveSceneIndex == SceneIndex.Editor, 5);
        session.Host.RunSeconds(0.5);

        Assert.Equal(SceneIndex.Editor, world.ActiveSceneIndex);
        Assert.Equal(coins, KeysManager.Coins);
        // The drive has to be over once the editor is back, or a later race could still be treated
        // as one.
        Assert.False(TestDrive.Active);
        var maker = world.FindObjectOfType<TrackMaker>()!;
        Assert.Equal(Square, maker.TrackStrings);
        Assert.Equal(8, TrackAssemblyTests.Pieces(world).Count);
    }

    [Fact]
    public void The_pause_menu_of_a_test_drive_leads_back_to_the_editor()
    {
        using var session = DriveFromEditor(new MemoryKeyValueStore(), Square);
        var world = session.Host.World;
        var pause = world.FindObjectOfType<GamePause>()!;
        // The pause menu's button is relabelled for a test drive, and MenuGame must lead where the
        // label says.
        Assert.Equal(PauseMenu.EditorLabel, pause.MenuButton!.GetComponent<UIButton>()!.Label);
        pause.MenuGame();
        session.Host.RunUntil(() => world.ActiveSceneIndex == SceneIndex.Editor, 5);
        Assert.Equal(SceneIndex.Editor, world.ActiveSceneIndex);
    }

    [Fact]
    public void A_track_that_fails_the_check_is_not_driven()
    {
        // The same keys as for a good track, but the check refuses this code, so the helper's wait
        // for the stage runs its full five seconds.
        using var session = DriveFromEditor(new MemoryKeyValueStore(), "3-3-3-3-3-3-3-3");
        var world = session.Host.World;
        Assert.Equal(SceneIndex.Editor, world.ActiveSceneIndex);
        Assert.False(TestDrive.Active);
        Assert.Contains("piece 4 overlaps piece 1", world.FindObjectOfType<TrackMakerMenu>()!.Message.Text);
    }
}
