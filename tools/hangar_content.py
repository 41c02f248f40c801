#!/usr/bin/env python3
"""Writes the shipped content of the hangar (templates, assets, scenes) as JSON files."""
import datetime, json, os, sys, time
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import content_duel, content_enemies, content_mission

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")

def write(rel, obj, comment):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write("// " + comment + "\n")
        f.write(json.dumps(obj, indent=2, ensure_ascii=False) + "\n")

def ref(path): return {"$ref": path}
def tmpl(name): return {"$template": name}
def var(name): return {"$var": name}

def rect(anchor_min, anchor_max, off_min, off_max, pivot=(0.5, 0.5)):
    return {"$type": "RectTransform", "AnchorMin": list(anchor_min), "AnchorMax": list(anchor_max),
            "OffsetMin": list(off_min), "OffsetMax": list(off_max), "Pivot": list(pivot)}

def box(name, pos, scale, material, collider=False, rot=None, children=None):
    comps = [{"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": material}]
    if collider:
        comps.append({"$type": "BoxCollider"})
    o = {"name": name, "position": pos, "scale": scale, "components": comps}
    if rot: o["rotation"] = rot
    if children: o["children"] = children
    return o

def prim(name, mesh, pos, scale, material, rot=None):
    o = {"name": name, "position": pos, "scale": scale,
         "components": [{"$type": "MeshFilter", "Mesh": mesh}, {"$type": "MeshRenderer", "Material": material}]}
    if rot: o["rotation"] = rot
    return o

# ---- assets -------------------------------------------------------------------------------------------------

def clip(name, length, tracks, wrap="Once"):
    return {"$type": "AnimationClip", "name": name, "Length": length, "WrapMode": wrap, "Tracks": tracks}

def track(path, prop, keys):
    return {"Path": path, "Property": prop,
            "Curve": {"Keys": [{"Time": t, "Value": v, "Mode": "Linear"} for t, v in keys]}}

def scale_tracks(path, keys):
    return [track(path, p, keys) for p in ("ScaleX", "ScaleY", "ScaleZ")]

# A panel's animator: shown, it grows in and tells the panel so; "Hide" plays `hide_clip` and switches it off at its end.
def panel_controller(name, hide_clip):
    return {"$type": "AnimatorController", "name": name, "DefaultState": "Gone",
            "Parameters": [{"Name": "Show", "Type": "Trigger"}, {"Name": "Hide", "Type": "Trigger"}],
            "States": [
                {"Name": "Gone", "Clip": "PanelGone"},
                {"Name": "Shown", "Clip": "PanelIn", "Behaviours": [{"$type": "WindowShowComplete"}],
                 "Transitions": [{"To": "Hiding", "Conditions": [{"Parameter": "Hide", "Mode": "If"}]}]},
                {"Name": "Hiding", "Clip": hide_clip, "Behaviours": [{"$type": "DisableSceneObjectOnExitState"}],
                 "Transitions": [{"To": "Gone", "HasExitTime": True, "ExitTime": 1.0}]},
            ],
            "AnyStateTransitions": [{"To": "Shown", "Conditions": [{"Parameter": "Show", "Mode": "If"}]}]}

# The gun's moves: a kick back at each shot, and the reload (the gun tips down, the magazine clacks in, it comes up).
GUN_ANIMATIONS = [
    clip("GunIdle", 0.1, [track("Model", "RotationX", [(0, 0), (0.1, 0)]), track("Model", "PositionZ", [(0, 0), (0.1, 0)])]),
    clip("GunRecoil", 0.12, [track("Model", "RotationX", [(0, -8), (0.12, 0)]), track("Model", "PositionZ", [(0, -0.03), (0.12, 0)])]),
    dict(clip("GunReload", 0.6, [track("Model", "RotationX", [(0, 0), (0.15, 40), (0.45, 40), (0.6, 0)]),
                                 track("Model", "PositionZ", [(0, 0), (0.6, 0)])]),
         Events=[{"Time": 0.25, "Method": "PlaySoundGroup", "StringArgument": "AutoFriendGunReload"}]),
    {"$type": "AnimatorController", "name": "Gun", "DefaultState": "Idle",
     "Parameters": [{"Name": t, "Type": "Trigger"} for t in ("Shoot", "Reload", "Outro")],
     "States": [{"Name": "Idle", "Clip": "GunIdle"},
                {"Name": "Recoil", "Clip": "GunRecoil", "Transitions": [{"To": "Idle", "HasExitTime": True, "ExitTime": 1.0}]},
                {"Name": "Reload", "Clip": "GunReload", "Transitions": [{"To": "Idle", "HasExitTime": True, "ExitTime": 1.0}]}],
     "AnyStateTransitions": [{"To": "Recoil", "Conditions": [{"Parameter": "Shoot", "Mode": "If"}]},
                             {"To": "Reload", "Conditions": [{"Parameter": "Reload", "Mode": "If"}]}]},
]

