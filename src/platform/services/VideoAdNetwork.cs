/*
 * Offers video ads by placement name on top of the shared AdNetwork, in the order Initialize,
 * Load, Show. Each step reports to an optional listener through AdNetwork.Deliver instead of
 * returning a result. A finished load stores a creative under its placement, and Show takes it out
 * again to open a session. The flags and loaded ads belong to the current AdNetwork, not to the
 * static class.
 */
namespace Bellarune.Platform;

public enum VideoAdsInitializationError { Unknown, InternalError, InvalidArgument }
public enum VideoAdsLoadError { Unknown, InitializeFailed, InternalError, InvalidArgument, NoFill }
public enum VideoAdsShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, NoConnection, AlreadyShowing }
public enum VideoAdsShowCompletionState { Skipped, Completed, Unknown }

public interface IVideoAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VideoAdsInitializationError error, string message);
}

public interface IVideoAdsLoadListener
{
    void OnVideoAdLoaded(string placementId);
    void OnVideoAdFailedToLoad(string placementId, VideoAdsLoadError error, string message);
}

public interface IVideoAdsShowListener
{
    void OnVideoShowFailure(string placementId, VideoAdsShowError error, string message);
    void OnVideoShowStart(string placementId);
    void OnVideoShowClick(string placementId);
    void OnVideoShowComplete(string placementId, VideoAdsShowCompletionState showCompletionState);
}

/// <summary>
/// A failed Initialize leaves both flags false, so it can be tried again. At most one of them is
/// true at a time.
/// </summary>
internal sealed class VideoAdNetworkState
{
    public bool initialized, initializing, testMode;
    /// <summary>
    /// Creatives ready to show, by placement id: added when a load is delivered, removed by Show.
    /// </summary>
    public readonly Dictionary<string, HouseAd> loaded = new();
}

/// <summary>
/// The second ad network: one game identifier, video placements loaded and shown by name.
/// A video can be skipped after the close countdown; the completion state says whether it
/// ran to the end.
/// </summary>
public static class VideoAdNetwork
{
    /// <summary>
    /// Looked up at each use. Methods that answer later copy it to a local, so their callbacks stay
    /// with the network they began on.
    /// </summary>
    static AdNetwork Net => AdNetwork.Current;
    static VideoAdNetworkState State => Net.Video;

    public static bool isSupported => true;
    public static bool isInitialized => State.initialized;

    public static void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener? listener)
    {
        var net = Net;
        var state = net.Video;
        // A repeated call ends here without any answer to its listener.
        if (state.initialized || state.initializing) return;
        if (!Connectivity.IsOnline)
        {
            net.Deliver(() => listener?.OnInitializationFailed(VideoAdsInitializationError.InternalError, "No internet connection."));
            return;
        }
        if (gameId != BuildSettings.Current.ads.videoNetwork.gameId)
        {
            net.Deliver(() => listener?.OnInitializationFailed(VideoAdsInitializationError.InvalidArgument, $"Unknown game id \"{gameId}\"."));
            return;
        }
        // Set before the delay, so a second call made while waiting does not start another round.
        state.initializing = true;
        state.testMode = testMode;
        net.Deliver(() =>
        {
            // The switch happens only when the delayed answer runs; until then Load still fails
            // with InitializeFailed.
            state.initializing = false;
            state.initialized = true;
            listener?.OnInitializationComplete();
        }, ServiceOptions.Current.LoadDelay);
    }

    public static void Load(string placementId, IVideoAdsLoadListener? listener)
    {
        var net = Net;
        var state = net.Video;
        VideoAdsLoadError? error = null;
        string message = "";
        // The first failing check decides the error. Fills comes last, so it is not asked about a
        // request that is refused anyway.
        if (!state.initialized) (error, message) = (VideoAdsLoadError.InitializeFailed, "The network is not initialized.");
        else if (!Connectivity.IsOnline) (error, message) = (VideoAdsLoadError.InternalError, "No internet connection.");
        else if (placementId != BuildSettings.Current.ads.videoNetwork.videoPlacement) (error, message) = (VideoAdsLoadError.InvalidArgument, $"Unknown placement \"{placementId}\".");
        else if (!net.Fills()) (error, message) = (VideoAdsLoadError.NoFill, "No fill.");
        if (error is { } e)
        {
            Log.Info($"Video load failed ({placementId}): {message}");
            net.Deliver(() => listener?.OnVideoAdFailedToLoad(placementId, e, message), ServiceOptions.Current.LoadDelay);
            return;
        }
        // Having no creative to offer is reported to the listener as an ordinary NoFill.
        if (net.NextCreative() is not { } creative)
        {
            Log.Info($"Video load failed ({placementId}): nothing to advertise here yet.");
            net.Deliver(() => listener?.OnVideoAdFailedToLoad(placementId, VideoAdsLoadError.NoFill, "No fill."), ServiceOptions.Current.LoadDelay);
            return;
        }
        net.Deliver(() =>
        {
            // Stored on delivery, so IsLoaded stays false during the delay. A second load of the
            // same placement replaces the first and does not add another show.
            state.loaded[placementId] = creative;
            listener?.OnVideoAdLoaded(placementId);
        }, ServiceOptions.Current.LoadDelay);
    }

    public static bool IsLoaded(string placementId) => State.loaded.ContainsKey(placementId);

    public static void Show(string placementId, IVideoAdsShowListener? listener)
    {
        var net = Net;
        var state = net.Video;
        if (!state.initialized)
        {
            net.Deliver(() => listener?.OnVideoShowFailure(placementId, VideoAdsShowError.NotInitialized, "The network is not initialized."));
            return;
        }
        // Taking the ad out here makes each load good for one attempt, even if Present then
        // refuses it.
        if (!state.loaded.Remove(placementId, out var creative))
        {
            net.Deliver(() => listener?.OnVideoShowFailure(placementId, VideoAdsShowError.NotReady, $"Placement \"{placementId}\" is not ready."));
            return;
        }
        var session = net.NewSession(AdFormat.VideoInterstitial, creative, state.testMode);
        // Both handlers are in place before Present. Watched is read when the ad closes, so it
        // tells whether the video had run to its end by then.
        session.onClosed = () => listener?.OnVideoShowComplete(placementId,
            session.Watched ? VideoAdsShowCompletionState.Completed : VideoAdsShowCompletionState.Skipped);
        session.onClicked = () => listener?.OnVideoShowClick(placementId);
        // Null means the session was accepted; only then is the start reported below.
        var error = net.Present(session);
        if (error != null)
        {
            net.Deliver(() => listener?.OnVideoShowFailure(placementId,
                error.Code == 4 ? VideoAdsShowError.AlreadyShowing : VideoAdsShowError.VideoPlayerError, error.Message));
            return;
        }
        net.Deliver(() => listener?.OnVideoShowStart(placementId));
    }
}
