using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The report of the store: "Store opened on TAB" as the window opens, "Store: BOX free draws A -> B" as a box's free
/// draws left change, "Store: hero revealed ID (new|scrolls)" as a hero reveal shows, "Store: gems A -> B" as the gems
/// change while the store is open, and "Store: coupon result TITLE" as a coupon's result popup opens.
/// </summary>
public sealed class StoreReport : Component
{
    private bool _open;
    private bool _couponResult;
    private string _hero = "";
    private double _gems = double.NaN;
    private readonly Dictionary<string, double> _free = new(StringComparer.Ordinal);

    protected override void OnFrame()
    {
        var session = KVGame.session;
        bool open = session["Store"]["On"];
        if (open && !_open)
            EngineLog.Info($"Store opened on {session["Store"]["Tabs"]}");
        _open = open;
        foreach (var box in session["StoresView"]["BoxStore"])
        {
            if (box.IsValue || box.ID is null || !box["RemainFreeCount"])
                continue;
            double left = box["RemainFreeCount"].GetDouble();
            if (_free.TryGetValue(box.ID, out double before) && before != left)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Store: {box.ID} free draws {before} -> {left}"));
            _free[box.ID] = left;
        }
        var reveal = session["HeroReward"];
        string hero = reveal ? reveal["HeroID"].ToString() + "#" + reveal["Value"] : "";
        if (hero != _hero && reveal)
            EngineLog.Info($"Store: hero revealed {reveal["HeroID"]} ({(reveal["New"] ? "new" : "scrolls")})");
        _hero = hero;
        double gems = session["Player"]["Gem"].GetDouble();
        if (open && !double.IsNaN(_gems) && gems != _gems)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Store: gems {_gems} -> {gems}"));
        _gems = gems;
        bool couponResult = session["Purchase"]["On"] && session["Purchase"]["Title"].ToString() == "STR_UseCouponSuccess";
        if (couponResult && !_couponResult)
            EngineLog.Info($"Store: coupon result {session["Purchase"]["Title"]}");
        _couponResult = couponResult;
    }
}
