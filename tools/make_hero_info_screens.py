"""Writes the hero info window and the token and exceed store screens: resources/Canvases/HeroInfo.json,
resources/Canvases/Tokens.json and resources/Canvases/ExceedStore.json. Run from the repository root:
    python3 tools/make_hero_info_screens.py
"""
from screens import block, button, canvas, label, obj, rect, row, row_list, write

CENTER = (0.5, 0.5)
WHITE, GOLD, DIM = "#E8ECF4", "#FFD166", "#9AA3B8"
# Eight tabs fit left of the options button, which the HUD keeps above every window at the upper right.
TAB_WIDTH, TAB_STEP = 128, 134


def modal(popup):
    """A popup over a dimmed screen that takes every press outside it, so no other tab's button (or popup) opens
    under it. The wrapper carries the popup's show condition; the popup keeps its binding for its children."""
    shown = popup["components"][0]
    entity = {"type": "KVUIEntity", "bind": shown["bind"]}
    popup["components"][0] = entity
    return obj(popup["name"] + "Modal", {"stretch": True}, [shown, {"type": "Image", "Color": "#00000080", "RaycastTarget": True}], [popup])


def tab_is(name, tab, children, key="HeroInfo", bind="Tabs"):
    """A tab's content: shown while "Tabs"."HeroInfo" names the tab; its children see the shown hero."""
    inner = block("Hero", "HeroInfo", children=children)
    return block(name, bind, rect((20, -124), (1160, 536)), [inner], on_off=True, check=key, equal=f'"{tab}"')


def tabs_bar():
    tabs = [("Detail", "STR_HeroInfo_Tab_Detail"), ("Promote", "STR_HeroInfo_Tab_Promote"), ("Item", "STR_HeroInfo_Tab_Item"),
            ("Runes", "STR_HeroInfo_Tab_Runes"), ("ExceedTrait", "STR_HeroInfo_Tab_ExceedTrait"), ("Badge", "STR_HeroInfo_Tab_Badge")]
    kids = []
    x = 20
    for tab, text in tabs:
        kids.append(button(tab + "Tab", "TabHeroInfo_" + tab, text, (x, -70), (TAB_WIDTH, 44), "#3A4766"))
        x += TAB_STEP
    # The awakening tab: its page is the awakening's own screen (shown while the tab is "Awaken"); before the
    # account may awaken, the button says which stage opens it.
    kids.append(obj("AwakenTabSlot", rect((x, -70), (TAB_WIDTH, 44)), children=[
        block("CanAwaken", "Tabs", rect((0, 0), (TAB_WIDTH, 44)),
              [button("AwakenTab", "TabHeroInfo_Awaken", "STR_HeroInfo_Tab_Awaken", (0, 0), (TAB_WIDTH, 44), "#3A4766")],
              on_off=True, check="CanAwaken"),
        block("CantAwaken", "Tabs", rect((0, 0), (TAB_WIDTH, 44)),
              [button("AwakenTab", "TabHeroInfo_CantAwaken", "STR_HeroInfo_Tab_Awaken", (0, 0), (TAB_WIDTH, 44), "#2A3246")],
              on_off=True, check="CanAwaken", equal='"True"', comp_type="NotEqual"),
    ]))
    kids.append(block("TapHeroTabs", "HeroInfo", rect((x + TAB_STEP, -70), (TAB_WIDTH, 44)),
                      [button("TraitTab", "TabHeroInfo_Trait", "STR_HeroInfo_Tab_Trait", (0, 0), (TAB_WIDTH, 44), "#3A4766")],
                      on_off=True, check="Type", equal='"Click"'))
    return kids


