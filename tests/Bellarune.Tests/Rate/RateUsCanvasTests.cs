/*
 * Tests the rating prompt's own rules on a prompt built in code, and then the share sheet.
 * CompleteLevel builds a level with a Prompt attached, finishes it and waits until the prompt
 * opens; the tests then call PickStar, SubmitRating, RatingDone or Later directly. AdWorld
 * supplies the host and records opened links, so a visit to the store can be asserted without a
 * browser. ShareTests works on the static ShareSheet, which it closes before and after use.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Rate;

/// <summary>The rating prompt at a rate-us level's completion, with the game's own ad services and recorded links.</summary>
public class RateUsCanvasTests : FlowTest
{
    /// <summary>A rating prompt built in code: a star card (the rate box) with five lit stars and submit, and a thank-you card.</summary>
    sealed class Prompt
    {
        public readonly RateUsCanvas rate;
        public readonly SceneObject card, thanks;
        public readonly SceneObject[] lit = new SceneObject[5];

        public Prompt(GameManager gm)
        {
            var root = new SceneObject("RateCanvas");
            // The root starts inactive, so Shown turns true only when completing the level opens
            // the prompt.
            root.SetActive(false);
            gm.rateCanvas = root.AddComponent<Canvas>();
            rate = root.AddComponent<RateUsCanvas>();
            card = Child(root, "RateBox");
            gm.RateBox = card.AddComponent<Image>();
            // Two objects per star, as RateUsCanvas.Stars expects the lit image and not the star
            // around it.
            for (int i = 0; i < lit.Length; i++) lit[i] = Child(Child(card, $"Star{i + 1}"), "Lit");
            thanks = Child(root, "Feedback");
            thanks.SetActive(false);
            rate.star_Panel = card;
            rate.Stars = lit;
            rate.feedback_Panel = thanks;
            rate.Submit_Btn = Child(card, "Submit").AddComponent<Button>();
        }

        static SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(parent.transform, false);
            return o;
        }

        /// <summary>
        /// activeSelf ignores the parents, so the count stays right even after the card is hidden.
        /// </summary>
        public int LitCount => lit.Count(s => s.activeSelf);
        public bool Shown => rate.gameObject.activeSelf;
    }

    /// <summary>
    /// Finishes level index with a fresh prompt and returns once the prompt is open. Pass keep to
    /// carry saved data over from an earlier level; without it the fixture's own store is used.
    /// </summary>
    static (LevelFixture f, Prompt p) CompleteLevel(HeadlessHost host, int index, PrefsStore? keep = null)
    {
        Prompt? p = null;
        var f = new LevelFixture(index, fx =>
        {
            // The kept store may still hold the earlier level's index, so the current level is
            // written again after the swap.
            if (keep != null) { PrefsStore.Current = keep; SavedData.CurrentLevel = index; }
            p = new Prompt(fx.gm);
        }, host: host);
        f.ConfirmInstructions();
        f.gm.LevelComplete();
        // Runs just past the two-second delay between the win and the prompt.
        f.Seconds(2.1f);
        Assert.True(p!.Shown, "the rating prompt did not open");
        Assert.False(f.Shown(f.gm.Goodjobbox));
        return (f, p);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Submitting_remembers_the_rating_and_only_four_or_five_stars_open_the_store(int stars, bool opensStore)
    {
        using var w = new AdWorld();
        w.ReadyManager();
        var (f, p) = CompleteLevel(w.Host, 5);
        Assert.False(p.rate.Submit_Btn!.interactable);
        Assert.Equal(0, p.LitCount);

        p.rate.PickStar(stars);
        Assert.True(p.rate.Submit_Btn.interactable);
        p.rate.SubmitRating();

        Assert.Equal(1, PlayerPrefs.GetInt("Rated"));
        // Checked before RatingDone, so the store page is tied to submitting: 4 and 5 stars open
        // it once, 1 and 3 open nothing.
        Assert.Equal(opensStore ? [AppStore.GamePage] : Array.Empty<string>(), w.Links.Opened);
        Assert.False(p.card.activeSelf);
        Assert.True(p.thanks.activeSelf);
        // The good-job box waits behind the thank-you card until RatingDone closes the prompt.
        Assert.False(f.Shown(f.gm.Goodjobbox));

        p.rate.RatingDone();
        Assert.False(p.Shown);
        Assert.True(f.Shown(f.gm.Goodjobbox));
        Assert.True(f.gm.successbool);
    }

    [Fact]
    public void Picking_five_then_two_lights_two_stars_and_submits_two()
    {
        using var w = new AdWorld();
        w.ReadyManager();
        var (_, p) = CompleteLevel(w.Host, 10);
        p.rate.PickStar(5);
        Assert.Equal(5, p.LitCount);
        p.rate.PickStar(2);
        // The second pick replaces the first: stars 3 to 5 go out again, and the 2 that is
        // submitted is too low to open the store.
        Assert.Equal([true, true, false, false, false], p.lit.Select(s => s.activeSelf));
        p.rate.SubmitRating();
        Assert.Equal(2, p.rate.Rating);
        Assert.Empty(w.Links.Opened);
    }

    [Fact]
    public void Later_writes_nothing_goes_on_to_the_good_job_box_and_the_prompt_comes_back_next_time()
    {
        using var w = new AdWorld();
        w.ReadyManager();
        var (f, p) = CompleteLevel(w.Host, 5);
        // Four stars would open the store if submitted, so the empty link list below shows that
        // Later discards the pick.
        p.rate.PickStar(4);
        p.rate.Later();
        Assert.False(p.Shown);
        Assert.True(f.Shown(f.gm.Goodjobbox));
        Assert.Equal(0, PlayerPrefs.GetInt("Rated"));
        Assert.Empty(w.Links.Opened);

        // The next rate-us level asks again, with the same saved data.
        var (next, again) = CompleteLevel(w.Host, 15, keep: PrefsStore.Current);
        Assert.Equal(15, next.gm.levelID);
        Assert.Equal(0, again.rate.Rating);
        // The new prompt's stars are built lit, so a count of 0 means that opening the prompt put
        // them out.
        Assert.Equal(0, again.LitCount);
    }
}

public class ShareTests : IDisposable
{
    public void Dispose() => ShareSheet.Close();

    [Theory]
    [InlineData(null)]
    [InlineData("https://example.com/bellarune")]
    public void The_share_sheet_gets_the_body_alone_with_the_subject_title_and_chooser_apart(string? body)
    {
        ShareSheet.Close();
        var host = new HeadlessHost();
        var o = new SceneObject("ShareButton");
        // Kept inactive until the body is assigned, so the component first becomes active with its
        // final text.
        o.SetActive(false);
        var share = o.AddComponent<Share>();
        if (body != null) share.body = body;
        o.SetActive(true);
        host.Frame();

        share.andriodTxtsharing();
        // The call only requests the sheet; it appears within the next three frames, so checking
        // at once must find nothing.
        Assert.Null(ShareSheet.Showing);
        host.Run(3);

        // The null row leaves body untouched, so its default has to be the game's store page.
        string expected = body ?? AppStore.GamePage;
        Assert.Equal(new ShareMessage("Enjoy the Bellarune", "Bellarune", expected, "Share Via"), ShareSheet.Showing);
        Assert.Equal(BuildSettings.Current.store.detailsPage.Replace("{package}", BuildSettings.Current.store.package), AppStore.GamePage);
    }

    [Fact]
    public void The_main_menu_share_button_hands_the_store_link_to_the_share_sheet()
    {
        ShareSheet.Close();
        using var w = new Menus.MenuWorld();
        w.Open("MainMenu");
        // The daily reward and its success card are dealt with first, and only then is the share
        // button pressed.
        w.Press("/Panels/RewardsPanel/Box/Days/Day1");
        w.Press("/Panels/SuccessPanel/Card/OK");
        Assert.Null(ShareSheet.Showing);
        w.Press("/MenuCanvas/Links/Share/Button");
        w.Host.Run(3);
        Assert.Equal(new ShareMessage("Enjoy the Bellarune", "Bellarune", AppStore.GamePage, "Share Via"), ShareSheet.Showing);
    }
}
