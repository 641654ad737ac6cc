#!/usr/bin/env python3
"""Writes content/Levels/Level_Town.json: the three zones of the town with their streets, pads, portals,
tutorial steps, street troubles, money stacks and the scene managers' tables. Run from the repository root.
The houses themselves are nested templates (content/Houses/<id>.json); a house whose file does not exist yet
is left out."""
import json, math, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from gen_staff import WORKERS, worker_body

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "content", "Levels", "Level_Town.json")

ZONES = {"Normal": 0.0, "Summer": 160.0, "Winter": -160.0}

def part(shape, pos, size, color, rot=None, label=None, label_size=None, label_color=None):
    p = {"Shape": shape, "Position": [round(v, 4) for v in pos], "Size": [round(v, 4) for v in size], "Color": color}
    if rot: p["Rotation"] = rot
    if label is not None: p["Label"] = label
    if label_size is not None: p["LabelSize"] = label_size
    if label_color is not None: p["LabelColor"] = label_color
    return p

def model(parts, shadow=True):
    c = {"type": "ModelRenderer", "fields": {"Parts": parts}}
    if not shadow: c["fields"]["CastShadow"] = False
    return c

def obj(name, pos=None, components=None, children=None, oid=None, active=None, rot=None, scale=None):
    o = {"name": name}
    if oid: o["id"] = oid
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = [round(v, 4) for v in pos]
    if rot is not None: o["rotation"] = rot
    if scale is not None: o["scale"] = scale
    if components: o["components"] = components
    if children: o["children"] = children
    return o

def ref(i): return {"ref": i}

def box_trigger(size, center=(0, 1, 0)):
    return {"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": list(size), "Center": list(center)}}

def box_solid(size, center=(0, 1, 0)):
    return {"type": "BoxCollider", "fields": {"Size": list(size), "Center": list(center)}}

# ------------------------------------------------------------------ economy and ranks (design sections 4 and 5)
ECON = [("HouseObjectPriceList", [60, 180, 450]), ("HouseObjectIncomeImpactList", [10, 25, 55]), ("HousePriceList", [800, 2500, 8000]),
        ("StandardCustomerIncome", [40]), ("MusicianCustomerIncome", [45]), ("ThiefCustomerIncome", [50]), ("ChefCustomerIncome", [50]),
        ("DrunkCustomerIncome", [35]), ("BodyBuilderCustomerIncome", [45]), ("HelperStaffBuildingPrice", [400]), ("SecurityStaffBuildingPrice", [600]),
        ("CleanerStaffCost", [150, 300, 450]), ("TechnicianStaffCost", [200, 400, 600]), ("SecurityStaffCost", [250, 500, 750]),
        ("SecurityBuilding", [600]), ("HelperBuilding", [400]), ("AreaPriceList", [75, 150, 300, 600, 1200, 3000, 7500]),
        ("StandardWithReqCustomerIncome", [45]), ("AreaMultiplier", [1, 3, 2, 1])]
RANKS = [("Rookie Host", "#9AA5B1"), ("Friendly Host", "#7BC96F"), ("Trusted Host", "#3CB4A0"), ("Cosy Keeper", "#4A90E2"),
         ("Star Keeper", "#5B5FD6"), ("Top Landlord", "#8E5BD6"), ("Super Landlord", "#D65BB4"), ("Elite Landlord", "#E5484D"),
         ("Master Landlord", "#F2994A"), ("Grand Landlord", "#F2C94C"), ("Town Favourite", "#E8B923"), ("Town Legend", "#D4AF37"),
         ("Lodging Tycoon", "#C0C7D1"), ("Lodgora Icon", "#FF6FD8")]

def economy_managers():
    return obj("EconomyAndRanks", components=[
        {"type": "EconomyManager", "fields": {"_economyStats": [{"EconomyStatKey": k, "StatValues": v} for k, v in ECON],
                                              "_houseObjectIncomeFactorByHouse": [1.0, 1.2, 1.6]}},
        {"type": "GroupCustomerEconomyManager", "fields": {"_groupCustomerStayTime": [120, 300, 600], "_groupCustomerOfferDayMultiplier": [1, 1.7, 3]}},
        {"type": "RankManager", "fields": {
            "_houseReqRatings": [{"ReqRating": 3.5, "ReqRankLevel": 1}, {"ReqRating": 4.0, "ReqRankLevel": 3}, {"ReqRating": 4.5, "ReqRankLevel": 5}],
            "_rankTypes": [{"RankName": n, "RankLevel": i + 1, "RankLevelColor": c} for i, (n, c) in enumerate(RANKS)]}},
        {"type": "DiscountController"},
    ])

# ------------------------------------------------------------------ zones
LOOK = {
    "Normal": dict(ground="#7BC96F", stripe="#6DBB62", avenue="#5A5F6B", walk="#E8E2D0", plaza="#E8E2D0", path="#D9CFB4", edge="#4E9A48"),
    "Summer": dict(ground="#F2D9A0", stripe="#EBCF90", avenue="#5A5F6B", walk="#C89B6D", plaza="#C89B6D", path="#D8B07E", edge="#E0BE7A"),
    "Winter": dict(ground="#F4F8FB", stripe="#DDE9F2", avenue="#6A7282", walk="#CFE3F0", plaza="#CFE3F0", path="#B9CCD8", edge="#DDE9F2"),
}

def ground(zone):
    L = LOOK[zone]
    # the lawn between the plazas (they are ground of their own): no ground layer lies under another one
    # except the narrow strips, which keeps the window's drawing of the ground to about one layer
    parts = [part("Plane", (0, 0, -1), (70, 1, 78), L["ground"])]
    # mowing stripes between the plots, on the lawn's own level so they do not draw twice over it
    for x in (-28.5, 28.5):
        parts.append(part("Plane", (x, 0.004, 0), (3, 1, 110), L["stripe"]))
    parts += [
        part("Plane", (0, 0.01, 0), (6, 1, 110), L["avenue"]),
        part("Plane", (4, 0.02, 0), (2, 1, 110), L["walk"]),
        part("Plane", (-4, 0.02, 0), (2, 1, 110), L["walk"]),
        part("Plane", (0, 0.015, -47.5), (70, 1, 15), L["plaza"]),
        part("Plane", (0, 0.015, 46.5), (70, 1, 17), L["plaza"]),
        part("Plane", (31, 0.012, 0), (1.6, 1, 104), L["path"]),
        part("Plane", (-31, 0.012, 0), (1.6, 1, 104), L["path"]),
    ]
    for z in range(-50, 51, 8):
        parts.append(part("Plane", (0, 0.02, z), (0.25, 1, 3), "#FFFFFF"))
    if zone == "Summer":
        parts.append(part("Plane", (24, 0.02, 28), (18, 1, 12), "#3CC8D8"))
    if zone == "Winter":
        parts.append(part("Plane", (18, 0.02, 28), (14, 1, 10), "#CFE3F0"))
    # the walls that keep the player in the zone: hedges, dunes or snow banks
    edges = [part("Box", (0, 0.6, 55.8), (72, 1.2, 1.2), L["edge"]), part("Box", (0, 0.6, -55.8), (72, 1.2, 1.2), L["edge"]),
             part("Box", (35.8, 0.6, 0), (1.2, 1.2, 112), L["edge"]), part("Box", (-35.8, 0.6, 0), (1.2, 1.2, 112), L["edge"])]
    walls = [obj("Edge_N", (0, 0, 55.8), [box_solid((72, 2, 1.2))]), obj("Edge_S", (0, 0, -55.8), [box_solid((72, 2, 1.2))]),
             obj("Edge_E", (35.8, 0, 0), [box_solid((1.2, 2, 112))]), obj("Edge_W", (-35.8, 0, 0), [box_solid((1.2, 2, 112))])]
    return obj("Ground", components=[model(parts, shadow=False)], children=[obj("Edges", components=[model(edges)], children=walls)])

def tree(zone, pos, name="Tree"):
    if zone == "Normal":
        parts = [part("Cylinder", (0, 0, 0), (0.35, 1.4, 0.35), "#8B5E3C"), part("Sphere", (0, 2.0, 0), (2.0, 2.0, 2.0), "#4FA64A")]
    elif zone == "Summer":
        parts = [part("Cylinder", (0, 0, 0), (0.3, 1.2, 0.3), "#A0764E"), part("Cylinder", (0.1, 1.2, 0), (0.26, 1.2, 0.26), "#A0764E"),
                 part("Cylinder", (0.2, 2.4, 0), (0.22, 1.0, 0.22), "#A0764E"), part("Box", (0.2, 3.4, 0), (2.6, 0.12, 0.6), "#3FAF4F"),
                 part("Box", (0.2, 3.4, 0), (0.6, 0.12, 2.6), "#3FAF4F")]
    else:
        parts = [part("Cylinder", (0, 0, 0), (0.3, 0.6, 0.3), "#6B4A2F"), part("Cone", (0, 0.6, 0), (2.0, 1.6, 2.0), "#2F6B4F"),
                 part("Cone", (0, 1.6, 0), (1.5, 1.3, 1.5), "#2F6B4F"), part("Cone", (0, 2.5, 0), (0.9, 1.0, 0.9), "#FFFFFF")]
    return obj(name, pos, [model(parts)])

