"""Writes the clan window's store and trait tabs, the info tab's buttons and the popups they open (buy, result, edit,
title, leave, artifacts, contribution, season) into resources/Canvases/Clan.json.

Run from the repository root after tools/make_clan_screens.py: python3 tools/make_clan_store_screens.py. The objects
it makes replace those of the same name, so it can run again; the error popup stays last (on top).
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from screens import block, button, label, obj, rect, row_list  # noqa: E402
from make_clan_screens import (CENTER, GREEN, PATH, RED, close, input_field, picture, popup, row, scroll_list,  # noqa: E402
                               shown, stretch_top, text, top)

GOLD = "#FFD166"
DIM_TEXT = "#9BA6BF"


def tab_button(name, command, text_id, x, tab):
    b = button(name, command, text_id, (x, -70), (180, 48))
    b["children"].insert(0, obj("Selected", {"stretch": True}, [
        {"type": "Image", "Color": "#5B6FA3"},
        {"type": "KVUIEntity", "bind": "ClanView", "useOnOff": True,
         "comparison": {"useCheckValue": True, "checkValue": "Tabs", "useCompValue": True, "compValue": '"' + tab + '"', "compType": "Equal"}}]))
    return b


def store_tab():
    item = row("Row", (0, 72), [
        picture("Icon", "Icon", (10, -8), (56, 56)),
        label("Name", "{Name}", (80, -8), (360, 30), 20, GOLD),
        label("Desc", "{Description}", (80, -38), (520, 26), 15, DIM_TEXT),
        label("Price", "STR_Clan_Price", (620, -20), (140, 32), 18),
        shown("Active", "", "Info.Activated", inherit=True, r=top((760, -20), (110, 32)),
              children=[label("Label", "STR_Clan_Active", (0, 0), (110, 32), 16, "#9BE7A0")]),
        shown("Locked", "", "Info.Locked", inherit=True, r=top((760, -20), (110, 32)),
              children=[label("Label", "STR_Clan_Locked", (0, 0), (110, 32), 16, "#FF8A8A")]),
        button("Buy", "ClanStoreBuy", "STR_Clan_Buy", (-10, 0), (100, 44), GREEN, anchor=(1, 0.5)),
    ])
    return shown("Store", "ClanView", "Tabs", '"Store"', children=[
        block("Coins", "Player", r=top((24, -130), (400, 34)), children=[label("Label", "STR_ClanCoinOf", (0, 0), (400, 34), 20, GOLD)]),
        button("Traits", "Clan_ClanCoinTrait", "STR_ClanTab_Trait", (-24, -128), (180, 40), anchor=(1, 1)),
        scroll_list("List", "ClanView.Store", stretch_top(-176, 400), item, sort_key="Order"),
    ])


def trait_tab():
    trait = obj("Row", {"size": [130, 60]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#3A4766"},
                                            {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "SelectClanCoinTrait"},
                                            {"type": "LayoutElement", "PreferredHeight": 60, "PreferredWidth": 130}], [
        label("Name", "{Name}", (6, -4), (120, 26), 14),
        label("Level", "STR_ClanTrait_Level", (6, -30), (120, 24), 13, GOLD),
    ])
    manor = row("Row", (0, 124), [
        label("Name", "{Name}", (12, -8), (200, 30), 20, GOLD),
        label("Level", "STR_ClanTrait_Level", (212, -8), (110, 30), 16),
        button("Open", "SelectClanCoinManor", "STR_Clan_Detail", (-8, -6), (100, 36), anchor=(1, 1)),
        row_list("Traits", "ClanCoinTraits", top((12, -52), (420, 64)), trait, spacing=8, axis="Horizontal"),
    ])
    detail = block("Detail", "ClanView.TraitDetail", r=top((490, -130), (490, 400)), image="#1A2133", children=[
        label("Name", "{Name}", (16, -12), (440, 34), 24, GOLD),
        label("Level", "STR_ClanTrait_Level", (16, -52), (200, 30), 18),
        block("Current", "ClanView.TraitDetail.Current", r=top((16, -88), (450, 30)), children=[label("Desc", "{Desc}", (0, 0), (450, 30), 18)]),
        block("Next", "ClanView.TraitDetail.Next", r=top((16, -124), (450, 30)), children=[label("Desc", "{Desc}", (0, 0), (450, 30), 16, DIM_TEXT)]),
        shown("Required", "ClanView.TraitDetail", "RequiredManor", r=top((16, -164), (450, 30)),
              children=[block("Label", "ClanView.TraitDetail.RequiredManor", children=[label("Text", "STR_ClanTrait_Requires", (0, 0), (450, 30), 16, "#FF8A8A")])]),
        shown("Max", "ClanView.TraitDetail", "Max", r=top((16, -204), (300, 30)),
              children=[label("Label", "STR_ClanTrait_Max", (0, 0), (300, 30), 18, "#9BE7A0")]),
        button("Upgrade", "RequestUpgradeClanCoinTrait", "STR_ClanTrait_Upgrade", (16, -250), (300, 52), GREEN),
    ])
    return shown("Trait", "ClanView", "Tabs", '"ClanCoinTrait"', children=[
        scroll_list("Manors", "ClanView.ClanCoinManors", top((24, -130), (450, 380)), manor, sort_key="Order"),
        detail,
        button("Store", "Clan_Store", "STR_ClanTab_Store", (-24, 96), (160, 44), anchor=(1, 0)),
        block("Reset", "ClanView", r=rect((24, 24), (600, 52), (0, 0)), children=[
            button("Gem", "ResetClanCoinTrait", "STR_ClanTrait_ResetGem", (0, 0), (290, 52), RED, anchor=(0, 0)),
            button("Token", "ResetClanCoinTraitByToken", "STR_ClanTrait_ResetToken", (300, 0), (290, 52), anchor=(0, 0)),
        ]),
    ])


def info_buttons():
    def side(name, command, text_id, i):
        return button(name, command, text_id, (-24, -130 - 56 * i), (220, 48), anchor=(1, 1))
    return [
        side("ArtifactsButton", "ClanArtifactsOn", "STR_Artifacts", 0),
        side("ContributeButton", "ClanContributeOn", "STR_ClanContributePoint", 1),
        side("SeasonButton", "ClanSeasonOn", "STR_ClanSeason", 2),
        side("EditButton", "ClanEditOn", "STR_Clan_Edit", 3),
        side("LeaveButton", "ClanLeaveOn", "STR_Clan_Leave", 4),
        shown("BoxClaim", "ClanView.Box", "State", '"Rewardable"', r=top((500, -356), (180, 40)), children=[
            button("Open", "RequestGetClanCoinBox", "STR_Clan_BoxClaim", (0, 0), (180, 40), GREEN)]),
        block("ContributePanel", "ClanView.ContributePoint", r=top((40, -448), (600, 34)),
              children=[label("Label", "STR_ClanContributePoint_Of", (0, 0), (600, 34), 18)]),
        block("SeasonPoints", "Clan.Info", r=top((40, -492), (600, 34)),
              children=[label("Label", "STR_ClanSeasonPoints", (0, 0), (600, 34), 18)]),
    ]


def buy_popup():
    return popup("ClanStoreBuyPopup", "ClanView.StoreBuy", "On", (620, 320), [
        label("Title", "STR_ClanBuy_Title", (24, -16), (400, 40), 24, GOLD),
        picture("Icon", "Icon", (24, -70), (80, 80)),
        label("Name", "{Name}", (120, -70), (460, 34), 22),
        label("Desc", "{Description}", (120, -108), (460, 50), 16, DIM_TEXT),
        label("Cost", "STR_ClanBuy_Cost", (120, -170), (300, 34), 20, GOLD),
        button("OK", "ClanStoreBuyOK", "STR_Clan_Buy", (-24, 24), (180, 52), GREEN, anchor=(1, 0)),
        button("Cancel", "ClanStoreBuyOff", "STR_Cancel", (24, 24), (180, 52), anchor=(0, 0)),
    ], bind_panel="ClanView.StoreBuy")


def result_popup():
    entry = row("Row", (0, 48), [
        picture("Icon", "Icon", (8, -4), (40, 40)),
        label("Name", "{Name}", (60, -8), (300, 32), 18),
        label("Value", "{Value:NN}", (-12, -8), (120, 32), 18, GOLD, "MiddleRight", anchor=(1, 1)),
    ])
    return popup("ClanPurchase", "ClanView.Purchase", "On", (620, 440), [
        label("Title", "{Title}", (24, -16), (560, 40), 24, GOLD),
        label("Msg", "{Msg}", (24, -60), (560, 30), 18, DIM_TEXT),
        scroll_list("Rewards", "ClanView.Purchase.Rewards", stretch_top(-100, 240), entry),
        button("OK", "ClanStorePurchaseOff", "STR_OK", (0, 24), (180, 52), GREEN, anchor=(0.5, 0)),
    ], bind_panel="ClanView.Purchase")


def edit_popup():
    info = block("Info", "ClanView.Edit.ClanInfo", r={"stretch": True}, children=[
        label("Privacy", "{Privacy}", (560, -196), (200, 40), 18),
        label("Stage", "STR_Clan_RequireStage", (24, -246), (300, 40), 18),
        label("Kick", "STR_Clan_AutoKick", (24, -296), (400, 40), 18),
    ])
    return popup("ClanEdit", "ClanView.Edit", "ClanInfo", (900, 500), [
        label("Title", "STR_Clan_Edit", (24, -16), (400, 40), 26, GOLD),
        close("ClanEditOff"),
        label("DescLabel", "STR_Clan_DescHint", (24, -80), (160, 40), 18),
        input_field("Desc", "ClanInfo.Desc", "ClanEditDescChanged", (190, -76), (680, 48), 200),
        label("NoticeLabel", "STR_Clan_Notice", (24, -136), (160, 40), 18),
        input_field("Notice", "ClanInfo.Notice", "ClanEditNoticeChanged", (190, -132), (680, 48), 200),
        shown("BannedDesc", "", "BannedWord.Desc", inherit=True, r=top((300, -196), (280, 40)),
              children=[label("Label", "STR_Clan_BannedWord", (0, 0), (280, 40), 14, "#FF8A8A")]),
        shown("BannedNotice", "", "BannedWord.Notice", inherit=True, r=top((600, -196), (280, 40)),
              children=[label("Label", "STR_Clan_BannedWord", (0, 0), (280, 40), 14, "#FF8A8A")]),
        button("Public", "ClanEditPublicOn", "STR_Clan_Public", (24, -196), (120, 40)),
        button("Private", "ClanEditPublicOff", "STR_Clan_Private", (154, -196), (120, 40)),
        button("StageDown", "ClanEditRequireDecrease", "-", (340, -246), (60, 40)),
        button("StageUp", "ClanEditRequireIncrease", "+", (410, -246), (60, 40)),
        button("KickDown", "ClanEditAutoKickDecrease", "-", (440, -296), (60, 40)),
        button("KickUp", "ClanEditAutoKickIncrease", "+", (510, -296), (60, 40)),
        info,
        button("Title", "ClanTitleEditOn", "STR_Clan_EditTitle", (24, 24), (240, 52), anchor=(0, 0)),
        button("Save", "RequestClanEdit", "STR_Clan_Save", (-24, 24), (200, 52), GREEN, anchor=(1, 0)),
    ], bind_panel="ClanView.Edit")


def title_popup():
    def picture_row(space, command):
        choice = obj("Row", {"size": [72, 72]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#FFFFFF"},
                                               {"type": "KVUIValue", "bindingValue": "Resource"},
                                               {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": command},
                                               {"type": "LayoutElement", "PreferredHeight": 72, "PreferredWidth": 72}])
        return [{"type": "LayoutGroup", "Axis": "Horizontal", "Spacing": 8}, {"type": "KVUIList", "bind": "ClanView.EditTitle.Icons." + space}], choice

    bg_comps, bg_row = picture_row("Background", "ClanTitleEditSelectBackground")
    icon_comps, icon_row = picture_row("Icon", "ClanTitleEditSelectIcon")
    return popup("ClanTitleEdit", "ClanView.EditTitle", "ClanInfo", (820, 460), [
        label("Title", "STR_Clan_EditTitle", (24, -16), (400, 40), 26, GOLD),
        close("ClanTitleEditOff"),
        input_field("Name", "ClanInfo.Name", "ClanEditTitleChanged", (24, -76), (420, 48), 16),
        shown("Banned", "", "BannedWord.Name", inherit=True, r=top((460, -80), (320, 36)),
              children=[label("Label", "STR_Clan_BannedWord", (0, 0), (320, 36), 14, "#FF8A8A")]),
        picture("ChosenBackground", "Icon.Background.Resource", (24, -150), (96, 96)),
        picture("ChosenIcon", "Icon.Icon.Resource", (40, -166), (64, 64)),
        obj("Backgrounds", top((140, -146), (400, 72)), bg_comps, [bg_row]),
        obj("Icons", top((140, -230), (400, 72)), icon_comps, [icon_row]),
        label("Cost", "STR_Clan_EditTitleCost", (24, -330), (400, 34), 18, GOLD),
        button("Save", "RequestClanTitleEdit", "STR_Clan_Save", (-24, 24), (200, 52), GREEN, anchor=(1, 0)),
    ], bind_panel="ClanView.EditTitle")


def leave_popup():
    return popup("ClanLeaveConfirm", "ClanView", "ClanLeave", (560, 240), [
        label("Text", "STR_Clan_ConfirmLeave", (24, -40), (510, 60), 20),
        button("Yes", "RequestClanLeave", "STR_Clan_Leave", (-24, 24), (180, 52), RED, anchor=(1, 0)),
        button("No", "ClanLeaveOff", "STR_Cancel", (24, 24), (160, 52), anchor=(0, 0)),
    ], bind_panel="ClanView")


def artifacts_popup():
    artifact = row("Row", (0, 120), [
        picture("Icon", "Icon", (10, -10), (64, 64)),
        label("Name", "{Name}", (90, -8), (300, 30), 20, GOLD),
        label("Level", "STR_Artifact_Exp", (90, -40), (300, 28), 16),
        row_list("Effects", "Effects", top((420, -8), (440, 100)), obj("Row", {"size": [440, 26]}, [
            {"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 26, "PreferredWidth": 440}],
            [label("Desc", "{Desc}", (0, 0), (440, 26), 15)]), spacing=2),
    ])
    return popup("ClanArtifacts", "ClanView", "ClanArtifacts", (900, 600), [
        label("Title", "STR_Artifacts", (24, -16), (400, 44), 28, GOLD),
        close("ClanArtifactsOff"),
        scroll_list("List", "ClanView.ClanArtifacts.List", stretch_top(-80, 490), artifact, sort_key="Order"),
    ], bind_panel="ClanView.ClanArtifacts")


def contribute_popup():
    reward = row("Row", (0, 64), [
        picture("Icon", "Icon", (10, -8), (48, 48)),
        label("Name", "{Name}", (70, -16), (300, 32), 18),
        label("Price", "STR_ClanContribute_Price", (380, -16), (180, 32), 18, GOLD),
        shown("Claim", "", "Rewardable", inherit=True, r=rect((-10, 0), (120, 44), (1, 0.5)), children=[
            button("Open", "RequestClanContributeReward", "STR_ClanContribute_Claim", (0, 0), (120, 44), GREEN)]),
    ])
    return popup("ClanContribute", "ClanView", "Contribute", (760, 520), [
        label("Title", "STR_ClanContributePoint", (24, -16), (400, 44), 28, GOLD),
        close("ClanContributeOff"),
        label("Points", "STR_ClanContributePoint_Of", (24, -66), (400, 30), 18),
        scroll_list("List", "ClanView.Contribute.Rewards", stretch_top(-106, 390), reward, sort_key="Price"),
    ], bind_panel="ClanView.Contribute")


def season_popup():
    quest = row("Row", (0, 56), [
        label("Name", "{Name}", (12, -12), (320, 32), 18),
        label("Progress", "STR_ClanQuest_Progress", (340, -12), (160, 32), 18, GOLD),
        label("Reward", "{Type}", (510, -12), (200, 32), 16, DIM_TEXT),
    ])
    buff = row("Row", (0, 44), [label("Desc", "{Desc}", (12, -8), (680, 28), 16)])
    return popup("ClanSeason", "ClanView", "Quests", (760, 560), [
        label("Title", "STR_ClanSeason", (24, -16), (400, 44), 28, GOLD),
        close("ClanSeasonOff"),
        scroll_list("Quests", "ClanView.Quests.List", stretch_top(-80, 240), quest, sort_key="Order"),
        scroll_list("Buffs", "ClanView.SeasonBuffs", stretch_top(-336, 190), buff),
    ], bind_panel="ClanView.Quests")


def main():
    with open(PATH, encoding="utf-8") as file:
        canvas = json.load(file)
    made = [buy_popup(), result_popup(), edit_popup(), title_popup(), leave_popup(), artifacts_popup(), contribute_popup(), season_popup()]
    names = {o["name"] for o in made}
    children = [c for c in canvas["children"] if c["name"] not in names]
    error = [c for c in children if c["name"] == "ClanError"]
    rest = [c for c in children if c["name"] != "ClanError"]
    panel = next(c for c in rest if c["name"] == "ClanWindow")["children"][0]
    extra = [tab_button("StoreTab", "Clan_Store", "STR_ClanTab_Store", 590, "Store"), store_tab(), trait_tab()]
    panel["children"] = [c for c in panel["children"] if c["name"] not in {e["name"] for e in extra}] + extra
    info = next(c for c in panel["children"] if c["name"] == "Info")
    buttons = info_buttons()
    info["children"] = [c for c in info["children"] if c["name"] not in {b["name"] for b in buttons}] + buttons
    canvas["children"] = rest + made + error
    with open(PATH, "w", encoding="utf-8") as file:
        json.dump(canvas, file, ensure_ascii=False, indent=1)
        file.write("\n")


if __name__ == "__main__":
    main()
