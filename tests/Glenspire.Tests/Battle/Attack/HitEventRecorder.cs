using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>
/// Records the events its unit hears, in order, each with a copy of its context, and keeps the hit
/// contexts (as the damage intake left them). A "BeforeDead" sets "Consumed" while
/// <see cref="ConsumeDeath"/> is on.
/// </summary>
public sealed class HitEventRecorder : UnitComponent
{
    public List<(string Name, KVEntity Context)> Heard { get; } = [];

    /// <summary>
    /// Every hit context in order: an overlay of the copy its "Hit" phase shares with the damage intake, so after
    /// the event it shows what the intake wrote (also when the hit killed and removed the monster).
    /// </summary>
    public List<KVEntity> Hits { get; } = [];

    public KVEntity LastHit => Hits.Count > 0 ? Hits[^1] : KVEntity.Empty;

    public bool ConsumeDeath { get; set; }

    public IEnumerable<KVEntity> Of(string name) => Heard.Where(h => h.Name == name).Select(h => h.Context);

    public void Hit(KVEntity context) => Hits.Add(context.Override()!);

    public void BeforeDead(KVEntity context)
    {
        if (ConsumeDeath)
            context["Consumed"] = true;
    }

    public void OnCrit(KVEntity context) => Record(context);

    public void OnCritUnit(KVEntity context) => Record(context);

    public void OnHitSkill(KVEntity context) => Record(context);

    public void OnNoKill(KVEntity context) => Record(context);

    public void OnNoKillNear(KVEntity context) => Record(context);

    public void OnMonsterHit(KVEntity context) => Record(context);

    public void OnNormalHit(KVEntity context) => Record(context);

    public void OnKillNear(KVEntity context) => Record(context);

    public void OnKill(KVEntity context) => Record(context);

    public void KillSummon(KVEntity context) => Record(context);

    public void KillMonster(KVEntity context) => Record(context);

    public void Execution(KVEntity context) => Record(context);

    public void PurifyDead(KVEntity context) => Record(context);

    public void EndShield(KVEntity context) => Record(context);

    public void Dead(KVEntity context) => Record(context);

    private void Record(KVEntity context) => Heard.Add((context["EventName"].ToString(), context.Clone()));
}
