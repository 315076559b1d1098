#!/usr/bin/env python3
"""Writes the shared world of the gameplay scene: content/world/environment.yaml (the house, garden,
street and town under /Environment), content/prefabs/props/*.yaml (furniture and props) and
content/assets/world.yaml (their materials). Run it after changing the plan below:
    python3 tools/make_world.py            # world, props and materials
    python3 tools/make_world.py --levels   # also writes level roots that do not exist yet
The YAML it writes is ordinary content; hand edits to the world are lost on the next run, so change
the plan here. Level files are never overwritten: levels are authored by hand once they exist.

Map (x east, z north, metres, ground at y = 0): the house stands at x -12..12, z -6..10 with its front
door facing the street to the south; the garden lies behind it (z 10..34); the main street runs east-west
at z = -18 and closes a loop of roads around the town block (x -58..58, z -18..-90)."""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from world_lib import Node, SIGHT, part, renderer, write, f, vec  # noqa: E402
from world_props import PROPS  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")

WALL_H = 2.8          # ceiling height
DOOR_H = 2.1
T = 0.16              # wall thickness
FLOOR = 0.08          # top of indoor floors

# ---------------------------------------------------------------- materials

TEXTURES = [
    "ProceduralTexture: { name: w_tex_wood_floor, kind: Wood, colors: ['#C9A27A', '#A07A55'], density: 8, seed: 3 }",
    "ProceduralTexture: { name: w_tex_wood_pale, kind: Wood, colors: ['#E2C49A', '#B9956A'], density: 6, seed: 5 }",
    "ProceduralTexture: { name: w_tex_wood_furniture, kind: Wood, colors: ['#D8B488', '#BD9468'], density: 3, seed: 9 }",
    "ProceduralTexture: { name: w_tex_tiles_kitchen, kind: Tiles, colors: ['#F3E6CF', '#C9B79A', '#D98E5F'], density: 4 }",
    "ProceduralTexture: { name: w_tex_tiles_bath, kind: Tiles, colors: ['#F4F8FA', '#A9C4D3', '#BFE0EC'], density: 6 }",
    "ProceduralTexture: { name: w_tex_tiles_pale, kind: Tiles, colors: ['#AFC9C5', '#8CA7A4'], density: 4 }",
    "ProceduralTexture: { name: w_tex_grass, kind: Grass, colors: ['#6A9F47', '#86B65A'], density: 4, seed: 2 }",
    "ProceduralTexture: { name: w_tex_brick, kind: Brick, colors: ['#D9A07E', '#F1E3D3'], density: 4, seed: 4 }",
    "ProceduralTexture: { name: w_tex_brick_red, kind: Brick, colors: ['#B5573F', '#E9DCCB'], density: 4, seed: 6 }",
    "ProceduralTexture: { name: w_tex_paving, kind: Tiles, colors: ['#B9AE9F', '#968B7E', '#AFA493'], density: 4 }",
    "ProceduralTexture: { name: w_tex_asphalt, kind: Noise, colors: ['#5A5D63', '#6A6D72'], seed: 8 }",
    "ProceduralTexture: { name: w_tex_lines, kind: Fabric, pattern: Stripes, colors: ['#5A5D63', '#F4F1E8'], density: 2 }",
    "ProceduralTexture: { name: w_tex_soil, kind: Noise, colors: ['#6B4A32', '#85603F'], seed: 12 }",
    "ProceduralTexture: { name: w_tex_plaster, kind: Noise, colors: ['#F1E4D2', '#E8D8C4'], seed: 7 }",
    "ProceduralTexture: { name: w_tex_carpet, kind: Fabric, pattern: Dots, colors: ['#CFE8DE', '#F4F0E6'], density: 8 }",
    "ProceduralTexture: { name: w_tex_rug, kind: Fabric, pattern: Stripes, colors: ['#E9D6BC', '#C8694B'], density: 6 }",
    "ProceduralTexture: { name: w_tex_blanket, kind: Fabric, pattern: Checks, colors: ['#F4D3D0', '#D9837C'], density: 6 }",
    "ProceduralTexture: { name: w_tex_blanket_blue, kind: Fabric, pattern: Stripes, colors: ['#D6E6F5', '#6F9AD0'], density: 6 }",
    "ProceduralTexture: { name: w_tex_sofa, kind: Fabric, colors: ['#4E8C8A'], density: 8 }",
    "ProceduralTexture: { name: w_tex_curtain, kind: Fabric, pattern: Flowers, colors: ['#F6E7EE', '#D67FA2', '#F2C14E'], density: 4 }",
]

MATERIALS = [
    # floors and ground
    ("w_floor_wood", "'#FFFFFF'", "w_tex_wood_floor", 0.5, 0.25),
    ("w_floor_pale", "'#FFFFFF'", "w_tex_wood_pale", 0.5, 0.2),
    ("w_floor_kitchen", "'#FFFFFF'", "w_tex_tiles_kitchen", 0.6, 0.35),
    ("w_floor_bath", "'#FFFFFF'", "w_tex_tiles_bath", 0.8, 0.45),
    ("w_floor_hospital", "'#FFFFFF'", "w_tex_tiles_pale", 0.6, 0.4),
    ("w_carpet", "'#FFFFFF'", "w_tex_carpet", 1.0, 0.05),
    ("w_grass", "'#FFFFFF'", "w_tex_grass", 0.12, 0.05),
    ("w_asphalt", "'#FFFFFF'", "w_tex_asphalt", 0.08, 0.1),
    ("w_road_lines", "'#FFFFFF'", "w_tex_lines", 0.33, 0.1),
    ("w_paving", "'#FFFFFF'", "w_tex_paving", 0.7, 0.1),
    ("w_soil", "'#FFFFFF'", "w_tex_soil", 0.6, 0.02),
    # walls
    ("w_wall", "'#FFFFFF'", "w_tex_plaster", 0.3, 0.05),
    ("w_brick", "'#FFFFFF'", "w_tex_brick", 0.5, 0.05),
    ("w_brick_red", "'#FFFFFF'", "w_tex_brick_red", 0.5, 0.05),
    ("w_wall_white", "'#E2F1EC'", None, 1, 0.1),
    ("w_wall_mint", "'#BFE3D0'", None, 1, 0.1),
    ("w_wall_yellow", "'#F6DE8D'", None, 1, 0.1),
    ("w_wall_pink", "'#F3C5CF'", None, 1, 0.1),
    ("w_wall_peach", "'#F2B894'", None, 1, 0.1),
    ("w_trim", "'#FBF8F2'", None, 1, 0.3),
    ("w_roof", "'#B45A45'", None, 1, 0.15),
    ("w_glass", "'#BFDCEB'", None, 1, 0.85),
    # wood and fabrics
    ("w_wood", "'#FFFFFF'", "w_tex_wood_furniture", 1.5, 0.3),
    ("w_wood_dark", "'#9C7457'", "w_tex_wood_furniture", 1.5, 0.3),
    ("w_cabinet", "'#F3EEE4'", None, 1, 0.25),
    ("w_cabinet_door", "'#8FB8A8'", None, 1, 0.3),
    ("w_counter_top", "'#D8D2C8'", None, 1, 0.5),
    ("w_linen", "'#F8F5EE'", None, 1, 0.05),
    ("w_blanket", "'#FFFFFF'", "w_tex_blanket", 2, 0.05),
    ("w_blanket_blue", "'#FFFFFF'", "w_tex_blanket_blue", 2, 0.05),
    ("w_sofa", "'#FFFFFF'", "w_tex_sofa", 2, 0.05),
    ("w_sofa_light", "'#7FB3AD'", None, 1, 0.05),
    ("w_cushion", "'#F2B84B'", None, 1, 0.05),
    ("w_rug", "'#FFFFFF'", "w_tex_rug", 1, 0.02),
    ("w_curtain", "'#FFFFFF'", "w_tex_curtain", 1.5, 0.05),
    ("w_lampshade", "'#FFE9C4'", None, 1, 0.1),
    ("w_towel", "'#F3A9A0'", None, 1, 0.05),
    ("w_mat", "'#8E6FC0'", None, 1, 0.1),
    ("w_wicker", "'#C9A66B'", None, 1, 0.1),
    ("w_straw", "'#E8CF7A'", None, 1, 0.05),
    ("w_coop", "'#C65D4B'", None, 1, 0.1),
    ("w_umbrella", "'#F07F62'", None, 1, 0.1),
    ("w_dress_a", "'#E86A92'", None, 1, 0.1),
    ("w_dress_b", "'#6CB4D8'", None, 1, 0.1),
    ("w_dress_c", "'#F4D35E'", None, 1, 0.1),
    ("w_hospital_blue", "'#8CC7D8'", None, 1, 0.2),
    ("w_chalkboard", "'#3C5A48'", None, 1, 0.1),
    # colours
    ("w_white", "'#F7F5F0'", None, 1, 0.35),
    ("w_black", "'#2E3034'", None, 1, 0.4),
    ("w_red", "'#D9534F'", None, 1, 0.3),
    ("w_blue", "'#4F86C6'", None, 1, 0.3),
    ("w_yellow", "'#F2C14E'", None, 1, 0.3),
    ("w_pink", "'#F29CB7'", None, 1, 0.3),
    ("w_mint", "'#A8DCC6'", None, 1, 0.2),
    ("w_terracotta", "'#C8734E'", None, 1, 0.15),
    ("w_leaf", "'#5E9E45'", None, 1, 0.1),
    ("w_leaf_dark", "'#3F7A3A'", None, 1, 0.1),
    ("w_leaf_light", "'#8CC55A'", None, 1, 0.1),
    ("w_trunk", "'#7A5236'", None, 1, 0.05),
    ("w_fruit", "'#F39A2B'", None, 1, 0.4),
    ("w_toast", "'#D9A35F'", None, 1, 0.05),
    ("w_juice", "'#F7B548'", None, 1, 0.6),
    ("w_water", "'#5FA8D3'", None, 1, 0.9),
    # metal and appliances
    ("w_metal", "'#C3C8CC'", None, 1, 0.5),
    ("w_metal_dark", "'#4A4E55'", None, 1, 0.5),
    ("w_chrome", "'#D8DDE1'", None, 1, 0.9),
    ("w_appliance", "'#EEF1F2'", None, 1, 0.6),
    ("w_toaster", "'#E26D5A'", None, 1, 0.7),
    ("w_tyre", "'#26282B'", None, 1, 0.2),
    ("w_car_red", "'#D64541'", None, 1, 0.8),
    ("w_car_blue", "'#3F7CC4'", None, 1, 0.8),
    ("w_car_green", "'#5BAA7A'", None, 1, 0.8),
    ("w_car_cream", "'#EFE3C8'", None, 1, 0.8),
    ("w_car_glass", "'#2F4456'", None, 1, 0.9),
    ("w_tile_blue", "'#9CCFE3'", None, 1, 0.8),
    ("w_mirror", "'#D6E8EF'", None, 1, 0.95),
    ("w_screen", "'#3A6E8F'", None, 1, 0.9),
    ("w_frosted_solid", "'#CFE3EA'", None, 1, 0.8),
]
SPECIAL = [
    # Coarser round shapes for props: few pixels each, and every vertex costs under software GL.
    "Mesh: { name: w_sphere, kind: Sphere, segments: 12 }",
    "Mesh: { name: w_sphere_lo, kind: Sphere, segments: 8 }",
    "Mesh: { name: w_cylinder, kind: Cylinder, segments: 14 }",
    "Mesh: { name: w_cylinder_lo, kind: Cylinder, segments: 8 }",
    "Material: { name: w_frosted, color: '#DDF0F899', smoothness: 0.9 }",
    "Material: { name: w_oven_glass, color: '#1E2326', smoothness: 0.9 }",
    "Material: { name: w_lamp, color: '#FFF3C9', emissionColor: '#FFE6A8', unlit: true }",
    "Material: { name: w_marker, color: '#FFD54A', emissionColor: '#7A5A00', smoothness: 0.6 }",
    "Material: { name: w_marker_glow, color: '#FFE58A88', emissionColor: '#806010', unlit: true }",
    "Material: { name: w_pond, color: '#4F9CC9', smoothness: 0.95 }",
    "Material: { name: w_sign_green, color: '#3FAF6B', emissionColor: '#0C3A1E' }",
    "Material: { name: w_sign_red, color: '#E04848', emissionColor: '#3A0C0C' }",
]


