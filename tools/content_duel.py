"""The sword duel's content: the arrow window and the two sword tutorials of the UI, the player's sword and its
pooled slash trail, the robot warrior, the stroke sequences and attack groups, and the practice scene where the
duel can be tried before the arena exists. hangar_content.py calls in here; its helpers arrive as `h`."""

CYAN = [0.2, 0.95, 1, 1]

# ---- assets --------------------------------------------------------------------------------------------------

def seq(name, strokes):
    assert 1 <= len(strokes) <= 8, name
    return {"$type": "DrawSequence", "name": name,
            "m_DrawSequence": [{"m_DrawType": t, "m_Duration": d} for t, d in strokes]}

# Tutorial strokes give 2 to 3 s, fight strokes 1 to 1.5 s; at most eight strokes a sequence.
SEQUENCES = [
    seq("TutorialSword_A", [("HorizontalRight", 3), ("HorizontalLeft", 3), ("VerticalDown", 3)]),
    seq("TutorialSword_B", [("HorizontalLeft", 3), ("VerticalUp", 3), ("HorizontalRight", 3)]),
    seq("TutorialSword2_A", [("DiagonalUpRight", 2.5), ("DiagonalDownLeft", 2.5), ("DiagonalUpLeft", 2), ("DiagonalDownRight", 2)]),
    seq("TutorialSword2_B", [("DiagonalDownRight", 2.5), ("DiagonalUpLeft", 2.5), ("VerticalDown", 2), ("DiagonalUpRight", 2)]),
    seq("Fight_A", [("HorizontalRight", 1.5), ("VerticalDown", 1.2), ("HorizontalLeft", 1.2)]),
    seq("Fight_B", [("DiagonalDownLeft", 1.5), ("DiagonalUpRight", 1.2), ("VerticalUp", 1.0)]),
    seq("Fight_C", [("VerticalDown", 1.5), ("HorizontalLeft", 1.2), ("DiagonalUpRight", 1.2), ("HorizontalRight", 1.0)]),
    seq("Fight_D", [("HorizontalLeft", 1.5), ("DiagonalDownRight", 1.2), ("DiagonalUpLeft", 1.0), ("VerticalDown", 1.0),
                    ("HorizontalRight", 1.0)]),
]

def group(name, members):
    return {"$type": "DrawSequenceGroup", "name": name, "m_DrawSequenceGroup": members}

# The controller group and the touchpad group of each stage: the same strokes (a diagonal accepts either of its two
# cardinal swipes on the touchpad), kept apart so either can be tuned on its own.
GROUPS = [
    group("TutorialSwordController", ["TutorialSword_A", "TutorialSword_B"]),
    group("TutorialSwordTouchpad", ["TutorialSword_A", "TutorialSword_B"]),
    group("TutorialSword2Controller", ["TutorialSword2_A", "TutorialSword2_B"]),
    group("TutorialSword2Touchpad", ["TutorialSword2_A", "TutorialSword2_B"]),
    group("FightController", ["Fight_A", "Fight_B", "Fight_C", "Fight_D"]),
    group("FightTouchpad", ["Fight_A", "Fight_B", "Fight_C"]),
]

ATTACKS = [{"$type": "ArrowAnimationGroup", "name": "RobotAttacks", "m_DuelAnimationStates": ["Attack_A", "Attack_B", "Attack_C"]}]

