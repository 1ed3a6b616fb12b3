"""Writes content/Characters/Player.json, the jelly character: its model, eleven animation states
and effects, and content/Characters/JellyPreview.json, the model alone for the wardrobe's previews
(its looks come from make_looks.py). The template is committed; edit this file and run it again to change the character:

    python3 tools/character/make_player.py
"""
import json
import os
import re

MATS = {"#62D6FFA6": "JellyShell", "#1FA2EE": "JellyCore", "#8AE3FF": "JellyHand", "#2A8BDA": "JellyFoot",
        "#FFFFFF": "EyeWhite", "#8A2540": "Mouth", "#CFF3FF99": "Bubble"}
def mr(shape, color, gloss=None):
    if gloss is not None:
        m = "Materials/Eye" if color == "#1E2340" else "Characters/Materials/" + MATS[color]
    else:
        m = {"Color": color}
    return {"type": "MeshRenderer", "Shape": shape, "SharedMaterial": m}

def node(name, pos=None, scale=None, rot=None, comps=None, children=None, active=None):
    n = {"name": name}
    if active is not None: n["active"] = active
    if pos: n["position"] = pos
    if rot: n["rotation"] = rot
    if scale: n["scale"] = scale
    if comps: n["components"] = comps
    if children: n["children"] = children
    return n

SHELL = "#62D6FFA6"
CORE = "#1FA2EE"
HAND = "#8AE3FF"
FOOT = "#2A8BDA"

def curve(a, b=None):
    if b is None: return {"Mode": "Constant", "Constant": a}
    return {"Mode": "TwoConstants", "ConstantMin": a, "ConstantMax": b}

def fx(name, pos=None, rot=None, children=None, active=None, **f):
    c = {"type": "ParticleEffect", "PlayOnAwake": False}
    c.update(f)
    return node(name, pos=pos, rot=rot, comps=[c], children=children, active=active)

def burst(color, end, count, speed, size, shape="Sphere", radius=0.5, gravity=0.0, dur=0.6, additive=True):
    return dict(Looping=False, Duration=dur, EmissionRate=0, Bursts=[{"Time": 0, "Count": count}],
                StartLifetime=curve(0.45 * dur / 0.6, 0.8 * dur / 0.6), StartSpeed=curve(*speed), StartSize=curve(*size),
                StartColor=color, EndColor=end, Shape=shape, ShapeRadius=radius, GravityModifier=gravity,
                EndSizeMultiplier=0.2, Additive=additive)

eye = lambda name, x: node(name, pos=[x, 0.06, 0.47], children=[
    node("White", scale=[0.27, 0.33, 0.14], comps=[mr("Sphere", "#FFFFFF", 0.6)]),
    node("Pupil", pos=[0, -0.03, 0.05], scale=[0.18, 0.23, 0.08], comps=[mr("Sphere", "#1E2340", 0.9)]),
    node("Glint", pos=[0.04, 0.03, 0.09], scale=[0.07, 0.07, 0.03], comps=[mr("Sphere", "#FFFFFF")]),
])

face = node("Face", pos=[0, 0.78, 0], children=[
    eye("EyeL", -0.2), eye("EyeR", 0.2),
    node("Mouth", pos=[0, -0.2, 0.5], scale=[0.15, 0.07, 0.06], comps=[mr("Sphere", "#8A2540", 0.5)]),
    node("CheekL", pos=[-0.37, -0.13, 0.4], scale=[0.15, 0.08, 0.06], comps=[mr("Sphere", "#FF86AACC")]),
    node("CheekR", pos=[0.37, -0.13, 0.4], scale=[0.15, 0.08, 0.06], comps=[mr("Sphere", "#FF86AACC")]),
    node("Bubble", pos=[0.14, -0.16, 0.62], scale=[0.001, 0.001, 0.001], comps=[mr("Sphere", "#CFF3FF99", 1.0)]),
    node("FaceTX", active=False, children=[
        node("BrowL", pos=[-0.2, 0.27, 0.47], rot=[0, 0, -18], scale=[0.22, 0.05, 0.05], comps=[mr("Cube", "#26203A")]),
        node("BrowR", pos=[0.2, 0.27, 0.47], rot=[0, 0, 18], scale=[0.22, 0.05, 0.05], comps=[mr("Cube", "#26203A")]),
        fx("EyeFire", pos=[0, 0.3, 0.4], EmissionRate=18, Looping=True, StartLifetime=curve(0.25, 0.45),
           StartSpeed=curve(0.6, 1.2), StartSize=curve(0.08, 0.16), StartColor="#FFB03AFF", EndColor="#FF3A1A00",
           Shape="Cone", ShapeRadius=0.25, ShapeAngle=15, Additive=True),
    ]),
])