def write_materials():
    out = ["# Materials and textures of the shared world and its props (written by tools/make_world.py).", "assets:"]
    for t in TEXTURES: out.append(f"  - {t}")
    for name, color, tex, tiling, smooth in MATERIALS:
        fields = [f"name: {name}", f"color: {color}"]
        if tex: fields += [f"texture: {tex}", f"tiling: [{f(tiling)}, {f(tiling)}]"]
        fields.append(f"smoothness: {f(smooth)}")
        out.append("  - Material: { " + ", ".join(fields) + " }")
    for s in SPECIAL: out.append(f"  - {s}")
    with open(os.path.join(ROOT, "assets", "world.yaml"), "w") as fh:
        fh.write("\n".join(out) + "\n")


# ---------------------------------------------------------------- building blocks

def box(name, mat, x0, y0, z0, x1, y1, z1, solid=False, tag=None, shadows=True, static=True):
    """An axis-aligned box between two corners."""
    lo = (min(x0, x1), min(y0, y1), min(z0, z1)); hi = (max(x0, x1), max(y0, y1), max(z0, z1))
    c = tuple((a + b) / 2 for a, b in zip(lo, hi)); s = tuple(b - a for a, b in zip(lo, hi))
    return part(name, "box", mat, c, s, solid=solid, tag=tag, shadows=shadows, static=static)


def inst(name, prefab, x, z, yaw=0, y=0.0, scale=None, overrides=None):
    return Node(name, (x, y, z), (0, yaw, 0) if yaw else None, scale, prefab=prefab, overrides=overrides)


class Walls:
    """Straight walls along x or z with door and window openings, tagged "Wall" for the follow camera."""

    def __init__(self, group, mat, height=WALL_H, base=0.0, skin=None, skin_side=0):
        self.group, self.mat, self.h, self.base = group, mat, height, base
        self.skin, self.skin_side = skin, skin_side
        self.n = 0

    def _piece(self, axis, fixed, a, b, y0, y1, thick=T, mat=None, solid=True, offset=0.0):
        if b - a < 0.02 or y1 - y0 < 0.02: return
        self.n += 1
        name = f"W{self.n}"
        if axis == "x":
            node = box(name, mat or self.mat, a, y0, fixed - thick / 2 + offset, b, y1, fixed + thick / 2 + offset, solid=solid, tag="Wall" if solid else None)
        else:
            node = box(name, mat or self.mat, fixed - thick / 2 + offset, y0, a, fixed + thick / 2 + offset, y1, b, solid=solid, tag="Wall" if solid else None)
        self.group.add(node)

    def curtains(self, axis, fixed, openings, inward, mat="w_curtain"):
        """Two curtain panels beside each window, on the room side (inward = +1 or -1 along the wall's normal)."""
        for (c, w, bot, top) in openings:
            if bot <= 0: continue
            for side in (-1, 1):
                u = c + side * (w / 2 + 0.12)
                y0, y1 = self.base + bot - 0.25, self.base + top + 0.2
                n = fixed + inward * (T / 2 + 0.05)
                self.n += 1
                # Drawn in the room, they stop the follow camera too, without getting in anyone's way.
                if axis == "x": self.group.add(box(f"C{self.n}", mat, u - 0.2, y0, n - 0.025, u + 0.2, y1, n + 0.025, solid=SIGHT, tag="Wall"))
                else: self.group.add(box(f"C{self.n}", mat, n - 0.025, y0, u - 0.2, n + 0.025, y1, u + 0.2, solid=SIGHT, tag="Wall"))

    def wall(self, axis, fixed, a, b, openings=(), skin=None):
        """axis "x": a wall along x at z = fixed from x = a to b; "z": along z at x = fixed.
        openings: (centre, width, bottom, top); a door is (c, w, 0, DOOR_H)."""
        y0, y1 = self.base, self.base + self.h
        ops = sorted(openings)
        cur = a
        for (c, w, bot, top) in ops:
            o0, o1 = c - w / 2, c + w / 2
            self._piece(axis, fixed, cur, o0, y0, y1)
            # Above a door or window the wall is solid too: nobody walks up there (it clears her head and
            # the walkers' bake), but the follow camera looks down through doorways and must see it.
            # A window's sill, glass and frame share one solid box that stops walkers and the camera.
            self._piece(axis, fixed, o0, o1, y0 + top, y1)
            if bot > 0:
                self._piece(axis, fixed, o0, o1, y0, y0 + bot, solid=False)
                self._piece(axis, fixed, o0, o1, y0 + bot, y0 + top, thick=0.04, mat="w_glass", solid=False)
                # The sill stands out of both faces: past the window's box it stops only the camera.
                self._piece(axis, fixed, o0 - 0.05, o1 + 0.05, y0 + bot - 0.05, y0 + bot, thick=T + 0.12, mat="w_trim", solid=SIGHT)
                self.n += 1
                c = (o0 + o1) / 2
                size = (o1 - o0, top, T) if axis == "x" else (T, top, o1 - o0)
                centre = (c, y0 + top / 2, fixed) if axis == "x" else (fixed, y0 + top / 2, c)
                self.group.add(Node(f"W{self.n}", tag="Wall", comps=[f"BoxCollider: {{ size: {vec(size)}, center: {vec(centre)} }}"]))
            cur = o1
        self._piece(axis, fixed, cur, b, y0, y1)
        skin = skin if skin is not None else self.skin_side
        if self.skin and skin:
            # The outer face: a thin brick skin with the same openings, on the outside of the wall; solid,
            # so she does not brush into it and the camera does not look through it at a slant.
            off = skin * (T / 2 + 0.03)
            cur = a - (0.06 if True else 0)
            for (c, w, bot, top) in ops:
                o0, o1 = c - w / 2, c + w / 2
                self._piece(axis, fixed, cur, o0, y0, y1, thick=0.06, mat=self.skin, offset=off)
                self._piece(axis, fixed, o0, o1, y0, y0 + bot, thick=0.06, mat=self.skin, offset=off)
                self._piece(axis, fixed, o0, o1, y0 + top, y1, thick=0.06, mat=self.skin, offset=off)
                cur = o1
            self._piece(axis, fixed, cur, b + 0.06, y0, y1, thick=0.06, mat=self.skin, offset=off)


def door(name, x, z, along, width=1.0, leaf_mat="w_wood", frame_mat="w_trim"):
    """A swinging room door in an opening: the base (DoorManager, a box volume that counts only while
    the door is open), its leaf with the "door" controller, and a side trigger on each side."""
    yaw = 0 if along == "x" else 90
    base = Node(name, (x, FLOOR, z), (0, yaw, 0) if yaw else None, comps=[
        "BoxCollider: { isTrigger: true, enabled: false, size: [1.4, 2.0, 3.2], center: [0, 1.0, 0] }",
        # Whoever walks in disarms both side triggers, so the far one does not swing the door back the
        # other way; they are armed again half a second after the door has closed.
        "DoorManager: { Door: ./Leaf, OpenDoor: ./SideA, CloseDoor: ./SideB, OffObject: [./SideA, ./SideB] }",
    ])
    hinge = base.add(Node("Leaf", (-width / 2 + 0.03, 0, 0), comps=["Animator: { runtimeAnimatorController: door }"]))
    hinge.add(part("Panel", "box", leaf_mat, ((width - 0.06) / 2, (DOOR_H - 0.02) / 2, 0), (width - 0.06, DOOR_H - 0.02, 0.05), static=False))
    hinge.add(part("Knob", "sphere", "w_chrome", (width - 0.16, 1.0, 0.05), (0.07, 0.07, 0.07), static=False))
    # A frame around the opening (static; it stays when the leaf swings). It stands out of the wall's
    # faces and into the opening: it stops the follow camera, not her.
    for side, sx in (("FrameL", -1), ("FrameR", 1)):
        base.add(part(side, "box", frame_mat, (sx * (width / 2 + 0.03), DOOR_H / 2, 0), (0.07, DOOR_H, T + 0.06), solid=SIGHT, tag="Wall"))
    base.add(part("FrameTop", "box", frame_mat, (0, DOOR_H + 0.03, 0), (width + 0.13, 0.07, T + 0.06), solid=SIGHT, tag="Wall"))
    # "open" swings the leaf towards -z: that is the trigger on the +z side.
    base.add(Node("SideA", (0, 0, 1.0), comps=["BoxCollider: { isTrigger: true, size: [1.2, 2.0, 1.0], center: [0, 1.0, 0] }",
                                               "DoorAction: { DoorBase: .., open: true }"]))
    base.add(Node("SideB", (0, 0, -1.0), comps=["BoxCollider: { isTrigger: true, size: [1.2, 2.0, 1.0], center: [0, 1.0, 0] }",
                                                "DoorAction: { DoorBase: .., open: false }"]))
    return base


