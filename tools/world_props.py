"""The furniture and props of the world (content/prefabs/props/*.yaml), built from primitives.
Every prop faces +z (its front), stands on y = 0 and is centred on x; hinged parts turn about
their left edge (x min) so the shared "hinged" controller swings them out to the front."""
from world_lib import Node, part, renderer, f, vec

PROPS = {}


def prop(name, collider=None, tag=None, comps=None):
    """Registers a prop builder; collider = (size, center) of one solid box around it."""
    def wrap(build):
        def make():
            c = list(comps or [])
            if collider:
                size, center = collider
                c.insert(0, f"BoxCollider: {{ size: {vec(size)}, center: {vec(center)} }}")
            root = Node(name, comps=c, tag=tag)
            build(root)
            return root
        PROPS[name] = make
        return build
    return wrap


def box(root, name, mat, pos, scale, rot=None, shadows=True):
    return root.add(part(name, "box", mat, pos, scale, rot, shadows=shadows))


def rbox(root, name, mat, pos, scale, rot=None):
    return root.add(part(name, "roundedbox", mat, pos, scale, rot))


def cyl(root, name, mat, pos, scale, rot=None):
    # Thin legs, posts and knobs do with fewer sides (the software renderer pays per vertex).
    shape = "w_cylinder_lo" if max(scale[0], scale[2]) < 0.2 else "w_cylinder"
    return root.add(part(name, shape, mat, pos, scale, rot))


def sph(root, name, mat, pos, scale):
    shape = "w_sphere_lo" if max(scale) < 0.6 else "w_sphere"
    return root.add(part(name, shape, mat, pos, scale))


def legs(root, mat, w, d, h, r=0.045, inset=0.05, round_=True):
    for i, (sx, sz) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1))):
        p = (sx * (w / 2 - inset), h / 2, sz * (d / 2 - inset))
        if round_: cyl(root, f"Leg{i + 1}", mat, p, (r, h, r))
        else: box(root, f"Leg{i + 1}", mat, p, (r, h, r))


def hinged_door(root, name, mat, width, height, y0, z_front, controller="hinged", handle="w_chrome", thickness=0.04):
    """A door leaf that turns about its left edge: the hinge object carries the animator."""
    hinge = root.add(Node(name, (-width / 2, y0, z_front), comps=[f"Animator: {{ runtimeAnimatorController: {controller} }}"]))
    hinge.add(part("Leaf", "box", mat, (width / 2, height / 2, thickness / 2), (width, height, thickness), static=False))
    hinge.add(part("Handle", "box", handle, (width - 0.07, height / 2, thickness + 0.015), (0.03, min(0.18, height * 0.4), 0.03), static=False))
    return hinge


# ---------------------------------------------------------------- furniture

@prop("chair", collider=((0.46, 0.9, 0.46), (0, 0.45, 0)))
def _(r):
    legs(r, "w_wood_dark", 0.44, 0.44, 0.45, 0.04)
    box(r, "Seat", "w_wood", (0, 0.47, 0), (0.46, 0.05, 0.46))
    box(r, "Back", "w_wood", (0, 0.74, -0.21), (0.46, 0.42, 0.05))
    box(r, "Cushion", "w_cushion", (0, 0.505, 0.01), (0.4, 0.03, 0.38))


@prop("dining_table", collider=((1.8, 0.78, 0.95), (0, 0.39, 0)))
def _(r):
    legs(r, "w_wood_dark", 1.7, 0.85, 0.72, 0.07, 0.08)
    box(r, "Top", "w_wood", (0, 0.745, 0), (1.8, 0.06, 0.95))
    box(r, "Runner", "w_rug", (0, 0.78, 0), (1.2, 0.01, 0.3), shadows=False)


@prop("bed_double", collider=((1.8, 0.62, 2.15), (0, 0.31, 0)))
def _(r):
    box(r, "Frame", "w_wood_dark", (0, 0.18, 0), (1.72, 0.26, 2.1))
    box(r, "Mattress", "w_linen", (0, 0.42, 0.02), (1.62, 0.22, 2.0))
    box(r, "Blanket", "w_blanket", (0, 0.545, 0.32), (1.66, 0.05, 1.38))
    for i, x in enumerate((-0.4, 0.4)):
        rbox(r, f"Pillow{i + 1}", "w_white", (x, 0.58, -0.72), (0.62, 0.14, 0.38))
    box(r, "Headboard", "w_wood_dark", (0, 0.55, -1.04), (1.8, 1.1, 0.08))


@prop("bed_single", collider=((1.0, 0.62, 2.05), (0, 0.31, 0)))
def _(r):
    box(r, "Frame", "w_wood", (0, 0.18, 0), (0.95, 0.26, 2.0))
    box(r, "Mattress", "w_linen", (0, 0.4, 0.02), (0.88, 0.2, 1.92))
    box(r, "Blanket", "w_blanket_blue", (0, 0.525, 0.3), (0.92, 0.05, 1.3))
    rbox(r, "Pillow", "w_white", (0, 0.56, -0.7), (0.6, 0.13, 0.34))
    box(r, "Headboard", "w_wood", (0, 0.5, -1.0), (1.0, 0.95, 0.07))


@prop("cot", collider=((0.75, 0.95, 1.3), (0, 0.47, 0)))
def _(r):
    for i, (x, z) in enumerate(((-0.34, -0.6), (0.34, -0.6), (-0.34, 0.6), (0.34, 0.6))):
        cyl(r, f"Post{i + 1}", "w_white", (x, 0.48, z), (0.05, 0.96, 0.05))
    box(r, "Base", "w_white", (0, 0.34, 0), (0.7, 0.06, 1.22))
    box(r, "Mattress", "w_blanket", (0, 0.41, 0), (0.64, 0.08, 1.16))
    for side, x in (("L", -0.34), ("R", 0.34)):
        box(r, f"Rail{side}", "w_white", (x, 0.9, 0), (0.04, 0.04, 1.2))
        for k in range(5):
            cyl(r, f"Bar{side}{k + 1}", "w_white", (x, 0.65, -0.48 + k * 0.24), (0.025, 0.5, 0.025))
    for end, z in (("Head", -0.6), ("Foot", 0.6)):
        box(r, end, "w_white", (0, 0.65, z), (0.68, 0.55, 0.04))
    sph(r, "Toy", "w_yellow", (0.15, 0.5, 0.35), (0.12, 0.12, 0.12))


