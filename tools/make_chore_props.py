#!/usr/bin/env python3
"""Writes the kitchen, nursery and garden task props (content/prefabs/tasks/*.yaml) and their
materials (content/assets/tasks.yaml). Every prop faces +z and stands on y = 0. Parts that move,
hide or pour are not static. Run: python3 tools/make_chore_props.py"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from world_lib import Node as N, part, write, f  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")

MATERIALS = [
    ("t_toast", "#D9A35F", 0.05), ("t_crust", "#9A5E2C", 0.05), ("t_bread", "#F1DDB0", 0.05),
    ("t_plate", "#FBFAF6", 0.5), ("t_glass", "#D8ECF5AA", 0.9), ("t_juice", "#F7A531", 0.6),
    ("t_bottle", "#F5B54A", 0.8), ("t_cap", "#3E9A5B", 0.4), ("t_label", "#FFF4DC", 0.2),
    ("t_milk", "#FDFDF8", 0.4), ("t_carton_blue", "#4F86C6", 0.3), ("t_yolk", "#FFC531", 0.5),
    ("t_eggwhite", "#FFF8E6", 0.4), ("t_omelette", "#F4C84A", 0.3), ("t_pan", "#2F3236", 0.6),
    ("t_handle", "#5A3B28", 0.3), ("t_tray", "#C9955E", 0.3), ("t_bowl", "#8FC7D9", 0.5),
    ("t_pacifier", "#F59AB5", 0.6), ("t_pacifier_ring", "#FFFFFF", 0.6), ("t_feeder", "#F6FAFC", 0.7),
    ("t_feeder_cap", "#7FB8E8", 0.5), ("t_plastic_tray", "#3E7D4E", 0.3), ("t_pot", "#C8663E", 0.1),
    ("t_soil", "#5E4030", 0.02), ("t_wet_soil", "#3A2619", 0.7), ("t_leaf", "#5DAE4B", 0.2), ("t_leaf_light", "#8CD069", 0.2),
    ("t_wicker", "#C49A5A", 0.1), ("t_wicker_dark", "#9C7440", 0.1), ("t_fruit", "#F28C28", 0.5),
    ("t_fruit_red", "#E0453A", 0.5), ("t_can", "#4FA3D1", 0.6), ("t_can_dark", "#2F7EAA", 0.6),
    ("t_baking_tray", "#8E9499", 0.7), ("t_pizza_crust", "#E2B36A", 0.05), ("t_pizza_sauce", "#C8412E", 0.3),
    ("t_cheese", "#F6D77A", 0.3), ("t_basil", "#3F8F3A", 0.2), ("t_pepperoni", "#A8322A", 0.3),
    ("t_pasta", "#F1C76B", 0.2), ("t_peas", "#7CC04B", 0.3), ("t_smear", "#B8865088", 0.1),
    ("t_rack", "#D7DADD", 0.6), ("t_sponge", "#F3D548", 0.05), ("t_water", "#BFE4F6B0", 0.9),
    ("t_pill_bottle", "#E8893A", 0.6), ("t_pill_cap", "#FFFFFF", 0.5), ("t_pill", "#F4F0FF", 0.4),
    ("t_grain", "#E7C15A", 0.1), ("t_grain_dark", "#C79A3D", 0.1), ("t_scoop", "#C44E3A", 0.5),
    ("t_egg", "#F3E6D2", 0.4), ("t_egg_brown", "#D9A978", 0.4), ("t_straw", "#E2C66E", 0.02),
    ("t_clipboard", "#A8764A", 0.2), ("t_clip", "#C9CED3", 0.8), ("t_print", "#9AA3AD", 0.1), ("t_ink", "#1F3F8F", 0.3),
    ("t_pen", "#2E6FD8", 0.6),
]


def mesh(parent, name, shape, mat, pos, scale, rot=None, active=True, shadows=True):
    m = parent.add(part(name, shape, mat, pos, scale, rot, static=False, shadows=shadows))
    m.active = active
    return m


def effect(parent, name, kind, color, pos, rot=None, rate=None, size=None, speed=None, active=False, extra=None, life=None):
    fields = [f"kind: {kind}", f"color: '{color}'"]
    if life: fields.append(f"lifetimeScale: {f(life)}")
    if rate: fields.append(f"rate: {f(rate)}")
    if size: fields.append(f"sizeScale: {f(size)}")
    if speed: fields.append(f"speedScale: {f(speed)}")
    comps = ["ParticleSystem: { " + ", ".join(fields) + " }"] + list(extra or [])
    return parent.add(N(name, pos, rot, None, comps, active))


PROPS = {}


def prop(name, comps=None):
    def wrap(build):
        root = N(name, comps=comps)
        build(root)
        PROPS[name] = root
        return build
    return wrap


# ---------------------------------------------------------------- shapes several props share

def toast(parent, y=0.0, standing=False):
    """A slice of toast: the crust with the lighter crumb on its face (lying flat, or on its edge)."""
    if standing:
        mesh(parent, "Crust", "roundedbox", "t_crust", (0, y, 0), (0.115, 0.115, 0.018))
        mesh(parent, "Crumb", "roundedbox", "t_toast", (0, y, 0.006), (0.1, 0.1, 0.012))
    else:
        mesh(parent, "Crust", "roundedbox", "t_crust", (0, y, 0), (0.115, 0.018, 0.115))
        mesh(parent, "Crumb", "roundedbox", "t_toast", (0, y + 0.006, 0), (0.1, 0.012, 0.1))


def slice_(parent, name, pos, rot=None):
    s = parent.add(N(name, pos, rot))
    toast(s)
    return s


def glass(parent, liquid, mat, full=True):
    """A tumbler and the drink in it (hidden until poured when not full)."""
    mesh(parent, "Cup", "cylinder", "t_glass", (0, 0.06, 0), (0.07, 0.12, 0.07))
    mesh(parent, liquid, "cylinder", mat, (0, 0.045, 0), (0.062, 0.085, 0.062), active=full)


def dish(parent, name, pos, rot=None):
    """The plain dinner plate's disc."""
    return mesh(parent, name, "cylinder", "t_plate", pos, (0.24, 0.016, 0.24), rot)


