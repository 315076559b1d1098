using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The ad-break panel every screen change out of a menu passes through: a full-screen panel
/// whose bar fills while the large banner shows, then the caller's next step. The newest
/// panel object wins and lives across scene loads.
/// </summary>
public class AdLoad : Component
{
    public float timeBeforeLoad = 1f;
    public float LoadingTime = 1f;
    public float timeafterLoad = 1f;
    public Canvas? loadingCanvas;
    public Image? loadingFiller;

    static AdLoad? _instance;

    public static AdLoad? Instance => Lives.InGame(_instance) ? _instance : null;

    int running;

    /// <summary>The panel is up: its caller's next step (often a scene change) has not run yet.</summary>
    public bool Showing => running > 0;

    protected override void Awake()
    {
        if (Lives.InGame(_instance) && _instance != this) Destroy(_instance!.gameObject);
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Initialize()
    {
        if (loadingCanvas != null) loadingCanvas.enabled = false;
        if (loadingFiller != null) loadingFiller.fillAmount = 0f;
    }

    /// <summary>Shows the panel for the three panel times, then runs <paramref name="onComplete"/> and hides it.</summary>
    public void ShowPanel(Action? onComplete)
    {
        if (loadingCanvas != null) loadingCanvas.enabled = true;
        if (loadingFiller != null) loadingFiller.fillAmount = 0f;
        running++;
        var run = new Timer(timeBeforeLoad + LoadingTime + timeafterLoad, () =>
        {
            running--;
            onComplete?.Invoke();
            if (loadingCanvas != null) loadingCanvas.enabled = false;
            if (loadingFiller != null) loadingFiller.fillAmount = 0f;
        }).SetOwner(gameObject);
        run.AddCallback(timeBeforeLoad, StartFiller);
        TimersManager.Add(run);
    }

    public void StartFiller()
    {
        TimersManager.Add(new Timer(LoadingTime, null).SetOwner(gameObject).AddOnUpdateAction(SetFiller));
    }

    public void SetFiller(float passedTime)
    {
        if (loadingFiller == null) return;
        loadingFiller.fillAmount = LoadingTime > 0f ? passedTime / LoadingTime : 1f;
    }
}
