using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Controls.View;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Transforms;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the window adds to the game's scene: the camera rig over the battle map (moved by the camera controller), the screen of the normal mode
/// (<see cref="HudCanvas"/>: stage, wave, gold and best stage), the stage's banners in every mode (<see cref="StageBanners"/>:
/// the stage-result and boss banners move the game on when they have shown), the stage screens (<see cref="Stages"/>: the stage list, prestige, the stage's monsters),
/// the prestige window (<see cref="Prestige"/>), the menu of the tapping jobs and battle toggles
/// (<see cref="Menu"/>), the tapping controls (<see cref="TapControls"/>: the fever gauge and the skill buttons), HP
/// bars over the monsters, damage numbers, the heroes button and the hero list (<see cref="HeroList"/>), the quests button and window (<see cref="Quests"/>), the store button and window (<see cref="Store"/>, reported by <see cref="StoreReport"/>), the reward reveals and result popup (<see cref="Rewards"/>), the tutorial box, teaser and guide marks (<see cref="Tutorials"/>), the rune panel, gear, rune and trait windows (<see cref="HeroRunes"/>, <see cref="GearWindow"/>, <see cref="RuneWindows"/>, <see cref="Traits"/>) with their HUD buttons (<see cref="ItemButtons"/>), the options button and window (<see cref="OptionsHud"/>, <see cref="Options"/>, rebuilt in a new language
/// by <see cref="OptionsView"/>) and the game's report lines (<see cref="GameReport"/>, <see cref="TapReport"/>,
/// <see cref="CameraReport"/>, <see cref="StagesReport"/>, <see cref="MenuReport"/>, <see cref="QuestReport"/>, <see cref="OptionsView"/>).
/// </summary>
public static class GameView
{
    /// <summary>The screen of the normal mode.</summary>
    public const string HudCanvas = "Canvases/NormalGame_Hud";

    /// <summary>The stage's banners (cleared, boss, failed), shown in every mode: the boss's ends its entrance.</summary>
    public const string StageBanners = "Canvases/StageBanners";

    /// <summary>The screen of the fever gauge and the skill buttons.</summary>
    public const string TapControls = "Canvases/TapControls";

    /// <summary>The options window.</summary>
    public const string Options = "Canvases/Options";

    /// <summary>The HUD's options button, under the windows it would otherwise cover.</summary>
    public const string OptionsHud = "Canvases/OptionsHud";

    /// <summary>The heroes button and the hero list.</summary>
    public const string HeroList = "Canvases/HeroList";

    /// <summary>
    /// The stage screens of the normal mode: the stage list, the way back to the front, the prestige button, the stage's
    /// monsters with their info, hard mode's info.
    /// </summary>
    public const string Stages = "Canvases/NormalGame_Stages";

    /// <summary>The menu button and panel: the tapping hero's jobs and the battle toggles.</summary>
    public const string Menu = "Canvases/NormalGame_Menu";

    /// <summary>The prestige window, its fade and its result.</summary>
    public const string Prestige = "Canvases/Prestige";

    /// <summary>The quests button and window: the daily quests, the account and the hero achievements.</summary>
    public const string Quests = "Canvases/Quests";

    /// <summary>The clan window: its chat and info tabs, the welcome screen and the clan error popup.</summary>
    public const string Clan = "Canvases/Clan";

    /// <summary>The HUD's clan button with the chat badge, under every window.</summary>
    public const string ClanButton = "Canvases/ClanButton";

    /// <summary>The reveals of granted heroes, gears, costumes, relics and expedition boxes, and the result popup of a grant.</summary>
    public const string Rewards = "Canvases/RewardPopups";
    /// <summary>
    /// A hero's awaken tab (opened from its row in the hero list), the awaken window and its reward, the awaken ability
    /// lists and windows, the slot and page purchases and the scroll exchange.
    /// </summary>
    public const string Awakening = "Canvases/Awakening";

