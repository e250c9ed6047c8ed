#!/usr/bin/env python3
"""Writes the training yard and the NPC benchmark yard:
    src/Game/content/scenes/yard.json        (the playable training yard, reached from the main menu)
    bench/GameBench/scenes/bench-npcs.json   (50 NPCs in two factions fighting across walls, for --bench)
Run from the repository root after changing the layout:
    python3 tools/yard/make_yard.py
Layout (metres, y up, +z north): the yard spans x -30..30, z -30..30 inside a fence. The player starts
at the south end with three friends; the flag stands at the north end. Between them: cover walls, a
patrolling hostile squad (red), a rogue who fights everybody (purple), an unarmed walker (grey), a
guard that is there only half of the time, and a gate in the south-east corner where hunters (orange)
come in after a while."""
import json, math, os

NPC_LAYER = 13
BODY_LAYER = 20
CLIP_MASK = ~((1 << BODY_LAYER) | (1 << NPC_LAYER))

FRIEND = "#2f6fd0"; FRIEND2 = "#5fa8e8"; SCOUT = "#2a9a8a"
HOSTILE = "#b8322a"; ROGUE = "#6b2fa0"; INERT = "#9a9a9a"; HUNTER = "#e07a18"
GRASS = "#6a9a4a"; DIRT = "#a89070"; WALL = "#b8a88a"; CRATE = "#8a6a40"; FENCE = "#d8d2c4"

# The yard's surfaces by their colour: each takes the matching texture (tools/art/textures/make_textures.py)
# and the metres one repeat covers; crates show one crate a face. Textures average about 0.92, so the
# colour is lifted by as much to keep the yard as bright as before.
TEXTURE_OF = {GRASS: ("grass", 3.0), DIRT: ("concrete", 2.0), WALL: ("concrete", 2.0), CRATE: ("crate", None),
              FENCE: ("siding", 1.2), "#7d6a58": ("siding", 1.5), "#6a5a48": ("siding", 1.0), "#5a4a3a": ("wood", 1.2)}

def lift(color, k=1.08):
    return "#" + "".join(f"{min(255, round(int(color[i:i + 2], 16) * k)):02x}" for i in (1, 3, 5)) + color[7:]

def shape(kind="Box", size=(1, 1, 1), color="#ffffff", solid=False, offset=None, emission=None, unlit=False, shadows=True):
    f = {"Kind": kind, "Size": list(size), "Color": color}
    if kind == "Box" and color in TEXTURE_OF and not unlit:
        tex, tile = TEXTURE_OF[color]
        f["Texture"] = tex; f["Tile"] = tile or size[0]; f["Color"] = lift(color)
    if solid: f["Solid"] = True
    if offset: f["Offset"] = list(offset)
    if emission: f["Emission"] = emission
    if unlit: f["Unlit"] = True
    if not shadows: f["CastShadows"] = False
    return {"type": "Shape", "fields": f}

