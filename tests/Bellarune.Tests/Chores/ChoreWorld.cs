/*
 * Builds the scene in which the chore tests run: it wraps a TaskWorld, gives the player an
 * animator controller that knows the chore bools, and wires a countdown label and a gameplay
 * camera into the GameManager. The constructor ends with one frame, so a test receives objects
 * that have already ticked once. The static helpers make props, effects, buttons and controllers
 * without an instance, which lets PoultryTests use them beside a plain TaskWorld. Dispose hands
 * over to the wrapped TaskWorld.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Chores;

/// <summary>The checkpoint test scene plus what the chores reach through the level controller:
/// the countdown label, the gameplay camera with its side moves, and props to switch.</summary>
public sealed class ChoreWorld : IDisposable
{
    public readonly TaskWorld w = new();
    public readonly Text counter;
    public readonly SimpleCounter countdown;
    public readonly SceneObject camObj;
    public readonly CameraMoveLeft left;
    public readonly CameraMoveRight right;
    public readonly MainCamera follow;

    /// <summary>
    /// Controller turns each name into a bool parameter of the player's animator. A chore that
    /// drives another player bool needs it added here, with the same spelling and case.
    /// </summary>
    static readonly string[] PlayerBools =
    [
        "TrayPick", "plant", "basket", "pickcan", "watering", "pickfruit", "pickjuice", "PickBread", "DropBread",
        "CarryBasket", "righthandpick", "lefthandpick", "Hold", "walk", "Sit",
    ];

    public ChoreWorld()
    {
        w.playerAnimator.runtimeAnimatorController = Controller("mom", PlayerBools, "PickUp", "Pour", "Eat", "Drink");
        counter = new SceneObject("Counter").AddComponent<Text>();
        countdown = counter.gameObject.AddComponent<SimpleCounter>();
        // The juicer countdown test expects to read this 5 back from the label when no toast has
        // replaced it with 3.
        countdown.time = 5f;
        // Hidden at the start, so a test can take the label turning active as the moment a
        // countdown begins.
        counter.gameObject.SetActive(false);
        w.gm.counterText = counter;

        camObj = new SceneObject("GameplayCamera");
        // The object stays inactive until the follow target and both side moves are configured, so
        // the components first become active in their intended state. Only the follow camera
        // starts enabled; a chore that enables a side move therefore shows up in its enabled flag.
        camObj.SetActive(false);
        w.gm.mainCamera = camObj.AddComponent<Camera>();
        follow = camObj.AddComponent<MainCamera>();
        follow.target = w.player.transform;
        follow.TotalTime = 1f;
        left = camObj.AddComponent<CameraMoveLeft>();
        left.enabled = false;
        right = camObj.AddComponent<CameraMoveRight>();
        right.enabled = false;
        camObj.SetActive(true);
        w.host.Frame();
    }

    public void Dispose() => w.Dispose();

    public Animator PlayerAnim => w.playerAnimator;

    public bool Bool(string name) => w.playerAnimator.GetBool(name);

    /// <summary>
    /// True while the call to ShowGoodJobbox is pending on the GameManager, so it reports that
    /// completion is scheduled, not that the box is on screen.
    /// </summary>
    public bool LevelCompleting => w.gm.IsInvoking(nameof(GameManager.ShowGoodJobbox));

    public static SceneObject Prop(string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>A prop with an animation controller that knows the given bools.</summary>
    public static SceneObject Animated(string name, params string[] bools)
    {
        var o = new SceneObject(name);
        o.AddComponent<Animator>().runtimeAnimatorController = Controller(name, bools);
        return o;
    }

    /// <summary>A controller with the given bool parameters and states played by name.</summary>
    public static AnimatorController Controller(string name, string[] bools, params string[] states)
    {
        var c = new AnimatorController { name = name };
        foreach (var b in bools)
            c.parameters.Add(new AnimatorControllerParameter { name = b, type = AnimatorControllerParameterType.Bool });
        var layer = new AnimatorControllerLayer { name = "Base", defaultState = "Idle" };
        // Idle is appended because defaultState names it, so even a controller made without states
        // has one to rest in. Each state's clip lasts 1 second.
        foreach (var st in states.Append("Idle"))
            layer.states.Add(new AnimatorState { name = st, motion = new AnimationClip { name = st, length = 1f } });
        c.layers.Add(layer);
        return c;
    }

    public static ParticleSystem Effect(string name)
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<ParticleSystem>();
        // Switched off only after the component is added; tests then read the effect's start and
        // stop from activeSelf.
        o.SetActive(false);
        return p;
    }

    public static Button ActionButton()
    {
        var b = new SceneObject("ActionButton").AddComponent<Button>();
        b.gameObject.AddComponent<Image>();
        b.gameObject.SetActive(false);
        return b;
    }

    public static AnimationClip Clip(string name) => TaskWorld.Clip(name);

    /// <summary>The screen fader with its text label; shown while a fade runs.</summary>
    public static Fader Fader()
    {
        var f = new SceneObject("Fader");
        // The label must be parented before the next line, which finds it as child 0.
        new SceneObject("FadeText").transform.SetParent(f.transform, false);
        f.transform.GetChild(0).gameObject.AddComponent<Text>();
        var fader = f.AddComponent<Fader>();
        fader.image = f.AddComponent<Image>();
        return fader;
    }
}
