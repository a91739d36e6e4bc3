using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the store: "Store opened on TAB" as the window opens, "Store: BOX free draws A -> B" as a box's free
/// draws left change, "Store: hero revealed ID (new|scrolls)" as a hero reveal shows, "Store: gems A -> B" as the gems
/// change while the store is open, "Store: coupon result TITLE" as a coupon's result popup opens, and "Store costume
/// tab shown: N costumes, M owned: ID, ID, ..." (the rows it lists, in their order) as the Costume tab shows or its
/// rows change while it shows, "Store tab shown: TAB" as the open store changes its tab, and "Store upgrade: ID level A
/// -> B" as an upgrade's level changes while the store is open.
/// </summary>
public sealed class StoreReport : ReportComponent
{
    private bool _open;
    private bool _couponResult;
    private string _hero = "";
    private string _costumes = "";
    private string _tab = "";
    private readonly Dictionary<string, int> _levels = new(StringComparer.Ordinal);
    private double _gems = double.NaN;
    private readonly Dictionary<string, double> _free = new(StringComparer.Ordinal);

    protected override void Listen()
    {
        Watch("Store.On", () =>
        {
            bool open = KVGame.session["Store"]["On"];
            if (open && !_open)
                EngineLog.Info($"Store opened on {KVGame.session["Store"]["Tabs"]}");
            _open = open;
        });
        WatchRows("StoresView.BoxStore", FreeDraws);
        Watch("Store.Tabs", () =>
        {
            var store = KVGame.session["Store"];
            string tab = store["On"] ? store["Tabs"].ToString() : "";
            if (tab.Length > 0 && _tab.Length > 0 && tab != _tab)
                EngineLog.Info("Store tab shown: " + tab);
            _tab = tab;
            Costumes();
        });
        WatchRows("Player.UpgradeStore", Upgrade);
        Watch("StoresView.CostumeStore", Costumes);
        Watch("HeroReward", () =>
        {
            var reveal = KVGame.session["HeroReward"];
            string hero = reveal ? reveal["HeroID"].ToString() + "#" + reveal["Value"] : "";
            if (hero != _hero && reveal)
                EngineLog.Info($"Store: hero revealed {reveal["HeroID"]} ({(reveal["New"] ? "new" : "scrolls")})");
            _hero = hero;
        });
        Watch("Player.Gem", () =>
        {
            double gems = KVGame.session["Player"]["Gem"].GetDouble();
            if (KVGame.session["Store"]["On"] && !double.IsNaN(_gems) && gems != _gems)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Store: gems {_gems} -> {gems}"));
            _gems = gems;
        });
        Watch("Purchase", () =>
        {
            var purchase = KVGame.session["Purchase"];
            bool couponResult = purchase["On"] && purchase["Title"].ToString() == "STR_UseCouponSuccess";
            if (couponResult && !_couponResult)
                EngineLog.Info($"Store: coupon result {purchase["Title"]}");
            _couponResult = couponResult;
        });
    }

    private void Upgrade(KVEntity row)
    {
        int level = row["Level"].GetInt();
        // A row first met while the store is open is an upgrade bought from level 0; the account's load, with the
        // store shut, only sets the levels it starts from.
        int before = _levels.GetValueOrDefault(row.ID!, 0);
        if (KVGame.session["Store"]["On"] && before != level)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Store upgrade: {row.ID} level {before} -> {level}"));
        _levels[row.ID!] = level;
    }

    private void Costumes()
    {
        var store = KVGame.session["Store"];
        string shown = "";
        if (store["On"] && store["Tabs"].ToString() == "Costume")
        {
            var rows = KVGame.session["StoresView"]["CostumeStore"].Where(r => !r.IsValue)
                .OrderBy(r => r["Order"].GetDouble()).ToList();
            shown = string.Create(CultureInfo.InvariantCulture,
                $"{rows.Count} costumes, {rows.Count(r => r["Unbuyable"])} owned: {string.Join(", ", rows.Select(r => r.ID))}");
        }
        if (shown.Length > 0 && shown != _costumes)
            EngineLog.Info("Store costume tab shown: " + shown);
        _costumes = shown;
    }

    private void FreeDraws(KVEntity box)
    {
        if (!box["RemainFreeCount"])
            return;
        double left = box["RemainFreeCount"].GetDouble();
        if (_free.TryGetValue(box.ID!, out double before) && before != left)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Store: {box.ID} free draws {before} -> {left}"));
        _free[box.ID!] = left;
    }
}
