#!/usr/bin/env python3
"""Writes the houses of the town design: content/Houses/<id>.json (one template per house, in zone-local
coordinates, nested by the level at the zone's origin), the furniture templates content/Furniture/<Kind>_<Tier>.json,
their data assets content/ObjectData/<Kind>_<Tier>.json, the house scene managers content/Managers/HouseManagers.json,
the pooled pieces content/Pool/*.json and the furniture texts ("Other/...") of content/texts. Run from the repository root."""
import json, os

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

def write(rel, data):
    path = os.path.join(ROOT, "content", rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")

def r4(v): return [round(x, 4) for x in v]

def part(shape, pos, size, color, rot=None, label=None, label_size=None, label_color=None):
    p = {"Shape": shape, "Position": r4(pos), "Size": r4(size), "Color": color}
    if rot: p["Rotation"] = rot
    if label is not None: p["Label"] = label
    if label_size is not None: p["LabelSize"] = label_size
    if label_color is not None: p["LabelColor"] = label_color
    return p

def model(parts, shadow=True, tint=None):
    c = {"type": "ModelRenderer", "fields": {"Parts": parts}}
    if not shadow: c["fields"]["CastShadow"] = False
    if tint is not None: c["fields"]["Tint"] = tint
    return c

def obj(name, pos=None, components=None, children=None, oid=None, active=None, rot=None, scale=None):
    o = {"name": name}
    if oid: o["id"] = oid
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = r4(pos)
    if rot is not None: o["rotation"] = rot
    if scale is not None: o["scale"] = scale
    if components: o["components"] = components
    if children: o["children"] = children
    return o

def ref(i): return {"ref": i}
def trigger(size, center=(0, 1, 0)): return {"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": r4(size), "Center": r4(center)}}
def solid(size, center=(0, 1, 0), oid=None):
    c = {"type": "BoxCollider", "fields": {"Size": r4(size), "Center": r4(center)}}
    if oid: c["id"] = oid
    return c

# ------------------------------------------------------------------ the design's tables (town.md sections 2 and 3)
HOUSES = {  # id: (zone, west?, zc, level, slots [(kind, cell, start tier, start state)])
    "N1": ("Normal", False, -32, 1, [("Bed", "a2"), ("Toilet", "c3", "Tier1", "Dirty"), ("Chair", "b1"), ("Table", "b2")]),
    "N2": ("Normal", True, -32, 1, [("Bed", "a2"), ("Toilet", "c3"), ("Sink", "c1"), ("Television", "b2")]),
    "N3": ("Normal", False, -12, 1, [("Bed", "a2"), ("Toilet", "c3"), ("Chair", "b1"), ("Table", "b2"), ("Stereo", "c1")]),
    "N4": ("Normal", True, 8, 2, [("Bed", "a2"), ("Toilet", "c3"), ("Owen", "c1"), ("KitchenCounter", "b1"), ("Fridge", "a1"), ("Bath", "c2")]),
    "N5": ("Normal", False, 28, 2, [("Bed", "a2"), ("Toilet", "c3"), ("Television", "b2"), ("MultipleSeat", "b3"), ("Stereo", "c1"), ("SportsEquipment", "a1"), ("Sink", "c2")]),
    "N6": ("Normal", True, 28, 3, [("Bed", "a1"), ("Bed", "a3"), ("Bath", "c2"), ("Toilet", "c3"), ("Nightstand", "a2"), ("Entertainment", "b1"), ("Wardrobe", "c1"), ("Television", "b2")]),
    "S1": ("Summer", False, -32, 1, [("Bed", "a2"), ("Toilet", "c3"), ("SunBed", "b1"), ("Table", "b2")]),
    "S2": ("Summer", False, -12, 2, [("Bed", "a2"), ("Toilet", "c3"), ("AirCon", "c1"), ("SunBed", "b1"), ("Television", "b2"), ("Sink", "c2")]),
    "S3": ("Summer", False, 8, 2, [("Bed", "a2"), ("Toilet", "c3"), ("Owen", "c1"), ("KitchenCounter", "b1"), ("Bath", "c2"), ("AirCon", "a1"), ("Stereo", "b2")]),
    "S4": ("Summer", True, 8, 3, [("Bed", "a1"), ("Bed", "a3"), ("Pool", "b2"), ("Toilet", "c3"), ("Bath", "c1"), ("SunBed", "b1"), ("AirCon", "a2"), ("Entertainment", "b3")]),
    "W1": ("Winter", False, -32, 1, [("Bed", "a2"), ("Toilet", "c3"), ("FirePlace", "c1"), ("Armchair", "b1")]),
    "W2": ("Winter", False, -12, 2, [("Bed", "a2"), ("Toilet", "c3"), ("Bath", "c2"), ("FirePlace", "c1"), ("Television", "b2"), ("Armchair", "b1")]),
    "W3": ("Winter", False, 8, 3, [("Bed", "a2"), ("Toilet", "c3"), ("Owen", "c1"), ("KitchenCounter", "b1"), ("FirePlace", "a1"), ("XmasTree", "b3"), ("MultipleSeat", "b2"), ("Bath", "c2")]),
    "W4": ("Winter", True, 8, 3, [("Bed", "a1"), ("Bed", "a3"), ("Bath", "c2"), ("Toilet", "c3"), ("Nightstand", "a2"), ("FirePlace", "c1"), ("XmasTree", "b3"), ("Stereo", "b1"), ("SportsEquipment", "b2")]),
}
GOLDEN_GOAL = {1: 8, 2: 12, 3: 16}
WALLS = {"Normal": ["#FFF3D6", "#CDEFD8", "#FFD8C2", "#CFE6FF", "#E4D7FF", "#FFF0A8"], "Summer": ["#FFFFFF"], "Winter": ["#8B5E3C"]}
ROOFS = {"Normal": ["#E07A5F"], "Summer": ["#FF7F6E", "#2EC4B6"], "Winter": ["#FFFFFF"]}

