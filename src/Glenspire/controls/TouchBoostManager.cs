using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Controls;

/// <summary>
/// The touch boost of the dungeons and the clan raid, session "TouchBoost" ("Current" 0 to 105, "Max" 100, "Step" 0
/// to 3), in modes whose row has "UseTouchBoost" once the stage has started. Every tap adds 0.5; half a second after
/// the last tap the gauge loses 5 a second. While it is above 0 every hero carries the buff "TouchBoost" of its step:
/// ×1.2/×1.1 below 40, ×1.5/×1.3 below 100, ×2/×1.5 from 100 (attack and attack speed). Runs on the clock "Game" with
/// the default tick.
/// </summary>
[KVOrder(17)]
public class TouchBoostManager : PZManager
{
    /// <summary>The gauge's most.</summary>
    public const double MaxGauge = 105;

    /// <summary>Gauge points a tap adds.</summary>
    public const double PerTap = 0.5;

    /// <summary>Gauge points lost a second once draining.</summary>
    public const double DrainPerSecond = 5;

    /// <summary>Seconds after a tap before the gauge drains.</summary>
    public const double DrainWait = 0.5;

    /// <summary>Seconds left before the gauge drains.</summary>
    public double DrainDelay { get; private set; }

    /// <summary>The current game's touch-boost manager, or null.</summary>
    public static TouchBoostManager? Current => Find<TouchBoostManager>();

    /// <summary>Session "TouchBoost".</summary>
    public static KVEntity TouchBoost => KVGame.session["TouchBoost"];

    private static bool Active =>
        KVInPlace.Child(KVGame.session, TapKeys.PlayMode) is { } mode && KVInPlace.Has(mode, TapKeys.UseTouchBoost)
        && KVInPlace.Child(KVGame.session, TapKeys.Stage) is { } stage && KVInPlace.Has(stage, "Start");

    /// <summary>One tap (the point is not used): nothing outside a touch-boost mode's started stage; otherwise +0.5 (at most 105) and the drain waits again.</summary>
    public static void OnTouch(System.Numerics.Vector3 point)
    {
        if (!Active || Current is not { } manager)
            return;
        var gauge = TouchBoost;
        gauge["Current"] = Math.Min(MaxGauge, gauge["Current"].GetDouble() + PerTap);
        manager.DrainDelay = DrainWait;
    }

    /// <summary>The step of a gauge value: 0 at 0, 1 below 40, 2 below 100, else 3.</summary>
    public static int StepOf(double current) => current <= 0 ? 0 : current < 40 ? 1 : current < 100 ? 2 : 3;

    /// <summary>The buff context of a step (1 to 3).</summary>
    public static KVEntity StepBuff(int step)
    {
        var c = KVEntity.Empty;
        (double scale, double atk, double speed) = step switch
        {
            1 => (1.2, 1.2, 1.1),
            2 => (1.3, 1.5, 1.3),
            _ => (1.5, 2.0, 1.5),
        };
        c["Level"] = step;
        c["BuffEffect"] = "Effects/Fire_001";
        c["BuffEffectContext"]["Scale"] = 3;
        c["Icon"] = "Sprites/Icons/Common/icon_fever";
        c["BuffScale"] = scale;
        c["ATKRate"] = atk;
        c["ATKSpeedRate"] = speed;
        return c;
    }

    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Game;

    protected override void UpdateManager()
    {
        if (!Active)
        {
            KVInPlace.Clear(KVGame.session, "TouchBoost");
            return;
        }
        var gauge = TouchBoost;
        gauge["Max"] = 100;
        DrainDelay -= DeltaTime;
        if (DrainDelay <= 0)
            gauge["Current"] = Math.Max(0, gauge["Current"].GetDouble() - DrainPerSecond * DeltaTime);
        double current = gauge["Current"].GetDouble();
        if (current == 0)
        {
            gauge["Step"] = 0;
            return;
        }
        int step = StepOf(current);
        gauge["Step"] = step;
        var buff = StepBuff(step);
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(PZWorld.inst)))
            hero.AddBuff("TouchBoost", nameof(Controls.TouchBoost), buff);
    }
}
