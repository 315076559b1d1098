namespace Bellarune.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Internet reachability as the phone reports it; the offline setting makes it report none.</summary>
public static class Connectivity
{
    public static NetworkReachability internetReachability =>
        ServiceOptions.Current.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsOnline => internetReachability != NetworkReachability.NotReachable;
}
