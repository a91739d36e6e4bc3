using Glenspire.Entity;

namespace Glenspire.Store.Lottery;

/// <summary>The lottery that always fails. It is not registered, so a state naming it draws false through <see cref="Lottery.Try(KVEntity, KVEntity)"/>.</summary>
public sealed class FailLottery : Lottery
{
    /// <summary>False; the state does not change.</summary>
    public override KVEntity TryLottery(KVEntity baseContext, KVEntity customContext) => KVEntity.Empty;

    /// <summary>"Seed" 0.</summary>
    public override void Init(KVEntity context) => context["Seed"] = 0;
}
