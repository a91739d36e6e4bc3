"""Writes the clan's welcome screens, member and ranking popups and the chat window into resources/Canvases/Clan.json.

Run from the repository root: python3 tools/make_clan_screens.py. The objects it makes replace those of the same name,
so it can run again; the clan window's own tabs and the error popup stay as authored, the error popup last (on top).
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from screens import block, button, label, obj, rect, row  # noqa: E402

PATH = "resources/Canvases/Clan.json"
CENTER = (0.5, 0.5)
DIM = "#0A0E16C8"
PANEL = "#222B40"
GREEN = "#2F8F4E"
RED = "#8F2F3A"


def text(name, value, pos, size, font=18, color="#E8ECF4", align="MiddleLeft", anchor=(0, 1), user=False, tag=None):
    """A text bound to a key of its block (user=True shows a player's text as typed), or a literal with user=False and tag None."""
    comp = {"type": "KVUIValue", "bindingValue": value}
    if user:
        comp["userInput"] = True
    if tag:
        comp["tagID"] = tag
    return obj(name, rect(pos, size, anchor), [
        {"type": "Text", "FontSize": font, "Alignment": align, "Color": color, "RaycastTarget": False, "Wrap": False, "RichText": not user},
        comp])


def picture(name, key, pos, size, anchor=(0, 1)):
    return obj(name, rect(pos, size, anchor), [{"type": "Image", "Color": "#FFFFFF", "RaycastTarget": False},
                                               {"type": "KVUIValue", "bindingValue": key}])


def shown(name, bind, check, equal=None, comp_type="Equal", children=None, inherit=False, r=None, image=None):
    """A block shown while the key <check> of <bind> exists (or compares to <equal>)."""
    return block(name, bind, r, children, on_off=True, check=check, equal=equal, comp_type=comp_type, inherit=inherit, image=image)


def popup(name, bind, check, size, children, bind_panel=None):
    """A dimmed popup shown while <check> of <bind> exists; its panel's block binds <bind_panel>."""
    panel = obj("Panel", rect((0, 0), size, CENTER), [{"type": "Image", "Color": PANEL}], children)
    if bind_panel is not None:
        panel["components"].append({"type": "KVUIEntity", "bind": bind_panel})
    return shown(name, bind, check, children=[panel], image=DIM)


def input_field(name, bind_value, change, pos, size, limit, anchor=(0, 1)):
    comps = [{"type": "Image", "Color": "#F1F3F8"},
             {"type": "InputField", "TargetGraphic": ".", "TextComponent": "Text", "CharacterLimit": limit},
             {"type": "KVUIInputField", "bindingValue": bind_value}]
    if change:
        comps[2]["changeCommand"] = change
    kids = [obj("Text", {"stretch": True, "offsetMin": [12, 0], "offsetMax": [-12, 0]},
                [{"type": "Text", "FontSize": 20, "Alignment": "MiddleLeft", "Color": "#1B2333", "Wrap": False, "RaycastTarget": False}])]
    return obj(name, rect(pos, size, anchor), comps, kids)


def scroll_list(name, bind, r, row_template, sort_key=None, descending=False):
    lst = {"type": "KVUIList", "bind": bind}
    if sort_key:
        lst.update({"useSort": True, "sortKey": sort_key})
        if descending:
            lst["descending"] = True
    content = obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0], "size": [0, 0]},
                  [{"type": "LayoutGroup", "Axis": "Vertical", "Spacing": 6, "FitContent": True, "StretchChildren": True}, lst],
                  [row_template])
    viewport = obj("Viewport", {"stretch": True, "offsetMin": [6, 6], "offsetMax": [-6, -6]}, [{"type": "RectMask"}], [content])
    return obj(name, r, [{"type": "Image", "Color": "#1A2133"},
                         {"type": "ScrollRect", "Vertical": True, "Horizontal": False, "Viewport": "Viewport", "Content": "Viewport/Content"}],
               [viewport])


def top(pos, size):
    """A rectangle from the panel's top left."""
    return rect(pos, size, (0, 1))


def stretch_top(y, height, margin=20):
    return {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, y], "size": [-2 * margin, height]}