def animation_assets(h):
    clip, track = h.clip, h.track
    def held(path, prop, value, length):
        return track(path, prop, [(0, value), (length, value)])
    def sound(time, group): return {"Time": time, "Method": "PlaySoundGroup", "StringArgument": group}
    def attack(name, arm_prop, arm_keys, rig_keys, lunge_fx, lunge_sound):
        # Wind-up, the strike that starts the strokes (Attack), the blow landing (Damage), the recovery (AnimationEnd);
        # the lunge and the blade's swing are heard.
        c = clip(name, 2.0, [track("Rig/RightArm", arm_prop, arm_keys), track("Rig", "PositionZ", rig_keys)])
        c["Events"] = [{"Time": 0.3, "Method": lunge_fx}, sound(0.3, lunge_sound), {"Time": 0.6, "Method": "Attack"},
                       sound(1.15, "RobotSwing"), {"Time": 1.4, "Method": "Damage"}, {"Time": 1.95, "Method": "AnimationEnd"}]
        return c
    def hit(i, rot):
        c = clip(f"RobotHit{i}", 0.6, [track("Rig", "RotationX", [(0, 0), (0.15, rot), (0.6, 0)]),
                                       track("Rig", "RotationZ", [(0, 0), (0.15, (i - 1) * 12), (0.6, 0)])])
        c["Events"] = [sound(0.0, "RobotHit")]
        return c
    robot_states = [
        {"Name": "Sheathed", "Clip": "RobotSheathed",
         "Transitions": [{"To": "DrawSword", "Conditions": [{"Parameter": "DrawSword", "Mode": "If"}]}]},
        {"Name": "DrawSword", "Clip": "RobotDrawSword", "Transitions": [{"To": "Idle", "HasExitTime": True, "ExitTime": 1.0}]},
        {"Name": "Idle", "Clip": "RobotIdle"},
    ] + [{"Name": a, "Clip": "Robot" + a, "Transitions": [{"To": "Idle", "HasExitTime": True, "ExitTime": 1.0}]}
         for a in ("Attack_A", "Attack_B", "Attack_C")] + [
        {"Name": f"Hit{i}", "Clip": f"RobotHit{i}", "Transitions": [{"To": "Idle", "HasExitTime": True, "ExitTime": 1.0}]}
        for i in range(3)]
    robot_any = [{"To": a, "Conditions": [{"Parameter": a, "Mode": "If"}]} for a in ("Attack_A", "Attack_B", "Attack_C")] + [
        {"To": f"Hit{i}", "Conditions": [{"Parameter": "Hit", "Mode": "If"}, {"Parameter": "HitRandom", "Mode": "Equals", "Threshold": i}]}
        for i in range(3)]
    sheathed = clip("RobotSheathed", 1.0, [held("Rig/RightArm", "RotationX", 20, 1.0)])
    sheathed["Events"] = [{"Time": 0.6, "Method": "SwordShow"}]
    return [
        # The slash across the view: it opens along the stroke, then thins away; real time, so slow motion keeps it brisk.
        clip("SwordTrailIdle", 0.1, [held("Slash", "ScaleX", 0, 0.1)]),
        clip("SwordTrailSlice", 0.35, [track("Slash", "ScaleX", [(0, 0), (0.1, 2.4), (0.22, 2.4), (0.35, 0)]),
                                       track("Slash", "ScaleY", [(0, 0.05), (0.22, 0.03), (0.35, 0.005)]),
                                       track("Slash", "PositionX", [(0, -0.5), (0.22, 0.15), (0.35, 0.3)])]),
        {"$type": "AnimatorController", "name": "SwordTrail", "DefaultState": "Idle",
         "Parameters": [{"Name": "Slice", "Type": "Trigger"}],
         "States": [{"Name": "Idle", "Clip": "SwordTrailIdle"},
                    {"Name": "Slice", "Clip": "SwordTrailSlice", "Transitions": [{"To": "Idle", "HasExitTime": True, "ExitTime": 1.0}]}],
         "AnyStateTransitions": [{"To": "Slice", "Conditions": [{"Parameter": "Slice", "Mode": "If"}]}]},
        # The player's arm: raised ready, lowered (out of the way of the arrows) while the strokes run.
        clip("SwordArmLowered", 0.25, [track("Arm", "PositionY", [(0, 0), (0.25, -0.35)]), track("Arm", "RotationX", [(0, -30), (0.25, 35)])]),
        clip("SwordArmRaised", 0.25, [track("Arm", "PositionY", [(0, -0.35), (0.25, 0)]), track("Arm", "RotationX", [(0, 35), (0.25, -30)])]),
        {"$type": "AnimatorController", "name": "SwordArm", "DefaultState": "Lowered",
         "Parameters": [{"Name": "On", "Type": "Bool"}],
         "States": [{"Name": "Lowered", "Clip": "SwordArmLowered", "Transitions": [{"To": "Raised", "Conditions": [{"Parameter": "On", "Mode": "If"}]}]},
                    {"Name": "Raised", "Clip": "SwordArmRaised", "Transitions": [{"To": "Lowered", "Conditions": [{"Parameter": "On", "Mode": "IfNot"}]}]}]},
        # The robot: it draws its sword once, then waits; three attacks, three ways to reel.
        sheathed,
        dict(clip("RobotDrawSword", 0.5, [track("Rig/RightArm", "RotationX", [(0, 20), (0.25, -100), (0.5, -20)])]),
             Events=[sound(0.1, "RobotSwing")]),
        clip("RobotIdle", 2.0, [track("Rig", "PositionY", [(0, 0), (1.0, 0.05), (2.0, 0)]),
                                held("Rig/RightArm", "RotationX", -20, 2.0)], wrap="Loop"),
        attack("RobotAttack_A", "RotationX", [(0, -20), (0.6, -160), (1.4, 40), (2.0, -20)],
               [(0, 0), (0.6, 0.2), (1.4, 1.4), (2.0, 0)], "PlayDashFX", "RobotDash"),
        attack("RobotAttack_B", "RotationZ", [(0, 0), (0.6, 110), (1.4, -60), (2.0, 0)],
               [(0, 0), (0.6, -0.2), (1.4, 1.2), (2.0, 0)], "PlayStepFX", "RobotStep"),
        attack("RobotAttack_C", "RotationX", [(0, -20), (0.6, -70), (1.4, -95), (2.0, -20)],
               [(0, 0), (0.6, -0.4), (1.4, 1.6), (2.0, 0)], "PlayDragFX", "RobotDrag"),
        hit(0, -25), hit(1, -18), hit(2, -30),
        {"$type": "AnimatorController", "name": "RobotWarrior", "DefaultState": "Sheathed",
         "Parameters": [{"Name": p, "Type": "Trigger"} for p in ("Attack_A", "Attack_B", "Attack_C", "DrawSword", "Hit")]
                       + [{"Name": "HitRandom", "Type": "Int"}],
         "States": robot_states, "AnyStateTransitions": robot_any},
        clip("RobotSwordOff", 0.1, [held("Blade", "Active", 0, 0.1)]),
        clip("RobotSwordOn", 0.1, [held("Blade", "Active", 1, 0.1)]),
        {"$type": "AnimatorController", "name": "RobotSword", "DefaultState": "Off",
         "Parameters": [{"Name": "On", "Type": "Bool"}],
         "States": [{"Name": "Off", "Clip": "RobotSwordOff", "Transitions": [{"To": "On", "Conditions": [{"Parameter": "On", "Mode": "If"}]}]},
                    {"Name": "On", "Clip": "RobotSwordOn", "Transitions": [{"To": "Off", "Conditions": [{"Parameter": "On", "Mode": "IfNot"}]}]}]},
    ]

