/*
 * Turns a running world into one indented JSON document in a single forward pass. The string and
 * file entry points both end in the stream overload, which writes the world's own values, then
 * calls WriteObject for each object, then adds the preferences. A component member passes two
 * steps: CanWrite judges its declared type before its name is written, and WriteValue then picks
 * the JSON form from the value found at run time. The two type lists have to be changed together,
 * because WriteValue throws on a value it has no case for. No state is kept between calls; the
 * writer is handed down, so the order of calls is the order of the output.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Platform;

/// <summary>
/// The live state of a world as JSON: scene, frame, time, every object in hierarchy order with its
/// placement and components (public fields and properties by name, references as paths), and the
/// preference store. Numbers are rounded to 4 decimals and written invariantly, so that the same
/// run gives the same bytes.
/// </summary>
public static class StateDump
{
    private const int Decimals = 4;

    /// <summary>
    /// Reads the buffer only after Write has returned, because the JSON writer flushes its last
    /// bytes when it is disposed there.
    /// </summary>
    public static string ToJson(World world)
    {
        using var stream = new MemoryStream();
        Write(world, stream);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump to a file (its folder is created).</summary>
    public static void Write(World world, string path) => AtomicFile.Write(path, stream => Write(world, stream));

    public static void Write(World world, Stream stream)
    {
        // Disposing the writer flushes it but leaves the stream open, so the caller still owns the
        // stream and can read or close it. The fixed newline keeps the bytes the same on systems
        // whose own line ending differs.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" });
        json.WriteStartObject();
        var scene = world.FindSystem<SceneManager>()?.ActiveSceneName;
        if (scene is null) json.WriteNull("scene");
        else json.WriteString("scene", scene);
        json.WriteNumber("frame", world.Time.FrameCount);
        json.WritePropertyName("time");
        WriteNumber(json, world.Time.Time);
        json.WritePropertyName("timeScale");
        WriteNumber(json, world.Time.TimeScale);

        json.WriteStartArray("objects");
        foreach (var obj in world.AllObjects()) WriteObject(json, obj);
        json.WriteEndArray();

        json.WriteStartObject("prefs");
        // Ordinal order makes the output independent of the order the store lists its entries in.
        // These values skip CanWrite, so a preference of a type WriteValue does not know ends the
        // dump with an exception.
        foreach (var (key, value) in world.Prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            json.WritePropertyName(key);
            WriteValue(json, value, 0);
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter json, SceneObject obj)
    {
        json.WriteStartObject();
        json.WriteString("path", obj.Path);
        json.WriteBoolean("active", obj.ActiveSelf);
        json.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        json.WriteString("tag", obj.Tag);
        json.WriteNumber("layer", obj.Layer);
        json.WritePropertyName("position");
        WriteVector(json, obj.Transform.Position);
        json.WritePropertyName("rotation");
        WriteVector(json, GameMath.ToEuler(obj.Transform.Rotation));
        if (obj.GetComponent<UI.RectTransform>() is { } placement)
        {
            // Where a UI element is on the screen, so scripts can aim at it: x, y, width, height in window pixels.
            var r = placement.ScreenRect;
            json.WritePropertyName("screenRect");
            WriteNumbers(json, r.X, r.Y, r.Width, r.Height);
        }
        json.WriteStartArray("components");
        foreach (var component in obj.Components)
        {
            // Placement is already written on the object itself; the test also skips classes
            // derived from Transform.
            if (component is Transform) continue;
            json.WriteStartObject();
            json.WriteString("type", component.GetType().Name);
            // A component that is not a Behaviour has no switch to read and is reported as
            // enabled.
            json.WriteBoolean("enabled", component is not Behaviour b || b.Enabled);
            json.WriteStartObject("fields");
            foreach (var member in ComponentMembers.Sorted(component.GetType()))
            {
                // Tested before the name goes out, since a property name must be followed by a
                // value. A member that fails is left out without a trace in the dump.
                if (!CanWrite(member.Type, 0)) continue;
                json.WritePropertyName(member.Name);
                WriteValue(json, member.Get(component), 0);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Decides from the declared type alone, so a null member of an accepted type still appears, as
    /// null. Depth counts the collections already entered and allows two: List&lt;int[]&gt; passes
    /// (list at 0, array at 1, int at 2), while int[][][] fails because its innermost array is
    /// reached at depth 2.
    /// </summary>
    private static bool CanWrite(Type type, int depth)
    {
        // A nullable is judged by the type it wraps, so int? is treated as int.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color)) return true;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type)) return true;
        if (ComponentMembers.IsHook(type)) return true;
        if (depth < 2 && type.IsArray) return CanWrite(type.GetElementType()!, depth + 1);
        if (depth < 2 && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CanWrite(type.GetGenericArguments()[0], depth + 1);
        return false;
    }

    private static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case float f: WriteNumber(json, f); break;
            case double d: WriteNumber(json, d); break;
            case decimal m: json.WriteNumberValue(m); break;
            case char c: json.WriteStringValue(c.ToString()); break;
            // Every type listed here fits in a long. ulong has its own case below because its
            // upper half would overflow the conversion.
            case int or long or short or byte or sbyte or ushort or uint: json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong u: json.WriteNumberValue(u); break;
            case Vector2 v: WriteNumbers(json, v.X, v.Y); break;
            case Vector3 v: WriteVector(json, v); break;
            case Vector4 v: WriteNumbers(json, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteVector(json, GameMath.ToEuler(q)); break;
            case Color c: WriteNumbers(json, c.R, c.G, c.B, c.A); break;
            case SceneObject o: WritePath(json, o); break;
            // A component reference is written as the path of the object it sits on, so references
            // to two components of one object look alike.
            case Component c: WritePath(json, c.SceneObject); break;
            case Asset a: json.WriteStringValue(a.ToString()); break;
            // Hooks: their entries are all a dump shows of them.
            case IHookEntries h: WriteEntries(json, h.Entries); break;
            case IList list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item, depth + 1);
                json.WriteEndArray();
                break;
            default: throw new InvalidOperationException($"a {value.GetType().Name} value cannot be dumped");
        }
    }

    /// <summary>
    /// A reference to a destroyed object gives null, the same output as a reference that was never
    /// set.
    /// </summary>
    private static void WritePath(Utf8JsonWriter json, SceneObject obj)
    {
        if (obj.IsDestroyed) json.WriteNullValue();
        else json.WriteStringValue(obj.Path);
    }

    private static void WriteEntries(Utf8JsonWriter json, IReadOnlyList<HookEntry> entries)
    {
        json.WriteStartArray();
        foreach (var entry in entries) json.WriteStringValue(entry.ToString());
        json.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter json, Vector3 v) => WriteNumbers(json, v.X, v.Y, v.Z);

    private static void WriteNumbers(Utf8JsonWriter json, params ReadOnlySpan<float> values)
    {
        json.WriteStartArray();
        foreach (var v in values) WriteNumber(json, v);
        json.WriteEndArray();
    }

    private static void WriteNumber(Utf8JsonWriter json, double value)
    {
        // JSON has no form for NaN or the infinities, and the writer throws on them as numbers, so
        // they go out as strings. Finite values below the limit round with midpoints away from
        // zero: 0.03125 becomes 0.0313, where rounding to even would give 0.0312.
        if (!double.IsFinite(value)) json.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Beyond what a decimal holds there are no decimals to round.
        else if (Math.Abs(value) >= 1e15) json.WriteNumberValue(value);
        else json.WriteNumberValue((decimal)Math.Round(value, Decimals, MidpointRounding.AwayFromZero));
    }
}