pose = node("Pose", children=[
    node("Body", children=[
        node("Core", pos=[0, 0.66, -0.02], scale=[0.8, 0.95, 0.72], comps=[mr("Sphere", CORE, 0.5)]),
        node("Shell", pos=[0, 0.72, 0], scale=[1.2, 1.42, 1.08], comps=[mr("Sphere", SHELL, 0.95)]),
        node("Tip", pos=[0, 1.36, -0.05], rot=[-14, 0, 0], scale=[0.3, 0.44, 0.28], comps=[mr("Sphere", SHELL, 0.95)]),
        node("Shine", pos=[-0.3, 1.1, 0.36], rot=[-20, -30, 25], scale=[0.14, 0.26, 0.06], comps=[mr("Sphere", "#FFFFFFDD")]),
        node("Shine2", pos=[-0.16, 1.3, 0.3], scale=[0.07, 0.07, 0.04], comps=[mr("Sphere", "#FFFFFFDD")]),
        # Seen from the run camera behind it, the back needs its own gloss.
        node("BackShine", pos=[0.3, 1.08, -0.36], rot=[20, 35, -25], scale=[0.13, 0.25, 0.06], comps=[mr("Sphere", "#FFFFFFCC")]),
        node("BackShine2", pos=[0.14, 1.3, -0.3], scale=[0.06, 0.06, 0.04], comps=[mr("Sphere", "#FFFFFFCC")]),
    ]),
    face,
    node("ArmL", pos=[-0.5, 0.62, 0], rot=[0, 0, 35], children=[
        node("Hand", pos=[-0.27, 0, 0], scale=[0.36, 0.2, 0.22], comps=[mr("Sphere", HAND, 0.8)])]),
    node("ArmR", pos=[0.5, 0.62, 0], rot=[0, 0, -35], children=[
        node("Hand", pos=[0.27, 0, 0], scale=[0.36, 0.2, 0.22], comps=[mr("Sphere", HAND, 0.8)])]),
    node("FootL", pos=[-0.25, 0.07, 0.06], scale=[0.34, 0.14, 0.42], comps=[mr("Sphere", FOOT, 0.6)]),
    node("FootR", pos=[0.25, 0.07, 0.06], scale=[0.34, 0.14, 0.42], comps=[mr("Sphere", FOOT, 0.6)]),
    node("BodyTX", active=False, children=[
        node("Aura", pos=[0, 0.74, 0], scale=[1.38, 1.62, 1.26], comps=[mr("Sphere", "#FFC24A26")]),
        node("Ring", pos=[0, 0.03, 0], scale=[1.7, 0.02, 1.7], comps=[mr("Cylinder", "#FF8A2A90")]),
    ]),
])

# ---- animation states (tracks on nodes below ModelTF) ----
P = "Jelly/Pose"
F = P + "/Face"
def tr(path, prop, keys, interp="Smooth"):
    return {"Path": path, "Property": prop, "Interpolation": interp, "Keys": [[k[0], *k[1]] for k in keys]}
def const(path, prop, v, length):
    return tr(path, prop, [(0, v), (length, v)], "Linear")
def eyes(keys, interp="Linear"):
    return [tr(F + "/EyeL", "Scale", keys, interp), tr(F + "/EyeR", "Scale", keys, interp)]
def arms(lkeys, rkeys, interp="Smooth"):
    return [tr(P + "/ArmL", "Rotation", lkeys, interp), tr(P + "/ArmR", "Rotation", rkeys, interp)]
def mirror(keys):
    return [(t, (x, -y, -z)) for t, (x, y, z) in keys]
