using Glenspire.Clan;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Store;

namespace Glenspire.Shell;

/// <summary>
/// The profile window (session "ProfileSetting"): the emblem choice and the nickname change, both decided by the
/// server. The nickname change is free the first time and costs the global "NicknameChangeCost" gems afterwards.
/// </summary>
public partial class PZGame
{
    /// <summary>The session key of the profile window.</summary>
    public const string ProfileKey = "ProfileSetting";

    /// <summary>The longest nickname when the data's global "NicknameMaxLength" names none.</summary>
    public const int DefaultNicknameMaxLength = 12;

    /// <summary>Why a nickname may not be sent; <see cref="NicknameProblem.None"/> when it may.</summary>
    public enum NicknameProblem
    {
        None,
        Unchanged,
        TooShort,
        TooLong,
        BannedWord,
    }

    /// <summary>The longest nickname: the global "NicknameMaxLength", else <see cref="DefaultNicknameMaxLength"/>.</summary>
    public static int NicknameMaxLength
    {
        get
        {
            int cap = KVSystem.GetGV("NicknameMaxLength").GetInt();
            return cap > 0 ? cap : DefaultNicknameMaxLength;
        }
    }

    /// <summary>
    /// The nickname check, the same on the screen and before the request: the name must differ from
    /// <paramref name="origin"/>, be longer than one character and at most <see cref="NicknameMaxLength"/> long, and hold
    /// no banned word.
    /// </summary>
    public static NicknameProblem CheckNickname(string name, string origin)
    {
        if (name == origin)
            return NicknameProblem.Unchanged;
        if (name.Length <= 1)
            return NicknameProblem.TooShort;
        if (name.Length > NicknameMaxLength)
            return NicknameProblem.TooLong;
        return BannedWordUtil.CheckBannedID(name) ? NicknameProblem.BannedWord : NicknameProblem.None;
    }

    /// <summary>
    /// Opens the profile window: the leader's icon, the nickname being edited and the one it started from, the owned
    /// emblems (with "None", the one in use marked "Selected" and copied as "SelectedEmblem") when the player owns any,
    /// and, when the context carries a "Notion" (the ranking's "Nickname", the clan's "ClanNickname"), the session mark
    /// n + "Notion" and the text that asks for a first nickname.
    /// </summary>
    [KVCommand]
    public void ProfileSettingOn(KVEntity context)
    {
        var preset = TapPresets.Current;
        string leader = preset["Leader"].ToString();
        var profile = KVEntity.Empty;
        profile["Icon"] = GetHeroIconPath(leader, preset["ClickerJob"].ToString(), player["Heroes"][leader]["Awaken"]);
        profile["Name"] = player["Name"].ToString();
        profile["Origin"] = player["Name"].ToString();
        session["NewEmblem"] = false;
        foreach (var owned in player["Emblems"])
            profile["Emblems"][owned.ID!] = KVSystem.GetEntity("Emblems", owned.ID!).Clone();
        if (profile["Emblems"])
        {
            profile["Emblems"]["None"] = KVSystem.GetEntity("Emblems", "None").Clone();
            string inUse = player["Emblem"] ? player["Emblem"].ToString() : "None";
            var selected = profile["Emblems"][inUse];
            if (selected)
            {
                selected["Selected"] = true;
                profile["SelectedEmblem"] = selected.Clone();
            }
        }
        string notion = context["Notion"].ToString();
        if (notion.Length > 0)
        {
            session[notion + "Notion"] = true;
            profile["Notion"]["Desc"] = "STR_" + notion + "Notion";
        }
        session[ProfileKey] = profile;
    }

    /// <summary>Closes the profile window and forgets why it was opened.</summary>
    [KVCommand]
    public void ProfileSettingOff(KVEntity context)
    {
        session[ProfileKey] = false;
        session["NicknameNotion"] = false;
        session["ClanNicknameNotion"] = false;
    }