@prop("wardrobe", collider=((1.6, 2.05, 0.62), (0, 1.02, 0)), tag="Wall")
def _(r):
    box(r, "Body", "w_wood", (0, 1.02, 0), (1.6, 2.04, 0.6))
    for i, x in enumerate((-0.4, 0.4)):
        box(r, f"Panel{i + 1}", "w_wood_dark", (x, 1.05, 0.305), (0.74, 1.85, 0.02))
        box(r, f"Knob{i + 1}", "w_chrome", (x * 0.15, 1.05, 0.33), (0.03, 0.2, 0.03))


@prop("nightstand", collider=((0.46, 0.55, 0.42), (0, 0.27, 0)))
def _(r):
    box(r, "Body", "w_wood", (0, 0.26, 0), (0.46, 0.52, 0.42))
    box(r, "Drawer", "w_wood_dark", (0, 0.36, 0.212), (0.4, 0.14, 0.01))
    cyl(r, "LampBase", "w_white", (0.06, 0.56, -0.02), (0.1, 0.08, 0.1))
    cyl(r, "LampStem", "w_chrome", (0.06, 0.67, -0.02), (0.02, 0.2, 0.02))
    r.add(part("LampShade", "cone", "w_lampshade", (0.06, 0.82, -0.02), (0.24, 0.18, 0.24)))


@prop("desk", collider=((1.2, 0.78, 0.6), (0, 0.39, 0)))
def _(r):
    legs(r, "w_white", 1.15, 0.55, 0.73, 0.04, 0.04, False)
    box(r, "Top", "w_wood", (0, 0.75, 0), (1.2, 0.04, 0.6))
    box(r, "Drawers", "w_white", (0.38, 0.45, 0), (0.4, 0.5, 0.55))
    box(r, "Book1", "w_red", (-0.35, 0.79, -0.1), (0.22, 0.04, 0.3))
    box(r, "Book2", "w_blue", (-0.33, 0.83, -0.1), (0.2, 0.04, 0.28))


@prop("sofa", collider=((2.1, 0.85, 0.92), (0, 0.42, 0)))
def _(r):
    rbox(r, "Base", "w_sofa", (0, 0.24, 0.02), (2.1, 0.38, 0.88))
    rbox(r, "Back", "w_sofa", (0, 0.62, -0.34), (2.1, 0.5, 0.22))
    for side, x in (("L", -0.97), ("R", 0.97)):
        rbox(r, f"Arm{side}", "w_sofa", (x, 0.5, 0.02), (0.2, 0.32, 0.88))
    for i, x in enumerate((-0.45, 0.45)):
        # The cushions' tops are the sit clips' 0.5 m, so a seated person rests on them.
        rbox(r, f"Seat{i + 1}", "w_sofa_light", (x, 0.44, 0.06), (0.86, 0.12, 0.72))
    rbox(r, "Cushion", "w_cushion", (-0.62, 0.68, -0.18), (0.38, 0.34, 0.12), (10, 15, 0))


@prop("armchair", collider=((0.95, 0.85, 0.9), (0, 0.42, 0)))
def _(r):
    rbox(r, "Base", "w_sofa", (0, 0.24, 0.02), (0.95, 0.38, 0.86))
    rbox(r, "Back", "w_sofa", (0, 0.62, -0.33), (0.95, 0.5, 0.22))
    for side, x in (("L", -0.4), ("R", 0.4)):
        rbox(r, f"Arm{side}", "w_sofa", (x, 0.5, 0.02), (0.16, 0.3, 0.86))
    rbox(r, "Seat", "w_sofa_light", (0, 0.44, 0.06), (0.66, 0.12, 0.7))


@prop("coffee_table", collider=((1.1, 0.42, 0.6), (0, 0.21, 0)))
def _(r):
    legs(r, "w_wood_dark", 1.0, 0.5, 0.38, 0.05, 0.05, False)
    box(r, "Top", "w_wood", (0, 0.4, 0), (1.1, 0.04, 0.6))
    cyl(r, "Mug", "w_white", (0.25, 0.47, 0.05), (0.08, 0.1, 0.08))
    box(r, "Magazine", "w_blue", (-0.2, 0.425, 0), (0.3, 0.01, 0.22), (0, 12, 0))


@prop("tv_stand", collider=((1.6, 1.25, 0.45), (0, 0.62, 0)))
def _(r):
    box(r, "Cabinet", "w_wood_dark", (0, 0.25, 0), (1.6, 0.5, 0.45))
    box(r, "Stand", "w_black", (0, 0.56, -0.05), (0.3, 0.1, 0.2))
    box(r, "Screen", "w_black", (0, 0.95, -0.05), (1.25, 0.72, 0.06))
    box(r, "Picture", "w_screen", (0, 0.95, -0.015), (1.17, 0.64, 0.01))


@prop("bookshelf", collider=((1.0, 1.9, 0.36), (0, 0.95, 0)), tag="Wall")
def _(r):
    box(r, "Back", "w_wood", (0, 0.95, -0.16), (1.0, 1.9, 0.03))
    for side, x in (("L", -0.485), ("R", 0.485)):
        box(r, f"Side{side}", "w_wood", (x, 0.95, 0), (0.03, 1.9, 0.35))
    colors = ["w_red", "w_blue", "w_yellow", "w_leaf", "w_pink"]
    for k in range(5):
        y = 0.02 + k * 0.46
        box(r, f"Shelf{k + 1}", "w_wood", (0, y, 0), (0.95, 0.03, 0.34))
        if k < 4:
            for b in range(3):
                box(r, f"Books{k + 1}_{b + 1}", colors[(k + b) % 5], (-0.3 + b * 0.26, y + 0.16, 0.02), (0.18 + 0.04 * (b % 2), 0.28, 0.24))


@prop("rug")
def _(r):
    box(r, "Rug", "w_rug", (0, 0.006, 0), (1, 0.012, 1), shadows=False)


@prop("plant", collider=((0.42, 1.0, 0.42), (0, 0.5, 0)))
def _(r):
    cyl(r, "Pot", "w_terracotta", (0, 0.18, 0), (0.36, 0.36, 0.36))
    cyl(r, "Soil", "w_soil", (0, 0.36, 0), (0.32, 0.02, 0.32))
    sph(r, "Leaves1", "w_leaf", (0, 0.68, 0), (0.55, 0.6, 0.55))
    sph(r, "Leaves2", "w_leaf_dark", (0.1, 0.95, -0.05), (0.35, 0.4, 0.35))


@prop("floor_lamp", collider=((0.3, 1.6, 0.3), (0, 0.8, 0)))
def _(r):
    cyl(r, "Base", "w_black", (0, 0.02, 0), (0.3, 0.04, 0.3))
    cyl(r, "Pole", "w_chrome", (0, 0.75, 0), (0.03, 1.5, 0.03))
    r.add(part("Shade", "cone", "w_lampshade", (0, 1.55, 0), (0.42, 0.32, 0.42)))


