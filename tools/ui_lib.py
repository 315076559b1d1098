"""Shared pieces of the UI generators (tools/make_mainscene.py, tools/make_menus.py): the palette,
the YAML writer's flow styles and small builders for rect transforms, images, texts, buttons,
boxes and backdrops."""
import yaml

# palette
CREAM, CORAL, INK, GREEN, BLUE, PINK, GOLD, DIM = "#FFF6E9", "#F28C6B", "#4A3B35", "#6CC070", "#5AA9E6", "#F4A7B9", "#F7C948", "#00000099"

class Flow(dict): pass
def flow_rep(d, data): return d.represent_mapping('tag:yaml.org,2002:map', data.items(), flow_style=True)
class FList(list): pass
def flist_rep(d, data): return d.represent_sequence('tag:yaml.org,2002:seq', data, flow_style=True)
class Dumper(yaml.SafeDumper): pass
Dumper.add_representer(Flow, flow_rep)
Dumper.add_representer(FList, flist_rep)
Dumper.add_representer(dict, lambda d, data: d.represent_mapping('tag:yaml.org,2002:map', data.items(), flow_style=False))

def V(*a): return FList(a)

def rt(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), pivot=None, stretch=False):
    if stretch:
        return {"RectTransform": Flow(anchorMin=V(0, 0), anchorMax=V(1, 1), sizeDelta=V(0, 0), anchoredPosition=V(0, 0))}
    d = Flow(anchorMin=V(*anchor), anchorMax=V(*anchor), anchoredPosition=V(*pos), sizeDelta=V(*size))
    if pivot: d["pivot"] = V(*pivot)
    return {"RectTransform": d}

def img(sprite="panel", color="#FFFFFF", **kw):
    d = Flow(sprite=sprite, color=color); d.update(kw); return {"Image": d}

def txt(text, size=40, color=INK, align="MiddleCenter", style=None, **kw):
    d = Flow(text=text, fontSize=size, color=color, alignment=align)
    if style: d["fontStyle"] = style
    d.update(kw)
    return {"Text": d}

def calls(*pairs):
    out = []
    for p in pairs:
        target, method = p[0], p[1]
        c = Flow(target=target, method=method)
        if len(p) > 2: c["argument"] = p[2]
        out.append(c)
    return {"calls": out}

def button(*pairs, **kw):
    d = Flow(onClick=Flow(calls(*pairs))); d.update(kw); return {"Button": d}

def o(name, comps=(), children=(), active=True, **kw):
    d = {"name": name}
    if not active: d["active"] = False
    d.update(kw)
    if comps: d["components"] = list(comps)
    if children: d["children"] = list(children)
    return d

def label(name, text, pos=(0, 0), size=(600, 80), fs=40, color=INK, **kw):
    return o(name, [rt(pos, size), txt(text, fs, color, **kw)])

def icon(name, sprite, pos=(0, 0), size=(64, 64), color="#FFFFFF", anchor=(0.5, 0.5)):
    return o(name, [rt(pos, size, anchor), img(sprite, color, raycastTarget=False)])

def pill(name, caption, on_click, pos, size=(320, 104), color=GREEN, sprite_icon=None, fs=38, extra=(), active=True, key=None):
    kids = []
    if sprite_icon:
        kids.append(icon("Icon", sprite_icon, (-size[0] / 2 + 56, 0), (60, 60)))
        kids.append(label("Label", caption, (28, 0), (size[0] - 90, size[1]), fs, "#FFFFFF", style="Bold"))
    else:
        kids.append(label("Label", caption, (0, 0), (size[0] - 20, size[1]), fs, "#FFFFFF", style="Bold"))
    b = button(*on_click, **({"shortcut": key} if key else {}))
    return o(name, [rt(pos, size), img("pill", color), b] + list(extra), kids, active)

def round_button(name, sprite, on_click, pos, anchor, size=110, color=CORAL, extra=(), key=None):
    b = button(*on_click, **({"shortcut": key} if key else {}))
    return o(name, [rt(pos, (size, size), anchor), img("circle", color), b] + list(extra),
             [icon("Icon", sprite, (0, 0), (size * 0.56, size * 0.56))])

POP = {"ScaleAnimation": Flow(initialScale=V(0.6, 0.6, 0.6), duration=0.35, easeType="easeOutBack", loopType="once")}
def fade_in(d=0.25): return {"FadeAnimation": Flow(duration=d)}

def box(name, title, size, children, title_color=CORAL, active=False, extra=(), pop=True, pos=(0, 0)):
    w, h = size
    header = o("Header", [rt((0, h / 2 - 10), (w * 0.72, 110)), img("pill", title_color, raycastTarget=False)],
               [label("Title", title, (0, 0), (w * 0.7, 100), 52, "#FFFFFF", style="Bold")])
    comps = [rt(pos, size), img("panel", CREAM)] + ([POP] if pop else []) + list(extra)
    return o(name, comps, [header] + list(children), active)

