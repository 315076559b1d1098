using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>
/// The window: set up, loop (input, game frame, 3D, UI, sound), tear down.
/// With --frames it steps a fixed 1/60 s per frame so screenshots are repeatable.
/// </summary>
public sealed class DesktopHost
{
    readonly Options options;
    public DesktopHost(Options options) { this.options = options; }

    /// <summary>Frame times of the last run in milliseconds, for the benchmark.</summary>
    public List<double> FrameTimes { get; } = new();
    /// <summary>Per frame, whether it drew the shadow map again (for the benchmarks).</summary>
    public List<bool> ShadowFrames { get; } = new();
    /// <summary>
    /// Per frame while <see cref="Profile"/> is set: collections of each generation begun in it, the
    /// collector's pauses and the methods the JIT compiled, for the benchmarks' slow-frame report.
    /// </summary>
    public List<FrameEvents> Events { get; } = new();

    /// <summary>Static batches rebuilt after the first <see cref="ProfileAfter"/> frames.</summary>
    public int BatchRebuilds { get; private set; }

    /// <summary>Draw calls of the last frame (shadow map included), for the benchmarks.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>The last frame's draws by pass (shadow map, depth first, moving things, people, scenery, the rest).</summary>
    public (int shadow, int depth, int moving, int people, int scenery, int other) DrawsByPass { get; private set; }
    /// <summary>Times the still shadow map of the scenery was drawn after the first <see cref="ProfileAfter"/> frames.</summary>
    public int StillRedraws { get; private set; }
    /// <summary>Triangles of the last shadow map drawn: scenery, moving things, people.</summary>
    public (int scenery, int moving, int people) ShadowTriangles { get; private set; }
    /// <summary>Triangles lit in the last frame (the depth and shadow passes left out), for the benchmarks.</summary>
    public int Triangles { get; private set; }

    /// <summary>Set by a benchmark: end the run when autoplay reaches the good-job box or gives up.</summary>
    public bool StopWhenAutoplayEnds { get; set; }

    /// <summary>Set by a benchmark: called as autoplay reaches each level's good-job box in a series.</summary>
    public Action<Bellarune.Game.AutoplayReport>? LevelReached { get; set; }

    /// <summary>Milliseconds each hand-back of memory after a scene change took (for the benchmarks).</summary>
    public IReadOnlyList<double> ReleaseTimes { get; private set; } = [];

    /// <summary>How the last run's autoplay ended, if it played.</summary>
    public Bellarune.Game.AutoplayOutcome? AutoplayOutcome { get; private set; }

    /// <summary>Set by a benchmark: the frame cut into sections (game logic, 3D, UI, present).</summary>
    public FrameProfile? Profile { get; set; }
    /// <summary>Frames left out of <see cref="Profile"/> and the per-frame counts at the start (the level's build and first draws).</summary>
    public int ProfileAfter { get; set; } = 30;
    /// <summary>Set by a benchmark: frames before this one run the game without drawing, to reach a late moment quickly.</summary>
    public int DrawFrom { get; set; }

    /// <summary>After the first <see cref="ProfileAfter"/> frames: processor time of all threads (the GL's too) and bytes allocated, per frame.</summary>
    public double CpuMsPerFrame { get; private set; }
    /// <summary>The same for this thread alone (the game, the renderer and the GL's binning of triangles): 0 where it cannot be read.</summary>
    public double MainCpuMsPerFrame { get; private set; }
    public double BytesPerFrame { get; private set; }
    /// <summary>While <see cref="Profile"/> is set: processor time a frame by thread name (the GL's rasterizers, the JIT, the collector), the busiest first.</summary>
    public IReadOnlyList<(string name, int threads, double ms)> ThreadMsPerFrame { get; private set; } = [];
    Dictionary<int, (string name, long ticks)>? threads0;