# kind: (class, points per tier [Empty?, T1, T2, T3], use anim, use seconds, dirties, break anim or None, extras)
KINDS = {
    "Bed": ("BedHouseObject", [1, 1, 2, 2], "Sleep", 6, True, "JumpingJack", ["Clean", "Repair"]),
    "Chair": ("GenericHO", [1, 1, 1, 1], "Sit", 4, False, "Dance", ["Repair"]),
    "Armchair": ("GenericHO", [1, 1, 1, 1], "Sit", 5, True, "Dance", ["Clean", "Repair"]),
    "Owen": ("OvenHouseObject", [1, 1, 1, 1], "PickingUp", 5, True, None, ["Clean", "Trouble"]),
    "Table": ("GenericHO", [2, 2, 2, 2], "Sit", 4, True, None, ["Clean"]),
    "Television": ("TelevisionHo", [1, 1, 1, 1], "Sit", 6, False, "Complain", ["Repair", "Steal"]),
    "KitchenCounter": ("GenericHO", [1, 1, 1, 1], "PickingUp", 4, True, None, ["Clean"]),
    "Wardrobe": ("GenericHO", [1, 1, 1, 1], "KneelSearch", 3, False, "Complain", ["Repair"]),
    "Nightstand": ("GenericHO", [1, 1, 1, 1], "PickingUp", 2, False, None, []),
    "Sink": ("BlendShapeHo", [1, 1, 1, 1], "WashHands", 3, True, "WashHands", ["Clean", "Repair"]),
    "Stereo": ("StereoHouseObject", [1, 1, 1, 1], "Dance", 5, False, "HeadBang", ["Repair", "Steal", "Trouble"]),
    "Entertainment": ("GenericHO", [1, 1, 1, 1], "PianoPlay", 5, False, "Complain", ["Repair"]),
    "Bath": ("BlendShapeHo", [1, 1, 1, 1], "Laying", 6, True, None, ["Clean"]),
    "Toilet": ("BlendShapeHo", [1, 1, 1, 1], "SittingWc", 4, True, "SittingWc", ["Clean", "Repair"]),
    "Fridge": ("GenericHO", [1, 1, 1, 1], "PickingUp", 2, False, "Complain", ["Repair"]),
    "MultipleSeat": ("GenericHO", [2, 2, 3, 3], "Sit", 5, True, "Dance", ["Clean", "Repair"]),
    "SportsEquipment": ("GenericHO", [1, 1, 1, 1], "DumbbellGesture", 5, True, "Complain", ["Clean", "Repair"]),
    "SunBed": ("BlendShapeHo", [1, 1, 1, 1], "Laying", 6, True, None, ["Clean"]),
    "AirCon": ("GenericHO", [1, 1, 1, 1], "HandHoldFront", 3, False, "Complain", ["Repair"]),
    "FirePlace": ("GenericHO", [1, 1, 1, 1], "HandHoldFront", 4, True, None, ["Clean"]),
    "XmasTree": ("GenericHO", [1, 1, 1, 1], "PettingTree", 3, False, "Complain", ["Repair"]),
    "Pool": ("GenericHO", [1, 1, 2, 2], "Swim", 6, True, None, ["Clean"]),
}
USE_ANIM_BY_TIER = {"Entertainment": {1: "PlayGuitar"}, "SportsEquipment": {2: "BackSquat", 3: "JumpingJack"}}
TEXTS = {"Bed": "Bed", "Chair": "Chair", "Armchair": "Armchair", "Owen": "Oven", "Table": "Table", "Television": "TV", "KitchenCounter": "Kitchen",
         "Wardrobe": "Wardrobe", "Nightstand": "Nightstand", "Sink": "Sink", "Stereo": "Stereo", "Entertainment": "Music Corner", "Bath": "Bath",
         "Toilet": "Toilet", "Fridge": "Fridge", "MultipleSeat": "Sofa", "SportsEquipment": "Gym", "SunBed": "Sun Lounger", "AirCon": "Air Conditioner",
         "FirePlace": "Fireplace", "XmasTree": "Festive Tree", "Pool": "Pool"}
TEXTS_DE = {"Bed": "Bett", "Chair": "Stuhl", "Armchair": "Sessel", "Owen": "Ofen", "Table": "Tisch", "Television": "Fernseher", "KitchenCounter": "Küche",
            "Wardrobe": "Kleiderschrank", "Nightstand": "Nachttisch", "Sink": "Waschbecken", "Stereo": "Stereoanlage", "Entertainment": "Musikecke",
            "Bath": "Badewanne", "Toilet": "Toilette", "Fridge": "Kühlschrank", "MultipleSeat": "Sofa", "SportsEquipment": "Fitness", "SunBed": "Sonnenliege",
            "AirCon": "Klimaanlage", "FirePlace": "Kamin", "XmasTree": "Festbaum", "Pool": "Pool"}
TIERS = ["Empty", "Tier1", "Tier2", "Tier3"]
GOLD = "#D4AF37"

def size_of(kind, tier):
    if kind == "Pool": return (1.0, 0.5, 2.0) if tier <= 1 else (3.0, 0.5, 2.0)
    if kind == "Bed": return (1.0, 0.3, 2.0) if tier == 0 else ((1.1, 0.6, 2.0) if tier == 1 else (1.7, 0.7, 2.0))
    return {"Chair": (0.7, 0.9, 0.7), "Armchair": (1.0, 1.0, 1.0), "Owen": (0.9, 1.0, 0.8), "Table": (1.2, 0.8, 1.2), "Television": (1.4, 1.2, 0.5),
            "KitchenCounter": (1.8, 1.0, 0.8), "Wardrobe": (1.4, 2.0, 0.7), "Nightstand": (0.6, 0.6, 0.6), "Sink": (0.8, 1.0, 0.6),
            "Stereo": (1.2, 1.1, 0.6), "Entertainment": (1.4, 1.3, 0.9), "Bath": (1.0, 0.7, 1.9), "Toilet": (0.6, 0.9, 0.8), "Fridge": (0.8, 1.9, 0.8),
            "MultipleSeat": (1.8, 0.9, 0.9), "SportsEquipment": (1.4, 1.4, 1.0), "SunBed": (0.8, 0.5, 1.9), "AirCon": (0.9, 1.6, 0.5),
            "FirePlace": (1.4, 1.3, 0.6), "XmasTree": (1.1, 2.0, 1.1)}[kind]

