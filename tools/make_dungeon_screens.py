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


CODEX_W, CODEX_H = 1200, 680
GOLD = "#FFD166"
DIM = "#A8C8FF"


def tab_button(name, command, text, x):
    return button(name, command, text, (20 + x * 190, -66), (180, 46))


def tab_is(name, tab, children):
    return block(name, "IndexView", rect((20, -124), (CODEX_W - 40, 470)), children, on_off=True, check="Tab", equal=f'"{tab}"')


def scroll_list(name, bind, r, row_obj, inherit=False, spacing=4):
    """A list that scrolls inside its rectangle: rows past its bottom stay reachable and draw nowhere else."""
    lst = {"type": "KVUIList", "bind": bind}
    if inherit:
        lst["inherit"] = True
    content = obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "position": [0, 0], "size": [0, 0]},
                  [{"type": "LayoutGroup", "Axis": "Vertical", "Spacing": spacing, "FitContent": True, "StretchChildren": True}, lst], [row_obj])
    return obj(name, r, [{"type": "Image", "Color": "#141A28D0"},
                         {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"}],
               [obj("Viewport", {"stretch": True, "offsetMin": [4, 4], "offsetMax": [-4, -4]}, [{"type": "RectMask"}], [content])])


def entry_row(name, command, lines, width=340, height=36):
    """A list entry the player picks: a button over the whole row, with one text per (template, x, width)."""
    pick = button("Pick", command, "", (0, 0), (0, 0), "#2E3A55")
    pick["rect"] = {"stretch": True}
    kids = [pick] + [label(f"Line{i}", template, (10 + x, 0), (w, height), 16) for i, (template, x, w) in enumerate(lines)]
    return row(name, (width, height), kids)


def text_row(name, lines, width=360, height=30):
    """A row that only reads: one text per (template, x, width, colour)."""
    return row(name, (width, height), [label(f"Line{i}", template, (8 + x, 0), (w, height), 15, color)
                                       for i, (template, x, w, color) in enumerate(lines)], color="#26314A")


def portrait_row():
    """A hero of a list shown by its portrait."""
    icon = obj("Icon", rect((4, -2), (40, 40)), [{"type": "Image", "Color": "#FFFFFF", "RaycastTarget": False, "PreserveAspect": True},
                                                {"type": "KVUIValue", "bindingValue": "Icon"}])
    return row("Hero", (440, 44), [icon], color="#26314A")


def stat_row(name="Entry"):
    return text_row(name, [("{Name}", 0, 200, GOLD), ("Lv {Level}", 200, 70, "#E8ECF4"), ("{Value:NN}", 270, 80, DIM)])


def hero_card(bind, info_command, buttons):
    """The selected hero's card: its name, rank and promotion, two detail rows and the buttons of its panels."""
    kids = [
        panel("Back", {"stretch": True}, "#26314AE0"),
        label("Name", "Name", (10, -6), (360, 30), 22, GOLD, raw=False),
        label("Rank", "STR_CodexRankPromote", (10, -40), (360, 26), 16),
        *[block(f"Detail{n}", f"DetailView{n}", rect((10 + 184 * ((n - 1) % 2), -70 - 28 * ((n - 1) // 2)), (180, 26)),
                [label("Text", "{Name}: {Value:NN}{ValueUnit}", (0, 0), (180, 26), 15)], on_off=True, check="GetValue", inherit=True)
          for n in range(1, 5)],
        button("Info", info_command, "STR_CodexInfo", (10, -146), (84, 40), font=16),
    ]
    x = 100
    for name, command, text in buttons:
        kids.append(button(name, command, text, (x, -146), (84 if len(buttons) > 2 else 130, 40), font=15))
        x += 90 if len(buttons) > 2 else 136
    return block(bind.split(".")[-1] + "Card", bind, rect((380, -36), (380, 196)), kids, on_off=True)


def sub_panel(detail, children):
    """The sub-panel of the selected hero that "IndexView"."Detail" names; its close button ends it."""
    return block(detail + "Detail", "IndexView", None, [
        panel("Back", {"stretch": True}, "#2E3A55F0"),
        *children,
        button("Close", "IndexDetail_DetailOff", "STR_CodexClose", (-8, 8), (120, 36), anchor=(1, 0), font=16),
    ], on_off=True, check="Detail", equal=f'"{detail}"')


def hero_detail_panels():
    abilities = sub_panel("Abilities", [
        label("Title", "STR_CodexAbilities", (10, -6), (360, 30), 20, GOLD),
        block("Hero", "IndexView.HeroDetail", None, [
            scroll_list("List", "Abilities", rect((8, -40), (364, 340)), stat_row(), inherit=True)], on_off=True),
        block("Awakened", "IndexView.AwakenHeroDetail", None, [
            scroll_list("List", "IndexAwakenAbils", rect((8, -40), (364, 340)), stat_row(), inherit=True)], on_off=True),
    ])
    exceed = sub_panel("ExceedTraits", [
        label("Title", "STR_CodexExceedTraits", (10, -6), (360, 30), 20, GOLD),
        block("Hero", "IndexView.HeroDetail", None, [
            scroll_list("List", "IndexExceedTraits", rect((8, -40), (364, 340)), stat_row(), inherit=True)], on_off=True),
    ])
    relics = sub_panel("Relics", [
        label("Title", "STR_CodexRelics", (10, -6), (360, 30), 20, GOLD),
        block("Hero", "IndexView.HeroDetail", None, [
            block("Relic", "IndexView.HeroDetail.Relic", rect((8, -40), (364, 30)), [
                label("Name", "STR_CodexRelicLevel", (0, 0), (364, 30), 17)], on_off=True),
            block("None", "IndexView.HeroDetail", rect((8, -40), (364, 30)), [
                label("Text", "STR_CodexNoRelic", (0, 0), (364, 30), 16, DIM)], on_off=True, check="Relic", equal="False"),
            scroll_list("Stats", "RelicStats", rect((8, -76), (364, 120)),
                        text_row("Stat", [("{Desc}", 0, 340, "#E8ECF4")]), inherit=True),
            scroll_list("Traits", "RelicTraits", rect((8, -202), (364, 180)),
                        text_row("Trait", [("{Desc}", 0, 340, DIM)]), inherit=True),
        ], on_off=True),
    ])
    return block("SubPanel", "IndexView", rect((780, -36), (380, 434)), [abilities, exceed, relics])


def hero_info_views():
    ability = text_row("Ability", [("{Name}", 0, 110, GOLD), ("{Value:NN}", 110, 60, DIM)], width=176, height=26)
    hero = block("HeroInfo", "IndexView.HeroInfo", rect((380, -240), (380, 230)), [
        panel("Back", {"stretch": True}, "#2E3A55F0"),
        label("Attack", "STR_CodexAttackAbilities", (8, -4), (180, 24), 15, GOLD),
        label("Others", "STR_CodexOtherAbilities", (194, -4), (180, 24), 15, GOLD),
        scroll_list("AttackList", "ATKAbilities", rect((6, -30), (180, 150)), ability, inherit=True),
        scroll_list("OtherList", "HeroAbilities", rect((194, -30), (180, 150)), ability, inherit=True),
        button("Close", "IndexDetail_HeroInfoOff", "STR_CodexClose", (-8, 8), (120, 36), anchor=(1, 0), font=16),
    ], on_off=True)
    awakened = block("AwakenHeroInfo", "IndexView.AwakenHeroInfo", rect((380, -240), (380, 230)), [
        panel("Back", {"stretch": True}, "#3A2E55F0"),
        label("Attack", "STR_CodexAwakenedAttack", (8, -4), (364, 24), 15, GOLD),
        scroll_list("AwakenList", "IndexAwakenAbils", rect((6, -30), (368, 150)),
                    text_row("Ability", [("{Name}", 0, 250, GOLD), ("{Value:NN}", 250, 90, DIM)], width=360, height=26), inherit=True),
        button("Close", "IndexDetail_AwakenHeroInfoOff", "STR_CodexClose", (-8, 8), (120, 36), anchor=(1, 0), font=16),
    ], on_off=True)
    return [hero, awakened]


def codex():
    heroes = tab_is("HeroesTab", "Heroes", [
        label("Count", "STR_CodexHeroCount", (0, 0), (360, 30), 18),
        scroll_list("Heroes", "IndexView.Heroes", rect((0, -36), (360, 206)),
                    entry_row("Hero", "IndexDetail_Hero", [("{Name}", 0, 220), ("Lv {Level}", 230, 100)])),
        label("AwakenedLabel", "STR_CodexAwakened", (0, -248), (360, 26), 18, GOLD),
        scroll_list("Awakened", "IndexView.AwakenHeroes", rect((0, -278), (360, 192)),
                    entry_row("Hero", "IndexDetail_AwakenHero", [("{Name}", 0, 220)])),
        hero_card("IndexView.HeroDetail", "IndexDetail_HeroInfoOn", [
            ("Abilities", "IndexDetail_AbilitiesDetail", "STR_CodexAbilities"),
            ("Exceed", "IndexDetail_ExceedTraitsDetail", "STR_CodexExceedShort"),
            ("Relics", "IndexDetail_RelicsDetail", "STR_CodexRelics")]),
        hero_card("IndexView.AwakenHeroDetail", "IndexDetail_AwakenHeroInfoOn", [
            ("Abilities", "IndexDetail_AbilitiesDetail", "STR_CodexAbilities")]),
        *hero_info_views(),
        hero_detail_panels(),
    ])
    monsters = tab_is("MonstersTab", "Monsters", [
        scroll_list("Monsters", "IndexView.Monsters", rect((0, 0), (360, 466)),
                    entry_row("Monster", "IndexDetail_Monster", [("{Name}", 0, 220), ("STR_CodexHPShort", 230, 100)])),
        block("Detail", "IndexView.MonsterDetail", rect((380, 0), (480, 200)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (400, 28), 22, GOLD, raw=False),
            label("HPLabel", "STR_CodexHP", (10, -44), (140, 28), 16), label("HP", "HP_STR", (160, -44), (300, 28), 16, raw=False),
            label("SpeedLabel", "STR_CodexSpeed", (10, -78), (140, 28), 16), label("Speed", "MoveSpeed_STR", (160, -78), (300, 28), 16, raw=False),
            label("RewardLabel", "STR_CodexReward", (10, -112), (140, 28), 16), label("Reward", "Gold_STR", (160, -112), (300, 28), 16, raw=False),
        ], on_off=True),
    ])
    effects = [block(f"Effect{i}", f"IndexView.GearDetail.Effect{i}", rect((10, -8 - 34 * i), (440, 28)),
                     [label("Text", "{Desc}", (0, 0), (440, 28), 16)], on_off=True) for i in range(1, 5)]
    gears = tab_is("GearsTab", "Gears", [
        label("Count", "STR_CodexGearCount", (0, 0), (360, 30), 18),
        label("Tier", "STR_CodexGearTierValue", (380, 0), (480, 30), 16),
        scroll_list("Gears", "IndexView.Gears", rect((0, -36), (360, 430)),
                    entry_row("Gear", "IndexDetail_Gear", [("{Name}", 0, 220), ("Lv {Level}", 230, 100)])),
        block("Detail", "IndexView.GearDetail", rect((380, -36), (480, 190)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (400, 28), 22, GOLD, raw=False),
        ] + effects, on_off=True),
    ])
    runes = tab_is("RunesTab", "Runes", [
        scroll_list("Runes", "IndexView.Runes", rect((0, 0), (360, 466)),
                    entry_row("Rune", "IndexDetail_Rune", [("{Name}", 0, 220), ("STR_CodexRuneTier", 230, 100)])),
        block("Detail", "IndexView.RuneDetail", rect((380, 0), (480, 300)), [
            panel("Back", {"stretch": True}, "#26314AE0"),
            label("Name", "Name", (10, -6), (400, 28), 22, GOLD, raw=False),
            label("UsedBy", "STR_CodexUsedBy", (10, -44), (300, 28), 16),
            scroll_list("Heroes", "Heroes", rect((10, -78), (460, 210)), portrait_row(), inherit=True),
        ], on_off=True),
    ])
    # The collection guide: what the codex's hero and monster lists are, one tab at a time, under the lists.
    guide = [
        button("HeroGuideTab", "TabCollection_Hero", "STR_CodexGuideHero", (20, 20), (160, 44), "#3A5A4A", 16, anchor=(0, 0)),
        button("MonsterGuideTab", "TabCollection_Monster", "STR_CodexGuideMonster", (190, 20), (160, 44), "#3A5A4A", 16, anchor=(0, 0)),
        block("Guide", "Guide", rect((370, 14), (600, 56), (0, 0)), [
            label("Title", "CurrentInfo", (0, 0), (600, 24), 16, GOLD, raw=False),
            block("Hero", "Guide", None, [label("Text", "STR_CodexGuideHeroText", (0, -26), (600, 28), 14)], on_off=True, check="Tab", equal='"Hero"'),
            block("Monster", "Guide", None, [label("Text", "STR_CodexGuideMonsterText", (0, -26), (600, 28), 14)], on_off=True, check="Tab", equal='"Monster"'),
        ], on_off=True, check="Tab"),
    ]
    window = block("CodexWindow", "IndexView", None, [
        obj("Dim", {"stretch": True}, [{"type": "Image", "Color": "#000000A0"}]),
        panel("Panel", rect((0, 0), (CODEX_W, CODEX_H), (0.5, 0.5)), "#1B2233F4", [
            label("Title", "STR_Codex", (0, -14), (CODEX_W - 40, 44), 28, align="MiddleCenter", anchor=(0.5, 1)),
            tab_button("HeroesTabButton", "IndexTab_Heroes", "STR_CodexHeroes", 0),
            tab_button("MonstersTabButton", "IndexTab_Monsters", "STR_CodexMonsters", 1),
            tab_button("GearsTabButton", "IndexTab_Gears", "STR_CodexGears", 2),
            tab_button("RunesTabButton", "IndexTab_Runes", "STR_CodexRunes", 3),
            heroes, monsters, gears, runes, *guide,
            button("Close", "IndexOff", "STR_CodexClose", (-20, 16), (160, 52), anchor=(1, 0)),
        ]),
    ], on_off=True, check="On")
    return canvas("Codex", 58, [window])


if __name__ == "__main__":
    write(os.path.join(OUT, "GoldDungeon.json"), gold_dungeon())
    write(os.path.join(OUT, "RelicDungeon.json"), relic_dungeon())
    write(os.path.join(OUT, "Codex.json"), codex())
