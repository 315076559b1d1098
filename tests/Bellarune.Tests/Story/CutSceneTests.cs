/*
 * Plays cutscenes in a headless world stepped at 50 frames a second and checks what they switch on
 * and off, when they end and how skipping cuts them short. The constructor builds one panel,
 * caption and skip button that the scenes of a test share. Make then builds a scene on an inactive
 * object, and Play lists it with the skipper, activates it and runs a frame. Timed checks go
 * through Watch, which gives the moment each condition first held, counted from the call.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Story;

public class CutSceneTests : IDisposable
{
    readonly StoryWorld w = new();
    readonly Image panel;
    readonly Text caption;
    readonly SkipCutScene skip;
    readonly SceneObject startOn = new("StartOn"), startOff = new("StartOff"), endOn = new("EndOn"), endOff = new("EndOff");

    public CutSceneTests()
    {
        panel = new SceneObject("CutscenePanel").AddComponent<Image>();
        // Starts hidden, so a later check that it is active proves the scene opened it.
        panel.gameObject.SetActive(false);
        caption = StoryWorld.Child(panel.gameObject, "Caption").AddComponent<Text>();
        var button = StoryWorld.Child(panel.gameObject, "Skip");
        button.SetActive(false);
        skip = panel.gameObject.AddComponent<SkipCutScene>();
        skip.skipButton = button.AddComponent<Button>();
        // Ties a press of the button to the skipper, so Press in a test takes the same path as a
        // player's tap.
        skip.skipButton.onClick.AddListener(skip.skipCut);
        skip.showtime = 2f;
        // The "on" objects start inactive while the "off" ones stay active as created, so each
        // check sees a real change of state.
        startOn.SetActive(false);
        endOn.SetActive(false);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The object stays inactive while its fields are filled, so the scene cannot begin half
    /// configured. The setup callback runs last and can override any default given here.
    /// </summary>
    CutScene Make(Action<CutScene> setup, string name = "Cutscene")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var cam = StoryWorld.Child(o, "Camera");
        cam.SetActive(false);
        var cs = o.AddComponent<CutScene>();
        cs.CutSceneCamera = cam.AddComponent<Camera>();
        cs.cutscenePanel = panel;
        cs.cutsceneDialogueText = caption;
        cs.EnableSt = [startOn];
        cs.DisableSt = [startOff];
        cs.EnableEnd = [endOn];
        cs.DisableEnd = [endOff];
        setup(cs);
        return cs;
    }

    /// <summary>
    /// Replaces the skipper's list with one group holding only this scene, then runs the single
    /// frame in which the scene begins.
    /// </summary>
    void Play(CutScene cs)
    {
        skip.cutScenes = [new Cutscene { cutscene = [cs.gameObject] }];
        cs.gameObject.SetActive(true);
        w.host.Frame();
    }

    /// <summary>
    /// Alive is tested first, so a destroyed scene counts as camera off and its camera is not
    /// touched.
    /// </summary>
    bool CameraOn(CutScene cs) => cs.Alive && cs.CutSceneCamera!.gameObject.activeSelf;

    [Fact]
    public void A_timed_scene_types_its_caption_holds_and_hands_over_to_the_level_start()
    {
        var cs = Make(c =>
        {
            c.cutsceneDialogueTextString = "Good morning!";
            c.SceneTime = 2f;
            c.StartSceneInstruction = true;
            c.PersonCam = true;
            c.ShowInfo = true;
            c.showJoystick = true;
        });
        var o = cs.gameObject;
        Play(cs);

        Assert.True(panel.gameObject.activeSelf);
        Assert.True(cs.CutSceneCamera!.gameObject.activeSelf);
        Assert.False(w.gm.mainCamera!.gameObject.activeSelf);
        Assert.False(w.gm.rccCamera!.activeSelf);
        Assert.True(startOn.activeSelf);
        Assert.False(startOff.activeSelf);

        // 13 characters, one every 0.04 s; then a 2 s hold; then a 1 s fade before the hand-over.
        float typed = 13 * CutScene.TypeInterval;
        var t = w.Watch(5f, () => caption.text == "Good morning!", () => !panel.gameObject.activeSelf,
            () => endOn.activeSelf, () => !o.Alive, () => w.gm.mainCamera.gameObject.activeSelf);
        // The first character appears without a wait, so the thirteenth comes after 12 intervals,
        // 0.48 s. The hold is still counted from 13 intervals, 0.52 s, which puts the panel's
        // closing near 2.52 s and the hand-over near 3.52 s. Times are compared to one decimal.
        Assert.Equal(typed - CutScene.TypeInterval, t[0], 1);
        Assert.Equal(typed + 2f, t[1], 1);
        Assert.Equal(typed + 3f, t[2], 1);
        Assert.Equal(typed + 3f, t[3], 1);
        Assert.Equal(typed + 3f, t[4], 1);
        Assert.False(endOff.activeSelf);
        Assert.True(w.ControlsOn);
        Assert.Equal("", caption.text);
    }

    /// <summary>
    /// With nothing to type, only the 1.5 s hold and the 1 s fade remain, so the merged scene
    /// starts at 2.5 s.
    /// </summary>
    [Fact]
    public void An_empty_caption_goes_straight_to_the_hold()
    {
        var cs = Make(c => { c.SceneTime = 1.5f; c.MergeScene = true; });
        var merged = new SceneObject("Merged");
        merged.SetActive(false);
        cs.MergedScene = merged;
        Play(cs);
        var t = w.Watch(4f, () => merged.activeSelf, () => !CameraOn(cs));
        Assert.Equal(2.5f, t[0], 1);
        Assert.Equal(2.5f, t[1], 1);
        Assert.True(endOn.activeSelf);
    }

    /// <summary>
    /// No hand-over or merge flag is set here. Four seconds is well past the typing, the 1 s hold
    /// and a 1 s fade, so end objects that are still unswitched show that no ending is coming.
    /// </summary>
    [Fact]
    public void A_scene_without_an_ending_stays_on_its_camera_and_never_switches_its_end_objects()
    {
        var cs = Make(c => { c.SceneTime = 1f; c.cutsceneDialogueTextString = "Hi"; });
        Play(cs);
        w.Seconds(4f);
        Assert.True(cs.Alive);
        Assert.True(CameraOn(cs));
        Assert.False(endOn.activeSelf);
        Assert.True(endOff.activeSelf);
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// Left alone, this scene would last about 10 s (4 typing, 5 hold, 1 fade), so an end one
    /// second after the press can only come from the skip.
    /// </summary>
    [Fact]
    public void Skipping_while_the_caption_types_lets_it_type_until_the_scene_goes_a_second_later()
    {
        string text = new('a', 100); // 4 s of typing
        var cs = Make(c =>
        {
            c.cutsceneDialogueTextString = text;
            c.SceneTime = 5f;
            c.StartSceneInstruction = true;
            c.PersonCam = true;
            c.ShowInfo = true;
        });
        var o = cs.gameObject;
        Play(cs);
        Assert.Equal(2f, w.Watch(2.5f, () => skip.skipButton!.gameObject.activeSelf)[0], 1);

        skip.skipButton!.Press();
        Assert.False(skip.skipButton.gameObject.activeSelf);
        Assert.True(cs.skipping);
        int typedAtPress = caption.text.Length;
        // Stops just short of the one-second delay to show that nothing has ended yet. The next
        // watch starts here, so its 0.1 s means 1.0 s after the press.
        w.Seconds(0.9f);
        Assert.True(caption.text.Length > typedAtPress);
        Assert.False(endOn.activeSelf);

        var t = w.Watch(0.3f, () => endOn.activeSelf, () => !o.Alive);
        Assert.Equal(0.1f, t[0], 1);
        Assert.Equal(0.1f, t[1], 1);
        // Pressed at about 2 s and gone at about 3 s, the scene has had time for roughly 75 of the
        // 100 characters.
        Assert.True(caption.text.Length < text.Length);
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(w.gm.mainCamera!.gameObject.activeSelf);
        Assert.Equal(1, skip.count);
    }

    /// <summary>
    /// The second scene is playing but not listed, so the second call finds no entry left: the
    /// count stays at 1 and that scene is not marked as skipping.
    /// </summary>
    [Fact]
    public void Skip_presses_beyond_the_listed_scenes_do_nothing()
    {
        var first = Make(c => { c.SceneTime = 30f; c.ShowInfo = true; }, "First");
        var second = Make(c => c.SceneTime = 30f, "Second");
        skip.cutScenes = [new Cutscene { cutscene = [first.gameObject] }];
        first.gameObject.SetActive(true);
        second.gameObject.SetActive(true);
        w.host.Frame();

        skip.skipCut();
        skip.skipCut();
        w.Seconds(1.2f);
        Assert.False(first.Alive);
        Assert.True(second.Alive);
        Assert.False(second.skipping);
        Assert.Equal(1, skip.count);
    }

    /// <summary>
    /// The first scene ends by itself at 1.5 s (0.5 hold, 1 fade) and activates the second through
    /// its merge. The single skip then has to pass over the dead entry, which is why the count
    /// reads 2 after one call.
    /// </summary>
    [Fact]
    public void A_skip_after_the_current_scene_ended_goes_to_the_next_one_still_playing()
    {
        var first = Make(c => { c.SceneTime = 0.5f; c.MergeScene = true; }, "First");
        var second = Make(c => c.SceneTime = 30f, "Second");
        first.MergedScene = second.gameObject;
        skip.cutScenes = [new Cutscene { cutscene = [first.gameObject, second.gameObject] }];
        first.gameObject.SetActive(true);
        w.Seconds(2f);
        Assert.False(first.Alive);
        Assert.True(second.gameObject.activeSelf);

        skip.skipCut();
        Assert.True(second.skipping);
        Assert.Equal(2, skip.count);
        w.Seconds(1.1f);
        Assert.False(second.Alive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_chat_scene_of_n_lines_closes_on_the_nth_press(int lines)
    {
        var speakers = Enumerable.Range(0, lines).Select(k => w.Speaker($"S{k}")).ToArray();
        var cs = Make(c =>
        {
            c.chatStart = true;
            c.hideJoystick = true;
            c.showJoystick = true;
            c.DialoguePanel = w.dialoguePanel;
            c.DialogueText = w.dialogueText;
            c.Next = w.next;
            c.dialogue = speakers.Select((s, k) => new DialogueControl { DialogueStatment = $"line {k}", talk = StoryWorld.Clip("Talk2"), player = s }).ToArray();
        });
        var o = cs.gameObject;
        // Controls are switched on first, so finding them off after Play proves the scene hid
        // them.
        w.gm.PlayerControlsOn();
        Play(cs);
        Assert.Same(o, w.gm.TriggerParticle);
        Assert.Equal("line 0", w.dialogueText.text);
        Assert.False(w.ControlsOn);
        Assert.Equal("Talk2", StoryWorld.Playing(speakers[0]));

        for (int press = 1; press < lines; press++)
        {
            w.PressNext();
            Assert.Equal(press, w.gm.dialogNumber);
            Assert.Equal($"line {press}", w.dialogueText.text);
            Assert.True(speakers[press - 1].GetBool("talk"));
            Assert.True(o.Alive);
        }
        Assert.True(w.dialoguePanel.gameObject.activeSelf);
        w.PressNext();
        Assert.False(w.dialoguePanel.gameObject.activeSelf);
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(endOn.activeSelf && !endOff.activeSelf);
        Assert.True(w.ControlsOn);
        // The press itself closes the panel, switches the end objects and returns the controls,
        // but the scene object is only gone after a further frame.
        w.host.Frame();
        Assert.False(o.Alive);
        // The line counter is left at the number of lines, not put back to zero.
        Assert.Equal(lines, w.gm.dialogNumber);
    }

    /// <summary>
    /// The counter is the index of the line to show. At 2 it is beyond the only line, so the scene
    /// goes straight to its ending without opening the dialogue panel.
    /// </summary>
    [Fact]
    public void A_chat_scene_whose_lines_the_counter_has_passed_ends_at_once()
    {
        w.gm.dialogNumber = 2;
        var cs = Make(c =>
        {
            c.chatStart = true;
            c.DialoguePanel = w.dialoguePanel;
            c.Next = w.next;
            c.dialogue = [new DialogueControl { DialogueStatment = "only line" }];
        });
        var o = cs.gameObject;
        Play(cs);
        w.host.Frame();
        Assert.False(o.Alive);
        Assert.True(endOn.activeSelf);
        Assert.False(w.dialoguePanel.gameObject.activeSelf);
    }

    [Fact]
    public void A_middle_scene_keeps_the_gameplay_camera_until_its_fade_and_gives_it_back()
    {
        var cs = Make(c => { c.MiddleScene = true; c.PersonCam = true; c.SceneTime = 1f; });
        var o = cs.gameObject;
        Play(cs);
        Assert.True(w.gm.mainCamera!.gameObject.activeSelf);
        // The gameplay camera goes off when the 1 s hold ends and the scene lives 2 s longer. The
        // camera must be on again once the scene is gone.
        var t = w.Watch(4f, () => !w.gm.mainCamera.gameObject.activeSelf, () => !o.Alive);
        Assert.Equal(1f, t[0], 1);
        Assert.Equal(3f, t[1], 1);
        Assert.True(w.gm.mainCamera.gameObject.activeSelf);
        Assert.True(endOn.activeSelf);
    }

    [Fact]
    public void The_camera_keeps_looking_at_its_target()
    {
        var target = new SceneObject("Bed");
        target.transform.position = new(5, 0, 5);
        var cs = Make(c => { c.CameraLookAt = target; c.SceneTime = 10f; });
        Play(cs);
        w.host.Frame();
        var cam = cs.CutSceneCamera!.transform;
        var dir = System.Numerics.Vector3.Normalize(target.transform.position - cam.position);
        // Both vectors have unit length, so a dot product above 0.999 means the camera points
        // within about 2.6 degrees of the target.
        Assert.True(System.Numerics.Vector3.Dot(cam.forward, dir) > 0.999f);
    }
}
