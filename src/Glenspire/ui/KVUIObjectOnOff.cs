using Glenspire.Entity;

namespace Glenspire.UI;

/// <summary>
/// A bound block: the owner of a session path. Its path is its own <see cref="bind"/>, or, when it continues the
/// block above it (<see cref="inherit"/>, or an explicit <see cref="bindParent"/>), the parent's path joined with
/// <see cref="bind"/>. The path is cached and recomputed on the first read after this block's <see cref="bind"/> or
/// any ancestor's path changed. Change <see cref="bind"/> and <see cref="bindParent"/> only while the block is
/// disabled: its components register at the path that holds when they are enabled.
/// </summary>
public abstract class KVUIObjectOnOff : UIComponent
{
    private string? _finalPath;
    private string? _oldBind;
    private string? _oldParentBind;

    /// <summary>The path continues the path of the nearest block above.</summary>
    public bool inherit;

    /// <summary>The block whose path this one continues; looked up on first use when <see cref="inherit"/> is set.</summary>
    public KVUIObjectOnOff? bindParent;

    /// <summary>The block's own path piece: a session path from the root, or a piece below the parent's path.</summary>
    public string bind = "";

    /// <summary>The block's full session path; the empty path addresses the whole session.</summary>
    public virtual string bindPath => ComputeBindPath();

    /// <summary>The path as this class computes it, whatever a subclass makes of <see cref="bindPath"/>.</summary>
    protected string ComputeBindPath()
    {
        if (!string.Equals(bind, _oldBind, StringComparison.Ordinal))
        {
            _oldBind = bind;
            _finalPath = null;
        }
        if (bindParent is not null)
        {
            var parentPath = bindParent.bindPath;
            if (!string.Equals(parentPath, _oldParentBind, StringComparison.Ordinal))
            {
                _oldParentBind = parentPath;
                _finalPath = null;
            }
        }
        if (_finalPath is not null)
        {
            return _finalPath;
        }
        if (bindParent is null && inherit && GameObject.Parent is { } parentObject)
        {
            bindParent = parentObject.GetComponentInParent<KVUIObjectOnOff>();
            _oldParentBind = bindParent?.bindPath;
        }
        var own = bind ?? "";
        if (bindParent is not null)
        {
            var parentPath = bindParent.bindPath;
            _finalPath = own.Length == 0 ? parentPath : Utility.CombinePath(parentPath, own);
        }
        else
        {
            _finalPath = own;
        }
        return _finalPath;
    }
}
