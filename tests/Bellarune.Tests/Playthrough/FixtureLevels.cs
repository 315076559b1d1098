/*
 * Builds a complete playable scene in code, so that level flow can be run without authored
 * content. The public Build is the provider's entry; it hands over to the private one, which makes
 * the floor, HUD, fader, mother and cameras first and the four levels last. The level builders
 * read what was made before them through gm and holdButton, and Level3 also needs the car that
 * Level2 creates. Within a level, checkpoints form a chain: the first is active, and the others
 * wait switched off until an earlier one releases them. HoldToFill at the end is one such
 * checkpoint, used by Level1.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// A small gameplay scene built in code: a level controller with its HUD (joystick, sprint, action
/// button, instruction panel, notification, counter panel and label, good-job box), a follow camera,
/// a fader, the mother, and two level roots. Level 0 crosses a door in a partition and chains the
/// generic checkpoint, the checker (fade, countdown, walker), the fade checkpoint, the branching
/// checkpoint with its footprint trail, a notification and a guest who walks to the door while a
/// jogger patrols the yard; level 1 opens a cabinet, carries a tray and sits down; level 2 gets into
/// the car, drives round a block to the destination, gets out and walks to the finish; level 3 gets in
/// to ride while the car drives itself round the block, gets out and walks to the finish.
/// The benchmark builds the same scene.
/// </summary>
public sealed class FixtureLevels : ISceneProvider
{
    public const string SceneName = "FixtureScene";
    public bool HasScene(string name) => name == SceneName;

    /// <summary>Extra walkers patrolling level 0, to make it busier for the benchmark.</summary>
    public int extraWalkers;

    /// <summary>
    /// Set early in each build and read by the level builders for HUD parts and the car; null until
    /// a scene has been built.
    /// </summary>
    public GameManager? gm;
    /// <summary>
    /// Made with the HUD in Build and handed to the stretch checkpoint in Level1, so the HUD has to
    /// come first.
    /// </summary>
    Button? holdButton;

    /// <summary>
    /// An iterator, so nothing is built until the caller asks for the first value; by then the
    /// whole scene exists.
    /// </summary>
    public IEnumerable<float> Build(string name, Scene scene)
    {
        Build(scene);
        yield return 1f;
    }

    // ------------------------------------------------------------------ kit

    /// <summary>A controller with the bools the game drives and a state per name in <paramref name="states"/>.</summary>
    public static AnimatorController Controller(string name, params string[] states)
    {
        var c = new AnimatorController { name = name };
        // Each controller gets the full set, whoever uses it, so a door also has "walk". "Sit" and
        // "sit" are separate parameters and both are needed as spelled.
        foreach (var b in new[] { "walk", "Sit", "TrayPick", "holdstretcher", "righthandpick", "lefthandpick", "Hold", "open", "close", "idle", "run", "vomit", "sit" })
            c.parameters.Add(new AnimatorControllerParameter { name = b, type = AnimatorControllerParameterType.Bool });
        c.parameters.Add(new AnimatorControllerParameter { name = "walkBlend", type = AnimatorControllerParameterType.Float });
        var layer = new AnimatorControllerLayer { name = "Base", defaultState = "Idle" };
        // Idle is appended because it is the default state: Controller("door") has just Idle, and
        // the mother's has PickUp, Jump and Idle. Passing "Idle" as well would add it twice.
        foreach (var s in states.Append("Idle"))
            layer.states.Add(new AnimatorState { name = s, motion = new AnimationClip { name = s, length = 1f } });
        c.layers.Add(layer);
        return c;
    }

    /// <summary>
    /// A one-second clip without any motion data. The names used for the mother's actions, PickUp
    /// and Idle, match states in her controller.
    /// </summary>
    public static AnimationClip Clip(string name) => new() { name = name, length = 1f };

    /// <summary>The level controller's trail template: the mark, then the invisible walker heading for the trail's root.</summary>
    public static SceneObject FootprintTemplate(Scene? scene, float stoppingDistance = 1f)
    {
        var template = scene == null ? new SceneObject("FootPrintsTemplate") : new SceneObject("FootPrintsTemplate", scene);
        // Far below the floor, whose top is at y = 0, so the template stays out of the playing
        // area.
        template.transform.position = new Vector3(0, -50, 0);
        var trail = template.AddComponent<FootPrint_Instan>();
        // The trail, the agent and the mover are all switched off here, so the template itself
        // neither walks nor leaves marks.
        trail.enabled = false;
        trail.heightAdjustment = 0.02f;
        // The mark is added before the walker, making them children 0 and 1. Keep that order when
        // adding parts.
        var mark = new SceneObject("FootPrint", null);
        mark.SetActive(false);
        mark.transform.SetParent(template.transform, false);
        var walker = new SceneObject("Walker", null);
        walker.transform.SetParent(template.transform, false);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.enabled = false;
        var move = walker.AddComponent<NavMeshMove>();
        move.enabled = false;
        // The target is the template's root and not a fixed point, so the walker heads for
        // wherever that root stands.
        move.Destination = template.transform;
        move.StoppingDistance = stoppingDistance;
        move.speed = 4f;
        return template;
    }

    /// <summary>
    /// Makes an object at the scene root, or under a parent when one is given. The position is
    /// local to the parent, so checkpoint coordinates are relative to their level, whose root is at
    /// the origin.
    /// </summary>
    static SceneObject Obj(Scene scene, string name, Transform? parent = null, Vector3? at = null)
    {
        var o = new SceneObject(name, parent == null ? scene : null);
        if (parent != null) o.transform.SetParent(parent, false);
        if (at is { } p) o.transform.localPosition = p;
        return o;
    }

    /// <summary>
    /// Gives each element an Image as well as its rectangle; the panel fields of the level
    /// controller are later filled by asking for that Image.
    /// </summary>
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
        // The call is stored as a target and a method name, so renaming a method such as
        // InstructionsOK breaks the button without a compile error. A target must come with a
        // method.
        if (target != null) b.onClick.calls.Add(new PersistentCall { target = target, method = method! });
        return b;
    }

    /// <summary>
    /// A trigger box standing on its origin: height 2 and centre 1 make it span y from 0 to 2. Pass
    /// active: false for a checkpoint that an earlier one has to release.
    /// </summary>
    static SceneObject Volume(Scene scene, string name, Transform parent, Vector3 at, bool active = true, float size = 2f)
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

    static SceneObject Wall(Scene scene, string name, Transform parent, Vector3 at, Vector3 size)
    {
        // The given position is the foot of the wall, so it is raised by half its height: a wall
        // 2.5 m high has its centre at 1.25.
        var o = Obj(scene, name, parent, at + new Vector3(0, size.Y / 2, 0));
        o.tag = "Wall";
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>
    /// A character moved by a navigation agent. It has no rigidbody; the agent is enough to make
    /// its capsule count as a mover, so trigger volumes notice it.
    /// </summary>
    static SceneObject Walker(Scene scene, string name, Transform parent, Vector3 at, string tag = "AI_Bot")
    {
        var o = Obj(scene, name, parent, at);
        o.tag = tag;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0, 0.9f, 0);
        o.AddComponent<Animator>().runtimeAnimatorController = Controller(name);
        o.AddComponent<NavMeshAgent>();
        return o;
    }

    // ------------------------------------------------------------------ the scene

    void Build(Scene scene)
    {
        var floor = Obj(scene, "Floor", at: new Vector3(0, -0.5f, 4));
        // The top is at y = 0 and the slab covers x from -25 to 25 and z from -21 to 29. Anything
        // placed in a level has to stay within that.
        floor.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        floor.AddComponent<NavMeshFloor>();

        // Level controller and HUD.
        var gmObj = Obj(scene, "GameManager");
        // Kept inactive until its fields and the level list are filled, so that the controller
        // does not start up with references missing.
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
        var instructions = Ui(scene, "InstructionPanel", hud, Vector2.Zero, new Vector2(900, 500));
        var instructionText = Obj(scene, "Text", instructions.transform).AddComponent<Text>();
        // The button is wired to gm, which is why the controller component is created before the
        // HUD although it is switched on last.
        var ok = UiButton(scene, "InstructionOK", instructions.transform, new Vector2(0, -200), gm, "InstructionsOK");
        ok.gameObject.SetActive(false);
        instructions.gameObject.AddComponent<Panel>();
        instructions.gameObject.SetActive(false);
        var notification = Ui(scene, "Notification", hud, Vector2.Zero, new Vector2(800, 400));
        UiButton(scene, "OK", notification.transform, new Vector2(0, -120), gm, "OKNotification");
        var notificationText = Obj(scene, "NotificationText", notification.transform).AddComponent<Text>();
        notification.gameObject.AddComponent<Panel>();
        notification.gameObject.SetActive(false);
        var counterPanel = Ui(scene, "CounterPanel", hud, new Vector2(0, 300), new Vector2(200, 200));
        var clock = counterPanel.gameObject.AddComponent<ClockCounter>();
        clock.time = 3f;
        clock.counterImage = counterPanel.GetComponent<Image>();
        counterPanel.gameObject.SetActive(false);
        var counterLabel = Ui(scene, "CounterLabel", hud, new Vector2(0, 420), new Vector2(300, 80));
        var counterText = counterLabel.gameObject.AddComponent<Text>();
        // The counter sits on the same object as its text, so switching that one object on shows
        // the label and starts the count. Level0 does this from its notice checkpoint.
        counterLabel.gameObject.AddComponent<SimpleCounter>().time = 2f;
        counterLabel.gameObject.SetActive(false);
        var goodJob = Ui(scene, "GoodJobBox", hud, Vector2.Zero, new Vector2(900, 600));
        goodJob.gameObject.SetActive(false);
        gm.joystick = joystick.gameObject;
        gm.sprint = sprint.gameObject;
        gm.instructionPanel = instructions.GetComponent<Image>();
        gm.instructionText = instructionText;
        gm.instructionOK = ok;
        gm.panelNotification = notification.GetComponent<Image>();
        gm.textNotification = notificationText;
        gm.counterPanel = counterPanel.GetComponent<Image>();
        gm.counterText = counterText;
        gm.Goodjobbox = goodJob.GetComponent<Image>();

        // Fader with its text label.
        var faderObj = Obj(scene, "Fader");
        Obj(scene, "FadeText", faderObj.transform).AddComponent<Text>();
        // The Fader is added before the Image, since the left side is evaluated first. The text
        // child already exists by then.
        faderObj.AddComponent<Fader>().image = faderObj.AddComponent<Image>();

        // The mother.
        var mom = Obj(scene, "Mom");
        // Checkpoints recognise her by this tag, as HoldToFill does; without it she could stand in
        // a volume and nothing would happen.
        mom.tag = "Player";
        mom.SetActive(false);
        var cc = mom.AddComponent<CharacterController>();
        // Centre 0.85 is half of the height 1.7, so the bottom of the capsule is at her origin and
        // she stands on y = 0.
        cc.center = new Vector3(0, 0.85f, 0);
        cc.radius = 0.3f;
        cc.height = 1.7f;
        mom.AddComponent<Animator>().runtimeAnimatorController = Controller("mom", "PickUp", "Jump");
        mom.AddComponent<PlayerMove>().b_Animator = true;
        mom.AddComponent<PlayerInputControllerC>();
        mom.AddComponent<PlayerAnimationC>().b_Animator = true;
        // Body, look point, hands, then the win camera as the fourth child.
        Obj(scene, "Body", mom.transform);
        var look = Obj(scene, "LookPoint", mom.transform, new Vector3(0, 1.4f, 0));
        mom.AddComponent<PlayerLookAt>().cameraTarget = look.transform;
        Obj(scene, "Hands", mom.transform, new Vector3(0, 1.1f, 0.3f));
        // This is child index 3, after Body, LookPoint and Hands. Add further children below it,
        // or its place shifts.
        var winCam = Obj(scene, "WinCamera", mom.transform, new Vector3(0, 1.6f, -3f));
        winCam.AddComponent<Camera>();
        winCam.AddComponent<WinCamera>().rotatingSpeed = 30f;
        winCam.SetActive(false);
        gm.playerMom = mom;

        var camObj = Obj(scene, "GameplayCamera");
        // Inactive while its target and timing are set, like the mother above, so it does not run
        // half configured.
        camObj.SetActive(false);
        camObj.AddComponent<Camera>();
        var cam = camObj.AddComponent<MainCamera>();
        cam.target = mom.transform;
        cam.TotalTime = 0.5f;
        camObj.AddComponent<CameraMoveRight>().enabled = false;
        gm.mainCamera = camObj.GetComponent<Camera>();

        gm.FootPrintsTemplate = FootprintTemplate(scene);

        // A hold-to-act button with its bar, as exercises use.
        // The event system hands a press to the first handler on the element, so the trigger goes first.
        var holdRect = Ui(scene, "HoldButton", hud, new Vector2(500, 100), new Vector2(220, 120));
        // HoldToFill looks for this trigger and would add one itself if it were missing, but then
        // behind the Button in the component order.
        holdRect.gameObject.AddComponent<EventTrigger>();
        holdButton = holdRect.gameObject.AddComponent<Button>();
        holdButton.gameObject.SetActive(false);
        var bar = Ui(scene, "ProgressBar", hud, new Vector2(0, 450), new Vector2(600, 40));
        var filler = Ui(scene, "Filler", bar.transform, Vector2.Zero, new Vector2(600, 40));
        // Starts empty, because HoldToFill adds to whatever amount the bar already shows.
        filler.GetComponent<Image>()!.fillAmount = 0f;
        bar.gameObject.SetActive(false);
        gm.progressBar = bar.GetComponent<Image>();
        gm.progressFiller = filler.GetComponent<Image>();

        // The index is the level number, and the calls run from left to right. Level3 takes the
        // car from gm.Car, which Level2 sets, so these two must not change places.
        gm.level = [Level0(scene, action), Level1(scene, action), Level2(scene, action, hud), Level3(scene, action)];
        gmObj.SetActive(true);
    }

    /// <summary>
    /// The chain runs CP1 to CP4, splits into CP5a or CP5b, joins again at CP6 and goes on through
    /// CP7 and CP8 to the finish. The door lies between the start and CP1 and is not a link in the
    /// chain.
    /// </summary>
    SceneObject Level0(Scene scene, Button action)
    {
        var level = Obj(scene, "Level0");
        // The level stays off while it is built, so its components are wired before they can wake.
        level.SetActive(false);
        var lm = level.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Tidy up, then meet the guest.";
        lm.playerPosition = Obj(scene, "Spawn", level.transform, Vector3.Zero);
        var root = level.transform;
        var cps = Obj(scene, "Checkpoints", root).transform;

        // A partition with a swinging door between the start and the yard.
        Wall(scene, "PartitionLeft", root, new Vector3(-6.5f, 0, 3), new Vector3(11, 2.5f, 0.2f));
        // The halves cover x from -12 to -1 and from 1 to 12, leaving a 2 m opening at x = 0 for
        // the door.
        Wall(scene, "PartitionRight", root, new Vector3(6.5f, 0, 3), new Vector3(11, 2.5f, 0.2f));
        var doorBase = Volume(scene, "DoorBase", root, new Vector3(0, 0, 3), size: 2f);
        // Only the object is wanted here, not a place to walk to: the trigger is switched off and
        // the map marker removed, leaving DoorSideA and DoorSideB to notice people.
        doorBase.GetComponent<BoxCollider>()!.enabled = false;
        Component.Destroy(doorBase.GetComponent<MapMarker>());
        var leaf = Obj(scene, "DoorLeaf", doorBase.transform);
        leaf.AddComponent<Animator>().runtimeAnimatorController = Controller("door");
        // The two side volumes cover z from 0.75 to 2.25 and from 3.75 to 5.25, clear of the
        // partition at z = 3. Walking from the start to CP1 crosses A first, then B.
        var sideA = Volume(scene, "DoorSideA", root, new Vector3(0, 0, 1.5f), size: 1.5f);
        var sideB = Volume(scene, "DoorSideB", root, new Vector3(0, 0, 4.5f), size: 1.5f);
        var hallLight = Obj(scene, "HallLight", root); hallLight.SetActive(false);
        var door = doorBase.AddComponent<DoorManager>();
        door.Door = leaf; door.OpenDoor = sideA; door.CloseDoor = sideB; door.OnObject = [hallLight];
        sideA.AddComponent<DoorAction>().DoorBase = doorBase;
        // Only side A opens; side B keeps the default false and is the door's closing side.
        sideA.GetComponent<DoorAction>()!.open = true;
        sideB.AddComponent<DoorAction>().DoorBase = doorBase;

        // The one checkpoint active from the start. It stands at z = 8, beyond the partition, so
        // the player has to use the door or walk round the end of the wall.
        var cp1 = Volume(scene, "CP1_PickCup", cps, new Vector3(0, 0, 8));
        var cp2 = Volume(scene, "CP2_FadeWash", cps, new Vector3(8, 0, 8), active: false);
        var cp3 = Volume(scene, "CP3_FadeText", cps, new Vector3(8, 0, 13), active: false);
        var cp4 = Volume(scene, "CP4_Branch", cps, new Vector3(2, 0, 12), active: false);
        var cp5a = Volume(scene, "CP5a_DeliverTea", cps, new Vector3(-12, 0, 6), active: false);
        var cp5b = Volume(scene, "CP5b_DeliverJuice", cps, new Vector3(-8, 0, 16), active: false);
        var cp6 = Volume(scene, "CP6_Notice", cps, new Vector3(-4, 0, 20), active: false);
        var cp7 = Volume(scene, "CP7_Countdown", cps, new Vector3(4, 0, 22), active: false);
        var cp8 = Volume(scene, "CP8_WaitGuest", cps, new Vector3(10, 0, 20), active: false);
        var finish = Volume(scene, "Finish", cps, new Vector3(-2, 0, -2), active: false);

        var cup = Obj(scene, "CupOnTable", root, new Vector3(0, 1, 9));
        var cupInHand = Obj(scene, "CupInHand", root);
        cupInHand.SetActive(false);
        var t1 = cp1.AddComponent<TaskPoint>();
        t1.NextCheckPoint = cp2; t1.delayTime = 1.5f; t1.ActionButton = action;
        // The cup on the table and the cup in the hand are two objects; picking up swaps which one
        // is shown.
        t1.ActionAnimation = Clip("PickUp"); t1.OnItem = cupInHand; t1.OffItem = cup;
        t1.CamMoveRight = true;

        var wet = Obj(scene, "WetTowel", root); wet.SetActive(false);
        var t2 = cp2.AddComponent<TaskChecker>();
        t2.NextCheckPoint = cp3; t2.fade = true; t2.OnItems = [wet];

        var t3 = cp3.AddComponent<FadeControl>();
        t3.NextCheckPoint = cp4; t3.fade = true; t3.fadeInformation = "A little later...";

        // Branch: tea was not bought, juice was; the juice trail leads on.
        var tea = Obj(scene, "Tea", root); tea.SetActive(false);
        // Left active while the tea is inactive. That difference is what separates the two
        // branches, so switching the tea on changes the route.
        var juice = Obj(scene, "Juice", root);
        // Each trail shares a parent with its checkpoint, so copying the local position puts its
        // root exactly on the place it leads to.
        var trailA = Obj(scene, "TrailTea", cps, cp5a.transform.localPosition); trailA.SetActive(false);
        trailA.AddComponent<FootStepController>();
        var trailB = Obj(scene, "TrailJuice", cps, cp5b.transform.localPosition); trailB.SetActive(false);
        trailB.AddComponent<FootStepController>();
        var t4 = cp4.AddComponent<TaskManager>();
        t4.nextPoint = [new NextPoint { product = tea, nextCheckpoint = cp5a, footsteps = trailA },
                        new NextPoint { product = juice, nextCheckpoint = cp5b, footsteps = trailB }];

        // The guest starts walking to the door spot when the juice is delivered.
        var guest = Walker(scene, "Guest", root, new Vector3(-18, 0, 24));
        // The agent and its control start switched off, so the guest stays at the start position
        // until CP5b sends him off.
        guest.GetComponent<NavMeshAgent>()!.enabled = false;
        var gControl = guest.AddComponent<NavMeshControl>();
        gControl.enabled = false;
        gControl.stopingDistance = 0.3f;
        var doorSpot = Obj(scene, "GuestSpot", root, new Vector3(14, 0, 24));
        // The guest walks to the middle of this trigger and stops within 0.3 m, well inside its
        // 0.75 m half width, so his arrival is noticed.
        var spotVolume = doorSpot.AddComponent<BoxCollider>();
        spotVolume.isTrigger = true; spotVolume.size = new Vector3(1.5f, 2, 1.5f); spotVolume.center = new Vector3(0, 1, 0);
        doorSpot.AddComponent<AITarget>().enabled = false;
        doorSpot.AddComponent<AI_Bot_Checkpoint>();
        var t5b = cp5b.AddComponent<TaskPoint>();
        t5b.NextCheckPoint = cp6; t5b.delayTime = 1f; t5b.Scene = true; t5b.character = guest; t5b.dest = doorSpot.transform;
        var t5a = cp5a.AddComponent<TaskPoint>();
        // Both branches meet again at CP6, but only the juice one names the guest and his
        // destination, and CP8 later waits for that same guest.
        t5a.NextCheckPoint = cp6; t5a.delayTime = 1f;

        var t6 = cp6.AddComponent<TaskPoint>();
        t6.NextCheckPoint = cp7; t6.delayTime = 1f; t6.showInfo = true; t6.information = "The guest is on the way!";
        // Takes the label from gm, so the HUD fields must be filled before this level is built.
        t6.OnItems = [gm!.counterText!.gameObject]; // the kettle's short countdown in the label

        var t7 = cp7.AddComponent<TaskChecker>();
        t7.NextCheckPoint = cp8; t7.counter = true;

        var t8 = cp8.AddComponent<TaskChecker>();
        // The spot and the guest must be the same objects that CP5b uses, or the wait is for
        // someone who was never sent.
        t8.NextCheckPoint = finish; t8.walker = true; t8.walker_Destination = doorSpot; t8.walker_Object = guest;

        finish.AddComponent<LevelFinisher>();

        // A jogger patrols the yard the whole time, and maybe more walkers.
        for (int i = 0; i < 1 + extraWalkers; i++)
        {
            // Walkers start in rows of ten, 2 m apart: number 0 at (-20, -10), number 12 at x =
            // -16 and z = -12. Raising extraWalkers only has an effect before the build.
            var jogger = Walker(scene, "Jogger" + i, root, new Vector3(-20 + 2 * (i % 10), 0, -10 - 2 * (i / 10)), "Walker");
            // Four corners of a loop between x = -20 and 20, with five lanes repeating. Walker 0
            // uses z = -10 and -16, walker 2 uses -12 and -14, and for walker 3 both sides fall on
            // -13, so it goes back and forth on one line.
            var route = Enumerable.Range(0, 4).Select(k => Obj(scene, $"Jogger{i}WP{k}", root,
                new Vector3(k is 0 or 3 ? -20 : 20, 0, k < 2 ? -10 - (i % 5) : -16 + (i % 5))).transform).ToArray();
            var patrol = jogger.AddComponent<AI_Bot_Patrol>();
            patrol.patrol = true;
            patrol.waypoints = route;
        }
        return level;
    }

    /// <summary>
    /// The chain is open cabinet, close cabinet, tray, table, seat, stretch and finish.
    /// </summary>
    SceneObject Level1(Scene scene, Button action)
    {
        var level = Obj(scene, "Level1");
        level.SetActive(false);
        var lm = level.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Breakfast: fetch the bowl, carry the tray, sit down.";
        lm.playerPosition = Obj(scene, "Spawn", level.transform, new Vector3(0, 0, -2));
        var root = level.transform;
        var cps = Obj(scene, "Checkpoints", root).transform;

        // Opening and closing share one spot. The second volume starts inactive and is released by
        // the first, so the player meets them one after the other without moving away.
        var cabinet = Volume(scene, "CP1_CabinetOpen", cps, new Vector3(-5, 0, 4));
        var cabinetClose = Volume(scene, "CP1b_CabinetClose", cps, new Vector3(-5, 0, 4), active: false);
        var cp2 = Volume(scene, "CP2_Tray", cps, new Vector3(0, 0, 9), active: false);
        var cp3 = Volume(scene, "CP3_Table", cps, new Vector3(6, 0, 6), active: false);
        var cp4 = Volume(scene, "CP4_Sit", cps, new Vector3(6, 0, 1), active: false);
        var cp5 = Volume(scene, "CP5_Stretch", cps, new Vector3(-4, 0, -3), active: false);
        var finish = Volume(scene, "Finish", cps, new Vector3(0, 0, 3), active: false);

        var cabinetDoor = Obj(scene, "CabinetDoor", root, new Vector3(-5, 1, 5));
        // One door serves both cabinet steps, so closing acts on the same animator that opening
        // used.
        cabinetDoor.AddComponent<Animator>().runtimeAnimatorController = Controller("cabinet");
        var bowl = Obj(scene, "BowlInCabinet", root);
        var c = cabinet.AddComponent<CabinetControl>();
        c.nextCheckpoint = cabinetClose; c.door = cabinetDoor; c.actionButton = action; c.open = true; c.offItems = [bowl];
        // Opening leaves the controls off; closing the same cabinet gives them back.
        var bowlInHand = Obj(scene, "BowlInHand", root); bowlInHand.SetActive(false);
        var cc = cabinetClose.AddComponent<CabinetControl>();
        cc.nextCheckpoint = cp2; cc.door = cabinetDoor; cc.actionButton = action; cc.close = true; cc.onItems = [bowlInHand];
        cc.actionAnimation = Clip("PickUp");

        var tray = Obj(scene, "TrayOnCounter", root);
        var trayInHands = Obj(scene, "TrayInHands", root); trayInHands.SetActive(false);
        var t2 = cp2.AddComponent<TaskPoint>();
        // Picks the tray up; CP3 puts it down with TrayDrop. The two steps belong together, so a
        // checkpoint placed between them is reached with the tray in her hands.
        t2.NextCheckPoint = cp3; t2.delayTime = 1f; t2.TrayPick = true; t2.ActionButton = action;
        t2.OnItem = trayInHands; t2.OffItem = tray; t2.ActionAnimation = Clip("Idle");

        var trayOnTable = Obj(scene, "TrayOnTable", root); trayOnTable.SetActive(false);
        var t3 = cp3.AddComponent<TaskPoint>();
        t3.NextCheckPoint = cp4; t3.TrayDrop = true; t3.OnItems = [trayOnTable];

        var chair = Obj(scene, "ChairSeated", root); chair.SetActive(false);
        var t4 = cp4.AddComponent<TaskPoint>();
        t4.NextCheckPoint = cp5; t4.delayTime = 1.5f; t4.sit = true; t4.OnItems = [chair];

        // After breakfast a stretch: hold the button until the bar is full.
        var pad = cp5.AddComponent<HoldToFill>();
        pad.NextCheckPoint = finish;
        // The button was made in Build. It is set after the component is added, which works
        // because the level is still inactive and HoldToFill has not woken yet.
        pad.ActionButton = holdButton!;

        finish.AddComponent<LevelFinisher>();
        return level;
    }
    SceneObject Level2(Scene scene, Button action, Transform hud)
    {
        var level = Obj(scene, "Level2");
        level.SetActive(false);
        var lm = level.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Get in the car and drive round the block.";
        lm.playerPosition = Obj(scene, "Spawn", level.transform, new Vector3(2, 0, -16));
        var root = level.transform;
        var cps = Obj(scene, "Checkpoints", root).transform;

        // The car (the scene's one car, shown by the levels that use it), its camera and its on-screen controls.
        var car = Obj(scene, "Car", at: new Vector3(8, 0.05f, -14));
        // The car sits at the scene root and not under this level, so that Level3 can use it as
        // well. Each level that needs it lists it in Level_Enables.
        car.SetActive(false);
        lm.Level_Enables = [car];
        car.tag = "Car";
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.friction = 0.02f;
        // With tilt about X and Z frozen the car can only turn about the vertical axis and stays
        // upright.
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var carBox = car.AddComponent<BoxCollider>();
        carBox.size = new Vector3(1.9f, 1.5f, 4.3f);
        // Half of the height 1.5, so the box starts at the car's origin, 5 cm above the floor.
        carBox.center = new Vector3(0, 0.75f, 0);
        var shell = Obj(scene, "Body", car.transform);
        var controller = car.AddComponent<CarController>();
        controller.body = shell.transform;
        // Both the player's controller and the self-driving one start switched off, so the car
        // stands still until one of them is turned on.
        controller.enabled = false;
        car.AddComponent<CarAIController>().enabled = false;
        var carCam = Obj(scene, "RccCamera");
        carCam.AddComponent<Camera>();
        carCam.AddComponent<CarCamera>().target = car.transform;
        carCam.SetActive(false);
        var carCanvas = Obj(scene, "RccCanvas");
        carCanvas.AddComponent<RectTransform>();
        var canvas = carCanvas.AddComponent<Canvas>();
        // Left and right share the steering input and differ only in sign; brake and gas each have
        // an input of their own with full value 1.
        foreach (var (name, input, value, x) in new[] { ("Left", CarInput.Steer, -1f, -800f), ("Right", CarInput.Steer, 1f, -560f), ("Brake", CarInput.Brake, 1f, 560f), ("Gas", CarInput.Gas, 1f, 800f) })
        {
            var pedal = Ui(scene, name, carCanvas.transform, new Vector2(x, -380), new Vector2(200, 200)).gameObject.AddComponent<CarControlButton>();
            pedal.input = input;
            pedal.value = value;
        }
        carCanvas.SetActive(false);
        // Level3 reads this field while it is being built, so it must be set before this method
        // returns.
        gm!.Car = car;
        gm.rccCamera = carCam;
        gm.rccCanvas = canvas;

        // A block of houses between the car and where she is going.
        Wall(scene, "Block", root, new Vector3(8, 0, 2), new Vector3(14, 3, 4));

        // The block covers x from 1 to 15 and z from 0 to 4, so the straight line from the car at
        // z = -14 is closed. The 6 m volume, x 5 to 11 and z 11 to 17, leaves room for a whole car
        // to arrive.
        var destination = Volume(scene, "CP2_Destination", cps, new Vector3(8, 0, 14), active: false, size: 6f);
        var finish = Volume(scene, "Finish", cps, new Vector3(3, 0, 18), active: false);
        // A child of the car, so it follows it. It spans 1.2 to 3.2 m left of the car's middle,
        // just outside the body, which ends at 0.95 m.
        var getIn = Volume(scene, "CP1_GetIn", car.transform, new Vector3(-2.2f, 0, 0));
        var step = getIn.AddComponent<CarEnableDisable>();
        step.carOn = true; step.ActionButton = action; step.NextCheckPoint = destination;
        var getOut = destination.AddComponent<CarEnableDisable>();
        getOut.carOff = true; getOut.NextCheckPoint = finish;
        // Where she is put on getting out, to the left of the destination's centre and on the side
        // of the finish.
        getOut.playerPosition = Obj(scene, "GetOutSpot", root, new Vector3(5.5f, 0, 14)).transform;
        finish.AddComponent<LevelFinisher>();
        return level;
    }
    SceneObject Level3(Scene scene, Button action)
    {
        // Throws on first use if Level2 has not run, since the car is made there.
        var car = gm!.Car!;
        var level = Obj(scene, "Level3");
        level.SetActive(false);
        var lm = level.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Get in: the car drives you round the block.";
        lm.playerPosition = Obj(scene, "Spawn", level.transform, new Vector3(2, 0, -16));
        lm.Level_Enables = [car];
        var root = level.transform;
        var cps = Obj(scene, "Checkpoints", root).transform;
        Wall(scene, "Block", root, new Vector3(8, 0, 2), new Vector3(14, 3, 4));

        // The waypoints are the children in the order they are added. They pass the block at x =
        // 17.5, clear of its edge at 15, and finish in the middle of the ride's end volume at (10,
        // 12).
        var route = Obj(scene, "Route", root);
        foreach (var (x, z) in new[] { (8f, -6f), (17.5f, -3f), (17.5f, 7f), (10f, 12f) })
            Obj(scene, "P", route.transform, new Vector3(x, 0, z));
        // Groups the start and the end of the ride under one inactive object, so that a single
        // NextCheckPoint releases both at once.
        var ride = Obj(scene, "Ride", root);
        ride.SetActive(false);
        // The same place where Level2 puts the car, so setting off does not shift it.
        var start = Obj(scene, "SetOff", ride.transform, new Vector3(8, 0.05f, -14));
        var place = start.AddComponent<TakePosition>();
        place.Obj = car; place.aICar = true; place.aICarStart = true; place.waypointsContainer = route;
        // Not marked inactive, because its parent keeps it off until she has got in.
        var end = Volume(scene, "CP2_RideEnd", ride.transform, new Vector3(10, 0, 12), size: 6f);
        var finish = Volume(scene, "Finish", cps, new Vector3(3, 0, 16), active: false);
        var getOff = end.AddComponent<CarEnableDisable>();
        getOff.autoCarOff = true; getOff.NextCheckPoint = finish;
        getOff.playerPosition = Obj(scene, "GetOffSpot", root, new Vector3(6.5f, 0, 12)).transform;

        var getIn = Volume(scene, "CP1_GetInRide", cps, new Vector3(5.5f, 0, -14));
        var step = getIn.AddComponent<CarEnableDisable>();
        // The next checkpoint is the ride group and not its end volume: the car gets its route
        // from SetOff, which has to wake too.
        step.autoCarOn = true; step.ActionButton = action; step.NextCheckPoint = ride;
        finish.AddComponent<LevelFinisher>();
        return level;
    }
}

/// <summary>
/// A hold-to-act checkpoint for the fixture: while its button is held the level's progress bar
/// fills; when full the next checkpoint is released. It stands in for the exercise checkpoints.
/// </summary>
public sealed class HoldToFill : Component, ICheckpoint
{
    public SceneObject? NextCheckPoint;
    public Button? ActionButton;

    /// <summary>
    /// Together with HoldsButton this tells a user of the interface which button to press and that
    /// a short tap is not enough.
    /// </summary>
    Button? ICheckpoint.PressButton => ActionButton;
    bool ICheckpoint.HoldsButton => true;
    /// <summary>
    /// At 0.5 per second an empty bar takes two seconds of holding; time spent with the button
    /// released adds nothing.
    /// </summary>
    public float fillPerSecond = 0.5f;
    /// <summary>
    /// True while the button is held: set by the pointer handlers, read by Update, and cleared
    /// there when the bar is full.
    /// </summary>
    public bool exercise;

    /// <summary>
    /// Looked up at each use and possibly null, which is why the calls through it are conditional.
    /// </summary>
    static GameManager? GM => GameManager.Instance;

    protected override void Awake()
    {
        // Without a button at this moment no listeners are attached, and setting one later does
        // not make up for it. Assign ActionButton before the object first becomes active.
        if (ActionButton == null) return;
        var trigger = ActionButton.GetComponent<EventTrigger>() ?? ActionButton.gameObject.AddComponent<EventTrigger>();
        trigger.pointerDown.AddListener(OnPointerDownDelegate);
        trigger.pointerUp.AddListener(OnPointerUpDelegate);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Arriving only shows the button. Filling starts with the press, and other characters who
        // walk in are ignored.
        if (other.CompareTag("Player")) ActionButton?.gameObject.SetActive(true);
    }

    public void OnPointerDownDelegate()
    {
        exercise = true;
        // Letting go does not give the controls back; that happens only when the bar is full.
        GM?.PlayerControlsOff();
        GM?.progressBar?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Stops the filling but keeps the amount, so a second press carries on from there.
    /// </summary>
    public void OnPointerUpDelegate() => exercise = false;

    protected override void Update()
    {
        var filler = GM?.progressFiller;
        if (!exercise || filler == null) return;
        // Capped at 1, so the test below sees a full bar even when a long frame overshoots. At
        // 0.02 s a frame adds 0.01, about a hundred frames in all.
        filler.fillAmount = Math.Min(1f, filler.fillAmount + fillPerSecond * Time.deltaTime);
        if (filler.fillAmount < 1f) return;
        exercise = false;
        // The bar belongs to the HUD and not to this checkpoint, so it is emptied for whoever uses
        // it next.
        filler.fillAmount = 0f;
        GM?.progressBar?.gameObject.SetActive(false);
        ActionButton?.gameObject.SetActive(false);
        // Destruction only lands at the end of the frame, so the ring is hidden at once. The array
        // copy keeps the loop independent of changes to the child list.
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        GM?.PlayerControlsOn();
        // The next checkpoint is a separate object and not a child, so it outlives the destruction
        // below.
        NextCheckPoint?.SetActive(true);
        Destroy(gameObject);
    }
}
