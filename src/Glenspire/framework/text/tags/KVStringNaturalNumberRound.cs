using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "NNR": the number truncated to a 32-bit integer, with digit groups, in the current culture.</summary>
public sealed class KVStringNaturalNumberRound : KVStringOption
{
    public override string Tag => "NNR";

    public override string OnValue(KVEntity entity) => entity.GetInt().ToString("N0", CultureInfo.CurrentCulture);
}
