using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The boot scene's screens: the consent waiting screen and the splash screen that loads the menu.</summary>
public class GameLoad : Component
{
    public static GameLoad? Instance;

    public SceneObject? ConsentLoadingScreen;
    public SceneObject? SplashLoadingScreen;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Time.timeScale = 1f;
        SavedDataRepair.Run();
        if (Lives.InGame(AdvertManager.instance)) AdvertManager.instance!.CheckGameStatus();
        else
        {
            // Without an ad manager the boot still reaches the menu.
            Log.Warning("The boot scene has no AdvertManager; loading without ads.");
            ShowSplashLoading();
        }
    }

    public void ShowConsentLoading() => ConsentLoadingScreen?.SetActive(true);

    public void ShowSplashLoading() => SplashLoadingScreen?.SetActive(true);

    public void HideConsentLoading() => ConsentLoadingScreen?.SetActive(false);
}
