using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// The size a layout group gives its object. A preferred width or height of -1 (any negative value) is not used:
/// the group then keeps the object's own size on that axis. <see cref="IgnoreLayout"/> keeps the object out of
/// its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public bool IgnoreLayout { get; set; }

    protected internal override void OnCreated() => Transform.EnsureRect();
}
