namespace Bellarune.Platform;

/// <summary>The mobile advertising service as the game calls it.</summary>
public static class MobileAds
{
    /// <summary>
    /// When true, every ad event reaches the game on the main thread, in the frame loop.
    /// When false they arrive on a worker thread, as a phone's service would deliver them.
    /// </summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => AdNetwork.Current.RaiseOnMainThread;
        set => AdNetwork.Current.RaiseOnMainThread = value;
    }

    /// <summary>Starts the service; <paramref name="onComplete"/> is called once it is ready.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete) => AdNetwork.Current.Initialize(onComplete);
}