def obj(name, pos=None, rot=None, comps=None, children=None, tag=None, active=None, layer=None, scale=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = [round(v, 3) for v in pos]
    if rot is not None: o["rotation"] = list(rot)
    if scale is not None: o["scale"] = scale
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def box(name, center, size, color, solid=True, **kw):
    return obj(name, (center[0], center[1] + size[1] / 2, center[2]), comps=[shape("Box", size, color, solid=solid, **kw)])

# ----------------------------------------------------------------------------------------------- ground

def ground(half=32.0, fence=True):
    kids = [obj("Ground", (0, -0.05, 0), comps=[shape("Box", (2 * half, 0.1, 2 * half), GRASS, solid=True)]),
            obj("Track", (0, 0.005, 0), comps=[shape("Box", (6, 0.01, 2 * half - 4), DIRT, shadows=False)])]
    if fence:
        h = 2.4
        kids += [box("FenceN", (0, 0, half), (2 * half, h, 0.3), FENCE), box("FenceS", (0, 0, -half), (2 * half, h, 0.3), FENCE),
                 box("FenceE", (half, 0, 0), (0.3, h, 2 * half), FENCE), box("FenceW", (-half, 0, 0), (0.3, h, 2 * half), FENCE)]
    return kids

def cover():
    """Walls to hide behind (and to hear gunfire through), crates, and low walls to crouch behind."""
    return [
        box("WallSouth", (0, 0, -12), (12, 2.6, 0.4), WALL),
        box("WallWest", (-14, 0, 2), (0.4, 2.6, 14), WALL),
        box("WallEast", (11, 0, 0), (0.4, 2.6, 12), WALL),
        box("WallNorth", (-3, 0, 11), (10, 2.6, 0.4), WALL),
        box("LowWallA", (-7, 0, -3), (5, 1.0, 0.4), WALL),
        box("LowWallB", (5, 0, 6), (5, 1.0, 0.4), WALL),
        box("Crate1", (3, 0, -6), (1.4, 1.4, 1.4), CRATE),
        box("Crate2", (-3, 0, 3), (1.4, 1.4, 1.4), CRATE),
        box("Crate3", (18, 0, 14), (1.6, 1.6, 1.6), CRATE),
        box("RogueWall", (21, 0, 20), (14, 2.6, 0.4), WALL),
        box("Crate4", (-20, 0, 16), (1.6, 1.6, 1.6), CRATE),
        box("Shed", (-22, 0, -20), (5, 3, 4), "#7d6a58"),
    ] + hideout()

def hideout():
    """A walled hide in the west: the way in is a gap a man slips through sideways but too narrow for the
    NPCs' paths, behind a baffle, so a pursuer that loses the player in there searches outside and gives up."""
    t, h, c = 0.2, 2.6, "#9a8a70"
    x0, x1, z0, z1 = -21.0, -16.0, -9.0, -4.0
    gap0, gap1 = -17.0, -16.35          # 0.65 m: the player's 0.56 m body passes, an NPC's 0.7 m path does not
    return [
        box("HideN", ((x0 + x1) / 2, 0, z1), (x1 - x0 + t, h, t), c),
        box("HideW", (x0, 0, (z0 + z1) / 2), (t, h, z1 - z0), c),
        box("HideE", (x1, 0, (z0 + z1) / 2), (t, h, z1 - z0), c),
        box("HideS1", ((x0 + gap0) / 2, 0, z0), (gap0 - x0, h, t), c),
        box("HideS2", ((gap1 + x1) / 2, 0, z0), (x1 - gap1, h, t), c),
        box("HideBaffle", ((-18.4 + x1) / 2, 0, z0 + 0.95), (x1 + 18.4, h, t), c),
        obj("HideRoof", (-18.5, h + 0.05, -6.5), comps=[shape("Box", (5.2, 0.1, 5.2), "#6a5a48")]),
    ]

# ----------------------------------------------------------------------------------------------- NPCs

VOICE = {"followFx1": "vo_follow1", "followFx2": "vo_follow2", "stayFx1": "vo_stay1", "stayFx2": "vo_stay2",
         "moveToFx1": "vo_moveto1", "moveToFx2": "vo_moveto2", "jokeFx": "vo_joke1", "jokeFx2": "vo_joke2"}
ALERTS = ["vo_alert1", "vo_alert2"]
TAUNTS = ["vo_taunt1", "vo_taunt2", "vo_taunt3"]

def npc(name, pos, yaw, shirt, marker, ai, trousers="#2a2e38", hp=100, damage=8, inaccuracy=3.5, active=None, gizmos=True, falloff=True):
    # sight and engagement ranges that suit a 60 m yard: the squads meet when someone walks up
    fields = {"objectWithAnims": "./Model", "eyeHeight": 1.55, "runSpeed": 4.5, "walkSpeed": 1.5,
              "attackRange": 16, "shootRange": 13, "listenRange": 25,
              "walkStepTime": 0.55, "runStepTime": 0.32, "footSteps": ["npc_step"], "footStepVol": 0.6,
              "alertSnds": ALERTS, "tauntSnds": TAUNTS, "drawDebugGizmos": gizmos}
    fields.update(ai)
    return obj(name, pos, [0, yaw, 0], layer=NPC_LAYER, active=active, comps=[
        {"type": "NavigationAgent", "fields": {"Radius": 0.35, "Height": 1.8}},
        {"type": "CapsuleCollider", "fields": {"Radius": 0.35, "Height": 1.8, "Center": [0, 0.9, 0]}},
        {"type": "NpcAttack", "fields": dict({"damage": damage, "inaccuracy": inaccuracy, "fireSound": "npc_shot", "reloadSound": "npc_reload"},
                                             # aim worsens with range and with a target running across the line of fire:
                                             # a sprinting player 15 m off is hit seldom
                                             **({"accurateRange": 5, "rangeSpread": 0.15, "movingSpread": 1.0} if falloff else {}))},
        {"type": "NpcDamage", "fields": {"hitPoints": hp, "dieSound": "npc_die", "hurtSound": "npc_hurt", "objectWithAnims": "./Model"}},
        {"type": "AI", "fields": fields},
    ], children=[
        obj("Model", comps=[{"type": "AnimationController", "fields": {"Preset": "Humanoid", "DefaultState": "Idle"}},
                            {"type": "HumanoidFigure", "fields": {"Model": "fighter", "Shirt": shirt, "Trousers": trousers, "Height": 1.75}}]),
        obj("Marker", (0, 2.0, 0), comps=[shape("Sphere", (0.16, 0.16, 0.16), marker, emission=0.6, unlit=True, shadows=False)]),
    ])

def route(name, points):
    return obj(name, comps=[{"type": "NpcWaypointGroup", "fields": {}}],
               children=[obj(f"{name}_{i + 1}", p, children=[obj("Post", (0, 0.02, 0), comps=[shape("Cylinder", (0.5, 0.04, 0.5), "#e0d070", shadows=False)])]) for i, p in enumerate(points)])

def yard_npcs():
    friends = [
        npc("Buddy", (-2, 0, -23), 0, FRIEND, "#40e060", dict(factionNum=1, followOnUse=True, attackRange=14, **VOICE)),
        npc("Rookie", (2, 0, -23), 0, FRIEND2, "#40e060", dict(factionNum=1, followOnUse=True, ignoreFriendlyFire=True, attackRange=14, **VOICE), trousers="#3a4a5a"),
        npc("Scout", (0, 0, -20), 0, SCOUT, "#40e0c0", dict(factionNum=1, leadPlayer=True, followOnUse=False, attackRange=14, moveToFx1="vo_moveto1", moveToFx2="vo_moveto2")),
    ]
    G = "/Routes/"
    squad = [
        npc("Patrol", (-6, 0, 4), 90, HOSTILE, "#ff3030", dict(factionNum=2, waypointGroup=G + "SquadLoop")),
        npc("Sweeper", (14, 0, 4), 0, HOSTILE, "#ff3030", dict(factionNum=2, waypointGroup=G + "SquadSweep", patrolOnce=True)),
        npc("Sentry", (-20, 0, 12), 90, HOSTILE, "#ff3030", dict(factionNum=2, waypointGroup=G + "SentryPost")),
        npc("Watcher", (4, 0, 18), 180, HOSTILE, "#ff3030", dict(factionNum=2, waypointGroup=G + "SquadLoop", standWatch=True)),
        npc("Maybe", (-8, 0, 20), 180, HOSTILE, "#ff3030", dict(factionNum=2, randomSpawnChance=0.5)),
        npc("Rogue", (24, 0, 26), 270, ROGUE, "#c040ff", dict(factionNum=3, waypointGroup=G + "RogueCorner", firstWaypoint=2, attackRange=12, shootRange=10), trousers="#1a1a1a"),
        npc("Walker", (-24, 0, -14), 0, INERT, "#ffffff", dict(factionNum=0, waypointGroup=G + "WalkerPath", alertSnds=[], tauntSnds=[])),
    ]
    routes = obj("Routes", children=[
        route("SquadLoop", [(-6, 0, 4), (6, 0, 2), (8, 0, 14)]),
        route("SquadSweep", [(14, 0, 4), (18, 0, 10), (14, 0, 16)]),
        route("SentryPost", [(-19, 0, 14)]),
        route("RogueCorner", [(18, 0, 26), (27, 0, 26), (27, 0, 22)]),
        route("WalkerPath", [(-26, 0, -10), (-26, 0, 4), (-20, 0, 8)]),
    ])
    hunter = npc("Hunter", (0, 0, 0), 0, HUNTER, "#ffa020", dict(factionNum=2), active=False, damage=6, inaccuracy=5)
    templates = obj("Templates", active=False, children=[hunter, bullet()])
    gate = obj("HunterGate", (26, 0, -26), [0, 315, 0], comps=[{"type": "NpcSpawner", "fields": {
        "npcTemplate": "/Templates/Hunter", "maxActive": 1, "totalToSpawn": 3, "firstSpawnDelay": 20, "spawnInterval": 30,
        # the first hunter comes 20 s after the player has left the start, not up behind him while he is still there
        "playerLeavesStart": 10,
        "spawnRadius": 1.5, "huntPlayer": True, "spawnParent": "/Npcs"}}],
        children=[box("GatePostL", (-1.6, 0, 0), (0.4, 3, 0.4), "#5a4a3a"), box("GatePostR", (1.6, 0, 0), (0.4, 3, 0.4), "#5a4a3a"),
                  obj("GateSign", (0, 3.1, 0), comps=[shape("Box", (3.6, 0.4, 0.2), HUNTER, emission=0.3)])])
    return friends + squad, routes, templates, gate

def move_triggers():
    """A chain of two: at the start the scout runs to the first goal; when the player reaches that spot,
    the scout walks on to the second."""
    def trigger(name, pos, size, goal, run, nxt=None, active=None, clips=("vo_lead",)):
        f = {"npcToMove": "/Npcs/Scout", "goal": goal, "runToGoal": run, "clips": list(clips), "volume": 0.9}
        if nxt: f["nextTrigger"] = nxt
        return obj(name, pos, active=active, comps=[{"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": list(size), "Center": [0, 1.5, 0]}},
                                                   {"type": "NpcMoveTrigger", "fields": f}])
    return obj("MoveTriggers", children=[
        obj("ScoutGoal1", (-3, 0, -15)), obj("ScoutGoal2", (-10, 0, -6)),
        trigger("LeadStart", (0, 0, -24), (10, 3, 8), "/MoveTriggers/ScoutGoal1", True, "/MoveTriggers/LeadOn"),
        trigger("LeadOn", (-3, 0, -15), (8, 3, 6), "/MoveTriggers/ScoutGoal2", False, active=False),
    ])

