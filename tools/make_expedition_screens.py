"""Writes the expedition and relic screens: resources/Canvases/ExpeditionButtons.json (the menu panel's expedition and relic
buttons, shown over the open panel), resources/Canvases/Expeditions.json (the expedition window, an area's stage view with its party, the deployed-hero confirmation, the recall
confirmation and the result with its box) and resources/Canvases/Relics.json (the relic window with its "Ruins" and
"Identify" tabs, the daily relic stone, the relic expedition's stage view, the identification, candidates, reroll and
the upgrade popup). Run from the repository root: python3 tools/make_expedition_screens.py
"""
import json

def rect(x, y, w, h, ax=0, ay=1, px=None, py=None):
    return {"anchorMin": [ax, ay], "anchorMax": [ax, ay], "pivot": [ax if px is None else px, ay if py is None else py], "position": [x, y], "size": [w, h]}

STRETCH = {"stretch": True}

def obj(name, r=None, comps=(), children=()):
    o = {"name": name}
    if r is not None:
        o["rect"] = r
    o["components"] = list(comps)
    o["children"] = list(children)
    return o

def text(value, size=20, color="#FFFFFF", raw=True, align="MiddleCenter"):
    return [{"type": "Text", "FontSize": size, "Alignment": align, "Color": color, "RaycastTarget": False, "Wrap": False},
            {"type": "KVUIValue", "bindingValue": value, "useRaw": raw}]

def label(name, r, value, size=20, color="#FFFFFF", raw=True, align="MiddleCenter"):
    return obj(name, r, text(value, size, color, raw, align))

def image(name, r, value):
    return obj(name, r, [{"type": "Image", "Color": "#FFFFFF", "RaycastTarget": False, "PreserveAspect": True}, {"type": "KVUIValue", "bindingValue": value}])

def entity(bind="", inherit=False, check=None, value=None, comp="Equal"):
    e = {"type": "KVUIEntity", "bind": bind}
    if inherit:
        e["inherit"] = True
    if check is not None or value is not None:
        e["useOnOff"] = True
        c = {}
        if check is not None:
            c.update({"useCheckValue": True, "checkValue": check})
        if value is not None:
            c.update({"useCompValue": True, "compValue": value, "compType": comp})
        e["comparison"] = c
    return e

def button(name, r, command, caption, color="#3A4766", comps=(), size=20, closes=None):
    press = {"type": "KVUIButton", "command": command}
    if closes:
        press["closes"] = closes
    return obj(name, r, list(comps) + [{"type": "Image", "Color": color}, {"type": "Button", "TargetGraphic": "."}, press],
               [label("Label", STRETCH, caption, size)])

def dim():
    return obj("Dim", STRETCH, [{"type": "Image", "Color": "#05080FCC", "RaycastTarget": True}])

def panel(w, h, children, color="#222B40"):
    return obj("Panel", rect(0, 0, w, h, 0.5, 0.5), [{"type": "Image", "Color": color, "RaycastTarget": True}], children)

def scroll(name, r, bind, row, sort=None, axis="Vertical", inherit=False, filtered=False):
    lst = {"type": "KVUIList", "bind": bind}
    if inherit:
        lst["inherit"] = True
    if sort:
        lst.update({"useSort": True, "sortKey": sort})
    content = obj("Content", {"anchorMin": [0, 1], "anchorMax": [1 if axis == "Vertical" else 0, 1], "pivot": [0, 1], "position": [0, 0], "size": [0, 0]},
                  [{"type": "LayoutGroup", "Axis": axis, "Spacing": 6, "FitContent": True, "StretchChildren": axis == "Vertical"}, lst], [row])
    return obj(name, r, [{"type": "Image", "Color": "#1A2133"}, {"type": "ScrollRect", "Vertical": axis == "Vertical", "Horizontal": axis != "Vertical", "Viewport": "Viewport", "Content": "Viewport/Content"}],
               [obj("Viewport", {"stretch": True, "offsetMin": [6, 6], "offsetMax": [-6, -6]}, [{"type": "RectMask"}], [content])])

def icons(name, r, bind, size=40):
    row = obj("Icon", {"size": [size, size]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": size, "PreferredHeight": size},
                                               {"type": "Image", "Color": "#FFFFFF", "RaycastTarget": False, "PreserveAspect": True}, {"type": "KVUIValue", "bindingValue": "Icon"}])
    return obj(name, r, [{"type": "LayoutGroup", "Axis": "Horizontal", "Spacing": 4}, {"type": "KVUIList", "bind": bind, "inherit": True}], [row])

def canvas(name, order, children):
    return {"name": name, "components": [{"type": "Canvas", "SortingOrder": order}, {"type": "CanvasScaler", "Mode": "MatchShorterSide", "ReferenceResolution": [1280, 720]}], "children": children}

