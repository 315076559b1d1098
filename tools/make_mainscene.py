#!/usr/bin/env python3
"""Writes content/scenes/MainScene.yaml and content/assets/flow_ui.yaml: the gameplay scene's level
controller, HUD, panels, characters and level roots, and the pictures and materials they use.

    python3 tools/make_mainscene.py

Edit the layout here and run it again. Only what every level shares is here: the level files
(content/levels/levelNN.yaml) join through one include pattern and register themselves at load
(GameManager.level, the follow camera's first headings and the cutscene skip table).
"""
import os, sys, types, yaml
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wardrobe
import selection_panels

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GM = "/GameManager:GameManager"

from ui_lib import *  # palette, YAML styles and UI builders

# ------------------------------------------------------------------ HUD
coins_bar = o("CoinsBar", [rt((40, -40), (330, 96), (0, 1), (0, 1)), img("pill", "#FFFFFFE6")], [
    icon("Coin", "coin", (-115, 0), (72, 72)),
    label("Total", "0", (35, 0), (220, 80), 46, INK, style="Bold", align="MiddleLeft"),
    o("Plus", [rt((130, 0), (60, 60)), img("circle", GREEN), button((GM, "ShowVideoWatch"))], [icon("Icon", "plus", (0, 0), (36, 36))]),
])
mini_map = o("MiniMap", [rt((-40, -40), (300, 300), (1, 1), (1, 1)), img("circle", "#E9F3E0E6"),
                         # "viewmap" grows it into view and shrinks it away (content/assets/animation/props.yaml).
                         {"Animator": Flow(runtimeAnimatorController="minimap")},
                         {"MapCanvasController": Flow(radarDistance=22.0)}], [
    o("Rim", [rt((0, 0), (300, 300)), img("ring", "#FFFFFF", raycastTarget=False)]),
])
pause_btn = round_button("PauseButton", "pause", [(GM, "Pause")], (-360, -40), (1, 1), key="Back")
pause_btn["components"][0]["RectTransform"]["pivot"] = V(1, 1)
settings_btn = round_button("SettingsButton", "settings", [(GM, "ShowSetting")], (-360, -170), (1, 1), color=BLUE)
settings_btn["components"][0]["RectTransform"]["pivot"] = V(1, 1)
skip_btn = o("SkipLevelButton", [rt((-40, -360), (300, 96), (1, 1), (1, 1)), img("pill", PINK), button((GM, "SkipLevel"))], [
    icon("Icon", "video", (-100, 0), (60, 60)),
    label("Label", "Skip level", (30, 0), (200, 80), 34, "#FFFFFF", style="Bold"),
])

HINT_PULSE = {"ScaleAnimation": Flow(initialScale=V(0.85, 0.85, 0.85), duration=0.7, easeType="easeInOutSine", loopType="pingPong")}
joystick = o("Joystick", [rt((120, 120), (300, 300), (0, 0), (0, 0)), img("circle", "#FFFFFF55"),
                          {"VirtualJoystick": Flow(handle="./Handle", handleRange=1.0)}], [
    o("Ring", [rt((0, 0), (300, 300)), img("ring", "#FFFFFFAA", raycastTarget=False)]),
    o("Handle", [rt((0, 0), (130, 130)), img("knob", "#FFFFFF", raycastTarget=False)]),
    # The hint hands point at the controls until they are first used (the player's input controller hides them).
    o("HandHint", [rt((70, 90), (110, 110)), img("hand", "#FFFFFF", raycastTarget=False), HINT_PULSE]),
])
sprint = o("Sprint", [rt((-120, 140), (170, 170), (1, 0), (1, 0)), img("circle", "#FFB347"), {"SprintButton": Flow(button="Sprint")}],
           [icon("Icon", "shoe", (0, 0), (96, 96)),
            o("HandHint", [rt((-60, 80), (100, 100)), img("hand", "#FFFFFF", raycastTarget=False), HINT_PULSE])])
