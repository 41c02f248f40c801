"""The mission after the hangar: the outpost, the flight and the arena, and the hangar's mission choices.

Called by hangar_content.py, which hands in itself as `h` for its helpers (write, machine, state, notify, ...).
The fights in the waypoints' machines spawn their waves at the named places under "Enemies" (the player is mortal
while one lasts). "Barrels", "Effects" and "DuelArena" hold the outpost's barrels, wind and dust, the flight's storm
and train, and the arena's robot warrior and torches.
"""

import math

import content_duel

# The mission's scenes after the hangar, in build order (the loader is 0, the hangar 1).
SCENES = ["Scene_01", "Scene_02", "Scene_03"]

# The level each scene stands for in the save record ("Scene_" + the level, two digits).
LEVEL_START, LEVEL_AFTER_OUTPOST, LEVEL_AFTER_FLIGHT = 1, 2, 3


def tmpl(name): return {"$template": name}


def player(player_template):
    """
    The camera's glitch (the flight's glitch, the berserk sequence's start): bands of colour that tear across the
    view in front of the eyes, shown by the camera controller for its few seconds with its rewind sound.
    """
    rig = player_template["children"][0]
    camera = next(c for c in rig["components"] if c["$type"] == "CameraController")
    camera["m_GlitchVFX"] = {"$ref": "Player/CameraRig/TrackingSpace/Head/Glitch"}
    camera["m_RewindAutoSound"] = "RewindAuto"  # the glitch's sound in the vehicle
    camera["m_RewindSelfSound"] = "RewindSelf"  # and on foot
    # The screen filter's looks, played by its animator: red edges that grow with the damage taken and throb, and the
    # berserk sequence's red-black world. Their colours stay; the clips move the strengths.
    filter_ = next(c for c in rig["components"] if c["$type"] == "FilterController")
    filter_.update({"_FilterColor": [1, 0.04, 0.02, 0.85], "_Filter2Color": [0.55, 0.02, 0.02, 1], "_Filter2Saturation": 1})
    rig["components"].insert(rig["components"].index(filter_) + 1, {"$type": "Animator", "m_Controller": "ScreenFilter"})
    # The heartbeat the filter turns up with the damage: always going, silent while the player is unhurt.
    rig["children"].append({"name": "HeartBeat", "components": [
        {"$type": "PlaylistController", "ControllerName": "PlayerHeartBeat", "InitialPlaylist": "PlayerHeartBeat",
         "PlayOnStart": True, "StartVolume": 0}]})
    head = rig["children"][0]["children"][0]
    bands = [{"name": f"Band{i + 1}", "position": [0, y, 0.4], "scale": [0.7, h, 1], "components": [
        {"$type": "MeshFilter", "Mesh": "Quad"}, {"$type": "MeshRenderer", "Material": m}]}
        for i, (y, h, m) in enumerate([(0.08, 0.02, "GlitchCyan"), (-0.03, 0.035, "GlitchMagenta"), (-0.12, 0.012, "GlitchCyan")])]
    head["children"] = head.get("children", []) + [
        {"name": "Glitch", "active": False, "components": [{"$type": "Animator", "m_Controller": "Glitch", "UpdateMode": "UnscaledTime"}],
         "children": bands}]


def filter_assets(h):
    def look(name, length, hurt, berserk, saturation, wrap="Loop"):
        return h.clip(name, length, [field_track("", "FilterController", "_FilterIntensityValue", hurt),
                                     field_track("", "FilterController", "_Filter2IntensityValue", berserk),
                                     field_track("", "FilterController", "_RGBSaturation", saturation)], wrap=wrap)
    clips = [look("FilterClear", 1, [(0, 0), (1, 0)], [(0, 0), (1, 0)], [(0, 1), (1, 1)]),
             # At full damage: the edges throb about once a second, and the colour drains from the view.
             look("FilterHurt", 0.9, [(0, 1.3), (0.15, 0.8), (0.9, 1.3)], [(0, 0), (0.9, 0)], [(0, 0.45), (0.9, 0.45)]),
             look("FilterBerserk", 1, [(0, 0), (1, 0)], [(0, 0.5), (1, 0.5)], [(0, 0.15), (1, 0.15)])]
    controller = {"$type": "AnimatorController", "name": "ScreenFilter", "DefaultState": "Look",
                  "Parameters": [{"Name": "Damage", "Type": "Float"}, {"Name": "BerserkON", "Type": "Trigger"},
                                 {"Name": "BerserkOFF", "Type": "Trigger"}],
                  "States": [{"Name": "Look", "BlendTree": {"Type": "Simple1D", "Parameter": "Damage", "Children": [
                                  {"Clip": "FilterClear", "Threshold": 0}, {"Clip": "FilterHurt", "Threshold": 1}]},
                              "Transitions": [{"To": "Berserk", "Duration": 0.3, "Conditions": [{"Parameter": "BerserkON", "Mode": "If"}]}]},
                             {"Name": "Berserk", "Clip": "FilterBerserk",
                              "Transitions": [{"To": "Look", "Duration": 0.5, "Conditions": [{"Parameter": "BerserkOFF", "Mode": "If"}]}]}]}
    return clips + [controller]


def glitch_assets(h):
    def jitter(path, xs, ys):
        return [h.track(path, "PositionX", [(i * 0.05, x) for i, x in enumerate(xs)]),
                h.track(path, "PositionY", [(i * 0.05, y) for i, y in enumerate(ys)])]
    tracks = (jitter("Band1", [0, 0.05, -0.08, 0.02, 0.1, -0.03, 0.06, 0, 0], [0.08, 0.1, 0.02, 0.15, 0.06, 0.12, -0.05, 0.09, 0.08])
              + jitter("Band2", [0, -0.06, 0.09, -0.02, 0.04, -0.1, 0.03, 0.07, 0], [-0.03, -0.08, 0.01, -0.14, 0.04, -0.02, -0.1, 0, -0.03])
              + jitter("Band3", [0, 0.1, -0.04, 0.08, -0.09, 0.02, -0.05, 0.04, 0], [-0.12, -0.16, -0.06, 0.02, -0.18, -0.1, 0.05, -0.13, -0.12])
              + [h.track("Band2", "Active", [(0, 1), (0.14, 0), (0.2, 1), (0.4, 1)])])
    return [h.clip("GlitchTear", 0.4, tracks, wrap="Loop"), one_state_controller("Glitch", "GlitchTear")]


def ui_windows():
    """The mission's windows in the player's interface: the intro in the hangar, the ranking at the end."""
    return [{"m_WindowTemplate": tmpl("IntroWindow"), "m_WindowType": "VovovAvezIntro", "m_WindowPosition": "FixedOnScreen"},
            {"m_WindowTemplate": tmpl("RankingWindow"), "m_WindowType": "VovovAvezScore", "m_WindowPosition": "WorldSpace"}]


def hide(name): return {"$type": "HideInteraction", "m_HideAllIntearctions": False, "m_InteractionName": name}


def hide_all(): return {"$type": "HideInteraction", "m_HideAllIntearctions": True}


def load_level(scene): return {"$type": "LoadLevel", "m_ShowLoadProgressBar": True, "m_LevelToLoad": scene}


def player_mode(mode): return {"$type": "SetPlayerState", "m_PlayerState": mode}


def interaction(h, name, pos, kind, label, actions):
    """A gaze button that runs its actions once each time it is picked."""
    return {"name": name, "position": pos, "components": [
        {"$type": "Interaction", "m_InteractionType": kind, "m_Label": label},
        h.machine("Use", [h.state("Idle", transitions=[("Initialize", "Use")]),
                          h.state("Use", actions, [("FINISHED", "Idle")])], "Idle")]}


def hangar_mission_interactions(h):
    """Left of the vehicle, in view from the seat: start the mission, continue from the save, clear the save."""
    return [
        interaction(h, "MissionStart", [-11, 0, 8.5], "StartMission", "marker_mission_start",
                    [hide_all(), {"$type": "ResetSave"}, {"$type": "SaveLevel", "m_Level": LEVEL_START},
                     load_level(SCENES[0])]),
        interaction(h, "MissionContinue", [-12, 0, 6], "StartMission", "marker_mission_continue",
                    [hide_all(), {"$type": "LoadCurrentLevel", "m_ShowLoadProgressBar": True}]),
        interaction(h, "MissionReset", [-12, 0, 3.5], "ResetMission", "marker_mission_reset",
                    [{"$type": "ResetSave"}, hide("MissionContinue"), hide("MissionReset"),
                     h.notify("mission_reset", "SingleText")]),
    ]


