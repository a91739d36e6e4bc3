"""Writes the raid tab's lending screens into resources/Canvases/ClanRaid.json: the lend button and the lending's
status on the raid tab, the lending picker (holdings 1-9, the player's heroes), the hero detail with its awaken pages
and the lend button, the question for a hero that stands in a line-up, the cancel question and the reward popup.

Run from the repository root: python3 tools/make_raid_lending_screens.py. The objects it makes replace those of the
same name, so it can run again.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from screens import block, button, label, rect, row  # noqa: E402
from make_clan_screens import CENTER, GREEN, RED, close, popup, scroll_list, shown, stretch_top, text  # noqa: E402

PATH = "resources/Canvases/ClanRaid.json"
GOLD = "#FFD166"


def tab_parts():
    status = shown("LendStatus", "ClanRaidView.Supporter", "Sended", r=rect((-24, -92), (450, 56), (1, 1)), children=[
        label("Status", "STR_ClanRaid_LendStatus", (0, 0), (450, 26), 16, GOLD, anchor=(0, 1)),
        label("Reward", "STR_ClanRaid_LendReward", (0, -28), (450, 26), 16, anchor=(0, 1)),
    ])
    collect = shown("LendCollect", "ClanRaidView.Supporter", "End", r=rect((-234, -8), (140, 40), (1, 1)), children=[
        button("Collect", "ClanRaidSupporterGetReward", "STR_ClanRaid_LendCollect", (0, 0), (140, 40), GREEN, 16)])
    cancel = shown("LendCancel", "ClanRaidView.Supporter", "CanRaid", r=rect((-384, -8), (140, 40), (1, 1)), children=[
        button("Cancel", "ClanSupporterCancelOn", "STR_ClanRaid_LendCancel", (0, 0), (140, 40), RED, 16)])
    lend = button("Lend", "RaidSupporterOn", "STR_ClanRaid_Lend", (-24, -8), (200, 40), "#3A4766", 16, anchor=(1, 1))
    return [lend, collect, cancel, status]


def picker():
    holding = row("Row", (0, 44), [label("Name", "STR_ClanRaid_HoldingCount", (10, 0), (200, 44), 18, anchor=(0, 0.5))],
                  comps=[{"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "SelectRaidSupporterHolding"}])
    hero = row("Row", (0, 44), [label("Name", "STR_ClanRaid_LendHero", (10, 0), (300, 44), 18, anchor=(0, 0.5))],
               comps=[{"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "SelectRaidSupporterHero"}])
    choice = shown("Choice", "ClanRaidView.Supporter.Select", "On", r=rect((24, 24), (500, 52), (0, 0)), children=[
        label("Text", "STR_ClanRaid_LendChoice", (0, 0), (300, 52), 18, GOLD, anchor=(0, 0.5)),
        button("Detail", "MyHeroInfoOn", "STR_ClanRaid_LendDetail", (320, 0), (180, 52), GREEN, anchor=(0, 0.5)),
    ])
    return popup("LendPicker", "ClanRaidView.Supporter.Select", "Holdings", (860, 560), [
        label("Title", "STR_ClanRaid_LendTitle", (24, -16), (500, 44), 26, GOLD),
        close("RaidSupporterOff"),
        scroll_list("Holdings", "ClanRaidView.Supporter.Select.Holdings", {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                                          "position": [24, -76], "size": [240, 380]}, holding),
        scroll_list("Heroes", "ClanRaidView.Supporter.Select.Heroes", {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                                       "position": [284, -76], "size": [550, 380]}, hero),
        choice,
    ], bind_panel="ClanRaidView.Supporter.Select")


def detail():
    page = row("Row", (120, 44), [label("Name", "STR_ClanRaid_AwakenPage", (0, 0), (120, 44), 16, align="MiddleCenter", anchor=CENTER)],
               comps=[{"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "MyHeroInfoPresetChange"}])
    pages = {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "position": [24, -80], "size": [560, 52]}
    from screens import row_list  # noqa: E402
    return popup("MyHeroInfo", "ClanRaidView.MyHeroInfo", "Hero", (620, 320), [
        block("Hero", "ClanRaidView.MyHeroInfo.Hero", children=[
            label("Title", "STR_ClanRaid_MyHeroTitle", (24, -20), (560, 40), 22, GOLD),
            row_list("Pages", "ClanRaidView.MyHeroInfo.Hero.AwakenPage", pages, page, axis="Horizontal"),
            button("Lend", "SendClanRaidSupporter", "STR_ClanRaid_LendSend", (-24, 24), (200, 52), GREEN, anchor=(1, 0)),
        ]),
        button("Back", "MyHeroInfoOff", "STR_Close", (24, 24), (160, 52), anchor=(0, 0)),
    ])


def deployed():
    return popup("LendDeployed", "ClanRaidView.Supporter.Select.Deployed", "Heroes", (600, 240), [
        label("Text", "STR_ClanRaid_LendDeployed", (0, 30), (540, 80), 20, align="MiddleCenter", anchor=CENTER),
        button("OK", "SendDeployedClanRaidSupporter", "STR_OK", (-24, 24), (180, 52), GREEN, anchor=(1, 0)),
        button("Cancel", "ClanRaidSupporterDeployedOff", "STR_Cancel", (24, 24), (180, 52), anchor=(0, 0)),
    ], bind_panel="ClanRaidView.Supporter.Select.Deployed")


def cancel_question():
    return popup("LendCancelAsk", "ClanView", "SupporterCancel", (600, 220), [
        label("Text", "STR_ClanRaid_LendCancelAsk", (0, 30), (540, 60), 20, align="MiddleCenter", anchor=CENTER),
        button("OK", "SendCancelClanRaidSupporter", "STR_OK", (-24, 24), (180, 52), RED, anchor=(1, 0)),
        button("Cancel", "ClanSupporterCancelOff", "STR_Cancel", (24, 24), (180, 52), anchor=(0, 0)),
    ])


def reward_popup():
    reward = row("Row", (0, 40), [label("Text", "STR_ClanRaid_RewardLineText", (10, 0), (480, 40), 18, anchor=(0, 0.5))])
    return popup("LendReward", "Result", "Clan", (600, 360), [
        text("Title", "Title", (24, -16), (540, 40), 24, GOLD),
        scroll_list("Rewards", "Result.Rewards", stretch_top(-70, 200), reward),
        button("OK", "ClanSupporterRewardOff", "STR_OK", (0, 24), (180, 52), GREEN, anchor=(0.5, 0)),
    ], bind_panel="Result")


def main():
    with open(PATH, encoding="utf-8") as file:
        canvas = json.load(file)
    made = [picker(), detail(), deployed(), cancel_question(), reward_popup()]
    names = {o["name"] for o in made}
    canvas["children"] = [c for c in canvas["children"] if c["name"] not in names] + made
    panel = next(c for c in canvas["children"] if c["name"] == "RaidTab")["children"][0]
    parts = tab_parts()
    taken = {p["name"] for p in parts}
    panel["children"] = [c for c in panel["children"] if c["name"] not in taken] + parts
    with open(PATH, "w", encoding="utf-8") as file:
        json.dump(canvas, file, ensure_ascii=False, indent=1)
        file.write("\n")


if __name__ == "__main__":
    main()