def point_light(name, x, y, z, intensity=0.55, rng=6.0, color="'#FFD9A8'"):
    return Node(name, (x, y, z), comps=[f"Light: {{ type: Point, color: {color}, intensity: {f(intensity)}, range: {f(rng)}, shadows: None }}"])


def spot(name, x, z, yaw=0, y=FLOOR):
    """An empty marker the levels use (spawn points, car spots, waypoints)."""
    return Node(name, (x, y, z), (0, yaw, 0) if yaw else None)


# ---------------------------------------------------------------- the house

ROOMS = {
    # name: (x0, z0, x1, z1, floor material)
    "LivingRoom": (-12, -6, -1.25, 2, "w_floor_wood"),
    "Kitchen": (-12, 2, -1.25, 10, "w_floor_kitchen"),
    "Hallway": (-1.25, -6, 1.25, 10, "w_floor_wood"),
    "MasterBedroom": (1.25, -6, 8.5, 1, "w_floor_wood"),
    "Bathroom": (8.5, -6, 12, 1, "w_floor_bath"),
    "Corridor": (1.25, 1, 12, 3, "w_floor_wood"),
    "KidsRoom": (1.25, 3, 6.5, 10, "w_floor_pale"),
    "Nursery": (6.5, 3, 12, 10, "w_carpet"),
}

# Points the levels and tests use: inside each room, clear of furniture.
ROOM_SPOTS = {
    "MasterBedroom": (4.4, -1.4, 90), "KidsRoom": (3.9, 5.0, 0), "Nursery": (9.6, 5.6, 0),
    "Bathroom": (9.5, -1.8, 180), "Kitchen": (-3.4, 8.3, 270), "LivingRoom": (-3.5, -4.4, 270),
    "Hallway": (0, -1, 0), "Corridor": (5, 2, 90),
}
# Where the chores of the house are done, for the levels' checkpoints: room: {name: (x, z, heading she faces there)},
# written under each room's own Spots (House/Spots keeps one clear spot in the middle of every room).
HOUSE_TASK_SPOTS = {
    "MasterBedroom": {"Bedside": (7.0, -1.05, 180)},
    "KidsRoom": {"Beds": (3.9, 7.4, 0)},
    "Bathroom": {"Sink": (9.4, 0.05, 0)},
    "Kitchen": {"Toaster": (-10.45, 8.75, 0), "Juice": (-7.85, 8.85, 0), "Tray": (-8.45, 8.85, 0),
                "Counter": (-8.2, 8.75, 0), "DiningTable": (-6.2, 6.55, 140), "Window": (-3.3, 7.6, 0),
                "Door": (-4.6, 7.7, 0)},
}
# The same for the garden (on its paths and lawn).
GARDEN_TASK_SPOTS = {
    "BackDoor": (-1.2, 13.6, 300), "BackLawn": (-3.0, 14.0, 0), "TapFront": (-3.0, 10.75, 180),
    "JogMat": (5.0, 18.0, 180), "SquatMat": (5.0, 19.2, 180), "GardenTable": (1.5, 21.15, 0),
    "WateringCan": (-6.35, 15.55, 310), "BedEnd": (-6.95, 18.5, 270), "CanCorner": (-6.2, 20.8, 60),
    "Crate": (-5.2, 22.55, 0), "Planting": (-6.6, 24.8, 270), "FruitTree": (-9.3, 28.85, 180),
}


