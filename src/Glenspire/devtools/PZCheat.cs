using Glenspire.Framework.Managers;

namespace Glenspire.DevTools;

/// <summary>A marker component of developer scenes; it has no fields and no behaviour of its own.</summary>
public sealed class PZCheat : PZBehaviour
{
}
