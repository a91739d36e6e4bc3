#!/usr/bin/env python3
"""Writes the store's screens of their own: resources/Canvases/SeasonEventButton.json, the HUD's entry to the season
event window (right-hand column, slot 4) while a season event runs; resources/Canvases/StorePackages.json, the
store's Package tab (packages on sale, their contents popup, daily gems and the refund-policy link);
resources/Canvases/TotalPackage.json, the package window of time, growth and event packages with the one selected and
its contents popup; and resources/Canvases/League.json, the league window with its ranking, ranking-coin store and
ranking hero store tabs (under the store's buy popup), a member's profile and the overview of the leagues' tiers. Each
file is written whole. Run from the repository root:
    python3 tools/make_store_screens.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, canvas, label, obj, rect, row_list, write  # noqa: E402

CANVASES = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Canvases")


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


def event_button():
    entry = block("SeasonEventButton", "SeasonEvent", rect((-6, -230), (120, 40), (1, 1)), [
        button("Open", "SeasonEventOn", "STR_SeasonEvent", (0, 0), (120, 40), "#6A4A8A", 18, anchor=(0, 0)),
        block("RedDot", "RedDots.SeasonEvent", rect((-4, -4), (14, 14), (1, 1)), [], on_off=True, check="On", image="#E04848"),
    ], on_off=True, check="Type")
    return canvas("SeasonEventButton", 7, [entry])


def store_is(name, tab, children):
    return block(name, "Store", {"stretch": True}, children, on_off=True, check="Tabs", equal=f'"{tab}"')


def package_tab():
    daily = block("DailyCoin", "DailyCoin", rect((-20, 10), (180, 36), (1, 0)), [
        button("Collect", "DailyCoinReward", "<STR:STR_Store_DailyCoin> {Value}", (0, 0), (180, 36), "#3C7A4A", 15, anchor=(0, 0)),
    ], on_off=True, check="StoreID", inherit=True)
    row = obj("Package", {"size": [0, 96]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 96}], [
        block("Body", "", {"stretch": True}, [
            label("Name", "Name", (14, -8), (520, 32), 20, "#FFD166", raw=False),
            label("Price", "Price", (14, -48), (300, 30), 18, "#FFE27A", raw=False),
            button("Contents", "StorePackageDetailOn", "STR_Store_PackageDetail", (-220, -10), (180, 36), "#3A4766", 15, anchor=(1, 1)),
            block("Buyable", "", rect((-20, -10), (180, 36), (1, 1)), [
                button("Buy", "StoreBuyPackage", "STR_TotalPackage_Buy", (0, 0), (180, 36), "#3A5C8A", 16, anchor=(0, 0)),
            ], on_off=True, check="Unbuyable", equal="True", comp_type="NotEqual", inherit=True),
            daily,
        ], image="#26314A", inherit=True),
    ])
    packages = obj("Packages", rect((20, -126), (1060, 440)), [
        {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"},
        {"type": "KVUIScrollRect", "checkValue": "PackageRefreshScroll"}], [
        obj("Viewport", {"stretch": True, "offsetMin": [6, 6], "offsetMax": [-6, -6]}, [{"type": "RectMask"}], [
            obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0], "size": [0, 0]}, [
                {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 6, "FitContent": True, "StretchChildren": True},
                {"type": "KVUIList", "bind": "Store.Packages", "useSort": True, "sortKey": "Order"}], [row])])])
    panel = obj("Panel", rect((0, 0), (1100, 660), (0.5, 0.5)), [], [
        store_is("PackageTab", "Package", [
            block("Scroll", "Store", {"stretch": True}, [packages]),
            button("Refund", "WithdrawalLink", "STR_Store_Refund", (-200, 20), (180, 52), "#3A4766", 16, anchor=(1, 0)),
        ]),
    ])
    reward = row_list("Rewards", "Rewards", rect((20, -70), (520, 300)),
                      obj("Reward", {"size": [0, 40]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 40}], [
                          label("Name", "{Value} <STR:{Name}>", (10, 0), (500, 40), 18)]), sort_key="Order")
    detail = block("PackageDetail", "PackageDetail", {"stretch": True}, [
        obj("Panel", rect((0, 0), (560, 440), (0.5, 0.5)), [{"type": "Image", "Color": "#1B2333"}], [
            label("Title", "Title", (20, -16), (520, 40), 24, "#FFD166", raw=False),
            reward,
            button("Close", "StorePackageDetailOff", "STR_Quest_Close", (0, 20), (200, 52), "#3A4766", 18, anchor=(0.5, 0)),
        ]),
    ], on_off=True, check="Title", image="#0A0E16C8")
    return canvas("StorePackages", 58, [
        block("StoreTabs", "Store", {"stretch": True}, [panel], on_off=True, check="On"),
        detail,
    ])


def total_package():
    def entry_list(name, bind, command, pos, title):
        item = obj("Entry", {"size": [0, 44]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 44}], [
            block("Body", "", {"stretch": True}, [
                button("Select", command, "{Name}", (0, 0), (0, 0), "#2E3A55", 16, anchor=(0, 0)),
                block("RedDot", "", rect((-6, -6), (12, 12), (1, 1)), [], on_off=True, check="RedDot", inherit=True, image="#E04848"),
            ], inherit=True),
        ])
        item["children"][0]["children"][0]["rect"] = {"stretch": True}
        return [label(name + "Title", title, (pos[0], pos[1]), (300, 28), 16, "#A8C8FF"),
                row_list(name, bind, rect((pos[0], pos[1] - 30), (300, 150)), item, spacing=4, inherit=False)]
    step = obj("Step", {"size": [0, 56]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 56}], [
        block("Body", "", {"stretch": True}, [
            label("Stage", "TargetStage", (10, 0), (120, 56), 15, "#FFE27A", raw=False),
            label("Reward1", "ShowValue1", (140, -4), (300, 24), 15, raw=False),
            label("Reward2", "ShowValue2", (140, -28), (300, 24), 15, "#A8C8FF", raw=False),
            block("Claim", "", rect((-10, -8), (150, 40), (1, 1)), [
                button("Button", "GetGrowthReward", "STR_GrowthPackage_Claim", (0, 0), (150, 40), "#3C7A4A", 15, anchor=(0, 0)),
            ], on_off=True, check="State", equal='"Achieved"', inherit=True),
            block("Got", "", rect((-10, -8), (150, 40), (1, 1)), [
                label("Label", "STR_GrowthPackage_Got", (0, 0), (150, 40), 15, "#A8C8FF", "MiddleCenter", anchor=(0, 0)),
            ], on_off=True, check="State", equal='"Got"', inherit=True),
        ], image="#26314A", inherit=True),
    ])
    steps = row_list("Steps", "SelectedPackage", rect((0, -90), (680, 360)), step, spacing=4, inherit=False)
    current = block("Current", "TotalPackageStore.CurrentPackage", rect((360, -70), (700, 480)), [
        label("Name", "Name", (0, 0), (680, 36), 22, "#FFD166", raw=False),
        label("Price", "Price", (0, -40), (300, 30), 18, "#FFE27A", raw=False),
        block("Growth", "", {"stretch": True}, [
            steps,
            block("Buy", "", rect((-20, 0), (200, 44), (1, 1)), [
                button("Button", "BuyGrowthPackage", "STR_TotalPackage_Buy", (0, 0), (200, 44), "#3A5C8A", 16, anchor=(0, 0)),
            ], on_off=True, check="Purchased", equal="True", comp_type="NotEqual", inherit=True),
        ], on_off=True, check="Type", equal='"Growth"', inherit=True),
        block("Time", "", {"stretch": True}, [
            button("Buy", "BuyTimePackage", "STR_TotalPackage_Buy", (-20, 0), (200, 44), "#3A5C8A", 16, anchor=(1, 1)),
            button("Contents", "TotalPackageStoreDetailOn", "STR_Store_PackageDetail", (-240, 0), (180, 44), "#3A4766", 16, anchor=(1, 1)),
        ], on_off=True, check="Type", equal='"Time"', inherit=True),
        block("Event", "", {"stretch": True}, [
            button("Buy", "BuyEventPackage", "STR_TotalPackage_Buy", (-20, 0), (200, 44), "#3A5C8A", 16, anchor=(1, 1)),
            button("Contents", "TotalPackageStoreDetailOn", "STR_Store_PackageDetail", (-240, 0), (180, 44), "#3A4766", 16, anchor=(1, 1)),
        ], on_off=True, check="Type", equal='"Event"', inherit=True),
    ])
    reward = obj("Reward", {"size": [0, 40]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 40}], [
        label("Name", "{Value} <STR:{Name}>", (10, 0), (500, 40), 18)])
    detail = block("Detail", "TotalPackageStore", {"stretch": True}, [
        obj("Panel", rect((0, 0), (560, 440), (0.5, 0.5)), [{"type": "Image", "Color": "#1B2333"}], [
            block("Title", "TotalPackageStore.Detail", rect((20, -16), (520, 40)), [
                label("Name", "Name", (0, 0), (520, 40), 24, "#FFD166", raw=False),
            ]),
            row_list("Rewards", "TotalPackageStore.Detail.Rewards", rect((20, -70), (520, 300)), reward, inherit=False),
            button("Close", "TotalPackageStoreDetailOff", "STR_Quest_Close", (0, 20), (200, 52), "#3A4766", 18, anchor=(0.5, 0)),
        ]),
    ], on_off=True, check="DetailOn", image="#0A0E16C8")
    panel = obj("Panel", rect((0, 0), (1100, 620), (0.5, 0.5)), [{"type": "Image", "Color": "#1B2333"}],
                [label("Title", "STR_TotalPackage", (20, -14), (500, 40), 26, "#FFFFFF")]
                + entry_list("TimePackages", "TotalPackageStore.TimePackages", "SelectTimePackage", (20, -70), "STR_TotalPackage_Time")
                + entry_list("GrowthPackages", "TotalPackageStore.GrowthPackages", "SelectGrowthPackage", (20, -260), "STR_TotalPackage_Growth")
                + entry_list("EventPackages", "TotalPackageStore.EventPackages", "SelectEventPackage", (20, -450), "STR_TotalPackage_Event")
                + [current, button("Close", "OffTotalPackage", "STR_Quest_Close", (-20, 20), (200, 52), "#3A4766", 18, anchor=(1, 0))])
    return canvas("TotalPackage", 59, [block("TotalPackageWindow", "TotalPackageStore", {"stretch": True}, [panel], on_off=True,
                                             check="On", image="#0A0E16C8"), detail])


def league_window():
    def tab(name, command, text, x, value):
        return obj(name, rect((x, -66), (200, 44)), [{"type": "Image", "Color": "#3A4766"}, {"type": "Button", "TargetGraphic": "."},
                                                     {"type": "KVUIButton", "command": command}], [
            block("Selected", "NormalGameRanking", {"stretch": True}, [], on_off=True, check="Tabs", equal=f'"{value}"', image="#5C6FA3"),
            obj("Label", {"stretch": True}, [{"type": "Text", "FontSize": 18, "Alignment": "MiddleCenter", "Color": "#FFFFFF", "RaycastTarget": False, "Wrap": False},
                                             {"type": "KVUIValue", "bindingValue": text, "useRaw": True}])])
    member = obj("Member", {"size": [0, 40]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 40}], [
        block("Body", "", {"stretch": True}, [
            label("Rank", "STR_NormalGameLeague_Rank", (10, 0), (80, 40), 18, "#FFE27A"),
            label("Name", "Name", (100, 0), (300, 40), 18, raw=False),
            label("Level", "STR_NormalGameLeague_Stage", (380, 0), (140, 40), 18, "#A8C8FF"),
            button("Info", "NormalGameRankingPlayerInfoOn", "STR_NormalGameLeague_MemberInfo", (-6, -5), (90, 30), "#3A5C8A", 14, anchor=(1, 1)),
        ], image="#26314A", inherit=True)])
    members = obj("Members", rect((20, -170), (620, 380)), [
        {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"}], [
        obj("Viewport", {"stretch": True}, [{"type": "RectMask"}], [
            obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0], "size": [0, 0]}, [
                {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 4, "FitContent": True, "StretchChildren": True},
                {"type": "KVUIList", "bind": "NormalGameRanking.League.Info", "useSort": True, "sortKey": "Rank"}], [member])])])
    reward = obj("Reward", {"size": [0, 44]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 44}], [
        block("Body", "", {"stretch": True}, [
            label("Range", "STR_NormalGameLeague_Range", (10, 0), (150, 44), 16, "#FFE27A"),
            label("Coins", "{Rewards.Reward1.Value} <STR:STR_RankingCoin>", (160, 0), (240, 44), 16),
        ], image="#26314A", inherit=True)])
    ranking = block("RankingTab", "NormalGameRanking", {"stretch": True}, [
        block("League", "NormalGameRanking.League", {"stretch": True}, [
            image("Icon", "Icon", (20, -116), (44, 44)),
            label("Name", "League", (74, -116), (260, 44), 22, "#FFD166", raw=False, tag="LG"),
            label("Ends", "EndTime", (340, -116), (300, 44), 16, "#A8C8FF", raw=False, tag="LDT"),
            members,
            label("RewardsTitle", "STR_NormalGameLeague_Rewards", (660, -116), (200, 44), 18, "#A8C8FF"),
            block("Mine", "NormalGameRanking.League.MyInfo", rect((20, -556), (200, 40)), [
                button("Button", "NormalGameRankingPlayerInfoOn", "STR_NormalGameLeague_MyInfo", (0, 0), (200, 40), "#3A5C8A", 16, anchor=(0, 0))],
                on_off=True),
            row_list("Rewards", "Rewards", rect((660, -170), (420, 300)), reward, spacing=4),
            block("Locks", "PrestigeLock", rect((660, -480), (420, 60)), [
                block("Stage", "", rect((0, 0), (420, 28)), [label("Label", "STR_NormalGameLeague_StageLock", (0, 0), (420, 28), 14, "#FF8A8A")],
                      on_off=True, check="Stage", inherit=True),
                block("RewardTime", "", rect((0, -30), (420, 28)), [label("Label", "STR_NormalGameLeague_RewardLock", (0, 0), (420, 28), 14, "#FF8A8A")],
                      on_off=True, check="RewardTime", inherit=True),
            ], inherit=True),
        ]),
        button("Tiers", "RankingTierInfoOn", "STR_NormalGameLeague_Tiers", (880, -118), (200, 40), "#5A4A8A", 16),
        block("NotJoined", "NormalGameRanking", rect((660, -540), (420, 30)), [
            label("Label", "STR_NormalGameLeague_NotJoined", (0, 0), (420, 30), 16, "#FFE27A")], on_off=True, check="Joined", equal='"False"'),
    ], on_off=True, check="Tabs", equal='"Ranking"')
    good = obj("Good", {"size": [0, 64]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 64}], [
        block("Body", "", {"stretch": True}, [
            label("Name", "Name", (14, -4), (400, 30), 18, "#FFD166", raw=False),
            label("Left", "STR_RankingStore_Left", (14, -34), (300, 26), 14, "#A8C8FF"),
            label("Price", "{Price} <STR:STR_RankingCoin>", (430, 0), (250, 64), 18, "#FFE27A"),
            block("Buy", "", rect((-16, -12), (200, 40), (1, 1)), [
                button("Button", "NormalGameRankingStoreBuy", "STR_TotalPackage_Buy", (0, 0), (200, 40), "#3A5C8A", 16, anchor=(0, 0)),
            ], on_off=True, check="MaxBuy", equal="True", comp_type="NotEqual", inherit=True),
            block("SoldOut", "", rect((-16, -12), (200, 40), (1, 1)), [
                label("Label", "STR_HeroStore_SoldOut", (0, 0), (200, 40), 16, "#FF8A8A", "MiddleCenter", anchor=(0, 0)),
            ], on_off=True, check="MaxBuy", inherit=True),
        ], on_off=True, check="Invisible", equal="True", comp_type="NotEqual", inherit=True, image="#26314A")])
    goods = obj("Goods", rect((20, -126), (1060, 400)), [
        {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"}], [
        obj("Viewport", {"stretch": True}, [{"type": "RectMask"}], [
            obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0], "size": [0, 0]}, [
                {"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 4, "FitContent": True, "StretchChildren": True},
                {"type": "KVUIList", "bind": "NormalGameRanking.Stores", "useSort": True, "sortKey": "Order"}], [good])])])
    store = block("StoreTab", "NormalGameRanking", {"stretch": True}, [goods], on_off=True, check="Tabs", equal='"Store"')
    card = hero_card()
    for b in card["children"][0]["children"]:
        if b["name"] in ("Hire", "Scroll"):
            b["children"][0]["components"][-1]["command"] = "NormalGameRankingStoreBuyHero"
        if b["name"] == "Price":
            b["components"][-1]["bindingValue"] = "{Price} <STR:STR_RankingCoin>"
    heroes = block("HeroesTab", "NormalGameRanking", {"stretch": True}, [
        block("Refresh", "NormalGameRanking.HeroesStore", rect((830, -126), (250, 44)), [
            button("Button", "NormalGameRankingStoreRefreshHeroes", "<STR:STR_HeroStore_Refresh> {RefreshCost} <STR:STR_Gem>", (0, 0), (250, 44), "#5A4A8A", 18, anchor=(0, 0)),
        ]),
        label("ResetTime", "HeroesStore.ResetTime", (20, -130), (400, 36), 18, "#A8C8FF", raw=False, tag="LDT"),
        row_list("Offers", "NormalGameRanking.HeroesStore.Heroes", rect((20, -186), (1060, 330)), card, spacing=14, axis="Horizontal",
                 inherit=False, sort_key="Slot"),
    ], on_off=True, check="Tabs", equal='"HeroesStore"')
    panel = obj("Panel", rect((0, 0), (1100, 640), (0.5, 0.5)), [{"type": "Image", "Color": "#1B2333"}], [
        label("Title", "STR_NormalGameLeague", (20, -14), (400, 40), 26, "#FFFFFF"),
        block("Coins", "Player", rect((700, -14), (380, 40)), [label("Label", "{RankingCoin:NN} <STR:STR_RankingCoin>", (0, 0), (380, 40), 20, "#FFE27A", "MiddleRight")]),
        tab("RankingTabButton", "NormalGameRankingOn", "STR_NormalGameLeague_Ranking", 20, "Ranking"),
        tab("StoreTabButton", "NormalGameRankingStoreOn", "STR_RankingStore", 230, "Store"),
        tab("HeroesTabButton", "NormalGameRankingStoreHeroesOn", "STR_RankingStore_Heroes", 440, "HeroesStore"),
        ranking, store, heroes,
        button("Close", "NormalGameRankingOff", "STR_Quest_Close", (-20, 16), (200, 48), "#3A4766", 18, anchor=(1, 0)),
    ])
    return canvas("League", 56, [block("LeagueWindow", "NormalGameRanking", {"stretch": True}, [panel, member_detail(), tier_overview()],
                                       on_off=True, check="On", image="#0A0E16C8")])


def member_detail():
    """A member's profile over the league window: leader, name, code, best stage, clan and the heroes with their icons."""
    hero = obj("Hero", {"size": [44, 44]}, [{"type": "KVUIEntity"}, {"type": "Image", "RaycastTarget": False, "PreserveAspect": True},
                                            {"type": "KVUIValue", "bindingValue": "Icon"}, {"type": "LayoutElement", "PreferredWidth": 44, "PreferredHeight": 44}])
    heroes = obj("Heroes", rect((20, -196), (560, 52)), [
        {"type": "ScrollRect", "Vertical": False, "Horizontal": True, "Viewport": "Viewport", "Content": "Viewport/Content"}], [
        obj("Viewport", {"stretch": True}, [{"type": "RectMask"}], [
            obj("Content", {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "position": [0, 0], "size": [0, 0]}, [
                {"type": "LayoutGroup", "Axis": "Horizontal", "Spacing": 6, "FitContent": True},
                {"type": "KVUIList", "bind": "NormalGamePlayerInfo.Heroes"}], [hero])])])
    panel = block("Panel", "NormalGamePlayerInfo", rect((0, 0), (600, 320), (0.5, 0.5)), [
        image("Leader", "Icon", (20, -20), (72, 72)),
        label("Name", "{Name}", (108, -18), (460, 34), 24, "#FFD166"),
        label("Code", "STR_NormalGameLeague_PlayerCode", (108, -54), (460, 26), 16, "#A8C8FF"),
        label("Stage", "STR_NormalGameLeague_PlayerStage", (20, -104), (560, 28), 18),
        block("Clan", "NormalGamePlayerInfo", rect((20, -132), (560, 28)), [
            label("Label", "STR_NormalGameLeague_PlayerClan", (0, 0), (560, 28), 18)], on_off=True, check="ClanName"),
        label("HeroesTitle", "STR_NormalGameLeague_PlayerHeroes", (20, -164), (560, 28), 16, "#A8C8FF"),
        heroes,
        button("Close", "NormalGameRankingPlayerInfoOff", "STR_Quest_Close", (0, 16), (180, 44), "#3A4766", 18, anchor=(0.5, 0)),
    ], image="#222B40")
    return block("MemberDetail", "NormalGamePlayerInfo", {"stretch": True}, [panel], on_off=True, image="#0A0E16B0")


