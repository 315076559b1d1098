namespace Bellarune.Platform;

/// <summary>A creative of our own ad network: it advertises a part of the game itself.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, Color Background, string Icon)
{
    /// <summary>Every creative the network serves, in rotation.</summary>
    public static readonly IReadOnlyList<HouseAd> All = new HouseAd[]
    {
        new("Breakfast for two", "Toast, omelette and fresh juice: cook the morning meal in the kitchen.", "Play the level", new Color(0.96f, 0.62f, 0.30f, 1f), "star"),
        new("New in the wardrobe", "Dresses, shirts and trousers in new patterns. Try them on today.", "Open the wardrobe", new Color(0.78f, 0.42f, 0.74f, 1f), "gift"),
        new("Your daily reward", "Come back every day: the calendar pays more coins each day.", "Collect coins", new Color(0.98f, 0.80f, 0.24f, 1f), "coin"),
        new("A day in the garden", "Plant seeds, water the beds and pick fruit for the family.", "Play the level", new Color(0.42f, 0.72f, 0.38f, 1f), "star"),
        new("Visit the clinic", "Choose a doctor and get the check-up on time.", "Play the level", new Color(0.36f, 0.62f, 0.86f, 1f), "clock"),
        new("Feed the chickens", "Call the hens, scatter the grain and collect the eggs.", "Play the level", new Color(0.90f, 0.50f, 0.40f, 1f), "star"),
    };
}