def house():
    h = Node("House")
    floors = h.add(Node("Floors", comps=["NavMeshFloor: {}"]))
    for name, (x0, z0, x1, z1, m) in ROOMS.items():
        floors.add(box(name, m, x0, FLOOR - 0.1, z0, x1, FLOOR, z1, solid=True, shadows=False))
    # Porch and back step outside the doors.
    floors.add(box("Porch", "w_paving", -1.6, FLOOR - 0.12, -7.6, 1.6, FLOOR - 0.02, -6, solid=True, shadows=False))
    floors.add(box("BackStep", "w_paving", -1.4, FLOOR - 0.12, 10, 1.4, FLOOR - 0.02, 11.2, solid=True, shadows=False))
    floors.add(box("SideStep", "w_paving", 12, FLOOR - 0.12, 1.2, 13.2, FLOOR - 0.02, 2.8, solid=True, shadows=False))

    walls = h.add(Node("Walls"))
    W = Walls(walls, "w_wall", base=0.0, skin="w_brick")
    win = lambda c, w=1.4: (c, w, 0.9, 2.1)
    dr = lambda c, w=1.0: (c, w, 0, DOOR_H)
    # Outside walls (the brick skin on the outer face).
    south = [win(-9), win(-4.5), dr(0, 1.1), win(4.8), win(7.2, 1.0), win(10.3, 0.8)]
    north = [win(-9.8), win(-6.2), dr(0, 1.1), win(3.9), win(9.3)]
    west = [win(-2.5, 1.8), win(6.2)]
    east = [win(-2.5, 0.8), dr(2, 1.0), win(7.0)]
    W.wall("x", -6, -12 - T / 2, 12 + T / 2, south, skin=-1)
    W.wall("x", 10, -12 - T / 2, 12 + T / 2, north, skin=1)
    W.wall("z", -12, -6, 10, west, skin=-1)
    W.wall("z", 12, -6, 10, east, skin=1)
    W.curtains("x", -6, south[:2] + south[3:5], 1)
    W.curtains("x", 10, north[3:], -1, "w_blanket_blue")
    W.curtains("z", -12, west[:1], 1)
    W.curtains("z", 12, east[2:], -1, "w_pink")
    # A white band along the top of the outside walls finishes them off seen from the street. It stands
    # above the walls, so the camera looking over them at a slant must meet it as a wall too.
    for name, (x0, z0, x1, z1) in {"TrimS": (-12.3, -6.25, 12.3, -5.75), "TrimN": (-12.3, 9.75, 12.3, 10.25),
                                   "TrimW": (-12.3, -6.25, -11.8, 10.25), "TrimE": (11.8, -6.25, 12.3, 10.25)}.items():
        walls.add(box(name, "w_trim", x0, WALL_H, z0, x1, WALL_H + 0.12, z1, solid=True, tag="Wall"))
    # Inside walls.
    W.wall("z", -1.25, -6, 10, [dr(-2.2), dr(6.0)], skin=0)
    W.wall("z", 1.25, -6, 1, [dr(-3.0)], skin=0)
    W.wall("z", 1.25, 3, 10, [dr(7.4)], skin=0)
    W.wall("x", 2, -12, -7.6, [], skin=0)
    W.wall("x", 2, -4.9, -1.25, [], skin=0)
    W.wall("x", 1, 1.25, 12, [dr(10.2, 0.9)], skin=0)
    W.wall("z", 8.5, -6, 1, [], skin=0)
    W.wall("x", 3, 1.25, 12, [dr(8.2)], skin=0)
    W.wall("z", 6.5, 3, 10, [], skin=0)
    # Trim along the top of the walls so the rooms read from above.
    art = h.add(Node("Pictures"))
    # (x, y, z, wall axis, width, height, canvas, side of the room along the wall's normal)
    for i, (x, y, z, axis, w, hgt, m, d) in enumerate((
            (-6.75, 1.6, -5.92, "x", 1.2, 0.8, "w_leaf_light", 1), (-1.33, 1.6, 0.4, "z", 0.9, 0.7, "w_dress_b", -1),
            (-10.0, 1.7, 2.08, "x", 0.8, 0.6, "w_fruit", 1), (8.42, 1.75, -2.5, "z", 1.4, 0.7, "w_hospital_blue", -1),
            (6.42, 1.6, 6.5, "z", 0.8, 0.8, "w_yellow", -1), (6.58, 1.6, 6.2, "z", 0.8, 0.6, "w_pink", 1),
            (-1.17, 1.6, 2.8, "z", 0.6, 0.8, "w_curtain", 1), (1.17, 1.6, -0.5, "z", 0.6, 0.8, "w_leaf", -1))):
        if axis == "x":
            art.add(part(f"Frame{i + 1}", "box", "w_wood_dark", (x, y, z + d * 0.015), (w + 0.1, hgt + 0.1, 0.03)))
            art.add(part(f"Canvas{i + 1}", "box", m, (x, y, z + d * 0.035), (w, hgt, 0.01)))
        else:
            art.add(part(f"Frame{i + 1}", "box", "w_wood_dark", (x + d * 0.015, y, z), (0.03, hgt + 0.1, w + 0.1)))
            art.add(part(f"Canvas{i + 1}", "box", m, (x + d * 0.035, y, z), (0.01, hgt, w)))
    doors = h.add(Node("Doors"))
    doors.add(door("FrontDoor", 0, -6, "x", 1.1, "w_red"))
    doors.add(door("BackDoor", 0, 10, "x", 1.1))
    doors.add(door("LivingDoor", -1.25, -2.2, "z"))
    doors.add(door("KitchenDoor", -1.25, 6.0, "z"))
    doors.add(door("BedroomDoor", 1.25, -3.0, "z"))
    doors.add(door("KidsDoor", 1.25, 7.4, "z"))
    doors.add(door("BathroomDoor", 10.2, 1, "x", 0.9))
    doors.add(door("NurseryDoor", 8.2, 3, "x"))
    doors.add(door("SideDoor", 12, 2, "z"))

    lights = h.add(Node("Lights"))
    for name, (x, z) in {"LivingRoom": (-6.5, -2), "Kitchen": (-6.5, 6), "MasterBedroom": (4.8, -2.5), "KidsRoom": (3.9, 6.5),
                         "Nursery": (9.2, 6.5), "Bathroom": (10.2, -2.5), "Hallway": (0, 2)}.items():
        lights.add(point_light(name, x, 2.5, z))

    F = FLOOR
    # Master bedroom: bed against the east wall, wardrobe on the north wall.
    r = h.add(Node("MasterBedroom"))
    r.add(inst("Rug", "rug", 6.4, -2.5, 0, F, (2.6, 1, 3.0)))
    r.add(inst("Bed", "bed_double", 7.35, -2.5, 270, F))
    r.add(inst("NightstandL", "nightstand", 8.1, -4.0, 270, F))
    r.add(inst("NightstandR", "nightstand", 8.1, -1.0, 270, F))
    r.add(inst("Wardrobe", "wardrobe", 3.6, 0.62, 180, F))
    r.add(inst("Dresser", "desk", 3.2, -5.55, 0, F))
    r.add(inst("DresserChair", "chair", 3.2, -4.9, 180, F))
    r.add(inst("Plant", "plant", 1.8, -5.5, 0, F))
    r.add(inst("LaundryBasket", "laundry_basket", 5.6, 0.5, 0, F))
    # Bathroom: basin on the north wall, shower in the south-east corner.
    r = h.add(Node("Bathroom"))
    r.add(inst("Sink", "bath_sink", 9.4, 0.68, 180, F))
    r.add(inst("Shower", "shower", 11.4, -5.4, 270, F))
    r.add(inst("Toilet", "toilet", 8.95, -5.4, 90, F))
    r.add(inst("BabyTub", "baby_tub", 11.6, -2.2, 270, F))
    r.add(inst("TowelRail", "towel_rail", 8.6, -2.6, 90, F))
    r.add(inst("BathMat", "rug", 10.2, -2.2, 0, F, (0.9, 1, 0.6), {"Rug:MeshRenderer.material": "w_towel"}))
    # Kitchen: counters along the north wall, fridge in the corner, dining table in the middle.
    r = h.add(Node("Kitchen"))
    r.add(inst("Fridge", "fridge", -11.45, 9.55, 180, F))
    xs = [-10.6, -9.8, -9.0, -8.2, -7.4, -6.6]
    names = ["Cabinet1", "Cabinet2", "Sink", "Cabinet3", "Oven", "Cabinet4"]
    for name, x in zip(names, xs):
        kind = {"Sink": "counter_sink", "Oven": "oven"}.get(name, "counter")
        r.add(inst(name, kind, x + (0.1 if name == "Oven" else 0), 9.62, 180, F))
    for i, z in enumerate((8.6, 7.8, 7.0)):
        r.add(inst(f"Cabinet{5 + i}", "counter", -11.62, z, 90, F))
    r.add(inst("WallCabinet1", "wall_cabinet", -10.2, 9.83, 180, F))
    r.add(inst("WallCabinet2", "wall_cabinet", -8.2, 9.83, 180, F))
    top = F + 0.92
    r.add(inst("Toaster", "toaster", -10.6, 9.6, 180, top))
    r.add(inst("Juicer", "juicer", -9.85, 9.55, 0, top))
    r.add(inst("Kettle", "kettle", -11.6, 7.8, 0, top))
    r.add(inst("FruitBowl", "fruit_bowl", -11.6, 7.0, 0, top))
    r.add(inst("DiningTable", "dining_table", -5.0, 5.6, 0, F))
    for i, (x, z, yaw) in enumerate(((-5.5, 6.35, 180), (-4.5, 6.35, 180), (-5.5, 4.85, 0), (-4.5, 4.85, 0), (-6.2, 5.6, 90), (-3.8, 5.6, 270))):
        r.add(inst(f"Chair{i + 1}", "chair", x, z, yaw, F))
    r.add(inst("Plant", "plant", -1.8, 9.5, 0, F))
    # Living room: sofa facing the television on the west wall.
    r = h.add(Node("LivingRoom"))
    r.add(inst("Rug", "rug", -8.2, -2.2, 0, F, (3.2, 1, 2.6)))
    r.add(inst("Sofa", "sofa", -6.2, -2.2, 270, F))
    r.add(inst("CoffeeTable", "coffee_table", -8.0, -2.2, 90, F))
    r.add(inst("TV", "tv_stand", -11.62, -2.2, 90, F))
    r.add(inst("Armchair1", "armchair", -8.3, -4.9, 0, F))
    r.add(inst("Armchair2", "armchair", -8.3, 0.6, 180, F))
    r.add(inst("Bookshelf", "bookshelf", -4.2, -5.72, 0, F))
    r.add(inst("Lamp", "floor_lamp", -11.4, -5.4, 0, F))
    r.add(inst("Plant", "plant", -1.8, -5.4, 0, F))
    r.add(inst("Plant2", "plant", -11.4, 1.4, 0, F))
    # Hallway: a runner and a coat corner by the front door.
    r = h.add(Node("Hallway"))
    r.add(inst("Runner", "rug", 0, -2.0, 0, F, (1.1, 1, 5.0)))
    r.add(inst("Plant", "plant", -0.8, 9.4, 0, F))
    r.add(inst("ShoeBench", "bench", 0.85, -5.2, 270, F, (0.7, 1, 1)))
    r.add(inst("Doormat", "rug", 0, -7.0, 0, F - 0.02, (1.0, 1, 0.6), {"Rug:MeshRenderer.material": "w_wicker"}))
    # Kids' room: two beds along the north wall, desk, toys.
    r = h.add(Node("KidsRoom"))
    r.add(inst("Rug", "rug", 3.9, 6.2, 0, F, (2.2, 1, 1.6), {"Rug:MeshRenderer.material": "w_blanket_blue"}))
    r.add(inst("BedBoy", "bed_single", 2.1, 8.9, 180, F))
    r.add(inst("BedGirl", "bed_single", 5.6, 8.9, 180, F, None, {"Blanket:MeshRenderer.material": "w_blanket"}))
    r.add(inst("Nightstand", "nightstand", 3.9, 9.55, 180, F))
    r.add(inst("Desk", "desk", 2.6, 3.5, 0, F))
    r.add(inst("DeskChair", "chair", 2.6, 4.15, 180, F))
    r.add(inst("BagBoy", "school_bag", 4.3, 3.4, 0, F))
    r.add(inst("BagGirl", "school_bag", 4.75, 3.4, 0, F, None, {"Bag:MeshRenderer.material": "w_pink"}))
    r.add(inst("ToyBox", "toy_box", 6.0, 4.0, 270, F))
    r.add(inst("Shelf", "shelf_wall", 3.9, 3.08, 0, F))
    # Nursery: cot by the far wall, changing table, rocking chair.
    r = h.add(Node("Nursery"))
    r.add(inst("Rug", "rug", 9.2, 6.4, 0, F, (2.4, 1, 2.0), {"Rug:MeshRenderer.material": "w_pink"}))
    r.add(inst("Cot", "cot", 10.9, 8.7, 90, F))
    r.add(inst("ChangingTable", "changing_table", 7.3, 9.62, 180, F))
    r.add(inst("Cabinet", "counter", 8.4, 9.65, 180, F))
    r.add(inst("RockingChair", "rocking_chair", 11.2, 4.2, 315, F))
    r.add(inst("ToyShelf", "shelf_wall", 9.5, 9.9, 180, F))
    r.add(inst("Wardrobe", "wardrobe", 7.3, 3.5, 0, F, (0.7, 0.8, 0.9)))
    # Spots for the levels.
    s = h.add(Node("Spots"))
    for name, (x, z, yaw) in ROOM_SPOTS.items():
        s.add(spot(name, x, z, yaw))
    for room in h.children:
        if room.name in HOUSE_TASK_SPOTS:
            rs = room.add(Node("Spots"))
            for name, (x, z, yaw) in HOUSE_TASK_SPOTS[room.name].items():
                rs.add(spot(name, x, z, yaw))
    return h


# ---------------------------------------------------------------- garden behind the house

def fence(group, name, x0, z0, x1, z1, height=1.0, gaps=(), mat="w_trim", solid=True):
    """A picket-style fence: rails, posts every 2 m, and one solid box per stretch between gaps."""
    length = math.hypot(x1 - x0, z1 - z0)
    ux, uz = (x1 - x0) / length, (z1 - z0) / length
    along_x = abs(ux) > abs(uz)
    cuts = [(0.0, 0.0)] + sorted(gaps) + [(length, 0.0)]
    g = group.add(Node(name))
    for i in range(len(cuts) - 1):
        a = cuts[i][0] + cuts[i][1] / 2
        b = cuts[i + 1][0] - cuts[i + 1][1] / 2
        if b - a < 0.1: continue
        ax, az = x0 + ux * a, z0 + uz * a
        bx, bz = x0 + ux * b, z0 + uz * b
        for k, y in enumerate((0.35 * height, 0.8 * height)):
            if along_x: g.add(box(f"Rail{i}{k}", mat, ax, y - 0.04, az - 0.03, bx, y + 0.04, bz + 0.03))
            else: g.add(box(f"Rail{i}{k}", mat, ax - 0.03, y - 0.04, az, bx + 0.03, y + 0.04, bz))
        n = max(1, int((b - a) / 2.0))
        for k in range(n + 1):
            t = a + (b - a) * k / n
            px, pz = x0 + ux * t, z0 + uz * t
            g.add(part(f"Post{i}_{k}", "box", mat, (px, height / 2, pz), (0.1, height, 0.1)))
        if solid:
            if along_x: g.add(Node(f"Block{i}", comps=[f"BoxCollider: {{ size: {vec((abs(bx - ax), height, 0.2))}, center: {vec(((ax + bx) / 2, height / 2, az))} }}"]))
            else: g.add(Node(f"Block{i}", comps=[f"BoxCollider: {{ size: {vec((0.2, height, abs(bz - az)))}, center: {vec((ax, height / 2, (az + bz) / 2))} }}"]))
    return g


