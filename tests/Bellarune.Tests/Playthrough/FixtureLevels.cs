using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Tasks;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// A small gameplay scene built in code: a level controller with its HUD (joystick, sprint, action
/// button, instruction OK, notification panel), a follow camera, a fader, the mother, and level roots
/// whose checkpoint chains use the generic checkpoint, the checker, the fade checkpoint, the branching
/// checkpoint with a footprint trail, a walking guest and the level finisher.
/// </summary>
public sealed class FixtureLevels : ISceneProvider
{
    public const string SceneName = "FixtureScene";
    public bool HasScene(string name) => name == SceneName;

    public GameManager? gm;

    public IEnumerable<float> Build(string name, Scene scene)
    {
        Build(scene);
        yield return 1f;
    }

    static SceneObject Obj(Scene scene, string name, Transform? parent = null, Vector3? at = null)
    {
        var o = new SceneObject(name, parent == null ? scene : null);
        if (parent != null) o.transform.SetParent(parent, false);
        if (at is { } p) o.transform.localPosition = p;
        return o;
    }

    static RectTransform Ui(Scene scene, string name, Transform parent, Vector2 at, Vector2 size)
    {
        var o = Obj(scene, name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        o.AddComponent<Image>();
        return rt;
    }

    static Button UiButton(Scene scene, string name, Transform parent, Vector2 at, Component? target = null, string? method = null)
    {
        var rt = Ui(scene, name, parent, at, new Vector2(220, 120));
        var b = rt.gameObject.AddComponent<Button>();
        if (target != null) b.onClick.calls.Add(new PersistentCall { target = target, method = method! });
        return b;
    }

    public static SceneObject Volume(Scene scene, string name, Transform parent, Vector3 at, bool active = true, float size = 2f)
    {
        var o = Obj(scene, name, parent, at);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, 2f, size);
        box.center = new Vector3(0, 1, 0);
        Obj(scene, "Ring", o.transform); // the marker a player walks to
        o.AddComponent<MapMarker>();
        if (!active) o.SetActive(false);
        return o;
    }