    /// <summary>Asks the server to wear the emblem of the entry given (one of "ProfileSetting"."Emblems"; its key is the id).</summary>
    [KVCommand]
    public void SelectEmblem(KVEntity context)
    {
        string id = context.ID ?? "";
        if (id.Length == 0 || !session[ProfileKey]["Emblems"].IsExistChild(id))
        {
            KVShared.Log.Warn("SelectEmblem: [{0}] is not one of the emblems listed", id);
            return;
        }
        var request = KVEntity.Empty;
        request["EmblemID"] = id;
        KVGameServer.Request("UpdateEmblem", request, OnReceiveUpdateEmblem, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The emblem the server put on: the mark moves to its entry, the player wears it and my page shows its icon.</summary>
    public void OnReceiveUpdateEmblem(KVEntity reply)
    {
        string id = reply["EmblemID"].ToString();
        var emblems = session[ProfileKey]["Emblems"];
        foreach (var entry in emblems)
        {
            if (!entry.IsValue && entry["Selected"])
                entry["Selected"] = false;
        }
        player["Emblem"] = id;
        if (emblems[id])
        {
            emblems[id]["Selected"] = true;
            session[ProfileKey]["SelectedEmblem"] = emblems[id].Clone();
        }
        if (session[MyPageKey]["Player"])
            session[MyPageKey]["Player"]["EmblemIcon"] = GetEmblemIconPath(player);
    }

    /// <summary>
    /// The name field changed (the context's "Name" is the text): "ValidName" is set when the name may be sent and
    /// "BannedWord" when it holds a banned word (<see cref="CheckNickname"/>).
    /// </summary>
    [KVCommand]
    public void ProfileNameChanged(KVEntity context)
    {
        var profile = session[ProfileKey];
        string name = context["Name"].ToString();
        profile["Name"] = name;
        var problem = CheckNickname(name, profile["Origin"].ToString());
        profile["BannedWord"] = problem == NicknameProblem.BannedWord;
        profile["ValidName"] = problem == NicknameProblem.None;
    }

    /// <summary>
    /// The confirm button: a name that fails <see cref="CheckNickname"/> goes nowhere (logged); the first change is sent
    /// at once; a later one needs the global "NicknameChangeCost" gems (else the not-enough-gems reaction) and is
    /// confirmed in the buy popup first.
    /// </summary>
    [KVCommand]
    public void RequestUpdateProfile(KVEntity context)
    {
        if (!NicknameMaySend())
            return;
        double cost = KVSystem.GetGV("NicknameChangeCost").GetDouble();
        if (player["NicknameChangeCount"].GetDouble() > 0)
        {
            if (player["Gem"].GetDouble() < cost)
            {
                GemCommands.RequireGem();
                return;
            }
            var item = KVSystem.GetEntity("CustomItems", "NicknameChange").Clone();
            item["Price"] = cost;
            StoreBuyCommands.StoreBuyOn("UpdateProfileCommand", "Item", item);
            return;
        }
        UpdateProfileCommand(KVEntity.Empty);
    }

    /// <summary>Sends the nickname being edited to the server ("UpdateProfile"), checked once more first.</summary>
    [KVCommand]
    public void UpdateProfileCommand(KVEntity context)
    {
        if (!NicknameMaySend())
            return;
        var request = KVEntity.Empty;
        request["Name"] = session[ProfileKey]["Name"].ToString();
        KVGameServer.Request("UpdateProfile", request, OnReceiveUpdateProfile, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The name the server accepted: the gem spend is booked, the player takes the reply's name, change count and gems
    /// (and its time-limited packages); then the window that asked for a first nickname opens (the ranking or the clan),
    /// or my page and the profile window are built again; the session event "ChangeNickname" follows.
    /// </summary>
    public void OnReceiveUpdateProfile(KVEntity reply)
    {
        GemCommands.MakeUseGemEvent("UpdateProfile", reply);
        player["Name"] = reply["Name"];
        player["NicknameChangeCount"] = reply["NicknameChangeCount"];
        player["Gem"] = reply["Gem"];
        if (reply["TimePackages"])
            OnReceiveTimePackages(reply["TimePackages"]);
        if (session["NicknameNotion"])
        {
            Command(nameof(Live.League.LeagueCommands.NormalGameRankingOn), KVEntity.Empty);
            ProfileSettingOff(KVEntity.Empty);
        }
        else if (session["ClanNicknameNotion"])
        {
            Command("ClanOn", KVEntity.Empty);
            ProfileSettingOff(KVEntity.Empty);
        }
        else
        {
            MyPageOn(KVEntity.Empty);
            ProfileSettingOn(KVEntity.Empty);
        }
        SessionEvent("ChangeNickname", KVEntity.Empty);
        QuestCommands.UpdateBeginnerQuest();
    }

    /// <summary>Whether the profile window's name passes <see cref="CheckNickname"/>; a refusal is logged and marks the window.</summary>
    private static bool NicknameMaySend()
    {
        var profile = session[ProfileKey];
        string name = profile["Name"].ToString();
        var problem = CheckNickname(name, profile["Origin"].ToString());
        if (problem == NicknameProblem.None)
            return true;
        profile["ValidName"] = false;
        profile["BannedWord"] = problem == NicknameProblem.BannedWord;
        KVShared.Log.Warn("The nickname is not sent: {0}", problem);
        return false;
    }

    /// <summary>The mode layout's repair within the account's integrity check (<see cref="PlayerInfoUtil.CheckPlayerModeInfo"/>).</summary>
    static partial void CheckPlayerModeInfo(KVEntity player) => PlayerInfoUtil.CheckPlayerModeInfo(player);
}