def garden():
    g = Node("Garden")
    ground = g.add(Node("Paths", comps=["NavMeshFloor: {}"]))
    ground.add(box("BackPath", "w_paving", -0.8, -0.1, 11.2, 0.8, 0.03, 14, solid=True, shadows=False))
    ground.add(box("CrossPath", "w_paving", -9, -0.1, 14, 9, 0.03, 15.2, solid=True, shadows=False))
    ground.add(box("CoopPath", "w_paving", 8.8, -0.1, 15.2, 10.0, 0.03, 24.5, solid=True, shadows=False))
    f = g.add(Node("Fence"))
    fence(f, "West", -16, 10, -16, 34)
    fence(f, "North", -16, 34, 16, 34)
    fence(f, "East", 16, 34, 16, 10)
    fence(f, "SideWest", -12.1, 10, -16, 10)
    fence(f, "SideEast", 12.1, 10, 16, 10, gaps=[(2.0, 1.6)])
    # Vegetable beds and the fruit tree on the west side.
    v = g.add(Node("VegetableBeds"))
    for i, x in enumerate((-12.5, -10.3, -8.1)):
        v.add(inst(f"Bed{i + 1}", "veg_bed", x, 18.5))
    v.add(inst("WateringCan", "watering_can", -6.8, 16.0, 40))
    g.add(inst("FruitTree", "fruit_tree", -9.5, 27.5))
    g.add(inst("Tap", "garden_tap", -3.0, 10.1))
    g.add(inst("Clothesline", "clothesline", -3.0, 30.5))
    g.add(inst("GardenTable", "garden_table", 1.5, 22.0))
    g.add(inst("Bush1", "bush", -14.8, 32.6))
    g.add(inst("Bush2", "bush", 3.5, 32.8))
    g.add(inst("Flowers1", "flowers", -11.0, 11.0))
    g.add(inst("Flowers2", "flowers", -6.0, 11.0))
    g.add(inst("Flowers3", "flowers", 5.0, 11.0))
    # Exercise corner east of the back path.
    e = g.add(Node("ExerciseCorner"))
    e.add(inst("Mat", "exercise_mat", 5.0, 18.0, 90, 0.03))
    e.add(inst("Mat2", "exercise_mat", 5.0, 19.2, 90, 0.03, None, {"Mat:MeshRenderer.material": "w_mint"}))
    e.add(inst("Step", "step", 3.0, 17.2, 0, 0.03))
    e.add(inst("Bench", "bench", 5.0, 21.2, 180))
    e.add(inst("Dumbbells", "dumbbells", 6.7, 17.0, 0, 0.03))
    # Chicken yard in the north-east corner with its coop and a loop of waypoints.
    c = g.add(Node("ChickenYard"))
    fence(c, "YardFence", 7.5, 24.5, 15.9, 24.5, height=0.9, gaps=[(2.4, 1.4)], mat="w_wood")
    fence(c, "YardWest", 7.5, 24.5, 7.5, 33.9, height=0.9, mat="w_wood")
    c.add(box("Straw", "w_straw", 7.6, 0.0, 24.6, 15.9, 0.02, 33.9, shadows=False))
    c.add(inst("Coop", "chicken_coop", 13.6, 31.8, 180))
    c.add(inst("FeedTray", "rug", 11.0, 27.5, 0, 0.02, (0.8, 1, 0.4), {"Rug:MeshRenderer.material": "w_wood_dark"}))
    wp = c.add(Node("Waypoints"))
    for i, (x, z) in enumerate(((9.2, 26.4), (14.4, 26.4), (14.6, 29.5), (9.4, 32.6))):
        wp.add(spot(f"WP{i + 1}", x, z, 0, 0.0))
    s = g.add(Node("Spots"))
    s.add(spot("Garden", 0, 16.5, 0, 0.03))
    s.add(spot("Exercise", 5.0, 16.2, 0, 0.03))
    s.add(spot("VegetableBeds", -6.0, 21.5, 180, 0.0))
    s.add(spot("ChickenYard", 11.0, 26.0, 0, 0.0))
    for name, (x, z, yaw) in GARDEN_TASK_SPOTS.items():
        s.add(spot(name, x, z, yaw, 0.03))
    return g


# ---------------------------------------------------------------- street

ROAD_N = -18          # the main street in front of the house
ROAD_S = -90
ROAD_W, ROAD_E = -58, 58
ROAD_HALF = 4


def street():
    s = Node("Street")
    pave = s.add(Node("Pavements", comps=["NavMeshFloor: {}"]))
    # Front yard path, driveway and the house-side pavement.
    pave.add(box("FrontPath", "w_paving", -0.8, -0.1, -12.6, 0.8, 0.03, -7.6, solid=True, shadows=False))
    pave.add(box("Driveway", "w_paving", 13.2, -0.1, -14, 17.4, 0.03, 2.8, solid=True, shadows=False))
    pave.add(box("SideWalkHouse", "w_paving", ROAD_W + ROAD_HALF, -0.1, -14, ROAD_E - ROAD_HALF, 0.1, -12.6, solid=True, shadows=False))
    pave.add(box("SideWalkTown", "w_paving", ROAD_W + ROAD_HALF, -0.1, -26, ROAD_E - ROAD_HALF, 0.1, -22, solid=True, shadows=False))
    roads = s.add(Node("Roads"))
    H = ROAD_HALF
    roads.add(box("North", "w_asphalt", ROAD_W - H, -0.1, ROAD_N - H, ROAD_E + H, 0.015, ROAD_N + H, shadows=False))
    roads.add(box("South", "w_asphalt", ROAD_W - H, -0.1, ROAD_S - H, ROAD_E + H, 0.015, ROAD_S + H, shadows=False))
    roads.add(box("West", "w_asphalt", ROAD_W - H, -0.1, ROAD_S + H, ROAD_W + H, 0.015, ROAD_N - H, shadows=False))
    roads.add(box("East", "w_asphalt", ROAD_E - H, -0.1, ROAD_S + H, ROAD_E + H, 0.015, ROAD_N - H, shadows=False))
    # Dashed centre lines: a striped strip along each road (long along its own x).
    for name, cx, cz, length, yaw in (("LineNorth", 0, ROAD_N, 2 * ROAD_E - 10, 0), ("LineSouth", 0, ROAD_S, 2 * ROAD_E - 10, 0),
                                      ("LineWest", ROAD_W, (ROAD_N + ROAD_S) / 2, ROAD_N - ROAD_S - 10, 90),
                                      ("LineEast", ROAD_E, (ROAD_N + ROAD_S) / 2, ROAD_N - ROAD_S - 10, 90)):
        roads.add(part(name, "box", "w_road_lines", (cx, 0.02, cz), (length, 0.01, 0.16), (0, yaw, 0) if yaw else None, shadows=False))
    # The zebra crossing in front of the house, with its two kerb spots.
    roads.add(part("Crossing", "box", "w_road_lines", (0, 0.025, ROAD_N), (4.2, 0.01, 2 * H - 0.4), (0, 90, 0), shadows=False))
    cross = s.add(Node("Crossing"))
    cross.add(spot("HouseSide", 0, -13.2, 180, 0.1))
    cross.add(spot("TownSide", 0, -23.0, 0, 0.1))
    # Where the cars wait while someone crosses, facing the way each lane drives: the westbound lane
    # on the house side, east of the stripes; the eastbound lane on the town side, west of them.
    cross.add(spot("BrakeZoneEast", 10.5, ROAD_N + 2, 270, 0.02))
    cross.add(spot("BrakeZoneWest", -10.5, ROAD_N - 2, 90, 0.02))
    # Bus stop on the house side.
    s.add(inst("BusStop", "bus_stop", -12, -13.35, 180, 0.1))
    # Where the school bus stops: heading west in the house-side lane, its door (front right) at the shelter.
    s.add(spot("BusStopSpot", -7.7, ROAD_N + 2, 270, 0.02))
    # Front yard: hedges, mailbox, flowers.
    yard = s.add(Node("FrontYard"))
    yard.add(inst("Mailbox", "mailbox", 1.6, -12.2))
    for i, (x0, x1) in enumerate(((-12, -1.4), (1.4, 12.6))):
        yard.add(part(f"Hedge{i + 1}", "roundedbox", "w_leaf_dark", ((x0 + x1) / 2, 0.42, -12.05), (x1 - x0, 0.84, 0.75), solid=True))
    for i, x in enumerate((-10, -6, -3, 3, 6, 9)):
        yard.add(inst(f"Flowers{i + 1}", "flowers", x, -6.7))
    yard.add(inst("Tree1", "tree", -14.5, -9))
    yard.add(inst("Tree2", "tree", 20.5, -8))
    # Family car in the driveway; the levels that drive put the one drivable car here and hide this one.
    s.add(inst("FamilyCar", "car", 15.8, -5.5, 180))
    s.add(spot("CarSpot", 15.8, -5.5, 180, 0.03))
    s.add(spot("Driveway", 13.8, -1.0, 180, 0.03))
    # Spots for the levels that start on the street.
    s.add(Node("Spots")).add(spot("CrossingHouse", 3.0, -13.3, 270, 0.1))
    # Street lamps along both pavements. (No cars are parked on the street: the road is two lanes,
    # driven both ways, and a parked car would close one of them.)
    lamps = s.add(Node("Lamps"))
    for i, x in enumerate(range(-40, 41, 16)):
        lamps.add(inst(f"LampN{i + 1}", "street_lamp", x, -12.9, 180, 0.1))
        lamps.add(inst(f"LampS{i + 1}", "street_lamp", x + 8, -22.9, 0, 0.1))
    # Traffic loop (lane centres, clockwise seen from above) for the traffic cars.
    loop = s.add(Node("TrafficLoop"))
    pts = ((ROAD_W + 2, ROAD_N - 2), (ROAD_E - 2, ROAD_N - 2), (ROAD_E - 2, ROAD_S + 2), (ROAD_W + 2, ROAD_S + 2))
    for i, (x, z) in enumerate(pts):
        loop.add(spot(f"WP{i + 1}", x, z, 0, 0.02))
    return s