assets = {"assets": [
    {"$type": "Texture2D", "name": "ReticleRing", "width": 64, "height": 64, "pattern": "ring", "color": [1, 1, 1, 1], "color2": [1, 1, 1, 0]},
    {"$type": "Texture2D", "name": "SoftDot", "width": 64, "height": 64, "pattern": "radial", "color": [1, 1, 1, 1], "color2": [1, 1, 1, 0]},
    {"$type": "Texture2D", "name": "White", "width": 4, "height": 4, "pattern": "solid", "color": [1, 1, 1, 1]},
    {"$type": "Texture2D", "name": "FloorTiles", "width": 64, "height": 64, "pattern": "checker", "cells": 8, "color": [0.42, 0.44, 0.47, 1], "color2": [0.36, 0.38, 0.41, 1]},
    {"$type": "Sprite", "name": "ReticleSprite", "texture": "ReticleRing", "pixelsPerUnit": 64},
    {"$type": "Sprite", "name": "DotSprite", "texture": "SoftDot", "pixelsPerUnit": 64},
    {"$type": "Sprite", "name": "WhiteSprite", "texture": "White", "pixelsPerUnit": 4},
    {"$type": "Material", "name": "HangarFloor", "color": [1, 1, 1, 1], "mainTexture": "FloorTiles", "scale": [24, 24]},
    {"$type": "Material", "name": "Concrete", "color": [0.62, 0.6, 0.56, 1]},
    {"$type": "Material", "name": "DarkMetal", "color": [0.25, 0.27, 0.3, 1]},
    {"$type": "Material", "name": "HangarRoof", "color": [0.45, 0.48, 0.52, 1]},
    {"$type": "Material", "name": "Rust", "color": [0.55, 0.3, 0.18, 1]},
    {"$type": "Material", "name": "Crate", "color": [0.6, 0.45, 0.25, 1]},
    {"$type": "Material", "name": "Warning", "color": [0.95, 0.75, 0.1, 1]},
    {"$type": "Material", "name": "Vehicle", "color": [0.2, 0.45, 0.7, 1]},
    {"$type": "Material", "name": "WaypointGlow", "shader": "Unlit", "color": [0.2, 0.95, 1, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "WaypointStand", "shader": "UnlitTransparent", "color": [0.2, 0.95, 1, 0.35]},
    {"$type": "Material", "name": "CockpitGlow", "shader": "Unlit", "color": [1, 0.55, 0.1, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "ExitGlow", "shader": "Unlit", "color": [0.4, 1, 0.4, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "MissionGlow", "shader": "Unlit", "color": [1, 0.9, 0.25, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "ResetGlow", "shader": "Unlit", "color": [1, 0.3, 0.35, 1], "floats": {"_Emission": 1}},
    {"$type": "Material", "name": "CockpitHull", "color": [0.3, 0.34, 0.38, 1]},
    {"$type": "Material", "name": "CockpitPanel", "shader": "Unlit", "color": [0.1, 0.8, 0.9, 1]},
    {"$type": "Material", "name": "CockpitGlass", "shader": "UnlitTransparent", "color": [0.6, 0.85, 1, 0.12]},
    {"$type": "Material", "name": "HitSpark", "shader": "UnlitAdditive", "color": [1, 0.75, 0.3, 1], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "HitDust", "shader": "UnlitTransparent", "color": [0.7, 0.65, 0.55, 0.8], "mainTexture": "SoftDot"},
    {"$type": "Material", "name": "FadeSphere", "shader": "UnlitTransparent", "color": [0, 0, 0, 0]},
    # Queue 4000 is the overlay: drawn over the world, never cut by nearer geometry (a headset's reticle).
    {"$type": "Material", "name": "ReticleOverlay", "shader": "UnlitTransparent", "color": [1, 1, 1, 1], "renderQueue": 4000},
    {"$type": "Material", "name": "ControllerBody", "shader": "Unlit", "color": [0.85, 0.85, 0.9, 1]},
    {"$type": "Material", "name": "GunBody", "color": [0.18, 0.19, 0.22, 1]},
    {"$type": "Material", "name": "Tracer", "shader": "Unlit", "color": [1, 0.85, 0.35, 1]},
    {"$type": "Material", "name": "GunTrace", "shader": "UnlitTransparent", "color": [1, 0.3, 0.2, 0.35]},
    {"$type": "Material", "name": "Flash", "shader": "UnlitAdditive", "color": [1, 0.8, 0.4, 1], "mainTexture": "SoftDot"},
    # Icons: closed, open (looked towards), over (reticle on it), confirmed.
    clip("IconClosed", 0.2, scale_tracks("Icon", [(0, 0.6), (0.2, 0.6)])),
    clip("IconOpen", 0.2, scale_tracks("Icon", [(0, 0.6), (0.2, 1.0)])),
    clip("IconOver", 0.15, scale_tracks("Icon", [(0, 1.0), (0.15, 1.35)])),
    clip("IconConfirm", 0.3, scale_tracks("Icon", [(0, 1.35), (0.3, 0.0)])),
    {"$type": "AnimatorController", "name": "WaypointIcon", "DefaultState": "Closed",
     "Parameters": [{"Name": "SelectionOpen", "Type": "Bool"}, {"Name": "SelectionOver", "Type": "Bool"},
                    {"Name": "SelectionConfirm", "Type": "Trigger"}],
     "States": [
         {"Name": "Closed", "Clip": "IconClosed", "Transitions": [{"To": "Open", "Conditions": [{"Parameter": "SelectionOpen", "Mode": "If"}]}]},
         {"Name": "Open", "Clip": "IconOpen", "Transitions": [
             {"To": "Over", "Conditions": [{"Parameter": "SelectionOver", "Mode": "If"}]},
             {"To": "Closed", "Conditions": [{"Parameter": "SelectionOpen", "Mode": "IfNot"}]}]},
         {"Name": "Over", "Clip": "IconOver", "Transitions": [
             {"To": "Open", "Conditions": [{"Parameter": "SelectionOver", "Mode": "IfNot"}]}]},
         {"Name": "Confirm", "Clip": "IconConfirm"},
     ],
     "AnyStateTransitions": [{"To": "Confirm", "Conditions": [{"Parameter": "SelectionConfirm", "Mode": "If"}]}]},
    # Panels: switched on they grow in; "Hide" shrinks them and switches them off at the end.
    clip("PanelIn", 0.25, scale_tracks("", [(0, 0.0), (0.25, 1.0)])),
    clip("PanelOut", 0.25, scale_tracks("", [(0, 1.0), (0.25, 0.0)])),
    clip("PanelGone", 0.1, scale_tracks("", [(0, 0.0), (0.1, 0.0)])),
    panel_controller("Panel", "PanelOut"),
] + GUN_ANIMATIONS}
write("assets/common.json", assets, "Textures, sprites, materials and animations shared by the game's templates and scenes.")

# The build's version, and its date: SOURCE_DATE_EPOCH when set (a reproducible build), else today (UTC).
VERSION = "0.1.0"
BUILD_DATE = datetime.datetime.fromtimestamp(int(os.environ.get("SOURCE_DATE_EPOCH", time.time())), datetime.timezone.utc).strftime("%Y-%m-%d")
build_info = {"assets": [
    {"$type": "BuildInfo", "name": "BuildInfo", "m_BundleIdentifier": "com.vovov.avez",
     "m_StoreVersions": [{"m_Store": "STEAM", "m_BuildVersion": VERSION, "m_BundleVersion": 1}],
     "m_StoreType": "STEAM", "m_Platform": "UNIVERSALVR", "m_BuildDate": BUILD_DATE},
]}
write("assets/build.json", build_info, "The build's version and date, shown in the pause menu.")

# ---- icon templates ------------------------------------------------------------------------------------------

# Each icon has its own shape besides its colour, and a short label above it: the waypoint or interaction gives
# the label's localization term (m_Label), so one template serves every place. The label sits on a dark plate so
# it reads against the bright sky and the grey floor alike; it is scaled with the icon, so it keeps its size on screen.
def icon_label(name):
    return {"name": "Label", "position": [0, 1.3, 0], "scale": [0.009, 0.009, 0.009],
            "components": [{"$type": "Canvas", "RenderMode": "WorldSpace"}, rect([0.5, 0.5], [0.5, 0.5], [-170, -34], [170, 34]),
                           {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.03, 0.05, 0.08, 0.8]}],
            "children": [{"name": "Text", "components": [
                rect([0, 0], [1, 1], [8, 4], [-8, -4]),
                {"$type": "Text", "FontSize": 44, "Alignment": "MiddleCenter", "Color": [1, 1, 1, 1]},
                {"$type": "Localize", "Term": ""}]}]}

def icon_template(name, material, mesh):
    return {"name": name, "components": [
        {"$type": "WaypointUIController", "m_IconReference": ref(f"{name}/Icon"), "m_BaseReference": ref(f"{name}/Stand"),
         "m_Label": ref(f"{name}/Icon/Label/Text"),
         "m_OverAreaRadius": 60, "m_GroundElevation": 1.2, "m_WaypointSize": 0.06, "m_AngleToOpen": 30},
        {"$type": "Animator", "m_Controller": "WaypointIcon"}],
        "children": [
            {"name": "Icon", "components": [], "children": [
                prim("Shape", mesh, [0, 0, 0], [1, 1, 1], material),
                prim("Ring", "Cylinder", [0, -0.55, 0], [1.3, 0.05, 1.3], material),
                icon_label(name)]},
            {"name": "Stand", "children": [prim("Pole", "Cylinder", [0, -0.5, 0], [0.08, 1, 0.08], "WaypointStand")]},
        ]}

write("templates/WaypointIcon.json", icon_template("WaypointIcon", "WaypointGlow", "Sphere"), "The icon floating over a waypoint.")
write("templates/CockpitEnterIcon.json", icon_template("CockpitEnterIcon", "CockpitGlow", "Cone"), "The icon of the interaction that seats the player in the cockpit.")
write("templates/CockpitExitIcon.json", icon_template("CockpitExitIcon", "ExitGlow", "Cube"), "The icon of the interaction that takes the player out of the cockpit.")
write("templates/MissionStartIcon.json", icon_template("MissionStartIcon", "MissionGlow", "Capsule"), "The icon of the interactions that start or continue the mission.")
write("templates/MissionResetIcon.json", icon_template("MissionResetIcon", "ResetGlow", "Cylinder"), "The icon of the interaction that clears the saved progress.")

# ---- UI panels -----------------------------------------------------------------------------------------------

def message_template(name, anchor_y, height, font, duration, color):
    return {"name": name, "components": [
        rect([0.12, anchor_y], [0.88, anchor_y], [0, -height / 2], [0, height / 2]),
        {"$type": "Image", "Sprite": "WhiteSprite", "Color": color},
        {"$type": "Animator", "m_Controller": "Panel"},
        {"$type": "UIWindowMessage", "m_MessageText": ref(f"{name}/Text"), "m_MessageDuration": duration}],
        "children": [{"name": "Text", "components": [
            rect([0, 0], [1, 1], [16, 8], [-16, -8]),
            {"$type": "Text", "FontSize": font, "Alignment": "MiddleCenter", "Color": [1, 1, 1, 1]}]}]}

write("templates/NotificationGeneric.json", message_template("NotificationGeneric", 0.78, 110, 26, 6, [0.05, 0.12, 0.18, 0.75]),
      "A notification in the upper part of the view, hidden again after six seconds.")
write("templates/NotificationStatus.json", message_template("NotificationStatus", 0.5, 140, 56, 0, [0, 0, 0, 0.6]),
      "A large status line in the middle of the view (the robot's health in berserk mode).")
write("templates/NotificationSingleText.json", message_template("NotificationSingleText", 0.2, 70, 24, 4, [0.05, 0.12, 0.18, 0.7]),
      "A short line near the bottom of the view.")

def tutorial_template(name, text, term):
    return {"name": name, "components": [
        rect([0.5, 0.3], [0.5, 0.3], [-300, -60], [300, 60]),
        {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.1, 0.1, 0.1, 0.7]},
        {"$type": "Animator", "m_Controller": "Panel"},
        {"$type": "UIWindowBase"}],
        "children": [{"name": "Text", "components": [
            rect([0, 0], [1, 1], [12, 6], [-12, -6]),
            {"$type": "Text", "Value": text, "FontSize": 22, "Alignment": "MiddleCenter"}, {"$type": "Localize", "Term": term}]}]}

write("templates/TutorialGun.json", tutorial_template("TutorialGun", "Tap the touchpad to shoot\nDesktop: left click\nGamepad: A or right trigger", "tutorial_shoot"), "The shooting tutorial.")
write("templates/TutorialReload.json", tutorial_template("TutorialReload", "Swipe the touchpad to reload\nDesktop: arrow key or drag · gamepad: d-pad\nWith the remote: right button · gamepad: X", "tutorial_reload"), "The reloading tutorial.")
# Shown on every dry fire; nothing hides it, so it goes by itself once read.
reload_window = tutorial_template("ReloadWindow", "Swipe the touchpad to reload\nDesktop: arrow key or drag · gamepad: d-pad\nWith the remote: right button · gamepad: X", "tutorial_reload")
reload_window["components"].append({"$type": "DisableAfterTime", "m_Time": 2.5})
write("templates/ReloadWindow.json", reload_window, "The reload reminder shown when the empty gun is fired.")

# A scene is built in one go when it is switched to: the bars sweep a short segment along their track while the
# player waits (a busy sign), where a filled bar would claim progress there is none to measure.
def busy_segment():
    return {"name": "Bar", "components": [rect([0, 0], [0.2, 1], [0, 0], [0, 0]),
                                          {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.2, 0.95, 1, 1]}]}

loader_window = {"name": "LevelLoaderWindow", "components": [
    rect([0.5, 0.5], [0.5, 0.5], [-400, -120], [400, 120]),
    {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.05, 0.08, 0.1, 0.85]},
    {"$type": "Animator", "m_Controller": "Panel"},
    {"$type": "UILevelLoader", "m_LoadingBar": ref("LevelLoaderWindow/Track/Bar")}],
    "children": [
        {"name": "Title", "components": [rect([0, 0.5], [1, 1], [20, 0], [-20, -10]),
                                          {"$type": "Text", "Value": "Loading", "FontSize": 40, "Alignment": "MiddleCenter"},
                                          {"$type": "Localize", "Term": "loading"}]},
        {"name": "Track", "components": [rect([0, 0.2], [1, 0.4], [40, 0], [-40, 0]),
                                          {"$type": "Image", "Sprite": "WhiteSprite", "Color": [1, 1, 1, 0.15]}],
         "children": [busy_segment()]}]}