def hero_row(select_command):
    """A hero of a stage view: its icon, name, flags and expedition experience; pressing it toggles it in the party."""
    body = obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": select_command}], [
        obj("Selected", STRETCH, [entity("", True, "Selected"), {"type": "Image", "Color": "#2F8F4E", "RaycastTarget": False}]),
        image("Icon", rect(6, -6, 56, 56), "Icon"),
        label("Name", rect(68, -6, 150, 26), "Name", 17, "#FFD166", False, "MiddleLeft"),
        obj("Exp", rect(68, -34, 150, 22), [entity("", True, "MaxExp")] + text("{Exp}/{MaxExp}", 15, "#E8ECF4", True, "MiddleLeft")),
        obj("Away", rect(68, -34, 150, 22), [entity("", True, "Order", "999", "MoreAndEqual")] + text("STR_Fellowship_Away_Short", 15, "#F4A261", True, "MiddleLeft")),
        obj("Deployed", rect(-6, -6, 20, 20, 1, 1), [entity("", True, "Deployed"), {"type": "Image", "Color": "#E76F51", "RaycastTarget": False}]),
        obj("Recommend", rect(-30, -6, 20, 20, 1, 1), [entity("", True, "RecommendHero"), {"type": "Image", "Color": "#FFD166", "RaycastTarget": False}]),
    ])
    return obj("Hero", {"size": [230, 68]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 230, "PreferredHeight": 68}], [body])

def reward_row(bind_value="Name"):
    return obj("Reward", {"size": [200, 56]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 200, "PreferredHeight": 56}], [
        obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55", "RaycastTarget": False}], [
            image("Icon", rect(4, -4, 48, 48), "Icon"),
            label("Name", rect(56, -4, 140, 24), bind_value, 15, "#FFFFFF", False, "MiddleLeft"),
            obj("Value", rect(56, -30, 140, 22), [entity("", True, "Value")] + text("x{Value:NN}", 15, "#9BE7A0", True, "MiddleLeft")),
        ])])

def area_row():
    return obj("Area", {"size": [0, 150]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 150}], [
        obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55", "RaycastTarget": False}], [
            label("Name", rect(16, -10, 420, 32), "Name", 24, "#FFD166", False, "MiddleLeft"),
            label("Desc", rect(16, -46, 520, 26), "Desc", 17, "#E8ECF4", False, "MiddleLeft"),
            icons("Heroes", rect(16, -82, 300, 40), "Heroes"),
            icons("HeroesUpper", rect(16, -82, 100, 40), "HeroesUpper"),
            icons("HeroesLower", rect(120, -82, 160, 40), "HeroesLower"),
            obj("Idle", STRETCH, [entity("", True, "Sended", '"True"', "NotEqual")], [
                button("Choose", rect(-16, 0, 180, 52, 1, 0.5), "FellowshipStageOn", "STR_Fellowship_Choose", "#2A9D8F", [entity("", True)]),
                button("Boxes", rect(-206, 0, 150, 52, 1, 0.5), "FellowshipRewardListOn", "STR_Fellowship_Rewards", "#3A4766", [entity("", True)], 17),
            ]),
            obj("Away", STRETCH, [entity("", True, "Clear", '"True"', "NotEqual")], [
                obj("Sent", STRETCH, [entity("", True, "Sended")], [
                    label("Left", rect(-206, 20, 180, 30, 1, 0.5), "{EndTime:LT}", 22, "#F4A261", True),
                    button("Recall", rect(-16, 0, 160, 52, 1, 0.5), "FellowshipCancelOn", "STR_Fellowship_Cancel", "#5A3A3A", [entity("", True)]),
                ])]),
            obj("Clear", STRETCH, [entity("", True, "Clear")], [
                button("Collect", rect(-16, 0, 180, 52, 1, 0.5), "FellowshipGetReward", "STR_Fellowship_Collect", "#2F8F4E", [entity("", True)]),
            ]),
        ])])