@prop("shelf_wall")
def _(r):
    box(r, "Board", "w_wood", (0, 1.5, 0.12), (1.2, 0.04, 0.24))
    for i, (m, x) in enumerate((("w_pink", -0.4), ("w_yellow", -0.1), ("w_blue", 0.25))):
        sph(r, f"Toy{i + 1}", m, (x, 1.62, 0.12), (0.18, 0.2, 0.18))


@prop("toy_box", collider=((0.8, 0.45, 0.5), (0, 0.22, 0)))
def _(r):
    box(r, "Box", "w_yellow", (0, 0.2, 0), (0.8, 0.4, 0.5))
    box(r, "Lid", "w_red", (0, 0.42, 0), (0.84, 0.04, 0.54))
    sph(r, "Ball", "w_blue", (0.6, 0.12, 0.25), (0.24, 0.24, 0.24))
    box(r, "Block1", "w_leaf", (-0.55, 0.07, 0.35), (0.14, 0.14, 0.14), (0, 20, 0))
    box(r, "Block2", "w_pink", (-0.45, 0.07, 0.55), (0.14, 0.14, 0.14), (0, -10, 0))


@prop("changing_table", collider=((1.0, 1.0, 0.6), (0, 0.5, 0)))
def _(r):
    box(r, "Body", "w_white", (0, 0.45, 0), (1.0, 0.9, 0.55))
    box(r, "Pad", "w_mint", (0, 0.95, 0), (0.9, 0.08, 0.5))
    for k in range(3):
        box(r, f"Drawer{k + 1}", "w_pink", (0, 0.17 + k * 0.27, 0.28), (0.9, 0.22, 0.01))


@prop("rocking_chair", collider=((0.7, 1.05, 0.9), (0, 0.52, 0)))
def _(r):
    for side, x in (("L", -0.3), ("R", 0.3)):
        box(r, f"Rocker{side}", "w_wood_dark", (x, 0.05, 0), (0.05, 0.08, 0.9))
        box(r, f"Side{side}", "w_wood", (x, 0.3, 0), (0.05, 0.45, 0.5))
    # The cushion's top is the sit clips' 0.5 m, so a seated person rests on it.
    box(r, "Seat", "w_wood", (0, 0.42, 0), (0.62, 0.06, 0.55))
    box(r, "Back", "w_wood", (0, 0.8, -0.27), (0.62, 0.6, 0.05), (-10, 0, 0))
    rbox(r, "Cushion", "w_mint", (0, 0.47, 0.02), (0.55, 0.06, 0.48))


@prop("school_bag", collider=((0.36, 0.42, 0.2), (0, 0.21, 0)))
def _(r):
    rbox(r, "Bag", "w_blue", (0, 0.2, 0), (0.34, 0.4, 0.18))
    rbox(r, "Pocket", "w_yellow", (0, 0.13, 0.1), (0.26, 0.16, 0.05))


@prop("laundry_basket", collider=((0.6, 0.4, 0.42), (0, 0.2, 0)))
def _(r):
    box(r, "Basket", "w_wicker", (0, 0.17, 0), (0.6, 0.34, 0.42))
    box(r, "Clothes", "w_linen", (0, 0.34, 0), (0.52, 0.06, 0.36))


# ---------------------------------------------------------------- kitchen and bathroom

@prop("fridge", collider=((0.76, 1.86, 0.7), (0, 0.93, 0)), tag="Wall")
def _(r):
    box(r, "Body", "w_appliance", (0, 0.93, 0), (0.76, 1.86, 0.68))
    door = hinged_door(r, "Door", "w_appliance", 0.74, 1.8, 0.03, 0.34)
    door.children[1].pos = (0.66, 1.15, 0.055)
    door.children[1].scale = (0.03, 0.5, 0.03)
    front = r.add(Node("Front", (0, 0, 0.95), comps=["BoxCollider: { isTrigger: true, size: [1.2, 1.8, 0.9], center: [0, 0.9, 0] }",
                                                        "FridgeControl: { fridgeDoor: ../Door }"]))
    return front


@prop("counter", collider=((0.8, 0.92, 0.62), (0, 0.46, 0)))
def _(r):
    box(r, "Body", "w_cabinet", (0, 0.45, -0.01), (0.8, 0.86, 0.58))
    box(r, "Plinth", "w_wood_dark", (0, 0.04, 0.02), (0.78, 0.08, 0.56))
    box(r, "Top", "w_counter_top", (0, 0.9, 0), (0.82, 0.04, 0.62))
    hinged_door(r, "Door", "w_cabinet_door", 0.76, 0.7, 0.11, 0.28)


@prop("counter_sink", collider=((0.8, 0.92, 0.62), (0, 0.46, 0)))
def _(r):
    box(r, "Body", "w_cabinet", (0, 0.45, -0.01), (0.8, 0.86, 0.58))
    box(r, "Top", "w_counter_top", (0, 0.9, 0), (0.82, 0.04, 0.62))
    box(r, "Basin", "w_chrome", (0, 0.9, 0.02), (0.55, 0.045, 0.4))
    box(r, "Water", "w_black", (0, 0.915, 0.02), (0.5, 0.02, 0.35))
    cyl(r, "Tap", "w_chrome", (0, 1.02, -0.22), (0.04, 0.24, 0.04))
    box(r, "Spout", "w_chrome", (0, 1.13, -0.14), (0.04, 0.04, 0.18))
    hinged_door(r, "Door", "w_cabinet_door", 0.76, 0.7, 0.11, 0.28)


@prop("wall_cabinet", tag="Wall")
def _(r):
    box(r, "Body", "w_cabinet", (0, 1.85, 0), (0.8, 0.7, 0.34))
    hinged_door(r, "Door", "w_cabinet_door", 0.76, 0.66, 1.52, 0.17)


@prop("oven", collider=((0.62, 0.92, 0.62), (0, 0.46, 0)))
def _(r):
    box(r, "Body", "w_black", (0, 0.45, -0.01), (0.62, 0.86, 0.58))
    box(r, "Top", "w_counter_top", (0, 0.9, 0), (0.64, 0.04, 0.62))
    for i, (x, z) in enumerate(((-0.14, -0.12), (0.14, -0.12), (-0.14, 0.13), (0.14, 0.13))):
        cyl(r, f"Ring{i + 1}", "w_black", (x, 0.925, z), (0.18, 0.01, 0.18))
    box(r, "Panel", "w_chrome", (0, 0.8, 0.29), (0.6, 0.1, 0.01))
    hinge = r.add(Node("Door", (0, 0.1, 0.29), comps=["Animator: { runtimeAnimatorController: oven }"]))
    hinge.add(part("Leaf", "box", "w_chrome", (0, 0.28, 0.02), (0.58, 0.56, 0.04), static=False))
    hinge.add(part("Window", "box", "w_oven_glass", (0, 0.3, 0.042), (0.42, 0.3, 0.01), static=False))
    hinge.add(part("Handle", "box", "w_black", (0, 0.52, 0.07), (0.45, 0.03, 0.03), static=False))


