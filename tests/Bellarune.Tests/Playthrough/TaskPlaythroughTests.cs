/*
 * Builds a small level out of checkpoints inside the loaded game scene, lets autoplay play it,
 * then checks the state it left behind. The theory picks one of three builders by name; each one
 * chains its steps through the next-checkpoint field, starting from a checkpoint that the level
 * enables once its opening box is accepted, and returns a closure with the final assertions. The
 * closure runs only after autoplay has reported success, so it sees the finished level. StandIn
 * gives the builders the scene lookups they share and creates their objects under the level root.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;
using Bellarune.Tests.Chores;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// The authored gameplay scene with a small stand-in level per task module, played by autoplay to its
/// good-job box: the oven, a time skip and dinner's sitting down and standing up (TaskControl, at
/// level 7 for its seating), looking after a patient (Service, whose last step completes the level),
/// and the chicken yard (Poultry with wandering ChickenControl chickens).
/// </summary>
public class TaskPlaythroughTests : AuthoredSceneTest
{
    sealed class StandIn(SceneObject root, Scene scene)
    {
        public readonly SceneObject root = root;
        /// <summary>
        /// Looked up again on each access, with the null warning suppressed: a path that finds
        /// nothing ends in a null reference exception in the builder that asked for it.
        /// </summary>
        public Button Action => scene.FindPath("/HUD/ButtonsCanvas/ActionButton")!.GetComponent<Button>()!;
        public SceneObject Player => GameManager.Instance!.playerMom!;
        public Image Info => scene.FindPath("/StoryCanvas/InfoOverlay")!.GetComponent<Image>()!;

        /// <summary>
        /// The position is local to the level root, and without one the transform keeps its
        /// default. The active flag is applied last, once the object is parented and placed.
        /// </summary>
        public SceneObject Obj(string name, Vector3? at = null, bool active = true)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(root.transform, false);
            if (at is { } p) o.transform.localPosition = p;
            o.SetActive(active);
            return o;
        }

        /// <summary>A checkpoint volume with its ring, hidden until its predecessor shows it.</summary>
        public SceneObject Cp(string name, Vector3 at, bool active = false) => Volume(root, name, at, 1.4f, ring: true, active);
    }

    /// <summary>
    /// These strings are both the test case names and the keys of the switch in the test.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "oven and dinner", "patient", "chickens" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Autoplay_plays_each_task_module_level_to_its_good_job_box(string kind)
    {
        // Dinner needs the level number on which TaskControl applies its seating rule; the other
        // two kinds run under 13.
        int level = kind == "oven and dinner" ? TaskControl.DinnerLevel : 13;
        var scene = LoadLevel(level);
        var gm = GameManager.Instance!;
        var lm = StandInLevel("StandIn", "Do the chores.");
        var root = lm.gameObject;
        var s = new StandIn(root, scene);
        StandInFloor(new Vector3(0, -0.5f, 4), root);
        var first = s.Cp("First", new Vector3(0, 0, 5), active: false);
        // The first checkpoint starts hidden, so without this entry nothing would show it and the
        // chain could not begin.
        lm.startOk_Enables = [first];
        // The builder runs here, before play, and wires the steps; only the returned check waits
        // until the end. The last arm catches any other name, so a new kind without its own arm
        // would quietly run the chickens.
        Action<AutoplayReport> check = kind switch
        {
            "oven and dinner" => OvenAndDinner(s, first, level),
            "patient" => Patient(s, first),
            _ => Chickens(s, first),
        };
        // The level number is used as an index, so the array must reach it: level 13 gives 14
        // slots, with 0 to 12 left null and the root in the last.
        var levels = new SceneObject[level + 1];
        levels[level] = root;
        gm.level = levels;

        var trace = new List<string>();
        var report = Autoplay.Run(host, level, 300f, trace);
        // A failure prints the report and the last 25 trace lines, after dropping those that
        // contain "left)".
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(25)));
        check(report);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    static Action<AutoplayReport> OvenAndDinner(StandIn s, SceneObject open, int level)
    {
        var oven = s.Obj("Oven", new Vector3(0, 0, 6.5f));
        oven.AddComponent<Animator>().runtimeAnimatorController = ChoreWorld.Controller("oven", ["open"]);
        var pizzaIn = s.Obj("PizzaInOven", active: false);
        var pizzaOut = s.Obj("PizzaOnCounter");
        // Same spot as the opening checkpoint, so the player already stands in this volume when it
        // appears.
        var close = s.Cp("Close", new Vector3(0, 0, 5));
        var later = s.Cp("Later", new Vector3(3, 0, 8));
        var sit = s.Cp("Sit", new Vector3(-4, 0, 9));
        var stand = s.Cp("Stand", new Vector3(-4, 0, 9));
        var finish = s.Cp("Finish", new Vector3(-1, 0, 12));
        finish.AddComponent<LevelFinisher>();

        // The variable t is reused for one component after another; the play order is open, close,
        // later, sit, stand, finish, as linked by NextCheckPoint.
        var t = open.AddComponent<TaskControl>();
        t.NextCheckPoint = close; t.ActionButton = s.Action; t.OpenBaker = true; t.BakerObject = oven; t.joyStickoff = true;
        t.OnObject = [pizzaIn]; t.OffObject = [pizzaOut];
        t = close.AddComponent<TaskControl>();
        t.NextCheckPoint = later; t.ActionButton = s.Action; t.CloseBaker = true; t.BakerObject = oven;
        t.AfterCheckpoint_rot = true; t.rot_value = 90f; t.joyStickoff = true;
        t = later.AddComponent<TaskControl>();
        t.NextCheckPoint = sit; t.FadeDish = true; t.FadeInfo = s.Info;
        // Dinner: she is seated on the chair (the level's own rule), then stands beside it.
        var setTable = s.Obj("TableSet", active: false);
        // The seat lies inside the stand-up volume: seated, she is already where the next step waits.
        var seat = s.Obj("Seat", new Vector3(-4.2f, 0, 9.3f));
        var chairIn = s.Obj("ChairIn", active: false);
        // The two chairs trade places twice: sitting shows chairIn and hides chairOut, standing
        // reverses it. The plate stack is hidden by sitting and no later step brings it back.
        var chairOut = s.Obj("ChairOut");
        var plates = s.Obj("PlateStack");
        t = sit.AddComponent<TaskControl>();
        t.NextCheckPoint = stand; t.FadeSit = true; t.PlayerObject = s.Player;
        t.OnObject = [setTable, seat, chairIn]; t.OffObject = [chairOut, plates];
        var beside = s.Obj("Beside", new Vector3(-3.2f, 0, 9.5f));
        var dirty = s.Obj("DirtyPlates", active: false);
        t = stand.AddComponent<TaskControl>();
        t.NextCheckPoint = finish; t.FadeStand = true; t.PlayerObject = s.Player; t.ActionButton = s.Action;
        t.OnObject = [beside, chairOut, dirty]; t.OffObject = [chairIn];
        t.AfterCheckpoint_rot = true; t.rot_value = 0f;

        return report =>
        {
            // The closed oven comes from the second step and the swapped pizza from the first, so
            // the line covers both.
            Assert.True(Poses.AnimatorOf(oven)!.GetBool("open") == false && pizzaIn.activeSelf && !pizzaOut.activeSelf);
            Assert.Equal(level, GameManager.Instance!.levelID);
            // The table set and the hidden plates show that sitting ran; the dirty plates and the
            // chairs back in their first state show that standing ran after it.
            Assert.True(setTable.activeSelf && dirty.activeSelf && chairOut.activeSelf && !chairIn.activeSelf && !plates.activeSelf);
            Assert.False(Poses.AnimatorOf(s.Player)!.GetBool("Sit"));
            Assert.False(s.Info.gameObject.activeSelf);
        };
    }

    static Action<AutoplayReport> Patient(StandIn s, SceneObject medicine)
    {
        var patient = s.Obj("Patient", new Vector3(1.5f, 0, 6));
        patient.AddComponent<Animator>().runtimeAnimatorController = ChoreWorld.Controller("patient", ["eat", "hold", "drink", "sitbed"]);
        var view = s.Obj("BedsideView", new Vector3(2, 1.6f, 3));
        var pills = s.Obj("Pills");
        var glass = s.Obj("GlassOnTray");
        var held = s.Obj("GlassInHand", active: false);
        // This step and the next two share the position of the first, so the patient is served
        // without walking; only Thanks lies elsewhere.
        var sitUp = s.Cp("SitUp", new Vector3(0, 0, 5));
        var give = s.Cp("Glass", new Vector3(0, 0, 5));
        var drink = s.Cp("Drink", new Vector3(0, 0, 5));
        var thanks = s.Cp("Thanks", new Vector3(-3, 0, 8));

        var sv = medicine.AddComponent<Service>();
        sv.NextCheckPoint = sitUp; sv.ActionButton = s.Action; sv.patient = patient; sv.eatMedicine = true; sv.delayTime = 0.5f;
        sv.joyStickOff = true; sv.OffItems = [pills];
        sv = sitUp.AddComponent<Service>();
        // The bedside view is the camera target of this step alone, which is why the check at the
        // end looks at which camera script is enabled.
        sv.NextCheckPoint = give; sv.PlayerObject = s.Player; sv.patient = patient; sv.targetPoint = view.transform;
        sv.cameraWait = 1.5f; sv.cameraOff = true; sv.sitBed = true; sv.delayTime = 1f; sv.joyStickOff = true;
        sv = give.AddComponent<Service>();
        sv.NextCheckPoint = drink; sv.PlayerObject = s.Player; sv.patient = patient; sv.holdGlass = true; sv.delayTime = 0.5f;
        sv.joyStickOff = true; sv.OnItems = [held]; sv.OffItems = [glass];
        sv = drink.AddComponent<Service>();
        sv.NextCheckPoint = thanks; sv.PlayerObject = s.Player; sv.patient = patient; sv.drinkWater = true; sv.delayTime = 0.5f;
        // No next checkpoint and no LevelFinisher: this step has to complete the level itself, or
        // autoplay would not reach its box.
        sv = thanks.AddComponent<Service>();
        sv.ActionButton = s.Action;

        return report =>
        {
            var a = Poses.AnimatorOf(patient)!;
            // Sitting up and holding the glass outlast their steps, while eating and drinking must
            // have been switched off again.
            Assert.True(a.GetBool("sitbed") && a.GetBool("hold") && !a.GetBool("drink") && !a.GetBool("eat"));
            Assert.True(held.activeSelf && !glass.activeSelf && !pills.activeSelf);
            // The close view glided back: the follow camera has the view again.
            var cam = GameManager.Instance!.mainCamera!.gameObject;
            Assert.True(cam.GetComponent<MainCamera>()!.enabled);
            Assert.False(cam.GetComponent<CameraLerp>()!.enabled);
        };
    }

    static Action<AutoplayReport> Chickens(StandIn s, SceneObject call)
    {
        var feet = s.Obj("FeedSpot", new Vector3(0.6f, 0, 6.2f));
        var hens = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // The hens stand at x = -4, 0 and 4. They stay inactive until their components are
            // configured, so none comes alive with its destination or waypoints still unset.
            var hen = s.Obj($"Hen{i}", new Vector3(-4 + 4 * i, 0, 12), active: false);
            hen.tag = "Chicken";
            hen.AddComponent<Animator>().runtimeAnimatorController = ChoreWorld.Controller("chicken", ["eat", "run", "idle", "walk"]);
            var agent = hen.AddComponent<NavMeshAgent>();
            agent.radius = 0.2f;
            agent.speed = 1f;
            var run = hen.AddComponent<NavMeshControl>();
            // Starts disabled so that it does not compete with wandering for the same agent; the
            // hen has to be sent to the feeding spot by the calling step.
            run.chicken = true; run.Destination = feet.transform; run.stopingDistance = 0.6f; run.enabled = false;
            var wander = hen.AddComponent<ChickenControl>();
            // Four corners of a rectangle, x from -5 to 5 and z from 12 to 16. They hang under the
            // level root and not under the hen, so they stay put while it walks. The spread runs
            // at once, so i in the names is the current hen.
            wander.transforms = [.. new[] { new Vector3(-5, 0, 12), new Vector3(5, 0, 12), new Vector3(5, 0, 16), new Vector3(-5, 0, 16) }
                .Select((p, k) => s.Obj($"Hen{i}WP{k}", p).transform)];
            hen.SetActive(true);
            hens.Add(hen);
        }
        var chickenCam = s.Obj("ChickenCamera", new Vector3(3, 2, 3), active: false);
        chickenCam.AddComponent<Camera>();
        var scoop = s.Obj("Scoop", active: false);
        // Throwing shows all 21 grains and eating hides the first 12, which leaves indices 12 to
        // 20, nine grains, visible for the check.
        var grains = Enumerable.Range(0, 21).Select(i => s.Obj($"Grain{i}", active: false)).ToArray();
        var throwing = s.Cp("Throw", new Vector3(0, 0, 5));
        var eat = s.Cp("Eat", new Vector3(0, 0, 5));
        var finish = s.Cp("Finish", new Vector3(0, 0, 5));
        finish.AddComponent<LevelFinisher>();

        var p = call.AddComponent<Poultry>();
        p.NextCheckpoint = throwing; p.ActionButton = s.Action; p.callChicken = true; p.chickenCamera = chickenCam.GetComponent<Camera>();
        p.chicken = hens[0]; p.chicken1 = hens[1]; p.chicken2 = hens[2]; p.OnItems = [scoop];
        p = throwing.AddComponent<Poultry>();
        p.NextCheckpoint = eat; p.throwFeed = true; p.OnItems = grains;
        p = eat.AddComponent<Poultry>();
        p.NextCheckpoint = finish; p.eatFood = true; p.chicken = hens[0]; p.chickenCamera = chickenCam.GetComponent<Camera>();
        p.OffItems = grains[..12];

        return report =>
        {
            Assert.True(grains[..12].All(g => !g.activeSelf) && grains[12..].All(g => g.activeSelf));
            Assert.True(GameManager.Instance!.mainCamera!.gameObject.activeSelf);
            Assert.False(chickenCam.activeSelf);
            // The hens start at least 5.8 away from the feeding spot, so a distance of 2 or less
            // means they really came.
            foreach (var hen in hens) Assert.InRange(Vector3.Distance(hen.transform.position, feet.transform.position), 0f, 2f);
        };
    }
}