def state(name, length, loop, tracks):
    return {"Name": name, "Clip": {"Name": name, "Length": length, "Loop": loop, "Tracks": tracks}}

ONE = (1, 1, 1); ZERO = (0, 0, 0)
states = []

# Plane: standing, breathing, a blink.
states.append(state("Plane", 2.0, True, [
    tr(P, "Scale", [(0, ONE), (1, (1.03, 0.97, 1.03)), (2, ONE)]),
    *eyes([(0, ONE), (1.7, ONE), (1.78, (1, 0.1, 1)), (1.86, ONE), (2, ONE)]),
    *arms([(0, (0, 0, 35)), (1, (0, 0, 28)), (2, (0, 0, 35))], mirror([(0, (0, 0, 35)), (1, (0, 0, 28)), (2, (0, 0, 35))])),
]))

# run: bouncing strides, leaning in, arms pumping, feet stepping.
sq, st = (1.07, 0.91, 1.07), (0.95, 1.07, 0.95)
states.append(state("run", 0.4, True, [
    tr(P, "Position", [(0, ZERO), (0.1, (0, 0.13, 0)), (0.2, ZERO), (0.3, (0, 0.13, 0)), (0.4, ZERO)]),
    tr(P, "Rotation", [(0, (12, 0, 4)), (0.2, (12, 0, -4)), (0.4, (12, 0, 4))]),
    tr(P, "Scale", [(0, sq), (0.1, st), (0.2, sq), (0.3, st), (0.4, sq)]),
    *arms([(0, (-55, 0, 45)), (0.2, (55, 0, 45)), (0.4, (-55, 0, 45))], [(0, (55, 0, -45)), (0.2, (-55, 0, -45)), (0.4, (55, 0, -45))]),
    tr(P + "/FootL", "Position", [(0, (-0.25, 0.07, 0.28)), (0.2, (-0.25, 0.2, -0.16)), (0.4, (-0.25, 0.07, 0.28))]),
    tr(P + "/FootR", "Position", [(0, (0.25, 0.2, -0.16)), (0.2, (0.25, 0.07, 0.28)), (0.4, (0.25, 0.2, -0.16))]),
    *eyes([(0, (1, 0.8, 1)), (0.4, (1, 0.8, 1))]),
]))

# Inquisitive_Anim: looking around, head tilted, a paw at the chin (played at 3x).
states.append(state("Inquisitive_Anim", 1.5, True, [
    tr(P, "Rotation", [(0, (0, -22, 9)), (0.75, (0, 22, -9)), (1.5, (0, -22, 9))]),
    tr(P, "Position", [(0, ZERO), (0.375, (0, 0.1, 0)), (0.75, ZERO), (1.125, (0, 0.1, 0)), (1.5, ZERO)]),
    *eyes([(0, (1.25, 1.25, 1)), (1.5, (1.25, 1.25, 1))]),
    tr(P + "/ArmR", "Rotation", [(0, (0, 60, 100)), (1.5, (0, 60, 100))], "Linear"),
    const(F + "/Mouth", "Scale", (0.09, 0.12, 0.06), 1.5),
]))

# Victory: cheering jumps with arms up and a happy squint.
states.append(state("Victory", 1.0, True, [
    tr(P, "Position", [(0, ZERO), (0.15, ZERO), (0.45, (0, 0.75, 0)), (0.75, ZERO), (1, ZERO)]),
    tr(P, "Scale", [(0, (1.15, 0.86, 1.15)), (0.15, (1.22, 0.8, 1.22)), (0.3, (0.88, 1.16, 0.88)), (0.6, (0.95, 1.07, 0.95)), (0.75, (1.22, 0.8, 1.22)), (1, (1.15, 0.86, 1.15))]),
    *arms([(0, (0, 0, -35)), (0.45, (0, 0, -60)), (1, (0, 0, -35))], mirror([(0, (0, 0, -35)), (0.45, (0, 0, -60)), (1, (0, 0, -35))])),
    *eyes([(0, (1.15, 1.15, 1)), (1, (1.15, 1.15, 1))]),
    const(F + "/Mouth", "Scale", (0.3, 0.15, 0.06), 1.0),
]))