# ---------------------------------------------------------------- town

def building(parent, name, x0, z0, x1, z1, wall_mat, floor_mat, entrance, height=3.2, sign=None, windows=(), back_windows=()):
    """A shop or hall with its entrance on the north side (towards the street): entrance = (x, width)."""
    b = parent.add(Node(name))
    b.add(Node("Floor", comps=["NavMeshFloor: {}"])).add(box("Slab", floor_mat, x0, FLOOR - 0.12, z0, x1, FLOOR, z1, solid=True, shadows=False))
    W = Walls(b.add(Node("Walls")), wall_mat, height=height)
    ex, ew = entrance
    W.wall("x", z1, x0 - T / 2, x1 + T / 2, [(ex, ew, 0, 2.4)] + [(c, 1.6, 1.0, 2.3) for c in windows])
    W.wall("x", z0, x0 - T / 2, x1 + T / 2, [(c, 1.6, 1.0, 2.3) for c in back_windows])
    W.wall("z", x0, z0, z1)
    W.wall("z", x1, z0, z1)
    # An awning over the entrance and a sign board.
    # The camera looks out under it as she leaves: a wall to its casts, high over every head.
    b.add(box("Awning", sign or wall_mat, ex - ew / 2 - 0.6, 2.55, z1 + 0.1, ex + ew / 2 + 0.6, 2.65, z1 + 1.3, solid=True, tag="Wall"))
    b.add(point_light("Light", (x0 + x1) / 2, height - 0.2, (z0 + z1) / 2, 0.3, max(6.0, (x1 - x0) * 0.6)))
    return b, W


def cross_sign(parent, name, x, y, z, mat):
    g = parent.add(Node(name))
    g.add(part("Board", "box", "w_white", (x, y, z), (1.2, 1.2, 0.08)))
    g.add(part("Bar1", "box", mat, (x, y, z + 0.05), (0.8, 0.26, 0.04)))
    g.add(part("Bar2", "box", mat, (x, y, z + 0.05), (0.26, 0.8, 0.04)))


