using System.Reflection;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Keeps the engine's table of possibly touching shape pairs small. The engine never lets it shrink
/// below 16,384 slots and walks every slot each step, while a race has a few dozen pairs at a time
/// (one car over the ground), so most of a step went on walking empty slots. After each step the
/// table is trimmed the way the engine trims a big one (to four times its pairs once it is eight times
/// too big), only down to <see cref="Floor"/> slots instead; it grows again by itself when pairs pile up.
/// </summary>
/// <remarks>
/// The slots a pair lands in, and so the order the pairs are walked in, already change from process
/// to process (the engine's hashing is seeded per process); the contacts are put in a fixed order
/// after it (see the ordered contacts and the deterministic solver), so trimming changes no result.
/// At or above 128 slots the engine's sweep of stale pairs still visits every slot once in 128 steps.
/// </remarks>
internal static class PairTableTrim
{
    /// <summary>The fewest slots the table is trimmed to.</summary>
    internal const int Floor = 256;

    private const BindingFlags Member = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", Member);

    // The table's own resize, found on the field's type. (An accessor naming the engine's internal
    // type resolves that name on first call, which cost a fresh process 7-9 ms; this costs 0.3.)
    private static readonly MethodInfo? ResizeMethod = TableField?.FieldType.GetMethod("Resize", Member, new[] { typeof(int) });

    private static bool _unavailable = ResizeMethod is null;

    /// <summary>Trims the world's pair table if it is far bigger than its pairs need.</summary>
    internal static void Trim(JWorld world)
    {
        if (_unavailable) return;
        var (size, count) = world.DynamicTree.HashSetInfo;
        if (size <= Floor || count * 8 >= size) return;
        int target = Floor;
        while (target < count * 4) target *= 2;
        if (target >= size) return;
        try
        {
            // Looked up only when a trim is due: a few times a scene.
            if (TableField!.GetValue(world.DynamicTree) is { } table) ResizeMethod!.CreateDelegate<Action<int>>(table)(target);
        }
        catch (ArgumentException)
        {
            // Another engine build: play goes on with the engine's own table.
            _unavailable = true;
        }
    }
}