def close(command, pos=(-20, -16), label_text="STR_Close"):
    b = button("Close", command, label_text, pos, (140, 44), anchor=(1, 1))
    return b


def clan_card(prefix=""):
    """The clan record's picture, name, code, level, members, required stage and description (block = the record)."""
    return [
        picture(prefix + "Background", "Background", (24, -70), (96, 96)),
        picture(prefix + "Icon", "Icon", (40, -86), (64, 64)),
        text("Name", "Name", (140, -70), (500, 36), 28, "#FFD166", user=True),
        label("Code", "STR_Clan_CodeOf", (140, -110), (300, 28), 18),
        label("Level", "STR_ClanLevel", (460, -110), (200, 28), 18),
        label("Count", "STR_Clan_MemberCount", (140, -140), (300, 28), 18),
        label("Stage", "STR_Clan_RequireStage", (460, -140), (300, 28), 18),
        text("Desc", "Desc", (24, -190), (640, 60), 18, "#C9D1E3", user=True),
    ]


def clan_popup(name, check, join=True, close_command="ClanDetailOff"):
    kids = clan_card() + [close(close_command)]
    if join:
        kids.append(button("Join", "RequestClanJoin", "STR_Clan_Join", (-24, 24), (180, 52), GREEN, anchor=(1, 0)))
        kids.append(shown("CantJoin", "", "CantJoin", inherit=True, r=top((24, -260), (400, 30)),
                          children=[label("Label", "STR_Clan_CantJoin", (0, 0), (400, 30), 18, "#FF8A8A")]))
    kids.append(button("Members", "ClanMembersOn", "STR_Clan_Members", (24, 24), (180, 52), anchor=(0, 0)))
    return popup(name, "ClanView", check, (720, 360), kids, bind_panel="ClanView." + check)


def directory():
    card = row("Row", (0, 96), [
        picture("Background", "Background", (8, -8), (80, 80)),
        picture("Icon", "Icon", (20, -20), (56, 56)),
        text("Name", "Name", (104, -10), (420, 32), 22, "#FFD166", user=True),
        label("Count", "STR_Clan_MemberCount", (104, -50), (260, 28), 18),
        label("Stage", "STR_Clan_RequireStage", (380, -50), (300, 28), 18),
        shown("CantJoin", "", "CantJoin", inherit=True, r=top((560, -14), (220, 28)),
              children=[label("Label", "STR_Clan_CantJoin", (0, 0), (220, 28), 16, "#FF8A8A")]),
        button("Detail", "RequestClanDetailOn", "STR_Clan_Detail", (-12, 0), (140, 48), anchor=(1, 0.5)),
    ])
    return shown("Directory", "ClanView", "Tabs", '"Directory"', children=[
        button("Search", "ClanCodeOn", "STR_Clan_Search", (-20, -70), (200, 48), anchor=(1, 1)),
        scroll_list("List", "ClanView.Directory.List", stretch_top(-130, 500), card),
    ])


