namespace CubeRally.Tracks;

/// <summary>What the editor keeps between its visits while the program runs: the working track.</summary>
public static class EditorSession
{
    /// <summary>The working code when the editor was left (a test drive, the hub); null before the first visit.</summary>
    public static string? KeptCode;

    internal static void ResetStatics() => KeptCode = null;
}
