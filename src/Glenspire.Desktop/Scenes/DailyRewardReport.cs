using System.Globalization;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The report of the daily rewards and the ad offer: "Daily reward window opened on LIST" as the window opens, "Daily
/// reward: LIST day N taken, gems A -> B" as a claim's result popup opens, "Ad offer shown" as the offer appears, and
/// "Ad reward: gems A -> B" as an ad's reward popup opens (the gems since the offer's popup opened).
/// </summary>
public sealed class DailyRewardReport : Component
{
    private bool _open;
    private bool _result;
    private bool _offer;
    private bool _offerPopup;
    private bool _adResult;
    private double _gems;
    private double _adGems;

    protected override void OnFrame()
    {
        var session = KVGame.session;
        var daily = session["DailyReward"];
        bool open = daily["On"];
        double gems = session["Player"]["Gem"].GetDouble();
        if (open && !_open)
        {
            EngineLog.Info($"Daily reward window opened on {daily["Tab"]}");
            _gems = gems;
        }
        _open = open;
        bool result = session["Purchase"]["On"] && session["Purchase"]["Title"].ToString() == "STR_DailyReward";
        if (result && !_result)
        {
            var day = session["Purchase"]["Rewards"]["0"];
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Daily reward: {daily["Tab"]} day {daily["List"][daily["Tab"].ToString()]["LastAquireIndex"]} taken ({day["Type"]} {day["RewardDetail"]} {day["Value"]}), gems {_gems} -> {gems}"));
            _gems = gems;
        }
        _result = result;
        bool offer = session["ShowADReward"];
        if (offer && !_offer)
            EngineLog.Info("Ad offer shown");
        _offer = offer;
        bool offerPopup = session["ADRewards"]["Reward"];
        if (offerPopup && !_offerPopup)
            _adGems = gems;
        _offerPopup = offerPopup;
        bool adResult = session["ADRewardSuccess"];
        if (adResult && !_adResult)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Ad reward: gems {_adGems} -> {gems}"));
        _adResult = adResult;
    }
}