def assets(h):
    return {"assets": [
        {"$type": "Texture2D", "name": "DuelArrow", "width": 64, "height": 64, "pattern": "arrow", "color": [1, 1, 1, 1], "color2": [1, 1, 1, 0]},
        {"$type": "Sprite", "name": "DuelArrowSprite", "texture": "DuelArrow", "pixelsPerUnit": 64},
        {"$type": "Material", "name": "SwordBlade", "shader": "Unlit", "color": [0.75, 1, 1, 1], "floats": {"_Emission": 1}},
        {"$type": "Material", "name": "SwordHilt", "color": [0.2, 0.2, 0.24, 1]},
        {"$type": "Material", "name": "SwordSlash", "shader": "UnlitAdditive", "color": [0.3, 1, 1, 1], "blend": "Additive"},
        {"$type": "Material", "name": "RobotArmour", "color": [0.3, 0.3, 0.34, 1]},
        {"$type": "Material", "name": "RobotJoint", "color": [0.12, 0.12, 0.14, 1]},
        {"$type": "Material", "name": "RobotEye", "shader": "Unlit", "color": [1, 0.15, 0.1, 1], "floats": {"_Emission": 1}},
        {"$type": "Material", "name": "RobotBlade", "shader": "Unlit", "color": [1, 0.3, 0.2, 1], "floats": {"_Emission": 1}},
        {"$type": "Material", "name": "DuelSpark", "shader": "UnlitAdditive", "color": [0.4, 1, 1, 1], "mainTexture": "SoftDot"},
        {"$type": "Material", "name": "ArenaFloor", "color": [0.22, 0.16, 0.16, 1]},
        {"$type": "Material", "name": "ArenaRing", "shader": "Unlit", "color": [0.9, 0.2, 0.15, 1], "floats": {"_Emission": 1}},
    ] + animation_assets(h) + SEQUENCES + GROUPS + ATTACKS}

