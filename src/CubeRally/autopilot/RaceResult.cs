namespace CubeRally.Autopilot;

/// <summary>How one autopilot run of a stage went.</summary>
/// <param name="Outcome">"You Win", "You Lose", or "Did not finish" when the time ran out first.</param>
/// <param name="Time">The run's time as the stage shows it (mm:ss:hh), empty when unfinished.</param>
/// <param name="GameSeconds">Game time from the stage's opening to the result.</param>
/// <param name="WallSeconds">Real time the run took to simulate.</param>
/// <param name="Errors">Exceptions the game caught from its behaviours during the run (0 for a sound run).</param>
public sealed record RaceResult(int Track, int Pieces, bool Circuit, float Length, string Outcome, string Time, int Passages, int Falls, double GameSeconds, double WallSeconds, int Errors)
{
    public bool Finished => Passages >= Stage.CheckpointManager.FinishPassage;
}
