using System.Globalization;

namespace CubeRally.App;

/// <summary>
/// The plain forms of the race command (`race --track N` or `race --all`, either with `--headless`),
/// read without the command-line library: loading it and building its commands takes a fifth of a
/// short race's process. Anything else (help, a mistake, another spelling) is left to the library,
/// which reads these forms the same way and explains the rest.
/// </summary>
public static class PlainRaceArguments
{
    public static bool TryRead(string[] args, out int? track, out bool all)
    {
        track = null;
        all = false;
        if (args.Length < 2 || args[0] != "race") return false;
        bool headless = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--all" when !all:
                    all = true;
                    break;
                case "--headless" when !headless:
                    headless = true;
                    break;
                case "--track" when track is null && i + 1 < args.Length && IsNumber(args[i + 1], out int n):
                    track = n;
                    i++;
                    break;
                default:
                    return false;
            }
        }
        // Both or neither is the race command's own error: the library's route reports it.
        return all != (track is not null);
    }

    private static bool IsNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