def town():
    t = Node("Town")
    F = FLOOR
    # Hospital: reception and waiting room at the front, a corridor, then the doctor's room, ward and delivery room.
    hx0, hz0, hx1, hz1 = -48, -54, -28, -28
    hosp, W = building(t, "Hospital", hx0, hz0, hx1, hz1, "w_wall_white", "w_floor_hospital", (-38, 2.6), height=3.4,
                       sign="w_hospital_blue", windows=(-45, -41.5, -34.5, -31), back_windows=(-45, -39.2, -36.8, -31))
    W.wall("x", -38, hx0, hx1, [(-38, 2.4, 0, DOOR_H)])                      # reception | corridor
    W.wall("x", -41, hx0, hx1, [(-44.5, 1.2, 0, DOOR_H), (-38, 1.6, 0, DOOR_H), (-31.5, 1.4, 0, DOOR_H)])
    W.wall("z", -42, hz0, -41, [])                                           # doctor | ward
    W.wall("z", -34, hz0, -41, [])                                           # ward | delivery
    cross_sign(hosp, "Sign", -38, 3.0, hz1 + 0.15, "w_sign_red")
    bay = hosp.add(Node("AmbulanceBay", comps=["NavMeshFloor: {}"]))
    bay.add(box("Paving", "w_asphalt", -27.9, -0.1, -44, -25, 0.03, -26, solid=True, shadows=False))
    bay.add(part("Marking", "box", "w_road_lines", (-26.45, 0.035, -38), (6, 0.01, 0.12), (0, 90, 0), shadows=False))
    rec = hosp.add(Node("Reception"))
    rec.add(inst("Desk", "reception_desk", -38, -33.5, 0, F))
    for i, z in enumerate((-30.5, -32.7, -34.9)):
        rec.add(inst(f"Chairs{i + 1}", "waiting_chairs", -46.6, z, 90, F))
        rec.add(inst(f"ChairsE{i + 1}", "waiting_chairs", -29.4, z, 270, F))
    rec.add(inst("Plant1", "plant", -47.4, -28.6, 0, F))
    rec.add(inst("Plant2", "plant", -28.6, -28.6, 0, F))
    rec.add(inst("Plant3", "plant", -47.4, -37.4, 0, F))
    rec.add(inst("Table", "coffee_table", -44.6, -32.7, 90, F))
    rec.add(inst("Rug", "rug", -38, -30.5, 0, F, (3.0, 1, 1.6), {"Rug:MeshRenderer.material": "w_hospital_blue"}))
    doc = hosp.add(Node("DoctorRoom"))
    doc.add(inst("Desk", "doctor_desk", -45, -51.5, 0, F))
    doc.add(inst("DoctorChair", "chair", -45, -52.3, 0, F))
    doc.add(inst("PatientChair", "chair", -45, -50.5, 180, F))
    doc.add(inst("ExamBed", "exam_bed", -47.2, -46.5, 0, F))
    doc.add(inst("Screen", "privacy_screen", -46.3, -44.4, 0, F))
    doc.add(inst("Shelf", "bookshelf", -43.0, -53.75, 0, F))
    doc.add(inst("Plant", "plant", -47.4, -53.4, 0, F))
    ward = hosp.add(Node("Ward"))
    for i, x in enumerate((-40.5, -38.0, -35.5)):
        ward.add(inst(f"Bed{i + 1}", "hospital_bed", x, -52.6, 0, F))
        ward.add(inst(f"Cart{i + 1}", "medical_cart", x + 1.2, -53.5, 0, F))
    for i, x in enumerate((-39.25, -36.75)):
        ward.add(inst(f"Curtain{i + 1}", "privacy_screen", x, -52.4, 90, F))
    for i, x in enumerate((-41.4, -38.9, -36.4)):
        ward.add(inst(f"Visitor{i + 1}", "chair", x, -51.0, 90, F))
    ward.add(inst("Plant", "plant", -34.6, -41.6, 0, F))
    ward.add(inst("NurseDesk", "doctor_desk", -41.2, -45.0, 90, F))
    ward.add(inst("NurseChair", "chair", -40.4, -45.0, 270, F))
    deliv = hosp.add(Node("DeliveryRoom"))
    deliv.add(inst("Bed", "hospital_bed", -31, -52.6, 0, F, None, {"Blanket:MeshRenderer.material": "w_pink"}))
    deliv.add(inst("Cot", "cot", -28.8, -52.8, 0, F))
    deliv.add(inst("Cart", "medical_cart", -33.3, -53.5, 0, F))
    deliv.add(inst("Screen", "privacy_screen", -31, -47.5, 0, F))
    for name, (x, z) in {"ReceptionLight": (-38, -32), "DoctorLight": (-45, -48), "WardLight": (-38, -48), "DeliveryLight": (-31, -48),
                         "CorridorLight": (-38, -39.5)}.items():
        hosp.add(point_light(name, x, 3.0, z, 0.4, 7.0, "'#FFF1DD'"))
    sp = hosp.add(Node("Spots"))
    sp.add(spot("Entrance", -38, -27.2, 180, 0.0))
    sp.add(spot("Reception", -42.5, -31.0, 90))
    sp.add(spot("Waiting", -43, -31, 90))
    sp.add(spot("DoctorRoom", -45, -48.2, 180))
    sp.add(spot("Ward", -38, -48.0, 180))
    sp.add(spot("DeliveryRoom", -31, -46.0, 180))
    sp.add(spot("AmbulanceBay", -26.5, -36.0, 0, 0.03))

    # Pharmacy.
    ph, W = building(t, "Pharmacy", -21, -38, -11, -28, "w_wall_mint", "w_floor_hospital", (-16, 1.8), sign="w_sign_green", windows=(-19.2, -12.8))
    cross_sign(ph, "Sign", -16, 3.0, -27.85, "w_sign_green")
    ph.add(inst("Counter", "shop_counter", -16, -32.5, 180, F))
    for i, x in enumerate((-19.5, -16, -12.5)):
        ph.add(inst(f"Shelf{i + 1}", "pharmacy_shelf", x, -37.65, 0, F))
    ph.add(inst("SideShelf", "pharmacy_shelf", -20.65, -31.5, 90, F))
    sp = ph.add(Node("Spots"))
    sp.add(spot("Customer", -16, -30.2, 180))
    sp.add(spot("Behind", -16, -34.2, 0))
    sp.add(spot("ShelfFront", -16, -36.5, 180))

    # Grocery store: three aisles and a checkout by the door.
    gr, W = building(t, "Grocery", -7, -42, 9, -28, "w_wall_yellow", "w_floor_kitchen", (4, 2.4), sign="w_leaf", windows=(-4.5, -1.0, 7.2))
    gr.add(inst("Checkout", "shop_counter", 4.5, -30.8, 90, F))
    for row, z in enumerate((-34.5, -38.0)):
        for k, x in enumerate((-4.5, -2.0)):
            gr.add(inst(f"Aisle{row + 1}_{k + 1}", "store_shelf", x, z, 0, F))
            gr.add(inst(f"Aisle{row + 1}_{k + 1}b", "store_shelf", x, z - 0.55, 180, F))
    gr.add(inst("Fridges", "fridge_case", 5.5, -41.5, 0, F))
    gr.add(inst("Fridges2", "fridge_case", 8.5, -39.0, 270, F))
    gr.add(inst("FruitStand", "veg_bed", 0.8, -31.0, 0, F, (1, 2.2, 0.5)))
    sp = gr.add(Node("Spots"))
    sp.add(spot("Entrance", 4, -29.5, 180))
    sp.add(spot("Checkout", 3.0, -31.5, 90))

    # Dress boutique with a fitting room at the back.
    bo, W = building(t, "Boutique", 13, -38, 25, -28, "w_wall_pink", "w_floor_pale", (19, 1.8), sign="w_dress_a", windows=(15.5, 22.5))
    for i, (x, z, yaw) in enumerate(((15.0, -32.0, 90), (17.5, -35.5, 0), (21.5, -35.5, 0))):
        bo.add(inst(f"Rack{i + 1}", "clothes_rack", x, z, yaw, F))
    bo.add(inst("FittingRoom", "fitting_room", 23.7, -36.6, 0, F))
    bo.add(inst("Mirror", "mirror_stand", 13.3, -36.5, 90, F))
    bo.add(inst("Counter", "shop_counter", 22.0, -30.5, 270, F))
    bo.add(inst("Plant", "plant", 13.7, -28.8, 0, F))
    sp = bo.add(Node("Spots"))
    sp.add(spot("Entrance", 19, -29.5, 180))
    sp.add(spot("FittingRoom", 23.7, -36.4, 0))
    sp.add(spot("Racks", 18.5, -33.0, 180))

    # Café with tables inside and on the terrace.
    ca, W = building(t, "Cafe", 29, -36, 41, -28, "w_brick_red", "w_floor_wood", (35, 1.8), sign="w_umbrella", windows=(31.5, 38.5))
    ca.add(inst("Counter", "shop_counter", 35, -34.6, 0, F))
    ca.add(inst("Machine", "coffee_machine", 35.6, -34.5, 180, F + 1.01))
    for i, (x, z) in enumerate(((31.2, -30.5), (38.8, -30.5), (31.2, -33.0), (38.8, -33.0))):
        ca.add(inst(f"Table{i + 1}", "cafe_table", x, z, 0, F))
    for i, x in enumerate((44.0, 48.0)):
        ca.add(inst(f"Terrace{i + 1}", "garden_table", x, -31.0))
    sp = ca.add(Node("Spots"))
    sp.add(spot("Entrance", 35, -29.5, 180))

    # Park with a pond south of the shops, reached by the lane between the hospital and the pharmacy.
    pk = t.add(Node("Park"))
    paths = pk.add(Node("Paths", comps=["NavMeshFloor: {}"]))
    paths.add(box("Lane", "w_paving", -25, -0.1, -46, -22, 0.03, -26, solid=True, shadows=False))
    paths.add(box("Loop1", "w_paving", -25, -0.1, -48, 12, 0.03, -46, solid=True, shadows=False))
    paths.add(box("Loop2", "w_paving", -25, -0.1, -84, 12, 0.03, -82, solid=True, shadows=False))
    paths.add(box("Loop3", "w_paving", -25, -0.1, -82, -23, 0.03, -48, solid=True, shadows=False))
    paths.add(box("Loop4", "w_paving", 10, -0.1, -82, 12, 0.03, -48, solid=True, shadows=False))
    pond = pk.add(Node("Pond"))
    pond.add(part("Water", "cylinder", "w_pond", (-6, 0.02, -65), (14, 0.04, 9), shadows=False))
    pond.add(part("Shore", "cylinder", "w_soil", (-6, 0.01, -65), (15.4, 0.02, 10.4), shadows=False))
    # The pond cannot be walked into: one low solid box inside the shore line.
    pond.add(Node("Edge", comps=["BoxCollider: { size: [11.5, 0.8, 7.0], center: [-6, 0.4, -65] }"]))
    for i, (x, z, yaw) in enumerate(((-6, -58.4, 180), (-14.5, -65, 90), (2.5, -65, 270), (-6, -71.6, 0))):
        pk.add(inst(f"Bench{i + 1}", "bench", x, z, yaw))
    pk.add(inst("Swing", "swing", -17, -53, 0))
    pk.add(inst("Slide", "slide", 5.5, -54, 90))
    pk.add(inst("Picnic", "picnic_table", -17, -76, 0))
    pk.add(inst("Picnic2", "picnic_table", 4.5, -76, 90))
    trees = [(-20, -50), (8, -51), (-20, -60), (-20, -70), (8, -62), (8, -72), (-12, -79), (0, -79), (-2, -52), (-13, -52)]
    for i, (x, z) in enumerate(trees):
        pk.add(inst(f"Tree{i + 1}", "tree" if i % 3 else "pine", x, z))
    for i, (x, z) in enumerate(((-10, -58), (-1, -72), (1, -58))):
        pk.add(inst(f"Bush{i + 1}", "bush", x, z))
    sp = pk.add(Node("Spots"))
    sp.add(spot("Gate", -23.5, -44, 180, 0.03))
    sp.add(spot("Pond", -6, -57.2, 180, 0.0))
    sp.add(spot("Picnic", -14.5, -76, 90, 0.0))
    jog = sp.add(Node("JoggingLoop"))
    for i, (x, z) in enumerate(((-24, -47), (11, -47), (11, -83), (-24, -83))):
        jog.add(spot(f"WP{i + 1}", x, z, 0, 0.03))
    ducks = sp.add(Node("DuckLoop"))
    for i, (x, z) in enumerate(((-9, -63), (-3, -63), (-3, -67), (-9, -67))):
        ducks.add(spot(f"WP{i + 1}", x, z, 0, 0.04))

    # School at the south-east with its yard.
    sc, W = building(t, "School", 24, -84, 50, -66, "w_brick_red", "w_floor_pale", (37, 2.6), height=3.6, sign="w_blue",
                     windows=(27, 31, 43, 47), back_windows=(28, 33, 42, 47))
    W.wall("z", 37, -84, -72, [])
    W.wall("x", -72, 24, 50, [(30, 1.4, 0, DOOR_H), (44, 1.4, 0, DOOR_H)])
    cls = sc.add(Node("Classroom"))
    for r_ in range(3):
        for c in range(3):
            cls.add(inst(f"Desk{r_ + 1}{c + 1}", "school_desk", 27.5 + c * 2.6, -76.5 - r_ * 2.2, 180, F))
    cls.add(inst("Blackboard", "blackboard", 31, -83.9, 0, F))
    cls.add(inst("TeacherDesk", "desk", 31, -82.3, 180, F))
    cls2 = sc.add(Node("Classroom2"))
    for r_ in range(2):
        for c in range(3):
            cls2.add(inst(f"Desk{r_ + 1}{c + 1}", "school_desk", 40.5 + c * 2.6, -76.5 - r_ * 2.2, 180, F))
    cls2.add(inst("Blackboard", "blackboard", 43.5, -83.9, 0, F))
    cls2.add(inst("TeacherDesk", "desk", 43.5, -82.3, 180, F))
    cls2.add(inst("Shelf", "bookshelf", 49.6, -78, 270, F))
    hall = sc.add(Node("Hall"))
    for i, x in enumerate((26.5, 34.0, 40.0, 47.5)):
        hall.add(inst(f"Bench{i + 1}", "bench", x, -71.6, 0, F))
    hall.add(inst("Plant1", "plant", 24.6, -66.6, 0, F))
    hall.add(inst("Plant2", "plant", 49.4, -66.6, 0, F))
    yard = sc.add(Node("Yard", comps=["NavMeshFloor: {}"]))
    yard.add(box("Playground", "w_paving", 24, -0.1, -66, 50, 0.03, -50, solid=True, shadows=False))
    yard.add(box("Walk", "w_paving", 44, -0.1, -50, 48, 0.03, -26, solid=True, shadows=False))
    sc.add(inst("Tree1", "tree", 27, -54))
    sc.add(inst("Tree2", "tree", 47, -57))
    sc.add(inst("Bench1", "bench", 32, -51.2, 180))
    sc.add(inst("Swing", "swing", 40, -58, 0))
    sc.add(inst("Slide", "slide", 30, -59, 90))
    sc.add(inst("Bench2", "bench", 42, -51.2, 180))
    sc.add(part("FlagPole", "w_cylinder_lo", "w_chrome", (37, 3.0, -64.5), (0.08, 6.0, 0.08)))
    sc.add(part("Flag", "box", "w_blue", (37.55, 5.5, -64.5), (1.0, 0.6, 0.02)))
    sp = sc.add(Node("Spots"))
    sp.add(spot("Yard", 37, -62, 180, 0.03))
    sp.add(spot("Gate", 46, -48, 180, 0.03))
    sp.add(spot("Classroom", 31, -74, 180))
    return t


def scenery():
    s = Node("Scenery")
    # Planters, benches and bins along the town pavement, between the shop fronts.
    # None in the mouth of the ambulance bay (x -27.9 to -25): the ambulance drives out over the pavement there.
    for i, x in enumerate((-50, -23.5, -9, 11, 27, 43, 52)):
        s.add(inst(f"Planter{i + 1}", "bush", x, -24.2, 0, 0.1, (0.8, 0.8, 0.8)))
    for i, (x, kind) in enumerate(((-33, "bench"), (-5, "trash_bin"), (12, "bench"), (28, "trash_bin"), (46, "bench"))):
        s.add(inst(f"Street{kind.title().replace('_', '')}{i + 1}", kind, x, -25.3, 180 if kind == "bench" else 0, 0.1))
    for i, (x, z) in enumerate(((-40, -62), (-30, -64), (-45, -70), (-35, -78), (20, -44), (30, -46), (40, -44),
                                (16, -60), (-27, -58), (14, -84))):
        s.add(inst(f"TownPark{i + 1}", "tree" if i % 2 else "pine", x, z))
    trees = [(-20, 5), (-22, 18), (-21, 30), (22, 16), (24, 28), (21, 5), (-30, -6), (-40, -4), (30, -5), (40, -7), (-50, 10),
             (50, 12), (-34, 24), (35, 26), (0, 40), (-14, 41), (14, 42)]
    for i, (x, z) in enumerate(trees):
        s.add(inst(f"Tree{i + 1}", "tree" if i % 3 else "pine", x, z))
    # Along the side streets, on the verge clear of the road (x -62..-54 and 54..62).
    for i, (x, z) in enumerate(((-52, -40), (-52, -70), (-30, -88 + 6), (20, -44), (52, -42), (52, -74))):
        s.add(inst(f"TownTree{i + 1}", "pine" if i % 2 else "tree", x, z))
    return s


