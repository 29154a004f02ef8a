#!/usr/bin/env python3
"""Writes the battle's body, soldier, projectile and effect documents.

    python3 content/prefabs/model/make_models.py

The shared body "TT_Archer" carries every part the model table names (content/json/MODELPARTS.md), each a small
group of primitive meshes, hidden until the dressing shows it. Everything is built from the engine's primitives
(cube, lowsphere, lowcylinder, lowcone, capsule, disc, ring, ...), so the look stays flat-shaded and low-poly.

Body space: feet at y 0, facing +z, the figure's right hand at +x. The arms hang along -y from the shoulders, so a
weapon is modelled in its hand's space with the arm hanging: a bow lies along z (it stands up when the arm is raised
forward), an arrow points down -y (forward once raised), a staff stands along +y.

Edit this script, run it, and commit the documents it writes.
"""

import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
PREFABS = os.path.dirname(HERE)

# ---------------------------------------------------------------------------------------------------------------
# colours

SKIN = "#f4c9a0"
SKIN_SHADE = "#e0a97c"
EYE = "#2b2320"
WHITE = "#f6f3ea"
LEATHER = "#7a5230"
LEATHER_DARK = "#55391f"
WOOD = "#a06a3a"
WOOD_DARK = "#6d4524"
STEEL = "#c3ccd6"
STEEL_DARK = "#7f8b98"
IRON = "#5f6670"
GOLD = "#f4c542"
GOLD_DARK = "#c9952a"
TROUSERS = "#4d3d30"
BOOTS = "#3a2a1e"
GLOVE = "#8a5d36"
SLEEVE = "#5b4533"

GOBLIN = "#86c24e"
GOBLIN_DARK = "#5f9634"
ORC = "#7d9b5e"
ORC_DARK = "#56703f"
BONE = "#ece4cc"
BONE_DARK = "#b9ad8c"

# soldier classes: colour of the class (the table's card colour), a darker trim and a light accent
CLASS = {
    1: ("#5dbb63", "#3b8a41", "#c8f0b0"),  # piercing, green
    2: ("#3fa7d6", "#2a78a0", "#bfeaff"),  # bouncing, blue
    3: ("#f29e4c", "#c46f22", "#ffe0b0"),  # power, orange
    4: ("#e5533d", "#a83222", "#ffc27a"),  # fire, red
    5: ("#5bc8f5", "#2f8fc0", "#e6f8ff"),  # ice, pale blue
    6: ("#9b6ade", "#6b3fae", "#b8f58a"),  # poison, purple
}

# enemy tiers 1..5: plain to grand
TIER_METAL = ["#8b6f4e", "#9aa3ad", "#c3ccd6", "#f4c542", "#3d3a44"]
TIER_TRIM = ["#6d5236", "#6c747e", "#e8eef4", "#fff0a8", "#c0392b"]
TIER_CLOTH = ["#8a6a44", "#5f7d8e", "#3f6fb0", "#b03a48", "#4a2f6b"]


# ---------------------------------------------------------------------------------------------------------------
# document helpers

def r3(v):
    return [round(float(x), 4) for x in v]


def node(name, pos=None, rot=None, scale=None, comps=None, children=None, active=True):
    n = {"name": name}
    if not active:
        n["active"] = False
    tr = {}
    if pos is not None and any(abs(x) > 1e-9 for x in pos):
        tr["position"] = r3(pos)
    if rot is not None and any(abs(x) > 1e-9 for x in rot):
        tr["rotation"] = r3(rot)
    if scale is not None and any(abs(x - 1) > 1e-9 for x in scale):
        tr["scale"] = r3(scale)
    n["transform"] = tr
    if comps:
        n["components"] = comps
    if children:
        n["children"] = children
    return n


def renderer(mesh, color, lit=True, additive=False):
    c = {"type": "MeshRenderer", "mesh": mesh, "color": color}
    if not lit:
        c["lit"] = False
    if additive:
        c["additive"] = True
    return c


def m(name, mesh, pos, scale, color, rot=None, lit=True, additive=False):
    """One primitive mesh node."""
    if isinstance(scale, (int, float)):
        scale = (scale, scale, scale)
    return node(name, pos, rot, scale, [renderer(mesh, color, lit, additive)])


def part(name, children, pos=None, rot=None):
    """A part child of a mount: hidden until the dressing shows it."""
    return node(name, pos, rot, None, None, children, active=False)


def tint(sleeve, glove):
    """Hidden markers in a body part: the dressing paints the rig's sleeves and gloves in these colours."""
    return [node("SleeveColor", comps=[renderer("cube", sleeve)], active=False),
            node("GloveColor", comps=[renderer("cube", glove)], active=False)]


# ---------------------------------------------------------------------------------------------------------------
# heads: HEAD_CONTAINER sits on the neck, the head's centre is 0.27 above it

HEAD_Y = 0.27


def face(skin=SKIN, eyes=EYE, nose=True, big_ears=False, brow=None):
    f = [
        m("Face", "lowsphere", (0, HEAD_Y, 0), (0.54, 0.52, 0.52), skin),
        m("EyeL", "sphere", (-0.095, HEAD_Y + 0.03, 0.235), 0.07, eyes, lit=False),
        m("EyeR", "sphere", (0.095, HEAD_Y + 0.03, 0.235), 0.07, eyes, lit=False),
    ]
    if nose:
        f.append(m("Nose", "lowsphere", (0, HEAD_Y - 0.03, 0.26), (0.08, 0.07, 0.07), SKIN_SHADE if skin == SKIN else skin))
    if big_ears:
        f.append(m("EarL", "lowcone", (-0.33, HEAD_Y + 0.05, -0.02), (0.12, 0.3, 0.08), skin, rot=(0, 0, 70)))
        f.append(m("EarR", "lowcone", (0.33, HEAD_Y + 0.05, -0.02), (0.12, 0.3, 0.08), skin, rot=(0, 0, -70)))
    if brow:
        f.append(m("Brow", "cube", (0, HEAD_Y + 0.11, 0.22), (0.3, 0.04, 0.05), brow))
    return f


def beard(color=WHITE, long=False):
    length = 0.42 if long else 0.26
    return [m("Beard", "lowcone", (0, HEAD_Y - 0.2 - length * 0.3, 0.17), (0.32, length, 0.2), color, rot=(180, 0, 0))]


# soldier trims by grade: leather, steel, gold; the grades grow grander by trim, ornaments and size
GRADE_METAL = ["#9a7040", STEEL, GOLD]
GRADE_GEM = [None, "#7fd8ff", "#ff6ad5"]
CLASS_NAME = {1: "Pierce", 2: "Bounce", 3: "Power", 4: "Fire", 5: "Ice", 6: "Poison"}


def gem(pos, grade, size=0.09):
    return [m("Gem", "lowsphere", pos, size, GRADE_GEM[grade - 1], lit=False)] if grade >= 2 else []


def hooded(cloth, grade):
    """A face under a close hood with a band of the grade's metal and, from grade 2, a gem on the brow."""
    return face() + [
        m("Hood", "lowsphere", (0, HEAD_Y + 0.03, -0.08), (0.64, 0.62, 0.6), cloth),
        m("Band", "lowcylinder", (0, HEAD_Y + 0.15, -0.01), (0.62, 0.05, 0.6), GRADE_METAL[grade - 1]),
    ] + gem((0, HEAD_Y + 0.17, 0.3), grade)


def head_pierce(grade):
    # a pointed hood whose point rises and sweeps back: the tallest, narrowest archer head
    c, dark, light = CLASS[1]
    tall = 0.62 + 0.14 * grade
    h = hooded(dark, grade) + [
        m("HoodPoint", "lowcone", (0, HEAD_Y + 0.2 + tall * 0.42, -0.2), (0.36, tall, 0.36), dark, rot=(-28, 0, 0)),
        m("Fringe", "cube", (0, HEAD_Y + 0.2, 0.16), (0.44, 0.07, 0.12), c),
    ]
    if grade >= 3:
        h.append(m("Tip", "lowsphere", (0, HEAD_Y + 0.2 + tall * 0.86, -0.2 - tall * 0.4), 0.11, GOLD))
    return h


def head_bounce(grade):
    # a wide-brimmed cap with a long feather: the widest archer head
    c, dark, light = CLASS[2]
    metal = GRADE_METAL[grade - 1]
    brim = 0.96 + 0.08 * grade
    h = face() + [
        m("Hair", "lowsphere", (0, HEAD_Y + 0.0, -0.08), (0.56, 0.5, 0.5), "#7a4f2a"),
        m("Brim", "lowcylinder", (0, HEAD_Y + 0.15, 0.02), (brim, 0.05, brim * 0.92), dark, rot=(-6, 0, 0)),
        m("Crown", "lowsphere", (0, HEAD_Y + 0.22, -0.02), (0.5, 0.3, 0.5), c),
        m("Band", "lowcylinder", (0, HEAD_Y + 0.2, -0.02), (0.52, 0.06, 0.52), metal),
        m("Feather", "cube", (0.2, HEAD_Y + 0.42, -0.2), (0.05, 0.5 + 0.1 * grade, 0.14), WHITE, rot=(-35, 0, -28)),
        m("FeatherTip", "cube", (0.33, HEAD_Y + 0.62 + 0.04 * grade, -0.36), (0.05, 0.14, 0.14), [light, "#e14f3c", GOLD][grade - 1], rot=(-35, 0, -28)),
    ] + gem((0.2, HEAD_Y + 0.22, 0.2), grade)
    if grade >= 3:
        h.append(m("Feather2", "cube", (-0.2, HEAD_Y + 0.4, -0.2), (0.05, 0.5, 0.12), light, rot=(-35, 0, 28)))
    return h


