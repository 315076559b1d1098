using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The level controller's calls into the ad manager and the ad-break panel, in one place,
/// so a scene without an ad manager (tests, a stripped build) still plays.
/// </summary>
internal static class AdCalls
{
    static AdvertManager? Manager => Lives.InGame(AdvertManager.instance) ? AdvertManager.instance : null;

    public static void ShowInterstitial() => Manager?.ShowInterstitial();
    public static void HideSmallBanner() => Manager?.HideSmallBanner();
    public static void ShowSuccessBanner() => Manager?.ShowSuccessBanner();
    public static void HideSuccessBanner() => Manager?.HideSuccessBanner();
    public static void ShowLargeBanner() => Manager?.ShowLargeBanner();
    public static void HideLargeBanner() => Manager?.HideLargeBanner();
    public static void RateUs() => Manager?.RateUs();

    /// <summary>Runs <paramref name="done"/> after the ad-break panel, or at once when the scene has none.</summary>
    public static void ShowAdBreak(Action done)
    {
        var panel = AdLoad.Instance;
        if (panel != null) panel.ShowPanel(done);
        else done();
    }
}