# jump1: spinning hops, waving.
states.append(state("jump1", 0.8, True, [
    tr(P, "Position", [(0, ZERO), (0.4, (0, 1.0, 0)), (0.8, ZERO)]),
    tr(P, "Rotation", [(0, ZERO), (0.8, (0, 360, 0))], "Linear"),
    tr(P, "Scale", [(0, (1.2, 0.82, 1.2)), (0.12, (0.9, 1.15, 0.9)), (0.4, ONE), (0.7, (0.95, 1.05, 0.95)), (0.8, (1.2, 0.82, 1.2))]),
    *arms([(0, (0, 0, -70)), (0.4, (0, 0, -25)), (0.8, (0, 0, -70))], mirror([(0, (0, 0, -70)), (0.4, (0, 0, -25)), (0.8, (0, 0, -70))])),
    *eyes([(0, (1.1, 0.3, 1)), (0.8, (1.1, 0.3, 1))]),
    const(F + "/Mouth", "Scale", (0.26, 0.2, 0.06), 0.8),
]))

# failhurt: knocked back, squashed, eyes screwed shut, arms flung up.
states.append(state("failhurt", 1.0, False, [
    tr(P, "Rotation", [(0, ZERO), (0.15, (-28, 0, 12)), (0.5, (-14, 0, -8)), (1, (-10, 0, 0))]),
    tr(P, "Scale", [(0, ONE), (0.15, (1.38, 0.62, 1.38)), (0.4, (0.9, 1.1, 0.9)), (1, (1.28, 0.7, 1.28))]),
    *eyes([(0, ONE), (0.1, (1.3, 1.3, 1)), (1, (1.2, 1.2, 1))]),
    tr(F + "/EyeL/Pupil", "Scale", [(0, (0.18, 0.23, 0.08)), (0.1, (0.07, 0.08, 0.08)), (1, (0.07, 0.08, 0.08))], "Linear"),
    tr(F + "/EyeR/Pupil", "Scale", [(0, (0.18, 0.23, 0.08)), (0.1, (0.07, 0.08, 0.08)), (1, (0.07, 0.08, 0.08))], "Linear"),
    tr(F + "/Mouth", "Scale", [(0, (0.15, 0.07, 0.06)), (0.15, (0.24, 0.16, 0.06)), (1, (0.22, 0.12, 0.06))]),
    *arms([(0, (0, 0, 35)), (0.15, (0, 0, -75)), (1, (0, 0, 70))], mirror([(0, (0, 0, 35)), (0.15, (0, 0, -75)), (1, (0, 0, 70))])),
]))

# Death01: topples onto its back and goes flat.
states.append(state("Death01", 1.2, False, [
    tr(P, "Rotation", [(0, ZERO), (0.45, (-92, 0, 0)), (0.6, (-84, 0, 0)), (1.2, (-88, 0, 0))]),
    tr(P, "Position", [(0, ZERO), (0.45, (0, 0.32, 0)), (1.2, (0, 0.28, 0))]),
    tr(P, "Scale", [(0, ONE), (0.45, ONE), (0.6, (1.3, 1.05, 0.55)), (0.8, (1.18, 1.0, 0.72)), (1.2, (1.25, 1.02, 0.62))]),
    *eyes([(0, ONE), (0.3, (1.2, 0.1, 1)), (1.2, (1.2, 0.1, 1))]),
    const(F + "/Mouth", "Scale", (0.1, 0.12, 0.06), 1.2),
    *arms([(0, (0, 0, 35)), (0.6, (0, 0, -5)), (1.2, (0, 0, -10))], mirror([(0, (0, 0, 35)), (0.6, (0, 0, -5)), (1.2, (0, 0, -10))])),
]))

