"""The selection canvas of the gameplay scene (/UserCanvas with its UserSelection): the doctor,
dress shop, change-dress, baby-item and grocery panels, their pictures and the coin balance.

Used by make_mainscene.py, which hands over its layout helpers:

    user_canvas = selection_panels.build(helpers)
    gallery_scene = selection_panels.gallery(helpers)
"""

import wardrobe

US = "/UserCanvas:UserSelection"

DOCTORS = [("Alex", "Family doctor", "doctor_alex", 500), ("Jacob", "Obstetrician", "doctor_jacob", 1000),
           ("Selene", "Senior midwife", "doctor_selene", 1500)]
# The mother's dresses (tools/wardrobe.py): 0 is her everyday one, 1 to 4 are for sale; the
# swatches are the wardrobe's and so are the prices (the panel writes them again from her Player).
DRESS_TITLES = {"dress_lavender": "Everyday", "dress_pink_flowers": "Pink Blossom", "dress_teal_dots": "Teal Dots",
                "dress_sun_stripes": "Sun Stripes", "dress_wine_checks": "Wine Check"}
LOOKS = [(DRESS_TITLES.get(cid, cid), cid + "_swatch", price) for cid, _, _, price, *_ in wardrobe.DRESSES]
DRESSES = LOOKS[1:5]
ITEMS = [("Baby bottle", "bottle", 500), ("Pacifier", "pacifier", 700), ("Diapers", "diapers", 1000),
         ("Stroller", "stroller", 1500), ("Cot", "crib", 2000)]
# The same panel as the pharmacy's counter (level 6 switches to this stock): the prices are the panel's.
PHARMACY = [("Vitamins", "vitamins", 500), ("Iron tablets", "iron_tablets", 700), ("Folic acid", "folic_acid", 1000),
            ("Omega-3", "omega3", 1500), ("Belly balm", "belly_balm", 2000)]
PRODUCTS = [("Apples", "apple", 60), ("Milk", "milk", 40), ("Bread", "bread", 50), ("Eggs", "eggs", 70),
            ("Cheese", "cheese", 120), ("Carrots", "carrot", 30), ("Bananas", "banana", 45), ("Juice", "juice", 80),
            ("Tomatoes", "tomato", 35), ("Fish", "fish", 150), ("Rice", "rice", 90), ("Water", "water", 25)]


def price_tag(h, name, amount, pos, size=(200, 64), fs=40):
    """A coin and a price; the label is the price text the logic may write."""
    return h.o(name, [h.rt(pos, size)], [
        h.icon("Coin", "coin", (-size[0] / 2 + 30, 0), (52, 52)),
        h.label("Amount", str(amount), (24, 0), (size[0] - 60, size[1]), fs, h.INK, style="Bold", align="MiddleLeft"),
    ])


def card(h, name, pos, size, children, color=None):
    return h.o(name, [h.rt(pos, size), h.img("panel", color or "#FFFFFF")], children)


def shop_footer(h, order_name, leave_name, y):
    """Done (confirms what was bought) and Not now (only while nothing there is affordable)."""
    return [
        h.pill(order_name, "Done", [(US, "OnOrder")], (170, y), (320, 110), h.GREEN, "check", key="Action"),
        # Escape (the gamepad's B) leaves too, when leaving is offered.
        h.pill(leave_name, "Not now", [(US, "LeaveShop")], (-170, y), (320, 110), "#B9A89A", "close", active=False, key="Back"),
    ]


def doctor_panel(h):
    cards = []
    for n, (who, role, picture, price) in enumerate(DOCTORS):
        x = (n - 1) * 440
        cards.append(card(h, f"Doctor{n}", (x, 20), (400, 560), [
            h.o("Portrait", [h.rt((0, 130), (240, 240)), h.img(picture, "#FFFFFF", raycastTarget=False)]),
            h.label("Name", f"Dr. {who}", (0, -30), (380, 70), 46, h.INK, style="Bold"),
            h.label("Role", role, (0, -85), (380, 50), 32, "#8A7A70"),
            price_tag(h, "Price", price, (0, -145)),
            h.pill("Book", "Book", [(US, "SelectDoctor", str(n))], (0, -225), (260, 96), h.BLUE, "check", fs=36),
        ]))
    banner = h.o("Done", [h.rt((0, 0), (1100, 300)), h.img("panel", h.GREEN), h.POP], [
        h.icon("Check", "check", (-440, 0), (130, 130)),
        h.o("Text", [h.rt((70, 0), (880, 260)), h.txt("", 44, "#FFFFFF", style="Bold")]),
    ], active=False)
    return h.dim("DoctorPanel", [h.box("Box", "Choose a doctor", (1480, 780), cards + [
        h.label("Hint", "Book an appointment for your check-up.", (0, -335), (1200, 60), 34, "#8A7A70"),
        banner,
    ], h.BLUE, active=True, pos=(0, -60))])