def carton(parent, width, height, band):
    """A milk carton's box with its blue band a little below the middle."""
    mesh(parent, "Box", "box", "t_milk", (0, height / 2, 0), (width, height, width))
    mesh(parent, "Band", "box", "t_carton_blue", (0, height / 2 - 0.01, 0), (width + 0.002, band, width + 0.002))


def wicker(parent, width, depth, height, handle):
    """A wicker basket: base, body, rim and the handle arching over it (handle = its height, thickness)."""
    top = 0.01 + height
    mesh(parent, "Base", "cylinder", "t_wicker_dark", (0, 0.01, 0), (width - 0.02, 0.02, depth - 0.02))
    mesh(parent, "Body", "cylinder", "t_wicker", (0, 0.01 + height / 2, 0), (width, height, depth))
    mesh(parent, "Rim", "torus", "t_wicker_dark", (0, top, 0), (width + 0.01, 0.05, depth + 0.01))
    mesh(parent, "Handle", "torus", "t_wicker_dark", (0, top, 0), (width - 0.04, handle[0], handle[1]), (90, 0, 0))


def scoop(parent, name, pos, handle, grain=False):
    """The red grain scoop's cup (full of grain if asked), with its handle at `handle` from the cup."""
    mesh(parent, name, "cylinder", "t_scoop", pos, (0.12, 0.08, 0.12))
    if grain: mesh(parent, "Grain", "sphere", "t_grain", (pos[0], pos[1] + 0.035, pos[2]), (0.1, 0.03, 0.1))
    mesh(parent, "Handle", "box", "t_scoop", tuple(a + b for a, b in zip(pos, handle)), (0.025, 0.025, 0.1))


# ---------------------------------------------------------------- kitchen

@prop("toast_slice", comps=["Animator: { runtimeAnimatorController: toast }", "Rigidbody: { useGravity: false }",
                            "BoxCollider: { size: [0.115, 0.02, 0.115] }"])
