"""Writes the raid's run screens into resources/Canvases/RaidRun.json: the ready window, the deployment with its two
tabs (supporters on holdings 1-9, own heroes on 10-12) and their confirmations, the key prompt, the raid error and
lock, the newcomer lock and the result window (stage page with the damage, clear page, reward page). It also takes
the old ready screen out of resources/Canvases/RaidHud.json.

Run from the repository root: python3 tools/make_raid_run_screens.py. It writes the whole canvas, so it can run again.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from screens import block, button, canvas, label, obj, rect, row, write  # noqa: E402
from make_clan_screens import CENTER, DIM, GREEN, PANEL, RED, popup, scroll_list, shown, stretch_top, text  # noqa: E402

PATH = "resources/Canvases/RaidRun.json"
HUD = "resources/Canvases/RaidHud.json"
GOLD = "#FFD166"
ORANGE = "#E76F51"


def in_raid(name, children):
    """A block shown while the raid mode runs."""
    return shown(name, "PlayMode", "Mode", '"ClanRaid"', children=children)


def ready_window():
    fight = block("Raid", "ClanRaidView.RaidInfo", rect((0, 14), (240, 54), (0.5, 0), (1, 0)), [
        button("Fight", "SelectClanRaid", "STR_ClanRaid_Fight", (0, 0), (0, 0), ORANGE, 20),
    ])
    fight["children"][0]["rect"] = {"stretch": True}
    panel = obj("Panel", rect((0, 24), (640, 170), (0.5, 0)), [{"type": "Image", "Color": "#1B2333E8"}], [
        label("Title", "STR_ClanRaid_ReadyTitle", (0, -10), (600, 36), 26, GOLD, "MiddleCenter", anchor=(0.5, 1)),
        block("Boss", "ClanRaidView.BossInfo", rect((0, -48), (600, 30), (0.5, 1)), [
            label("Text", "STR_ClanRaid_BossBarsText", (0, 0), (600, 30), 20, align="MiddleCenter", anchor=(0.5, 0.5))]),
        block("Cost", "ClanRaidView.RaidReady", rect((0, -80), (600, 26), (0.5, 1)), [
            label("Text", "STR_ClanRaid_ReadyCost", (0, 0), (600, 26), 16, align="MiddleCenter", anchor=(0.5, 0.5))]),
        fight,
        button("Back", "ClanRaidToNormalGame", "STR_ClanRaid_Back", (10, 14), (240, 54), anchor=(0.5, 0),
               extra=None),
    ])
    panel["children"][-1]["rect"]["pivot"] = [0, 0]
    return shown("Ready", "ClanRaidView.RaidReady", "Cost", children=[panel])


def deploy_screen():
    holding = row("Row", (0, 44), [
        label("Name", "STR_ClanRaid_HoldingCount", (10, 0), (150, 44), 18, anchor=(0, 0.5)),
    ], comps=[{"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "SelectRaidHolding"}])
    supporter = row("Row", (0, 88), [
        label("Name", "STR_ClanRaid_SupporterLine", (10, -6), (260, 30), 16),
        button("Deploy", "DeployRaidHero", "STR_ClanRaid_Deploy", (10, 8), (120, 36), GREEN, 16, anchor=(0, 0)),
        button("Undeploy", "UnDeployRaidHero", "STR_ClanRaid_Undeploy", (140, 8), (120, 36), RED, 16, anchor=(0, 0)),
    ])
    supporters_tab = shown("SupporterTab", "ClanRaidView", "DeployMode", '"Supporters"', children=[
        block("Count", "ClanRaidView.Deploy", rect((12, -108), (276, 28)), [
            label("Text", "STR_ClanRaid_DeployCount", (0, 0), (276, 28), 18, GOLD, anchor=(0, 0.5))]),
        scroll_list("Holdings", "ClanRaidView.Deploy.HoldingList", {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                                     "position": [12, -140], "size": [170, 330]}, holding),
        scroll_list("Heroes", "ClanRaidView.Deploy.Supporters.HoldingHeroes", {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                                               "position": [190, -140], "size": [290, 330]}, supporter),
    ])
    panel = obj("Panel", rect((16, -110), (492, 484)), [{"type": "Image", "Color": "#1B2333E8"}], [
        label("Title", "STR_ClanRaid_DeployTitle", (12, -8), (460, 36), 24, GOLD),
        button("Supporters", "ClanRaidDeploySuppoters", "STR_ClanRaid_DeploySupporters", (12, -52), (230, 44), "#3A4766"),
        button("MyHeroes", "ClanRaidDeployNormal", "STR_ClanRaid_DeployMyHeroes", (250, -52), (230, 44), "#3A4766"),
        supporters_tab,
    ])
    keys = block("Keys", "Player", rect((0, 84), (400, 30), (0.5, 0)), [
        label("Text", "STR_ClanRaid_KeyCount", (0, 0), (400, 30), 18, GOLD, "MiddleCenter", anchor=(0.5, 0.5))])
    start = button("Start", "StartClanRaid", "STR_ClanRaid_Start", (-10, 24), (240, 54), ORANGE, 20, anchor=(0.5, 0))
    start["rect"]["pivot"] = [1, 0]
    back = button("Back", "ClanRaidToNormalGame", "STR_ClanRaid_Back", (10, 24), (240, 54), anchor=(0.5, 0))
    back["rect"]["pivot"] = [0, 0]
    return shown("Deploy", "ClanRaidView", "Mode", '"Deploy"', children=[panel, keys, start, back])


def question(name, flag, message, ok, cancel):
    return popup(name, "ClanRaidView", flag, (560, 220), [
        label("Text", message, (0, 30), (500, 60), 22, align="MiddleCenter", anchor=CENTER),
        button("OK", ok, "STR_OK", (-24, 24), (180, 52), GREEN, anchor=(1, 0)),
        button("Cancel", cancel, "STR_Cancel", (24, 24), (180, 52), anchor=(0, 0)),
    ])


def key_prompt():
    return popup("RequireKey", "ClanRaid.RequireClanRaidKey", "On", (600, 240), [
        label("Title", "STR_ClanRaidKey", (24, -16), (400, 40), 24, GOLD),
        label("Text", "STR_ClanRaid_RequireKey", (0, 10), (540, 60), 20, align="MiddleCenter", anchor=CENTER),
        button("Buy", "BuyClanRaidKeyOn", "STR_ClanRaid_BuyKey", (-24, 24), (200, 52), GREEN, anchor=(1, 0)),
        button("Cancel", "RequireClanRaidKeyCancel", "STR_Cancel", (24, 24), (180, 52), anchor=(0, 0)),
    ], bind_panel="ClanRaid.RequireClanRaidKey")


def error_popup():
    return popup("RaidError", "ClanRaidView", "Error", (600, 240), [
        text("Text", "Error", (0, 40), (540, 50), 22, align="MiddleCenter", anchor=CENTER),
        block("Lock", "ClanRaidView.RaidLock", rect((0, -10), (540, 30), CENTER), [
            label("Text", "STR_ClanRaid_LockText", (0, 0), (540, 30), 18, GOLD, "MiddleCenter", anchor=CENTER)]),
        button("OK", "ClanRaidErrorOff", "STR_Close", (0, 24), (180, 52), anchor=(0.5, 0)),
    ], bind_panel="ClanRaidView")


def lock_banner():
    return shown("RaidLock", "ClanRaidView.RaidLock", "On", r=rect((0, -112), (640, 34), (0.5, 1)), image="#40222BE0", children=[
        label("Text", "STR_ClanRaid_LockText", (0, 0), (620, 34), 18, GOLD, "MiddleCenter", anchor=CENTER)])


def newbie_lock():
    return popup("NewbieLock", "ClanRaidView.NewbieLock", "Error", (600, 240), [
        text("Text", "Error", (0, 40), (540, 50), 22, align="MiddleCenter", anchor=CENTER),
        label("Until", "STR_ClanRaid_NewbieLockText", (0, -10), (540, 30), 18, GOLD, "MiddleCenter", anchor=CENTER),
        button("OK", "ClanRaidNewbieLockOff", "STR_Close", (0, 24), (180, 52), anchor=(0.5, 0)),
    ], bind_panel="ClanRaidView.NewbieLock")


def result_window():
    flow = obj("ResultFlow", {"stretch": True}, [{"type": "KVUIEventList", "bind": "Events.ClanRaidEnd", "duration": 1}], [
        obj("Row", None, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#00000000", "RaycastTarget": False},
                          {"type": "KVUIFade", "fadeInSpeed": 4, "fadeOutSpeed": 4, "onCommand": "ShowSuccessClanRaid"}])])
    damage = row("Row", (0, 34), [label("Text", "STR_ClanRaid_ResultLine", (10, 0), (520, 34), 18, anchor=(0, 0.5))])
    reward = row("Row", (0, 34), [label("Text", "STR_ClanRaid_RewardLineText", (10, 0), (520, 34), 18, anchor=(0, 0.5))])
    stage = popup("StagePage", "Result", "StageInfo", (680, 480), [
        label("Title", "STR_ClanRaid_ResultTitle", (0, -16), (600, 40), 28, GOLD, "MiddleCenter", anchor=(0.5, 1)),
        block("Total", "ClanRaidView", rect((0, -60), (600, 34), (0.5, 1)), [
            label("Text", "STR_ClanRaid_ResultDamage", (0, 0), (600, 34), 22, align="MiddleCenter", anchor=CENTER)]),
        block("Boss", "Result.BeforeBossInfo", rect((0, -98), (600, 30), (0.5, 1)), [
            label("Text", "STR_ClanRaid_ResultBoss", (0, 0), (600, 30), 18, align="MiddleCenter", anchor=CENTER)]),
        scroll_list("Damages", "Result.Damages", stretch_top(-136, 250), damage),
        button("Next", "ShowNextRewardClanRaid", "STR_ClanRaid_Next", (0, 20), (200, 52), GREEN, anchor=(0.5, 0)),
    ])
    clear = popup("ClearPage", "Result", "Clear", (680, 320), [
        block("Boss", "Result.BossInfo", rect((0, -40), (600, 40), (0.5, 1)), [
            label("Text", "STR_ClanRaid_ClearTitle", (0, 0), (600, 40), 26, GOLD, "MiddleCenter", anchor=CENTER)]),
        block("Artifact", "Result.ClearReward", rect((0, -120), (600, 40), (0.5, 1)), [
            label("Text", "STR_ClanRaid_ClearArtifact", (0, 0), (600, 40), 20, align="MiddleCenter", anchor=CENTER)]),
        button("Next", "ShowRewardClanRaid", "STR_ClanRaid_Next", (0, 20), (200, 52), GREEN, anchor=(0.5, 0)),
    ])
    end = popup("EndPage", "Result", "End", (680, 440), [
        label("Title", "STR_ClanRaid_RewardsTitle", (0, -16), (600, 40), 28, GOLD, "MiddleCenter", anchor=(0.5, 1)),
        scroll_list("Rewards", "Result.Rewards", stretch_top(-70, 280), reward),
        button("OK", "ResultClanRaidToSelect", "STR_OK", (0, 20), (200, 52), GREEN, anchor=(0.5, 0)),
    ])
    return [flow, stage, clear, end]


def main():
    raid = in_raid("Raid", [ready_window(), deploy_screen(), lock_banner(), *result_window(),
                            question("SupporterConfirm", "DeploySupporterConfirm", "STR_ClanRaid_DeploySupporterConfirm",
                                     "ClanRaidDeploySupporterConfirmOK", "ClanRaidDeploySupporterConfirmCancel"),
                            question("MyHeroConfirm", "DeployMyHeroConfirm", "STR_ClanRaid_DeployMyHeroConfirm",
                                     "ClanRaidDeployMyHeroConfirmOK", "ClanRaidDeployMyHeroConfirmCancel"),
                            key_prompt(), error_popup()])
    write(PATH, canvas("RaidRun", 50, [raid, newbie_lock()]))
    with open(HUD, encoding="utf-8") as file:
        hud = json.load(file)
    hud["children"] = [c for c in hud["children"] if c["name"] != "Ready"]
    with open(HUD, "w", encoding="utf-8") as file:
        json.dump(hud, file, ensure_ascii=False, indent=1)
        file.write("\n")


if __name__ == "__main__":
    main()
