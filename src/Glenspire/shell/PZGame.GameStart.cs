using Glenspire.Progression.Heroes;
using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Store;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The normal stage mode, which a loaded account plays.</summary>
    public const string NormalGameMode = "NormalGame";

    /// <summary>The scripted intro, which a device without a save plays first.</summary>
    public const string IntroMode = "IntroPlay";

    /// <summary>
    /// The title's start: the slot is the context's "SaveID" (a context that is a plain value counts as none), else
    /// the one chosen already, else 1; the world and the shown heroes are cleared. A slot with a save loads the account
    /// ("PlayGame" with "GameStart"). Without one the intro plays the prepared account "IntroPlay", and the intro's
    /// end loads the new account; a game without the intro mode loads the new account at once.
    /// </summary>
    [KVCommand]
    public void GameStart(KVEntity context)
    {
        // The title's button sends the entity its block is bound to, the flag "Title"."Ready": only a container is a
        // start context, and the start's marks must never be written into that flag.
        var start = context.IsExist() && !context.IsValue ? context : KVEntity.Empty;
        if (start["SaveID"])
            session["SaveSlot"] = start["SaveID"];
        if (!session["SaveSlot"])
            session["SaveSlot"] = 1;
        PZWorld.inst?.Clear();
        HeroManager.Final();
        if (PZGameSaver.HasSave(PZGameSaver.CurrentSlot) || PlayMode.Current?.insts.ContainsKey(IntroMode) != true)
        {
            start["GameStart"] = true;
            PlayGame(start);
            return;
        }
        session[PlayerKey] = PZGameSaver.GetCustomPlayer("IntroPlay");
        Command("UpdatePlayer", KVEntity.Empty);
        PlayMode.ChangeMode(IntroMode, KVEntity.Empty);
    }

    /// <summary>
    /// Sends the blocking request "PlayGame": the stored data version, "InitPlayer" when the slot has no save, the
    /// language, app version and country, the context's "GameStart" (a start, not a resume), the device id and the
    /// save's "LastAccessTime"; what the features send ahead of it (the progress report kept at the last stop) is queued
    /// first. A start lists a failure for the error popup; a resume keeps the state it had.
    /// </summary>
    [KVCommand]
    public void PlayGame(KVEntity context)
    {
        InitRewardedVideo();
        var save = PZGameSaver.ReadSave(PZGameSaver.CurrentSlot);
        var preferences = Runtime.Preferences;
        var request = KVEntity.Empty;
        request[DataVersionPref] = preferences.GetInt(DataVersionPref);
        request["InitPlayer"] = save is null;
        request["Language"] = session["Options"]["Language"];
        request["Version"] = session["System"]["Version"];
        request["Country"] = session["System"]["Country"];
        request["GameStart"] = context["GameStart"];
        request["DUID"] = preferences.GetString("DUID");
        if (save is not null)
            request["LastAccessTime"] = save["LastAccessTime"];
        WriteStartTimes();
        var kept = context.IsExist() ? context.Clone() : KVEntity.Empty;
        foreach (var step in GameHooks.Of(Runtime).BeforePlayGameSteps)
            step();
        Action<KVEntity>? onError = context["GameStart"] ? ConnectionCommands.OnReceiveError : null;
        KVGameServer.Request("PlayGame", request, reply => OnReceivePlayGame(reply, kept), onError);
    }

    /// <summary>
    /// The "PlayGame" reply. A reply that carries "DataVersion" is a data patch: it is applied, the session's copies of
    /// the data follow, and the game goes back to the title. Otherwise the account is rebuilt from the save and the
    /// reply (<see cref="AccountMerge"/>), the clock takes the server's time, and "UpdatePlayer" runs with the context
    /// the request was sent with.
    /// </summary>
    public void OnReceivePlayGame(KVEntity reply, KVEntity context)
    {
        if (reply[DataVersionPref].IsExist())
        {
            DataPatch(reply);
            foreach (var space in new[] { "GlobalVariable", "Configuration", "ContentsLocks" })
                session[space] = KVSystem.GetEntities(space).Clone();
            OnInitStage();
            OnInitUI();
            ToTitle(KVEntity.Empty);
            return;
        }
        session["API"]["Link"] = reply["Link"];
        LoginCommands.TakeServerTime(reply["Time"]);
        WriteStartTimes();
        var save = PZGameSaver.GetPlayer(PZGameSaver.CurrentSlot);
        session[PlayerKey] = false;
        AccountMerge.Merge(this, player, save, reply);
        KVShared.Log.Info("Account loaded: clear stage {0}, gold {1}", player["ClearStage"].GetInt(), player["Gold"].GetDouble());
        UpdatePlayer(context);
    }

    /// <summary>
    /// Brings the loaded account into play: it is repaired against the data; on a start ("GameStart") every view is
    /// rebuilt and "StartGame" raised, on a resume "OnResume"; then the achievements follow, a start enters the normal
    /// mode and a resume resumes the current one (offline progress), and the play time, notifications and purchases
    /// start.
    /// </summary>
    [KVCommand]
    public void UpdatePlayer(KVEntity context)
    {
        CheckIntegrity(player);
        var start = context["GameStart"].IsExist();
        if (start)
        {
            RebuildGearViews();
            HeroManager.UpdateHeroes(true);
            foreach (var rebuild in GameHooks.Of(Runtime).StartViewRebuilders)
                rebuild();
            RebuildStoreViews();
            RebuildRelicViews();
            RebuildRuneViews();
            InitTutorials();
        }
        SessionEvent(start ? "StartGame" : "OnResume", null);
        UpdateAchievements();
        if (start)
            PlayMode.ChangeMode(NormalGameMode, context);
        else
            PlayMode.OnResume(context);
        StartActivePlayTime();
        CancelLocalNotification();
        InitializePurchasing();
    }

    private static void WriteStartTimes()
    {
        var system = session["System"];
        var device = GameRuntime.Current.DeviceClock;
        system["StartServerTime"] = KVDateTimeUtil.ToKVDateTimeString(KVSystem.Now);
        system["StartClientUTCTime"] = KVDateTimeUtil.ToKVDateTimeString(device.UtcNow);
        system["StartClientTime"] = KVDateTimeUtil.ToKVDateTimeString(device.LocalNow);
    }

    partial void InitRewardedVideo();

    partial void RebuildGearViews();

    /// <summary>The store's lists, after the heroes (the packages read who is hired).</summary>
    private static void RebuildStoreViews() => StoreManager.UpdateStores();

    partial void RebuildRelicViews();

    partial void RebuildRuneViews();

    partial void InitTutorials();

    partial void UpdateAchievements();

    partial void StartActivePlayTime();

    partial void CancelLocalNotification();

    partial void InitializePurchasing();
}