def look(kind, tier):
    """The clean model of a kind at a tier: boxes, cylinders and spheres; tier 2 two-tone, tier 3 with gold trim."""
    w, h, d = size_of(kind, tier)
    c1 = {"Bed": "#E9D3A9", "Chair": "#D9B382", "Armchair": "#8B5E3C", "Owen": "#F4F4F4", "Table": "#D9B382", "Television": "#7A7F88",
          "KitchenCounter": "#D9B382", "Wardrobe": "#C99E6E", "Nightstand": "#D9B382", "Sink": "#F4F4F4", "Stereo": "#6B6F78",
          "Entertainment": "#B5651D", "Bath": "#FFFFFF", "Toilet": "#FFFFFF", "Fridge": "#F4F4F4", "MultipleSeat": "#4E9E5B",
          "SportsEquipment": "#5A5F6B", "SunBed": "#E8E2D0", "AirCon": "#F4F4F4", "FirePlace": "#B5533C", "XmasTree": "#2F6B4F", "Pool": "#3CC8D8"}[kind]
    c2 = {1: c1, 2: {"Bed": "#8FC7FF", "Chair": "#E5484D", "Armchair": "#C0392B", "Owen": "#B8BEC6", "Table": "#FFFFFF", "Television": "#1E1F24",
                     "KitchenCounter": "#5B8DEF", "Wardrobe": "#FFFFFF", "Nightstand": "#FFFFFF", "Sink": "#D9D2C3", "Stereo": "#1E1F24",
                     "Entertainment": "#2B2D42", "Bath": "#CFE6FF", "Toilet": "#C99E6E", "Fridge": "#B8BEC6", "MultipleSeat": "#8A8F98",
                     "SportsEquipment": "#E5484D", "SunBed": "#FFFFFF", "AirCon": "#5B8DEF", "FirePlace": "#A7A9AC", "XmasTree": "#E5484D", "Pool": "#2EC4B6"}[kind],
          3: {"Bed": "#8E5BD6", "Chair": "#7A3E9D", "Armchair": "#5B2A86", "Owen": "#B87333", "Table": "#ECEFF1", "Television": "#111111",
              "KitchenCounter": "#ECEFF1", "Wardrobe": "#5A3A22", "Nightstand": "#5A3A22", "Sink": "#ECEFF1", "Stereo": "#2B2D42",
              "Entertainment": "#FFFFFF", "Bath": "#ECEFF1", "Toilet": "#FFFFFF", "Fridge": "#98E2C6", "MultipleSeat": "#5B2A86",
              "SportsEquipment": "#39FF14", "SunBed": "#FFFFFF", "AirCon": "#FFFFFF", "FirePlace": "#ECEFF1", "XmasTree": "#2F6B4F", "Pool": "#1FA3B5"}[kind]}.get(tier, c1)
    if kind == "Bed" and tier == 0:
        return [part("Box", (0, 0.1, 0), (w, 0.2, d), "#A7A9AC"), part("Box", (0, 0.22, -0.75), (0.7, 0.08, 0.35), "#E6E6E6")]
    ps = []
    if kind in ("Bed", "SunBed"):
        ps += [part("Box", (0, 0.15, 0), (w, 0.3, d), c1 if tier == 1 else "#D9B382"), part("Box", (0, 0.38, 0.1), (w * 0.95, 0.16, d * 0.8), c2 if tier > 1 else "#FFFFFF"),
               part("Box", (0, 0.5, -d / 2 + 0.25), (w * 0.5, 0.12, 0.3), "#FFFFFF")]
        if kind == "Bed" and tier >= 2: ps.append(part("Box", (0, 0.6, -d / 2 + 0.05), (w, 0.9, 0.1), GOLD if tier == 3 else "#D9B382"))
        if kind == "Bed" and tier == 3:
            for x in (-w / 2, w / 2):
                for z in (-d / 2, d / 2): ps.append(part("Cylinder", (x, 0.9, z), (0.06, 1.8, 0.06), GOLD))
        if kind == "SunBed" and tier == 3: ps += [part("Cylinder", (w / 2 + 0.2, 1.0, 0), (0.05, 2.0, 0.05), "#FFFFFF"), part("Cone", (w / 2 + 0.2, 2.0, 0), (1.6, 0.4, 1.6), "#FF7F6E")]
    elif kind == "Pool":
        ps += [part("Box", (0, 0.12, 0), (w, 0.25, d), "#FFFFFF" if tier > 1 else "#FF7F6E"), part("Box", (0, 0.2, 0), (w * 0.85, 0.12, d * 0.85), c2)]
        if tier == 3: ps.append(part("Box", (0, 0.26, 0), (w + 0.1, 0.04, d + 0.1), GOLD))
    elif kind == "XmasTree":
        n = 1 if tier == 1 else 3
        for i in range(n): ps.append(part("Cone", (0, 0.5 + i * 0.45, 0), (w * (1 - i * 0.22), 0.9, d * (1 - i * 0.22)), "#2F6B4F"))
        if tier >= 2: ps += [part("Sphere", (0.3, 0.7, 0.3), (0.14, 0.14, 0.14), "#E5484D"), part("Sphere", (-0.25, 1.1, 0.2), (0.14, 0.14, 0.14), "#F2C94C")]
        if tier == 3: ps += [part("Sphere", (0, h, 0), (0.22, 0.22, 0.22), GOLD), part("Box", (0.4, 0.15, -0.4), (0.3, 0.3, 0.3), "#E5484D")]
    elif kind in ("Chair", "Armchair", "MultipleSeat"):
        ps += [part("Box", (0, h * 0.28, 0), (w, h * 0.35, d), c1), part("Box", (0, h * 0.5, 0.05), (w * 0.95, h * 0.12, d * 0.85), c2)]
        if kind != "Chair" or tier > 1: ps.append(part("Box", (0, h * 0.75, -d / 2 + 0.08), (w, h * 0.5, 0.16), c2 if tier > 1 else c1))
        if kind != "Chair": ps += [part("Box", (w / 2 - 0.08, h * 0.55, 0), (0.16, h * 0.3, d), c1), part("Box", (-w / 2 + 0.08, h * 0.55, 0), (0.16, h * 0.3, d), c1)]
        if tier == 3: ps += [part("Cylinder", (w / 2 - 0.1, 0.05, d / 2 - 0.1), (0.08, 0.1, 0.08), GOLD), part("Cylinder", (-w / 2 + 0.1, 0.05, d / 2 - 0.1), (0.08, 0.1, 0.08), GOLD)]
    elif kind == "Table":
        round_ = tier >= 2
        ps += [part("Cylinder" if round_ else "Box", (0, h - 0.05, 0), (w, 0.1, d), c2 if tier > 1 else c1), part("Cylinder", (0, h / 2, 0), (0.12, h, 0.12), c1)]
        if tier == 3: ps += [part("Cylinder", (0, h, 0), (w + 0.04, 0.03, d + 0.04), GOLD), part("Cylinder", (0, h + 0.12, 0), (0.06, 0.2, 0.06), "#FFF3D6")]
    elif kind in ("Toilet", "Sink"):
        if kind == "Toilet":
            ps += [part("Cylinder", (0, 0.22, 0.1), (0.45, 0.44, 0.55), c1), part("Box", (0, 0.6, -0.28), (0.5, 0.55, 0.22), c1), part("Cylinder", (0, 0.46, 0.1), (0.46, 0.04, 0.56), c2)]
        else:
            ps += [part("Cylinder", (0, 0.45, 0), (0.12, 0.9, 0.12), "#A7A9AC") if tier == 1 else part("Box", (0, 0.4, 0), (w, 0.8, d), c2),
                   part("Cylinder", (0, 0.9, 0), (0.6, 0.15, 0.45), c1)]
            if tier >= 2: ps.append(part("Box", (0, 1.5, -d / 2 + 0.03), (0.5, 0.6, 0.04), "#CFE6FF"))
        if tier == 3: ps.append(part("Box", (0, h, -d / 2 + 0.1), (0.5, 0.05, 0.05), GOLD))
    elif kind == "Bath":
        ps += [part("Box", (0, 0.3, 0), (w, 0.6, d), c1), part("Box", (0, 0.58, 0), (w * 0.8, 0.05, d * 0.85), "#8FD3FF")]
        if tier >= 2: ps.append(part("Cylinder", (w / 2 - 0.1, 1.0, -d / 2 + 0.1), (0.05, 2.0, 0.05), "#A7A9AC"))
        if tier == 3: ps.append(part("Box", (0, 0.62, 0), (w + 0.04, 0.04, d + 0.04), GOLD))
    elif kind == "Television":
        if tier == 1: ps += [part("Box", (0, 0.25, 0), (0.9, 0.5, 0.45), "#C99E6E"), part("Box", (0, 0.8, 0), (0.8, 0.6, 0.45), c1)]
        else: ps += [part("Box", (0, 0.25, 0), (w * 0.8, 0.5, 0.4), "#2B2D42"), part("Box", (0, 0.9, 0), (w, 0.7, 0.08), c2)]
        if tier == 3: ps += [part("Box", (0, 0.55, 0.15), (w * 0.7, 0.1, 0.1), "#111111"), part("Box", (0, 0.9, -0.02), (w + 0.06, 0.76, 0.04), GOLD)]
    else:
        ps.append(part("Box", (0, h / 2, 0), (w, h, d), c1))
        if tier >= 2: ps.append(part("Box", (0, h * 0.75, d / 2 + 0.01), (w * 0.8, h * 0.3, 0.02), c2))
        if kind == "Owen": ps.append(part("Box", (0, h * 0.4, d / 2 + 0.01), (w * 0.6, h * 0.4, 0.02), "#1E1F24"))
        if kind == "Stereo": ps += [part("Cylinder", (-w / 3, h * 0.5, d / 2 + 0.01), (0.3, 0.02, 0.3), "#1E1F24", rot=[90, 0, 0]), part("Cylinder", (w / 3, h * 0.5, d / 2 + 0.01), (0.3, 0.02, 0.3), "#1E1F24", rot=[90, 0, 0])]
        if kind == "FirePlace": ps.append(part("Box", (0, h * 0.3, d / 2 - 0.05), (w * 0.5, h * 0.35, 0.1), "#F7B733"))
        if tier == 3: ps.append(part("Box", (0, h + 0.02, 0), (w + 0.04, 0.04, d + 0.04), GOLD))
    return ps

