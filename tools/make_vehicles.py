#!/usr/bin/env python3
"""Writes the vehicles: the family car the player drives (with its ambulance body for the nurse's
emergency run), the traffic cars in a few colours, and the school bus that rolls in, as prefabs in
content/prefabs/vehicles/, with their materials in content/assets/vehicles.yaml.

Every car faces +z and stands on y = 0. The drivable car's root carries the rigid body, its
collider, the car controller and the (switched-off) self-driving controller; its child `Body` is
the sprung shell that sways, holding `FamilyBody` and the hidden `AmbulanceBody`; the wheels
`WheelFL`, `WheelFR`, `WheelRL`, `WheelRR` are pivots whose `Tyre` is the drawn part.

Run: python3 tools/make_vehicles.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from world_lib import Node as N, part, write as write_objects  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "content/prefabs/vehicles")


def mesh(name, shape, mat, pos, scale, rot=None, shadows=True):
    return part(name, shape, mat, pos, scale, rot, static=False, shadows=shadows)


# ---------------------------------------------------------------- materials

PAINTS = {"family": "#3E8FB0", "red": "#D64541", "blue": "#3F6FC4", "green": "#4FA36E", "yellow": "#F2B33D", "cream": "#EFE3C8"}
MATERIALS = [f"Material: {{ name: v_paint_{k}, color: '{c}', smoothness: 0.85 }}" for k, c in PAINTS.items()] + [
    "Material: { name: v_white, color: '#F5F5F2', smoothness: 0.8 }",
    "Material: { name: v_glass, color: '#2B3F52CC', smoothness: 0.95 }",
    "Material: { name: v_tyre, color: '#222427', smoothness: 0.15 }",
    "Material: { name: v_rim, color: '#C9CED3', smoothness: 0.8 }",
    "Material: { name: v_trim, color: '#3A3D42', smoothness: 0.4 }",
    "Material: { name: v_chrome, color: '#D7DCE0', smoothness: 0.95 }",
    "Material: { name: v_headlight, color: '#FFF7DA', emissionColor: '#FFF0B8', unlit: true }",
    "Material: { name: v_taillight, color: '#E0342F', emissionColor: '#A0201C', unlit: true }",
    "Material: { name: v_indicator, color: '#FFB347', emissionColor: '#C07010', unlit: true }",
    "Material: { name: v_siren_blue, color: '#3D7BFF', emissionColor: '#2050D0', unlit: true }",
    "Material: { name: v_siren_red, color: '#FF4545', emissionColor: '#C02020', unlit: true }",
    "Material: { name: v_stripe_red, color: '#D63A3A', smoothness: 0.7 }",
    "Material: { name: v_plate, color: '#F4F1E6', smoothness: 0.3 }",
    "Material: { name: v_bus_yellow, color: '#F4C430', smoothness: 0.7 }",
    "Mesh: { name: v_wheel, kind: Cylinder, segments: 20 }",
]

# ---------------------------------------------------------------- parts

TRACK, AXLE, WHEEL_R = 0.82, 1.38, 0.34


def wheel(name, x, z, radius=WHEEL_R, width=0.26):
    """A pivot at the hub; the tyre and the rim are drawn lying on their side."""
    tyre = mesh("Tyre", "v_wheel", "v_tyre", (0, 0, 0), (radius * 2, width, radius * 2), (0, 0, 90))
    rim = mesh("Rim", "v_wheel", "v_rim", (0.02 if x > 0 else -0.02, 0, 0), (radius * 1.15, width * 1.02, radius * 1.15), (0, 0, 90), shadows=False)
    spoke = mesh("Spoke", "box", "v_trim", (0.03 if x > 0 else -0.03, 0, 0), (width * 1.05, radius * 1.1, 0.08), shadows=False)
    return N(name, (x, radius, z), children=[tyre, rim, spoke])


def lights(y, front_z, back_z, half_w):
    out = []
    for side, x in (("L", -half_w), ("R", half_w)):
        out.append(mesh(f"Headlight{side}", "roundedbox", "v_headlight", (x, y, front_z), (0.36, 0.16, 0.06), shadows=False))
        out.append(mesh(f"Taillight{side}", "roundedbox", "v_taillight", (x, y + 0.05, back_z), (0.34, 0.14, 0.06), shadows=False))
        out.append(mesh(f"Indicator{side}", "box", "v_indicator", (x * 1.18, y, front_z - 0.02), (0.1, 0.08, 0.05), shadows=False))
    return out


def hatchback(paint):
    """A small family hatchback: the lower body, the glasshouse with its pillars, roof, bumpers, lights."""
    p = f"v_paint_{paint}"
    parts = [
        mesh("Lower", "roundedbox", p, (0, 0.62, 0), (1.78, 0.56, 4.1)),
        mesh("Bonnet", "roundedbox", p, (0, 0.86, 1.25), (1.7, 0.12, 1.45)),
        mesh("Glasshouse", "roundedbox", "v_glass", (0, 1.13, -0.35), (1.6, 0.52, 2.25)),
        mesh("Roof", "roundedbox", p, (0, 1.41, -0.4), (1.58, 0.07, 1.95)),
        mesh("PillarFL", "box", p, (-0.76, 1.12, 0.72), (0.07, 0.5, 0.1)),
        mesh("PillarFR", "box", p, (0.76, 1.12, 0.72), (0.07, 0.5, 0.1)),
        mesh("PillarM_L", "box", p, (-0.8, 1.12, -0.3), (0.05, 0.5, 0.08)),
        mesh("PillarM_R", "box", p, (0.8, 1.12, -0.3), (0.05, 0.5, 0.08)),
        mesh("BumperFront", "roundedbox", "v_trim", (0, 0.42, 2.05), (1.8, 0.2, 0.16)),
        mesh("BumperBack", "roundedbox", "v_trim", (0, 0.42, -2.05), (1.8, 0.2, 0.16)),
        mesh("Grille", "box", "v_trim", (0, 0.66, 2.06), (0.8, 0.14, 0.04), shadows=False),
        mesh("PlateFront", "box", "v_plate", (0, 0.44, 2.14), (0.5, 0.11, 0.02), shadows=False),
        mesh("PlateBack", "box", "v_plate", (0, 0.62, -2.07), (0.5, 0.11, 0.02), shadows=False),
        mesh("MirrorL", "roundedbox", p, (-0.93, 1.0, 0.62), (0.16, 0.1, 0.12)),
        mesh("MirrorR", "roundedbox", p, (0.93, 1.0, 0.62), (0.16, 0.1, 0.12)),
        mesh("HandleL", "box", "v_chrome", (-0.9, 0.86, 0.0), (0.02, 0.04, 0.18), shadows=False),
        mesh("HandleR", "box", "v_chrome", (0.9, 0.86, 0.0), (0.02, 0.04, 0.18), shadows=False),
    ]
    return parts + lights(0.72, 2.04, -2.04, 0.62)


def ambulance():
    """A white box ambulance: cab and the tall rear box, a red stripe, the light bar and the rear doors."""
    parts = [
        mesh("Lower", "roundedbox", "v_white", (0, 0.62, 0), (1.86, 0.56, 4.2)),
        mesh("Cab", "roundedbox", "v_white", (0, 1.0, 1.25), (1.84, 0.7, 1.3)),
        mesh("Windscreen", "roundedbox", "v_glass", (0, 1.16, 1.62), (1.66, 0.42, 0.5)),
        mesh("CabWindowL", "box", "v_glass", (-0.93, 1.18, 1.15), (0.02, 0.34, 0.7), shadows=False),
        mesh("CabWindowR", "box", "v_glass", (0.93, 1.18, 1.15), (0.02, 0.34, 0.7), shadows=False),
        mesh("Box", "roundedbox", "v_white", (0, 1.35, -0.75), (1.94, 1.45, 2.7)),
        mesh("StripeL", "box", "v_stripe_red", (-0.98, 1.05, -0.3), (0.02, 0.16, 3.6), shadows=False),
        mesh("StripeR", "box", "v_stripe_red", (0.98, 1.05, -0.3), (0.02, 0.16, 3.6), shadows=False),
        mesh("CrossBar", "box", "v_stripe_red", (0.98, 1.62, -0.8), (0.02, 0.5, 0.14), shadows=False),
        mesh("CrossPost", "box", "v_stripe_red", (0.98, 1.62, -0.8), (0.02, 0.14, 0.5), shadows=False),
        mesh("LightBar", "roundedbox", "v_trim", (0, 1.42, 1.12), (1.2, 0.1, 0.3)),
        mesh("SirenBlue", "roundedbox", "v_siren_blue", (-0.35, 1.52, 1.12), (0.4, 0.14, 0.24), shadows=False),
        mesh("SirenRed", "roundedbox", "v_siren_red", (0.35, 1.52, 1.12), (0.4, 0.14, 0.24), shadows=False),
        mesh("RearDoorSplit", "box", "v_trim", (0, 1.3, -2.11), (0.03, 1.2, 0.02), shadows=False),
        mesh("RearWindowL", "box", "v_glass", (-0.45, 1.65, -2.11), (0.6, 0.35, 0.02), shadows=False),
        mesh("RearWindowR", "box", "v_glass", (0.45, 1.65, -2.11), (0.6, 0.35, 0.02), shadows=False),
        mesh("BumperFront", "roundedbox", "v_trim", (0, 0.42, 2.1), (1.86, 0.2, 0.16)),
        mesh("BumperBack", "roundedbox", "v_trim", (0, 0.42, -2.12), (1.86, 0.2, 0.16)),
        mesh("MirrorL", "roundedbox", "v_white", (-1.02, 1.12, 1.5), (0.14, 0.2, 0.1)),
        mesh("MirrorR", "roundedbox", "v_white", (1.02, 1.12, 1.5), (0.14, 0.2, 0.1)),
    ]
    return parts + lights(0.72, 2.09, -2.1, 0.66)


def wheels(track=TRACK, axle=AXLE, radius=WHEEL_R):
    return [wheel("WheelFL", -track, axle, radius), wheel("WheelFR", track, axle, radius),
            wheel("WheelRL", -track, -axle, radius), wheel("WheelRR", track, -axle, radius)]


COLLIDER = "BoxCollider: { size: [1.9, 1.5, 4.3], center: [0, 0.75, 0] }"


def family_car():
    body = N("Body", children=[N("FamilyBody", children=hatchback("family")), N("AmbulanceBody", children=ambulance(), active=False)])
    comps = [
        "Rigidbody: { mass: 1200.0, drag: 0.05, angularDrag: 0.05, friction: 0.02, isKinematic: true, constraints: [FreezeRotationX, FreezeRotationZ] }",
        COLLIDER,
        "CarController: { frontWheels: [./WheelFL, ./WheelFR], rearWheels: [./WheelRL, ./WheelRR], body: ./Body, wheelRadius: 0.34, enabled: false }",
        "CarAIController: { enabled: false }",
    ]
    return N("family_car", comps=comps, children=[body] + wheels(), tag="Car")


def traffic_car(paint):
    """A traffic car on the navigation mesh: it follows its route of points (`AI_Car`), its wheels spinning."""
    spin = "Rotator: { speed: 420.0, ForwardX: true }"
    ws = wheels()
    for w in ws: w.comps.append(spin)
    comps = [
        "Rigidbody: { isKinematic: true, useGravity: false }",
        COLLIDER,
        "NavMeshAgent: { speed: 7.0, angularSpeed: 160.0, acceleration: 5.0, radius: 1.1, height: 1.5, stoppingDistance: 0.5, autoBraking: false }",
        "AI_Car: { isLoopingRoute: true }",
    ]
    return N(f"traffic_car_{paint}", comps=comps, children=[N("Body", children=hatchback(paint))] + ws)


def bus():
    """The school bus that rolls up to the stop (`CarMove`), its wheels spinning (`Rotator`)."""
    parts = [
        mesh("Lower", "roundedbox", "v_bus_yellow", (0, 1.0, 0), (2.4, 1.3, 9.0)),
        mesh("Upper", "roundedbox", "v_bus_yellow", (0, 2.2, -0.1), (2.36, 1.1, 8.7)),
        mesh("Roof", "roundedbox", "v_white", (0, 2.8, -0.2), (2.3, 0.1, 8.3)),
        mesh("Windscreen", "box", "v_glass", (0, 2.15, 4.07), (2.1, 0.85, 0.04), shadows=False),
        mesh("WindowsL", "box", "v_glass", (-1.19, 2.25, -0.6), (0.02, 0.7, 6.8), shadows=False),
        mesh("WindowsR", "box", "v_glass", (1.19, 2.25, -0.6), (0.02, 0.7, 6.8), shadows=False),
        mesh("StripeL", "box", "v_trim", (-1.21, 1.3, 0), (0.02, 0.1, 8.8), shadows=False),
        mesh("StripeR", "box", "v_trim", (1.21, 1.3, 0), (0.02, 0.1, 8.8), shadows=False),
        mesh("Door", "box", "v_glass", (1.2, 1.45, 3.3), (0.03, 1.7, 0.9), shadows=False),
        mesh("BumperFront", "roundedbox", "v_trim", (0, 0.5, 4.55), (2.4, 0.28, 0.2)),
        mesh("BumperBack", "roundedbox", "v_trim", (0, 0.5, -4.55), (2.4, 0.28, 0.2)),
        mesh("Sign", "box", "v_trim", (0, 2.62, 4.07), (1.2, 0.18, 0.04), shadows=False),
    ] + lights(0.9, 4.52, -4.52, 0.85)
    spin = "Rotator: { speed: 300.0, ForwardX: true }"
    ws = [wheel(n, x, z, 0.5, 0.34) for n, x, z in (("WheelFL", -1.05, 3.0), ("WheelFR", 1.05, 3.0), ("WheelRL", -1.05, -2.6), ("WheelRR", 1.05, -2.6))]
    for w in ws: w.comps.append(spin)
    comps = ["BoxCollider: { size: [2.5, 3.0, 9.2], center: [0, 1.5, 0] }",
             "CarMove: { duration: 6.0, Speed: 4.0, childs: [./WheelFL, ./WheelFR, ./WheelRL, ./WheelRR] }"]
    return N("bus", comps=comps, children=[N("Body", children=parts)] + ws)


def write(node, what):
    os.makedirs(OUT, exist_ok=True)
    write_objects(os.path.join(OUT, node.name + ".yaml"),
                  [f"Vehicle \"{node.name}\": {what}", "Written by tools/make_vehicles.py; change it there. Faces +z, stands on y = 0."], [node])


write(family_car(), "the one drivable car (its AmbulanceBody is for the nurse's emergency run).")
for paint in ("red", "blue", "green", "yellow", "cream"):
    write(traffic_car(paint), f"a {paint} traffic car on its route.")
write(bus(), "the school bus that rolls in.")

with open(os.path.join(ROOT, "content/assets/vehicles.yaml"), "w") as fh:
    fh.write("# Materials of the vehicles (written by tools/make_vehicles.py).\nassets:\n")
    for m in MATERIALS: fh.write(f"  - {m}\n")
print("vehicles written")

# A scene to look at them (--scene VehicleGallery).
GALLERY = """# The vehicles side by side (tools: --scene VehicleGallery --screenshot). Written by tools/make_vehicles.py.
scene: VehicleGallery
objects:
- name: Sun
  rotation: [50, 150, 0]
  components:
  - Light: {type: Directional, intensity: 1.1, shadows: Soft}