# Sleepy: a big stretching yawn, then drowsy nodding.
states.append(state("Sleepy", 3.5, False, [
    tr(P, "Scale", [(0, ONE), (0.3, ONE), (1.2, (0.86, 1.22, 0.86)), (1.9, (0.86, 1.22, 0.86)), (2.5, (1.05, 0.95, 1.05)), (3.5, ONE)]),
    tr(P, "Rotation", [(0, ZERO), (2.5, ZERO), (3.0, (10, 0, 0)), (3.5, (4, 0, 0))]),
    *arms([(0, (0, 0, 35)), (0.3, (0, 0, 35)), (1.2, (0, 0, -65)), (1.9, (0, 0, -65)), (2.5, (0, 0, 35)), (3.5, (0, 0, 40))],
          mirror([(0, (0, 0, 35)), (0.3, (0, 0, 35)), (1.2, (0, 0, -65)), (1.9, (0, 0, -65)), (2.5, (0, 0, 35)), (3.5, (0, 0, 40))])),
    *eyes([(0, ONE), (0.4, (1, 0.1, 1)), (2.2, (1, 0.1, 1)), (2.6, (1, 0.45, 1)), (3.5, (1, 0.4, 1))]),
    tr(F + "/Mouth", "Scale", [(0, (0.15, 0.07, 0.06)), (0.4, (0.15, 0.07, 0.06)), (1.1, (0.2, 0.3, 0.06)), (1.9, (0.2, 0.3, 0.06)), (2.4, (0.12, 0.06, 0.06)), (3.5, (0.12, 0.06, 0.06))]),
]))

# Blindbox: pops into view with a spin, surprised, then a ta-da.
states.append(state("Blindbox", 2.8, False, [
    tr(P, "Scale", [(0, (0.05, 0.05, 0.05)), (0.35, (1.3, 0.7, 1.3)), (0.55, (0.85, 1.25, 0.85)), (0.75, (1.1, 0.92, 1.1)), (0.95, ONE), (2.8, ONE)]),
    tr(P, "Rotation", [(0, (0, -180, 0)), (0.55, (0, 20, 0)), (0.95, ZERO), (2.8, ZERO)]),
    tr(P, "Position", [(0, ZERO), (0.45, (0, 0.5, 0)), (0.75, ZERO), (2.8, ZERO)]),
    *eyes([(0, ONE), (0.5, (1.35, 1.35, 1)), (2.0, (1.35, 1.35, 1)), (2.2, (1, 0.1, 1)), (2.35, ONE), (2.8, ONE)]),
    tr(F + "/Mouth", "Scale", [(0, (0.1, 0.16, 0.06)), (2.0, (0.1, 0.16, 0.06)), (2.4, (0.2, 0.1, 0.06)), (2.8, (0.2, 0.1, 0.06))], "Linear"),
    *arms([(0, (0, 0, 35)), (0.9, (0, 0, 35)), (1.2, (0, 0, -40)), (2.4, (0, 0, -40)), (2.8, (0, 0, 35))],
          mirror([(0, (0, 0, 35)), (0.9, (0, 0, 35)), (1.2, (0, 0, -40)), (2.4, (0, 0, -40)), (2.8, (0, 0, 35))])),
]))

# Asleep: dozing on its side, breathing slowly, a snot bubble that grows and pops.
breath = [(0, ONE)]
t = 0.6
while t < 5.0:
    breath += [(round(t, 2), (1.05, 0.95, 1.05)), (round(t + 0.7, 2), (0.98, 1.03, 0.98))]
    t += 1.4
breath.append((5.6, ONE))
states.append(state("Asleep", 5.6, False, [
    tr(P, "Rotation", [(0, ZERO), (0.6, (6, 0, 15)), (5.0, (6, 0, 15)), (5.6, ZERO)]),
    tr(P, "Scale", breath),
    *eyes([(0, ONE), (0.3, (1.1, 0.1, 1)), (5.3, (1.1, 0.1, 1)), (5.6, ONE)]),
    tr(F + "/Bubble", "Scale", [(0, (0.001,) * 3), (0.6, (0.001,) * 3), (2.0, (0.32,) * 3), (2.6, (0.48,) * 3), (2.65, (0.001,) * 3), (3.2, (0.001,) * 3), (4.6, (0.4,) * 3), (4.65, (0.001,) * 3), (5.6, (0.001,) * 3)], "Linear"),
    const(F + "/Mouth", "Scale", (0.08, 0.06, 0.06), 5.6),
    *arms([(0, (0, 0, 35)), (0.6, (0, 0, 65)), (5.0, (0, 0, 65)), (5.6, (0, 0, 35))], mirror([(0, (0, 0, 35)), (0.6, (0, 0, 65)), (5.0, (0, 0, 65)), (5.6, (0, 0, 35))])),
]))