def bullet():
    return obj("Bullet", comps=[{"type": "Projectile", "fields": {"speed": 90, "lifetime": 1.5}},
                                shape("Sphere", (0.07, 0.07, 0.07), "#fff4a0", emission=1.2, unlit=True, shadows=False)])

# ----------------------------------------------------------------------------------------------- player

def player(pos=(0, 0, -26), yaw=0):
    gun = obj("Gun", (0.24, -0.25, 0.5), comps=[
        {"type": "FpsWeapon", "fields": {}},
        {"type": "ProjectileWeapon", "fields": {"projectileTemplate": "/Templates/Bullet", "muzzle": "/Player/Pivot/MainCamera", "fireInterval": 0.16, "shooter": "/Player"}},
        {"type": "AudioSource", "fields": {}},
        {"type": "PlayerGun", "fields": {"fireSound": "player_shot", "muzzleFlash": "./Flash"}},
    ], children=[
        obj("Body", comps=[shape("Box", (0.045, 0.06, 0.26), "#2c2f33", shadows=False)]),
        obj("Grip", (0, -0.08, -0.1), comps=[shape("Box", (0.05, 0.12, 0.06), "#3a2a1a", shadows=False)]),
        obj("Flash", (0, 0.01, 0.19), active=False, comps=[shape("Sphere", (0.12, 0.12, 0.12), "#ffd860", emission=1.5, unlit=True, shadows=False)]),
    ])
    return obj("Player", pos, [0, yaw, 0], tag="Player", layer=BODY_LAYER, comps=[
        {"type": "CharacterMover", "fields": {"Radius": 0.28, "Height": 1.5, "CrouchHeight": 0.95}},
        {"type": "FpsInput", "fields": {}},
        {"type": "FpsMovement", "fields": {"cameraPivot": "./Pivot"}},
        {"type": "FpsPlayer", "fields": {"fadeOverlay": "/Fade/DeathFade", "weaponObj": "./Pivot/Weapon", "hitPoints": 100, "maximumHitPoints": 100}},
        {"type": "FpsAimBob", "fields": {}},
        {"type": "PlayerLean", "fields": {}},
    ], children=[
        obj("Body", layer=BODY_LAYER, comps=[{"type": "FpsCharacterModel", "fields": {}}]),
        obj("Pivot", (0, 1.38, 0), comps=[{"type": "FpsMouseLook", "fields": {}}, {"type": "FpsCameraAnims", "fields": {}}], children=[
            obj("Weapon", comps=[{"type": "FpsWeapons", "fields": {}}, {"type": "FpsGunSway", "fields": {}}], children=[gun]),
            obj("MainCamera", tag="MainCamera", comps=[
                {"type": "Camera", "fields": {"FieldOfView": 70, "Depth": 1}},
                {"type": "AnimationController", "fields": {}},
                {"type": "CameraControl", "fields": {"playerObj": "/Player", "weaponObj": "../Weapon", "FPSPlayerComponent": "/Player",
                                                     "PlayerCharacterComponent": "/Player/Body", "offset": [-0.5, 1.55], "clipMask": CLIP_MASK}},
                {"type": "NpcUseAction", "fields": {"input": "/Player"}},
                {"type": "AudioListener", "fields": {}}])])])