def touch(kind):
    """The touch trigger of a street object: the player walking into it is noticed (the touch task counts it)."""
    return [box_trigger((1.4, 2, 1.4)), {"type": "ObjectTouchTrigger", "fields": {"_touchObjectType": kind}}]

def trouble_spot(kind, zone):
    tid, x, z = TROUBLES[kind][2][zone]
    return (x, z)

def scenery(zone):
    kids = []
    code = MAP_CODE[zone]
    # ten trees on the back lawns and gaps, one of them where the zone's tree may catch fire
    spots = [(-28, -52), (28, -52), (-33, -20), (33, -20), (-33, 2), (33, 2), (-33, 36), (33, 36), (-20, 52), (20, 52)]
    fire = trouble_spot("BurningTreeBehaviour", zone)
    spots[5 if fire[0] > 0 else 6] = fire
    for i, (x, z) in enumerate(spots):
        t = tree(zone, (x, 0, z), "Tree_%d" % i)
        t["components"] += [box_solid((0.5, 2, 0.5))] + touch("Tree")
        if (x, z) == fire: t["id"] = "tree_%s_fire" % code
        kids.append(t)
    # three hydrants on the sidewalks, the first where the zone's hydrant may break
    for i, (x, z) in enumerate([trouble_spot("BrokenHydrantBehaviour", zone), (-4.6, 30), (4.6, -40)]):
        h = obj("Hydrant_%d" % i, (x, 0, z), [model([part("Cylinder", (0, 0, 0), (0.35, 0.7, 0.35), "#E5484D"),
                                                     part("Sphere", (0, 0.7, 0), (0.36, 0.3, 0.36), "#E5484D")])] + touch("Hydrant"))
        if i == 0: h["id"] = "hydrant_%s_trouble" % code
        kids.append(h)
    # arches over the avenue and the tunnels at its ends
    for z in (-22, 18):
        kids.append(obj("Arch_%d" % z, (0, 0, z), [model([part("Box", (-3.4, 2.25, 0), (0.5, 4.5, 0.5), "#B8BCC6"),
                                                         part("Box", (3.4, 2.25, 0), (0.5, 4.5, 0.5), "#B8BCC6"),
                                                         part("Box", (0, 4.6, 0), (7.4, 0.5, 1.2), "#8E93A0")])]))
    for z in (-55, 55):
        kids.append(obj("Tunnel_%d" % z, (0, 0, z), [model([part("Box", (0, 2.5, 0), (8, 5, 2), "#6A6F7B"),
                                                           part("Box", (0, 1.6, -math.copysign(1.01, z)), (6, 3.2, 0.05), "#2A2D35")])]))
    if zone == "Summer":
        kids.append(obj("Parasols", (-20, 0, 28), [model([part("Cylinder", (dx, 0, dz), (0.1, 2.2, 0.1), "#FFFFFF") for dx, dz in ((-3, -2), (3, 2))] +
                                                       [part("Cone", (dx, 2.0, dz), (2.4, 0.7, 2.4), c) for (dx, dz), c in (((-3, -2), "#FF7F6E"), ((3, 2), "#2EC4B6"))])]))
    if zone == "Winter":
        kids.append(obj("MarketStalls", (-18, 0, 28), [model([part("Box", (dx, 1, 0), (3, 2, 2.4), "#8B5E3C") for dx in (-4, 0, 4)] +
                                                             [part("Box", (dx, 2.2, 0), (3.2, 0.3, 2.8), "#FFFFFF") for dx in (-4, 0, 4)])]))
    return obj("Scenery", children=kids)

# ------------------------------------------------------------------ pads
PAD_TILE = "#FFFFFF"
FILL_GREEN = "#4CD964"
INK = "#2B2D42"

def pad(pid, kind, zone_map, pos, table, tier, start=None, tutorial=None, tutorial_house=False, second_house=False,
        extra_visuals=None, portal_to=None, size=2.4, tile_color=PAD_TILE, house_ref=None, icon=None):
    """A pay pad: trigger root with the pad component, a visual child (tile, fill, price) seen while payable."""
    vid = pid + "_visual"
    fields = {"_map": zone_map, "_areaId": pid, "_economyStatKey": table, "_areaCostLevel": tier,
              "_fill": ref(pid + "_fill"), "_priceText": ref(pid + "_price")}
    if start: fields["_startState"] = start
    if tutorial: fields["_onAreaUnlocked"] = ref(tutorial)
    if tutorial_house: fields["_isTutorialHouse"] = True
    if second_house: fields["_isSecondHouse"] = True
    if portal_to: fields["_portalTo"] = portal_to
    if house_ref: fields["_houseController"] = ref(house_ref)
    seen = ["Locked", "Unlocked"] if kind == "PortalTrigger" else ["Locked"]
    visuals = [{"Go": ref(vid), "SeenStates": seen}] + (extra_visuals or [])
    fields["_visualSetups"] = visuals
    if kind == "PortalTrigger":
        tile = [part("Cylinder", (0, 0, 0), (size + 0.2, 0.05, size + 0.2), "#FFFFFF"),
                part("Cylinder", (0, 0.02, 0), (size, 0.06, size), tile_color)]
        fill_parts = [part("Cylinder", (0, 0.07, 0), (size * 0.9, 0.03, size * 0.9), FILL_GREEN)]
    else:
        tile = [part("Box", (0, 0.03, 0), (size + 0.12, 0.05, size + 0.12), "#FFFFFF"),
                part("Box", (0, 0.04, 0), (size, 0.06, size), tile_color)]
        fill_parts = [part("Cylinder", (0, 0.075, 0), (size * 0.85, 0.02, size * 0.85), FILL_GREEN)]
    if icon:
        tile.append(part("Box", (0, 0.09, size * 0.28), (size * 0.3, 0.03, size * 0.18), icon))
    visual = obj("Visual", oid=vid, active=False, components=[model(tile, shadow=False)], children=[
        obj("Fill", oid=pid + "_fill", components=[model(fill_parts, shadow=False), {"type": "ProgressFill", "fields": {"FullSize": [size * 0.85, 0.02, size * 0.85]}}]),
        obj("Price", oid=pid + "_price", components=[model([part("Box", (0, 0.25, -size * 0.05), (0.1, 0.1, 0.1), "#00000000", label="", label_size=0.9, label_color=INK)], shadow=False),
                                                      {"type": "WorldText"}]),
    ])
    return obj("Pad_" + pid, pos, [box_trigger((size, 2, size)), {"type": kind, "id": pid + "_pad", "fields": fields}], [visual], oid=pid)

AGENT_PADS = {"Normal": (-8, 18), "Summer": (-8, -22), "Winter": (-8, -22)}

def agent_pad(zone):
    """The rewarded agent's golden pad (ring fills while the player stands on it) and the agent idling beside it."""
    x, z = AGENT_PADS[zone]
    c = MAP_CODE[zone]
    size = 2.4
    def label(lid, text, active=True):
        return obj("Label", oid=lid, active=active, components=[model([part("Box", (0, 0.25, -0.55), (0.1, 0.1, 0.1), "#00000000",
                   label=text, label_size=0.55, label_color=INK)], shadow=False), {"type": "WorldText", "id": lid + "_text"}])
    tile = [part("Box", (0, 0.03, 0), (size + 0.12, 0.05, size + 0.12), "#FFFFFF"), part("Box", (0, 0.04, 0), (size, 0.06, size), "#F2C94C"),
            part("Box", (0, 0.09, 0.45), (0.8, 0.03, 0.5), "#FFFFFF"), part("Box", (0, 0.11, 0.45), (0.5, 0.03, 0.3), "#2B2D42")]
    canvas = obj("PadCanvas", oid=c + "_agent_canvas", children=[
        obj("Fill", oid=c + "_agent_fill", components=[model([part("Cylinder", (0, 0.075, 0), (size * 0.85, 0.02, size * 0.85), FILL_GREEN)], shadow=False),
                                                       {"type": "ProgressFill", "id": c + "_agent_fillc", "fields": {"FullSize": [size * 0.85, 0.02, size * 0.85]}}]),
        label(c + "_agent_free", "FREE"), label(c + "_agent_ad", "AD", False), label(c + "_agent_ticket", "10", False)])
    button = obj("Button", oid=c + "_agent_button", active=False, components=[model(tile, shadow=False)], children=[canvas])
    body = [part("Capsule", (0, 0.95, 0), (0.5, 0.75, 0.36), "#2B2D42"), part("Box", (0, 1.12, 0.18), (0.08, 0.3, 0.02), "#F2C94C"),
            part("Box", (0.12, 0.3, 0), (0.16, 0.6, 0.18), "#2B2D42"), part("Box", (-0.12, 0.3, 0), (0.16, 0.6, 0.18), "#2B2D42"),
            part("Box", (0.31, 0.95, 0), (0.12, 0.55, 0.12), "#2B2D42"), part("Box", (-0.31, 0.95, 0), (0.12, 0.55, 0.12), "#2B2D42"),
            part("Sphere", (0, 1.5, 0), (0.38, 0.38, 0.38), "#F1C7A5"), part("Cylinder", (0, 1.72, 0), (0.42, 0.08, 0.42), "#F2C94C"),
            part("Cylinder", (0, 1.82, 0), (0.28, 0.18, 0.28), "#F2C94C"), part("Box", (0.36, 0.75, 0.12), (0.22, 0.3, 0.05), "#FFFFFF")]
    agent = obj("RewardedAgent", (x - 2.2, 0, z), rot=[0, 90, 0], oid=c + "_agent", components=[
        {"type": "PathAgent", "fields": {"MaxSpeed": 0, "Radius": 0.3, "SeparationWeight": 0.5}}, {"type": "DestinationSetter"},
        {"type": "RewardedAgentBehaviour", "id": c + "_agent_behaviour", "fields": {"_map": zone, "_agentTimeController": ref(c + "_agent_time")}}],
        children=[obj("Body", oid=c + "_agent_body", active=False, components=[model(body)])])
    fields = {"_map": zone, "_rewardedButtonBehaviour": ref(c + "_agent_gate"), "_rewardedAgentBehaviour": ref(c + "_agent_behaviour"),
              "_fillImage": ref(c + "_agent_fillc"), "_padCanvas": ref(c + "_agent_canvas"), "_buttonObject": ref(c + "_agent_button"),
              "_agentBody": ref(c + "_agent_body"), "_freeLabel": ref(c + "_agent_free"), "_adLabel": ref(c + "_agent_ad"),
              "_ticketLabel": ref(c + "_agent_ticket"), "_ticketPriceText": ref(c + "_agent_ticket_text"), "_unlockStep": ref(step_id("T12"))}
    pad_obj = obj("AgentPad", (x, 0, z), oid=c + "_agent_pad", components=[box_trigger((size, 2, size)),
        {"type": "RewardedButtonBehaviour", "id": c + "_agent_gate", "fields": {"_reason": "RewardedAgent"}},
        {"type": "RewardedAgentTimeController", "id": c + "_agent_time", "fields": fields}], children=[button])
    return obj("RewardedAgent_" + zone, children=[pad_obj, agent])

