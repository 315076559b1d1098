/*
 * Checks the components that put figures, cameras and effects in their place, by filling their
 * public fields by hand and then stepping the scene. A test builds bare scene objects inside a
 * TaskWorld, runs frames or seconds through w.host, and reads the result back from transforms,
 * agents and animator flags. State that components take from elsewhere, such as the current level
 * or dialogue line, is written to w.gm first. Where a component acts on activation, its object is
 * kept inactive until the fields are complete.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class PlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row also gets
    /// its own world, and Dispose closes it afterwards.
    /// </summary>
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(false, 3.5f)] // the agent keeps its own speed
    [InlineData(true, 5f)]
    public void Take_position_places_a_walker_and_switches_its_agent_on(bool run, float speed)
    {
        var guest = new SceneObject("Guest");
        guest.SetActive(false);
        var agent = guest.AddComponent<NavMeshAgent>();
        agent.enabled = false;
        var spot = new SceneObject("Door");
        // The spot stays inactive while TakePosition is filled, because activating it places the
        // guest at once, before a frame has run. Adding the component to an active object would
        // let it start with empty fields.
        spot.SetActive(false);
        spot.transform.SetPositionAndRotation(new Vector3(3, 0, 7), Poses.Yaw(90f));
        var tp = spot.AddComponent<TakePosition>();
        tp.Obj = guest; tp.meshOn = true; tp.run = run; tp.runSpeed = 5f;
        spot.SetActive(true);
        Assert.True(guest.activeSelf); // placed on creation already
        Assert.Equal(new Vector3(3, 0, 7), guest.transform.position);
        w.host.Frame();
        // Placement came with activation, but the agent is checked after a frame. By then
        // TakePosition has removed itself while its object, the door, lives on.
        Assert.True(agent.enabled);
        Assert.Equal(speed, agent.speed);
        Assert.Null(spot.GetComponent<TakePosition>());
        Assert.True(spot.Alive);
    }

    [Fact]
    public void Take_position_seats_a_figure_without_walking()
    {
        var aunt = new SceneObject("Aunt");
        var anim = aunt.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("aunt", "SitIdle");
        var agent = aunt.AddComponent<NavMeshAgent>();
        var tp = new SceneObject("Sofa").AddComponent<TakePosition>();
        tp.Obj = aunt; tp.sit = true; tp.sitAnimation = TaskWorld.Clip("SitIdle");
        w.host.Frame();
        // Sitting is the opposite case to meshOn: the agent, enabled when added, must end up off,
        // and the figure must be in the clip's state as well as have its flag set.
        Assert.False(agent.enabled);
        Assert.True(anim.GetBool("sit"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("SitIdle"));
    }

    [Fact]
    public void Take_position_spawns_short_lived_copies_and_does_nothing_without_a_job()
    {
        var splash = new SceneObject("Splash");
        splash.AddComponent<NavMeshAgent>();
        // Two positions are given, so two copies are expected, one for each.
        var spots = new[] { new Vector3(1, 0, 1), new Vector3(2, 0, 2) }.Select(p => { var t = new SceneObject("Spot").transform; t.position = p; return t; }).ToArray();
        var spawner = new SceneObject("Spawner").AddComponent<TakePosition>();
        spawner.instantiate = true; spawner.instantiateObject = splash; spawner.instantiatePosition = spots; spawner.waitTime = 0.5f;
        var idle = new SceneObject("Idle").AddComponent<TakePosition>();
        w.host.Frame();
        // The template carries an agent too and would be found as a third result, so it is
        // filtered out. The array is taken while the copies live, which lets the later check ask
        // the same objects whether they are gone.
        var copies = Component.FindObjectsOfType<NavMeshAgent>().Where(a => a.gameObject != splash).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c => Assert.False(c.enabled));
        // 0.6 s is just past the waitTime of 0.5 s.
        w.host.RunSeconds(0.6f);
        Assert.All(copies, c => Assert.False(c.gameObject.Alive));
        Assert.NotNull(idle.gameObject.GetComponent<TakePosition>()); // no job: it stays
    }

    /// <summary>
    /// The second row sets neither flag: the figure must stay at the origin with yaw 0, yet the
    /// fixer's object must still disappear.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Position_fixer_moves_once_and_removes_itself(bool positionset, bool rotationset)
    {
        var a = new SceneObject("Husband");
        var spot = new SceneObject("Bedside");
        spot.transform.SetPositionAndRotation(new Vector3(4, 0, 4), Poses.Yaw(45f));
        var fixer = new SceneObject("Fixer").AddComponent<PositionFixer>();
        fixer.player = [a]; fixer.Position = [spot.transform]; fixer.positionset = positionset; fixer.rotationset = rotationset;
        w.host.Frame();
        Assert.Equal(positionset ? new Vector3(4, 0, 4) : Vector3.Zero, a.transform.position);
        Assert.Equal(rotationset ? 45f : 0f, a.transform.eulerAngles.Y, 2);
        Assert.False(fixer.gameObject.Alive);
    }

    [Fact]
    public void The_belly_takes_the_level_size()
    {
        var level = new SceneObject("Level7").AddComponent<LevelManager>();
        level.tummySize = 60;
        // The size reaches the mesh by way of the game manager: 60 on the level becomes a weight
        // of 60 on blend shape 0 within one frame.
        w.gm.levelManager = level;
        var body = new SceneObject("Body").AddComponent<SkinnedMeshRenderer>();
        var tummy = new SceneObject("MomRig").AddComponent<PlayerTummy>();
        tummy.playerTummy = body.gameObject;
        w.host.Frame();
        Assert.Equal(60f, body.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Cutscene_drift_slows_down_and_keeps_looking_at_its_target()
    {
        var target = new SceneObject("Bed").transform;
        target.position = new Vector3(0, 0, 10);
        var cam = new SceneObject("CutsceneCam").AddComponent<CameraMovement>();
        cam.Target = target;
        cam.right = true; cam.rightValue = 0.5f;
        cam.up = true; cam.upValue = 1f;
        w.host.RunSeconds(1f);
        // At 1 per second the starting 0.5 is used up after half a second. Expecting 0 here, not
        // -0.5, pins down that the slowing does not run on at that rate. The upward value goes
        // from 1 to 0.5 in the same time.
        Assert.Equal(0f, cam.rightValue, 2);   // slowed by 1 per second
        Assert.Equal(0.5f, cam.upValue, 2);    // slowed by 0.5 per second
        w.host.RunSeconds(1f);
        Assert.True(cam.rightValue < 0f);      // kept being applied once spent
        var toTarget = Vector3.Normalize(target.position - cam.transform.position);
        // A dot product of 0.999 between unit vectors allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(toTarget, cam.transform.forward) > 0.999f);
    }

    [Fact]
    public void Dialogue_camera_takes_the_viewpoint_of_the_current_line()
    {
        var chat = new SceneObject("ChatCam").AddComponent<ChatCamera>();
        chat.camera = [new LevelCamera { position = new Vector3(1, 2, 3) }, new LevelCamera { position = new Vector3(-4, 1.5f, 2), rotation = new Vector3(10, 200, 0) }];
        // Line numbers count from zero, so 1 selects the second viewpoint. CameraWork is called
        // directly and needs no frame here.
        w.gm.dialogNumber = 1;
        chat.CameraWork();
        Assert.Equal(new Vector3(-4, 1.5f, 2), chat.transform.position);
        Assert.Equal(200f, chat.transform.eulerAngles.Y, 2);
        Assert.Equal(10f, chat.transform.eulerAngles.X, 2);
    }

    [Fact]
    public void A_vomiting_guest_follows_the_timeline()
    {
        var vol = w.Checkpoint("Bathroom");
        var target = vol.AddComponent<AITarget>();
        target.vomit = true;
        var fluid = new SceneObject("Vomit").AddComponent<ParticleSystem>();
        // The fluid must start hidden, or the first watched condition would already hold before
        // the guest enters.
        fluid.gameObject.SetActive(false);
        target.vomitFluid = fluid;
        var guest = w.Body("Guest", "AI_Bot");
        var anim = guest.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("guest");
        w.host.Frame();
        float t0 = w.Now;
        TaskWorld.Enter(vol, guest);
        Assert.True(anim.GetBool("vomit"));
        // Watch gives back one time per condition, measured from t0 and in the order passed: fluid
        // on at 0.1 s, first bout over at 0.9 s. With its 1 s window counted, the two later checks
        // fall at about 1.5 s and 2.3 s.
        var r = w.Watch(t0, 1f, () => fluid.gameObject.activeSelf, () => !anim.GetBool("vomit"));
        Assert.Equal(new[] { 0.1f, 0.9f }, r);
        w.host.RunSeconds(0.5f);
        Assert.True(anim.GetBool("vomit") && fluid.gameObject.activeSelf); // the second bout from 1.4 s
        w.host.RunSeconds(0.8f);
        Assert.False(anim.GetBool("vomit") || fluid.gameObject.activeSelf);
    }
}
