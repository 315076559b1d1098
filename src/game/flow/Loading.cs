using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The loading scene: shows the large banner (and, on the way into a level, an interstitial)
/// while <see cref="sceneToLoad"/> builds in the background, with its progress on a bar.
/// </summary>
public class Loading : Component, IContentCheck
{
    public const string SceneName = "Loading";
    public const string GameplayScene = "MainScene";

    public Image? loadingFiller;
    public string sceneToLoad = GameplayScene;

    /// <summary>The background load, once it has begun.</summary>
    public AsyncOperation? operation { get; private set; }

    static AdvertManager? Ads => Lives.InGame(AdvertManager.instance) ? AdvertManager.instance : null;

    protected override void Start() => StartCoroutine(LoadInBackground());

    IEnumerator LoadInBackground()
    {
        Time.timeScale = 1f;
        if (loadingFiller != null) loadingFiller.fillAmount = 0f;
        Ads?.ShowLargeBanner();
        if (sceneToLoad == GameplayScene) Ads?.ShowInterstitial();
        operation = SceneManager.LoadSceneAsync(sceneToLoad);
        while (!operation.isDone)
        {
            if (loadingFiller != null)
            {
                loadingFiller.fillAmount = operation.progress;
                // The last stretch is the scene switching over; show it as done.
                if (loadingFiller.fillAmount >= 0.9f) loadingFiller.fillAmount = 1f;
            }
            yield return null;
        }
    }

    protected override void OnDestroy() => Ads?.HideLargeBanner();

    public IEnumerable<string> CheckContent()
    {
        if (string.IsNullOrEmpty(sceneToLoad)) yield return "sceneToLoad is empty";
        if (loadingFiller == null) yield return "loadingFiller is not set";
    }
}