    public int Run(Action<Engine>? buildScene = null)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine($"error: cannot open a window: {why}. Use --headless to run without one.");
            return 1;
        }
        // The content is read on a worker while the window opens.
        if (buildScene == null) GameSetup.Begin(options);
        StartupTimes.Mark("data folder and content index");
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        InitWindow(options.Width, options.Height, "Bellarune");
        StartupTimes.Mark("window and GL");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("error: cannot open a window (is there a display?). Use --headless to run without one.");
            return 1;
        }
        SetExitKey(RL.KeyboardKey.Null); // Escape is the phone's back button, not quit
        SetWindowMinSize(480, 270);

        var audio = RaylibAudio.TryOpen();
        if (audio != null) Audio.Backend = audio;

        var engine = new Engine { Profile = Profile };
        Screen.SetResolution(GetScreenWidth(), GetScreenHeight());
        string? scene = "bench";
        Bellarune.Game.AutoplayDriver? autoplay = null;
        if (buildScene != null) buildScene(engine);
        else
        {
            scene = GameSetup.Prepare(engine, options);
            if (scene == null || !GameSetup.Load(engine, scene)) { Close(audio); return 1; }
            StartupTimes.Mark("content and scene");
            if (options.Autoplay)
            {
                autoplay = Bellarune.Game.Autoplay.Start(engine);
                // From a menu the demo goes through the menus and plays on past the good-job box.
                if (options.Levels != null || scene != "MainScene") autoplay.LevelsToPlay = options.Levels ?? 1;
                if (LevelReached != null) autoplay.LevelReached += LevelReached;
            }
        }

        var contentRoot = GameSetup.Content?.Root ?? ContentLibrary.FindRoot() ?? "content";
        var renderer = new SceneRenderer { Profile = Profile };
        var ui = new UiRenderer(contentRoot) { Profile = Profile };
        StartupTimes.Mark("renderers");
        var scale = new RenderScale(options.RenderScale);
        var release = new MemoryRelease(engine);
        var shots = options.Shots != null ? new ShotSeries(options.Shots, options.ShotEvery) : null;
        int frame = 0;
        int exit = 0;
        TimeSpan cpu0 = default;
        double main0 = 0;
        long bytes0 = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = clock.Elapsed.TotalMilliseconds;

        var events0 = FrameEvents.Now();
        void RecordEvents()
        {
            if (Profile == null) return;
            var e = FrameEvents.Now();
            Events.Add(e.Since(events0));
            events0 = e;
        }
        while (!WindowShouldClose())
        {
            if (frame > ProfileAfter) Profile?.NextFrame();
            if (frame == ProfileAfter)
            {
                Profile?.Reset();
                cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                main0 = ThreadCpuMs();
                if (Profile != null) threads0 = ThreadTimes.Read();
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            if (IsKeyPressed(RL.KeyboardKey.F11)) ToggleBorderlessWindowed();
            long it = Profile?.Mark() ?? 0;
            int w = GetScreenWidth(), h = GetScreenHeight();
            Screen.SetResolution(w, h, IsWindowState(RL.ConfigFlags.BorderlessWindowMode));
            var devices = DeviceState.Read();
            DesktopInput.Apply(devices, engine.Input, h, pointer: !options.Autoplay);
            ui.GamepadConnected = devices.gamepad;
            if (Profile != null) Profile.Add("input", null, it);
            float dt = options.Frames != null ? 1f / 60f : MathF.Min(GetFrameTime(), 0.25f);
            engine.Tick(dt);
            if (frame < DrawFrom)
            {
                frame++;
                ShadowFrames.Add(false);
                engine.EndFrame();
                FrameTimes.Add(0);
                RecordEvents();
                last = clock.Elapsed.TotalMilliseconds;
                continue;
            }

            BeginDrawing();
            // The lit variants are compiled behind the splash and the loading screen, where nothing
            // moves but a bar, after their first frame is shown.
            renderer.CompileAhead = frame > 0 && engine.ActiveScene.name is "Splash" or Bellarune.Game.Loading.SceneName;
            renderer.Draw(engine, w, h, scale.Value);
            DrawCalls = renderer.DrawCalls;
            DrawsByPass = renderer.DrawsByPass;
            ShadowFrames.Add(renderer.ShadowRedrawn);
            if (frame == ProfileAfter) BatchRebuilds = -renderer.BatchRebuilds;
            else if (frame == (options.Frames ?? int.MaxValue) - 1) BatchRebuilds += renderer.BatchRebuilds;
            Triangles = renderer.Triangles;
            if (renderer.ShadowRedrawn) ShadowTriangles = renderer.ShadowTriangles;
            if (frame == ProfileAfter) StillRedraws = -renderer.StillRedraws;
            else if (frame == (options.Frames ?? int.MaxValue) - 1) StillRedraws += renderer.StillRedraws;
            long pt = Profile?.Mark() ?? 0;
            ui.Draw(engine, w, h);
            if (Profile != null) pt = Profile.Add("draw: UI", null, pt);
            frame++;
            // Without --frames a series ends with autoplay: after its good-job shot, or at once
            // with a shot of where it stopped short.
            bool stopped = shots != null && options.Frames == null && autoplay is { Outcome: not Bellarune.Game.AutoplayOutcome.Playing };
            bool stoppedShort = stopped && autoplay!.Outcome != Bellarune.Game.AutoplayOutcome.GoodJob;
            shots?.AfterDraw(engine, last: stoppedShort);
            bool seriesDone = stoppedShort || (stopped && !shots!.Pending);
            if (options.Frames is int n && frame >= n && options.Screenshot != null)
                exit = SaveScreenshot(options.Screenshot);
            EndDrawing();
            if (Profile != null) Profile.Add("draw: present (the GL finishes the frame)", null, pt);
            StartupTimes.FirstFrame();

            engine.EndFrame();
            pt = Profile?.Mark() ?? 0;
            release.AfterFrame();
            audio?.Update();
            if (Profile != null) Profile.Add("memory release, sound", null, pt);
            double now = clock.Elapsed.TotalMilliseconds;
            FrameTimes.Add(now - last);
            RecordEvents();
            if (options.RenderScale == null && (options.AdaptiveRender ?? options.Frames == null)) scale.Observe(now - last);
            last = now;
            if (options.Frames is int max && frame >= max) break;
            if (seriesDone)
            {
                if (stoppedShort)
                {
                    Console.Error.WriteLine($"autoplay: {autoplay!.Outcome.ToString().ToLowerInvariant()} at {autoplay.GameSeconds:0.0} s: {autoplay.Status}");
                    exit = 1;
                }
                break;
            }
            if (engine.QuitRequested) break;
            if (StopWhenAutoplayEnds && autoplay is { Outcome: not Bellarune.Game.AutoplayOutcome.Playing }) break;
        }
        AutoplayOutcome = autoplay?.Outcome;
        ReleaseTimes = release.Times;
        if (frame > ProfileAfter)
        {
            CpuMsPerFrame = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / (frame - ProfileAfter);
            MainCpuMsPerFrame = main0 > 0 ? (ThreadCpuMs() - main0) / (frame - ProfileAfter) : 0;
            BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)(frame - ProfileAfter);
            if (threads0 != null) ThreadMsPerFrame = ThreadTimes.PerFrame(threads0, ThreadTimes.Read(), frame - ProfileAfter);
        }

        if (shots != null)
        {
            int written = shots.Finish(ui.Fonts.Regular, ui.Fonts.Bold);
            if (exit == 0) exit = written;
        }

        PlayerPrefs.Save();
        ui.Dispose();
        renderer.Dispose();
        TextureCache.Clear();
        Close(audio);
        return exit;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern unsafe int ClockGetTime(int clock, long* time);

    /// <summary>Processor time of the calling thread in ms (Linux), or 0.</summary>
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        unsafe
        {
            long* t = stackalloc long[2]; // seconds, nanoseconds
            try { return ClockGetTime(3, t) == 0 ? t[0] * 1e3 + t[1] / 1e6 : 0; } // CLOCK_THREAD_CPUTIME_ID
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        }
    }

    static void Close(RaylibAudio? audio)
    {
        if (audio != null) { Audio.Backend = new SilentAudioBackend(); audio.Dispose(); }
        CloseWindow();
    }

    static int SaveScreenshot(string path)
    {
        RL.Rlgl.DrawRenderBatchActive(); // the last shapes and text are still queued
        var img = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (!ExportImage(img, path)) { Console.Error.WriteLine($"error: cannot write screenshot {path}"); return 1; }
            Console.WriteLine($"screenshot: {path} ({img.Width}x{img.Height})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write screenshot {path}: {e.Message}");
            return 1;
        }
        finally { UnloadImage(img); }
    }
}