def dim(name, children, active=False, extra=()):
    """A full-screen dark backdrop holding a box; blocks presses to the HUD below."""
    # The canvas group comes before the image so the fade takes the whole panel, not only the backdrop.
    return o(name, [rt(stretch=True), {"CanvasGroup": Flow(alpha=0.0)}, img("backdrop", DIM), fade_in(0.2)] + list(extra), children, active)

def canvas(name, order, children, active=True):
    return o(name, [rt(stretch=True), {"Canvas": Flow(sortingOrder=order)}], children, active)

def switch(name, y, caption, on_sprite, sprite_left):
    return o(name, [rt((0, y), (700, 110))], [
        icon("Icon", sprite_left, (-300, 0), (72, 72), INK),
        label("Caption", caption, (-110, 0), (300, 80), 44, INK, align="MiddleLeft"),
        o("Switch", [rt((220, 0), (170, 84)), img("toggle_on", "#FFFFFF"),
                     {"SwitchSpriteAnimatedToggle": Flow(m_Switch="./Knob", background=".", onSprite="toggle_on", offSprite="toggle_off", totaltime=0.3)}],
          [o("Knob", [rt((43, 0), (84, 84)), img("knob", "#FFFFFF", raycastTarget=False)])]),
    ])



def settings_box(close_call):
    """The settings box of every screen: music, sounds and the volume, saved as they change."""
    return dim("SettingBox", [box("Box", "Settings", (900, 700), [
        switch("Music", 150, "Music", "toggle_on", "music"),
        switch("Sound", 20, "Sounds", "toggle_on", "sound"),
        o("Volume", [rt((0, -110), (700, 100))], [
            label("Caption", "Volume", (-250, 0), (200, 80), 40, INK, align="MiddleLeft"),
            o("Slider", [rt((110, 0), (440, 40)), img("pill", "#E4D6C3"),
                         {"Slider": Flow(minValue=0.0, maxValue=1.0, fillRect="./Fill", handleRect="./Handle")}], [
                o("Fill", [{"RectTransform": Flow(anchorMin=V(0, 0), anchorMax=V(1, 1), sizeDelta=V(0, 0))}, img("pill", BLUE, raycastTarget=False)]),
                o("Handle", [rt((0, 0), (70, 70)), img("knob", "#FFFFFF", raycastTarget=False)]),
            ]),
        ]),
        pill("Close", "Done", [close_call], (0, -250), (300, 110), GREEN, "check", key="Back"),
    ], BLUE, active=True, extra=[
        # the sound switch with the volume slider, and the music switch on its own: one panel binds both
        {"SettingsManager": Flow(soundToggle="./Sound/Switch", volumeSlider="./Volume/Slider")},
        {"SettingsManager": Flow(musicToggle="./Music/Switch")},
    ])])


def free_coins_popups(target):
    """The free-coins offer and its result popup, bound to the screen's manager at target."""
    video_offer = dim("VideoWatchPopup", [box("Box", "Free coins", (900, 580), [
        icon("Video", "video", (-230, 70), (130, 130), PINK),
        icon("Arrow", "arrow_right", (-90, 70), (70, 70), "#B9A89A"),
        icon("Coin", "coin", (30, 70), (110, 110)),
        label("Amount", "1000", (215, 70), (220, 100), 60, INK, style="Bold", align="MiddleLeft"),
        label("Message", "Watch a short video for 1000 coins?", (0, -50), (800, 80), 40),
        round_button("Close", "close", [(target, "HideVideoWatch")], (-200, -190), (0.5, 0.5), 116, "#B9A89A", key="Back"),
        pill("Watch", "Watch", [(target, "VideoWatch")], (130, -190), (340, 116), PINK, "video"),
    ], PINK, active=True)])
    
    # The result popup's first child holds the result picture, a badge above the card.
    video_result = dim("VideoWatchedPopup", [
        o("Picture", [rt((0, 290), (190, 190)), img("videoWatched", "#FFFFFF", preserveAspect=True, raycastTarget=False), POP]),
        o("Box", [rt((0, -40), (860, 460)), img("panel", CREAM), POP], [
            o("Message", [rt((0, 50), (760, 160)), txt("", 46, INK)]),
            pill("OK", "OK", [(target, "HideVideoWatch")], (0, -130), (300, 110), GREEN, "check", key="Action"),
        ]),
    ])
    return video_offer, video_result


def hint(name, text, pos, hand_pos, hand_rot=0, active=False, line_pos=None, line_align="MiddleCenter"):
    """A one-time or walkthrough hint: a pointing hand that bobs and a short line (under the hand
    unless placed where it covers nothing)."""
    hand = o("Hand", [rt(hand_pos, (120, 120)), img("hand", "#FFFFFF", raycastTarget=False),
                      {"ScaleAnimation": Flow(initialScale=V(0.8, 0.8, 0.8), duration=0.5, easeType="easeInOutSine", loopType="pingPong")}])
    if hand_rot: hand["rotation"] = V(0, 0, hand_rot)
    at = line_pos or (hand_pos[0], hand_pos[1] - 95)
    return o(name, [rt(pos, (10, 10))], [hand,
        o("Line", [rt(at, (620, 60)), txt(text, 34, "#FFFFFF", line_align, style="Bold", outline=True, raycastTarget=False)])], active)
