namespace Bellarune.Platform;

/// <summary>How often the in-game ad network has an ad to give.</summary>
public enum AdFill
{
    /// <summary>Every load fills and every show works.</summary>
    Always,
    /// <summary>Every load answers "no fill".</summary>
    Never,
    /// <summary>A seeded mix of fills, failed loads and failed shows.</summary>
    Flaky,
}

/// <summary>
/// Run-time switches of the desktop stand-ins for the phone's services, set once by the host
/// from its command line (and by tests). Services read them when an engine first uses them.
/// </summary>
public sealed class ServiceOptions
{
    public static ServiceOptions Current { get; set; } = new();

    public AdFill Fill { get; init; } = AdFill.Always;

    /// <summary>Seed of the flaky fill, so a flaky run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Connectivity reports no network: no consent form, no ads.</summary>
    public bool Offline { get; init; }

    /// <summary>Where the consent choice and the analytics file are kept; null uses the opened data folder, or memory without one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Real seconds an ad load or a consent update takes to answer.</summary>
    public float LoadDelay { get; init; } = 0.5f;

    /// <summary>Real seconds before an interstitial or app-open card can be closed.</summary>
    public float CloseCountdown { get; init; } = 3f;

    /// <summary>Real seconds a rewarded video runs before its reward is earned.</summary>
    public float VideoLength { get; init; } = 6f;

    public static AdFill ParseFill(string value) => value switch
    {
        "always" => AdFill.Always,
        "never" => AdFill.Never,
        "flaky" => AdFill.Flaky,
        _ => throw new ArgumentException($"--ads takes always, never or flaky, not \"{value}\"."),
    };
}
