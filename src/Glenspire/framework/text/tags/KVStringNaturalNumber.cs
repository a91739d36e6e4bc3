using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "NN": the number with digit groups and no decimals (rounded), in the current culture.</summary>
public sealed class KVStringNaturalNumber : KVStringOption
{
    public override string Tag => "NN";

    public override string OnValue(KVEntity entity) => entity.GetDouble().ToString("N0", CultureInfo.CurrentCulture);
}
