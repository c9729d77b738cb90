using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Tracks;

namespace CubeRally.Scenes;

/// <summary>Scene 3, outside the game's flow: builds track codes piece by piece.</summary>
public static class EditorScene
{
    public static void Build(World world)
    {
        SceneBasics.AddMainCamera(world, new Vector3(0f, 70f, -20f), new Vector3(75f, 0f, 0f));
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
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
        world.Create("Editor Camera").AddComponent<TrackMakerCamera>();

        var canvas = world.Create("Editor Canvas");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        var code = world.Create("Working Code", canvas.Transform).AddComponent(new UIText
        {
            Anchor = new Vector2(0f, 0f), Pivot = new Vector2(0f, 0f), Position = new Vector2(16f, 12f),
            Size = new Vector2(1200f, 120f), FontSize = 22f, Align = TextAlign.Left, Color = Palette.Cream,
        });
        var keys = world.Create("Editor Keys", canvas.Transform).AddComponent(new UIText
        {
            Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Position = new Vector2(16f, -12f),
            Size = new Vector2(1250f, 60f), FontSize = 16f, Align = TextAlign.Left, Color = Palette.Cream,
        });
        var panel = canvas.AddComponent<TrackMakerPanel>();
        panel.Maker = maker;
        panel.CodeText = code;
        panel.KeysText = keys;
    }
}