    /// <summary>A hero's costume window (opened from its row in the hero list or its awaken tab) and the costume purchase's confirmation.</summary>
    public const string Costumes = "Canvases/Costumes";

    /// <summary>The HUD's dungeon button and the dungeon list.</summary>
    public const string Dungeons = "Canvases/Dungeons";

    /// <summary>
    /// The awaken dungeon's screens: the select screen of the types and stages, deployment, the time bar of a run, the
    /// pause popup, the result, the instant clear and the ticket, stone box and rules popups.
    /// </summary>
    public const string AwakenDungeon = "Canvases/AwakenDungeon";

    /// <summary>The exceed dungeon's screens.</summary>
    public const string ExceedDungeon = "Canvases/ExceedDungeon";

    /// <summary>The gear dungeon's screens.</summary>
    public const string GearDungeon = "Canvases/GearDungeon";

    /// <summary>The gold dungeon's report, result and pause popup in the game (the demo scene shows the run alone).</summary>
    public const string GoldDungeonFlow = "Canvases/GoldDungeonFlow";

    /// <summary>The clan window's raid tab, the members' ranking, the ranking rewards and the ranking reward popup.</summary>
    public const string ClanRaid = "Canvases/ClanRaid";

    /// <summary>The raid's ready screen and its run: time, boss HP, warning, season buff, timeline and damage list.</summary>
    public const string RaidHud = "Canvases/RaidHud";

    /// <summary>The raid's ready window, deployment tabs, key prompt, raid lock and error, newcomer lock and result window.</summary>
    public const string RaidRun = "Canvases/RaidRun";

    /// <summary>The hero info window with its tabs, the badge popups and the buff panel of a unit.</summary>
    public const string HeroInfo = "Canvases/HeroInfo";

    /// <summary>The token inventory, the use-several popup and the hero and relic choice windows.</summary>
    public const string Tokens = "Canvases/Tokens";

    /// <summary>The exceed store and its buy confirmation.</summary>
    public const string ExceedStore = "Canvases/ExceedStore";

    /// <summary>The running tutorial's box, the teaser hint and the guide marks.</summary>
    public const string Tutorials = "Canvases/Tutorials";

    /// <summary>The HUD's expedition and relic buttons, drawn under every window.</summary>
    public const string ExpeditionButtons = "Canvases/ExpeditionButtons";

    /// <summary>The expedition window with an area's stage view, its confirmations and the result with its box.</summary>
    public const string Expeditions = "Canvases/Expeditions";

    /// <summary>The relic window: the daily relic stone, the relic expedition, the identification and candidates, the owned relics and their upgrade.</summary>
    public const string Relics = "Canvases/Relics";

    /// <summary>A hero's rune panel (opened from its row in the hero list): its set, slots, set abilities and the way to equip.</summary>
    public const string HeroRunes = "Canvases/HeroRunes";

    /// <summary>The HUD's gear and traits buttons (the traits button with its red dot).</summary>
    public const string ItemButtons = "Canvases/ItemButtons";

    /// <summary>The gear window: the gear list, its detail and upgrade popup, and the gear effect overview.</summary>
    public const string GearWindow = "Canvases/GearWindow";

    /// <summary>The rune inventory, the equip popup of a hero slot, the upgrade popups, the rune chances and the wishlist.</summary>
    public const string RuneWindows = "Canvases/RuneWindows";

    /// <summary>The trait trees of the tapping hero's jobs and a trait's detail.</summary>
    public const string Traits = "Canvases/Traits";

    /// <summary>The HUD's store button.</summary>
    public const string StoreButton = "Canvases/StoreButton";

    /// <summary>The store window (heroes, boxes, items), its buy popup, the chance and gear-box popups and the coupon popup.</summary>
    public const string Store = "Canvases/Store";

    /// <summary>The daily reward button of the HUD's right-hand column.</summary>
    public const string DailyRewardButton = "Canvases/DailyRewardButton";

    /// <summary>The daily reward window, its detail popup and the daily pass's purchase popup.</summary>
    public const string DailyReward = "Canvases/DailyReward";

