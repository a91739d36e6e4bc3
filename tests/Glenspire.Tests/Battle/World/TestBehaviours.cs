using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>What the test behaviours of the current game did, in order.</summary>
public static class Journal
{
    public static List<string> Lines => GameRuntime.Current.State<Book>().Lines;

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    private sealed class Book
    {
        public List<string> Lines { get; } = [];
    }
}

/// <summary>Answers the three phases of "Hit" and "Select"; "BeforeHit" marks the context.</summary>
public sealed class HitRecorder : UnitComponent
{
    public void BeforeHit(KVEntity context) => Journal.Add("comp:BeforeHit:" + context["Mark"]);

    public void Hit(KVEntity context)
    {
        Journal.Add("comp:Hit:" + context["Mark"]);
        context["SeenByComponent"] = true;
    }

    public void AfterHit(KVEntity context) => Journal.Add("comp:AfterHit:" + context["Mark"] + ":" + context["SeenByComponent"]);

    public void Select(KVEntity context) => Journal.Add("comp:Select");
}

/// <summary>
/// Raises events from inside its handlers: "Shout" writes into its context and raises "Whisper" on its own unit,
/// "Relay" raises "Echo" half a second later with the very context it was given, "Keep" keeps an overlay of its
/// context that "Replay" raises "Whisper" with; a class-wide "Count" answers too.
/// </summary>
public sealed class Echoer : UnitComponent
{
    private KVEntity? _kept;

    public void Shout(KVEntity context)
    {
        Journal.Add($"shout:{context["Word"]}:{context["Written"]}");
        context["Written"] = "yes";
        var inner = KVEntity.Empty;
        inner["Word"] = "inner";
        unit!.Event("Whisper", inner);
        Journal.Add($"shout-after:{context["Word"]}:{context["EventName"]}:{context["Written"]}");
    }

    public void Whisper(KVEntity context) => Journal.Add($"whisper:{context["Word"]}:{context["EventName"]}:{context["Written"]}");

    public void Relay(KVEntity context)
    {
        context["Relayed"] = "yes";
        unit!.Event("Echo", context, 0.5);
    }

    public void Keep(KVEntity context) => _kept = context.Override();

    public void Replay(KVEntity context) => unit!.Event("Whisper", _kept);

    public void Echo(KVEntity context) => Journal.Add($"echo:{context["Word"]}:{context["Relayed"]}:{context["EventName"]}");

    public static void Count(KVEntity context) => Journal.Add("count:" + context["EventName"]);
}

/// <summary>
/// "Pass" writes its word into its context, raises "Pass" on the <see cref="Next"/> unit with a word of its own
/// (its word and "+"), and then journals what its own context reads after that delivery.
/// </summary>
public sealed class Passer : UnitComponent
{
    public Unit? Next { get; set; }

    public void Pass(KVEntity context)
    {
        Journal.Add($"pass:{context["Word"]}:{context["EventName"]}:{context["Written"]}");
        context["Written"] = context["Word"];
        if (Next is { } next)
        {
            var handed = KVEntity.Empty;
            handed["Word"] = context["Word"] + "+";
            next.Event("Pass", handed);
        }
        Journal.Add($"pass-after:{context["Word"]}:{context["EventName"]}:{context["Written"]}");
    }
}

/// <summary>A second class answering "Hit".</summary>
public sealed class OtherHitRecorder : UnitComponent
{
    public void Hit(KVEntity context) => Journal.Add("other:Hit");
}

/// <summary>On "Hit", adds an <see cref="OtherHitRecorder"/> to its unit.</summary>
public sealed class Recruiter : UnitComponent
{
    public void Hit(KVEntity context)
    {
        Journal.Add("recruit:Hit");
        unit!.AddComponent<OtherHitRecorder>();
    }
}

/// <summary>Answers only "AfterAttack".</summary>
public sealed class AfterAttackRecorder : UnitComponent
{
    public void AfterAttack(KVEntity context) => Journal.Add("comp:AfterAttack:" + context["EventName"]);
}

/// <summary>An updator that records its calls and answers "Ping".</summary>
public sealed class StepRecorder : UnitUpdator
{
    protected override void OnStart() => Journal.Add("upd:start");

    protected override void OnUpdateBehavior() => Journal.Add("upd:update");

    protected override void OnEnd() => Journal.Add("upd:end");

