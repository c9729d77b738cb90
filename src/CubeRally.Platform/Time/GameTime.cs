namespace CubeRally.Platform.Time;

/// <summary>Game time as the frame loop sees it. Inside a physics step <see cref="DeltaTime"/> is the step length.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Seconds of game time since the host started.</summary>
    public double TimeAsDouble { get; internal set; }
    public float Now => (float)TimeAsDouble;
    public float FrameDelta { get; internal set; }
    public float FixedDeltaTime { get; internal set; } = DefaultFixedStep;
    public bool InFixedStep { get; internal set; }
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;
    public long FrameCount { get; internal set; }

    /// <summary>Seconds since the current scene was loaded.</summary>
    public float SceneTime => (float)(TimeAsDouble - SceneStart);

    internal double SceneStart { get; set; }
}