def furniture(kind, tier):
    cls, counts, use_anim, use_s, dirties, brk, extras = KINDS[kind]
    use_anim = USE_ANIM_BY_TIER.get(kind, {}).get(tier, use_anim)
    w, h, d = size_of(kind, tier)
    n = counts[tier]
    clean = look(kind, tier)
    dirt = [part("Sphere", ((i - 1) * w * 0.3, h + 0.02, (1 - i) * d * 0.2), (0.35, 0.06, 0.3), "#7A4E2D") for i in range(3)]
    broken = [dict(p, Rotation=[0, 0, 8]) for p in clean] + [part("Box", (0, h + 0.1, 0), (w * 0.7, 0.06, 0.08), "#6B6F78", rot=[0, 25, 0]),
                                                             part("Sphere", (0, h + 0.45, 0), (0.4, 0.4, 0.4), "#A7A9AC88")]
    points, pids = [], []
    for i in range(n):
        x = 0 if n == 1 else (i - (n - 1) / 2) * (w / n)
        pid = "p%d" % i
        recs = [{"InteractionType": "Use", "AnimationType": use_anim, "DurationOverride": use_s, "InteractionStartPoint": ref(pid + "_stand"), "AnimationPoint": ref(pid)}]
        for e in extras:
            if e == "Clean": recs.append({"InteractionType": "Clean", "AnimationType": "Clean", "DurationOverride": 4, "InteractionStartPoint": ref(pid + "_stand"), "AnimationPoint": ref(pid + "_stand")})
            if e == "Repair": recs.append({"InteractionType": "Repair", "AnimationType": "Repair", "DurationOverride": 5, "InteractionStartPoint": ref(pid + "_stand"), "AnimationPoint": ref(pid + "_stand")})
            if e == "Steal": recs.append({"InteractionType": "Steal", "AnimationType": "Steal", "DurationOverride": 2, "InteractionStartPoint": ref(pid + "_stand"), "AnimationPoint": ref(pid + "_stand")})
            if e == "Trouble":
                recs.append({"InteractionType": "Trouble", "AnimationType": "HeadBang" if kind == "Stereo" else "PickingUp",
                             "ReactionAnimationType": "Dance" if kind == "Stereo" else "Terrified", "DurationOverride": 5,
                             "InteractionStartPoint": ref(pid + "_stand"), "AnimationPoint": ref(pid + "_stand")})
        if brk and not (kind == "Bed" and tier == 0):
            recs.append({"InteractionType": "Break", "AnimationType": brk, "DurationOverride": 2.5, "InteractionStartPoint": ref(pid + "_stand"), "AnimationPoint": ref(pid + "_stand")})
        points.append(obj("Point%d" % i, (x, h * 0.5, 0), [{"type": "InteractionPoint", "id": pid + "_ip", "fields": {"_canGetDirty": dirties, "_interactions": recs}}],
                          [obj("Stand", (0, -h * 0.5, d / 2 + 0.6), oid=pid + "_stand", rot=[0, 180, 0])], oid=pid))
        pids.append(pid + "_ip")
    fields = {"_interactionPoints": [ref(p) for p in pids], "_boxCollider": ref("body"), "_initialTimer": 3.0, "_tweenDuration": 0.5,
              "_countdownRing": ref("ring")}
    if kind != "Bed" or tier > 0:
        # the mop for cleaning, the wrench for repairs: held by the player and the staff while they service the piece
        fields["_pickUpObjectList"] = [
            {"InteractionType": "Clean", "Mesh": ref("prop_mop"), "LocalPosition": [0, 0, 0.1], "LocalRotation": [20, 0, 0], "LocalScale": [1, 1, 1],
             "OnlyInteractWithPlayerAndWorker": True},
            {"InteractionType": "Repair", "Mesh": ref("prop_wrench"), "LocalPosition": [0, 0, 0.1], "LocalRotation": [0, 0, 0], "LocalScale": [1, 1, 1],
             "OnlyInteractWithPlayerAndWorker": True}]
    kids = [obj("Clean", components=[model(clean)], oid="m_clean"),
            obj("Dirty", components=[model(clean + dirt)], oid="m_dirty", active=False),
            obj("Broken", components=[model(broken)], oid="m_broken", active=False),
            obj("PlayerTrigger", components=[trigger((w + 2.4, 2, d + 2.4)), {"type": "PlayerObjectInteractionTrigger"}]),
            obj("Bubble", (0, h + 1.0, 0), [model([part("Sphere", (0, 0, 0), (0.6, 0.6, 0.6), "#FFFFFF"),
                                                  part("Sphere", (0, 0, 0.05), (0.36, 0.36, 0.36), "#7A4E2D", label="!", label_size=0.4, label_color="#2B2D42")], shadow=False)],
                oid="bubble", active=False),
            # the progress ring over the piece while someone services it (shown while it fills)
            obj("Ring", (0, h + 0.45, 0), [model([part("Cylinder", (0, 0.01, 0), (0.9, 0.03, 0.9), "#4CD964"),
                                                  part("Cylinder", (0, 0, 0), (1.1, 0.02, 1.1), "#FFFFFFC0")], shadow=False),
                                           {"type": "ProgressFill", "fields": {"FullSize": [0.9, 0.03, 0.9]}}], oid="ring"),
            obj("Props", active=False, children=[
                obj("Mop", oid="prop_mop", components=[model([part("Cylinder", (0, 0.1, 0), (0.05, 1.2, 0.05), "#C99E6E"),
                                                              part("Box", (0, -0.5, 0), (0.3, 0.12, 0.14), "#4A90E2")])]),
                obj("Wrench", oid="prop_wrench", components=[model([part("Box", (0, 0, 0.15), (0.07, 0.05, 0.4), "#A7A9AC"),
                                                                    part("Cylinder", (0, 0, 0.38), (0.16, 0.05, 0.16), "#A7A9AC")])])])] + points
    if cls in ("BlendShapeHo", "BedHouseObject"):
        kids.append(obj("Soil", components=[model([part("Box", (0, h + 0.01, 0.1), (w * 0.8, 0.03, d * 0.6), "#8A6A3F")], shadow=False, tint=[1, 1, 1, 0])], oid="soil"))
        fields["_blendShapeRenderer"] = ref("soil")
    if cls == "TelevisionHo":
        kids.append(obj("Screen", (0, 0.9 if tier > 1 else 0.8, (0.05 if tier > 1 else 0.23)), [model([part("Box", (0, 0, 0), (w * 0.85 if tier > 1 else 0.6, 0.55 if tier > 1 else 0.42, 0.02), "#FFFFFF")], shadow=False, tint="#1A1A1F")], oid="screen"))
        fields["_tvScreenRenderer"] = ref("screen")
        fields["_tvOnMaterials"] = ["#5B8DEF", "#7BC96F", "#F2C94C"]
        fields["_tvOffMaterial"] = "#1A1A1F"
    comps = [{"type": cls, "fields": fields}, solid((w, h, d), (0, h / 2, 0), oid="body"),
             {"type": "HouseObjectVisualController", "fields": {
                 "_objectStateVisuals": [{"ObjectState": "Clean", "StateModels": [ref("m_clean")]}, {"ObjectState": "Dirty", "StateModels": [ref("m_dirty")]},
                                         {"ObjectState": "Broken", "StateModels": [ref("m_broken")]}],
                 "_houseObjectNeedsMaintenanceImage": ref("bubble"), "_houseObjectNeedsMaintenanceIcon": ref("bubble")}},
             # the walking grid learns the piece when it is placed and forgets it when it goes
             {"type": "AstarTriggerBehaviour"}]
    return {"$comment": "Generated by tools/gen_houses.py from the town design.", "name": "%s_%s" % (kind, TIERS[tier]), "components": comps, "children": kids}

