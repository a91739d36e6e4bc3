using Glenspire.Entity;
using Glenspire.Framework.Data;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "ON": the value with an English ordinal suffix (1st, 2nd, 11th) when the language is "EN" or "FR"; unchanged otherwise.</summary>
public sealed class PZOrdinalNumber : KVStringOption
{
    public override string Tag => "ON";

    public override string OnValue(KVEntity entity)
    {
        var text = entity.ToString();
        var language = KVData.GetConfig("Language").ToString();
        if (text.Length == 0 || (language != "EN" && language != "FR"))
        {
            return text;
        }

        if (text.Length >= 2 && text[^2] == '1')
        {
            return text + "th";
        }

        return text[^1] switch
        {
            '1' => text + "st",
            '2' => text + "nd",
            '3' => text + "rd",
            _ => text + "th",
        };
    }
}
