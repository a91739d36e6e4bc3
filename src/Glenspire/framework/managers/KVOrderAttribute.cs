namespace Glenspire.Framework.Managers;

/// <summary>
/// The declared place of a class among the classes of its module in the class registry: classes with an
/// order come first, lowest first; classes without one follow, by full name. Managers carry the place of
/// their creation and tick order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class KVOrderAttribute(int order) : Attribute
{
    /// <summary>The place within the module, lowest first.</summary>
    public int Order { get; } = order;
}