def waypoint(h, name, pos, facing, arrive, fight=None, then=None, events=None, won=None, children=()):
    """
    A waypoint whose machine runs `arrive` on each arrival. With `fight` (the actions that start its fight) it then
    holds the fight: when the player dies ("PlayerDied", the spawning action's event) the wave spawned so far (the
    machine's "Wave") goes back to its pools, the life is refilled and the fight starts again; on "Cleared" (the
    spawning action's victory) it runs `won`; leaving the waypoint ends it. `then` gives states of its own, the first
    one following the arrival.
    """
    after = "Fight" if fight is not None else then[0]["Name"] if then else "Here"
    states = [h.state("Idle", transitions=[("Initialize", "Arrive")]),
              h.state("Arrive", arrive, [("FINISHED", after), ("Finish", "Idle")])]
    variables = None
    if fight is not None:
        events = (events or []) + ["PlayerDied", "Cleared"]
        variables = dict(PLAYER_TARGET, Arrays=[{"Name": "Wave", "ElementKind": "GameObject"}])
        # The player can be hurt to death while the fight lasts; leaving the waypoint ends that.
        states += [h.state("Fight", mortal(h, True) + fight, [("PlayerDied", "Died"), ("Cleared", "Won"), ("Finish", "Leave"), ("Initialize", "Arrive")]),
                   h.state("Died", [h.notify("mission_retry", "Status"), {"$type": "DestroyEnemyArray", "m_ArrayOfEnemies": h.var("Wave")},
                                    {"$type": "SetPlayerLife", "m_PlayerLife": 100, "m_PlayerDamage": 0}],
                           [("FINISHED", "Fight"), ("Finish", "Leave")]),
                   h.state("Won", mortal(h, False) + (won or []), [("Finish", "Idle"), ("Initialize", "Arrive")]),
                   h.state("Leave", [{"$type": "DestroyEnemyArray", "m_ArrayOfEnemies": h.var("Wave")}] + mortal(h, False), [("FINISHED", "Idle")])]
    elif then:
        states += then
        variables = GLIDE_VARS if any(a.get("$type") == "LerpToPosition" for st in then for a in st.get("Actions", [])) \
            else {"Arrays": [{"Name": "Wave", "ElementKind": "GameObject"}]}
    else:
        states.append(h.state("Here", transitions=[("Finish", "Idle"), ("Initialize", "Arrive")]))
    return {"name": name, "position": pos, "rotation": [0, facing, 0], "components": [
        {"$type": "Waypoint", "m_Label": "marker_" + name.lower(), "m_Recenter": False,
         "m_FadeInDuration": 0.5, "m_FadeOutDuration": 0.5},
        h.machine("Arrival", states, "Idle", variables=variables, events=events)], "children": list(children)}


def show(h, *names): return [h.show_waypoint(n) for n in names]


def glide(h, waypoint, to, speed, then, name="Glide"):
    """
    The autopilot's glide: the waypoint (where the vehicle was set down on arrival) eases towards `to` by `speed` of
    the way left each frame and carries the player with it, then the machine goes on to `then`. Leaving the waypoint
    stops it where it is. The arrival before it must fill the machine's "Player" (`GetSceneReferences`).
    """
    return h.state(name, [
        {"$type": "LerpToPosition", "m_TargetVector": to, "m_Velocity": speed, "m_FinishedLerpingEvent": "Glided"},
        {"$type": "SetPositionViaSceneObject", "gameObject": {"Mode": "SpecifyGameObject", "GameObject": h.var("Player")},
         "m_GOWithPosition": h.ref("Waypoints/" + waypoint), "everyFrame": True, "m_SetRotation": False}],
        [("Glided", then), ("Finish", "Idle"), ("Initialize", "Arrive")])


GLIDE_VARS = {"GameObjects": [{"Name": "Player"}], "Arrays": [{"Name": "Wave", "ElementKind": "GameObject"}]}


def spots(prefix, points):
    """Empty named places, filled later by the enemies, barrels and effects that belong there."""
    return [{"name": f"{prefix}{i + 1}", "position": p} for i, p in enumerate(points)]


# A state's mortality: fights make what stands for the player as a target mortal (the machine's "PlayerTarget",
# filled by GetSceneReferences for the mode the player is in), and leaving them makes it immortal again.
PLAYER_TARGET = {"GameObjects": [{"Name": "PlayerTarget"}]}


def mortal(h, is_mortal):
    """Mortal with a full life (the templates' targets hold a token 1), or immortal again."""
    actions = [{"$type": "GetSceneReferences"},
               {"$type": "SetHittableImmortal", "m_HittableObject": h.var("PlayerTarget"), "m_Immortal": not is_mortal}]
    if is_mortal:
        actions.append({"$type": "SetPlayerLife", "m_PlayerLife": 100, "m_PlayerDamage": 0})
    return actions


def with_enemy_pools(manager, pools):
    """The scene manager with pools for the enemies its fights spawn and what those spawn (charge glow, explosion)."""
    manager["children"][0]["children"] += [{"name": t + "Pool", "components": [{"$type": "ObjectPool", "m_Template": tmpl(t), "m_Size": n}]}
                                           for t, n in pools]
    return manager


def spawn_entry(template, point, patrol=()):
    """One enemy of a wave: its template (pooled in the scene), where it starts and, for a patrol, its posts."""
    values = [("SpawnPoint", point)] + list(zip(["PatrolA", "PatrolB", "PatrolC"], patrol))
    return {"m_FsmName": "Drone", "m_EnemyToSpawn": tmpl(template),
            "m_VarsToFill": [{"m_VarName": n, "m_VarValue": {"$type": "FsmGameObject", "Value": {"$ref": p}}} for n, p in values]}


def spawn(h, combat, enemies, delay, spawned=None):
    """
    A wave through the spawning action: victory once every enemy is down, analytics on the fight's result. With
    `spawned` it is the companion's wave, not the player's fight: the event `spawned` once every enemy is out.
    """
    action = {"$type": "SpawnEnemies", "m_CombatID": combat, "m_PlayerCombat": spawned is None, "m_Enemies": enemies,
              "m_StoreResult": h.var("Wave"), "m_Delay": delay, "m_AllowedLiveEnemiesForVictory": 0,
              "m_AllEnemiesDestroyedEvent": "Cleared", "m_PlayerLifeReachedZeroEvent": "PlayerDied"}
    if spawned is not None:
        # Nobody waits for the player's death here: the companion does the fighting.
        action["m_FinishedSpawningEvent"] = spawned
        del action["m_PlayerLifeReachedZeroEvent"]
    return action


def companion(h, owner):
    """
    The companion on the gorge's rim beside where the vehicle stops: a figure on a hovering skiff whose upper body turns
    to its target (the aim animation's blend) and whose arm raises the gun out of its holster when it aims.
    """
    path = owner + "/Companion"
    return {"name": "Companion", "position": [-2.2, -0.9, 1.6], "components": [
        {"$type": "Animator", "m_Controller": "Companion"},
        {"$type": "AimAnimatorController", "m_HolsterRoot": h.ref(path + "/Body/Holster"), "m_HandRoot": h.ref(path + "/Body/Arm/Hand"),
         "m_WeaponRoot": h.ref(path + "/Body/Gun"), "m_HeightOffset": 0, "m_WidthOffset": 0, "m_Velocity": 0.08}],
        "children": [
            h.box("Skiff", [0, -0.1, 0], [1.4, 0.15, 1.8], "DarkMetal"),
            {"name": "Body", "children": [
                h.box("Torso", [0, 0.7, 0], [0.5, 0.8, 0.3], "Vehicle"),
                h.prim("Head", "Sphere", [0, 1.3, 0], [0.32, 0.32, 0.32], "Concrete"),
                {"name": "Holster", "position": [0.28, 0.45, 0], "rotation": [90, 0, 0]},
                {"name": "Arm", "position": [0.3, 1.0, 0], "rotation": [70, 0, 0], "children": [
                    h.box("Sleeve", [0, 0, 0.25], [0.12, 0.12, 0.5], "Vehicle"),
                    {"name": "Hand", "position": [0, 0, 0.5]}]},
                {"name": "Gun", "position": [0.28, 0.45, 0], "rotation": [90, 0, 0], "components": [
                    {"$type": "GunController", "m_PlayerGun": False, "m_GunPoint": h.ref(path + "/Body/Gun/Muzzle"),
                     "m_BulletTemplate": tmpl("Bullet"), "m_Damage": 40, "m_Ammo": 100000, "m_DamageDistance": 120}],
                 "children": [h.box("Barrel", [0, 0, 0.15], [0.08, 0.08, 0.3], "DarkMetal"), {"name": "Muzzle", "position": [0, 0, 0.32]}]}]}]}


def companion_assets(h):
    """Its rest (gun holstered, arm down) and its aim, the upper body turned by AimX and the arm raised by AimY."""
    def pose(name, turn, raise_):
        return h.clip(name, 0.5, [h.track("Body", "RotationY", [(0, turn), (0.5, turn)]), h.track("Body/Arm", "RotationX", [(0, raise_), (0.5, raise_)])], wrap="Loop")
    rest = h.clip("CompanionRest", 0.5, [h.track("Body", "RotationY", [(0, 0), (0.5, 0)]), h.track("Body/Arm", "RotationX", [(0, 70), (0.5, 70)])], wrap="Loop")
    rest["Events"] = [{"Time": 0.0, "Method": "HolsterWeapon"}]
    ahead = pose("CompanionAimAhead", 0, 0)
    ahead["Events"] = [{"Time": 0.0, "Method": "UnholsterWeapon"}]
    aims = [ahead, pose("CompanionAimRight", 90, 0), pose("CompanionAimLeft", -90, 0), pose("CompanionAimUp", 0, -50), pose("CompanionAimDown", 0, 50)]
    controller = {"$type": "AnimatorController", "name": "Companion", "DefaultState": "Rest",
                  "Parameters": [{"Name": "Aiming", "Type": "Bool"}, {"Name": "AimX", "Type": "Float"}, {"Name": "AimY", "Type": "Float"}],
                  "States": [
                      {"Name": "Rest", "Clip": "CompanionRest",
                       "Transitions": [{"To": "Aim", "Duration": 0.3, "Conditions": [{"Parameter": "Aiming", "Mode": "If"}]}]},
                      {"Name": "Aim", "BlendTree": {"Type": "FreeformDirectional2D", "Parameter": "AimX", "ParameterY": "AimY", "Children": [
                          {"Clip": "CompanionAimAhead", "Position": [0, 0]}, {"Clip": "CompanionAimRight", "Position": [1, 0]},
                          {"Clip": "CompanionAimLeft", "Position": [-1, 0]}, {"Clip": "CompanionAimUp", "Position": [0, 1]},
                          {"Clip": "CompanionAimDown", "Position": [0, -1]}]},
                       "Transitions": [{"To": "Rest", "Duration": 0.3, "Conditions": [{"Parameter": "Aiming", "Mode": "IfNot"}]}]}]}
    return [rest] + aims + [controller]


