"""The mission after the hangar: the outpost, the flight and the arena, and the hangar's mission choices.

Called by hangar_content.py, which hands in itself as `h` for its helpers (write, machine, state, notify, ...).
The fights in the waypoints' machines spawn their waves at the named places under "Enemies" (the player is mortal
while one lasts); the places where the duel robot, barrels and effects go are empty named objects under "DuelArena",
"Barrels" and "Effects".
"""

import math

import content_duel

# The mission's scenes after the hangar, in build order (the loader is 0, the hangar 1).
SCENES = ["Scene_01", "Scene_02", "Scene_03"]

# The level each scene stands for in the save record ("Scene_" + the level, two digits).
LEVEL_START, LEVEL_AFTER_OUTPOST, LEVEL_AFTER_FLIGHT = 1, 2, 3


def tmpl(name): return {"$template": name}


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
        variables = {"Arrays": [{"Name": "Wave", "ElementKind": "GameObject"}]}
    else:
        states.append(h.state("Here", transitions=[("Finish", "Idle"), ("Initialize", "Arrive")]))
    return {"name": name, "position": pos, "rotation": [0, facing, 0], "components": [
        {"$type": "Waypoint", "m_Label": "marker_" + name.lower(), "m_Recenter": False,
         "m_FadeInDuration": 0.5, "m_FadeOutDuration": 0.5},
        h.machine("Arrival", states, "Idle", variables=variables, events=events)], "children": list(children)}


def show(h, *names): return [h.show_waypoint(n) for n in names]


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
    barrels = {"name": "Barrels", "children": spots("Barrel", [[6, 0, 10], [12, 0, 14], [-8, 0, 18], [20, 0, 14]])}
    effects = {"name": "Effects", "children": [{"name": "Wind", "position": [0, 2, 10]},
                                                {"name": "DustA", "position": [-20, 0.5, 30]}, {"name": "DustB", "position": [25, 0.5, 0]}]}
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


# ---- Scene_02: the flight through the storm, in the vehicle -------------------------------------------------------

def flight(h):
    box = h.box
    cliffs = []
    for i in range(9):
        z = i * 45
        cliffs.append(box(f"CliffWest{i + 1}", [-40 - (i % 3) * 4, 9, z], [14, 18 + (i % 4) * 4, 46], "Rock", True))
        cliffs.append(box(f"CliffEast{i + 1}", [40 + (i % 2) * 5, 8, z + 20], [14, 16 + (i % 3) * 5, 46], "Rock", True))
    layout = [
        {"name": "Valley", "position": [0, -0.05, 170], "scale": [120, 0.1, 420], "components": [
            {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "Moss"}, {"$type": "BoxCollider"}]},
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
        {"name": "Train", "children": spots("Path", [[-70, 1, 200], [70, 1, 200]])},
        {"name": "Lightning", "position": [30, 60, 200]},
        {"name": "Rain", "position": [0, 30, 150]},
        {"name": "Glitch", "position": [0, 8, 230]}]}
    waypoints = [
        # The autopilot's moves: a jump over the poisoned river and the landing at the gate.
        waypoint(h, "Takeoff", [0, 6, 0], 0, [h.notify("flight_takeoff")] + show(h, "Ridge")),
        # A wave of fly-by drones against the vehicle's gun; the river opens when they are down.
        waypoint(h, "Ridge", [0, 8, 60], 0, [player_mode("AutoGunMode"), h.notify("flight_ridge")], fight=[spawn(h, "FlightRidge", [
            spawn_entry("AerialDroneDefault", "Enemies/AerialWave/Spawn" + str(i)) for i in (2, 1, 3)], 1.5)],
                 won=[h.notify("flight_ridge_clear")] + show(h, "River")),
        waypoint(h, "River", [8, 6, 115], -5, [player_mode("AutoMode"), {"$type": "CockpitJump"}, h.notify("flight_river")] + show(h, "Rail")),
        waypoint(h, "Rail", [-4, 9, 185], 5, [h.notify("flight_rail")] + show(h, "Gorge")),
        # The companion's fight: robots on the ruins below, and the companion shooting them one after another.
        waypoint(h, "Gorge", [0, 10, 255], 0, [h.notify("flight_gorge")], events=["Spawned", "Cleared"], children=[companion(h, "Waypoints/Gorge")], then=[
            h.state("Robots", [spawn(h, "FlightGorge", [
                spawn_entry("TerrestrialDronePatrol", f"Enemies/GroundRobots/Spawn{i}", [f"Enemies/GroundRobots/Beat{i}/Post{j}" for j in (1, 2, 3)])
                for i in (1, 2, 3)], 0.4, spawned="Spawned")], [("Spawned", "Companion"), ("Finish", "Leave"), ("Initialize", "Arrive")]),
            h.state("Companion", [{"$type": "AutoMainAutomaticKillEnemies", "m_EnemiesToKill": h.var("Wave"), "m_TimeBetweenKills": 0.5,
                                   "m_AimTime": 0.6, "m_HolsterWeaponAtEnd": True, "m_GunObject": h.ref("Waypoints/Gorge/Companion/Body/Gun"),
                                   "m_AimAnimatorObject": h.ref("Waypoints/Gorge/Companion")}],
                    [("FINISHED", "Won"), ("Finish", "Leave"), ("Initialize", "Arrive")]),
            h.state("Won", [h.notify("flight_gorge_clear")] + show(h, "ArenaGate"), [("Finish", "Idle"), ("Initialize", "Arrive")]),
            h.state("Leave", [{"$type": "DestroyEnemyArray", "m_ArrayOfEnemies": h.var("Wave")}], [("FINISHED", "Idle")])]),
        waypoint(h, "ArenaGate", [0, 6, 330], 0,
                 [{"$type": "CockpitLand", "m_Delay": 0.3}, {"$type": "SaveLevel", "m_Level": LEVEL_AFTER_FLIGHT},
                  h.notify("flight_landed", "SingleText")],
                 then=[h.state("Landed", [load_level(SCENES[2])])]),
    ]
    return {"objects": [
        with_enemy_pools(h.scene_manager("Takeoff", mission_start(h, "Flight", "AutoMode", "flight_intro")), FLIGHT_POOLS),
        {"template": "MusicFlight"},  # cross-fades from the music of the scene before
        sky([0.1, 0.12, 0.16, 1], [0.36, 0.4, 0.45, 1], [0.3, 0.33, 0.37, 1], 130, 0.85, 0.4, difference=0.6,
            m_CloudsSpread=0.6, m_CloudsOpacity=0.7),
        {"name": "Storm", "children": layout + cliffs},
        enemies, effects,
        {"name": "Waypoints", "children": waypoints},
    ]}