# ----------------------------------------------------------------------------------------------- interface

def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, stretch=False):
    f = {"AnchorMin": list(anchor), "AnchorMax": list(anchor), "Position": list(pos), "Size": list(size), "Pivot": list(pivot if pivot is not None else anchor)}
    if stretch: f = {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Position": [0, 0], "Size": [0, 0], "Pivot": [0.5, 0.5]}
    return {"type": "UiRect", "fields": f}

def image(color, raycast=True, rounding=None):
    f = {"Color": color}
    if not raycast: f["RaycastTarget"] = False
    if rounding is not None: f["Rounding"] = rounding
    return {"type": "UiImage", "fields": f}

def text(t, size=24, color="#ffffff", align="MiddleCenter"):
    return {"type": "UiText", "fields": {"Text": t, "FontSize": size, "Color": color, "Align": align}}

def label(name, t, size=24, color="#ffffff", align="MiddleCenter", anchor=(0.5, 0.5), pos=(0, 0), box=(100, 40)):
    return obj(name, comps=[rect(anchor, pos, box), text(t, size, color, align)])

def fill_label(t, size=24, color="#ffffff"):
    return obj("Label", comps=[rect(stretch=True), text(t, size, color)])

def button(name, caption, anchor, pos, size, on_click=(), color="#1f2a38e0", text_size=22, active=None):
    f = {"OnClick": list(on_click)} if on_click else {}
    return obj(name, active=active, comps=[rect(anchor, pos, size), image(color, rounding=0.3), {"type": "UiButton", "fields": f}],
               children=[fill_label(caption, text_size)])

def touch_button(name, caption, action, anchor, pos, size, color="#1f2a38c0"):
    return obj(name, comps=[rect(anchor, pos, size), image(color, rounding=0.3), {"type": "TouchButton", "fields": {"Action": action}}],
               children=[fill_label(caption, 18)])

def canvas(name, order, children, active=None):
    return obj(name, active=active, comps=[{"type": "Canvas", "fields": {"SortOrder": order}}], children=children)

HELP = ("TRAINING YARD\n"
        "WASD move   Mouse look   Shift run   Space jump\n"
        "Left mouse  shoot     C  crouch     Q / R  lean\n"
        "E on a friend (blue)  follow me / stay here\n"
        "E on the ground  send your followers there\n"
        "V  third person    Tab  free the mouse")

FRIEND_NAMES = ["Buddy", "Rookie", "Scout"]
FRIENDS = ["/Npcs/" + n for n in FRIEND_NAMES]

def hit_cue():
    """Red bands along the screen's edges and a marker on a ring round the crosshair toward the shooter, shown when a shot hurts."""
    def band(name, amin, amax, size, pivot):
        return obj(name, comps=[{"type": "UiRect", "fields": {"AnchorMin": amin, "AnchorMax": amax, "Position": [0, 0], "Size": size, "Pivot": pivot}},
                                image("#e0101000", raycast=False)])
    edges = [band("Top", [0, 0], [1, 0], [0, 34], [0.5, 0]), band("Bottom", [0, 1], [1, 1], [0, 34], [0.5, 1]),
             band("Left", [0, 0], [0, 1], [34, -68], [0, 0.5]), band("Right", [1, 0], [1, 1], [34, -68], [1, 0.5])]
    return obj("HitCue", comps=[rect(stretch=True), {"type": "HitCue", "fields": {"player": "/Player", "marker": "./Marker",
                                                                               "edges": [f"./{e['name']}" for e in edges]}}],
               children=edges + [obj("Marker", comps=[rect((0.5, 0.5), (0, -130), (30, 30)), image("#ff302600", raycast=False, rounding=1)])])

def hud():
    br = (1, 1)
    return canvas("HUD", 1, [
        obj("LookArea", comps=[rect(stretch=True), image("#00000000"), {"type": "TouchLookArea", "fields": {"Action": "look"}}]),
        hit_cue(),
        obj("MoveStick", comps=[rect((0, 1), (150, -150), (220, 220), pivot=(0.5, 0.5)), image("#ffffff30", rounding=1),
                                {"type": "TouchStick", "fields": {"Action": "move", "Knob": "./Knob", "Radius": 80}}],
            children=[obj("Knob", comps=[rect((0.5, 0.5), (0, 0), (90, 90)), image("#ffffff90", raycast=False, rounding=1)])]),
        obj("Objective", comps=[rect((0.5, 0), (0, 18), (620, 40)), image("#00000080", raycast=False, rounding=0.4)],
            children=[obj("Text", comps=[rect(stretch=True), text("Reach the flag with Buddy and Rookie, every friend still standing", 22, "#fff2c0")])]),
        # over the flag on the screen: how many friends are still missing there
        obj("FlagCount", comps=[rect((0.5, 0.5), (0, 0), (250, 32)), image("#000000a0", raycast=False, rounding=0.5),
                                {"type": "FlagCount", "fields": {"game": "/YardManager", "label": "./Text"}}],
            children=[obj("Text", comps=[rect(stretch=True), text("Flag: 2 friends missing", 19, "#ffd95a")])]),
        obj("Health", comps=[rect((0, 0), (20, 20), (280, 64)), image("#00000090", raycast=False, rounding=0.3),
                             {"type": "YardHud", "fields": {"player": "/Player", "healthText": "./Text", "healthBar": "./Bar", "healthBarWidth": 240,
                                                             "squadLines": [f"/HUD/Squad/{n}" for n in FRIEND_NAMES], "friends": FRIENDS,
                                                             "useAction": "/Player/Pivot/MainCamera", "friendPrompt": "/HUD/FriendPrompt", "friendPromptText": "/HUD/FriendPrompt/Text"}}],
            children=[obj("Text", comps=[rect((0, 0), (20, 6), (240, 30)), text("Health 100", 22, "#ffffff", "MiddleLeft")]),
                      obj("BarBack", comps=[rect((0, 0), (20, 40), (240, 14)), image("#ffffff30", raycast=False, rounding=1)]),
                      obj("Bar", comps=[rect((0, 0), (20, 40), (240, 14)), image("#4ccc5a", raycast=False, rounding=1)])]),
        obj("Squad", comps=[rect((0, 0), (20, 94), (300, 96)), image("#0b1830b0", raycast=False, rounding=0.2)],
            children=[obj(n, comps=[rect((0, 0), (14, 8 + 28 * i), (280, 26)), text("", 18, "#d8e8ff", "MiddleLeft")]) for i, n in enumerate(FRIEND_NAMES)]),
        obj("Help", comps=[rect((1, 0), (-20, 70), (360, 140)), image("#0b1018b0", raycast=False, rounding=0.1)],
            children=[obj("Text", comps=[rect((0, 0), (14, 0), (336, 140)), text(HELP, 14, "#e8eef4", "MiddleLeft")])]),
        touch_button("FireButton", "Fire", "fire", br, (-24, -110), (130, 90), "#8a2020c0"),
        touch_button("UseButton", "Use [E]", "use", br, (-170, -110), (120, 66)),
        touch_button("JumpButton", "Jump", "jump", br, (-24, -30), (130, 66)),
        button("CrouchSit", "Crouch [C]", br, (-170, -30), (120, 66), on_click=["/Player:ToggleCrouch"], text_size=18),
        button("CrouchStand", "Stand [C]", br, (-170, -30), (120, 66), on_click=["/Player:ToggleCrouch"], active=False, color="#6a4a90e8", text_size=18),
        touch_button("LeanLeft", "Lean L", "leanleft", br, (-300, -30), (100, 66)),
        touch_button("LeanRight", "Lean R", "leanright", br, (-300, -110), (100, 66)),
        touch_button("ViewButton", "View [V]", "view", br, (-420, -30), (100, 66)),
        # what E tells the friend in sight
        obj("FriendPrompt", active=False, comps=[rect((0.5, 0.5), (0, 110), (260, 46)), image("#2f6fb0e0", raycast=False, rounding=0.4)],
            children=[obj("Text", comps=[rect(stretch=True), text("", 22, "#ffffff")])]),
        obj("Crosshair", comps=[rect((0.5, 0.5), (0, 0), (8, 8)), image("#ffffffd0", raycast=False, rounding=1), {"type": "SightDot", "fields": {"camera": "/Player/Pivot/MainCamera"}}]),
    ])

def panel(name, title, title_color, body, buttons, height=330):
    kids = [obj("Box", comps=[rect((0.5, 0.5), (0, 0), (640, height)), image("#1b2430f0", raycast=True, rounding=0.08)],
                children=[label("Title", title, 44, title_color, anchor=(0.5, 0), pos=(0, 30), box=(600, 60))] + body + buttons)]
    return obj(name, active=False, comps=[rect(stretch=True), image("#00000090")], children=kids)

def panels():
    def b(name, caption, method, x, color="#2f6fb0"):
        return button(name, caption, (0.5, 1), (x, -60), (220, 62), on_click=["/YardManager:" + method], color=color)
    fail = panel("FailPanel", "Shot down!", "#ff6a5a", [
        label("Body", "The yard got the better of you this time.", 24, "#e0e0e0", anchor=(0.5, 0), pos=(0, 120), box=(600, 40)),
        label("Hint", "Crouch behind walls and lean out to shoot.", 20, "#b0b8c0", anchor=(0.5, 0), pos=(0, 165), box=(600, 36))],
        [b("Restart", "Try again", "Restart", -120, "#2f9a4f"), b("Home", "Home", "Home", 120)])
    complete = panel("CompletePanel", "Flag reached!", "#7dff8a", [
        label("Body", "You brought your squad through the yard.", 24, "#e0e0e0", anchor=(0.5, 0), pos=(0, 120), box=(600, 40)),
        label("Hint", "Training complete.", 20, "#b0b8c0", anchor=(0.5, 0), pos=(0, 165), box=(600, 36))],
        [b("Restart", "Play again", "Restart", -120, "#2f9a4f"), b("Home", "Home", "Home", 120)])
    return canvas("Panels", 10, [fail, complete])

def fade():
    return canvas("Fade", 20, [obj("DeathFade", active=False, comps=[rect(stretch=True), image("#00000000")])])

def flag(pos=(0, 0, 26)):
    return obj("Flag", pos, children=[
        obj("Pole", (0, 2, 0), comps=[shape("Cylinder", (0.12, 4, 0.12), "#e0e0e0")]),
        obj("Cloth", (0.7, 3.5, 0), comps=[shape("Box", (1.3, 0.8, 0.05), "#ffd21f", emission=0.4)]),
        obj("Ring", (0, 0.02, 0), comps=[shape("Cylinder", (8, 0.03, 8), "#ffd21f50", shadows=False)]),
    ])

def lights():
    return [obj("Sun", rot=[50, 30, 0], comps=[{"type": "Light", "fields": {"Kind": "Directional", "Intensity": 0.95, "Shadows": True}}]),
            obj("Sky", comps=[{"type": "Light", "fields": {"Kind": "Ambient", "Intensity": 0.5}}])]

def manager():
    return obj("YardManager", comps=[
        {"type": "YardGame", "fields": {"player": "/Player", "flag": "/Flag", "friends": ["/Npcs/Buddy", "/Npcs/Rookie"], "hud": "/HUD",
                                        "completePanel": "/Panels/CompletePanel", "failPanel": "/Panels/FailPanel",
                                        "crouchSit": "/HUD/CrouchSit", "crouchStand": "/HUD/CrouchStand", "playerInput": "/Player",
                                        "failTitle": "/Panels/FailPanel/Box/Title", "failBody": "/Panels/FailPanel/Box/Body",
                                        "winSound": "complete", "failSound": "fail", "sounds": "/YardManager"}},
        {"type": "AudioSource", "fields": {}},
    ])

def yard():
    npcs, routes, templates, gate = yard_npcs()
    return [manager(), obj("NPC Manager", comps=[{"type": "NpcRegistry", "fields": {}}]),
            obj("Env", children=ground() + cover()), *lights(), routes, templates, flag(), player(),
            obj("Npcs", children=npcs), gate, move_triggers(), hud(), panels(), fade()]

# ----------------------------------------------------------------------------------------------- benchmark

def bench():
    """Two factions of 25 facing each other across a yard with walls; nobody dies (the fight stays
    steady), so every step has sight rays, hearing, paths and shots."""
    kids = []
    for i in range(25):
        row, col = divmod(i, 5)
        for side, (faction, z0, yaw, shirt) in enumerate([(1, -22, 0, FRIEND), (2, 22, 180, HOSTILE)]):
            x = -16 + col * 8 + (row % 2) * 2
            z = z0 + (row * 2.5 if z0 < 0 else -row * 2.5)
            name = f"{'Blue' if side == 0 else 'Red'}{i + 1:02d}"
            kids.append(npc(name, (x, 0, z), yaw, shirt, "#40e060" if side == 0 else "#ff3030",
                            dict(factionNum=faction, attackRange=60, shootRange=25, listenRange=40, drawDebugGizmos=False),
                            hp=1e9, damage=1, inaccuracy=6, gizmos=False, falloff=False))
    walls = [box(f"Cover{k}", (-18 + k * 9, 0, (k % 2) * 6 - 3), (4, 2.4, 0.4), WALL) for k in range(5)]
    walls += [box("MidWallW", (-10, 0, 0), (0.4, 2.4, 6), WALL), box("MidWallE", (10, 0, 0), (0.4, 2.4, 6), WALL)]
    camera = obj("Camera", (0, 38, -30), [50, 0, 0], comps=[{"type": "Camera", "fields": {"FieldOfView": 60}}, {"type": "AudioListener", "fields": {}}])
    return [obj("Bench", comps=[{"type": "NpcBench", "fields": {}}]),
            obj("NPC Manager", comps=[{"type": "NpcRegistry", "fields": {}}]), obj("Env", children=ground() + walls), *lights(), camera,
            obj("Npcs", children=kids)]

def write(name, objects, comment, folder=("src", "Game", "content", "scenes")):
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "..", *folder, name)
    with open(out, "w") as fh:
        fh.write("// " + comment + "\n// Generated by tools/yard/make_yard.py: change the generator, not this file.\n")
        json.dump({"objects": objects}, fh, indent=1)
        fh.write("\n")

if __name__ == "__main__":
    write("yard.json", yard(), "The training yard: friends, a hostile squad, a rogue, a walker, hunters, cover and a flag to reach.")
    # benchmark scenes live in the bench assembly, not in the shipped game
    write("bench-npcs.json", bench(), "Benchmark: 50 NPCs in two factions fighting across a yard with walls.", ("bench", "GameBench", "scenes"))