# ---- UI: the arrow window and the sword tutorials ----------------------------------------------------------------

def arrow_window(h):
    rect, ref = h.rect, h.ref
    def image(name, r, sprite, color, extra=None, children=None):
        comp = {"$type": "Image", "Sprite": sprite, "Color": color}
        comp.update(extra or {})
        o = {"name": name, "components": [r, comp]}
        if children:
            o["children"] = children
        return o
    centre = ([0.5, 0.5], [0.5, 0.5])
    return {"name": "DuelArrow", "active": False, "components": [
        {"$type": "Canvas", "RenderMode": "WorldSpace"}, rect(*centre, [-110, -110], [110, 110]),
        {"$type": "UIWindowDuelArrow", "m_ArrowTransform": ref("DuelArrow/Arrow"),
         "m_ArrowFillImage": ref("DuelArrow/Countdown"), "m_ArrowScanImage": ref("DuelArrow/Arrow/Scan"),
         "m_ArrowStrengthFeedbackImage": ref("DuelArrow/Gauge/Strength"),
         "m_DuelArrowDefaultDistance": 5, "m_DuelArrowDefaultScale": 0.5}],
        "children": [
            image("RingBack", rect(*centre, [-100, -100], [100, 100]), "ReticleSprite", [1, 1, 1, 0.18]),
            image("Countdown", rect(*centre, [-100, -100], [100, 100]), "ReticleSprite", CYAN,
                  {"Type": "Filled", "FillMethod": "Radial360", "FillOrigin": 2, "FillAmount": 1}),
            image("Gauge", rect(*centre, [112, -80], [128, 80]), "WhiteSprite", [1, 1, 1, 0.15],
                  children=[image("Strength", rect([0, 0], [1, 1], [0, 0], [0, 0]), "WhiteSprite", [1, 0.75, 0.2, 1],
                                  {"Type": "Filled", "FillMethod": "Vertical", "FillOrigin": 0, "FillAmount": 0})]),
            # Its own canvas, so it can turn to the stroke's angle; a hair in front of the ring.
            {"name": "Arrow", "position": [0, 0, -2], "components": [{"$type": "Canvas", "RenderMode": "WorldSpace"},
                                                                     rect(*centre, [-70, -70], [70, 70])],
             "children": [image("Scan", rect(*centre, [-85, -85], [85, 85]), "DotSprite", [0.3, 1, 1, 0]),
                          image("Shape", rect(*centre, [-60, -60], [60, 60]), "DuelArrowSprite", [0.85, 1, 1, 1])]},
        ]}

def tutorial_variant(h, name, root, term, text):
    rect = h.rect
    return {"name": name, "active": False, "components": [
        rect([0, 0], [1, 1], [0, 0], [0, 0]),
        {"$type": "Image", "Sprite": "WhiteSprite", "Color": [0.1, 0.1, 0.1, 0.7]},
        {"$type": "Animator", "m_Controller": "Panel"},
        {"$type": "UIWindowBase"}],
        "children": [{"name": "Text", "components": [
            rect([0, 0], [1, 1], [12, 6], [-12, -6]),
            {"$type": "Text", "Value": text, "FontSize": 22, "Alignment": "MiddleCenter"}, {"$type": "Localize", "Term": term}]}]}

def sword_tutorial(h, name, term, controller_text, touchpad_text):
    """A tutorial with the hand-controller and the touchpad wording; each also says how to do it at a desktop."""
    rect, ref = h.rect, h.ref
    return {"name": name, "components": [
        # Between the notices at the top and the stroke's arrow in the middle, clear of both.
        rect([0.5, 0.655], [0.5, 0.655], [-330, -46], [330, 46]),
        {"$type": "UITutorialWindowBase", "m_ControllerTutorial": ref(f"{name}/Controller"), "m_TouchpadTutorial": ref(f"{name}/Touchpad")}],
        "children": [tutorial_variant(h, "Controller", name, term + "_controller", controller_text),
                     tutorial_variant(h, "Touchpad", name, term + "_touchpad", touchpad_text)]}

