/*
 * Opens the real game in a window, lets it reach the hub and prints which fields hold the most
 * managed memory. Run prepares the host and prints the collector's own total; Print then walks the
 * object graph with an explicit stack, passing an owner label along with each object. Charge adds
 * sizes under that label, while Push, IsContainer and HasReferences decide what is followed and
 * under which name. Sizes are estimates, and an object reachable by several paths is counted under
 * only one of them.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Bench;

/// <summary>
/// Who holds the managed heap in the windowed hub: every object reachable from the host (and the
/// statics of the game's assemblies), walked by reflection, each array's bytes charged to the field
/// that first reached it. A rough map, to see which holder is worth cutting; the resident figures
/// are the `startup` benchmark's.
/// </summary>
internal static class HeapOwners
{
    /// <summary>
    /// Has to cover both the loader's run and the switch to the hub, since the heap is examined
    /// right after these frames.
    /// </summary>
    private const int HubFrames = 120;

    public static int Run(TextWriter output)
    {
        if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false))
        {
            output.WriteLine($"heap: {error}");
            return 1;
        }
        GameStatics.ResetAll();
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer, Input = new ScriptedInput(), Audio = audio, Clock = new FixedClock(), Store = new MemoryKeyValueStore(),
            CollectAfterLoad = true, ErrorOutput = TextWriter.Null,
        }, GameScenes.Create());
        // Opened as a launch opens: the loader first, which goes on to the hub.
        host.LoadScene(SceneIndex.Loader);
        host.RunFrames(HubFrames);
        // Passing true forces a collection first, so garbage from loading is left out of this
        // figure.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "managed heap in the hub after a full collection: {0:0.0} MiB", GC.GetTotalMemory(true) / 1048576.0));
        Print(output, host, 30);
        return 0;
    }

    private static void Print(TextWriter output, object root, int top)
    {
        // Compares by identity, so distinct objects that override Equals are still counted
        // separately.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var bytes = new Dictionary<string, long>();
        var counts = new Dictionary<string, int>();
        var stack = new Stack<(object Obj, string Owner)>();
        // Pushed first and therefore popped last: everything reachable from the statics is walked
        // before the host, and an object held by both is charged to the static.
        stack.Push((root, "root"));
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            string? name = asm.GetName().Name;
            if (name is null || !(name.StartsWith("CubeRally", StringComparison.Ordinal) || name == "cuberally" || name == "Jitter2")) continue;
            Type[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with nulls in the gaps.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
            foreach (var t in types)
            {
                // Static fields of an open generic type have no value to read until its type
                // arguments are known.
                if (t.IsGenericTypeDefinition) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    // Reading a static can run its type's initialiser, which may throw; such a
                    // field is skipped and the walk goes on.
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v is not null) stack.Push((v, "static " + t.Name + "." + f.Name));
                }
            }
        }
        while (stack.Count > 0)
        {
            var (obj, owner) = stack.Pop();
            // Checked on popping, since an object may be pushed several times before its turn;
            // this also ends cycles.
            if (!seen.Add(obj)) continue;
            var type = obj.GetType();
            if (type.IsPointer || obj is Pointer || obj is Delegate d && d.Target is null) continue;
            if (obj is Array a)
            {
                long size = ArraySize(a);
                Charge(bytes, counts, owner + " [" + type.GetElementType()!.Name + "[]]", size);
                var elem = type.GetElementType()!;
                // Only elements that can lead to further objects are followed. The array's own
                // size already covers inline values, and a string array is charged for its
                // references alone.
                if (!elem.IsPrimitive && !elem.IsPointer && elem != typeof(string))
                {
                    if (!elem.IsValueType || HasReferences(elem))
                        foreach (var item in a) if (item is not null) Push(stack, item, owner);
                }
                continue;
            }
            if (obj is string s)
            {
                // Approximates a string as fixed overhead plus two bytes per character, so "hub"
                // counts as 28.
                Charge(bytes, counts, owner + " [string]", 22 + 2L * s.Length);
                continue;
            }
            // Reflection objects, types and threads lead into the runtime's own structures, so the
            // walk stops there.
            if (type.Namespace?.StartsWith("System.Reflection", StringComparison.Ordinal) == true || obj is Type || obj is Assembly || obj is Thread) continue;
            // A flat charge per object, whatever its fields; arrays and strings carry the real
            // sizes.
            Charge(bytes, counts, owner + " {" + Short(type) + "}", 24);
            // Climbs the base types because private fields of a base class are not returned when
            // asking the derived type.
            for (var t = type; t is not null; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v;
                    try { v = f.GetValue(obj); } catch { continue; }
                    if (v is null) continue;
                    // Plain containers keep their holder's name; anything else names itself.
                    string next = IsContainer(type) ? owner : Short(t) + "." + f.Name;
                    Push(stack, v, next);
                }
            }
        }
        var rows = new List<KeyValuePair<string, long>>(bytes);
        rows.Sort((x, y) => y.Value.CompareTo(x.Value));
        long total = 0;
        // The total covers all holders, including those below the printed cut.
        foreach (var r in rows) total += r.Value;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "reachable, roughly: {0:0.0} MiB in {1} holders", total / 1048576.0, rows.Count));
        for (int i = 0; i < Math.Min(top, rows.Count); i++)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,8:0.00} MiB {1,6}x  {2}", rows[i].Value / 1048576.0, counts[rows[i].Key], rows[i].Key));
    }

    private static void Push(Stack<(object, string)> stack, object v, string owner)
    {
        // Drops boxed values such as enums and plain vectors, which hold no references to follow.
        if (v.GetType().IsValueType && !HasReferences(v.GetType())) return;
        stack.Push((v, owner));
    }

    /// <summary>
    /// Includes the collections' internal entry structs, which share their namespace, so a
    /// dictionary's contents keep the label of the field holding the dictionary.
    /// </summary>
    private static bool IsContainer(Type t) =>
        t.Namespace is { } ns && (ns.StartsWith("System.Collections", StringComparison.Ordinal) || t.IsValueType && t.Name.StartsWith("ValueTuple", StringComparison.Ordinal) || t.Name.StartsWith("KeyValuePair", StringComparison.Ordinal));

    private static bool HasReferences(Type t)
    {
        // The type is known only at run time, so the generic method is bound by reflection.
        var m = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t);
        return (bool)m.Invoke(null, null)!;
    }

    private static long ArraySize(Array a)
    {
        var elem = a.GetType().GetElementType()!;
        // Value elements count at their padded size, references as 8 bytes, as in a 64-bit
        // process. A Vector3[100] gives 24 + 12 * 100 = 1224.
        int each = elem.IsValueType ? (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(elem).Invoke(null, null)! : 8;
        return 24 + (long)each * a.LongLength;
    }

    private static void Charge(Dictionary<string, long> bytes, Dictionary<string, int> counts, string key, long size)
    {
        bytes[key] = bytes.GetValueOrDefault(key) + size;
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }

    /// <summary>
    /// Turns the runtime's arity notation into readable names, recursively: a dictionary from
    /// string to int becomes "Dictionary&lt;String,Int32&gt;".
    /// </summary>
    private static string Short(Type t) => t.IsGenericType ? t.Name.Split('`')[0] + "<" + string.Join(",", Array.ConvertAll(t.GetGenericArguments(), Short)) + ">" : t.Name;
}
