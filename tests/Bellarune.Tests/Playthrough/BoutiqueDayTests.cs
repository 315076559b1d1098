using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// Level 10, Boutique Day, played by autoplay in the authored gameplay scene: what she gets at the
/// boutique (bought, unlocked by video, or nothing) is saved as the wardrobe keeps it, she wears
/// it home, the bedroom rail shows it, and the next level dresses her in it.
/// </summary>
public class BoutiqueDayTests : Flow.FlowTest
{
    public BoutiqueDayTests() => Log.Console = false;

    public override void Dispose()
    {
        Log.Console = true;
        base.Dispose();
    }

    const int Level = 10;

    [Theory]
    // coins at the start, rewarded videos, the dress she ends up wearing, coins left before the level's reward
    [InlineData(5000, AdFill.Never, 1, 4200)]  // the cheapest dress, Pink Blossom at 800
    [InlineData(0, AdFill.Always, 1, 0)]       // nothing affordable: a video unlocks it
    [InlineData(0, AdFill.Never, 0, 0)]        // no video either: she leaves the shop and keeps her everyday dress
    public void What_she_gets_at_the_boutique_is_saved_worn_home_and_shown_on_her_rail(int coins, AdFill ads, int dress, int left)
    {
        using var w = new AdWorld(ads);
        if (ads == AdFill.Always) w.ReadyManager();
        else w.Boot(withGameLoad: false);
        w.Host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        SavedData.TotalCoins = coins;
        SavedData.CurrentLevel = Level;
        var scene = w.Host.Engine.Scenes.LoadNow("MainScene");
        var mom = GameManager.Instance!.playerMom!.GetComponent<Player>()!;
        var rail = scene.FindPath("/Level10/MyDresses")!;
        var bag = scene.FindPath("/Level10/HomeTrip/Bag")!; // it moves into her hand when shown
        var names = new[] { "Lavender", "PinkFlowers", "TealDots", "SunStripes", "WineChecks" };

        var trace = new List<string>();
        var report = Autoplay.Run(w.Host, Level, 400f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(30)));

        // Saved as the wardrobe keeps it: owned, worn, paid for (a video costs nothing).
        for (int n = 1; n <= 4; n++) Assert.Equal(n == dress ? 1 : 0, PlayerPrefs.GetInt("MotherDress" + n));
        Assert.Equal(dress, PlayerPrefs.GetInt("Mother_EquippedDress"));
        Assert.Equal(left + SavedData.LevelCoins, SavedData.TotalCoins);
        // She came home in it.
        Assert.True(Wears(mom, dress), "she wears dress " + dress);
        // The rail shows what she owns on its first stand, and nothing else.
        Assert.True(rail.activeSelf);
        for (int n = 0; n < names.Length; n++) Assert.Equal(n == dress, rail.transform.Find(names[n])!.gameObject.activeSelf);
        Assert.True(System.Numerics.Vector3.Distance(rail.transform.Find("Slot1")!.position, rail.transform.Find(names[dress])!.position) < 1e-3f);
        Assert.False(bag.activeSelf);
        Assert.Equal(0, w.Host.Engine.ErrorCount);

        // The next level (from 11 she wears her dress) puts the same dress on her.
        // (The dress materials are cleared first, so only the next level's dressing can put it back.)
        foreach (var m in mom.GetDress(TextureType.Dress, dress)!.material) m.SetTexture("_MainTex", null);
        SavedData.CurrentLevel = Level + 1;
        w.Host.Engine.Scenes.LoadNow("MainScene");
        w.Host.Run(3);
        Assert.True(Wears(GameManager.Instance!.playerMom!.GetComponent<Player>()!, dress), "level 11 dresses her in dress " + dress);
    }

    static bool Wears(Player mom, int dress)
    {
        var d = mom.GetDress(TextureType.Dress, dress)!;
        return d.material.Length > 0 && d.material.Select((m, j) => m.GetTexture("_MainTex") == d.texture[j]).All(x => x);
    }
}
