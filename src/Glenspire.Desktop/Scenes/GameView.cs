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
/// What the window adds to the game's scene: the camera rig over the battle map (moved by the camera controller), every
/// screen of <see cref="Screens"/>, the HP bars over the monsters, the damage numbers and the combo counter, the language
/// rebuild of the screens (<see cref="OptionsView"/>) and the cover that puts them away under the title and gives the
/// normal game's own way to a dungeon (<see cref="TitleCover"/>). A new screen is its template, its handlers and one
/// entry in <see cref="Screens"/>.
/// </summary>
public static class GameView
{
    /// <summary>The game's screens, made in this order.</summary>
    public static readonly IReadOnlyList<GameScreen> Screens =
    [
        // The screen of the normal mode: the top bar (stage, best stage, wave, gold), the deploy button and the bottom
        // bar under the main windows' buttons.
        new("NormalGame_Hud", ScreenPart.NormalGame),
        // The stage's banners (cleared, boss, failed), shown in every mode: the boss's ends its entrance.
        new("StageBanners"),
        // The screen of the fever gauge and the skill buttons.
        new("TapControls"),
        // The stage screens of the normal mode: the stage list, the way back to the front, the prestige button, the
        // stage's monsters with their info, hard mode's info.
        new("NormalGame_Stages", ScreenPart.NormalGame),
        // The prestige window, its fade and its result.
        new("Prestige"),
        // The menu button and panel: the tapping hero's jobs and the battle toggles.
        new("NormalGame_Menu", ScreenPart.NormalGame),
        // The options window.
        new("Options"),
        // The top bar's options button, under the windows it would otherwise cover.
        new("OptionsHud"),
        // The heroes button and the hero list.
        new("HeroList"),
        // The hero info window with its tabs, the badge popups and the buff panel of a unit.
        new("HeroInfo"),
        // The token inventory, the use-several popup and the hero and relic choice windows.
        new("Tokens"),
        // The exceed store and its buy confirmation.
        new("ExceedStore"),
        // The quests button and window: the daily quests, the account and the hero achievements.
        new("Quests", ScreenPart.NormalGame),
        // The clan window: its chat and info tabs, the welcome screen and the clan error popup.
        new("Clan"),
        // The HUD's clan button with the chat badge, under every window.
        new("ClanButton", ScreenPart.NormalGame),
        // The reveals of granted heroes, gears, costumes, relics and expedition boxes, and the result popup of a grant.
        new("RewardPopups"),
        // The running tutorial's box, the teaser hint and the guide marks.
        new("Tutorials"),
        // A hero's awaken tab (opened from its row in the hero list), the awaken window and its reward, the awaken ability
        // lists and windows, the slot and page purchases and the scroll exchange.
        new("Awakening"),
        // A hero's costume window (opened from its row in the hero list or its awaken tab) and the costume purchase's
        // confirmation.
        new("Costumes"),
        // The expedition and relic buttons, shown in the open menu panel's lower row.
        new("ExpeditionButtons", ScreenPart.NormalGame),
        // The expedition window with an area's stage view, its confirmations and the result with its box.
        new("Expeditions"),
        // The relic window: the daily relic stone, the relic expedition, the identification and candidates, the owned
        // relics and their upgrade.
        new("Relics"),
        // The HUD's dungeon button and the dungeon list.
        new("Dungeons", ScreenPart.NormalGame),
        // The awaken dungeon's screens: the select screen of the types and stages, deployment, the time bar of a run, the
        // pause popup, the result, the instant clear and the ticket, stone box and rules popups.
        new("AwakenDungeon"),
        // The exceed dungeon's screens.
        new("ExceedDungeon"),
        // The gear dungeon's screens.
        new("GearDungeon"),
        // The gold dungeon's report, result and pause popup in the game (the demo scene shows the run alone).
        new("GoldDungeonFlow"),
        // The clan window's raid tab, the members' ranking, the ranking rewards and the ranking reward popup.
        new("ClanRaid"),
        // The raid's ready screen and its run: time, boss HP, warning, season buff, timeline and damage list.
        new("RaidHud"),
        // The raid's ready window, deployment tabs, key prompt, raid lock and error, newcomer lock and result window.
        new("RaidRun"),
        // A hero's rune panel (opened from its row in the hero list): its set, slots, set abilities and the way to equip.
        new("HeroRunes"),
        // The gear window: the gear list, its detail and upgrade popup, and the gear effect overview.
        new("GearWindow"),
        // The rune inventory, the equip popup of a hero slot, the upgrade popups, the rune chances and the wishlist.
        new("RuneWindows"),
        // The trait trees of the tapping hero's jobs and a trait's detail.
        new("Traits"),
        // The gear and traits buttons, shown in the open menu panel's lower row (the traits button with its red dot, which
        // the menu button repeats).
        new("ItemButtons", ScreenPart.NormalGame),
        // The HUD's store button.
        new("StoreButton", ScreenPart.NormalGame),
        // The store window (heroes, boxes, items), its buy popup, the chance and gear-box popups and the coupon popup.
        new("Store"),
        // The daily reward button of the HUD's side column.
        new("DailyRewardButton"),
        // The daily reward window, its detail popup and the daily pass's purchase popup.
        new("DailyReward"),
        // The Tinker's turret panel: its slots' turrets, the selected one and its switch.
        new("TurretPanel"),
        // The Scout's link choice: the holdings to link it to, shown while the Scout can link.
        new("ScoutLink"),
        // The Miner's panel of the day's mined goods and caps, shown while a mining Miner stands in the normal game
        // (session "Miner"."Goods").
        new("MiningPanel"),
        // The passes button of the HUD's side column.
        new("PassesButton"),
        // The HUD's season event button (side column), shown while a season event runs.
        new("SeasonEventButton"),
        // The season event window's battle pass tab and its premium purchase popup.
        new("BattlePass"),
        // The season event window's dungeon tab: the event's dungeons, their locks, costs and the key count.
        new("EventDungeonTab"),
        // The season-event dungeon's screens: placement, the run, the pause popup and the result.
        new("EventDungeon"),
        // The ad offer's button on the game screen.
        new("AdOfferButton"),
        // The beginner package's button of the HUD's right-hand column, shown while a beginner package is offered.
        new("BeginnerPackageButton"),
        // The ad offer's popup, its result popup and the stand-in ad overlay.
        new("AdOffer"),
        // The ranking-coin exchange and its buy popup.
        new("Exchange"),
        // The event-package popup and the new time-package popup.
        new("Packages"),
        // The codex window, opened from the relic window.
        new("Codex"),
        // The gold dungeon's countdown and run bar.
        new("GoldDungeon"),
        // The relic dungeon's run bar with its season buffs.
        new("RelicDungeon"),
        // The relic dungeon's season window, deployment, result, milestone reward, rankings, rules and pause popups.
        new("RelicDungeonFlow"),
        // The store window's Upgrade and Gem tabs.
        new("StorePurchases"),
        // The store window's Package tab and the package contents popup.
        new("StorePackages"),
        // The package window of time, growth and event packages.
        new("TotalPackage"),
        // The store's popups (buy, hero odds, gear box, coupon), over the store window's tab canvases.
        new("StorePopups"),
        // The league window with its ranking, ranking-coin store and ranking hero store tabs.
        new("League"),
        // The event quest window.
        new("EventQuest"),
        // The season event window's tab bar, exchange and vote tabs.
        new("SeasonEvent"),
        // The notice popup.
        new("Notice"),
        // The rolling notice banner.
        new("RollingNotice"),
        // The rune box's reveal in batches, with its repeat purchase.
        new("GachaReveal"),
        // The mail button of the HUD's side column.
        new("MailButton"),
        // The mail box window.
        new("MailBox"),
        // Deploy mode's own controls: the line-up presets, the crossbowman's aim and the hawk rider's holding pick.
        new("DeployControls", ScreenPart.NormalGame),
        // The notice that a feature is still in preparation.
        new("Preparing"),
        // The energy-saving screen over everything, held to end.
        new("EnergySave"),
    ];

    /// <summary>The template of the screen <paramref name="name"/> of <see cref="Screens"/>; a name not there throws.</summary>
    public static string Template(string name) =>
        Screens.FirstOrDefault(s => s.Name == name)?.Template ?? throw new ArgumentException($"no game screen '{name}'", nameof(name));

    /// <summary>Builds the view in the game's scene; answers the screens made, by name.</summary>
    public static IReadOnlyDictionary<string, GameObject> Compose(GameRuntime runtime)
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
        var made = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var cover = new List<(GameObject Screen, bool NormalGame)>();
        foreach (var screen in Screens)
        {
            if (runtime.Templates.Instantiate(screen.Template) is not { } root)
                continue;
            made[screen.Name] = root;
            cover.Add((root, screen.Part == ScreenPart.NormalGame));
        }
        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = PZWorld.inst;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        runtime.CreateObject("ComboCounter").AddComponent<ComboCounter>();
        OptionsView.Add(runtime, cover.Select(c => c.Screen));
        TitleCover.Add(runtime, cover);
        return made;
    }

    /// <summary>Builds the view in the game's scene (<see cref="Compose"/>).</summary>
    public static void Build(GameRuntime runtime) => Compose(runtime);
}
