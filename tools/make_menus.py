#!/usr/bin/env python3
"""Writes the front end's content: the scenes "MainMenu", "CharacterSelection" and "LevelSelector"
(content/scenes/) and the wardrobe's cloths and swatches (content/assets/wardrobe.yaml, from
tools/wardrobe.py), plus the menus' pictures (content/assets/menus.yaml).

    python3 tools/make_menus.py

Then run tools/make_characters.py and tools/make_mainscene.py, which use the materials declared here.
"""
import os, sys, yaml
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wardrobe
from ui_lib import *  # palette, YAML styles and UI builders

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

def flow(x):
    if isinstance(x, dict): return Flow({k: flow(v) for k, v in x.items()})
    if isinstance(x, list): return FList(flow(v) for v in x)
    return x

# The story's levels as the selector names them, by global index.
LEVEL_TITLES = ["Good Morning", "Morning Workout", "Green Thumb", "School Morning", "Chicken Run", "First Check-up",
                "Pharmacy Run", "Family Dinner", "Grocery Day", "Nursery Plans", "Boutique Day", "Baby Shower",
                "Prenatal Yoga", "Breakfast in Bed", "Pizza Party", "Ultrasound", "Walk in the Park", "Spring Cleaning",
                "School Pickup", "The Baby's Room", "Hospital Bag", "It's Time", "Welcome, Baby", "First Feed",
                "Going Home", "Night Shift", "Ward Round", "Daddy Day Care", "Emergency", "Discharge Day",
                "Family Picnic", "Colic Night", "Bath Time", "Busy Morning", "First Birthday"]
MODES = [("Expecting", 0, 10, CORAL), ("Getting Ready", 10, 20, BLUE), ("Baby's Here", 20, 30, GREEN), ("Family Life", 30, 35, "#9B8BD6")]
DAILY = [100, 200, 300, 400, 500, 750, 1500]

def sound_manager():
    # The boot scene's sound manager stays for the whole run; this one stands in when a menu is started on its own.
    return o("SoundManager", [{"AudioSource": Flow(playOnAwake=False)},
                              {"SoundManager": Flow(musicSource="./:AudioSource", soundSource="./Effects:AudioSource", backgroundMusic="music",
                                                    buttonClickSound="click", successSound="success", failSound="fail",
                                                    pickDropSound="pick", textSound="tick")}],
             [o("Effects", [{"AudioSource": Flow(playOnAwake=False)}])])

def menu_canvas(name, order, children, active=True):
    """A canvas that keeps the whole 1920x1080 layout in view, whatever the window's shape."""
    return o(name, [rt(stretch=True), {"Canvas": Flow(sortingOrder=order, expand=True)}], children, active)

def backdrop():
    return o("Backdrop", [rt(stretch=True)], [
        o("Wash", [rt(stretch=True), img("backdrop", "#FCEEE4", raycastTarget=False)]),
        o("GlowRose", [rt((90, -60), (900, 900), (0, 1)), img("circle", "#F7CFC266", raycastTarget=False)]),
        o("GlowHoney", [rt((-60, 40), (1100, 1100), (1, 0)), img("circle", "#F8DFB066", raycastTarget=False)]),
        o("GlowMint", [rt((-260, -170), (420, 420), (1, 1)), img("circle", "#D6EBD255", raycastTarget=False)]),
    ])

def coins_bar(plus_target):
    return o("CoinsBar", [rt((40, -40), (330, 96), (0, 1), (0, 1)), img("pill", "#FFFFFFE6")], [
        icon("Coin", "coin", (-115, 0), (72, 72)),
        label("Total", "0", (35, 0), (220, 80), 46, INK, style="Bold", align="MiddleLeft"),
        o("Plus", [rt((130, 0), (60, 60)), img("circle", GREEN), button((plus_target, "ShowVideoWatch"))], [icon("Icon", "plus", (0, 0), (36, 36))]),
    ])