# Joke1: a silly wiggle dance with a wink.
beat = 0.35
wig = [(0, ZERO)] + [(round(beat * (i + 1), 2), (0, 0, 18 if i % 2 == 0 else -18)) for i in range(6)] + [(2.45, ZERO), (2.8, ZERO)]
hop = [(0, ZERO)] + [(round(beat * (i + 0.5), 3), (0, 0.16, 0)) for i in range(7)]
hop = sorted(hop + [(round(beat * (i + 1), 2), ZERO) for i in range(7)] + [(2.8, ZERO)], key=lambda k: k[0])
armL = [(0, (0, 0, 35))] + [(round(beat * (i + 1), 2), (0, 0, -70 if i % 2 == 0 else 20)) for i in range(6)] + [(2.45, (0, 0, 35)), (2.8, (0, 0, 35))]
armR = [(0, (0, 0, -35))] + [(round(beat * (i + 1), 2), (0, 0, -20 if i % 2 == 0 else 70)) for i in range(6)] + [(2.45, (0, 0, -35)), (2.8, (0, 0, -35))]
states.append(state("Joke1", 2.8, False, [
    tr(P, "Rotation", wig),
    tr(P, "Position", hop),
    tr(P + "/ArmL", "Rotation", armL), tr(P + "/ArmR", "Rotation", armR),
    tr(F, "Rotation", [(0, ZERO), (0.7, (0, 18, 0)), (1.4, (0, -18, 0)), (2.1, (0, 18, 0)), (2.8, ZERO)]),
    tr(F + "/EyeL", "Scale", [(0, ONE), (1.2, ONE), (1.3, (1.1, 0.1, 1)), (1.6, (1.1, 0.1, 1)), (1.7, ONE), (2.8, ONE)], "Linear"),
    const(F + "/Mouth", "Scale", (0.24, 0.16, 0.06), 2.8),
]))

# ---- effects (on the character node, so they keep upright whatever the model does) ----
effects = [
    fx("FeetTX", pos=[0, 0.05, -0.35], EmissionRate=10, Looping=True, StartLifetime=curve(0.4, 0.7), StartSpeed=curve(0.2, 0.6),
       StartSize=curve(0.12, 0.22), StartColor="#7FDBFFC0", EndColor="#7FDBFF00", Shape="Cone", ShapeRadius=0.3, ShapeAngle=35,
       GravityModifier=0.6, children=[
        fx("Dust", EmissionRate=16, Looping=True, StartLifetime=curve(0.35, 0.6), StartSpeed=curve(0.4, 1.0), StartSize=curve(1.0),
           StartColor="#FFFFFFA0", EndColor="#FFFFFF00", Shape="Cone", ShapeRadius=0.35, ShapeAngle=55, EndSizeMultiplier=0.35),
        fx("Drips", EmissionRate=8, Looping=True, StartLifetime=curve(0.5, 0.8), StartSpeed=curve(0.8, 1.6), StartSize=curve(1.0),
           StartColor="#4CC3F5E0", EndColor="#4CC3F500", Shape="Cone", ShapeRadius=0.2, ShapeAngle=30, GravityModifier=1.0, EndSizeMultiplier=0.15),
    ]),
    fx("BodyAdd", pos=[0, 0.9, 0], **burst("#7CFF6BFF", "#FFF96B00", 26, (2.0, 3.5), (0.14, 0.28))),
    fx("BodyReduce", pos=[0, 0.9, 0], **burst("#C07CFFFF", "#FF5AA000", 22, (1.2, 2.6), (0.12, 0.24), gravity=0.8)),
    fx("BodyFire", pos=[0, 0.3, 0], EmissionRate=10, Looping=True, StartLifetime=curve(0.5, 0.9), StartSpeed=curve(1.2, 2.2),
       StartSize=curve(0.06, 0.12), StartColor="#FFE36BFF", EndColor="#FF6A2A00", Shape="Cone", ShapeRadius=0.5, ShapeAngle=10, Additive=True, children=[
        fx("Flames", EmissionRate=30, Looping=True, StartLifetime=curve(0.35, 0.6), StartSpeed=curve(1.5, 2.5), StartSize=curve(0.3, 0.5),
           StartColor="#FF9A2AE0", EndColor="#FF2A1A00", Shape="Cone", ShapeRadius=0.55, ShapeAngle=8, EndSizeMultiplier=0.3, Additive=True),
        fx("Glow", EmissionRate=12, Looping=True, StartLifetime=curve(0.4, 0.7), StartSpeed=curve(0.8, 1.4), StartSize=curve(0.5, 0.7),
           StartColor="#FFD24A90", EndColor="#FF8A2A00", Shape="Cone", ShapeRadius=0.4, ShapeAngle=5, EndSizeMultiplier=0.5, Additive=True),
    ]),
    fx("FinishPar", pos=[0, 1.2, 0], active=False, **burst("#FFD84AFF", "#FF6AA800", 40, (3.0, 6.0), (0.12, 0.24), gravity=1.2, dur=1.2, additive=False),
       children=[
        fx("Pink", **burst("#FF6AA8FF", "#FF6AA800", 30, (3.0, 5.5), (0.12, 0.22), gravity=1.2, dur=1.2, additive=False)),
        fx("Blue", **burst("#5AC8FFFF", "#5AC8FF00", 30, (3.0, 5.5), (0.12, 0.22), gravity=1.2, dur=1.2, additive=False)),
    ]),
    fx("Accelerate", pos=[0, 1.0, -0.6], rot=[-90, 0, 0], EmissionRate=40, Looping=True, StartLifetime=curve(0.15, 0.3),
       StartSpeed=curve(8, 12), StartSize=curve(0.05, 0.09), StartColor="#FFFFFFE0", EndColor="#BFF0FF00", Shape="Box",
       ShapeBoxSize=[1.6, 0.2, 1.8], EndSizeMultiplier=0.6, Additive=True),
]