action = o("ActionButton", [rt((-330, 330), (190, 190), (1, 0), (1, 0)), img("circle", GREEN),
                            button(("./:ButtonSound", "FX_ButtonClick"), shortcut="Action"), {"ButtonSound": Flow()},
                            {"ScaleAnimation": Flow(initialScale=V(0.7, 0.7, 0.7), duration=0.6, easeType="easeInOutSine", loopType="pingPong")}],
           [icon("Icon", "hand", (0, 0), (110, 110))], active=False)
drag = o("DragPad", [rt(stretch=True), img("backdrop", "#FFFFFF00"), {"DragPad": Flow(sensitivity=0.1)}])
buttons_canvas = o("ButtonsCanvas", [rt(stretch=True), {"Canvas": Flow(sortingOrder=2)}], [drag, joystick, sprint, action])

counter_label = o("CounterLabel", [rt((0, -60), (420, 110), (0.5, 1), (0.5, 1)), txt("", 72, "#FFFFFF", style="Bold", outline=True),
                                   {"SimpleCounter": Flow(time=5.0, clockSound="clock", done="done")}], active=False)
progress = o("ProgressBar", [rt((0, -190), (760, 64), (0.5, 1), (0.5, 1)), img("pill", "#FFFFFFCC")], [
    o("Filler", [rt((0, 0), (744, 48)), img("pill", GREEN, type="Filled", fillMethod="Horizontal", fillAmount=0.0)]),
    label("Caption", "Keep going!", (0, 60), (500, 50), 32, "#FFFFFF", style="Bold", outline=True),
], active=False)

hud = canvas("HUD", 1, [buttons_canvas, coins_bar, mini_map, pause_btn, settings_btn, skip_btn, counter_label, progress])

# ------------------------------------------------------------------ panels
instruction = box("InstructionPanel", "Your tasks", (1180, 640), [
    o("InstructionText", [rt((0, 20), (1040, 380)), txt("", 46, INK, align="UpperLeft", lineSpacing=1.15)]),
    pill("OK", "OK", [(GM, "InstructionsOK")], (0, -250), (300, 110), GREEN, "check", active=False, key="Action",
         extra=[{"ScaleAnimation": Flow(initialScale=V(0.5, 0.5, 0.5), duration=0.3, easeType="easeOutBack", loopType="once")}]),
], active=False)

def stars(y):
    return [icon(f"Star{i}", "star", (x, y + (20 if i == 1 else 0)), (120 if i == 1 else 96,) * 2, GOLD) for i, x in enumerate((-150, 0, 150))]

good_job = dim("GoodJobBox", [box("Box", "Good Job!", (1000, 620), stars(110) + [
    icon("Coin", "coin", (-100, -30), (90, 90)),
    label("Reward", "+500", (75, -30), (220, 90), 64, INK, style="Bold", align="MiddleLeft"),
    pill("DoubleReward", "x2 Reward", [(GM, "DoubleCoins")], (-190, -200), (380, 116), PINK, "video",
         extra=[{"RectMask2D": Flow()}, {"UIMaskEffect": Flow(playOnEnable=True, maskedSprite="./Shine", positionDelta=260.0, speed=300.0, loopTime=2.0)}]),
    pill("Next", "Next", [(GM, "HideVideoWatch")], (210, -200), (300, 116), GREEN, "arrow_right", key="Action"),
], GOLD, active=True, pos=(0, 110))])
# the double button's shine runs across it
good_job["children"][0]["children"][-2].setdefault("children", []).append(
    o("Shine", [rt((260, 0), (120, 116)), img("shine", "#FFFFFF88", raycastTarget=False)]))

