using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One level's cutscene objects, in the order they play.</summary>
public class Cutscene
{
    public SceneObject[] cutscene = [];
}

/// <summary>
/// The skip button on the cutscene panel: shown a while after the panel first appears, it ends the
/// level's current cutscene early (each press skips the next one listed for the level).
/// </summary>
public class SkipCutScene : Component, IContentCheck
{
    public int count;
    public Button? skipButton;
    public float showtime;
    public Cutscene[] cutScenes = [];

    // Each level's cutscenes come from its own file unless the table is written out.
    protected override void Awake() => FillTable();

    void FillTable()
    {
        if (cutScenes.Length == 0) cutScenes = LevelRegistry.Cutscenes(LevelRegistry.Roots(LevelRegistry.SceneOf(this)));
    }

    protected override void Start() => Invoke(nameof(ShowSkipButton), showtime);

    public void ShowSkipButton()
    {
        if (skipButton != null && skipButton.Alive) skipButton.gameObject.SetActive(true);
    }

    public void skipCut()
    {
        if (skipButton != null && skipButton.Alive) skipButton.gameObject.SetActive(false);
        FillTable();
        int level = GameManager.Instance?.levelID ?? 0;
        if (level < 0 || level >= cutScenes.Length || cutScenes[level] == null) return;
        var list = cutScenes[level].cutscene ?? [];
        // A scene that already ended (its object is gone) can no longer be skipped: the press goes to
        // the next one still playing.
        while (count < list.Length && !Playing(list[count])) count++;
        if (count >= list.Length) return;
        list[count].GetComponent<CutScene>()!.ShowSkipScene();
        count++;
    }

    static bool Playing(SceneObject? o) => o != null && o.Alive && o.activeInHierarchy && o.GetComponent<CutScene>() != null;

    public IEnumerable<string> CheckContent()
    {
        for (int i = 0; i < cutScenes.Length; i++)
            foreach (var o in cutScenes[i]?.cutscene ?? [])
                if (o == null || o.GetComponent<CutScene>() == null)
                    yield return $"cutScenes[{i}] lists an object without a CutScene";
    }
}
