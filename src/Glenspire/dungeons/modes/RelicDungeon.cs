using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Dungeons.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The relic dungeon's play mode: consecutive stages against global "RelicDungeonLimitTime" each, while session
/// "RelicDungeon"."Mode" is "Play". Every stage end goes to the flow as "EndRelicDungeon": a won stage with the stage
/// 2 s of game time later (again every 2 s while it stays won and no end is out), a lost one at once with a copy
/// marked "Fail", once per stage; the flow's reply decides whether the run goes on ("Wait", then
/// <see cref="StartStage"/>) or ends. The mode keeps the run's time and its progress display and applies the season's
/// buffs (session "RelicDungeon"."SeasonBuffs") to heroes, summons or monsters on every tick of play.
/// </summary>
public sealed class RelicDungeon : Dungeon
{
    /// <summary>The mode's name, data row, map and session entity.</summary>
    public const string ModeName = "RelicDungeon";

    /// <summary>The session key of the season's buff contexts, by buff id.</summary>
    public const string SeasonBuffs = "SeasonBuffs";

    /// <summary>The stage's flag that its loss was reported.</summary>
    public const string EndSent = "EndSent";

    /// <summary>Stages of progress per second of play.</summary>
    public const double ProgressPerSecond = 0.05;

    private static readonly string[] KeptBoosts = ["RelicStoneBonus2X", "RelicStoneRate"];

    private static KVEntity State => KVGame.session[ModeName];

