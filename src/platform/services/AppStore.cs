namespace Bellarune.Platform;

/// <summary>
/// The phone's app store: the game's page, the search for the publisher's games and other
/// apps' pages. Addresses are built from the build settings; package identifiers that come
/// from content must be plain identifiers.
/// </summary>
public static class AppStore
{
    static BuildSettings.StoreSettings Store => BuildSettings.Current.store;

    /// <summary>Letters, digits, dots and underscores only: what a store package identifier may hold.</summary>
    public static bool IsPlainIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')) return false;
        return true;
    }

    /// <summary>A query suffix such as "&amp;referrer=utm_source=Game": only characters that cannot end the address.</summary>
    static bool IsPlainQuery(string suffix)
    {
        foreach (char c in suffix)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '=' or '&' or '%')) return false;
        return true;
    }

    /// <summary>The details page of <paramref name="packageId"/>, or null (with a logged error) when the identifier is not plain.</summary>
    public static string? DetailsPage(string packageId, string querySuffix = "")
    {
        if (!IsPlainIdentifier(packageId))
        {
            Log.Error($"Refused to open the store page of \"{packageId}\": not a package identifier.");
            return null;
        }
        if (!IsPlainQuery(querySuffix))
        {
            Log.Error($"Refused to open the store page of \"{packageId}\": bad link suffix \"{querySuffix}\".");
            return null;
        }
        return Store.detailsPage.Replace("{package}", packageId) + querySuffix;
    }

    /// <summary>Opens the store page of another app, for example a cross-promotion banner's.</summary>
    public static bool OpenAppPage(string packageId, string querySuffix = "")
    {
        var url = DetailsPage(packageId, querySuffix);
        return url != null && Browser.OpenURL(url);
    }

    /// <summary>The game's own page, where players rate it.</summary>
    public static string GamePage => Store.detailsPage.Replace("{package}", Store.package);

    public static bool OpenGamePage() => OpenAppPage(Store.package);

    public static string PublisherSearch => Store.publisherSearch.Replace("{publisher}", Uri.EscapeDataString(Store.publisher));

    public static bool OpenPublisherSearch() => Browser.OpenURL(PublisherSearch);

    public static string PrivacyPolicy => Store.privacyPolicy;

    public static bool OpenPrivacyPolicy() => Browser.OpenURL(PrivacyPolicy);
}
