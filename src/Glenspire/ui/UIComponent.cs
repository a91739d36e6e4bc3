using Glenspire.Engine.Objects;

namespace Glenspire.UI;

/// <summary>
/// The base of every binding component. <see cref="AutoBind"/> fills the references the screen data left empty
/// (the nearest block on the component's object or above it, the widgets on its own object); a reference already
/// set is kept.
/// </summary>
public abstract class UIComponent : Component
{
    /// <summary>Fills missing references; empty in the base.</summary>
    public virtual void AutoBind()
    {
    }

    /// <summary>Runs <see cref="AutoBind"/>.</summary>
    public void Validate() => AutoBind();

    /// <summary>The nearest block on this object or an ancestor, active or not.</summary>
    protected KVUIEntity? FindEntity() => GameObject.GetComponentInParent<KVUIEntity>();
}
