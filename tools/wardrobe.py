"""The mother's wardrobe: every shirt, pair of trousers and dress a player can try on, with its
price, its cloth and its swatch. Shared by tools/make_mainscene.py (the mother in the levels) and
tools/make_menus.py (the wardrobe scene), which both put the same `Player` on her, and written as
assets (content/assets/wardrobe.yaml) by tools/make_menus.py.

Every choice carries a texture, plain ones included, and the three materials are white, so what
she wears never depends on what she wore before.
"""

NAME = "Mother"

# (id, pattern, colours, price); index 0 of each slot is the default and always owned.
SHIRTS = [
    ("shirt_coral", "Plain", ("#E87A6E",), 0),
    ("shirt_sky_stripes", "Stripes", ("#5AA9E6", "#FFFFFF"), 300),
    ("shirt_mint_dots", "Dots", ("#6CC9A1", "#FFFFFF"), 500),
    ("shirt_lemon_checks", "Checks", ("#F2C94C", "#FFFFFF"), 800),
    ("shirt_rose_flowers", "Flowers", ("#F4A7B9", "#FFF6E9"), 1200),
    ("shirt_navy_stripes", "Stripes", ("#2F4E8C", "#F7C948"), 1500),
]
JEANS = [
    ("jeans_denim", "Plain", ("#3E5F8A",), 0),
    ("jeans_khaki", "Plain", ("#B59B6A",), 300),
    ("jeans_plum_checks", "Checks", ("#6E4A7E", "#B79CD9"), 600),
    ("jeans_cream_dots", "Dots", ("#EFE3CF", "#C0392B"), 900),
    ("jeans_charcoal_stripes", "Stripes", ("#3A3F4A", "#9AA3B0"), 1200),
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
        cid, _, cols, price = c
        return {"material": material, "texture": cid, "color": cols[0], "price": price,
                "buttonImage": cid + "_swatch", "selected": "swatch"}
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