def dress_panel(h):
    cards = []
    for n, (title, swatch, price) in enumerate(DRESSES):
        x = (n - 1.5) * 380
        cards.append(card(h, f"Dress{n}", (x, 50), (350, 540), [
            h.o("Swatch", [h.rt((0, 140), (200, 200)), h.img(swatch, "#FFFFFF", raycastTarget=False)], [
                h.icon("Rim", "ring", (0, 0), (200, 200), "#FFFFFF"),
            ]),
            h.label("Name", title, (0, 5), (330, 60), 38, h.INK, style="Bold"),
            price_tag(h, "Price", price, (0, -55)),
            h.pill("Buy", "Buy", [(US, "SelectDress", str(n))], (0, -130), (240, 90), h.GREEN, "cart", fs=34),
            h.pill("Free", "Free", [(US, "SelectDressOnWatcVideo", str(n))], (0, -218), (240, 76), h.PINK, "video", fs=32),
            h.pill("Cancel", "Cancel", [(US, "CancelDress", str(n))], (0, -130), (240, 90), h.CORAL, "close", fs=34, active=False),
        ]))
    return h.dim("DressPanel", [h.box("Box", "Dress shop", (1600, 800), cards + shop_footer(h, "Order", "NotNow", -330),
                                      h.PINK, active=True, pos=(0, -60))])


def change_dress_panel(h):
    cards = []
    for n, (title, swatch, _) in enumerate(LOOKS):
        x = (n - 2) * 300
        cards.append(card(h, f"Look{n}", (x, 20), (270, 440), [
            h.o("Swatch", [h.rt((0, 90), (200, 200)), h.img(swatch, "#FFFFFF", raycastTarget=False)], [
                h.icon("Rim", "ring", (0, 0), (200, 200), "#FFFFFF"),
            ]),
            h.label("Name", title, (0, -45), (260, 60), 34, h.INK, style="Bold"),
            h.pill("Wear", "Wear", [(US, "ChangeDress", str(n))], (0, -150), (210, 90), h.GREEN, "check", fs=34),
        ]))
    return h.dim("ChangeDressPanel", [h.box("Box", "What will you wear?", (1600, 700), cards + [
        h.label("Hint", "Dresses you own can be worn; buy more in the boutique.", (0, -290), (1300, 60), 32, "#8A7A70"),
    ], h.PINK, active=True, pos=(0, -40))])


def item_panel(h):
    """The baby shop; its other stock, the pharmacy's, is hidden until a level shows it instead."""
    cards = []
    for n, ((title, picture, price), (ph_title, ph_picture, _)) in enumerate(zip(ITEMS, PHARMACY)):
        x = (n - 2) * 300
        def goods(name, title, picture, active=True):
            return h.o(name, [h.rt((0, 0), (270, 500))], [
                h.o("Picture", [h.rt((0, 120), (190, 190)), h.img(picture, "#FFFFFF", raycastTarget=False)]),
                h.label("Name", title, (0, -10), (260, 60), 34, h.INK, style="Bold"),
            ], active=active)
        cards.append(card(h, f"Item{n}", (x, 30), (270, 500), [
            goods("Baby", title, picture),
            goods("Pharmacy", ph_title, ph_picture, active=False),
            price_tag(h, "Price", price, (0, -70), (190, 60), 36),
            h.pill("Buy", "Buy", [(US, "SelectItem", str(n))], (0, -165), (210, 90), h.GREEN, "cart", fs=34),
            h.pill("Cancel", "Cancel", [(US, "CancelItem", str(n))], (0, -165), (210, 90), h.CORAL, "close", fs=32, active=False),
        ]))
    box = h.box("Box", "Baby shop", (1600, 780), cards + shop_footer(h, "Order", "NotNow", -310), h.GREEN, active=True, pos=(0, -60))
    header = box["children"][0]
    other = h.label("PharmacyTitle", "Pharmacy", (0, 0), (1600 * 0.7, 100), 52, "#FFFFFF", style="Bold")
    other["active"] = False
    header["children"].append(other)
    return h.dim("ItemPanel", [box])


