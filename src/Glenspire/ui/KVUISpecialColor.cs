using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Colours the graphic on its object from the data space "SpecialColors": the id is <see cref="bindingPrefix"/>
/// directly followed by the value at <see cref="bindingValue"/> below the block's session entity, and the entry is
/// hexadecimal digits without "#". The colour changes only when the value changes (numbers compared by value); an id
/// without an entry gives opaque black. With an empty <see cref="bindingValue"/> it never changes the colour.
/// </summary>
public sealed class KVUISpecialColor : UIComponent
{
    /// <summary>The data space of the colours.</summary>
    public const string Space = "SpecialColors";

    private readonly Action _onChange;

    public KVUISpecialColor() => _onChange = OnChange;

    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The graphic on the same object (an image).</summary>
    public Graphic? graphic;

    /// <summary>Dotted path of the value below the block's entity.</summary>
    public string bindingValue = "";

    /// <summary>Text put in front of the value to form the colour id.</summary>
    public string bindingPrefix = "";

    /// <summary>The value applied last; absent after each enabling.</summary>
    public KVEntity oldValue = KVEntity.Empty;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        graphic ??= GetComponent<Image>();
    }

    /// <summary>The change step.</summary>
    public void OnChange()
    {
        if (sessionEntity is null || graphic is null)
        {
            return;
        }
        var session = sessionEntity.session;
        if (session == false)
        {
            return;
        }
        var v = Utility.Get(session, bindingValue);
        if (v == oldValue)
        {
            return;
        }
        oldValue = v;
        var id = (new KVValueString(bindingPrefix ?? "") + v)?.ToString() ?? "";
        HtmlColor.TryParse("#" + KVSystem.GetEntity(Space, id), out var color);
        graphic.Color = color;
    }

    protected override void OnEnabled()
    {
        AutoBind();
        oldValue = KVEntity.Empty;
        if (sessionEntity is not null && !string.IsNullOrEmpty(bindingValue))
        {
            Watch(Utility.CombinePath(sessionEntity.bindPath, bindingValue), _onChange);
        }
    }
}