# The success rule swaps the picture of the box's first child; it is a badge above the card.
success = dim("SuccessBox", [
    o("Picture", [rt((0, 330), (260, 260)), img("levelComplete", "#FFFFFF", preserveAspect=True, raycastTarget=False),
                  {"ScaleAnimation": Flow(initialScale=V(0.2, 0.2, 0.2), duration=0.6, wait=0.15, easeType="easeOutElastic", loopType="once")}]),
    box("Box", "Level Complete", (1000, 520), [
        label("Message", "Well done! Your coins:", (-60, 40), (600, 90), 44),
        icon("Coin", "coin", (215, 40), (70, 70)),
        o("Score", [rt((330, 40), (160, 80)), txt("0", 48, INK, style="Bold", align="MiddleLeft")]),
        round_button("Home", "home", [(GM, "Home")], (-260, -150), (0.5, 0.5), 130, BLUE),
        round_button("Restart", "restart", [(GM, "Restart")], (-90, -150), (0.5, 0.5), 130, CORAL),
        pill("Next", "Next Level", [(GM, "SuccessNext")], (200, -150), (360, 120), GREEN, "arrow_right", key="Action"),
        hint("NextHint", "Tap Next Level to go on", (200, -150), (150, -70), 0),
    ], GREEN, active=True, pos=(0, -60)),
], extra=[
    # The first-run walkthrough after levels 0 and 1: a pointer on the button to press next.
    {"OnBoardingManager": Flow(tutorialPhases=FList([Flow(interactionButton="./Box/Next", onOff=Flow(OnItems=V("./Box/NextHint")), waitOnOff=0.6)]))},
])

final = dim("SuccessFinalBox", [box("Box", "All Done!", (1080, 720), stars(170) + [
    label("Message", "Your baby is home and the family is happy.\nThank you for playing every level!", (0, -20), (900, 200), 42),
    round_button("Home", "home", [(GM, "Home")], (-170, -240), (0.5, 0.5), 130, BLUE),
    pill("Next", "Play again", [(GM, "SuccessNext")], (120, -240), (360, 120), GREEN, "play", key="Action"),
], GOLD, active=True)])

failed = dim("FailedBox", [box("Box", "Oh no!", (900, 600), [
    label("Message", "That didn't work out.\nTry the level again?", (0, 40), (760, 200), 44),
    round_button("Home", "home", [(GM, "Home")], (-150, -180), (0.5, 0.5), 130, BLUE),
    pill("Restart", "Try again", [(GM, "Restart")], (120, -180), (340, 120), CORAL, "restart", key="Action"),
], "#9B8BD6", active=True)])

pause = dim("PauseBox", [box("Box", "Paused", (860, 640), [
    pill("Resume", "Resume", [(GM, "Resume")], (0, 90), (460, 120), GREEN, "play", key="Back"),
    pill("Restart", "Restart", [(GM, "Restart")], (0, -50), (460, 120), CORAL, "restart"),
    pill("Home", "Home", [(GM, "Home")], (0, -190), (460, 120), BLUE, "home"),
], BLUE, active=True)])

settings = settings_box((GM, "HideSetting"))

notification = dim("Notification", [box("Box", "Note", (980, 560), [
    o("Text", [rt((0, 30), (860, 260)), txt("", 44, INK)]),
    pill("OK", "OK", [(GM, "OKNotification")], (0, -180), (300, 110), GREEN, "check", key="Action"),
], CORAL, active=True)])

get_coins = dim("GetCoins", [box("Box", "Not enough coins", (960, 600), [
    icon("Coin", "coin", (0, 90), (130, 130)),
    label("Message", "Watch a video to get 1000 coins?", (0, -30), (820, 90), 42),
    pill("Watch", "Get coins", [(GM, "ShowVideoWatch"), ("/Panels/GetCoins:Image", "SetActive", "false")], (150, -190), (360, 116), PINK, "video"),
    round_button("Close", "close", [("/Panels/GetCoins:Image", "SetActive", "false")], (-200, -190), (0.5, 0.5), 116, "#B9A89A", key="Back"),
], GOLD, active=True)])

counter = dim("CounterPanel", [o("Clock", [rt((0, 60), (440, 440)), img("circle", CREAM), POP], [
    o("Face", [rt((0, 0), (400, 400)), img("circle", BLUE, type="Filled", fillMethod="Radial360", fillOrigin=2, fillAmount=0.0, raycastTarget=False)]),
    o("Inner", [rt((0, 0), (300, 300)), img("circle", CREAM, raycastTarget=False)]),
    icon("Hand", "clock", (0, 70), (80, 80), INK),
    label("Seconds", "", (0, -30), (260, 130), 96, INK, style="Bold"),
]), label("Caption", "Please wait...", (0, -250), (700, 80), 48, "#FFFFFF", style="Bold", outline=True)],
    extra=[{"ClockCounter": Flow(counterImage="./Clock/Face", counterText="./Clock/Seconds", time=5.0, clockSound="clock", done="done")}])