def corner(btn, pivot):
    btn["components"][0]["RectTransform"]["pivot"] = V(*pivot)
    return btn

def scene_file(name, note, objects):
    path = os.path.join(ROOT, "content/scenes", name + ".yaml")
    with open(path, "w") as fh:
        fh.write(note)
        fh.write("# Written by tools/make_menus.py; change the generator, not this file.\n")
        yaml.dump({"scene": name, "objects": objects}, fh, Dumper=Dumper, sort_keys=False, width=160, allow_unicode=True)

def camera(color="#FCEEE4", **kw):
    return o("Camera", [{"Camera": Flow(drawSky=False, backgroundColor=color, **kw)}])

# ------------------------------------------------------------------ MainMenu
MM = "/MenuManager:MainMenuManager"

def reward_tile(i, amount):
    x = (i - 3) * 190
    big = i == len(DAILY) - 1
    return o(f"Day{i + 1}", [rt((x, -10), (170, 250)), img("panel", "#FFFFFF" if not big else "#FFE9A8"), button(),
                             {"ScaleAnimation": Flow(initialScale=V(0.92, 0.92, 0.92), duration=0.6, easeType="easeInOutSine", loopType="pingPong", enabled=False)}], [
        label("Day", f"Day {i + 1}", (0, 90), (160, 50), 32, INK, style="Bold"),
        icon("Coin", "gift" if big else "coin", (0, 10), (86, 86), PINK if big else "#FFFFFF"),
        label("Amount", str(amount), (0, -70), (160, 56), 38, INK, style="Bold"),
        o("Collected", [rt((0, 0), (170, 250)), img("panel", "#6CC070CC", raycastTarget=False)], [icon("Check", "check", (0, 0), (100, 100))], active=False),
    ])

rewards_panel = dim("RewardsPanel", [box("Box", "Daily rewards", (1500, 620), [
    label("Message", "A gift for every day you visit. Tap today's to collect it.", (0, 190), (1300, 60), 36),
    o("Days", [rt((0, -30), (1400, 300))], [reward_tile(i, a) for i, a in enumerate(DAILY)]),
], GOLD, active=True)], extra=[{"Panel": Flow(choices=V(*[f"./Box/Days/Day{i + 1}" for i in range(len(DAILY))]))}])

success_panel = dim("SuccessPanel", [o("Card", [rt((0, 0), (1000, 560)), img("panel", CREAM), POP], [
    o("Message", [rt((0, 60), (860, 90)), txt("", 52, INK, style="Bold")]),
    o("Header", [rt((0, 270), (720, 110)), img("pill", GOLD, raycastTarget=False)], [label("Title", "Daily reward", (0, 0), (700, 100), 52, "#FFFFFF", style="Bold")]),
    icon("Coin", "coin", (0, 170), (90, 90)),
    pill("Double", "x2 by video", [(MM, "DoubleCoins")], (-200, -150), (380, 116), PINK, "video"),
    pill("OK", "Collect", [(MM, "RewardsCollected")], (210, -150), (320, 116), GREEN, "check", key="Action"),
])], extra=[{"Panel": Flow(choices=V("./Card/OK"))}])

exit_panel = dim("ExitPanel", [box("Box", "Leaving already?", (960, 560), [
    label("Message", "Do you want to close Bellarune?", (0, 40), (820, 90), 44),
    pill("No", "Stay", [(MM, "CloseExit")], (-200, -170), (320, 116), GREEN, "heart", key="Back"),
    pill("Yes", "Quit", [(MM, "Quit")], (200, -170), (320, 116), "#B9A89A", "close"),
], CORAL, active=True)])

mm_offer, mm_result = free_coins_popups(MM)

def small_round(name, sprite, call, x, caption, color, extra=()):
    return o(name, [rt((x, 110), (180, 180), (0.5, 0))], [
        round_button("Button", sprite, call if isinstance(call, list) else [call] if call else [], (0, 20), (0.5, 0.5), 120, color, extra),
        label("Caption", caption, (0, -70), (220, 44), 28, INK),
    ])