def ghost_house(pid, west, level):
    half = 6 if level == 3 else 5
    x = -18 if west else 18
    return obj("Ghost", oid=pid + "_ghost", active=False, pos=(x - (-9 if west else 9), 0, 0), components=[model([
        part("Box", (0, 0.6, 0), (12, 1.2, half * 2), "#CFE6FF80"),
        part("Box", ((6 if not west else -6) * 0.9, 1.3, 0), (1.2, 2.6, half * 2), "#CFE6FF80")], shadow=False)])

STAFF_REQUIREMENT = {"Normal": "portal_to_summer", "Summer": "portal_to_winter", "Winter": "w_house_3"}

def staff_building(bid, west, zc, helper, zone):
    """The building (shown once its pad is paid) with its front: the orange fill pad that opens the staff popup, the
    kerb where new workers arrive, the door they walk to and a figure per worker kind along the front wall."""
    sx = -1 if west else 1
    color = "#F2994A" if helper else "#4A90E2"
    sign = "#FFFFFF"
    body = [part("Box", (0, 1.5, 0), (8, 3, 8), "#EDE6DA"), part("Box", (0, 3.05, 0), (8.4, 0.2, 8.4), color),
            part("Box", (-4.02 * sx, 1.1, 0), (0.05, 2.2, 1.6), "#6B4A2F"),
            part("Box", (0, 3.6, 0), (3.2, 1.0, 0.3), sign), part("Box", (0, 3.6, -0.16), (2.4, 0.6, 0.05), color)]
    if helper:
        body += [part("Cylinder", (-0.6, 3.6, -0.2), (0.08, 0.5, 0.08), "#C89B6D"), part("Box", (-0.6, 3.33, -0.2), (0.3, 0.08, 0.1), "#FFFFFF"),
                 part("Box", (0.6, 3.6, -0.2), (0.1, 0.45, 0.06), "#9AA0A6"), part("Box", (0.6, 3.82, -0.2), (0.25, 0.1, 0.06), "#9AA0A6")]
        kinds = [w for w in WORKERS if w[1] in ("CleanerAIController", "TechnicianAIController")]
    else:
        body += [part("Sphere", (0, 3.6, -0.2), (0.55, 0.6, 0.1), "#F2C94C"), part("Box", (0, 3.65, -0.26), (0.12, 0.35, 0.03), "#4A90E2")]
        kinds = [w for w in WORKERS if w[1] == "SecurityAIController"]
    unlocks = ["Money", "RewardedAd", "Zone"]
    figures, models = [], []
    for i, w in enumerate(kinds):
        fid = "%s_figure_%d" % (bid, i)
        z = -3.5 + i * (7.0 / max(1, len(kinds) - 1))
        figures.append(obj("Figure_" + w[0], (-4.8 * sx, 0, z), oid=fid, active=False, rot=[0, -90 * sx, 0],
                           components=[model(worker_body(w[2], w[3], w[4]))]))
        job = {"CleanerAIController": "Cleaner", "TechnicianAIController": "Repairman", "SecurityAIController": "Security"}[w[1]]
        models.append({"Model": ref(fid), "Job": job, "UnlockReq": unlocks[i % 3]})
    kind = "HelperEmployeeManagementController" if helper else "SecurityEmployeeManagementController"
    pad_parts = [part("Cylinder", (0, 0.03, 0), (2.4, 0.04, 2.4), "#FFFFFF"), part("Cylinder", (0, 0.05, 0), (2.2, 0.05, 2.2), "#F2994A"),
                 part("Sphere", (0, 0.09, 0), (0.8, 0.08, 0.6), "#FFFFFF"), part("Box", (0, 0.09, 0.32), (0.9, 0.06, 0.14), "#FFFFFF")]
    # the delivery vehicle: in the tunnel or under the gate arch behind the stop, out through the tunnel ahead
    entry_z = ({-32: -58, -12: -22, 8: -22, 28: 18} if not west else {28: 58, 8: 18, -12: 18, -32: -22})[zc]
    exit_z = 58 if not west else -58
    rows = [{"Key": "Cleaner", "Value": "DeliveryTruck"}, {"Key": "Repairman", "Value": "DeliveryTruck"}] if helper else \
        [{"Key": "Security", "Value": "PoliceVehicle"}]
    vehicles = {"type": "HouseVehicleManager", "fields": {"_vehiclePerJob": {"Entries": rows}, "_vehicleEntryPoint": ref(bid + "_ventry"),
                "_vehicleArrivalPoint": ref(bid + "_vstop"), "_deliveryTruckDeliverPoint": ref(bid + "_vstop"),
                "_vehicleExitPoint": ref(bid + "_vexit"), "_reverseVehicleRotation": west}}
    # the guards' way back from a trouble: over the staff pad to the door, where they go in (security buildings only)
    way_out, chains = [], []
    if not helper:
        def step(name, sid, pos, cls):
            pid = sid + "_p0"
            point = {"type": "InteractionPoint", "id": pid, "fields": {"_canGetDirty": False, "_interactions": [
                {"InteractionType": "Use", "AnimationType": "Walk", "DurationOverride": 0.1, "InteractionStartPoint": ref(pid + "_t"), "AnimationPoint": ref(pid + "_t")}]}}
            return obj(name, pos, [{"type": cls, "id": sid, "fields": {"_interactionPoints": [ref(pid)]}}], [obj("Point0", (0, 0, 0), [point], oid=pid + "_t")])
        way_out = [step("WayOutPad", bid + "_wayout", (-10 * sx, 0, 2.5), "WpHo"), step("WayOutDoor", bid + "_wayin", (-4.6 * sx, 0, 0), "ExitHo")]
        steps = [{"InteractionPoint": ref(bid + "_wayout_p0"), "HouseObjectType": "Leave"}, {"InteractionPoint": ref(bid + "_wayin_p0"), "HouseObjectType": "Exit"}]
        chains = [{"Map": zone, "CombinedActionType": t, "Interactions": steps} for t in ("LeaveExit", "EmployeeExit")]
    front = obj("StaffPad", (-10 * sx, 0, 2.5), [
        box_trigger((2.2, 2, 2.2)), vehicles,
        {"type": kind, "fields": {"_map": zone, "_circleImage": ref(bid + "_fill"), "_employeeSpawnPoint": ref(bid + "_spawn"),
                                  "_employeeDestination": ref(bid + "_door"), "_reqAreaToUnlockEmployee": ref(STAFF_REQUIREMENT[zone] + "_pad"),
                                  "_employeeModels": models, **({"_combinedActions": chains} if chains else {})}}], [
        obj("PadTile", components=[model(pad_parts, shadow=False)]),
        obj("Fill", oid=bid + "_fill", components=[model([part("Cylinder", (0, 0.1, 0), (2.0, 0.02, 2.0), FILL_GREEN)], shadow=False),
                                                   {"type": "ProgressFill", "fields": {"FullSize": [2.0, 0.02, 2.0]}}]),
    ], oid=bid + "_front")
    # points relative to the building, which stands at (17 sx, zc)
    points = [obj("EmployeeSpawnPoint", (-13.3 * sx, 0, 0), oid=bid + "_spawn"), obj("EmployeeDestination", (-3.5 * sx, 0, 0), oid=bid + "_door"),
              obj("VehicleStop", (-15.5 * sx, 0, 0), oid=bid + "_vstop"), obj("VehicleEntry", (-15.5 * sx, 0, entry_z - zc), oid=bid + "_ventry"),
              obj("VehicleExit", (-15.5 * sx, 0, exit_z - zc), oid=bid + "_vexit")]
    return obj("Building", oid=bid, active=False, pos=(sx * 8, 0, 0), components=[model(body), box_solid((8, 3, 8), (0, 1.5, 0)),
                                                                                 {"type": "AstarTriggerBehaviour"}],
               children=[front] + points + way_out + figures)

