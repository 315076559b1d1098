using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>How an autoplay run ended.</summary>
public enum AutoplayOutcome { Playing, GoodJob, Stuck, TimedOut }

/// <summary>
/// Plays the current level through the inputs a person uses: it walks the player to the waiting
/// checkpoint along a navigation path by deflecting the joystick (relative to the follow camera,
/// which it turns with the drag pad), answers whatever panel is open on top (the instructions' OK,
/// a dialogue's next, the rating prompt's "Later", the pause box's resume, an ad card's close) and
/// the selection panels (<see cref="AutoplayPanelChoice"/>) by pointing and pressing through the UI
/// event system, presses or holds a checkpoint's button, and
/// stops at the good-job box. It takes over from any state a person leaves: on its first frame it
/// lets go of what was held, then answers the open panels topmost first. It reads the screen through
/// <see cref="AutoplayScreen"/> and gives up as stuck after <see cref="StuckAfter"/> seconds of real
/// time without progress, whatever the time scale, saying what was on screen.
/// </summary>
public sealed class AutoplayDriver : EngineSystem, IComponentWatcher
{
    /// <summary>The input source the driver feeds; cleared whenever it lets go.</summary>
    public const string Source = "autoplay";

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>Seconds of real time (frames times their length) without progress after which the run gives up as stuck.</summary>
    public float StuckAfter = 90f;

    /// <summary>Seconds of real time a run may take at most.</summary>
    public float TimeLimit = 1800f;

    /// <summary>Game time since the driver started.</summary>
    public double GameSeconds => double.IsNaN(startGame) ? 0 : Engine.Clock.time - startGame;

