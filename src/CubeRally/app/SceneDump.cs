using System.Text;
using System.Text.Json;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.App;

/// <summary>
/// The active scene as one JSON document, for testers: the scene index, the game time, and every
/// object with its name, tag, world position, yaw in degrees, velocity (objects with a body), the
/// text of its label or button (objects with one) and whether it is shown.
/// </summary>
public static class SceneDump
{
    public static string ToJson(World world)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("scene", world.ActiveSceneIndex);
            json.WriteNumber("time", Math.Round(world.Time.TimeAsDouble, 4));
            json.WriteStartArray("objects");
            var objects = world.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.IsRemoved) continue;
                Write(json, go);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the dump to <paramref name="path"/>; false with a one-line reason on <paramref name="error"/> if it cannot.</summary>
    public static bool TryWrite(World world, string path, TextWriter error)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(full, ToJson(world), new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot write the scene dump {path}: {e.Message}");
            return false;
        }
    }

    private static void Write(Utf8JsonWriter json, GameObject go)
    {
        var t = go.Transform;
        json.WriteStartObject();
        json.WriteString("name", go.Name);
        json.WriteString("tag", go.Tag);
        var p = t.Position;
        Vector(json, "position", p.X, p.Y, p.Z);
        json.WriteNumber("yaw", Round(Yaw(t)));
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            var v = body.Velocity;
            Vector(json, "velocity", v.X, v.Y, v.Z);
        }
        string? text = go.GetComponent<UIText>()?.Text ?? go.GetComponent<UIButton>()?.Label;
        if (text is not null) json.WriteString("text", text);
        json.WriteBoolean("active", go.ActiveInHierarchy);
        json.WriteEndObject();
    }

    /// <summary>The heading of the object's forward (+Z) seen from above, -180 to 180, positive towards +X.</summary>
    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-12f) return 0f;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private static void Vector(Utf8JsonWriter json, string name, float x, float y, float z)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Round(x));
        json.WriteNumberValue(Round(y));
        json.WriteNumberValue(Round(z));
        json.WriteEndArray();
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 5) : 0.0;
}