def ui(ui_template):
    """Hooks the duel's panels into the UI template."""
    manager = ui_template["components"][0]
    manager["m_TutorialSwordTemplate"] = {"$template": "TutorialSword"}
    manager["m_TutorialSword2Template"] = {"$template": "TutorialSword2"}
    manager["m_DuelArrowTemplate"] = {"$template": "DuelArrow"}

def player(player_template):
    """The player's sword, for the duel mode."""
    player_template["components"][0]["m_SwordTemplate"] = {"$template": "Sword"}

# ---- the sword, its trail, the robot -------------------------------------------------------------------------

def sword(h):
    prim = h.prim
    return {"name": "Sword", "components": [
        {"$type": "PooledObject"},
        {"$type": "Animator", "m_Controller": "SwordArm", "UpdateMode": "UnscaledTime"},
        {"$type": "SwordController", "m_SwordTrailTemplate": {"$template": "SwordTrail"}, "m_AnimatorController": h.ref("Sword"),
         "m_LerpSpeed": 5}],
        "children": [{"name": "Arm", "rotation": [35, 0, 0], "position": [0, -0.35, 0], "children": [
            prim("Hilt", "Cylinder", [0, 0, 0], [0.035, 0.08, 0.035], "SwordHilt", rot=[90, 0, 0]),
            prim("Guard", "Cube", [0, 0, 0.09], [0.16, 0.025, 0.03], "SwordHilt"),
            prim("Blade", "Cube", [0, 0, 0.55], [0.03, 0.012, 0.85], "SwordBlade")]}]}

def sword_trail(h):
    return {"name": "SwordTrail", "components": [
        {"$type": "PooledObject"},
        {"$type": "Animator", "m_Controller": "SwordTrail", "UpdateMode": "UnscaledTime"}],
        "children": [h.prim("Slash", "Cube", [0, 0, 1.2], [0, 0.05, 0.01], "SwordSlash")]}

def robot(h):
    prim, ref = h.prim, h.ref
    fx = lambda name, count, speed, size, pos: {"name": name, "position": pos, "components": [
        h.burst(name, count, speed, size, 0.4, "DuelSpark", cone=60)]}
    return {"name": "RobotWarrior", "components": [
        {"$type": "Animator", "m_Controller": "RobotWarrior"},
        {"$type": "PlaySoundOnAnimationEvent"},  # the clips' lunges, swings and hits are heard
        {"$type": "RobotWarriorController", "m_Animator": ref("RobotWarrior"), "m_SwordAnimator": ref("RobotWarrior/Rig/RightArm/Sword"),
         "m_DamageFX": ref("RobotWarrior/DamageFX"), "m_JumpFX": ref("RobotWarrior/DashFX"), "m_DashFX": ref("RobotWarrior/DashFX"),
         "m_StepFX": ref("RobotWarrior/StepFX"), "m_DragLeftFX": ref("RobotWarrior/DragLeftFX"), "m_DragRightFX": ref("RobotWarrior/DragRightFX")}],
        "children": [
            {"name": "Rig", "children": [
                prim("Legs", "Cube", [0, 0.6, 0], [0.7, 1.2, 0.45], "RobotJoint"),
                prim("Torso", "Cube", [0, 1.65, 0], [1.1, 0.9, 0.6], "RobotArmour"),
                prim("Head", "Cube", [0, 2.35, 0], [0.45, 0.4, 0.45], "RobotArmour"),
                prim("EyeLeft", "Sphere", [-0.1, 2.38, 0.23], [0.08, 0.05, 0.02], "RobotEye"),
                prim("EyeRight", "Sphere", [0.1, 2.38, 0.23], [0.08, 0.05, 0.02], "RobotEye"),
                {"name": "LeftArm", "position": [-0.7, 2.0, 0], "children": [prim("Upper", "Cube", [0, -0.45, 0], [0.25, 0.9, 0.25], "RobotArmour")]},
                {"name": "RightArm", "position": [0.7, 2.0, 0], "children": [
                    prim("Upper", "Cube", [0, -0.45, 0], [0.25, 0.9, 0.25], "RobotArmour"),
                    {"name": "Sword", "position": [0, -0.9, 0.1], "components": [{"$type": "Animator", "m_Controller": "RobotSword"}],
                     "children": [prim("Hilt", "Cylinder", [0, 0, 0], [0.06, 0.12, 0.06], "RobotJoint", rot=[90, 0, 0]),
                                  {"name": "Blade", "active": False, "children": [prim("Edge", "Cube", [0, 0, 0.9], [0.06, 0.03, 1.6], "RobotBlade")]}]}]}]},
            fx("DamageFX", 24, 4, 0.08, [0, 1.7, 0.4]),
            fx("DashFX", 12, 2, 0.12, [0, 0.1, 0]),
            fx("StepFX", 8, 1.5, 0.1, [0, 0.05, 0.3]),
            fx("DragLeftFX", 10, 2, 0.08, [-0.4, 0.05, 0]),
            fx("DragRightFX", 10, 2, 0.08, [0.4, 0.05, 0]),
        ]}