def catalogue():
    n = 0
    for kind in KINDS:
        for tier in ([0] if kind == "Bed" else []) + [1, 2, 3]:
            name = "%s_%s" % (kind, TIERS[tier])
            write("Furniture/%s.json" % name, furniture(kind, tier))
            write("ObjectData/%s.json" % name, {"$type": "HouseObjectData", "name": name, "ObjectTier": TIERS[tier], "HouseObjectType": kind,
                                                  "HouseObjectPrefab": {"asset": "Furniture/" + name}})
            n += 1
    return n

# ------------------------------------------------------------------ houses (town.md 1.4)
VEHICLE_ROWS = [("Standart", "Taxi"), ("Delivery", "DeliveryTruck"), ("Police", "PoliceVehicle"), ("Fireman", "FireTruck")]

def house(hid, zone, west, zc, level, slots, wall, roof):
    sx = -1 if west else 1
    def P(x, z, y=0): return (sx * x, y, z)
    # vehicles drive on the right: east plots on the northbound lane, west plots on the southbound one; each appears
    # in the tunnel or under the gate arch behind its stop
    entry_z = ({-32: -58, -12: -22, 8: -22, 28: 18} if not west else {28: 58, 8: 18, -12: 18, -32: -22})[zc]
    vehicles = {"_vehiclePerJob": {"Entries": [{"Key": k, "Value": v} for k, v in VEHICLE_ROWS]}, "_vehicleEntryPoint": ref("ventry"),
                "_vehicleArrivalPoint": ref("taxistop"), "_deliveryTruckDeliverPoint": ref("truck"), "_vehicleExitPoint": ref("vexit"),
                "_reverseVehicleRotation": west}
    face = [0, 90, 0] if not west else [0, -90, 0]       # looking toward the street (west for east plots)
    inward = [0, -90, 0] if not west else [0, 90, 0]
    half = 6 if level == 3 else 5
    rows = {1: -4 if level == 3 else -3, 2: 0, 3: 4 if level == 3 else 3}
    cols = {"a": 17.0, "b": 19.8, "c": 22.6}
    cx = 18.0
    body = [part("Box", P(cx, zc, 0.03), (12, 0.06, 2 * half), "#C99E6E"),
            part("Box", P(cx, zc - half, 0.6), (12, 1.2, 0.2), wall), part("Box", P(cx, zc + half, 0.6), (12, 1.2, 0.2), wall),
            part("Box", P(24, zc, 1.3), (0.25, 2.6, 2 * half), wall),
            part("Box", P(12, zc - (half + 1.5) / 2, 0.6), (0.2, 1.2, half - 1.5), wall), part("Box", P(12, zc + (half + 1.5) / 2, 0.6), (0.2, 1.2, half - 1.5), wall),
            part("Box", P(23.75, zc, 2.7), (1.1, 0.2, 2 * half + 0.6), roof),
            part("Box", P(11.9, zc + half - 1.2, 0.9), (0.3, 0.3, 1.6), "#7BC96F" if zone == "Normal" else ("#F2D9A0" if zone == "Summer" else "#DDE9F2"))]
    walls = [obj("WallS", P(cx, zc - half), [solid((12, 2, 0.3))]), obj("WallN", P(cx, zc + half), [solid((12, 2, 0.3))]),
             obj("WallBack", P(24, zc), [solid((0.3, 2.6, 2 * half))]),
             obj("WallFrontS", P(12, zc - (half + 1.5) / 2), [solid((0.3, 2, half - 1.5))]),
             obj("WallFrontN", P(12, zc + (half + 1.5) / 2), [solid((0.3, 2, half - 1.5))])]
    # doors: two leaves hinged at zc +- 1.5, swinging inward 90 degrees
    door_kids, doors = [], []
    for i, hz in enumerate((-1.5, 1.5)):
        leaf_dir = 1 if hz < 0 else -1
        closed_rot = [0, 0, 0]
        open_rot = [0, 90 * leaf_dir * sx, 0]
        door_kids += [obj("Hinge%d" % i, P(12, zc + hz), [model([part("Box", (0, 0.55, leaf_dir * 0.75), (0.06, 1.1, 1.45), "#E07A5F" if zone != "Winter" else "#5A3A22")])], oid="leaf%d" % i),
                      obj("Closed%d" % i, P(12, zc + hz), oid="closed%d" % i, rot=closed_rot), obj("Open%d" % i, P(12, zc + hz), oid="open%d" % i, rot=open_rot)]
        doors.append({"_door": ref("leaf%d" % i), "_closedTransform": ref("closed%d" % i), "_openedTransform": ref("open%d" % i)})
    doorctl = obj("Doors", components=[], children=door_kids + [obj("DoorZone", P(12, zc), [trigger((3.0, 2, 3.0)), {"type": "DoorController", "fields": {"_doors": doors}}])])
    blocker = obj("PlayerBlocker", P(12, zc), [solid((0.4, 2, 3.0), oid="blocker")])
    # kiosk booth and its trigger
    kiosk = obj("Kiosk", P(7.0, zc - 3.2), [model([part("Box", (0, 0.6, 0), (1.0, 1.2, 0.8), "#FFFFFF"), part("Cylinder", (0, 1.3, 0), (0.12, 0.2, 0.12), "#2B2D42")]),
                                              {"type": "KioskController", "fields": {"_renderer": ref("awning")}}],
                [obj("Awning", (0, 1.45, 0), [model([part("Box", (0, 0, 0), (1.3, 0.12, 1.1), "#FFFFFF")])], oid="awning")])
    kiosk_trigger = obj("KioskTrigger", P(6.0, zc - 3.2), [trigger((1.6, 2, 1.6)), {"type": "HouseCustomerTrigger"},
                                                             model([part("Box", (0, 0.02, 0), (1.6, 0.04, 1.6), "#2EC4B6"), part("Box", (0, 0.05, 0), (1.2, 0.02, 1.2), "#FFFFFF", label="GUESTS", label_size=0.35, label_color="#2EC4B6")], shadow=False)])
    # store pad
    store = obj("StorePad", P(6.5, zc + 3.2), [trigger((2, 2, 2)),
                                               {"type": "HouseObjectStoreController", "fields": {"_objectDeliverPoint": ref("deliver"), "_truckDeliverPos": ref("truck"), "_fill": ref("storefill"),
                                                                                                 **({"_buyBedTutorialId": "T02_BuyBed"} if hid == "N1" else {})}},
                                               model([part("Box", (0, 0.02, 0), (2.0, 0.04, 2.0), "#FFFFFF"), part("Box", (0, 0.04, 0), (1.8, 0.03, 1.8), "#4A90E2"),
                                                      part("Box", (0, 0.3, 0), (0.9, 0.25, 0.4), "#FFFFFF", label="SHOP", label_size=0.4, label_color="#FFFFFF")], shadow=False)],
                [obj("Fill", components=[model([part("Box", (0, 0.06, 0), (0, 0.02, 0), "#9ED8F5")], shadow=False)], oid="storefill")])
    points = []
    def spot(name, oid, x, z, cls, fields=None, rot=None, npoints=1, records=None, extra_children=None, comps=None):
        pts, kids = [], []
        for i in range(npoints):
            pid = "%s_p%d" % (oid, i)
            px = (i - (npoints - 1) / 2) * 0.9
            recs = records(pid) if records else [{"InteractionType": "Use", "AnimationType": "Walk", "DurationOverride": 0.1, "InteractionStartPoint": ref(pid + "_t"), "AnimationPoint": ref(pid + "_t")}]
            kids.append(obj("Point%d" % i, (px, 0, 0), [{"type": "InteractionPoint", "id": pid, "fields": {"_canGetDirty": cls == "WaitHo", "_interactions": recs}}], oid=pid + "_t"))
            pts.append(ref(pid))
        f = {"_interactionPoints": pts}
        if fields: f.update(fields)
        return obj(name, P(x, z), [{"type": cls, "id": oid, "fields": f}] + (comps or []), kids + (extra_children or []), rot=rot)
    def wait_records(pid):
        return [{"InteractionType": t, "AnimationType": a, "ReactionAnimationType": ra, "DurationOverride": s, "InteractionStartPoint": ref(pid + "_t"), "AnimationPoint": ref(pid + "_t")}
                for t, a, ra, s in (("Wait", "Wait", "Default", 4), ("Use", "Idle", "Default", 3), ("Clean", "Clean", "Default", 4), ("Trouble", "DrunkIdle", "DrunkReact", 5))]
    reach = spot("Reach", "reach", 8.2, zc + 0.8, "WpHo")
    leave = spot("Leave", "leave", 8.2, zc - 0.8, "WpHo")
    exit_ = spot("Exit", "exit", 4.0, zc - 1.5, "ExitHo")
    enter = spot("Enter", "enter", 13.5, zc, "WpHo")
    desk_model = model([part("Box", (0, 0.5, 0), (0.6, 1.0, 1.4), "#8B5E3C"), part("Box", (0, 1.02, 0), (0.7, 0.05, 1.5), "#F2C94C")])
    desk = spot("PayDesk", "desk", 13.3, zc - 3.6, "PayHo", {"_stackId": "stack_" + hid, **({"_waitForCustomerPayTutorialId": "T06_GuestPays"} if hid == "N1" else {})},
                rot=face, records=lambda pid: [{"InteractionType": "Use", "AnimationType": "HandHoldFront", "DurationOverride": 2, "InteractionStartPoint": ref(pid + "_t"), "AnimationPoint": ref(pid + "_t")}],
                comps=[desk_model])
    waits = []
    spots_w = [("WaitA", "waitA", 13.8, zc + 3.6, "#E4D7FF")] + ([("WaitB", "waitB", 15.6, zc - (5.4 if level == 3 else 4.4), "#C99E6E")] if level >= 2 else [])
    for name, oid, x, z, col in spots_w:
        look_ = model([part("Box", (0, 0.03, 0), (2.0, 0.04, 1.0), col)] if name == "WaitA" else [part("Box", (0, 0.25, 0), (2.0, 0.1, 0.45), col), part("Box", (0.8, 0.12, 0), (0.1, 0.25, 0.4), "#5A3A22"), part("Box", (-0.8, 0.12, 0), (0.1, 0.25, 0.4), "#5A3A22")], shadow=False)
        soil = obj("Vomit", components=[model([part("Sphere", (0.3, 0.05, 0), (0.6, 0.06, 0.5), "#A4B83C")], shadow=False, tint=[1, 1, 1, 0])], oid=oid + "_soil")
        trig = obj("PlayerTrigger", components=[trigger((2.6, 2, 1.8)), {"type": "PlayerObjectInteractionTrigger"}])
        bub = obj("Bubble", (0, 1.6, 0), [model([part("Sphere", (0, 0, 0), (0.5, 0.5, 0.5), "#FFFFFF"), part("Sphere", (0, 0, 0.05), (0.3, 0.3, 0.3), "#7A4E2D", label="!", label_size=0.35, label_color="#2B2D42")], shadow=False)], oid=oid + "_bubble", active=False)
        waits.append(spot(name, oid, x, z, "WaitHo", {"_blendShapeRenderer": ref(oid + "_soil")}, npoints=2, records=wait_records, extra_children=[soil, trig, bub],
                          comps=[look_, {"type": "HouseObjectVisualController", "fields": {"_houseObjectNeedsMaintenanceImage": ref(oid + "_bubble"), "_houseObjectNeedsMaintenanceIcon": ref(oid + "_bubble")}}]))
    window = spot("BackWindow", "window", 24, zc + 1.5, "StealHo", {"_window": ref("sash")},
                  records=lambda pid: [{"InteractionType": t, "AnimationType": "JumpWindow", "DurationOverride": 1, "InteractionStartPoint": ref("win_in"), "_interactionEndPoint": ref("win_out"), "AnimationPoint": ref("win_in")} for t in ("Use", "Steal")],
                  extra_children=[obj("Sash", (0, 1.2, 0), [model([part("Box", (0, 0, 0), (0.1, 0.8, 1.2), "#CFE6FF")])], oid="sash"),
                                  obj("Inside", (sx * -0.4, 0, 0), oid="win_in"), obj("Outside", (sx * 1.4, 0, 0), oid="win_out")])
    back_wp = spot("BackPath", "backwp", 28.5, zc + 1.5, "WpHo")
    back_exit = spot("BackExit", "backexit", 31.5, zc + 1.5, "ExitHo")
    # slots
    slot_objs, slot_refs = [], []
    for i, s in enumerate(slots):
        kind, cell = s[0], s[1]
        st = s[2] if len(s) > 2 else "Empty"
        ss = s[3] if len(s) > 3 else "Clean"
        x = cols[cell[0]]
        if kind == "Pool": x = (cols["b"] + cols["c"]) / 2
        z = zc + rows[int(cell[1])]
        f = {"HouseObjectType": kind, "_startTier": st, "_startState": ss}
        if hid == "N1" and kind == "Toilet": f["_onObjectCleanedActionId"] = "T01_CleanToilet"
        if hid == "N1" and kind == "Bed": f["_onNewObjectBoughtId"] = "T04_PlaceBed"
        slot_objs.append(obj("Slot_%s_%d" % (kind, i), P(x, z), [{"type": "ObjectSlot", "id": "slot%d" % i, "fields": f}], rot=inward))
        slot_refs.append(ref("slot%d" % i))
    # golden box
    golden = obj("GoldenBox", P(10.4, zc + 3.8), [trigger((1.4, 2, 1.4)), {"type": "GoldenFurnitureController", "id": "golden", "fields": {
        "_customerRequirementCount": GOLDEN_GOAL[level], "_boxVisual": ref("gbox"), "_goldenObject": ref("gobj"), "_reqCanvas": ref("greq"),
        "_objectSlotReq": ref("greq_slots"), "_customersAcceptedReq": ref("greq_guests"), "_cargoCompletedIcon": ref("gtick1"), "_customerCompletedIcon": ref("gtick2"),
        "_canOpenParticle": ref("gglow")}}], [
        obj("Box", components=[model([part("Box", (0, 0.4, 0), (0.8, 0.8, 0.8), GOLD), part("Box", (0, 0.4, 0), (0.84, 0.82, 0.15), "#E5484D"), part("Box", (0, 0.4, 0), (0.15, 0.82, 0.84), "#E5484D")])], oid="gbox"),
        obj("GoldenPiece", components=[model([part("Cylinder", (0, 0.6, 0), (0.2, 1.2, 0.2), GOLD), part("Cone", (0, 1.35, 0), (0.7, 0.4, 0.7), GOLD)])], oid="gobj", active=False),
        obj("Goals", (0, 1.5, 0), components=[], children=[
            obj("Slots", (0, 0.35, 0), [model([part("Box", (0, 0, 0), (0.01, 0.01, 0.01), "#FFFFFF00", label="0/0", label_size=0.3, label_color="#FFFFFF")], shadow=False)], oid="greq_slots"),
            obj("Guests", (0, 0, 0), [model([part("Box", (0, 0, 0), (0.01, 0.01, 0.01), "#FFFFFF00", label="0/0", label_size=0.3, label_color="#FFFFFF")], shadow=False)], oid="greq_guests"),
            obj("Tick1", (0.5, 0.35, 0), [model([part("Sphere", (0, 0, 0), (0.15, 0.15, 0.15), "#4CD964")], shadow=False)], oid="gtick1", active=False),
            obj("Tick2", (0.5, 0, 0), [model([part("Sphere", (0, 0, 0), (0.15, 0.15, 0.15), "#4CD964")], shadow=False)], oid="gtick2", active=False)], oid="greq"),
        obj("Glow", components=[model([part("Cylinder", (0, 0.02, 0), (1.4, 0.03, 1.4), "#FFE58A")], shadow=False)], oid="gglow", active=False)], oid="goldenobj")
    sign = obj("CleaningSign", P(18, zc + 4, 3.2), [], [obj("Sign", components=[model([part("Cylinder", (0, 0, 0), (0.6, 0.5, 0.6), "#F2C94C"), part("Sphere", (0.3, 0.35, 0), (0.2, 0.2, 0.2), "#FFFFFF")], shadow=False)])], oid="sign")
    countdown = obj("RentCountdown", P(18, zc, 0), [trigger((12, 3, 2 * half + 6), (0, 1.5, 0)), {"type": "HouseRentCountdownUI", "fields": {
        "_countdownRoot": ref("cdroot"), "_remainingTimeText": ref("cdtext"), "_countDownFill": ref("cdfill"), "_reduceTimeAmountText": ref("cdreduce"),
        "_rewardedButtonBehaviour": ref("cdbutton")}}], [
        obj("Root", (0, 4.5, 0), children=[
            obj("Text", components=[model([part("Box", (0, 0, 0), (0.01, 0.01, 0.01), "#FFFFFF00", label="00:00", label_size=0.6, label_color="#FFFFFF")], shadow=False)], oid="cdtext"),
            obj("Fill", (0, -0.5, 0), [model([part("Box", (0, 0, 0), (1.7, 0.14, 0.05), "#2B2D42"), part("Box", (0, 0, -0.01), (1.6, 0.1, 0.05), "#4CD964")], shadow=False)], oid="cdfill"),
            obj("Reduce", (0, -0.9, 0), [model([part("Box", (0, 0, 0), (0.01, 0.01, 0.01), "#FFFFFF00", label="-3 min", label_size=0.35, label_color="#F2C94C")], shadow=False)], oid="cdreduce"),
            obj("SkipButton", (0, -0.9, 0), [{"type": "RewardedButtonBehaviour", "id": "cdbutton", "fields": {"_reason": "rent_skip", "_isReusable": True}},
                                              model([part("Box", (0, 0, 0.05), (1.2, 0.4, 0.05), "#2B2D42")], shadow=False)], oid="cdbuttonobj")],
            oid="cdroot", active=False)])
    detector = obj("InsideDetector", P(cx, zc), [trigger((12, 2.5, 2 * half)), {"type": "PlayerInDaHouseDetector"}])
    points_root = obj("Points", children=[reach, leave, exit_, enter, desk, window, back_wp, back_exit, obj("DeliverPoint", P(9.0, zc + 2.0), oid="deliver"),
                                          obj("TruckStop", P(1.5, zc + 2.5), oid="truck"), obj("TaxiStop", P(1.5, zc - 2.5), oid="taxistop"),
                                          obj("VehicleEntry", P(1.5, entry_z), oid="ventry"), obj("VehicleExit", P(1.5, 58 if not west else -58), oid="vexit")])
    chains = [("ReachEnter", [("reach_p0", "Reach"), ("enter_p0", "Enter")]), ("PayLeaveExit", [("desk_p0", "Pay"), ("leave_p0", "Leave"), ("exit_p0", "Exit")]),
              ("LeaveExit", [("leave_p0", "Leave"), ("exit_p0", "Exit")]), ("StealAndEscape", [("window_p0", "Leave"), ("backwp_p0", "Leave"), ("backexit_p0", "Exit")]),
              ("EmployeeExit", [("leave_p0", "Leave"), ("exit_p0", "Exit")])]
    hc = {"_map": zone, "_houseID": hid, "_houseObjectsSlots": slot_refs, "_waitPositions": [ref(w[1]) for w in spots_w],
          "_combinedActions": [{"Map": zone, "CombinedActionType": t, "Interactions": [{"InteractionPoint": ref(p), "HouseObjectType": k} for p, k in steps]} for t, steps in chains],
          "_playerDoorBlocker": ref("blocker"), "_goldenFurnitureController": ref("golden"), "_needsCleaningSign": ref("sign"), "_houseRentCountdownUI": ref("cdroot_ui")}
    countdown["components"][1]["id"] = "cdroot_ui"
    if hid == "N1":
        hc.update({"_waitForBedDeliverTutorialId": "T03_OpenBedBox", "_placeBedTutorialStepId": "T04_PlaceBed", "_customerPayTutorialStepId": "T06_GuestPays"})
    return {"$comment": "Generated by tools/gen_houses.py from the town design; zone-local coordinates.", "name": hid,
            "components": [{"type": "HouseController", "fields": hc}, {"type": "HouseVehicleManager", "fields": vehicles}],
            "children": [obj("Body", components=[model(body, shadow=False)]), obj("Walls", children=walls), doorctl, blocker, kiosk, kiosk_trigger, store, points_root,
                         obj("WaitSpots", children=waits), obj("Slots", children=slot_objs), golden, sign, countdown, detector]}