write("templates/LevelLoaderWindow.json", loader_window, "The window that loads the next level behind a busy bar.")

def marker(name, color, y=0):
    return {"name": name, "active": False, "components": [
        rect([0.5, 0.5], [0.5, 0.5], [-10, -10 + y], [10, 10 + y]),
        {"$type": "Image", "Sprite": "DotSprite", "Color": color},
        {"$type": "NavCompassIconController", "m_IconImage": ref(f"UI/CanvasFixed/Binoculars/Ruler/{name}"),
         "m_IconNormal": "DotSprite", "m_IconRight": "DotSprite", "m_IconLeft": "DotSprite"}]}

ui = {"name": "UI", "components": [
    {"$type": "UIManager",
     "m_CanvasFixed": ref("UI/CanvasFixed"), "m_CanvasWorld": ref("UI/CanvasWorld"), "m_CanvasWorldCameraDistance": 1.8,
     "m_FadeScreen": ref("UI/CanvasFixed/FadeScreen"), "m_UIHudBinoculars": ref("UI/CanvasFixed/Binoculars"),
     "m_WaypointTemplate": tmpl("WaypointIcon"),
     "m_InteractionUnlockTemplate": tmpl("WaypointIcon"),
     "m_InteractionCockpitEnterTemplate": tmpl("CockpitEnterIcon"),
     "m_InteractionCockpitExitTemplate": tmpl("CockpitExitIcon"),
     "m_InteractionStartMission": tmpl("MissionStartIcon"),
     "m_InteractionResetMission": tmpl("MissionResetIcon"),
     "m_TutorialShootingTemplate": tmpl("TutorialGun"),
     "m_TutorialGunReloadTemplate": tmpl("TutorialReload"),
     "m_MessageGenericTemplate": tmpl("NotificationGeneric"),
     "m_MessageStatusUpdateTemplate": tmpl("NotificationStatus"),
     "m_MessageSingleTextTemplate": tmpl("NotificationSingleText"),
     "m_Windows": [{"m_WindowTemplate": tmpl("LevelLoaderWindow"), "m_WindowType": "LevelLoader", "m_WindowPosition": "FixedOnScreen"},
                   {"m_WindowTemplate": tmpl("ReloadWindow"), "m_WindowType": "Reload", "m_WindowPosition": "FixedOnScreen"}]
                  + content_mission.ui_windows()}],
    "children": [
        {"name": "CanvasFixed", "components": [{"$type": "Canvas", "RenderMode": "ScreenSpaceCamera", "PlaneDistance": 0.6, "SortingOrder": 10}],
         "children": [
             {"name": "Binoculars", "components": [rect([0.5, 1], [0.5, 1], [-300, -90], [300, -30]), {"$type": "UIHudBinoculars",
                 "m_MarkerWaypoint": ref("UI/CanvasFixed/Binoculars/Ruler/WaypointMarker"),
                 "m_MarkerEnemy": ref("UI/CanvasFixed/Binoculars/Ruler/EnemyMarker"),
                 "m_MarkerGoal": ref("UI/CanvasFixed/Binoculars/Ruler/GoalMarker"),
                 "m_HorizontalRulerSize": 500, "m_HorizontalRulerLimit": 280}],
              "children": [
                  {"name": "Ruler", "components": [rect([0, 0.4], [1, 0.6], [0, 0], [0, 0]),
                                                   {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.2, 0.95, 1, 0.35]}],
                   "children": [marker("WaypointMarker", [0.2, 0.95, 1, 1]), marker("EnemyMarker", [1, 0.2, 0.2, 1]),
                                marker("GoalMarker", [1, 0.85, 0.2, 1])]},
                  {"name": "Centre", "components": [rect([0.5, 0], [0.5, 1], [-1.5, 0], [1.5, 0]),
                                                    {"$type": "Image", "Sprite": "WhiteSprite", "Color": [1, 1, 1, 0.8]}]}]},
             {"name": "FadeScreen", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]),
                                                   {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0, 0, 0, 1]},
                                                   {"$type": "UIFadeScreen", "m_FadeScreen": ref("UI/CanvasFixed/FadeScreen")}]}]},
        {"name": "CanvasWorld", "components": [{"$type": "Canvas", "RenderMode": "WorldSpace"},
                                                rect([0.5, 0.5], [0.5, 0.5], [-500, -300], [500, 300]),
                                                ], "scale": [0.0022, 0.0022, 0.0022]},
    ]}