# ---- the practice scene ----------------------------------------------------------------------------------------

PRACTICE_SCENE = "DuelPractice"

def duel_pools(h):
    """The pools a scene with a duel keeps (the player's sword and its slash trail); add them to the scene's pools."""
    return [{"name": t + "Pool", "components": [{"$type": "ObjectPool", "m_Template": h.tmpl(t), "m_Size": 1}]}
            for t in ("Sword", "SwordTrail")]

def practice_scene(h):
    machine, state, notify = h.machine, h.state, h.notify
    def sequence(stage, fail, win, weak=None):
        a = {"$type": "PlayDuelSequence", "m_Sequence": stage + "Controller", "m_Sequence_Touchpad": stage + "Touchpad",
             "onFailSequence": fail, "onCompleteSequence": win}
        if weak:
            a["onWeakSequence"] = weak
        return a
    def pause(seconds, then):
        return {"$type": "Wait", "m_Time": seconds, "finishEvent": then}
    fight = {"$type": "PlayDuelSequenceAgainstRobot", "m_Sequence": "FightController", "m_Sequence_Touchpad": "FightTouchpad",
             "m_ArrowPosition": h.var("ArrowAnchor"), "m_Animation": "RobotAttacks", "m_HitDamage": 0.1,
             "onFailSequence": "Lost", "onCompleteSequence": "Won"}
    mission = machine("Duel", [
        state("Start", [{"$type": "GetSceneReferences"}, {"$type": "UIShowBinoculars", "m_Show": False},
                       {"$type": "SetPlayerState", "m_PlayerState": "DuelMode"}], [("FINISHED", "Ready")]),
        state("Ready", [pause(2.5, "Go")], [("Go", "Tutorial")]),
        state("Tutorial", [{"$type": "UIShowTutorial", "m_TutorialType": "Sword", "m_Delay": 0},
                           sequence("TutorialSword", "Missed", "Tutorial2Intro")], [("Missed", "TutorialMissed"), ("Tutorial2Intro", "Tutorial2Intro")]),
        state("TutorialMissed", [notify("duel_missed", "SingleText"), pause(1.5, "Again")], [("Again", "Tutorial")]),
        state("Tutorial2Intro", [{"$type": "UIHideWindow", "m_WindowType": "Tutorial"}, notify("duel_good", "SingleText"), pause(1.5, "Go")],
              [("Go", "Tutorial2")]),
        state("Tutorial2", [{"$type": "UIShowTutorial", "m_TutorialType": "Sword2", "m_Delay": 0},
                            sequence("TutorialSword2", "Missed", "Done", weak="Weak")],
              [("Missed", "Tutorial2Missed"), ("Weak", "Tutorial2Weak"), ("Done", "FightIntro")]),
        state("Tutorial2Missed", [notify("duel_missed", "SingleText"), pause(1.5, "Again")], [("Again", "Tutorial2")]),
        state("Tutorial2Weak", [notify("duel_weak", "SingleText"), pause(1.5, "Again")], [("Again", "Tutorial2")]),
        state("FightIntro", [{"$type": "UIHideWindow", "m_WindowType": "Tutorial"}, notify("duel_fight", "SingleText"), pause(2.0, "Go")],
              [("Go", "Fight")]),
        state("Fight", [fight], [("Won", "Won"), ("Lost", "Lost")]),
        state("Won", [notify("duel_won", "SingleText"), pause(2.5, "Again")], [("Again", "Fight")]),
        state("Lost", [notify("duel_lost", "SingleText"), pause(2.5, "Again")], [("Again", "Fight")]),
    ], "Start", variables={"GameObjects": [{"Name": "ArrowAnchor", "Value": h.ref("Arena/RobotWarrior/ArrowAnchor")}]})
    pools = h.pools()
    pools["children"] += duel_pools(h)
    robot_in_scene = {"name": "RobotWarrior", "template": "RobotWarrior", "position": [0, 0, 8], "rotation": [0, 180, 0],
                      "children": [{"name": "ArrowAnchor", "position": [0, 1.8, 1.2]}]}
    return {"objects": [
        {"name": "SceneManager", "components": [
            {"$type": "SceneManager", "m_PlayerTemplate": h.tmpl("Player"), "m_Skybox": True, "m_PoolManager": h.ref("SceneManager")},
            {"$type": "PoolManager"},
            {"$type": "VovovAvezHMDReloader", "m_LevelToLoad": "Loader"},
            mission],
         "children": [pools]},
        {"name": "Environment", "components": [
            {"$type": "GlobalDayCicleControl", "m_SkyColorTop": [0.08, 0.02, 0.05, 1], "m_SkyColorBottom": [0.55, 0.12, 0.1, 1],
             "m_SkyDifference": 0.5, "m_AmbientColorIntensity": 0.55, "m_FogIntensity": 0.6, "m_FogDistance": 60,
             "m_FogColor": [0.3, 0.08, 0.08, 1]}]},
        {"name": "Arena", "children": [
            {"name": "Floor", "position": [0, -0.05, 0], "scale": [40, 0.1, 40], "components": [
                {"$type": "MeshFilter", "Mesh": "Cube"}, {"$type": "MeshRenderer", "Material": "ArenaFloor"}, {"$type": "BoxCollider"}]},
            h.prim("Ring", "Cylinder", [0, 0.01, 5], [9, 0.02, 9], "ArenaRing"),
            h.prim("RingInner", "Cylinder", [0, 0.02, 5], [8.6, 0.02, 8.6], "ArenaFloor"),
            robot_in_scene]},
    ]}

