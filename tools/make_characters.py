#!/usr/bin/env python3
"""Writes the character prefabs (content/prefabs/characters/*.yaml) and their materials
(content/assets/characters.yaml) from the body plans below. Run it after changing a plan:
    python3 tools/make_characters.py
The YAML it writes is ordinary content and may be read or tweaked by hand afterwards."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from world_lib import Node, f  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")

def mesh(name, shape, mat, pos, scale, rot=None):
    return Node(name, pos, rot, scale, [f"MeshRenderer: {{ mesh: {shape}, material: {mat} }}"])

MATERIALS = {}

def mat(name, color, smooth=0.2):
    MATERIALS[name] = (color, smooth)
    return name

# The eyes and cheeks are a couple of centimetres across: a coarser round is as round at any
# distance the camera keeps (it fades people from 1.1 m), at half the triangles of the built-in one.
FACE_SPHERE = "face_sphere"
MESHES = [f"Mesh: {{ name: {FACE_SPHERE}, kind: Sphere, segments: 8 }}"]

# Shared face materials.
mat("face_eye", "#1E1A1A", 0.7)
mat("face_eye_white", "#F7F4EE", 0.4)
mat("face_mouth", "#9E3B3B")
mat("face_blush", "#F2A6A0")
mat("face_glasses", "#2B2B30", 0.6)
mat("cloth_white", "#F4F4F2")
mat("cloth_red", "#D8343C")
mat("metal_steel", "#B8BEC4", 0.8)

def person(pid, plan):
    """A person rig. plan: sizes (k = overall scale, head = head size factor), colours and extras."""
    k = plan.get("k", 1.0)
    hk = plan.get("head", 1.0) * k
    wide = plan.get("wide", 1.0)
    skin = mat(f"{pid}_skin", plan["skin"])
    hair = mat(f"{pid}_hair", plan["hair"], 0.35)
    shirt = mat(f"{pid}_shirt", plan["shirt"], 0.15)
    trousers = mat(f"{pid}_trousers", plan["trousers"], 0.15)
    shoes = mat(f"{pid}_shoes", plan["shoes"], 0.45)
    dress = mat(f"{pid}_dress", plan["dress"], 0.15) if "dress" in plan else None
    if "uniform" in plan:  # the children's clothes share one material the game retextures
        shirt = trousers = mat(plan["uniform"], plan["shirt"], 0.15)
        if dress: dress = shirt
    sleeve_long = plan.get("long_sleeves", False)

    hip_y = 0.9 * k
    root = Node(plan["name"], comps=[f"Animator: {{ runtimeAnimatorController: {plan.get('controller', 'human')} }}"])
    # Child 0: the body, one smooth skinned surface melted at load from the skin and clothes parts of
    # the rig below (SmoothBody). Blend shape 0 is the belly, in the body's own units at its root.
    torso_mat = dress if plan.get('torso_is_dress') else shirt
    melted = [skin, shirt, trousers, shoes] + ([dress] if dress and dress not in (shirt, trousers) else [])
    melted = list(dict.fromkeys(melted))
    # Hers is a late bump: half a ball below the navel, reaching about a fifth of a unit past her front.
    if plan.get("pregnant"):
        belly = (f"{{ name: belly, center: [0, {f(hip_y + 0.15 * k)}, {f(0.06 * k)}], direction: [0, -0.08, 1], "
                 f"radius: {f(0.2 * k)}, amount: {f(0.29 * k)}, round: true }}")
    else:
        belly = (f"{{ name: belly, center: [0, {f(hip_y + 0.16 * k)}, {f(0.1 * k)}], direction: [0, -0.12, 1], "
                 f"radius: {f(0.3 * k)}, amount: {f(0.05 * k)} }}")
    body = root.add(Node("Body", comps=[f"SkinnedMeshRenderer: {{ material: {torso_mat}, blendShapes: [ {belly} ] }}",
                                        "SkinnedBody: { parts: ../hips }",
                                        f"SmoothBody: {{ rig: ../hips, materials: [{', '.join(melted)}], cell: {f(0.03 * max(k, 0.6))}, blend: {f(0.045 * k)} }}"]))
    hips = root.add(Node("hips", (0, hip_y, 0)))
    hips.add(mesh("pelvis", "sphere", dress if plan.get("skirt") == "dress" and plan.get("long_skirt") else trousers,
                  (0, 0.0, 0), (0.3 * k * wide, 0.2 * k, 0.23 * k)))
    spine = hips.add(Node("spine", (0, 0.1 * k, 0)))
    bellyj = spine.add(Node("belly", (0, 0.08 * k, 0.02 * k)))
    full = 1.06 if plan.get("pregnant") else 1.0
    bellyj.add(mesh("waist", "sphere", torso_mat, (0, 0.03 * k, -0.02 * k), (0.34 * k * wide * full, 0.4 * k, 0.24 * k * full)))
    chest = spine.add(Node("chest", (0, 0.24 * k, 0)))
    chest.add(mesh("ribcage", "sphere", torso_mat, (0, 0.02 * k, -0.005 * k), (0.36 * k * wide, 0.38 * k, 0.24 * k)))
    if plan.get("bust"):
        # A soft bust under the top: two low rounds melted into the ribcage's front, a couple of
        # centimetres proud of it, so the women's figures read from the side as well as the front.
        for side, sx in (("L", -1), ("R", 1)):
            chest.add(mesh(f"bust_{side}", "sphere", torso_mat, (sx * 0.058 * k * wide, 0.0, 0.078 * k), (0.13 * k, 0.12 * k, 0.1 * k)))
    chest.add(mesh("yoke", "sphere", torso_mat, (0, 0.1 * k, -0.01 * k), (0.4 * k * wide, 0.13 * k, 0.19 * k)))
    chest.add(mesh("collar", "cylinder", shirt, (0, 0.15 * k, 0), (0.22 * k, 0.05 * k, 0.18 * k)))
    neck = chest.add(Node("neck", (0, 0.19 * k, 0)))
    neck.add(mesh("neck_mesh", "cylinder", skin, (0, 0.03 * k, 0), (0.095 * k, 0.11 * k, 0.095 * k)))
    # The face blinks, talks in the talk states and smiles in the cheering ones (Face, on the head).
    head = neck.add(Node("head", (0, 0.07 * k, 0), comps=["Face: { talk: [Talk, Talk1, Talk2, Talk3, SitTalk1, SitTalk2, SitTalk3, SeatedTalk1, SeatedTalk2, SeatedTalk3], "
                                                           "smile: [Celebrate, Cheer, CheerKnee, Clap, Dance, Wave] }"]))
    hy = 0.12 * hk
    head.add(mesh("skull", "sphere", skin, (0, hy, 0), (0.24 * hk, 0.27 * hk, 0.25 * hk)))
    for side, sx in (("L", -1), ("R", 1)):
        head.add(mesh(f"ear_{side}", "sphere", skin, (sx * 0.118 * hk, hy, -0.005 * hk), (0.035 * hk, 0.065 * hk, 0.045 * hk)))
        head.add(mesh(f"eye_white_{side}", FACE_SPHERE, "face_eye_white", (sx * 0.047 * hk, hy + 0.012 * hk, 0.108 * hk), (0.05 * hk, 0.046 * hk, 0.02 * hk)))
        head.add(mesh(f"eye_{side}", FACE_SPHERE, "face_eye", (sx * 0.047 * hk, hy + 0.01 * hk, 0.115 * hk), (0.032 * hk, 0.04 * hk, 0.016 * hk)))
        head.add(mesh(f"brow_{side}", "box", hair, (sx * 0.048 * hk, hy + 0.058 * hk, 0.112 * hk), (0.05 * hk, 0.011 * hk, 0.012 * hk), (0, 0, -sx * plan.get("brow_tilt", 6))))
        if plan.get("blush"):
            head.add(mesh(f"cheek_{side}", FACE_SPHERE, "face_blush", (sx * 0.075 * hk, hy - 0.035 * hk, 0.1 * hk), (0.04 * hk, 0.025 * hk, 0.012 * hk)))
    head.add(mesh("nose", "sphere", skin, (0, hy - 0.018 * hk, 0.125 * hk), (0.032 * hk, 0.04 * hk, 0.035 * hk)))
    head.add(mesh("mouth", "box", "face_mouth", (0, hy - 0.06 * hk, 0.113 * hk), (0.048 * hk, 0.012 * hk, 0.01 * hk)))
    for extra in plan.get("head_extras", []):
        head.add(extra(hk, hy, hair, skin))
    # Hair of more than one piece (a cap and a ponytail, locks, a bun) is melted into one soft
    # surface riding on the head (SmoothHair); the brows, a beard and a moustache stay as they are.
    locks = [path for path, node in walk(head, "") if node.name in HAIR_PARTS]
    if len(locks) > 1:
        head.comps.append(f"SmoothHair: {{ parts: [{', '.join(locks)}], cell: {f(0.02 * hk)}, blend: {f(0.035 * hk)}, keep: 0.3 }}")
    for side, sx in (("L", -1), ("R", 1)):
        sh = chest.add(Node(f"shoulder_{side}", (sx * 0.175 * k * wide, 0.11 * k, 0)))
        sh.add(mesh(f"upperarm_{side}", "capsule", shirt, (0, -0.13 * k, 0), (0.2 * k, 0.33 * k, 0.2 * k)))
        el = sh.add(Node(f"elbow_{side}", (0, -0.27 * k, 0)))
        el.add(mesh(f"forearm_{side}", "capsule", shirt if sleeve_long else skin, (0, -0.12 * k, 0), (0.17 * k, 0.29 * k, 0.17 * k)))
        hand = el.add(Node(f"hand_{side}", (0, -0.255 * k, 0)))
        hand.add(mesh(f"palm_{side}", "sphere", skin, (0, -0.04 * k, 0.005 * k), (0.075 * k, 0.1 * k, 0.055 * k)))
        hand.add(mesh(f"fingers_{side}", "roundedbox", skin, (0, -0.1 * k, 0.004 * k), (0.062 * k, 0.075 * k, 0.03 * k)))
        hand.add(mesh(f"thumb_{side}", "capsule", skin, (-sx * 0.025 * k, -0.03 * k, 0.03 * k), (0.05 * k, 0.07 * k, 0.05 * k), (30, 0, sx * 20)))
        leg = hips.add(Node(f"leg_{side}", (sx * 0.095 * k * wide, -0.05 * k, 0)))
        leg.add(mesh(f"thigh_{side}", "capsule", trousers, (0, -0.19 * k, 0), (0.31 * k * wide, 0.48 * k, 0.31 * k)))
        kn = leg.add(Node(f"knee_{side}", (0, -0.4 * k, 0)))
        kn.add(mesh(f"shin_{side}", "capsule", skin if plan.get("bare_shins") else trousers, (0, -0.19 * k, 0), (0.25 * k, 0.44 * k, 0.25 * k)))
        ft = kn.add(Node(f"foot_{side}", (0, -0.4 * k, 0)))
        # The ankle is 5 cm (x k) above the floor at rest: the shoe's sole lies on the floor, not in it.
        ankle, shoe_h = hip_y - 0.05 * k - 0.4 * k - 0.4 * k, 0.075 * k
        ft.add(mesh(f"shoe_{side}", "roundedbox", shoes, (0, shoe_h / 2 - ankle, 0.035 * k), (0.11 * k, shoe_h, 0.22 * k)))
    if plan.get("skirt"):
        # A flared cone whose point hides inside the torso: as wide as the waist at the waist, flaring to the hem.
        skirt_mat = dress if plan["skirt"] == "dress" else shirt
        waist, hem, apex = 0.06 * k, (-0.42 if plan.get("long_skirt") else -0.28) * k, 0.6 * k
        r_waist = 0.172 * k * wide
        r_hem = r_waist * (apex - hem) / (apex - waist)
        height = apex - hem
        hips.add(mesh("skirt", "cone", skirt_mat, (0, (apex + hem) / 2, 0), (2 * r_hem, height, 2 * r_hem * 0.86)))
    # An extra may hand back how it fits the melted body (a coat over the hips and thighs).
    cut = []
    for extra in plan.get("body_extras", []):
        cut += extra(root, hips, chest, k, shirt, trousers, dress) or []
    if cut:
        body.comps[-1] = body.comps[-1][:-2] + f", cut: {json.dumps(cut)} }}"
    if plan.get("player"):
        root.add(Node("LookAt", (0, 1.35 * k, 0)))
        # The level controller shows the win camera as the character's fourth child.
        # A pivot at her feet that spins, carrying the camera round her at the level-complete moment.
        win = Node("WinCamera", comps=["WinCamera: { rotatingSpeed: 30 }"], active=False)
        win.add(Node("Camera", (0, 1.55 * k, 2.2 * k), (8, 180, 0), comps=["Camera: { fieldOfView: 45, depth: 5 }"]))
        root.children.insert(min(3, len(root.children)), win)
        root.add(Node("Hold", (0, 1.05 * k, 0.35 * k)))
    return root

# ------------------------------------------------------------------ head and body extras

# The parts a head's hair is made of (the hair material's brows, beards and moustaches are not).
HAIR_PARTS = {"hair", "hair_back", "ponytail", "bun", "pigtail_L", "pigtail_R", "lock_L", "lock_R", "fringe"}

def walk(node, at):
    """Each descendant of a node with its path from the node (./hair, ./pigtails/pigtail_L)."""
    for c in node.children:
        path = f"{at}/{c.name}" if at else f"./{c.name}"
        yield path, c
        yield from walk(c, path)

def hair_cap(dy=0.03, dz=-0.03, sx=0.262, sy=0.25, sz=0.27, name="hair"):
    def make(hk, hy, hair, skin):
        return mesh(name, "sphere", hair, (0, hy + dy * hk, dz * hk), (sx * hk, sy * hk, sz * hk))
    return make

def ponytail(hk, hy, hair, skin):
    return mesh("ponytail", "capsule", hair, (0, hy - 0.08 * hk, -0.15 * hk), (0.13 * hk, 0.3 * hk, 0.13 * hk), (22, 0, 0))

def back_hair(length=0.26):
    """Hair falling down the back of the head to the nape: a long round, so it ends softly."""
    def make(hk, hy, hair, skin):
        return mesh("hair_back", "sphere", hair, (0, hy - 0.03 * hk, -0.07 * hk), (0.25 * hk, (length + 0.06) * hk, 0.15 * hk))
    return make

def side_locks(hk, hy, hair, skin):
    """A lock down each side of the face, over the ears, framing the cheeks."""
    n = Node("locks")
    for side, sx in (("L", -1), ("R", 1)):
        n.add(mesh(f"lock_{side}", "sphere", hair, (sx * 0.1 * hk, hy - 0.035 * hk, -0.005 * hk), (0.07 * hk, 0.22 * hk, 0.15 * hk), (0, 0, sx * 6)))
    return n

def fringe(hk, hy, hair, skin):
    """A fringe swept to one side over the top of the forehead, clear of the brows."""
    return mesh("fringe", "sphere", hair, (0.02 * hk, hy + 0.1 * hk, 0.06 * hk), (0.2 * hk, 0.08 * hk, 0.11 * hk), (0, 0, -10))

def bun(hk, hy, hair, skin):
    return mesh("bun", "sphere", hair, (0, hy + 0.1 * hk, -0.12 * hk), (0.12 * hk, 0.12 * hk, 0.12 * hk))

def pigtails(hk, hy, hair, skin):
    n = Node("pigtails")
    n.add(mesh("pigtail_L", "capsule", hair, (-0.15 * hk, hy - 0.02 * hk, -0.04 * hk), (0.1 * hk, 0.22 * hk, 0.1 * hk), (0, 0, -25)))
    n.add(mesh("pigtail_R", "capsule", hair, (0.15 * hk, hy - 0.02 * hk, -0.04 * hk), (0.1 * hk, 0.22 * hk, 0.1 * hk), (0, 0, 25)))
    return n

def beard(hk, hy, hair, skin):
    return mesh("beard", "sphere", hair, (0, hy - 0.075 * hk, 0.075 * hk), (0.17 * hk, 0.09 * hk, 0.1 * hk))

def moustache(hk, hy, hair, skin):
    return mesh("moustache", "roundedbox", hair, (0, hy - 0.042 * hk, 0.12 * hk), (0.07 * hk, 0.018 * hk, 0.02 * hk))

def glasses(hk, hy, hair, skin):
    n = Node("glasses", (0, hy + 0.012 * hk, 0.122 * hk))
    n.add(mesh("lens_L", "torus", "face_glasses", (-0.047 * hk, 0, 0), (0.06 * hk, 0.06 * hk, 0.06 * hk), (90, 0, 0)))
    n.add(mesh("lens_R", "torus", "face_glasses", (0.047 * hk, 0, 0), (0.06 * hk, 0.06 * hk, 0.06 * hk), (90, 0, 0)))
    n.add(mesh("bridge", "box", "face_glasses", (0, 0.005 * hk, 0), (0.03 * hk, 0.006 * hk, 0.006 * hk)))
    return n

def nurse_cap(hk, hy, hair, skin):
    n = Node("cap", (0, hy + 0.125 * hk, 0.02 * hk), (-12, 0, 0))
    n.add(mesh("cap_band", "roundedbox", "cloth_white", (0, 0, 0), (0.2 * hk, 0.07 * hk, 0.14 * hk)))
    n.add(mesh("cross_v", "box", "cloth_red", (0, 0.005 * hk, 0.071 * hk), (0.012 * hk, 0.04 * hk, 0.004 * hk)))
    n.add(mesh("cross_h", "box", "cloth_red", (0, 0.005 * hk, 0.071 * hk), (0.04 * hk, 0.012 * hk, 0.004 * hk)))
    return n

def cap(color):
    def make(hk, hy, hair, skin):
        m = mat("cap_" + color.strip("#").lower(), color, 0.2)
        n = Node("cap", (0, hy + 0.07 * hk, 0))
        n.add(mesh("crown", "hemisphere", m, (0, 0.02 * hk, -0.01 * hk), (0.27 * hk, 0.2 * hk, 0.28 * hk)))
        n.add(mesh("peak", "roundedbox", m, (0, 0.02 * hk, 0.15 * hk), (0.2 * hk, 0.015 * hk, 0.12 * hk)))
        return n
    return make

def coat(color_name, inner=None):
    """A white coat: the plan's shirt is the coat (sleeves and all). Below the waist it is melted
    with the body: it covers the hips and each thigh, a little loose, to just above the knee, and
    a back panel hangs from the seat over the backs of the thighs. So it bends with the legs when
    the doctor walks or sits, and the open front shows the trousers between the legs."""
    def make(root, hips, chest, k, shirt, trousers, dress):
        if inner:
            chest.add(mesh("shirt_front", "box", inner, (0, 0.03 * k, 0.118 * k), (0.13 * k, 0.26 * k, 0.02 * k)))
        # The back panel drapes (a skirt): it takes its weights from the legs under it. It sits close
        # behind the thighs, so seated it folds under them instead of hanging through the seat.
        hips.add(mesh("coat_skirt", "roundedbox", shirt, (0, -0.22 * k, -0.05 * k), (0.34 * k, 0.4 * k, 0.05 * k)))
        # Where the coat hangs open, the trousers show down the middle of the front (it drapes too).
        hips.add(mesh("coat_skirt_opening", "roundedbox", trousers, (0, -0.2 * k, 0.05 * k), (0.12 * k, 0.36 * k, 0.065 * k)))
        chest.add(mesh("lapel_L", "box", color_name, (-0.07 * k, 0.06 * k, 0.125 * k), (0.05 * k, 0.22 * k, 0.02 * k), (0, 0, -12)))
        chest.add(mesh("lapel_R", "box", color_name, (0.07 * k, 0.06 * k, 0.125 * k), (0.05 * k, 0.22 * k, 0.02 * k), (0, 0, 12)))
        return [{"part": "pelvis", "material": shirt, "scale": [1.06, 1, 1.06]},
                {"part": "thigh", "material": shirt, "under": trousers, "cover": 0.88, "scale": [1.1, 1, 1.1], "flare": 0.08}]
    return make

def stethoscope(root, hips, chest, k, shirt, trousers, dress):
    chest.add(mesh("stethoscope", "torus", "face_glasses", (0, 0.1 * k, 0.05 * k), (0.22 * k, 0.2 * k, 0.26 * k), (70, 0, 0)))
    chest.add(mesh("stetho_disc", "cylinder", "metal_steel", (0.05 * k, -0.03 * k, 0.15 * k), (0.04 * k, 0.01 * k, 0.04 * k), (90, 0, 0)))

def apron(color_name):
    def make(root, hips, chest, k, shirt, trousers, dress):
        chest.add(mesh("apron_top", "box", color_name, (0, -0.02 * k, 0.13 * k), (0.26 * k, 0.3 * k, 0.02 * k)))
        hips.add(mesh("apron_skirt", "box", color_name, (0, -0.16 * k, 0.14 * k), (0.34 * k, 0.38 * k, 0.02 * k)))
    return make

def tie(color_name):
    def make(root, hips, chest, k, shirt, trousers, dress):
        chest.add(mesh("tie", "box", color_name, (0, 0.02 * k, 0.135 * k), (0.05 * k, 0.26 * k, 0.012 * k)))
    return make

def badge(root, hips, chest, k, shirt, trousers, dress):
    chest.add(mesh("badge", "box", "cloth_white", (0.09 * k, 0.03 * k, 0.13 * k), (0.06 * k, 0.035 * k, 0.008 * k)))

# ------------------------------------------------------------------ the cast

tie_blue = mat("tie_navy", "#24345C")
coat_white = mat("coat_white", "#F2F4F5", 0.25)
apron_green = mat("apron_green", "#3C8C5A")

PEOPLE = {
    "mother": dict(name="Mother", skin="#F1C9A5", hair="#5A3522", shirt="#E87A6E", trousers="#3E5F8A", shoes="#F3F1EC",
                   dress="#B79CD9", skirt="dress", bust=True, blush=True, pregnant=True, player=True, brow_tilt=4,
                   head_extras=[hair_cap(), back_hair(0.3), side_locks, fringe, ponytail]),
    "husband": dict(name="Husband", skin="#E3B48E", hair="#2E2119", shirt="#4D7CBF", trousers="#7A6A55", shoes="#5B3A26",
                    wide=1.1, k=1.04, player=True, brow_tilt=-4, head_extras=[hair_cap(0.045, -0.02, 0.258, 0.2, 0.262), beard, moustache]),
    "nurse": dict(name="Nurse", skin="#D9A27F", hair="#E0BF6B", shirt="#7CC6D6", trousers="#7CC6D6", shoes="#F5F5F5",
                  uniform="nurse_uniform", bust=True, blush=True, player=True, head_extras=[hair_cap(), bun, nurse_cap], body_extras=[badge]),
    # The three doctors of the booking panel, each as the panel's portrait shows them: Dr. Alex (brown
    # hair, clean-shaven), Dr. Jacob (dark hair, glasses, a moustache), Dr. Selene (long golden hair).
    "doctor_alex": dict(name="DoctorAlex", skin="#F0C8A8", hair="#785032", shirt="#F2F4F5", trousers="#4B4F58", shoes="#2E2E33",
                        long_sleeves=True, k=1.02, brow_tilt=-3, head_extras=[hair_cap(0.05, -0.02, 0.258, 0.2, 0.262)],
                        body_extras=[coat(coat_white, mat("shirt_sky", "#A9C8E6")), stethoscope, tie(tie_blue)]),
    "doctor_jacob": dict(name="DoctorJacob", skin="#C89670", hair="#3C3232", shirt="#F2F4F5", trousers="#3A3530", shoes="#4A3020",
                         long_sleeves=True, k=1.04, wide=1.06, brow_tilt=-4, head_extras=[hair_cap(0.05, -0.02, 0.258, 0.19, 0.262), glasses, moustache],
                         body_extras=[coat(coat_white, mat("shirt_cream", "#E6DCC3")), stethoscope, tie(mat("tie_green", "#2F6B4F"))]),
    "doctor_selene": dict(name="DoctorSelene", skin="#FAD7BE", hair="#E6AA50", shirt="#F2F4F5", trousers="#4A5470", shoes="#3A2E3A",
                          long_sleeves=True, k=0.98, wide=0.94, bust=True, blush=True, brow_tilt=4, head_extras=[hair_cap(), back_hair(0.32)],
                          body_extras=[coat(coat_white, mat("blouse_rose", "#E9A3B8")), stethoscope, badge]),
    "pharmacist": dict(name="Pharmacist", skin="#C68E68", hair="#1F1A17", shirt="#F2F2F0", trousers="#34495E", shoes="#222222",
                       bust=True, blush=True, head_extras=[hair_cap(), back_hair(0.22), glasses], body_extras=[apron(apron_green), badge]),
    "boy": dict(name="Boy", k=0.68, head=1.25, skin="#F0C6A0", hair="#6B4423", shirt="#2F4B8F", trousers="#2F4B8F", shoes="#222A35",
                uniform="boy_uniform", blush=True, head_extras=[hair_cap(0.05, -0.015, 0.258, 0.2, 0.262)], body_extras=[tie(mat("tie_red", "#C0392B"))]),
    "girl": dict(name="Girl", k=0.66, head=1.25, skin="#F3CFAE", hair="#A0522D", shirt="#8E3B5C", trousers="#8E3B5C", shoes="#3B2A2A",
                 uniform="girl_uniform", skirt="shirt", bare_shins=True, blush=True, head_extras=[hair_cap(), pigtails]),
    "guest1": dict(name="Guest1", skin="#F5D0B5", hair="#B5462E", shirt="#4CA36B", trousers="#2F5D45", shoes="#6B2E2E",
                   dress="#4CA36B", skirt="dress", long_skirt=True, bust=True, blush=True, head_extras=[hair_cap(), back_hair(0.34)]),
    "guest2": dict(name="Guest2", skin="#D8A07A", hair="#3B2C22", shirt="#6E7780", trousers="#474D55", shoes="#1E1E1E",
                   wide=1.12, k=1.05, long_sleeves=True, head_extras=[moustache], body_extras=[tie(mat("tie_wine", "#7B2D3A"))]),
    "guest3": dict(name="Guest3", skin="#EFCFB8", hair="#E6E2DC", shirt="#8A5FA8", trousers="#5B4E6E", shoes="#4A3C30",
                   k=0.96, long_sleeves=True, bust=True, blush=True, head_extras=[hair_cap(0.04, -0.03, 0.27, 0.24, 0.27), bun, glasses]),
    "guest4": dict(name="Guest4", skin="#8D5A3E", hair="#151212", shirt="#F08A24", trousers="#3A3F4A", shoes="#F5F5F5",
                   long_sleeves=True, head_extras=[cap("#2C6FB5")]),
}

def baby():
    k = 0.42
    root = person("baby", dict(name="Baby", k=k, head=1.7, skin="#F7D5BD", hair="#C89B6D", shirt="#F6D55C", trousers="#F6D55C",
                               shoes="#F6D55C", uniform="baby_clothes", blush=True, controller="baby",
                               head_extras=[hair_cap(0.07, -0.02, 0.2, 0.12, 0.22)]))
    return root

# ------------------------------------------------------------------ animals

def chicken():
    white = mat("chicken_feather", "#F7F3EA", 0.25)
    red = mat("chicken_comb", "#D93A2B")
    yellow = mat("chicken_beak", "#F2B632", 0.3)
    root = Node("Chicken", comps=["Animator: { runtimeAnimatorController: chicken }"])
    body = root.add(Node("body", (0, 0.24, 0)))
    body.add(mesh("torso", "sphere", white, (0, 0, 0), (0.26, 0.24, 0.34)))
    tail = body.add(Node("tail", (0, 0.06, -0.15), (-35, 0, 0)))
    tail.add(mesh("tail_mesh", "cone", white, (0, 0.06, 0), (0.14, 0.16, 0.08)))
    neck = body.add(Node("neck", (0, 0.08, 0.12)))
    neck.add(mesh("neck_mesh", "capsule", white, (0, 0.06, 0.01), (0.22, 0.2, 0.22)))
    head = neck.add(Node("head", (0, 0.13, 0.03)))
    head.add(mesh("skull", "sphere", white, (0, 0, 0), (0.12, 0.12, 0.13)))
    head.add(mesh("comb", "roundedbox", red, (0, 0.07, 0.0), (0.025, 0.06, 0.09)))
    head.add(mesh("beak", "cone", yellow, (0, -0.005, 0.08), (0.04, 0.06, 0.035), (90, 0, 0)))
    head.add(mesh("wattle", "sphere", red, (0, -0.05, 0.05), (0.025, 0.05, 0.025)))
    for side, sx in (("L", -1), ("R", 1)):
        head.add(mesh(f"eye_{side}", FACE_SPHERE, "face_eye", (sx * 0.05, 0.015, 0.035), (0.02, 0.025, 0.02)))
        wing = body.add(Node(f"wing_{side}", (sx * 0.12, 0.03, 0)))
        wing.add(mesh(f"wing_mesh_{side}", "sphere", white, (sx * 0.02, -0.02, -0.02), (0.07, 0.16, 0.26)))
        leg = body.add(Node(f"leg_{side}", (sx * 0.06, -0.1, 0.0)))
        leg.add(mesh(f"shank_{side}", "cylinder", yellow, (0, -0.06, 0), (0.02, 0.12, 0.02)))
        foot = leg.add(Node(f"foot_{side}", (0, -0.13, 0)))
        foot.add(mesh(f"toes_{side}", "box", yellow, (0, 0, 0.025), (0.05, 0.012, 0.07)))
    return root

def dog():
    fur = mat("dog_fur", "#B5773E", 0.2)
    dark = mat("dog_fur_dark", "#6B4325", 0.2)
    nose = mat("dog_nose", "#1C1816", 0.6)
    tongue = mat("dog_tongue", "#E07A86")
    collar = mat("dog_collar", "#C8323C", 0.4)
    root = Node("Dog", comps=["Animator: { runtimeAnimatorController: dog }"])
    body = root.add(Node("body", (0, 0.42, 0)))
    body.add(mesh("torso", "capsule", fur, (0, 0, 0), (0.5, 0.7, 0.5), (90, 0, 0)))
    neck = body.add(Node("neck", (0, 0.1, 0.28)))
    neck.add(mesh("collar", "torus", collar, (0, 0.02, 0.02), (0.2, 0.2, 0.2), (70, 0, 0)))
    head = neck.add(Node("head", (0, 0.12, 0.06)))
    head.add(mesh("skull", "sphere", fur, (0, 0, 0), (0.22, 0.2, 0.22)))
    head.add(mesh("snout", "roundedbox", fur, (0, -0.03, 0.13), (0.12, 0.1, 0.14)))
    head.add(mesh("nose", "sphere", nose, (0, -0.0, 0.205), (0.05, 0.04, 0.04)))
    head.add(mesh("tongue", "box", tongue, (0, -0.08, 0.16), (0.04, 0.01, 0.05), (20, 0, 0)))
    for side, sx in (("L", -1), ("R", 1)):
        head.add(mesh(f"eye_{side}", FACE_SPHERE, "face_eye", (sx * 0.055, 0.03, 0.095), (0.035, 0.04, 0.03)))
        ear = head.add(Node(f"ear_{side}", (sx * 0.09, 0.07, -0.01), (0, 0, sx * 20)))
        ear.add(mesh(f"ear_mesh_{side}", "roundedbox", dark, (0, -0.07, 0), (0.06, 0.15, 0.1)))
        for end, z in (("front", 0.2), ("back", -0.22)):
            leg = body.add(Node(f"leg_{end}_{side}", (sx * 0.11, -0.08, z)))
            leg.add(mesh(f"leg_mesh_{end}_{side}", "capsule", fur, (0, -0.15, 0), (0.12, 0.36, 0.12)))
            paw = leg.add(Node(f"paw_{end}_{side}", (0, -0.31, 0)))
            paw.add(mesh(f"paw_mesh_{end}_{side}", "sphere", dark, (0, 0.0, 0.02), (0.09, 0.06, 0.12)))
    tail = body.add(Node("tail", (0, 0.08, -0.33), (-40, 0, 0)))
    tail.add(mesh("tail_mesh", "capsule", dark, (0, 0.1, 0), (0.07, 0.24, 0.07)))
    return root

# ------------------------------------------------------------------ write

def write_prefab(pid, root):
    out = ["# Made by tools/make_characters.py; the rig's joint names are those of content/assets/animation.", "objects:"]
    root.emit(out, 2)
    path = os.path.join(ROOT, "prefabs", "characters", f"{pid}.yaml")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as fh: fh.write("\n".join(out) + "\n")

def declared_elsewhere():
    """Material names other asset files already declare (the HUD's uniform and shirt materials): used, not redeclared."""
    import re
    names = set()
    for dirpath, _, files in os.walk(os.path.join(ROOT, "assets")):
        for fn in files:
            if fn.endswith(".yaml") and fn != "characters.yaml":
                with open(os.path.join(dirpath, fn)) as fh:
                    names.update(re.findall(r"Material:\s*\{\s*name:\s*([\w-]+)", fh.read()))
    return names

def gallery():
    """content/scenes/BodyGallery.yaml: the playable people in every kind of pose, and the belly at 0, 50 and 100."""
    poses = [("idle", {}), ("walk", {"bools": ["walk"]}), ("sit", {"bools": ["Sit"]}), ("lie", {"lie": True}),
             ("kneel", {"bools": ["plant"]}), ("carry", {"bools": ["TrayPick"]}), ("celebrate", {"play": "Celebrate"})]
    out = ["# Made by tools/make_characters.py: each playable person idle, walking, sitting, lying, kneeling, carrying",
           "# and celebrating, and the mother's belly at 0, 50 and 100 (--scene BodyGallery --screenshot).",
           "scene: BodyGallery", "objects:",
           "- name: Sun", "  rotation: [45, 150, 0]", "  components:", "  - Light: {type: Directional, intensity: 1.1, shadows: Soft}",
           "- name: Ground", "  scale: [40, 1, 40]", "  components:", "  - MeshRenderer: {mesh: plane, material: lawn}",
           "- name: Camera", "  position: [0.2, 2.7, 6.4]", "  rotation: [15, 180, 0]", "  components:", "  - Camera: {fieldOfView: 56}"]
    for row, who in enumerate(("mother", "husband", "nurse")):
        z = -row * 1.6
        for i, (pose, how) in enumerate(poses):
            x = 2.9 - i * 1.3
            out += [f"- name: {who}_{pose}"]
            if how.get("lie"):
                out += [f"  position: [{f(x)}, 0.14, {f(z)}]", "  rotation: [0, 0, -90]"]
            else:
                out += [f"  position: [{f(x)}, 0, {f(z)}]"]
            preset = []
            if how.get("bools"): preset.append(f"bools: [{', '.join(how['bools'])}]")
            if how.get("play"): preset.append(f"play: {how['play']}")
            out += ["  components:", f"  - AnimatorPreset: {{{', '.join(preset)}}}", "  children:", f"  - prefab: {who}"]
    for j, w in enumerate((0, 50, 100)):
        out += [f"- name: belly_{w}", f"  position: [{f(3.75 + j * 0.72)}, 0, 1.0]", "  rotation: [0, -90, 0]", "  children:",
                "  - prefab: mother", "    overrides:", f"      'Body:SkinnedMeshRenderer.blendShapeWeights': [{w}]"]
    with open(os.path.join(ROOT, "scenes", "BodyGallery.yaml"), "w") as fh: fh.write("\n".join(out) + "\n")

def cut_gallery():
    """content/scenes/CutGallery.yaml: the mother in each of the wardrobe's cuts (tools/wardrobe.py),
    the trousers in front (with the t-shirt) and the shirts behind (with jeans), all in her everyday cloth."""
    import json
    import wardrobe
    off = [{"part": "skirt", "off": True}]
    # The trousers in front, so their legs show; the shirts behind, seen over them.
    rows = [[c[4] for c in wardrobe.JEANS], [c[4] for c in wardrobe.SHIRTS]]
    out = ["# Made by tools/make_characters.py: the mother in each cut of the wardrobe, the trousers in front and the",
           "# shirts behind (--scene CutGallery --screenshot).",
           "scene: CutGallery", "objects:",
           "- name: Sun", "  rotation: [40, 160, 0]", "  components:", "  - Light: {type: Directional, intensity: 1.1, shadows: Soft}",
           "- name: Ground", "  scale: [40, 1, 40]", "  components:", "  - MeshRenderer: {mesh: plane, material: lawn}",
           "- name: Camera", "  position: [0, 3.4, 3.3]", "  rotation: [34, 180, 0]", "  components:", "  - Camera: {fieldOfView: 56}"]
    for row, cuts in enumerate(rows):
        z, gap = -row * 2.2, 1.2
        for i, cut in enumerate(cuts):
            fits = wardrobe.CUTS[cut] + (wardrobe.CUTS["t-shirt"] if row == 0 else []) + off
            x = (len(cuts) - 1) * gap / 2 - i * gap  # the back row's one more fills the gaps between the front's
            out += [f"- name: {cut.replace(' ', '_')}", f"  position: [{f(x)}, 0, {f(z)}]", "  children:",
                    "  - prefab: mother", "    overrides:", f"      'Body:SmoothBody.cut': {json.dumps(fits)}"]
    with open(os.path.join(ROOT, "scenes", "CutGallery.yaml"), "w") as fh: fh.write("\n".join(out) + "\n")

CAM = 7.4  # the character gallery's camera, this far in front of the back row

def character_gallery():
    """content/scenes/CharacterGallery.yaml: everyone standing, the grown-ups behind and the children
    and the animals in front of the gaps between them, all in the view (and in bench/CharacterBench's frame)."""
    grown = [(pid, p["name"]) for pid, p in PEOPLE.items() if p.get("k", 1.0) >= 0.9]
    small = [(pid, p["name"]) for pid, p in PEOPLE.items() if p.get("k", 1.0) < 0.9] + [("baby", "Baby"), ("dog", "Dog"), ("chicken", "Chicken")]
    out = ["# Made by tools/make_characters.py: every character standing, the grown-ups behind and the children",
           "# and the animals in front (--scene CharacterGallery --screenshot; bench/CharacterBench).",
           "scene: CharacterGallery", "objects:",
           "- name: Sun", "  rotation: [50, 150, 0]", "  components:", "  - Light: {type: Directional, intensity: 1.1, shadows: Soft}",
           "- name: Ground", "  scale: [40, 1, 40]", "  components:", "  - MeshRenderer: {mesh: plane, material: lawn}",
           "- name: Camera", f"  position: [0, 1.7, {f(CAM)}]", "  rotation: [7, 180, 0]", "  components:", "  - Camera: {fieldOfView: 38}"]
    gap, front = 0.8, 1.3
    for i, (pid, name) in enumerate(grown):
        out += [f"- prefab: {pid}", f"  name: {name}", f"  position: [{f((len(grown) - 1) * gap / 2 - i * gap)}, 0, 0]"]
    # The front row stands in every other gap of the one behind, as the camera sees it (nearer, so
    # drawn in towards the middle), so nobody hides anybody.
    gaps = len(grown) - 1
    for i, (pid, name) in enumerate(small):
        g = round((i + 0.5) * gaps / len(small) - 0.5)
        x = ((len(grown) - 1) * gap / 2 - (g + 0.5) * gap) * (CAM - front) / CAM
        out += [f"- prefab: {pid}", f"  name: {name}", f"  position: [{f(x)}, 0, {f(front)}]"]
    with open(os.path.join(ROOT, "scenes", "CharacterGallery.yaml"), "w") as fh: fh.write("\n".join(out) + "\n")

def main():
    for pid, plan in PEOPLE.items(): write_prefab(pid, person(pid, plan))
    write_prefab("baby", baby())
    write_prefab("chicken", chicken())
    write_prefab("dog", dog())
    gallery()
    cut_gallery()
    character_gallery()
    out = ["# Character materials, made by tools/make_characters.py. Each character has its own, so the",
           "# wardrobe can retexture one character's shirt (<id>_shirt), trousers (<id>_trousers) and dress (<id>_dress).",
           "assets:"]
    out += [f"  - {m}" for m in MESHES]
    elsewhere = declared_elsewhere()
    for name, (color, smooth) in MATERIALS.items():
        if name in elsewhere: continue
        out.append(f"  - Material: {{ name: {name}, color: \"{color}\", smoothness: {f(smooth)} }}")
    with open(os.path.join(ROOT, "assets", "characters.yaml"), "w") as fh: fh.write("\n".join(out) + "\n")

main()