    /// <summary>What the driver did last, for the log and for a stuck report.</summary>
    public string Status
    {
        get => status ??= float.IsNaN(statusLeft) ? statusHead
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1:0.0} left)", statusHead, statusLeft);
        private set => SetStatus(value);
    }
    // Kept in parts and put into words only when read: walking and driving change the distance left every frame.
    string statusHead = "starting";
    float statusLeft = float.NaN;
    string? status = "starting";

    void SetStatus(string head, float left = float.NaN)
    {
        // To the tenth the text shows.
        if (!float.IsNaN(left)) left = MathF.Round(left, 1);
        if (head == statusHead && (left == statusLeft || (float.IsNaN(left) && float.IsNaN(statusLeft)))) return;
        statusHead = head;
        statusLeft = left;
        status = null;
        Trace?.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00} {1}", GameSeconds, Status));
    }

    /// <summary>When set, every change of <see cref="Status"/> is added here with its game time.</summary>
    public List<string>? Trace;

    /// <summary>
    /// 0: stop at the good-job box (one level, as the level checks do). Above 0: play that many levels
    /// in a row through the menus, pressing Next after each, and stop once the last one is left.
    /// </summary>
    public int LevelsToPlay;

    /// <summary>One report per level reached in a series, in order.</summary>
    public List<AutoplayReport> Reports { get; } = new();

    /// <summary>Raised as each level of a series reaches its good-job box.</summary>
    public event Action<AutoplayReport>? LevelReached;

    IPlayHud? levelHud, reportedHud;
    double levelStartGame;
    readonly System.Diagnostics.Stopwatch levelWall = new();

    /// <summary>Number of presses made so far (buttons clicked or held).</summary>
    public int Presses { get; private set; }

    public override int Order => -200; // before the event system routes this frame's pointer

    AutoplayScreen? screen;
    /// <summary>What is on screen, as the driver reads it.</summary>
    public AutoplayScreen Screen => screen ??= new AutoplayScreen(Engine);

    double startGame = double.NaN, startReal;
    double lastProgress;
    string progressKey = "";
    float bestDistance = float.MaxValue;

    // Pointer press in flight.
    Button? pressing;
    int pressFrames;
    bool holdPress;
    bool holding;
    string? holdingText;
    int cooldown;

    // Standing still while pushing the stick (after "Fire1" she stands until the stick comes back):
    // let go for a few frames, as a person would.
    Vector3 stillAt;
    double stillSince;
    int letGoFrames;

    Func<Button, bool>? pressable;

    // The dress videos already asked for: one that could not be shown is not asked for again.
    readonly HashSet<Button> videosAsked = new();

    // Path to the current target.
    ICheckpoint? target;
    (ICheckpoint? of, string walking, string driving, string inside) targetText = (null, "", "", "");

    static (ICheckpoint?, string, string, string) TextsFor(ICheckpoint c)
    {
        var name = NameOf(c);
        return (c, "walking to " + name, "driving to " + name, "inside " + name);
    }
    readonly List<Vector3> corners = new();
    readonly NavMeshPath walkPath = new();
    int corner;
    double pathTime;

    public static AutoplayDriver Attach(Engine engine) => engine.GetSystem<AutoplayDriver>();

    public void Registered(Component c) => Screen.Add(c);

    public void Unregistered(Component c) => Screen.Remove(c);

    double Now => Engine.Clock.unscaledTime;

    // ------------------------------------------------------------------ the frame

    public override void Update()
    {
        // Nothing on screen changes while the driver looks at it, until its press is seen next frame.
        Screen.BeginLook();
        try { Play(); }
        finally { Screen.EndLook(); }
    }

    void Play()
    {
        if (double.IsNaN(startGame))
        {
            startGame = Engine.Clock.time;
            startReal = lastProgress = Now;
            // Taking over: whatever a person held (a key, the stick, a finger on the screen) is let go.
            Engine.Input.ReleaseAll();
        }
        if (Outcome != AutoplayOutcome.Playing) { LetGo(); return; }
        var hud = Screen.Hud;
        if (hud != null && !ReferenceEquals(hud, levelHud))
        {
            levelHud = hud;
            levelStartGame = Engine.Clock.time;
            levelWall.Restart();
        }
        if (hud is { LevelDone: true } && LevelsToPlay <= 0)
        {
            Outcome = AutoplayOutcome.GoodJob;
            Status = "good-job box";
            LetGo();
            return;
        }
        if (hud is { LevelDone: true } && !ReferenceEquals(hud, reportedHud))
        {
            reportedHud = hud;
            var report = new AutoplayReport((hud as GameManager)?.levelID ?? SavedData.CurrentLevel, AutoplayOutcome.GoodJob,
                Engine.Clock.time - levelStartGame, levelWall.Elapsed.TotalSeconds, "good-job box");
            Reports.Add(report);
            Status = $"good-job box of level {report.Level}";
            LevelReached?.Invoke(report);
        }
        if (LevelsToPlay > 0 && Reports.Count >= LevelsToPlay && (hud == null || !ReferenceEquals(hud, reportedHud)))
        {
            // The last level is left through its Next: its progress is saved.
            Outcome = AutoplayOutcome.GoodJob;
            Status = $"played {Reports.Count} levels";
            LetGo();
            return;
        }
        if (Now - startReal > TimeLimit) { Finish(AutoplayOutcome.TimedOut, "time limit"); return; }
        if (Now - lastProgress > StuckAfter) { Finish(AutoplayOutcome.Stuck, "no progress: " + Status + "; " + Screen.Describe()); return; }

        if (pressing != null) { ContinuePress(hud); return; }
        if (cooldown > 0) { cooldown--; return; }

        // An open box on top first; then a selection panel's next pick (what to buy or book).
        var way = Screen.WayOn() ?? AutoplayPanelChoice.Choose(Screen.buttons, pressable ??= b => AutoplayScreen.Live(b) && Screen.Reachable(b), videosAsked);
        if (way != null)
        {
            StopWalking();
            BeginPress(way, false);
            return;
        }
        if (hud == null)
        {
            StopWalking();
            // Outside a level (a menu): the button Enter presses leads on, as a keyboard player finds it.
            // Not while a panel waits for its answer (an ad card counting down): its own buttons would leave the screen.
            if (!Screen.AnyPanelOpen() && Screen.ActionButton() is { } on) BeginPress(on, false);
            else Status = "waiting for the level";
            return;
        }
        if (Screen.CheckpointButton() is { } cb)
        {
            StopWalking();
            BeginPress(cb.Button, cb.Hold);
            return;
        }
        if (hud.DrivenCar is { } car) { Drive(car); return; }
        Walk(hud);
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
        lastProgress = Now;
        bestDistance = float.MaxValue;
    }

    // ------------------------------------------------------------------ buttons

    void BeginPress(Button b, bool hold)
    {
        pressing = b;
        holdingText = null;
        pressFrames = 0;
        holdPress = hold;
        holding = false;
        Engine.Input.pointerPosition = RectTransformUtility.ScreenCenter(b.transform);
        Engine.Input.pointerDown = true;
        Presses++;
        Status = "pressing " + b.gameObject.name;
        // Pressing the same button again and again is no progress.
        Progress("press " + b.transform.Path);
    }

    void ContinuePress(IPlayHud? hud)
    {
        pressFrames++;
        var b = pressing!;
        // Keep the finger where it is: a window host may report its own mouse each frame.
        var input = Engine.Input;
        input.pointerPosition = RectTransformUtility.ScreenCenter(b.transform);
        input.pointerDown = true;
        // A workout fills its bar while the button stays down: keep holding until it is done.
        bool barShown = hud is { HoldBarShown: true };
        if (pressFrames == 2 && holdPress && barShown) holding = true;
        bool keep = holding && b.Alive && b.isActiveAndEnabled && barShown;
        if (pressFrames < 2 || keep)
        {
            if (holding) { Status = holdingText ??= "holding " + b.gameObject.name; lastProgress = Now; }
            return;
        }
        Engine.Input.pointerDown = false;
        pressing = null;
        cooldown = 2;
    }

    // ------------------------------------------------------------------ walking

    void StopWalking()
    {
        Engine.Input.ClearSource(Source);
    }

    ICheckpoint? ChooseTarget(Vector3 from)
    {
        ICheckpoint? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Screen.checkpoints)
        {
            if (!c.IsWaiting || c.Volume is not { } v) continue;
            float d = Vector3.DistanceSquared(from, v.bounds.center);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    static string NameOf(ICheckpoint c) => c is Component comp ? comp.gameObject.name : c.GetType().Name;
    static string PathOf(ICheckpoint c) => c is Component comp ? comp.transform.Path : c.GetType().Name;

    void Walk(IPlayHud hud)
    {
        var player = hud.Player;
        if (player == null) { StopWalking(); Status = "waiting for the player"; return; }
        if (!hud.ControlsShown) { StopWalking(); Status = "waiting for the controls"; return; }

        var pos = player.position;
        var next = ChooseTarget(pos);
        if (next == null) { StopWalking(); Status = "waiting for a checkpoint"; return; }
        if (next != target)
        {
            target = next;
            Progress("target " + PathOf(next));
            PlanPath(pos);
        }
        if (!ReferenceEquals(targetText.of, target)) targetText = TextsFor(target);
        else if (Engine.Clock.time - pathTime > 1.0) PlanPath(pos);

        var volume = target.Volume!;
        var bounds = volume.bounds;
        var goal = Flat(bounds.center, pos.Y);
        if (Inside(volume, pos)) { StopWalking(); Status = targetText.inside; return; }

        float remaining = Vector3.Distance(Flat(pos, 0), Flat(goal, 0));
        if (remaining < bestDistance - 0.5f) { bestDistance = remaining; lastProgress = Now; }

        while (corner < corners.Count - 1 && Vector3.Distance(Flat(pos, 0), Flat(corners[corner], 0)) < 0.35f) corner++;
        var aim = corner < corners.Count ? corners[corner] : goal;
        var dir = Flat(aim - pos, 0);
        if (dir.LengthSquared() < 1e-6f) dir = Flat(goal - pos, 0);
        if (dir.LengthSquared() < 1e-6f) { StopWalking(); return; }

        if (letGoFrames > 0) { letGoFrames--; StopWalking(); Status = "letting go of the stick"; return; }
        if (Vector3.Distance(Flat(pos, 0), Flat(stillAt, 0)) > 0.05f) { stillAt = pos; stillSince = Now; }
        else if (Now - stillSince > 0.5)
        {
            stillSince = Now;
            letGoFrames = 3;
        }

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
        float straight = Vector3.Distance(Flat(pos, 0), Flat(aim, 0));
        input.SetButton(Source, "Sprint", hud.SprintShown && v > 0.95f && straight > 5f && remaining > 4f);
        // Turn the view towards where she walks, as a player drags the view.
        input.SetAxis(Source, "Mouse X", Math.Clamp(rel * Mathf.Rad2Deg / 5f, -1f, 1f) * 0.5f);
        SetStatus(targetText.walking, remaining);
    }

    // ------------------------------------------------------------------ driving

    readonly AutoplayDriving driving = new();
    public AutoplayDriving Driving => driving;

    /// <summary>Drives the car to the waiting checkpoint (one that reacts to the car) with the car controls.</summary>
    void Drive(CarController car)
    {
        var next = ChooseTarget(car.transform.position);
        if (next == null) { StopWalking(); Status = "waiting for a checkpoint"; return; }
        if (next != target)
        {
            target = next;
            Progress("drive to " + PathOf(next));
        }
        if (!ReferenceEquals(targetText.of, next)) targetText = TextsFor(next);
        float remaining = driving.Steer(Engine, car, next.Volume!, Source);
        if (remaining < bestDistance - 0.5f) { bestDistance = remaining; lastProgress = Now; }
        SetStatus(targetText.driving, remaining);
    }

    void PlanPath(Vector3 from)
    {
        pathTime = Engine.Clock.time;
        corner = 0;
        corners.Clear();
        var volume = target?.Volume;
        if (volume == null) return;
        var goal = volume.bounds.center;
        if (NavMesh.SamplePosition(goal, out var hit, 3f, NavMesh.AllAreas)) goal = hit.position;
        if (NavMesh.CalculatePath(from, goal, NavMesh.AllAreas, walkPath) && walkPath.Points.Count > 0)
        {
            var points = walkPath.Points;
            for (int i = 0; i < points.Count; i++) corners.Add(points[i]);
            corner = corners.Count > 1 ? 1 : 0;
        }
        else corners.Add(goal);
    }

    static Vector3 Flat(Vector3 v, float y) => new(v.X, y, v.Z);

    /// <summary>Well inside the volume (a turned box is tested in its own frame, not by its world bounds).</summary>
    static bool Inside(Collider volume, Vector3 p)
    {
        if (volume is BoxCollider box)
        {
            var local = box.transform.InverseTransformPoint(new Vector3(p.X, box.bounds.center.Y, p.Z)) - box.center;
            float hx = MathF.Abs(box.size.X) / 2, hz = MathF.Abs(box.size.Z) / 2;
            float mx = MathF.Min(0.1f, hx / 2), mz = MathF.Min(0.1f, hz / 2);
            return MathF.Abs(local.X) < hx - mx && MathF.Abs(local.Z) < hz - mz;
        }
        var b = volume.bounds;
        float bx = MathF.Min(0.1f, (b.max.X - b.min.X) / 4f), bz = MathF.Min(0.1f, (b.max.Z - b.min.Z) / 4f);
        return p.X > b.min.X + bx && p.X < b.max.X - bx && p.Z > b.min.Z + bz && p.Z < b.max.Z - bz;
    }
}
