"""The enemies as content: aerial drones (default and charger), ground drones (walking and patrolling), what they
spawn (charge glow, explosion), their assets, and the enemy arena template that the desktop's enemy test scene
instantiates to try them. Called by hangar_content.py, which hands over its writer."""

def ref(path): return {"$ref": path}
def tmpl(name): return {"$template": name}
def var(name): return {"$var": name}

def prim(name, mesh, pos, scale, material, rot=None, children=None, extra=None):
    o = {"name": name, "position": pos, "scale": scale,
         "components": [{"$type": "MeshFilter", "Mesh": mesh}, {"$type": "MeshRenderer", "Material": material}] + (extra or [])}
    if rot: o["rotation"] = rot
    if children: o["children"] = children
    return o

def machine(name, states, start, variables=None, restart=True):
    m = {"$type": "Fsm", "FsmName": name, "StartState": start, "States": states, "RestartOnEnable": restart}
    if variables: m["Variables"] = variables
    return m

def state(name, actions=(), transitions=()):
    return {"Name": name, "Actions": list(actions), "Transitions": [{"Event": e, "ToState": t} for e, t in transitions]}

def curve(points):
    return {"Keys": [{"Time": t, "Value": v} for t, v in points]}

def track(path, prop, keys):
    return {"Path": path, "Property": prop, "Curve": {"Keys": [{"Time": t, "Value": v, "Mode": "Linear"} for t, v in keys]}}

# ---- assets -------------------------------------------------------------------------------------------------

def leg_swing(name, amplitude, length):
    half = length / 2
    return {"$type": "AnimationClip", "name": name, "Length": length, "WrapMode": "Loop", "Tracks": [
        track("Body/LegLeft", "RotationX", [(0, -amplitude), (half, amplitude), (length, -amplitude)]),
        track("Body/LegRight", "RotationX", [(0, amplitude), (half, -amplitude), (length, amplitude)]),
        track("Body/Head", "PositionY", [(0, 1.25), (half / 2, 1.29), (half, 1.25), (half * 1.5, 1.29), (length, 1.25)])]}