/// <summary>Processor time of each of the process's threads, read from /proc (Linux; empty elsewhere).</summary>
static class ThreadTimes
{
    public static Dictionary<int, (string name, long ticks)> Read()
    {
        var all = new Dictionary<int, (string, long)>();
        if (!OperatingSystem.IsLinux()) return all;
        try
        {
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    // pid (name) state ... utime stime: the name may hold spaces, so read after its ')'.
                    int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                    var f = stat[(close + 2)..].Split(' ');
                    all[int.Parse(Path.GetFileName(dir), System.Globalization.CultureInfo.InvariantCulture)] =
                        (stat[(open + 1)..close], long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (IOException) { } // the thread ended meanwhile
            }
        }
        catch (IOException) { }
        return all;
    }

    /// <summary>Milliseconds a frame by thread name between two readings (clock ticks of 10 ms).</summary>
    public static List<(string name, int threads, double ms)> PerFrame(Dictionary<int, (string name, long ticks)> a, Dictionary<int, (string name, long ticks)> b, int frames) =>
        b.GroupBy(kv => System.Text.RegularExpressions.Regex.Replace(kv.Value.name, "[0-9]+$", "#"))
            .Select(g => (g.Key, g.Count(), g.Sum(kv => kv.Value.ticks - (a.TryGetValue(kv.Key, out var o) ? o.ticks : 0)) * 10.0 / frames))
            .OrderByDescending(x => x.Item3).ToList();
}

