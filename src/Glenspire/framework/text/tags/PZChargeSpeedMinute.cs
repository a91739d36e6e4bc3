using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "CSM": as "CS" for a charge time in minutes (5 gives 3.3); "0" for 0.</summary>
public sealed class PZChargeSpeedMinute : KVStringOption
{
    public override string Tag => "CSM";

    public override string OnValue(KVEntity entity) =>
        entity.GetInt() == 0 ? "0" : NumberText(Math.Floor(10000 / (entity.GetDouble() * 60)) * 0.1);
}