def booth(bid, color, label):
    return obj("Booth", oid=bid, active=False, pos=(0, 0, 0), components=[model([
        part("Box", (0, 0.05, 0), (2.2, 0.1, 2.2), color), part("Box", (0, 1.0, 0.6), (1.8, 1.6, 0.3), "#FFFFFF"),
        part("Box", (0, 2.0, 0.6), (2.2, 0.3, 0.8), color, label=label, label_size=0.5, label_color="#FFFFFF")])])

# ------------------------------------------------------------------ the town's plan
HOUSES = {  # id: (zone, west?, zc, level)
    "N1": ("Normal", False, -32, 1), "N2": ("Normal", True, -32, 1), "N3": ("Normal", False, -12, 1), "N4": ("Normal", True, 8, 2),
    "N5": ("Normal", False, 28, 2), "N6": ("Normal", True, 28, 3),
    "S1": ("Summer", False, -32, 1), "S2": ("Summer", False, -12, 2), "S3": ("Summer", False, 8, 2), "S4": ("Summer", True, 8, 3),
    "W1": ("Winter", False, -32, 1), "W2": ("Winter", False, -12, 2), "W3": ("Winter", False, 8, 3), "W4": ("Winter", True, 8, 3),
}
HOUSE_PADS = {  # pad id: (house, requires, tutorial step required, step completed)
    "n_house_1": ("N1", [], None, "T00"), "n_house_2": ("N2", ["n_house_1"], "T09", "T10"), "n_house_3": ("N3", ["n_helper"], None, "T17"),
    "n_house_4": ("N4", ["n_house_3"], None, None), "n_house_5": ("N5", ["n_house_4"], None, None), "n_house_6": ("N6", ["n_house_5"], None, None),
    "s_house_1": ("S1", ["portal_to_summer"], None, None), "s_house_2": ("S2", ["s_house_1"], None, None),
    "s_house_3": ("S3", ["s_house_2"], None, None), "s_house_4": ("S4", ["s_house_3"], None, None),
    "w_house_1": ("W1", ["portal_to_winter"], None, None), "w_house_2": ("W2", ["w_house_1"], None, None),
    "w_house_3": ("W3", ["w_house_2"], None, None), "w_house_4": ("W4", ["w_house_3"], None, None),
}
STAFF = {  # pad id: (zone, west?, zc, helper?, requires, step completed)
    "n_helper": ("Normal", True, -12, True, ["n_house_2"], "T13"), "n_security": ("Normal", False, 8, False, ["n_helper"], "T16"),
    "s_helper": ("Summer", True, -32, True, ["s_house_1"], None), "s_security": ("Summer", True, -12, False, ["s_helper"], None),
    "w_helper": ("Winter", True, -32, True, ["w_house_1"], None), "w_security": ("Winter", True, -12, False, ["w_helper"], None),
}
FEATURES = {  # pad id: (x, z, tier, requires, step required, label)
    "n_golden": (8, -22, 1, ["n_house_1"], "T07", "GIFTS"), "n_missions": (-8, -22, 2, ["n_house_2"], None, "MISSIONS"),
    "n_map": (8, -2, 3, ["n_helper"], None, "MAP"), "n_wheel": (-8, -2, 4, ["n_house_3"], None, "WHEEL"),
    "n_leaderboard": (8, 18, 5, ["portal_to_summer"], None, "TROPHIES"),
}
PORTALS = {  # pad id: (zone it stands in, x, z, target, tier, start, requires, colour)
    "portal_to_summer": ("Normal", 12, 46, "Summer", 6, None, ["n_security"], "#F7B733"),
    "portal_to_winter": ("Normal", -12, 46, "Winter", 7, None, ["s_house_2"], "#9ED8F5"),
    "portal_summer_home": ("Summer", -10, -47, "Normal", 1, "Unlocked", [], "#5BD66B"),
    "portal_winter_home": ("Winter", -10, -47, "Normal", 1, "Unlocked", [], "#5BD66B"),
}
SPAWNS = {"Normal": (6, 40), "Summer": (7, -46), "Winter": (7, -46)}
MAP_CODE = {"Normal": "n", "Summer": "s", "Winter": "w"}

TUTORIAL = [  # position: (id, text, pan, marker x, z)
    ("T00_BuyFirstHouse", "Buy the first house", True, 9, -32), ("T01_CleanToilet", "Clean the toilet", False, 22.6, -29),
    ("T02_BuyBed", "Buy a bed", True, 6.5, -28.8), ("T03_OpenBedBox", "Open the bed's box", False, 1.5, -29.5),
    ("T04_PlaceBed", "Place the bed", False, 17, -32), ("T05_AcceptGuest", "Accept a guest", True, 6, -35.2),
    ("T06_GuestPays", "The guest pays", False, 13.3, -35.6), ("T07_CollectRent", "Collect the rent", False, 10.4, -35.8),
    ("T08_MakeBed", "Make the bed", False, 17, -32), ("T09_Get2Tenants", "Get two tenants", False, 6, -35.2),
    ("T10_BuySecondHouse", "Buy the second house", True, -9, -32), ("T11_Buy2Furniture", "Buy two pieces of furniture", False, -6.5, -28.8),
    ("T12_RankUp", "Rank up", False, 6, -35.2), ("T13_HireHelp", "Build the helper building", True, -9, -12),
    ("T14_Get5Tenants", "Get five tenants", False, -6, -35.2), ("T15_FixItem", "Fix an item", False, 18, -32),
    ("T16_BuildSecurity", "Build the security building", False, 9, 8), ("T17_BuyThirdHouse", "Buy the third house", False, 9, -12),
    ("T18_GoToSummer", "Travel to the Summer zone", True, 12, 46),
]
def step_id(short): return next(t[0] for t in TUTORIAL if t[0].startswith(short))

TROUBLES = {  # kind: (happiness, fill, {zone: (id, x, z)})
    "ManholeCoverBehaviour": (15, 10, {"Normal": (101, 4, -41), "Summer": (201, -4, -36), "Winter": (301, -4, -36)}),
    "DogPoopBehaviour": (10, 8, {"Normal": (102, -4, -27), "Summer": (202, 4, -20), "Winter": (302, 4, -20)}),
    "BrokenBenchBehaviour": (10, 10, {"Normal": (103, 4.6, -17), "Summer": (203, -4.6, -2), "Winter": (303, -4.6, -2)}),
    "BrokenHydrantBehaviour": (15, 10, {"Normal": (104, -4.6, -5), "Summer": (204, 4.6, 20), "Winter": (304, 4.6, 20)}),
    "BurningTreeBehaviour": (20, 12, {"Normal": (105, 29, 13), "Summer": (205, -29, 30), "Winter": (305, -29, 30)}),
    "TrashBehaviour": (10, 8, {"Normal": (106, -4.6, 20), "Summer": (206, 4.6, 40), "Winter": (306, 4.6, 40)}),
}
STACK_GRID = {"Normal": (2, 8, 2), "Summer": (3, 8, 2), "Winter": (3, 10, 3)}

# parts of the town whose code is not in the game yet are left out of the level
WITH_STACKS = True
WITH_TROUBLES = True
HOUSE_PAD = "HouseUnlocker"

def house_exists(hid): return os.path.exists(os.path.join(ROOT, "content", "Houses", hid + ".json"))

def world(zone, x, z): return (ZONES[zone] + x, 0, z)

