namespace Bellarune.Platform;

/// <summary>The formats of the in-game ad network (and the second network's video).</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen, VideoInterstitial }

/// <summary>A default ad request; our network needs nothing more.</summary>
public sealed class AdRequest
{
}

/// <summary>Why an ad could not be shown.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public int GetCode() => Code;
    public string GetMessage() => Message;
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>Why an ad could not be loaded.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int NotInitialized = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}

/// <summary>What a rewarded ad pays once watched to the end.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Which corner of the screen a banner sits in.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in density-independent pixels.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>The answer to the network's initialization.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(bool ok) { Ready = ok; }
    public bool Ready { get; }
}
