using CubeRally.Platform.Physics;
using Xunit;

namespace CubeRally.Tests.Physics;

/// <summary>
/// A race compiles the engine's solver methods on a worker before its first contact. They are found
/// by name and mark: an engine update that moves or unmarks them would silently leave the first
/// contact waiting on the JIT again.
/// </summary>
public class EngineHotPathsTests
{
    [Fact]
    public void The_contact_solvers_methods_are_found_and_compile()
    {
        var names = EngineHotPaths.Find().ConvertAll(m => $"{m.DeclaringType!.Name}.{m.Name}");
        foreach (var solver in new[] { "Initialize", "PrepareForIterationAccelerated", "IterateAccelerated", "UpdatePosition" })
            Assert.Contains($"Contact.{solver}", names);
        EngineHotPaths.Compile();
    }
}