play = pill("Play", "Play", [(MM, "PlayLevel")], (0, -60), (520, 150), GREEN, "play", 60, key="Action",
            extra=[{"ScaleAnimation": Flow(initialScale=V(0.94, 0.94, 0.94), duration=0.8, easeType="easeInOutSine", loopType="pingPong")}])
main_canvas = menu_canvas("MenuCanvas", 1, [
    backdrop(),
    icon("Heart", "heart", (0, 330), (110, 110), "#EF8A86"),
    o("Title", [rt((0, 190), (1400, 200)), txt("Bellarune", 150, "#6B4757", style="Bold", raycastTarget=False)]),
    label("Tagline", "A little home, a lot of love", (0, 80), (1200, 60), 40, "#9A7479"),
    play,
    coins_bar(MM),
    corner(round_button("SettingsButton", "settings", [(MM, "OpenSetting")], (-190, -40), (1, 1), 110, BLUE), (1, 1)),
    corner(round_button("ExitButton", "close", [(MM, "OpenExit")], (-40, -40), (1, 1), 110, CORAL, key="Back"), (1, 1)),
    o("Links", [rt((0, 0), (1200, 260), (0.5, 0), (0.5, 0))], [
        small_round("Rate", "star", (MM, "RateUs"), -480, "Rate us", GOLD),
        # the share button carries its own Share, which hands the store link to the share sheet
        small_round("Share", "share", [("./:ButtonSound", "FX_ButtonClick"), ("./:Share", "andriodTxtsharing")], -240, "Share", GREEN,
                    extra=[{"ButtonSound": Flow()}, {"Share": Flow()}]),
        small_round("MoreGames", "gift", (MM, "MoreGames"), 0, "More games", PINK),
        small_round("Privacy", "info", (MM, "Privacy"), 240, "Privacy policy", "#8FA3B8"),
        small_round("Consent", "settings", None, 480, "Ad choices", "#9B8BD6"),
    ]),
    hint("PlayHint", "Tap Play to dress up and start", (0, -60), (330, -40), 0),
])
# the consent button is wired at run time, to the consent form when the service asks for one

# The boxes that wait for an answer are panels: a demo (and a keyboard player) answers the one on top.
for p_ in [exit_panel, mm_offer, mm_result]: p_["components"].append({"Panel": Flow()})
main_canvas["components"].append({"Panel": Flow(choices=V("./Play"))})
mm_panels = menu_canvas("Panels", 5, [rewards_panel, success_panel, settings_box((MM, "CloseSetting")), exit_panel, mm_offer, mm_result])
for child in mm_panels["children"]: child["active"] = False

mm_manager = o("MenuManager", [{"MainMenuManager": Flow(
    mainCanvas="/MenuCanvas", settingPanel="/Panels/SettingBox", exitPanel="/Panels/ExitPanel", rewardsPanel="/Panels/RewardsPanel",
    successPanel="/Panels/SuccessPanel",
    rewards=FList([Flow(rewardButton=f"/Panels/RewardsPanel/Box/Days/Day{i + 1}", rewardAmount=a,
                        animation=f"/Panels/RewardsPanel/Box/Days/Day{i + 1}", collectedMark=f"/Panels/RewardsPanel/Box/Days/Day{i + 1}/Collected")
                   for i, a in enumerate(DAILY)]),
    videoWatchPopup="/Panels/VideoWatchPopup", videoWatchedPopup="/Panels/VideoWatchedPopup",
    videoWatchedText="/Panels/VideoWatchedPopup/Box/Message", videoNotAvailable="videoNotAvailble", videoWatched="videoWatched",
    coinsBar="/MenuCanvas/CoinsBar", ManageConsent_btn="/MenuCanvas/Links/Consent/Button")}])