video_offer, video_result = free_coins_popups(GM)

# The rating prompt: five stars, submit once one is picked, or later; then a thank-you card.
RATE = "/RateCanvas:RateUsCanvas"
def rate_star(i, x):
    return o(f"Star{i}", [rt((x, 0), (136, 136)), img("star_empty", "#E4D6C3"), button((RATE, "PickStar", str(i)))], [
        o("Lit", [rt((0, 0), (136, 136)), img("star", GOLD, raycastTarget=False),
                  {"ScaleAnimation": Flow(initialScale=V(0.6, 0.6, 0.6), duration=0.25, easeType="easeOutBack", loopType="once")}], active=False)])

rate_box = box("RateBox", "Enjoying the game?", (1000, 640), [
    label("Message", "How many stars would you give Bellarune?", (0, 150), (880, 80), 42),
    o("Stars", [rt((0, 20), (800, 150))], [rate_star(i, x) for i, x in zip(range(1, 6), (-300, -150, 0, 150, 300))]),
    label("Hint", "Tap a star, then Submit.", (0, -80), (700, 60), 34, "#8A7A70"),
    pill("Later", "Later", [(RATE, "Later")], (-200, -215), (320, 116), "#B9A89A", "close", key="Back"),
    pill("Submit", "Submit", [(RATE, "SubmitRating")], (200, -215), (320, 116), GREEN, "check", key="Action"),
], GOLD, active=True)
rate_feedback = box("Feedback", "Thank you!", (900, 560), [
    icon("Heart", "heart", (0, 90), (150, 150), PINK),
    label("Message", "Thanks for rating Bellarune!\nYour stars help other families find us.", (0, -40), (800, 140), 40),
    pill("Done", "Done", [(RATE, "RatingDone")], (0, -190), (300, 110), GREEN, "check", key="Action"),
], GREEN, active=False)
rate_canvas = o("RateCanvas", [rt(stretch=True), {"Canvas": Flow(sortingOrder=6)},
                               {"RateUsCanvas": Flow(star_Panel="./RateBox", Stars=V(*[f"./RateBox/Stars/Star{i}/Lit" for i in range(1, 6)]),
                                                     feedback_Panel="./Feedback", Submit_Btn="./RateBox/Submit")}], [
    o("Dim", [rt(stretch=True), {"CanvasGroup": Flow(alpha=0.0)}, img("backdrop", DIM), fade_in(0.2)]), rate_box, rate_feedback], active=False)

promo = o("PromoBanner", [rt((0, 30), (900, 180), (0.5, 0), (0.5, 0)), img("panel", "#FFFFFF"),
                          {"Button": Flow(onClick=Flow(calls(("/Panels/PromoBanner:SuccessBanner", "BannerLink"))))},
                          {"SuccessBanner": Flow(BannerImage="./Art", BannerSprites=V("promo_farm", "promo_bakery", "promo_pets"),
                                                 Bannerurl=V("com.bellarune.farmday", "com.bellarune.bakery", "com.bellarune.petcare"))},
                          {"MoveAnimation": Flow(duration=0.5, delay=0.3, tweenType="easeOutBack", flyFrom="Down")}], [
    o("Art", [rt((-300, 0), (260, 160)), img("promo_farm", "#FFFFFF")]),
    label("Caption", "More games from us", (110, 30), (520, 60), 38, INK, style="Bold"),
    label("Link", "Tap to see it in the store", (110, -30), (520, 50), 30, "#8A7A70"),
], active=False)


panels = canvas("Panels", 5, [good_job, success, final, failed, instruction, notification, get_coins, counter,
                               video_offer, video_result, pause, settings, promo])
# boxes start hidden
for child in panels["children"]:
    child["active"] = False
# The boxes that wait for an answer are panels: a demo (and a keyboard player) answers the one on top
# with the button Back presses, else the one Action presses.
for box_ in [good_job, success, final, failed, instruction, notification, get_coins, counter, video_offer, video_result, pause, settings, rate_box, rate_feedback]:
    box_["components"].append({"Panel": Flow()})

user_canvas = selection_panels.build(types.SimpleNamespace(**globals()))

