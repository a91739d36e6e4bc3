using Glenspire.Entity;

namespace Glenspire.UI;

/// <summary>
/// A list that leaves out the children whose <see cref="skipKey"/> is set (by default "Filtered", the hero list's
/// filter flag): such a child gets no row, and a shown child whose flag becomes set loses its row at the list's next
/// refresh, so hidden entries take no place in the layout. A child whose flag is cleared gets its row back then.
/// </summary>
public sealed class KVUIFilteredList : KVUIList
{
    /// <summary>The key below each child that, when set, keeps the child out of the list.</summary>
    public string skipKey = "Filtered";

    protected override bool CheckAddKey(KVEntity session, string key) =>
        base.CheckAddKey(session, key) && !Skipped(session, key);

    protected override bool CheckRemoveKey(KVEntity session, string key) =>
        base.CheckRemoveKey(session, key) || Skipped(session, key);

    private bool Skipped(KVEntity session, string key) => skipKey.Length > 0 && session[key][skipKey];
}
