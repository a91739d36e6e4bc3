#!/usr/bin/env python3
"""Writes the dungeon modes' screens and the codex window: resources/Canvases/GoldDungeon.json (the countdown and the
gold run's bar: time, gold, score, the run's progress and the clear notice), resources/Canvases/RelicDungeon.json (the
relic run's bar: stage, time, progress display and the season's buffs) and resources/Canvases/Codex.json (the codex
with its tabs, lists, counts and detail panels)."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, canvas, label, obj, rect, row, row_list, write  # noqa: E402

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Canvases")


def panel(name, r, color="#1B2233E8", children=None, comps=None):
    return obj(name, r, [{"type": "Image", "Color": color, "RaycastTarget": False}] + (comps or []), children)


def bar(name, value, max_value, pos, size, fill="#E8C44A"):
    track = panel(name, rect(pos, size), "#0E131DD0", [
        obj("Fill", {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "position": [0, 0], "size": [0, 0]},
            [{"type": "Image", "Color": fill, "RaycastTarget": False}])],
        [{"type": "Slider", "FillRect": "Fill", "MinValue": 0, "MaxValue": 1},
         {"type": "KVUIValue", "bindingValue": value, "bindingMaxValue": max_value, "slider": "."}])
    return track


def mode_is(name, mode, children):
    return block(name, "PlayMode", None, children, on_off=True, check="Mode", equal=f'"{mode}"')


def gold_dungeon():
    digits = [block(f"Shows{n + 1}", "", None, [label("Digit", str(n + 1), (0, 0), (240, 200), 150, "#FFE27A", "MiddleCenter", anchor=(0.5, 0.5))],
                    on_off=True, check="Value", equal=str(n), inherit=True) for n in range(3)]
    countdown = obj("Countdown", rect((0, 40), (320, 240), (0.5, 0.5)), [{"type": "KVUIEventList", "bind": "Events.Countdown", "duration": 1.0}], [
        obj("Step", {"stretch": True}, [
            {"type": "KVUIEntity", "useOnOff": True},
            {"type": "Image", "Color": "#00000000", "RaycastTarget": False},
            {"type": "KVUIFade", "fadeInSpeed": 1.25, "fadeOutSpeed": 3, "onCommand": "Countdown"}],
            [label("Ready", "STR_Countdown", (0, 40), (320, 40), 26, align="MiddleCenter", anchor=(0.5, 1))] + digits)])
    hud = block("Run", "Stage", rect((0, -12), (760, 96), (0.5, 1)), [
        panel("Back", {"stretch": True}),
        label("Title", "STR_GoldDungeon", (16, -6), (300, 30), 20, "#FFE27A"),
        label("TimeLabel", "STR_GoldDungeonTime", (16, -40), (90, 28), 18),
        label("Time", "LeftTime", (100, -40), (120, 28), 22, raw=False, tag="MMSSD"),
        label("GoldLabel", "STR_GoldDungeonGold", (240, -40), (90, 28), 18),
        label("Gold", "Rewards.Gold", (330, -40), (220, 28), 22, "#FFE27A", raw=False, tag="BN"),
        label("ScoreLabel", "STR_GoldDungeonScore", (560, -40), (90, 28), 18),
        label("Score", "MimicScore", (650, -40), (100, 28), 22, raw=False),
        bar("Progress", "ViewTime", "MaxViewTime", (16, -74), (728, 14)),
    ], on_off=True, check="MaxMimicScore")
    clear = obj("Cleared", rect((0, 0), (520, 120), (0.5, 0.5)), [{"type": "KVUIEventList", "bind": "Events.GoldStageClear", "duration": 6}], [
        obj("Banner", {"stretch": True}, [
            {"type": "KVUIEntity", "useOnOff": True},
            {"type": "Image", "Color": "#6B4E12E8", "RaycastTarget": False},
            {"type": "KVUIFade", "fadeInSpeed": 2, "fadeOutSpeed": 3}],
            [label("Title", "STR_GoldDungeon", (0, -14), (500, 36), 26, "#FFE27A", "MiddleCenter", anchor=(0.5, 1)),
             label("Gold", "GoldReward", (0, -62), (500, 40), 30, "#FFFFFF", "MiddleCenter", raw=False, anchor=(0.5, 1), tag="BN")])])
    return canvas("GoldDungeon", 25, [mode_is("GoldDungeonMode", "GoldDungeon", [countdown, hud, clear])])


def relic_dungeon():
    buff = row("Buff", (360, 34), [
        label("Name", "Name", (10, 0), (200, 34), 16, raw=False, anchor=(0, 1)),
        label("Every", "CheckDuration", (220, 0), (60, 34), 16, "#A8C8FF", raw=False, anchor=(0, 1)),
    ])
    hud = block("Run", "RelicDungeon", rect((0, -12), (760, 150), (0.5, 1)), [
        panel("Back", {"stretch": True}),
        label("Title", "STR_RelicDungeon", (16, -6), (300, 30), 20, "#C8A8FF"),
        block("Stage", "Stage", rect((0, 0), (760, 150), (0, 1)), [
            label("StageLabel", "STR_RelicDungeonStage", (16, -40), (110, 28), 18),
            label("Stage", "Stage", (120, -40), (80, 28), 22, raw=False),
            label("Time", "LeftTime", (220, -40), (120, 28), 22, raw=False, tag="MMSSD"),
        ]),
        label("RunTime", "Time", (360, -40), (140, 28), 18, "#A8C8FF", raw=False, tag="MMSSD"),
        label("Progress", "ProgressBar.Current", (520, -40), (200, 28), 18, "#C8A8FF", raw=False, tag="RN"),
        label("BuffsLabel", "STR_RelicDungeonSeasonBuffs", (16, -96), (300, 24), 16),
        row_list("SeasonBuffs", "SeasonBuffs", rect((16, -120), (728, 34)), buff, axis="Horizontal"),
    ], on_off=True, check="Mode", equal='"Play"')
    return canvas("RelicDungeon", 25, [mode_is("RelicDungeonMode", "RelicDungeon", [hud])])


def tab_button(name, command, text, x):
    return button(name, command, text, (20 + x * 190, -66), (180, 46))


def tab_is(name, tab, children):
    return block(name, "IndexView", rect((20, -124), (960, 460)), children, on_off=True, check="Tab", equal=f'"{tab}"')


def entry_row(name, command, lines, height=40):
    kids = [button("Pick", command, "", (0, 0), (0, 0))]
    kids[0]["rect"] = {"stretch": True}
    kids += [label(f"Line{i}", key, (10 + 200 * i, 0), (190, height), 16, raw=False) for i, key in enumerate(lines)]
    return row(name, (440, height), kids)


def codex():
    heroes = tab_is("HeroesTab", "Heroes", [
        label("Count", "HeroCount", (0, 0), (80, 30), 18, raw=False),
        label("Total", "HeroTotalCount", (80, 0), (120, 30), 18, "#A8C8FF", raw=False),
        row_list("Heroes", "IndexView.Heroes", rect((0, -36), (440, 420)), entry_row("Hero", "IndexDetail_Hero", ["HeroID", "Level"]), inherit=False),
        row_list("Awakened", "IndexView.AwakenHeroes", rect((0, -36), (440, 420), (1, 1)),
                 entry_row("Hero", "IndexDetail_AwakenHero", ["HeroID", "Awaken"]), inherit=False),
        block("Detail", "IndexView.HeroDetail", rect((460, -36), (480, 200)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (300, 28), 20),
            label("Rank", "Rank", (10, -40), (120, 28), 16, raw=False),
            label("Promote", "Promote", (140, -40), (120, 28), 16, raw=False),
            label("Line1", "IndexView1.ValueSTR", (10, -74), (460, 26), 16, raw=False),
            label("Line2", "IndexView2.ValueSTR", (10, -102), (460, 26), 16, raw=False),
            button("Info", "IndexDetail_HeroInfoOn", "STR_CodexInfo", (10, -150), (140, 40)),
            button("Abilities", "IndexDetail_AbilitiesDetail", "STR_CodexAbilities", (160, -150), (140, 40)),
            button("Exceed", "IndexDetail_ExceedTraitsDetail", "STR_CodexExceedTraits", (310, -150), (160, 40)),
        ]),
        block("Info", "IndexView.HeroInfo", rect((460, -246), (480, 200)), [
            panel("Back", {"stretch": True}, "#2E3A55F0"),
            row_list("Attack", "ATKAbilities", rect((10, -10), (220, 150)), row("Ability", (220, 28), [label("Value", "Value", (6, 0), (200, 28), 15, raw=False)])),
            row_list("Others", "HeroAbilities", rect((240, -10), (220, 150)), row("Ability", (220, 28), [label("Value", "Value", (6, 0), (200, 28), 15, raw=False)])),
            button("Close", "IndexDetail_HeroInfoOff", "STR_CodexClose", (-10, 10), (120, 34), anchor=(1, 0)),
        ]),
    ])
    monsters = tab_is("MonstersTab", "Monsters", [
        row_list("Monsters", "IndexView.Monsters", rect((0, 0), (440, 456)), entry_row("Monster", "IndexDetail_Monster", ["Name", "HPBase"]), inherit=False),
        block("Detail", "IndexView.MonsterDetail", rect((460, 0), (480, 200)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (300, 28), 20),
            label("HPLabel", "STR_CodexHP", (10, -44), (140, 28), 16), label("HP", "HP_STR", (160, -44), (300, 28), 16),
            label("SpeedLabel", "STR_CodexSpeed", (10, -78), (140, 28), 16), label("Speed", "MoveSpeed_STR", (160, -78), (300, 28), 16),
            label("RewardLabel", "STR_CodexReward", (10, -112), (140, 28), 16), label("Reward", "Gold_STR", (160, -112), (300, 28), 16),
        ]),
    ])
    gears = tab_is("GearsTab", "Gears", [
        label("Count", "GearCount", (0, 0), (80, 30), 18, raw=False),
        label("Total", "GearTotalCount", (80, 0), (120, 30), 18, "#A8C8FF", raw=False),
        label("TierLabel", "STR_CodexGearTier", (220, 0), (200, 30), 16),
        label("Tier", "GearClearStage", (420, 0), (60, 30), 18, raw=False),
        row_list("Gears", "IndexView.Gears", rect((0, -36), (440, 420)), entry_row("Gear", "IndexDetail_Gear", ["Name", "Level"]), inherit=False),
        block("Detail", "IndexView.GearDetail", rect((460, -36), (480, 220)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (300, 28), 20),
        ] + [label(f"Effect{i}", f"Effect{i}.Value", (10, -8 - 34 * i), (300, 28), 16, raw=False) for i in range(1, 5)]),
    ])
    runes = tab_is("RunesTab", "Runes", [
        row_list("Runes", "IndexView.Runes", rect((0, 0), (440, 456)), entry_row("Rune", "IndexDetail_Rune", ["Name", "Tier"]), inherit=False),
        block("Detail", "IndexView.RuneDetail", rect((460, 0), (480, 260)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (300, 28), 20),
            label("UsedBy", "STR_CodexUsedBy", (10, -44), (300, 28), 16),
            row_list("Heroes", "Heroes", rect((10, -78), (460, 170)), row("Hero", (460, 28), [label("HeroID", "HeroID", (6, 0), (300, 28), 15, raw=False)])),
        ]),
    ])
    window = block("CodexWindow", "IndexView", None, [
        obj("Dim", {"stretch": True}, [{"type": "Image", "Color": "#000000A0"}]),
        panel("Panel", rect((0, 0), (1000, 640), (0.5, 0.5)), "#1B2233F4", [
            label("Title", "STR_Codex", (0, -14), (960, 44), 28, align="MiddleCenter", anchor=(0.5, 1)),
            tab_button("HeroesTabButton", "IndexTab_Heroes", "STR_CodexHeroes", 0),
            tab_button("MonstersTabButton", "IndexTab_Monsters", "STR_CodexMonsters", 1),
            tab_button("GearsTabButton", "IndexTab_Gears", "STR_CodexGears", 2),
            tab_button("RunesTabButton", "IndexTab_Runes", "STR_CodexRunes", 3),
            heroes, monsters, gears, runes,
            button("Close", "IndexOff", "STR_CodexClose", (-20, 20), (160, 52), anchor=(1, 0)),
        ]),
    ], on_off=True, check="On")
    return canvas("Codex", 58, [window])


if __name__ == "__main__":
    write(os.path.join(OUT, "GoldDungeon.json"), gold_dungeon())
    write(os.path.join(OUT, "RelicDungeon.json"), relic_dungeon())
    write(os.path.join(OUT, "Codex.json"), codex())