def _(r):
    # Stands up in the toaster slot; the toast controller jumps it out, then it falls flat.
    toast(r, 0.057, standing=True)


@prop("breakfast_tray")
def _(r):
    mesh(r, "Board", "roundedbox", "t_tray", (0, 0.012, 0), (0.52, 0.024, 0.36))
    for i, (x, z, sx, sz) in enumerate(((0, 0.175, 0.52, 0.02), (0, -0.175, 0.52, 0.02), (0.255, 0, 0.02, 0.36), (-0.255, 0, 0.02, 0.36))):
        mesh(r, f"Rim{i + 1}", "box", "t_tray", (x, 0.035, z), (sx, 0.03, sz))
    dish(r, "Plate", (-0.08, 0.032, 0))
    toasts = r.add(N("Toasts", (-0.08, 0.05, 0), active=False))
    slice_(toasts, "Toast1", (-0.03, 0, 0.02), (0, 15, 0))
    slice_(toasts, "Toast2", (0.035, 0.02, -0.02), (0, -20, 6))
    glass(r.add(N("Glass", (0.16, 0.024, 0.04))), "Juice", "t_juice", full=False)
    mesh(r, "Napkin", "box", "t_label", (0.17, 0.026, -0.1), (0.12, 0.004, 0.1), (0, 20, 0))


def bottle(parent, name, pos=(0, 0, 0), rot=None, active=True):
    b = parent.add(N(name, pos, rot, None, None, active))
    mesh(b, "Body", "cylinder", "t_bottle", (0, 0.1, 0), (0.085, 0.2, 0.085))
    mesh(b, "Label", "cylinder", "t_label", (0, 0.1, 0), (0.088, 0.08, 0.088))
    mesh(b, "Shoulder", "sphere", "t_bottle", (0, 0.2, 0), (0.085, 0.06, 0.085))
    mesh(b, "Neck", "cylinder", "t_bottle", (0, 0.245, 0), (0.035, 0.05, 0.035))
    mesh(b, "Cap", "cylinder", "t_cap", (0, 0.275, 0), (0.04, 0.02, 0.04))
    return b


@prop("juice_bottle")
def _(r):
    # Upright on the counter; Pour (the juice effect) tips a copy over the glass to its left and hides the upright one.
    bottle(r, "Upright")
    pour = effect(r, "Pour", "Pour", "#F7A531", (-0.27, 0.3, 0), (70, -90, 0), rate=120, size=1.3, speed=0.9, life=0.3,
                  extra=["EnableDisable: { start: true, OffItems: [../Upright] }"])
    bottle(pour, "Tilted", (0, 0, 0), (-90, 0, 0)).pos = (0, 0, 0)
    pour.children[0].pos = (0, 0, -0.27)
    pour.children[0].rot = (90, 0, 0)


@prop("juice_glass")
def _(r):
    glass(r, "Juice", "t_juice")


@prop("egg_bowl")
def _(r):
    # The first child is the pour: a tipped bowl whose egg runs into the pan in front of it.
    pour = r.add(N("Pouring", (0, 0.2, 0.16), (-60, 0, 0), None, ["EnableDisable: { start: true, OffItems: [../Bowl, ../Egg] }"], False))
    mesh(pour, "Bowl", "cylinder", "t_bowl", (0, 0, 0), (0.18, 0.07, 0.18))
    effect(pour, "Egg", "Pour", "#FFC531", (0, 0.02, 0.09), (30, 0, 0), rate=90, size=1.4, speed=0.7, active=True, life=0.35)
    mesh(r, "Bowl", "cylinder", "t_bowl", (0, 0.035, 0), (0.18, 0.07, 0.18))
    mesh(r, "Egg", "cylinder", "t_yolk", (0, 0.066, 0), (0.14, 0.01, 0.14))