def create_window():
    def picture_row(space, command):
        choice = obj("Row", {"size": [72, 72]}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": "#FFFFFF"},
                                               {"type": "KVUIValue", "bindingValue": "Resource"},
                                               {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": command},
                                               {"type": "LayoutElement", "PreferredHeight": 72, "PreferredWidth": 72}])
        lst = {"type": "KVUIList", "bind": "ClanView.Create.Icons." + space}
        return [{"type": "LayoutGroup", "Axis": "Horizontal", "Spacing": 8}, lst], choice

    bg_comps, bg_row = picture_row("Background", "ClanCreateSelectBackground")
    icon_comps, icon_row = picture_row("Icon", "ClanCreateSelectIcon")
    info = block("Info", "ClanView.Create.ClanInfo", children=[
        label("Privacy", "{Privacy}", (540, -300), (210, 40), 18),
        label("Stage", "STR_Clan_RequireStage", (540, -356), (210, 40), 18),
    ])
    return shown("Create", "ClanView", "Tabs", '"Create"', children=[block("Window", "ClanView.Create", children=[
        label("NameLabel", "STR_Clan_NameHint", (24, -74), (200, 36), 18),
        input_field("Name", "ClanInfo.Name", "ClanCreateNameChanged", (200, -70), (420, 48), 16),
        label("DescLabel", "STR_Clan_DescHint", (24, -134), (200, 36), 18),
        input_field("Desc", "ClanInfo.Desc", "ClanCreateDescChanged", (200, -130), (740, 48), 200),
        shown("BannedName", "", "BannedWord.Name", inherit=True, r=top((640, -74), (320, 36)),
              children=[label("Label", "STR_Clan_BannedWord", (0, 0), (320, 36), 16, "#FF8A8A")]),
        shown("BannedDesc", "", "BannedWord.Desc", inherit=True, r=top((200, -180), (600, 30)),
              children=[label("Label", "STR_Clan_BannedWord", (0, 0), (600, 30), 16, "#FF8A8A")]),
        picture("ChosenBackground", "Icon.Background.Resource", (24, -220), (96, 96)),
        picture("ChosenIcon", "Icon.Icon.Resource", (40, -236), (64, 64)),
        obj("Backgrounds", top((140, -216), (360, 72)), bg_comps, [bg_row]),
        obj("Icons", top((140, -300), (360, 72)), icon_comps, [icon_row]),
        button("Public", "ClanCreatePublicOn", "STR_Clan_Public", (760, -300), (90, 40)),
        button("Private", "ClanCreatePublicOff", "STR_Clan_Private", (856, -300), (110, 40)),
        button("Down", "ClanCreateRequireDecrease", "-", (760, -356), (60, 40)),
        button("Up", "ClanCreateRequireIncrease", "+", (830, -356), (60, 40)),
        info,
        button("Found", "RequestClanCreate", "STR_Clan_Create", (0, 40), (280, 56), GREEN, 22, anchor=(0.5, 0)),
    ])])


def welcome():
    panel = obj("Panel", rect((0, 0), (1000, 660), CENTER), [{"type": "Image", "Color": PANEL}], [
        label("Title", "STR_Clan", (24, -16), (300, 44), 30, "#FFD166"),
        button("DirectoryTab", "Clan_WelcomeDirectory", "STR_Clan_Directory", (340, -16), (160, 44)),
        button("CreateTab", "Clan_WelcomeCreate", "STR_Clan_Create", (510, -16), (170, 44)),
        button("World", "GlobalChatOn", "STR_GlobalChat", (-176, -16), (120, 44), anchor=(1, 1)),
        close("ClanOff"),
        directory(),
        create_window(),
    ])
    search = popup("CodeSearch", "ClanView.ClanCode", "Show", (560, 220), [
        label("Title", "STR_Clan_Search", (24, -16), (400, 40), 24, "#FFD166"),
        input_field("Code", "Code", None, (24, -80), (340, 52), 12),
        button("Go", "RequestClanCodeSearch", "STR_Clan_Search", (380, -80), (160, 52), GREEN),
        close("ClanCodeOff"),
    ], bind_panel="ClanView.ClanCode")
    return [shown("ClanWelcome", "ClanView", "Welcome", children=[panel], image=DIM), search,
            clan_popup("ClanDetail", "Detail"), clan_popup("ClanInfoPopup", "Info", close_command="ClanInfoOff")]


