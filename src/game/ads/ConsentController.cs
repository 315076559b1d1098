/*
 * Moves the boot from consent to the splash screen and starts ads once they are allowed.
 * GatherConsent refreshes the consent status and, when a form is required, shows it and leaves the
 * outcome to Update, which polls for Obtained and runs Consent_Done once. LoadGame carries the
 * boot on when the form reports an error. Ads start only with an ad manager on this same object
 * and an internet connection.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Gathers the player's ad consent at boot through the boot scene's screens, and offers the
/// privacy options afterwards. Lives on the ad manager's object.
/// </summary>
public class ConsentController : Component
{
    /// <summary>
    /// Latch set by Consent_Done; while it is true, Update no longer polls.
    /// </summary>
    public bool Check;
    /// <summary>
    /// True when the service requires a privacy-options entry, which is not the same as consent
    /// having been given.
    /// </summary>
    public bool UserConsent_Complete;
    public ConsentFormSession? _consentForm;

    AdvertManager? Manager => GetComponent<AdvertManager>();

    static GameLoad? Boot => Lives.InGame(GameLoad.Instance) ? GameLoad.Instance : null;

    public bool CanRequestAds => ConsentInformation.CanRequestAds();

    protected override void Update()
    {
        // A manager that is not the current instance leaves the polling to the one that is.
        if (Check || AdvertManager.instance != Manager) return;
        if (ConsentInformation.ConsentStatus == ConsentStatus.Obtained) Consent_Done();
    }

    /// <summary>
    /// Passes onComplete the error text when the update fails, or null when no form is needed. The
    /// Required branch returns without calling it.
    /// </summary>
    public void GatherConsent(Action<string?> onComplete)
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        ConsentInformation.Update(request, updateError =>
        {
            UpdatePrivacyButton();
            if (updateError != null)
            {
                onComplete(updateError.Message);
                return;
            }
            if (ConsentInformation.ConsentStatus == ConsentStatus.Required)
            {
                Boot?.ShowConsentLoading();
                ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
                {
                    // A failed form may never turn the status to Obtained, so the boot goes on
                    // from here instead of waiting for Update.
                    if (formError != null) LoadGame();
                });
                return;
            }
            Boot?.ShowSplashLoading();
            var manager = Manager;
            if (manager != null && manager.IsInternetConnection() && CanRequestAds) manager.InitializeAds();
            onComplete(null);
        });
    }

    public void Consent_Done()
    {
        Check = true;
        Boot?.ShowSplashLoading();
        Boot?.HideConsentLoading();
        var status = ConsentInformation.ConsentStatus;
        var manager = Manager;
        if (manager != null && manager.IsInternetConnection() && status is ConsentStatus.Obtained or ConsentStatus.NotRequired)
            manager.InitializeAds();
        Log.Info("Consent Done");
    }

    public void LoadGame()
    {
        Boot?.ShowSplashLoading();
        Boot?.HideConsentLoading();
        var manager = Manager;
        if (manager != null && manager.IsInternetConnection() && CanRequestAds) manager.InitializeAds();
    }

    public void UpdatePrivacyButton()
    {
        UserConsent_Complete = ConsentInformation.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
        Log.Info("UserConsent_Complete" + UserConsent_Complete);
    }

    public void OpenPrivacyOptions() => ShowPrivacyOptionsForm(null);

    /// <summary>Shows the consent service's privacy-options form; <paramref name="onComplete"/> gets its error text or null.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        Log.Info("Showing privacy options form.");
        ConsentForm.ShowPrivacyOptionsForm(showError =>
        {
            if (showError != null) Log.Error("Error: " + showError.Message);
            UpdatePrivacyButton();
            onComplete?.Invoke(showError?.Message);
        });
    }
}
