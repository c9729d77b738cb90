using System.Reflection;
using System.Runtime.CompilerServices;

namespace CubeRally.Platform.Physics;

/// <summary>
/// The engine marks its innermost solver methods to be compiled fully optimised on first call, so
/// ahead-of-time code never covers them: without this, the first contact of a process waits while
/// the JIT compiles them (15-20 ms for a headless race). <see cref="Compile"/> compiles them up
/// front, meant for a worker while the caller does other work; a method the first contact needs
/// meanwhile is simply compiled by whichever thread comes first.
/// </summary>
internal static class EngineHotPaths
{
    internal static void Compile()
    {
        foreach (var method in Find())
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException)
            {
                // Left to the first call, as without this.
            }
        }
    }

    /// <summary>
    /// The engine types whose methods are marked so: the contact solver, and the broad phase's tree
    /// (laying a track inserts thousands of leaves). Named rather than searched for: searching the
    /// engine's every type costs more than compiling what it finds.
    /// </summary>
    private static readonly Type[] Owners = { typeof(Jitter2.Dynamics.ContactData.Contact), typeof(Jitter2.Collision.DynamicTree) };

    /// <summary>The methods of <see cref="Owners"/> that only the JIT compiles: plain (non-generic) bodies marked for full optimisation.</summary>
    internal static List<MethodInfo> Find()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new List<MethodInfo>();
        foreach (var type in Owners)
        {
            foreach (var method in type.GetMethods(all))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0) found.Add(method);
            }
        }
        return found;
    }
}