def head_power(grade):
    # a horned helm: horns sweep out and up, longer with each grade
    c, dark, light = CLASS[3]
    helm = [IRON, STEEL, GOLD][grade - 1]
    horn = [BONE, BONE, WHITE][grade - 1]
    long = 0.4 + 0.1 * grade
    h = face(brow="#6b4a2b") + [
        m("Helm", "lowsphere", (0, HEAD_Y + 0.1, -0.01), (0.62, 0.48, 0.62), helm),
        m("Rim", "lowcylinder", (0, HEAD_Y + 0.07, 0), (0.66, 0.06, 0.66), dark),
        m("NoseGuard", "cube", (0, HEAD_Y + 0.02, 0.3), (0.06, 0.18, 0.03), dark),
        m("HornL", "lowcone", (-0.3 - long * 0.3, HEAD_Y + 0.2 + long * 0.35, 0), (0.14, long, 0.14), horn, rot=(0, 0, 55)),
        m("HornR", "lowcone", (0.3 + long * 0.3, HEAD_Y + 0.2 + long * 0.35, 0), (0.14, long, 0.14), horn, rot=(0, 0, -55)),
    ] + gem((0, HEAD_Y + 0.16, 0.3), grade)
    if grade >= 2:
        h.append(m("Spike", "lowcone", (0, HEAD_Y + 0.42, -0.01), (0.12, 0.22, 0.12), light))
    return h


def head_fire(grade):
    # a tall pointed hat with a flame burning on its tip
    c, dark, light = CLASS[4]
    metal = GRADE_METAL[grade - 1]
    tall = 0.7 + 0.12 * grade
    top = HEAD_Y + 0.19 + tall
    return face() + beard("#b8562c" if grade < 3 else WHITE, long=grade >= 3) + [
        m("Brim", "lowcylinder", (0, HEAD_Y + 0.19, 0), (0.82, 0.04, 0.82), dark),
        m("Hat", "lowcone", (0, HEAD_Y + 0.19 + tall / 2, -0.03), (0.5, tall, 0.5), c, rot=(-5, 0, 0)),
        m("Band", "lowcylinder", (0, HEAD_Y + 0.25, -0.01), (0.5, 0.07, 0.5), metal),
        m("Ember", "lowsphere", (0, top - 0.02, -0.06), 0.16 + 0.03 * grade, "#ff7a2f", lit=False),
        m("Flame", "lowcone", (0, top + 0.12 + 0.02 * grade, -0.06), (0.14 + 0.02 * grade, 0.3 + 0.06 * grade, 0.14 + 0.02 * grade), "#ffd24a", lit=False),
    ] + gem((0, HEAD_Y + 0.26, 0.26), grade)


def head_ice(grade):
    # white hair under a crown of icy spikes, tall in front, more of them with each grade
    c, dark, light = CLASS[5]
    metal = GRADE_METAL[grade - 1]
    h = face(brow="#d9e8f0") + beard(WHITE, long=grade >= 3) + [
        m("Hair", "lowsphere", (0, HEAD_Y + 0.06, -0.05), (0.58, 0.5, 0.56), "#e6f8ff"),
        m("Circlet", "lowcylinder", (0, HEAD_Y + 0.17, 0), (0.6, 0.07, 0.6), metal),
    ]
    n = 5 + 2 * grade
    for i in range(n):
        a = 360.0 * i / n
        rad = math.radians(a)
        tall = (0.26 + 0.08 * grade) * (1.0 if i % 2 == 0 else 0.6) * (1.25 if i == 0 else 1.0)
        x, z = 0.27 * math.sin(rad), 0.27 * math.cos(rad)
        h.append(m("Spike%d" % i, "lowcone", (x, HEAD_Y + 0.2 + tall / 2, z), (0.11, tall, 0.11),
                   "#bff0ff" if i % 2 == 0 else "#eefcff", rot=(22 * math.cos(rad), 0, -22 * math.sin(rad)), lit=False))
    return h + gem((0, HEAD_Y + 0.2, 0.3), grade)


def head_poison(grade):
    # a hood under a broad spotted toadstool cap
    c, dark, light = CLASS[6]
    w = 0.86 + 0.1 * grade
    h = hooded(dark, grade) + [
        m("Stalk", "lowcylinder", (0, HEAD_Y + 0.3, -0.04), (0.24, 0.16, 0.24), "#e8dcc0"),
        m("Gills", "lowcylinder", (0, HEAD_Y + 0.36, -0.04), (w * 0.92, 0.03, w * 0.92), "#d9c9a8"),
        m("Cap", "lowsphere", (0, HEAD_Y + 0.42, -0.04), (w, 0.34 + 0.04 * grade, w), "#8fd14f"),
    ]
    for i in range(3 + grade):
        a = math.radians(360.0 * i / (3 + grade) + 20)
        h.append(m("Spot%d" % i, "lowsphere", (w * 0.27 * math.sin(a), HEAD_Y + 0.53 + 0.02 * grade, -0.04 + w * 0.27 * math.cos(a)),
                   (0.1, 0.05, 0.1), "#f6ffe0", lit=False))
    h.append(m("SpotTop", "lowsphere", (0, HEAD_Y + 0.59 + 0.02 * grade, -0.04), (0.12, 0.05, 0.12), light, lit=False))
    return h


HEADS = {1: head_pierce, 2: head_bounce, 3: head_power, 4: head_fire, 5: head_ice, 6: head_poison}


def head_goblin(tier):
    f = face(GOBLIN, eyes="#ffe14a", nose=False, big_ears=True) + [
        m("Nose", "lowcone", (0, HEAD_Y - 0.01, 0.3), (0.09, 0.16, 0.09), GOBLIN_DARK, rot=(90, 0, 0)),
        m("Mouth", "cube", (0, HEAD_Y - 0.13, 0.22), (0.2, 0.03, 0.04), "#3a2a20", lit=False),
    ]
    if tier == 2:
        f += [m("Cap", "lowsphere", (0, HEAD_Y + 0.14, -0.02), (0.52, 0.34, 0.52), "#c0392b"),
              m("Bobble", "lowsphere", (0, HEAD_Y + 0.32, -0.06), 0.1, WHITE)]
    elif tier == 3:
        f += [m("Helm", "lowsphere", (0, HEAD_Y + 0.13, -0.01), (0.56, 0.38, 0.56), "#8c7a5a"),
              m("Spike", "lowcone", (0, HEAD_Y + 0.36, 0), (0.1, 0.16, 0.1), IRON)]
    elif tier == 4:
        f += [m("Bandana", "lowcylinder", (0, HEAD_Y + 0.12, 0), (0.57, 0.1, 0.57), "#2c6fbb"),
              m("Knot", "lowsphere", (0, HEAD_Y + 0.1, -0.3), 0.1, "#2c6fbb")]
    return f


def head_orc(tier, helm=True):
    f = face(ORC, eyes="#ff5a36", nose=False, brow=ORC_DARK) + [
        m("Jaw", "cube", (0, HEAD_Y - 0.13, 0.14), (0.34, 0.12, 0.22), ORC_DARK),
        m("TuskL", "lowcone", (-0.1, HEAD_Y - 0.04, 0.26), 0.07, WHITE),
        m("TuskR", "lowcone", (0.1, HEAD_Y - 0.04, 0.26), 0.07, WHITE),
    ]
    if helm:
        metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
        f += [m("Helm", "lowsphere", (0, HEAD_Y + 0.13, -0.02), (0.58, 0.4, 0.58), metal),
              m("Rim", "lowcylinder", (0, HEAD_Y + 0.1, 0), (0.6, 0.04, 0.6), trim)]
        if tier >= 3:
            f += [m("HornL", "lowcone", (-0.26, HEAD_Y + 0.3, 0), (0.09, 0.24, 0.09), trim, rot=(0, 0, 35)),
                  m("HornR", "lowcone", (0.26, HEAD_Y + 0.3, 0), (0.09, 0.24, 0.09), trim, rot=(0, 0, -35))]
        if tier >= 5:
            f += [m("Plume", "lowcone", (0, HEAD_Y + 0.42, -0.04), (0.12, 0.3, 0.12), "#e74c3c")]
    return f