ASSETS = {"assets": [
    {"$type": "Material", "name": "DroneHull", "color": [0.32, 0.34, 0.38, 1]},
    {"$type": "Material", "name": "DroneChargerHull", "color": [0.45, 0.18, 0.16, 1]},
    {"$type": "Material", "name": "DroneTrim", "color": [0.12, 0.12, 0.14, 1]},
    {"$type": "Material", "name": "DroneEye", "shader": "Unlit", "color": [1, 0.15, 0.1, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "DroneThrust", "shader": "UnlitAdditive", "color": [0.35, 0.7, 1, 0.8], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "DroneCharge", "shader": "UnlitAdditive", "color": [1, 0.35, 0.2, 1], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "DroneBlast", "shader": "UnlitAdditive", "color": [1, 0.6, 0.25, 1], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "EnemyArenaGround", "color": [0.4, 0.36, 0.3, 1]},
    {"$type": "Material", "name": "EnemyArenaPost", "shader": "Unlit", "color": [0.95, 0.75, 0.1, 1], "floats": {"_Emission": 1}},
    {"$type": "AnimationClip", "name": "TerrestrialDroneIdle", "Length": 1.6, "WrapMode": "Loop", "Tracks": [
        track("Body/Head", "PositionY", [(0, 1.25), (0.8, 1.28), (1.6, 1.25)])]},
    leg_swing("TerrestrialDroneWalk", 25, 0.7),
    # The charge's whine, from the moment the glow comes out of its pool.
    {"$type": "AnimationClip", "name": "DroneChargeWhine", "Length": 1.2, "WrapMode": "Once", "Tracks": [],
     "Events": [{"Time": 0.0, "Method": "PlaySoundGroup", "StringArgument": "DroneCharge"}]},
    {"$type": "AnimatorController", "name": "DroneChargeEffect", "DefaultState": "Charge",
     "States": [{"Name": "Charge", "Clip": "DroneChargeWhine"}]},
    {"$type": "AnimatorController", "name": "TerrestrialDrone", "DefaultState": "Idle",
     "Parameters": [{"Name": "move", "Type": "Bool"}, {"Name": "TurnAmount", "Type": "Float"},
                    {"Name": "velx", "Type": "Float"}, {"Name": "vely", "Type": "Float"}],
     "States": [
         {"Name": "Idle", "Clip": "TerrestrialDroneIdle",
          "Transitions": [{"To": "Walk", "Duration": 0.15, "Conditions": [{"Parameter": "move", "Mode": "If"}]}]},
         {"Name": "Walk", "Clip": "TerrestrialDroneWalk",
          "Transitions": [{"To": "Idle", "Duration": 0.2, "Conditions": [{"Parameter": "move", "Mode": "IfNot"}]}]}]},
]}

# ---- what drones spawn ----------------------------------------------------------------------------------------

def glow(name, material, count, size, lifetime, speed, looping):
    return {"$type": "ParticleSystem", "Looping": looping, "PlayOnAwake": True, "Duration": lifetime, "MaxParticles": count,
            "StartLifetime": lifetime, "StartSpeed": speed, "StartSize": size, "EmissionEnabled": True,
            "RateOverTime": count / lifetime if looping else 0, "Bursts": [] if looping else [{"Time": 0, "Count": count}],
            "ConeAngle": 90 if not looping else 10, "ShapeRadius": 0.05, "SimulationSpace": "World", "Material": material}

# The glow a drone charges before it shoots: it switches itself off (back to its pool), which ends the charge.
CHARGE = {"name": "DroneChargeEffect", "components": [
    {"$type": "PooledObject"},
    glow("Charge", "DroneCharge", 24, 0.18, 0.4, -0.6, True),
    {"$type": "Animator", "m_Controller": "DroneChargeEffect"}, {"$type": "PlaySoundOnAnimationEvent"},
    {"$type": "DestroyAfterTime", "m_Time": 1.2}]}

EXPLOSION = {"name": "DroneExplosion", "components": [
    {"$type": "PooledObject"},
    glow("Blast", "DroneBlast", 40, 0.35, 0.6, 5, False),
    {"$type": "VFXPlayer", "m_Type": "ParticleSystem", "m_SoundGroupToPlay": "Explosion"},
    {"$type": "DestroyAfterTime", "m_Time": 1.0}]}

# ---- aerial drones ----------------------------------------------------------------------------------------------

def drone_gun(owner, pos, damage):
    # An enemy's gun: no player, told where to fire; its rays pass through enemies, its own body included.
    return {"name": "Gun", "position": pos, "components": [
        {"$type": "PooledObject"},
        {"$type": "GunController", "m_PlayerGun": False, "m_GunPoint": ref(owner + "/Gun/Muzzle"),
         "m_BulletTemplate": tmpl("Bullet"), "m_Damage": damage, "m_Ammo": 100000, "m_DamageDistance": 120,
         "m_RaycastExclusionLayers": 256}],
        "children": [prim("Barrel", "Cylinder", [0, 0, 0.15], [0.06, 0.15, 0.06], "DroneTrim", rot=[90, 0, 0]),
                     {"name": "Muzzle", "position": [0, 0, 0.32]}]}

def aerial_body(hull):
    return {"name": "Body", "components": [
        {"$type": "AerialDroneInclinationController", "m_Intensity": 12, "m_RotationReference": ref("{owner}")}],
        "children": [
            prim("Hull", "Sphere", [0, 0, 0], [1.1, 0.6, 1.3], hull),
            prim("Eye", "Sphere", [0, 0.02, 0.55], [0.32, 0.22, 0.22], "DroneEye", extra=[{"$type": "DroneBlinkController"}]),
            prim("WingLeft", "Cube", [-0.8, 0, -0.1], [0.7, 0.06, 0.45], "DroneTrim"),
            prim("WingRight", "Cube", [0.8, 0, -0.1], [0.7, 0.06, 0.45], "DroneTrim"),
            {"name": "ThrusterLeft", "position": [-1.1, -0.05, -0.25], "components": [glow("Thrust", "DroneThrust", 20, 0.16, 0.25, -2.5, True)],
             "rotation": [0, 180, 0]},
            {"name": "ThrusterRight", "position": [1.1, -0.05, -0.25], "components": [glow("Thrust", "DroneThrust", 20, 0.16, 0.25, -2.5, True)],
             "rotation": [0, 180, 0]}]}

def with_owner(obj, owner):
    """Fills the template's own name into the "{owner}" references of a part built before the name was known."""
    import json
    return json.loads(json.dumps(obj).replace("{owner}", owner))

def hum_machine():
    # The hum runs beside the behaviour, whatever it is doing: one pass of the looping hum after another.
    return machine("Hum", [state("Hum", [{"$type": "PlaySoundGroupLoop", "m_Event": "DroneHum", "m_MinRandomTime": 0,
                                           "m_MaxRandomTime": 0.3, "m_Endless": True}])], "Hum")

def compass_machine():
    # Each time the drone comes out of its pool it puts itself on the compass; its marker ends when it is switched off.
    return machine("Compass", [state("Mark", [{"$type": "NavMapRegister", "m_MarkerType": "Enemy"}], [("FINISHED", "Marked")]),
                               state("Marked")], "Mark")

AERIAL_VARS = {"GameObjects": [{"Name": "Player"}, {"Name": "PlayerCamera"}, {"Name": "SpawnPoint"}, {"Name": "Gun"}],
               "Vector3s": [{"Name": "RunStart"}]}

def place_state(next_state):
    return state("Place", [{"$type": "SetPositionViaSceneObject", "m_GOWithPosition": var("SpawnPoint"), "m_SetRotation": False}],
                 [("FINISHED", next_state)])

def flyby_machine(owner):
    variables = dict(AERIAL_VARS)
    variables["Floats"] = [{"Name": "FlybyTime", "Value": 5.5}]
    variables["AnimationCurves"] = [{"Name": "Inclination", "Value": curve([(0, 0), (0.6, -1.5), (1, 2.5), (1.4, 5)])}]
    return machine("Drone", [
        state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Place")]),
        place_state("Run"),
        # A run through the player; once it has fled, it swings out to a new start point round the player and runs again.
        state("Run", [{"$type": "PassbyShoot", "m_Gun": var("Gun"), "m_Target": var("PlayerCamera"), "m_FlybyTime": var("FlybyTime"),
                       "m_DelayBetweenShots": 0.3, "m_Inclination": var("Inclination"), "m_TimeFleeing": 2.5,
                       "m_PointInTrajectoryToShoot": 0.35, "m_SoundGroupName": "DroneTerrestrialGunFire"}],
              [("FINISHED", "PickStart")]),
        state("PickStart", [{"$type": "GetSurroundingPosition", "m_Target": var("Player"), "m_ResultPosition": var("RunStart"),
                             "m_Radius": 28, "m_MinHeight": 4, "m_MaxHeight": 9, "m_MinAngle": -70, "m_MaxAngle": 70,
                             "m_FoundPositionEvent": "Found", "m_PositionNotFoundEvent": "Lost"}],
              [("Found", "Reposition"), ("Lost", "Start")]),
        state("Reposition", [{"$type": "LerpToPosition", "m_TargetVector": var("RunStart"), "m_Velocity": 0.02,
                              "m_FinishedLerpingEvent": "Arrived"}], [("Arrived", "Run")]),
    ], "Start", variables)

def charger_machine(owner):
    variables = dict(AERIAL_VARS)
    return machine("Drone", [
        state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Place")]),
        place_state("Surround"),
        # Hover to a point round the player, charge, fire the warning shots wide, then the aimed one; again.
        state("Surround", [{"$type": "GetSurroundingPosition", "m_Target": var("PlayerCamera"), "m_ResultPosition": var("RunStart"),
                            "m_Radius": 11, "m_MinHeight": 2, "m_MaxHeight": 6, "m_MinAngle": -55, "m_MaxAngle": 55,
                            "m_FoundPositionEvent": "Found", "m_PositionNotFoundEvent": "Lost"}],
              [("Found", "Approach"), ("Lost", "Start")]),
        state("Approach", [{"$type": "LerpToPosition", "m_TargetVector": var("RunStart"), "m_Velocity": 0.03,
                            "m_FinishedLerpingEvent": "Arrived"}], [("Arrived", "Shoot")]),
        state("Shoot", [{"$type": "DroneShootBehavior", "m_Gun": var("Gun"), "m_ChargeShotVFX": tmpl("DroneChargeEffect"),
                         "m_WarningShots": 2, "m_TimeBetweenShots": 0.7, "m_Target": var("PlayerCamera")}],
              [("FINISHED", "Surround")]),
    ], "Start", variables)

def aerial_drone(name, tag, hull, health, points, behaviour, extra=()):
    drone = {"name": name, "tag": tag, "layer": 8, "components": [
        {"$type": "PooledObject"},
        {"$type": "SphereCollider", "Radius": 0.75},
        {"$type": "Hittable", "m_Immortal": False, "m_Health": health, "m_MaterialType": "METAL", "m_HitFX": True,
         "m_DeathFX": True, "m_DeathFXTemplate": tmpl("DroneExplosion"), "m_LimitInstances": True},
        {"$type": "Scorable", "m_Points": points},
        behaviour,
        hum_machine(),
        compass_machine()] + list(extra),
        "children": [aerial_body(hull), drone_gun(name, [0, -0.3, 0.4], 4)]}
    drone = with_owner(drone, name)
    drone["components"][4]["Variables"]["GameObjects"][3]["Value"] = ref(name + "/Gun")
    return drone

# ---- ground drones ------------------------------------------------------------------------------------------------

GROUND_VARS = {"GameObjects": [{"Name": "Player"}, {"Name": "PlayerCamera"}, {"Name": "SpawnPoint"}, {"Name": "Waypoint"},
                               {"Name": "Gun"}, {"Name": "PatrolA"}, {"Name": "PatrolB"}, {"Name": "PatrolC"}]}

def walk_state(to):
    return state("Walk", [{"$type": "AgentWalkTowardsTarget", "m_AnimationSyncronizerObject": var("Self"),
                           "m_Target": var("Waypoint"), "m_FaceTarget": var("Player"), "m_ShouldFaceTarget": True,
                           "m_KeepVertical": True, "m_StoppingDistance": 0.2, "m_TimeWalking": 7,
                           "m_FinishedEvent": "Arrived", "m_FailedEvent": "Lost"}],
                 [("Arrived", to), ("Lost", "Start")])

def ground_machine():
    return machine("Drone", [
        state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Warp")]),
        state("Warp", [{"$type": "WarpNavmeshAgent", "m_Target": var("SpawnPoint"), "m_FailedEvent": "Lost"}],
              [("FINISHED", "Select"), ("Lost", "Select")]),
        state("Select", [{"$type": "SelectTerrestrialDroneWaypointWithTag", "m_Tag": "TerrestrialDroneWaypoint",
                          "m_StoreResult": var("Waypoint")}], [("FINISHED", "Walk")]),
        walk_state("Shoot"),
        state("Shoot", [{"$type": "DroneShootBehavior", "m_Gun": var("Gun"), "m_WarningShots": 1, "m_TimeBetweenShots": 0.9,
                         "m_Target": var("PlayerCamera")}], [("FINISHED", "Select")]),
    ], "Start", ground_variables())

def patrol_machine():
    # The patrol walks no mesh: it glides its beat through three posts, looking at the player, and shoots at each end.
    return machine("Drone", [
        state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Place")]),
        state("Place", [{"$type": "SetPositionViaSceneObject", "m_GOWithPosition": var("SpawnPoint"), "m_SetRotation": False}],
              [("FINISHED", "Patrol")]),
        state("Patrol", [{"$type": "PatrolPositions", "m_LookAtTarget": var("Player"),
                          "m_PatrolPositions": [var("PatrolA"), var("PatrolB"), var("PatrolC")], "m_PathType": "CatmullRom",
                          "m_TimeToCompletePatrol": 9, "m_FinishedPatrol": "Done"}], [("Done", "Shoot")]),
        state("Shoot", [{"$type": "DroneShootBehavior", "m_Gun": var("Gun"), "m_WarningShots": 0, "m_TimeBetweenShots": 0.5,
                         "m_Target": var("PlayerCamera")}], [("FINISHED", "Patrol")]),
    ], "Start", ground_variables())

def ground_variables():
    v = {"GameObjects": [dict(g) for g in GROUND_VARS["GameObjects"]] + [{"Name": "Self"}]}
    return v

def ground_drone(name, behaviour, walking):
    comps = [{"$type": "PooledObject"},
             {"$type": "CapsuleCollider", "Center": [0, 0.9, 0], "Radius": 0.45, "Height": 1.8},
             {"$type": "Hittable", "m_Immortal": False, "m_Health": 75, "m_MaterialType": "METAL", "m_HitFX": True,
              "m_DeathFX": True, "m_DeathFXTemplate": tmpl("DroneExplosion"), "m_LimitInstances": True},
             {"$type": "Scorable", "m_Points": 150},
             {"$type": "Animator", "m_Controller": "TerrestrialDrone"}]
    if walking:
        comps += [{"$type": "NavMeshAgent", "Speed": 2.2, "Acceleration": 6, "AngularSpeed": 240, "Radius": 0.5},
                  # Any heading counts as walking straight: the drone strafes with its legs going, and keeps
                  # facing the player (below, after the coupling, so its facing wins).
                  {"$type": "NavmeshAnimatorMovementIntegration", "m_MovementType": "MOVEMENT_BY_AGENT", "m_AngleThreshold": 180}]
    comps += [behaviour, hum_machine(), compass_machine(), {"$type": "LookAtPlayer"}]
    drone = {"name": name, "tag": "Enemy/TerrestrialDrone", "layer": 8, "components": comps, "children": [
        {"name": "Body", "children": [
            prim("Torso", "Cube", [0, 0.85, 0], [0.7, 0.5, 0.5], "DroneHull"),
            {"name": "Head", "position": [0, 1.25, 0], "children": [
                prim("Dome", "Sphere", [0, 0, 0], [0.55, 0.4, 0.55], "DroneTrim"),
                prim("Eye", "Sphere", [0, 0.02, 0.24], [0.22, 0.14, 0.12], "DroneEye", extra=[{"$type": "DroneBlinkController"}])]},
            {"name": "LegLeft", "position": [-0.22, 0.65, 0], "children": [prim("Shin", "Cube", [0, -0.32, 0], [0.14, 0.65, 0.14], "DroneTrim")]},
            {"name": "LegRight", "position": [0.22, 0.65, 0], "children": [prim("Shin", "Cube", [0, -0.32, 0], [0.14, 0.65, 0.14], "DroneTrim")]}]},
        drone_gun(name, [0.42, 1.0, 0.2], 6)]}
    game_objects = behaviour["Variables"]["GameObjects"]
    for g in game_objects:
        if g["Name"] == "Gun":
            g["Value"] = ref(name + "/Gun")
        if g["Name"] == "Self":
            g["Value"] = ref(name)
    return drone

# ---- the enemy arena --------------------------------------------------------------------------------------------

ENEMY_POOLS = [("AerialDroneDefault", 4), ("AerialDroneCharger", 3), ("TerrestrialDrone", 3), ("TerrestrialDronePatrol", 2),
               ("DroneChargeEffect", 4), ("DroneExplosion", 4)]

def post(name, pos, tag=None):
    o = prim(name, "Cylinder", pos, [0.3, 0.05, 0.3], "EnemyArenaPost")
    if tag: o["tag"] = tag
    return o

def spawn_entry(template, point, extra=()):
    values = [{"m_VarName": "SpawnPoint", "m_VarValue": {"$type": "FsmGameObject", "Value": ref("EnemyArena/Spawns/" + point)}}]
    values += [{"m_VarName": n, "m_VarValue": {"$type": "FsmGameObject", "Value": ref("EnemyArena/" + p)}} for n, p in extra]
    return {"m_FsmName": "Drone", "m_EnemyToSpawn": tmpl(template), "m_VarsToFill": values}

def arena(hit_effect_pools, gun_pools):
    patrol = [("PatrolA", "Patrol/A"), ("PatrolB", "Patrol/B"), ("PatrolC", "Patrol/C")]
    wave = [spawn_entry("AerialDroneDefault", "SkyLeft"), spawn_entry("TerrestrialDrone", "GroundLeft"),
            spawn_entry("AerialDroneCharger", "SkyRight"), spawn_entry("TerrestrialDronePatrol", "Patrol", patrol),
            spawn_entry("AerialDroneDefault", "SkyRight"), spawn_entry("TerrestrialDrone", "GroundRight")]
    enemy_pools = [{"name": t + "Pool", "components": [{"$type": "ObjectPool", "m_Template": tmpl(t), "m_Size": n}]} for t, n in ENEMY_POOLS]
    return {"name": "EnemyArena", "components": [
        {"$type": "SceneManager", "m_PlayerTemplate": tmpl("Player"), "m_Skybox": True, "m_PoolManager": ref("EnemyArena")},
        {"$type": "PoolManager"},
        machine("Fight", [
            state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Arm")]),
            state("Arm", [{"$type": "SetPlayerState", "m_PlayerState": "SelfGunMode"}], [("FINISHED", "Wave")]),
            state("Wave", [{"$type": "SpawnEnemies", "m_CombatID": "EnemyArena", "m_PlayerCombat": True, "m_Enemies": wave,
                            "m_Delay": 1.5, "m_AllowedLiveEnemiesForVictory": 0, "m_AllEnemiesDestroyedEvent": "Cleared",
                            "m_PlayerLifeReachedZeroEvent": "Lost", "m_SpawnFailedEvent": "Lost"}],
                  [("Cleared", "Wave"), ("Lost", "Over")]),
            state("Over")], "Start", {"GameObjects": [{"Name": "Player"}]}, restart=False)],
        "children": [
            {"name": "Pools", "children": gun_pools + hit_effect_pools + enemy_pools},
            {"name": "Environment", "components": [
                {"$type": "GlobalDayCicleControl", "m_SkyColorTop": [0.2, 0.22, 0.45, 1], "m_SkyColorBottom": [0.95, 0.55, 0.35, 1],
                 "m_SkyDifference": 0.45, "m_AmbientColorIntensity": 0.6, "m_FogIntensity": 0.6, "m_FogDistance": 110,
                 "m_FogColor": [0.8, 0.55, 0.45, 1]}]},
            {"name": "Ground", "position": [0, -0.05, 0], "scale": [80, 0.1, 80], "components": [
                {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "EnemyArenaGround"}, {"$type": "BoxCollider"}]},
            {"name": "Walkable", "components": [{"$type": "NavGrid", "Origin": [-20, 0, -4], "CellSize": 1, "Width": 40, "Depth": 30}]},
            {"name": "Spawns", "children": [
                {"name": "SkyLeft", "position": [-22, 9, 30]}, {"name": "SkyRight", "position": [22, 11, 32]},
                post("GroundLeft", [-12, 0, 20]), post("GroundRight", [12, 0, 22]), {"name": "Patrol", "position": [-6, 0, 12]}]},
            {"name": "Waypoints", "children": [
                post("DroneSpotA", [-8, 0, 9], "TerrestrialDroneWaypoint"), post("DroneSpotB", [-2, 0, 12], "TerrestrialDroneWaypoint"),
                post("DroneSpotC", [4, 0, 10], "TerrestrialDroneWaypoint"), post("DroneSpotD", [9, 0, 14], "TerrestrialDroneWaypoint"),
                post("DroneSpotE", [0, 0, 18], "TerrestrialDroneWaypoint")]},
            {"name": "Patrol", "children": [{"name": "A", "position": [-6, 0, 12]}, {"name": "B", "position": [0, 0, 15]},
                                            {"name": "C", "position": [6, 0, 12]}]},
            prim("CrateA", "Cube", [-4, 0.6, 6], [1.2, 1.2, 1.2], "Crate", extra=[{"$type": "BoxCollider"}]),
            prim("CrateB", "Cube", [5, 0.5, 7], [1, 1, 1], "Crate", extra=[{"$type": "BoxCollider"}])]}

def write_all(write, hit_effect_pools, gun_pools):
    write("assets/enemies.json", ASSETS, "Materials and animations of the drones and of the enemy arena.")
    write("templates/DroneChargeEffect.json", CHARGE, "The glow a drone charges before it shoots; it goes back to its pool by itself.")
    write("templates/DroneExplosion.json", EXPLOSION, "A drone's death: a burst of fire and the explosion's sound.")
    write("templates/AerialDroneDefault.json",
          aerial_drone("AerialDroneDefault", "Enemy/AerialDroneDefault", "DroneHull", 50, 100, flyby_machine("AerialDroneDefault")),
          "The aerial drone: fly-by runs through the player, shooting along its line, fleeing and climbing, again.")
    write("templates/AerialDroneCharger.json",
          aerial_drone("AerialDroneCharger", "Enemy/AerialDroneCharger", "DroneChargerHull", 70, 150, charger_machine("AerialDroneCharger"),
                       extra=[{"$type": "LookAtPlayer"}]),
          "The charger drone: hovers round the player, charges, fires warning shots wide of it, then the aimed shot.")
    write("templates/TerrestrialDrone.json", ground_drone("TerrestrialDrone", ground_machine(), True),
          "The ground drone: warps to its spawn point, walks to a free drone waypoint facing the player, shoots, again.")
    write("templates/TerrestrialDronePatrol.json", ground_drone("TerrestrialDronePatrol", patrol_machine(), False),
          "The patrolling ground drone: walks a beat through three posts looking at the player, shooting at each end.")
    write("templates/EnemyArena.json", arena(hit_effect_pools, gun_pools),
          "A yard to try the enemies in (the desktop's EnemyTest scene): the player with the hand gun and endless waves.")