@prop("toaster", comps=["Animator: { runtimeAnimatorController: toaster }"])
def _(r):
    r.add(part("Body", "roundedbox", "w_toaster", (0, 0.1, 0), (0.3, 0.2, 0.18), static=False))
    r.add(part("Slots", "box", "w_black", (0, 0.2, 0), (0.22, 0.01, 0.1), static=False))
    lever = r.add(Node("lever", (0.16, 0.14, 0)))
    lever.add(part("Knob", "box", "w_black", (0, 0, 0), (0.03, 0.03, 0.05), static=False))
    bread = r.add(Node("bread", (0, 0.17, 0)))
    for i, z in enumerate((-0.025, 0.025)):
        bread.add(part(f"Slice{i + 1}", "box", "w_toast", (0, 0, z), (0.11, 0.1, 0.018), static=False))


@prop("juicer")
def _(r):
    cyl(r, "Base", "w_appliance", (0, 0.06, 0), (0.2, 0.12, 0.2))
    cyl(r, "Jug", "w_juice", (0, 0.2, 0), (0.16, 0.18, 0.16))
    cyl(r, "Lid", "w_appliance", (0, 0.31, 0), (0.17, 0.03, 0.17))


@prop("kettle")
def _(r):
    cyl(r, "Body", "w_chrome", (0, 0.1, 0), (0.16, 0.2, 0.16))
    box(r, "Handle", "w_black", (-0.09, 0.15, 0), (0.03, 0.14, 0.03))


@prop("fruit_bowl")
def _(r):
    cyl(r, "Bowl", "w_white", (0, 0.05, 0), (0.3, 0.1, 0.3))
    for i, (m, x, z) in enumerate((("w_fruit", -0.05, 0), ("w_red", 0.06, 0.03), ("w_leaf", 0, -0.06))):
        sph(r, f"Fruit{i + 1}", m, (x, 0.1, z), (0.09, 0.09, 0.09))


@prop("bath_sink", collider=((0.6, 0.9, 0.5), (0, 0.45, 0)))
def _(r):
    cyl(r, "Pedestal", "w_white", (0, 0.38, -0.05), (0.18, 0.76, 0.18))
    rbox(r, "Basin", "w_white", (0, 0.8, 0), (0.6, 0.16, 0.46))
    box(r, "Water", "w_tile_blue", (0, 0.885, 0.02), (0.44, 0.01, 0.3))
    cyl(r, "Tap", "w_chrome", (0, 0.95, -0.17), (0.035, 0.16, 0.035))
    box(r, "Mirror", "w_mirror", (0, 1.5, -0.22), (0.55, 0.7, 0.02))
    box(r, "MirrorFrame", "w_white", (0, 1.5, -0.235), (0.62, 0.77, 0.02))


@prop("shower", collider=((0.95, 0.1, 0.95), (0, 0.05, 0)))
def _(r):
    box(r, "Tray", "w_white", (0, 0.04, 0), (0.95, 0.08, 0.95))
    box(r, "Drain", "w_chrome", (0, 0.085, 0), (0.1, 0.01, 0.1))
    cyl(r, "Pipe", "w_chrome", (0, 1.2, -0.44), (0.03, 2.0, 0.03))
    box(r, "Arm", "w_chrome", (0, 2.15, -0.3), (0.03, 0.03, 0.3))
    cyl(r, "Head", "w_chrome", (0, 2.12, -0.15), (0.2, 0.03, 0.2))
    box(r, "Screen", "w_frosted", (0.47, 1.05, 0.1), (0.02, 1.9, 0.75))


@prop("toilet", collider=((0.42, 0.8, 0.7), (0, 0.4, 0)))
def _(r):
    rbox(r, "Bowl", "w_white", (0, 0.22, 0.08), (0.38, 0.44, 0.5))
    box(r, "Seat", "w_white", (0, 0.46, 0.1), (0.4, 0.03, 0.46))
    box(r, "Tank", "w_white", (0, 0.6, -0.22), (0.42, 0.4, 0.18))


@prop("baby_tub", collider=((0.9, 0.9, 0.55), (0, 0.45, 0)))
def _(r):
    legs(r, "w_chrome", 0.8, 0.45, 0.7, 0.03, 0.04)
    rbox(r, "Tub", "w_mint", (0, 0.8, 0), (0.9, 0.22, 0.55))
    box(r, "Water", "w_water", (0, 0.9, 0), (0.76, 0.02, 0.42))
    sph(r, "Duck", "w_yellow", (0.2, 0.94, 0.05), (0.08, 0.07, 0.1))


@prop("towel_rail")
def _(r):
    box(r, "Rail", "w_chrome", (0, 1.2, 0.05), (0.6, 0.03, 0.03))
    box(r, "Towel", "w_towel", (0, 0.95, 0.06), (0.45, 0.5, 0.03))


# ---------------------------------------------------------------- garden

@prop("veg_bed", collider=((1.3, 0.4, 4.0), (0, 0.2, 0)))
def _(r):
    box(r, "Frame", "w_wood_dark", (0, 0.17, 0), (1.3, 0.34, 4.0))
    box(r, "Soil", "w_soil", (0, 0.345, 0), (1.16, 0.03, 3.86))
    for k in range(6):
        for j, x in enumerate((-0.28, 0.28)):
            sph(r, f"Plant{k + 1}{'ab'[j]}", "w_leaf" if (k + j) % 2 else "w_leaf_light", (x, 0.45, -1.55 + k * 0.62), (0.3, 0.22, 0.3))


@prop("fruit_tree", collider=((0.5, 2.0, 0.5), (0, 1.0, 0)))
def _(r):
    cyl(r, "Trunk", "w_trunk", (0, 1.1, 0), (0.3, 2.2, 0.3))
    sph(r, "Crown1", "w_leaf", (0, 2.7, 0), (2.4, 1.9, 2.4))
    sph(r, "Crown2", "w_leaf_dark", (0.7, 2.4, 0.4), (1.4, 1.2, 1.4))
    sph(r, "Crown3", "w_leaf_light", (-0.6, 2.5, -0.5), (1.3, 1.1, 1.3))
    for i, (x, y, z) in enumerate(((0.9, 2.1, 0.9), (-1.0, 2.3, 0.3), (0.3, 2.0, -1.1), (-0.4, 1.95, 1.0), (1.1, 2.6, -0.4))):
        sph(r, f"Fruit{i + 1}", "w_fruit", (x, y, z), (0.16, 0.16, 0.16))


