using System.Numerics;
using System.Reflection;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>How an autoplay run ended.</summary>
public enum AutoplayOutcome { Playing, GoodJob, Stuck, TimedOut }

/// <summary>
/// Plays the current level through the inputs a person uses: it walks the player to the active
/// checkpoint along a navigation path by deflecting the joystick (relative to the follow camera,
/// which it turns with the drag pad), presses the buttons that show (the action button, the OK of
/// the instructions and notifications, the next button of dialogues) by pointing and pressing
/// through the UI event system, holds the action button while a workout bar fills, answers the
/// selection panels (<see cref="AutoplayPanelChoice"/>), and stops at
/// the good-job box, answering the rating prompt on the way with its "Later" button. It only acts while the controls it needs are shown, as a player would.
/// </summary>
public sealed class AutoplayDriver : EngineSystem, IComponentWatcher
{
    /// <summary>The input source the driver feeds; cleared whenever it lets go.</summary>
    public const string Source = "autoplay";

    /// <summary>Operations behind the buttons that move a story on: instruction OK, notification OK, dialogue next.</summary>
    public static readonly string[] AdvanceOperations = ["InstructionsOK", "OKNotification", "DialogueCheck", "NextDialogue"];

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>Game seconds without progress after which the run gives up as stuck.</summary>
    public float StuckAfter = 90f;

    /// <summary>Game seconds a run may take at most.</summary>
    public float TimeLimit = 1800f;

    /// <summary>Game time since the driver started.</summary>
    public double GameSeconds => Engine.Clock.time - startTime;

