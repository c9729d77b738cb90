using System.Reflection;
using System.Runtime.CompilerServices;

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

    /// <summary>
    /// Runs the class initialisers of every class that holds such fields, so the first
    /// <see cref="ResetAll"/> of a process only resets. Any thread: the runtime runs each initialiser
    /// once, and a thread that needs one meanwhile waits for it.
    /// </summary>
    public static void PrepareTypes()
    {
        foreach (var m in Resetters) RuntimeHelpers.RunClassConstructor(m.DeclaringType!.TypeHandle);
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
