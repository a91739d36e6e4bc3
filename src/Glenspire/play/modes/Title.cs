using Glenspire.Progression.Heroes;
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.UI;

namespace Glenspire.Play.Modes;

/// <summary>
/// The title screen: its start drops the loaded account ("InitData"), rebuilds the save-slot list, shows the device's
/// login kind (session "TitleAuth") and runs a demo battle behind the title: the prepared player "Demo" fights an
/// endless hard grind stage at 1.5 times game speed (speed layer "Demo" of the clock "Game"). Session
/// "Title"."Ready" is set once this run's data patch has been answered, which is when the start button may start the
/// game ("GameStart"); with <see cref="TitleStart.AutoStart"/> the title presses it by itself.
/// </summary>
public sealed class Title : PlayModeInstance
{
    /// <summary>The speed layer of the clock "Game" that the demo and the intro set.</summary>
    public const string DemoSpeedLayer = "Demo";

    /// <summary>The demo battle's game speed.</summary>
    public const float DemoSpeed = 1.5f;

    /// <summary>The prepared player of the demo battle (data space "CustomSaves").</summary>
    public const string DemoPlayer = "Demo";

    /// <summary>The theme of the demo stage (data space "StageThemes").</summary>
    public const string DemoTheme = "Theme16";

    public override void OnStart(KVEntity context)
    {
        var session = KVGame.session;
        CurrentMode["Mode"] = PlayMode.TitleMode;
        KVGame.Command("InitData", KVEntity.Empty);
        StoreManager.UpdateItemBuffs();
        UpgradeTokenManager.UpdateUpgradeTokens();
        GlobalBuff.Current.UpdateGlobalBuffActive(PlayMode.TitleMode);
        PZGameSaver.UpdateSaveDatas();
        ShowLoginKind(session["TitleAuth"]);
        session["Title"]["Ready"] = false;
        UpdateDemo(0);
    }

    /// <summary>
    /// The title's login display: "On" for a guest; otherwise "AuthType" is "Facebook" or "Apple" as stored, and
    /// "Android" for any other kind.
    /// </summary>
    public static void ShowLoginKind(KVEntity titleAuth)
    {
        var kind = Glenspire.Engine.GameRuntime.Current.Preferences.GetString(LoginCommands.AuthPref, LoginCommands.GuestAuth);
        if (kind.Length == 0)
            kind = LoginCommands.GuestAuth;
        if (kind == LoginCommands.GuestAuth)
        {
            titleAuth["On"] = true;
            return;
        }
        titleAuth["On"] = false;
        titleAuth["AuthType"] = kind is "Facebook" or LoginCommands.AppleAuth ? kind : "Android";
    }

    public override void OnContinue(KVEntity context)
    {
    }

    public override void OnResume(KVEntity context) => PZGameSaver.UpdateSaveDatas();

    public override void OnClick(Vector3 position)
    {
    }

    public override void OnEscape()
    {
        if (!KVUIWindowsList.OnEscape())
            KVGame.Command("OnEndApp", KVEntity.Empty);
    }

    public override void OnUpdate(float deltaTime)
    {
        UpdateDemo(deltaTime);
        var title = KVGame.session["Title"];
        if (title["Ready"] || KVGame.instance is not PZGame { DataPatchAnswered: true })
            return;
        title["Ready"] = true;
        if (TitleStart.AutoStart)
            KVGame.Command("GameStart", KVEntity.Empty);
    }

    /// <summary>
    /// The demo battle: while the demo stage runs its waves go on; until then, once the resources are ready, the demo
    /// player is loaded and its stage built: the row of stage ("CurrentStage" − 1) mod 100 + 1 overlaid with the
    /// player's stage as "Name" and "Level", grinding in hard mode with the hard waves, on the theme
    /// <see cref="DemoTheme"/>; the heroes are placed automatically and the game runs at <see cref="DemoSpeed"/>.
    /// </summary>
    private static void UpdateDemo(float deltaTime)
    {
        var session = KVGame.session;
        if (session[StageKeys.Stage])
        {
            StageManager.UpdateWave(deltaTime);
            return;
        }
        if (!ResourceManager.IsInit)
            return;
        var demo = PZGameSaver.GetCustomPlayer(DemoPlayer);
        if (!demo)
            return;
        session[PZGame.PlayerKey] = demo.Clone();
        HeroManager.UpdateHeroes(true);
        int current = session[PZGame.PlayerKey]["CurrentStage"].GetInt();
        var stage = DemoStage(current);
        StageManager.StartStage(stage);
        StageManager.ClearMonster();
        StageManager.ChangeMap();
        HeroPlacement.DeployHeroes(true);
        KVTime.Get(KVTime.Game).SetSpeed(DemoSpeedLayer, DemoSpeed, false);
    }

    /// <summary>The demo's stage for a player at stage <paramref name="current"/> (see <see cref="UpdateDemo"/>).</summary>
    public static KVEntity DemoStage(int current)
    {
        var row = KVSystem.GetEntity("Stages", StageRowID(current));
        var stage = row.Override() ?? row.Clone();
        stage[StageKeys.Name] = current;
        stage["Level"] = current;
        stage["Grind"] = true;
        stage["Hard"] = true;
        stage["WaveCount"] = stage["HardWaveCount"];
        stage["WaveCost"] = stage["HardWaveCost"];
        var theme = KVSystem.GetEntity("StageThemes", DemoTheme);
        stage["Theme"] = theme.Clone();
        foreach (var attribute in theme)
            stage[attribute.ID!] = attribute.Clone();
        return stage;
    }

    /// <summary>The stage row id the demo uses: "Stage" and (<paramref name="current"/> − 1) mod 100 + 1 in four digits.</summary>
    public static string StageRowID(int current)
    {
        var index = ((current - 1) % 100 + 100) % 100 + 1;
        return "Stage" + index.ToString("0000", CultureInfo.InvariantCulture);
    }

    public override void OnPause()
    {
    }

    public override void OnEnd()
    {
        KVTime.Get(KVTime.Game).SetSpeed(DemoSpeedLayer, 1f, false);
        KVGame.session["TitleAuth"] = false;
        KVGame.session["Title"] = false;
    }
}