    /// <summary>The Tinker's turret panel: its slots' turrets, the selected one and its switch.</summary>
    public const string TurretPanel = "Canvases/TurretPanel";

    /// <summary>The Scout's link choice: the holdings to link it to, shown while the Scout can link.</summary>
    public const string ScoutLink = "Canvases/ScoutLink";

    /// <summary>The Miner's panel of the day's mined goods and caps, shown while a mining Miner stands in the normal game (session "Miner"."Goods").</summary>
    public const string MiningPanel = "Canvases/MiningPanel";

    /// <summary>The passes button of the HUD's right-hand column.</summary>
    public const string PassesButton = "Canvases/PassesButton";

    /// <summary>The HUD's season event button (right-hand column, slot 4), shown while a season event runs.</summary>
    public const string SeasonEventButton = "Canvases/SeasonEventButton";

    /// <summary>The season event window's battle pass tab and its premium purchase popup.</summary>
    public const string BattlePass = "Canvases/BattlePass";

    /// <summary>The season event window's dungeon tab: the event's dungeons, their locks, costs and the key count.</summary>
    public const string EventDungeonTab = "Canvases/EventDungeonTab";

    /// <summary>The season-event dungeon's screens: placement, the run, the pause popup and the result.</summary>
    public const string EventDungeon = "Canvases/EventDungeon";

    /// <summary>The ad offer's button on the game screen.</summary>
    public const string AdOfferButton = "Canvases/AdOfferButton";

    /// <summary>The ad offer's popup, its result popup and the stand-in ad overlay.</summary>
    public const string AdOffer = "Canvases/AdOffer";

    /// <summary>The ranking-coin exchange and its buy popup.</summary>
    public const string Exchange = "Canvases/Exchange";

    /// <summary>The event-package popup and the new time-package popup.</summary>
    public const string Packages = "Canvases/Packages";

    /// <summary>The codex window, opened from the relic window.</summary>
    public const string Codex = "Canvases/Codex";

    /// <summary>The gold dungeon's countdown and run bar.</summary>
    public const string GoldDungeon = "Canvases/GoldDungeon";

    /// <summary>The relic dungeon's run bar with its season buffs.</summary>
    public const string RelicDungeon = "Canvases/RelicDungeon";

    /// <summary>The relic dungeon's season window, deployment, result, milestone reward, rankings, rules and pause popups.</summary>
    public const string RelicDungeonFlow = "Canvases/RelicDungeonFlow";

    /// <summary>The store window's Upgrade and Gem tabs.</summary>
    public const string StorePurchases = "Canvases/StorePurchases";

    /// <summary>The store window's Package tab and the package contents popup.</summary>
    public const string StorePackages = "Canvases/StorePackages";

    /// <summary>The store's popups (buy, hero odds, gear box, coupon), over the store window's tab canvases.</summary>
    public const string StorePopups = "Canvases/StorePopups";

    /// <summary>The package window of time, growth and event packages.</summary>
    public const string TotalPackage = "Canvases/TotalPackage";

    /// <summary>The league window with its ranking, ranking-coin store and ranking hero store tabs.</summary>
    public const string League = "Canvases/League";

    /// <summary>The event quest window.</summary>
    public const string EventQuest = "Canvases/EventQuest";

    /// <summary>The season event window's tab bar, exchange and vote tabs.</summary>
    public const string SeasonEvent = "Canvases/SeasonEvent";

    /// <summary>The notice popup.</summary>
    public const string Notice = "Canvases/Notice";

    /// <summary>The rolling notice banner.</summary>
    public const string RollingNotice = "Canvases/RollingNotice";

    /// <summary>The rune box's reveal in batches, with its repeat purchase.</summary>
    public const string GachaReveal = "Canvases/GachaReveal";

    /// <summary>The mail button of the HUD's right-hand column.</summary>
    public const string MailButton = "Canvases/MailButton";

    /// <summary>The mail box window.</summary>
    public const string MailBox = "Canvases/MailBox";

