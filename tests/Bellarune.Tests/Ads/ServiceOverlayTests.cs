/*
 * Checks the on-screen side of the services: consent form, ad card, banners and share panel, all
 * found under the persistent "~Services" object. A test first changes the service state through
 * the manager, WatchVideo or ShareSheet, then runs a frame so that the overlay takes the change
 * over, and only then reads the scene objects. Buttons are pressed through their Button component,
 * and the effect is read back from the service or from the panel's active flag.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class ServiceOverlayTests
{
    /// <summary>
    /// Finds hidden parts too, which is why tests can assert that activeSelf is false. A wrong path
    /// throws with its name instead of returning null.
    /// </summary>
    static SceneObject Part(string path) =>
        Engine.Current.PersistentScene.FindPath("~Services/" + path) ?? throw new Xunit.Sdk.XunitException("no " + path);

    [Fact]
    public void The_consent_form_is_answered_with_its_buttons()
    {
        using var w = new AdWorld();
        var boot = w.Boot();
        Assert.True(w.Host.RunUntil(() => w.Consent.Showing != null, 120));
        // RunUntil stops once the form is showing in the service; one more frame lets the overlay
        // draw it.
        w.Host.Frame();
        Assert.True(Part("ConsentForm").activeInHierarchy);
        Assert.False(Part("ConsentForm/Panel/Third").activeSelf); // the first form needs an answer
        Part("ConsentForm/Panel/First").GetComponent<Button>()!.Press();
        w.Host.Run(2);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.False(Part("ConsentForm").activeSelf);
        Assert.True(boot.Consent.Check);
    }

    [Fact]
    public void The_ad_card_shows_its_close_button_after_the_countdown()
    {
        using var w = new AdWorld().ReturningPlayer();
        var manager = w.ReadyManager();
        manager.ShowInterstitial();
        w.Host.Frame();
        var close = Part("AdCard/Close");
        Assert.True(Part("AdCard").activeSelf);
        Assert.False(close.activeSelf);
        Assert.StartsWith("Close in", Part("AdCard/Countdown").GetComponent<Text>()!.text);
        // Counted from the moment the ad is shown, with 0.1 s to spare. The same close object is
        // read again, so the button is switched on rather than created.
        w.RunSeconds(ServiceOptions.Current.CloseCountdown + 0.1f);
        Assert.True(close.activeSelf);
        close.GetComponent<Button>()!.Press();
        w.Host.Frame();
        Assert.Null(w.Network.Showing);
        Assert.False(Part("AdCard").activeSelf);
    }

    [Fact]
    public void A_rewarded_video_can_be_closed_at_once_but_offers_its_close_as_the_way_on_only_once_the_reward_is_earned()
    {
        using var w = new AdWorld();
        w.ReadyManager();
        int watched = 0;
        WatchVideo.WatchRewardedVideo(() => watched++, null);
        w.Host.Frame();
        // Choices is separate from visibility: the close button is active from the start but joins
        // this list after the reward has been earned.
        var card = Part("AdCard").GetComponent<Panel>()!;
        Assert.True(Part("AdCard/Close").activeSelf); // leaving early stays possible
        Assert.Empty(card.Choices);                  // but whoever wants the reward waits
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        Assert.Equal(1, watched);
        Assert.Equal([Part("AdCard/Close").GetComponent<Button>()], card.Choices);
    }

    [Fact]
    public void Banners_sit_in_their_corners()
    {
        using var w = new AdWorld();
        var manager = w.ReadyManager();
        manager.ShowSmallBanner();
        manager.ShowLargeBanner();
        w.Host.Frame();
        var small = RectTransformUtility.ScreenRect(Part("Banner TopRight").transform);
        var large = RectTransformUtility.ScreenRect(Part("Banner BottomRight").transform);
        // Screen coordinates grow upwards, so the top corner is tested with yMax near
        // Screen.height and the bottom one with yMin near 0. Both banners may stand up to 30 units
        // off the edge.
        Assert.True(small.xMax > Screen.width - 30 && small.yMax > Screen.height - 30, $"small banner at {small}");
        Assert.True(large.xMax > Screen.width - 30 && large.yMin < 30, $"large banner at {large}");
        Assert.True(large.height > small.height * 3);
        // Later siblings draw over earlier ones, so the index in this list is the drawing order.
        var order = Engine.Current.PersistentScene.FindPath("~Services")!.transform.Children.Select(c => c.gameObject.name).ToList();
        Assert.True(order.IndexOf("Banner BottomRight") < order.IndexOf("AdCard"), "a full-screen card draws over the banners");
        manager.HideLargeBanner();
        w.Host.Frame();
        Assert.False(Part("Banner BottomRight").activeSelf);
    }

    [Fact]
    public void The_share_panel_copies_with_its_button()
    {
        using var w = new AdWorld();
        Clipboard.Current = new MemoryClipboard();
        ShareSheet.Share(new ShareMessage("Enjoy the Bellarune", "Bellarune", "https://example.com/game", "Share Via"));
        w.Host.Frame();
        Assert.Equal("Share Via", Part("SharePanel/Panel/Title").GetComponent<Text>()!.text);
        // First copies and Second closes. Both are pressed before the next frame, so the copied
        // text has to outlive the panel.
        Part("SharePanel/Panel/First").GetComponent<Button>()!.Press();
        Part("SharePanel/Panel/Second").GetComponent<Button>()!.Press();
        w.Host.Frame();
        Assert.Equal("https://example.com/game", Clipboard.Current.GetText());
        Assert.False(Part("SharePanel").activeSelf);
    }
}
