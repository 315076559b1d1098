using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Keyboard and gamepad focus: the arrow keys (or the D-pad) move a visible focus between the
/// pressable controls of the panel on top, Tab steps through them in reading order, and "Action"
/// (Enter, the gamepad's A) presses the focused one. The panel on top is what lies over the
/// topmost full-screen backdrop that catches presses; with none, the whole screen. While a
/// joystick is on screen and no panel covers it, the arrows walk instead.
/// </summary>
public sealed class FocusNavigator
{
    public const string Up = "NavUp", Down = "NavDown", Left = "NavLeft", Right = "NavRight", Next = "NavNext", Prev = "NavPrev";
    public static readonly string[] Buttons = [Up, Down, Left, Right, Next, Prev];

    /// <summary>The control with the focus, or null when none is shown.</summary>
    public Component? Focused { get; private set; }

    readonly List<(Component control, Rect rect)> candidates = new();

    /// <summary>Drops the focus (the pointer was used, or the scene changed).</summary>
    public void Clear() => Focused = null;

    /// <summary>Reads this frame's navigation input. Returns true when "Action" was used on the focus.</summary>
    public bool Process(List<UINode> nodes, InputState input)
    {
        Collect(nodes);
        if (Focused != null && !candidates.Exists(c => c.control == Focused)) Focused = null;
        if (candidates.Count == 0) return false;

        Vector2? dir = input.GetButtonDown(Up) ? new(0, 1) : input.GetButtonDown(Down) ? new(0, -1)
            : input.GetButtonDown(Left) ? new(-1, 0) : input.GetButtonDown(Right) ? new(1, 0) : null;
        bool next = input.GetButtonDown(Next), prev = input.GetButtonDown(Prev);
        if (dir != null || next || prev)
        {
            if (Focused == null) Focused = Default();
            else if (dir is { } d)
            {
                // A focused slider takes left and right as its value.
                if (Focused is Slider s && d.Y == 0) Nudge(s, d.X);
                else Focused = Toward(d) ?? Focused;
            }
            else Focused = Step(next ? 1 : -1);
            return false;
        }
        if (Focused != null && input.GetButtonDown("Action"))
        {
            Activate(Focused);
            return true;
        }
        return false;
    }

    /// <summary>The screen rectangle of the focus, for drawing its ring.</summary>
    public Rect? FocusRect => Focused == null ? null : candidates.Find(c => c.control == Focused).rect;

    void Collect(List<UINode> nodes)
    {
        candidates.Clear();
        int from = 0;
        float screenArea = MathF.Max(1, Screen.width * Screen.height);
        bool joystick = false;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.obj.GetComponent<VirtualJoystick>() is { } j && j.isActiveAndEnabled) joystick = true;
            if (!n.blocksRaycasts || n.alpha <= 0.01f) continue;
            bool catches = false;
            foreach (var c in n.obj.Components)
                if (c is Graphic { raycastTarget: true } g && g.enabled) { catches = true; break; }
            if (catches && n.rect.width * n.rect.height >= screenArea * 0.9f) { from = i; joystick = false; }
        }
        if (joystick) return;
        for (int i = from; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.interactable || !n.blocksRaycasts || n.alpha <= 0.01f || n.rect.width < 2 || n.rect.height < 2) continue;
            if (Control(n.obj) is { } control && Covered(nodes, i, n.rect.center) == false) candidates.Add((control, n.rect));
        }
        // Reading order: rows from the top, then left to right.
        candidates.Sort((a, b) =>
        {
            float dy = b.rect.center.Y - a.rect.center.Y;
            if (MathF.Abs(dy) > 30) return dy > 0 ? 1 : -1;
            return a.rect.center.X.CompareTo(b.rect.center.X);
        });
    }

    // Something drawn later that catches presses at the control's centre hides it (a card over a button).
    static bool Covered(List<UINode> nodes, int index, Vector2 p)
    {
        var own = nodes[index].obj.transform;
        for (int i = nodes.Count - 1; i > index; i--)
        {
            var n = nodes[i];
            if (!n.blocksRaycasts || !n.rect.Contains(p) || !n.clip.Contains(p) || n.obj.transform.IsChildOf(own)) continue;
            foreach (var c in n.obj.Components)
                if (c is Graphic { raycastTarget: true } g && g.enabled) return true;
        }
        return false;
    }

    static Component? Control(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c is Selectable s) return s.IsInteractable() && (s is Button or Toggle or Slider) ? s : null;
            if (c is IPointerClickHandler) return c;
        }
        return null;
    }

    Component Default()
    {
        foreach (var (c, _) in candidates) if (c is Button { shortcut: "Action" }) return c;
        return candidates[0].control;
    }

    Component? Toward(Vector2 d)
    {
        var from = FocusRect!.Value.center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var (c, r) in candidates)
        {
            if (c == Focused) continue;
            var v = r.center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X != 0 ? v.Y : v.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    Component Step(int by)
    {
        int i = candidates.FindIndex(c => c.control == Focused);
        int n = candidates.Count;
        return candidates[((i < 0 ? 0 : i + by) % n + n) % n].control;
    }

    static void Nudge(Slider s, float sign)
    {
        float step = s.wholeNumbers ? 1f : (s.maxValue - s.minValue) / 10f;
        s.value = Math.Clamp(s.value + sign * step, s.minValue, s.maxValue);
    }

    static void Activate(Component c)
    {
        if (c is Button b) { b.Press(); return; }
        if (c is Slider) return;
        if (c is IPointerClickHandler h) h.OnPointerClick(new PointerEventData());
    }
}