    public static void Build(GameRuntime runtime)
    {
        // The rig turns under a base that looks down at the map; the camera controller moves and zooms the rig.
        var cameraBase = runtime.CreateObject("CameraBase");
        cameraBase.Transform.Rotation = Rotations.FromEuler(52f, 180f, 0f);
        var rig = runtime.CreateObject("CameraRig", cameraBase);
        var camera = DemoStage.SceneCamera(runtime, pitch: 52f, yaw: 180f, lift: 0f, size: 150f, background: new Color(0.12f, 0.14f, 0.2f), distance: 700f);
        camera.CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero, Layers.Path, Layers.Overlay);
        // The camera controller fits the zoom to the window's shape itself: a second fit would shrink the field twice
        // in a tall window.
        camera.DesignAspect = 0f;
        camera.GameObject.SetParent(rig);
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalRotation = Quaternion.Identity;
        rig.AddComponent<CameraController>().distance = 700f;
        var hud = runtime.Templates.Instantiate(HudCanvas);
        var banners = runtime.Templates.Instantiate(StageBanners);
        var tap = runtime.Templates.Instantiate(TapControls);
        var stages = runtime.Templates.Instantiate(Stages);
        var prestige = runtime.Templates.Instantiate(Prestige);
        var menu = runtime.Templates.Instantiate(Menu);
        var options = runtime.Templates.Instantiate(Options);
        var optionsButton = runtime.Templates.Instantiate(OptionsHud);
        var heroList = runtime.Templates.Instantiate(HeroList);
        var heroInfo = runtime.Templates.Instantiate(HeroInfo);
        var tokens = runtime.Templates.Instantiate(Tokens);
        var exceedStore = runtime.Templates.Instantiate(ExceedStore);
        var quests = runtime.Templates.Instantiate(Quests);
        var clan = runtime.Templates.Instantiate(Clan);
        var clanButton = runtime.Templates.Instantiate(ClanButton);
        var rewards = runtime.Templates.Instantiate(Rewards);
        var tutorials = runtime.Templates.Instantiate(Tutorials);
        var awakening = runtime.Templates.Instantiate(Awakening);
        var costumes = runtime.Templates.Instantiate(Costumes);
        var expeditionButtons = runtime.Templates.Instantiate(ExpeditionButtons);
        var expeditions = runtime.Templates.Instantiate(Expeditions);
        var relics = runtime.Templates.Instantiate(Relics);
        var dungeons = runtime.Templates.Instantiate(Dungeons);
        var awakenDungeon = runtime.Templates.Instantiate(AwakenDungeon);
        var exceedDungeon = runtime.Templates.Instantiate(ExceedDungeon);
        var gearDungeon = runtime.Templates.Instantiate(GearDungeon);
        var goldDungeonFlow = runtime.Templates.Instantiate(GoldDungeonFlow);
        var clanRaid = runtime.Templates.Instantiate(ClanRaid);
        var raidHud = runtime.Templates.Instantiate(RaidHud);
        var raidRun = runtime.Templates.Instantiate(RaidRun);
        var heroRunes = runtime.Templates.Instantiate(HeroRunes);
        var gearWindow = runtime.Templates.Instantiate(GearWindow);
        var runeWindows = runtime.Templates.Instantiate(RuneWindows);
        var traits = runtime.Templates.Instantiate(Traits);
        var itemButtons = runtime.Templates.Instantiate(ItemButtons);
        var storeButton = runtime.Templates.Instantiate(StoreButton);
        var store = runtime.Templates.Instantiate(Store);
        var dailyRewardButton = runtime.Templates.Instantiate(DailyRewardButton);
        var dailyReward = runtime.Templates.Instantiate(DailyReward);
        var turretPanel = runtime.Templates.Instantiate(TurretPanel);
        var scoutLink = runtime.Templates.Instantiate(ScoutLink);
        var miningPanel = runtime.Templates.Instantiate(MiningPanel);
        var passesButton = runtime.Templates.Instantiate(PassesButton);
        var seasonEventButton = runtime.Templates.Instantiate(SeasonEventButton);
        var battlePass = runtime.Templates.Instantiate(BattlePass);
        var eventDungeonTab = runtime.Templates.Instantiate(EventDungeonTab);
        var eventDungeon = runtime.Templates.Instantiate(EventDungeon);
        var adOfferButton = runtime.Templates.Instantiate(AdOfferButton);
        var adOffer = runtime.Templates.Instantiate(AdOffer);
        var exchange = runtime.Templates.Instantiate(Exchange);
        var packages = runtime.Templates.Instantiate(Packages);
        var codex = runtime.Templates.Instantiate(Codex);
        var goldDungeon = runtime.Templates.Instantiate(GoldDungeon);
        var relicDungeon = runtime.Templates.Instantiate(RelicDungeon);
        var relicDungeonFlow = runtime.Templates.Instantiate(RelicDungeonFlow);
        var storePurchases = runtime.Templates.Instantiate(StorePurchases);
        var storePackages = runtime.Templates.Instantiate(StorePackages);
        var totalPackage = runtime.Templates.Instantiate(TotalPackage);
        var storePopups = runtime.Templates.Instantiate(StorePopups);
        var league = runtime.Templates.Instantiate(League);
        var eventQuest = runtime.Templates.Instantiate(EventQuest);
        var seasonEvent = runtime.Templates.Instantiate(SeasonEvent);
        var notice = runtime.Templates.Instantiate(Notice);
        var rollingNotice = runtime.Templates.Instantiate(RollingNotice);
        var gachaReveal = runtime.Templates.Instantiate(GachaReveal);
        var mailButton = runtime.Templates.Instantiate(MailButton);
        var mailBox = runtime.Templates.Instantiate(MailBox);
        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = PZWorld.inst;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        runtime.CreateObject("ComboCounter").AddComponent<ComboCounter>();
        GameReport.Add(runtime);
        runtime.CreateObject("TapReport").AddComponent<TapReport>();
        runtime.CreateObject("CameraReport").AddComponent<CameraReport>();
        runtime.CreateObject("TitleReport").AddComponent<TitleReport>();
        runtime.CreateObject("StagesReport").AddComponent<StagesReport>();
        runtime.CreateObject("MenuReport").AddComponent<MenuReport>();
        runtime.CreateObject("QuestReport").AddComponent<QuestReport>();
        runtime.CreateObject("AwakenReport").AddComponent<AwakenReport>().Screen = awakening;
        runtime.CreateObject("StoreReport").AddComponent<StoreReport>();
        runtime.CreateObject("MailReport").AddComponent<MailReport>();
        runtime.CreateObject("DailyRewardReport").AddComponent<DailyRewardReport>();
        runtime.CreateObject("RaidReport").AddComponent<RaidReport>();
        runtime.CreateObject("TextsReport").AddComponent<TextsReport>();
        GameObject?[] screens = [hud, banners, tap, stages, prestige, menu, options, optionsButton, heroList, heroInfo, tokens, exceedStore, quests, clan, clanButton, rewards, tutorials, awakening, costumes, expeditionButtons, expeditions, relics, dungeons, awakenDungeon, exceedDungeon, gearDungeon, goldDungeonFlow, clanRaid, raidHud, raidRun, heroRunes, gearWindow, runeWindows, traits, itemButtons, storeButton, store, dailyRewardButton, dailyReward, turretPanel, miningPanel, scoutLink, adOfferButton, adOffer, exchange, packages, passesButton, seasonEventButton, battlePass, eventDungeonTab, eventDungeon, codex, goldDungeon, relicDungeon, relicDungeonFlow, storePurchases, storePackages, totalPackage, storePopups, league, eventQuest, seasonEvent, notice, rollingNotice, gachaReveal, mailButton, mailBox];
        OptionsView.Add(runtime, screens);
        TitleCover.Add(runtime, screens);
    }
}