def head_knight(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    f = [
        m("Helm", "lowcylinder", (0, HEAD_Y + 0.02, 0), (0.52, 0.52, 0.52), metal),
        m("Top", "lowsphere", (0, HEAD_Y + 0.27, 0), (0.52, 0.26, 0.52), metal),
        m("Visor", "cube", (0, HEAD_Y + 0.04, 0.25), (0.36, 0.05, 0.04), "#1c1c22", lit=False),
        m("Rim", "lowcylinder", (0, HEAD_Y - 0.22, 0), (0.56, 0.05, 0.56), trim),
    ]
    if tier >= 2:
        f.append(m("Ridge", "cube", (0, HEAD_Y + 0.33, 0), (0.05, 0.06, 0.48), trim))
    if tier >= 3:
        f.append(m("Plume", "lowcone", (0, HEAD_Y + 0.48, -0.08), (0.12, 0.34, 0.2), "#d9342b", rot=(-25, 0, 0)))
    if tier >= 4:
        f += [m("WingL", "cube", (-0.3, HEAD_Y + 0.18, -0.02), (0.04, 0.26, 0.16), trim, rot=(0, 0, 20)),
              m("WingR", "cube", (0.3, HEAD_Y + 0.18, -0.02), (0.04, 0.26, 0.16), trim, rot=(0, 0, -20))]
    if tier >= 5:
        f += [m("HornL", "lowcone", (-0.25, HEAD_Y + 0.42, 0), (0.1, 0.3, 0.1), "#e8e0d0", rot=(0, 0, 30)),
              m("HornR", "lowcone", (0.25, HEAD_Y + 0.42, 0), (0.1, 0.3, 0.1), "#e8e0d0", rot=(0, 0, -30))]
    return f


def head_mask(tier):
    mask = ["#c98b4a", "#e0d2a8", "#5aa6a0", "#d65a3a", "#2d2d38"][tier - 1]
    paint = ["#7a3b1e", "#b83a2e", "#f4c542", "#fff0a8", "#9b59f0"][tier - 1]
    f = [
        m("Head", "lowsphere", (0, HEAD_Y, -0.03), (0.52, 0.52, 0.5), "#6f4a30"),
        m("Mask", "cube", (0, HEAD_Y + 0.02, 0.2), (0.4, 0.5, 0.12), mask),
        m("EyeL", "sphere", (-0.09, HEAD_Y + 0.07, 0.27), 0.08, "#ffe680", lit=False),
        m("EyeR", "sphere", (0.09, HEAD_Y + 0.07, 0.27), 0.08, "#ffe680", lit=False),
        m("Stripe", "cube", (0, HEAD_Y - 0.1, 0.265), (0.3, 0.05, 0.02), paint),
        m("FeatherL", "cube", (-0.16, HEAD_Y + 0.38, 0.06), (0.05, 0.32, 0.06), paint, rot=(0, 0, 18)),
        m("FeatherR", "cube", (0.16, HEAD_Y + 0.38, 0.06), (0.05, 0.32, 0.06), paint, rot=(0, 0, -18)),
    ]
    if tier >= 3:
        f.append(m("FeatherM", "cube", (0, HEAD_Y + 0.44, 0.06), (0.05, 0.4, 0.06), WHITE))
    if tier >= 4:
        f += [m("HornL", "lowcone", (-0.26, HEAD_Y + 0.22, 0), (0.1, 0.28, 0.1), BONE, rot=(0, 0, 50)),
              m("HornR", "lowcone", (0.26, HEAD_Y + 0.22, 0), (0.1, 0.28, 0.1), BONE, rot=(0, 0, -50))]
    if tier >= 5:
        f.append(m("Glow", "lowsphere", (0, HEAD_Y + 0.2, 0.27), 0.07, "#c77dff", lit=False))
    return f


def head_orc_chief(tier):
    f = head_orc(tier, helm=False)
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    f += [
        m("Crown", "lowcylinder", (0, HEAD_Y + 0.2, 0), (0.5, 0.12, 0.5), metal),
        m("SpikeF", "lowcone", (0, HEAD_Y + 0.33, 0.2), (0.1, 0.2, 0.1), trim),
        m("SpikeL", "lowcone", (-0.2, HEAD_Y + 0.33, 0), (0.1, 0.2, 0.1), trim),
        m("SpikeR", "lowcone", (0.2, HEAD_Y + 0.33, 0), (0.1, 0.2, 0.1), trim),
        m("Mohawk", "cube", (0, HEAD_Y + 0.3, -0.08), (0.06, 0.16, 0.36), "#2b2b2b"),
    ]
    if tier >= 3:
        f.append(m("Ring", "lowcylinder", (0.28, HEAD_Y - 0.02, 0), (0.05, 0.1, 0.1), GOLD, rot=(0, 0, 90)))
    if tier >= 4:
        f.append(m("Gem", "lowsphere", (0, HEAD_Y + 0.2, 0.25), 0.09, "#e74c3c", lit=False))
    return f


def head_skull(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    f = [
        m("Skull", "lowsphere", (0, HEAD_Y, 0), (0.5, 0.5, 0.5), BONE),
        m("Jaw", "cube", (0, HEAD_Y - 0.18, 0.1), (0.3, 0.1, 0.22), BONE_DARK),
        m("EyeL", "lowsphere", (-0.1, HEAD_Y + 0.02, 0.22), 0.12, "#1b1b20", lit=False),
        m("EyeR", "lowsphere", (0.1, HEAD_Y + 0.02, 0.22), 0.12, "#1b1b20", lit=False),
        m("GlowL", "sphere", (-0.1, HEAD_Y + 0.02, 0.27), 0.05, "#6df7ff", lit=False),
        m("GlowR", "sphere", (0.1, HEAD_Y + 0.02, 0.27), 0.05, "#6df7ff", lit=False),
        m("Crown", "lowcylinder", (0, HEAD_Y + 0.24, 0), (0.46, 0.12, 0.46), metal),
    ]
    for i, (x, z) in enumerate([(0, 0.2), (-0.19, 0.07), (0.19, 0.07), (-0.12, -0.16), (0.12, -0.16)][: 2 + tier]):
        f.append(m("Point%d" % i, "lowcone", (x, HEAD_Y + 0.37, z), (0.09, 0.16, 0.09), trim))
    return f


# ---------------------------------------------------------------------------------------------------------------
# bodies, under NodeBody in body space

def legs(trousers=TROUSERS, boots=BOOTS, splay=0.0, short=False):
    h = 0.42 if short else 0.55
    y = h / 2
    out = []
    for side, sx in (("L", -1), ("R", 1)):
        out.append(m("Leg" + side, "capsule", (sx * (0.12 + splay * 0.25), y, 0), (0.5, h, 0.5), trousers,
                     rot=(0, 0, sx * splay * 45)))
        out.append(m("Boot" + side, "lowsphere", (sx * (0.12 + splay * 0.45), 0.05, 0.05), (0.22, 0.14, 0.32), boots))
    return out


def shoulders(color, size=0.22):
    return [m("ShoulderL", "lowsphere", (-0.29, 1.0, 0), size, color),
            m("ShoulderR", "lowsphere", (0.29, 1.0, 0), size, color)]


def body_archer(cls):
    c, dark, light = CLASS[cls]
    b = legs() + [
        m("Tunic", "lowcylinder", (0, 0.82, 0), (0.54, 0.6, 0.42), c),
        m("Skirt", "lowcylinder", (0, 0.58, 0), (0.58, 0.2, 0.46), dark),
        m("Belt", "lowcylinder", (0, 0.68, 0), (0.57, 0.07, 0.45), LEATHER_DARK),
        m("Buckle", "cube", (0, 0.68, 0.22), (0.09, 0.07, 0.03), GOLD),
        m("Collar", "lowcylinder", (0, 1.1, 0), (0.36, 0.06, 0.3), light),
        m("Strap", "cube", (0, 0.86, 0.0), (0.06, 0.62, 0.44), LEATHER, rot=(0, 0, 35)),
    ] + shoulders(c)
    if cls == 2:
        b.append(m("Emblem", "lowsphere", (-0.12, 0.94, 0.2), 0.09, light, lit=False))
    elif cls == 3:
        b.append(m("Badge", "lowcone", (-0.12, 0.95, 0.21), (0.1, 0.12, 0.03), GOLD, rot=(180, 0, 0)))
    else:
        b.append(m("Leaf", "lowcone", (-0.12, 0.95, 0.21), (0.08, 0.14, 0.03), light))
    return b + tint(dark, GLOVE)


def body_mage(cls):
    c, dark, light = CLASS[cls]
    b = [
        m("FootL", "lowsphere", (-0.12, 0.05, 0.12), (0.2, 0.12, 0.26), BOOTS),
        m("FootR", "lowsphere", (0.12, 0.05, 0.12), (0.2, 0.12, 0.26), BOOTS),
        m("Robe", "lowcone", (0, 0.46, 0), (0.78, 0.96, 0.66), c),
        m("Hem", "lowcylinder", (0, 0.04, 0), (0.74, 0.06, 0.62), light),
        m("Chest", "lowcylinder", (0, 0.88, 0), (0.5, 0.48, 0.4), c),
        m("Sash", "lowcylinder", (0, 0.7, 0), (0.54, 0.08, 0.44), dark),
        m("Collar", "lowcylinder", (0, 1.1, 0), (0.38, 0.07, 0.32), light),
        m("Rune", "lowsphere", (0, 0.88, 0.2), 0.1, light, lit=False),
    ] + shoulders(dark) + tint(c, SKIN)
    return b


def body_goblin():
    return legs(GOBLIN_DARK, LEATHER_DARK, short=True) + [
        m("Belly", "lowsphere", (0, 0.72, 0.02), (0.56, 0.62, 0.46), GOBLIN),
        m("Loin", "cube", (0, 0.5, 0.17), (0.3, 0.22, 0.04), LEATHER),
        m("Belt", "lowcylinder", (0, 0.6, 0), (0.54, 0.06, 0.44), LEATHER_DARK),
        m("Rag", "cube", (0, 0.9, 0), (0.5, 0.22, 0.4), "#8a7a55"),
    ] + shoulders(GOBLIN, 0.18) + tint(GOBLIN, GOBLIN_DARK)


def body_orc_rider():
    return legs("#5a4630", BOOTS, splay=1.0) + [
        m("Torso", "lowcylinder", (0, 0.84, 0), (0.56, 0.58, 0.44), ORC),
        m("Vest", "lowcylinder", (0, 0.86, 0), (0.6, 0.42, 0.47), "#6b4a2e"),
        m("Belt", "lowcylinder", (0, 0.62, 0), (0.58, 0.08, 0.46), LEATHER_DARK),
        m("Skull", "lowsphere", (0, 0.62, 0.23), 0.1, BONE),
    ] + shoulders(IRON, 0.24) + tint(ORC, LEATHER_DARK)


def body_armor(tier):
    metal, trim, cloth = TIER_METAL[tier - 1], TIER_TRIM[tier - 1], TIER_CLOTH[tier - 1]
    b = legs(IRON, "#2e2e34") + [
        m("Breast", "lowcylinder", (0, 0.84, 0), (0.6, 0.62, 0.46), metal),
        m("Tabard", "cube", (0, 0.72, 0.2), (0.3, 0.56, 0.04), cloth),
        m("Belt", "lowcylinder", (0, 0.58, 0), (0.62, 0.08, 0.48), LEATHER_DARK),
        m("Gorget", "lowcylinder", (0, 1.1, 0), (0.4, 0.08, 0.34), trim),
    ] + shoulders(metal, 0.28) + tint(metal, IRON)
    if tier >= 3:
        b.append(m("Emblem", "lowsphere", (0, 0.9, 0.23), 0.1, trim))
    if tier >= 5:
        b += [m("SpikeL", "lowcone", (-0.3, 1.14, 0), (0.1, 0.18, 0.1), trim),
              m("SpikeR", "lowcone", (0.3, 1.14, 0), (0.1, 0.18, 0.1), trim)]
    return b


def body_robe():
    return [
        m("FootL", "lowsphere", (-0.12, 0.05, 0.1), (0.2, 0.12, 0.24), LEATHER_DARK),
        m("FootR", "lowsphere", (0.12, 0.05, 0.1), (0.2, 0.12, 0.24), LEATHER_DARK),
        m("Robe", "lowcone", (0, 0.46, 0), (0.76, 0.96, 0.64), "#8b5a2b"),
        m("Chest", "lowcylinder", (0, 0.88, 0), (0.48, 0.46, 0.38), "#8b5a2b"),
        m("Beads", "lowcylinder", (0, 1.04, 0.02), (0.44, 0.06, 0.36), "#e7c35a"),
        m("Fringe", "lowcylinder", (0, 0.2, 0), (0.66, 0.06, 0.56), "#5c3a1c"),
        m("Paint", "cube", (0, 0.82, 0.19), (0.06, 0.3, 0.03), "#e8e0c8"),
    ] + shoulders("#5c3a1c", 0.2) + tint("#8b5a2b", "#6f4a30")


def body_orc_chief():
    return legs("#4a3b2a", BOOTS) + [
        m("Torso", "lowcylinder", (0, 0.84, 0), (0.64, 0.62, 0.5), ORC),
        m("Fur", "lowcylinder", (0, 1.06, 0), (0.7, 0.16, 0.56), "#d8c8a8"),
        m("Belt", "lowcylinder", (0, 0.6, 0), (0.66, 0.12, 0.52), LEATHER_DARK),
        m("Buckle", "lowsphere", (0, 0.6, 0.26), 0.14, GOLD),
        m("Scar", "cube", (0.1, 0.88, 0.25), (0.04, 0.24, 0.02), ORC_DARK, rot=(0, 0, 30)),
    ] + shoulders("#4b4b55", 0.3) + tint(ORC, "#4b4b55")


def body_bone():
    b = [
        m("LegL", "lowcylinder", (-0.12, 0.28, 0), (0.1, 0.56, 0.1), BONE),
        m("LegR", "lowcylinder", (0.12, 0.28, 0), (0.1, 0.56, 0.1), BONE),
        m("FootL", "cube", (-0.12, 0.04, 0.06), (0.14, 0.08, 0.24), BONE_DARK),
        m("FootR", "cube", (0.12, 0.04, 0.06), (0.14, 0.08, 0.24), BONE_DARK),
        m("Pelvis", "lowsphere", (0, 0.58, 0), (0.38, 0.18, 0.26), BONE),
        m("Spine", "lowcylinder", (0, 0.76, -0.04), (0.09, 0.36, 0.09), BONE_DARK),
        m("Cloak", "lowcone", (0, 0.62, -0.06), (0.66, 1.0, 0.5), "#3b2d4f"),
    ]
    for i in range(3):
        b.append(m("Rib%d" % i, "lowcylinder", (0, 0.84 + i * 0.09, 0), (0.44 - i * 0.04, 0.04, 0.32), BONE))
    return b + shoulders(IRON, 0.24) + tint(BONE, BONE_DARK)


# ---------------------------------------------------------------------------------------------------------------
# backpacks: Backpack_container sits on the upper back

def archer_pack(cls, grade):
    c, dark, light = CLASS[cls]
    metal = GRADE_METAL[grade - 1]
    case = [LEATHER, "#6b4a2e", "#5a3d7a"][grade - 1]
    if cls == 1:
        # a long narrow quiver; the long arrows stand high over the shoulder
        q = [m("Quiver", "lowcylinder", (0.05, -0.02, -0.06), (0.17, 0.7, 0.17), case, rot=(0, 0, -18)),
             m("Band", "lowcylinder", (0.1, 0.2, -0.06), (0.19, 0.05, 0.19), metal, rot=(0, 0, -18))]
        for i, dx in enumerate((-0.04, 0.03)):
            q.append(m("Shaft%d" % i, "lowcylinder", (0.2 + dx, 0.44, -0.06), (0.025, 0.36, 0.025), WOOD, rot=(0, 0, -18)))
            q.append(m("Fletch%d" % i, "cube", (0.25 + dx, 0.6, -0.06), (0.03, 0.16, 0.09), light, rot=(0, 0, -18)))
        if grade >= 3:
            q.append(m("Cap", "lowcylinder", (-0.06, -0.34, -0.06), (0.19, 0.05, 0.19), GOLD, rot=(0, 0, -18)))
        return q
    if cls == 2:
        # a round buckler on the back, fletchings fanned over its top
        q = [m("Buckler", "lowcylinder", (0, -0.1, -0.1), (0.56 + 0.04 * grade, 0.06, 0.56 + 0.04 * grade), c, rot=(90, 0, 0)),
             m("Rim", "ring", (0, -0.1, -0.14), 0.3 + 0.02 * grade, metal, rot=(90, 0, 0)),
             m("Boss", "lowsphere", (0, -0.1, -0.15), 0.14, metal)]
        for i, a in enumerate((-35, 0, 35)):
            rad = math.radians(a)
            q.append(m("Fletch%d" % i, "cube", (0.3 * math.sin(rad), 0.22 + 0.02 * math.cos(rad), -0.08), (0.04, 0.18, 0.1),
                       [WHITE, light, WHITE][i], rot=(0, 0, -a)))
        return q + gem((0, -0.1, -0.22), grade, 0.08)
    # a squat square bolt case with thick bolts
    q = [m("Case", "cube", (0, -0.06, -0.1), (0.38, 0.46, 0.2), case),
         m("Corner", "cube", (0, 0.15, -0.1), (0.4, 0.06, 0.22), metal),
         m("Strap", "cube", (0, -0.06, -0.21), (0.08, 0.46, 0.02), dark)]
    for i, dx in enumerate((-0.1, 0.0, 0.1)):
        q.append(m("Bolt%d" % i, "cube", (dx, 0.26, -0.1), (0.05, 0.16, 0.08), dark if i != 1 else light))
    if grade >= 3:
        q.append(m("Plate", "cube", (0, -0.28, -0.1), (0.4, 0.06, 0.22), GOLD))
    return q


def mage_cape(cls, grade):
    c, dark, light = CLASS[cls]
    metal = GRADE_METAL[grade - 1]
    cp = [
        m("Cape", "cube", (0, -0.36, -0.05), (0.56, 0.78, 0.04), dark, rot=(8, 0, 0)),
        m("Clasp", "lowsphere", (0, 0.04, 0.02), (0.5, 0.09, 0.3), metal),
    ]
    if grade >= 2:
        cp.append(m("Trim", "cube", (0, -0.74, -0.1), (0.58, 0.05, 0.05), metal, rot=(8, 0, 0)))
    if grade >= 3:
        cp.append(m("Mantle", "lowsphere", (0, 0.0, -0.02), (0.7, 0.16, 0.4), light))
    if cls == 4:
        # flame tongues along the hem
        for i, dx in enumerate((-0.2, 0.0, 0.2)):
            cp.append(m("Flame%d" % i, "lowcone", (dx, -0.82, -0.11), (0.14, 0.2, 0.05), "#ffb23a", rot=(188, 0, 0), lit=False))
    elif cls == 5:
        # icicles hanging from the hem
        for i, dx in enumerate((-0.21, -0.07, 0.07, 0.21)):
            cp.append(m("Icicle%d" % i, "lowcone", (dx, -0.84, -0.11), (0.08, 0.22 if i % 2 else 0.3, 0.05), "#dff6ff", rot=(188, 0, 0), lit=False))
    else:
        # a bubbling flask hung on the back
        cp += [m("Flask", "lowsphere", (0.16, -0.28, -0.14), 0.24, "#9be86a", lit=False),
               m("Neck", "lowcylinder", (0.16, -0.12, -0.14), (0.08, 0.1, 0.08), "#e8f8e0"),
               m("Cork", "lowcylinder", (0.16, -0.06, -0.14), (0.09, 0.05, 0.09), WOOD)]
    return cp


def sack():
    return [m("Sack", "lowsphere", (0, -0.06, -0.1), (0.38, 0.42, 0.3), "#b49a6a"),
            m("Tie", "lowcylinder", (0, 0.14, -0.1), (0.14, 0.05, 0.14), LEATHER_DARK)]


def bones_pack(tier):
    b = [m("Rack", "cube", (0, 0.0, -0.08), (0.05, 0.6, 0.05), WOOD_DARK)]
    for i in range(1 + tier):
        y = 0.22 - i * 0.13
        b.append(m("Bone%d" % i, "lowcylinder", (0, y, -0.1), (0.05, 0.4, 0.05), BONE, rot=(0, 0, 90)))
    b.append(m("Skull", "lowsphere", (0, 0.36, -0.1), 0.18, BONE))
    return b


def banner(tier):
    cloth, trim = TIER_CLOTH[tier - 1], TIER_TRIM[tier - 1]
    return [
        m("Pole", "lowcylinder", (0, 0.3, -0.1), (0.05, 1.3, 0.05), WOOD_DARK),
        m("Flag", "cube", (0, 0.62, -0.12), (0.46, 0.56, 0.03), cloth),
        m("Mark", "lowsphere", (0, 0.62, -0.1), (0.18, 0.18, 0.04), trim, lit=False),
        m("Top", "lowcone", (0, 1.02, -0.1), (0.1, 0.16, 0.1), trim),
    ]


# ---------------------------------------------------------------------------------------------------------------
# right hand: R_hand_container at the glove; the arm hangs along -y

def arrow_in_hand(cls):
    c, dark, light = CLASS[cls]
    if cls == 1:
        # a long arrow with a spear-like head
        return [m("Shaft", "lowcylinder", (0, -0.3, 0.05), (0.035, 0.9, 0.035), WOOD),
                m("Head", "lowcone", (0, -0.84, 0.05), (0.08, 0.3, 0.08), c, rot=(180, 0, 0)),
                m("Barb", "cube", (0, -0.72, 0.05), (0.14, 0.04, 0.04), dark),
                m("Fletch", "cube", (0, 0.1, 0.05), (0.02, 0.16, 0.1), light)]
    if cls == 2:
        # a round-headed arrow that glints where it will bounce
        return [m("Shaft", "lowcylinder", (0, -0.2, 0.05), (0.035, 0.64, 0.035), WOOD),
                m("Head", "lowsphere", (0, -0.54, 0.05), 0.16, c),
                m("Spark", "sphere", (0, -0.54, 0.05), 0.09, light, lit=False),
                m("Fletch", "cube", (0, 0.08, 0.05), (0.02, 0.14, 0.1), light)]
    # a short thick bolt with a broad head
    return [m("Shaft", "lowcylinder", (0, -0.16, 0.05), (0.07, 0.5, 0.07), WOOD_DARK),
            m("Head", "lowcone", (0, -0.48, 0.05), (0.18, 0.22, 0.18), c, rot=(180, 0, 0)),
            m("Fletch", "cube", (0, 0.06, 0.05), (0.03, 0.12, 0.14), light)]


STAFF_TOP = 1.08


def staff(cls):
    c, dark, light = CLASS[cls]
    s = [
        m("Shaft", "lowcylinder", (0, 0.34, 0.04), (0.07, 1.5, 0.07), WOOD_DARK),
        m("Grip", "lowcylinder", (0, 0.0, 0.04), (0.09, 0.16, 0.09), LEATHER),
        m("Cradle", "lowcone", (0, STAFF_TOP - 0.03, 0.04), (0.2, 0.16, 0.2), GOLD_DARK, rot=(180, 0, 0)),
    ]
    if cls == 4:
        s += [m("Ember", "lowsphere", (0, STAFF_TOP + 0.1, 0.04), 0.22, "#ff7a2f", lit=False),
              m("Flame", "lowcone", (0, STAFF_TOP + 0.28, 0.04), (0.16, 0.3, 0.16), "#ffd24a", lit=False)]
    elif cls == 5:
        s += [m("Crystal", "lowsphere", (0, STAFF_TOP + 0.16, 0.04), (0.16, 0.38, 0.16), "#bff0ff", lit=False),
              m("ShardL", "lowcone", (-0.1, STAFF_TOP + 0.08, 0.04), (0.06, 0.2, 0.06), "#8fdcff", rot=(0, 0, 30)),
              m("ShardR", "lowcone", (0.1, STAFF_TOP + 0.08, 0.04), (0.06, 0.2, 0.06), "#8fdcff", rot=(0, 0, -30))]
    else:
        s += [m("Orb", "lowsphere", (0, STAFF_TOP + 0.12, 0.04), 0.24, "#9b6ade", lit=False),
              m("Drip", "lowsphere", (0, STAFF_TOP + 0.12, 0.04), (0.12, 0.3, 0.12), "#b8f58a", lit=False)]
    return s


def club():
    return [m("Handle", "lowcylinder", (0, 0.08, 0.1), (0.07, 0.36, 0.07), WOOD_DARK, rot=(40, 0, 0)),
            m("Head", "lowsphere", (0, 0.24, 0.28), (0.18, 0.32, 0.18), WOOD, rot=(40, 0, 0))]


def dagger():
    return [m("Hilt", "lowcylinder", (0, 0, 0.04), (0.06, 0.12, 0.06), LEATHER_DARK, rot=(90, 0, 0)),
            m("Guard", "cube", (0, 0, 0.11), (0.16, 0.03, 0.03), IRON),
            m("Blade", "lowcone", (0, 0, 0.28), (0.07, 0.32, 0.03), STEEL, rot=(90, 0, 0))]


def spear(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    s = [m("Pole", "lowcylinder", (0, 0.05, 0.3), (0.05, 1.5, 0.05), WOOD_DARK, rot=(80, 0, 0)),
         m("Tip", "lowcone", (0, 0.18, 1.1), (0.1, 0.3, 0.1), metal, rot=(80, 0, 0))]
    if tier >= 3:
        s.append(m("Pennant", "cube", (0, 0.2, 0.86), (0.02, 0.14, 0.2), TIER_CLOTH[tier - 1]))
    if tier >= 4:
        s.append(m("Ring", "lowcylinder", (0, 0.15, 0.92), (0.08, 0.04, 0.08), trim, rot=(80, 0, 0)))
    return s


def mace(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    ms = [m("Handle", "lowcylinder", (0, 0.1, 0.12), (0.06, 0.5, 0.06), LEATHER_DARK, rot=(45, 0, 0)),
          m("Head", "lowsphere", (0, 0.3, 0.32), 0.22, metal)]
    for i, d in enumerate(((0.13, 0, 0), (-0.13, 0, 0), (0, 0.13, 0))[: 1 + min(tier, 2)]):
        ms.append(m("Spike%d" % i, "lowcone", (d[0], 0.3 + d[1], 0.32 + d[2]), 0.1, trim,
                    rot=(0, 0, -90 if d[0] > 0 else 90 if d[0] < 0 else 0)))
    return ms


def totem(tier):
    trim = ["#c0392b", "#2e86c1", "#f4c542", "#8e44ad", "#1abc9c"][tier - 1]
    t = [m("Stick", "lowcylinder", (0, 0.3, 0.04), (0.07, 1.3, 0.07), WOOD),
         m("Head", "lowsphere", (0, 0.98, 0.04), (0.24, 0.3, 0.24), BONE),
         m("Band", "lowcylinder", (0, 0.78, 0.04), (0.1, 0.06, 0.1), trim)]
    if tier >= 2:
        t.append(m("Feather", "cube", (0.12, 0.86, 0.04), (0.03, 0.24, 0.06), trim, rot=(0, 0, -30)))
    if tier >= 4:
        t.append(m("Glow", "lowsphere", (0, 0.98, 0.17), 0.08, trim, lit=False))
    return t


def great_axe(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    a = [m("Haft", "lowcylinder", (0, 0.3, 0.05), (0.07, 1.3, 0.07), WOOD_DARK),
         m("BladeL", "cube", (-0.18, 0.82, 0.05), (0.3, 0.36, 0.04), metal),
         m("BladeR", "cube", (0.18, 0.82, 0.05), (0.3, 0.36, 0.04), metal),
         m("Cap", "lowsphere", (0, 0.98, 0.05), 0.1, trim)]
    if tier >= 3:
        a.append(m("Edge", "cube", (0, 0.82, 0.05), (0.72, 0.06, 0.05), trim))
    return a


def scythe(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    s = [m("Haft", "lowcylinder", (0, 0.3, 0.04), (0.06, 1.4, 0.06), "#3a3040"),
         m("Blade", "cube", (0, 0.94, 0.28), (0.04, 0.12, 0.52), metal, rot=(-18, 0, 0)),
         m("Tip", "lowcone", (0, 0.86, 0.57), (0.04, 0.16, 0.12), metal, rot=(110, 0, 0))]
    if tier >= 2:
        s.append(m("Skull", "lowsphere", (0, 1.0, 0.04), 0.14, BONE))
    if tier >= 4:
        s.append(m("Glow", "sphere", (0, 1.0, 0.12), 0.05, "#6df7ff", lit=False))
    return s


# ---------------------------------------------------------------------------------------------------------------
# left hand: L_hand_container and L_shield_container at the glove

def bow(cls, grade):
    wood, grip, tip = [(WOOD, LEATHER, WOOD_DARK), ("#5d6670", "#34495e", STEEL), (GOLD, "#9b2d30", "#fff3a0")][grade - 1]
    c, dark, light = CLASS[cls]
    # an upright bow bowed towards +z; the attack keeps the hand level, so it stays upright with the arm raised
    if cls == 1:
        # a tall thin longbow
        limb, half, bend, thick = 0.56, 0.36, 14, 0.045
    elif cls == 2:
        # a short recurve bow, its tips curling forward
        limb, half, bend, thick = 0.34, 0.22, 24, 0.05
    else:
        # a heavy bow with a crossbow's stock
        limb, half, bend, thick = 0.38, 0.24, 20, 0.1
    span = 2 * half + limb * 0.5
    b = [
        m("Grip", "lowcylinder", (0, 0, 0.06), (0.07 + thick * 0.5, 0.16, 0.07 + thick * 0.5), grip),
        m("LimbUp", "cube", (0, half, 0.01), (thick, limb, thick), wood, rot=(-bend, 0, 0)),
        m("LimbDown", "cube", (0, -half, 0.01), (thick, limb, thick), wood, rot=(bend, 0, 0)),
        m("String", "cube", (0, 0, -0.06), (0.012, span, 0.012), WHITE, lit=False),
        m("Wrap", "lowcylinder", (0, 0, 0.06), (0.1 + thick * 0.5, 0.05, 0.1 + thick * 0.5), c),
    ]
    if cls == 2:
        b += [m("CurlUp", "cube", (0, half + limb * 0.5, 0.06), (0.05, 0.12, 0.05), tip, rot=(40, 0, 0)),
              m("CurlDown", "cube", (0, -half - limb * 0.5, 0.06), (0.05, 0.12, 0.05), tip, rot=(-40, 0, 0))]
    if cls == 3:
        b += [m("Stock", "cube", (0, 0, 0.2), (0.1, 0.1, 0.5), WOOD_DARK),
              m("Crossbar", "cube", (0, 0, 0.42), (0.06, 0.2, 0.06), IRON if grade < 3 else GOLD)]
    if grade >= 2:
        b += [m("TipUp", "lowsphere", (0, span / 2, -0.05), 0.07, tip), m("TipDown", "lowsphere", (0, -span / 2, -0.05), 0.07, tip)]
    if grade >= 3:
        b.append(m("Gem", "lowsphere", (0, 0, 0.11), 0.07, "#4fe0a0", lit=False))
    return b


def charm(cls, grade):
    # the mage's left hand: a flame orb, an ice shard or a bubbling flask on a short wand
    glow, cradle = [("#ffe9a8", WOOD), ("#a8f0ff", STEEL), ("#ffd0ff", GOLD)][grade - 1]
    o = [m("Wand", "lowcylinder", (0, 0.05, 0.04), (0.05, 0.3, 0.05), cradle)]
    if cls == 4:
        o += [m("Orb", "lowsphere", (0, 0.28, 0.04), 0.2, "#ff9a3a", lit=False),
              m("Flame", "lowcone", (0, 0.44, 0.04), (0.12, 0.22, 0.12), "#ffe26a", lit=False)]
    elif cls == 5:
        o += [m("Shard", "lowsphere", (0, 0.32, 0.04), (0.13, 0.34, 0.13), "#dff6ff", lit=False),
              m("ShardL", "lowcone", (-0.08, 0.26, 0.04), (0.05, 0.16, 0.05), "#8fdcff", rot=(0, 0, 35), lit=False),
              m("ShardR", "lowcone", (0.08, 0.26, 0.04), (0.05, 0.16, 0.05), "#8fdcff", rot=(0, 0, -35), lit=False)]
    else:
        o += [m("Flask", "lowsphere", (0, 0.26, 0.04), 0.22, "#9be86a", lit=False),
              m("Neck", "lowcylinder", (0, 0.41, 0.04), (0.07, 0.1, 0.07), "#e8f8e0"),
              m("Bubble", "lowsphere", (0.03, 0.5, 0.04), 0.07, "#d8ffb0", lit=False)]
    if grade >= 2:
        o.append(m("Ring", "ring", (0, 0.28, 0.04), (0.17, 0.17, 0.17), cradle, rot=(90, 0, 0)))
    if grade >= 3:
        o.append(m("Halo", "ring", (0, 0.28, 0.04), (0.2, 0.2, 0.2), GOLD, rot=(0, 0, 90)))
    return o


def shield_wood():
    return [m("Board", "lowcylinder", (-0.1, 0.08, 0.04), (0.5, 0.05, 0.5), WOOD, rot=(0, 0, 90)),
            m("Boss", "lowsphere", (-0.13, 0.08, 0.04), 0.12, IRON),
            m("Rim", "ring", (-0.125, 0.08, 0.04), (0.26, 0.26, 0.26), WOOD_DARK, rot=(0, 0, 90))]


def shield_tower(tier):
    metal, trim, cloth = TIER_METAL[tier - 1], TIER_TRIM[tier - 1], TIER_CLOTH[tier - 1]
    s = [m("Plate", "cube", (-0.11, 0.12, 0.06), (0.06, 0.78, 0.48), metal),
         m("Field", "cube", (-0.145, 0.12, 0.06), (0.02, 0.6, 0.34), cloth),
         m("Edge", "cube", (-0.11, 0.52, 0.06), (0.07, 0.05, 0.5), trim)]
    if tier >= 3:
        s.append(m("Crest", "lowsphere", (-0.16, 0.16, 0.06), (0.04, 0.16, 0.16), trim))
    return s


def shield_bone(tier):
    metal, trim = TIER_METAL[tier - 1], TIER_TRIM[tier - 1]
    s = [m("Board", "lowcylinder", (-0.1, 0.08, 0.04), (0.48, 0.05, 0.48), "#4a3d52", rot=(0, 0, 90)),
         m("Skull", "lowsphere", (-0.15, 0.08, 0.04), 0.16, BONE),
         m("Rim", "ring", (-0.125, 0.08, 0.04), (0.25, 0.25, 0.25), metal, rot=(0, 0, 90))]
    if tier >= 3:
        s.append(m("Spike", "lowcone", (-0.16, 0.34, 0.04), (0.06, 0.14, 0.06), trim))
    return s


# ---------------------------------------------------------------------------------------------------------------
# the wolf under NodeHorse

def wolf(tier):
    fur = ["#8b6a4a", "#8e9499", "#3c3c44", "#e8e8ee", "#6d2e2e"][tier - 1]
    belly = ["#c4a27e", "#c7ccd1", "#6a6a74", "#ffffff", "#a14a3a"][tier - 1]
    w = [
        m("Body", "lowsphere", (0, 0.44, 0.02), (0.5, 0.42, 1.05), fur),
        m("Chest", "lowsphere", (0, 0.44, 0.4), (0.44, 0.44, 0.4), belly),
        m("Head", "lowsphere", (0, 0.66, 0.66), (0.36, 0.34, 0.4), fur),
        m("Snout", "cube", (0, 0.6, 0.88), (0.17, 0.14, 0.24), belly),
        m("Nose", "lowsphere", (0, 0.63, 1.0), 0.07, EYE),
        m("EyeL", "sphere", (-0.1, 0.72, 0.82), 0.05, "#ffd23a", lit=False),
        m("EyeR", "sphere", (0.1, 0.72, 0.82), 0.05, "#ffd23a", lit=False),
        m("EarL", "lowcone", (-0.1, 0.86, 0.6), (0.1, 0.16, 0.07), fur),
        m("EarR", "lowcone", (0.1, 0.86, 0.6), (0.1, 0.16, 0.07), fur),
        m("Tail", "lowcone", (0, 0.52, -0.56), (0.14, 0.42, 0.14), fur, rot=(-115, 0, 0)),
    ]
    for name, x, z in (("LegFL", -0.15, 0.34), ("LegFR", 0.15, 0.34), ("LegBL", -0.15, -0.3), ("LegBR", 0.15, -0.3)):
        w.append(m(name, "lowcylinder", (x, 0.16, z), (0.12, 0.34, 0.12), fur))
    if tier >= 2:
        w.append(m("Saddle", "cube", (0, 0.64, -0.02), (0.46, 0.06, 0.36), LEATHER))
    if tier >= 4:
        w.append(m("Collar", "lowcylinder", (0, 0.6, 0.52), (0.36, 0.06, 0.3), TIER_TRIM[tier - 1], rot=(60, 0, 0)))
    if tier >= 5:
        w.append(m("Armor", "cube", (0, 0.6, 0.12), (0.52, 0.16, 0.6), TIER_METAL[tier - 1]))
    return w


# ---------------------------------------------------------------------------------------------------------------
# the body with its rig

FIGURE_SCALE = 1.3
ARM_UPPER = 0.22
ARM_LOWER = 0.2


def arm_chain(side, suffix, parts):
    """Clavicle > UpperArm > Forearm > Hand with the sleeve and glove meshes; parts go into the hand's containers."""
    sx = 1 if side == "R" else -1
    hand_children = []
    for container, items in parts:
        hand_children.append(node(container, children=items))
    if suffix:
        hand_children.insert(0, m("Glove", "lowsphere", (0, -0.02, 0), 0.15, GLOVE))
    hand = node("Bip001 %s Hand%s" % (side, suffix), (0, -ARM_LOWER, 0), children=hand_children)
    fore_children = [hand]
    upper_children = []
    if suffix:
        fore_children.insert(0, m("Sleeve", "capsule", (0, -ARM_LOWER / 2, 0), (0.3, ARM_LOWER + 0.06, 0.3), SLEEVE))
        upper_children.append(m("Sleeve", "capsule", (0, -ARM_UPPER / 2, 0), (0.36, ARM_UPPER + 0.08, 0.36), SLEEVE))
    fore = node("Bip001 %s Forearm%s" % (side, suffix), (0, -ARM_UPPER, 0), children=fore_children)
    upper = node("Bip001 %s UpperArm%s" % (side, suffix), (0, 0, 0), rot=(0, 0, sx * 6), children=upper_children + [fore])
    return node("Bip001 %s Clavicle%s" % (side, suffix), (sx * 0.3, 0.42, 0), children=[upper])


def mount_parts(key):
    return [part(name, items) for name, items in PARTS[key]]


def build_body():
    # the standing rig keeps its mounts (empty here: this body's figure rides on the mounted rig, found first)
    standing = [
        node("Bip001 Neck", (0, 0.5, 0), children=[node("Bip001 Head", (0, 0.02, 0), children=[node("HEAD_CONTAINER")])]),
        node("Backpack_container", (0, 0.25, -0.2)),
        arm_chain("R", "", [("R_hand_container", [])]),
        arm_chain("L", "", [("L_hand_container", []), ("L_shield_container", [])]),
    ]
    mounted_spine = node("Bip001 Spine001", children=[
        node("Bip001 Neck001", (0, 0.5, 0), children=[
            node("Bip001 Head001", (0, 0.02, 0), children=[node("HEAD_CONTAINER", children=mount_parts("head"))])]),
        node("Backpack_container", (0, 0.3, -0.22), children=mount_parts("backpack")),
        arm_chain("R", "001", [("R_hand_container", mount_parts("handR"))]),
        arm_chain("L", "001", [("L_hand_container", mount_parts("handL")), ("L_shield_container", mount_parts("shield"))]),
    ])
    rig = node("Bip001", children=[
        node("Bip001 Pelvis", (0, 0.55, 0), children=[
            node("Bip001 Spine", (0, 0.05, 0), children=standing + [
                node("Bone_mount", children=[node("Bip002", children=[node("Bip001 Pelvis001", children=[mounted_spine])])]),
            ]),
        ]),
    ])
    # the figure is modelled 1.7 high and drawn a little larger, so it reads from the battle camera
    rig["transform"]["scale"] = [FIGURE_SCALE] * 3
    return node("TT_Archer", comps=[{"type": "RoleModelController"}, {"type": "Animator"}], children=[
        rig,
        node("NodeBody", scale=(FIGURE_SCALE,) * 3, children=mount_parts("body")),
        node("NodeHorse", scale=(FIGURE_SCALE,) * 3, children=mount_parts("horse")),
    ])


LEFT_HAND = {1: "Weapon_Longbow_%02d", 2: "Weapon_Recurve_%02d", 3: "Weapon_Crossbow_%02d",
             4: "Weapon_FireOrb_%02d", 5: "Weapon_IceShard_%02d", 6: "Weapon_Flask_%02d"}


PARTS = {
    "head": [("Head_%s_%02d" % (CLASS_NAME[c], g), HEADS[c](g)) for g in (1, 2, 3) for c in range(1, 7)] + [
        ("Head_Goblin_Ears_01", head_goblin(1)),
        ("Head_Goblin_Cap_02", head_goblin(2)),
        ("Head_Goblin_Helm_03", head_goblin(3)),
        ("Head_Goblin_Bandana_04", head_goblin(4)),
    ] + [("Head_Rider_%02d" % t, head_orc(t)) for t in range(1, 6)]
      + [("Head_Knight_%02d" % t, head_knight(t)) for t in range(1, 6)]
      + [("Head_Mask_%02d" % t, head_mask(t)) for t in range(1, 6)]
      + [("Head_OrcChief_%02d" % t, head_orc_chief(t)) for t in range(1, 6)]
      + [("Head_SkullCrown_%02d" % t, head_skull(t)) for t in range(1, 6)],
    "body": [
        ("Body_Archer_Pierce", body_archer(1)),
        ("Body_Archer_Bounce", body_archer(2)),
        ("Body_Archer_Power", body_archer(3)),
        ("Body_Mage_Fire", body_mage(4)),
        ("Body_Mage_Ice", body_mage(5)),
        ("Body_Mage_Poison", body_mage(6)),
        ("Body_Goblin_01", body_goblin()),
        ("Body_Orc_01", body_orc_rider()),
    ] + [("Body_Armor_%02d" % t, body_armor(t)) for t in range(1, 6)] + [
        ("Body_Robe_01", body_robe()),
        ("Body_OrcChief_01", body_orc_chief()),
        ("Body_Bone_01", body_bone()),
    ],
    "backpack": [("Backpack_%s_%02d" % (CLASS_NAME[c], g), archer_pack(c, g) if c <= 3 else mage_cape(c, g))
                 for g in (1, 2, 3) for c in range(1, 7)] + [
        ("Backpack_Sack_01", sack()),
    ] + [("Backpack_Bones_%02d" % t, bones_pack(t)) for t in range(1, 6)]
      + [("Backpack_Banner_%02d" % t, banner(t)) for t in range(1, 6)],
    "handR": [
        ("Weapon_Arrow_Pierce", arrow_in_hand(1)),
        ("Weapon_Arrow_Bounce", arrow_in_hand(2)),
        ("Weapon_Arrow_Power", arrow_in_hand(3)),
        ("Weapon_Staff_Fire", staff(4)),
        ("Weapon_Staff_Ice", staff(5)),
        ("Weapon_Staff_Poison", staff(6)),
        ("Weapon_Club_01", club()),
        ("Weapon_Dagger_01", dagger()),
    ] + [("Weapon_Spear_%02d" % t, spear(t)) for t in range(1, 6)]
      + [("Weapon_Mace_%02d" % t, mace(t)) for t in range(1, 6)]
      + [("Weapon_Totem_%02d" % t, totem(t)) for t in range(1, 6)]
      + [("Weapon_GreatAxe_%02d" % t, great_axe(t)) for t in range(1, 6)]
      + [("Weapon_Scythe_%02d" % t, scythe(t)) for t in range(1, 6)],
    "handL": [(LEFT_HAND[c] % g, bow(c, g) if c <= 3 else charm(c, g)) for g in (1, 2, 3) for c in range(1, 7)],
    "shield": [("Shield_Wood_01", shield_wood())]
    + [("Shield_Tower_%02d" % t, shield_tower(t)) for t in range(1, 6)]
    + [("Shield_Bone_%02d" % t, shield_bone(t)) for t in range(1, 6)],
    "horse": [("Mount_Wolf_%02d" % t, wolf(t)) for t in range(1, 6)],
}


# ---------------------------------------------------------------------------------------------------------------
# small objects

def arrow_b():
    # a loose arrow along +z, the way a shot flies
    return node("Arrow_B", children=[
        m("Shaft", "lowcylinder", (0, 0, -0.05), (0.05, 0.9, 0.05), WOOD, rot=(90, 0, 0)),
        m("Head", "lowcone", (0, 0, 0.46), (0.11, 0.22, 0.11), STEEL, rot=(90, 0, 0)),
        m("FletchV", "cube", (0, 0, -0.42), (0.02, 0.14, 0.18), WHITE),
        m("FletchH", "cube", (0, 0, -0.42), (0.14, 0.02, 0.18), WHITE),
    ])


def role():
    return node("Role", comps=[
        {"type": "RoleController"},
        # picking looks for this object's name; the box covers the standing figure
        {"type": "BoxCollider", "center": [0, 1.15, 0], "size": [1.6, 2.3, 1.6]},
    ], children=[
        # the level sits on a dark badge in the class colour's ring, large enough to read at 540 x 960; it floats
        # high enough that the hats, hoods and helms below it still show their outline from the battle camera
        m("LevelBadge", "disc", (0, 4.35, 0), (0.78, 1, 0.78), "#2a1c0cd0", lit=False),
        m("LevelRing", "ring", (0, 4.36, 0), (0.82, 1, 0.82), "#fff6d8", lit=False),
        node("TextLevel", (0, 4.4, 0), (90, 0, 0), comps=[{
            "type": "TextMesh", "text": "1", "fontSize": 10, "characterSize": 0.85, "color": "#fff6d8",
            "anchor": "MiddleCenter", "outlineWidth": 0.06, "outlineColor": "#3d2a12",
        }]),
    ])


def particles(**fields):
    c = {"type": "ParticleSystem"}
    c.update(fields)
    return c


def role_att_rudio():
    # the controller turns the ring -90 about x and scales it by the range, so the ring is drawn in the x-y plane
    return node("RoleAttRudio", comps=[
        {"type": "RoleAttRudioController"},
        particles(shape="Circle", radius=1.0, radiusThickness=0.0, rateOverTime=36, startLifetime=[0.9, 1.4],
                  startSpeed=[0.0, 0.05], startSize=[0.22, 0.34], gravityModifier=-0.04, startColor="#fff6b0",
                  colorOverLifetime=["#ffffff00", "#ffffffff", "#ffffff00"], sizeOverLifetime=[0.6, 1.0, 0.4],
                  additive=True, texture="Spark", scalingMode="Shape", simulationSpace="Local", maxParticles=80),
    ], children=[
        m("Ring", "ring", (0, 0, 0), 1.0, "#fff3a0", rot=(90, 0, 0), lit=False, additive=True),
        m("Fill", "disc", (0, 0, 0.01), 2.0, "#ffe58a2e", rot=(90, 0, 0), lit=False),
        m("Inner", "ring", (0, 0, 0.005), 0.97, "#ffffff66", rot=(90, 0, 0), lit=False),
    ])


def bullet():
    return node("Bullet", comps=[
        {"type": "BulletController"},
        # only the piercing shot turns the trigger on; long enough that a 0.5 step never jumps an enemy
        {"type": "BoxCollider", "center": [0, 0, 0], "size": [0.5, 0.5, 1.0], "isTrigger": True},
    ])


# ---------------------------------------------------------------------------------------------------------------
# effects

def effect(name, comps, children=None, controller="EffectController"):
    return node(name, comps=[{"type": controller}] + comps, children=children)


FADE = ["#ffffffff", "#ffffff00"]
SWELL = ["#ffffff00", "#ffffffff", "#ffffff00"]


def stream(color, size, life, rate, texture="Soft", additive=False, spread=0.0, speed=(0, 0), gravity=0.0,
           colors=None, grow=None, space="World", cap=64, spin=0.0):
    """Particles given off all the time, by a flying shot or a lingering cloud."""
    return particles(shape="Sphere" if spread > 0 else "Point", radius=max(spread, 0.01), startSpeed=list(speed),
                     startLifetime=[life * 0.8, life], startSize=[size * 0.8, size], rateOverTime=rate,
                     startColor=color, colorOverLifetime=colors or FADE, sizeOverLifetime=grow or [1.0, 0.25],
                     gravityModifier=gravity, simulationSpace=space, additive=additive, texture=texture,
                     rotationSpeed=spin, startRotation=[0, 360] if spin else [0, 0], maxParticles=cap)


def burst(count, color, speed, life, size, texture="Soft", gravity=0.0, shape="Sphere", radius=0.2,
          additive=False, grow=None, render=None, colors=None, rotation=None):
    """Particles all given off at once, by an impact."""
    fields = dict(loop=False, duration=0.1, rateOverTime=0, bursts=[[0, count]], shape=shape, radius=radius,
                  startSpeed=speed, startLifetime=life, startSize=size, startColor=color,
                  colorOverLifetime=colors or FADE, sizeOverLifetime=grow or [1.0, 0.3],
                  gravityModifier=gravity, additive=additive, texture=texture, simulationSpace="World",
                  maxParticles=max(count, 1))
    if render:
        fields["renderMode"] = render
    if rotation:
        fields["startRotation"] = rotation
    return particles(**fields)


def ground_ring(color, start, end, life, y=-0.7, colors=None):
    """A ring that spreads flat on the ground from the impact (the shot flies at 0.75)."""
    return node("GroundRing", (0, y, 0), comps=[burst(1, color, [0, 0], [life, life], [start, start], texture="Ring",
                                                      grow=[1.0, end / start], render="Horizontal",
                                                      colors=colors or ["#ffffffff", "#ffffffcc", "#ffffff00"])])


def flight_arrow(name, head, trail_color, size=1.5, extra=()):
    # the shot faces where it flies (+z); the arrow is drawn larger than life so it reads from the battle camera
    return effect(name, [], [
        {"use": "model/arrow_b", "name": "Arrow", "transform": {"scale": [size, size, size]}},
        m("Head", "lowcone", (0, 0, 0.7 * size / 1.5), (0.2 * size, 0.34 * size, 0.2 * size), head, rot=(90, 0, 0), lit=False),
        node("Trail", (0, 0, -0.5), comps=[stream(trail_color, 0.32, 0.22, 90)]),
        node("Glint", (0, 0, 0.6), comps=[stream(head, 0.7, 0.12, 20, additive=True, space="Local", cap=8)]),
    ] + list(extra))


def flight_orb(name, core, glow, extra):
    return effect(name, [], [
        m("Core", "lowsphere", (0, 0, 0), 0.7, core, lit=False),
        node("Halo", comps=[stream(glow, 1.7, 0.2, 20, additive=True, space="Local", cap=10)]),
    ] + list(extra))


def effects():
    out = {}
    out["Effect_RoleShadow"] = effect("Effect_RoleShadow", [
        particles(shape="Point", startSpeed=[0, 0], startLifetime=[1.6, 1.6], startSize=[1.5, 1.5], rateOverTime=0.8,
                  startColor="#ffffff", colorOverLifetime=["#ffffff00", "#ffffff66", "#ffffff00"],
                  sizeOverLifetime=[0.8, 1.15], renderMode="Horizontal", texture="Ring", simulationSpace="Local",
                  maxParticles=4),
    ], [
        # drawn in the x-y plane: the controller lays the effect down by turning it -90 about x
        m("Shadow", "disc", (0, 0, 0), 1.6, "#1a2a1a70", rot=(90, 0, 0), lit=False),
        m("Ring", "ring", (0, 0, 0.005), 0.82, "#ffffff50", rot=(90, 0, 0), lit=False),
    ], controller="RoleShadowController")

    out["Effect_Bullet_Pierce"] = flight_arrow("Effect_Bullet_Pierce", "#6cf06a", "#e8ffe0")
    out["Effect_Bullet_Bounce"] = flight_arrow("Effect_Bullet_Bounce", "#5fe1ff", "#c8f6ff", extra=[
        node("Spin", (0, 0, 0.4), comps=[particles(
            shape="Circle", radius=0.35, radiusThickness=0, startSpeed=[0.3, 0.5], startLifetime=[0.2, 0.3],
            startSize=[0.3, 0.4], rateOverTime=50, startColor="#7fe8ff", rotationSpeed=720, texture="Spark",
            simulationSpace="Local", maxParticles=24)]),
    ])
    out["Effect_Bullet_Power"] = flight_arrow("Effect_Bullet_Power", "#ff9a2a", "#ffd9a0", size=1.8, extra=[
        node("Embers", (0, 0, -0.3), comps=[stream("#ff8a1a", 0.22, 0.45, 60, spread=0.12, speed=(0.3, 0.9), gravity=0.3,
                                                   colors=["#ffffffff", "#ff4a00cc", "#ff000000"])]),
    ])
    out["Effect_Bullet_Fire"] = flight_orb("Effect_Bullet_Fire", "#ffe26a", "#ff9a3a", [
        node("Flame", comps=[stream("#ff9a2a", 0.75, 0.3, 90, spread=0.2, speed=(0.3, 1.0), gravity=-0.2,
                                    colors=["#ffffffff", "#ff5a1aee", "#a0200000"], grow=[1.0, 0.6, 0.2])]),
        node("Smoke", comps=[stream("#4a4444", 0.6, 0.55, 30, spread=0.2, speed=(0.2, 0.5), gravity=-0.15,
                                    colors=["#ffffff00", "#ffffff99", "#ffffff00"], grow=[0.6, 1.6])]),
    ])
    out["Effect_Bullet_Ice"] = flight_orb("Effect_Bullet_Ice", "#eefcff", "#7fd8ff", [
        m("ShardA", "lowcone", (0, 0.16, -0.12), (0.12, 0.36, 0.12), "#bff0ff", rot=(-60, 0, 0), lit=False),
        m("ShardB", "lowcone", (0.14, -0.08, -0.12), (0.12, 0.36, 0.12), "#bff0ff", rot=(-60, 0, 110), lit=False),
        m("ShardC", "lowcone", (-0.14, -0.08, -0.12), (0.12, 0.36, 0.12), "#bff0ff", rot=(-60, 0, -110), lit=False),
        node("Frost", comps=[stream("#d8f6ff", 0.45, 0.35, 70, spread=0.25, speed=(0.1, 0.3))]),
        node("Glints", comps=[stream("#ffffff", 0.3, 0.4, 30, texture="Spark", spread=0.35, spin=180)]),
    ])
    out["Effect_Bullet_Poison"] = flight_orb("Effect_Bullet_Poison", "#b8f58a", "#a57be8", [
        m("Shell", "lowsphere", (0, 0, 0), 0.92, "#8d5ad8aa", lit=False),
        node("Bubbles", comps=[stream("#9be86a", 0.3, 0.6, 45, spread=0.3, speed=(0.2, 0.5), gravity=-0.2)]),
        node("Drip", comps=[stream("#7a4fc8", 0.5, 0.35, 40, colors=["#ffffffcc", "#ffffff00"])]),
    ])

    out["Effect_Blast_Pierce"] = effect("Effect_Blast_Pierce", [
        burst(16, "#5fd85c", [3.0, 5.5], [0.3, 0.5], [0.2, 0.32], texture="Square", gravity=0.8, rotation=[0, 360]),
    ], [
        node("Flash", comps=[burst(1, "#f4fff0", [0, 0], [0.2, 0.2], [1.8, 1.8], grow=[0.6, 1.4])]),
        ground_ring("#8cff7a", 0.6, 2.6, 0.35),
    ])
    out["Effect_Blast_Bounce"] = effect("Effect_Blast_Bounce", [
        burst(20, "#3fd2ff", [3.5, 6.0], [0.25, 0.45], [0.45, 0.6], texture="Spark", rotation=[0, 360]),
    ], [
        node("Flash", comps=[burst(1, "#e6fbff", [0, 0], [0.22, 0.22], [2.2, 2.2], additive=True, grow=[0.5, 1.5])]),
        ground_ring("#5fe1ff", 0.8, 3.6, 0.45),
    ])
    out["Effect_Blast_Power"] = effect("Effect_Blast_Power", [
        burst(24, "#ff9a2a", [4.0, 7.0], [0.3, 0.55], [0.45, 0.7], colors=["#ffffffff", "#ff5a1add", "#ff000000"]),
    ], [
        node("Star", comps=[burst(1, "#fff0a0", [0, 0], [0.4, 0.4], [4.0, 4.0], texture="Spark", grow=[0.4, 1.3, 0.2],
                                  rotation=[0, 45])]),
        ground_ring("#ffb050", 1.2, 5.0, 0.5),
    ])
    out["Effect_Blast_Fire"] = effect("Effect_Blast_Fire", [
        burst(44, "#ff9a2a", [3.5, 6.5], [0.45, 0.8], [1.1, 1.8], shape="Hemisphere", radius=0.8,
              colors=["#ffe08aff", "#ff5a1aee", "#8a1a0000"], grow=[0.7, 1.2, 0.4], gravity=-0.2),
    ], [
        node("Core", comps=[burst(6, "#fff2a0", [0.5, 1.5], [0.25, 0.35], [2.0, 2.6], additive=True, grow=[0.6, 1.2, 0.2])]),
        node("Smoke", comps=[burst(14, "#3e3838", [1.0, 2.5], [0.8, 1.1], [1.4, 2.2], shape="Hemisphere", radius=1.4,
                                   colors=["#ffffff00", "#ffffffaa", "#ffffff00"], grow=[0.6, 1.6], gravity=-0.1)]),
        node("Sparks", comps=[burst(22, "#ffd24a", [5.0, 8.0], [0.3, 0.6], [0.18, 0.26], texture="Spark", gravity=1.0)]),
        ground_ring("#ff7a2a", 2.0, 10.0, 0.8),
    ])
    out["Effect_Blast_Ice"] = effect("Effect_Blast_Ice", [
        burst(30, "#d8f6ff", [3.5, 7.0], [0.5, 0.9], [0.22, 0.36], texture="Square", gravity=1.4, rotation=[0, 360]),
    ], [
        node("Spikes", (0, -0.7, 0), comps=[burst(10, "#a8e8ff", [0.5, 1.0], [0.9, 1.2], [0.8, 1.1], shape="Circle",
                                                   radius=1.5, texture="Spark", grow=[0.4, 1.0, 0.8],
                                                   colors=["#ffffffff", "#ffffffee", "#ffffff00"])]),
        node("Mist", comps=[burst(16, "#e8f8ff", [1.0, 3.0], [0.8, 1.3], [1.2, 2.0], shape="Hemisphere", radius=1.8,
                                  colors=SWELL, grow=[0.6, 1.5])]),
        ground_ring("#9fe3ff", 2.0, 12.0, 1.2),
    ])
    out["Effect_Blast_Poison"] = effect("Effect_Blast_Poison", [
        particles(loop=False, duration=1.3, rateOverTime=34, bursts=[[0, 18]], shape="Hemisphere", radius=2.8,
                  startSpeed=[0.1, 0.5], startLifetime=[0.7, 1.1], startSize=[1.8, 2.8], startColor="#5cc92e",
                  colorOverLifetime=["#ffffff00", "#ffffffee", "#ffffff00"], sizeOverLifetime=[0.5, 1.2],
                  gravityModifier=-0.03, simulationSpace="World", maxParticles=70),
    ], [
        node("Murk", comps=[particles(loop=False, duration=1.3, rateOverTime=14, shape="Hemisphere", radius=2.4,
                                      startSpeed=[0.05, 0.3], startLifetime=[0.8, 1.2], startSize=[1.4, 2.2],
                                      startColor="#7a3fc8", colorOverLifetime=["#ffffff00", "#ffffffdd", "#ffffff00"],
                                      simulationSpace="World", maxParticles=30)]),
        node("Bubbles", comps=[particles(loop=False, duration=1.4, rateOverTime=30, shape="Hemisphere", radius=2.6,
                                         startSpeed=[0.4, 1.0], startLifetime=[0.4, 0.7], startSize=[0.3, 0.46],
                                         startColor="#c8ff7a", gravityModifier=-0.1, simulationSpace="World",
                                         maxParticles=40)]),
        node("Stain", (0, -0.7, 0), comps=[burst(1, "#4a9a2a", [0, 0], [1.9, 1.9], [8.0, 8.0], grow=[0.6, 1.0, 1.0],
                                                 render="Horizontal", colors=["#ffffff00", "#ffffffa0", "#ffffff00"])]),
        ground_ring("#a070ff", 2.0, 8.0, 0.9),
    ])
    return out


# ---------------------------------------------------------------------------------------------------------------
# writing

class Writer:
    """Compact JSON: one node per line where it fits, so the documents stay readable and diffable."""

    def __init__(self):
        self.lines = []

    @staticmethod
    def inline(v):
        return json.dumps(v, ensure_ascii=False, separators=(", ", ": "))

    def write_node(self, n, indent, last):
        pad = "  " * indent
        comma = "" if last else ","
        kids = n.get("children")
        head = {k: v for k, v in n.items() if k != "children"}
        text = self.inline(head)
        if not kids:
            self.lines.append(pad + text + comma)
            return
        self.lines.append(pad + text[:-1] + ', "children": [')
        for i, k in enumerate(kids):
            self.write_node(k, indent + 1, i == len(kids) - 1)
        self.lines.append(pad + "]}" + comma)


def write(rel, comment, root):
    w = Writer()
    w.write_node(root, 0, True)
    text = "".join("// " + line + "\n" for line in comment) + "\n".join(w.lines) + "\n"
    path = os.path.join(PREFABS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def main():
    gen = ["Written by content/prefabs/model/make_models.py: edit the script, not this file."]
    write("model/tt_archer.json", gen + ["The shared body of soldiers and enemies: both rigs' mounts, every part of the model table."], build_body())
    write("model/arrow_b.json", gen + ["A loose arrow along +z; the arrow flight effects nest it."], arrow_b())
    write("role/role.json", gen + ["A soldier on the field: picked by its collider, its level label lies flat over its head."], role())
    write("role/roleattrudio.json", gen + ["The attack range ring of a placed soldier."], role_att_rudio())
    write("bullet/bullet.json", gen + ["A shot; its look is the flight effect of the shooter's class."], bullet())
    for name, root in effects().items():
        write("effect/%s.json" % name.lower(), gen, root)


if __name__ == "__main__":
    main()