content_duel.ui(ui)
write("templates/UI.json", ui, "The player's interface: the canvas fixed to the camera and the one in the world, and every panel's template.")

# ---- cockpit -------------------------------------------------------------------------------------------------

# The vehicle gun's ammunition on the cockpit's panel: what is left over the magazine's size, facing the eye.
def ammo_display():
    def number(name, x, size, colour, value="--"):
        return {"name": name, "components": [rect([0.5, 0.5], [0.5, 0.5], [x - 60, -30], [x + 60, 30]),
                                             {"$type": "Text", "Value": value, "FontSize": size, "Alignment": "MiddleCenter", "Color": colour}]}
    return {"name": "AmmoDisplay", "position": [0, -0.47, 0.93], "rotation": [-30, 0, 0], "scale": [0.0022, 0.0022, 0.0022],
            "components": [{"$type": "Canvas", "RenderMode": "WorldSpace"}, rect([0.5, 0.5], [0.5, 0.5], [-150, -40], [150, 40])],
            # Dark on the bright panel, for contrast.
            "children": [number("Ammo", -55, 56, [0.02, 0.05, 0.12, 1]), number("Slash", 10, 40, [0.05, 0.12, 0.2, 1], "/"),
                         number("Total", 75, 40, [0.05, 0.12, 0.2, 1])]}

