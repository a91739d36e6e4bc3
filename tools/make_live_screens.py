#!/usr/bin/env python3
"""Writes the live features' screens: resources/Canvases/EventQuest.json (the event quest window: the running quests,
the shown quest's missions with their progress and claims, and a mission's rewards in detail), resources/Canvases/SeasonEvent.json (the season event
window's tab bar over the battle pass, exchange and vote tabs, the exchange with its buy popup, the vote with its
candidates, scores and confirm popup), resources/Canvases/Notice.json (the notice popup: the page's address and text,
previous, next, not today and the browser button) and resources/Canvases/RollingNotice.json (the rolling banner). Each
file is written whole."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screens import block, button, canvas, label, obj, rect, row_list, write  # noqa: E402

CANVASES = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Canvases")


def path(name):
    return os.path.join(CANVASES, name + ".json")


def window(name, bind, size, children, color="#1C2436"):
    panel = obj("Panel", rect((0, 0), size, (0.5, 0.5)), [{"type": "Image", "Color": color, "RaycastTarget": True}], children)
    return block(name, bind, {"stretch": True}, [panel], on_off=True, check="On", image="#0A0E16C8")


def image(name, value, pos, size, anchor=(0, 1)):
    return obj(name, rect(pos, size, anchor), [{"type": "Image", "RaycastTarget": False, "PreserveAspect": True},
                                              {"type": "KVUIValue", "bindingValue": value}])


def event_quest():
    tab = obj("Quest", {"size": [300, 64]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 300, "PreferredHeight": 64}], [
        block("Shown", "", {"stretch": True}, [
            button("Select", "SelectEventQuest", "", (0, 0), (300, 64), "#2E3A55", anchor=(0, 0), children=[
                label("Name", "Name", (12, -6), (270, 30), 18, "#FFD166", raw=False),
                label("Ends", "EndTime", (12, -34), (270, 24), 14, "#A8C8FF", raw=False, tag="LDT"),
            ]),
            block("Dot", "", rect((-4, -4), (14, 14), (1, 1)), [], on_off=True, check="Reddot", inherit=True, image="#E04848"),
        ], on_off=True, check="Show", inherit=True),
    ])
    mission = obj("Mission", {"size": [680, 76]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#26314A", "RaycastTarget": False},
                                                   {"type": "LayoutElement", "PreferredWidth": 680, "PreferredHeight": 76}], [
        label("Goal", "<STR:{Name}> {MissionValue}", (14, -8), (360, 30), 18, "#E8ECF4"),
        label("Progress", "{CurrentValue} / {MissionValue}", (14, -40), (360, 28), 16, "#A8C8FF"),
        label("Reward", "<STR:{Name}>", (380, -8), (0, 0), 16),
        button("RewardValue", "RewardDetailOn", "{Rewards.1.Name} x{Rewards.1.Value}", (380, -20), (170, 36), "#3A4766", 15),
        block("Claim", "", rect((-12, 0), (120, 48), (1, 0.5)), [
            button("Take", "GetEventQuestReward", "STR_EventQuest_Claim", (0, 0), (120, 48), "#3C7A4A", 18, anchor=(0, 0)),
        ], on_off=True, check="CanReward", inherit=True),
        block("Taken", "", rect((-12, 0), (120, 48), (1, 0.5)), [
            label("Label", "STR_EventQuest_Claimed", (0, 0), (120, 48), 18, "#8AD29A", "MiddleCenter", anchor=(0, 0)),
        ], on_off=True, check="Acquire", inherit=True, image="#1F3A2A"),
    ])
    quests = row_list("Quests", "EventQuest.Quests", rect((20, -70), (300, 460)), tab, spacing=8, inherit=False)
    missions = row_list("Missions", "EventQuest.CurrentQuest.Missions", rect((340, -110), (680, 420)), mission, spacing=8, inherit=False)
    current = block("Current", "EventQuest.CurrentQuest", rect((340, -62), (680, 40)), [
        label("Name", "Name", (0, 0), (680, 40), 22, "#FFD166", raw=False),
    ])
    none = block("None", "EventQuest", rect((340, -110), (680, 60)), [
        label("Label", "STR_EventQuest_None", (0, 0), (680, 60), 20, "#A8B4C8", "MiddleCenter", anchor=(0, 0)),
    ], on_off=True, check="Show", equal='"True"', comp_type="NotEqual")
    reward = obj("Reward", {"size": [0, 40]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#26314A", "RaycastTarget": False},
                                               {"type": "LayoutElement", "PreferredHeight": 40}], [
        image("Icon", "Icon", (8, -4), (32, 32)),
        label("Value", "{Value:NN} <STR:{Name}>", (50, 0), (400, 40), 17),
    ])
    detail = window("RewardDetailPopup", "RewardDetail", (520, 360), [
        label("Title", "Title", (20, -14), (480, 40), 24, "#FFD166", raw=False),
        label("Hint", "STR_EventQuest_RewardDetail", (20, -52), (480, 28), 16, "#A8C8FF"),
        row_list("Rewards", "RewardDetail.Rewards", rect((20, -90), (480, 200)), reward, spacing=4, inherit=False),
        button("Close", "RewardDetailOff", "STR_Close", (0, 16), (180, 44), "#5A3A3A", 18, anchor=(0.5, 0)),
    ], color="#222B40")
    return canvas("EventQuest", 57, [window("EventQuestWindow", "EventQuest", (1040, 560), [
        label("Title", "STR_EventQuest", (20, -14), (600, 44), 26, "#FFFFFF"),
        quests, current, missions, none,
        button("Close", "EventQuestOff", "STR_Close", (0, 16), (220, 48), "#5A3A3A", 20, anchor=(0.5, 0)),
    ]), detail])


def season_event():
    tabs = block("Tabs", "SeasonEvent", rect((0, 306), (645, 48), (0.5, 0.5), (0.5, 0)), [
        button("PassTab", "BattlePassOn", "STR_SeasonEvent_Pass", (0, 0), (150, 44), "#4A3A6A", 18, anchor=(0, 0)),
        button("ExchangeTab", "SeasonEventExchangeOn", "STR_SeasonEvent_Exchange", (165, 0), (150, 44), "#4A3A6A", 18, anchor=(0, 0)),
        button("VoteTab", "SeasonEventVoteOn", "STR_SeasonEvent_Vote", (330, 0), (150, 44), "#4A3A6A", 18, anchor=(0, 0)),
        block("Dungeon", "", rect((495, 0), (150, 44), (0, 0)), [
            button("DungeonTab", "SeasonEventDungeonOn", "STR_EventDungeon", (0, 0), (150, 44), "#4A3A6A", 18, anchor=(0, 0)),
        ], on_off=True, check="EventDungeonKey", inherit=True),
    ], on_off=True, check="On")
    exchange_row = obj("Row", {"size": [250, 250]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#26314A", "RaycastTarget": False},
                                                     {"type": "LayoutElement", "PreferredWidth": 250, "PreferredHeight": 250}], [
        image("Icon", "Icon", (0, -16), (80, 80), (0.5, 1)),
        label("Name", "<STR:{Name}> x{Value}", (12, -104), (226, 30), 18, "#FFD166"),
        label("Stock", "StackLeftString", (12, -136), (226, 26), 16, "#A8C8FF", raw=False),
        label("Price", "{Price} <STR:STR_SeasonEvent_Coin_{PriceType}>", (12, -164), (226, 28), 18, "#FFE27A"),
        block("Buy", "", rect((12, 12), (226, 48), (0, 0)), [
            button("Open", "SeasonEventExchangeBuyOn", "STR_SeasonEvent_Buy", (0, 0), (226, 48), "#3C7A4A", 20, anchor=(0, 0)),
        ], on_off=True, check="SoldOut", equal='"True"', comp_type="NotEqual", inherit=True),
        block("SoldOut", "", rect((12, 12), (226, 48), (0, 0)), [
            label("Label", "STR_SeasonEvent_SoldOut", (0, 0), (226, 48), 20, "#FF8A8A", "MiddleCenter", anchor=(0, 0)),
        ], on_off=True, check="SoldOut", inherit=True, image="#3A2020"),
    ])
    exchange = block("Exchange", "SeasonEvent", {"stretch": True}, [obj("Panel", rect((0, 0), (1100, 600), (0.5, 0.5)), [
        {"type": "Image", "Color": "#1C2436", "RaycastTarget": True}], [
        label("Title", "Name", (20, -14), (600, 44), 26, "#FFFFFF", raw=False),
        label("Coins", "STR_SeasonEvent_Coins", (640, -18), (440, 36), 20, "#FFE27A", "MiddleRight"),
        row_list("Rows", "SeasonEvent.Exchange.List", rect((20, -80), (1060, 260)), exchange_row, spacing=14, axis="Horizontal",
                 inherit=False, sort_key="Index"),
        button("Close", "SeasonEventOff", "STR_Close", (0, 16), (220, 48), "#5A3A3A", 20, anchor=(0.5, 0)),
    ])], on_off=True, check="TabType", equal='"Exchange"', image="#0A0E16C8")
    candidate = obj("Candidate", {"size": [320, 300]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#26314A", "RaycastTarget": False},
                                                        {"type": "LayoutElement", "PreferredWidth": 320, "PreferredHeight": 300}], [
        label("Name", "Name", (14, -12), (292, 34), 22, "#FFD166", raw=False),
        label("Score", "{CurrentVoteScore} / {TotalVoteScore}", (14, -54), (292, 28), 18, "#E8ECF4"),
        label("Rate", "VoteRate", (14, -86), (292, 28), 18, "#A8C8FF", raw=False),
        label("Mine", "<STR:STR_Vote_Mine> {VoteCount}", (14, -118), (292, 28), 16, "#8AD29A"),
        button("Cast", "SeasonEventVoteConfirmOn", "STR_Vote_Cast", (47, 16), (226, 48), "#3C7A4A", 20, anchor=(0, 0)),
    ])
    confirm = block("Confirm", "SeasonEvent.Vote.Confirm", {"stretch": True}, [obj("Panel", rect((0, 0), (560, 260), (0.5, 0.5)), [
        {"type": "Image", "Color": "#222C44", "RaycastTarget": True}], [
        label("Desc", "STR_Vote_ConfirmDesc", (20, -30), (520, 90), 20, "#FFFFFF", "MiddleCenter"),
        button("OK", "RequestSeasonEventVote", "STR_Vote_Cast", (-120, 24), (200, 48), "#3C7A4A", 20, anchor=(0.5, 0)),
        button("Cancel", "SeasonEventVoteConfirmOff", "STR_Cancel", (120, 24), (200, 48), "#5A3A3A", 20, anchor=(0.5, 0)),
    ])], on_off=True, check="CandidateID", image="#0A0E16A0")
    vote = block("Vote", "SeasonEvent", {"stretch": True}, [obj("Panel", rect((0, 0), (1100, 600), (0.5, 0.5)), [
        {"type": "Image", "Color": "#1C2436", "RaycastTarget": True}], [
        label("Title", "STR_Vote", (20, -14), (600, 44), 26, "#FFFFFF"),
        label("Coins", "STR_SeasonEvent_Coins", (640, -18), (440, 36), 20, "#FFE27A", "MiddleRight"),
        label("Cost", "<STR:STR_Vote_Cost> {Vote.Cost}", (20, -60), (600, 30), 18, "#A8C8FF"),
        row_list("Candidates", "SeasonEvent.Vote.Candidates", rect((20, -100), (1060, 300)), candidate, spacing=20, axis="Horizontal",
                 inherit=False),
        button("Close", "SeasonEventOff", "STR_Close", (0, 16), (220, 48), "#5A3A3A", 20, anchor=(0.5, 0)),
    ]), confirm], on_off=True, check="TabType", equal='"Vote"', image="#0A0E16C8")
    buy = block("ExchangeBuy", "SeasonEvent.ExchangeBuy", {"stretch": True}, [obj("Panel", rect((0, 0), (560, 280), (0.5, 0.5)), [
        {"type": "Image", "Color": "#222C44", "RaycastTarget": True}], [
        image("Icon", "Icon", (0, -16), (72, 72), (0.5, 1)),
        label("Desc", "STR_SeasonEvent_BuyConfirm", (20, -96), (520, 60), 20, "#FFFFFF", "MiddleCenter"),
        button("OK", "SeasonEventExchangeBuyOK", "STR_SeasonEvent_Buy", (-120, 24), (200, 48), "#3C7A4A", 20, anchor=(0.5, 0)),
        button("Cancel", "SeasonEventExchangeBuyOff", "STR_Cancel", (120, 24), (200, 48), "#5A3A3A", 20, anchor=(0.5, 0)),
    ])], on_off=True, check="On", image="#0A0E16A0")
    return canvas("SeasonEvent", 59, [exchange, vote, buy, tabs])


def notice():
    return canvas("Notice", 61, [window("NoticeWindow", "Notice", (900, 560), [
        label("Title", "STR_Notice", (20, -14), (400, 44), 26, "#FFFFFF"),
        label("Address", "URL", (20, -60), (860, 28), 14, "#A8C8FF", raw=False),
        block("Bad", "Notice", rect((20, -96), (860, 40)), [
            label("Label", "STR_Notice_BadURL", (0, 0), (860, 40), 18, "#FF8A8A", anchor=(0, 0)),
        ], on_off=True, check="BadURL"),
        block("Loading", "Notice", rect((20, -96), (860, 40)), [
            label("Label", "STR_Notice_Loading", (0, 0), (860, 40), 18, "#A8B4C8", anchor=(0, 0)),
        ], on_off=True, check="Loading"),
        obj("Page", rect((20, -100), (860, 340)), [
            {"type": "Text", "FontSize": 18, "Alignment": "UpperLeft", "Color": "#E8ECF4", "RaycastTarget": False, "Wrap": True, "RichText": False},
            {"type": "KVUIValue", "bindingValue": "Text"}]),
        button("Pre", "NoticePre", "STR_Notice_Pre", (20, 20), (150, 48), "#3A4766", 18, anchor=(0, 0)),
        button("Next", "NoticeNext", "STR_Notice_Next", (185, 20), (150, 48), "#3A4766", 18, anchor=(0, 0)),
        button("TodayLimit", "NoticeTodayLimit", "STR_Notice_TodayLimit", (350, 20), (190, 48), "#4A4A6A", 16, anchor=(0, 0)),
        button("Browser", "NoticeOpenBrowser", "STR_Notice_OpenBrowser", (555, 20), (180, 48), "#3A5C8A", 16, anchor=(0, 0)),
        button("Close", "NoticeOff", "STR_Close", (-20, 20), (130, 48), "#5A3A3A", 18, anchor=(1, 0)),
    ])])


def rolling_notice():
    text = obj("Text", rect((640, 0), (400, 40), (0, 0.5)), [
        {"type": "Text", "FontSize": 20, "Alignment": "MiddleLeft", "Color": "#FFF4C0", "RaycastTarget": False, "Wrap": False, "RichText": False},
        {"type": "KVUIValue", "bindingValue": "{Title}  -  {Contents}", "useRaw": True},
        {"type": "KVUIRollingText", "width": 640, "speed": 160, "command": "RollingNoticeOff", "restartPath": "RollingNotice.ShowTime"}])
    bar = obj("Bar", rect((0, -151), (640, 40), (0.5, 1)), [
        {"type": "Image", "Color": "#101828D8", "RaycastTarget": True}, {"type": "RectMask"},
        {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RollingNoticeOff"}],
        [block("Current", "RollingNotice.Current", {"stretch": True}, [text])])
    return canvas("RollingNotice", 62, [block("Banner", "RollingNotice", {"stretch": True}, [bar], on_off=True, check="On")])


def main():
    write(path("EventQuest"), event_quest())
    write(path("SeasonEvent"), season_event())
    write(path("Notice"), notice())
    write(path("RollingNotice"), rolling_notice())


if __name__ == "__main__":
    main()
