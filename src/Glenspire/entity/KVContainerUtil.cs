namespace Glenspire.Entity;

/// <summary>Helpers over containers.</summary>
public static class KVContainerUtil
{
    /// <summary>
    /// The live children of any entity, lazily, through its fast enumeration: each pass starts a new
    /// enumerator. The entity must not be written during a pass.
    /// </summary>
    public static IEnumerable<KVEntity> UnsafeLoop(KVEntity list)
    {
        using var e = list.GetUnsafeEntityEnumerator();
        while (e.MoveNext())
        {
            yield return e.Current;
        }
    }
}