def car_pedal(name, input_name, value, pos, anchor, size, color, sprite=None, caption=None):
    """An on-screen car control: held down, it holds its input (steering, gas or brake)."""
    kids = [icon("Icon", sprite, (0, 0), (round(size[1] * 0.55), round(size[1] * 0.55)))] if sprite else []
    if caption: kids.append(label("Label", caption, (0, 0), (size[0] - 20, size[1] - 20), 40, "#FFFFFF", style="Bold"))
    return o(name, [rt(pos, size, anchor), img("circle" if sprite else "pill", color),
                    {"CarControlButton": Flow(input=input_name, value=value)}], kids)

rcc_canvas = o("RccCanvas", [rt(stretch=True), {"Canvas": Flow(sortingOrder=3)}], [
    car_pedal("Left", "Steer", -1.0, (110, 120), (0, 0), (190, 190), "#FFFFFF66", sprite="arrow_left"),
    car_pedal("Right", "Steer", 1.0, (330, 120), (0, 0), (190, 190), "#FFFFFF66", sprite="arrow_right"),
    car_pedal("Brake", "Brake", 1.0, (-440, 110), (1, 0), (230, 150), CORAL, caption="BRAKE"),
    car_pedal("Gas", "Gas", 1.0, (-170, 140), (1, 0), (220, 220), GREEN, caption="GAS"),
], active=False)

fader = o("FaderCanvas", [rt(stretch=True), {"Canvas": Flow(sortingOrder=10)}], [
    o("Fader", [rt(stretch=True), img("backdrop", "#2A1E1A"), {"Fader": Flow(color="#2A1E1A", image=".")}],
      [o("FadeText", [rt((0, 0), (1400, 300)), txt("", 64, "#FFFFFF", style="Bold")])]),
])

# ------------------------------------------------------------------ world stand-ins and characters
def character(prefab, name, pos, children=(), extra=()):
    """A playable character: the rig prefab with its controller, movement, animation and input (off until chosen)."""
    c = {"prefab": prefab, "name": name, "tag": "Player", "active": False, "position": V(*pos),
            "components": [
                {"CharacterController": Flow(center=V(0, 0.85, 0), radius=0.3, height=1.7)},
                {"PlayerMove": Flow(b_Animator=True, enabled=False)},
                {"PlayerInputControllerC": Flow(HandImage="/HUD/ButtonsCanvas/Joystick/HandHint", SprintHandImage="/HUD/ButtonsCanvas/Sprint/HandHint", enabled=False)},
                {"PlayerAnimationC": Flow(b_Animator=True, enabled=False)},
                {"PlayerLookAt": Flow(cameraTarget="./LookAt")},
            ] + list(extra)}
    if children: c["children"] = list(children)
    return c

# Where a changing spot walks her by herself (the dress change); off while the player steers.
SELF_WALK = [{"NavMeshAgent": Flow(enabled=False, speed=2.0, stoppingDistance=0.3)},
             {"NavMeshControl": Flow(enabled=False, stopingDistance=0.5)}]

def wardrobe_player():
    """The mother's wardrobe (tools/wardrobe.py), the same as in the wardrobe scene; each choice on one line."""
    p = wardrobe.player()
    for slot in ("shirts", "jeans", "dresses"):
        p[slot] = [Flow({k: (FList(v) if isinstance(v, list) else v) for k, v in c.items()}) for c in p[slot]]
    return p

# What the chores put in the mother's hands, shown and hidden by the checkpoints.
held = o("Held", [], [
    Flow(prefab="breakfast_tray", name="Tray", active=False, position=V(0, 1.0, 0.36)),
    Flow(prefab="seedling_tray", name="SeedlingTray", active=False, position=V(0, 1.0, 0.36)),
    Flow(prefab="held_can", name="WateringCan", active=False, position=V(0, -0.08, 0), rotation=V(36, 0, 0),
         components=FList([{"HeldItem": Flow(joint="hips/spine/chest/shoulder_R/elbow_R/hand_R")}])),
    Flow(prefab="fruit_basket", name="Basket", active=False, position=V(0, 0.05, -0.3), rotation=V(90, 0, 0),
         components=FList([{"HeldItem": Flow(joint="hips/spine/chest/shoulder_L/elbow_L/hand_L")}])),
])