@prop("frying_pan")
def _(r):
    mesh(r, "Pan", "cylinder", "t_pan", (0, 0.02, 0), (0.28, 0.04, 0.28))
    mesh(r, "Handle", "box", "t_handle", (0.24, 0.035, 0), (0.2, 0.025, 0.035))
    om = r.add(N("Omelette", (0, 0.042, 0), active=False))
    mesh(om, "Egg", "cylinder", "t_omelette", (0, 0, 0), (0.22, 0.012, 0.22))
    mesh(om, "Yolk", "sphere", "t_yolk", (0.02, 0.006, 0.01), (0.06, 0.015, 0.06))
    effect(om, "Steam", "Steam", "#FFFFFF", (0, 0.02, 0), active=True)


@prop("omelette_plate")
def _(r):
    dish(r, "Plate", (0, 0.008, 0))
    mesh(r, "Omelette", "roundedbox", "t_omelette", (0, 0.022, 0), (0.16, 0.018, 0.1))


@prop("milk_carton")
def _(r):
    carton(r, 0.08, 0.2, 0.08)
    top = r.add(N("Top", (0, 0.2, -0.04), comps=["Animator: { runtimeAnimatorController: lid }"]))
    mesh(top, "Gable", "box", "t_milk", (0, 0.02, 0.04), (0.08, 0.04, 0.08))
    effect(r, "Stream", "Pour", "#FDFDF8", (0, 0.22, 0.05), (60, 0, 0), rate=100, size=1.2, speed=0.8, life=0.3)


@prop("pacifier")
def _(r):
    mesh(r, "Shield", "sphere", "t_pacifier", (0, 0.02, 0), (0.07, 0.02, 0.05))
    mesh(r, "Nipple", "sphere", "t_pacifier_ring", (0, 0.03, 0.03), (0.025, 0.025, 0.04))
    mesh(r, "Ring", "torus", "t_pacifier_ring", (0, 0.02, -0.03), (0.05, 0.05, 0.05), (90, 0, 0))
    cover = r.add(N("Cover", (0, 0.02, -0.03), comps=["Animator: { runtimeAnimatorController: lid }"]))
    mesh(cover, "Cap", "sphere", "t_glass", (0, 0.01, 0.05), (0.08, 0.05, 0.07))


@prop("feeder_rig", comps=["Animator: { runtimeAnimatorController: feeder_rig }",
                           "Feeder_Milk: { milkBox: ./milkbox, milkParticle: ./milkbox/Sparkle, feeder: ./feeder, feederParticle: ./feeder/Sparkle }"])
def _(r):
    fd = r.add(N("feeder", (0, 0, 0)))
    mesh(fd, "Bottle", "cylinder", "t_feeder", (0, 0.07, 0), (0.065, 0.14, 0.065))
    mesh(fd, "Milk", "cylinder", "t_milk", (0, 0.05, 0), (0.058, 0.09, 0.058), active=False)
    mesh(fd, "Collar", "cylinder", "t_feeder_cap", (0, 0.145, 0), (0.07, 0.02, 0.07))
    mesh(fd, "Teat", "sphere", "t_pacifier", (0, 0.17, 0), (0.035, 0.05, 0.035))
    effect(fd, "Sparkle", "Sparkles", "#FFF2A8", (0, 0.12, 0))
    cv = r.add(N("cover", (0, 0.16, 0)))
    mesh(cv, "Cap", "cylinder", "t_glass", (0, 0.03, 0), (0.07, 0.07, 0.07))
    mb = r.add(N("milkbox", (0.15, 0, 0)))
    carton(mb, 0.065, 0.16, 0.06)
    mesh(mb, "Gable", "box", "t_milk", (0, 0.175, 0), (0.065, 0.03, 0.065))
    effect(mb, "Stream", "Pour", "#FDFDF8", (-0.03, 0.19, 0), (60, -90, 0), rate=100, size=1.1, speed=0.7, life=0.3)
    effect(mb, "Sparkle", "Sparkles", "#FFF2A8", (0, 0.12, 0))


