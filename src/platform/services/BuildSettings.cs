/*
 * Reads the YAML settings into a tree of plain objects and checks them before they are handed out.
 * The first read of Current runs Locate, Load, Parse and Validate in turn and keeps the result in
 * a static field that later reads share. Parse can also be called directly with YAML text, and its
 * result passes the same validation. A missing file, an unreadable one, bad YAML and bad values
 * all end in a BuildSettingsException whose message says where the trouble lies.
 */
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Bellarune.Platform;

/// <summary>
/// The settings the game is built with (content/settings.yaml): ad unit identifiers, the
/// second ad network's game and placement, the consent region and the store and privacy
/// addresses. Nothing of this is written into the game's code.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "settings.yaml";

    /// <summary>
    /// Property names are the YAML keys letter for letter, here and in the nested classes, so
    /// renaming one breaks existing settings files.
    /// </summary>
    public AdUnits ads { get; set; } = new();
    public ConsentSettings consent { get; set; } = new();
    public StoreSettings store { get; set; } = new();

    public sealed class AdUnitSet
    {
        public string smallBanner { get; set; } = "";
        public string largeBanner { get; set; } = "";
        public string interstitial { get; set; } = "";
        public string rewarded { get; set; } = "";
        public string rewardedInterstitial { get; set; } = "";
        public string appOpen { get; set; } = "";

        /// <summary>
        /// Pairs each value with its key so Validate can name the missing one. An identifier left
        /// out of this list would never be checked.
        /// </summary>
        public IEnumerable<(string key, string value)> All()
        {
            yield return (nameof(smallBanner), smallBanner);
            yield return (nameof(largeBanner), largeBanner);
            yield return (nameof(interstitial), interstitial);
            yield return (nameof(rewarded), rewarded);
            yield return (nameof(rewardedInterstitial), rewardedInterstitial);
            yield return (nameof(appOpen), appOpen);
        }
    }

    public sealed class AdUnits
    {
        public string smallBanner { get; set; } = "";
        public string largeBanner { get; set; } = "";
        public string interstitial { get; set; } = "";
        public string rewarded { get; set; } = "";
        public string rewardedInterstitial { get; set; } = "";
        public string appOpen { get; set; } = "";
        public AdUnitSet test { get; set; } = new();
        public VideoNetworkSettings videoNetwork { get; set; } = new();

        /// <summary>
        /// The live identifiers sit directly under ads in the YAML, while the test ones have a
        /// section of their own; this gives both the same shape so Validate can run one check over
        /// each. Each read builds a new copy, so changing it does not change the settings.
        /// </summary>
        public AdUnitSet Live => new()
        {
            smallBanner = smallBanner, largeBanner = largeBanner, interstitial = interstitial,
            rewarded = rewarded, rewardedInterstitial = rewardedInterstitial, appOpen = appOpen,
        };
    }

    public sealed class VideoNetworkSettings
    {
        public string gameId { get; set; } = "";
        public string videoPlacement { get; set; } = "";
    }

    public sealed class ConsentSettings
    {
        /// <summary>"eea" (consent form required, privacy options offered) or "other".</summary>
        public string region { get; set; } = "eea";
    }

    public sealed class StoreSettings
    {
        public string package { get; set; } = "";
        public string publisher { get; set; } = "";
        public string detailsPage { get; set; } = "";
        public string publisherSearch { get; set; } = "";
        public string privacyPolicy { get; set; } = "";
    }

    static BuildSettings? current;

    /// <summary>The settings in use; found beside the program (or above it, for tests) on first use.</summary>
    public static BuildSettings Current
    {
        // When loading throws, the field stays null and the next read tries again.
        get => current ??= Load(Locate());
        set => current = value;
    }

    /// <summary>Finds content/settings.yaml in the program's folder or one of its parents.</summary>
    public static string Locate()
    {
        // The nearest folder wins: from /a/b the search tries /a/b/content, /a/content, then
        // /content. Parent is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", FileName);
            if (File.Exists(candidate)) return candidate;
        }
        throw new BuildSettingsException($"content/{FileName} was not found beside {AppContext.BaseDirectory} or above it.");
    }

    public static BuildSettings Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildSettingsException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static BuildSettings Parse(string yaml, string path = FileName)
    {
        // The null naming convention matches keys exactly as written. Unmatched keys are not
        // ignored, so a misspelt key is an error rather than a silently empty setting.
        var reader = new DeserializerBuilder().WithNamingConvention(NullNamingConvention.Instance).Build();
        BuildSettings? s;
        try { s = reader.Deserialize<BuildSettings>(yaml); }
        catch (YamlException e)
        {
            // The outer exception often only wraps the cause, so the inner message is preferred.
            // The result reads like "settings.yaml:12: reason".
            var why = e.InnerException?.Message ?? e.Message;
            throw new BuildSettingsException($"{path}:{e.Start.Line}: {why}");
        }
        // An empty document deserializes to null; starting from defaults lets Validate list the
        // missing keys instead.
        s ??= new BuildSettings();
        s.Validate(path);
        return s;
    }

    void Validate(string path)
    {
        // Problems are gathered and thrown together at the end, so one run shows everything that
        // needs correcting.
        var problems = new List<string>();
        void Need(string key, string value)
        {
            if (string.IsNullOrWhiteSpace(value)) problems.Add($"{key} is missing");
        }
        foreach (var (k, v) in ads.Live.All()) Need("ads." + k, v);
        foreach (var (k, v) in ads.test.All()) Need("ads.test." + k, v);
        Need("ads.videoNetwork.gameId", ads.videoNetwork.gameId);
        Need("ads.videoNetwork.videoPlacement", ads.videoNetwork.videoPlacement);
        if (consent.region is not ("eea" or "other")) problems.Add($"consent.region must be eea or other, not \"{consent.region}\"");
        Need("store.package", store.package);
        // An empty value is already reported as missing, so the length test avoids a second
        // message for it.
        if (store.package.Length > 0 && !AppStore.IsPlainIdentifier(store.package))
            problems.Add($"store.package \"{store.package}\" is not a package identifier");
        Need("store.publisher", store.publisher);
        WebAddress("store.detailsPage", store.detailsPage, "{package}");
        WebAddress("store.publisherSearch", store.publisherSearch, "{publisher}");
        WebAddress("store.privacyPolicy", store.privacyPolicy, null);
        if (problems.Count > 0) throw new BuildSettingsException($"{path}: {string.Join("; ", problems)}.");

        void WebAddress(string key, string value, string? placeholder)
        {
            Need(key, value);
            // Need has already reported the empty value; going on would add misleading messages
            // about the placeholder and the address.
            if (value.Length == 0) return;
            if (placeholder != null && !value.Contains(placeholder)) problems.Add($"{key} must contain {placeholder}");
            // The address is tested with the placeholder filled in, as it will be when opened:
            // "id={package}" is probed as "id=x". If the placeholder is absent, Replace changes
            // nothing and the address is still checked.
            var probe = placeholder == null ? value : value.Replace(placeholder, "x");
            if (!Browser.IsWebAddress(probe)) problems.Add($"{key} \"{value}\" is not an http or https address");
        }
    }
}

public sealed class BuildSettingsException(string message) : Exception(message);
