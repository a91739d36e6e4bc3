using Glenspire.Entity;

namespace Glenspire.Framework.Text;

/// <summary>The formatter of the empty tag: the entity's own text, empty for a missing entity.</summary>
public sealed class KVStringDefault : KVStringOption
{
    public override string Tag => string.Empty;

    public override string OnValue(KVEntity entity) => entity.ToString();
}
