namespace CubeRally.Platform.Time;

/// <summary>What a routine waits for before its next step. A struct, so yielding one never allocates.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Until }

    internal readonly Kind What;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;

    private Wait(Kind what, float seconds, Func<bool>? condition)
    {
        What = what;
        Seconds = seconds;
        Condition = condition;
    }

    public static Wait NextFrame => new(Kind.NextFrame, 0f, null);

    public static Wait ForSeconds(float seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume on the first frame the condition holds (cache the delegate to keep it allocation free).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);
}

public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}