def build_zone(zone):
    ox = ZONES[zone]
    kids = [ground(zone), scenery(zone)]
    # houses and their pads
    pads = []
    for pid, (hid, req, req_step, done) in HOUSE_PADS.items():
        hzone, west, zc, level = HOUSES[hid]
        if hzone != zone: continue
        sx = -1 if west else 1
        house_id = "house" + hid
        has_house = house_exists(hid)
        extra = [{"Go": ref(pid + "_ghost"), "SeenStates": ["Locked"]}]
        p = pad(pid, HOUSE_PAD, zone, (sx * 9, 0, zc), "HousePriceList", level,
                tutorial=step_id(done) if done else None, tutorial_house=(pid == "n_house_1"), second_house=(pid == "n_house_2"),
                extra_visuals=extra, house_ref=house_id if has_house and HOUSE_PAD == "HouseUnlocker" else None)
        p["children"].append(ghost_house(pid, west, level))
        pads.append(p)
        if has_house:
            kids.append({"template": "Houses/" + hid, "name": hid, "id": house_id, "position": [0, 0, 0]})
    for pid, (szone, west, zc, helper, req, done) in STAFF.items():
        if szone != zone: continue
        sx = -1 if west else 1
        bid = pid + "_building"
        p = pad(pid, "AreaUnlocker", zone, (sx * 9, 0, zc), "HelperBuilding" if helper else "SecurityBuilding", 1,
                tutorial=step_id(done) if done else None, extra_visuals=[{"Go": ref(bid), "SeenStates": ["Unlocked"]}])
        p["children"].append(staff_building(bid, west, zc, helper, zone))
        pads.append(p)
    if zone == "Normal":
        for pid, (x, z, tier, req, req_step, label) in FEATURES.items():
            bid = pid + "_booth"
            p = pad(pid, "AreaUnlocker", zone, (x, 0, z), "AreaPriceList", tier, tile_color="#8E5BD6" if pid != "n_golden" else "#F2C94C",
                    extra_visuals=[{"Go": ref(bid), "SeenStates": ["Unlocked"]}])
            p["children"].append(booth(bid, "#8E5BD6" if pid != "n_golden" else "#D4AF37", label))
            pads.append(p)
    kids.append(obj("Pads", children=pads))
    # the zone's arrival and its portal pads
    portal_pads = []
    for pid, (pzone, x, z, target, tier, start, req, color) in PORTALS.items():
        if pzone != zone: continue
        portal_pads.append(pad(pid, "PortalTrigger", "Universal", (ox + x, 0, z), "AreaPriceList", tier, start=start,
                               tutorial=None, portal_to=target, size=3.0, tile_color=color))
    sx, sz = SPAWNS[zone]
    mp_fields = {"_map": zone, "_playerSpawnPoint": ref("spawn_" + zone)}
    if zone == "Summer": mp_fields["_goToSummerAreaTutorialStep"] = ref(step_id("T18"))
    kids.append(obj("MapPortal_" + zone, (0, 0, 0), [{"type": "MapPortal", "fields": mp_fields}],
                    [obj("ArrivalPoint", (sx, 0, sz), oid="spawn_" + zone)] + [dict(p, position=[p["position"][0] - ox, 0, p["position"][2]]) for p in portal_pads]))
    # money stacks beside the pay desks
    stacks = []
    for hid, (hzone, west, zc, level) in HOUSES.items():
        if hzone != zone: continue
        s = -1 if west else 1
        gx, gy, gz = STACK_GRID[zone]
        fields = {"_stackSizeX": gx, "_stackSizeY": gy, "_stackSizeZ": gz, "_xOffset": 0.55, "_yOffset": 0.08, "_zOffset": 0.30,
                  "_scale": 0.1, "_scramble": True, "_moneyStack": ref("stack_" + hid)}
        if hid == "N1": fields["_collectMoneyTutorial"] = ref(step_id("T07"))
        stacks.append(obj("Stack_" + hid, (s * 10.4, 0, zc - 3.8), [
            box_trigger((1.6, 2, 1.6)),
            {"type": "MoneyStack", "id": "stack_" + hid, "fields": {"StackId": "stack_" + hid}},
            {"type": "MoneyStackController", "fields": fields}], oid="stackobj_" + hid))
    if WITH_STACKS: kids.append(obj("MoneyStacks", children=stacks))
    # street troubles
    troubles = []
    for kind, (happy, fill, spots) in TROUBLES.items():
        tid, x, z = spots[zone]
        troubles.append(trouble(kind, zone, tid, x, z, happy, fill))
    if WITH_TROUBLES: kids.append(obj("StreetTroubles", children=troubles))
    kids.append(agent_pad(zone))
    return obj("Zone_" + zone, (ox, 0, 0), children=kids, oid="zone_" + zone)

HIDDEN_BY_TROUBLE = {  # kind: id of the intact street object a trouble of the kind hides while it is open (zone code filled in)
    "BurningTreeBehaviour": "tree_%s_fire", "BrokenHydrantBehaviour": "hydrant_%s_trouble",
    "BrokenBenchBehaviour": "env_%s_bench", "ManholeCoverBehaviour": "env_%s_manhole",
}

def trouble(kind, zone, tid, x, z, happy, fill):
    p = "tr%d" % tid
    fields = {"_id": tid, "_happinessFactor": happy, "_fillFactor": fill, "_troubleObject": ref(p + "_look"),
              "_circleImage": ref(p + "_circle"), "_canvas": ref(p + "_prompt"), "_collider": ref(p)}
    if kind in HIDDEN_BY_TROUBLE: fields["_objectToHide"] = ref(HIDDEN_BY_TROUBLE[kind] % MAP_CODE[zone])
    look_kids, look_parts = [], []
    if kind == "ManholeCoverBehaviour":
        look_parts = [part("Cylinder", (0, 0, 0), (1.2, 0.03, 1.2), "#1E1F24")]
        look_kids = [obj("Cover", oid=p + "_cover", components=[model([part("Cylinder", (0, 0.03, 0), (1.15, 0.05, 1.15), "#7A7F8A")])]),
                     obj("Steam", (0, 0.4, 0), oid=p + "_fx", components=[model([part("Sphere", (0, 0.4, 0), (0.8, 0.8, 0.8), "#FFFFFFB0"), part("Sphere", (0.2, 1.0, 0), (0.6, 0.6, 0.6), "#FFFFFF90")], shadow=False)])]
        fields.update({"_cover": ref(p + "_cover"), "_particles": ref(p + "_fx")})
    elif kind == "DogPoopBehaviour":
        look_kids = [obj("Poop", oid=p + "_poop", active=False, components=[model([part("Cone", (0, 0, 0), (0.4, 0.3, 0.4), "#7A4A25")])]),
                     obj("Flies", oid=p + "_fx", components=[model([part("Sphere", (0.2, 0.6, 0), (0.08, 0.08, 0.08), "#222222"), part("Sphere", (-0.2, 0.7, 0.1), (0.08, 0.08, 0.08), "#222222")], shadow=False)]),
                     obj("Dog", oid=p + "_dog", active=False, components=[{"type": "DogBehaviour"}, model([
                         part("Box", (0, 0.45, 0), (0.35, 0.35, 0.8), "#C68B59"), part("Sphere", (0, 0.75, 0.45), (0.35, 0.35, 0.35), "#C68B59"),
                         part("Box", (0.12, 0.15, 0.28), (0.1, 0.3, 0.1), "#C68B59"), part("Box", (-0.12, 0.15, 0.28), (0.1, 0.3, 0.1), "#C68B59"),
                         part("Box", (0.12, 0.15, -0.28), (0.1, 0.3, 0.1), "#C68B59"), part("Box", (-0.12, 0.15, -0.28), (0.1, 0.3, 0.1), "#C68B59")])])]
        fields.update({"_dog": ref(p + "_dog"), "_poopModel": ref(p + "_poop"), "_particles": ref(p + "_fx"),
                       "_dogStartPosition": [0, 0, -20], "_dogFinishPosition": [0, 0, 20]})
    elif kind == "BrokenBenchBehaviour":
        look_parts = [part("Box", (0, 0.45, 0), (1.8, 0.12, 0.5), "#8B5E3C", rot=[0, 0, 12]), part("Box", (-0.7, 0.2, 0), (0.12, 0.4, 0.4), "#555A64"),
                      part("Box", (0.7, 0.1, 0), (0.12, 0.2, 0.4), "#555A64", rot=[0, 0, 40])]
    elif kind == "BrokenHydrantBehaviour":
        look_kids = [obj("Hydrant", oid=p + "_model", rot=[0, 0, 35], components=[model([part("Cylinder", (0, 0, 0), (0.35, 0.7, 0.35), "#E5484D"), part("Sphere", (0, 0.7, 0), (0.36, 0.3, 0.36), "#E5484D")])]),
                     obj("Spray", oid=p + "_fx", components=[model([part("Cone", (0, 0.6, 0), (0.6, 1.6, 0.6), "#7FD3F7A0")], shadow=False)])]
        fields.update({"_model": ref(p + "_model"), "_particles": ref(p + "_fx")})
    elif kind == "BurningTreeBehaviour":
        look_kids = [dict(tree("Normal", (0, 0, 0), "Oak"), id=p + "_oak", active=False), dict(tree("Winter", (0, 0, 0), "Pine"), id=p + "_pine", active=False),
                     dict(tree("Summer", (0, 0, 0), "Palm"), id=p + "_palm", active=False),
                     obj("Flames", oid=p + "_fx", components=[model([part("Cone", (0, 1.4, 0), (1.4, 1.8, 1.4), "#FF7A1AD0"), part("Cone", (0.3, 2.2, 0.2), (0.8, 1.2, 0.8), "#FFC83DD0")], shadow=False)])]
        fields.update({"_map": zone, "_normalTree": ref(p + "_oak"), "_winterTree": ref(p + "_pine"), "_summerTree": ref(p + "_palm"), "_particles": ref(p + "_fx")})
    elif kind == "TrashBehaviour":
        look_kids = [obj("TrashA", oid=p + "_a", active=False, components=[model([part("Box", (0.2, 0.1, 0.1), (0.4, 0.2, 0.3), "#9AA5B1"), part("Sphere", (-0.3, 0.15, -0.2), (0.3, 0.3, 0.3), "#E8E2D0")])]),
                     obj("TrashB", oid=p + "_b", active=False, components=[model([part("Cylinder", (0, 0, 0), (0.3, 0.5, 0.3), "#4A90E2", rot=[90, 0, 0]), part("Box", (0.4, 0.05, 0.3), (0.3, 0.1, 0.2), "#F2C94C")])]),
                     obj("Stink", oid=p + "_fx", components=[model([part("Sphere", (0, 0.6, 0), (0.5, 0.5, 0.5), "#B5D67A80")], shadow=False)])]
        fields.update({"_trashA": ref(p + "_a"), "_trashB": ref(p + "_b"), "_particles": ref(p + "_fx")})
    ring = obj("Ring", components=[model([part("Cylinder", (0, 0.03, 0), (2.2, 0.02, 2.2), "#FFFFFF90")], shadow=False)])
    look = obj("Look", oid=p + "_look", active=False, components=[model(look_parts)] if look_parts else None, children=[ring] + look_kids)
    circle = obj("Circle", oid=p + "_circle", components=[model([part("Cylinder", (0, 0.05, 0), (2.0, 0.02, 2.0), "#4CD964")], shadow=False),
                                                        {"type": "ProgressFill", "fields": {"FullSize": [2.0, 0.02, 2.0]}}])
    prompt = obj("Prompt", oid=p + "_prompt", active=False, components=[model([part("Sphere", (0, 2.4, 0), (0.5, 0.5, 0.5), "#F2C94C", label="!", label_size=0.6, label_color=INK)], shadow=False)])
    col = {"type": "BoxCollider", "id": p, "enabled": False, "fields": {"IsTrigger": True, "Size": [2.0, 2.0, 2.0], "Center": [0, 1, 0]}}
    return obj("Trouble_%d" % tid, (x, 0, z), [col, {"type": kind, "id": p + "_trouble", "fields": fields}], [look, circle, prompt], oid=p + "_obj")

