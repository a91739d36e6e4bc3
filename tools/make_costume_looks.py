"""Writes the looks of the costumes the store sells: each a hero's model in new colours, its unit bind and its store
row.

For every look of LOOKS it reads the hero's basic model (resources/Models/<Hero>.json, the form of
resources/Models/README.md), gives the look's colours to the model's main colours (the three that cover the most of
it by box surface, in that order; skin, near-black and the face keep theirs) and writes resources/Models/<Hero><Key>.json with the
same parts and clips, so the hero's actions play on it. data/CostumeLooks.json gets, for each look, the unit bind
"Hero_<Hero>_<Key>" (the hero's basic bind on the new model), its "CostumeStore" row when the store sells it (with
its store line: the hero and what the costume gives), and its name in both languages. The costume rows themselves ("Costumes".<Hero>.<Key>) sit with the hero's other costumes and
name that bind. Run from the repository root, then draw the portraits:
    python3 tools/make_costume_looks.py && python3 tools/make_hero_portraits.py
It writes the files it makes whole, each run the same.
"""
import json
import os
import sys
from collections import OrderedDict

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.join(HERE, "..")
DATA = os.path.join(ROOT, "data")
MODELS = os.path.join(ROOT, "resources", "Models")
PRICE = 500

# hero, costume key, name (EN, KR), the colours of its three main colours, whether the store sells it
LOOKS = [
    ("Archer", "Ranger", None, ["#6b5a2e", "#3a4a2a", "#d8c890"], True),
    ("Knight", "Parade", None, ["#e8e4dc", "#b02a30", "#d4a640"], False),
    ("Bard", "Moonlit", ("Moonlit Minstrel", "달빛 악사"), ["#2e3a78", "#c8d0f0", "#8a6ad0"], True),
    ("Berserker", "Frostborn", ("Frostborn", "서리 태생"), ["#9cc8e0", "#e8f0f8", "#3a5a80"], True),
    ("Cannoneer", "Harbour", ("Harbour Gunner", "항구 포수"), ["#1f4a6a", "#e0d8c0", "#a04020"], True),
    ("Corsair", "Emerald", ("Emerald Duelist", "비취의 결투가"), ["#1e7a4a", "#1a2a22", "#e0b050"], True),
    ("CrossbowMan", "Sentinel", ("Sentinel", "파수병"), ["#5a6068", "#2a4a3a", "#c0a060"], True),
    ("Dancer", "Festival", ("Festival Dancer", "축제 무희"), ["#e07020", "#f0d040", "#30a090"], True),
    ("Dragoon", "Sky", ("Sky Dragoon", "하늘 용기병"), ["#eef0f8", "#4a90d0", "#d0a030"], True),
    ("Druid", "Autumn", ("Autumn Warden", "가을 수호자"), ["#b05a20", "#e0a030", "#6a3a1a"], True),
]

SKIN = "#f1c79a"
DARK = "#2a1a22"


def load_data():
    merged = {}
    with open(os.path.join(DATA, "manifest.json"), encoding="utf-8") as f:
        names = [line.strip() for line in f if line.strip()]
    for name in names:
        if name == "Data/CostumeLooks":
            continue
        with open(os.path.join(DATA, name[len("Data/"):] + ".json"), encoding="utf-8") as f:
            for space, rows in json.load(f, object_pairs_hook=OrderedDict).items():
                if isinstance(rows, dict):
                    target = merged.setdefault(space, OrderedDict())
                    for key, row in rows.items():
                        target.setdefault(key, row)
    return merged


def kept_colours(model):
    """Skin, near-black and the face (the largest box of a head) keep their colours in every look."""
    kept = {SKIN, DARK}
    for part in model["parts"]:
        boxes = part.get("boxes", [])
        if part["name"] == "Head" and boxes:
            face = max(boxes, key=lambda b: b["size"][0] * b["size"][1] * b["size"][2])
            kept.add(face["color"][:7].lower())
    return kept


