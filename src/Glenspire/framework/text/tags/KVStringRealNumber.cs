using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "RN": the number with digit groups and two decimals, in the current culture.</summary>
public sealed class KVStringRealNumber : KVStringOption
{
    public override string Tag => "RN";

    public override string OnValue(KVEntity entity) => entity.GetDouble().ToString("N2", CultureInfo.CurrentCulture);
}
