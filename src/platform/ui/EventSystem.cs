using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Routes the pointer to the UI. Each frame (after the late updates) it finds the topmost element
/// under the pointer that catches presses, and sends enter/exit, down, up, drag and click to the
/// handlers on it or its parents. A press reaches only that element; a click needs down and up on
/// the same element. Buttons with a shortcut ("Action", "Back") are pressed by that input button.
/// The touch controls and the headless scripts all go through here.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public static EventSystem current => Engine.Current.GetSystem<EventSystem>();

    internal static EventSystem? Of(Component c) => c.owner?.engine?.GetSystem<EventSystem>();

    /// <summary>Pixels a press may move and still click, unless what is dragged is the clicked element itself.</summary>
    public float dragThreshold = 10f;

    internal readonly List<Canvas> canvases = new();
    internal readonly List<DragPad> dragPads = new();
    readonly List<UINode> nodes = new();
    readonly PointerEventData pointer = new();
    bool wasDown;
    Vector2 lastPosition;
    Component? enterHandler;
    IPointerClickHandler? pressedClick;
    SceneObject? hovered;

    public static readonly string[] ShortcutButtons = ["Action", "Back"];

    public override int Order => -100;

    public SceneObject? currentSelectedGameObject { get; set; }

    /// <summary>The keyboard and gamepad focus among the controls of the panel on top.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>The element under the pointer last frame that catches presses, if any.</summary>
    public SceneObject? hoveredObject => hovered is { Alive: true } ? hovered : null;

    public bool IsPointerOverGameObject() => hoveredObject != null;

    /// <summary>The topmost element catching presses at a screen point (pixels, origin bottom-left).</summary>
    public SceneObject? RaycastTop(Vector2 screen)
    {
        UIWalker.Collect(Engine, nodes);
        return Hit(screen);
    }

    /// <summary>
    /// The topmost element catching presses at a screen point in a walk of the UI made by
    /// <see cref="UIWalker.Collect"/> (for many questions about one unchanged screen, without walking it for each).
    /// </summary>
    public static SceneObject? RaycastTop(List<UINode> walked, Vector2 screen)
    {
        for (int i = walked.Count - 1; i >= 0; i--)
            if (Catches(walked[i], screen)) return walked[i].obj;
        return null;
    }

    /// <summary>Where an element is drawn in a walk of the UI (higher is on top), or -1 when it is not in it.</summary>
    public static int DrawOrder(List<UINode> walked, SceneObject element)
    {
        for (int i = walked.Count - 1; i >= 0; i--)
            if (walked[i].obj == element) return i;
        return -1;
    }

    /// <summary>Every element catching presses at a screen point, topmost first.</summary>
    public List<SceneObject> RaycastAll(Vector2 screen)
    {
        UIWalker.Collect(Engine, nodes);
        var result = new List<SceneObject>();
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (Catches(nodes[i], screen)) result.Add(nodes[i].obj);
        return result;
    }

    /// <summary>Where an element is drawn among those that catch presses (higher is on top), or -1 when it is not drawn.</summary>
    public int DrawOrder(SceneObject element)
    {
        UIWalker.Collect(Engine, nodes);
        return DrawOrder(nodes, element);
    }

    SceneObject? Hit(Vector2 p) => RaycastTop(nodes, p);

    static bool Catches(in UINode n, Vector2 p)
    {
        if (!n.blocksRaycasts || !n.rect.Contains(p) || !n.clip.Contains(p)) return false;
        foreach (var c in n.obj.Components)
            if (c is Graphic { raycastTarget: true } g && g.enabled && !g.destroyed) return true;
        return false;
    }

    /// <summary>The first enabled handler of kind T on the object or its parents.</summary>
    public static T? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T h && !c.destroyed && c.isActiveAndEnabled) return h;
        return null;
    }

    // Like engines do, an event reaches every handler of its kind on the element that caught it,
    // so a hold trigger beside a button hears the same press.
    void Send<T>(T? handler, string what, Action<T> call) where T : class
    {
        if (handler is not Component first || !first.Alive) return;
        foreach (var c in first.gameObject.Components.ToArray())
            if (c is T h && c.Alive && c.isActiveAndEnabled) Engine.Guard(c, what, () => call(h));
    }

    public override void LateUpdate() => Process();

    void Process()
    {
        var input = Engine.Input;
        for (int i = dragPads.Count - 1; i >= 0; i--) dragPads[i].FrameStart();

        var pos = input.pointerPosition;
        bool down = input.pointerDown;
        UIWalker.Collect(Engine, nodes);
        var hit = Hit(pos);
        hovered = hit;
        pointer.Reset();
        pointer.delta = pos - lastPosition;
        pointer.position = pos;
        pointer.scrollDelta = input.scrollDelta;

        // Hover.
        var enter = FindHandler<IPointerEnterHandler>(hit) as Component;
        if (enter != enterHandler)
        {
            if (enterHandler is IPointerExitHandler ex) Send(ex, "OnPointerExit", h => h.OnPointerExit(pointer));
            enterHandler = enter;
            pointer.pointerEnter = hit;
            if (enter is IPointerEnterHandler en) Send(en, "OnPointerEnter", h => h.OnPointerEnter(pointer));
        }

        if (down && !wasDown)
        {
            pointer.pressPosition = pos;
            pointer.rawPointerPress = hit;
            pointer.eligibleForClick = true;
            pointer.dragging = false;
            var downHandler = FindHandler<IPointerDownHandler>(hit);
            pressedClick = FindHandler<IPointerClickHandler>(hit);
            pointer.pointerPress = (downHandler as Component)?.gameObject ?? (pressedClick as Component)?.gameObject;
            pointer.pointerDrag = (FindHandler<IDragHandler>(hit) as Component)?.gameObject;
            pressUp = FindHandler<IPointerUpHandler>(hit);
            Send(downHandler, "OnPointerDown", h => h.OnPointerDown(pointer));
        }
        else if (down && wasDown && pointer.delta != Vector2.Zero && pointer.pointerDrag is { Alive: true } dragObj)
        {
            var drag = FindHandlerOn<IDragHandler>(dragObj);
            if (!pointer.dragging)
            {
                pointer.dragging = true;
                Send(FindHandlerOn<IBeginDragHandler>(dragObj), "OnBeginDrag", h => h.OnBeginDrag(pointer));
            }
            Send(drag, "OnDrag", h => h.OnDrag(pointer));
            bool dragsItself = pressedClick is Component pc && pc.gameObject == dragObj;
            if (!dragsItself && Vector2.Distance(pos, pointer.pressPosition) > dragThreshold) pointer.eligibleForClick = false;
        }
        else if (!down && wasDown)
        {
            Send(pressUp, "OnPointerUp", h => h.OnPointerUp(pointer));
            var upClick = FindHandler<IPointerClickHandler>(hit);
            if (pointer.eligibleForClick && upClick != null && ReferenceEquals(upClick, pressedClick))
            {
                pointer.clickCount++;
                Send(upClick, "OnPointerClick", h => h.OnPointerClick(pointer));
            }
            if (pointer.dragging && pointer.pointerDrag is { Alive: true } d)
                Send(FindHandlerOn<IEndDragHandler>(d), "OnEndDrag", h => h.OnEndDrag(pointer));
            pointer.dragging = false;
            pointer.pointerPress = pointer.rawPointerPress = pointer.pointerDrag = null;
            pressedClick = null;
            pressUp = null;
        }

        if (pointer.scrollDelta != Vector2.Zero)
            Send(FindHandler<IScrollHandler>(hit), "OnScroll", h => h.OnScroll(pointer));

        // The pointer takes over from the keyboard focus; Action on a shown focus presses it instead of a shortcut.
        if (down && !wasDown) Focus.Clear();
        bool focusUsed = Focus.Process(nodes, input);
        foreach (var name in ShortcutButtons)
        {
            if (input.GetButtonDown(name)) { if (!(focusUsed && name == "Action")) PressShortcut(name); }
            else if (!input.GetButton(name) && keyHolds.Remove(name, out var held)) ReleaseKeyHold(held);
        }

        wasDown = down;
        lastPosition = pos;
    }

    IPointerUpHandler? pressUp;

    static T? FindHandlerOn<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T h && !c.destroyed && c.isActiveAndEnabled) return h;
        return null;
    }

    /// <summary>Presses the topmost shown, interactable button whose shortcut is <paramref name="name"/>.</summary>
    public bool PressShortcut(string name)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.interactable || n.alpha <= 0.01f) continue;
            var b = n.obj.GetComponent<Button>();
            if (b != null && b.shortcut == name && b.isActiveAndEnabled && b.IsInteractable())
            {
                if (IsHold(b))
                {
                    // A hold-to-act button: the key works like a finger kept on it until the key comes up.
                    keyHolds[name] = b;
                    keyPointer.position = keyPointer.pressPosition = n.rect.center;
                    keyPointer.pointerPress = b.gameObject;
                    Send<IPointerDownHandler>(b, "OnPointerDown", h => h.OnPointerDown(keyPointer));
                }
                else Engine.Guard(b, "shortcut " + name, b.Press);
                return true;
            }
        }
        return false;
    }

    // Buttons held down by a shortcut key, by the key's name.
    readonly Dictionary<string, Button> keyHolds = new();
    readonly PointerEventData keyPointer = new();

    /// <summary>A button that acts while it is held: something beside it listens for the press itself.</summary>
    static bool IsHold(Button b)
    {
        foreach (var c in b.gameObject.Components)
            if (c is IPointerDownHandler and not Selectable && c.Alive && c.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The key came up: the press ends as a lifted finger's does, with the click.</summary>
    void ReleaseKeyHold(Button b)
    {
        if (!b.Alive) return;
        Send<IPointerUpHandler>(b, "OnPointerUp", h => h.OnPointerUp(keyPointer));
        if (b.isActiveAndEnabled && b.IsInteractable()) Engine.Guard(b, "shortcut release", b.Press);
        keyPointer.pointerPress = null;
    }

    public override void SceneUnloading(Scene scene)
    {
        keyHolds.Clear();
        enterHandler = null; pressedClick = null; pressUp = null; hovered = null;
        Focus.Clear();
        pointer.pointerPress = pointer.rawPointerPress = pointer.pointerDrag = pointer.pointerEnter = null;
        pointer.dragging = false;
    }
}