@prop("tree", collider=((0.5, 2.0, 0.5), (0, 1.0, 0)))
def _(r):
    cyl(r, "Trunk", "w_trunk", (0, 1.3, 0), (0.36, 2.6, 0.36))
    sph(r, "Crown1", "w_leaf", (0, 3.4, 0), (3.0, 2.6, 3.0))
    sph(r, "Crown2", "w_leaf_dark", (0.6, 4.3, -0.3), (1.8, 1.6, 1.8))


@prop("pine", collider=((0.5, 2.0, 0.5), (0, 1.0, 0)))
def _(r):
    cyl(r, "Trunk", "w_trunk", (0, 0.6, 0), (0.3, 1.2, 0.3))
    r.add(part("Lower", "cone", "w_leaf_dark", (0, 1.9, 0), (2.4, 2.2, 2.4)))
    r.add(part("Upper", "cone", "w_leaf_dark", (0, 3.2, 0), (1.7, 1.8, 1.7)))


@prop("bush", collider=((1.0, 0.8, 1.0), (0, 0.4, 0)))
def _(r):
    sph(r, "Bush1", "w_leaf_dark", (0, 0.4, 0), (1.2, 0.9, 1.1))
    sph(r, "Bush2", "w_leaf", (0.35, 0.5, 0.2), (0.7, 0.6, 0.7))


@prop("flowers")
def _(r):
    for i, (m, x, z) in enumerate((("w_pink", -0.3, 0), ("w_yellow", 0, 0.15), ("w_red", 0.3, -0.05), ("w_white", 0.12, -0.2))):
        cyl(r, f"Stem{i + 1}", "w_leaf", (x, 0.15, z), (0.02, 0.3, 0.02))
        sph(r, f"Bloom{i + 1}", m, (x, 0.32, z), (0.12, 0.08, 0.12))


@prop("garden_tap")
def _(r):
    box(r, "Plate", "w_chrome", (0, 0.8, 0.02), (0.12, 0.16, 0.04))
    box(r, "Pipe", "w_chrome", (0, 0.8, 0.1), (0.05, 0.05, 0.14))
    box(r, "Spout", "w_chrome", (0, 0.74, 0.16), (0.05, 0.1, 0.05))
    cyl(r, "Handle", "w_red", (0, 0.87, 0.1), (0.1, 0.02, 0.1))
    cyl(r, "Hose", "w_leaf_dark", (0.35, 0.06, 0.3), (0.5, 0.1, 0.5))


@prop("watering_can")
def _(r):
    rbox(r, "Body", "w_leaf_light", (0, 0.14, 0), (0.22, 0.26, 0.16))
    box(r, "Spout", "w_leaf_light", (0.18, 0.2, 0), (0.22, 0.04, 0.04), (0, 0, 35))
    box(r, "Handle", "w_leaf_light", (0, 0.3, 0), (0.18, 0.03, 0.03))


@prop("exercise_mat")
def _(r):
    box(r, "Mat", "w_mat", (0, 0.006, 0), (0.75, 0.012, 1.85), shadows=False)


@prop("step")
def _(r):
    box(r, "Top", "w_mat", (0, 0.13, 0), (0.9, 0.04, 0.36))
    for side, x in (("L", -0.35), ("R", 0.35)):
        box(r, f"Riser{side}", "w_black", (x, 0.055, 0), (0.16, 0.11, 0.34))


@prop("bench", collider=((1.6, 0.5, 0.5), (0, 0.25, 0)))
def _(r):
    for side, x in (("L", -0.65), ("R", 0.65)):
        box(r, f"Leg{side}", "w_metal_dark", (x, 0.22, 0), (0.06, 0.44, 0.45))
    for k in range(3):
        box(r, f"Slat{k + 1}", "w_wood", (0, 0.46, -0.15 + k * 0.15), (1.6, 0.04, 0.12))
    box(r, "Back1", "w_wood", (0, 0.68, -0.24), (1.6, 0.1, 0.03))
    box(r, "Back2", "w_wood", (0, 0.84, -0.24), (1.6, 0.1, 0.03))


@prop("dumbbells")
def _(r):
    for i, x in enumerate((-0.15, 0.15)):
        cyl(r, f"Bar{i + 1}", "w_chrome", (x, 0.05, 0), (0.03, 0.3, 0.03), (90, 0, 0))
        for j, z in enumerate((-0.12, 0.12)):
            cyl(r, f"Weight{i + 1}{j + 1}", "w_black", (x, 0.05, z), (0.1, 0.05, 0.1), (90, 0, 0))


@prop("chicken_coop", collider=((1.8, 1.6, 1.4), (0, 0.8, 0)))
def _(r):
    for i, (x, z) in enumerate(((-0.8, -0.6), (0.8, -0.6), (-0.8, 0.6), (0.8, 0.6))):
        box(r, f"Leg{i + 1}", "w_wood_dark", (x, 0.22, z), (0.08, 0.44, 0.08))
    box(r, "House", "w_coop", (0, 0.85, 0), (1.7, 0.85, 1.3))
    r.add(part("Roof", "wedge", "w_roof", (0, 1.5, 0), (1.9, 0.45, 1.5)))
    box(r, "Door", "w_wood_dark", (0.4, 0.75, 0.655), (0.36, 0.44, 0.02))
    box(r, "Ramp", "w_wood", (0.4, 0.26, 0.95), (0.34, 0.03, 0.75), (35, 0, 0))
    box(r, "Nest", "w_straw", (-0.55, 0.45, 0.3), (0.5, 0.1, 0.5))


@prop("clothesline")
def _(r):
    for side, x in (("L", -1.6), ("R", 1.6)):
        cyl(r, f"Post{side}", "w_metal_dark", (x, 0.9, 0), (0.06, 1.8, 0.06))
    box(r, "Line", "w_white", (0, 1.75, 0), (3.2, 0.015, 0.015))
    for i, (m, x) in enumerate((("w_towel", -0.9), ("w_blue", -0.2), ("w_pink", 0.6))):
        box(r, f"Cloth{i + 1}", m, (x, 1.45, 0), (0.5, 0.6, 0.02))


