namespace Bellarune.Platform;

/// <summary>
/// A creative of our own ad network: it advertises a part of the game itself, and its button
/// goes there: a scene (<see cref="Scene"/>) or a level (<see cref="Level"/>).
/// </summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, Color Background, string Icon, string? Scene = null, int? Level = null)
{
    /// <summary>Every creative the network serves, in rotation (those whose place exists, see <see cref="IHouseAdDestinations"/>).</summary>
    public static readonly IReadOnlyList<HouseAd> All = new HouseAd[]
    {
        new("Good morning!", "Toast and fresh juice: make breakfast and carry the tray to the table.", "Play the level", new Color(0.96f, 0.62f, 0.30f, 1f), "star", Level: 0),
        new("New in the wardrobe", "Dresses, shirts and trousers in new patterns. Try them on today.", "Open the wardrobe", new Color(0.78f, 0.42f, 0.74f, 1f), "gift", Scene: "CharacterSelection"),
        new("Your daily reward", "Come back every day: the calendar pays more coins each day.", "Collect coins", new Color(0.98f, 0.80f, 0.24f, 1f), "coin", Scene: "MainMenu"),
        new("A day in the garden", "Plant seeds, water the beds and pick fruit for the family.", "Play the level", new Color(0.42f, 0.72f, 0.38f, 1f), "star", Level: 2),
        new("Visit the clinic", "Choose a doctor and get the check-up on time.", "Play the level", new Color(0.36f, 0.62f, 0.86f, 1f), "clock", Level: 5),
        new("Feed the chickens", "Call the hens, scatter the grain and collect the eggs.", "Play the level", new Color(0.90f, 0.50f, 0.40f, 1f), "star", Level: 4),
    };
}

/// <summary>
/// Where house ads lead, as the game knows it: whether an ad's place exists for this player (a
/// scene the content has, a level they have unlocked) and how to go there when its button is
/// pressed. Without one the network serves every creative and their buttons only close the ad.
/// </summary>
public interface IHouseAdDestinations
{
    bool Exists(HouseAd ad);
    void Open(HouseAd ad);
}