    void Build(Scene scene)
    {
        var floor = Obj(scene, "Floor", at: new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        floor.AddComponent<NavMeshFloor>();

        // Level controller and HUD.
        var gmObj = Obj(scene, "GameManager");
        gmObj.SetActive(false);
        gm = gmObj.AddComponent<GameManager>();
        var canvasObj = Obj(scene, "HUD");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var hud = canvasObj.transform;
        var joystick = Ui(scene, "Joystick", hud, new Vector2(-700, -300), new Vector2(300, 300));
        joystick.gameObject.AddComponent<VirtualJoystick>();
        var sprint = Ui(scene, "Sprint", hud, new Vector2(700, -300), new Vector2(180, 180));
        sprint.gameObject.AddComponent<SprintButton>();
        var action = UiButton(scene, "ActionButton", hud, new Vector2(500, -100));
        action.gameObject.SetActive(false);
        var instructions = Ui(scene, "InstructionPanel", hud, new Vector2(0, 0), new Vector2(900, 500));
        var ok = UiButton(scene, "InstructionOK", instructions.transform, new Vector2(0, -200), gm, "InstructionsOK");
        ok.onClick.calls.Add(new PersistentCall { target = instructions, method = "SetActive", argument = "false" });
        var notification = Ui(scene, "Notification", hud, new Vector2(0, 0), new Vector2(800, 400));
        var notificationOk = UiButton(scene, "OK", notification.transform, new Vector2(0, -120), gm, "OKNotification");
        notificationOk.onClick.calls.Add(new PersistentCall { target = notification, method = "SetActive", argument = "false" });
        notification.gameObject.SetActive(false);
        var notificationText = Obj(scene, "NotificationText", notification.transform).AddComponent<Text>();
        gm.joystick = joystick.gameObject;
        gm.sprint = sprint.gameObject;
        gm.panelNotification = notification.GetComponent<Image>();
        gm.textNotification = notificationText;
        gm.PlayModeGUI = [];

        // Fader with its text label.
        var faderObj = Obj(scene, "Fader");
        Obj(scene, "FadeText", faderObj.transform).AddComponent<Text>();
        faderObj.AddComponent<Image>();
        faderObj.AddComponent<Fader>();

        // The mother.
        var mom = Obj(scene, "Mom");
        mom.tag = "Player";
        mom.SetActive(false);
        var cc = mom.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.85f, 0);
        cc.radius = 0.3f;
        cc.height = 1.7f;
        var anim = mom.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("mom", "PickUp", "Jump");
        mom.AddComponent<PlayerMove>().b_Animator = true;
        mom.AddComponent<PlayerInputControllerC>();
        mom.AddComponent<PlayerAnimationC>().b_Animator = true;
        gm.playerMom = mom;

        var camObj = Obj(scene, "GameplayCamera");
        camObj.SetActive(false);
        camObj.AddComponent<Camera>();
        var cam = camObj.AddComponent<MainCamera>();
        cam.target = mom.transform;
        cam.TotalTime = 0.5f;
        gm.mainCamera = camObj.GetComponent<Camera>();

        // Footprint template.
        gm.FootPrintsTemplate = FootprintTests.Template(gm);
        gm.FootPrintsTemplate.transform.SetParent(null);

        // Level 0: the chores.
        var level0 = Obj(scene, "Level0");
        level0.SetActive(false);
        var lm = level0.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Tidy up, then meet the guest at the door.";
        lm.playerPosition = Obj(scene, "Spawn", level0.transform, Vector3.Zero);
        var cps = Obj(scene, "Checkpoints", level0.transform).transform;

        var cp1 = Volume(scene, "CP1_PickCup", cps, new Vector3(0, 0, 6));
        var cp2 = Volume(scene, "CP2_FadeWash", cps, new Vector3(6, 0, 6), active: false);
        var cp3 = Volume(scene, "CP3_FadeText", cps, new Vector3(6, 0, 0), active: false);
        var cp4 = Volume(scene, "CP4_Branch", cps, new Vector3(-2, 0, -4), active: false);
        var cp5a = Volume(scene, "CP5a_DeliverTea", cps, new Vector3(-12, 0, 4), active: false);
        var cp5b = Volume(scene, "CP5b_DeliverJuice", cps, new Vector3(-10, 0, -8), active: false);
        var cp6 = Volume(scene, "CP6_Notice", cps, new Vector3(-6, 0, 10), active: false);
        var cp7 = Volume(scene, "CP7_WaitGuest", cps, new Vector3(0, 0, 14), active: false);
        var finish = Volume(scene, "Finish", cps, new Vector3(4, 0, 18), active: false);

        var cup = Obj(scene, "CupOnTable", level0.transform, new Vector3(0, 1, 7));
        var cupInHand = Obj(scene, "CupInHand", level0.transform);
        cupInHand.SetActive(false);
        var t1 = cp1.AddComponent<TaskPoint>();
        t1.NextCheckPoint = cp2; t1.delayTime = 1.5f; t1.ActionButton = action;
        t1.ActionAnimation = TaskWorld.Clip("PickUp"); t1.OnItem = cupInHand; t1.OffItem = cup;

        var wet = Obj(scene, "WetTowel", level0.transform); wet.SetActive(false);
        var t2 = cp2.AddComponent<TaskChecker>();
        t2.NextCheckPoint = cp3; t2.fade = true; t2.OnItems = [wet];

        var t3 = cp3.AddComponent<FadeControl>();
        t3.NextCheckPoint = cp4; t3.fade = true; t3.fadeInformation = "A little later...";

        // Branch: tea was not bought, juice was; the juice trail leads on.
        var tea = Obj(scene, "Tea", level0.transform); tea.SetActive(false);
        var juice = Obj(scene, "Juice", level0.transform);
        var trailA = Obj(scene, "TrailTea", level0.transform, cp5a.transform.localPosition); trailA.SetActive(false);
        trailA.AddComponent<FootStepController>();
        var trailB = Obj(scene, "TrailJuice", cps, cp5b.transform.localPosition); trailB.SetActive(false);
        trailB.AddComponent<FootStepController>();
        var t4 = cp4.AddComponent<TaskManager>();
        t4.nextPoint = [new NextPoint { product = tea, nextCheckpoint = cp5a, footsteps = trailA },
                        new NextPoint { product = juice, nextCheckpoint = cp5b, footsteps = trailB }];

        // The guest starts walking to the door when the juice is delivered.
        var guest = Obj(scene, "Guest", level0.transform, new Vector3(-14, 0, 14));
        guest.tag = "AI_Bot";
        guest.AddComponent<CapsuleCollider>();
        guest.AddComponent<Animator>().runtimeAnimatorController = TaskWorld.Controller("guest");
        var gAgent = guest.AddComponent<NavMeshAgent>();
        gAgent.enabled = false;
        var gControl = guest.AddComponent<NavMeshControl>();
        gControl.enabled = false;
        gControl.stopingDistance = 0.3f;
        var doorSpot = Obj(scene, "DoorSpot", level0.transform, new Vector3(-2, 0, 16));
        var spotVolume = doorSpot.AddComponent<BoxCollider>();
        spotVolume.isTrigger = true; spotVolume.size = new Vector3(1.5f, 2, 1.5f); spotVolume.center = new Vector3(0, 1, 0);
        doorSpot.AddComponent<AITarget>().enabled = false;
        var botSpot = doorSpot.AddComponent<AI_Bot_Checkpoint>();
        var t5b = cp5b.AddComponent<TaskPoint>();
        t5b.NextCheckPoint = cp6; t5b.delayTime = 1f; t5b.Scene = true; t5b.character = guest; t5b.dest = doorSpot.transform;
        var t5a = cp5a.AddComponent<TaskPoint>();
        t5a.NextCheckPoint = cp6; t5a.delayTime = 1f;

        var t6 = cp6.AddComponent<TaskPoint>();
        t6.NextCheckPoint = cp7; t6.delayTime = 1f; t6.showInfo = true; t6.information = "The guest is at the door!";

        var t7 = cp7.AddComponent<TaskChecker>();
        t7.NextCheckPoint = finish; t7.walker = true; t7.walker_Destination = doorSpot; t7.walker_Object = guest;

        finish.AddComponent<LevelFinisher>();
        _ = botSpot;

        gm.level = [level0];
        gmObj.SetActive(true);
        camObj.SetActive(true);
        _ = ok;
    }
}