def sky(top, bottom, fog, distance, intensity, ambient, difference=0.5, **extra):
    fields = {"$type": "GlobalDayCicleControl", "m_SkyColorTop": top, "m_SkyColorBottom": bottom,
              "m_SkyDifference": difference, "m_AmbientColorIntensity": ambient, "m_FogIntensity": intensity,
              "m_FogDistance": distance, "m_FogColor": fog}
    fields.update(extra)
    return {"name": "Environment", "components": [fields]}


def mission_start(h, name, mode, term):
    """The scene's own machine: the mode the player arrives in, the binoculars and the scene's first notice."""
    return h.machine(name, [
        h.state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Begin")]),
        h.state("Begin", [player_mode(mode), {"$type": "UIShowBinoculars", "m_Show": True}, h.notify(term, "SingleText")])],
        "Start")


def ground(h, name, size, material):
    return {"name": name, "position": [0, -0.05, 0], "scale": [size[0], 0.1, size[1]], "components": [
        {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": material}, {"$type": "BoxCollider"}]}


def field_track(path, component, field, keys, prop="Float"):
    """A clip track driving a component's field (a float, or a bool above 0.5, or a colour channel)."""
    return {"Path": path, "Property": prop, "Component": component, "Field": field,
            "Curve": {"Keys": [{"Time": t, "Value": v, "Mode": "Linear"} for t, v in keys]}}


def event(time, method, **argument):
    e = {"Time": time, "Method": method}
    e.update(argument)
    return e


def one_state_controller(name, clip, trigger=None):
    """An animator controller with a resting state and, on `trigger`, the clip played once (or the clip from the start)."""
    if trigger is None:
        return {"$type": "AnimatorController", "name": name, "DefaultState": "Play", "States": [{"Name": "Play", "Clip": clip}]}
    return {"$type": "AnimatorController", "name": name, "DefaultState": "Rest",
            "Parameters": [{"Name": trigger, "Type": "Trigger"}],
            "States": [{"Name": "Rest", "Clip": name + "Rest"},
                       {"Name": "Play", "Clip": clip}],
            "AnyStateTransitions": [{"To": "Play", "Conditions": [{"Parameter": trigger, "Mode": "If"}]}]}


def looping_particles(rate, speed, size, lifetime, material, color, cone=25, radius=0.3, play=True, gravity=0.0, max_particles=200):
    return {"$type": "ParticleSystem", "Looping": True, "PlayOnAwake": play, "Duration": 1, "MaxParticles": max_particles,
            "StartLifetime": lifetime, "StartSpeed": speed, "StartSize": size, "EmissionEnabled": True, "RateOverTime": rate,
            "ConeAngle": cone, "ShapeRadius": radius, "SimulationSpace": "World", "Material": material,
            "StartColor": color, "GravityModifier": gravity}


# What each scene's fights take from its pools: (template, copies).
OUTPOST_POOLS = [("AerialDroneDefault", 2), ("AerialDroneCharger", 2), ("TerrestrialDrone", 2), ("TerrestrialDronePatrol", 1),
                 ("DroneChargeEffect", 3), ("DroneExplosion", 3)]
FLIGHT_POOLS = [("AerialDroneDefault", 3), ("TerrestrialDronePatrol", 3), ("DroneExplosion", 3)]


# ---- Scene_01: the outpost at dusk, on foot with the hand gun ---------------------------------------------------

def outpost(h):
    box, prim = h.box, h.prim
    # Practice boards on the range take shots (sparks, no damage).
    range_targets = []
    for i, x in enumerate([-9, -6, -3]):
        board = box(f"Board{i + 1}", [x, 0.8, -1], [1.2, 1.6, 0.15], "Warning", True)
        board["components"].append({"$type": "Hittable", "m_Immortal": True, "m_Health": 100, "m_MaterialType": "METAL", "m_HitFX": True})
        range_targets.append(board)
    layout = [
        ground(h, "Ground", [140, 140], "OutpostGround"),
        box("WallNorth", [0, 1.5, 46], [90, 3, 0.8], "Concrete", True),
        box("WallWest", [-45, 1.5, 10], [0.8, 3, 72], "Concrete", True),
        box("WallEast", [45, 1.5, 10], [0.8, 3, 72], "Concrete", True),
        box("Barracks", [-16, 2, 12], [10, 4, 6], "DarkMetal", True),
        box("BarracksRoof", [-16, 4.2, 12], [11, 0.4, 7], "Rust"),
        box("Depot", [16, 2.5, 18], [8, 5, 8], "DarkMetal", True),
        box("DepotDoor", [16, 1.4, 13.95], [3, 2.8, 0.1], "Warning"),
        box("WatchTower", [22, 5, -6], [3, 10, 3], "Concrete", True),
        box("WatchTowerTop", [22, 10.3, -6], [4.5, 0.6, 4.5], "Rust"),
        box("SandbagsA", [2, 0.5, 2], [5, 1, 1], "Crate", True),
        box("SandbagsB", [8, 0.5, 8], [1, 1, 5], "Crate", True),
        box("CrateA", [-4, 0.6, 16], [1.2, 1.2, 1.2], "Crate", True),
        box("CrateB", [10, 0.6, 26], [1.2, 1.2, 1.2], "Crate", True, rot=[0, 30, 0]),
        box("RangeLine", [-6, 0.01, -5], [9, 0.02, 0.3], "Warning"),
        {"name": "Range", "children": range_targets},
        box("LandingPad", [-4, 0.02, 34], [10, 0.04, 10], "Warning"),
        box("Vehicle", [-4, 0.9, 37], [3, 1.2, 5], "Vehicle", True),
        prim("VehicleNose", "Cone", [-4, 0.9, 40.2], [2.2, 1.6, 2.2], "Vehicle", rot=[90, 0, 0]),
    ]
    # The walkable ground of the outpost for ground drones: buildings, walls and crates block their cells.
    navigation = {"name": "Navigation", "components": [
        {"$type": "NavGrid", "Origin": [-44, 0, -30], "CellSize": 1, "Width": 88, "Depth": 75,
         "ObstacleLayers": ["Default"], "ObstacleMargin": 0.4}]}
    drone_points = [[12, 0, 8], [20, 0, 10], [24, 0, 22], [7.5, 0, 23.5], [4, 0, 14], [-6, 0, 22]]
    enemies = {"name": "Enemies", "children": [
        {"name": "AerialWaveA", "children": spots("Spawn", [[-10, 9, 30], [0, 11, 34], [10, 9, 30]])},
        {"name": "AerialWaveB", "children": spots("Spawn", [[-20, 10, 20], [20, 12, 24]])},
        {"name": "GroundDrones", "children": spots("Spawn", [[16, 0, 12], [20, 0, 24]]) + [
            {"name": "DroneWaypoints", "children": [dict(p, tag="TerrestrialDroneWaypoint") for p in spots("DroneWaypoint", drone_points)]},
            # The patrol's beat, between the depot and the pad, in sight of the depot's waypoint.
            {"name": "Patrol", "children": [{"name": n, "position": q} for n, q in zip("ABC", [[1, 0, 24], [6, 0, 27.5], [11, 0, 23.5]])]}]}]}
    barrels = {"name": "Barrels", "children": [barrel(h, f"Barrel{i + 1}", p)
                                               for i, p in enumerate([[6, 0, 10], [12, 0, 14], [-8, 0, 18], [20, 0, 14]])]}
    effects = {"name": "Effects", "children": [
        # The dusk wind, heard everywhere, and distant sounds of the drones' country around the player.
        {"name": "Wind", "position": [0, 2, 10], "components": [
            {"$type": "Animator", "m_Controller": "WindSound"}, {"$type": "PlaySoundOnAnimationEvent"},
            {"$type": "PlayRandomAmbientSound", "m_AmbientSounds": ["Thunder", "DroneHumPass"], "m_PlayTimer": 12,
             "m_Randomize3DPosition": True, "m_MinDistance": 25, "m_MaxDistance": 50}]},
        dust(h, "DustA", [-20, 0, 30]), dust(h, "DustB", [25, 0, 0])]}
    waypoints = [
        waypoint(h, "Landing", [0, 0, -20], 0, [h.notify("outpost_landing")] + show(h, "Range")),
        # The range's tutorials, waiting on the gun itself: a shot, the magazine fired empty, a reload; then the
        # courtyard opens.
        waypoint(h, "Range", [-6, 0, -8], 0, [player_mode("SelfGunMode"), h.notify("outpost_range")],
                 events=["Shot", "Empty", "Reloaded"], then=[
            h.state("Shoot", [{"$type": "UIShowTutorial", "m_TutorialType": "Gun", "m_Delay": 0.5},
                              {"$type": "WaitForGunToShot", "m_ShotFiredEvent": "Shot", "m_Timeout": 1}],
                    [("Shot", "Empty"), ("Finish", "Idle")]),
            h.state("Empty", [h.notify("outpost_empty"), {"$type": "WaitForGunEmpty", "m_EmptyEvent": "Empty"}],
                    [("Empty", "Reload"), ("Finish", "Idle")]),
            h.state("Reload", [{"$type": "UIHideWindow", "m_WindowType": "Tutorial"},
                               {"$type": "UIShowTutorial", "m_TutorialType": "ReloadGun", "m_Delay": 0.3},
                               {"$type": "WaitForGunReload", "m_ReloadEvent": "Reloaded"}],
                    [("Reloaded", "Trained"), ("Finish", "Idle")]),
            h.state("Trained", [{"$type": "UIHideWindow", "m_WindowType": "Tutorial"}, h.notify("outpost_trained")] + show(h, "Courtyard"),
                    [("Finish", "Idle"), ("Initialize", "Arrive")])]),
        # Two waves over the wall: fly-by runs and a charger firing its warning shots; the depot opens when all are down.
        waypoint(h, "Courtyard", [4, 0, 4], 10, [h.notify("outpost_courtyard")], fight=[spawn(h, "OutpostCourtyard", [
            spawn_entry("AerialDroneDefault", "Enemies/AerialWaveA/Spawn2"), spawn_entry("AerialDroneCharger", "Enemies/AerialWaveA/Spawn1"),
            spawn_entry("AerialDroneDefault", "Enemies/AerialWaveB/Spawn2"), spawn_entry("AerialDroneCharger", "Enemies/AerialWaveB/Spawn1")], 2)],
                 won=[h.notify("outpost_courtyard_clear")] + show(h, "Depot")),
        # Ground drones walking the grid between the drone waypoints, and one on its patrol; then the pad.
        waypoint(h, "Depot", [7, 0, 15], -10, [h.notify("outpost_depot")], fight=[spawn(h, "OutpostDepot", [
            spawn_entry("TerrestrialDrone", "Enemies/GroundDrones/Spawn1"),
            spawn_entry("TerrestrialDronePatrol", "Enemies/GroundDrones/Patrol/A",
                        ["Enemies/GroundDrones/Patrol/" + p for p in "ABC"]),
            spawn_entry("TerrestrialDrone", "Enemies/GroundDrones/Spawn2")], 1.5)],
                 won=[h.notify("outpost_depot_clear")] + show(h, "Pad")),
        waypoint(h, "Pad", [-4, 0, 30], 0,
                 [{"$type": "SaveLevel", "m_Level": LEVEL_AFTER_OUTPOST}, h.notify("outpost_victory"),
                  h.show_interaction("CockpitEnter")]),
    ]
    interactions = [interaction(h, "CockpitEnter", [-4, 0, 33], "CockpitEnter", "marker_cockpit_enter",
                                [player_mode("AutoMode"), hide_all(), h.notify("outpost_takeoff", "SingleText"),
                                 load_level(SCENES[1])])]
    return {"objects": [
        with_enemy_pools(h.scene_manager("Landing", mission_start(h, "Outpost", "SelfMode", "outpost_intro")), OUTPOST_POOLS),
        {"template": "MusicOutpost"},  # cross-fades from the music of the scene before
        sky([0.18, 0.16, 0.4, 1], [1.0, 0.45, 0.25, 1], [0.78, 0.46, 0.36, 1], 80, 0.75, 0.5, difference=0.4),
        {"name": "Outpost", "children": layout},
        navigation, enemies, barrels, effects,
        {"name": "Waypoints", "children": waypoints},
        {"name": "Interactions", "children": interactions},
    ]}


def barrel(h, name, position):
    """
    An exploding barrel: shots wear its body down; at its death its blast hurts every mortal target around (another
    barrel, a drone, the player in a fight), and it bursts into fragments that fly apart and erode away, with fire
    and the explosion's sound. Each barrel stands in the scene once; what is left of it stays where it fell.
    """
    path = "Barrels/" + name
    fragments = [{"name": f"Piece{x}{y}{z}", "position": [(x - 0.5) * 0.4, 0.3 + y * 0.6, (z - 0.5) * 0.4], "scale": [0.38, 0.58, 0.38],
                  "components": [{"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "BarrelFragment"},
                                 {"$type": "BoxCollider"}, {"$type": "Rigidbody", "IsKinematic": True}]}
                 for x in range(2) for y in range(2) for z in range(2)]
    blast = {"name": "Blast", "position": [0, 0.6, 0], "components": [{
        "$type": "ParticleSystem", "Looping": False, "PlayOnAwake": False, "Duration": 0.7, "MaxParticles": 90, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 90}], "Shape": "Sphere", "ShapeRadius": 0.5, "StartSpeed": 6, "StartLifetime": 0.7,
        "StartSize": 0.6, "StartColor": [1, 0.55, 0.15, 1], "SimulationSpace": "World", "Material": "TorchFlame", "EmissionEnabled": True}]}
    return {"name": name, "position": position, "components": [
        {"$type": "Animator", "m_Controller": "Barrel"},
        {"$type": "VFXPlayer", "m_Type": "Animator", "m_Trigger": "Explode", "m_SoundGroupToPlay": "Explosion"}],
        "children": [
            {"name": "Body", "position": [0, 0.6, 0], "scale": [0.8, 0.6, 0.8], "components": [
                {"$type": "MeshFilter", "Mesh": "Cylinder"}, {"$type": "MeshRenderer", "Material": "BarrelRed"}, {"$type": "BoxCollider"},
                {"$type": "Hittable", "m_Immortal": False, "m_Health": 20, "m_MaterialType": "METAL_HOLLOW", "m_HitFX": True,
                 "OnDeathEvent": {"Calls": [{"target": path, "component": "VFXPlayer", "method": "Play"}]}},
                {"$type": "AreaHit", "m_Damage": 40, "m_DamageRadius": 7.5, "m_DamageDelay": 0.3}]},
            {"name": "Wreck", "active": False, "components": [
                {"$type": "ExplosionController", "m_ShaderProperties": ["_Erosion"], "m_PropsElapseSpeed": [0.05],
                 "m_ElapsePropertiesInOrder": False, "m_ExplosionOrigin": h.ref(path), "m_ExplosionForce": 300,
                 "m_ExplosionRadius": 3, "m_ExplosionFX": h.ref(path + "/Wreck/Blast"), "m_UseErosion": True}],
             "children": fragments + [blast]}]}


def dust(h, name, position):
    """Dry tufts swaying in the wind about their roots, and dust blown off the ground past them."""
    tufts = [{"name": f"Tuft{i + 1}", "position": [dx, 0.6, dz], "scale": [0.12, 1.2, 0.12], "components": [
        {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "WindDust"}, {"$type": "WindDustPivot"}]}
        for i, (dx, dz) in enumerate([(0, 0), (0.8, 0.4), (-0.6, 0.7), (0.3, -0.9), (-1.1, -0.3)])]
    drift = {"name": "Drift", "position": [0, 0.4, 0], "rotation": [0, 0, -70], "components": [
        looping_particles(6, 1.5, 1.6, 4, "Dust", [0.75, 0.55, 0.4, 0.25], cone=30, radius=2)]}
    return {"name": name, "position": position, "children": tufts + [drift]}


def outpost_assets(h):
    wind = h.clip("WindSound", 0.1, [])
    wind["Events"] = [event(0.0, "PlaySoundGroup", StringArgument="Wind")]
    rest = h.clip("BarrelRest", 0.1, [h.track("Wreck", "Active", [(0, 0), (0.1, 0)])])
    blow = h.clip("BarrelBlow", 0.1, [h.track("Wreck", "Active", [(0, 1), (0.1, 1)])])
    return [wind, one_state_controller("WindSound", "WindSound"), rest, blow, one_state_controller("Barrel", "BarrelBlow", "Explode")]


# ---- Scene_02: the flight through the storm, in the vehicle -------------------------------------------------------

def flight_manager(h):
    # The passing train is an effect taken from the scene's pools.
    manager = h.scene_manager("Takeoff", mission_start(h, "Flight", "AutoMode", "flight_intro"))
    manager["children"][0]["children"].append(
        {"name": "TrainPool", "components": [{"$type": "ObjectPool", "m_Template": h.tmpl("Train"), "m_Size": 1}]})
    return manager


# The storm's strikes: (time in the loop, where on the valley floor); three close together, then a lull of some
# ten seconds before the next three.
STRIKES = [(1.0, [40, 0, 150]), (3.6, [-45, 0, 235]), (6.0, [30, 0, 300])]
STORM_LOOP = 16.0


def bolt(h, name, seed):
    """A zigzag of thin glowing boxes from the sky down to its object's position, hidden until it strikes."""
    import random
    rng = random.Random(seed)
    top, segments = [0.0, 70.0, 0.0], []
    for i in range(10):
        bottom = [0.0, 0.0, 0.0] if i == 9 else [top[0] + rng.uniform(-5, 5), top[1] - 7, top[2] + rng.uniform(-3, 3)]
        d = [top[k] - bottom[k] for k in range(3)]
        length = math.sqrt(sum(c * c for c in d))
        # Tilt the box's y axis from straight up onto the segment: about z by the x lean, about x by the z lean.
        rot = [round(math.degrees(math.atan2(d[2], d[1])), 2), 0, round(-math.degrees(math.atan2(d[0], d[1])), 2)]
        segments.append(h.prim(f"Segment{i}", "Cube", [round((top[k] + bottom[k]) / 2, 2) for k in range(3)],
                               [0.6, round(length, 2), 0.6], "LightningBolt", rot=rot))
        top = bottom
    return {"name": name, "active": False, "children": segments}


def lightning(h):
    """
    The storm: a looping clip strikes lightning at three places in turn. Each strike moves the strike point, makes
    the lightning controller show its next bolt there (the bolts' own animator flashes it), lights the valley with the
    global light's flash, cracks where it falls and thunders a moment later.
    """
    ref = h.ref
    return {"name": "Lightning", "position": [0, 0, 200], "components": [
        {"$type": "Animator", "m_Controller": "Storm"},
        {"$type": "LightningAnimationController", "m_Animator": ref("Effects/Lightning/Bolts"),
         "m_LightningMesh1": ref("Effects/Lightning/Bolts/Bolt1"), "m_LightningMesh2": ref("Effects/Lightning/Bolts/Bolt2"),
         "m_Origin": ref("Effects/Lightning/StrikePoint")},
        {"$type": "GlobalLight", "m_LightningPosition": ref("Effects/Lightning/StrikePoint"), "m_ThunderColor": [0.7, 0.8, 1, 1],
         "m_ThunderLightFalloff": 0.0004},
        {"$type": "PlaySoundOnAnimationEvent"}],
        "children": [{"name": "StrikePoint"},
                     {"name": "Bolts", "components": [{"$type": "Animator", "m_Controller": "LightningBolts"}],
                      "children": [bolt(h, "Bolt1", 1), bolt(h, "Bolt2", 2)]}]}


def storm_assets(h):
    def stepped(axis):
        keys, last = [], STRIKES[-1][1][axis]
        for t, p in [(0, None)] + [(t, p) for t, p in STRIKES] + [(STORM_LOOP, None)]:
            if p is None:
                keys.append((t, last))
            else:
                keys += [(t - 0.01, last), (t, p[axis])]
                last = p[axis]
        return keys
    flash = [(0, 0)]
    for t, _ in STRIKES:
        flash += [(t - 0.01, 0), (t, 9), (t + 0.08, 3), (t + 0.14, 8), (t + 0.5, 0)]
    flash.append((STORM_LOOP, 0))
    sky_flash = [(0, 0)]
    for t, _ in STRIKES:
        sky_flash += [(t - 0.01, 0), (t, 1), (t + 0.6, 0)]
    sky_flash.append((STORM_LOOP, 0))
    events = []
    for t, _ in STRIKES:
        events += [event(t + 0.005, "Strike"), event(t + 0.005, "PlaySoundGroup", StringArgument="LightningCrack"),
                   event(t + 0.7, "PlaySoundGroup", StringArgument="Thunder")]
    storm = {"$type": "AnimationClip", "name": "StormLoop", "Length": STORM_LOOP, "WrapMode": "Loop", "Tracks": [
        {"Path": "StrikePoint", "Property": "PositionX", "Curve": {"Keys": [{"Time": t, "Value": v, "Mode": "Linear"} for t, v in stepped(0)]}},
        {"Path": "StrikePoint", "Property": "PositionZ", "Curve": {"Keys": [{"Time": t, "Value": v - 200, "Mode": "Linear"} for t, v in stepped(2)]}},
        field_track("", "GlobalLight", "m_lightStrength", flash)], "Events": events}
    bolt_clip = lambda name, path: h.clip(name, 0.3, [h.track(path, "Active", [(0, 1), (0.08, 0), (0.12, 1), (0.28, 1), (0.3, 0)])])
    bolts = {"$type": "AnimatorController", "name": "LightningBolts", "DefaultState": "Dark",
             "Parameters": [{"Name": "Strike1", "Type": "Trigger"}, {"Name": "Strike2", "Type": "Trigger"}],
             "States": [{"Name": "Dark", "Clip": "BoltsDark"},
                        {"Name": "Strike1", "Clip": "Bolt1Strike", "Transitions": [{"To": "Dark", "HasExitTime": True, "ExitTime": 1.0}]},
                        {"Name": "Strike2", "Clip": "Bolt2Strike", "Transitions": [{"To": "Dark", "HasExitTime": True, "ExitTime": 1.0}]}],
             "AnyStateTransitions": [{"To": "Strike1", "Conditions": [{"Parameter": "Strike1", "Mode": "If"}]},
                                     {"To": "Strike2", "Conditions": [{"Parameter": "Strike2", "Mode": "If"}]}]}
    drift = h.clip("FogDrift", 60, [field_track("", "GlobalFogControl", "m_FogOffsetU", [(0, 0), (60, 3)]),
                                    field_track("", "GlobalFogControl", "m_FogOffsetV", [(0, 0), (60, 1)])], wrap="Loop")
    return [storm, one_state_controller("Storm", "StormLoop"),
            h.clip("BoltsDark", 0.1, [h.track("Bolt1", "Active", [(0, 0), (0.1, 0)]), h.track("Bolt2", "Active", [(0, 0), (0.1, 0)])]),
            bolt_clip("Bolt1Strike", "Bolt1"), bolt_clip("Bolt2Strike", "Bolt2"), bolts,
            drift, one_state_controller("FogDrift", "FogDrift")]


def train(h):
    """
    The passing train, taken from the pool at one end of the railway: the engine and wagons run to the other end.
    Its clip (on real time) smears the wagons, slows the world and drops the engine's pitch as it goes by the
    vehicle, then puts all back; the copy returns to its pool a little after.
    """
    prim = h.prim
    controller = "TrainRunOverController"
    wagons = [prim("Engine", "Cube", [0, 1.6, 0], [2.6, 3.2, 8], "TrainWagon"),
              prim("EngineLamp", "Sphere", [0, 2.4, 4.05], [0.5, 0.5, 0.1], "TrainLamp")] + [
        prim(f"Wagon{i + 1}", "Cube", [0, 1.5, -9 * (i + 1)], [2.6, 3.0, 8.4], "TrainWagon") for i in range(4)]
    template = {"name": "Train", "components": [
        {"$type": "PooledObject"},
        {"$type": "Animator", "m_Controller": "Train", "UpdateMode": "UnscaledTime"},
        {"$type": controller, "m_WagonMaterials": ["TrainWagon"]},
        {"$type": "PlaySoundOnAnimationEvent"},
        {"$type": "DestroyAfterTime", "m_Time": 9}],
        "children": [{"name": "Wagons", "position": [0, 0, -10], "children": wagons}]}
    h.write("templates/Train.json", template, "The passing train of the flight: engine and wagons, their run, its slow motion and sound.")
    run = {"$type": "AnimationClip", "name": "TrainRun", "Length": 8.0, "WrapMode": "Once", "Tracks": [
        {"Path": "Wagons", "Property": "PositionZ", "Curve": {"Keys": [{"Time": 0, "Value": -10, "Mode": "Linear"},
                                                                        {"Time": 8, "Value": 190, "Mode": "Linear"}]}},
        field_track("", controller, "m_IsAnimatingProperties", [(0, 1), (8, 0)]),
        field_track("", controller, "m_BlurEffect", [(0, 0.2), (2.6, 0.9), (4.2, 0.9), (6, 0.2), (8, 0)]),
        field_track("", controller, "m_TimeScale", [(0, 1), (2.4, 1), (3.0, 0.3), (4.2, 0.3), (5.2, 1), (8, 1)]),
        field_track("", controller, "m_Pitch", [(0, 1.1), (2.4, 1.1), (3.0, 0.6), (4.2, 0.6), (5.2, 0.9), (8, 0.9)])],
        "Events": [event(0.0, "PlaySoundGroup", StringArgument="TrainLoop"), event(7.9, "StopSoundGroup", StringArgument="TrainLoop"),
                   event(7.95, "EndRun")]}
    return [run, one_state_controller("Train", "TrainRun")]


def rain(h):
    """The rain that falls around the player (with its sound) and the drops that run down the cockpit's window."""
    rain_fx = {"name": "RainFX", "components": [
        {"$type": "Animator", "m_Controller": "RainSound"}, {"$type": "PlaySoundOnAnimationEvent"}],
        "children": [{"name": "Drops", "position": [0, 14, 8], "rotation": [90, 0, 0], "components": [
            {"$type": "ParticleSystem", "Looping": True, "PlayOnAwake": True, "Duration": 1, "MaxParticles": 2500,
             "Shape": "Cone", "ShapeRadius": 16, "ConeAngle": 0, "RateOverTime": 800, "StartSpeed": 18, "StartLifetime": 1.2,
             "StartSize": 0.05, "StartColor": [0.7, 0.8, 1, 0.5], "RenderMode": "Stretched", "LengthScale": 1, "VelocityScale": 0.05,
             "SimulationSpace": "World", "Material": "RainStreak", "EmissionEnabled": True}]}]}
    h.write("templates/RainFX.json", rain_fx, "Rain falling around the player, with the rain's sound.")
    drops = {"name": "CockpitDrops", "children": [{"name": "Drops", "position": [0, 0.25, 1.05], "rotation": [-20, 0, 0], "components": [
        {"$type": "ParticleSystem", "Looping": True, "PlayOnAwake": True, "Duration": 1, "MaxParticles": 40,
         "Shape": "Sphere", "ShapeRadius": 0.6, "RateOverTime": 10, "StartSpeed": 0, "StartLifetime": 2.5, "StartSize": 0.02,
         "StartColor": [0.8, 0.9, 1, 0.6], "GravityModifier": 0.03, "SimulationSpace": "Local", "Material": "RainStreak",
         "EmissionEnabled": True}]}]}
    h.write("templates/CockpitDrops.json", drops, "Drops of rain running down the cockpit's window.")
    sound = h.clip("RainSound", 0.1, [])
    sound["Events"] = [event(0.0, "PlaySoundGroup", StringArgument="Rain")]
    return [sound, one_state_controller("RainSound", "RainSound")]


def flight(h):
    box = h.box
    cliffs = []
    for i in range(9):
        z = i * 45
        cliffs.append(box(f"CliffWest{i + 1}", [-40 - (i % 3) * 4, 9, z], [14, 18 + (i % 4) * 4, 46], "Rock", True))
        cliffs.append(box(f"CliffEast{i + 1}", [40 + (i % 2) * 5, 8, z + 20], [14, 16 + (i % 3) * 5, 46], "Rock", True))
    # The valley's floor in three: the banks under the river's mist take its caustics, the rest is plain moss.
    floor = [{"name": name, "position": [0, -0.05, z], "scale": [120, 0.1, length], "components": [
        {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": material}, {"$type": "BoxCollider"}]}
        for name, z, length, material in [("Valley", 35, 150, "Moss"), ("RiverBanks", 125, 30, "PoisonedMoss"),
                                          ("ValleyNorth", 260, 240, "Moss")]]
    layout = floor + [
        box("PoisonedRiver", [0, 0.03, 125], [120, 0.05, 12], "PoisonWater"),
        box("Railway", [0, 0.3, 200], [120, 0.6, 2.5], "DarkMetal", True),
        box("RailBridge", [0, 4, 200], [6, 8, 3], "Concrete", True),
        box("RockA", [12, 2, 60], [5, 4, 6], "Rock", True, rot=[0, 20, 0]),
        box("RockB", [-14, 3, 160], [7, 6, 5], "Rock", True, rot=[0, -35, 0]),
        box("RuinA", [18, 3, 270], [6, 6, 6], "Concrete", True),
        box("RuinB", [-16, 2, 290], [4, 4, 8], "Concrete", True),
        box("ArenaWallFar", [0, 10, 372], [60, 20, 4], "DarkMetal", True),
    ]
    enemies = {"name": "Enemies", "children": [
        {"name": "AerialWave", "children": spots("Spawn", [[-15, 18, 100], [0, 22, 110], [15, 18, 100]])},
        {"name": "GroundRobots", "children": spots("Spawn", [[10, 0, 270], [16, 0, 282], [-12, 0, 276]]) + [
            # Each robot's short beat on the ruins, from its spawn point and back.
            {"name": f"Beat{i + 1}", "children": spots("Post", [[x, 0, z], [x + 2.5, 0, z + 1], [x + 1, 0, z + 2.5]])}
            for i, (x, z) in enumerate([(10, 270), (16, 282), (-12, 276)])]}]}
    effects = {"name": "Effects", "children": [
        {"name": "Train", "children": [dict(p, rotation=[0, 90, 0]) for p in spots("Path", [[-70, 1, 200], [70, 1, 200]])]},
        lightning(h),
        # Rain around the vehicle and drops on its window, from the player's arrival on.
        {"name": "Rain", "position": [0, 30, 150], "components": [
            {"$type": "RainController", "m_FXRainTemplate": h.tmpl("RainFX"), "m_WaterDrippleTemplate": h.tmpl("CockpitDrops")}]},
        # The river's poison: caustics play over its banks (the surfaces whose material takes them) and a mist hangs
        # over the water.
        {"name": "River", "position": [0, 0.5, 125], "components": [
            {"$type": "GlobalPoisonCausticsControl", "m_CausticsNoiseSpeed": 1.5, "m_CausticsColor": [0.45, 1, 0.3, 1],
             "m_CausticsIntensity": 0.35, "m_CausticsTileU": 0.12, "m_CausticsTileV": 0.12}]},
        # Low cloud drifting over the valley below the flight.
        {"name": "Fog", "components": [
            {"$type": "GlobalFogControl", "m_FogSize": 40, "m_FogFalloff": 20, "m_FogTileU": 1, "m_FogTileV": 1, "m_FogColor": "SoftDot"},
            {"$type": "Animator", "m_Controller": "FogDrift"}],
            "children": [{"name": "Layer", "position": [0, 3, 170], "scale": [120, 0.02, 420], "components": [
                {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "FogLayer"}]}]},
        {"name": "Glitch", "position": [0, 8, 230]}]}
    waypoints = [
        # The autopilot's moves: a jump over the poisoned river and the landing at the gate.
        # Off the launch the vehicle climbs away in a long glide.
        waypoint(h, "Takeoff", [0, 4, -6], 0, [{"$type": "GetSceneReferences"}, h.notify("flight_takeoff")] + show(h, "Ridge"),
                 then=[glide(h, "Takeoff", [0, 7, 4], 0.02, "Here"),
                       h.state("Here", transitions=[("Finish", "Idle"), ("Initialize", "Arrive")])]),
        # A wave of fly-by drones against the vehicle's gun; the river opens when they are down.
        waypoint(h, "Ridge", [0, 8, 60], 0, [player_mode("AutoGunMode"), h.notify("flight_ridge")], fight=[spawn(h, "FlightRidge", [
            spawn_entry("AerialDroneDefault", "Enemies/AerialWave/Spawn" + str(i)) for i in (2, 1, 3)], 1.5)],
                 won=[h.notify("flight_ridge_clear")] + show(h, "River")),
        waypoint(h, "River", [8, 6, 115], -5, [player_mode("AutoMode"), {"$type": "CockpitJump"}, h.notify("flight_river")] + show(h, "Rail")),
        # A train crosses below the vehicle as it hovers over the railway; the world slows while it passes.
        waypoint(h, "Rail", [-4, 9, 185], 5, [h.notify("flight_rail"),
                                              {"$type": "InstantiatePooledObject", "m_Template": h.tmpl("Train"),
                                               "m_Parent": h.ref("Effects/Train/Path1"), "m_LocalPosition": True}] + show(h, "Gorge")),
        # The companion's fight: robots on the ruins below, and the companion shooting them one after another.
        waypoint(h, "Gorge", [0, 10, 255], 0, [{"$type": "GlitchCamera"}, h.notify("flight_gorge")], events=["Spawned", "Cleared"], children=[companion(h, "Waypoints/Gorge")], then=[
            h.state("Robots", [spawn(h, "FlightGorge", [
                spawn_entry("TerrestrialDronePatrol", f"Enemies/GroundRobots/Spawn{i}", [f"Enemies/GroundRobots/Beat{i}/Post{j}" for j in (1, 2, 3)])
                for i in (1, 2, 3)], 0.4, spawned="Spawned")], [("Spawned", "Companion"), ("Finish", "Leave"), ("Initialize", "Arrive")]),
            h.state("Companion", [{"$type": "AutoMainAutomaticKillEnemies", "m_EnemiesToKill": h.var("Wave"), "m_TimeBetweenKills": 0.5,
                                   "m_AimTime": 0.6, "m_HolsterWeaponAtEnd": True, "m_GunObject": h.ref("Waypoints/Gorge/Companion/Body/Gun"),
                                   "m_AimAnimatorObject": h.ref("Waypoints/Gorge/Companion")}],
                    [("FINISHED", "Won"), ("Finish", "Leave"), ("Initialize", "Arrive")]),
            h.state("Won", [h.notify("flight_gorge_clear")] + show(h, "ArenaGate"), [("Finish", "Idle"), ("Initialize", "Arrive")]),
            h.state("Leave", [{"$type": "DestroyEnemyArray", "m_ArrayOfEnemies": h.var("Wave")}], [("FINISHED", "Idle")])]),
        # The vehicle comes in high over the gorge's end, glides down to the gate and lands.
        waypoint(h, "ArenaGate", [0, 10, 316], 0,
                 [{"$type": "SaveLevel", "m_Level": LEVEL_AFTER_FLIGHT}, {"$type": "GetSceneReferences"}],
                 then=[glide(h, "ArenaGate", [0, 6, 330], 0.05, "Land", name="Approach"),
                       h.state("Land", [{"$type": "CockpitLand", "m_Delay": 0.3}, h.notify("flight_landed", "SingleText")],
                               [("FINISHED", "Landed")]),
                       h.state("Landed", [load_level(SCENES[2])])]),
    ]
    return {"objects": [
        with_enemy_pools(flight_manager(h), FLIGHT_POOLS),
        {"template": "MusicFlight"},  # cross-fades from the music of the scene before
        sky([0.1, 0.12, 0.16, 1], [0.36, 0.4, 0.45, 1], [0.3, 0.33, 0.37, 1], 130, 0.85, 0.4, difference=0.6,
            m_CloudsSpread=0.6, m_CloudsOpacity=0.7, m_WorldPositionMist=h.ref("Effects/River"), m_ThunderColor=[0.75, 0.8, 1, 1],
            m_ThunderSize=0.2, m_ThunderPosition=h.ref("Effects/Lightning/StrikePoint")),
        {"name": "Storm", "children": layout + cliffs},
        enemies, effects,
        {"name": "Waypoints", "children": waypoints},
    ]}


# ---- Scene_03: the arena at red night, the duel ------------------------------------------------------------------

def arena_manager(h):
    # The arena's duel needs the player's sword and its slash trail pooled beside the guns, and the machine's death.
    manager = h.scene_manager("Entrance", mission_start(h, "Arena", "AutoMode", "arena_intro"))
    manager["children"][0]["children"] += content_duel.duel_pools(h) + [
        {"name": "MachineDeathPool", "components": [{"$type": "ObjectPool", "m_Template": h.tmpl("MachineDeath"), "m_Size": 1}]}]
    return manager


# Each won exchange lets the berserk sequence take this much of the robot's health (percent): four to beat it.
BERSERK_DAMAGE = 25
# Points of a parried attack and of the machine's fall, through the kill multiplier as a drone's are.
PARRY_POINTS = 250
ROBOT_POINTS = 1000
# The robot's blow after a failed exchange; a fight starts at full life (100), so four blows in a row fell the player.
ROBOT_BLOW = 25


def duel_states(h):
    """
    The ring's duel, after the arrival: duel mode, the two sword tutorials, then rounds against the robot warrior
    until its health (kept in the save record) is gone. Every won exchange runs the berserk sequence, which takes
    health from the robot; the level is stored again after it, so the robot's health reaches the save file. A
    player coming back to a wounded robot skips the tutorials. The player is mortal from the first round to the
    robot's fall; a player hurt to death gets the life back and the round goes on.
    """
    state, notify = h.state, h.notify

    def pause(seconds, then):
        return {"$type": "Wait", "m_Time": seconds, "finishEvent": then}

    def strokes(stage, fail, win, weak=None):
        a = {"$type": "PlayDuelSequence", "m_Sequence": stage + "Controller", "m_Sequence_Touchpad": stage + "Touchpad",
             "onFailSequence": fail, "onCompleteSequence": win}
        if weak:
            a["onWeakSequence"] = weak
        return a
    check = lambda beaten, wounded, unharmed: {"$type": "CheckRobotHealth", "m_Beaten": beaten, "m_Wounded": wounded,
                                                "m_Unharmed": unharmed}
    exchange = {"$type": "PlayDuelSequenceAgainstRobot", "m_Sequence": "FightController", "m_Sequence_Touchpad": "FightTouchpad",
                "m_ArrowPosition": h.var("ArrowAnchor"), "m_Animation": "RobotAttacks", "m_HitDamage": ROBOT_BLOW,
                "onFailSequence": "Lost", "onCompleteSequence": "Won"}
    watch = {"$type": "WatchPlayerLife", "m_LifeReachedZero": "PlayerDied"}
    # The duel's score: each parried attack, and the machine's fall; the robot's blow breaks the kill multiplier.
    score = lambda points, reset=False: {"$type": "AddPlayerScore", "m_Points": points, "m_ResetMultiplier": reset}
    tutorial_off = {"$type": "UIHideWindow", "m_WindowType": "Tutorial"}
    return [
        state("Duel", [player_mode("DuelMode"), {"$type": "UIShowBinoculars", "m_Show": False}, hide_all(),
                       check("Beaten", "Resume", "Learn")], [("Beaten", "Beaten"), ("Resume", "Resume"), ("Learn", "Learn")]),
        state("Learn", [notify("arena_ring", "SingleText"), pause(2.5, "Go")], [("Go", "Tutorial")]),
        state("Tutorial", [{"$type": "UIShowTutorial", "m_TutorialType": "Sword", "m_Delay": 0},
                           strokes("TutorialSword", "Missed", "Good")], [("Missed", "TutorialMissed"), ("Good", "Tutorial2Intro")]),
        state("TutorialMissed", [notify("duel_missed", "SingleText"), pause(1.5, "Again")], [("Again", "Tutorial")]),
        state("Tutorial2Intro", [tutorial_off, notify("duel_good", "SingleText"), pause(1.5, "Go")], [("Go", "Tutorial2")]),
        state("Tutorial2", [{"$type": "UIShowTutorial", "m_TutorialType": "Sword2", "m_Delay": 0},
                            strokes("TutorialSword2", "Missed", "Done", weak="Weak")],
              [("Missed", "Tutorial2Missed"), ("Weak", "Tutorial2Weak"), ("Done", "FightIntro")]),
        state("Tutorial2Missed", [notify("duel_missed", "SingleText"), pause(1.5, "Again")], [("Again", "Tutorial2")]),
        state("Tutorial2Weak", [notify("duel_weak", "SingleText"), pause(1.5, "Again")], [("Again", "Tutorial2")]),
        state("Resume", [notify("arena_resume", "SingleText"), pause(2.0, "Go")], [("Go", "FightIntro")]),
        state("FightIntro", [tutorial_off, notify("duel_fight", "SingleText"), pause(2.0, "Go")], [("Go", "Round")]),
        # A round: full life, then exchanges until one is won.
        state("Round", mortal(h, True) + [check("Beaten", "Fight", "Fight")], [("Beaten", "Felled"), ("Fight", "Fight")]),
        state("Fight", [exchange, watch], [("Won", "Won"), ("Lost", "Lost"), ("PlayerDied", "Died")]),
        state("Lost", [score(0, reset=True), notify("duel_lost", "SingleText"), watch, pause(2.5, "Again")], [("Again", "Fight"), ("PlayerDied", "Died")]),
        state("Died", [{"$type": "EndRobotBattle"}, notify("mission_retry", "Status"),
                       {"$type": "SetPlayerLife", "m_PlayerLife": 100, "m_PlayerDamage": 0}, pause(2.5, "Again")], [("Again", "Fight")]),
        state("Won", [{"$type": "EndRobotBattle"}, score(PARRY_POINTS), notify("duel_won", "SingleText"),
                      {"$type": "PostPlayerEvent", "m_EventName": "PlayerEventBerserkModeOn"}, pause(1.0, "Go")], [("Go", "Berserk")]),
        state("Berserk", [{"$type": "BerserkMode", "m_Damage": BERSERK_DAMAGE}], [("FINISHED", "Keep")]),
        state("Keep", [{"$type": "SaveLevel", "m_Level": LEVEL_AFTER_FLIGHT}], [("FINISHED", "Round")]),
        # The robot falls to the player's last exchange, which scores its fall (one found beaten on a return does not).
        state("Felled", [score(ROBOT_POINTS)], [("FINISHED", "Beaten")]),
        # The robot is beaten: its death, the player safe again, then the ranking (which reloads the game).
        state("Beaten", [{"$type": "EndRobotBattle"}] + mortal(h, False) + [
            {"$type": "InstantiatePooledObject", "m_Template": h.tmpl("MachineDeath"), "m_Parent": h.var("Robot"),
             "m_LocalPosition": True}, notify("arena_won", "SingleText"), pause(6.0, "Go")], [("Go", "Ranking")]),
        state("Ranking", [player_mode("AutoMode"), {"$type": "UIShowWindow", "m_WindowType": "VovovAvezScore"}]),
    ]


def arena(h):
    box = h.box
    pillars = []
    for i in range(12):
        a = math.radians(i * 30 + 15)  # none stands between the entrance and the ring
        pillars.append(box(f"Pillar{i + 1}", [round(22 * math.sin(a), 2), 4, round(22 * math.cos(a), 2)], [2, 8, 2], "Concrete", True,
                           rot=[0, i * 30 + 15, 0]))
    layout = [
        ground(h, "Ground", [90, 90], "ArenaSand"),
        h.prim("Ring", "Cylinder", [0, 0.02, 0], [16, 0.04, 16], "Rust"),
        box("StandNorth", [0, 3, 30], [40, 6, 4], "DarkMetal", True),
        box("StandSouthWest", [-18, 3, -30], [14, 6, 4], "DarkMetal", True),
        box("StandSouthEast", [18, 3, -30], [14, 6, 4], "DarkMetal", True),
    ]
    robot = {"name": "RobotWarrior", "template": "RobotWarrior", "position": [0, 0, 4], "rotation": [0, 180, 0],
             "children": [{"name": "ArrowAnchor", "position": [0, 1.8, 1.2]}]}
    duel = {"name": "DuelArena", "children": [robot, {"name": "PlayerSpot", "position": [0, 0, -6]}]}
    torches = [{"name": f"Torch{i + 1}", "position": p, "components": [
        looping_particles(30, 1.2, 0.35, 0.8, "TorchFlame", [1, 0.55, 0.15, 1], cone=10, radius=0.15)]}
        for i, p in enumerate([[-14, 3, 28], [14, 3, 28]])]
    effects = {"name": "Effects", "children": [{"name": "MachineDeath", "position": [0, 1.5, 4]},
                                                {"name": "Torches", "children": torches}]}
    waypoints = [
        waypoint(h, "Entrance", [0, 0, -26], 0, [h.notify("arena_entrance")] + show(h, "Ring")),
        waypoint(h, "Ring", [0, 0, -6], 0, [], then=duel_states(h)),
    ]
    # The ring's machine knows the robot and where the duel's arrows float.
    ring = waypoints[1]["components"][1]
    ring["Variables"] = {"GameObjects": [{"Name": "PlayerTarget"},
                                         {"Name": "ArrowAnchor", "Value": h.ref("DuelArena/RobotWarrior/ArrowAnchor")},
                                         {"Name": "Robot", "Value": h.ref("DuelArena/RobotWarrior")}]}
    ring["Events"] = ["Beaten", "Resume", "Learn", "Go", "Missed", "Good", "Again", "Weak", "Done", "Fight", "Won", "Lost", "PlayerDied"]
    return {"objects": [
        arena_manager(h),
        {"template": "MusicArena"},  # cross-fades from the music of the scene before
        sky([0.06, 0.0, 0.02, 1], [0.55, 0.07, 0.05, 1], [0.32, 0.04, 0.04, 1], 70, 0.8, 0.35, difference=0.35),
        {"name": "Arena", "children": layout + pillars},
        duel, effects,
        {"name": "Waypoints", "children": waypoints},
    ]}


def machine_death(h):
    """
    The robot warrior's death, taken from the pool onto the beaten robot: a scorched shell over its body burns from
    inside while lightning flickers through it, the wheels on its back spin down to rest, the lights of its chest
    panel go out, sparks burst and smoke rises, with an explosion and a crack.
    """
    prim, ref = h.prim, h.ref
    death = "VizuDeathFXController"
    clip = {"$type": "AnimationClip", "name": "MachineDeathDying", "Length": 5.0, "WrapMode": "Once", "Tracks": [
        field_track("", death, "m_IsAnimating", [(0, 1), (5, 1)]),
        field_track("", death, "m_FireValue", [(0, 0), (0.4, 1.2), (2.0, 0.7), (5, 0.9)]),
        field_track("", death, "m_LightningValue", [(0, 0), (0.2, 1), (0.4, 0), (0.9, 0.8), (1.1, 0), (1.8, 0.6), (2.0, 0), (5, 0)]),
        field_track("", death, "m_BloodValue", [(0, 0), (3, 0.6), (5, 0.6)]),
        field_track("", death, "m_ButtonsLight", [(0, 0), (0.8, 1), (1.0, 0.2), (1.6, 1), (5, 1)]),
        {"Path": "Shell", "Property": "ScaleY", "Curve": {"Keys": [{"Time": 0, "Value": 1, "Mode": "Linear"},
                                                                     {"Time": 3, "Value": 0.9, "Mode": "Linear"}]}}],
        "Events": [event(0.0, "PlaySoundGroup", StringArgument="Explosion"), event(0.0, "EmitParticles", IntArgument=0),
                   event(0.2, "EmitParticles", IntArgument=1), event(0.6, "StopWheels"),
                   event(0.9, "PlaySoundGroup", StringArgument="LightningCrack"), event(1.5, "EmitParticles", IntArgument=2)]}
    wheel = lambda name, x: {"name": name, "position": [x, 1.75, -0.4], "rotation": [90, 0, 0], "children": [
        prim("Disc", "Cylinder", [0, 0, 0], [0.45, 0.04, 0.45], "RobotJoint"),
        prim("Tooth", "Cube", [0.2, 0, 0], [0.16, 0.06, 0.08], "RobotEye")]}
    template = {"name": "MachineDeath", "components": [
        {"$type": "PooledObject"},
        {"$type": "Animator", "m_Controller": "MachineDeath"},
        {"$type": death, "m_LitMaterials": [ref("MachineDeath/Shell/Torso"), ref("MachineDeath/Shell/Head")],
         "m_ComputerMaterials": [ref("MachineDeath/Panel")],
         "m_Wheels": [ref("MachineDeath/WheelLeft"), ref("MachineDeath/WheelRight")], "m_WheelVelocity": 360},
        {"$type": "FXControl", "Emitter": [ref("MachineDeath/Sparks"), ref("MachineDeath/Fire"), ref("MachineDeath/Smoke")]},
        {"$type": "PlaySoundOnAnimationEvent"}],
        "children": [
            {"name": "Shell", "children": [prim("Torso", "Cube", [0, 1.65, 0], [1.16, 0.96, 0.66], "MachineShell"),
                                           prim("Head", "Cube", [0, 2.35, 0], [0.5, 0.44, 0.5], "MachineShell")]},
            prim("Panel", "Cube", [0, 1.7, 0.34], [0.5, 0.3, 0.02], "MachinePanel"),
            wheel("WheelLeft", -0.32), wheel("WheelRight", 0.32),
            {"name": "Sparks", "position": [0, 1.8, 0.3], "components": [h.burst("Sparks", 60, 6, 0.08, 0.7, "DuelSpark", cone=80)]},
            {"name": "Fire", "position": [0, 1.6, 0], "components": [
                looping_particles(40, 1.5, 0.45, 0.9, "TorchFlame", [1, 0.5, 0.12, 1], cone=15, radius=0.4, play=False)]},
            {"name": "Smoke", "position": [0, 2.4, 0], "components": [
                looping_particles(12, 1.0, 0.9, 2.5, "Smoke", [0.15, 0.12, 0.12, 0.6], cone=12, radius=0.3, play=False)]},
        ]}
    h.write("templates/MachineDeath.json", template, "The robot warrior's death: burning shell, wheels spinning down, sparks, smoke.")
    return [clip, one_state_controller("MachineDeath", "MachineDeathDying")]


# ---- shared templates and assets ---------------------------------------------------------------------------------

def windows(h):
    rect = h.rect

    def text(name, anchor_min, anchor_max, value, size, term=None, colour=(1, 1, 1, 1)):
        comps = [rect(anchor_min, anchor_max, [10, 0], [-10, 0]),
                 {"$type": "Text", "Value": value, "FontSize": size, "Alignment": "MiddleCenter", "Color": list(colour)}]
        if term:
            comps.append({"$type": "Localize", "Term": term})
        return {"name": name, "components": comps}

    # Below the markers at eye level and above the notice line, so the hangar stays in view while it is read.
    intro = {"name": "IntroWindow", "components": [
        rect([0.5, 0.335], [0.5, 0.335], [-390, -62], [390, 62]),
        {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.04, 0.07, 0.1, 0.85]},
        {"$type": "Animator", "m_Controller": "Panel"},
        {"$type": "UIWindowMessage", "m_MessageDuration": 9}],
        "children": [text("Title", [0, 0.64], [1, 0.97], "Vovov Avez", 34, colour=(1, 0.9, 0.3, 1)),
                     text("Text", [0, 0.04], [1, 0.64], "", 21, "intro_text")]}
    h.write("templates/IntroWindow.json", intro, "The window that opens the game in the hangar: what the mission is and where it starts.")

    ranking = {"name": "RankingWindow", "components": [
        rect([0.5, 0.5], [0.5, 0.5], [-300, -160], [300, 160]),
        {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.08, 0.02, 0.03, 0.88]},
        {"$type": "Animator", "m_Controller": "RankingPanel"},
        {"$type": "UIWindowRanking", "m_TextHighScore": h.ref("RankingWindow/BestCaption"),
         "m_TextHighScoreResult": h.ref("RankingWindow/Best"), "m_TextYourScore": h.ref("RankingWindow/YourCaption"),
         "m_TextYourScoreResult": h.ref("RankingWindow/Yours"), "m_ScoreShowDuration": 5, "m_SceneDummyReload": "Loader"}],
        "children": [text("BestCaption", [0, 0.78], [1, 0.95], "Best score", 30, "ranking_best", (1, 0.85, 0.3, 1)),
                     text("Best", [0, 0.55], [1, 0.78], "50", 52),
                     text("YourCaption", [0, 0.3], [1, 0.47], "Your score", 30, "ranking_yours", (0.3, 0.95, 1, 1)),
                     text("Yours", [0, 0.05], [1, 0.3], "0", 60)]}
    h.write("templates/RankingWindow.json", ranking, "The end of the mission: the score counts up beside the best one kept, then the game starts again.")


# The ranking window reloads the game from its own routine two seconds after it starts hiding, so its hide
# animation keeps the (shrunk) window switched on for those two seconds and a little more.
def ranking_out(h):
    return h.clip("RankingOut", 2.5, h.scale_tracks("", [(0, 1.0), (0.25, 0.0), (2.5, 0.0)]))


MISSION_ASSETS = {"assets": [
    {"$type": "Texture2D", "name": "SandTiles", "width": 64, "height": 64, "pattern": "checker", "cells": 4,
     "color": [0.62, 0.5, 0.36, 1], "color2": [0.58, 0.46, 0.33, 1]},
    {"$type": "Material", "name": "OutpostGround", "color": [1, 1, 1, 1], "mainTexture": "SandTiles", "scale": [30, 30]},
    {"$type": "Material", "name": "Rock", "color": [0.36, 0.35, 0.38, 1]},
    {"$type": "Material", "name": "Moss", "color": [0.22, 0.3, 0.22, 1]},
    {"$type": "Material", "name": "PoisonedMoss", "color": [0.22, 0.3, 0.22, 1], "floats": {"_Caustics": 1}},
    {"$type": "Material", "name": "PoisonWater", "shader": "Unlit", "color": [0.35, 0.95, 0.2, 1], "floats": {"_Emission": 0.6}},
    {"$type": "Material", "name": "ArenaSand", "color": [0.4, 0.22, 0.18, 1]},
    {"$type": "Texture2D", "name": "WagonStripes", "width": 64, "height": 64, "pattern": "checker", "cells": 8,
     "color": [0.5, 0.48, 0.42, 1], "color2": [0.3, 0.28, 0.25, 1]},
    {"$type": "Material", "name": "TrainWagon", "shader": "TrainBlur", "color": [1, 1, 1, 1], "mainTexture": "WagonStripes"},
    {"$type": "Material", "name": "TrainLamp", "shader": "Unlit", "color": [1, 0.95, 0.7, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "LightningBolt", "shader": "UnlitAdditive", "color": [0.85, 0.9, 1, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "RainStreak", "shader": "UnlitTransparent", "color": [0.75, 0.85, 1, 0.5]},
    {"$type": "Material", "name": "FogLayer", "shader": "FogLayer", "color": [0.55, 0.6, 0.62, 0.55]},
    {"$type": "Material", "name": "GlitchCyan", "shader": "UnlitAdditive", "color": [0.2, 1, 1, 0.8], "renderQueue": 3900},
    {"$type": "Material", "name": "GlitchMagenta", "shader": "UnlitAdditive", "color": [1, 0.2, 0.9, 0.8], "renderQueue": 3900},
    {"$type": "Material", "name": "BarrelRed", "color": [0.75, 0.15, 0.1, 1]},
    {"$type": "Material", "name": "BarrelFragment", "shader": "Fragments", "color": [0.7, 0.16, 0.1, 1]},
    {"$type": "Material", "name": "WindDust", "shader": "WindDust", "color": [0.7, 0.6, 0.4, 0.8]},
    {"$type": "Material", "name": "Dust", "shader": "UnlitTransparent", "color": [0.75, 0.6, 0.45, 0.3], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "MachineShell", "color": [0.22, 0.2, 0.2, 1]},
    {"$type": "Material", "name": "MachinePanel", "shader": "Unlit", "color": [0.3, 1, 0.6, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "TorchFlame", "shader": "UnlitAdditive", "color": [1, 0.6, 0.2, 1], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "Smoke", "shader": "UnlitTransparent", "color": [0.2, 0.18, 0.18, 0.6], "mainTexture": "SoftDot"},
]}


def write_all(h):
    MISSION_ASSETS["assets"] += [ranking_out(h), h.panel_controller("RankingPanel", "RankingOut")] + machine_death(h) + storm_assets(h) + train(h) + rain(h) + glitch_assets(h) + filter_assets(h) + outpost_assets(h) + companion_assets(h)
    h.write("assets/mission.json", MISSION_ASSETS, "Materials of the outpost, the flight and the arena.")
    windows(h)
    h.write("scenes/Scene_01.json", outpost(h), "The outpost at dusk: the gun and reload tutorials, the fights on foot, then the cockpit.")
    h.write("scenes/Scene_02.json", flight(h), "The flight through the storm, in the vehicle, to the arena's gate.")
    h.write("scenes/Scene_03.json", arena(h), "The arena at red night: the duel's ring, then the ranking.")
