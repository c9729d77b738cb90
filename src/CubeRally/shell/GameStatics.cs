using System.Reflection;

namespace CubeRally.Shell;

/// <summary>
/// Static fields shared across scenes are process-wide by design. Every class that holds some
/// declares <c>internal static void ResetStatics()</c>; this finds and calls them all, so a test
/// (or a second host in one process) starts from program-start values.
/// </summary>
public static class GameStatics
{
    private static readonly MethodInfo[] Resetters = Find();

    public static void ResetAll()
    {
        foreach (var m in Resetters) m.Invoke(null, null);
    }

    private static MethodInfo[] Find()
    {
        var list = new List<MethodInfo>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            var m = type.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is not null && !type.ContainsGenericParameters) list.Add(m);
        }
        return list.ToArray();
    }
}