cockpit = {"name": "Cockpit", "components": [
    {"$type": "CockpitController", "m_CockpitObject": ref("Cockpit/Model"),
     "m_CockpitRenderers": [ref("Cockpit/Model/Hull"), ref("Cockpit/Model/LeftFrame"), ref("Cockpit/Model/RightFrame")],
     "m_GameModeUI": ref("Cockpit/Model/GamePanel"), "m_MenuModeUI": ref("Cockpit/Model/MenuPanel"),
     "m_CockpitHittable": ref("Cockpit/Target"), "m_GunPosition": ref("Cockpit/Model/GunAnchor"),
     "m_MaxAngleRotation": 45, "m_RotationSpeed": 5, "m_CockpitFadeSphere": ref("Cockpit/FadeSphere"),
     "m_Ammo": ref("Cockpit/Model/GamePanel/AmmoDisplay/Ammo"), "m_AmmoTotal": ref("Cockpit/Model/GamePanel/AmmoDisplay/Total")}],
    "children": [
        {"name": "Model", "children": [
            prim("Hull", "Cube", [0, -0.75, 0.7], [1.6, 0.35, 1.2], "CockpitHull"),
            prim("LeftFrame", "Cube", [-0.8, 0.0, 0.55], [0.08, 1.2, 0.08], "CockpitHull", rot=[0, 0, -12]),
            prim("RightFrame", "Cube", [0.8, 0.0, 0.55], [0.08, 1.2, 0.08], "CockpitHull", rot=[0, 0, 12]),
            prim("Glass", "Quad", [0, 0.2, 1.1], [1.6, 1.0, 1], "CockpitGlass", rot=[-20, 0, 0]),
            {"name": "GamePanel", "children": [prim("Screen", "Cube", [0, -0.52, 0.95], [0.7, 0.05, 0.25], "CockpitPanel", rot=[-30, 0, 0]),
                                               ammo_display()]},
            {"name": "MenuPanel", "active": False, "children": [prim("Screen", "Cube", [0, -0.52, 0.95], [0.7, 0.05, 0.25], "Warning", rot=[-30, 0, 0])]},
            {"name": "GunAnchor", "position": [0.45, -0.4, 0.8]}]},
        # Stands for the player while seated: enemy rays find it (tag "Player", default layer); the head and the gun
        # anchor sit inside it, and rays that start inside a collider pass through.
        {"name": "Target", "tag": "Player", "components": [
            {"$type": "SphereCollider", "Radius": 1.2},
            # A death is the mission's to answer (the fight is retried): the cockpit stays.
            {"$type": "Hittable", "m_Immortal": True, "m_Health": 1, "m_DestroyOnDie": False,
             # Each hit is felt: the damage event (the screen filter, the heartbeat), a red flash and a shake.
             "OnHitEvent": {"Calls": [{"target": "Cockpit", "component": "CockpitController", "method": "HitDamage"}]}},
            {"$type": "ResetScoreMultiplier"}]},
        {"name": "FadeSphere", "position": [0, 0, 0], "scale": [3, 3, 3],
         "components": [{"$type": "MeshFilter", "Mesh": "Sphere"}, {"$type": "MeshRenderer", "Material": "FadeSphere", "$enabled": False}]}]}
write("templates/Cockpit.json", cockpit, "The vehicle's cockpit, modelled round the eye (its root is put at the head when shown); it trails the head within its angle.")

# ---- hand gun, vehicle gun, bullets and their effects -----------------------------------------------------------

def burst(name, count, speed, size, lifetime, material, cone=25):
    return {"$type": "ParticleSystem", "Looping": False, "PlayOnAwake": False, "Duration": lifetime, "MaxParticles": count,
            "StartLifetime": lifetime, "StartSpeed": speed, "StartSize": size, "EmissionEnabled": True, "RateOverTime": 0,
            "Bursts": [{"Time": 0, "Count": count}], "ConeAngle": cone, "ShapeRadius": 0.02, "SimulationSpace": "World",
            "Material": material}

# The muzzle flash: one burst and the shot's sound, switched off again straight after.
write("templates/MuzzleFlash.json", {"name": "MuzzleFlash", "components": [
    {"$type": "PooledObject"},
    {"$type": "VFXPlayer", "m_Type": "ParticleSystem", "m_SoundGroupToPlay": "AutoFriendGunFire"},
    burst("Flash", 6, 1.5, 0.08, 0.06, "Flash", cone=15),
    {"$type": "DisableAfterTime", "m_Time": 0.1}]},
    "The gun's muzzle flash, parented to the muzzle; each shot switches it on and plays it.")

# Hit effects by surface material, one short burst each with a pool "HitEffect_<MATERIAL>" under the scene manager;
# they go back to their pool once they have burnt out. HIT_FX_ROWS is the effect table ("m_HitFX") of the bullet.
def hit_effect(material, fx_material, count, speed, size):
    return {"name": "HitEffect_" + material, "components": [
        {"$type": "PooledObject"},
        {"$type": "ParticleSystem", "Duration": 0.3, "Looping": False, "StartLifetime": 0.35, "StartSpeed": speed,
         "StartSize": size, "RateOverTime": 0, "Bursts": [{"Time": 0, "Count": count}], "Shape": "Cone", "ConeAngle": 35,
         "ShapeRadius": 0.05, "MaxParticles": count, "Material": fx_material},
        {"$type": "DestroyAfterTime", "m_Time": 0.7}]}

HIT_EFFECTS = {"DEFAULT": ("HitDust", 8, 1.5, 0.08), "GROUND": ("HitDust", 12, 1.0, 0.12), "METAL": ("HitSpark", 14, 4.0, 0.05)}
for material, (fx_material, count, speed, size) in HIT_EFFECTS.items():
    write(f"templates/HitEffect_{material}.json", hit_effect(material, fx_material, count, speed, size),
          f"The burst a shot raises where it lands on a {material} surface.")
METAL_SURFACES = ["METAL", "METAL_THIN", "METAL_HOLLOW", "METAL_THICK"]
# Every kind of metal shows the metal burst.
HIT_FX_ROWS = ([{"m_MaterialType": material, "m_FX": tmpl("HitEffect_" + material), "m_SFX": "Hit_" + material} for material in HIT_EFFECTS]
               + [{"m_MaterialType": m, "m_FX": tmpl("HitEffect_METAL"), "m_SFX": "Hit_" + m} for m in METAL_SURFACES[1:]])
