namespace Bellarune.Platform;

/// <summary>
/// One full-screen ad on screen: a card with a close button that appears after a countdown,
/// or a video that pays its reward only when it runs to the end. Closing a video early pays
/// nothing. The card view drives <see cref="Close"/>; time is real time.
/// </summary>
public sealed class FullScreenAdSession
{
    readonly AdNetwork network;

    internal FullScreenAdSession(AdNetwork network, AdFormat format, HouseAd creative, bool isTest, float closeAfter, float videoLength)
    {
        this.network = network;
        Format = format;
        Creative = creative;
        IsTest = isTest;
        CloseAfter = closeAfter;
        VideoLength = videoLength;
    }

    public AdFormat Format { get; }
    public HouseAd Creative { get; }
    public bool IsTest { get; }
    public float CloseAfter { get; }
    public float VideoLength { get; }
    public float Elapsed { get; private set; }
    public bool IsVideo => VideoLength > 0f;
    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public bool Watched { get; private set; }
    public bool IsOver { get; private set; }

    public bool CanClose => !IsOver && Elapsed + 1e-4f >= CloseAfter;
    public float SecondsUntilClose => MathF.Max(0f, CloseAfter - Elapsed);
    public float VideoProgress => IsVideo ? Math.Clamp(Elapsed / VideoLength, 0f, 1f) : 1f;

    internal Action? onWatched, onClosed, onClicked;

    internal void Tick(float dt)
    {
        if (IsOver) return;
        Elapsed += dt;
        if (IsVideo && !Watched && Elapsed + 1e-4f >= VideoLength)
        {
            Watched = true;
            if (onWatched != null) network.Deliver(onWatched);
        }
    }

    /// <summary>The close button; refused while the countdown runs.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsOver = true;
        network.End(this);
        if (onClosed != null) network.Deliver(onClosed);
        return true;
    }

    /// <summary>The call-to-action on the card: reported to the game, then the card goes where the ad points.</summary>
    public void Click()
    {
        if (IsOver) return;
        if (onClicked != null) network.Deliver(onClicked);
        network.Follow(this);
    }

    /// <summary>Leaves the ad for the place it advertises: over at once, as a close, countdown or not.</summary>
    internal void End()
    {
        if (IsOver) return;
        IsOver = true;
        network.End(this);
        if (onClosed != null) network.Deliver(onClosed);
    }
}
