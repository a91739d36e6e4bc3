"""Small builders of screen objects (resources/Canvases/*.json), shared by the screen generators."""
import json


def rect(pos=(0, 0), size=(100, 40), anchor=(0, 1), pivot=None):
    pivot = anchor if pivot is None else pivot
    return {"anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot),
            "position": list(pos), "size": list(size)}


def obj(name, r=None, comps=None, children=None):
    o = {"name": name}
    if r is not None:
        o["rect"] = r
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def label(name, value, pos, size, font=18, color="#E8ECF4", align="MiddleLeft", raw=True, anchor=(0, 1), tag=None):
    value_comp = {"type": "KVUIValue", "bindingValue": value}
    if raw:
        value_comp["useRaw"] = True
    if tag:
        value_comp["tagID"] = tag
    return obj(name, rect(pos, size, anchor), [
        {"type": "Text", "FontSize": font, "Alignment": align, "Color": color, "RaycastTarget": False, "Wrap": False},
        value_comp])


def button(name, command, text, pos, size, color="#3A4766", font=18, anchor=(0, 1), extra=None, children=None):
    comps = [{"type": "Image", "Color": color}, {"type": "Button", "TargetGraphic": "."},
             {"type": "KVUIButton", "command": command}]
    if extra:
        comps = extra + comps
    kids = [label("Label", text, (0, 0), (0, 0), font, align="MiddleCenter", anchor=(0, 0))]
    kids[0]["rect"] = {"stretch": True}
    return obj(name, rect(pos, size, anchor), comps, kids + (children or []))


def block(name, bind, r=None, children=None, on_off=False, check=None, equal=None, comp_type="Equal",
          inherit=False, image=None, comps=None):
    entity = {"type": "KVUIEntity", "bind": bind}
    if inherit:
        entity["inherit"] = True
    if on_off:
        entity["useOnOff"] = True
        if check is not None:
            c = {"useCheckValue": True, "checkValue": check}
            if equal is not None:
                c.update({"useCompValue": True, "compValue": equal, "compType": comp_type})
            entity["comparison"] = c
    all_comps = [entity]
    if image:
        all_comps.append({"type": "Image", "Color": image, "RaycastTarget": True})
    all_comps += comps or []
    return obj(name, r if r is not None else {"stretch": True}, all_comps, children)


def row_list(name, bind, r, row, spacing=6, axis="Vertical", inherit=True, sort_key=None):
    lst = {"type": "KVUIList", "bind": bind}
    if inherit:
        lst["inherit"] = True
    if sort_key:
        lst.update({"useSort": True, "sortKey": sort_key})
    return obj(name, r, [{"type": "LayoutGroup", "Axis": axis, "Spacing": spacing, "StretchChildren": axis == "Vertical"}, lst], [row])


def row(name, size, children, color="#2E3A55", comps=None):
    return obj(name, {"size": list(size)}, [{"type": "KVUIEntity"}, {"type": "Image", "Color": color, "RaycastTarget": False},
                                             {"type": "LayoutElement", "PreferredHeight": size[1], "PreferredWidth": size[0]}] + (comps or []),
               children)


def canvas(name, order, children):
    return {"name": name, "layer": "UI", "components": [
        {"type": "Canvas", "SortingOrder": order},
        {"type": "CanvasScaler", "Mode": "MatchShorterSide", "ReferenceResolution": [1280, 720]}], "children": children}


def write(path, screen):
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(screen, indent=2, ensure_ascii=False) + "\n")
