using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>Scales its object on all three axes by a number below its block's path.</summary>
public sealed class KVUIValueScale : UIComponent
{
    private readonly Action _onChange;
    private KVEntity _oldValue = KVEntity.Empty;

    public KVUIValueScale() => _onChange = OnChange;

    /// <summary>The view's block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The key of the scale below the block's path.</summary>
    public string bindingValue = "";

    public override void AutoBind() => sessionEntity ??= FindEntity();

    /// <summary>Applies the value when it changed.</summary>
    public void OnChange()
    {
        if (sessionEntity is null)
        {
            return;
        }
        var value = Utility.Get(sessionEntity.session, bindingValue);
        if (value == _oldValue)
        {
            return;
        }
        _oldValue = value;
        Transform.LocalScale = new Vector3((float)value);
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (sessionEntity is not null && !string.IsNullOrEmpty(bindingValue))
        {
            Watch(Utility.CombinePath(sessionEntity.bindPath, bindingValue), _onChange);
        }
    }

    protected override void OnFirstFrame()
    {
        AutoBind();
        if (sessionEntity is null)
        {
            KVShared.Log.Error("Can't Find sessionEntity", this);
        }
    }
}
