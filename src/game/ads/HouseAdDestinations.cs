using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Where the house ads lead in this game: a scene exists when the content has it, a level when
/// the player has unlocked it. Going there keeps a level just won, as the home button does. While
/// a scene change is under way (the loading screen building the level, or the ad break a menu
/// waits through before it leaves) the button only closes the ad: a second change would cut the
/// first one off.
/// </summary>
public sealed class HouseAdDestinations : IHouseAdDestinations
{
    readonly SceneManagerCore scenes;

    public HouseAdDestinations(SceneManagerCore scenes) { this.scenes = scenes; }

    public bool Exists(HouseAd ad) =>
        ad.Scene != null ? scenes.HasScene(ad.Scene)
        : ad.Level is int level && level >= 0 && level <= SavedData.SavedLevel && scenes.HasScene(Loading.SceneName);

    public void Open(HouseAd ad)
    {
        if (!Exists(ad) || scenes.Changing || AdLoad.Instance?.Showing == true) return;
        if (Lives.InGame(GameManager.Instance)) GameManager.Instance!.KeepWonLevel();
        if (ad.Level is int level)
        {
            SavedData.CurrentLevel = level;
            scenes.LoadScene(Loading.SceneName);
        }
        else scenes.LoadScene(ad.Scene!);
    }
}