SKIN_TONE = "#F1C7A5"

def player_body(shirt, shorts, arms, hair, extra=()):
    """The player's figure in one skin: 1.8 m, a capsule body over shorts, sphere head, box limbs and a head piece."""
    return [part("Capsule", (0, 0.9, 0), (0.55, 1.1, 0.4), shirt), part("Box", (0, 0.35, 0), (0.5, 0.4, 0.36), shorts),
            part("Box", (0.13, 0.12, 0), (0.16, 0.3, 0.16), SKIN_TONE), part("Box", (-0.13, 0.12, 0), (0.16, 0.3, 0.16), SKIN_TONE),
            part("Sphere", (0, 1.55, 0), (0.42, 0.42, 0.42), SKIN_TONE)] + ([part("Sphere", (0, 1.7, -0.03), (0.44, 0.24, 0.44), hair)] if hair else []) + [
            part("Box", (0.34, 0.95, 0), (0.14, 0.5, 0.14), arms), part("Box", (-0.34, 0.95, 0), (0.14, 0.5, 0.14), arms),
            part("Box", (0, 1.55, 0.21), (0.18, 0.05, 0.02), "#2B2D42")] + list(extra)

SKINS = [  # skin type, body
    ("Basic", player_body("#F2C94C", "#3D6FD6", SKIN_TONE, "#5A3A22")),
    ("Astronaut", player_body("#F4F8FB", "#C0C7D1", "#F4F8FB", None, [part("Sphere", (0, 1.58, 0), (0.56, 0.56, 0.56), "#FFFFFFB0"),
        part("Box", (0, 1.58, 0.22), (0.34, 0.2, 0.08), "#2B2D42"), part("Box", (0, 1.0, -0.26), (0.4, 0.5, 0.16), "#C0C7D1")])),
    ("Cat", player_body("#F2994A", "#F2994A", "#F2994A", "#F2994A", [part("Cone", (0.13, 1.86, 0), (0.12, 0.16, 0.12), "#F2994A"),
        part("Cone", (-0.13, 1.86, 0), (0.12, 0.16, 0.12), "#F2994A"), part("Cylinder", (0, 0.5, -0.3), (0.06, 0.6, 0.06), "#F2994A", rot=[40, 0, 0])])),
    ("Hen", player_body("#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", [part("Box", (0, 1.86, 0), (0.06, 0.14, 0.2), "#D64545"),
        part("Cone", (0, 1.52, 0.26), (0.1, 0.12, 0.1), "#F2C94C", rot=[90, 0, 0])])),
    ("HotDog", player_body("#C0623A", "#E8B96A", "#E8B96A", None, [part("Capsule", (0, 1.3, 0), (0.62, 1.4, 0.5), "#E8B96A"),
        part("Box", (0, 1.2, 0.24), (0.1, 0.8, 0.02), "#F2C94C")])),
    ("Jessie", player_body("#D64545", "#3D6FD6", "#D64545", "#D9822B", [part("Cylinder", (0, 1.8, 0), (0.7, 0.04, 0.7), "#8B5E3C"),
        part("Cylinder", (0, 1.88, 0), (0.36, 0.16, 0.36), "#8B5E3C")])),
    ("Rugby", player_body("#3FA45B", "#FFFFFF", SKIN_TONE, "#2B2D42", [part("Box", (0, 1.0, 0), (0.57, 0.1, 0.42), "#FFFFFF"),
        part("Box", (0, 0.8, 0), (0.57, 0.1, 0.42), "#FFFFFF"), part("Cylinder", (0, 1.66, 0), (0.45, 0.06, 0.45), "#FFFFFF")])),
    ("Unicorn", player_body("#F49AC1", "#F49AC1", "#F49AC1", "#8E5BD6", [part("Cone", (0, 1.9, 0.08), (0.08, 0.28, 0.08), "#FFFFFF"),
        part("Box", (0, 1.5, -0.24), (0.1, 0.5, 0.08), "#8E5BD6")])),
]

def player():
    ring = [part("Cylinder", (0, 0.02, 0), (1.3, 0.02, 1.3), "#FFFFFFB0"), part("Cylinder", (0, 0.025, 0), (1.05, 0.02, 1.05), "#4CD96480")]
    hat = [part("Cone", (0, 1.95, -0.02), (0.42, 0.4, 0.42), "#D64545"), part("Cylinder", (0, 1.78, -0.02), (0.48, 0.08, 0.48), "#FFFFFF"),
           part("Sphere", (0, 2.17, -0.02), (0.12, 0.12, 0.12), "#FFFFFF")]
    net_hand = [part("Cylinder", (0, 0, 0.5), (0.05, 1.0, 0.05), "#8B5E3C", rot=[90, 0, 0]), part("Sphere", (0, 0, 1.1), (0.5, 0.5, 0.2), "#FFFFFF90")]
    net_back = [part("Cylinder", (0, 0, 0), (0.05, 1.0, 0.05), "#8B5E3C", rot=[0, 0, 30]), part("Sphere", (0.3, 0.45, 0), (0.4, 0.16, 0.4), "#FFFFFF90")]
    return obj("Player", (8, 0, -46), [
        {"type": "CharacterController", "fields": {"Height": 1.8, "Radius": 0.4, "Center": [0, 0.9, 0]}},
        {"type": "Animator"},
        {"type": "PlayerStateController"}, {"type": "PlayerMovementController", "fields": {"_speed": 5.0}},
        {"type": "PlayerAnimationController"},
        {"type": "PlayerCamera"}, {"type": "PlayerController", "id": "player_ctl"},
        {"type": "PlayerSkinCustomizationController", "fields": {"_skins": [{"SkinType": k, "SkinnedMeshRenderer": ref("skin_" + k)} for k, _ in SKINS]}},
        {"type": "PlayerHatController", "fields": {"_christmasHatRenderer": ref("player_hat_look")}},
        {"type": "PlayerRewardedHatController", "fields": {"_christmasHat": ref("player_hat")}}], children=[
        *[obj("Skin_" + k, components=[dict(model(b), id="skin_" + k, enabled=(k == "Basic")), {"type": "PrimitiveRig", "fields": {"Height": 1.8}}])
          for k, b in SKINS],
        obj("Ring", components=[model(ring, shadow=False)]),
        obj("Hand", (0.36, 0.75, 0.12), [{"type": "PlayerHandController", "fields": {"_meshFilter": ref("player_prop")}}],
            [obj("Prop", oid="player_prop", active=False, components=[{"type": "ModelRenderer"}])]),
        obj("ChristmasHat", oid="player_hat", active=False, components=[dict(model(hat), id="player_hat_look")]),
        obj("KioskTargeter", components=[{"type": "PlayerKioskTargeter", "fields": {
            "_taskToCompleteOld": ref("Task_BuyBed"), "_taskToCompleteNew": ref("Task_AcceptGuest"), "_activeDuringTask": ref("Task_Get2Tenants")}}]),
        obj("NetInHand", (0.36, 0.9, 0.1), oid="player_net_hand", active=False, components=[model(net_hand)]),
        # the net comes onto the shoulder only while a thief is in reach (the detector below shows it)
        obj("NetOnShoulder", (-0.2, 1.2, -0.25), oid="player_net_back", active=False, components=[model(net_back)]),
        # the net's reach: centred under the net's head 1.2 m ahead, 0.8 m round, so a thief from right at the
        # player's front to 2 m ahead, or half a step aside, is netted
        dict(obj("CatchCircle", (0, 0, 1.2), [{"type": "SphereCollider", "fields": {"IsTrigger": True, "Radius": 0.8, "Center": [0, 0.9, 0]}},
                                               {"type": "PlayerCatchThiefCircle", "fields": {"_playerController": ref("player_ctl")}}]), layer=12),
        dict(obj("ThiefDetector", components=[{"type": "SphereCollider", "fields": {"IsTrigger": True, "Radius": 3.0, "Center": [0, 0.9, 0]}},
                                              {"type": "PlayerCatchThiefController", "fields": {"_netInHand": ref("player_net_hand"),
                                                                                                 "_netOnShoulder": ref("player_net_back"), "_targetSprite": ref("player_target")}}]), layer=12),
        obj("TargetMarker", oid="player_target", active=False, components=[model([part("Cylinder", (0, 0, 0), (1.4, 0.03, 1.4), "#E5484D"),
                                                                                     part("Cylinder", (0, 0.01, 0), (1.1, 0.03, 1.1), "#FFFFFF")], shadow=False)]),
    ], oid="player")

