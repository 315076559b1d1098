/*
 * Tests four kinds of small scene script on objects built by hand: a checkpoint that fades the
 * screen, a zone that switches lists of objects, a promotional banner and a congratulation line.
 * The checkpoint tests run on LevelFixture, which brings the controller, player and HUD, while the
 * others create a bare HeadlessHost. Entering a trigger is simulated by calling OnTriggerEnter
 * with a collider, and delays are checked by running simulated time to just before and just after
 * the expected moment. Product keys, the banner counter and the browser opener outlive single
 * objects, so the tests set or restore them explicitly.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

public class FadeControlTests : FlowTest
{
    readonly LevelFixture f = new(8);

    /// <summary>
    /// Builds a checkpoint with fading on; a test may change its fields before firing it. The next
    /// checkpoint starts hidden so that its appearance can be observed, and Marker becomes child 0,
    /// which is expected to vanish on entry.
    /// </summary>
    FadeControl Checkpoint(bool showProducts, out SceneObject next)
    {
        next = new SceneObject("Next");
        next.SetActive(false);
        var cp = new SceneObject("FadeCP");
        new SceneObject("Marker").transform.SetParent(cp.transform, false);
        var fc = cp.AddComponent<FadeControl>();
        fc.fade = true;
        fc.fadeInformation = "Back home";
        fc.showProducts = showProducts;
        fc.NextCheckPoint = next;
        fc.Package = new SceneObject("Package");
        return fc;
    }

    [Fact]
    public void Bought_products_appear_behind_the_fade_and_only_their_keys_are_reset()
    {
        // Array positions count from 0 and the saved keys from 1, so Product2 belongs to index 1
        // and Product5 to index 4.
        var products = Enumerable.Range(1, 12).Select(k => { var o = new SceneObject($"P{k}"); o.SetActive(false); return o; }).ToArray();
        f.gm.Product = products;
        PlayerPrefs.SetInt("Product2", 1);
        PlayerPrefs.SetInt("Product5", 1);
        PlayerPrefs.SetInt("Product7", 2); // not a purchase
        var fc = Checkpoint(showProducts: true, out var next);
        var cp = fc.gameObject;

        fc.OnTriggerEnter(f.gm.player!.gameObject.AddComponent<BoxCollider>());
        // Three things happen at once on entry: the marker goes, the fader comes on, and the
        // controls stay on because joyStickoff was not set.
        Assert.False(cp.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(f.gm.joystick!.activeSelf);
        Assert.True(Fader.Instance!.gameObject.activeSelf);
        // A quarter of a second in, the message is up and the swap has been made: the package is
        // gone and the bought products are shown.
        f.Seconds(0.25f);
        Assert.Equal("Back home", Fader.Instance.transform.GetChild(0).GetComponent<Text>()!.text);
        Assert.False(fc.Package!.activeSelf);
        Assert.Equal([1, 4], products.Select((p, i) => (p, i)).Where(x => x.p.activeSelf).Select(x => x.i));
        // Bought keys go back to 0 so they are not delivered twice. Product7 holds 2, not 1, so it
        // is neither shown nor reset.
        Assert.Equal(0, PlayerPrefs.GetInt("Product2"));
        Assert.Equal(0, PlayerPrefs.GetInt("Product5"));
        Assert.Equal(2, PlayerPrefs.GetInt("Product7"));

        // Brackets the two-second mark: at 1.95 seconds the next checkpoint is still hidden, at
        // 2.05 it is shown and this one has been destroyed.
        f.Seconds(1.7f);
        Assert.False(next.activeSelf);
        f.Seconds(0.1f);
        Assert.True(next.activeSelf);
        Assert.False(cp.Alive);

        // A second delivery, started through ActionFun instead of the trigger, finds the keys
        // already reset, so the count stays at the two products shown before.
        var later = Checkpoint(showProducts: true, out _);
        later.ActionFun();
        f.Seconds(0.3f);
        Assert.Equal(2, products.Count(p => p.activeSelf));
    }

    [Fact]
    public void Only_the_player_fires_it_and_without_fade_it_only_sets_the_controls()
    {
        var fc = Checkpoint(showProducts: false, out var next);
        fc.fade = false;
        fc.joyStickoff = true;
        // The controls are switched on first; otherwise the later switch-off could not be told
        // from a joystick that was never on.
        f.gm.PlayerControlsOn();
        fc.OnTriggerEnter(new SceneObject("Hen").AddComponent<BoxCollider>());
        Assert.True(f.gm.joystick!.activeSelf);
        var player = f.gm.player!.gameObject.AddComponent<BoxCollider>();
        fc.OnTriggerEnter(player);
        Assert.False(f.gm.joystick.activeSelf);
        // Three seconds is longer than the two a fading checkpoint takes, so the next object
        // staying hidden and this one staying alive shows that no fade was started.
        f.Seconds(3f);
        Assert.False(next.activeSelf);
        Assert.True(fc.gameObject.Alive);
    }

    [Fact]
    public void The_in_fade_flag_brings_the_hud_back_after_the_first_fade_only()
    {
        var fader = Fader.Instance!;
        // The flag works once: the first fade brings back the pause button and coin bar and clears
        // it. After GuiOff the second fade finds it false and leaves the HUD off.
        fader.inFade = true;
        f.gm.FadeInAndOut();
        f.Seconds(1.9f);
        Assert.True(f.pauseButton.activeSelf);
        Assert.True(f.Shown(f.gm.coinsBar));
        Assert.False(fader.inFade);
        f.gm.GuiOff();
        f.gm.FadeInAndOut();
        f.Seconds(1.9f);
        Assert.False(f.pauseButton.activeSelf);
    }
}

public class ObjectSwitchTests : FlowTest
{
    readonly HeadlessHost host = new();

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Car", true)]
    [InlineData("AI_Bot", true)]
    [InlineData("Chicken", true)]
    [InlineData("Untagged", false)]
    public void Entering_hides_the_markers_and_switches_only_for_known_tags(string tag, bool switches)
    {
        var on = new SceneObject("On");
        on.SetActive(false);
        var off = new SceneObject("Off");
        var zone = new SceneObject("Zone");
        var marker = new SceneObject("Marker");
        marker.transform.SetParent(zone.transform, false);
        var sw = zone.AddComponent<EnableDisable>();
        sw.OnItems = [on];
        sw.OffItems = [off];
        var visitor = new SceneObject("Visitor") { tag = tag }.AddComponent<BoxCollider>();
        sw.OnTriggerEnter(visitor);
        // The zone's children hide for every tag in the table, Untagged included; only the
        // switching of the two lists depends on the tag. Unlike the fading checkpoint, the zone
        // itself stays alive.
        Assert.False(marker.activeSelf);
        Assert.Equal(switches, on.activeSelf);
        Assert.Equal(!switches, off.activeSelf);
        Assert.True(zone.Alive);
    }

    [Fact]
    public void Start_switches_on_the_first_frame_and_missing_lists_are_skipped()
    {
        var on = new SceneObject("On");
        on.SetActive(false);
        var sw = new SceneObject("Zone").AddComponent<EnableDisable>();
        sw.OnItems = [on];
        // Set after the component is already on an active object, which works because the flag is
        // not acted on until the first frame. OffItems is left unset on purpose, so that frame
        // must also cope with a missing list.
        sw.start = true;
        host.Frame();
        Assert.True(on.activeSelf);
    }

    [Fact]
    public void An_on_off_record_hides_first_so_an_object_in_both_lists_ends_up_shown()
    {
        var both = new SceneObject("Both");
        var rec = new OnOff { OnItems = [both], OffItems = [both] };
        // The object begins shown, so switching off and then on leaves it shown, while the reverse
        // order would leave it hidden.
        rec.Apply();
        Assert.True(both.activeSelf);
    }
}

public class BannerTests : FlowTest
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Returns the banner still hidden, so a test can change its arrays before it wakes. Pictures
    /// and identifiers are matched by index, and 0 gives two empty arrays.
    /// </summary>
    SuccessBanner Banner(int pictures)
    {
        var o = new SceneObject("Banner");
        o.SetActive(false);
        var b = o.AddComponent<SuccessBanner>();
        b.BannerImage = o.AddComponent<Image>();
        b.BannerSprites = Enumerable.Range(0, pictures).Select(i => new Sprite { name = $"s{i}" }).ToArray();
        b.Bannerurl = Enumerable.Range(0, pictures).Select(i => $"com.example.app{i}").ToArray();
        return b;
    }

    [Fact]
    public void The_fourth_success_screen_of_three_pictures_shows_and_links_the_first_again()
    {
        // The counter is static and carries over from one banner to the next, which is what makes
        // the pictures advance, so each test sets its own starting point.
        SuccessBanner.BannerNo = 0;
        var links = new RecordingUrlOpener();
        var before = Browser.Opener;
        // The opener is static too; the finally block restores it even when an assertion throws,
        // so later tests do not inherit the recorder.
        Browser.Opener = links;
        try
        {
            var names = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                var b = Banner(3);
                b.gameObject.SetActive(true);
                host.Frame();
                names.Add(b.BannerImage!.sprite!.name);
                b.BannerLink();
                Component.Destroy(b.gameObject);
            }
            Assert.Equal(["s0", "s1", "s2", "s0"], names);
            string page = BuildSettings.Current.store.detailsPage;
            // The last link must belong to s0, the picture on show, so the link has to follow the
            // banner's own picture through the wrap from index 2 back to 0.
            Assert.Equal(page.Replace("{package}", "com.example.app0") + "&referrer=utm_source=Bellarune", links.Opened[^1]);
            Assert.Equal(4, links.Opened.Count);
        }
        finally { Browser.Opener = before; }
    }

    [Fact]
    public void An_authored_identifier_that_is_not_plain_opens_nothing()
    {
        SuccessBanner.BannerNo = 0;
        var b = Banner(1);
        // In a query string the & would end the package value and begin another parameter, so no
        // link is made from such an identifier.
        b.Bannerurl = ["com.x&evil=1"];
        b.gameObject.SetActive(true);
        host.Frame();
        Assert.Null(b.CurrentLink());
    }

    [Fact]
    public void A_banner_without_pictures_or_links_does_nothing()
    {
        SuccessBanner.BannerNo = 0;
        var b = Banner(0);
        b.gameObject.SetActive(true);
        host.Frame();
        Assert.Null(b.CurrentLink());
        b.BannerLink();
        // With nothing to show the counter must not move, or the next real banner would skip a
        // picture.
        Assert.Equal(0, SuccessBanner.BannerNo);
    }
}

public class CongratsTests : FlowTest
{
    readonly HeadlessHost host = new();
    readonly Congrats c;
    readonly Animator anim;

    /// <summary>
    /// Wires the panel, line, button and bot by hand, then runs one frame so the component has
    /// started before a test enters it. The controller has two parameters and one bare layer,
    /// enough to read the cheer flags back.
    /// </summary>
    public CongratsTests()
    {
        var o = new SceneObject("Congrats");
        c = o.AddComponent<Congrats>();
        c.dialogue = "Well done!";
        c.dialoguePanel = new SceneObject("Panel").AddComponent<Image>();
        c.dialoguePanel.gameObject.SetActive(false);
        c.dialogueText = new SceneObject("Line").AddComponent<Text>();
        c.nextDialogue = new SceneObject("Next").AddComponent<Button>();
        c.bot = new SceneObject("Husband");
        anim = c.bot.AddComponent<Animator>();
        anim.runtimeAnimatorController = new AnimatorController
        {
            name = "bot",
            parameters = [new AnimatorControllerParameter { name = "cheer" }, new AnimatorControllerParameter { name = "cheerknee" }],
            layers = [new AnimatorControllerLayer()],
        };
        host.Frame();
    }

    [Fact]
    public void Whoever_enters_the_line_shows_and_the_bot_cheers_a_second_later()
    {
        c.OnTriggerEnter(new SceneObject("Mom") { tag = "Player" }.AddComponent<BoxCollider>());
        Assert.Null(c.PlayerObject);
        Assert.True(c.dialoguePanel!.gameObject.activeSelf);
        Assert.False(c.nextDialogue!.gameObject.activeSelf);
        Assert.Equal("Well done!", c.dialogueText!.text);
        // Timeline from entry: no cheer at 0.95 seconds, cheer by 1.05, and by 2.05 the panel is
        // hidden, the text cleared and Next shown again.
        host.RunSeconds(0.95f);
        Assert.False(anim.GetBool("cheer"));
        host.RunSeconds(0.1f);
        Assert.True(anim.GetBool("cheer"));
        Assert.False(anim.GetBool("cheerknee"));
        host.RunSeconds(1f);
        Assert.False(c.dialoguePanel.gameObject.activeSelf);
        Assert.True(c.nextDialogue.gameObject.activeSelf);
        Assert.Equal("", c.dialogueText.text);
    }

    // Level 11: a friend's cheer was still on the panel when she walked into the greeting chat; when
    // its two seconds were up it hid the chat's line and Next button, and the level stood still.
    [Fact]
    public void A_dialogue_that_takes_the_panel_over_is_left_showing_when_the_line_is_done()
    {
        c.OnTriggerEnter(new SceneObject("Maya") { tag = "AI_Bot" }.AddComponent<BoxCollider>());
        host.RunSeconds(1f);
        // Plays the part of another dialogue one second in, halfway through the line's two: it
        // writes its own text and hides Next. The run then goes to 2.5 seconds, past the point
        // where the line would normally clean up.
        c.dialogueText!.text = "Surprise! We brought presents for the baby... and cake!";
        c.nextDialogue!.gameObject.SetActive(false);
        host.RunSeconds(1.5f);
        Assert.True(c.dialoguePanel!.gameObject.activeSelf);
        Assert.Equal("Surprise! We brought presents for the baby... and cake!", c.dialogueText.text);
        Assert.False(c.nextDialogue.gameObject.activeSelf);
        Assert.True(anim.GetBool("cheer"));
    }
}