def main_colours(model):
    weight = {}
    kept = kept_colours(model)
    for part in model["parts"]:
        for b in part.get("boxes", []):
            text = b["color"][:7].lower()
            if text in kept:
                continue
            sx, sy, sz = b["size"]
            weight[text] = weight.get(text, 0) + sx * sy + sy * sz + sx * sz
    return sorted(weight, key=lambda c: (-weight[c], c))[:3]


def recolour(model, name, colours):
    mapping = dict(zip(main_colours(model), colours))
    look = json.loads(json.dumps(model), object_pairs_hook=OrderedDict)
    look["name"] = name
    for part in look["parts"]:
        for b in part.get("boxes", []):
            text = b["color"][:7].lower()
            if text in mapping:
                b["color"] = mapping[text] + b["color"][7:]
    return look


# The texts of a costume's stat keys, filled with the costume's values for its line in the store.
STAT_TEXTS = {"ATKBonus": "STR_Costume_ATK", "RangeValue": "STR_Costume_Range", "CriticalATKBonus": "STR_Costume_CriticalATK"}


def text(data, key, language):
    return data["Strings"][key][language]


def description(data, costume, language):
    """The store line of a costume: its hero's name and what it gives ("Bard: Attack +5%")."""
    stats = []
    for stat, value in (("MainStat", "Value"), ("MainStat2", "Value2")):
        if stat in costume and costume.get("FakeStat") != "True":
            stats.append(text(data, STAT_TEXTS[costume[stat]], language).replace("{Value}", str(costume[value])))
    return text(data, "STR_Hero_" + costume["HeroID"], language) + ": " + ", ".join(stats)


def main():
    data = load_data()
    binds, store, strings = OrderedDict(), OrderedDict(), OrderedDict()
    strings["STR_Store_Costume"] = OrderedDict([("EN", "Costumes"), ("KR", "코스튬")])
    for order, (hero, key, names, colours, sold) in enumerate(LOOKS, 1):
        basic = data["Costumes"][hero]["Basic"]
        base_bind = data["UnitBinds"][basic["UnitBind"]]
        base_model = base_bind["Resource"][len("Models/"):]
        with open(os.path.join(MODELS, base_model + ".json"), encoding="utf-8") as f:
            model = json.load(f, object_pairs_hook=OrderedDict)
        look_name = hero + key
        with open(os.path.join(MODELS, look_name + ".json"), "w", encoding="utf-8") as out:
            json.dump(recolour(model, look_name, colours), out, indent=1)
            out.write("\n")
        bind = json.loads(json.dumps(base_bind), object_pairs_hook=OrderedDict)
        bind["Resource"] = "Models/" + look_name
        binds["Hero_%s_%s" % (hero, key)] = bind
        costume_id = "%s_%s" % (hero, key)
        if sold:
            costume = data["Costumes"][hero][key]
            store[costume_id] = OrderedDict([
                ("CostumeID", costume_id), ("HeroID", hero), ("Key", key), ("Price", PRICE), ("PriceType", "Gem"),
                ("Name", "STR_Costume_" + costume_id), ("Desc", "STR_Costume_%s_Desc" % costume_id),
                ("Icon", "Sprites/Heroes/" + costume_id), ("Order", order),
            ])
            strings["STR_Costume_%s_Desc" % costume_id] = OrderedDict(
                (language, description(data, costume, language)) for language in ("EN", "KR"))
        if names:
            strings["STR_Costume_" + costume_id] = OrderedDict([("EN", names[0]), ("KR", names[1])])
    out = OrderedDict([("UnitBinds", binds), ("CostumeStore", store), ("Strings", strings)])
    with open(os.path.join(DATA, "CostumeLooks.json"), "w", encoding="utf-8") as f:
        json.dump(out, f, indent=2, ensure_ascii=False)
        f.write("\n")
    print(f"{len(LOOKS)} costume looks written, {len(store)} of them sold in the store")


if __name__ == "__main__":
    if not os.path.isdir(DATA):
        sys.exit("run from the repository root")
    main()