# ---- Scene_03: the arena at red night, the duel ------------------------------------------------------------------

def arena_manager(h):
    # The arena's duel needs the player's sword and its slash trail pooled beside the guns.
    manager = h.scene_manager("Entrance", mission_start(h, "Arena", "AutoMode", "arena_intro"))
    manager["children"][0]["children"] += content_duel.duel_pools(h)
    return manager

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
    duel = {"name": "DuelArena", "children": [{"name": "RobotWarrior", "position": [0, 0, 4], "rotation": [0, 180, 0]},
                                              {"name": "PlayerSpot", "position": [0, 0, -6]}]}
    effects = {"name": "Effects", "children": [{"name": "MachineDeath", "position": [0, 1.5, 4]},
                                                {"name": "Torches", "children": spots("Torch", [[-14, 3, 28], [14, 3, 28]])}]}
    waypoints = [
        waypoint(h, "Entrance", [0, 0, -26], 0, [h.notify("arena_entrance")] + show(h, "Ring")),
        waypoint(h, "Ring", [0, 0, -6], 0, [h.notify("arena_won")],
                 then=[h.state("Ranking", [{"$type": "UIShowWindow", "m_WindowType": "VovovAvezScore"}])]),
    ]
    return {"objects": [
        arena_manager(h),
        {"template": "MusicArena"},  # cross-fades from the music of the scene before
        sky([0.06, 0.0, 0.02, 1], [0.55, 0.07, 0.05, 1], [0.32, 0.04, 0.04, 1], 70, 0.8, 0.35, difference=0.35),
        {"name": "Arena", "children": layout + pillars},
        duel, effects,
        {"name": "Waypoints", "children": waypoints},
    ]}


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
    {"$type": "Material", "name": "PoisonWater", "shader": "Unlit", "color": [0.35, 0.95, 0.2, 1], "floats": {"_Emission": 0.6}},
    {"$type": "Material", "name": "ArenaSand", "color": [0.4, 0.22, 0.18, 1]},
]}


def write_all(h):
    MISSION_ASSETS["assets"] += [ranking_out(h), h.panel_controller("RankingPanel", "RankingOut")] + companion_assets(h)
    h.write("assets/mission.json", MISSION_ASSETS, "Materials of the outpost, the flight and the arena.")
    windows(h)
    h.write("scenes/Scene_01.json", outpost(h), "The outpost at dusk: the gun and reload tutorials, the fights on foot, then the cockpit.")
    h.write("scenes/Scene_02.json", flight(h), "The flight through the storm, in the vehicle, to the arena's gate.")
    h.write("scenes/Scene_03.json", arena(h), "The arena at red night: the duel's ring, then the ranking.")
