using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Shell;

namespace CubeRally.Tracks;

/// <summary>
/// Lays the current track in the stage: one piece of its code at a time, each at the exit of the one before,
/// beginning at the scene's start marker. A bad code stops the build where it goes wrong; what was laid stays.
/// </summary>
public sealed class TrackManager : Behaviour
{
    /// <summary>Seconds between two pieces.</summary>
    public const float PieceInterval = 0.01f;

    /// <summary>Template n places piece number n.</summary>
    public List<Template> TrackLings = new();

    /// <summary>The tokens of the code being built.</summary>
    public string[] SplitTextSeries = Array.Empty<string>();

    /// <summary>Position of the next token, counted from 0.</summary>
    public int Position { get; private set; }

    public TrackBuildState State { get; private set; }

    /// <summary>Why the build stopped early (null while it runs or when it finished).</summary>
    public string? StopReason { get; private set; }

    protected override void Start() => StartRoutine(SpawnTrack());

    private IEnumerator<Wait> SpawnTrack()
    {
        State = TrackBuildState.Building;
        int trackIndex = KeysManager.TrackIndex;
        var catalogue = World.FindObjectOfType<TrackCodes>();
        string? code = catalogue?.CodeAt(trackIndex);
        if (code is null)
        {
            Stop(catalogue is null ? "the scene has no track catalogue" : $"track {trackIndex} has no code in the catalogue");
            yield break;
        }
        SplitTextSeries = code.Split('-');
        Position = 0;
        while (Position < SplitTextSeries.Length)
        {
            string token = SplitTextSeries[Position];
            if (!TrackCodeParser.TryReadToken(token, out int number, out string? why))
            {
                Stop(new TrackCodeError(Position, token, why!).Message);
                yield break;
            }
            if (number >= TrackLings.Count || TrackLings[number] is null)
            {
                Stop(new TrackCodeError(Position, token, $"is not a piece number: pieces run from 0 to {TrackLings.Count - 1}").Message);
                yield break;
            }
            var end = EndMarkers.FindLive(World, PieceTemplates.EndName);
            if (end is null)
            {
                Stop($"no end marker to place token {Position + 1} \"{token}\" at");
                yield break;
            }
            World.Instantiate(TrackLings[number], end.Transform.Position, end.Transform.Rotation);
            World.Destroy(end);
            yield return Wait.ForSeconds(PieceInterval);
            Position++;
        }
        State = TrackBuildState.Finished;
    }

    private void Stop(string reason)
    {
        State = TrackBuildState.Stopped;
        StopReason = reason;
        World.Log.Log($"track {KeysManager.TrackIndex}: building stopped: {reason}");
    }
}

public enum TrackBuildState { NotStarted, Building, Finished, Stopped }