def member_window():
    member_row = row("Row", (0, 64), [
        text("Name", "Name", (16, -16), (360, 32), 22, "#FFD166", user=True),
        label("Role", "{Role}", (390, -16), (200, 32), 20),
        label("Stage", "STR_Profile_Stage", (600, -16), (300, 32), 18),
        button("Open", "ClanMemberOn", "STR_Clan_Detail", (-12, 0), (120, 44), anchor=(1, 0.5)),
    ])
    members = popup("ClanMembers", "ClanView", "Members", (900, 600), [
        text("Heading", "Name", (24, -16), (600, 44), 28, "#FFD166", user=True),
        close("ClanMembersOff"),
        scroll_list("List", "ClanView.Members.List", stretch_top(-80, 490), member_row, sort_key="JoinTime"),
    ], bind_panel="ClanView.Members")
    detail = popup("ClanMember", "ClanView", "Member", (640, 320), [
        text("Name", "Name", (24, -20), (420, 40), 26, "#FFD166", user=True),
        label("Role", "{Role}", (24, -70), (300, 32), 20),
        label("Stage", "STR_Profile_Stage", (24, -110), (400, 32), 20),
        close("ClanMemberOff"),
        shown("Settable", "", "Settable", inherit=True, r=top((24, -240), (220, 56)),
              children=[button("ChangeRole", "ClanMemberChangeRoleOn", "STR_Clan_ChangeRole", (0, 0), (220, 56))]),
        shown("Kickable", "", "Kickable", inherit=True, r=top((260, -240), (180, 56)),
              children=[button("Kick", "ConfirmClanMemberKickOn", "STR_Clan_Kick", (0, 0), (180, 56), RED)]),
    ], bind_panel="ClanView.Member")
    role_row = row("Row", (0, 52), [
        label("Name", "{Name}", (16, -10), (300, 32), 20),
        button("Pick", "ChangeRoleTo", "STR_OK", (-12, 0), (100, 40), anchor=(1, 0.5)),
    ])
    chooser = popup("ClanMemberRole", "ClanView", "MemberRole", (520, 420), [
        label("Title", "STR_Clan_ChangeRole", (24, -16), (300, 40), 24, "#FFD166"),
        block("Chosen", "ClanView.MemberRole.Member", r=top((24, -60), (460, 32)),
              children=[label("Role", "{Role}", (0, 0), (460, 32), 20)]),
        scroll_list("Roles", "ClanView.MemberRole.Roles", stretch_top(-100, 220), role_row),
        button("Confirm", "ConfirmClanMemberChangeRoleOn", "STR_OK", (-24, 24), (160, 52), GREEN, anchor=(1, 0)),
        button("Cancel", "ClanMemberChangeRoleOff", "STR_Cancel", (24, 24), (160, 52), anchor=(0, 0)),
    ], bind_panel="ClanView")
    confirm_role = popup("ClanConfirmRole", "ClanView", "ConfirmChangeRole", (560, 240), [
        label("Text", "STR_Clan_ConfirmChangeRole", (24, -40), (510, 60), 22),
        block("Member", "ClanView.MemberRole.Member", r=top((0, 0), (560, 240)), children=[
            button("Yes", "RequestClanMemberChangeRole", "STR_OK", (-24, 24), (160, 52), GREEN, anchor=(1, 0))]),
        button("No", "ConfirmClanMemberChangeRoleOff", "STR_Cancel", (24, 24), (160, 52), anchor=(0, 0)),
    ], bind_panel="ClanView.ConfirmChangeRole")
    confirm_kick = popup("ClanConfirmKick", "ClanView", "ConfirmKick", (560, 240), [
        label("Text", "STR_Clan_ConfirmKick", (24, -40), (510, 60), 22),
        button("Yes", "RequestClanMemberKick", "STR_OK", (-24, 24), (160, 52), RED, anchor=(1, 0)),
        button("No", "ConfirmClanMemberKickOff", "STR_Cancel", (24, 24), (160, 52), anchor=(0, 0)),
    ], bind_panel="ClanView.ConfirmKick")
    unable = popup("ClanUnable", "ClanView", "Unable", (520, 200), [
        label("Text", "STR_Clan_Unable", (24, -40), (470, 50), 22),
        button("OK", "ClanUnableOff", "STR_OK", (0, 24), (160, 52), anchor=(0.5, 0)),
    ], bind_panel="ClanView")
    return [members, detail, chooser, confirm_role, confirm_kick, unable]