def houses():
    counts = {}
    for i, (hid, (zone, west, zc, level, slots)) in enumerate(HOUSES.items()):
        wall = WALLS[zone][i % len(WALLS[zone])]
        roof = ROOFS[zone][i % len(ROOFS[zone])]
        write("Houses/%s.json" % hid, house(hid, zone, west, zc, level, slots, wall, roof))
        counts[zone] = counts.get(zone, 0) + len(slots)
    return counts

def managers():
    state_icons = [{"Key": "Dirty", "Color": "#7A4E2D", "Mark": "!"}, {"Key": "Broken", "Color": "#E5484D", "Mark": "✖"}]
    kind_icons = [{"Key": k} for k in KINDS]
    texts = [{"Key": k, "Value": k} for k in KINDS]
    write("Managers/HouseManagers.json", {"$comment": "Generated by tools/gen_houses.py: the scene managers of houses, guests and staff.", "name": "HouseManagers",
        "children": [obj("FurnitureCatalogue", components=[{"type": "HouseObjectResourceManager", "fields": {
            "_houseObjectStateIcons": {"Entries": state_icons}, "_houseObjectIcons": {"Entries": kind_icons}, "_houseObjectTexts": {"Entries": texts}}}]),
            obj("Guests", components=[{"type": "CustomerSpawnManager", "fields": {"_customerAcceptTutorialId": "T05_AcceptGuest"}}]), obj("Staff", components=[{"type": "EmployeeSpawnManager", "fields": {"_mapID": "lodgora_town"}}]),
            obj("Troubles", components=[{"type": "AIInteractionManager"}]), obj("Deliveries", components=[{"type": "ObjectDeliveryManager"}]),
obj("Upgrades", components=[{"type": "UpgradeManager"}]),
obj("Animations", components=[{"type": "AnimationManager"}])]})