def product_panel(h):
    cards = []
    for n, (title, _, _) in enumerate(PRODUCTS):
        col, row = n % 6, n // 6
        cards.append(card(h, f"Product{n}", ((col - 2.5) * 250, 165 - row * 285), (230, 270), [
            # The picture and the price are written by the panel from the product's entry.
            h.o("Picture", [h.rt((0, 65), (120, 120)), h.img("circle", "#FFFFFF", raycastTarget=False)]),
            h.label("Name", title, (0, -16), (220, 46), 30, h.INK, style="Bold"),
            price_tag(h, "Price", "", (0, -54), (150, 46), 32),
            h.pill("Buy", "Buy", [(US, "SelectProduct", str(n))], (0, -102), (180, 62), h.GREEN, "cart", fs=28),
            h.pill("Cancel", "Cancel", [(US, "CancelProduct", str(n))], (0, -102), (180, 62), h.CORAL, "close", fs=26, active=False),
        ]))
    return h.dim("ProductPanel", [h.box("Box", "Groceries", (1600, 800), cards + shop_footer(h, "Order", "NotNow", -330),
                                        h.GOLD, active=True, pos=(0, -60))])


def selection(h):
    P = "./"
    def entries(panel, prefix, count, build):
        return h.FList([h.Flow(build(f"{P}{panel}/Box/{prefix}{n}", n)) for n in range(count)])
    return {"UserSelection": h.Flow(
        done="./DoctorPanel/Box/Done", doneText="./DoctorPanel/Box/Done/Text",
        orderDress="./DressPanel/Box/Order", orderItem="./ItemPanel/Box/Order", orderProduct="./ProductPanel/Box/Order",
        dress=entries("DressPanel", "Dress", len(DRESSES), lambda e, n: dict(
            dressInfo=f"{e}/Swatch", select=f"{e}/Buy", cancel=f"{e}/Cancel", WatchVideo_select=f"{e}/Free",
            dressPriceText=f"{e}/Price/Amount", orderdress=False)),
        obtainedDress=entries("ChangeDressPanel", "Look", len(LOOKS), lambda e, n: dict(dressInfo=f"{e}/Swatch", select=f"{e}/Wear")),
        item=entries("ItemPanel", "Item", len(ITEMS), lambda e, n: dict(itemInfo=f"{e}/Baby/Picture", select=f"{e}/Buy", cancel=f"{e}/Cancel", orderitem=False)),
        product=entries("ProductPanel", "Product", len(PRODUCTS), lambda e, n: dict(
            product=f"{e}/Picture", productImage=PRODUCTS[n][1], productPriceText=f"{e}/Price/Amount",
            productPrice=PRODUCTS[n][2], select=f"{e}/Buy", cancel=f"{e}/Cancel", orderproduct=False)),
        leaveDress="./DressPanel/Box/NotNow", leaveItem="./ItemPanel/Box/NotNow", leaveProduct="./ProductPanel/Box/NotNow",
        coinsText="./Coins/Total",
    )}


def build(h):
    panels = [doctor_panel(h), dress_panel(h), change_dress_panel(h), item_panel(h), product_panel(h)]
    for p in panels:
        p["active"] = False
    # The balance sits over the open panel, where the HUD's is dimmed.
    coins = h.o("Coins", [h.rt((40, -40), (330, 96), (0, 1), (0, 1)), h.img("pill", "#FFFFFFE6")], [
        h.icon("Coin", "coin", (-115, 0), (72, 72)),
        h.label("Total", "0", (35, 0), (240, 80), 46, h.INK, style="Bold", align="MiddleLeft"),
    ])
    return h.o("UserCanvas", [h.rt(stretch=True), {"Canvas": h.Flow(sortingOrder=4)}, selection(h)], panels + [coins], active=False)


