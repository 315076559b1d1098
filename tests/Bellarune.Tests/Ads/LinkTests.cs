/*
 * Drives the game's outgoing links, its share panel and its build settings, and checks what comes
 * out of them. The link tests build an AdWorld, call the manager, AppStore or Browser, and then
 * read two records the world keeps: w.Links.Opened for the addresses that went out and
 * w.LoggedError for the refusals. BuildSettingsTests needs no world: it loads the shipped settings
 * once, then parses YAML text held in a constant and looks at the message of the exception.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Ads;

public class LinkTests
{
    [Fact]
    public void Store_links_come_from_the_build_settings()
    {
        using var w = new AdWorld(region: "other");
        var manager = w.Boot(withGameLoad: false).Manager;
        manager.RateUs();
        manager.MoreGames();
        AppStore.OpenPrivacyPolicy();
        var store = BuildSettings.Current.store;
        // The comparison covers order as well as content, so the array has to follow the three
        // calls above: rate, more games, privacy policy. The publisher goes into the search
        // address percent-escaped, hence %20 for the space.
        Assert.Equal(new[]
        {
            store.detailsPage.Replace("{package}", store.package),
            store.publisherSearch.Replace("{publisher}", "Bellarune%20Games"),
            store.privacyPolicy,
        }, w.Links.Opened);
    }

    /// <summary>
    /// The rows cover other schemes, a web address holding a space or a line break, a leading dash,
    /// and the empty string.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market://details?id=com.x")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("-https://example.com")]
    [InlineData("")]
    public void Links_that_are_not_web_addresses_are_refused(string url)
    {
        using var w = new AdWorld();
        Assert.False(Browser.OpenURL(url));
        Assert.Empty(w.Links.Opened);
        Assert.True(w.LoggedError(t => t.StartsWith("Refused to open")));
    }

    /// <summary>
    /// The identifier is pasted into the store address, so characters that would add a query field,
    /// a path step or a space are refused, while digits and underscores pass.
    /// </summary>
    [Theory]
    [InlineData("com.other.game", true)]
    [InlineData("com.other_game2", true)]
    [InlineData("com.evil;rm -rf ~", false)]
    [InlineData("com.app&id=other", false)]
    [InlineData("../../etc", false)]
    [InlineData("", false)]
    public void Package_identifiers_from_content_must_be_plain(string package, bool opened)
    {
        using var w = new AdWorld();
        Assert.Equal(opened, AppStore.OpenAppPage(package, "&referrer=utm_source=Bellarune"));
        if (opened)
            Assert.Equal(BuildSettings.Current.store.detailsPage.Replace("{package}", package) + "&referrer=utm_source=Bellarune", Assert.Single(w.Links.Opened));
        else
        {
            Assert.Empty(w.Links.Opened);
            Assert.True(w.LoggedError(t => t.Contains("not a package identifier")));
        }
    }

    [Fact]
    public void The_share_panel_copies_the_message_text()
    {
        using var w = new AdWorld();
        Clipboard.Current = new MemoryClipboard();
        ShareSheet.Share(new ShareMessage("Enjoy the Bellarune", "Bellarune", AppStore.GamePage, "Share Via"));
        Assert.Equal("Share Via", ShareSheet.Showing!.ChooserTitle);
        ShareSheet.CopyToClipboard();
        ShareSheet.Close();
        Assert.Equal(AppStore.GamePage, Clipboard.Current.GetText());
        Assert.Null(ShareSheet.Showing);
    }
}

public class BuildSettingsTests
{
    /// <summary>
    /// Valid settings that the rows below spoil one at a time. Line order matters here: appOpen
    /// stands on the seventh line, which is the 7 in the expected "settings.yaml:7:".
    /// </summary>
    const string Good = """
        ads:
          smallBanner: a
          largeBanner: b
          interstitial: c
          rewarded: d
          rewardedInterstitial: e
          appOpen: f
          test: { smallBanner: a, largeBanner: b, interstitial: c, rewarded: d, rewardedInterstitial: e, appOpen: f }
          videoNetwork: { gameId: "1", videoPlacement: v }
        consent: { region: eea }
        store:
          package: com.x
          publisher: P
          detailsPage: "https://store.example/details?id={package}"
          publisherSearch: "https://store.example/search?q={publisher}"
          privacyPolicy: "https://example.com/privacy"
        """;

    [Fact]
    public void The_shipped_settings_load()
    {
        var s = BuildSettings.Load(BuildSettings.Locate());
        Assert.Equal("eea", s.consent.region);
        Assert.True(AppStore.IsPlainIdentifier(s.store.package));
    }

    /// <summary>
    /// The two leading spaces in "  appOpen: f" keep the replacement away from the same key inside
    /// the test map, where one space precedes it.
    /// </summary>
    [Theory]
    [InlineData("  appOpen: f", "  appOpenAd: f", "settings.yaml:7:")]
    [InlineData("  appOpen: f\n", "  appOpen: \"\"\n", "ads.appOpen is missing")]
    [InlineData("region: eea", "region: mars", "consent.region must be eea or other")]
    [InlineData("package: com.x", "package: com.x/../y", "is not a package identifier")]
    [InlineData("\"https://example.com/privacy\"", "\"javascript:alert(1)\"", "store.privacyPolicy \"javascript:alert(1)\" is not an http or https address")]
    [InlineData("details?id={package}", "details", "store.detailsPage must contain {package}")]
    public void A_wrong_setting_is_an_error_that_names_it(string from, string to, string expected)
    {
        // Shows that the unspoiled text parses, so the exception below comes from the change.
        Assert.NotNull(BuildSettings.Parse(Good));
        var bad = Good.Replace(from, to);
        // Replace returns the text unchanged when nothing matches; this catches a row that no
        // longer fits the constant.
        Assert.NotEqual(Good, bad);
        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(bad));
        Assert.Contains(expected, e.Message);
    }
}