V1_DROPPED = ("T08", "T09", "T11", "T14", "T15")  # the steps only the counters complete; the first list has no counters

def tutorial_root():
    kids = [obj(t[0], (t[3], 0, t[4]), [{"type": "TutorialStep", "id": t[0], "fields": {
        "TutorialId": t[0], "TutorialText": t[1], "IsCamPan": t[2], "DirectionCompass": True, "TutorialStepMap": "Normal"}}], oid=t[0] + "_obj") for t in TUTORIAL]
    steps = [ref(t[0]) for t in TUTORIAL]
    steps_v1 = [ref(t[0]) for t in TUTORIAL if not t[0].startswith(V1_DROPPED)]
    # the marker over the current step: a golden downward cone with a ring, bobbing
    kids.append(obj("TutorialIndicator", (9, 1.5, -32), [model([
        part("Cone", (0, 0.45, 0), (0.9, 0.9, 0.9), "#FFD23F", rot=[180, 0, 0]),
        part("Cylinder", (0, 1.05, 0), (0.5, 0.3, 0.5), "#FFD23F"),
        part("Sphere", (0, 1.45, 0), (0.34, 0.34, 0.34), "#FF8C42")], shadow=False)], oid="tutorial_indicator", active=False))
    kids.append(obj("PlayerCam", (8, 18.0213, -58.6186), [{"type": "VirtualCamera", "id": "player_cam", "fields": {
        "Follow": ref("player"), "Offset": [0, 18.0213, -12.6186], "Euler": [55, 0, 0], "Priority": 10}}]))
    kids.append(obj("TutorialCam", (8, 18.0213, -58.6186), [{"type": "VirtualCamera", "id": "tutorial_cam", "enabled": False, "fields": {
        "Offset": [0, 18.0213, -12.6186], "Euler": [55, 0, 0], "Priority": 20}}]))
    kids.append(obj("MovingCamFollowTarget", (9, 0, 8), oid="moving_cam_target"))
    mgr = {"type": "TutorialManager", "fields": {
        "_tutorialStepsV1": steps_v1, "_tutorialStepsV2": steps, "_tutorialStepsForDTD": steps, "_cleanToiletTutorialStep": ref(step_id("T01")),
        "_rankUpTutorialStep": ref(step_id("T12")), "_helperTutorialStep": ref(step_id("T13")), "_get2TenantsTutorialStep": ref(step_id("T09")),
        "_make1BedTutorialStep": ref(step_id("T08")), "_buy2FurnitureTutorialStep": ref(step_id("T11")), "_get5TenantsTutorialStep": ref(step_id("T14")),
        "_fix1ItemTutorialStep": ref(step_id("T15")), "_buySecondHouse": ref(step_id("T10")), "_securityTutorialStep": ref(step_id("T16")),
        "_buyThirdHouse": ref(step_id("T17")), "_tutorialCam": ref("tutorial_cam"), "_playerCam": ref("player_cam"),
        "_indicator": ref("tutorial_indicator"), "_movingCamFollowTarget": ref("moving_cam_target")}}
    return obj("Tutorial", components=[mgr], children=kids)

def area_manager():
    areas = []
    for pid, (hid, req, req_step, done) in HOUSE_PADS.items():
        a = {"AreaUnlocker": ref(pid + "_pad"), "ReqAreasToUnlock": [ref(r + "_pad") for r in req]}
        if req_step: a["ReqTutorialToUnlock"] = ref(step_id(req_step))
        areas.append(a)
    for pid, (szone, west, zc, helper, req, done) in STAFF.items():
        a = {"AreaUnlocker": ref(pid + "_pad"), "ReqAreasToUnlock": [ref(r + "_pad") for r in req]}
        if pid == "n_helper": a["ReqTutorialToUnlock"] = ref(step_id("T12"))
        areas.append(a)
    for pid, (x, z, tier, req, req_step, label) in FEATURES.items():
        a = {"AreaUnlocker": ref(pid + "_pad"), "ReqAreasToUnlock": [ref(r + "_pad") for r in req]}
        if req_step: a["ReqTutorialToUnlock"] = ref(step_id(req_step))
        areas.append(a)
    maps = [{"AreaUnlocker": ref(pid + "_pad"), "ReqAreasToUnlock": [ref(r + "_pad") for r in req]} for pid, (pz, x, z, t, tier, start, req, c) in PORTALS.items()]
    fields = {"_areas": areas, "_mapUnlockers": maps,
              "_securityAreaUnlocker": ref("n_security_pad"), "_helperAreaUnlocker": ref("n_helper_pad"),
              "_firstHouseUnlocker": ref("n_house_1_pad"), "_secondHouseUnlocker": ref("n_house_2_pad"), "_thirdHouseUnlocker": ref("n_house_3_pad"),
              "_summerPortalUnlocker": ref("portal_to_summer_pad"), "_missionUIUnlocker": ref("n_missions_pad"), "_wheelButtonUnlocker": ref("n_wheel_pad"),
              "_mapUIUnlocker": ref("n_map_pad"), "_leaderboardUIUnlocker": ref("n_leaderboard_pad"),
              "_firstHouseGoldenFurnitureUnlocker": ref("n_golden_pad"), "_skinButtonUnlocker": ref("n_helper_pad")}
    return obj("Areas", components=[{"type": "AreaManager", "fields": fields}])

def neighborhood_manager():
    lists = [{"Map": zone, "DirtList": [ref("tr%d_trouble" % spots[zone][0]) for kind, (h, f, spots) in TROUBLES.items()]} for zone in ZONES]
    return obj("Neighborhood", components=[{"type": "NeighborhoodManager", "fields": {"_dirtPositionList": lists,
                                                                                      "_neighborhoodEnvironment": ref("neighborhood_env")}}])

def neighborhood_environment():
    """The street furniture the troubles act on, shown only while the street troubles are switched on: an intact
    bench and manhole cover (hidden while their trouble is open) and a litter bin by the trash spot, per zone."""
    zones = []
    for zone, ox in ZONES.items():
        code = MAP_CODE[zone]
        bx, bz = trouble_spot("BrokenBenchBehaviour", zone)
        mx, mz = trouble_spot("ManholeCoverBehaviour", zone)
        tx, tz = trouble_spot("TrashBehaviour", zone)
        side = 1 if bx > 0 else -1
        bench = obj("Bench", (bx, 0, bz), oid="env_%s_bench" % code, rot=[0, 90 * side, 0], components=[model([
            part("Box", (0, 0.45, 0), (1.8, 0.1, 0.5), "#8B5E3C"), part("Box", (0, 0.75, -0.22), (1.8, 0.4, 0.08), "#8B5E3C"),
            part("Box", (-0.75, 0.22, 0), (0.1, 0.45, 0.45), "#555A64"), part("Box", (0.75, 0.22, 0), (0.1, 0.45, 0.45), "#555A64")])])
        manhole = obj("ManholeCover", (mx, 0, mz), oid="env_%s_manhole" % code, components=[model([
            part("Cylinder", (0, 0.01, 0), (1.2, 0.03, 1.2), "#5E636E"), part("Cylinder", (0, 0.03, 0), (1.0, 0.02, 1.0), "#7A7F8A")], shadow=False)])
        tside = 1 if tx > 0 else -1
        litter = obj("LitterBin", (tx + 0.3 * tside, 0, tz + 1.4), components=[model([
            part("Cylinder", (0, 0.45, 0), (0.5, 0.9, 0.5), "#3F7F4F"), part("Cylinder", (0, 0.92, 0), (0.56, 0.06, 0.56), "#2F5F3B")])])
        zones.append(obj("Street_" + zone, (ox, 0, 0), children=[bench, manhole, litter]))
    return obj("NeighborhoodEnvironment", oid="neighborhood_env", children=zones)

# ------------------------------------------------------------------ the find-house mini game's stage
STAGE_Z = -100  # south of the Normal zone, out of the town's sight
COUPLES = ["Couple_Rossi", "Couple_Yilmaz", "Couple_Martin"]
ANSWERS = ["Country_Italy", "Country_France", "Country_Usa", "Country_Turkey", "House_Barn", "House_Apartment", "House_Mansion"]

