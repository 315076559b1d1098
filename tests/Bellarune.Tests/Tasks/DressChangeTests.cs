/*
 * Sends characters into changing spots and fitting rooms by hand, then reads back who is walking,
 * which textures are worn and whether the next spot is active. World builds the level with mom and
 * two children, and its Spot method makes a DressChange wired to them. The waits within a test add
 * up, so each assertion sits at a running total since the trigger. A release is seen as World.next
 * becoming active, so a test that uses several spots switches next off again before checking
 * another release. The wardrobe, baby panel and content checks set up their own objects and call
 * them directly.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;
using Bellarune.Tests.Playthrough;

namespace Bellarune.Tests.Tasks;

/// <summary>The changing spots, the fitting room, the wardrobe stands and the baby's outfits on a small gameplay scene.</summary>
public class DressChangeTests : FlowTest
{
    sealed class World
    {
        public readonly LevelFixture f;
        public SceneObject mom = null!, boy = null!, girl = null!, next = null!, boyGoal = null!, girlGoal = null!;
        public Material boyClothes = null!, girlClothes = null!;
        public readonly Texture boyUniform = new ProceduralTexture { name = "boy_uniform" };
        public readonly Texture girlUniform = new ProceduralTexture { name = "girl_uniform" };
        public MainCamera follow = null!;

        public World(Action<World, GameManager>? configure = null)
        {
            // The setup works through x because f is assigned only when the LevelFixture
            // constructor has returned.
            f = new LevelFixture(10, x =>
            {
                var gm = x.gm;
                mom = gm.playerMom!;
                mom.AddComponent<CapsuleCollider>();
                mom.AddComponent<Animator>().runtimeAnimatorController = FixtureLevels.Controller("mom");
                mom.AddComponent<PlayerMove>();
                mom.AddComponent<NavMeshObstacle>();
                // Agent and control start off while PlayerMove stays on, so she begins steered by
                // the player and any walking comes from a spot.
                mom.AddComponent<NavMeshAgent>().enabled = false;
                mom.AddComponent<NavMeshControl>().enabled = false;
                follow = gm.mainCamera!.gameObject.AddComponent<MainCamera>();
                (boy, boyClothes) = Kid("Boy");
                (girl, girlClothes) = Kid("Girl");
                // The uniforms are set on the level controller, while the kids' materials start
                // without them, so finding one on a material proves that the change took place.
                gm.boy.uniformTexture = boyUniform;
                gm.girl.uniformTexture = girlUniform;
                // Starts inactive because its activation is the sign that a spot has released the
                // next one.
                next = new SceneObject("Next");
                next.SetActive(false);
                // Far enough that the children are still on their way when the tests look.
                boyGoal = new SceneObject("BoyGoal");
                boyGoal.transform.position = new Vector3(10, 0, 0);
                girlGoal = new SceneObject("GirlGoal");
                girlGoal.transform.position = new Vector3(-10, 0, 0);
                // Runs last so that a test's own setup can use mom, the children and next, and can
                // still alter the level controller.
                configure?.Invoke(this, gm);
            });
        }

        /// <summary>
        /// Returns the material together with the kid: the renderer shares this same instance, so a
        /// test can read the worn texture from it without searching the Body child.
        /// </summary>
        static (SceneObject, Material) Kid(string name)
        {
            var kid = new SceneObject(name) { tag = "AI_Bot" };
            var body = new SceneObject("Body");
            body.transform.SetParent(kid.transform, false);
            var clothes = new Material { name = name + "_clothes" };
            body.AddComponent<SkinnedMeshRenderer>().sharedMaterial = clothes;
            kid.AddComponent<CapsuleCollider>();
            kid.AddComponent<Animator>().runtimeAnimatorController = FixtureLevels.Controller(name);
            // Both walking components start off, so Walking is false until a spot turns them on.
            kid.AddComponent<NavMeshAgent>().enabled = false;
            kid.AddComponent<NavMeshControl>().enabled = false;
            return (kid, clothes);
        }

        /// <summary>
        /// Builds a spot with the common wiring and lets the caller choose the mode. The callback
        /// comes last so it can also override any of the defaults, and no frame is run here, so
        /// what a test sees after Enter comes from the trigger call itself.
        /// </summary>
        public DressChange Spot(Action<DressChange> set)
        {
            var o = new SceneObject("DressChange");
            new SceneObject("Ring").transform.SetParent(o.transform, false);
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            var dc = o.AddComponent<DressChange>();
            dc.NextCheckPoint = next;
            dc.boy = boy;
            dc.girl = girl;
            dc.boyDestination = boyGoal;
            dc.girlDestination = girlGoal;
            set(dc);
            return dc;
        }

        /// <summary>
        /// Calls the handler directly, so neither position nor overlap matters; the character does
        /// need a collider of its own.
        /// </summary>
        public static void Enter(Component checkpoint, SceneObject who) => checkpoint.OnTriggerEnter(who.GetComponent<Collider>()!);

        /// <summary>
        /// Both components must be on. An agent left enabled with its control off counts as not
        /// walking, which is the state the children are in after nPCBack.
        /// </summary>
        public static bool Walking(SceneObject who) => who.GetComponent<NavMeshAgent>()!.enabled && who.GetComponent<NavMeshControl>()!.enabled;
        public static bool WalkBool(SceneObject who) => who.GetComponent<Animator>()!.GetBool("walk");
        public bool Steered => mom.GetComponent<PlayerMove>()!.enabled;
    }

    [Fact]
    public void The_children_change_behind_the_fade_the_label_reads_while_dark_and_the_next_spot_follows_at_2_7_s()
    {
        var w = new World();
        var dc = w.Spot(d => d.nPCDressChange = true);
        // The fade's label is the first child of the Fader, so the order of the Fader's children
        // matters to this test.
        var label = Fader.Instance!.transform.GetChild(0).GetComponent<Text>()!;
        World.Enter(dc, w.boy);
        // Stays null when a child sets off the spot; mom's entry fills it, as the action button
        // test shows.
        Assert.Null(dc.PlayerObject);
        // The text is not up at 0.1 s but is at 0.3 s, and both children have their uniforms by
        // then although only the boy entered.
        w.f.Seconds(0.1f);
        Assert.NotEqual(DressChange.ChangingText, label.text);
        w.f.Seconds(0.2f);
        Assert.Equal(DressChange.ChangingText, label.text);
        Assert.Same(w.boyUniform, w.boyClothes.mainTexture);
        Assert.Same(w.girlUniform, w.girlClothes.mainTexture);
        World.Enter(dc, w.girl); // the second child changes nothing
        // Now at 1.6 s. The girl's entry at 0.3 s must not restart the sequence, or the label
        // would still be showing at 1.8 s.
        w.f.Seconds(1.3f);
        Assert.Equal(DressChange.ChangingText, label.text);
        w.f.Seconds(0.2f); // 1.8 s
        Assert.Equal("", label.text);
        Assert.True(label.gameObject.activeSelf, "the label stays for the next fade's line");
        w.f.Seconds(0.8f); // 2.6 s
        Assert.False(w.next.activeSelf);
        // Now at 2.8 s, so the release is pinned between 2.6 and 2.8 s, and the spot itself is
        // gone by then too.
        w.f.Seconds(0.2f);
        Assert.True(w.next.activeSelf);
        Assert.False(dc.Alive);
    }

    [Fact]
    public void Walking_by_herself_stopping_walking_on_and_being_given_back()
    {
        var w = new World();
        // She walks off by herself; the follow camera rests and the spot is gone.
        var go = w.Spot(d => d.playerGo = true);
        World.Enter(go, w.mom);
        // One frame is enough for the hand-over and for the used spot to be gone.
        w.f.host.Frame();
        Assert.True(World.Walking(w.mom));
        Assert.False(w.Steered);
        Assert.False(w.follow.enabled);
        Assert.False(w.mom.GetComponent<NavMeshObstacle>()!.enabled);
        // She heads for the next spot itself, whereas the children get goals of their own.
        Assert.Same(w.next.transform, w.mom.GetComponent<NavMeshControl>()!.Destination);
        Assert.True(w.next.activeSelf);
        Assert.False(go.Alive);

        // She stops, pauses a second, gets her next destination, and walks on after another.
        w.next.SetActive(false);
        var stay = w.Spot(d => d.playerStay = true);
        World.Enter(stay, w.mom);
        // Checked before any time has passed: the stop belongs to the trigger call, and only the
        // release and the walking on are delayed.
        Assert.False(World.Walking(w.mom));
        Assert.False(World.WalkBool(w.mom));
        // At 1.1 s the next spot is released but she still stands; at 2.1 s she walks again. The
        // two waits follow one another, one second each.
        w.f.Seconds(1.1f);
        Assert.True(w.next.activeSelf);
        Assert.False(World.Walking(w.mom));
        w.f.Seconds(1f);
        Assert.True(World.Walking(w.mom));
        Assert.True(World.WalkBool(w.mom));
        Assert.False(stay.Alive);

        // Given back to the player, with the follow camera behind her again.
        var back = w.Spot(d => d.playerBack = true);
        World.Enter(back, w.mom);
        // Undoes each change that playerGo made: control, follow camera and obstacle all return to
        // their starting state.
        w.f.host.Frame();
        Assert.False(World.Walking(w.mom));
        Assert.True(w.Steered);
        Assert.True(w.follow.enabled);
        Assert.True(w.mom.GetComponent<NavMeshObstacle>()!.enabled);
        Assert.False(back.Alive);
    }

    [Fact]
    public void The_children_walk_stop_in_uniform_and_walk_on_then_stop_with_their_agents_on()
    {
        var w = new World();
        World.Enter(w.Spot(d => d.nPCGo = true), w.boy);
        // The boy alone entered, yet both children set off.
        Assert.True(World.Walking(w.boy) && World.Walking(w.girl));
        Assert.Same(w.boyGoal.transform, w.boy.GetComponent<NavMeshControl>()!.Destination);

        // The first spot has already switched next on, so it must go off here or the later check
        // would pass without a release.
        w.next.SetActive(false);
        var stay = w.Spot(d => d.nPCStay = true);
        // Here the girl enters, so either child can set the pair off. No time passes before the
        // checks below, unlike mom's stay, which holds her for two seconds.
        World.Enter(stay, w.girl);
        // They are in uniform and already walking on; the next spot follows a second later.
        Assert.Same(w.girlUniform, w.girlClothes.mainTexture);
        Assert.True(World.Walking(w.girl) && World.WalkBool(w.girl));
        w.f.Seconds(1.1f);
        Assert.True(w.next.activeSelf);
        Assert.False(stay.Alive);

        World.Enter(w.Spot(d => d.nPCBack = true), w.boy);
        // The children's stop differs from mom's: only the control goes off and the agent stays
        // on, so the two are checked separately instead of through Walking.
        Assert.False(w.boy.GetComponent<NavMeshControl>()!.enabled);
        Assert.True(w.boy.GetComponent<NavMeshAgent>()!.enabled);
        Assert.False(World.WalkBool(w.boy));
    }

    [Fact]
    public void With_an_action_button_the_spot_waits_for_the_press()
    {
        var w = new World();
        var button = new SceneObject("Action").AddComponent<Button>();
        button.gameObject.SetActive(false);
        var dc = w.Spot(d => { d.playerBack = true; d.ActionButton = button; });
        World.Enter(dc, w.mom);
        Assert.True(button.gameObject.activeSelf);
        // Entry records who came and shows the button, but releases nothing; the press then does
        // the work at once, with no frame needed in between.
        Assert.Same(w.mom, dc.PlayerObject);
        Assert.False(w.next.activeSelf);
        button.onClick.Invoke();
        Assert.False(button.gameObject.activeSelf);
        Assert.True(w.next.activeSelf);
    }

    // ------------------------------------------------------------------ the fitting room

    [Fact]
    public void The_fitting_room_stops_her_opens_the_change_dress_panel_half_a_second_later_and_goes_after_two()
    {
        // Filled in by the setup callback, because the canvas has to exist on the level controller
        // while the level is being set up.
        UserSelection? us = null;
        var w = new World((_, gm) =>
        {
            var canvas = new SceneObject("UserCanvas");
            // Canvas and panel both start off. The test reads activeInHierarchy, which is true
            // only when the panel and the canvas above it are both on.
            canvas.SetActive(false);
            gm.userCanvas = canvas.AddComponent<Canvas>();
            us = canvas.AddComponent<UserSelection>();
            var panel = new SceneObject("ChangeDressPanel");
            panel.transform.SetParent(canvas.transform, false);
            panel.SetActive(false);
            gm.changeDressPanel = panel.AddComponent<Image>();
        });
        // Sets her walking first, so that the stop checked after the trigger is a real change.
        SelfWalk.WalkTo(w.mom, w.next);
        var o = new SceneObject("FittingRoom");
        var dcs = o.AddComponent<DressChangeSelection>();
        dcs.showDress = true;
        dcs.NextCheckPoint = w.next;
        World.Enter(dcs, w.mom);
        Assert.False(World.Walking(w.mom));
        // The next spot is handed to the canvas's UserSelection on entry, and the fitting room
        // never switches it on itself.
        Assert.Same(w.next, us!.nextCheckPoint);
        w.f.Seconds(0.4f);
        Assert.False(w.f.gm.changeDressPanel!.gameObject.activeInHierarchy);
        // Now at 0.6 s; the panel was still hidden at 0.4 s, which brackets the half second.
        w.f.Seconds(0.2f);
        Assert.True(w.f.gm.changeDressPanel.gameObject.activeInHierarchy);
        w.f.Seconds(1.3f);
        Assert.True(dcs.Alive);
        // Now at 2.1 s. The room was still alive at 1.9 s, so it goes at about two seconds.
        w.f.Seconds(0.2f);
        Assert.False(dcs.Alive);
        Assert.False(w.next.activeSelf, "the panel releases the next spot, not the fitting room");
    }

    [Fact]
    public void After_the_change_she_walks_on_to_the_next_spot_by_herself()
    {
        var w = new World();
        var o = new SceneObject("FittingRoomOut");
        var dcs = o.AddComponent<DressChangeSelection>();
        dcs.changeDress = true;
        dcs.NextCheckPoint = w.next;
        World.Enter(dcs, w.mom);
        // The destination is set by the trigger call itself, while the release and the walking are
        // checked 0.15 s later.
        Assert.Same(w.next.transform, w.mom.GetComponent<NavMeshControl>()!.Destination);
        w.f.Seconds(0.15f);
        Assert.True(w.next.activeSelf);
        Assert.True(World.Walking(w.mom) && World.WalkBool(w.mom));
        Assert.False(dcs.Alive);
    }

    // ------------------------------------------------------------------ the wardrobe stands

    [Theory]
    [InlineData(new int[0], new[] { "Default", "", "", "" })]
    [InlineData(new[] { 2, 4 }, new[] { "Dress2", "Dress4", "", "" })]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { "Dress1", "Dress2", "Dress3", "Dress4" })]
    [InlineData(new[] { 3 }, new[] { "Dress3", "", "", "" })]
    public void The_stands_show_her_unlocked_dresses_packed_in_order(int[] unlocked, string[] onStands)
    {
        // Rows list the unlocked dress numbers and what each of the four stands should hold.
        // Unlocking 2 and 4 fills stands 0 and 1 with no gap left for dress 1, and the default
        // dress appears only when nothing is unlocked.
        TestWardrobe? wardrobe = null;
        DressSelection? ds = null;
        var w = new World((x, _) =>
        {
            wardrobe = x.mom.AddComponent<TestWardrobe>();
            var o = new SceneObject("Wardrobe");
            // Kept off while the dresses are bought further down and switched on afterwards, so
            // the stands are filled from the finished list.
            o.SetActive(false);
            ds = o.AddComponent<DressSelection>();
            ds.defaultDress = Hidden("Default");
            // Dress numbers start at 1 and the array at 0, so unlocked number 2 is dress[1], named
            // Dress2.
            ds.dress = Enumerable.Range(1, 4).Select(n => Hidden($"Dress{n}")).ToArray();
            ds.dressPosition = Enumerable.Range(0, 4).Select(s =>
            {
                var stand = new SceneObject($"Stand{s}");
                // Stands are two units apart, so a dress's position matches one stand at most.
                stand.transform.position = new Vector3(s * 2, 0, 0);
                return stand;
            }).ToArray();
        });
        foreach (var n in unlocked) wardrobe!.BuyTexture(TextureType.Dress, n);
        ds!.gameObject.SetActive(true);
        w.f.host.Frame();
        // The default dress is not part of the dress array, so it is added here; dresses that are
        // off do not count as shown.
        var shown = ds.dress.Append(ds.defaultDress!).Where(d => d.activeSelf).ToList();
        for (int s = 0; s < 4; s++)
        {
            var on = shown.Where(d => d.transform.position == ds.dressPosition[s].transform.position).Select(d => d.name).ToList();
            Assert.Equal(onStands[s] == "" ? [] : [onStands[s]], on);
        }
        // Catches a dress that was switched on but left away from the stands, which the check for
        // each stand would miss.
        Assert.Equal(onStands.Count(n => n != ""), shown.Count);
    }

    static SceneObject Hidden(string name)
    {
        var o = new SceneObject(name);
        // Hidden dresses wait well below the stands, so a dress found on a stand must have been
        // moved there.
        o.transform.position = new Vector3(0, -10, 0);
        o.SetActive(false);
        return o;
    }

    // ------------------------------------------------------------------ the baby's outfits

    [Fact]
    public void The_baby_panel_marks_the_worn_outfit_and_a_choice_frees_the_other_two()
    {
        var w = new World();
        var textures = Enumerable.Range(1, 3).Select(k => (Texture)new ProceduralTexture { name = $"baby{k}" }).ToArray();
        // The baby wears the second texture, so the panel has to find the worn outfit by comparing
        // the material with the three textures.
        var clothes = new Material { name = "baby_clothes", mainTexture = textures[1] };
        var panel = new SceneObject("BabyDresses");
        // Off until all fields are filled in: the panel marks the worn outfit when it is switched
        // on, without a frame being run.
        panel.SetActive(false);
        var b = panel.AddComponent<BabyDressChangeSelection>();
        b.babyMaterial = clothes;
        b.nextCheckpoint = w.next;
        Button Btn(int k) { var o = new SceneObject($"Outfit{k}"); o.transform.SetParent(panel.transform, false); return o.AddComponent<Button>(); }
        Image Mark(int k) { var o = new SceneObject($"Mark{k}"); o.transform.SetParent(panel.transform, false); o.SetActive(false); return o.AddComponent<Image>(); }
        (b.dress01, b.selectedDress01, b.dress01Texture) = (Btn(1), Mark(1), textures[0]);
        (b.dress02, b.selectedDress02, b.dress02Texture) = (Btn(2), Mark(2), textures[1]);
        (b.dress03, b.selectedDress03, b.dress03Texture) = (Btn(3), Mark(3), textures[2]);
        panel.SetActive(true);
        // The worn outfit's button is disabled and its mark shown; the other two are the reverse.
        // The choice below must move both together.
        Assert.Equal([true, false, true], new[] { b.dress01, b.dress02, b.dress03 }.Select(x => x.interactable));
        Assert.Equal([false, true, false], new[] { b.selectedDress01, b.selectedDress02, b.selectedDress03 }.Select(x => x.gameObject.activeSelf));

        // The index starts at 0, so 2 picks dress03. Index 3 lies past the end and leaves the
        // material as it was.
        b.Dress(2);
        Assert.Same(textures[2], clothes.mainTexture);
        Assert.Equal([true, true, false], new[] { b.dress01, b.dress02, b.dress03 }.Select(x => x.interactable));
        Assert.Equal([false, false, true], new[] { b.selectedDress01, b.selectedDress02, b.selectedDress03 }.Select(x => x.gameObject.activeSelf));
        b.Dress(3); // no fourth outfit
        Assert.Same(textures[2], clothes.mainTexture);

        // Finishing both releases the next checkpoint and closes the panel.
        b.Done();
        Assert.True(w.next.activeSelf);
        Assert.False(panel.activeSelf);
    }

    // ------------------------------------------------------------------ authoring

    [Theory]
    [InlineData("playerGo,playerBack", "sets more than one of playerGo, playerStay and playerBack: she cannot walk on and stop at the same spot")]
    [InlineData("nPCGo,nPCStay", "sets more than one of nPCGo, nPCStay and nPCBack: the children cannot walk on and stop at the same spot")]
    [InlineData("", "sets no mode (playerGo, playerStay, playerBack, nPCGo, nPCStay, nPCBack or nPCDressChange)")]
    public void Contradictory_or_missing_modes_fail_the_content_check(string flags, string error)
    {
        var dc = new SceneObject("Spot").AddComponent<DressChange>();
        dc.NextCheckPoint = new SceneObject("Next");
        // The flags are field names, set by reflection. Dropping empty entries matters for the row
        // with no mode: an empty name would find no field, and setting it would throw.
        foreach (var flag in flags.Split(',', StringSplitOptions.RemoveEmptyEntries)) typeof(DressChange).GetField(flag)!.SetValue(dc, true);
        // Looks for the message among the results instead of comparing the whole list, so other
        // findings do not disturb the test.
        Assert.Contains(error, dc.CheckContent());

        var dcs = new SceneObject("Room").AddComponent<DressChangeSelection>();
        dcs.NextCheckPoint = dc.NextCheckPoint;
        dcs.showDress = dcs.changeDress = true;
        Assert.Contains("sets both showDress and changeDress: she cannot stop for the panel and walk on at once", dcs.CheckContent());
    }
}
