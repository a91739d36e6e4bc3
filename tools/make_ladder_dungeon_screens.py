#!/usr/bin/env python3
"""Writes the exceed and gear dungeons' screens, resources/Canvases/ExceedDungeon.json and GearDungeon.json, from the
awaken dungeon's window (resources/Canvases/AwakenDungeon.json): the select window of three stages with its moves,
keys and stones, the deploy panel, the run's time bar and pause, the result with its reward rows and a row's detail,
the pause, instant-clear, key, buy, rules and tier popups, and the gear dungeon's gear-box popup; and the gold dungeon's flow, resources/Canvases/GoldDungeonFlow.json
(the run's report when its clear notice shows, the result with its rewards, the pause popup). Run it again after the
awaken window changes."""
import copy
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, label, obj, rect, write  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
CANVASES = os.path.join(HERE, "..", "resources", "Canvases")


def find(node, name):
    if node["name"] == name:
        return node
    for child in node.get("children", []):
        found = find(child, name)
        if found:
            return found
    return None


def remove(node, name):
    node["children"] = [c for c in node.get("children", []) if c["name"] != name]
    for child in node.get("children", []):
        remove(child, name)


def rename(node, names):
    """Every command, bind, comparison and value text of the awaken window in the dungeon's names."""
    for comp in node.get("components", []):
        for key in ("command", "bind", "bindingValue", "Content", "compValue", "onCommand"):
            if isinstance(comp.get(key), str):
                for old, new in names:
                    comp[key] = comp[key].replace(old, new)
        comparison = comp.get("comparison")
        if comparison and isinstance(comparison.get("compValue"), str):
            for old, new in names:
                comparison["compValue"] = comparison["compValue"].replace(old, new)
    for child in node.get("children", []):
        rename(child, names)


def set_text(node, value):
    for comp in node["components"]:
        if comp["type"] == "KVUIValue":
            comp["bindingValue"] = value
        if comp["type"] == "Text" and "Content" in comp:
            comp["Content"] = value


def popup(name, bind, check, size, children):
    panel = block("Panel", bind, rect((0, 0), size, (0.5, 0.5)), children, image="#222B40")
    return block(name, bind, None, [panel], on_off=True, check=check, image="#0A0E16B0")


def ladder(mode, short, title, key, stones_line, row_stones, reward_line, box):
    screen = copy.deepcopy(json.load(open(os.path.join(CANVASES, "AwakenDungeon.json"), encoding="utf-8")))
    screen["name"] = mode
    remove(screen, "Types")
    remove(screen, "NoneOpen")
    select = find(screen, "Select")
    set_text(find(select, "Title"), title)
    set_text(find(find(select, "Player"), "Tickets"), "Keys {%s:NN} / {%sMax:NN}" % (key, key))
    set_text(find(find(select, "Stones"), "Text"), stones_line)
    select["children"].insert(3, button("Left", mode + "ToLeft", "◀", (16, -84), (120, 44)))
    select["children"].insert(4, button("Right", mode + "ToRight", "▶", (-16, -84), (120, 44), anchor=(1, 1)))
    select["children"].insert(5, label("Centre", "Stages around {%s.CurrentStage}, open up to {%s.MaxStage}" % (mode, mode),
                                       (0, -84), (300, 44), 16, align="MiddleCenter", anchor=(0.5, 1)))
    row = find(select, "Row")
    set_text(find(row, "Stones"), row_stones)
    if box:
        find(row, "Box")["components"][-1]["command"] = "GearBoxDetailOn"
    else:
        remove(row, "Box")
    detail_command = mode + "Result" + ("Gear" if box else "")
    names = [("AwakenDungeonResultAwaken", detail_command), ("AwakenDetail", short + "Detail"), ("AwakenDungeon", mode), ("ResultAwaken", "Result" + short), ("AwakenToNormalGame", short + "ToNormalGame"),
             ("RequireAwakenTicket", "Require" + key), ("BuyAwakenTicket", "Buy" + key), ("AwakenStageClear", short + "StageClear")]
    rename(screen, names)
    set_text(find(find(screen, "Clear"), "Title"), "Stage {ClearStage} cleared!" if box else "Stage cleared!")
    set_text(find(find(screen, "Clear"), "Reward"), reward_line)
    set_text(find(find(screen, "InstantClear"), "Reward"), reward_line)
    find(screen, "NoTicket")["name"] = "NoKey"
    find(screen, "BuyTicket")["name"] = "BuyKey"
    set_text(find(find(screen, "NoKey"), "Price"), "Too few keys: one more costs {Price} gems")
    remove(screen, "StoneBox")
    if box:
        # A gear row's detail also tells its grade and tier, and whether the gear is new to the account.
        panel = find(find(screen, "Detail"), "Panel")
        panel["rect"]["size"] = [460, 330]
        panel["children"].insert(-1, block("Gear", "Result.GearDetail", rect((0, -214), (420, 28), (0.5, 1)), [
            label("Label", "STR_DungeonResult_GearTier", (0, 0), (420, 28), 16, align="MiddleCenter")], on_off=True, check="Gear"))
        panel["children"].insert(-1, block("First", "Result.GearDetail", rect((0, -244), (420, 28), (0.5, 1)), [
            label("Label", "STR_DungeonResult_NewGear", (0, 0), (420, 28), 16, "#7CFC9A", "MiddleCenter")], on_off=True, check="First"))
    tier_children = [label("Title", "Tier {Tier} reached!", (0, -20), (440, 40), 24, "#FFD166", "MiddleCenter", anchor=(0.5, 1)),
                     button("Close", (short + "TierOff") if not box else "GearTierOff", "OK", (0, 16), (160, 44), anchor=(0.5, 0))]
    if box:
        gear = {"name": "Gear", "rect": {"size": [0, 28]}, "components": [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 28}],
                "children": [label("Name", "Name", (8, 0), (300, 28), 16, raw=False)]}
        tier_children.insert(1, {"name": "Gears", "rect": rect((0, -70), (440, 120), (0.5, 1)), "components": [
            {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 2, "StretchChildren": True},
            {"type": "KVUIList", "bind": "GearDungeon.NewTier.Gears", "useSort": True, "sortKey": "Order"}], "children": [gear]})
        screen["children"].append(popup("TierNotice", mode + ".NewTier", "On", (480, 260), tier_children))
        box_list = copy.deepcopy(tier_children[1])
        box_list["components"][1] = {"type": "KVUIList", "bind": "GearBoxDetail.List"}
        box_list["rect"] = rect((0, -110), (460, 110), (0.5, 1))
        screen["children"].append(popup("GearBox", "GearBoxDetail", None, (520, 300), [
            label("Count", "{Detail1}: {Count}", (0, -16), (460, 32), 20, "#FFD166", "MiddleCenter", anchor=(0.5, 1)),
            label("Detail2", "{Detail2}", (0, -50), (460, 26), 16, align="MiddleCenter", anchor=(0.5, 1)),
            label("Detail3", "{Detail3}", (0, -78), (460, 26), 16, align="MiddleCenter", anchor=(0.5, 1)),
            box_list,
            button("Close", "GearBoxDetailOff", "Close", (0, 12), (160, 40), anchor=(0.5, 0))]))
    else:
        screen["children"].append(popup("TierNotice", mode + ".NewTier", "Tier", (480, 200), tier_children))
    return screen