def mini_game_guest(gid, shirt, hair, female):
    faces = []
    for kind, color, size in (("Happy", "#2B2D42", (0.16, 0.05, 0.02)), ("Angry", "#C0392B", (0.18, 0.03, 0.02)),
                              ("Sad", "#3D5A80", (0.12, 0.03, 0.02)), ("Neutral", "#2B2D42", (0.12, 0.02, 0.02))):
        faces.append(obj("Face" + kind, oid=gid + "_face_" + kind, active=(kind == "Happy"), components=[model([
            part("Box", (0, 1.44, 0.19), size, color), part("Sphere", (-0.07, 1.54, 0.18), (0.05, 0.05, 0.02), "#2B2D42"),
            part("Sphere", (0.07, 1.54, 0.18), (0.05, 0.05, 0.02), "#2B2D42")], shadow=False)]))
    tears = obj("Tears", oid=gid + "_tears", active=False, components=[model([
        part("Sphere", (-0.09, 1.42, 0.2), (0.05, 0.09, 0.03), "#6EC6FF"), part("Sphere", (0.09, 1.42, 0.2), (0.05, 0.09, 0.03), "#6EC6FF")], shadow=False)])
    body = [part("Capsule", (0, 0.95, 0), (0.5, 0.75, 0.36), shirt), part("Box", (0.12, 0.3, 0), (0.16, 0.6, 0.18), "#3D5A80"),
            part("Box", (-0.12, 0.3, 0), (0.16, 0.6, 0.18), "#3D5A80"), part("Box", (0.31, 0.95, 0), (0.12, 0.55, 0.12), shirt),
            part("Box", (-0.31, 0.95, 0), (0.12, 0.55, 0.12), shirt), part("Sphere", (0, 1.5, 0), (0.38, 0.38, 0.38), "#F1C7A5"),
            part("Sphere", (0, 1.63, -0.04), (0.42, 0.24 if female else 0.18, 0.44 if female else 0.4), hair)]
    exprs = [{"Type": k, "Face": ref(gid + "_face_" + k)} for k in ("Happy", "Angry", "Sad", "Neutral")]
    return obj("Guest_" + gid, (0, 0, STAGE_Z), oid=gid, active=False, components=[model(body),
        {"type": "FindHouseMiniGameCustomerFacialExpressionController", "fields": {"_facialExpressions": exprs, "_cryParticle": ref(gid + "_tears")}}],
        children=faces + [tears])

def mini_game_house(hid, good):
    if good:
        parts = [part("Box", (0, 1.6, 0), (6, 3.2, 4), "#FFF3D6"), part("Box", (0, 3.5, 0), (6.6, 0.6, 4.6), "#E07A5F"),
                 part("Box", (0, 4.2, 0), (4.4, 0.8, 3.4), "#E07A5F"), part("Box", (0, 1.1, 2.02), (1.1, 2.2, 0.05), "#8B5E3C"),
                 part("Box", (-1.9, 1.9, 2.02), (1.0, 1.0, 0.05), "#8FD3F4"), part("Box", (1.9, 1.9, 2.02), (1.0, 1.0, 0.05), "#8FD3F4"),
                 part("Sphere", (-3.8, 1.2, 1.5), (1.6, 1.8, 1.6), "#4E9F3D"), part("Sphere", (3.8, 1.2, 1.5), (1.6, 1.8, 1.6), "#4E9F3D"),
                 part("Box", (0, 0.03, 3.6), (1.4, 0.06, 3.0), "#E8E2D0")]
    else:
        parts = [part("Box", (0, 1.1, 0), (4.5, 2.2, 3.4), "#9C8E7E", rot=[0, 0, 3]), part("Box", (0.2, 2.4, 0), (5.0, 0.3, 3.8), "#6B5B4B", rot=[0, 0, -8]),
                 part("Box", (0, 0.8, 1.72), (0.9, 1.6, 0.05), "#4A3B2C"), part("Box", (-1.4, 1.4, 1.72), (0.8, 0.6, 0.05), "#3A3A3A"),
                 part("Box", (1.4, 1.3, 1.72), (0.7, 0.5, 0.05), "#3A3A3A", rot=[0, 0, 12]), part("Cylinder", (-3.0, 0.4, 1.4), (0.5, 0.8, 0.5), "#5A5F6B"),
                 part("Box", (2.9, 0.25, 1.6), (0.9, 0.5, 0.7), "#7D8590")]
    return obj("House", (0, 0, STAGE_Z + 5), oid=hid, active=False, components=[model(parts)])

def mini_game_stage():
    z = STAGE_Z
    ground = obj("Ground", (0, 0, z), components=[model([part("Plane", (0, -0.02, 0), (40, 1, 30), "#7BC96F"),
        part("Box", (0, 0.01, -1.5), (40, 0.02, 4), "#E8E2D0")], shadow=False)])
    anchors = [obj("Spawn1", (7.0, 0, z), oid="fh_spawn1"), obj("Wait1", (0.55, 0, z), oid="fh_wait1"), obj("Final1", (0.55, 0, z + 1.6), oid="fh_final1"),
               obj("Spawn2", (8.2, 0, z), oid="fh_spawn2"), obj("Wait2", (-0.55, 0, z), oid="fh_wait2"), obj("Final2", (-0.55, 0, z + 1.6), oid="fh_final2")]
    hearts = obj("Hearts", (0, 2, z), oid="fh_hearts", active=False, components=[model([
        part("Sphere", (-0.3, 0, 0), (0.22, 0.22, 0.1), "#FF4F79"), part("Sphere", (0.2, 0.3, 0), (0.28, 0.28, 0.1), "#FF4F79"),
        part("Sphere", (0.0, 0.6, 0), (0.18, 0.18, 0.1), "#FF7AA2")], shadow=False)])
    cams = [obj("StartCam", (0, 3.2, z - 9.5), rot=[12, 0, 0], components=[{"type": "VirtualCamera", "id": "fh_cam_start", "enabled": False, "fields": {"Priority": 50}}]),
            obj("SelectionCam", (0, 2.6, z - 6.0), rot=[8, 0, 0], components=[{"type": "VirtualCamera", "id": "fh_cam_select", "enabled": False, "fields": {"Priority": 50}}]),
            obj("EndCam", (0, 4.5, z - 11.0), rot=[14, 0, 0], components=[{"type": "VirtualCamera", "id": "fh_cam_end", "enabled": False, "fields": {"Priority": 50}}])]
    content = obj("Stage", oid="fh_stage", children=[ground, mini_game_house("fh_good", True), mini_game_house("fh_bad", False),
        mini_game_guest("fh_guest1", "#4A90E2", "#5A3A22", False), mini_game_guest("fh_guest2", "#E85D9E", "#C8743A", True), hearts] + anchors + cams)
    return obj("FindHouseMiniGame", children=[content], components=[
        {"type": "FindHouseMiniGameManager", "fields": {"_customerRequestList": [{"asset": "FindHouse/" + c} for c in COUPLES],
            "_totalRequestList": [{"asset": "FindHouse/" + a} for a in ANSWERS], "_content": ref("fh_stage")}},
        {"type": "FindHouseMiniGameCustomerManager", "fields": {"_customerSpawnPosition": ref("fh_spawn1"), "_customerWaitPosition": ref("fh_wait1"),
            "_customerFinalHousePosition": ref("fh_final1"), "_customerSpawnPosition2": ref("fh_spawn2"), "_customerWaitPosition2": ref("fh_wait2"),
            "_customerFinalHousePosition2": ref("fh_final2"), "_heartParticle": ref("fh_hearts"), "_customer": ref("fh_guest1"), "_customer2": ref("fh_guest2")}},
        {"type": "FindHouseMiniGameCameraManager", "fields": {"_startCam": ref("fh_cam_start"), "_selectionCam": ref("fh_cam_select"), "_endCam": ref("fh_cam_end")}},
        {"type": "FindHouseMiniGameEnvironmentManager", "fields": {"_goodHouse": ref("fh_good"), "_badHouse": ref("fh_bad")}}])


def level():
    return {
        "$comment": "Generated by tools/gen_level_town.py from the town design; edit the script, not this file.",
        "name": "Level_Town", "id": "level", "tag": "Level",
        "components": [{"type": "LevelBehaviour", "fields": {"_cameraPlacement": ref("camera")}}],
        "children": [
            economy_managers(), area_manager(), tutorial_root(),
            mini_game_stage(),
            obj("ComeBackAgainNotification", components=[{"type": "ComeBackAgainNotificationController"}]),
            obj("InstantiateData", components=[{"type": "InstantiateData", "fields": {"_rewardedObjectMover": {"asset": "Pool/RewardedObjectMover"}}}]), *([neighborhood_manager(), neighborhood_environment()] if WITH_TROUBLES else []),
            obj("WorldFloor", components=[model([part("Plane", (x, -0.05, 0), (90, 1, 130), "#6FB257") for x in (-80, 80)], shadow=False)]),
            build_zone("Normal"), build_zone("Summer"), build_zone("Winter"),
            obj("PlayerSpawn", (8, 0, -46), oid="spawn"),
            player(),
            obj("CameraPlacement", (8, 18.0213, -58.6186), oid="camera", rot=[55, 0, 0]),
        ],
    }

def keep_foreign_children(data):
    """Top-level objects that other parts of the game add to the level by hand (the task chain …) are kept, in
    their place after the object they followed."""
    if not os.path.exists(OUT): return
    try:
        with open(OUT) as f: old = json.load(f)
    except ValueError:
        return
    ours = {c.get("name") for c in data["children"]}
    previous = None
    for child in old.get("children", []):
        name = child.get("name")
        if name not in ours:
            names = [c.get("name") for c in data["children"]]
            at = names.index(previous) + 1 if previous in names else len(names)
            data["children"].insert(at, child)
        previous = name

if __name__ == "__main__":
    data = level()
    keep_foreign_children(data)
    with open(OUT, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", OUT)
