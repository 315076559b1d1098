/*
 * Checks doors, cabinets and a fridge by sending colliders into trigger volumes and reading
 * animator flags, active states and component switches. Most tests call the triggers by hand
 * through TaskWorld.Enter and Exit; the fridge test moves the player and lets real contacts arise.
 * xUnit builds a new instance of the class for each test, so each gets its own TaskWorld and
 * disposes it afterwards. MakeDoor and MakeCabinet wire their objects first and then run one
 * frame, so a test can send triggers at once. Timed steps use w.Watch, whose results are seconds
 * counted from the t0 passed in.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

public class DoorTests : IDisposable
{
    readonly TaskWorld w = new();
    public void Dispose() => w.Dispose();

    sealed class Door
    {
        public SceneObject baseObj = null!, leaf = null!, openSide = null!, closeSide = null!, lamp = null!, rug = null!;
        public DoorManager manager = null!;
        public Animator anim = null!;
        public BoxCollider baseBox = null!;
    }

    Door MakeDoor()
    {
        var d = new Door();
        d.baseObj = w.Checkpoint("DoorBase");
        d.baseBox = d.baseObj.GetComponent<BoxCollider>()!;
        // Starts off because entering a side volume is what switches the doorway's box on; the
        // tests read this flag to tell whether a side reacted.
        d.baseBox.enabled = false;
        d.leaf = new SceneObject("Leaf");
        d.anim = d.leaf.AddComponent<Animator>();
        d.anim.runtimeAnimatorController = TaskWorld.Controller("door");
        d.openSide = w.Checkpoint("SideA");
        d.closeSide = w.Checkpoint("SideB");
        // The lamp starts off and the rug on, the reverse of what the swap produces, so a swap is
        // visible in activeSelf.
        d.lamp = new SceneObject("HallLamp"); d.lamp.SetActive(false);
        d.rug = new SceneObject("Rug");
        d.manager = d.baseObj.AddComponent<DoorManager>();
        d.manager.Door = d.leaf;
        d.manager.OpenDoor = d.openSide;
        d.manager.CloseDoor = d.closeSide;
        d.manager.OnObject = new[] { d.lamp };
        d.manager.OffObject = new[] { d.rug };
        // Both sides drive the same base and differ only in the flag: SideA raises the animator's
        // "open", SideB its "close".
        var a = d.openSide.AddComponent<DoorAction>(); a.DoorBase = d.baseObj; a.open = true;
        var b = d.closeSide.AddComponent<DoorAction>(); b.DoorBase = d.baseObj; b.open = false;
        w.host.Frame();
        return d;
    }

    /// <summary>
    /// The rug goes only for the player; a bot gets the lamp but leaves the rug. The third row
    /// comes in from SideB, so it expects "close" true and "open" false.
    /// </summary>
    [Theory]
    [InlineData("Player", true, true, false)]
    [InlineData("AI_Bot", true, true, true)]
    [InlineData("AI_Bot_Player", false, true, true)]
    public void Someone_walking_through_swings_it_away_and_switches_the_room(string tag, bool fromOpenSide, bool lampOn, bool rugStays)
    {
        var d = MakeDoor();
        var who = tag == "Player" ? w.playerCollider : w.Body("Walker", tag);
        TaskWorld.Enter(fromOpenSide ? d.openSide : d.closeSide, who);
        Assert.True(d.baseBox.enabled);
        Assert.Equal(fromOpenSide, d.anim.GetBool("open"));
        Assert.Equal(!fromOpenSide, d.anim.GetBool("close"));
        // Passing through takes two volumes: the side swings the door, and the room's objects are
        // read only after the base has been entered as well.
        TaskWorld.Enter(d.baseObj, who);
        Assert.Equal(lampOn, d.lamp.activeSelf);
        Assert.Equal(rugStays, d.rug.activeSelf);
    }

    [Fact]
    public void Other_tags_do_not_open_it()
    {
        var d = MakeDoor();
        TaskWorld.Enter(d.openSide, w.Body("Chicken", "Chicken"));
        Assert.False(d.baseBox.enabled);
        Assert.False(d.anim.GetBool("open"));
    }

    [Fact]
    public void It_closes_a_second_after_the_last_leave_and_rearms_half_a_second_later()
    {
        var d = MakeDoor();
        TaskWorld.Enter(d.openSide, w.playerCollider);
        TaskWorld.Enter(d.baseObj, w.playerCollider);
        // Being off at t0 also makes its return measurable: had it stayed on, the third condition
        // below would hold from the start.
        d.openSide.SetActive(false); // as a level might, while someone stands in the doorway
        float t0 = w.Now;
        TaskWorld.Exit(d.baseObj, w.playerCollider);
        var r = w.Watch(t0, 2f, () => !d.anim.GetBool("open"), () => !d.baseBox.enabled, () => d.openSide.activeSelf);
        // The flag drops and the doorway's box goes off 1 s after the leave; the side volume is
        // back at 1.5 s, half a second after the close.
        Assert.Equal(new[] { 1f, 1f, 1.5f }, r);
    }

    [Fact]
    public void Each_leave_schedules_its_own_close()
    {
        var d = MakeDoor();
        TaskWorld.Enter(d.openSide, w.playerCollider);
        float t0 = w.Now;
        TaskWorld.Exit(d.baseObj, w.playerCollider);
        w.host.RunSeconds(0.5f);
        // Entering again at 0.5 s does not cancel or postpone the pending close: "open" still
        // falls 1 s after the leave, not 1.5 s.
        TaskWorld.Enter(d.openSide, w.playerCollider); // back in before the close
        var r = w.Watch(t0, 2f, () => !d.anim.GetBool("open"));
        Assert.Equal(1f, r[0], 3);
    }

    [Fact]
    public void The_cutscene_camera_opening_a_door_is_recorded_on_the_level_controller()
    {
        var d = MakeDoor();
        // The camera comes through SideB, so the animator gets "close", yet openDoor still becomes
        // true. The object recorded is the leaf, not the base that holds the manager.
        TaskWorld.Enter(d.closeSide, w.Body("CutsceneCam", "CutsceneCamera"));
        Assert.True(d.anim.GetBool("close"));
        Assert.True(w.gm.openDoor);
        Assert.Same(d.leaf, w.gm.openedDoor);
    }

    /// <summary>
    /// The open and close flags are kept opposite. A button passed in is used only when withButton
    /// is true, and a new one is made when none is passed.
    /// </summary>
    CabinetControl MakeCabinet(SceneObject cabinetDoor, bool open, bool withButton, Button? button = null)
    {
        var cp = w.Checkpoint("Cabinet");
        var c = cp.AddComponent<CabinetControl>();
        c.door = cabinetDoor;
        c.open = open;
        c.close = !open;
        c.nextCheckpoint = w.Checkpoint("AfterCabinet", active: false);
        if (withButton) c.actionButton = button ?? NewButton();
        c.actionImage = new Sprite { name = "open_hand" };
        w.host.Frame();
        return c;
    }

    static Button NewButton()
    {
        var b = new SceneObject("ActionButton").AddComponent<Button>();
        // The image sits on the button's own object because the cabinet test reads the action
        // sprite from there.
        b.gameObject.AddComponent<Image>();
        b.gameObject.SetActive(false);
        return b;
    }

    [Fact]
    public void Cabinet_opens_on_the_press_keeps_controls_off_and_the_closing_one_gives_them_back()
    {
        var cabinetDoor = new SceneObject("CabinetDoor");
        var anim = cabinetDoor.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("cabinet");
        var button = NewButton();
        // Opener and closer share one door and one button, so the second half continues from the
        // animator state that the first half left.
        var opener = MakeCabinet(cabinetDoor, open: true, withButton: true, button);
        var next = opener.nextCheckpoint!;

        w.Enter(opener.gameObject);
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal("open_hand", button.GetComponent<Image>()!.sprite!.name);
        // Entering only offers the button; the door must not move before the press.
        Assert.False(anim.GetBool("open"));
        float t0 = w.Now;
        button.onClick.Invoke();
        Assert.True(anim.GetBool("open"));
        Assert.False(w.ControlsOn);
        var r = w.Watch(t0, 2f, () => next.activeSelf, () => !opener.gameObject.Alive);
        Assert.Equal(new[] { 1f, 1f }, r);
        // The opener is gone by now and the controls are still off, so only the closing cabinet
        // can return them.
        Assert.False(w.ControlsOn);

        var closer = MakeCabinet(cabinetDoor, open: false, withButton: true, button);
        w.Enter(closer.gameObject);
        t0 = w.Now;
        button.onClick.Invoke();
        Assert.False(anim.GetBool("open"));
        r = w.Watch(t0, 2f, () => w.ControlsOn, () => !closer.gameObject.Alive);
        Assert.Equal(new[] { 1f, 1f }, r);
    }

    [Fact]
    public void Cabinet_without_an_action_button_never_fires()
    {
        var cabinetDoor = new SceneObject("CabinetDoor");
        var c = MakeCabinet(cabinetDoor, open: true, withButton: false);
        w.Enter(c.gameObject);
        // Two seconds is twice the delay seen after a press, so a late release would show. The
        // player is still recorded on entry, though nothing fires.
        w.host.RunSeconds(2f);
        Assert.True(c.gameObject.Alive);
        Assert.False(c.nextCheckpoint!.activeSelf);
        Assert.Same(w.player, c.playerObject);
    }

    [Fact]
    public void Fridge_stays_open_while_the_player_stands_in_front_and_closes_on_leaving()
    {
        // Real contacts this time: the player walks in and out of the fridge's volume.
        var fridge = new SceneObject("Fridge");
        fridge.transform.position = new Vector3(0, 1, 3);
        var box = fridge.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The volume spans z 2 to 4, so the player is inside at z 3 and well outside at z -3.
        box.size = new Vector3(2, 2, 2);
        var doorObj = new SceneObject("FridgeDoor");
        var anim = doorObj.AddComponent<Animator>();
        anim.runtimeAnimatorController = TaskWorld.Controller("fridge");
        fridge.AddComponent<FridgeControl>().fridgeDoor = doorObj;
        w.host.Frame();

        w.player.transform.position = new Vector3(0, 0, 3);
        w.host.RunSeconds(0.1f);
        Assert.True(anim.GetBool("open"));
        // Clears the flag by hand while she stands inside: it must come back, which a reaction to
        // entry alone would not do.
        anim.SetBool("open", false);
        w.host.RunSeconds(0.1f);
        Assert.True(anim.GetBool("open")); // held open while she stays
        w.player.transform.position = new Vector3(0, 0, -3);
        w.host.RunSeconds(0.1f);
        Assert.False(anim.GetBool("open"));

        TaskWorld.Enter(fridge, w.Body("Guest", "AI_Bot"));
        Assert.False(anim.GetBool("open"));
    }
}