@prop("garden_table", collider=((1.2, 0.75, 0.8), (0, 0.37, 0)))
def _(r):
    legs(r, "w_white", 1.1, 0.7, 0.72, 0.04)
    box(r, "Top", "w_white", (0, 0.73, 0), (1.2, 0.04, 0.8))
    cyl(r, "Umbrella", "w_white", (0, 1.3, 0), (0.04, 1.2, 0.04))
    r.add(part("Canopy", "cone", "w_umbrella", (0, 2.0, 0), (2.0, 0.4, 2.0)))


# ---------------------------------------------------------------- street and town

@prop("car", collider=((1.9, 1.5, 4.3), (0, 0.75, 0)))
def _(r):
    rbox(r, "Body", "w_car_red", (0, 0.55, 0), (1.8, 0.62, 4.2))
    rbox(r, "Cabin", "w_car_glass", (0, 1.08, -0.25), (1.6, 0.55, 2.2))
    rbox(r, "Roof", "w_car_red", (0, 1.37, -0.25), (1.55, 0.06, 1.9))
    for i, (x, z) in enumerate(((-0.85, -1.35), (0.85, -1.35), (-0.85, 1.35), (0.85, 1.35))):
        cyl(r, f"Wheel{i + 1}", "w_tyre", (x, 0.33, z), (0.66, 0.24, 0.66), (0, 0, 90))
    for i, x in enumerate((-0.6, 0.6)):
        box(r, f"Light{i + 1}", "w_lamp", (x, 0.62, 2.1), (0.3, 0.12, 0.02))
        box(r, f"Tail{i + 1}", "w_red", (x, 0.65, -2.1), (0.3, 0.1, 0.02))


@prop("bus_stop", collider=((3.0, 2.4, 0.2), (0, 1.2, -0.6)))
def _(r):
    for side, x in (("L", -1.45), ("R", 1.45)):
        box(r, f"Post{side}", "w_metal_dark", (x, 1.2, -0.6), (0.08, 2.4, 0.08))
    box(r, "Back", "w_frosted_solid", (0, 1.3, -0.62), (2.8, 1.8, 0.04))
    box(r, "Roof", "w_yellow", (0, 2.45, -0.2), (3.1, 0.08, 1.1))
    box(r, "Seat", "w_wood", (0, 0.46, -0.4), (2.2, 0.05, 0.35))
    for side, x in (("L", -0.9), ("R", 0.9)):
        box(r, f"SeatLeg{side}", "w_metal_dark", (x, 0.22, -0.45), (0.05, 0.44, 0.3))
    cyl(r, "SignPole", "w_metal_dark", (1.9, 1.3, 0.3), (0.06, 2.6, 0.06))
    cyl(r, "Sign", "w_yellow", (1.9, 2.5, 0.3), (0.5, 0.04, 0.5), (90, 0, 0))


@prop("street_lamp", collider=((0.2, 2.0, 0.2), (0, 1.0, 0)))
def _(r):
    cyl(r, "Pole", "w_metal_dark", (0, 2.0, 0), (0.1, 4.0, 0.1))
    box(r, "Arm", "w_metal_dark", (0, 3.95, 0.35), (0.06, 0.06, 0.7))
    box(r, "Lamp", "w_lamp", (0, 3.88, 0.65), (0.3, 0.08, 0.4))


@prop("mailbox", collider=((0.3, 1.1, 0.3), (0, 0.55, 0)))
def _(r):
    box(r, "Post", "w_wood_dark", (0, 0.5, 0), (0.08, 1.0, 0.08))
    rbox(r, "Box", "w_red", (0, 1.1, 0), (0.3, 0.25, 0.45))


@prop("trash_bin", collider=((0.55, 1.0, 0.6), (0, 0.5, 0)))
def _(r):
    box(r, "Bin", "w_leaf_dark", (0, 0.45, 0), (0.55, 0.9, 0.6))
    box(r, "Lid", "w_black", (0, 0.92, 0), (0.58, 0.05, 0.64))


@prop("shop_counter", collider=((2.0, 1.05, 0.6), (0, 0.52, 0)))
def _(r):
    box(r, "Body", "w_wood_dark", (0, 0.48, 0), (2.0, 0.96, 0.55))
    box(r, "Top", "w_counter_top", (0, 0.99, 0), (2.1, 0.05, 0.62))
    box(r, "Till", "w_black", (0.6, 1.12, -0.05), (0.36, 0.2, 0.3))
    box(r, "Front", "w_wood", (0, 0.5, 0.28), (1.9, 0.7, 0.02))


@prop("store_shelf", collider=((2.0, 1.8, 0.5), (0, 0.9, 0)), tag="Wall")
def _(r):
    box(r, "Back", "w_metal", (0, 0.9, -0.22), (2.0, 1.8, 0.04))
    for side, x in (("L", -0.98), ("R", 0.98)):
        box(r, f"Side{side}", "w_metal", (x, 0.9, 0), (0.04, 1.8, 0.5))
    goods = ["w_red", "w_yellow", "w_leaf", "w_blue", "w_fruit", "w_pink", "w_white"]
    for k in range(4):
        y = 0.1 + k * 0.45
        box(r, f"Shelf{k + 1}", "w_metal", (0, y, 0), (1.94, 0.03, 0.48))
        for b in range(4):
            box(r, f"Goods{k + 1}_{b + 1}", goods[(k * 3 + b) % 7], (-0.7 + b * 0.46, y + 0.14, 0.02), (0.38, 0.24 + 0.04 * (b % 2), 0.34))


@prop("fridge_case", collider=((2.0, 2.0, 0.8), (0, 1.0, 0)), tag="Wall")
def _(r):
    box(r, "Body", "w_appliance", (0, 1.0, 0), (2.0, 2.0, 0.8))
    box(r, "Glass", "w_glass", (0, 1.05, 0.405), (1.9, 1.7, 0.01))
    for k in range(3):
        box(r, f"Goods{k + 1}", ["w_white", "w_leaf_light", "w_fruit"][k], (0, 0.5 + k * 0.55, 0.2), (1.8, 0.25, 0.3))


@prop("pharmacy_shelf", collider=((2.0, 2.2, 0.45), (0, 1.1, 0)), tag="Wall")
def _(r):
    box(r, "Back", "w_white", (0, 1.1, -0.2), (2.0, 2.2, 0.04))
    for side, x in (("L", -0.98), ("R", 0.98)):
        box(r, f"Side{side}", "w_white", (x, 1.1, 0), (0.04, 2.2, 0.44))
    for k in range(5):
        y = 0.1 + k * 0.45
        box(r, f"Shelf{k + 1}", "w_white", (0, y, 0), (1.94, 0.03, 0.42))
        for b in range(5):
            box(r, f"Box{k + 1}_{b + 1}", ["w_leaf_light", "w_white", "w_blue", "w_pink", "w_yellow"][(k + b) % 5],
                (-0.76 + b * 0.38, y + 0.1, 0.02), (0.26, 0.16, 0.2))