rigid = {"type": "Rigidbody", "Constraints": "FreezeRotation"}
capsule = {"type": "CapsuleCollider", "Radius": 0.5, "Height": 2, "Center": [0, 1, 0]}
tx = lambda name: {"ref": name}
player = {"type": "Player",
          "FeetTX": tx("FeetTX"), "BodyAdd": tx("BodyAdd"), "BodyReduce": tx("BodyReduce"), "BodyFire": tx("BodyFire"),
          "FinishPar": tx("FinishPar"), "Accelerate": tx("Accelerate"),
          "BodyTX": tx("ModelTF/Jelly/Pose/BodyTX"), "FaceTX": tx("ModelTF/Jelly/Pose/Face/FaceTX"),
          "ModelTF": tx("ModelTF"), "Ani": tx("ModelTF")}

root = {"name": "Player", "tag": "Player",
        "components": [rigid, capsule, player, {"type": "WornLook", "Model": tx("ModelTF")}],
        "children": [
            node("LookAtPos", pos=[0, 1, 0]),
            node("Shadow", pos=[0, 0.02, 0], scale=[1.25, 0.01, 1.1], comps=[mr("Cylinder", "#1E234055")]),
            node("ModelTF", comps=[{"type": "Animator", "DefaultState": "Plane", "States": states}], children=[
                node("Jelly", comps=[{"type": "JellyWobble", "Character": {"ref": ""}}], children=[pose]),
            ]),
            *effects,
        ]}

# The wardrobe's preview: the same model breathing and blinking, without the character's body,
# effects or states of play.
preview = {"name": "JellyPreview",
           "components": [{"type": "Animator", "DefaultState": "Plane", "States": [states[0]]}],
           "children": [node("Jelly", children=[pose])]}


def write(value, name):
    text = json.dumps(value, indent=1)
    # Number arrays on one line each.
    text = re.sub(r"\[\s*(-?[0-9.e-]+(?:,\s*-?[0-9.e-]+)*)\s*\]", lambda m: "[" + ", ".join(x.strip() for x in m.group(1).split(",")) + "]", text)
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Characters", name + ".json")
    with open(out, "w", encoding="utf-8") as f:
        f.write(text + "\n")


write(root, "Player")
write(preview, "JellyPreview")