def ranking():
    rank_row = row("Row", (0, 64), [
        label("Rank", "STR_Clan_RankOf", (16, -16), (100, 32), 22, "#FFD166"),
        text("Name", "Name", (120, -16), (380, 32), 22, user=True),
        label("Boss", "STR_Clan_BossLevel", (510, -16), (240, 32), 18),
        button("Open", "ClanRankingDetailOn", "STR_Clan_Detail", (-12, 0), (120, 44), anchor=(1, 0.5)),
    ])
    mine = block("MyClan", "ClanView.ClanRanking.MyClan", r={"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "position": [0, 20], "size": [-40, 56]},
                 image="#2F5E4E", children=[
                     label("Rank", "STR_Clan_RankOf", (16, -12), (100, 32), 22, "#FFD166"),
                     text("Name", "Name", (120, -12), (380, 32), 22, user=True),
                     label("Boss", "STR_Clan_BossLevel", (510, -12), (240, 32), 18)])
    window = popup("ClanRanking", "ClanView.ClanRanking", "On", (900, 620), [
        label("Title", "STR_Clan_Ranking", (24, -16), (400, 44), 28, "#FFD166"),
        close("ClanRankingOff"),
        scroll_list("List", "ClanView.ClanRanking.List", stretch_top(-80, 440), rank_row, sort_key="Ranking"),
        mine,
    ])
    detail = popup("ClanRankingDetail", "ClanView.ClanRanking", "Detail", (720, 360), clan_card() + [close("ClanRankingDetailOff")],
                   bind_panel="ClanView.ClanRanking.Detail")
    return [window, detail]


def chat_rows(me_key):
    def line(name, check, color, align, with_profile):
        kids = [text("Name", "Name", (14, -4), (400, 24), 18, "#FFD166", user=True),
                text("Contents", "Contents", (14, 4), (-28, 32), 20, user=True)]
        kids[1]["rect"] = {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0, 0], "position": [14, 4], "size": [-28, 32]}
        kids[1]["components"][0]["Alignment"] = align
        if with_profile:
            kids.append(obj("Profile", rect((-8, 0), (100, 40), (1, 0.5)), [{"type": "Image", "Color": "#3A4766"}, {"type": "Button", "TargetGraphic": "."},
                                                                          {"type": "KVUIButton", "command": with_profile}],
                            [label("Label", "STR_Clan_Detail", (0, 0), (100, 40), 16, align="MiddleCenter")]))
        return block(name, "", children=kids, on_off=True, check="Type", equal='"' + check + '"', inherit=True, image=color)

    return obj("Row", {"size": [0, 64]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 64}], [
        block("Date", "", children=[text("Label", "CreateTime", (0, 0), (0, 0), 18, "#8A93A8", "MiddleCenter", tag="DATE")],
              on_off=True, check="Type", equal='"Date"', inherit=True),
        block("System", "", children=[label("Label", "{Contents}", (0, 0), (0, 0), 18, "#9BE7A0", "MiddleCenter")],
              on_off=True, check="Type", equal='"System"', inherit=True),
        line("Other", "Other", "#2E3A55", "MiddleLeft", me_key),
        line("Me", "Me", "#2F5E4E", "MiddleRight", None),
    ])


def fill(o):
    for child in o.get("children", []):
        if child["name"] == "Label" and child.get("rect", {}).get("size") == [0, 0]:
            child["rect"] = {"stretch": True}
    return o