@prop("hospital_bed", collider=((1.0, 0.8, 2.1), (0, 0.4, 0)))
def _(r):
    legs(r, "w_chrome", 0.9, 1.9, 0.45, 0.04)
    box(r, "Frame", "w_chrome", (0, 0.47, 0), (0.95, 0.06, 2.0))
    box(r, "Mattress", "w_linen", (0, 0.57, 0), (0.88, 0.14, 1.92))
    box(r, "Blanket", "w_hospital_blue", (0, 0.655, 0.3), (0.92, 0.04, 1.2))
    rbox(r, "Pillow", "w_white", (0, 0.69, -0.72), (0.6, 0.12, 0.34))
    box(r, "Head", "w_white", (0, 0.8, -0.99), (0.95, 0.7, 0.05))
    box(r, "Foot", "w_white", (0, 0.7, 0.99), (0.95, 0.5, 0.05))
    box(r, "FootBand", "w_hospital_blue", (0, 0.85, 1.0), (0.96, 0.08, 0.06))


@prop("exam_bed", collider=((0.75, 0.85, 1.9), (0, 0.42, 0)))
def _(r):
    box(r, "Base", "w_white", (0, 0.3, 0), (0.7, 0.6, 1.7))
    box(r, "Pad", "w_hospital_blue", (0, 0.67, 0.1), (0.72, 0.14, 1.5))
    box(r, "Back", "w_hospital_blue", (0, 0.78, -0.72), (0.72, 0.1, 0.5), (-25, 0, 0))
    box(r, "Paper", "w_white", (0, 0.745, 0.2), (0.5, 0.01, 1.2))


@prop("reception_desk", collider=((3.0, 1.1, 0.8), (0, 0.55, 0)))
def _(r):
    box(r, "Front", "w_hospital_blue", (0, 0.55, 0.25), (3.0, 1.1, 0.3))
    box(r, "Top", "w_white", (0, 1.12, 0.25), (3.1, 0.05, 0.42))
    box(r, "Desk", "w_white", (0, 0.74, -0.15), (2.8, 0.04, 0.6))
    box(r, "Monitor", "w_black", (0.6, 0.98, -0.2), (0.5, 0.35, 0.04))
    box(r, "Screen", "w_screen", (0.6, 0.98, -0.175), (0.44, 0.29, 0.01))


@prop("waiting_chairs", collider=((2.0, 0.85, 0.55), (0, 0.42, 0)))
def _(r):
    box(r, "Beam", "w_metal_dark", (0, 0.3, -0.05), (2.0, 0.06, 0.06))
    for side, x in (("L", -0.9), ("R", 0.9)):
        box(r, f"Foot{side}", "w_metal_dark", (x, 0.15, -0.05), (0.06, 0.3, 0.4))
    for k in range(3):
        box(r, f"Seat{k + 1}", "w_hospital_blue", (-0.65 + k * 0.65, 0.45, 0.02), (0.55, 0.06, 0.48))
        box(r, f"Back{k + 1}", "w_hospital_blue", (-0.65 + k * 0.65, 0.72, -0.22), (0.55, 0.45, 0.05))


@prop("doctor_desk", collider=((1.6, 0.8, 0.8), (0, 0.4, 0)))
def _(r):
    legs(r, "w_metal_dark", 1.5, 0.7, 0.73, 0.04)
    box(r, "Top", "w_wood", (0, 0.75, 0), (1.6, 0.04, 0.8))
    box(r, "Monitor", "w_black", (-0.4, 0.98, -0.2), (0.5, 0.35, 0.04))
    box(r, "Screen", "w_screen", (-0.4, 0.98, -0.175), (0.44, 0.29, 0.01))
    box(r, "Papers", "w_white", (0.3, 0.775, 0.05), (0.3, 0.01, 0.4), (0, 10, 0))


@prop("medical_cart", collider=((0.6, 1.0, 0.45), (0, 0.5, 0)))
def _(r):
    box(r, "Body", "w_white", (0, 0.5, 0), (0.6, 0.8, 0.45))
    for k in range(3):
        box(r, f"Drawer{k + 1}", "w_hospital_blue", (0, 0.25 + k * 0.25, 0.23), (0.55, 0.18, 0.01))
    box(r, "Tray", "w_chrome", (0, 0.92, 0), (0.62, 0.03, 0.47))


@prop("privacy_screen")
def _(r):
    for k in range(3):
        box(r, f"Panel{k + 1}", "w_mint", (-0.6 + k * 0.6, 0.95, 0), (0.56, 1.5, 0.03), (0, (k - 1) * 20, 0))


@prop("clothes_rack", collider=((1.6, 1.6, 0.5), (0, 0.8, 0)))
def _(r):
    for side, x in (("L", -0.75), ("R", 0.75)):
        cyl(r, f"Post{side}", "w_chrome", (x, 0.8, 0), (0.04, 1.6, 0.04))
        box(r, f"Foot{side}", "w_chrome", (x, 0.02, 0), (0.05, 0.04, 0.5))
    box(r, "Bar", "w_chrome", (0, 1.58, 0), (1.55, 0.03, 0.03))
    for k, m in enumerate(("w_dress_a", "w_dress_b", "w_dress_c", "w_dress_a", "w_dress_b")):
        box(r, f"Dress{k + 1}", m, (-0.56 + k * 0.28, 1.12, 0), (0.08, 0.85, 0.42))


@prop("fitting_room", collider=((1.6, 2.2, 0.06), (0, 1.1, -0.77)))
def _(r):
    box(r, "Back", "w_wood", (0, 1.1, -0.77), (1.6, 2.2, 0.06))
    box(r, "Side", "w_wood", (-0.77, 1.1, 0), (0.06, 2.2, 1.6))
    box(r, "Rod", "w_chrome", (0.1, 2.1, 0.78), (1.4, 0.03, 0.03))
    box(r, "Curtain", "w_curtain", (0.45, 1.15, 0.78), (0.7, 1.9, 0.04))
    box(r, "Mirror", "w_mirror", (0, 1.3, -0.735), (0.6, 1.4, 0.01))
    box(r, "Stool", "w_curtain", (-0.45, 0.22, -0.45), (0.4, 0.44, 0.4))


@prop("mirror_stand")
def _(r):
    box(r, "Frame", "w_wood_dark", (0, 1.0, 0), (0.7, 1.8, 0.05))
    box(r, "Glass", "w_mirror", (0, 1.0, 0.03), (0.6, 1.7, 0.01))