    /// <summary>What the driver did last, for the log and for a stuck report.</summary>
    public string Status
    {
        get => status;
        private set
        {
            if (value == status) return;
            status = value;
            Trace?.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00} {1}", GameSeconds, value));
        }
    }
    string status = "starting";

    /// <summary>When set, every change of <see cref="Status"/> is added here with its game time.</summary>
    public List<string>? Trace;

    /// <summary>Number of presses made so far (buttons clicked or held).</summary>
    public int Presses { get; private set; }

    public override int Order => -200; // before the event system routes this frame's pointer

    readonly List<Component> checkpoints = new();
    readonly List<Button> buttons = new();
    double startTime = double.NaN;
    double lastProgress;
    string progressKey = "";
    float bestDistance = float.MaxValue;

    // Pointer press in flight.
    Button? pressing;
    int pressFrames;
    bool holding;
    int cooldown;

    // Path to the current target.
    Component? target;
    Vector3[] corners = [];
    int corner;
    double pathTime;

    public static AutoplayDriver Attach(Engine engine) => engine.GetSystem<AutoplayDriver>();

    public void Registered(Component c)
    {
        if (c is Button b) buttons.Add(b);
        else if (IsCheckpointKind(c.GetType())) checkpoints.Add(c);
    }

    public void Unregistered(Component c)
    {
        if (c is Button b) buttons.Remove(b);
        else checkpoints.Remove(c);
    }

    // ------------------------------------------------------------------ what counts as a checkpoint

    static readonly Dictionary<Type, bool> KindCache = new();
    static readonly HashSet<string> NotCheckpoints = ["AI_Bot_Checkpoint", "AITarget", "UserSelection"];
    static readonly HashSet<string> CheckpointsWithoutSuccessor = ["LevelFinisher", "TaskManager"];

    /// <summary>A checkpoint follows the contract: it names its successor (or ends the level) and waits in a trigger volume.</summary>
    public static bool IsCheckpointKind(Type t)
    {
        lock (KindCache)
        {
            if (KindCache.TryGetValue(t, out var k)) return k;
            k = typeof(Component).IsAssignableFrom(t) && !NotCheckpoints.Contains(t.Name) &&
                (CheckpointsWithoutSuccessor.Contains(t.Name) ||
                 t.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f =>
                     f.FieldType == typeof(SceneObject) && string.Equals(f.Name, "NextCheckPoint", StringComparison.OrdinalIgnoreCase)));
            KindCache[t] = k;
            return k;
        }
    }

    static Collider? TriggerOf(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Collider { isTrigger: true } col && col.enabled) return col;
        return null;
    }

    /// <summary>Waiting for the player: shown, its volume armed, its marker not yet cleared by firing.</summary>
    static bool IsWaiting(Component c)
    {
        // Trigger reactions reach a checkpoint whether or not its component is enabled.
        if (!c.Alive) return false;
        var o = c.gameObject;
        if (!o.activeInHierarchy || TriggerOf(o) == null) return false;
        var t = o.transform;
        if (t.childCount == 0) return true;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }

    static readonly Dictionary<Type, FieldInfo[]> ButtonFields = new();

    /// <summary>The action buttons a checkpoint shows, read from its fields.</summary>
    static IEnumerable<Button> ActionButtonsOf(Component c)
    {
        FieldInfo[] fields;
        lock (ButtonFields)
        {
            if (!ButtonFields.TryGetValue(c.GetType(), out fields!))
                ButtonFields[c.GetType()] = fields = c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Where(f => f.FieldType == typeof(Button)).ToArray();
        }
        foreach (var f in fields)
            if (f.GetValue(c) is Button b && b.Alive) yield return b;
    }

    // ------------------------------------------------------------------ the frame

    public override void Update()
    {
        if (double.IsNaN(startTime)) { startTime = Engine.Clock.time; lastProgress = startTime; }
        if (Outcome != AutoplayOutcome.Playing) { LetGo(); return; }
        var gm = GameManager.Instance;
        if (gm == null || !gm.Alive) { Status = "waiting for the level"; return; }
        if (gm.successbool)
        {
            Outcome = AutoplayOutcome.GoodJob;
            Status = "good-job box";
            LetGo();
            return;
        }
        double now = Engine.Clock.time;
        if (now - startTime > TimeLimit) { Finish(AutoplayOutcome.TimedOut, "time limit"); return; }
        if (now - lastProgress > StuckAfter) { Finish(AutoplayOutcome.Stuck, "no progress: " + Status); return; }

        if (pressing != null) { ContinuePress(gm); return; }
        if (cooldown > 0) { cooldown--; return; }

        var button = RatePromptButton() ?? AdvanceButton() ?? AutoplayPanelChoice.Choose(buttons, b => Shown(b) && Reachable(b)) ?? ShownActionButton();
        if (button != null)
        {
            StopWalking();
            BeginPress(button);
            return;
        }
        Walk(gm);
    }

    void Finish(AutoplayOutcome outcome, string why)
    {
        Outcome = outcome;
        Status = why;
        Log.Warning($"autoplay: {outcome}: {why}");
        LetGo();
    }

    void LetGo()
    {
        Engine.Input.ClearSource(Source);
        if (pressing != null) Engine.Input.pointerDown = false;
        pressing = null;
    }

    void Progress(string key)
    {
        if (key == progressKey) return;
        progressKey = key;
        lastProgress = Engine.Clock.time;
        bestDistance = float.MaxValue;
    }

    // ------------------------------------------------------------------ buttons

    static bool Shown(Button b) => b.Alive && b.isActiveAndEnabled && b.IsInteractable();

    /// <summary>Whether a press at the button's centre would reach it (nothing drawn over it catches the press).</summary>
    bool Reachable(Button b)
    {
        var at = RectTransformUtility.ScreenCenter(b.transform);
        var top = Engine.GetSystem<EventSystem>().RaycastTop(at);
        return top != null && (top == b.gameObject || top.transform.IsChildOf(b.transform));
    }

    Button? AdvanceButton()
    {
        foreach (var b in buttons)
        {
            if (!Shown(b)) continue;
            var calls = b.onClick;
            bool advances = false;
            for (int i = 0; i < calls.GetPersistentEventCount() && !advances; i++)
                advances = AdvanceOperations.Contains(calls.GetPersistentMethodName(i));
            if (advances && Reachable(b)) return b;
        }
        return null;
    }

    /// <summary>The rating prompt is answered with "Later": no rating is made up, and it asks again next time.</summary>
    public const string RatePromptAnswer = nameof(RateUsCanvas.Later);

    Button? RatePromptButton()
    {
        foreach (var b in buttons)
        {
            if (!Shown(b)) continue;
            bool answers = b.onClick.calls.Any(c => c.target is RateUsCanvas && c.method == RatePromptAnswer);
            if (answers && Reachable(b)) return b;
        }
        return null;
    }

    Button? ShownActionButton()
    {
        foreach (var c in checkpoints)
        {
            if (!c.Alive || !c.gameObject.activeInHierarchy) continue;
            foreach (var b in ActionButtonsOf(c))
                if (Shown(b) && Reachable(b)) return b;
        }
        return null;
    }

    void BeginPress(Button b)
    {
        pressing = b;
        pressFrames = 0;
        holding = false;
        Engine.Input.pointerPosition = RectTransformUtility.ScreenCenter(b.transform);
        Engine.Input.pointerDown = true;
        Presses++;
        Status = "pressing " + b.gameObject.name;
        // Pressing the same button again and again is no progress.
        Progress("press " + b.transform.Path);
    }

    void ContinuePress(GameManager gm)
    {
        pressFrames++;
        var b = pressing!;
        // Keep the finger where it is: a window host may report its own mouse each frame.
        var input = Engine.Input;
        input.pointerPosition = RectTransformUtility.ScreenCenter(b.transform);
        input.pointerDown = true;
        // A workout fills its bar while the button stays down: keep holding until it is done.
        if (pressFrames == 2 && WorkoutBarShown(gm)) holding = true;
        bool keep = holding && b.Alive && b.isActiveAndEnabled && WorkoutBarShown(gm);
        if (pressFrames < 2 || keep)
        {
            if (holding) { Status = "holding " + b.gameObject.name; lastProgress = Engine.Clock.time; }
            return;
        }
        Engine.Input.pointerDown = false;
        pressing = null;
        cooldown = 2;
    }

    static readonly FieldInfo? ProgressBarField = typeof(GameManager).GetField("progressBar");

    static bool WorkoutBarShown(GameManager gm) =>
        ProgressBarField?.GetValue(gm) is Component bar && bar.Alive && bar.gameObject.activeInHierarchy;

    // ------------------------------------------------------------------ walking

    void StopWalking()
    {
        Engine.Input.ClearSource(Source);
    }

    Component? ChooseTarget(Vector3 from)
    {
        Component? best = null;
        float bestD = float.MaxValue;
        foreach (var c in checkpoints)
        {
            if (!IsWaiting(c)) continue;
            float d = Vector3.DistanceSquared(from, c.transform.position);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    void Walk(GameManager gm)
    {
        var player = gm.player;
        if (player == null || !player.gameObject.activeInHierarchy) { StopWalking(); Status = "waiting for the player"; return; }
        var joystick = gm.joystick;
        if (joystick == null || !joystick.activeInHierarchy) { StopWalking(); Status = "waiting for the controls"; return; }

        var pos = player.position;
        var next = ChooseTarget(pos);
        if (next == null) { StopWalking(); Status = "waiting for a checkpoint"; return; }
        if (next != target)
        {
            target = next;
            Progress("target " + next.gameObject.transform.Path);
            PlanPath(pos);
        }
        else if (Engine.Clock.time - pathTime > 1.0) PlanPath(pos);

        var volume = TriggerOf(target.gameObject)!;
        var bounds = volume.bounds;
        var goal = Flat(bounds.center, pos.Y);
        if (Inside(bounds, pos)) { StopWalking(); Status = "inside " + target.gameObject.name; return; }

        float remaining = Vector3.Distance(Flat(pos, 0), Flat(goal, 0));
        if (remaining < bestDistance - 0.5f) { bestDistance = remaining; lastProgress = Engine.Clock.time; }

        while (corner < corners.Length - 1 && Vector3.Distance(Flat(pos, 0), Flat(corners[corner], 0)) < 0.35f) corner++;
        var aim = corner < corners.Length ? corners[corner] : goal;
        var dir = Flat(aim - pos, 0);
        if (dir.LengthSquared() < 1e-6f) dir = Flat(goal - pos, 0);
        if (dir.LengthSquared() < 1e-6f) { StopWalking(); return; }

        float camYaw = MainCamera.Instance is { } cam && cam.Alive && cam.isActiveAndEnabled ? cam.x : player.eulerAngles.Y;
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float rel = Mathf.DeltaAngle(camYaw, wantYaw) * Mathf.Deg2Rad;
        // Ease off near the goal so small volumes are not overshot.
        float push = Math.Clamp(remaining / 1.5f, 0.35f, 1f);
        var input = Engine.Input;
        float v = MathF.Cos(rel) * push;
        input.SetAxis(Source, "Horizontal", MathF.Sin(rel) * push);
        input.SetAxis(Source, "Vertical", v);
        // Sprint down long straight stretches, as a player holds the sprint button there.
        bool sprintShown = gm.sprint != null && gm.sprint.activeInHierarchy;
        float straight = Vector3.Distance(Flat(pos, 0), Flat(aim, 0));
        input.SetButton(Source, "Sprint", sprintShown && v > 0.95f && straight > 5f && remaining > 4f);
        // Turn the view towards where she walks, as a player drags the view.
        input.SetAxis(Source, "Mouse X", Math.Clamp(rel * Mathf.Rad2Deg / 5f, -1f, 1f) * 0.5f);
        Status = $"walking to {target.gameObject.name} ({remaining:0.0} left)";
    }

    void PlanPath(Vector3 from)
    {
        pathTime = Engine.Clock.time;
        corner = 0;
        var volume = target != null ? TriggerOf(target.gameObject) : null;
        if (volume == null) { corners = []; return; }
        var goal = volume.bounds.center;
        if (NavMesh.SamplePosition(goal, out var hit, 3f, NavMesh.AllAreas)) goal = hit.position;
        var path = new NavMeshPath();
        if (NavMesh.CalculatePath(from, goal, NavMesh.AllAreas, path) && path.corners.Length > 0)
        {
            corners = path.corners;
            corner = corners.Length > 1 ? 1 : 0;
        }
        else corners = [goal];
    }

    static Vector3 Flat(Vector3 v, float y) => new(v.X, y, v.Z);

    static bool Inside(Bounds b, Vector3 p)
    {
        float mx = MathF.Min(0.1f, (b.max.X - b.min.X) / 4f), mz = MathF.Min(0.1f, (b.max.Z - b.min.Z) / 4f);
        return p.X > b.min.X + mx && p.X < b.max.X - mx && p.Z > b.min.Z + mz && p.Z < b.max.Z - mz;
    }
}