def write_all(h):
    """Writes every duel file; returns the scenes to list after the game's own."""
    h.write("assets/duel.json", assets(h), "The sword duel's textures, materials, animations, stroke sequences and attack groups.")
    h.write("templates/DuelArrow.json", arrow_window(h), "The duel's stroke arrow: countdown ring, strength gauge and the arrow itself.")
    h.write("templates/TutorialSword.json", sword_tutorial(h, "TutorialSword", "tutorial_sword",
            "Swing the controller hard the way the arrow points\nDesktop: C, then flick the mouse\nGamepad: Y, then snap the right stick",
            "Swipe the touchpad the way the arrow points\nDesktop: arrow keys or drag the mouse\nGamepad: the d-pad"), "The first sword tutorial: strokes by direction.")
    h.write("templates/TutorialSword2.json", sword_tutorial(h, "TutorialSword2", "tutorial_sword2",
            "One full, fast swing before the ring runs out; a half swing is weak\nDesktop: flick the mouse fast\nGamepad: snap the right stick all the way",
            "Diagonals: swipe either way the arrow leans, before the ring runs out\nDesktop: arrow keys or drag the mouse\nGamepad: the d-pad"),
            "The second sword tutorial: diagonal strokes against the clock.")
    h.write("templates/Sword.json", sword(h), "The player's sword arm for the duel, with its slash trail.")
    h.write("templates/SwordTrail.json", sword_trail(h), "The slash drawn across the view at every delivered stroke.")
    h.write("templates/RobotWarrior.json", robot(h), "The duel's opponent: its attack animations start the strokes and land the blows.")
    h.write(f"scenes/{PRACTICE_SCENE}.json", practice_scene(h), "Duel practice: the two sword tutorials, then exchanges against the robot warrior.")
    return [PRACTICE_SCENE]
