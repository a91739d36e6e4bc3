using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Controls;

/// <summary>
/// The fever gauge, session "ClickerFever", in modes whose row has "UseFever". Every tap fills it by "FeverIncTime"
/// (more with the charge boosts); it drains at "FeverDecRatio" gauge seconds per second once half a second has passed
/// since the last tap. A full gauge of the length "FeverStockTime" + (Stock + 1) becomes a stock, up to three. A fever
/// spends the stocks: for "FeverMaxTime" + the boost "FeverDurationTimeValue" seconds every hero carries the fever
/// buff of the tier of the stocks spent, and the tapping hero its own attack boost. Runs on the clock "Game" with the
/// default tick; without a tapping hero the gauge (and a fever) stands still.
/// </summary>
[KVOrder(5)]
public class ClickerFeverManager : PZManager
{
    /// <summary>Most stocks held.</summary>
    public const int MaxStock = 3;

    /// <summary>Seconds after a tap before the gauge drains.</summary>
    public const double DrainWait = 0.5;

    /// <summary>The buff of the tapping hero while the stock is full.</summary>
    public const string FeverMaxClickerATKRate = "FeverMaxClickerATKRate";

    /// <summary>The tapping hero's attack buff during a fever.</summary>
    public const string FeverClickATKRate = "FeverClickATKRate";

    private bool _warnedLength;

    /// <summary>Seconds left before the gauge drains; set to <see cref="DrainWait"/> by every tap, it falls below 0 between taps.</summary>
    public double DrainDelay { get; private set; }

    /// <summary>The current game's fever manager, or null when it has none.</summary>
    public static ClickerFeverManager? Current => Find<ClickerFeverManager>();

    /// <summary>Session "ClickerFever".</summary>
    public static KVEntity Fever => KVGame.session[TapKeys.ClickerFever];

    /// <summary>The length of the gauge toward stock number <paramref name="stock"/> + 1: the global value "FeverStockTime" + that number.</summary>
    public static double StockLength(int stock) =>
        KVSystem.GetGV(stock >= 0 && stock < StockLengthNames.Length ? StockLengthNames[stock] : StockLengthName(stock)).GetDouble();

    // The names of the stocks a gauge can fill, made once: the gauge asks for its length every tick.
    private static readonly string[] StockLengthNames = Enumerable.Range(0, MaxStock + 1).Select(StockLengthName).ToArray();

