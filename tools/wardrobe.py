"""The mother's wardrobe: every shirt, pair of trousers and dress a player can try on, with its
price, its cloth and its swatch. Shared by tools/make_mainscene.py (the mother in the levels) and
tools/make_menus.py (the wardrobe scene), which both put the same `Player` on her, and written as
assets (content/assets/wardrobe.yaml) by tools/make_menus.py.

Every choice carries a texture, plain ones included, and the three materials are white, so what
she wears never depends on what she wore before.
"""

NAME = "Mother"

SKIN, SHIRT, TROUSERS = "mother_skin", "mother_shirt", "mother_trousers"


def fit(part, cover=None, material=None, under=None, scale=None, flare=None):
    """How a cut fits one part of her body (PartFit): a part name without _L/_R fits both sides."""
    out = {"part": part}
    if material: out["material"] = material
    if cover is not None: out["cover"] = cover
    if under: out["under"] = under
    if scale: out["scale"] = [scale, 1, scale] if isinstance(scale, (int, float)) else list(scale)
    if flare: out["flare"] = flare
    return out


# The cuts, melted into her smooth body: the parts are those of tools/make_characters.py (upperarm,
# forearm, collar, waist, pelvis, thigh, shin), covered from the end nearest the body.
CUTS = {
    "t-shirt": [fit("upperarm", cover=0.62)],
    "long sleeves": [fit("forearm", cover=0.9, material=SHIRT)],
    "blouse": [fit("upperarm", cover=0.55, scale=1.2, flare=0.25), fit("pelvis", cover=0.62, material=SHIRT, under=TROUSERS, scale=1.05)],
    "rolled sleeves": [fit("upperarm", scale=1.06), fit("forearm", cover=0.42, material=SHIRT, scale=1.08), fit("collar", scale=1.2)],
    "tank": [fit("upperarm", cover=0), fit("collar", cover=0)],
    "jumper": [fit("upperarm", scale=1.07), fit("forearm", cover=0.86, material=SHIRT, scale=1.06, flare=0.12),
               fit("pelvis", cover=0.72, material=SHIRT, under=TROUSERS, scale=1.06)],
    "jeans": [],
    "capri": [fit("shin", cover=0.5)],
    "wide": [fit("thigh", scale=1.08), fit("shin", scale=1.12, flare=0.75)],
    "shorts": [fit("thigh", cover=0.58, scale=1.06), fit("shin", cover=0)],
    "leggings": [fit("thigh", scale=0.95), fit("shin", cover=0.93, scale=0.93)],
}

# (id, pattern, colours, price, cut); index 0 of each slot is the default and always owned.
SHIRTS = [
    ("shirt_coral", "Plain", ("#E87A6E",), 0, "t-shirt"),
    ("shirt_sky_stripes", "Stripes", ("#5AA9E6", "#FFFFFF"), 300, "long sleeves"),
    ("shirt_mint_dots", "Dots", ("#6CC9A1", "#FFFFFF"), 500, "blouse"),
    ("shirt_lemon_checks", "Checks", ("#F2C94C", "#FFFFFF"), 800, "rolled sleeves"),
    ("shirt_rose_flowers", "Flowers", ("#F4A7B9", "#FFF6E9"), 1200, "tank"),
    ("shirt_navy_stripes", "Stripes", ("#2F4E8C", "#F7C948"), 1500, "jumper"),
]
JEANS = [
    ("jeans_denim", "Plain", ("#3E5F8A",), 0, "jeans"),
    ("jeans_khaki", "Plain", ("#B59B6A",), 300, "capri"),
    ("jeans_plum_checks", "Checks", ("#6E4A7E", "#B79CD9"), 600, "wide"),
    ("jeans_cream_dots", "Dots", ("#EFE3CF", "#C0392B"), 900, "shorts"),
    ("jeans_charcoal_stripes", "Stripes", ("#3A3F4A", "#9AA3B0"), 1200, "leggings"),
]
# A dress covers the skirt, the top and the legs: (id, pattern, colours, price, cut). The cut sizes
# the skirt against her everyday one: (width, length, depth).
DRESSES = [
    ("dress_lavender", "Plain", ("#B79CD9",), 0, (1, 1, 1)),
    ("dress_pink_flowers", "Flowers", ("#F4A7B9", "#FFFFFF"), 800, (1.1, 1.55, 1.1)),   # long, to the ankles
    ("dress_teal_dots", "Dots", ("#2BB3A3", "#FFFFFF"), 1200, (1.3, 0.8, 1.3)),         # short and full
    ("dress_sun_stripes", "Stripes", ("#F39C4B", "#FFF6E9"), 1500, (0.92, 1.3, 0.95)),  # a slim midi
    ("dress_wine_checks", "Checks", ("#8E2F45", "#F4D7DD"), 2000, (1.2, 1.75, 1.2)),    # a full gown
]
DRESS_MATERIALS = ["mother_dress", "mother_shirt", "mother_trousers"]


def player():
    """The `Player` component's fields, as plain data for a generator's YAML writer."""
    def choice(material, c):
        cid, _, cols, price, cut = c
        out = {"material": material, "texture": cid, "color": cols[0], "price": price,
               "buttonImage": cid + "_swatch", "selected": "swatch"}
        if CUTS[cut]: out["cut"] = CUTS[cut]
        return out
    def dress(c):
        cid, _, _, price, cut = c
        return {"material": list(DRESS_MATERIALS), "texture": [cid, cid + "_top", cid + "_legs"], "price": price,
                "cut": list(cut), "buttonImage": cid + "_swatch", "selected": "swatch"}
    return {"isFree": True, "playerName": NAME, "skirt": "./hips/skirt",
            "shirts": [choice("mother_shirt", c) for c in SHIRTS],
            "jeans": [choice("mother_trousers", c) for c in JEANS],
            "dresses": [dress(c) for c in DRESSES]}


def assets():
    """Textures, swatches and the three white materials the wardrobe retextures."""
    out = [{"Sprite": {"name": "swatch", "shape": "circle"}}]
    def fabric(name, pattern, cols):
        out.append({"ProceduralTexture": {"name": name, "kind": "Fabric", "pattern": pattern, "colors": list(cols)}})
    for cid, pattern, cols, *_ in SHIRTS + JEANS + DRESSES:
        fabric(cid, pattern, cols)
        out.append({"Sprite": {"name": cid + "_swatch", "shape": "circle", "texture": cid}})
    for cid, pattern, cols, *_ in DRESSES:
        # the top in the same cloth; the legs in its darker first colour, as tights
        fabric(cid + "_top", pattern, cols)
        fabric(cid + "_legs", "Plain", (darker(cols[0]),))
    for name, first in (("mother_shirt", SHIRTS[0][0]), ("mother_trousers", JEANS[0][0]), ("mother_dress", DRESSES[0][0])):
        out.append({"Material": {"name": name, "color": "#FFFFFF", "texture": first, "smoothness": 0.15}})
    return out


def darker(hex_colour, k=0.55):
    r, g, b = (int(hex_colour[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02X%02X%02X" % (int(r * k), int(g * k), int(b * k))
