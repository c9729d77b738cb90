using CubeRally.Car;

/// <summary>
/// How far a measured handling is from the one wanted: nothing inside each band, a squared distance
/// outside it, weighed so a turn slower than wanted costs far more than a run-up shorter than wanted.
/// </summary>
internal sealed class HandlingGoal(float speed, float runUp, float mostDrift)
{
    // A slide, not a spin: the nose may swing past the travel, but not round.
    private const float LeastDrift = 20f;
    private const float LongestTurn = 1.55f;
    // Braking well harder than the run-up: from top speed to a stop in well under a second.
    private const float ShortestStop = 0.6f, LongestStop = 0.95f;

    public float Cost(CarHandling h)
    {
        if (!float.IsFinite(h.TurnTime) || !float.IsFinite(h.BrakeTime)) return 1000f;
        float cost = 0f;
        cost += 400f * Outside(h.TopSpeed / speed, 0.97f, 1.02f);
        cost += 4f * Outside(h.TimeTo90, runUp - 0.1f, runUp + 0.1f);
        cost += 200f * Outside(h.TurnTime, 0f, LongestTurn) + 0.2f * h.TurnTime * h.TurnTime;
        cost += 0.05f * Outside(h.Drift, LeastDrift, mostDrift);
        cost += 4f * Outside(h.BrakeTime, ShortestStop, LongestStop);
        return cost;
    }

    private static float Outside(float value, float low, float high)
    {
        float d = value < low ? low - value : value > high ? value - high : 0f;
        return d * d;
    }
}
