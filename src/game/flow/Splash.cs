using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The splash screen of the boot scene: its bar fills in about nine seconds, the app-open ad is
/// asked for just before it is full, and then the main menu loads. It starts when the consent
/// flow shows its screen.
/// </summary>
public class Splash : Component, IContentCheck
{
    public const string MenuScene = "MainMenu";
    public const float FillRate = 0.11f;
    public const float AppOpenDelay = 9f;

    public Image? loadingFiller;

    bool leaving;

    protected override void Start()
    {
        Time.timeScale = 1f;
        Invoke(nameof(AppOpen), AppOpenDelay);
        if (loadingFiller != null) loadingFiller.fillAmount = 0f;
    }

    protected override void Update()
    {
        if (loadingFiller == null) return;
        if (loadingFiller.fillAmount < 1f) loadingFiller.fillAmount += Time.deltaTime * FillRate;
        else LoadMenu();
    }

    public void AppOpen()
    {
        if (Lives.InGame(AdvertManager.instance)) AdvertManager.instance!.ShowAppOpenAd();
    }

    void LoadMenu()
    {
        if (leaving) return;
        leaving = true;
        var scenes = Engine.Current.Scenes;
        if (scenes.HasScene(MenuScene)) SceneManager.LoadScene(MenuScene);
        else if (scenes.HasScene(Loading.SceneName))
        {
            // A build without the menus still reaches the levels.
            Log.Warning($"There is no \"{MenuScene}\" scene; going to \"{Loading.SceneName}\" instead.");
            SceneManager.LoadScene(Loading.SceneName);
        }
        else Log.Error($"The splash screen cannot go on: there is no \"{MenuScene}\" scene and no \"{Loading.SceneName}\" scene.");
    }

    public IEnumerable<string> CheckContent()
    {
        if (loadingFiller == null) yield return "loadingFiller is not set, so the splash never fills and never leaves";
    }
}