products = selection_panels.products(types.SimpleNamespace(**globals()))

gm = {"GameManager": dict(
    Environment="/Environment", playerMom="/Characters/Mother", playerMomMesh="/Characters/Mother/Body",
    playerDad="/Characters/Husband", playerNurse="/Characters/Nurse",
    PlayModeGUI=V("/HUD/ButtonsCanvas", "/HUD/PauseButton", "/HUD/SettingsButton", "/HUD/SkipLevelButton"),
    sprint="/HUD/ButtonsCanvas/Sprint", joystick="/HUD/ButtonsCanvas/Joystick",
    sprintHand="/HUD/ButtonsCanvas/Sprint/HandHint", joystickHand="/HUD/ButtonsCanvas/Joystick/HandHint",
    FootPrintsTemplate="/FootPrintsTemplate", Car="/Car", mainCamera="/MainCamera", rccCamera="/RccCamera",
    rateCanvas="/RateCanvas", RateBox="/RateCanvas/RateBox", ButonsCanvas="/HUD/ButtonsCanvas", rccCanvas="/RccCanvas",
    userCanvas="/UserCanvas", SuccessBox="/Panels/SuccessBox", Goodjobbox="/Panels/GoodJobBox",
    levelComplete="levelComplete", modeComplete="modeComplete", SuccessFinalBox="/Panels/SuccessFinalBox",
    FailedBox="/Panels/FailedBox", PauseBox="/Panels/PauseBox", SettingBox="/Panels/SettingBox",
    instructionPanel="/Panels/InstructionPanel", changeDressPanel="/UserCanvas/ChangeDressPanel", counterPanel="/Panels/CounterPanel",
    productPanel="/UserCanvas/ProductPanel", progressBar="/HUD/ProgressBar", progressFiller="/HUD/ProgressBar/Filler",
    doctorPanel="/UserCanvas/DoctorPanel", dressPanel1="/UserCanvas/DressPanel", itemPanel1="/UserCanvas/ItemPanel",
    panelNotification="/Panels/Notification", panelGetCoins="/Panels/GetCoins", coinsBar="/HUD/CoinsBar", MiniMap="/HUD/MiniMap",
    instructionText="/Panels/InstructionPanel/InstructionText", instructionOK="/Panels/InstructionPanel/OK",
    counterText="/HUD/CounterLabel", textNotification="/Panels/Notification/Box/Text", scoreText="/Panels/SuccessBox/Box/Score",
    videoWatchPopup="/Panels/VideoWatchPopup", videoWatchedPopup="/Panels/VideoWatchedPopup",
    videoWatchedText="/Panels/VideoWatchedPopup/Box/Message", videoNotAvailble="videoNotAvailble", videoWatched="videoWatched",
    doubleReward="/Panels/GoodJobBox/Box/DoubleReward", skiplevelbutton="/HUD/SkipLevelButton", promoBanner="/Panels/PromoBanner",
    Product=V(*[f"/Products/Product{k}" for k in range(1, 13)]),
    boy=Flow(simple="boy_simple", uniform="boy_uniform", uniformTexture="uniform_check", dress1Texture="dress_stripes_blue",
             dress2Texture="dress_dots_green", dress3Texture="dress_checks_red", dress4Texture="dress_plain_yellow",
             dress5Texture="dress_stripes_teal", dress6Texture="dress_flowers_orange"),
    girl=Flow(simple="girl_simple", uniform="girl_uniform", uniformTexture="uniform_check", dress1Texture="dress_flowers_pink",
              dress2Texture="dress_dots_purple", dress3Texture="dress_stripes_rose", dress4Texture="dress_plain_mint"),
)}

story_canvas = {"prefab": "StoryCanvas"}

