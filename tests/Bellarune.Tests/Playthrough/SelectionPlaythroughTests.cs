using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// The authored gameplay scene with a small stand-in level per selection panel: a checkpoint opens
/// the panel, autoplay chooses and confirms, and the level goes on to its good-job box; the grocery
/// level then fades and shows what was bought. A boutique visit walks her to the fitting room by
/// herself, opens the change-dress panel and gives her back to the player.
/// </summary>
public class SelectionPlaythroughTests : AuthoredSceneTest
{
    static SceneObject Volume(SceneObject root, string name, float z, bool active) => Volume(root, name, new Vector3(0, 0, z), 2, ring: true, active);

    [Theory]
    // flag, starting coins, coins left, product keys revealed (from 1)
    [InlineData("showDoctor", 3000, 2500, new int[0])]
    [InlineData("showItems", 3000, 2500, new int[0])]
    [InlineData("showItems", 300, 300, new int[0])]      // nothing affordable: she leaves the shop
    [InlineData("showDress", 3000, 2200, new int[0])]
    [InlineData("showProducts", 3000, 2975, new[] { 12 })] // the cheapest grocery, water at 25
    [InlineData("showProducts", 10, 10, new int[0])]
    public void Autoplay_answers_the_panel_and_plays_on_to_the_good_job_box(string flag, int coins, int left, int[] revealed)
    {
        var scene = LoadLevel(0);
        SavedData.TotalCoins = coins;
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.playerMom!.GetComponent<Player>()); // her wardrobe prices the dresses

        var lm = StandInLevel("StandInLevel", "Choose, then walk on.");
        var root = lm.gameObject;
        var shop = Volume(root, "Shop", 5, true);
        var fade = Volume(root, "Home", 9, false);
        var finish = Volume(root, "Finish", 13, false);
        finish.AddComponent<LevelFinisher>();
        var fc = fade.AddComponent<FadeControl>();
        fc.fade = true;
        fc.showProducts = true;
        fc.fadeInformation = "Back home with the shopping.";
        fc.NextCheckPoint = finish;
        var tp = shop.AddComponent<TaskPoint>();
        tp.NextCheckPoint = fade;
        typeof(TaskPoint).GetField(flag)!.SetValue(tp, true);
        StandInFloor(new Vector3(0, -0.5f, 0));
        gm.level = [root];

        var trace = new List<string>();
        var report = Autoplay.Run(host, 0, 200f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(20)));
        Assert.Equal(left + SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.False(gm.userCanvas!.gameObject.activeSelf);
        for (int k = 1; k <= 12; k++)
        {
            Assert.Equal(revealed.Contains(k), gm.Product[k - 1].activeSelf);
            Assert.Equal(0, PlayerPrefs.GetInt("Product" + k));
        }
        Assert.Equal(0, host.Engine.ErrorCount);
        _ = scene;
    }

    [Fact]
    public void Autoplay_plays_a_boutique_visit_where_she_walks_to_the_fitting_room_by_herself_and_changes()
    {
        LoadLevel(0);
        var gm = GameManager.Instance!;
        var wardrobe = gm.playerMom!.GetComponent<Player>()!;
        wardrobe.BuyTexture(TextureType.Dress, 2);

        var lm = StandInLevel("StandInBoutique", "Try on your new dress.");
        var root = lm.gameObject;
        var door = Volume(root, "BoutiqueDoor", 4, true);
        var room = Volume(root, "FittingRoom", 9, false);
        var roomOut = Volume(root, "FittingRoomOut", 9, false);
        var mirror = Volume(root, "Mirror", 13, false);
        var finish = Volume(root, "Finish", 16, false);
        finish.AddComponent<LevelFinisher>();
        var go = door.AddComponent<DressChange>();
        go.playerGo = true;
        go.NextCheckPoint = room;
        var show = room.AddComponent<DressChangeSelection>();
        show.showDress = true;
        show.NextCheckPoint = roomOut;
        var walkOn = roomOut.AddComponent<DressChangeSelection>();
        walkOn.changeDress = true;
        walkOn.NextCheckPoint = mirror;
        var back = mirror.AddComponent<DressChange>();
        back.playerBack = true;
        back.NextCheckPoint = finish;
        StandInFloor(new Vector3(0, -0.5f, 0));
        gm.level = [root];

        var trace = new List<string>();
        var report = Autoplay.Run(host, 0, 200f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(20)));
        // She wears the dress she owns and is steered by the player again.
        Assert.Equal(2, wardrobe.EquippedDress);
        Assert.Contains(trace, t => t.Contains("pressing Wear"));
        Assert.True(gm.playerMom.GetComponent<PlayerMove>()!.enabled);
        Assert.False(gm.playerMom.GetComponent<NavMeshAgent>()!.enabled);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