@prop("pizza_tray")
def _(r):
    # Slid into the oven and taken out baked: the tray, the pizza, its toppings.
    mesh(r, "Tray", "roundedbox", "t_baking_tray", (0, 0.01, 0), (0.42, 0.02, 0.34))
    mesh(r, "Crust", "cylinder", "t_pizza_crust", (0, 0.028, 0), (0.32, 0.018, 0.32))
    mesh(r, "Sauce", "cylinder", "t_pizza_sauce", (0, 0.036, 0), (0.28, 0.006, 0.28))
    mesh(r, "Cheese", "cylinder", "t_cheese", (0, 0.04, 0), (0.25, 0.006, 0.25))
    for i, (x, z) in enumerate(((0.06, 0.05), (-0.07, 0.03), (0.01, -0.07), (-0.04, -0.03), (0.08, -0.04))):
        mesh(r, f"Pepperoni{i + 1}", "cylinder", "t_pepperoni", (x, 0.045, z), (0.05, 0.006, 0.05))
    for i, (x, z) in enumerate(((0.0, 0.09), (-0.09, -0.06), (0.09, 0.0))):
        mesh(r, f"Basil{i + 1}", "sphere", "t_basil", (x, 0.047, z), (0.03, 0.006, 0.018), (0, 30 * i, 0))


def plate(parent, name, pos, food=None, dirty=False, active=True):
    p = parent.add(N(name, pos, None, None, None, active))
    dish(p, "Plate", (0, 0.008, 0))
    mesh(p, "Rim", "torus", "t_plate", (0, 0.016, 0), (0.23, 0.08, 0.23))
    if food:
        mesh(p, "Pasta", "sphere", "t_pasta", (-0.02, 0.022, 0.01), (0.13, 0.04, 0.11))
        mesh(p, "Sauce", "sphere", "t_pizza_sauce", (-0.02, 0.038, 0.01), (0.07, 0.02, 0.06))
        mesh(p, "Peas", "sphere", "t_peas", (0.06, 0.022, -0.04), (0.06, 0.025, 0.05))
    if dirty:
        mesh(p, "Smear", "cylinder", "t_smear", (0.01, 0.017, 0.01), (0.15, 0.003, 0.11))
        mesh(p, "Crumbs", "sphere", "t_pasta", (0.05, 0.02, -0.03), (0.03, 0.01, 0.02))
    mesh(p, "Fork", "box", "t_rack", (0.14, 0.004, 0), (0.015, 0.006, 0.18))
    return p


@prop("dinner_plate")
def _(r):
    plate(r, "Served", (0, 0, 0), food=True)


@prop("dirty_plate")
def _(r):
    plate(r, "Eaten", (0, 0, 0), dirty=True)


@prop("plate_stack")
def _(r):
    # Clean plates waiting on the counter (or carried to the table).
    for i in range(4):
        dish(r, f"Plate{i + 1}", (0, 0.008 + i * 0.018, 0))


@prop("dish_rack")
def _(r):
    # The washing done: plates upright in the rack by the sink, a few drops still sparkling.
    mesh(r, "Base", "box", "t_rack", (0, 0.01, 0), (0.4, 0.02, 0.28))
    for i in range(5):
        mesh(r, f"Bar{i + 1}", "box", "t_rack", (-0.16 + i * 0.08, 0.05, -0.12), (0.012, 0.08, 0.012))
    for i in range(4):
        dish(r, f"Plate{i + 1}", (-0.12 + i * 0.08, 0.13, 0), (0, 0, 90))
    effect(r, "Drops", "Sparkles", "#DFF3FF", (0, 0.2, 0), active=True, rate=6)


@prop("sink_suds")
def _(r):
    # Dishes in the basin under the foam, with the sponge; the splash plays while she scrubs.
    for i in range(3):
        dish(r, f"Plate{i + 1}", (-0.05 + i * 0.05, 0.02 + i * 0.01, 0), (20, 0, 0))
    for i, (x, z, k) in enumerate(((-0.1, 0.02, 0.12), (0.05, -0.05, 0.14), (0.12, 0.06, 0.1), (-0.02, 0.08, 0.11))):
        mesh(r, f"Foam{i + 1}", "sphere", "t_pill_cap", (x, 0.06, z), (k, k * 0.6, k), shadows=False)
    mesh(r, "Sponge", "roundedbox", "t_sponge", (0.16, 0.08, -0.08), (0.1, 0.04, 0.06), (0, 25, 0))
    effect(r, "Splash", "Splash", "#CFEFFF", (0, 0.08, 0), active=True, rate=25)


