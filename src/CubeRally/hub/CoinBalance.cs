namespace CubeRally.Hub;

/// <summary>
/// Arithmetic on the coin balance that stops at the ends of its range instead of wrapping: a rich
/// player's next reward must not turn two billion coins into a debt of two billion.
/// </summary>
public static class CoinBalance
{
    public static int Add(int balance, int coins) => Clamp((long)balance + coins);

    public static int Subtract(int balance, int coins) => Clamp((long)balance - coins);

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