HIT_EFFECT_POOLS = [{"name": "HitEffect_" + material, "components": [
    {"$type": "ObjectPool", "m_Template": tmpl("HitEffect_" + material), "m_Size": 8}]} for material in HIT_EFFECTS]

bullet = {"name": "Bullet", "components": [
    {"$type": "PooledObject"},
    {"$type": "GunBullet", "m_BulletModel": ref("Bullet/Model"), "m_BulletSpeed": 60,
     "m_HitFX": HIT_FX_ROWS}],
    "children": [
        prim("Model", "Cube", [0, 0, 0], [0.03, 0.03, 0.35], "Tracer"),
        {"name": "Trail", "components": [{"$type": "TrailRenderer", "Time": 0.08, "StartWidth": 0.03, "EndWidth": 0,
                                          "StartColor": [1, 0.85, 0.4, 0.8], "EndColor": [1, 0.85, 0.4, 0], "Material": "Flash"}]}]}
write("templates/Bullet.json", bullet, "The gun's bullet: flies to where the shot lands; it carries the hit effects by surface material.")

def gun(name, controller, extra, comment):
    fields = {"$type": controller, "m_GunPoint": ref(name + "/Muzzle"), "m_Trace": ref(name + "/Trace"),
              "m_MuzzleFlashTemplate": tmpl("MuzzleFlash"), "m_BulletTemplate": tmpl("Bullet"),
              "m_RaycastExclusionLayers": 0, "m_AnimatorController": ref(name)}
    fields.update(extra)
    write("templates/" + name + ".json", {"name": name, "components": [
        {"$type": "PooledObject"}, fields, {"$type": "Animator", "m_Controller": "Gun"}, {"$type": "PlaySoundOnAnimationEvent"}],
        "children": [
            {"name": "Model", "children": [
                prim("Body", "Cube", [0, 0, 0.05], [0.05, 0.08, 0.2], "GunBody"),
                prim("Barrel", "Cylinder", [0, 0.02, 0.2], [0.025, 0.08, 0.025], "GunBody", rot=[90, 0, 0])]},
            {"name": "Muzzle", "position": [0, 0.02, 0.29]},
            {"name": "Trace", "components": [{"$type": "LineRenderer", "Positions": [[0, 0, 0], [0, 0, 0]], "Width": 0.004,
                                              "StartColor": [1, 0.3, 0.2, 0.5], "EndColor": [1, 0.3, 0.2, 0], "Material": "GunTrace"}]}]},
        comment)

# Emptied, the hand gun waits for the player's reload (dry fire shows the reload window); the vehicle's reloads itself.
gun("HandGun", "GunController", {"m_Damage": 25, "m_FireRate": 240, "m_Ammo": 12, "m_AutoReload": False},
    "The player's hand gun: it follows the hand controller and fires where the reticle is.")
gun("AutoGun", "AutoGunController", {"m_Damage": 15, "m_FireRate": 480, "m_Ammo": 30},
    "The vehicle's gun, on the cockpit's gun anchor; it shows its ammunition on the cockpit.")

# The pools a scene keeps for the player's guns and what they fire.
def pools():
    sizes = [("HandGun", 1), ("AutoGun", 1), ("Bullet", 24), ("MuzzleFlash", 2)]
    return {"name": "Pools", "children": [
        {"name": t + "Pool", "components": [{"$type": "ObjectPool", "m_Template": tmpl(t), "m_Size": n}]} for t, n in sizes]}

# ---- player --------------------------------------------------------------------------------------------------

player = {"name": "Player", "tag": "Player", "components": [
    {"$type": "PlayerManager",
     "m_Camera": ref("Player/CameraRig"), "m_Controller": ref("Player"), "m_Reticle": ref("Player/CameraRig"),
     "m_HeightController": {"m_SelfHeight": 1.7, "m_CockpitHeight": 1.9},
     "m_ScoreController": {"m_AutoMultiplier": True, "m_AutoMultiplierRate": 3},
     "m_CockpitTemplate": tmpl("Cockpit"), "m_UITemplate": tmpl("UI"), "m_State": "SelfMode",
     "m_SelfGunTemplate": tmpl("HandGun"), "m_AutoGunTemplate": tmpl("AutoGun")},
    # The body enemy rays find on foot; it encloses the head at both heights and the hand, so the player's own
    # gaze and shots start inside it and pass through.
    {"$type": "CapsuleCollider", "Center": [0, 1.0, 0], "Radius": 0.5, "Height": 2.0},
    # A death is the mission's to answer (the fight is retried): the player is not switched off with it.
    {"$type": "Hittable", "m_Immortal": True, "m_Health": 1, "m_DestroyOnDie": False,
     # Each hit is felt: the damage event (the screen filter, the heartbeat), a red flash and a shake.
     "OnHitEvent": {"Calls": [{"target": "Player", "component": "PlayerManager", "method": "HitDamage"}]}},
    {"$type": "GearVRController", "m_CameraRig": ref("Player/CameraRig"),
     "m_Controllers": [ref("Player/CameraRig/TrackingSpace/RightHandAnchor/RightRemote")],
     "m_DefaultHandPosition": [0.25, -0.4, 0.35]},
    {"$type": "ResetScoreMultiplier"}],
    "children": [
        {"name": "CameraRig", "position": [0, 1.7, 0], "components": [
            {"$type": "CameraRig", "TrackingSpace": ref("Player/CameraRig/TrackingSpace"),
             "CenterEyeAnchor": ref("Player/CameraRig/TrackingSpace/Head"),
             "LeftHandAnchor": ref("Player/CameraRig/TrackingSpace/LeftHandAnchor"),
             "RightHandAnchor": ref("Player/CameraRig/TrackingSpace/RightHandAnchor")},
            {"$type": "VRInput"},
            {"$type": "VREyeRaycaster", "m_VrInput": ref("Player/CameraRig"), "m_Reticle": ref("Player/CameraRig/Reticle"), "m_RayLength": 300},
            {"$type": "ReticleController", "m_Reticle": ref("Player/CameraRig/Reticle"),
             "m_NonCombatColor": [0.85, 1, 1, 0.9], "m_CombatColor": [1, 0.3, 0.2, 1]},
            {"$type": "CameraController", "m_Camera": ref("Player/CameraRig/TrackingSpace/Head")},
            {"$type": "FilterController"}],
         "children": [
             {"name": "TrackingSpace", "children": [
                 {"name": "Head", "tag": "MainCamera", "components": [
                     {"$type": "Camera", "FieldOfView": 70, "NearClipPlane": 0.05, "FarClipPlane": 400, "ClearFlags": "Skybox"},
                     {"$type": "AudioListener"}]},
                 {"name": "LeftHandAnchor"},
                 {"name": "RightHandAnchor", "children": [
                     {"name": "RightRemote", "components": [{"$type": "OVRGearVrController", "m_model": ref("Player/CameraRig/TrackingSpace/RightHandAnchor/RightRemote/Model"), "m_controller": "RTrackedRemote"}],
                      "children": [{"name": "Model", "active": False, "children": [
                          prim("Body", "Capsule", [0, 0, 0.05], [0.035, 0.06, 0.035], "ControllerBody", rot=[90, 0, 0]),
                          prim("Pad", "Cylinder", [0, 0.03, 0.06], [0.03, 0.005, 0.03], "CockpitPanel")]}]}]}]},
             {"name": "Reticle", "position": [0, 0, 5], "scale": [0.08, 0.08, 0.08], "components": [
                 {"$type": "SpriteRenderer", "Sprite": "ReticleSprite", "Material": "ReticleOverlay", "Color": [0.85, 1, 1, 0.9], "SortingOrder": 100},
                 {"$type": "VRReticle", "m_Camera": ref("Player/CameraRig/TrackingSpace/Head"), "m_DefaultDistance": 5}]}]}]}
