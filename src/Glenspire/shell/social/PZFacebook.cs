using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server.Session;

namespace Glenspire.Shell.Social;

/// <summary>
/// The social network's login, through the game's <see cref="SocialSignIn.Provider"/>. An answer is the entity
/// {"UserID", "AuthType": "Facebook"}; the provider's credential stays with the provider (<see cref="SocialSignIn.CredentialOf"/>),
/// so the session never holds it. Some session events become the social network's app events
/// (<see cref="OnSessionEvent"/>, through <see cref="PlatformServices.Social"/>).
/// </summary>
public static class PZFacebook
{
    /// <summary>The login kind of the social network.</summary>
    public const string AuthType = "Facebook";

    /// <summary>Prepares the login service; the provider needs nothing.</summary>
    public static void Init()
    {
    }

    /// <summary>The login at start: <paramref name="onLogin"/> gets the answer, or an empty entity when the login was cancelled or failed.</summary>
    public static void Auth(Action<KVEntity> onLogin)
    {
        ArgumentNullException.ThrowIfNull(onLogin);
        SocialSignIn.Provider.SignIn(AuthType, account => onLogin(Answer(account) ?? KVEntity.Empty));
    }

    /// <summary>The login for account linking: <paramref name="onAuthLink"/> gets the answer; a cancelled or failed login calls nothing.</summary>
    public static void AuthToLink(Action<KVEntity> onAuthLink)
    {
        ArgumentNullException.ThrowIfNull(onAuthLink);
        SocialSignIn.Provider.SignIn(AuthType, account =>
        {
            if (Answer(account) is { } answer)
                onAuthLink(answer);
        });
    }

    /// <summary>Logs out of the social network when logged in.</summary>
    public static void Logout() => SocialSignIn.Provider.SignOut(AuthType);

    /// <summary>The stages up to which a clear is an app event.</summary>
    public const int LevelEventMaxStage = 50;

    /// <summary>Turns the session events of the app-event table into app events; every other event logs nothing.</summary>
    public static void OnSessionEvent(string eventName, KVEntity eventEntity)
    {
        var events = PlatformServices.Current.Social;
        switch (eventName)
        {
            case "ClearStage":
                var stage = KVGame.session["Player"]["MaxClearStage"].GetDouble();
                var remainder = stage % 5;
                if (stage <= LevelEventMaxStage && (remainder == 0 || remainder == 1))
                    events.LogAppEvent("fb_mobile_level_achieved", stage, NoParameters);
                break;
            case "UseGem":
                events.LogAppEvent("fb_mobile_spent_credits", eventEntity["Price"].GetDouble(),
                    new Dictionary<string, string> { ["mygame_purchased_item"] = eventEntity["Item"].ToString() });
                break;
            case "Purchase":
                events.LogPurchase(eventEntity["Price"].GetDouble(), eventEntity["Currency"].ToString(),
                    new Dictionary<string, string> { ["mygame_packagename"] = eventEntity["SKU"].ToString() });
                break;
            case "ClickerJob":
                events.LogAppEvent("ClickerJob", 0, HeroParameters(eventEntity));
                break;
            case "RankUp":
                var parameters = HeroParameters(eventEntity);
                events.LogAppEvent("RankUp", 0, parameters);
                events.LogAppEvent(eventEntity["HeroID"].ToString() + "_Rank", 0, parameters);
                break;
            case "Prestige" or "IntroEnd" or "Promote" or "GearDungeonStart" or "AbilityUp" or "RankingStore" or "DailyReward" or "GoldStageClear":
                events.LogAppEvent(eventName, null, NoParameters);
                break;
        }
    }

    private static IReadOnlyDictionary<string, string> NoParameters => System.Collections.ObjectModel.ReadOnlyDictionary<string, string>.Empty;

    private static Dictionary<string, string> HeroParameters(KVEntity eventEntity) => new()
    {
        ["HeroID"] = eventEntity["HeroID"].ToString(),
        ["Value"] = eventEntity["Value"].ToString(),
    };

    /// <summary>The answer entity of a signed-in account; null for none.</summary>
    internal static KVEntity? Answer(SocialAccount? account)
    {
        if (account is null || account.UserID.Length == 0)
            return null;
        var answer = KVEntity.Empty;
        answer["UserID"] = account.UserID;
        answer["AuthType"] = account.AuthType;
        return answer;
    }
}
