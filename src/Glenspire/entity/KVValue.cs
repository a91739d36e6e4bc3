using System.Diagnostics.CodeAnalysis;

namespace Glenspire.Entity;

/// <summary>
/// An immutable value leaf. Values have no children: child, link, overlay and enumeration requests are
/// logged and answered neutrally. A value keeps no parent, only its key.
/// </summary>
public abstract class KVValue : KVEntity
{
    public override bool IsValue => true;

    public override bool IsExist() => true;

    public override bool IsExistChild(string attributeKey) => false;

    public override KVEntity? GetLink()
    {
        KVShared.Log.Error("Value can't be link {0} : {1}", ID, GetString());
        return null;
    }

    public override KVEntity? GetOverride()
    {
        KVShared.Log.Error("Value can't be override {0} : {1}", ID, GetString());
        return null;
    }

    public override IEnumerator<KVEntity> GetEntityEnumerator()
    {
        KVShared.Log.Error("Can't get Enumerator in Value : {0}, ID:{1}", GetObj(), ID);
        return emptyEnumerable.GetEnumerator();
    }

    public override IEnumerator<KVEntity> GetUnsafeEntityEnumerator()
    {
        KVShared.Log.Error("Can't get Enumerator in Value : {0}, ID:{1}", GetObj(), ID);
        return emptyEnumerable.GetEnumerator();
    }

    /// <summary>
    /// The key "ID" gives this value's own key (deprecated, with a warning). Any other key logs an error
    /// and gives a new placeholder, so a chained read through a value reads as missing instead of failing.
    /// </summary>
    [AllowNull]
    public override KVEntity this[string attributeKey]
    {
        get
        {
            if (attributeKey == "ID")
            {
                KVShared.Log.Warn("Value.ID is Deprecate : {0}, ID:{1}", GetObj(), ID);
                return new KVValueString(ID ?? string.Empty);
            }
            KVShared.Log.Error("Can't get attribute in Value : {0}, ID:{1}", GetObj(), ID);
            return Empty;
        }
        set => KVShared.Log.Error("Can't set attribute in Value : {0}, ID:{1}", GetObj(), ID);
    }

    public override void SetParent(KVContainerBase? parent, string? id) => ID = id;

    public override void Move(KVEntity parent, string id) => parent[id] = this;
}