mm_onboarding = o("OnBoarding", [{"OnBoardingManager": Flow(key="OnboardingMenuPlay", OnOffWait=1.5,
                                                           EnableDisable=Flow(OnItems=V("/MenuCanvas/PlayHint")))}])

scene_file("MainMenu", "# The main menu: the daily-reward calendar on entry, the coin balance, play, settings, exit,\n"
           "# rate, more games, the privacy policy, ad choices and free coins for a video.\n",
           [camera(), sound_manager(), mm_manager, main_canvas, mm_panels, mm_onboarding, {"prefab": "AdBreakPanel"}])

# ------------------------------------------------------------------ CharacterSelection
PSM = "/SelectionManager:PlayerSelectionManager"

def view(name, pos, rot):
    return o(name, [], position=V(*pos), rotation=V(*rot))

mother = {"prefab": "mother", "name": "Mother", "position": V(0, 0, 0), "rotation": V(0, 0, 0),
          "components": FList([{"Player": flow(wardrobe.player())}])}
room = o("Room", [], [
    o("Floor", [{"MeshRenderer": Flow(mesh="plane", material="wardrobe_floor")}], scale=V(12, 1, 12)),
    o("Wall", [{"MeshRenderer": Flow(mesh="box", material="wardrobe_wall")}], position=V(0, 2, -2.2), scale=V(12, 4, 0.2)),
    o("Rug", [{"MeshRenderer": Flow(mesh="cylinder", material="wardrobe_rug")}], position=V(0, 0.01, 0), scale=V(1.8, 0.02, 1.8)),
    o("Mirror", [{"MeshRenderer": Flow(mesh="roundedbox", material="wardrobe_mirror")}], position=V(-1.4, 1.1, -2.0), scale=V(0.9, 1.9, 0.06)),
    o("Shelf", [{"MeshRenderer": Flow(mesh="roundedbox", material="wardrobe_shelf")}], position=V(2.2, 0.9, -1.9), scale=V(1.2, 1.8, 0.5)),
])
views = o("Views", [], [
    view("Default", (-0.75, 1.05, 3.6), (4, 180, 0)),
    view("Shirt", (-0.5, 1.2, 2.8), (6, 180, 0)),
    view("Jean", (-0.5, 0.75, 2.8), (8, 180, 0)),
    view("Dress", (-0.6, 0.95, 2.9), (5, 180, 0)),
])

# The slot on show is the one tab that cannot be pressed: it is drawn in full, the others muted.
TAB_TINTS = dict(normalColor="#D2D2D2B3", highlightedColor="#EBEBEBE6", pressedColor="#A0A0A0FF", selectedColor="#EBEBEBE6",
                 disabledColor="#FFFFFFFF", colorMultiplier=1.0, fadeDuration=0.1)

def tab(name, caption, x, color):
    t = pill(name, caption, [(PSM, "ButtonClick")], (x, 330), (220, 90), color, fs=32)
    t["components"][2]["Button"]["colors"] = Flow(TAB_TINTS)
    return t

template = o("ChoiceTemplate", [rt((0, 0), (150, 150)), img("swatch", "#FFFFFF"), button((PSM, "ButtonClick"))], [
    o("Worn", [rt((0, 0), (176, 176)), img("ring", GREEN, raycastTarget=False)], [icon("Check", "check", (52, -52), (52, 52), GREEN)], active=False),
    o("Lock", [rt((48, 48), (58, 58)), img("circle", "#4A3B35CC", raycastTarget=False)], [icon("Icon", "lock", (0, 0), (34, 34))], active=False),
], active=False)