@prop("cafe_table", collider=((0.8, 0.76, 0.8), (0, 0.38, 0)))
def _(r):
    cyl(r, "Foot", "w_metal_dark", (0, 0.02, 0), (0.45, 0.04, 0.45))
    cyl(r, "Stem", "w_metal_dark", (0, 0.37, 0), (0.06, 0.7, 0.06))
    cyl(r, "Top", "w_wood", (0, 0.73, 0), (0.8, 0.04, 0.8))
    cyl(r, "Cup", "w_white", (0.15, 0.79, 0.05), (0.08, 0.08, 0.08))
    for i, a in enumerate((0, 180)):
        x = 0.62 if a == 0 else -0.62
        cyl(r, f"Stool{i + 1}", "w_cushion", (x, 0.45, 0), (0.4, 0.06, 0.4))
        cyl(r, f"StoolLeg{i + 1}", "w_metal_dark", (x, 0.22, 0), (0.05, 0.44, 0.05))


@prop("coffee_machine")
def _(r):
    box(r, "Body", "w_chrome", (0, 0.22, 0), (0.5, 0.44, 0.4))
    box(r, "Front", "w_black", (0, 0.2, 0.205), (0.4, 0.2, 0.01))
    cyl(r, "Cup", "w_white", (0, 0.06, 0.12), (0.08, 0.08, 0.08))


@prop("school_desk", collider=((0.8, 0.75, 1.0), (0, 0.37, -0.15)))
def _(r):
    legs(r, "w_metal_dark", 0.75, 0.45, 0.68, 0.03, 0.03, False)
    box(r, "Top", "w_wood", (0, 0.7, 0), (0.8, 0.04, 0.5))
    box(r, "Seat", "w_blue", (0, 0.42, -0.55), (0.4, 0.04, 0.38))
    box(r, "SeatBack", "w_blue", (0, 0.65, -0.74), (0.4, 0.35, 0.03))
    box(r, "SeatLegs", "w_metal_dark", (0, 0.2, -0.55), (0.36, 0.4, 0.02))


@prop("blackboard")
def _(r):
    box(r, "Frame", "w_wood_dark", (0, 1.5, 0.03), (3.0, 1.2, 0.05))
    box(r, "Board", "w_chalkboard", (0, 1.5, 0.06), (2.85, 1.05, 0.01))
    box(r, "Ledge", "w_wood_dark", (0, 0.9, 0.1), (2.9, 0.04, 0.1))


@prop("swing", collider=((0.2, 2.0, 0.2), (-1.2, 1.0, 0)))
def _(r):
    for side, x in (("L", -1.2), ("R", 1.2)):
        for j, z in enumerate((-0.5, 0.5)):
            cyl(r, f"Leg{side}{j + 1}", "w_red", (x, 1.05, z * 0.6), (0.08, 2.2, 0.08), ((-1 if z < 0 else 1) * 14, 0, 0))
    cyl(r, "Top", "w_red", (0, 2.15, 0), (0.1, 2.5, 0.1), (0, 0, 90))
    for i, x in enumerate((-0.5, 0.5)):
        for j, dx in enumerate((-0.18, 0.18)):
            cyl(r, f"Rope{i + 1}{j + 1}", "w_metal_dark", (x + dx, 1.35, 0), (0.02, 1.6, 0.02))
        box(r, f"Seat{i + 1}", "w_black", (x, 0.55, 0), (0.45, 0.04, 0.2))


@prop("slide", collider=((0.8, 1.6, 3.0), (0, 0.8, 0)))
def _(r):
    box(r, "Platform", "w_wood", (0, 1.5, -1.0), (0.8, 0.06, 0.8))
    for i, (x, z) in enumerate(((-0.35, -1.35), (0.35, -1.35), (-0.35, -0.65), (0.35, -0.65))):
        cyl(r, f"Post{i + 1}", "w_yellow", (x, 0.9, z), (0.07, 1.8, 0.07))
    box(r, "Ladder", "w_yellow", (0, 0.75, -1.6), (0.5, 1.6, 0.05), (-15, 0, 0))
    box(r, "Chute", "w_blue", (0, 0.8, 0.2), (0.6, 0.05, 2.0), (33, 0, 0))


@prop("picnic_table", collider=((1.8, 0.75, 1.6), (0, 0.37, 0)))
def _(r):
    box(r, "Top", "w_wood", (0, 0.74, 0), (1.8, 0.05, 0.75))
    for side, z in (("A", -0.6), ("B", 0.6)):
        box(r, f"Bench{side}", "w_wood", (0, 0.44, z), (1.8, 0.05, 0.28))
    for side, x in (("L", -0.7), ("R", 0.7)):
        box(r, f"Frame{side}", "w_wood_dark", (x, 0.37, 0), (0.06, 0.74, 1.5))


@prop("finish_marker")
def _(r):
    r.add(part("Ring", "torus", "w_marker", (0, 0.05, 0), (1.3, 0.3, 1.3), static=False, shadows=False))
    r.add(part("Glow", "cylinder", "w_marker_glow", (0, 0.03, 0), (1.0, 0.02, 1.0), static=False, shadows=False))
    r.add(part("Star", "sphere", "w_marker", (0, 1.9, 0), (0.22, 0.22, 0.22), static=False, shadows=False))


@prop("school_bus", collider=((2.4, 2.8, 9.0), (0, 1.4, 0)))
def _(r):
    rbox(r, "Body", "w_yellow", (0, 1.45, 0), (2.4, 2.1, 9.0))
    box(r, "Stripe", "w_black", (0, 1.05, 0), (2.42, 0.12, 8.9))
    for side, x in (("L", -1.21), ("R", 1.21)):
        box(r, f"Windows{side}", "w_car_glass", (x, 2.0, -0.3), (0.02, 0.7, 7.4))
    box(r, "Windscreen", "w_car_glass", (0, 1.95, 4.51), (2.1, 0.9, 0.02))
    box(r, "Sign", "w_black", (0, 2.62, 4.4), (1.4, 0.25, 0.05))
    for i, (x, z) in enumerate(((-1.1, -3.2), (1.1, -3.2), (-1.1, 3.0), (1.1, 3.0))):
        cyl(r, f"Wheel{i + 1}", "w_tyre", (x, 0.48, z), (0.95, 0.3, 0.95), (0, 0, 90))
    for i, x in enumerate((-0.8, 0.8)):
        box(r, f"Light{i + 1}", "w_lamp", (x, 0.8, 4.51), (0.3, 0.15, 0.02))
