using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

/// <summary>
/// A small gameplay scene for the cutscene, dialogue and workout tests, stepped at 50 frames a second:
/// a level controller with controls, minimap, coin bar, cameras, progress bar and instruction label,
/// the shared dialogue panel with its next button, a screen fader, and a player who can act.
/// </summary>
public sealed class StoryWorld : IDisposable
{
    public const float Step = 0.02f;

    public readonly HeadlessHost host = new(frameTime: Step);
    public readonly GameManager gm;
    public readonly SceneObject player;
    public readonly Animator playerAnimator;
    public readonly Collider playerCollider;
    public readonly Image dialoguePanel;
    public readonly Text dialogueText;
    public readonly Button next;
    public readonly List<string> log = new();

    /// <summary>Bools and states the story and workout tasks drive.</summary>
    public static readonly string[] Bools = ["talk", "wakeup", "jog", "lunges", "squats", "stepups", "dips", "washhand", "washface", "stars", "sit", "viewmap"];

    public StoryWorld()
    {
        Log.Console = false;
        Log.Written += Note;
        PrefsStore.Current = new PrefsStore();
        var gmObj = new SceneObject("GameManager");
        gm = gmObj.AddComponent<GameManager>();
        gm.joystick = new SceneObject("Joystick");
        gm.sprint = new SceneObject("Sprint");
        gm.coinsBar = new SceneObject("CoinsBar").AddComponent<Image>();
        gm.MiniMap = new SceneObject("MiniMap").AddComponent<Image>();
        gm.MiniMap.gameObject.AddComponent<Animator>().runtimeAnimatorController = Controller("map");
        var cam = new SceneObject("MainCamera");
        gm.mainCamera = cam.AddComponent<Camera>();
        cam.AddComponent<CameraMoveChat>().enabled = false;
        gm.rccCamera = new SceneObject("RccCamera");
        gm.progressBar = new SceneObject("ProgressBar").AddComponent<Image>();
        gm.progressBar.gameObject.SetActive(false);
        var filler = new SceneObject("Filler");
        filler.transform.SetParent(gm.progressBar.transform, false);
        gm.progressFiller = filler.AddComponent<Image>();
        gm.progressFiller.fillAmount = 0f;
        gm.instructionText = new SceneObject("InstructionText").AddComponent<Text>();

        var fader = new SceneObject("Fader");
        var fadeText = new SceneObject("Text");
        fadeText.transform.SetParent(fader.transform, false);
        fadeText.AddComponent<Text>();
        fader.AddComponent<Fader>();

        dialoguePanel = new SceneObject("DialoguePanel").AddComponent<Image>();
        dialoguePanel.gameObject.SetActive(false);
        dialogueText = Child(dialoguePanel.gameObject, "Line").AddComponent<Text>();
        next = Child(dialoguePanel.gameObject, "Next").AddComponent<Button>();
        next.onClick.AddListener(gm.DialogueCheck);

        (player, playerAnimator, playerCollider) = TestPlayer.OnFloor(gm, Controller("mom", "Talk1"));
        host.Frame();
    }

    void Note(LogLevel level, string msg) { lock (log) log.Add(msg); }

    public void Dispose()
    {
        Log.Written -= Note;
        Log.Console = true;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>A controller with the story bools and the given extra states played by name.</summary>
    public static AnimatorController Controller(string name, params string[] states)
    {
        var c = new AnimatorController { name = name };
        foreach (var b in Bools)
            c.parameters.Add(new AnimatorControllerParameter { name = b, type = AnimatorControllerParameterType.Bool });
        var layer = new AnimatorControllerLayer { name = "Base", defaultState = "Idle" };
        foreach (var s in states.Append("Idle"))
            layer.states.Add(new AnimatorState { name = s, motion = new AnimationClip { name = s, length = 1f, loop = true } });
        c.layers.Add(layer);
        return c;
    }

    public static AnimationClip Clip(string name) => new() { name = name, length = 1f };

    /// <summary>A character who can talk ("Talk1", "Talk2") and wake up.</summary>
    public Animator Speaker(string name)
    {
        var o = new SceneObject(name);
        var a = o.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller(name, "Talk1", "Talk2");
        return a;
    }

    public static string Playing(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    int placed;

    /// <summary>A checkpoint object with a trigger box and a visible marker child, far from everyone.</summary>
    public SceneObject Checkpoint(string name, bool active = true)
    {
        var cp = new SceneObject(name);
        if (!active) cp.SetActive(false);
        cp.transform.position = new Vector3(60 + 5 * placed++, 0, 150);
        var box = cp.AddComponent<BoxCollider>();
        box.isTrigger = true;
        Child(cp, "Marker");
        return cp;
    }

    public void Enter(SceneObject volume)
    {
        foreach (var c in volume.Components.ToArray()) c.OnTriggerEnter(playerCollider);
    }

    public void Exit(SceneObject volume)
    {
        foreach (var c in volume.Components.ToArray()) c.OnTriggerExit(playerCollider);
    }

    public bool ControlsOn => gm.joystick!.activeSelf && gm.sprint!.activeSelf;
    public bool MapShown => gm.MapShown;
    public bool CoinsShown => gm.coinsBar!.gameObject.activeSelf;
    public bool NextShown => next.gameObject.activeInHierarchy;

    public float Now => Time.time;

    public void Seconds(float s) => host.RunSeconds(s);

    /// <summary>Waits for the next button to show (at most 2 s) and presses it.</summary>
    public void PressNext()
    {
        Assert.True(host.RunUntil(() => NextShown, 100), "the next button did not show");
        next.Press();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> and returns, for each probe, the first time (from now) it held, or NaN.</summary>
    public float[] Watch(float seconds, params Func<bool>[] probes) => host.Watch(Now, seconds, probes);
}
