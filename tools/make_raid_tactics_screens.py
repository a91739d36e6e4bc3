"""Writes the raid tab's tactics store button, the store window, its buy popup and its success popup into
resources/Canvases/ClanRaid.json.

Run from the repository root: python3 tools/make_raid_tactics_screens.py. The objects it makes replace those of the
same name, so it can run again.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from screens import button, label  # noqa: E402
from make_clan_screens import GREEN, close, picture, popup, row, scroll_list, stretch_top  # noqa: E402

PATH = "resources/Canvases/ClanRaid.json"
GOLD = "#FFD166"
DIM_TEXT = "#9BA6BF"


def store_window():
    entry = row("Row", (0, 76), [
        picture("Icon", "Icon", (10, -10), (56, 56)),
        label("Name", "{Name}", (80, -8), (320, 30), 20, GOLD),
        label("Level", "STR_ClanRaid_TacticLevel", (80, -40), (320, 28), 16),
        label("Price", "STR_ClanRaid_TacticPrice", (420, -22), (160, 32), 18, GOLD),
        button("Detail", "ClanTacticsDetailOn", "STR_Clan_Detail", (-130, 0), (110, 44), anchor=(1, 0.5)),
        button("Buy", "ClanTacticsBuy", "STR_Clan_Buy", (-10, 0), (110, 44), GREEN, anchor=(1, 0.5)),
    ])
    return popup("TacticsStore", "ClanRaidView.TacticsStore", "Tactics", (860, 560), [
        label("Title", "STR_ClanRaid_TacticsStore", (24, -16), (500, 44), 28, GOLD),
        close("ClanTacticsStoreOff"),
        scroll_list("List", "ClanRaidView.TacticsStore.Tactics", stretch_top(-80, 450), entry),
    ], bind_panel="ClanRaidView.TacticsStore")


def buy_popup():
    return popup("TacticsStoreBuy", "ClanRaidView.TacticsStore.StoreBuy", "On", (600, 300), [
        label("Title", "STR_ClanBuy_Title", (24, -16), (400, 40), 24, GOLD),
        picture("Icon", "Icon", (24, -70), (80, 80)),
        label("Name", "{Name}", (120, -70), (440, 34), 22),
        label("Cost", "STR_ClanBuy_Cost", (120, -120), (300, 34), 20, GOLD),
        button("OK", "ClanTacticsStoreBuyOK", "STR_Clan_Buy", (-24, 24), (180, 52), GREEN, anchor=(1, 0)),
        button("Cancel", "ClanTacticsStoreBuyOff", "STR_Cancel", (24, 24), (180, 52), anchor=(0, 0)),
    ], bind_panel="ClanRaidView.TacticsStore.StoreBuy")


def detail_popup():
    return popup("TacticsDetail", "ClanRaidView", "TacticsDetail", (600, 300), [
        label("Name", "{Name}", (24, -16), (440, 40), 24, GOLD),
        label("Level", "STR_ClanRaid_TacticLevel", (24, -70), (440, 32), 18),
        label("Value", "STR_ClanRaid_TacticValue", (24, -110), (440, 32), 18),
        close("ClanTacticsDetailOff"),
    ], bind_panel="ClanRaidView.TacticsDetail")


def success_popup():
    reward = row("Row", (0, 48), [label("Name", "{Name}", (12, -8), (400, 32), 18)])
    return popup("TacticsPurchase", "ClanRaidView.Purchase", "On", (600, 360), [
        label("Title", "{Title}", (24, -16), (540, 40), 24, GOLD),
        label("Msg", "{Msg}", (24, -60), (540, 30), 18, DIM_TEXT),
        scroll_list("Rewards", "ClanRaidView.Purchase.Rewards", stretch_top(-100, 170), reward),
        button("OK", "ClanTacticsStorePurchaseOff", "STR_OK", (0, 24), (180, 52), GREEN, anchor=(0.5, 0)),
    ], bind_panel="ClanRaidView.Purchase")


def main():
    with open(PATH, encoding="utf-8") as file:
        canvas = json.load(file)
    made = [store_window(), detail_popup(), buy_popup(), success_popup()]
    names = {o["name"] for o in made}
    canvas["children"] = [c for c in canvas["children"] if c["name"] not in names] + made
    panel = next(c for c in canvas["children"] if c["name"] == "RaidTab")["children"][0]
    store = button("TacticsStore", "ClanTacticsStoreOn", "STR_ClanRaid_TacticsStore", (-24, -366), (280, 48), anchor=(1, 1))
    panel["children"] = [c for c in panel["children"] if c["name"] != store["name"]] + [store]
    with open(PATH, "w", encoding="utf-8") as file:
        json.dump(canvas, file, ensure_ascii=False, indent=1)
        file.write("\n")


if __name__ == "__main__":
    main()
