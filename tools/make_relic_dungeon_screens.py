#!/usr/bin/env python3
"""Writes the relic dungeon's flow screens, resources/Canvases/RelicDungeonFlow.json: the season window (its end, the
play window, the season's buffs and monsters, the milestones with their claim buttons, the ways to the deployment,
the rankings, the rules and back), the deploy panel, the result (its stage, time, party, new record and the milestones
it reached), the milestone reward popup, the rankings window (the season's lines, the player's own, the seasons before
and after), the rules popup and the pause popup."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, canvas, label, obj, rect, row, row_list, write  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
CANVASES = os.path.join(HERE, "..", "resources", "Canvases")
GOLD = "#FFD166"
DIM = "#0A0E16B0"
PANEL = "#222B40"


def icon(name, value, pos, size, anchor=(0, 1)):
    return obj(name, rect(pos, size, anchor), [
        {"type": "Image", "Color": "#FFFFFF", "RaycastTarget": False, "PreserveAspect": True},
        {"type": "KVUIValue", "bindingValue": value}])


def popup(name, bind, check, size, children, equal=None, comp_type="Equal"):
    panel = block("Panel", bind, rect((0, 0), size, (0.5, 0.5)), children, image=PANEL)
    return block(name, bind, None, [panel], on_off=True, check=check, equal=equal, comp_type=comp_type, image=DIM)


def party(bind, pos):
    member = obj("Hero", {"size": [44, 44]}, [
        {"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 44, "PreferredHeight": 44},
        {"type": "Image", "Color": "#FFFFFF", "RaycastTarget": False, "PreserveAspect": True},
        {"type": "KVUIValue", "bindingValue": "Icon"}])
    return row_list("Party", bind, rect(pos, (480, 44)), member, spacing=4, axis="Horizontal")


def scrolled(name, bind, r, item):
    """A vertical list that scrolls inside its area."""
    content = obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "position": [0, 0], "size": [0, 0]}, [
        {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 3, "FitContent": True, "StretchChildren": True},
        {"type": "KVUIList", "bind": bind, "inherit": True}], [item])
    viewport = obj("Viewport", {"stretch": True, "offsetMin": [4, 4], "offsetMax": [-4, -4]}, [{"type": "RectMask"}], [content])
    return obj(name, r, [{"type": "Image", "Color": "#1A2133"},
                         {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"}],
               [viewport])


def season_window():
    buff = row("Buff", (0, 54), [
        icon("Icon", "Icon", (6, -6), (42, 42)),
        label("Name", "Name", (56, -4), (440, 24), 17, GOLD, raw=False),
        label("Desc", "Desc", (56, -28), (440, 22), 14, raw=False)])
    monster = row("Monster", (0, 26), [label("Name", "Name", (10, 0), (460, 26), 15, raw=False)])
    claim = block("Claim", "", rect((-8, -10), (120, 40), (1, 1)), [
        button("Button", "GetRelicDungeonReward", "STR_RelicDungeonClaim", (0, 0), (120, 40), anchor=(0, 1))],
        on_off=True, check="Available", inherit=True)
    claimed = block("Claimed", "", rect((-8, -10), (120, 40), (1, 1)), [
        label("Label", "STR_RelicDungeonClaimed", (0, 0), (120, 40), 16, "#8FD18F", "MiddleCenter")],
        on_off=True, check="Get", inherit=True)
    milestone = row("Milestone", (0, 60), [
        icon("Icon", "Icon", (8, -8), (44, 44)),
        label("Desc", "Desc", (60, -6), (240, 24), 16, raw=False),
        label("Value", "x{Value:NN}", (60, -32), (240, 22), 15, GOLD),
        claimed, claim])
    # The claim button shows while a milestone is reached and not yet claimed: "Claimed" covers it once claimed.
    claimed["components"].append({"type": "Image", "Color": "#2E3A55", "RaycastTarget": True})
    open_part = block("Open", "RelicDungeon", None, [
        label("BuffsTitle", "STR_RelicDungeonSeasonBuffs", (24, -118), (500, 28), 19, GOLD, raw=False),
        row_list("Buffs", "SeasonBuffs", rect((24, -150), (500, 180)), buff, spacing=4),
        label("MonstersTitle", "STR_RelicDungeonMonsters", (24, -340), (500, 28), 19, GOLD, raw=False),
        scrolled("Monsters", "Monsters", rect((24, -372), (500, 190)), monster),
        button("Enter", "EnterRelicDungeon", "STR_RelicDungeonEnter", (24, 24), (220, 56), color="#4A6A3A", anchor=(0, 0)),
    ], on_off=True, check="Open")
    closed = block("Closed", "RelicDungeon", None, [
        label("Text", "STR_RelicDungeonClosed", (24, -118), (500, 60), 20, "#FF9F7A", raw=False)],
        on_off=True, check="Open", equal='"True"', comp_type="NotEqual")
    panel = block("Panel", "RelicDungeon", rect((0, 0), (1100, 640), (0.5, 0.5)), [
        label("Title", "STR_RelicDungeon", (24, -14), (500, 40), 28, GOLD, raw=False),
        label("Ends", "STR_RelicDungeonSeasonEnd", (24, -58), (520, 26), 16, raw=False),
        block("Record", "Player.RelicDungeon", rect((24, -84), (520, 26)), [
            label("Stage", "STR_RelicDungeonBest", (0, 0), (520, 26), 16, raw=False)]),
        open_part, closed,
        label("MilestonesTitle", "STR_RelicDungeonMilestones", (560, -58), (500, 30), 20, GOLD, raw=False),
        row_list("Milestones", "Rewards", rect((560, -92), (516, 400)), milestone, spacing=6),
        button("Ranking", "RelicDungeonRankingOn", "STR_RelicDungeonRanking", (560, 24), (170, 56), anchor=(0, 0)),
        button("Info", "RelicDungeonInfoOn", "STR_RelicDungeonRules", (740, 24), (150, 56), anchor=(0, 0)),
        button("Leave", "RelicToNormalGame", "STR_Close", (-24, 24), (160, 56), anchor=(1, 0)),
    ], image=PANEL)
    return block("Season", "RelicDungeon", None, [panel], on_off=True, check="Mode", equal='"Select"', image=DIM)


def deploy_panel():
    panel = block("Panel", "RelicDungeon", rect((24, 0), (230, 200), (0, 0.5)), [
        label("Title", "STR_RelicDungeon", (0, -10), (210, 30), 20, GOLD, "MiddleCenter", raw=False, anchor=(0.5, 1)),
        button("Start", "StartRelicDungeon", "STR_RelicDungeonStart", (0, 80), (190, 56), color="#4A6A3A", anchor=(0.5, 0)),
        button("Back", "ToSelectRelicDungeon", "STR_RelicDungeonBack", (0, 16), (190, 52), anchor=(0.5, 0)),
    ], image=PANEL)
    return block("Deploy", "RelicDungeon", None, [panel], on_off=True, check="Mode", equal='"Deploy"')


def result():
    reached = row("Reward", (0, 30), [label("Desc", "Desc", (8, 0), (300, 30), 16, raw=False),
                                      label("Value", "x{Value:NN}", (320, 0), (120, 30), 16, GOLD)], color="#00000000")
    report = block("ClearFlow", "Result", None, [
        obj("Events", {"stretch": True}, [{"type": "KVUIEventList", "bind": "Events.RelicDungeonClear", "duration": 1}], [
            obj("Row", None, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#00000000", "RaycastTarget": False},
                              {"type": "KVUIFade", "fadeInSpeed": 4, "fadeOutSpeed": 4, "onCommand": "ShowSuccessRelicDungeon"}])])],
        on_off=True, check="Fail", equal='"True"', comp_type="NotEqual")
    cleared = block("Cleared", "Result", rect((0, -16), (480, 40), (0.5, 1)), [
        label("Title", "STR_RelicDungeonResult", (0, 0), (480, 40), 26, GOLD, "MiddleCenter", raw=False, anchor=(0, 1))],
        on_off=True, check="Fail", equal='"True"', comp_type="NotEqual")
    failed = block("Failed", "Result", rect((0, -16), (480, 40), (0.5, 1)), [
        label("Title", "STR_RelicDungeonResultFail", (0, 0), (480, 40), 26, "#FF9F7A", "MiddleCenter", raw=False, anchor=(0, 1))],
        on_off=True, check="Fail")
    record = block("NewRecord", "Result", rect((0, -138), (480, 30), (0.5, 1)), [
        label("Text", "STR_RelicDungeonNewRecord", (0, 0), (480, 30), 20, "#8FD18F", "MiddleCenter", raw=False, anchor=(0, 1))],
        on_off=True, check="NewRecord")
    pop = popup("Result", "Result", "Stage", (560, 420), [
        cleared, failed,
        label("Stage", "STR_RelicDungeonResultStage", (0, -62), (480, 32), 20, align="MiddleCenter", raw=False, anchor=(0.5, 1)),
        label("Time", "STR_RelicDungeonResultTime", (0, -98), (480, 32), 18, align="MiddleCenter", raw=False, anchor=(0.5, 1)),
        record,
        party("Party", (40, -176)),
        row_list("Rewards", "Rewards", rect((40, -228), (480, 100)), reached, spacing=2),
        button("OK", "ResultRelicToSelect", "STR_OK", (0, 16), (180, 50), anchor=(0.5, 0))])
    return [report, pop]


def reward_popup():
    reward = row("Reward", (0, 70), [
        icon("Icon", "Icon", (8, -8), (54, 54)),
        label("Name", "Name", (72, -8), (300, 28), 18, raw=False),
        label("Value", "x{Value:NN}", (72, -38), (300, 26), 18, GOLD)], color="#00000000")
    return popup("MilestoneReward", "RelicDungeon.Reward", "On", (460, 260), [
        label("Title", "STR_RelicDungeonMilestoneReward", (0, -16), (420, 36), 22, GOLD, "MiddleCenter", raw=False, anchor=(0.5, 1)),
        row_list("Rewards", "Rewards", rect((40, -62), (380, 70)), reward),
        button("OK", "RelicDungeonRewardOff", "STR_OK", (0, 16), (160, 50), anchor=(0.5, 0))])


def ranking_line(name):
    return [
        icon("Band", "BGIcon", (6, -6), (36, 36)),
        label("Rank", "{Ranking}", (48, 0), (60, 48), 20, GOLD),
        label("Name", "{Name}", (110, 0), (240, 48), 17),
        label("Stage", "STR_RelicDungeonRankingStage", (350, 0), (150, 48), 16, raw=False),
        label("Time", "{Time:NN} s", (500, 0), (110, 48), 16),
        party("Party", (610, -2)),
    ]


def rankings():
    line = row("Line", (0, 48), ranking_line("Line"))
    mine = block("MyInfo", "RelicDungeon.RelicDungeonRanking.MyInfo", rect((24, -490), (1052, 48)), ranking_line("MyInfo"),
                 on_off=True, image="#3A4766")
    return popup("Rankings", "RelicDungeon.RelicDungeonRanking", "SelectedRankingID", (1100, 640), [
        label("Title", "STR_RelicDungeonRanking", (24, -14), (600, 40), 26, GOLD, raw=False),
        label("Season", "STR_RelicDungeonRankingSeason", (0, -14), (300, 40), 20, align="MiddleCenter", raw=False, anchor=(0.5, 1)),
        row_list("Lines", "List", rect((24, -64), (1052, 410)), line, spacing=4),
        mine,
        button("Previous", "RelicDungeonRankingSeasonPrevious", "STR_RelicDungeonRankingPrevious", (24, 24), (200, 54), anchor=(0, 0)),
        button("Next", "RelicDungeonRankingSeasonNext", "STR_RelicDungeonRankingNext", (240, 24), (200, 54), anchor=(0, 0)),
        button("Close", "RelicDungeonRankingOff", "STR_Close", (-24, 24), (160, 54), anchor=(1, 0))])


def rules():
    marks = [(key, "STR_RelicDungeonRule_" + key) for key in ("ClanBuff", "NormalGear", "SpecialGear", "HotTime", "LogScale", "GameSpeed")]
    lines = [label(key, text, (30, -70 - 32 * i), (400, 30), 17) for i, (key, text) in enumerate(marks)]
    return popup("Rules", "RelicDungeon.Info", None, (460, 360), [
        label("Title", "STR_RelicDungeonRules", (0, -16), (420, 36), 22, GOLD, "MiddleCenter", raw=False, anchor=(0.5, 1))] + lines + [
        button("Close", "RelicDungeonInfoOff", "STR_Close", (0, 16), (160, 50), anchor=(0.5, 0))])


def pause():
    return popup("Pause", "AddOn.Dungeon", None, (460, 220), [
        label("Title", "STR_Paused", (0, -20), (420, 44), 26, GOLD, "MiddleCenter", raw=False, anchor=(0.5, 1)),
        button("Resume", "PauseDungeonOff", "STR_Resume", (-110, 24), (190, 52), anchor=(0.5, 0)),
        button("GiveUp", "PauseEndRelicDungeon", "STR_RelicDungeonGiveUp", (110, 24), (190, 52), anchor=(0.5, 0))])


def raw_texts(node):
    """A text key ("STR_...") is a whole template; any other value names a key of the block."""
    for comp in node.get("components", []):
        if comp.get("type") == "KVUIValue" and comp["bindingValue"].startswith("STR_"):
            comp["useRaw"] = True
    for child in node.get("children", []):
        raw_texts(child)


def main():
    root = block("RelicDungeonFlow", "PlayMode", None,
                 [season_window(), deploy_panel()] + result() + [reward_popup(), rankings(), rules(), pause()],
                 on_off=True, check="Mode", equal='"RelicDungeon"')
    raw_texts(root)
    write(os.path.join(CANVASES, "RelicDungeonFlow.json"), canvas("RelicDungeonFlow", 30, [root]))


if __name__ == "__main__":
    main()