selection_panel = o("SelectionPanel", [rt((-40, 0), (780, 920), (1, 0.5), (1, 0.5)), img("panel", "#FFF8EEF0")], [
    label("Title", "Wardrobe", (0, 410), (700, 80), 54, INK, style="Bold"),
    tab("ShirtTab", "Shirts", -240, CORAL), tab("JeanTab", "Trousers", 0, BLUE), tab("DressTab", "Dresses", 240, PINK),
    o("Choices", [rt((0, 40), (720, 480)), {"GridLayoutGroup": Flow(cellSize=V(150, 150), spacing=V(34, 34), constraintCount=3)}], [template]),
    o("PriceBar", [rt((0, -250), (300, 84)), img("pill", "#FFFFFFE6")], [
        label("Price", "0", (30, 0), (200, 70), 42, INK, style="Bold", align="MiddleLeft"),
        icon("Coin", "coin", (-90, 0), (64, 64)),
    ], active=False),
    round_button("Cancel", "close", [(PSM, "ButtonClick")], (-280, -370), (0.5, 0.5), 110, "#B9A89A"),
    pill("WatchVideo", "Free", [(PSM, "ButtonClick")], (-90, -370), (230, 110), PINK, "video", 34),
    pill("Confirm", "Continue", [(PSM, "ButtonClick")], (200, -370), (300, 120), GREEN, None, 42, key="Action"),
])
# the main button's picture changes with the state; its caption is its only text
selection_panel["children"][-1]["components"][1] = img("confirm_start", "#FFFFFF")

cs_offer, cs_result = free_coins_popups(PSM)
cs_canvas = menu_canvas("MainCanvas", 1, [
    coins_bar(PSM),
    corner(round_button("BackButton", "arrow_left", [(PSM, "ButtonClick")], (40, -160), (0, 1), 110, BLUE, key="Back"), (0, 1)),
    selection_panel,
    # the line stands left of the panel, where it covers no swatch
    hint("TryOnHint", "Tap a colour to try it on", (-440, 120), (-100, -60), 0, line_pos=(-760, -60), line_align="MiddleRight"),
])
cs_canvas["children"][-1]["components"][0]["RectTransform"]["anchorMin"] = V(1, 0.5)
cs_canvas["children"][-1]["components"][0]["RectTransform"]["anchorMax"] = V(1, 0.5)
for p_ in [cs_offer, cs_result]: p_["components"].append({"Panel": Flow()})
selection_panel["components"].append({"Panel": Flow(choices=V("./Confirm"))})
cs_popups = menu_canvas("Popups", 5, [cs_offer, cs_result])
for child in cs_popups["children"]: child["active"] = False

P = "/MainCanvas/SelectionPanel"
cs_selection = o("Selection", [{"PlayerSelection": Flow(
    player="/Mother", confirmButton=f"{P}/Confirm", WatchVideo_To_Unlock_Button=f"{P}/WatchVideo", cancelButton=f"{P}/Cancel",
    priceBar=f"{P}/PriceBar", textureButtonTemplate=f"{P}/Choices/ChoiceTemplate", shirtCustomizationButton=f"{P}/ShirtTab",
    jeanCustomizationButton=f"{P}/JeanTab", dressCustomizationButton=f"{P}/DressTab", cameraTransform="/Camera",
    defaultCameraPosition="/Views/Default", shirtCameraPosition="/Views/Shirt", jeanCameraPosition="/Views/Jean",
    dressCameraPosition="/Views/Dress", MainCanvas="/MainCanvas")}])
cs_manager = o("SelectionManager", [{"PlayerSelectionManager": Flow(
    coinsBar="/MainCanvas/CoinsBar", exitButton="/MainCanvas/BackButton", select="confirm_select", start="confirm_start", buy="confirm_buy",
    playerSelectionPanel=P, videoWatchPopup="/Popups/VideoWatchPopup", videoWatchedPopup="/Popups/VideoWatchedPopup",
    videoWatchedText="/Popups/VideoWatchedPopup/Box/Message", videoNotAvailble="videoNotAvailble", videoWatched="videoWatched")}])
cs_onboarding = o("OnBoarding", [{"OnBoardingManager": Flow(key="OnboardingWardrobe", OnOffWait=1.0,
                                                           EnableDisable=Flow(OnItems=V("/MainCanvas/TryOnHint")))}])