def detail_tab():
    # An ability that can be raised shows its medal price; one at its top level or waiting for a rank says so (the
    # server would refuse it), and the tapping hero's abilities, which have no medal price, show none.
    ability = row("Ability", (1120, 48), [
        label("Name", "{Name}", (14, -8), (520, 32), 20, GOLD),
        label("Level", "Lv {Level}/{MaxLevel}", (560, -8), (200, 32), 18),
        block("Open", "", rect((930, -4), (170, 40)), [
            block("Priced", "", None, [button("Up", "HeroAbilityUp", "{Cost:NN} M", (0, 0), (170, 40), "#2F7D4F", 16)],
                  on_off=True, check="Cost", inherit=True),
        ], on_off=True, check="Lock", equal="False", inherit=True),
        block("Locked", "", rect((800, -4), (300, 40)), [
            block("Max", "", None, [label("Text", "STR_Max", (0, 0), (300, 40), 17, GOLD, "MiddleRight")], on_off=True, check="Max", inherit=True),
            block("NeedRank", "", None, [label("Text", "STR_HeroInfo_NeedRank", (0, 0), (300, 40), 17, DIM, "MiddleRight")],
                  on_off=True, check="Max", equal="False", inherit=True),
        ], on_off=True, check="Lock", inherit=True),
    ])
    return tab_is("DetailTab", "Detail", [
        label("Title", "STR_HeroInfo_Abilities", (0, 0), (600, 32), 22, GOLD),
        row_list("Abilities", "Abilities", rect((0, -40), (1140, 480)), ability, sort_key="ShowOrder"),
        # The switch that lists the attack abilities first, showing whether it is on.
        block("AttackFirstOn", "Options", rect((820, 0), (320, 36)),
              [button("AttackFirst", "ToggleFirstATKAbility", "STR_HeroInfo_AttackFirstOn", (0, 0), (320, 36), "#2F7D4F", 15)],
              on_off=True, check="FirstATKAbility"),
        block("AttackFirstOff", "Options", rect((820, 0), (320, 36)),
              [button("AttackFirst", "ToggleFirstATKAbility", "STR_HeroInfo_AttackFirstOff", (0, 0), (320, 36), "#3A4766", 15)],
              on_off=True, check="FirstATKAbility", equal='"True"', comp_type="NotEqual"),
    ])


def promote_tab():
    return tab_is("PromoteTab", "Promote", [
        label("Promote", "STR_HeroInfo_Promotion", (0, 0), (600, 32), 22, GOLD),
        label("Exp", "{Promote} ({PromoteExp}/{PromoteMaxExp})", (0, -44), (600, 32), 20),
        button("BuyPromotion", "BuyPromotion", "STR_HeroInfo_Promote", (0, -96), (220, 48), "#2F7D4F"),
    ])


def item_tab():
    # The hero's own gear, when it has one, and the way to it in the codex.
    gear = block("CustomGear", "CustomGear", rect((0, -110), (1100, 100)), [
        label("Title", "STR_HeroInfo_CustomGear", (0, 0), (600, 32), 22, GOLD),
        label("Name", "STR_HeroInfo_CustomGearLevel", (0, -40), (600, 32), 20),
        button("ViewGear", "ViewCustomGear", "STR_HeroInfo_ViewGear", (920, -34), (180, 44), "#3A6A8C", 16),
    ], on_off=True, inherit=True)
    return tab_is("ItemTab", "Item", [
        label("Relic", "STR_HeroInfo_Relic", (0, 0), (600, 32), 22, GOLD),
        label("Level", "Lv {RelicLevel}", (0, -44), (600, 32), 20),
        gear,
    ])


def runes_tab():
    return tab_is("RunesTab", "Runes", [label("Hint", "STR_HeroInfo_RunesHint", (0, 0), (1100, 32), 18, DIM)])


def trait_tab():
    return tab_is("TraitTab", "Trait", [label("Hint", "STR_HeroInfo_TraitsHint", (0, 0), (1100, 32), 18, DIM)])