def fellowship_window():
    stage = obj("Stage", STRETCH, [entity("FellowshipView.Stage", False, "Target")], [
        dim(),
        panel(1100, 680, [
            label("Title", rect(20, -12, 600, 40), "Name", 28, "#FFD166", False, "MiddleLeft"),
            label("Count", rect(640, -12, 200, 40), "{HeroCount}/{MaxHeroCount}", 24, "#FFFFFF", True),
            label("Jackpot", rect(850, -12, 230, 40), "STR_Fellowship_Jackpot", 20, "#9BE7A0", True),
            scroll("Limits", rect(20, -60, 1060, 70), "FellowshipView.Stage.Limits",
                   obj("Limit", {"size": [340, 58]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 340, "PreferredHeight": 58}], [
                       obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "FellowshipPartyBonusOn"}], [
                           obj("Achieved", STRETCH, [entity("", True, "Achieved"), {"type": "Image", "Color": "#2F8F4E", "RaycastTarget": False}]),
                           label("Name", rect(8, -4, 220, 26), "Name", 17, "#FFD166", False, "MiddleLeft"),
                           label("Count", rect(8, -30, 220, 24), "{CurrentCount}/{RequireCount}  +{BaseRate}%", 15, "#E8ECF4", True, "MiddleLeft"),
                           icons("Heroes", rect(-4, -4, 100, 40, 1, 1), "Heroes", 30),
                       ])]), "Index", "Horizontal"),
            scroll("Heroes", rect(20, -140, 1060, 370), "FellowshipView.Stage.Heroes", hero_row("SelectFellowshipHero"), "Order", "Horizontal"),
            scroll("Rewards", rect(20, -520, 820, 70), "FellowshipView.Stage.Rewards", reward_row(), None, "Horizontal"),
            obj("Error", rect(20, -596, 600, 30), [entity("", False, "Error", '"STR_Fellowship_NeedMoreMember"', "Equal")] + text("STR_Fellowship_NeedMoreMember", 18, "#E76F51")),
            obj("Reroll", rect(-200, 20, 170, 52, 1, 0), [entity("FellowshipView.Stage", False, "Rerollable"), {"type": "Image", "Color": "#6A4C93"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RerollFellowshipLimit"}], [label("Label", STRETCH, "STR_Fellowship_Reroll")]),
            button("Send", rect(-20, 80, 170, 52, 1, 0), "SendFellowship", "STR_Fellowship_Send", "#2A9D8F"),
            button("Back", rect(-20, 20, 170, 52, 1, 0), "FellowshipStageOff", "STR_Close", "#5A3A3A"),
        ]),
        obj("PartyBonus", STRETCH, [entity("FellowshipView.Stage.PartyBonus", False, "Target")], [
            dim(), panel(700, 420, [
                label("Title", rect(20, -12, 660, 36), "STR_Fellowship_PartyBonus", 24, "#FFD166"),
                scroll("Heroes", rect(20, -60, 660, 260), "FellowshipView.Stage.PartyBonus.Heroes",
                       obj("Hero", {"size": [150, 200]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 150, "PreferredHeight": 200}], [
                           obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55", "RaycastTarget": False}], [
                               image("Icon", rect(0, -8, 120, 120, 0.5, 1), "Icon"),
                               label("Name", rect(0, -136, 140, 26, 0.5, 1), "Name", 16, "#FFFFFF", False),
                               obj("Have", rect(0, -166, 140, 24, 0.5, 1), [entity("", True, "Have")] + text("STR_Fellowship_Have", 15, "#9BE7A0")),
                           ])]), "Order", "Horizontal"),
                button("Close", rect(0, 20, 160, 48, 0.5, 0), "FellowshipPartyBonusOff", "STR_Close", "#5A3A3A"),
            ])]),
        obj("Deployed", STRETCH, [entity("FellowshipView.Stage.Deployed", False, "HeroesEntity")], [
            dim(), panel(640, 300, [
                label("Title", rect(20, -16, 600, 36), "STR_Fellowship_DeployedTitle", 24, "#FFD166"),
                obj("Heroes", rect(20, -70, 600, 120), [entity("FellowshipView.Stage.Deployed"), {"type": "Text", "FontSize": 18, "Alignment": "MiddleCenter", "Color": "#FFFFFF", "RaycastTarget": False, "Wrap": True, "RichText": True}, {"type": "KVUIValue", "bindingValue": "Heroes"}]),
                button("Confirm", rect(-90, 24, 160, 52, 0.5, 0), "SendDeployedFellowship", "STR_OK", "#2A9D8F"),
                button("Cancel", rect(90, 24, 160, 52, 0.5, 0), "FellowshipDeployedOff", "STR_Close", "#5A3A3A"),
            ])]),
    ])
    guide = obj("RelicIdentifyGuide", STRETCH, [entity("RelicIdentify", False, "On")], [
        dim(), panel(600, 340, [
            label("Title", rect(0, -16, 560, 36, 0.5, 1), "STR_RelicIdentify_GuideTitle", 24, "#FFD166"),
            obj("Text", rect(0, -64, 560, 190, 0.5, 1), [{"type": "Text", "FontSize": 18, "Alignment": "UpperLeft", "Color": "#E8ECF4", "RaycastTarget": False, "Wrap": True},
                                                         {"type": "KVUIValue", "bindingValue": "STR_RelicIdentify_GuideText", "useRaw": True}]),
            button("Close", rect(0, 20, 160, 52, 0.5, 0), "RelicIdentifyOff", "STR_Close", "#5A3A3A"),
        ])])
    cancel = obj("CancelConfirm", STRETCH, [entity("FellowshipView.CornfirmCancel", False, "Target")], [
        dim(), panel(600, 260, [
            label("Ask", rect(20, -30, 560, 60), "STR_Fellowship_CancelAsk", 20),
            button("Confirm", rect(-90, 24, 160, 52, 0.5, 0), "FellowshipCancel", "STR_Fellowship_Cancel", "#5A3A3A", [entity("FellowshipView.CornfirmCancel")]),
            button("Back", rect(90, 24, 160, 52, 0.5, 0), "FellowshipCancelOff", "STR_Close", "#3A4766"),
        ])])
    rewards = obj("RewardList", STRETCH, [entity("FellowshipView.Rewards", False, "List")], [
        dim(), panel(760, 420, [
            label("Title", rect(20, -12, 720, 36), "STR_Fellowship_Rewards", 24, "#FFD166"),
            scroll("List", rect(20, -60, 720, 260), "FellowshipView.Rewards.List",
                   obj("Box", {"size": [0, 60]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 60}], [
                       obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "FellowshipBoxInformationOn"}], [
                           image("Icon", rect(6, -6, 48, 48), "Icon"),
                           label("Name", rect(64, -6, 500, 48), "Name", 18, "#FFFFFF", False, "MiddleLeft"),
                       ])])),
            button("Close", rect(0, 20, 160, 48, 0.5, 0), "FellowshipRewardListOff", "STR_Close", "#5A3A3A"),
        ])])
    box = obj("BoxInformation", STRETCH, [entity("FellowshipView.BoxInformation", False, "List")], [
        dim(), panel(640, 380, [
            label("Dates", rect(20, -12, 600, 32), "{StartDate:DATE} - {EndDate:DATE}", 18, "#E8ECF4"),
            scroll("List", rect(20, -56, 600, 230), "FellowshipView.BoxInformation.List", reward_row(), None, "Horizontal"),
            button("Close", rect(0, 20, 160, 48, 0.5, 0), "FellowshipBoxInformationOff", "STR_Close", "#5A3A3A"),
        ])])
    result = obj("Result", STRETCH, [entity("Result.Fellowship", False, "Area")], [
        dim(), panel(760, 520, [
            label("Area", rect(20, -12, 720, 36), "Area.Name", 26, "#FFD166", False),
            scroll("Heroes", rect(20, -60, 720, 170), "Result.Fellowship.Heroes",
                   obj("Hero", {"size": [130, 150]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 130, "PreferredHeight": 150}], [
                       obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55", "RaycastTarget": False}], [
                           image("Icon", rect(0, -6, 90, 90, 0.5, 1), "Icon"),
                           label("Exp", rect(0, -100, 120, 22, 0.5, 1), "{Exp}/{MaxExp}", 16, "#E8ECF4", True),
                           obj("Get", rect(0, -124, 120, 22, 0.5, 1), [entity("", True, "Get")] + text("STR_Fellowship_Get", 16, "#9BE7A0")),
                       ])]), None, "Horizontal"),
            image("Box", rect(0, -250, 140, 140, 0.5, 1), "ClearReward.Image"),
            label("BoxName", rect(0, -396, 400, 30, 0.5, 1), "ClearReward.Name", 20, "#FFFFFF", False),
            button("Open", rect(-90, 20, 170, 52, 0.5, 0), "OpenFellowshipRewardBox", "STR_Fellowship_OpenBox", "#2F8F4E"),
            button("Close", rect(90, 20, 170, 52, 0.5, 0), "FellowshipResultOff", "STR_Close", "#5A3A3A"),
        ])])
    window = obj("FellowshipWindow", STRETCH, [{"type": "Image", "Color": "#0A0E16C8"}, entity("FellowshipView", False, "On")], [
        panel(1000, 660, [
            label("Title", rect(0, -14, 960, 44, 0.5, 1), "STR_Fellowship", 30, "#FFD166"),
            scroll("Areas", rect(20, -70, 960, 500), "FellowshipView.List", area_row(), "Order"),
            button("Close", rect(-20, 20, 160, 52, 1, 0), "FellowshipOff", "STR_Close", "#5A3A3A"),
        ]),
        rewards, box, stage, cancel,
    ])
    message = obj("Message", STRETCH, [entity("ErrorView.Error", False, "Message")], [
        obj("Card", rect(0, -120, 600, 60, 0.5, 1), [{"type": "Image", "Color": "#141A2EF2", "RaycastTarget": False}], [
            obj("Text", STRETCH, [entity("ErrorView.Error"), {"type": "Text", "FontSize": 20, "Alignment": "MiddleCenter", "Color": "#FFFFFF", "RaycastTarget": False, "Wrap": False}, {"type": "KVUIValue", "bindingValue": "Message"}])])])
    # The expedition and relic buttons stand in the menu panel's lower row (the panel, 760 x 680, is centred), shown
    # while the panel is open, over it; the window each opens closes the panel.
    hud = [obj("InMenu", STRETCH, [entity("Tabs.MenuPanel", False, "On")], [
        button("ExpeditionButton", rect(85, -202, 160, 44, 0.5, 0.5), "FellowshipOn", "STR_Fellowship", "#3A4766", [entity("Screen")], 20, "Tabs.MenuPanel.On"),
        button("RelicsButton", rect(255, -202, 160, 44, 0.5, 0.5), "RelicsInfoOn", "STR_Relics", "#3A4766", [entity("Screen")], 20, "Tabs.MenuPanel.On"),
    ])]
    return canvas("Expeditions", 56, [window, result, message]), canvas("ExpeditionButtons", 44, hud)

