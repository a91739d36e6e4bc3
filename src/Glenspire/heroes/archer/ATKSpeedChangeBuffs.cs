using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Archer;

/// <summary>
/// A rune-set effect of the Archer that turns a change of its attack speed in one direction into attack power: every
/// "UnitChangedATKSpeed" of change adds the percent of the class's key to "BuffATKRate" (100 = none), whose rate
/// multiplies "ATKRate". A change the other way resets the bonus, at once or, with "ATKPerChangedATKSpeedDuration",
/// once that many seconds have run down.
/// </summary>
public abstract class ATKSpeedChangeToATK : UnitBuff
{
    private const string Current = "CurrentATKSpeed";
    private const string Bonus = "BuffATKRate";
    private const string Delta = "DeltaATKSpeed";
    private const string Left = "ChangedATKSpeedDuration";
    private const string Hold = "ATKPerChangedATKSpeedDuration";
    private const string ATKRate = "ATKRate";

    /// <summary>Whether a drop of the speed counts (else a rise does).</summary>
    protected abstract bool CountsDrops { get; }

    /// <summary>The context key of the percent per step.</summary>
    protected abstract string PercentKey { get; }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.Forget(buffContext);
        buffContext[Current] = unit.entity["ATKSpeed"];
        buffContext[Bonus] = 100;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double speed = e["ATKSpeed"].GetDouble();
        double current = buffContext[Current].GetDouble();
        double dt = unit.time.DeltaTime;
        if (speed != current)
        {
            ColumnChanges.Undo(unit, buffContext, ATKRate);
            if (CountsDrops ? current > speed : speed > current)
            {
                buffContext[Left] = e[Hold];
                double delta = buffContext[Delta].GetDouble() + Math.Abs(current - speed);
                double per = buffContext["UnitChangedATKSpeed"].GetDouble();
                // A step of 0 or less has no number of steps.
                if (per > 0 && delta > per)
                {
                    double steps = Math.Floor(delta / per);
                    buffContext[Bonus] = buffContext[Bonus].GetDouble() + steps * buffContext[PercentKey].GetDouble();
                    delta -= steps * per;
                }
                buffContext[Delta] = delta;
            }
            else
            {
                buffContext[Delta] = 0;
                if (EntityRead.Has(e, Hold))
                {
                    if (buffContext[Left].GetDouble() > 0)
                        buffContext[Left] = buffContext[Left].GetDouble() - dt;
                    if (buffContext[Left].GetDouble() <= 0)
                        buffContext[Bonus] = 100;
                }
                else
                {
                    buffContext[Bonus] = 100;
                }
            }
            buffContext[Current] = speed;
            ColumnChanges.Multiply(unit, buffContext, ATKRate, KVMath.ToKVRate(buffContext[Bonus]));
            return;
        }
        if (!EntityRead.Has(e, Hold))
            return;
        double left = buffContext[Left].GetDouble();
        if (left > 0 && left < e[Hold].GetDouble())
        {
            left -= dt;
            buffContext[Left] = left;
        }
        if (left <= 0)
        {
            ColumnChanges.Undo(unit, buffContext, ATKRate);
            buffContext[Bonus] = 100;
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => ColumnChanges.Undo(unit, buffContext, ATKRate);
}

/// <summary>Rune-set effect 9: a drop of the attack speed gives attack power.</summary>
public sealed class ATKPerDecreasedATKSpeedRateValue : ATKSpeedChangeToATK
{
    protected override bool CountsDrops => true;

    protected override string PercentKey => Archer.Decreased;
}

/// <summary>Rune-set effect 15: a rise of the attack speed gives attack power.</summary>
public sealed class ATKPerIncreasedATKSpeedRateValue : ATKSpeedChangeToATK
{
    protected override bool CountsDrops => false;

    protected override string PercentKey => Archer.Increased;
}