content_duel.player(player)
content_mission.player(player)
write("templates/Player.json", player, "The player: camera rig with input, gaze and reticle, the hand controller, its own target; it makes the cockpit and the UI.")

write("templates/PlaylistHandler.json", {"name": "HangarMusic", "components": [{"$type": "PlaylistHandler"}],
    "children": [{"name": "Music", "components": [{"$type": "PlaylistController", "ControllerName": "Music", "InitialPlaylist": "Music", "PlayOnStart": True, "StartVolume": 0.6}]}]},
    "The hangar's music, kept playing across scene loads.")
from content_effects import write_effects_content; write_effects_content(write)

# ---- scenes --------------------------------------------------------------------------------------------------

def machine(name, states, start, variables=None, events=None):
    m = {"$type": "Fsm", "FsmName": name, "StartState": start, "States": states}
    if variables: m["Variables"] = variables
    if events: m["Events"] = events
    return m

def state(name, actions=(), transitions=()):
    return {"Name": name, "Actions": list(actions), "Transitions": [{"Event": e, "ToState": t} for e, t in transitions]}

def notify(term, kind="Generic"):
    return {"$type": "UIShowNotification", "m_NotificationType": kind, "m_Text": term, "m_Localize": True}

def show_waypoint(name): return {"$type": "ActivateWaypoint", "m_WaypointName": name}
def show_interaction(name): return {"$type": "ActivateInteraction", "m_InteractionWaypointName": name}

def arrival_machine(term, shows):
    return machine("Arrival", [
        state("Idle", transitions=[("Initialize", "Arrive")]),
        state("Arrive", [notify(term)] + shows, [("FINISHED", "Here"), ("Finish", "Idle")]),
        state("Here", transitions=[("Finish", "Idle"), ("Initialize", "Arrive")])], "Idle")

def waypoint(name, pos, facing, term, shows, recenter=False):
    return {"name": name, "position": pos, "rotation": [0, facing, 0], "components": [
        {"$type": "Waypoint", "m_Label": "marker_" + name.lower(), "m_Recenter": recenter, "m_FadeInDuration": 0.5, "m_FadeOutDuration": 0.5},
        arrival_machine(term, shows)]}

waypoints = [
    waypoint("Gate", [0, 0, -14], 0, "hangar_gate", [show_waypoint("Bay"), show_waypoint("Tower")]),
    waypoint("Bay", [-8, 0, 4], 20, "hangar_bay", [show_waypoint("Gate"), show_waypoint("Yard"), show_interaction("CockpitEnter")]),
    waypoint("Tower", [9, 0, 2], -30, "hangar_tower", [show_waypoint("Gate"), show_waypoint("Yard")]),
    waypoint("Yard", [0, 0, 16], 180, "hangar_yard", [show_waypoint("Gate"), show_waypoint("Bay"), show_waypoint("Tower")]),
]

# Interactions stand on the floor like waypoints (their icons float at the template's elevation): the enter sign
# between the bay and the vehicle's tail, in full view from the bay; the exit sign off the vehicle's right side,
# seen from the seat past the hull.
interactions = [
    {"name": "CockpitEnter", "position": [-8, 0, 6.0], "components": [
        {"$type": "Interaction", "m_InteractionType": "CockpitEnter", "m_Label": "marker_cockpit_enter"},
        # Seated, the vehicle's menu offers the mission: start it, and with progress saved continue it or clear it.
        machine("Seat", [
            state("Idle", transitions=[("Initialize", "Enter")]),
            state("Enter", [{"$type": "SetPlayerState", "m_PlayerState": "AutoMenuMode"},
                            {"$type": "HideInteraction", "m_HideAllIntearctions": True},
                            notify("cockpit_menu", "SingleText"),
                            show_interaction("CockpitExit"), show_interaction("MissionStart"),
                            {"$type": "HasSave", "m_HasSave": "Saved", "m_EmptySave": "Empty"}],
                  [("Saved", "Saved"), ("Empty", "Idle")]),
            state("Saved", [show_interaction("MissionContinue"), show_interaction("MissionReset")], [("FINISHED", "Idle")])],
            "Idle", events=["Saved", "Empty"])]},
    {"name": "CockpitExit", "position": [-5.0, 0, 7.5], "components": [
        {"$type": "Interaction", "m_InteractionType": "CockpitExit", "m_Label": "marker_cockpit_exit"},
        machine("Leave", [
            state("Idle", transitions=[("Initialize", "Leave")]),
            state("Leave", [{"$type": "SetPlayerState", "m_PlayerState": "SelfMode"},
                            {"$type": "HideInteraction", "m_HideAllIntearctions": True},
                            notify("cockpit_left", "SingleText"),
                            show_interaction("CockpitEnter")], [("FINISHED", "Idle")])], "Idle")]},
] + content_mission.hangar_mission_interactions(sys.modules[__name__])

