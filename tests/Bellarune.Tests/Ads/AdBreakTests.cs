/*
 * Drives the ad-break panel and the free-coins offer in a simulated world and checks what the
 * player would see and be paid. Each test first makes an AdWorld, disposed at its end, then builds
 * its panel or popups and moves time on by stepping frames or running seconds. Completion
 * callbacks bump counters or append to a list, so a test can tell a run that finished once from
 * one that finished early, twice or not at all. Panel instance, time scale, prefs store and saved
 * coins are reached through statics, so tests set the ones they depend on.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class AdBreakTests
{
    /// <summary>An ad-break panel as a scene would author it: a canvas with a filled bar.</summary>
    static AdLoad Panel(string name = "AdLoad")
    {
        var root = new SceneObject(name);
        var canvasObj = new SceneObject("LoadingCanvas", null);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.transform.SetParent(root.transform, false);
        var barObj = new SceneObject("Filler", null);
        var bar = barObj.AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        barObj.transform.SetParent(canvasObj.transform, false);
        var load = new AdLoad { loadingCanvas = canvas, loadingFiller = bar };
        // Added last, with the canvas and bar already assigned, so the component has both from the
        // moment it joins the object.
        root.AddComponent(load);
        return load;
    }

    [Fact]
    public void The_panel_waits_fills_and_waits_then_completes_after_three_seconds()
    {
        using var w = new AdWorld();
        var panel = Panel();
        w.Host.Frame();
        Assert.False(panel.loadingCanvas!.enabled);
        int done = 0;
        panel.ShowPanel(() => done++);
        Assert.True(panel.loadingCanvas.enabled);
        var samples = new List<(float t, float fill)>();
        // A frame is a sixtieth of a second, so 200 frames cover about 3.33 s, a little more than
        // the three-second run.
        for (int frame = 1; frame <= 200; frame++)
        {
            w.Host.Frame();
            samples.Add((frame / 60f, panel.loadingFiller!.fillAmount));
            // Frame 179 is at 2.98 s: the callback must not have come yet, while the check after
            // the loop wants exactly one call.
            if (frame == 179) Assert.Equal(0, done);
        }
        Assert.Equal(1, done);
        // The run is one second empty, one second filling and one second full. The limits stop
        // just short of each change (0.99, 2.05, 2.99), so a frame of rounding cannot fail the
        // test; at 1.5 s the bar is half full, give or take three frames of filling.
        Assert.All(samples.Where(s => s.t < 0.99f), s => Assert.Equal(0f, s.fill));
        Assert.InRange(samples.First(s => s.t >= 1.5f).fill, 0.45f, 0.55f);
        Assert.All(samples.Where(s => s.t >= 2.05f && s.t < 2.99f), s => Assert.Equal(1f, s.fill));
        Assert.False(panel.loadingCanvas.enabled);
        Assert.Equal(0f, panel.loadingFiller!.fillAmount);
        Assert.Equal(0, TimersManager.TimersCount());
    }

    [Fact]
    public void The_panel_stands_still_while_the_game_is_paused()
    {
        using var w = new AdWorld();
        var panel = Panel();
        int done = 0;
        panel.ShowPanel(() => done++);
        w.RunSeconds(1.5f);
        Time.timeScale = 0;
        var fill = panel.loadingFiller!.fillAmount;
        // Far longer than the 1.5 s the run has left, so a panel counting unscaled time would
        // complete here.
        w.RunSeconds(5);
        Assert.Equal(0, done);
        Assert.Equal(fill, panel.loadingFiller.fillAmount);
        Time.timeScale = 1;
        // 1.5 s before the pause and 1.6 s after it make 3.1 s of game time, just past the end.
        w.RunSeconds(1.6f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_newer_panel_replaces_the_old_one_whose_run_never_completes()
    {
        using var w = new AdWorld();
        var old = Panel("Old");
        int oldDone = 0, newDone = 0;
        old.ShowPanel(() => oldDone++);
        w.RunSeconds(1.5f);
        var newer = Panel("New");
        Assert.Same(newer, AdLoad.Instance);
        // The new panel is already the instance, but the old one is only checked for being gone
        // after a frame has passed.
        w.Host.Frame();
        Assert.False(old.Alive);
        newer.ShowPanel(() => newDone++);
        // The old run had 1.5 s left, so it would have completed within this time had its timers
        // outlived it.
        w.RunSeconds(3.1f);
        Assert.Equal(0, oldDone);
        Assert.Equal(1, newDone);
        Assert.Same(w.Host.Engine.PersistentScene, newer.gameObject.Scene);
        Assert.Equal(0, TimersManager.TimersCount());
    }

    [Fact]
    public void Two_runs_at_once_each_complete()
    {
        using var w = new AdWorld();
        var panel = Panel();
        var order = new List<string>();
        panel.ShowPanel(() => order.Add("first"));
        w.RunSeconds(1);
        panel.ShowPanel(() => order.Add("second"));
        // At 3.05 s the first run is over and has hidden the canvas, although the second is only
        // 2.05 s in. The second still completes, at 4 s.
        w.RunSeconds(2.05f);
        Assert.Equal(new[] { "first" }, order);
        Assert.False(panel.loadingCanvas!.enabled);
        w.RunSeconds(1.05f);
        Assert.Equal(new[] { "first", "second" }, order);
    }
}

public class FreeCoinsOfferTests
{
    /// <summary>A screen's offer: the two popups, the result picture as the result popup's first child, and the message.</summary>
    sealed class Screen
    {
        public Image offer = null!, result = null!;
        public Text message = null!;
        public SceneObject coinsBar = null!;
        public Sprite success = new("videoWatched", "check"), failure = new("videoNotAvailable", "close");

        public Screen()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Both popups start inactive, so a later active one was opened by the offer's own
            // calls.
            Image Make(string name)
            {
                var o = new SceneObject(name, null);
                var img = o.AddComponent<Image>();
                o.transform.SetParent(canvas.transform, false);
                o.SetActive(false);
                return img;
            }
            offer = Make("videoWatchPopup");
            result = Make("videoWatchedPopup");
            var picture = new SceneObject("Picture", null);
            picture.AddComponent<Image>();
            // Parented before the message, because Picture reads the result popup's child 0.
            picture.transform.SetParent(result.transform, false);
            var text = new SceneObject("Message", null);
            message = text.AddComponent<Text>();
            text.transform.SetParent(result.transform, false);
            coinsBar = new SceneObject("CoinsBar");
        }

        public Sprite? Picture => result.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite;
        public void Watch() => FreeCoinsOffer.VideoWatch(Watched, NotAvailable);
        public void Watched() => FreeCoinsOffer.VideoWatched(offer, result, message, success);
        public void NotAvailable() => FreeCoinsOffer.VideoNotAvailable(offer, result, message, failure, onlyIfShown: true);
    }

    [Fact]
    public void A_watched_video_pays_the_free_coins()
    {
        using var w = new AdWorld();
        PrefsStore.Current = new PrefsStore();
        // Starting from 250 shows that the 1000 coins are added to the balance: 1250, not 1000.
        SavedData.TotalCoins = 250;
        w.ReadyManager();
        var s = new Screen();
        FreeCoinsOffer.ShowVideoWatch(s.offer, s.coinsBar);
        Assert.False(s.coinsBar.activeSelf);
        Assert.True(s.offer.gameObject.activeSelf);
        s.Watch();
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal(1250, SavedData.TotalCoins);
        Assert.False(s.offer.gameObject.activeSelf);
        Assert.True(s.result.gameObject.activeSelf);
        Assert.Same(s.success, s.Picture);
        Assert.Equal("You got 1000 coins.", s.message.text);
        FreeCoinsOffer.HideVideoWatch(s.offer, s.result);
        Assert.False(s.result.gameObject.activeSelf);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_offer_open_and_pays_nothing()
    {
        using var w = new AdWorld();
        // The check for 0 coins at the end relies on a fresh store with no balance carried over.
        PrefsStore.Current = new PrefsStore();
        w.ReadyManager();
        var s = new Screen();
        FreeCoinsOffer.ShowVideoWatch(s.offer);
        s.Watch();
        w.RunSeconds(1);
        w.Network.Showing!.Close();
        // Runs on for a whole video length after the close, so a reward still pending would be
        // paid and caught.
        w.RunSeconds(ServiceOptions.Current.VideoLength);
        Assert.Equal(0, SavedData.TotalCoins);
        Assert.True(s.offer.gameObject.activeSelf);
        Assert.False(s.result.gameObject.activeSelf);
    }

    [Fact]
    public void No_video_says_try_again_later()
    {
        using var w = new AdWorld(AdFill.Never, region: "other");
        PrefsStore.Current = new PrefsStore();
        var boot = w.Boot();
        w.Host.RunUntil(() => boot.Manager.isAdInitialized, 300);
        var s = new Screen();
        FreeCoinsOffer.ShowVideoWatch(s.offer);
        // No time is run after this: the refusal has to reach the popups within the call itself.
        s.Watch();
        Assert.Equal("Try Again Later.", s.message.text);
        Assert.Same(s.failure, s.Picture);
        Assert.False(s.offer.gameObject.activeSelf);
        Assert.True(s.result.gameObject.activeSelf);
        Assert.Equal(0, SavedData.TotalCoins);
    }
}

/// <summary>
/// Runs the break on the panel from the game's library instead of a hand-built one, so a prefab
/// whose canvas or bar is not wired up fails here. The times are those of the built panel: about
/// half full at 1.5 s, done by 3.1 s.
/// </summary>
public class AdBreakPrefabTests
{
    [Fact]
    public void The_shipped_panel_prefab_runs_its_break()
    {
        using var w = new AdWorld();
        var library = Bellarune.Tests.Content.AllContentTests.GameLibrary();
        var panel = library.Instantiate("AdBreakPanel").GetComponent<AdLoad>()!;
        w.Host.Frame();
        Assert.Same(panel, AdLoad.Instance);
        Assert.False(panel.loadingCanvas!.enabled);
        int done = 0;
        panel.ShowPanel(() => done++);
        w.RunSeconds(1.5f);
        Assert.True(panel.loadingCanvas.enabled);
        Assert.InRange(panel.loadingFiller!.fillAmount, 0.4f, 0.6f);
        w.RunSeconds(1.6f);
        Assert.Equal(1, done);
        Assert.False(panel.loadingCanvas.enabled);
    }
}
