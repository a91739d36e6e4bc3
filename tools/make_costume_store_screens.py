#!/usr/bin/env python3
"""Writes the store's Costume tab into resources/Canvases/Store.json: the tab button in the window's foot, left of
Close ("StoreTabCostume") and the tab's list of the costume store (session "StoresView"."CostumeStore", by "Order"): each
look with its portrait, its name, its line (the hero and what it gives), and its price on the buy button
("StoreBuyCostume", the common buy popup), or "Owned" once the player has it. The rest of the file is kept. Run from
the repository root:
    python3 tools/make_costume_store_screens.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, label, obj, rect  # noqa: E402

PATH = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Canvases", "Store.json")
TAB = "Costume"


def tab_button():
    return obj("CostumeTab", rect((780, 20), (130, 52), (0, 0)), [
        {"type": "Image", "Color": "#3A4766"}, {"type": "Button", "TargetGraphic": "."},
        {"type": "KVUIButton", "command": "StoreTabCostume"}], [
        block("Selected", "Store", {"stretch": True}, [], on_off=True, check="Tabs", equal=f'"{TAB}"', image="#5C6FA3"),
        obj("Label", {"stretch": True}, [
            {"type": "Text", "FontSize": 18, "Alignment": "MiddleCenter", "Color": "#FFFFFF", "RaycastTarget": False, "Wrap": False},
            {"type": "KVUIValue", "bindingValue": "STR_Store_Costume", "useRaw": True}]),
    ])


def costume_row():
    icon = obj("Icon", rect((10, -8), (80, 80)), [{"type": "Image", "RaycastTarget": False}, {"type": "KVUIValue", "bindingValue": "Icon"}])
    return obj("Costume", {"size": [0, 96]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 96}], [
        block("Body", "", {"stretch": True}, [
            icon,
            label("Name", "Name", (104, -12), (600, 32), 22, "#FFD166", raw=False),
            label("Desc", "Desc", (104, -50), (600, 30), 18, "#A8C8FF", raw=False),
            block("Buyable", "", rect((-20, -24), (220, 48), (1, 1)), [
                button("Buy", "StoreBuyCostume", "{Price} <STR:STR_Gem>", (0, 0), (220, 48), "#3A5C8A", 20, anchor=(0, 0)),
            ], on_off=True, check="Unbuyable", equal="True", comp_type="NotEqual", inherit=True),
            block("Owned", "", rect((-20, -24), (220, 48), (1, 1)), [
                label("Label", "STR_Costume_Owned", (0, 0), (220, 48), 20, "#A8C8FF", "MiddleCenter", anchor=(0, 0)),
            ], on_off=True, check="Unbuyable", inherit=True),
        ], image="#26314A", inherit=True),
    ])


def costume_tab():
    rows = obj("Costumes", rect((0, -126), (-40, 440), (0.5, 1)), [
        {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"}], [
        obj("Viewport", {"stretch": True, "offsetMin": [6, 6], "offsetMax": [-6, -6]}, [{"type": "RectMask"}], [
            obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0], "size": [0, 0]}, [
                {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 6, "FitContent": True, "StretchChildren": True},
                {"type": "KVUIList", "bind": "StoresView.CostumeStore", "useSort": True, "sortKey": "Order"}], [costume_row()])])])
    rows["rect"] = {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, -126], "size": [-40, 440]}
    return block("CostumeStore", "Store", {"stretch": True}, [rows], on_off=True, check="Tabs", equal=f'"{TAB}"')


def find(node, name):
    for child in node.get("children", []):
        if child.get("name") == name:
            return child
    raise KeyError(name)


def main():
    with open(PATH, encoding="utf-8") as f:
        screen = json.load(f)
    panel = find(find(screen, "StoreWindow"), "Panel")
    made = [tab_button(), costume_tab()]
    names = {m["name"] for m in made}
    children = [c for c in panel["children"] if c.get("name") not in names]
    # The tab button goes after the Item tab's, the tab's list after the Item tab's list.
    for name, node in (("ItemTab", made[0]), ("Items", made[1])):
        at = next(i for i, c in enumerate(children) if c.get("name") == name) + 1
        children.insert(at, node)
    panel["children"] = children
    with open(PATH, "w", encoding="utf-8") as f:
        f.write(json.dumps(screen, indent=1, ensure_ascii=False) + "\n")
    print("wrote", os.path.relpath(PATH))


if __name__ == "__main__":
    main()
