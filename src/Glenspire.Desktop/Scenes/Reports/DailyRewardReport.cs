using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the daily rewards and the ad offer: "Daily reward window opened on LIST" as the window opens, "Daily
/// reward: LIST day N taken, gems A -> B" as a claim's result popup opens, "Ad offer shown" as the offer appears, and
/// "Ad reward: gems A -> B" as an ad's reward popup opens (the gems since the offer's popup opened).
/// </summary>
public sealed class DailyRewardReport : ReportComponent
{
    private bool _open;
    private bool _result;
    private bool _offer;
    private bool _offerPopup;
    private bool _adResult;
    private double _gems;
    private double _adGems;

    private static double Gems() => KVGame.session["Player"]["Gem"].GetDouble();

    protected override void Listen()
    {
        Watch("DailyReward.On", () =>
        {
            bool open = KVGame.session["DailyReward"]["On"];
            if (open && !_open)
            {
                EngineLog.Info($"Daily reward window opened on {KVGame.session["DailyReward"]["Tab"]}");
                _gems = Gems();
            }
            _open = open;
        });
        Watch("Purchase", () =>
        {
            var session = KVGame.session;
            bool result = session["Purchase"]["On"] && session["Purchase"]["Title"].ToString() == "STR_DailyReward";
            if (result && !_result)
            {
                var daily = session["DailyReward"];
                var day = session["Purchase"]["Rewards"]["0"];
                double gems = Gems();
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Daily reward: {daily["Tab"]} day {daily["List"][daily["Tab"].ToString()]["LastAquireIndex"]} taken ({day["Type"]} {day["RewardDetail"]} {day["Value"]}), gems {_gems} -> {gems}"));
                _gems = gems;
            }
            _result = result;
        });
        Watch("ShowADReward", () =>
        {
            bool offer = KVGame.session["ShowADReward"];
            if (offer && !_offer)
                EngineLog.Info("Ad offer shown");
            _offer = offer;
        });
        Watch("ADRewards.Reward", () =>
        {
            bool offerPopup = KVGame.session["ADRewards"]["Reward"];
            if (offerPopup && !_offerPopup)
                _adGems = Gems();
            _offerPopup = offerPopup;
        });
        Watch("ADRewardSuccess", () =>
        {
            bool adResult = KVGame.session["ADRewardSuccess"];
            if (adResult && !_adResult)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Ad reward: gems {_adGems} -> {Gems()}"));
            _adResult = adResult;
        });
    }
}
