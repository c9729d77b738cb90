using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Physics;

/// <summary>
/// The rigid-body world of one scene. The host calls <see cref="Step"/> once per fixed step,
/// after every behaviour's physics hook; it pushes moved transforms to bodies, steps, writes
/// poses back and delivers trigger and collision hooks on the game thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    internal void Step(float dt)
    {
    }

    internal void Register(Component component)
    {
    }

    internal void Unregister(Component component)
    {
    }

    /// <summary>Drops every body: the scene is being replaced.</summary>
    internal void Clear()
    {
    }
}