    /// <summary>
    /// Entering: the hero list with the saved filter ("Deployed" dropped), the map "RelicDungeon", the select screen
    /// ("ToSelectRelicDungeon"), the item buffs, upgrade tokens and boost activity, the season's buffs (each row of the
    /// season's buff space as a copy of the "RelicSeasonBuffs" row of the same id), and every boost notice without
    /// "CheckActive" switched off but the relic stone boosts.
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        StageDungeon.ApplySavedFilter(ModeName);
        MapGenerator.SetMap(ModeName);
        KVGame.Command("ToSelectRelicDungeon", KVEntity.Empty);
        StageDungeon.RefreshBoosts(itemsAndTokens: true);
        var buffs = State[SeasonBuffs];
        foreach (var row in KVSystem.GetEntities(RelicDungeonUtil.GetRelicSeasonBuffID()))
        {
            var buff = KVSystem.GetEntity("RelicSeasonBuffs", row.ID!);
            if (buff && !buff.IsValue)
                buffs[row.ID!] = buff.Clone();
        }
        StageDungeon.SuspendNotices(KeptBoosts.Contains);
    }

    /// <summary>One tick of play (see the class summary).</summary>
    public override void OnUpdate(float deltaTime)
    {
        var session = KVGame.session;
        var stage = session[StageKeys.Stage];
        if (State["Mode"].ToString() != "Play" || !stage)
            return;
        UpdateSeasonBuffs(deltaTime);
        if (StageManager.isSuccess)
        {
            stage["HeroCheck"] = false;
            if (!StageDungeon.ReportHeld(State) && StageDungeon.SuccessDelayOver(deltaTime))
                KVGame.Command("EndRelicDungeon", stage);
            return;
        }
        if (!StageManager.isFail && stage["LeftTime"].GetDouble() > 0)
        {
            stage["LeftTime"] = Math.Max(0, stage["LeftTime"].GetDouble() - deltaTime);
            StageManager.UpdateWave(deltaTime);
            stage["Time"] = stage["Time"].GetDouble() + deltaTime;
            State["Time"] = State["Time"].GetDouble() + deltaTime;
            var bar = State["ProgressBar"];
            bar["Current"] = Math.Min(bar["Current"].GetDouble() + deltaTime * ProgressPerSecond, stage["Stage"].GetDouble() - 0.05);
            return;
        }
        // A lost stage stays in place until the end reply: it is reported once, not on every tick.
        if (stage[EndSent] || StageDungeon.ReportHeld(State))
            return;
        var lost = stage.Clone();
        lost["Fail"] = true;
        stage[EndSent] = true;
        KVShared.Log.Info("Relic dungeon stage {0} lost", stage["Stage"].ToString());
        KVGame.Command("EndRelicDungeon", lost);
    }

    /// <summary>The app is back: the pause popup, only while a stage plays.</summary>
    public override void OnResume(KVEntity context)
    {
        if (State["Mode"].ToString() == "Play")
            base.OnResume(context);
    }

    /// <summary>A tap: the crossbowman's attack hold and the touch boost (the tapping hero does not attack here).</summary>
    public override void OnClick(Vector3 position)
    {
        StageDungeon.AimCrossbow(position);
        TouchBoostManager.OnTouch(position);
    }

    /// <summary>Leaving: the stage and every unit go, the map is cleared and the season's buffs are dropped.</summary>
    public override void OnEnd()
    {
        StageManager.ClearStage();
        StageManager.ChangeMap();
        State[SeasonBuffs] = false;
    }

    /// <summary>
    /// Each season buff in order: one with "CheckDuration" gathers the tick's time in "DeltaTime" and is applied once
    /// that reaches "CheckDuration" (which is taken off, the surplus carried; at most once a tick); one without is
    /// applied on every tick.
    /// </summary>
    public static void UpdateSeasonBuffs(float deltaTime)
    {
        foreach (var buff in State[SeasonBuffs])
        {
            if (buff.IsValue)
                continue;
            if (buff["CheckDuration"])
            {
                double gathered = buff["DeltaTime"].GetDouble() + deltaTime;
                double every = buff["CheckDuration"].GetDouble();
                if (gathered < every)
                {
                    buff["DeltaTime"] = gathered;
                    continue;
                }
                buff["DeltaTime"] = gathered - every;
            }
            UpdateBuff(buff);
        }
    }

    /// <summary>One application: "Value" copied under the key named by "ValueName", then given by "BuffTarget".</summary>
    public static void UpdateBuff(KVEntity buffContext)
    {
        string valueName = buffContext["ValueName"].ToString();
        if (valueName.Length > 0)
            buffContext[valueName] = buffContext["Value"].Clone();
        string buffName = buffContext["BuffName"].ToString();
        switch (buffContext["BuffTarget"].ToString())
        {
            case "Hero":
                AddBuffHeroes(buffName, buffContext);
                break;
            case "Summon":
                AddBuffSummons(buffName, buffContext);
                break;
            case "Monster":
                AddBuffMonsters(buffName, buffContext);
                break;
        }
    }

    /// <summary>The buff, with its effect on heroes, to every hero and then every summon.</summary>
    public static void AddBuffHeroes(string buffName, KVEntity buffContext)
    {
        PrepareEffect(buffContext);
        var world = PZWorld.inst;
        Give(WorldUtil.GetHeroes(world).Concat(WorldUtil.GetSummons(world)).ToList(), buffName, buffContext);
    }

    /// <summary>The buff, with its effect on heroes, to every summon.</summary>
    public static void AddBuffSummons(string buffName, KVEntity buffContext)
    {
        PrepareEffect(buffContext);
        Give(WorldUtil.GetSummons(PZWorld.inst).ToList(), buffName, buffContext);
    }

    /// <summary>The buff, without an effect, to every monster.</summary>
    public static void AddBuffMonsters(string buffName, KVEntity buffContext) =>
        Give(WorldUtil.GetMonsters(PZWorld.inst).ToList(), buffName, buffContext);

    /// <summary>Builds the map <paramref name="mapName"/> and makes it session "Map".</summary>
    public static void ChangeMap(string mapName) => MapGenerator.SetMap(mapName);

    /// <summary>Player "Modes"."RelicDungeon"."SubMode" = <paramref name="subMode"/>.</summary>
    public static void ChangeSubMode(string subMode) => KVGame.session["Player"]["Modes"][ModeName]["SubMode"] = subMode;

    /// <summary>Session "Damages" goes, the heroes leave the field and the stage ends (the context is not read).</summary>
    public static void ClearStage(KVEntity context)
    {
        KVGame.session["Damages"] = false;
        HeroPlacement.UndeployHeroes();
        StageManager.ClearStage();
    }

    /// <summary>The current sub-mode's line-up goes onto the map, its empty holdings filled automatically.</summary>
    public static void DeployHeroes() => HeroPlacement.DeployHeroes(true);

    /// <summary>
    /// Starts a stage against global "RelicDungeonLimitTime": "RelicDungeon"."Mode" = "Play", the stage engine starts
    /// it (session "Stage") and "StageStart" is raised with it.
    /// </summary>
    public static void StartStage(KVEntity stageEntity)
    {
        State["Mode"] = "Play";
        StageDungeon.StartTimedStage(stageEntity, "RelicDungeonLimitTime");
    }

    private static void PrepareEffect(KVEntity buffContext)
    {
        buffContext["BuffEffect"] = buffContext["BuffHeroEffect"].Clone();
        var effect = buffContext["BuffEffectContext"];
        effect["Y"] = 0;
        effect["NoBindRotate"] = true;
        effect["Priority"] = "High";
    }

    private static void Give(List<Unit> receivers, string buffName, KVEntity buffContext)
    {
        string buffID = buffContext.ID ?? buffName;
        bool byChance = buffContext["CheckRatio"];
        double ratio = buffContext["CheckRatio"].GetDouble();
        foreach (var unit in receivers)
        {
            if (byChance && ratio <= BattleRandom.Chance())
                continue;
            unit.AddBuff(buffID, buffName, buffContext);
        }
    }
}