scene = {
    "scene": "MainScene",
}
# Every level file joins by itself; its root registers as level N by its name (LevelN).
scene["include"] = FList(["world/environment.yaml", "world/traffic.yaml", "world/roads.yaml", "levels/level*.yaml"])
scene["objects"] = [
    o("GameManager", [gm]),
    o("SoundManager", [{"AudioSource": Flow(playOnAwake=False)},
                       {"SoundManager": Flow(musicSource="./:AudioSource", soundSource="./Effects:AudioSource", backgroundMusic="music",
                                             buttonClickSound="click", successSound="success", failSound="fail",
                                             pickDropSound="pick", textSound="tick")}],
      [o("Effects", [{"AudioSource": Flow(playOnAwake=False)}])]),
    o("Characters", [], [character("mother", "Mother", (0, 0, 0), [held], [{"Player": wardrobe_player()}, {"PlayerTummy": Flow(playerTummy="./Body")}] + SELF_WALK), character("husband", "Husband", (1.5, 0, 0)),
                         character("nurse", "Nurse", (-1.5, 0, 0))]),
    o("MainCamera", [{"Camera": Flow(fieldOfView=55.0)}, {"AudioListener": Flow()}, {"CameraMoveChat": Flow(enabled=False)},
                     {"CameraMoveLeft": Flow(enabled=False)}, {"CameraMoveRight": Flow(enabled=False)}, {"CameraLerp": Flow(enabled=False)},
                     {"MainCamera": Flow(distance=7.0, targetHeight=1.3, startPitch=28.0, TotalTime=0.6)}], position=V(0, 2.4, -4.5), rotation=V(15, 0, 0)),
    o("RccCamera", [{"Camera": Flow(fieldOfView=60.0)}, {"CarCamera": Flow(target="/Car")}], active=False),
    # The one drivable car, parked in the driveway until a level places it.
    {"prefab": "family_car", "name": "Car", "active": False, "position": V(15.8, 0.03, -5.5), "rotation": V(0, 180, 0)},
    o("FootPrintsTemplate", [{"FootPrint_Instan": Flow(enabled=False, heightAdjustment=0.02)}], [
        o("FootPrint", [{"MeshRenderer": Flow(mesh="roundedbox", material="footprint", castShadows=False)}],
          active=False, scale=V(0.14, 0.01, 0.3)),
        o("Walker", [{"NavMeshAgent": Flow(enabled=False)},
                     {"NavMeshMove": Flow(enabled=False, Destination="/FootPrintsTemplate", StoppingDistance=1.0, speed=4.0)}]),
    ], active=False),
    products,
    hud, panels, rate_canvas, user_canvas, rcc_canvas, story_canvas, fader,
    {"prefab": "AdBreakPanel"},
]

# Notes written above the first line that starts with the given text.
NOTES = [
    ("- CameraMoveLeft:", "Side swings and the glide to a close view that chores hand the camera to while the follow camera rests."),
    ("include:", "The shared world (/Environment), the traffic on the street loop (/Traffic), the road network (/Roads) and every level root (/Level0, /Level1, ...) come from their own files."),
    ("- name: Held", "What the chores put in her hands, shown and hidden by the checkpoints (the carry poses hold them still)."),
    ("- Button: {onClick: {calls: [{target: './:ButtonSound', method: FX_ButtonClick}]}, shortcut: Action}",
     "The checkpoint the player stands in binds its action to a press; the click sounds for every one."),
]

out = os.path.join(ROOT, "content/scenes/MainScene.yaml")
os.makedirs(os.path.dirname(out), exist_ok=True)
with open(out, "w") as fh:
    fh.write("# The gameplay scene: the level controller, its HUD and panels, the characters and the levels.\n")
    fh.write("# Written as data; every panel is a child of a canvas and starts hidden unless the HUD needs it.\n")
    text = yaml.dump(scene, Dumper=Dumper, sort_keys=False, width=160, allow_unicode=True)
    lines = text.split("\n")
    for start, note in NOTES:
        at = next((i for i, l in enumerate(lines) if l.strip().startswith(start)), None)
        if at is None:
            sys.exit(f"make_mainscene: no line starts with {start!r} for its note")
        indent = lines[at][:len(lines[at]) - len(lines[at].lstrip())].replace("-", " ")
        lines.insert(at, indent + "# " + note)
    fh.write("\n".join(lines))