/// <summary>What happened in a frame beside its own work: collections begun (by generation), the collector's pauses, the JIT's compiles.</summary>
public readonly record struct FrameEvents(int gen0, int gen1, int gen2, double pauseMs, long compiled, double jitMs)
{
    public static FrameEvents Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);

    public FrameEvents Since(FrameEvents e) => new(gen0 - e.gen0, gen1 - e.gen1, gen2 - e.gen2, pauseMs - e.pauseMs, compiled - e.compiled, jitMs - e.jitMs);

    public override string ToString()
    {
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        var parts = new List<string>();
        if (gen2 > 0) parts.Add("full collection");
        else if (gen1 > 0) parts.Add("gen1 collection");
        else if (gen0 > 0) parts.Add("gen0 collection");
        if (pauseMs > 0.05) parts.Add(string.Format(ic, "paused {0:0.0} ms", pauseMs));
        if (compiled > 0) parts.Add(string.Format(ic, "JIT {0} methods {1:0.0} ms", compiled, jitMs));
        return parts.Count > 0 ? string.Join(", ", parts) : "no collection, no JIT";
    }
}

/// <summary>
/// How large the 3D view is drawn, from 0.5 to 1 of the window: lowered while frames take longer
/// than a 60 Hz frame, raised again when there is time to spare. Fixed at 1 for --frames runs.
/// </summary>
sealed class RenderScale
{
    public float Value { get; private set; }

    public RenderScale(float? start = null) => Value = start ?? 1f;
    double average = 16;
    int cooldown;

    public void Observe(double frameMs)
    {
        average += (Math.Min(frameMs, 100) - average) * 0.1;
        if (--cooldown > 0) return;
        if (average > 19 && Value > 0.5f) { Value = MathF.Max(0.5f, Value - 0.1f); cooldown = 40; }
        else if (average < 12 && Value < 1f) { Value = MathF.Min(1f, Value + 0.1f); cooldown = 90; }
    }
}