def chat_window():
    global_tab = shown("Global", "GlobalChatView", "Tabs", '"Global"', children=[
        scroll_list("List", "GlobalChat.List", stretch_top(-130, 400), chat_rows("ChatPlayerInfoOn"), sort_key="CreateTime"),
        block("Input", "GlobalChat", r=rect((20, 40), (700, 52), (0, 0)), children=[
            input_field("Field", "ChatInput", "CheckGlobalChatInput", (0, 0), (700, 52), 200, anchor=(0, 0))]),
        button("Send", "RequestGlobalChatSend", "STR_ClanChat_Send", (740, 40), (200, 52), GREEN, anchor=(0, 0)),
        shown("Block", "GlobalChat", "Block", r=rect((20, 96), (700, 28), (0, 0)),
              children=[label("Label", "STR_GlobalChat_Block", (0, 0), (700, 28), 16, "#FF8A8A")]),
    ])
    clan_tab = shown("Clan", "GlobalChatView", "Tabs", '"Clan"', children=[
        scroll_list("List", "Player.ClanChat.List", stretch_top(-130, 400), chat_rows(None), sort_key="CreateTime"),
        block("Input", "Player.ClanChat", r=rect((20, 40), (700, 52), (0, 0)), children=[
            input_field("Field", "ChatInput", "CheckClanChatInput", (0, 0), (700, 52), 200, anchor=(0, 0))]),
        button("Send", "RequestClanChatSend", "STR_ClanChat_Send", (740, 40), (200, 52), GREEN, anchor=(0, 0)),
    ])
    for tab in (global_tab, clan_tab):
        for o in tab["children"]:
            if o["name"] == "Input":
                o["children"][0]["rect"] = {"stretch": True}
    window = popup("GlobalChat", "GlobalChatView", "On", (1000, 660), [
        label("Title", "STR_GlobalChat", (24, -16), (200, 44), 30, "#FFD166"),
        button("GlobalTab", "GlobalChatToGlobal", "STR_GlobalChat_Global", (240, -70), (160, 48)),
        button("ClanTab", "GlobalChatToClan", "STR_Clan", (410, -70), (160, 48)),
        button("Settings", "ChatSettingOn", "STR_BlackList", (-170, -16), (200, 44), anchor=(1, 1)),
        close("GlobalChatOff"),
        global_tab, clan_tab,
    ])
    profile = popup("ChatPlayerInfo", "", "ChatPlayerInfo", (600, 300), [
        text("Name", "Name", (24, -20), (400, 40), 26, "#FFD166", user=True),
        label("Stage", "STR_Profile_Stage", (24, -70), (400, 32), 20),
        text("ClanName", "ClanName", (24, -110), (400, 32), 20, user=True),
        close("ChatPlayerInfoOff"),
        button("Block", "RequestAddBlackList", "STR_BlackList_Add", (-24, 24), (180, 52), RED, anchor=(1, 0)),
    ], bind_panel="ChatPlayerInfo")
    blocked_row = row("Row", (0, 56), [
        text("Name", "Name", (16, -12), (360, 32), 20, user=True),
        button("Unblock", "RequestRemoveBlackList", "STR_BlackList_Remove", (-12, 0), (160, 44), anchor=(1, 0.5)),
    ])
    settings = popup("ChatSetting", "ChatSetting", "On", (640, 480), [
        label("Title", "STR_BlackList", (24, -16), (400, 40), 26, "#FFD166"),
        close("ChatSettingOff"),
        scroll_list("List", "ChatSetting.BlackList", stretch_top(-76, 380), blocked_row),
    ])
    return [window, profile, settings]


def walk(o, f):
    f(o)
    for child in o.get("children", []):
        walk(child, f)


def main():
    with open(PATH, encoding="utf-8") as file:
        canvas = json.load(file)
    made = welcome() + member_window() + ranking() + chat_window()
    names = {o["name"] for o in made}
    children = [c for c in canvas["children"] if c["name"] not in names]
    error = [c for c in children if c["name"] == "ClanError"]
    rest = [c for c in children if c["name"] != "ClanError"]
    window = next(c for c in rest if c["name"] == "ClanWindow")
    panel = window["children"][0]
    extra = [
        button("RankingTab", "ClanRankingOn", "STR_Clan_Ranking", (400, -70), (180, 48)),
        button("World", "GlobalChatOn", "STR_GlobalChat", (-170, -16), (140, 44), anchor=(1, 1)),
    ]
    panel["children"] = [c for c in panel["children"] if c["name"] not in {e["name"] for e in extra}] + extra
    info = next(c for c in panel["children"] if c["name"] == "Info")
    info["children"] = [c for c in info["children"] if c["name"] != "MembersButton"] + [block(
        "MembersButton", "Clan.Info", r=rect((-24, 24), (200, 52), (1, 0)),
        children=[button("Open", "MyClanMembersOn", "STR_Clan_Members", (0, 0), (200, 52))])]
    walk({"children": made}, fill)
    canvas["children"] = rest + made + error
    with open(PATH, "w", encoding="utf-8") as file:
        json.dump(canvas, file, ensure_ascii=False, indent=1)
        file.write("\n")


if __name__ == "__main__":
    main()