def exceed_tab():
    slot = row("Slot", (200, 64), [
        button("Press", "HeroExceedTraitActiveSetting", "{Index}", (0, 0), (200, 64), "#3A4766", 22),
        block("Filled", "", rect((0, -40), (200, 24)), [label("Trait", "{ExceedTraitID}", (0, 0), (200, 24), 14, GOLD, "MiddleCenter")],
              on_off=True, check="Active", inherit=True),
    ], color="#1A2133")
    trait = row("Trait", (1120, 52), [
        label("Name", "{Name}", (14, -10), (330, 32), 19, GOLD),
        label("Level", "Lv {Level}/{MaxLevel}", (350, -10), (170, 32), 18),
        label("Value", "{MainStat} {Value}", (520, -10), (250, 32), 16, DIM),
        block("Placed", "", rect((770, -10), (100, 32)), [label("Slot", "STR_ExceedTrait_InSlot", (0, 0), (100, 32), 15, GOLD)],
              on_off=True, check="ActiveSlot", inherit=True),
        button("Place", "HeroexceedTraitActive", "STR_ExceedTrait_Place", (880, -6), (100, 40), "#5A4E8C", 15),
        button("Up", "HeroExceedTraitUp", "{Cost:NN}", (990, -6), (120, 40), "#2F7D4F", 15),
    ])
    return tab_is("ExceedTraitTab", "ExceedTrait", [
        block("Wallet", "Player", rect((0, 0), (600, 32)), [label("Stones", "STR_ExceedTrait_Stones", (0, 0), (600, 32), 20, GOLD)]),
        row_list("Slots", "ActiveTraits", rect((0, -40), (1140, 64)), slot, 10, "Horizontal"),
        row_list("Traits", "ExceedTraits", rect((0, -116), (1140, 340)), trait),
        button("Reset", "HeroExceedTraitReset", "STR_ExceedTrait_Reset", (0, -470), (300, 48), "#8C3A3A", 16),
        button("ResetByToken", "HeroExceedTraitResetByToken", "STR_ExceedTrait_ResetByToken", (310, -470), (300, 48), "#8C5A3A", 16),
        button("Store", "ToExceedDungeonStore", "STR_ExceedStore_Open", (860, -470), (280, 48), "#3A6A8C", 16),
    ])


def badge_tab():
    slot = row("Slot", (1120, 64), [
        label("Slot", "", (10, -16), (40, 32), 18, DIM),
        block("Closed", "", rect((60, -16), (700, 32)), [label("Text", "STR_Badge_RankLock", (0, 0), (700, 32), 18, DIM)],
              on_off=True, check="RankLock", inherit=True),
        block("Empty", "", rect((60, -16), (700, 32)), [label("Text", "STR_Badge_Empty", (0, 0), (700, 32), 18, DIM)],
              on_off=True, check="Tier", inherit=True),
        block("Filled", "", rect((60, -8), (1050, 48)), [
            label("Name", "{ShortDesc}", (0, -8), (330, 32), 20, GOLD),
            label("Grade", "STR_Badge_Grade", (340, -8), (200, 32), 18),
            label("Value", "+{Value}", (550, -8), (160, 32), 18),
            block("Locked", "", rect((720, -8), (120, 32)), [label("Text", "STR_Badge_Locked", (0, 0), (120, 32), 16, GOLD)],
                  on_off=True, check="Locked", inherit=True),
            button("Lock", "BadgeLock", "STR_Badge_Lock", (880, -4), (160, 40), "#5A4E8C", 16),
        ], on_off=True, check="Key", inherit=True),
    ])
    return tab_is("BadgeTab", "Badge", [
        label("Exp", "STR_Badge_PromoteExp", (0, 0), (600, 32), 20, GOLD),
        row_list("Slots", "BadgeView.Details", rect((0, -40), (1140, 360)), slot),
        block("Cost", "", rect((0, -420), (600, 32)), [label("Text", "STR_Badge_RerollCost", (0, 0), (600, 32), 18)], inherit=True),
        button("Reroll", "BadgeReroll", "STR_Badge_Reroll", (0, -464), (260, 52), "#2F7D4F", 20),
        button("Probability", "BadgeProbabilityOn", "STR_Badge_Probability", (600, -464), (260, 52), "#3A6A8C", 16),
        button("Values", "BadgeValuesOn", "STR_Badge_Values", (870, -464), (260, 52), "#3A6A8C", 16),
    ])


def awaken_tab_slot():
    # The awakening's page: the awakening fills it (its own screen binds the same tab).
    return block("AwakenTabSlot", "Tabs", rect((20, -124), (1160, 536)), [], on_off=True, check="HeroInfo", equal='"Awaken"')