def relic_window():
    ruins = obj("Ruins", STRETCH, [entity("RelicsInfo", False, "Tab", '"Ruins"')], [
        obj("Daily", rect(20, -130, 460, 440), [{"type": "Image", "Color": "#2E3A55"}], [
            label("Title", rect(0, -10, 440, 34, 0.5, 1), "STR_DailyRelic", 24, "#FFD166"),
            button("Open", rect(0, 40, 260, 56, 0.5, 0), "DailyRelicOn", "STR_DailyRelic_Open", "#2F8F4E"),
            obj("Taken", STRETCH, [entity("Player.DailyRelic", False, "DailyRelicAcquireTime")], [
                label("Label", rect(0, 110, 400, 30, 0.5, 0), "STR_DailyRelic_Taken", 20, "#8A93A8")]),
            obj("Stones", rect(0, -60, 400, 30, 0.5, 1), [entity("Player")] + text("STR_RelicStone_Count", 20, "#E8ECF4")),
        ]),
        obj("Dig", rect(-20, -130, 460, 440, 1, 1), [entity("RelicsInfo.RelicFellowship", False, "Target"), {"type": "Image", "Color": "#2E3A55"}], [
            label("Name", rect(0, -10, 440, 34, 0.5, 1), "Name", 24, "#FFD166", False),
            label("Desc", rect(0, -50, 440, 50, 0.5, 1), "Desc", 16, "#E8ECF4", False),
            icons("Heroes", rect(20, -110, 300, 40), "Heroes"),
            obj("Idle", STRETCH, [entity("RelicsInfo.RelicFellowship", False, "Sended", '"True"', "NotEqual")], [
                button("Choose", rect(0, 40, 220, 56, 0.5, 0), "RelicFellowshipStageOn", "STR_Fellowship_Choose", "#2A9D8F", [entity("RelicsInfo.RelicFellowship")])]),
            obj("Away", STRETCH, [entity("RelicsInfo.RelicFellowship", False, "Clear", '"True"', "NotEqual")], [
                obj("Sent", STRETCH, [entity("RelicsInfo.RelicFellowship", False, "Sended")], [
                    label("Left", rect(0, 110, 300, 30, 0.5, 0), "{EndTime:LT}", 22, "#F4A261", True),
                    button("Recall", rect(0, 40, 200, 56, 0.5, 0), "RelicFellowshipCancelOn", "STR_Fellowship_Cancel", "#5A3A3A", [entity("RelicsInfo.RelicFellowship")])])]),
            obj("Clear", STRETCH, [entity("RelicsInfo.RelicFellowship", False, "Clear")], [
                button("Collect", rect(0, 40, 220, 56, 0.5, 0), "RelicFellowshipGetReward", "STR_Fellowship_Collect", "#2F8F4E", [entity("RelicsInfo.RelicFellowship")])]),
        ]),
    ])
    card = obj("Card", {"size": [300, 330]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredWidth": 300, "PreferredHeight": 330}], [
        obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RelicDetailOn"}], [
            image("Icon", rect(0, -10, 110, 110, 0.5, 1), "Icon"),
            image("Hero", rect(-10, -10, 56, 56, 1, 1), "HeroIcon"),
            label("Name", rect(0, -126, 280, 30, 0.5, 1), "Name", 20, "#FFD166", False),
            scroll("Stats", rect(0, -160, 280, 120, 0.5, 1), "Stats",
                   obj("Stat", {"size": [0, 26]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 26}], [
                       label("Desc", STRETCH, "Desc", 15, "#E8ECF4", False)]), None, "Vertical", inherit=True),
            obj("CantAcquire", rect(0, 10, 280, 26, 0.5, 0), [entity("", True, "CantAcquire")] + text("STR_Relic_CantAcquire", 16, "#E76F51")),
        ])])
    identify = obj("Identify", STRETCH, [entity("RelicsInfo", False, "Tab", '"Identify"')], [
        obj("Offer", STRETCH, [entity("RelicsInfo.Identify", False, "Open", '"True"', "NotEqual")], [
            obj("Card", rect(0, -140, 560, 360, 0.5, 1), [entity("RelicsInfo.Identify.RelicStore"), {"type": "Image", "Color": "#2E3A55"}], [
                image("Icon", rect(0, -16, 140, 140, 0.5, 1), "Icon"),
                label("Name", rect(0, -166, 520, 34, 0.5, 1), "Name", 24, "#FFD166", False),
                label("Detail1", rect(0, -204, 520, 26, 0.5, 1), "Detail1", 17, "#E8ECF4", False),
                label("Detail2", rect(0, -232, 520, 26, 0.5, 1), "Detail2", 17, "#E8ECF4", False),
                button("Buy", rect(0, 24, 260, 56, 0.5, 0), "RelicStoreBuyOn", "STR_RelicIdentify_Buy", "#2F8F4E", [entity("RelicsInfo.Identify.RelicStore")]),
            ])]),
        obj("Candidates", STRETCH, [entity("RelicsInfo.Identify", False, "Open")], [
            scroll("Cards", rect(20, -130, 960, 350), "RelicsInfo.Identify.RelicGacha.Relics", card, "Slot", "Horizontal"),
            button("Reroll", rect(0, 84, 300, 52, 0.5, 0), "RelicGachaRefresh", "STR_Relic_Reroll", "#6A4C93", [entity("RelicsInfo.Identify.RelicGacha")]),
        ]),
        # How identification works, in a popup of its own.
        button("HowItWorks", rect(20, 84, 220, 52, 0, 0), "RelicIdentifyOn", "STR_RelicIdentify_GuideOpen", "#2A6A8C", size=17),
    ])
    owned_row = obj("Relic", {"size": [0, 64]}, [{"type": "KVUIEntity"}, {"type": "LayoutElement", "PreferredHeight": 64}], [
        obj("Body", STRETCH, [entity("", True), {"type": "Image", "Color": "#2E3A55"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RelicUpgradeOn"}], [
            image("Icon", rect(6, -6, 52, 52), "Icon"),
            label("Name", rect(66, -6, 300, 26), "Name", 18, "#FFD166", False, "MiddleLeft"),
            label("Level", rect(66, -34, 300, 24), "Lv {Level}  {Exp}/{MaxExp}", 16, "#E8ECF4", True, "MiddleLeft"),
        ])])
    owned = obj("Owned", STRETCH, [entity("RelicsInfo", False, "Tab", '"Owned"')], [
        scroll("List", rect(20, -130, 960, 440), "RelicsView", owned_row, "RelicID")])
    tabs = [
        button("RuinsTab", rect(20, -66, 180, 46), "RelicsInfoTabRuins", "STR_Relic_Ruins", "#3A4766"),
        button("IdentifyTab", rect(210, -66, 180, 46), "RelicsInfoTabIdentify", "STR_Relic_Identify", "#3A4766"),
        button("OwnedTab", rect(400, -66, 180, 46), "RelicsInfoTabOwned", "STR_Relic_Owned", "#3A4766"),
    ]
    for t, v in zip(tabs, ['"Ruins"', '"Identify"', '"Owned"']):
        t["children"].insert(0, obj("Selected", STRETCH, [{"type": "Image", "Color": "#5B6FA3", "RaycastTarget": False}, entity("RelicsInfo", False, "Tab", v)]))
    # The codex opens over the relic window.
    tabs.append(button("CodexButton", rect(590, -66, 180, 46), "IndexOn", "STR_Codex", "#4A5A3A"))
    # The relic dungeon opens from the relic window while a season runs.
    tabs.append(button("RelicDungeonButton", rect(780, -66, 180, 46), "ToRelicDungeon", "STR_RelicDungeon", "#5A3A6A",
                       comps=[entity("RelicsInfo.RelicDungeon", False, "On")]))
    buy = obj("StoreBuy", STRETCH, [entity("RelicsInfo.StoreBuy", False, "On")], [
        dim(), panel(560, 320, [
            label("Name", rect(0, -16, 520, 34, 0.5, 1), "Name", 24, "#FFD166", False),
            obj("Cost", rect(0, -70, 520, 30, 0.5, 1), [entity("RelicsInfo.StoreBuy")] + text("STR_RelicIdentify_Cost", 20, "#FFFFFF")),
            button("Confirm", rect(-90, 24, 160, 52, 0.5, 0), "RelicStoreBuyIdentify", "STR_OK", "#2F8F4E"),
            button("Cancel", rect(90, 24, 160, 52, 0.5, 0), "RelicStoreBuyOff", "STR_Close", "#5A3A3A"),
        ])])
    detail = obj("RelicDetail", STRETCH, [entity("RelicDetail", False, "RelicID")], [
        dim(), panel(560, 420, [
            image("Icon", rect(0, -16, 120, 120, 0.5, 1), "Icon"),
            label("Name", rect(0, -146, 520, 34, 0.5, 1), "Name", 24, "#FFD166", False),
            obj("CantAcquire", rect(0, -190, 520, 26, 0.5, 1), [entity("RelicDetail", False, "CantAcquire")] + text("STR_Relic_CantAcquire", 18, "#E76F51")),
            button("Pick", rect(-90, 24, 160, 52, 0.5, 0), "SelectRelicGacha", "STR_Relic_Pick", "#2F8F4E", [entity("RelicDetail")]),
            button("Cancel", rect(90, 24, 160, 52, 0.5, 0), "RelicDetailOff", "STR_Close", "#5A3A3A"),
        ])])
    reroll = obj("RerollBuy", STRETCH, [entity("StoreBuy", False, "Command", '"RefreshRelicCommand"', "Equal")], [
        dim(), panel(520, 260, [
            label("Name", rect(0, -16, 480, 34, 0.5, 1), "STR_Item_ResetRelicGacha", 22, "#FFD166"),
            obj("Cost", rect(0, -64, 480, 30, 0.5, 1), [entity("StoreBuy")] + text("STR_StoreBuy_GemCost", 20, "#FFFFFF")),
            button("Confirm", rect(-90, 24, 160, 52, 0.5, 0), "StoreBuyConfirm", "STR_OK", "#2F8F4E"),
            button("Cancel", rect(90, 24, 160, 52, 0.5, 0), "StoreBuyCancel", "STR_Close", "#5A3A3A"),
        ])])
    daily = obj("DailyRelic", STRETCH, [entity("DailyRelic", False, "On")], [
        dim(), panel(600, 380, [
            label("Title", rect(0, -16, 560, 34, 0.5, 1), "STR_DailyRelic", 24, "#FFD166"),
            label("Final", rect(0, -64, 560, 40, 0.5, 1), "{Final:NN}", 32, "#9BE7A0", True),
            label("Detail", rect(0, -110, 560, 26, 0.5, 1), "{Base} +{Bonus}%  x{Rate}%", 17, "#E8ECF4", True),
            button("Take", rect(-180, 24, 170, 56, 0.5, 0), "RequestDailyRelicReward", "STR_DailyRelic_Take", "#2F8F4E", size=17),
            button("Double", rect(0, 24, 170, 56, 0.5, 0), "RequestDailyRelicReward2X", "STR_DailyRelic_2X", "#6A4C93", size=16),
            obj("Token", rect(180, 24, 170, 56, 0.5, 0), [entity("DailyRelic", False, "RelicStoneDaily2XToken"), {"type": "Image", "Color": "#2A9D8F"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RequestDailyRelicReward2XToken"}], [label("Label", STRETCH, "STR_DailyRelic_2XToken", 15)]),
            button("Close", rect(-16, -16, 44, 44, 1, 1), "DailyRelicOff", "X", "#5A3A3A"),
        ])])
    daily_result = obj("DailyRelicResult", STRETCH, [entity("DailyRelicResult", False, "On")], [
        dim(), panel(480, 240, [
            label("Value", rect(0, -40, 440, 50, 0.5, 1), "STR_DailyRelic_Result", 28, "#9BE7A0"),
            button("Close", rect(0, 24, 160, 52, 0.5, 0), "EndDailyRelicResult", "STR_OK", "#2F8F4E"),
        ])])
    upgrade = obj("RelicUpgrade", STRETCH, [entity("RelicUpgradeInfo", False, "RelicID")], [
        dim(), panel(600, 420, [
            image("Icon", rect(0, -16, 120, 120, 0.5, 1), "Icon"),
            label("Name", rect(0, -146, 560, 34, 0.5, 1), "Name", 24, "#FFD166", False),
            label("Level", rect(0, -186, 560, 30, 0.5, 1), "Lv {Level} / {MaxLevel}", 20, "#FFFFFF", True),
            label("Cost", rect(0, -222, 560, 30, 0.5, 1), "STR_Relic_UpgradeCost", 18, "#E8ECF4"),
            obj("Upgrade", rect(-90, 24, 160, 52, 0.5, 0), [entity("RelicUpgradeInfo", False, "Upgradable"), {"type": "Image", "Color": "#2F8F4E"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RelicsUpgrade"}], [label("Label", STRETCH, "STR_Relic_Upgrade")]),
            button("Close", rect(90, 24, 160, 52, 0.5, 0), "RelicUpgradeOff", "STR_Close", "#5A3A3A"),
        ])])
    guide = obj("RelicIdentifyGuide", STRETCH, [entity("RelicIdentify", False, "On")], [
        dim(), panel(600, 340, [
            label("Title", rect(0, -16, 560, 36, 0.5, 1), "STR_RelicIdentify_GuideTitle", 24, "#FFD166"),
            obj("Text", rect(0, -64, 560, 190, 0.5, 1), [{"type": "Text", "FontSize": 18, "Alignment": "UpperLeft", "Color": "#E8ECF4", "RaycastTarget": False, "Wrap": True},
                                                         {"type": "KVUIValue", "bindingValue": "STR_RelicIdentify_GuideText", "useRaw": True}]),
            button("Close", rect(0, 20, 160, 52, 0.5, 0), "RelicIdentifyOff", "STR_Close", "#5A3A3A"),
        ])])
    cancel = obj("CancelConfirm", STRETCH, [entity("RelicsInfo.ConfirmCancel", False, "Target")], [
        dim(), panel(600, 260, [
            label("Ask", rect(20, -30, 560, 60), "STR_Fellowship_CancelAsk", 20),
            button("Confirm", rect(-90, 24, 160, 52, 0.5, 0), "RelicFellowshipCancel", "STR_Fellowship_Cancel", "#5A3A3A", [entity("RelicsInfo.ConfirmCancel")]),
            button("Back", rect(90, 24, 160, 52, 0.5, 0), "RelicFellowshipCancelOff", "STR_Close", "#3A4766"),
        ])])
    stage = obj("RelicStage", STRETCH, [entity("RelicFellowshipStage", False, "Target")], [
        dim(), panel(1100, 620, [
            label("Title", rect(20, -12, 700, 40), "Name", 28, "#FFD166", False, "MiddleLeft"),
            label("Count", rect(740, -12, 200, 40), "{HeroCount}/{MaxHeroCount}", 24, "#FFFFFF", True),
            scroll("Heroes", rect(20, -64, 1060, 370), "RelicFellowshipStage.Heroes", hero_row("SelectRelicFellowshipHero"), "Order", "Horizontal"),
            scroll("Rewards", rect(20, -444, 820, 70), "RelicFellowshipStage.Rewards", reward_row(), None, "Horizontal"),
            obj("Error", rect(20, -524, 600, 30), [entity("", False, "Error", '"STR_Fellowship_NeedMoreMember"', "Equal")] + text("STR_Fellowship_NeedMoreMember", 18, "#E76F51")),
            button("Send", rect(-20, 80, 170, 52, 1, 0), "SendRelicFellowship", "STR_Fellowship_Send", "#2A9D8F"),
            button("Back", rect(-20, 20, 170, 52, 1, 0), "RelicFellowshipStageOff", "STR_Close", "#5A3A3A"),
        ]),
        obj("Deployed", STRETCH, [entity("RelicFellowshipStage.Deployed", False, "HeroesEntity")], [
            dim(), panel(640, 300, [
                label("Title", rect(20, -16, 600, 36), "STR_Fellowship_DeployedTitle", 24, "#FFD166"),
                obj("Heroes", rect(20, -70, 600, 120), [entity("RelicFellowshipStage.Deployed"), {"type": "Text", "FontSize": 18, "Alignment": "MiddleCenter", "Color": "#FFFFFF", "RaycastTarget": False, "Wrap": True, "RichText": True}, {"type": "KVUIValue", "bindingValue": "Heroes"}]),
                button("Confirm", rect(-90, 24, 160, 52, 0.5, 0), "SendDeployedRelicFellowship", "STR_OK", "#2A9D8F"),
                button("Cancel", rect(90, 24, 160, 52, 0.5, 0), "RelicFellowshipDeployedOff", "STR_Close", "#5A3A3A"),
            ])]),
    ])
    window = obj("RelicsWindow", STRETCH, [{"type": "Image", "Color": "#0A0E16C8"}, entity("RelicsInfo", False, "On")], [
        panel(1000, 660, [
            label("Title", rect(0, -14, 960, 44, 0.5, 1), "STR_Relics", 30, "#FFD166"),
        ] + tabs + [ruins, identify, owned,
            obj("Guide", rect(-200, 20, 200, 52, 1, 0), [entity("Player", False, "RelicLearned", '"True"', "NotEqual"), {"type": "Image", "Color": "#2A9D8F"}, {"type": "Button", "TargetGraphic": "."}, {"type": "KVUIButton", "command": "RelicGuideReward"}], [label("Label", STRETCH, "STR_RelicGuide", 16)]),
            button("Close", rect(-20, 20, 160, 52, 1, 0), "RelicsInfoOff", "STR_Close", "#5A3A3A"),
        ]),
        buy, detail, reroll, daily, daily_result, upgrade, cancel, stage, guide,
    ])
    return canvas("Relics", 57, [window])

expeditions, buttons = fellowship_window()
for name, doc in (("Expeditions", expeditions), ("ExpeditionButtons", buttons), ("Relics", relic_window())):
    with open(f"resources/Canvases/{name}.json", "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, indent=1)
        f.write("\n")
print("written")
