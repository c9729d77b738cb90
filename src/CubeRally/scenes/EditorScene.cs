using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Scene;
using CubeRally.Shell;
using CubeRally.Tracks;

namespace CubeRally.Scenes;

/// <summary>
/// Scene 3: builds track codes piece by piece. Opened from the hub's editor booth (through the loader, like every
/// scene change) or straight from the command line; it saves into the player's track slots and test-drives.
/// </summary>
public static class EditorScene
{
    public static void Build(World world)
    {
        SceneBasics.AddKeysManager(world);
        SceneBasics.AddMainCamera(world, StageTrack.StartPosition + TrackMakerCamera.DefaultOffset, new Vector3(75f, 0f, 0f));
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
        FadeLayer.AddTo(world);
        world.Create("TrackCodes").AddComponent<TrackCodes>();
        // The same start as a stage (and as the editor's own clear), so a code laid here drives the same there.
        var start = world.Create(PieceTemplates.EndName);
        start.Transform.Position = StageTrack.StartPosition;
        start.Transform.Rotation = StageTrack.StartRotation;
        PieceTemplates.AddStartLine(world, StageTrack.StartPosition, StageTrack.StartRotation);

        var maker = world.Create("TrackMaker").AddComponent<TrackMaker>();
        maker.TrackLings = PieceTemplates.CreateList();
        maker.End = PieceTemplates.EndMarker;
        maker.Echo = Console.Out;
        // Back from a test drive or a later visit: the track as it was left. A player arriving from the hub starts
        // on empty ground; the command line's editor lays the catalogue as it always has.
        if (TestDrive.Code is { } driven) EditorSession.KeptCode = driven;
        TestDrive.End();
        if (EditorSession.KeptCode is { } kept) maker.StartCode = kept;
        else if (KeysManager.SceneIndex == SceneIndex.Editor) maker.StartCode = "";
        world.Create("Editor Camera").AddComponent<TrackMakerCamera>();

        maker.Menu = EditorLayout.AddTo(world, maker);
    }
}