PANELS = ["DoctorPanel", "DressPanel", "ChangeDressPanel", "ItemPanel", "ProductPanel"]
GALLERY_PERIOD = 3.0

# The scripted people, each in one state: (caption, prefab, bools, state played, prop behind them).
ACTORS = [("Seated", "guest1", ["sit"], "", "chair"), ("Talking, seated", "guest2", ["sit", "sittalk1"], "", "chair"),
          ("Standing", "guest3", ["Stand"], "", None), ("Typing", "nurse", ["Type"], "", "desk"),
          ("Picking up", "pharmacist", ["Pick"], "", None), ("Celebrating", "husband", [], "Celebrate", None),
          ("In uniform", "boy", [], "", None)]


def stage(h):
    """The acted steps of the people (NPCAnimation, ChangeAnimation) and a child in uniform, side by side."""
    people, labels = [], []
    for i, (caption, prefab, bools, play, prop) in enumerate(ACTORS):
        # The camera looks down -z, so the first actor stands furthest along +x, on the left.
        x = ((len(ACTORS) - 1) / 2 - i) * 1.05
        preset = h.Flow(bools=h.V(*bools))
        if play: preset["play"] = play
        kids = [h.Flow(prefab=prefab, name=prefab.capitalize())]
        if prop == "chair": kids.insert(0, h.Flow(prefab="chair", name="Chair", position=h.V(0, 0, -0.12)))
        if prop == "desk": kids.insert(0, h.Flow(prefab="desk", name="Desk", position=h.V(0, 0, 0.55), rotation=h.V(0, 180, 0), scale=h.V(0.7, 1, 0.8)))
        people.append(h.o(f"Actor{i}", [{"AnimatorPreset": preset}], kids, position=h.V(x, 0, 0)))
        labels.append(h.o(f"Caption{i}", [h.rt((-675 + i * 225, 300), (230, 60), (0.5, 0)), h.txt(caption, 30, "#FFFFFF", style="Bold", outline=True)]))
    return h.o("Stage", [], [
        h.o("Sun", [{"Light": h.Flow(type="Directional", intensity=1.1, shadows="Soft")}], rotation=h.V(50, 150, 0)),
        h.o("Ground", [{"MeshRenderer": h.Flow(mesh="plane", material="lawn")}], scale=h.V(40, 1, 40)),
        h.o("Captions", [h.rt(stretch=True), {"Canvas": h.Flow(sortingOrder=1)}], labels),
    ] + people, active=False)


def gallery(h):
    """PanelGallery: each selection panel on its own, then the people's acted steps, each for three seconds."""
    canvas = build(h)
    canvas["active"] = True
    canvas["components"].append({"ShowInTurn": h.Flow(items=h.V(*[f"./{p}" for p in PANELS] + ["/Stage"]), period=GALLERY_PERIOD)})
    return {"scene": "PanelGallery", "objects": [
        h.o("Camera", [{"Camera": h.Flow(fieldOfView=45.0)}], position=h.V(0, 1.3, 6.2), rotation=h.V(6, 180, 0)),
        canvas, stage(h),
    ]}


# ------------------------------------------------------------------ the groceries in the house
# What the grocery panel sells, as it shows up on the dining table behind the delivery fade
# (/Products/Product1..12, the level controller's Product): small models in the panel's order.
TABLE = (-5.0, 0.855, 5.6)   # top of the dining table in the kitchen
GROCERY_COLOURS = {"g_apple": "#D8343C", "g_milk": "#FBFBF6", "g_carton_blue": "#4F86C6", "g_crust": "#B8773A",
                   "g_eggs": "#F7EBD6", "g_carton": "#B9A07A", "g_cheese": "#F6C83E", "g_carrot": "#EE7A22",
                   "g_stalk": "#4FA34A", "g_banana": "#F5D547", "g_juice": "#F39A2B", "g_tomato": "#E0412F",
                   "g_fish": "#7FA7C9", "g_rice": "#EFE3C6", "g_rice_label": "#78B46A", "g_water": "#9FD3F2CC",
                   "g_cap": "#2E6FD0"}


