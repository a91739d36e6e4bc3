#!/usr/bin/env python3
"""Writes the store window's hero store into resources/Canvases/Store.json: the Heroes tab (the offer's reset time, the
gem and ticket refreshes, one card per offered hero with its grade, level, scrolls bought and its hire or scroll
button) and the buy popup's scroll counter (fewer, count of the scrolls left, more) shown for a scroll purchase. The
rest of the file is kept as it is."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, label, obj, rect, row_list  # noqa: E402

PATH = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Canvases", "Store.json")


def image(name, value, pos, size, anchor=(0, 1)):
    return obj(name, rect(pos, size, anchor), [{"type": "Image", "RaycastTarget": False}, {"type": "KVUIValue", "bindingValue": value}])


def hero_card():
    body = block("Body", "", {"stretch": True}, [
        image("Icon", "Icon", (0, -44), (96, 96), (0.5, 1)),
        label("Name", "Name", (12, -8), (226, 30), 20, "#FFD166", raw=False),
        label("Grade", "<STR:STR_HeroStore_Grade> {BasePromote}", (12, -146), (226, 26), 16),
        label("Level", "<STR:STR_HeroStore_Level> {Level}", (12, -172), (226, 26), 16),
        label("Scrolls", "<STR:STR_HeroStore_Scrolls> {Count} / {MaxCount}", (12, -198), (226, 26), 16, "#A8C8FF"),
        label("Price", "{Price} <STR:STR_Gem>", (12, -226), (226, 28), 18, "#FFE27A"),
        block("Hire", "", rect((12, 16), (226, 48), (0, 0)), [
            button("Buy", "StoreBuyHero", "STR_HeroStore_Hire", (0, 0), (226, 48), "#3C7A4A", 20, anchor=(0, 0)),
        ], on_off=True, check="Type", equal='"Hero"', inherit=True),
        block("Scroll", "", rect((12, 16), (226, 48), (0, 0)), [
            button("Buy", "StoreBuyHero", "STR_HeroStore_Scrolls", (0, 0), (226, 48), "#3A5C8A", 20, anchor=(0, 0)),
        ], on_off=True, check="Type", equal='"Hero"', comp_type="NotEqual", inherit=True),
        block("SoldOut", "", {"stretch": True}, [
            label("Label", "STR_HeroStore_SoldOut", (0, 0), (226, 60), 24, "#FF8A8A", "MiddleCenter", anchor=(0.5, 0.5)),
        ], on_off=True, check="Max", inherit=True, image="#0A0E16B0"),
    ], image="#26314A", inherit=True)
    return obj("Hero", {"size": [250, 330]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 250, "PreferredHeight": 330}], [body])


def heroes_tab():
    offers = row_list("Offers", "Store.Heroes", rect((20, -186), (1060, 330)), hero_card(), spacing=14, axis="Horizontal",
                      inherit=False, sort_key="Slot")
    return [
        label("ResetLabel", "STR_HeroStore_ResetTime", (20, -130), (170, 36), 18),
        label("ResetTime", "ResetTime", (190, -130), (260, 36), 18, "#A8C8FF", raw=False, tag="LDT"),
        block("RefreshCost", "Store", rect((560, -126), (250, 44)), [
            button("Refresh", "StoreRefreshHero", "<STR:STR_HeroStore_Refresh> {RefreshCost} <STR:STR_Gem>", (0, 0), (250, 44), "#5A4A8A", 18),
        ]),
        block("Ticket", "Player", rect((830, -126), (250, 44)), [
            button("Refresh", "StoreRefreshHeroByToken", "<STR:STR_HeroStore_RefreshByToken> ({HeroStoreRefreshToken:NN})", (0, 0), (250, 44), "#4A6A5A", 18),
        ]),
        offers,
    ]


def scroll_counter():
    return block("Scrolls", "StoreBuy", rect((20, -152), (480, 44)), [
        button("Fewer", "HeroScrollDecrease", "-", (0, 0), (60, 44), "#3A4766", 24),
        label("Count", "{CurrentScroll} / {RemainScroll}", (80, 0), (320, 44), 22, align="MiddleCenter"),
        button("More", "HeroScrollIncrease", "+", (420, 0), (60, 44), "#3A4766", 24),
    ], on_off=True, check="ScrollModel")


def find(node, name):
    for child in node.get("children", []):
        if child.get("name") == name:
            return child
    raise KeyError(name)


def main():
    with open(PATH, encoding="utf-8") as f:
        screen = json.load(f)
    panel = find(find(screen, "StoreWindow"), "Panel")
    heroes = find(panel, "Heroes")
    heroes["children"] = heroes_tab()
    buy = find(find(screen, "StoreBuy"), "Panel")
    buy["children"] = [c for c in buy["children"] if c.get("name") != "Scrolls"] + [scroll_counter()]
    with open(PATH, "w", encoding="utf-8") as f:
        f.write(json.dumps(screen, indent=1, ensure_ascii=False) + "\n")


if __name__ == "__main__":
    main()