    public void Ping(KVEntity context) => Journal.Add("ping:" + context["Tag"] + ":" + context["Delay"]);
}

/// <summary>An updator that removes its unit from the world when the entity has "RemoveNow" or on the event "Remove".</summary>
public sealed class RemoverUpdator : UnitUpdator
{
    public void Remove(KVEntity context) => world!.RemoveUnit(unit!);

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (!Utility.IsNullOrFalse(entity["RemoveNow"]))
            world!.RemoveUnit(unit!);
    }

    protected override void OnEnd()
    {
    }
}

/// <summary>Answers frame events and starts actions by tag.</summary>
public sealed class ActionDriver : UnitComponent
{
    public void Swing(KVEntity context) =>
        Journal.Add("frame:Swing:" + context["Name"] + "@" + unit!.currAction[UnitKeys.CurrFrame] + ":" + unit.position.X);

    public void StartCast(KVEntity context) => ForceAction(context["Next"]);

    /// <summary>Writes into its frame event's context, as handlers that complete a context do.</summary>
    public void Rename(KVEntity context) => context["Name"] = "renamed";

    public void Play(string tag) => SetAction(tag);

    public void Force(string tag) => ForceAction(tag);
}

/// <summary>Records its life; its "BeforeHit" marks the event context, its "Hit" records.</summary>
public sealed class RecordBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => Journal.Add("buff:start:" + buffContext.ID);

    public override void OnUpdate(Unit unit, KVEntity buffContext) => Journal.Add("buff:update:" + buffContext.ID);

    public override void OnEnd(Unit unit, KVEntity buffContext) => Journal.Add("buff:end:" + buffContext.ID);

    public override void OnRefresh(Unit unit, KVEntity buffContext) =>
        Journal.Add($"buff:refresh:{buffContext.ID}:left={buffContext[UnitKeys.DurationLeft]}:dur={buffContext[UnitKeys.Duration]}");

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        context["Mark"] = "buffed";
        Journal.Add("buff:BeforeHit:" + buffContext.ID);
    }

    public void Hit(Unit unit, KVEntity buffContext, KVEntity context) => Journal.Add("buff:Hit:" + buffContext.ID);
}

/// <summary>On "Hit", adds a <see cref="RecordBuff"/> under "late" to its bearer.</summary>
public sealed class AddsBuffOnHit : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void Hit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        Journal.Add("adder:Hit");
        unit.AddBuff("late", nameof(RecordBuff), KVEntity.Empty);
    }
}

/// <summary>Each update marks the buff named by its "Victim" to end.</summary>
public sealed class RemoverBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) => unit.RemoveBuff(buffContext["Victim"].ToString());

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}

/// <summary>Removes its bearer from the world in its first update.</summary>
public sealed class BearerRemoverBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) => unit.world!.RemoveUnit(unit);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}

/// <summary>At its end adds a <see cref="RecordBuff"/> "chained" to its bearer.</summary>
public sealed class ChainEndBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        Journal.Add("chain:end");
        unit.AddBuff("chained", nameof(RecordBuff), KVEntity.Empty);
    }
}

/// <summary>Multiplies the bearer's "ATKRate" by the factor of its "Value" while it runs.</summary>
public sealed class AtkRateBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) =>
        unit.entity["ATKRate"] = unit.entity["ATKRate"].GetDouble() * buffContext["Value"].GetDouble() * 0.01;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) =>
        unit.entity["ATKRate"] = unit.entity["ATKRate"].GetDouble() / (buffContext["Value"].GetDouble() * 0.01);
}

/// <summary>An updator that, on its first frame, gives its unit another updator (<see cref="LateStep"/>).</summary>
public sealed class GrowingStep : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        Journal.Add("grow");
        unit!.AddComponent<LateStep>();
    }

    protected override void OnEnd()
    {
    }
}

/// <summary>Updators that only write their frames to the journal, one class each (a unit takes one component per class).</summary>
public sealed class FirstStep : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior() => Journal.Add("first");

    protected override void OnEnd()
    {
    }
}

/// <inheritdoc cref="FirstStep"/>
public sealed class SecondStep : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior() => Journal.Add("second");

    protected override void OnEnd()
    {
    }
}

/// <inheritdoc cref="FirstStep"/>
public sealed class LateStep : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior() => Journal.Add("late");

    protected override void OnEnd()
    {
    }
}
