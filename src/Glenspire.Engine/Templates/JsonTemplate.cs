/*
 * Builds a tree of game objects by walking a parsed JSON object recursively. Parse keeps the top
 * element and Build reads it without changing it, so one template can be built many times. Apply
 * sets an object's own state and calls itself for children, while AddComponent looks up each
 * component type and passes the remaining members through SetMember to Convert, which makes typed
 * values for reflection to assign. A value that cannot be converted is logged and the walk goes
 * on; other exceptions leave Build, and TemplateRegistry.Instantiate answers them by destroying
 * the half-built object.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Templates;

/// <summary>
/// A template read from JSON. One object is
/// <c>{"name": "Box", "active": true, "layer": "Default", "position": [x, y, z], "euler": [x, y, z], "scale": [x, y, z],
/// "components": [{"type": "Spinner", "Speed": 90}], "children": [ ...objects... ]}</c>, every member optional.
/// A component's other members set its public properties or fields of the same name (numbers, booleans, texts,
/// enum names, arrays of 2 to 4 numbers for vectors, colours as "#RRGGBB[AA]" or [r, g, b(, a)], and arrays of any of these).
/// Unknown types and members are logged and skipped.
/// </summary>
public sealed class JsonTemplate
{
    /// <summary>
    /// Used in log messages; the built object's name comes from its creator or the JSON "name"
    /// member.
    /// </summary>
    private readonly string _name;
    /// <summary>
    /// A clone detached by TemplateJson, so it stays readable after its JsonDocument is disposed.
    /// </summary>
    private readonly JsonElement _root;

    private JsonTemplate(string name, JsonElement root)
    {
        _name = name;
        _root = root;
    }

    /// <summary>Parses the text; malformed JSON or a top value that is not an object is logged and gives null.</summary>
    public static JsonTemplate? Parse(string name, string text) =>
        TemplateJson.ParseObject("Template", name, text) is { } root ? new JsonTemplate(name, root) : null;

    /// <summary>Applies the template to <paramref name="root"/>: its placement, components and children.</summary>
    public void Build(GameObject root, ComponentTypes types) => Apply(_root, root, types);

    private void Apply(JsonElement node, GameObject target, ComponentTypes types)
    {
        // Members take effect in document order and their names are case-sensitive. A repeated
        // "layer" leaves the last value, whereas a repeated "components" or "children" adds to
        // what is already there.
        foreach (var member in node.EnumerateObject())
        {
            var value = member.Value;
            switch (member.Name)
            {
                case "name" when value.ValueKind == JsonValueKind.String:
                    target.Name = value.GetString()!;
                    break;
                case "layer" when value.ValueKind == JsonValueKind.String:
                    target.Layer = value.GetString()!;
                    break;
                case "active" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    target.SetActive(value.GetBoolean());
                    break;
                case "position":
                    target.Transform.LocalPosition = ReadVector3(value, member.Name);
                    break;
                case "euler":
                    target.Transform.LocalEulerAngles = ReadVector3(value, member.Name);
                    break;
                case "scale":
                    target.Transform.LocalScale = ReadVector3(value, member.Name);
                    break;
                case "components" when value.ValueKind == JsonValueKind.Array:
                    foreach (var c in value.EnumerateArray())
                    {
                        AddComponent(c, target, types);
                    }
                    break;
                case "children" when value.ValueKind == JsonValueKind.Array:
                    foreach (var child in value.EnumerateArray().Where(c => c.ValueKind == JsonValueKind.Object))
                    {
                        // The child hangs under its parent before its own members are read, and is
                        // called "GameObject" unless it has a "name". Entries that are not objects
                        // were filtered out above without a log.
                        Apply(child, new GameObject("GameObject", target), types);
                    }
                    break;
                // Known names land here too when their guard fails: "active": 1 is a number, not a
                // boolean, so it is reported and the object's state is left alone.
                default:
                    EngineLog.Warn($"Template '{_name}': member '{member.Name}' is not understood and is skipped.");
                    break;
            }
        }
    }

    private void AddComponent(JsonElement node, GameObject target, ComponentTypes types)
    {
        // Null for an entry that is not an object or has no textual "type"; both then take the
        // same error path as an unregistered name.
        var typeName = node.ValueKind == JsonValueKind.Object && node.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
        var type = typeName is null ? null : types.Find(typeName);
        if (type is null)
        {
            EngineLog.Error($"Template '{_name}': component type '{typeName}' is not registered; skipped.");
            return;
        }
        var component = target.AddComponent(type);
        foreach (var member in node.EnumerateObject().Where(m => m.Name != "type"))
        {
            SetMember(component, member.Name, member.Value);
        }
    }

    /// <summary>
    /// Finds the member without regard to case, so "speed" sets Speed, and tries a property before
    /// a field. A failure here costs one member: the component stays and its other members are
    /// still set.
    /// </summary>
    private void SetMember(Component component, string name, JsonElement value)
    {
        var type = component.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        try
        {
            // CanWrite is also true for a non-public setter, hence the second test; such a
            // property falls through to the field lookup.
            if (type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic)
            {
                property.SetValue(component, Convert(value, property.PropertyType));
            }
            else if (type.GetField(name, flags) is { IsInitOnly: false } field)
            {
                field.SetValue(component, Convert(value, field.FieldType));
            }
            else
            {
                EngineLog.Warn($"Template '{_name}': {type.Name} has no settable member '{name}'; skipped.");
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException or TargetInvocationException)
        {
            EngineLog.Error($"Template '{_name}': {type.Name}.{name} could not be set from {value.GetRawText()}: {e.Message}");
        }
    }

    /// <summary>
    /// Gives a boxed value fit for a member of the given type, or throws, which SetMember catches
    /// and logs. Nullable types are converted as their underlying type.
    /// </summary>
    private static object? Convert(JsonElement value, Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Reflection stores null into a non-nullable value type as its default, so null for an
            // int member sets 0.
            return null;
        }
        if (target == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        }
        // Must come before the IsPrimitive branch, as bool is a primitive too and GetDouble would
        // reject true and false.
        if (target == typeof(bool))
        {
            return value.GetBoolean();
        }
        if (target.IsEnum)
        {
            return Enum.Parse(target, value.GetString() ?? "", ignoreCase: true);
        }
        if (target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4))
        {
            var n = Numbers(value);
            // Missing components become 0 and extra ones are ignored: [1, 2] for a Vector3 gives
            // (1, 2, 0).
            float At(int i) => i < n.Length ? n[i] : 0f;
            return target == typeof(Vector2) ? new Vector2(At(0), At(1))
                : target == typeof(Vector3) ? new Vector3(At(0), At(1), At(2))
                : new Vector4(At(0), At(1), At(2), At(3));
        }
        if (target == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHex(value.GetString(), out var hex) ? hex : throw new FormatException($"'{value.GetString()}' is not #RRGGBB or #RRGGBBAA");
            }
            var c = Numbers(value);
            return c.Length is 3 or 4 ? new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f) : throw new FormatException("a colour is [r, g, b] or [r, g, b, a]");
        }
        if (target.IsArray && target.GetElementType() is { } element)
        {
            var items = value.EnumerateArray().Select(e => Convert(e, element)).ToArray();
            // The array needs the exact element type, because an object[] cannot be assigned to a
            // float[] member.
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        if (target.IsPrimitive || target == typeof(decimal))
        {
            // Every number passes through double. Integer targets round halves to even, so 2.5
            // gives 2 and 3.5 gives 4; 300 for a byte throws OverflowException.
            return System.Convert.ChangeType(value.GetDouble(), target, CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"values of type {target.Name} cannot come from a template");
    }

    private static float[] Numbers(JsonElement value) =>
        value.ValueKind == JsonValueKind.Array ? [.. value.EnumerateArray().Select(e => e.GetSingle())] : throw new FormatException("expected an array of numbers");

    /// <summary>
    /// Does not throw on a wrong kind of value: Apply assigns whatever comes back, which is then
    /// one for scale and zero for position and euler. Short arrays are padded with 0.
    /// </summary>
    private Vector3 ReadVector3(JsonElement value, string what)
    {
        try
        {
            var n = Numbers(value);
            return new Vector3(n.ElementAtOrDefault(0), n.ElementAtOrDefault(1), n.ElementAtOrDefault(2));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            EngineLog.Error($"Template '{_name}': '{what}' must be an array of numbers; it is skipped.");
            return what == "scale" ? Vector3.One : Vector3.Zero;
        }
    }
}
