using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "RN4": the number with digit groups and four decimals, in the current culture.</summary>
public sealed class PZStringRealNumberRound4 : KVStringOption
{
    public override string Tag => "RN4";

    public override string OnValue(KVEntity entity) => entity.GetDouble().ToString("N4", CultureInfo.CurrentCulture);
}