@prop("water_glass")
def _(r):
    glass(r, "Water", "t_water")


@prop("medicine")
def _(r):
    # The pill bottle with two tablets beside it, as set on a tray or a bedside table.
    mesh(r, "Bottle", "cylinder", "t_pill_bottle", (0, 0.045, 0), (0.05, 0.09, 0.05))
    mesh(r, "Label", "cylinder", "t_label", (0, 0.045, 0), (0.052, 0.04, 0.052))
    mesh(r, "Cap", "cylinder", "t_pill_cap", (0, 0.095, 0), (0.054, 0.014, 0.054))
    for i, x in enumerate((0.06, 0.085)):
        mesh(r, f"Pill{i + 1}", "sphere", "t_pill", (x, 0.006, 0.01 * i), (0.02, 0.01, 0.02))


@prop("pills_in_hand")
def _(r):
    mesh(r, "Pill1", "sphere", "t_pill", (0, 0, 0), (0.02, 0.01, 0.02))
    mesh(r, "Pill2", "sphere", "t_pill", (0.018, 0.004, 0.008), (0.02, 0.01, 0.02))


@prop("consent_form")
def _(r):
    # A form on a clipboard, lying on a desk and read from +z: its printed lines, the line to sign on
    # near the reader, the pen beside it (the "pen" controller writes once enabled) and the signature,
    # hidden until it is written (the "signature" controller draws it from left to right).
    mesh(r, "Board", "roundedbox", "t_clipboard", (0, 0.005, 0), (0.25, 0.01, 0.34), shadows=False)
    mesh(r, "Paper", "box", "t_label", (0, 0.011, 0.01), (0.21, 0.003, 0.29), shadows=False)
    mesh(r, "Clip", "roundedbox", "t_clip", (0, 0.018, -0.15), (0.09, 0.014, 0.04))
    mesh(r, "Title", "box", "t_print", (-0.03, 0.0132, -0.1), (0.12, 0.001, 0.016), shadows=False)
    for i, (w, z) in enumerate(((0.17, -0.065), (0.17, -0.04), (0.17, -0.015), (0.12, 0.01), (0.17, 0.035))):
        mesh(r, f"Line{i + 1}", "box", "t_print", (-0.085 + w / 2, 0.0132, z), (w, 0.001, 0.007), shadows=False)
    mesh(r, "SignLine", "box", "t_print", (-0.02, 0.0132, 0.1), (0.13, 0.001, 0.004), shadows=False)
    # Bold strokes, the only ink on the page, so it reads from across the desk.
    sig = r.add(N("Signature", (-0.085, 0.0138, 0.085), comps=["Animator: { runtimeAnimatorController: signature }"], active=False))
    for i, (x, z, w, yaw) in enumerate(((0.012, 0, 0.036, 62), (0.034, -0.002, 0.036, -58), (0.058, 0.0, 0.034, 52),
                                         (0.083, -0.002, 0.036, -45), (0.11, 0.002, 0.036, 18))):
        mesh(sig, f"Stroke{i + 1}", "box", "t_ink", (x, 0, z), (w, 0.0008, 0.007), (0, yaw, 0), shadows=False)
    pen = r.add(N("Pen", (0.06, 0.025, 0.09), (0, -35, 0), comps=["Animator: { runtimeAnimatorController: pen, enabled: false }"]))
    mesh(pen, "Barrel", "cylinder", "t_pen", (0, 0, 0), (0.011, 0.13, 0.011), (90, 0, 0))
    mesh(pen, "Tip", "cone", "t_clip", (0, 0, 0.072), (0.011, 0.014, 0.011), (90, 0, 0))
    mesh(pen, "Cap", "cylinder", "t_clip", (0, 0, -0.068), (0.012, 0.006, 0.012), (90, 0, 0))


# ---------------------------------------------------------------- chicken yard