hangar = [
    {"name": "Floor", "position": [0, -0.05, 0], "scale": [60, 0.1, 60], "components": [
        {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "HangarFloor"}, {"$type": "BoxCollider"}]},
    box("BackWall", [0, 4, 26], [40, 8, 0.6], "Concrete", True),
    box("LeftWall", [-20, 4, 6], [0.6, 8, 40], "Concrete", True),
    box("RightWall", [20, 4, 6], [0.6, 8, 40], "Concrete", True),
    box("FrontWallLeft", [-12, 4, -14], [16, 8, 0.6], "Concrete", True),
    box("FrontWallRight", [12, 4, -14], [16, 8, 0.6], "Concrete", True),
    box("RoofBeamA", [0, 8.2, 0], [40, 0.4, 0.6], "HangarRoof"),
    box("RoofBeamB", [0, 8.2, 12], [40, 0.4, 0.6], "HangarRoof"),
    box("Tower", [13, 3, 6], [4, 6, 4], "DarkMetal", True, children=[
        {"name": "Window", "position": [0, 0.3, -0.51], "scale": [0.8, 0.2, 0.01],
         "components": [{"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "CockpitPanel"}]}]),
    box("Vehicle", [-8, 0.9, 9], [3, 1.2, 5], "Vehicle", True),
    prim("VehicleNose", "Cone", [-8, 0.9, 12.2], [2.2, 1.6, 2.2], "Vehicle", rot=[90, 0, 0]),
    box("CrateA", [15, 0.6, -8], [1.2, 1.2, 1.2], "Crate", True),
    box("CrateB", [16.3, 0.5, -7.5], [1, 1, 1], "Crate", True, rot=[0, 25, 0]),
    box("CrateC", [15.5, 1.6, -8], [0.9, 0.9, 0.9], "Crate", True, rot=[0, 10, 0]),
    prim("BarrelA", "Cylinder", [-14, 0.6, -8], [1, 1.2, 1], "Rust"),
    prim("BarrelB", "Cylinder", [-15.2, 0.6, -7.4], [1, 1.2, 1], "Rust"),
    box("StripeA", [0, 0.01, -4], [0.4, 0.02, 14], "Warning"),
    box("StripeB", [0, 0.01, 8], [16, 0.02, 0.4], "Warning"),
]

# Every scene's bootstrap: the scene manager with its pools, the headset reload to the loading scene, and the
# scene's mission state machine.
def scene_manager(start_waypoint, mission):
    return {"name": "SceneManager", "components": [
        {"$type": "SceneManager", "m_PlayerTemplate": tmpl("Player"), "m_Skybox": True,
         "m_PoolManager": ref("SceneManager"), "m_PlaylistTemplate": tmpl("PlaylistHandler"),
         "m_WaypointManager": {"m_WaypointStart": ref("Waypoints/" + start_waypoint)}},
        {"$type": "PoolManager"},
        {"$type": "VovovAvezHMDReloader", "m_LevelToLoad": "Loader"},
        mission],
     "children": [pools()] + HIT_EFFECT_POOLS}

scene00 = {"objects": [
    scene_manager("Gate", machine("Hangar", [
        state("Start", [{"$type": "GetSceneReferences"}], [("FINISHED", "Welcome")]),
        state("Welcome", [{"$type": "UIShowBinoculars", "m_Show": True},
                          {"$type": "UIShowWindow", "m_WindowType": "VovovAvezIntro"},
                          notify("hangar_welcome", "SingleText")], [])], "Start")),
    {"name": "Environment", "components": [
        {"$type": "GlobalDayCicleControl", "m_SkyColorTop": [0.28, 0.42, 0.78, 1], "m_SkyColorBottom": [1.0, 0.72, 0.48, 1],
         "m_SkyDifference": 0.45, "m_AmbientColorIntensity": 0.6, "m_FogIntensity": 0.7, "m_FogDistance": 90,
         "m_FogColor": [0.86, 0.72, 0.62, 1]}]},
    {"name": "Hangar", "children": hangar},
    {"name": "Waypoints", "children": waypoints},
    {"name": "Interactions", "children": interactions},
]}
write("scenes/Scene_00.json", scene00, "The hangar: four waypoints chosen by gaze and the cockpit to climb in and out of.")

loader = {"objects": [
    {"name": "Loader", "components": [{"$type": "VovovAvezReloader", "m_SceneToLoad": "Scene_00", "m_LoadingBar": ref("Canvas/BarBack/Bar")}]},
    {"name": "Environment", "components": [
        {"$type": "GlobalDayCicleControl", "m_SkyColorTop": [0.05, 0.07, 0.12, 1], "m_SkyColorBottom": [0.12, 0.16, 0.22, 1]}]},
    {"name": "Camera", "position": [0, 1.7, 0], "tag": "MainCamera",
     "components": [{"$type": "Camera", "FieldOfView": 70, "ClearFlags": "Skybox"}]},
    {"name": "Canvas", "components": [{"$type": "Canvas", "RenderMode": "ScreenSpaceCamera", "WorldCamera": ref("Camera"), "PlaneDistance": 1}],
     "children": [
         {"name": "Title", "components": [rect([0.5, 0.5], [0.5, 0.5], [-300, 20], [300, 90]),
                                          {"$type": "Text", "Value": "Vovov Avez", "FontSize": 48, "Alignment": "MiddleCenter"}]},
         {"name": "BarBack", "components": [rect([0.5, 0.5], [0.5, 0.5], [-300, -30], [300, -10]),
                                            {"$type": "Image", "Sprite": "WhiteSprite", "Color": [1, 1, 1, 0.15]}],
          "children": [busy_segment()]}]}]}
write("scenes/Loader.json", loader, "The loading scene: a busy bar, then the hangar.")

content_enemies.write_all(write, HIT_EFFECT_POOLS, pools()["children"])
content_mission.write_all(sys.modules[__name__])
DUEL_SCENES = content_duel.write_all(sys.modules[__name__])

with open(os.path.join(ROOT, "scenes.json"), "w") as f:
    f.write("// The scenes of the game, in build order: the first one is where the game starts.\n")
    # The practice scenes come after the mission's, whose build numbers are its levels.
    f.write(json.dumps({"scenes": ["Loader", "Scene_00"] + content_mission.SCENES + DUEL_SCENES}, indent=2) + "\n")