def window():
    header = block("Header", "HeroInfo", rect((0, 0), (1200, 64)), [
        label("Name", "{Name}", (20, -14), (420, 40), 30, GOLD),
        label("Level", "Lv {Level:NN}   Rank {Rank}   ATK {ATK:NN}", (450, -16), (440, 36), 20),
    ])
    close = button("Close", "EndViewHero", "STR_HeroInfo_Close", (-16, -12), (120, 44), "#8C3A3A", 18, anchor=(1, 1))
    # A hero standing on the field shows the buffs its unit carries.
    buffs = block("Buffs", "HeroInfo", rect((-146, -12), (150, 44), (1, 1)), [
        button("HeroBuffs", "HeroBuffPanelOn", "STR_HeroInfo_Buffs", (0, 0), (150, 44), "#3A6A8C", 17)],
        on_off=True, check="Handle")
    return block("HeroInfoWindow", "HeroInfo", rect((0, 0), (1200, 680), CENTER), [
        header, close, buffs, *tabs_bar(), detail_tab(), promote_tab(), item_tab(), runes_tab(), trait_tab(), exceed_tab(),
        badge_tab(), awaken_tab_slot(),
    ], on_off=True, image="#141A2EFF")


def reroll_confirm():
    return block("BadgeRerollConfirm", "BadgeRerollConfirm", rect((0, 0), (560, 240), CENTER), [
        label("Text", "STR_Badge_RerollLegend", (20, -24), (520, 80), 20, GOLD),
        block("Hero", "HeroInfo", children=[
            button("Confirm", "BadgeReroll", "STR_Badge_Reroll", (40, -150), (220, 56), "#2F7D4F"),
            button("Cancel", "BadgeRerollConfirmOff", "STR_HeroInfo_Cancel", (300, -150), (220, 56), "#8C3A3A"),
        ]),
    ], on_off=True, image="#20283EFA")