def environment():
    env = Node("Environment", comps=[
        "SceneEnvironment: { ambientSkyColor: '#D3DAE6', ambientGroundColor: '#A39684', ambientIntensity: 0.9, skyTopColor: '#5E9BDA', "
        "skyHorizonColor: '#E4EEF5', fogColor: '#E1EAF2', fogStartDistance: 45.0, fogEndDistance: 170.0, shadowDistance: 45.0 }"])
    env.add(Node("Sun", (0, 30, 0), (52, -35, 0), comps=["Light: { type: Directional, color: '#FFF2DE', intensity: 0.9, shadows: Soft, shadowStrength: 0.6 }"]))
    ground = env.add(Node("Ground", comps=["NavMeshFloor: {}"]))
    ground.add(box("Lawn", "w_grass", -70, -0.2, -100, 70, 0.0, 48, solid=True, shadows=False))
    env.add(house())
    env.add(garden())
    env.add(street())
    env.add(town())
    env.add(scenery())
    return env


# ---------------------------------------------------------------- levels

TITLES = ["Good Morning", "Morning Workout", "Green Thumb", "School Morning", "Chicken Run", "First Check-up", "Pharmacy Run",
          "Family Dinner", "Grocery Day", "Nursery Plans", "Boutique Day", "Baby Shower", "Prenatal Yoga", "Breakfast in Bed",
          "Pizza Party", "Ultrasound", "Walk in the Park", "Spring Cleaning", "School Pickup", "The Baby's Room", "Hospital Bag",
          "It's Time", "Welcome, Baby", "First Feed", "Going Home", "Night Shift", "Ward Round", "Daddy Day Care", "Emergency",
          "Discharge Day", "Family Picnic", "Colic Night", "Bath Time", "Busy Morning", "First Birthday"]

# Where each level starts: (x, y, z, yaw) and its instruction for the player.
START = {
    0: ("MasterBedroom", "Good morning! The sun is up and the family is waking. Walk to the glowing ring to start your day."),
    1: ("Exercise", "Time for a gentle morning workout in the garden. Walk to the glowing ring to warm up."),
    2: ("VegetableBeds", "The vegetable beds are thirsty. Walk to the glowing ring by the beds."),
    3: ("KidsRoom", "It's a school day! Help the children get ready. Walk to the glowing ring to begin."),
    4: ("ChickenYard", "The chickens are hungry. Walk to the glowing ring in the chicken yard."),
    5: ("Driveway", "Today is your first check-up at the clinic. Walk to the glowing ring by the car."),
    6: ("CrossingHouse", "You need vitamins from the pharmacy across the road. Walk to the glowing ring by the crossing."),
    7: ("Kitchen", "The whole family is home for dinner tonight. Walk to the glowing ring in the kitchen."),
    8: ("LivingRoom", "The fridge is nearly empty. Walk to the glowing ring to plan the groceries."),
    9: ("Nursery", "Let's get the nursery ready for the baby. Walk to the glowing ring."),
    10: ("Driveway", "A day at the boutique to find something pretty to wear. Walk to the glowing ring by the car."),
    11: ("LivingRoom", "Your friends are throwing you a baby shower! Walk to the glowing ring to welcome them."),
    12: ("ParkGate", "Prenatal yoga class meets in the park today. Walk to the glowing ring."),
    13: ("Kitchen", "Surprise her with breakfast in bed. Walk to the glowing ring in the kitchen."),
    14: ("Kitchen", "Pizza night with friends! Walk to the glowing ring to warm up the oven."),
    15: ("Driveway", "It's time for the ultrasound at the hospital. Walk to the glowing ring by the car."),
    16: ("ParkGate", "A sunny walk in the park will do you good. Walk to the glowing ring."),
    17: ("LivingRoom", "The house could use a spring clean. Walk to the glowing ring to start."),
    18: ("Driveway", "School is out soon. Walk to the glowing ring to go and pick up the children."),
    19: ("Nursery", "Let's make the baby's room lovely. Walk to the glowing ring."),
    20: ("MasterBedroom", "Pack the hospital bag so you are ready. Walk to the glowing ring."),
    21: ("LivingRoom", "Something is happening... it's time! Walk to the glowing ring."),
    22: ("HospitalReception", "The baby is on the way! Walk to the glowing ring at the reception."),
    23: ("Ward", "Your baby is hungry for the first time. Walk to the glowing ring in the ward."),
    24: ("Ward", "You are both ready to go home. Walk to the glowing ring."),
    25: ("MasterBedroom", "The baby is awake in the night. Walk to the glowing ring."),
    26: ("Ward", "Your ward round starts now, nurse. Walk to the glowing ring."),
    27: ("Nursery", "Daddy is in charge of the baby today. Walk to the glowing ring."),
    28: ("AmbulanceBay", "An emergency call! Walk to the glowing ring by the ambulance bay."),
    29: ("HospitalReception", "Discharge day for your patients. Walk to the glowing ring at the reception."),
    30: ("Driveway", "A family picnic in the park! Walk to the glowing ring by the car."),
    31: ("Nursery", "The baby has colic and cannot settle. Walk to the glowing ring."),
    32: ("Bathroom", "It's bath time for the baby. Walk to the glowing ring in the bathroom."),
    33: ("Kitchen", "A busy morning for the whole family. Walk to the glowing ring."),
    34: ("LivingRoom", "Happy first birthday, little one! Walk to the glowing ring to start the party."),
}

# The world spot each start place is.
PLACES = {
    **{k: "/Environment/House/Spots/" + k for k in ROOM_SPOTS},
    **{k: "/Environment/Garden/Spots/" + k for k in ("Exercise", "VegetableBeds", "ChickenYard")},
    "Driveway": "/Environment/Street/Driveway", "CrossingHouse": "/Environment/Street/Spots/CrossingHouse",
    "ParkGate": "/Environment/Town/Park/Spots/Gate", "HospitalReception": "/Environment/Town/Hospital/Spots/Reception",
    "Ward": "/Environment/Town/Hospital/Spots/Ward", "AmbulanceBay": "/Environment/Town/Hospital/Spots/AmbulanceBay",
}


def tummy(i):
    # The belly grows until the birth in level 22; afterwards the mother is back to her own shape.
    return 10 + round(i * 90 / 21) if i <= 21 else 0


# What a placeholder already takes from the shared scene: lines for its LevelManager, and children.
PLACEHOLDER_EXTRAS = {
    # The nurse's emergency run: the one drivable car wears its ambulance body, parked in the bay ahead of her.
    28: (["          Level_Enables: [/Car/Body/AmbulanceBody]",
          "          Level_Disables: [/Car/Body/FamilyBody]"],
         ["      # The ambulance waits in the bay, nose to the street.",
          "      - name: PlaceAmbulance",
          "        at: /Environment/Town/Hospital/Spots/AmbulanceBay",
          "        position: [0.05, 0, 7]",
          "        components:",
          "          - TakePosition: { Obj: /Car }"]),
}


def write_level(i):
    path = os.path.join(ROOT, "levels", f"level{i:02d}.yaml")
    if os.path.exists(path):
        # Authored levels are never touched; placeholders are rewritten only when asked.
        with open(path) as fh: first = fh.readline()
        if "--rewrite-placeholders" not in sys.argv or "Placeholder until" not in first: return False
    place, text = START[i]
    at = PLACES[place]
    lines = [
        f"# Level {i}: {TITLES[i]}. Placeholder until its tasks are authored: the instructions, then a finish ring",
        "# close to where the player starts (it appears when the instructions are confirmed).",
        "objects:",
        f"  - name: Level{i}",
        "    active: false",
        "    components:",
        "      - LevelManager:",
        "          playerPosition: ./PlayerPosition",
        f"          levelStatement: \"{text}\"",
        f"          tummySize: {tummy(i)}",
        "          InstructionAtStart: true",
        "          startOk_Enables: [./Finish]",
        *PLACEHOLDER_EXTRAS.get(i, ([], []))[0],
        "    children:",
        "      - name: PlayerPosition",
        f"        at: {at}",
        "      # A few steps ahead of her.",
        "      - prefab: finish",
        "        name: Finish",
        f"        at: {at}",
        "        position: [0, 0, 2.5]",
        *PLACEHOLDER_EXTRAS.get(i, ([], []))[1],
    ]
    with open(path, "w") as fh:
        fh.write("\n".join(lines) + "\n")
    return True


def main():
    os.makedirs(os.path.join(ROOT, "prefabs", "props"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "world"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "levels"), exist_ok=True)
    write_materials()
    for name, make in PROPS.items():
        write(os.path.join(ROOT, "prefabs", "props", f"{name}.yaml"),
              [f"Prop \"{name}\", written by tools/make_world.py: front towards +z, standing on y = 0."], [make()])
    env = environment()
    write(os.path.join(ROOT, "world", "environment.yaml"),
          ["The world every level shares, under GameManager.Environment: the house, the garden behind it, the street",
           "in front and the town across the road. Written by tools/make_world.py; change the plan there.",
           "Walls carry the tag \"Wall\" (the follow camera stops in front of them); floors carry NavMeshFloor."], [env])
    print(f"environment: {env.count()} objects; {len(PROPS)} props")
    if "--levels" in sys.argv or "--rewrite-placeholders" in sys.argv:
        made = [i for i in range(35) if write_level(i)]
        print(f"levels written: {made}")


if __name__ == "__main__":
    main()