cs_camera = o("Camera", [{"Camera": Flow(fieldOfView=40.0, drawSky=False, backgroundColor="#F6E3D8")}], position=V(-0.75, 1.05, 3.6), rotation=V(4, 180, 0))
sun = o("Sun", [{"Light": Flow(type="Directional", intensity=1.1, shadows="Soft")}], rotation=V(40, 160, 0))
scene_file("CharacterSelection", "# The wardrobe: the mother in her dressing room, a tab per slot, a button per choice, and\n"
           "# the main button that continues, wears or buys; free coins for a video.\n",
           [sun, cs_camera, room, mother, views, sound_manager(), cs_selection, cs_manager, cs_canvas, cs_popups, cs_onboarding,
            {"prefab": "AdBreakPanel"}])

# ------------------------------------------------------------------ LevelSelector
CL = "/SelectorManager:CLManager"

def level_button(g, k, color):
    x = (k % 5 - 2) * 290
    y = 110 - (k // 5) * 260
    return o(f"Level{g}", [rt((x, y), (250, 220)), img("level_locked", "#FFFFFF"), button((CL, "LevelSelect", str(g))),
                           {"ScaleAnimation": Flow(initialScale=V(0.92, 0.92, 0.92), duration=0.6, easeType="easeInOutSine", loopType="pingPong", enabled=False)}], [
        label("Number", str(g + 1), (0, 40), (200, 90), 70, color, style="Bold"),
        label("Name", LEVEL_TITLES[g], (0, -55), (240, 60), 26, INK),
        o("Lock", [rt((0, 0), (250, 220)), img("panel", "#4A3B3580", raycastTarget=False)], [icon("Icon", "lock", (90, 75), (56, 56))]),
    ])

mode_buttons, level_panels, mode_refs = [], [], []
for j, (name, first, end, color) in enumerate(MODES):
    x = (j - 1.5) * 400
    mode_buttons.append(o(f"Mode{j}", [rt((x, 300), (370, 110)), img("mode_locked", "#FFFFFF"), button((CL, "SelectMode", str(j))),
                                        {"ScaleAnimation": Flow(initialScale=V(0.95, 0.95, 0.95), duration=0.7, easeType="easeInOutSine", loopType="pingPong", enabled=False)}], [
        label("Label", name, (0, 0), (340, 90), 40, "#FFFFFF", style="Bold", outline=True),
        o("Lock", [rt((150, 30), (60, 60)), img("circle", "#4A3B35CC", raycastTarget=False)], [icon("Icon", "lock", (0, 0), (36, 36))]),
    ]))
    level_panels.append(o(f"Levels{j}", [rt((0, -120), (1500, 560))], [level_button(g, g - first, color) for g in range(first, end)], active=False))
    mode_refs.append(Flow(button=f"/SelectorCanvas/Modes/Mode{j}", sprite=f"mode_open_{j}", levelPanel=f"/SelectorCanvas/LevelPanels/Levels{j}",
                          lockIcon=f"/SelectorCanvas/Modes/Mode{j}/Lock",
                          levelButtons=FList([Flow(button=f"/SelectorCanvas/LevelPanels/Levels{j}/Level{g}", sprite="level_open",
                                                   lockIcon=f"/SelectorCanvas/LevelPanels/Levels{j}/Level{g}/Lock") for g in range(first, end)])))

cl_offer, cl_result = free_coins_popups(CL)
cl_canvas = menu_canvas("SelectorCanvas", 1, [
    backdrop(),
    label("Title", "Choose a level", (0, 430), (1000, 100), 70, "#6B4757", style="Bold"),
    coins_bar(CL),
    corner(round_button("BackButton", "arrow_left", [(CL, "MainMenu")], (40, -160), (0, 1), 110, BLUE, key="Back"), (0, 1)),
    o("Modes", [rt((0, 0), (1700, 140))], mode_buttons),
    o("LevelPanels", [rt(stretch=True)], level_panels),
    o("LevelHint", [rt((0, 205), (1200, 70)), txt("Tap the glowing level to play it", 40, "#FFFFFF", style="Bold", outline=True, raycastTarget=False),
                    {"ScaleAnimation": Flow(initialScale=V(0.9, 0.9, 0.9), duration=0.6, easeType="easeOutBack", loopType="once")}], active=False),
])
for p_ in [cl_offer, cl_result]: p_["components"].append({"Panel": Flow()})
cl_popups = menu_canvas("Popups", 5, [cl_offer, cl_result])
for child in cl_popups["children"]: child["active"] = False
cl_manager = o("SelectorManager", [{"CLManager": Flow(
    mainCanvas="/SelectorCanvas", videoWatchPopup="/Popups/VideoWatchPopup", videoWatchedPopup="/Popups/VideoWatchedPopup",
    videoWatchedText="/Popups/VideoWatchedPopup/Box/Message", videoNotAvailable="videoNotAvailble", videoWatched="videoWatched",
    coinsBar="/SelectorCanvas/CoinsBar", modeButtons=mode_refs)}])
cl_onboarding = o("OnBoarding", [{"OnBoardingManager": Flow(key="OnboardingLevels", OnOffWait=1.0,
                                                           EnableDisable=Flow(OnItems=V("/SelectorCanvas/LevelHint")))}])
scene_file("LevelSelector", "# The level selector: a tab per mode and a button per level, open as far as progress reaches;\n"
           "# the furthest one pulses. A level button stores the level and loads \"Loading\".\n",
           [camera(), sound_manager(), cl_manager, cl_canvas, cl_popups, cl_onboarding, {"prefab": "AdBreakPanel"}])

# ------------------------------------------------------------------ assets
def write_assets():
    with open(os.path.join(ROOT, "content/assets/wardrobe.yaml"), "w") as fh:
        fh.write("# The mother's wardrobe: a cloth and a swatch per choice, and the white materials they retexture.\n")
        fh.write("# Written by tools/make_menus.py from tools/wardrobe.py.\n")
        yaml.dump({"assets": [{k: flow(v)} for a in wardrobe.assets() for k, v in a.items()]}, fh, Dumper=Dumper, sort_keys=False, width=160)
    menus = [
        {"Sprite": Flow(name="level_locked", shape="panel", tint="#D9CEC3")},
        {"Sprite": Flow(name="level_open", shape="panel", tint="#FFFFFF")},
        {"Sprite": Flow(name="mode_locked", shape="pill", tint="#B9A89A")},
        {"Sprite": Flow(name="confirm_start", shape="pill", tint=GREEN)},
        {"Sprite": Flow(name="confirm_select", shape="pill", tint=BLUE)},
        {"Sprite": Flow(name="confirm_buy", shape="pill", tint=GOLD)},
        {"Material": Flow(name="wardrobe_floor", color="#E9D5C1")},
        {"Material": Flow(name="wardrobe_wall", color="#F7E6DA")},
        {"Material": Flow(name="wardrobe_rug", color="#F4A7B9")},
        {"Material": Flow(name="wardrobe_mirror", color="#CFE3EE", smoothness=0.9)},
        {"Material": Flow(name="wardrobe_shelf", color="#C8A27C")},
    ] + [{"Sprite": Flow(name=f"mode_open_{j}", shape="pill", tint=c)} for j, (_, _, _, c) in enumerate(MODES)]
    with open(os.path.join(ROOT, "content/assets/menus.yaml"), "w") as fh:
        fh.write("# Pictures and materials of the menus; written by tools/make_menus.py.\n")
        yaml.dump({"assets": menus}, fh, Dumper=Dumper, sort_keys=False, width=160)

write_assets()
print("menus: MainMenu, CharacterSelection, LevelSelector")