    private static string StockLengthName(int stock) =>
        "FeverStockTime" + (stock + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static double Boost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    private static bool FeverOn => KVGame.session[TapKeys.PlayMode][TapKeys.UseFever];

    /// <summary>
    /// One tap's charge (the point plays no part): nothing outside a fever mode or during a fever. Below the gauge's
    /// length it adds "FeverIncTime" × (1 + "FeverMonsterChargeBonus" %) × (1 + "FeverBossChargeBonus" % on a boss
    /// stage); the drain waits <see cref="DrainWait"/> seconds again either way.
    /// </summary>
    public static void AddFever(System.Numerics.Vector3 point) => Current?.Charge();

    /// <summary>
    /// Starts a fever with the stocks held (the context is not read): refused (false) without a stock or while a fever
    /// runs. Raises "UseFever"; the fever lasts "FeverMaxTime" + "FeverDurationTimeValue" seconds at the tier of the
    /// stocks spent; the full-stock buff goes; the stock is 0 again and the gauge's text ("Description") is cleared.
    /// </summary>
    public static bool ActivateFever(KVEntity context)
    {
        var fever = Fever;
        if (fever[TapKeys.FeverMode] || fever["Stock"].GetDouble() < 1)
            return false;
        KVGame.SessionEvent("UseFever", KVEntity.Empty);
        double length = KVSystem.GetGV("FeverMaxTime").GetDouble() + Boost("FeverDurationTimeValue");
        var mode = fever[TapKeys.FeverMode];
        mode["Current"] = length;
        mode["Max"] = length;
        mode["Stock"] = fever["Stock"];
        if (Boost(FeverMaxClickerATKRate) != 100 && ClickerManager.unit is { } hero)
            hero.RemoveBuff(FeverMaxClickerATKRate);
        fever["Stock"] = 0;
        // Its text told of the stocks ("ready", "full"); none is left until the next one is gained.
        fever["Description"] = false;
        return true;
    }

    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Game;

    protected override void UpdateManager()
    {
        if (!FeverOn || ClickerManager.unit is not { } hero)
            return;
        var fever = Fever;
        if (!fever)
            fever["Max"] = StockLength(0);
        // The gauge's keys are read and written in place every tick: an ordinary read of an absent one makes a placeholder.
        if (KVInPlace.Has(fever, TapKeys.FeverMode))
            UpdateFeverMode(fever, hero);
        else
            UpdateNormalMode(fever, hero);
    }

    private void Charge()
    {
        var fever = Fever;
        if (!FeverOn || fever[TapKeys.FeverMode])
            return;
        if (fever["Time"].GetDouble() < StockLength(fever["Stock"].GetInt()))
        {
            double factor = 1 + Boost("FeverMonsterChargeBonus") * 0.01;
            if (KVGame.session[TapKeys.Stage]["Boss"])
                factor *= 1 + Boost("FeverBossChargeBonus") * 0.01;
            fever["Time"] = fever["Time"].GetDouble() + KVSystem.GetGV("FeverIncTime").GetDouble() * factor;
        }
        DrainDelay = DrainWait;
    }

    /// <summary>Charging: the full stock holds (and may start a fever by itself); otherwise the gauge drains and a full one becomes a stock.</summary>
    private void UpdateNormalMode(KVEntity fever, Battle.World.Units.Unit hero)
    {
        if (KVInPlace.Int(fever, "Stock") >= MaxStock)
        {
            KVInPlace.SetInt(fever, "Stock", MaxStock);
            KVInPlace.SetText(fever, "Description", "STR_FeverMax");
            double boost = Boost(FeverMaxClickerATKRate);
            if (boost != 100)
            {
                var buff = KVEntity.Empty;
                buff["Level"] = boost;
                buff["BuffATKRate"] = boost;
                hero.AddBuff(FeverMaxClickerATKRate, "ATKRateUp", buff);
            }
            else
            {
                hero.RemoveBuff(FeverMaxClickerATKRate);
            }
            if (KVInPlace.Has(KVGame.session, TapKeys.AutoFever))
                KVGame.Command("ActivateFever", KVEntity.Empty);
            return;
        }
        int stock = KVInPlace.Int(fever, "Stock");
        double max = StockLength(stock);
        KVInPlace.SetNumber(fever, "Max", max);
        DrainDelay -= DeltaTime;
        if (DrainDelay <= 0)
            KVInPlace.SetNumber(fever, "Time", Math.Max(0, KVInPlace.Number(fever, "Time") - DeltaTime * KVSystem.GetGV("FeverDecRatio").GetDouble()));
        // A missing or non-positive length would make a stock of every tick without a single tap.
        if (max <= 0)
        {
            if (!_warnedLength)
                KVShared.Log.Warn("The fever gauge toward stock {0} has no length (global value FeverStockTime{0}); no stock is gained", stock + 1);
            _warnedLength = true;
            return;
        }
        if (KVInPlace.Number(fever, "Time") >= max)
        {
            fever["Stock"] = stock + 1;
            fever["Description"] = "STR_FeverN";
            fever["Time"] = 0;
        }
    }

    /// <summary>A fever: it counts down and ends with an empty gauge; meanwhile every hero gets the fever buffs (a hero that has them is only refreshed).</summary>
    private void UpdateFeverMode(KVEntity fever, Battle.World.Units.Unit hero)
    {
        var mode = fever[TapKeys.FeverMode];
        double left = mode["Current"].GetDouble() - DeltaTime;
        mode["Current"] = left;
        if (left <= 0)
        {
            fever[TapKeys.FeverMode] = false;
            fever["Time"] = 0;
            return;
        }
        var click = KVEntity.Empty;
        click["ATKRate"] = KVMath.ToKVRate(Boost(FeverClickATKRate));
        hero.AddBuff(FeverClickATKRate, nameof(Controls.FeverClickATKRate), click);
        var tier = FeverTier(mode["Stock"].GetInt());
        foreach (var unit in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(hero.world)))
            unit.AddBuff(TapKeys.FeverMode, nameof(FeverMode), tier);
    }

    /// <summary>The fever buff's context for the stocks spent: ×1.2/×1.1 for one, ×1.5/×1.3 for two, ×2/×1.5 for any other count.</summary>
    public static KVEntity FeverTier(int stock)
    {
        var c = KVEntity.Empty;
        c["BuffEffect"] = "Effects/Fire_001";
        c["BuffEffectContext"]["Scale"] = 3;
        c["Icon"] = "Sprites/Icons/Common/icon_fever";
        c["Name"] = "STR_Fevering";
        c["HeroID"] = ClickerManager.ClickerID;
        c["SkillChat"] = "STR_Chat_Fever";
        (double scale, double atk, double speed) = stock switch
        {
            1 => (1.2, 1.2, 1.1),
            2 => (1.3, 1.5, 1.3),
            _ => (1.5, 2.0, 1.5),
        };
        c["BuffScale"] = scale;
        c["ATKRate"] = atk;
        c["ATKSpeedRate"] = speed;
        return c;
    }
}
