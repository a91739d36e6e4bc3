using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "RM": the number as a Roman numeral.</summary>
public sealed class KVStringToRoman : KVStringOption
{
    public override string Tag => "RM";

    public override string OnValue(KVEntity entity) => KVRomanNumber.RomanNumString(entity);
}
