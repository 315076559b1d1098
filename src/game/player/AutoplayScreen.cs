using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// What the demo driver sees on screen, read through the game's own types: the open panels
/// (<see cref="IPanel"/>) with their live choices, the checkpoints (<see cref="ICheckpoint"/>) and
/// the gameplay HUD (<see cref="IPlayHud"/>). It also says, in one line, what was on screen when a
/// run could not go on.
/// </summary>
public sealed class AutoplayScreen
{
    readonly Engine engine;
    internal readonly List<IPanel> panels = new();
    internal readonly List<ICheckpoint> checkpoints = new();
    internal readonly List<IPlayHud> huds = new();
    internal readonly List<Button> buttons = new();

    public AutoplayScreen(Engine engine) { this.engine = engine; }

    /// <summary>The screen as it is now, without a driver (for a report or a test).</summary>
    public static AutoplayScreen Snapshot(Engine engine)
    {
        var s = new AutoplayScreen(engine);
        foreach (var c in engine.LiveComponents<Component>()) s.Add(c);
        return s;
    }

    internal void Add(Component c)
    {
        if (c is Button b) buttons.Add(b);
        if (c is IPanel p) panels.Add(p);
        if (c is ICheckpoint k) checkpoints.Add(k);
        if (c is IPlayHud h) huds.Add(h);
    }

    internal void Remove(Component c)
    {
        if (c is Button b) buttons.Remove(b);
        if (c is IPanel p) panels.Remove(p);
        if (c is ICheckpoint k) checkpoints.Remove(k);
        if (c is IPlayHud h) huds.Remove(h);
    }

    /// <summary>The gameplay HUD of the loaded level, if one is in play.</summary>
    public IPlayHud? Hud
    {
        get
        {
            foreach (var h in huds) if (h is Component { Alive: true } c && c.gameObject.activeInHierarchy) return h;
            return null;
        }
    }

    public static bool Live(Button? b) => b != null && b.Alive && b.isActiveAndEnabled && b.IsInteractable();

    // The UI as laid out on screen. Walked once for all the questions of one look (the driver asks
    // about dozens of buttons a frame, and nothing on screen changes while it looks); walked afresh
    // for every question otherwise.
    readonly List<UINode> walked = new();
    bool looking, walkedInLook;

    /// <summary>Begins one look at an unchanging screen: the questions until <see cref="EndLook"/> share one walk of the UI.</summary>
    internal void BeginLook()
    {
        looking = true;
        walkedInLook = false;
    }

    internal void EndLook() => looking = false;

    List<UINode> Walked
    {
        get
        {
            if (!looking || !walkedInLook) UIWalker.Collect(engine, walked);
            walkedInLook = looking;
            return walked;
        }
    }

    /// <summary>Whether a press at the button's centre would reach it (nothing drawn over it catches the press).</summary>
    public bool Reachable(Button b)
    {
        var at = RectTransformUtility.ScreenCenter(b.transform);
        var top = EventSystem.RaycastTop(Walked, at);
        return top != null && (top == b.gameObject || top.transform.IsChildOf(b.transform));
    }

    /// <summary>The open panels, topmost first (by where their first live choice is drawn).</summary>
    public List<IPanel> OpenPanels() => [.. OpenPanelsNow()];

    readonly List<(IPanel Panel, int Order)> open = new();
    readonly List<IPanel> openPanels = new();
    readonly List<Button> choices = new();

    /// <summary><see cref="OpenPanels"/> into a list kept for the next call.</summary>
    List<IPanel> OpenPanelsNow()
    {
        var ui = Walked;
        open.Clear();
        foreach (var p in panels)
        {
            if (!p.IsOpen) continue;
            int order = -1;
            p.GetChoices(choices);
            if (choices.Count > 0) order = EventSystem.DrawOrder(ui, choices[0].gameObject);
            if (order < 0 && p is Component c) order = EventSystem.DrawOrder(ui, c.gameObject);
            // Topmost first; panels drawn at the same place keep their order.
            int at = open.Count;
            while (at > 0 && open[at - 1].Order < order) at--;
            open.Insert(at, (p, order));
        }
        openPanels.Clear();
        foreach (var o in open) openPanels.Add(o.Panel);
        return openPanels;
    }

    /// <summary>Whether any panel is open.</summary>
    internal bool AnyPanelOpen()
    {
        foreach (var p in panels) if (p.IsOpen) return true;
        return false;
    }

    /// <summary>
    /// The way on, as a person finds it: the first choice a press reaches on the topmost open panel
    /// that has one (a panel covered by another offers nothing until the one on top is answered).
    /// </summary>
    public Button? WayOn()
    {
        if (!AnyPanelOpen()) return null;
        foreach (var p in OpenPanelsNow())
        {
            p.GetChoices(choices);
            foreach (var b in choices)
                if (Reachable(b)) return b;
        }
        return null;
    }

    /// <summary>The topmost live button that the Action key presses (a menu's play or continue), if a press reaches it.</summary>
    public Button? ActionButton()
    {
        Button? best = null;
        int bestOrder = -1;
        foreach (var b in buttons)
        {
            if (b.shortcut != "Action" || !Live(b) || !Reachable(b)) continue;
            int order = EventSystem.DrawOrder(Walked, b.gameObject);
            if (order > bestOrder) { best = b; bestOrder = order; }
        }
        return best;
    }

    /// <summary>The button of a waiting checkpoint that shows and can be pressed, with whether it is held.</summary>
    public (Button Button, bool Hold)? CheckpointButton()
    {
        foreach (var cp in checkpoints)
        {
            if (cp is not Component { Alive: true } c || !c.gameObject.activeInHierarchy) continue;
            var b = cp.PressButton;
            if (b != null && Live(b) && Reachable(b)) return (b, cp.HoldsButton);
        }
        return null;
    }

    /// <summary>One line for a report: the open panels with their live choices, then the other live buttons.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        var inPanels = new HashSet<Button>();
        foreach (var p in OpenPanels())
        {
            var choices = p.Choices.ToList();
            inPanels.UnionWith(choices);
            string name = p is Component c ? c.gameObject.name : p.GetType().Name;
            parts.Add($"{name} [{string.Join(", ", choices.Select(b => b.gameObject.name + (Reachable(b) ? "" : " (covered)")))}]");
        }
        var others = buttons.Where(b => Live(b) && !inPanels.Contains(b)).Select(b => b.gameObject.name + (Reachable(b) ? "" : " (covered)")).ToList();
        string text = parts.Count == 0 ? "no panel open" : "open: " + string.Join("; ", parts);
        if (others.Count > 0) text += "; buttons: " + string.Join(", ", others);
        text += string.Format(System.Globalization.CultureInfo.InvariantCulture, "; time scale {0:0.##}", engine.Clock.timeScale);
        var hud = Hud;
        if (hud != null && !hud.ControlsShown) text += "; controls hidden";
        return text;
    }
}