def badge_details():
    entry = row("Type", (760, 40), [
        label("Name", "{ShortDesc}", (10, -4), (220, 32), 17, GOLD),
        block("Probability", "", rect((240, -4), (500, 32)), [label("Text", "STR_Badge_ProbabilityRow", (0, 0), (500, 32), 15)],
              on_off=True, check="Probability", inherit=True),
        block("Values", "", rect((240, -4), (500, 32)), [label("Text", "STR_Badge_ValuesRow", (0, 0), (500, 32), 15)],
              on_off=True, check="Values", inherit=True),
    ])
    return block("BadgeDetails", "BadgeDetails", rect((0, 0), (800, 520), CENTER), [
        label("Title", "STR_Badge_Details", (20, -16), (600, 36), 24, GOLD),
        row_list("Types", "Details", rect((20, -64), (760, 380)), entry, sort_key="Order"),
        button("Close", "BadgeDetailsOff", "STR_HeroInfo_Close", (-20, -460), (160, 44), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="On", image="#20283EFA")


def buff_panel():
    buff = row("Buff", (460, 36), [
        label("Name", "{BuffName}", (10, -2), (250, 32), 16, GOLD),
        label("Hero", "{HeroName}", (270, -2), (180, 32), 15, DIM),
    ])
    return block("HeroBuffPanel", "HeroBuffPanel", rect((0, 0), (500, 360), CENTER), [
        label("Title", "STR_HeroBuffPanel_Title", (20, -12), (460, 32), 20, GOLD),
        row_list("Buffs", "Buffs", rect((20, -52), (460, 240)), buff),
        button("Close", "HeroBuffPanelOff", "STR_HeroInfo_Close", (-20, -300), (140, 44), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="On", image="#20283EFA")


def error_popup():
    return block("ErrorPopup", "ErrorView", rect((0, 0), (560, 220), CENTER), [
        block("Error", "ErrorView.Error", children=[
            label("Title", "{Title}", (20, -20), (520, 36), 24, GOLD),
            label("Message", "{Message}", (20, -70), (520, 36), 20),
        ]),
        button("Close", "ErrorOff", "STR_HeroInfo_Close", (-20, -150), (160, 48), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="Error", image="#20283EFA")


def hero_info():
    return canvas("HeroInfo", 45, [window(), modal(reroll_confirm()), modal(badge_details()), modal(error_popup()), modal(buff_panel())])


def tokens():
    token = row("Token", (560, 56), [
        label("Name", "{Name}", (14, -12), (300, 32), 19, GOLD),
        label("Count", "x{RemainToken}", (320, -12), (100, 32), 18),
        button("Select", "SelectToken", "STR_Inventory_Select", (430, -8), (120, 40), "#3A4766", 15),
    ])
    current = block("Current", "Inventory.CurrentToken", rect((600, -70), (560, 420)), [
        label("Name", "{Name}", (0, 0), (560, 36), 24, GOLD),
        label("Desc", "{ShortDesc}", (0, -44), (560, 32), 17),
        label("Count", "x{RemainToken}", (0, -84), (300, 32), 18),
        block("Upgrade", "", rect((0, -124), (560, 32)), [label("Level", "STR_Inventory_Level", (0, 0), (560, 32), 17)],
              on_off=True, check="Type", equal='"Upgrade"', inherit=True),
        block("Usable", "", rect((0, -200), (560, 60)), [
            button("Use", "RequestTokenReward", "STR_Inventory_Use", (0, 0), (240, 52), "#2F7D4F"),
            block("Several", "", rect((260, 0), (240, 52)), [
                button("UseSeveral", "TokenMultiUseOn", "STR_Inventory_UseSeveral", (0, 0), (240, 52), "#3A6A8C", 16)],
                on_off=True, check="Type", equal='"Coin"', inherit=True),
        ], on_off=True, check="Usable", inherit=True),
        block("NotUsable", "", rect((0, -270), (560, 32)), [label("Text", "STR_Inventory_NotUsable", (0, 0), (560, 32), 16, DIM)],
              on_off=True, check="NotUsableInventory", inherit=True),
    ])
    inventory = block("InventoryWindow", "Inventory", rect((0, 0), (1200, 620), CENTER), [
        label("Title", "STR_Inventory", (20, -16), (600, 40), 28, GOLD),
        row_list("Tokens", "Tokens", rect((20, -70), (560, 500)), token, inherit=True),
        current,
        button("Close", "InventoryOff", "STR_HeroInfo_Close", (-16, -12), (120, 44), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="On", image="#141A2EFF")
    multi = block("TokenMultiUse", "TokenMultiUse", rect((0, 0), (520, 280), CENTER), [
        label("Title", "STR_Inventory_UseSeveral", (20, -16), (480, 36), 24, GOLD),
        label("Count", "STR_TokenMultiUse_Count", (20, -64), (480, 36), 20),
        button("Decrease", "TokenMultiUseDecrease", "-", (20, -120), (80, 52), "#3A4766", 26),
        button("Increase", "TokenMultiUseIncrease", "+", (120, -120), (80, 52), "#3A4766", 26),
        button("OK", "RequestTokenMultiUseReward", "STR_Inventory_Use", (20, -200), (220, 56), "#2F7D4F"),
        button("Cancel", "TokenMultiUseOff", "STR_HeroInfo_Cancel", (280, -200), (220, 56), "#8C3A3A"),
    ], on_off=True, check="Type", image="#20283EFA")
    hero = row("Hero", (520, 52), [
        label("Name", "{Name}", (14, -10), (260, 32), 19, GOLD),
        block("Locked", "", rect((280, -10), (100, 32)), [label("Text", "STR_Choice_Locked", (0, 0), (100, 32), 15, DIM)],
              on_off=True, check="Locked", inherit=True),
        button("Choose", "HeroSelectOnHero", "STR_Choice_Choose", (390, -6), (120, 40), "#3A4766", 15),
    ])
    hero_select = block("HeroSelectWindow", "HeroSelect", rect((0, 0), (1100, 600), CENTER), [
        label("Title", "STR_HeroSelect_Title", (20, -16), (600, 40), 28, GOLD),
        row_list("Heroes", "Heroes", rect((20, -70), (520, 500)), hero, inherit=True),
        block("Current", "HeroSelect.CurrentHero", rect((580, -70), (500, 200)), [
            label("Name", "{Name}", (0, 0), (500, 36), 24, GOLD),
            label("Scroll", "STR_HeroSelect_Scroll", (0, -44), (500, 32), 18),
        ]),
        button("Buy", "HeroSelectBuyHero", "STR_Choice_Buy", (580, -300), (240, 56), "#2F7D4F"),
        block("Several", "HeroSelect.CurrentHero", rect((840, -300), (240, 56)), [
            button("UseSeveral", "TokenMultiUseOn", "STR_Inventory_UseSeveral", (0, 0), (240, 56), "#3A6A8C", 16)],
            on_off=True, check="Scroll"),
        button("Close", "HeroSelectOff", "STR_HeroInfo_Close", (-16, -12), (120, 44), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="On", image="#141A2EFF")
    relic = row("Relic", (520, 52), [
        label("Name", "{Name}", (14, -10), (220, 32), 19, GOLD),
        label("Level", "Lv {Level}", (240, -10), (80, 32), 16),
        block("Locked", "", rect((320, -10), (120, 32)), [label("Text", "{Locked}", (0, 0), (120, 32), 15, DIM)],
              on_off=True, check="Locked", inherit=True),
        button("Choose", "RelicSelectOnRelic", "STR_Choice_Choose", (430, -6), (80, 40), "#3A4766", 15),
    ])
    relic_select = block("RelicSelectWindow", "RelicSelect", rect((0, 0), (1100, 600), CENTER), [
        label("Title", "STR_RelicSelect_Title", (20, -16), (600, 40), 28, GOLD),
        row_list("Relics", "Relics", rect((20, -70), (520, 500)), relic, inherit=True),
        block("Current", "RelicSelect.CurrentRelic", rect((580, -70), (500, 200)), [
            label("Name", "{Name}", (0, 0), (500, 36), 24, GOLD),
            label("Level", "Lv {Level} ({Exp}/{MaxExp})", (0, -44), (500, 32), 18),
        ]),
        button("Buy", "RelicSelectBuyRelic", "STR_Choice_Buy", (580, -300), (240, 56), "#2F7D4F"),
        button("Close", "RelicSelectOff", "STR_HeroInfo_Close", (-16, -12), (120, 44), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="On", image="#141A2EFF")
    return canvas("Tokens", 45, [inventory, modal(hero_select), modal(relic_select), modal(multi)])


def exceed_store():
    entry = row("Upgrade", (1120, 60), [
        label("Name", "{Name}", (14, -14), (300, 32), 20, GOLD),
        label("Level", "Lv {Level}", (320, -14), (120, 32), 18),
        label("Value", "{Current.Value} > {Next.Value}", (440, -14), (240, 32), 18),
        block("Max", "", rect((700, -14), (120, 32)), [label("Text", "STR_ExceedStore_Max", (0, 0), (120, 32), 16, GOLD)],
              on_off=True, check="MaxUpgrade", inherit=True),
        button("Buy", "ExceedStoreBuyUpgrade", "{Price:NN}", (940, -8), (160, 44), "#2F7D4F", 16),
    ])
    store = block("ExceedStoreWindow", "ExceedDungeon", rect((0, 0), (1200, 620), CENTER), [
        label("Title", "STR_ExceedStore_Title", (20, -16), (600, 40), 28, GOLD),
        block("Wallet", "Player", rect((640, -20), (400, 32)), [label("Stones", "STR_ExceedTrait_Stones", (0, 0), (400, 32), 20, GOLD)]),
        row_list("Upgrades", "ExceedStoresView.StoreItems", rect((20, -76), (1160, 500)), entry, inherit=False, sort_key="Order"),
        button("Close", "ExceedStoreOff", "STR_HeroInfo_Close", (-16, -12), (120, 44), "#8C3A3A", anchor=(1, 1)),
    ], on_off=True, check="Tabs", equal='"ExceedStore"', image="#141A2EFF")
    confirm = block("ExceedStoreBuy", "ExceedStoresView.StoreBuy", rect((0, 0), (560, 260), CENTER), [
        label("Name", "{Name}", (20, -16), (520, 36), 24, GOLD),
        label("Levels", "Lv {Current.Level} > {Next.Level}", (20, -60), (520, 32), 18),
        label("Cost", "STR_ExceedStore_Cost", (20, -100), (520, 32), 18),
        button("OK", "ExceedStoreStoreBuyOK", "STR_HeroInfo_OK", (40, -180), (220, 56), "#2F7D4F"),
        button("Cancel", "ExceedStoreStoreBuyOff", "STR_HeroInfo_Cancel", (300, -180), (220, 56), "#8C3A3A"),
    ], on_off=True, check="On", image="#20283EFA")
    return canvas("ExceedStore", 46, [store, modal(confirm)])


if __name__ == "__main__":
    write("resources/Canvases/HeroInfo.json", hero_info())
    write("resources/Canvases/Tokens.json", tokens())
    write("resources/Canvases/ExceedStore.json", exceed_store())
