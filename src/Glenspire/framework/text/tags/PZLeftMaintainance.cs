using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>
/// Tag "LM": ignores its value and shows the time left until the maintenance start stored in the
/// preference "MaintainanceStart" (a KV date as text, "0.0" when missing), through the tag "LT".
/// </summary>
public sealed class PZLeftMaintainance : KVStringOption
{
    public const string PreferenceKey = "MaintainanceStart";

    public override string Tag => "LM";

    public override string OnValue(KVEntity entity)
    {
        var stored = GameRuntime.CurrentOrNull?.Preferences.GetString(PreferenceKey, "0.0") ?? "0.0";
        double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var start);
        return KVStringUtil.Expand("{:LT}", start) ?? string.Empty;
    }
}