assets = {"assets": [
    {"Sprite": Flow(name="backdrop", shape="panel", cornerRadius=0.0)},
    {"Sprite": Flow(name="levelComplete", shape="star", tint=GOLD)},
    {"Sprite": Flow(name="modeComplete", shape="gift", tint=PINK)},
    {"Sprite": Flow(name="videoWatched", shape="check", tint=GREEN)},
    {"Sprite": Flow(name="videoNotAvailble", shape="video", tint="#B9A89A")},
    {"Sprite": Flow(name="toggle_on", shape="pill", tint=GREEN)},
    {"Sprite": Flow(name="toggle_off", shape="pill", tint="#C9BBAA")},
    {"Sprite": Flow(name="promo_farm", shape="panel", texture="promo_farm_art", cornerRadius=20.0)},
    {"Sprite": Flow(name="promo_bakery", shape="panel", texture="promo_bakery_art", cornerRadius=20.0)},
    {"Sprite": Flow(name="promo_pets", shape="panel", texture="promo_pets_art", cornerRadius=20.0)},
    {"ProceduralTexture": Flow(name="promo_farm_art", kind="Fabric", pattern="Checks", colors=V("#8BC34A", "#F7C948"))},
    {"ProceduralTexture": Flow(name="promo_bakery_art", kind="Fabric", pattern="Dots", colors=V("#F28C6B", "#FFF6E9"))},
    {"ProceduralTexture": Flow(name="promo_pets_art", kind="Fabric", pattern="Stripes", colors=V("#5AA9E6", "#FFFFFF"))},
    {"ProceduralTexture": Flow(name="uniform_check", kind="Fabric", pattern="Checks", colors=V("#2F4E8C", "#FFFFFF"))},
]}
for name, pattern, cols in [("dress_stripes_blue", "Stripes", ("#5AA9E6", "#FFFFFF")), ("dress_dots_green", "Dots", ("#6CC070", "#FFFFFF")),
                            ("dress_checks_red", "Checks", ("#D9534F", "#FFFFFF")), ("dress_plain_yellow", "Plain", ("#F7C948",)),
                            ("dress_stripes_teal", "Stripes", ("#2BB3A3", "#FFFFFF")), ("dress_flowers_orange", "Flowers", ("#F39C4B", "#FFF6E9")),
                            ("dress_flowers_pink", "Flowers", ("#F4A7B9", "#FFFFFF")), ("dress_dots_purple", "Dots", ("#9B8BD6", "#FFFFFF")),
                            ("dress_stripes_rose", "Stripes", ("#E57373", "#FFFFFF")), ("dress_plain_mint", "Plain", ("#A8E6CF",))]:
    assets["assets"].append({"ProceduralTexture": Flow(name=name, kind="Fabric", pattern=pattern, colors=V(*cols))})
for name, color, tex in [("boy_simple", "#5AA9E6", None), ("boy_uniform", "#FFFFFF", "uniform_check"), ("girl_simple", "#F4A7B9", None),
                         ("girl_uniform", "#FFFFFF", "uniform_check"), ("husband_shirt", "#5A7FB5", None),
                         ("nurse_uniform", "#A8E6CF", None), ("skin", "#E8B996", None), ("lawn", "#8BC34A", None),
                         ("car_paint", "#D9534F", None), ("footprint", "#6D4C41", None)]:
    m = Flow(name=name, color=color)
    if tex: m["texture"] = tex
    assets["assets"].append({"Material": m})
assets["assets"] += selection_panels.assets(types.SimpleNamespace(**globals()))
with open(os.path.join(ROOT, "content/assets/flow_ui.yaml"), "w") as fh:
    fh.write("# Pictures, textures, materials and the minimap's view controller used by the gameplay scene's HUD and panels.\n")
    yaml.dump(assets, fh, Dumper=Dumper, sort_keys=False, width=160)
with open(os.path.join(ROOT, "content/scenes/PanelGallery.yaml"), "w") as fh:
    fh.write(f"# Each shown for {selection_panels.GALLERY_PERIOD:g} s in turn: the selection panels {', '.join(selection_panels.PANELS)}, then the people's acted steps (tools: --scene PanelGallery).\n")
    yaml.dump(selection_panels.gallery(types.SimpleNamespace(**globals())), fh, Dumper=Dumper, sort_keys=False, width=160)
print("MainScene written")
