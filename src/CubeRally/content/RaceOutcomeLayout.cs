/*
 * Wires up the show at the end of a run and supplies its colours, sounds and cube burst. AddTo
 * comes last in the stage's set-up: it needs the timer from StageRaceLayout and the UI from
 * StageResultLayout, and borrows a text from each instead of making its own. The burst template
 * draws on one mesh and one set of paints, built on first use and shared by later bursts.
 */
using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Stage;

namespace CubeRally.Content;

/// <summary>The look of a run's end: a gold win with a burst of the game's cubes, a muted loss.</summary>
public static class RaceOutcomeLayout
{
    public static readonly Color WinColor = new(1.00f, 0.84f, 0.22f);
    public static readonly Color LoseColor = new(0.62f, 0.67f, 0.76f);

    private static Mesh? _cube;
    private static Material[]? _paints;

    /// <summary>
    /// Built white, with the colour left to the materials, so one mesh serves all five paints.
    /// </summary>
    private static Mesh Cube => _cube ??= new MeshBuilder().Box(Vector3.Zero, new Vector3(0.28f, 0.28f, 0.28f), Color.White).Build("Burst Cube");

    // The cubes of the wallet and the game's bright colours, lit so they sparkle against any scenery.
    private static Material[] Paints => _paints ??= new[]
    {
        new Material("Burst Gold", WinColor) { Emission = 0.3f },
        new Material("Burst Orange", Palette.Orange) { Emission = 0.3f },
        new Material("Burst Teal", Palette.Teal) { Emission = 0.3f },
        new Material("Burst Cream", Palette.Cream) { Emission = 0.3f },
        new Material("Burst Red", Palette.Red) { Emission = 0.3f },
    };

    public static readonly Template Burst = new("Cube Burst", root =>
        root.AddComponent(new CubeBurst { Cube = Cube, Paints = Paints }));

    /// <summary>
    /// The timer's Result object must already hold a UIText and ui.OkText must already be set,
    /// because both are read here once and kept.
    /// </summary>
    public static RaceOutcomeShow AddTo(World world, StageTimer timer, StageUI ui)
    {
        var go = world.Create("RaceOutcomeShow");
        var sound = go.AddComponent(new AudioSource { Volume = 0.9f });
        return go.AddComponent(new RaceOutcomeShow
        {
            Timer = timer,
            Result = timer.Result.GetComponentInChildren<UIText>()!,
            OkLine = ui.OkText,
            Sound = sound,
            WinClip = OutcomeSounds.Win,
            LoseClip = OutcomeSounds.Lose,
            WinColor = WinColor,
            LoseColor = LoseColor,
            Burst = Burst,
        });
    }
}