def part(h, name, mesh, material, pos, scale, rot=None):
    d = dict(position=h.V(*pos), scale=h.V(*scale))
    if rot: d["rotation"] = h.V(*rot)
    return h.o(name, [{"MeshRenderer": h.Flow(mesh=mesh, material=material)}], **d)


def grocery(h, n):
    """The parts of product n (0-based, in PRODUCTS order), standing on y = 0."""
    P = lambda *a, **k: part(h, *a, **k)
    return [
        [P("Apple1", "sphere", "g_apple", (0, 0.045, 0), (0.09, 0.09, 0.09)), P("Apple2", "sphere", "g_apple", (0.09, 0.045, 0.03), (0.09, 0.09, 0.09)),
         P("Stem", "cylinder", "g_stalk", (0, 0.095, 0), (0.01, 0.02, 0.01))],
        [P("Carton", "box", "g_milk", (0, 0.1, 0), (0.08, 0.2, 0.08)), P("Band", "box", "g_carton_blue", (0, 0.08, 0), (0.082, 0.06, 0.082)),
         P("Top", "wedge", "g_milk", (0, 0.215, 0), (0.08, 0.03, 0.08))],
        [P("Loaf", "roundedbox", "g_crust", (0, 0.05, 0), (0.24, 0.1, 0.12))],
        [P("Carton", "box", "g_carton", (0, 0.025, 0), (0.18, 0.05, 0.1))] +
        [P(f"Egg{i}", "sphere", "g_eggs", (-0.055 + 0.055 * i, 0.065, 0), (0.045, 0.055, 0.045)) for i in range(3)],
        [P("Wedge", "wedge", "g_cheese", (0, 0.04, 0), (0.14, 0.08, 0.11))],
        [P(f"Carrot{i}", "cone", "g_carrot", (0.0, 0.02 + 0.03 * i, -0.02 + 0.04 * i), (0.035, 0.16, 0.035), (0, 0, 90)) for i in range(2)] +
        [P("Tops", "sphere", "g_stalk", (0.1, 0.04, 0), (0.05, 0.05, 0.08))],
        [P(f"Banana{i}", "capsule", "g_banana", (0.0, 0.025, -0.03 + 0.03 * i), (0.04, 0.1, 0.04), (0, 20 * i, 80)) for i in range(3)],
        [P("Carton", "box", "g_juice", (0, 0.085, 0), (0.075, 0.17, 0.075)), P("Straw", "cylinder", "g_stalk", (0.02, 0.19, 0), (0.008, 0.05, 0.008))],
        [P("Tomato1", "sphere", "g_tomato", (0, 0.035, 0), (0.075, 0.07, 0.075)), P("Tomato2", "sphere", "g_tomato", (0.08, 0.035, 0.02), (0.075, 0.07, 0.075)),
         P("Leaf", "sphere", "g_stalk", (0, 0.072, 0), (0.03, 0.01, 0.03))],
        [P("Body", "capsule", "g_fish", (0, 0.03, 0), (0.06, 0.11, 0.05), (0, 0, 90)), P("Tail", "wedge", "g_fish", (0.14, 0.03, 0), (0.05, 0.06, 0.02), (0, 0, 90))],
        [P("Bag", "roundedbox", "g_rice", (0, 0.07, 0), (0.11, 0.14, 0.06)), P("Label", "box", "g_rice_label", (0, 0.07, 0.031), (0.08, 0.05, 0.002))],
        [P("Bottle", "cylinder", "g_water", (0, 0.11, 0), (0.07, 0.22, 0.07)), P("Cap", "cylinder", "g_cap", (0, 0.23, 0), (0.03, 0.02, 0.03))],
    ][n]


def products(h):
    """/Products: hidden until the delivery fade shows the ordered ones, laid out on the dining table."""
    items = []
    for n, (title, _, _) in enumerate(PRODUCTS):
        col, row = n % 4, n // 4
        items.append(h.o(f"Product{n + 1}", [], grocery(h, n), active=False,
                         position=h.V(-0.57 + 0.38 * col, 0, -0.27 + 0.27 * row)))
    return h.o("Products", [], items, position=h.V(*TABLE))


def assets(h):
    return [{"Material": h.Flow(name=name, color=colour, smoothness=0.3)} for name, colour in GROCERY_COLOURS.items()]