def gold_flow():
    reward = {"name": "Reward", "rect": {"size": [0, 30]}, "components": [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 30}],
              "children": [obj("Icon", rect((8, -1), (28, 28)), [{"type": "Image", "RaycastTarget": False}, {"type": "KVUIValue", "bindingValue": "Icon"}]),
                           label("Value", "{Value:NN} {Name}", (44, 0), (384, 30), 16)]}
    rewards = {"name": "Rewards", "rect": rect((0, -96), (460, 130), (0.5, 1)), "components": [
        {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 2, "StretchChildren": True},
        {"type": "KVUIList", "bind": "Result.Rewards"}], "children": [reward]}
    report = {"name": "ClearFlow", "rect": {"stretch": True}, "components": [{"type": "KVUIEventList", "bind": "Events.GoldStageClear", "duration": 1}],
              "children": [{"name": "Row", "components": [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#00000000", "RaycastTarget": False},
                                                          {"type": "KVUIFade", "fadeInSpeed": 4, "fadeOutSpeed": 4, "onCommand": "ShowSuccessGoldDungeon"}]}]}
    result = popup("Result", "Result", "Clear", (520, 320), [
        label("Title", "STR_GoldDungeon_Cleared", (0, -16), (460, 40), 26, "#FFD166", "MiddleCenter", anchor=(0.5, 1)),
        label("Gold", "STR_GoldDungeon_RunGold", (0, -56), (460, 32), 20, align="MiddleCenter", anchor=(0.5, 1)),
        rewards,
        button("OK", "ResultGoldToNormalGame", "STR_OK", (0, 16), (180, 48), anchor=(0.5, 0))])
    pause = popup("Pause", "AddOn.Dungeon", None, (460, 220), [
        label("Title", "STR_Paused", (0, -20), (420, 44), 26, "#FFD166", "MiddleCenter", anchor=(0.5, 1)),
        button("Resume", "PauseDungeonOff", "STR_Resume", (-110, 24), (190, 52), anchor=(0.5, 0)),
        button("GiveUp", "PauseEndGoldDungeon", "STR_GoldDungeon_Leave", (110, 24), (190, 52), anchor=(0.5, 0))])
    root = block("GoldDungeonFlow", "PlayMode", None, [report, result, pause], on_off=True, check="Mode", equal='"GoldDungeon"')
    return {"name": "GoldDungeonFlow", "layer": "UI", "components": [
        {"type": "Canvas", "SortingOrder": 30}, {"type": "CanvasScaler", "Mode": "MatchShorterSide", "ReferenceResolution": [1280, 720]}],
        "children": [root]}


def main():
    write(os.path.join(CANVASES, "ExceedDungeon.json"), ladder(
        "ExceedDungeon", "Exceed", "Exceed dungeon", "ExceedKey",
        "Exceed stones {ExceedStone:NN}, cleared stage {ExceedDungeon.ExceedClearStage:NN}",
        "{MinExceedStone}-{MaxExceedStone} stones", "+{Rewards.ExceedStone.Value:NN} exceed stones", box=False))
    write(os.path.join(CANVASES, "GearDungeon.json"), ladder(
        "GearDungeon", "Gear", "Gear dungeon", "GearKey",
        "Gear stones {GearStone:NN}, cleared stage {GearDungeon.GearClearStage:NN}, next key {GearTimeSTR}",
        "{GearStone:NN} stones, {DropGear} gears", "+{Reward:NN} gear stones and {RewardsCount} reward(s)", box=True))
    write(os.path.join(CANVASES, "GoldDungeonFlow.json"), gold_flow())


if __name__ == "__main__":
    main()
