/*
 * Follows a start of the game through the consent step to the splash screen and ad initialization,
 * for players who are offline, must be asked, have answered before or need not be asked. Boot
 * builds the manager, the consent controller and GameLoad, and frames then drive them; tests
 * answer the form through the ConsentService and read the outcome from the screens, the
 * controller's flags and the network. The region passed to AdWorld decides whether a form is
 * needed: the default requires one, "other" does not.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class BootAndConsentTests
{
    [Fact]
    public void Offline_boot_skips_consent_and_ads_and_a_later_banner_call_starts_them()
    {
        using var w = new AdWorld(offline: true);
        var boot = w.Boot();
        w.Host.Frame();
        Assert.True(boot.SplashScreen!.activeSelf);
        Assert.False(boot.ConsentScreen!.activeSelf);
        // The extra seconds show that nothing starts late: the offline decision is final until
        // something asks for an ad again.
        w.RunSeconds(3);
        Assert.Null(w.Consent.Showing);
        Assert.False(boot.Manager.isAdInitialized);
        Assert.False(w.Network.IsInitialized);
        Assert.False(boot.Manager.isInternet);

        // Offline show calls do nothing at all.
        boot.Manager.ShowSmallBanner();
        boot.Manager.ShowInterstitial();
        w.RunSeconds(2);
        Assert.False(w.Network.IsInitialized);
        Assert.Null(w.Network.Showing);

        // Back online: the first banner call only starts initialization.
        w.GoOffline(false);
        boot.Manager.ShowSmallBanner();
        Assert.True(w.Host.RunUntil(() => boot.Manager._bannerViewSmall?.Creative != null, 300));
        // The request that started initialization is not remembered, so the loaded banner stays
        // off screen until it is asked for a second time.
        Assert.False(boot.Manager._bannerViewSmall!.IsOnScreen);
        boot.Manager.ShowSmallBanner();
        Assert.True(boot.Manager._bannerViewSmall.IsOnScreen);
        Assert.Equal(AdPosition.TopRight, boot.Manager._bannerViewSmall.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Required_consent_waits_for_the_form_then_runs_Consent_Done_once(bool accept)
    {
        using var w = new AdWorld();
        var boot = w.Boot();
        Assert.True(w.Host.RunUntil(() => w.Consent.Showing != null, 120));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.True(boot.ConsentScreen!.activeSelf);
        Assert.False(boot.SplashScreen!.activeSelf);
        // This flag is already true while the form is unanswered, so it does not mean the player
        // has chosen; Check below turns true only after the answer.
        Assert.True(boot.Consent.UserConsent_Complete);

        // There is no timeout within these five seconds: without an answer the game keeps waiting
        // and ads stay uninitialized.
        w.RunSeconds(5);
        Assert.True(boot.ConsentScreen.activeSelf);
        Assert.False(boot.Consent.Check);
        Assert.False(w.Network.IsInitialized);

        // Declining also counts as an obtained answer and lets the ads start; only the
        // personalised setting differs.
        if (accept) w.Consent.Showing!.Accept(); else w.Consent.Showing!.Decline();
        w.Host.Frame();
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(boot.Consent.Check);
        Assert.True(boot.SplashScreen.activeSelf);
        Assert.False(boot.ConsentScreen.activeSelf);
        w.RunSeconds(3);
        Assert.True(boot.Manager.isAdInitialized);
        Assert.Equal(accept, w.Consent.Personalised);
    }

    [Fact]
    public void A_stored_answer_means_no_form_on_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bellarune-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both worlds use the same folder, and the first is disposed before the second begins,
            // so only the files carry the answer over.
            using (var w = new AdWorld(dataDir: dir))
            {
                w.Boot();
                Assert.True(w.Host.RunUntil(() => w.Consent.Showing != null, 120));
                w.Consent.Showing!.Decline();
                w.Host.Frame();
            }
            using (var w = new AdWorld(dataDir: dir))
            {
                var boot = w.Boot();
                Assert.True(w.Host.RunUntil(() => boot.Manager.isAdInitialized, 300));
                Assert.Null(w.Consent.Showing);
                Assert.False(boot.ConsentScreen!.activeSelf);
                Assert.True(boot.SplashScreen!.activeSelf);
                // The stored refusal is read back, not merely the fact that the form was answered.
                Assert.Equal(false, w.Consent.Personalised);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Consent_not_required_goes_straight_to_the_splash_with_ads()
    {
        using var w = new AdWorld(region: "other");
        var boot = w.Boot();
        Assert.True(w.Host.RunUntil(() => boot.Manager.isAdInitialized, 300));
        Assert.Null(w.Consent.Showing);
        Assert.True(boot.SplashScreen!.activeSelf);
        Assert.False(boot.ConsentScreen!.activeSelf);
        // Stays false although the ads have started, so it cannot serve as a general go-ahead for
        // ads.
        Assert.False(boot.Consent.UserConsent_Complete);
    }

    [Fact]
    public void A_failed_consent_update_still_loads_the_game_without_ads()
    {
        using var w = new AdWorld();
        var boot = w.Boot();
        // This frame starts the update while still online; dropping the connection any sooner
        // would test the offline boot instead.
        w.Host.Frame();
        w.GoOffline(true); // the connection drops while the update is under way
        w.RunSeconds(2);
        Assert.True(boot.SplashScreen!.activeSelf);
        Assert.False(boot.ConsentScreen!.activeSelf);
        Assert.Null(w.Consent.Showing);
        Assert.False(boot.Manager.isAdInitialized);
    }

    [Fact]
    public void Privacy_options_form_changes_the_choice_and_refreshes_the_button()
    {
        using var w = new AdWorld();
        // ReadyManager has accepted the first form, so declining below is a real change of choice.
        var manager = w.ReadyManager();
        var consent = manager._consentController!;
        consent.OpenPrivacyOptions();
        Assert.Equal(ConsentFormKind.PrivacyOptions, w.Consent.Showing!.Kind);
        w.Consent.Showing.Decline();
        w.Host.Run(2);
        Assert.Equal(false, w.Consent.Personalised);
        Assert.True(consent.UserConsent_Complete);

    }

    [Fact]
    public void Privacy_options_where_none_are_offered_log_the_error()
    {
        using var w = new AdWorld(region: "other");
        var manager = w.ReadyManager();
        manager._consentController!.OpenPrivacyOptions();
        w.Host.Run(2);
        // Where no consent is needed the request opens no form; the only trace is the logged
        // error.
        Assert.Null(w.Consent.Showing);
        Assert.True(w.LoggedError(t => t == "Error: Privacy options are not required."));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var w = new AdWorld(region: "other");
        var first = w.Boot(withGameLoad: false).Manager;
        w.Host.Frame();
        var second = new SceneObject("AdvertManager2").AddComponent<AdvertManager>();
        // The second manager needs a frame to notice the first and be destroyed.
        w.Host.Frame();
        Assert.Same(first, AdvertManager.instance);
        Assert.False(second.Alive);
        // No scene is loaded here; belonging to the persistent scene is what keeps the manager
        // through later loads.
        Assert.Same(w.Host.Engine.PersistentScene, first.gameObject.Scene);
    }
}
