using System.Text.Json;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI.Templates;

/// <summary>
/// One component entry of a screen template, handed to the factory registered for its type name. The factory adds
/// the component to <see cref="Target"/> and usually calls <see cref="Apply"/> to set the settings by name.
/// </summary>
public sealed class ComponentRequest
{
    private readonly TemplateReader _reader;

    internal ComponentRequest(TemplateReader reader, GameObject target, string typeName, JsonElement settings)
    {
        _reader = reader;
        Target = target;
        TypeName = typeName;
        Settings = settings;
    }

    public GameObject Target { get; }

    public string TypeName { get; }

    /// <summary>The whole entry, "type" included.</summary>
    public JsonElement Settings { get; }

    /// <summary>
    /// Sets the public fields and properties of <paramref name="target"/> from the entry's members (names matched
    /// without regard to case; "type" skipped). See <see cref="ScreenTemplate"/> for the value forms. A member that
    /// cannot be set is logged and skipped.
    /// </summary>
    public void Apply(object target) => _reader.ApplyMembers(target, Settings, Target, skip: "type");

    /// <summary>Sets one member of <paramref name="target"/> from a value of the template.</summary>
    public void ApplyMember(object target, string member, JsonElement value) => _reader.ApplyMember(target, member, value, Target);
}
