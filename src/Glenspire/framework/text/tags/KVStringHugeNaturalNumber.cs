using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Data;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "HNN": a number kept divided by 10 to the power "HugeNumberExpo", at its real size with digit groups, in the current culture.</summary>
public sealed class KVStringHugeNaturalNumber : KVStringOption
{
    public override string Tag => "HNN";

    public override string OnValue(KVEntity entity) => (entity.GetDouble() * Math.Pow(10, KVData.GetGV("HugeNumberExpo").GetInt())).ToString("N0", CultureInfo.CurrentCulture);
}