def tier_overview():
    """Every league in data order: its icon and name, the best stages it takes and the first place's reward."""
    tier = obj("Tier", {"size": [0, 56]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 56}], [
        block("Body", "", {"stretch": True}, [
            image("Icon", "Icon", (8, -6), (44, 44)),
            label("Name", "LeagueID", (62, 0), (200, 56), 20, "#FFD166", raw=False, tag="LG"),
            block("Range", "", rect((270, 0), (220, 56)), [label("Label", "STR_NormalGameLeague_TierRange", (0, 0), (220, 56), 16)],
                  on_off=True, check="MaxLevel", inherit=True),
            # The top league's open upper bound: its "MaxLevel" is gone, which reads as 0.
            block("Open", "", rect((270, 0), (220, 56)), [label("Label", "STR_NormalGameLeague_TierFrom", (0, 0), (220, 56), 16)],
                  on_off=True, check="MaxLevel", equal="0", comp_type="LessAndEqual", inherit=True),
            label("Reward", "STR_NormalGameLeague_TierReward", (500, 0), (140, 56), 16, "#FFE27A"),
            image("RewardIcon", "Rewards.Reward1.Icon", (-10, -12), (32, 32), (1, 1)),
        ], image="#26314A", inherit=True)])
    panel = obj("Panel", rect((0, 0), (720, 480), (0.5, 0.5)), [{"type": "Image", "Color": "#222B40"}], [
        label("Title", "STR_NormalGameLeague_TierTitle", (20, -14), (680, 40), 24, "#FFFFFF"),
        row_list("Tiers", "RankingTierInfo.List", rect((20, -64), (680, 340)), tier, spacing=6, inherit=False),
        button("Close", "RankingTierInfoOff", "STR_Quest_Close", (0, 16), (180, 44), "#3A4766", 18, anchor=(0.5, 0)),
    ])
    return block("TierOverview", "RankingTierInfo", {"stretch": True}, [panel], on_off=True, check="List", image="#0A0E16B0")


def main():
    write(os.path.join(CANVASES, "SeasonEventButton.json"), event_button())
    write(os.path.join(CANVASES, "StorePackages.json"), package_tab())
    write(os.path.join(CANVASES, "TotalPackage.json"), total_package())
    write(os.path.join(CANVASES, "League.json"), league_window())


if __name__ == "__main__":
    main()