- name: Ground
  scale: [60, 1, 60]
  components:
  - MeshRenderer: {mesh: plane, material: lawn}
- name: Camera
  position: [-1, 6, 17]
  rotation: [18, 180, 0]
  components:
  - Camera: {fieldOfView: 45}
- prefab: family_car
  name: FamilyCar
  position: [-6, 0, 0]
  rotation: [0, 35, 0]
"""
# The ambulance body as level 28 shows it on the car (its Level_Enables swap the bodies).
_amb = N("Ambulance", (-1.5, 0, 0), (0, 35, 0), children=[N("Body", children=ambulance())] + wheels())
_lines = []
_amb.emit(_lines, 0)
GALLERY += "\n".join(_lines) + "\n"
for i, paint in enumerate(("red", "blue", "green", "yellow", "cream")):
    GALLERY += f"""- prefab: traffic_car_{paint}
  name: Traffic{paint.title()}
  position: [{3 + (i % 3) * 3.5}, 0, {-1 - (i // 3) * 6}]
  rotation: [0, 35, 0]
"""
GALLERY += """- prefab: bus
  name: Bus
  position: [-4, 0, -9]
  rotation: [0, 70, 0]
  overrides:
    ":CarMove.enabled": false
"""
with open(os.path.join(ROOT, "content/scenes/VehicleGallery.yaml"), "w") as fh:
    fh.write(GALLERY)

# ---------------------------------------------------------------- traffic on the street loop

# The loop's lane centres, driven anticlockwise seen from above so that every car keeps to the
# right-hand lane: west along the house side of the main street, south, east along the far street,
# north again. Roads are 8 wide, centred on z = -18 and -90, x = -58 and 58 (tools/make_world.py).
# Each corner's point is followed by one 10 along the next street, a thin volume across the road:
# the way to a point is a straight line, so from the corner a car first gets back into its lane,
# and then keeps to it all down the street (past the crossing in front of the house). Any point's
# volume moves on any car that touches it, so a level's own car must not start on one (level 11's
# friends start at x = 46 on the main street).
LOOP = (("NE", 60, -16), ("NEx", 50, -16), ("NW", -60, -16), ("NWx", -60, -26),
        ("SW", -60, -92), ("SWx", -50, -92), ("SE", 60, -92), ("SEx", 60, -82))
# Where the cars start: (paint, street 0 to 3, how far along it).
TRAFFIC = (("red", 0, 0.15), ("blue", 0, 0.65), ("green", 1, 0.5), ("yellow", 2, 0.2), ("cream", 2, 0.75), ("blue", 3, 0.5))


def traffic():
    points = N("Loop")
    for i, (name, x, z) in enumerate(LOOP):
        along_x = LOOP[(i + 1) % len(LOOP)][2] == z if i % 2 else None
        size = "[8, 3, 8]" if i % 2 == 0 else ("[1, 3, 8]" if along_x else "[8, 3, 1]")
        points.add(N(name, (x, 0, z), comps=[
            f"BoxCollider: {{ size: {size}, center: [0, 1.5, 0], isTrigger: true }}", "Rigidbody: { isKinematic: true, useGravity: false }", "SetAITarget: {}"]))
    cars = N("Cars")
    n = len(LOOP)
    for i, (paint, street, t) in enumerate(TRAFFIC):
        leg = 2 * street + 1  # from the point after a corner to the next corner
        (_, x0, z0), (_, x1, z1) = LOOP[leg], LOOP[(leg + 1) % n]
        x, z = x0 + (x1 - x0) * t, z0 + (z1 - z0) * t
        yaw = math.degrees(math.atan2(x1 - x0, z1 - z0))
        order = [LOOP[(leg + 1 + k) % n][0] for k in range(n)]
        route = ", ".join(f"/Traffic/Loop/{p}" for p in order)
        # The instance's route goes into the prefab's own AI_Car.
        cars.add(N(f"Car{i + 1}", (x, 0, z), (0, yaw, 0), prefab=f"traffic_car_{paint}",
                   overrides={":AI_Car.agentPositions": f"[{route}]"}))
    return N("Traffic", children=[points, cars, crossing()])


def crossing():
    """The zebra crossing in front of the house: while the player is on it (its stripes and both
    kerbs) its brake zones are on, one in each lane before the stripes, and hold the cars that come."""
    c = N("Crossing", (0, 0, -18.3), comps=[
        "BoxCollider: { size: [5.2, 3, 12.2], center: [0, 1.5, 0], isTrigger: true }",
        "PedestrianCrossing: { brakeZones: [./BrakeZoneEast, ./BrakeZoneWest] }"])
    for side in ("East", "West"):
        # Along its lane (local z), ending 4.9 m from the stripes' centre: a car that touches it still
        # has its bumper before the stripes.
        c.add(N(f"BrakeZone{side}", active=False, at=f"/Environment/Street/Crossing/BrakeZone{side}", comps=[
            "BoxCollider: { size: [3.6, 3, 7], center: [0, 1.5, 0], isTrigger: true }", "CarAI: {}"]))
    return c


write_objects(os.path.join(ROOT, "content/world/traffic.yaml"),
              ["The traffic on the street loop: eight route points with their volumes (SetAITarget) and six",
               "cars following them round (AI_Car), anticlockwise in the right-hand lane, and the zebra",
               "crossing in front of the house whose brake zones (CarAI) hold them while the player is on it.",
               "Written by tools/make_vehicles.py; change it there."], [traffic()])

# ---------------------------------------------------------------- the road network
# Centre lines of the streets with a node in front of each place a car goes and at each corner; a
# link runs one way, the way cars drive from the node, so a two-way street links its nodes both ways.
# Cars keep `lane` to the right of the centre line (2: the middle of their half of the 8-wide road);
# the driveway's nodes keep to the middle (lane 0).
ROADS = [("CarSpot", 15.8, -5.5, 0), ("DrivewayEnd", 15.3, -12.6, 0), ("DrivewayGate", 15.3, -18, 2),
         ("NW", -58, -18, 2), ("Hospital", -38, -18, 2), ("Pharmacy", -16, -18, 2), ("Crossing", 0, -18, 2),
         ("Shops", 35, -18, 2), ("NE", 58, -18, 2), ("SE", 58, -90, 2), ("SW", -58, -90, 2)]
# Two-way streets, node by node: the driveway, the main street past every place, round the block.
TWO_WAY = [["CarSpot", "DrivewayEnd", "DrivewayGate"],
           ["NW", "Hospital", "Pharmacy", "Crossing", "DrivewayGate", "Shops", "NE"],
           ["NE", "SE", "SW", "NW"]]
# One-way runs (none in town yet).
ONE_WAY = []


def links():
    out = {name: [] for name, *_ in ROADS}

    def link(a, b):
        if b not in out[a]: out[a].append(b)
    for street in TWO_WAY:
        for a, b in zip(street, street[1:]):
            link(a, b)
            link(b, a)
    for run in ONE_WAY:
        for a, b in zip(run, run[1:]): link(a, b)
    return out


LINKS = links()


def roads():
    r = N("Roads")
    for name, x, z, lane in ROADS:
        links = ", ".join(f"../{l}" for l in LINKS[name])
        r.add(N(name, (x, 0, z), comps=[f"RoadNode: {{ links: [{links}], lane: {lane} }}"]))
    return r


write_objects(os.path.join(ROOT, "content/world/roads.yaml"),
              ["The streets as cars find their way along them: road nodes and their links (RoadNode).",
               "Written by tools/make_vehicles.py; change it there."], [roads()])
