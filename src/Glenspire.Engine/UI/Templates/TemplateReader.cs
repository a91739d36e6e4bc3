/*
 * Turns a parsed JSON node into live game objects, setting component members by reflection. Build
 * walks the tree with ApplyNode, which applies rectangles and hands component entries to
 * factories; those usually call back through ComponentRequest into ApplyMembers and ApplyMember.
 * Convert turns a JSON value into the member's type and recurses for lists. Paths to objects or
 * components cannot be followed while the tree is incomplete, so they wait in _references until
 * the walk is done. A value of the wrong form is skipped and the build goes on. The queue and the
 * copy flag belong to one build, so callers create a new reader each time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;

namespace Glenspire.Engine.UI.Templates;

/// <summary>Builds one instance of a screen template: objects, rectangles, components, then the references.</summary>
internal sealed class TemplateReader(string templateName, GameObject root, UIComponentRegistry registry)
{
    /// <summary>
    /// IgnoreCase lets "fontSize" in the JSON find a member named FontSize. Static members are not
    /// found.
    /// </summary>
    private const BindingFlags MemberFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;

    /// <summary>
    /// Assignments of object and component members, queued by ApplyMember in the order met and run
    /// by Build. The list is not emptied afterwards, so a second Build on the same reader would run
    /// the earlier ones again.
    /// </summary>
    private readonly List<Action> _references = [];
    private bool _copying;

    /// <summary>
    /// For a copy the top node is treated as an ordinary one, so its "name" is applied;
    /// ScreenTemplate.Copy then puts the original's name back. For a normal build the root keeps
    /// the name it came with.
    /// </summary>
    public void Build(JsonElement node, bool copy = false)
    {
        _copying = copy;
        ApplyNode(node, root, isRoot: !copy);
        // By now the whole tree exists, so a path may name an object that comes later in the JSON
        // than the component that refers to it.
        foreach (var resolve in _references)
        {
            resolve();
        }
    }

    /// <summary>
    /// Applies members in the order the JSON gives them, so "active" or "layer" written after
    /// "components" takes effect only once the components have been added. A member given twice is
    /// applied twice.
    /// </summary>
    private void ApplyNode(JsonElement node, GameObject target, bool isRoot)
    {
        // Records the node for each object, children included, so ScreenTemplate.Copy can later
        // rebuild from any of them. Copies pass through here too and can be copied in turn.
        ScreenTemplate.Remember(target, templateName, node);
        foreach (var member in node.EnumerateObject())
        {
            var value = member.Value;
            // The guards are part of the match: a known name with the wrong kind of value, such as
            // "layer": 3, falls to the default case and is logged as not understood.
            switch (member.Name)
            {
                case "name" when value.ValueKind == JsonValueKind.String:
                    if (!isRoot)
                    {
                        target.Name = value.GetString()!;
                    }
                    break;
                case "active" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    // A copy's root takes the original's flag when it is finished, not while it is built.
                    if (!(_copying && target == root))
                    {
                        target.SetActive(value.GetBoolean());
                    }
                    break;
                case "layer" when value.ValueKind == JsonValueKind.String:
                    target.Layer = value.GetString()!;
                    break;
                case "rect" when value.ValueKind == JsonValueKind.Object:
                    ApplyRect(value, target);
                    break;
                case "scale":
                    if (Convert(value, typeof(Vector3), target, out var scale))
                    {
                        target.Transform.LocalScale = (Vector3)scale!;
                    }
                    break;
                case "components" when value.ValueKind == JsonValueKind.Array:
                    foreach (var entry in value.EnumerateArray())
                    {
                        AddComponent(entry, target);
                    }
                    break;
                case "children" when value.ValueKind == JsonValueKind.Array:
                    foreach (var child in value.EnumerateArray())
                    {
                        if (child.ValueKind == JsonValueKind.Object)
                        {
                            // The child is attached to its parent before its own node is applied.
                            // It is called "GameObject" until its "name" member is reached, so
                            // messages logged before that show the placeholder.
                            ApplyNode(child, new GameObject("GameObject", target), isRoot: false);
                        }
                        else
                        {
                            Error($"a child of '{target.Name}' is not an object; skipped.");
                        }
                    }
                    break;
                default:
                    Warn($"member '{member.Name}' of '{target.Name}' is not understood; skipped.");
                    break;
            }
        }
    }

    /// <summary>
    /// Reads the members in a fixed order, whatever order the JSON has: stretch, anchors, pivot,
    /// position, size, offsets. Setters that depend on one another therefore run in the same
    /// sequence for every template, and where two write the same thing the later one wins. Keep the
    /// order when adding a member, and add its name to the check at the end as well.
    /// </summary>
    private void ApplyRect(JsonElement value, GameObject target)
    {
        var rect = target.Transform.EnsureRect();
        // Only a literal true stretches; another value is passed over without a message.
        if (value.TryGetProperty("stretch", out var stretch) && stretch.ValueKind == JsonValueKind.True)
        {
            rect.Stretch();
        }
        foreach (var name in (string[])["anchorMin", "anchorMax", "pivot", "position", "size", "offsetMin", "offsetMax"])
        {
            if (!value.TryGetProperty(name, out var v))
            {
                continue;
            }
            // Two numbers are the minimum: [10] is refused, while [10, 20, 30] is taken as (10,
            // 20).
            if (!Convert(v, typeof(Vector2), target, out var boxed))
            {
                Error($"rect '{name}' of '{target.Name}' must be two numbers; skipped.");
                continue;
            }
            var p = (Vector2)boxed!;
            switch (name)
            {
                case "anchorMin": rect.AnchorMin = p; break;
                case "anchorMax": rect.AnchorMax = p; break;
                case "pivot": rect.Pivot = p; break;
                case "position": rect.AnchoredPosition = p; break;
                case "size": rect.SizeDelta = p; break;
                case "offsetMin": rect.OffsetMin = p; break;
                default: rect.OffsetMax = p; break;
            }
        }
        // A second pass that only reports unknown names, since the lookups above never see them.
        foreach (var member in value.EnumerateObject())
        {
            if (member.Name is not ("stretch" or "anchorMin" or "anchorMax" or "pivot" or "position" or "size" or "offsetMin" or "offsetMax"))
            {
                Warn($"rect member '{member.Name}' of '{target.Name}' is not understood; skipped.");
            }
        }
    }

    private void AddComponent(JsonElement entry, GameObject target)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        var typeName = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
        if (typeName is null)
        {
            Error($"a component of '{target.Name}' has no \"type\"; skipped.");
            return;
        }
        var request = new ComponentRequest(this, target, typeName, entry);
        var factory = registry.Find(typeName);
        // The registry has priority, so a factory registered by the game replaces plain
        // member-by-member setting. Only an unregistered name is looked up in the runtime's
        // component types, where a factory made on the spot does the same as
        // UIComponentRegistry.Register does for a type.
        if (factory is null && target.Runtime.Templates.ComponentTypes.Find(typeName) is { } type)
        {
            factory = r =>
            {
                var c = r.Target.AddComponent(type);
                r.Apply(c);
                return c;
            };
        }
        if (factory is null)
        {
            Error($"component type '{typeName}' on '{target.Name}' is not registered; skipped.");
            return;
        }
        factory(request);
    }

    /// <summary>
    /// Serves whole components, nested settings and list elements. The skip name is compared
    /// exactly, while member names ignore case: with skip "type", an entry's "Type" still reaches a
    /// member of that name. Nested objects pass no skip, so "type" is an ordinary member there.
    /// </summary>
    public void ApplyMembers(object target, JsonElement settings, GameObject owner, string? skip = null)
    {
        if (settings.ValueKind != JsonValueKind.Object)
        {
            Error($"settings of {target.GetType().Name} on '{owner.Name}' must be an object.");
            return;
        }
        foreach (var member in settings.EnumerateObject())
        {
            if (member.Name != skip)
            {
                ApplyMember(target, member.Name, member.Value, owner);
            }
        }
    }

    /// <summary>
    /// Tries in turn a reference, a nested object to fill, and a single converted value. The
    /// reference test must come first, because a component type could otherwise be taken for a
    /// settings object and be created here. A property is preferred to a field of the same name.
    /// </summary>
    public void ApplyMember(object target, string name, JsonElement value, GameObject owner)
    {
        var type = target.GetType();
        var property = type.GetProperty(name, MemberFlags);
        var field = property is null ? type.GetField(name, MemberFlags) : null;
        var memberType = property?.PropertyType ?? field?.FieldType;
        if (memberType is null)
        {
            Warn($"{type.Name} on '{owner.Name}' has no member '{name}'; skipped.");
            return;
        }
        // A property needs a public setter and a field must not be readonly. A member that fails
        // this can still have the object it holds filled in below.
        var writable = property is not null ? property.SetMethod is { IsPublic: true } : field is { IsInitOnly: false };
        if (IsReference(memberType))
        {
            if (!writable || value.ValueKind != JsonValueKind.String)
            {
                Error($"{type.Name}.{name} on '{owner.Name}' takes a path to an object as text; skipped.");
                return;
            }
            var path = value.GetString()!;
            // The path is kept with the owner it starts from, and a wrong one is reported only
            // when Build resolves it.
            _references.Add(() => ResolveReference(target, property, field, memberType, path, owner));
            return;
        }
        // Fills the object the member already holds, so settings the JSON leaves out keep their
        // current values. A new instance is made only when the member is null and can be written.
        if (value.ValueKind == JsonValueKind.Object && IsSettable(memberType))
        {
            var existing = property is not null ? property.GetValue(target) : field!.GetValue(target);
            if (existing is null && writable)
            {
                existing = Activator.CreateInstance(memberType)!;
                Set(target, property, field, existing);
            }
            if (existing is not null)
            {
                ApplyMembers(existing, value, owner);
                // Reflection returned a boxed copy of the struct, and only that copy was changed,
                // so it has to be written back.
                if (memberType.IsValueType && writable)
                {
                    Set(target, property, field, existing);
                }
                return;
            }
        }
        if (!writable)
        {
            Error($"{type.Name}.{name} on '{owner.Name}' cannot be set; skipped.");
            return;
        }
        if (!Convert(value, memberType, owner, out var converted))
        {
            Error($"{type.Name}.{name} on '{owner.Name}' cannot take {value.GetRawText()}; skipped.");
            return;
        }
        // An exception thrown inside a property setter arrives wrapped in
        // TargetInvocationException, so the inner message is the one logged. A refused value costs
        // this one member and not the rest of the screen.
        try
        {
            Set(target, property, field, converted);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            Error($"{type.Name}.{name} on '{owner.Name}' refused {value.GetRawText()}: {(e.InnerException ?? e).Message}");
        }
    }

    /// <summary>
    /// Exactly one of property and field is expected to be set, as ApplyMember looks for a field
    /// only when there is no property.
    /// </summary>
    private static void Set(object target, PropertyInfo? property, FieldInfo? field, object? value)
    {
        if (property is not null)
        {
            property.SetValue(target, value);
        }
        else
        {
            field!.SetValue(target, value);
        }
    }

    private void ResolveReference(object target, PropertyInfo? property, FieldInfo? field, Type type, string path, GameObject owner)
    {
        var found = FindPath(owner, path);
        if (found is null)
        {
            Error($"path '{path}' from '{owner.Name}' names no object; {type.Name} left unset.");
            return;
        }
        object? value = found;
        if (type != typeof(GameObject))
        {
            // Takes the first component that is of the type or derives from it, so a member of
            // type Graphic can receive a Text. A failed lookup leaves the member as it was.
            value = found.Components.FirstOrDefault(type.IsInstanceOfType);
            if (value is null)
            {
                Error($"'{found.Name}' (path '{path}' from '{owner.Name}') has no {type.Name}; left unset.");
                return;
            }
        }
        Set(target, property, field, value);
    }

    /// <summary>"A/B" from the owner, "." the owner, ".." its parent, a leading "/" from the template's root.</summary>
    private GameObject? FindPath(GameObject owner, string path)
    {
        // Empty segments are dropped, so "/A" becomes the single step "A" from the root, and "/"
        // alone is the root itself. In a copy the root is the copied object, not the screen it
        // came from. A ".." can climb above the root, for instance to the parent a copy was placed
        // under.
        var current = path.StartsWith('/') ? root : owner;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = segment switch
            {
                "." => current,
                ".." => current?.Parent,
                _ => current?.FindChild(segment),
            };
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    private static bool IsReference(Type type) => type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Tells which types are filled member by member from a JSON object. Vectors, colours, texts
    /// and collections are excluded because Convert has its own forms for them. A class needs a
    /// public parameterless constructor, so Sprite does not qualify and is given by name only.
    /// </summary>
    private static bool IsSettable(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && type != typeof(Vector2) && type != typeof(Vector3)
        && type != typeof(Vector4) && type != typeof(Color) && !typeof(IEnumerable).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Returns false when the value does not fit the type, and leaves the message to the caller.
    /// The result may be filled even then, as with a one-number vector, so read it only after true.
    /// </summary>
    private bool Convert(JsonElement value, Type type, GameObject owner, out object? result)
    {
        result = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Null:
                    // Null suits reference types and nullable value types; a plain int or bool
                    // refuses it.
                    return !target.IsValueType || Nullable.GetUnderlyingType(type) is not null;
                case JsonValueKind.String when target == typeof(string):
                    result = value.GetString();
                    return true;
                case JsonValueKind.True or JsonValueKind.False when target == typeof(bool):
                    result = value.GetBoolean();
                    return true;
                case JsonValueKind.String when target.IsEnum:
                    // TryParse also accepts numbers written as text, so IsDefined is needed to
                    // refuse those that match no member of the enum.
                    return Enum.TryParse(target, value.GetString(), ignoreCase: true, out result) && Enum.IsDefined(target, result!);
                case JsonValueKind.Number when target.IsEnum:
                    result = Enum.ToObject(target, value.GetInt32());
                    return true;
                case JsonValueKind.Number when target.IsPrimitive && target != typeof(bool) && target != typeof(char):
                    // Going through double means whole-number members round, with halves to the
                    // even side: 2.5 becomes 2 and 3.5 becomes 4. A number out of range, such as
                    // 300 for a byte, throws and is refused by the catch below.
                    result = System.Convert.ChangeType(value.GetDouble(), target, CultureInfo.InvariantCulture);
                    return true;
                case JsonValueKind.String when target == typeof(Color):
                    var ok = HtmlColor.TryParse(value.GetString(), out var color);
                    result = color;
                    return ok;
                case JsonValueKind.String when target == typeof(UIFont):
                    result = UIFont.Get(value.GetString()!);
                    return true;
                case JsonValueKind.String when target == typeof(Sprite):
                    result = Sprite.FromTexture(value.GetString()!);
                    return true;
                case JsonValueKind.String when target == typeof(Material):
                    var name = value.GetString()!;
                    // The gray material is the shared instance; another name makes a new Material
                    // for each member that uses it.
                    result = name == UIMaterials.Gray.Name ? UIMaterials.Gray : new Material(name);
                    return true;
                case JsonValueKind.Array when target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4) || target == typeof(Color):
                    var n = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    // Missing entries count as 0, except a colour's alpha, which counts as 1: [1,
                    // 0.5] gives the colour (1, 0.5, 0, 1), but as a Vector3 it gives (1, 0.5, 0).
                    // Extra entries are ignored.
                    float At(int i, float d = 0f) => i < n.Length ? n[i] : d;
                    result = target == typeof(Vector2) ? new Vector2(At(0), At(1))
                        : target == typeof(Vector3) ? new Vector3(At(0), At(1), At(2))
                        : target == typeof(Vector4) ? new Vector4(At(0), At(1), At(2), At(3))
                        : new Color(At(0), At(1), At(2), At(3, 1f));
                    return n.Length >= 2;
                case JsonValueKind.Array when target.IsArray || (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>)):
                    var elementType = target.IsArray ? target.GetElementType()! : target.GetGenericArguments()[0];
                    // Elements are gathered in a List of the element type in both cases, since an
                    // array's length must be known when it is created. The outcome replaces the
                    // member's old collection and does not add to it, and one element that cannot
                    // be converted refuses the whole collection.
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                    foreach (var item in value.EnumerateArray())
                    {
                        if (!ConvertElement(item, elementType, owner, out var element))
                        {
                            return false;
                        }
                        list.Add(element);
                    }
                    if (target.IsArray)
                    {
                        var array = Array.CreateInstance(elementType, list.Count);
                        list.CopyTo(array, 0);
                        result = array;
                    }
                    else
                    {
                        result = list;
                    }
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or InvalidCastException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// An object becomes a new element filled by ApplyMembers. It counts as converted even if some
    /// of its members were skipped, since those are logged one by one. Other values, nested arrays
    /// included, go back through Convert.
    /// </summary>
    private bool ConvertElement(JsonElement item, Type type, GameObject owner, out object? element)
    {
        if (item.ValueKind == JsonValueKind.Object && IsSettable(type))
        {
            element = Activator.CreateInstance(type)!;
            ApplyMembers(element, item, owner);
            return true;
        }
        return Convert(item, type, owner, out element);
    }

    private void Error(string message) => EngineLog.Error($"Screen template '{templateName}': {message}");

    private void Warn(string message) => EngineLog.Warn($"Screen template '{templateName}': {message}");
}