@prop("feed_scoop")
def _(r):
    # The scoop of grain in her hand while she throws.
    scoop(r, "Scoop", (0, -0.04, 0.05), (0, 0.01, -0.08), grain=True)


def grain(parent, name, pos, spread):
    g = parent.add(N(name, pos, None, None, None, False))
    for i, (x, z) in enumerate(((0, 0), (spread, 0.4 * spread), (-0.6 * spread, spread), (0.3 * spread, -spread))):
        mesh(g, f"Seed{i + 1}", "sphere", "t_grain" if i % 2 == 0 else "t_grain_dark", (x, 0.012, z), (0.05, 0.022, 0.04), shadows=False)
    return g


@prop("feed_scatter")
def _(r):
    # The 21 grain clumps a throw shows: Grain0..11 on the feed tray in three handfuls of four (the
    # chickens eat these, four a bite), Grain12..20 strewn round it in three handfuls of three. All
    # hidden until thrown. The tray's centre is the origin, its long side along x.
    import math
    for h in range(3):
        for k in range(4):
            x = -0.28 + h * 0.28 + (k % 2) * 0.12 - 0.06
            z = -0.08 + (k // 2) * 0.16
            grain(r, f"Grain{h * 4 + k}", (x, 0.02, z), 0.035)
    for h in range(3):
        for k in range(3):
            a = math.radians(200 + h * 60 + k * 22)
            d = 0.55 + 0.12 * k
            grain(r, f"Grain{12 + h * 3 + k}", (math.cos(a) * d, 0, math.sin(a) * d * 0.7), 0.06)


def egg_basket(parent, name, pos=(0, 0, 0), active=True):
    b = parent.add(N(name, pos, None, None, None, active))
    wicker(b, 0.26, 0.22, 0.1, (0.26, 0.04))
    for i, (x, z, m) in enumerate(((-0.05, 0.03, "t_egg"), (0.05, 0.02, "t_egg_brown"), (0.0, -0.04, "t_egg"), (0.07, -0.05, "t_egg_brown"))):
        mesh(b, f"Egg{i + 1}", "sphere", m, (x, 0.12, z), (0.05, 0.065, 0.05), (0, 0, 20 * (i % 2) - 10))
    return b


@prop("egg_basket")
def _(r):
    egg_basket(r, "Basket")


@prop("straw_nest")
def _(r):
    # The nest by the coop with the morning's eggs in their basket (its child "Basket").
    mesh(r, "Crate", "box", "t_wicker_dark", (0, 0.12, 0), (0.5, 0.24, 0.4))
    mesh(r, "Straw", "sphere", "t_straw", (0, 0.25, 0), (0.48, 0.08, 0.38), shadows=False)
    egg_basket(r, "Basket", (0, 0.26, 0))


@prop("feed_sack")
def _(r):
    # The grain sack by the yard gate, open at the top, with the scoop stuck in it (child "Scoop").
    mesh(r, "Sack", "roundedbox", "t_wicker", (0, 0.28, 0), (0.42, 0.56, 0.32))
    mesh(r, "Neck", "cylinder", "t_wicker_dark", (0, 0.57, 0), (0.36, 0.04, 0.27))
    mesh(r, "Grain", "sphere", "t_grain", (0, 0.58, 0), (0.32, 0.06, 0.24))
    sc = r.add(N("Scoop", (0.05, 0.62, 0), (35, 0, 0)))
    scoop(sc, "Cup", (0, 0, 0), (0, 0.02, -0.09))


@prop("milk_glass")
def _(r):
    # An empty glass on the counter; the milk shows when it is poured.
    glass(r, "Milk", "t_milk", full=False)


@prop("milk_glass_full")
def _(r):
    glass(r, "Milk", "t_milk")


# ---------------------------------------------------------------- garden

def seedling(parent, name, pos, pot=True, active=True, scale=1.0):
    s = parent.add(N(name, pos, None, None, None, active))
    k = scale
    if pot:
        mesh(s, "Pot", "cylinder", "t_pot", (0, 0.035 * k, 0), (0.07 * k, 0.07 * k, 0.07 * k))
        mesh(s, "Soil", "cylinder", "t_soil", (0, 0.071 * k, 0), (0.062 * k, 0.006 * k, 0.062 * k))
    y0 = 0.07 * k if pot else 0
    mesh(s, "Stem", "cylinder", "t_leaf", (0, y0 + 0.04 * k, 0), (0.01 * k, 0.08 * k, 0.01 * k))
    mesh(s, "LeafA", "sphere", "t_leaf_light", (0.025 * k, y0 + 0.08 * k, 0), (0.05 * k, 0.012 * k, 0.03 * k), (0, 0, 20))
    mesh(s, "LeafB", "sphere", "t_leaf", (-0.025 * k, y0 + 0.09 * k, 0), (0.05 * k, 0.012 * k, 0.03 * k), (0, 0, -20))
    return s


@prop("seedling_tray")
def _(r):
    mesh(r, "Tray", "box", "t_plastic_tray", (0, 0.015, 0), (0.36, 0.03, 0.25))
    for i in range(6):
        seedling(r, f"Seedling{i + 1}", (-0.12 + (i % 3) * 0.12, 0.03, -0.06 + (i // 3) * 0.12))


@prop("seedling")
def _(r):
    seedling(r, "Plant", (0, 0, 0), pot=False, scale=2.2)
    mesh(r, "Mound", "sphere", "t_soil", (0, 0, 0), (0.2, 0.06, 0.2))


def fruit(parent, name, pos, mat="t_fruit", active=True):
    s = parent.add(N(name, pos, None, None, None, active))
    mesh(s, "Skin", "sphere", mat, (0, 0, 0), (0.1, 0.1, 0.1))
    mesh(s, "Leaf", "sphere", "t_leaf", (0.015, 0.05, 0), (0.04, 0.01, 0.02), (0, 0, 25))
    return s


@prop("fruit")
def _(r):
    fruit(r, "Fruit", (0, 0.05, 0))


@prop("fruit_basket")
def _(r):
    wicker(r, 0.32, 0.24, 0.14, (0.3, 0.05))
    for i, (x, z, m) in enumerate(((-0.06, 0.02, "t_fruit"), (0.06, -0.01, "t_fruit_red"), (0, 0.05, "t_fruit"))):
        fruit(r, f"Fruit{i + 1}", (x, 0.15, z), m, active=False)


@prop("held_can")
def _(r):
    # The watering can in a hand: the grip at the origin, the spout rising to the front, the water from its rose.
    mesh(r, "Body", "roundedbox", "t_can", (0, -0.17, 0.02), (0.14, 0.2, 0.24))
    mesh(r, "Grip", "box", "t_can_dark", (0, -0.035, 0), (0.025, 0.03, 0.16))
    mesh(r, "GripBack", "box", "t_can_dark", (0, -0.06, -0.08), (0.025, 0.06, 0.025))
    mesh(r, "Spout", "box", "t_can", (0, -0.17, 0.22), (0.035, 0.035, 0.24), (-35, 0, 0))
    mesh(r, "Rose", "cylinder", "t_can_dark", (0, -0.1, 0.32), (0.06, 0.02, 0.06), (55, 0, 0))
    effect(r, "Water", "WaterStream", "#9FD8F5", (0, -0.1, 0.33), (45, 0, 0), rate=140, speed=0.4, size=1.3, life=0.45)


def write_all():
    d = os.path.join(ROOT, "prefabs", "tasks")
    os.makedirs(d, exist_ok=True)
    for name, root in PROPS.items():
        write(os.path.join(d, name + ".yaml"), [f"Task prop \"{name}\", written by tools/make_chore_props.py: front towards +z, standing on y = 0."], [root])
    lines = ["# Materials of the kitchen, nursery and garden task props (written by tools/make_chore_props.py).", "assets:"]
    for name, color, smooth in MATERIALS:
        lines.append(f"  - Material: {{ name: {name}, color: '{color}', smoothness: {f(smooth)} }}")
    with open(os.path.join(ROOT, "assets", "tasks.yaml"), "w") as fh:
        fh.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    write_all()
    print(f"{len(PROPS)} props")