def pool():
    write("Pool/CargoBox.json", {"name": "CargoBox", "components": [{"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": [3.5, 3, 3.5], "Center": [0, 1.5, 0]}},
        {"type": "CargoBoxInteractionController"}, model([part("Box", (0, 1.1, 0), (2.2, 2.2, 2.2), "#C99E6E"), part("Box", (0, 2.22, 0), (2.3, 0.08, 0.4), "#E8E2D0"),
                                                         part("Box", (0, 1.1, 1.11), (0.4, 2.2, 0.04), "#E8E2D0"), part("Box", (0, 2.4, 0), (0.01, 0.01, 0.01), "#FFFFFF00", label="OPEN", label_size=0.7, label_color="#2B2D42")])]})
    write("Pool/ObjectMover.json", {"name": "ObjectMover", "components": [{"type": "BoxCollider", "id": "grip", "fields": {"IsTrigger": True}}, {"type": "ObjectMover", "fields": {
        "_holdTrigger": ref("grip"), "_playerHoldPos": ref("hold"), "_slotIndicator": ref("outline"), "_slotIndicatorArrow": ref("arrow")}}],
        "children": [obj("HoldPos", oid="hold"), obj("Outline", components=[model([part("Box", (0, -0.48, 0), (1, 0.02, 1), "#4CD96488")], shadow=False)], oid="outline", active=False),
                     obj("Arrow", components=[model([part("Cone", (0, 1.0, 0), (0.5, 0.6, 0.5), "#4CD964", rot=[180, 0, 0])], shadow=False)], oid="arrow", active=False)]})
    write("Pool/Poof.json", {"name": "Poof", "components": [model([part("Sphere", (0, 0.5, 0), (1.2, 1.0, 1.2), "#FFFFFFAA")], shadow=False)]})

def texts():
    """German and English names; the other languages get the English names until they are translated."""
    folder = os.path.join(ROOT, "content", "texts")
    for name in sorted(os.listdir(folder)):
        if not name.endswith(".json"): continue
        path = os.path.join(folder, name)
        lang = name[:-5]
        with open(path) as f: data = json.load(f)
        table = TEXTS_DE if lang == "de" else TEXTS
        for k, v in table.items():
            if lang in ("en", "de"): data["terms"]["Other/" + k] = v
            else: data["terms"].setdefault("Other/" + k, v)
        with open(path, "w") as f:
            json.dump(data, f, indent=2, ensure_ascii=False)
            f.write("\n")

if __name__ == "__main__":
    n = catalogue()
    c = houses()
    managers(); pool(); texts()
    print("assets", n, "slots", c)
