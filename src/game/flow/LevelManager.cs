/*
 * Switches a level's listed objects on and then off at start, and sets the baby crying or quiet
 * shortly after; StartOK_Enables waits for an outside call.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The data of one level, on that level's root object.</summary>
public class LevelManager : Component
{
    public SceneObject? playerPosition;
    public SceneObject? cutscene;
    public string levelStatement = "";
    public int tummySize;
    public bool InstructionAtStart;
    public SceneObject? baby;
    public SceneObject[] Level_Enables = [];
    public SceneObject[] Level_Disables = [];
    public SceneObject[] startOk_Enables = [];

    protected override void Start()
    {
        Enables();
        Invoke(nameof(Play_BabySound), 0.1f);
        // Runs after Enables, so an object in both lists ends up hidden, the reverse of
        // OnOff.Apply.
        Disables();
    }

    public void Enables()
    {
        foreach (var o in Level_Enables) o?.SetActive(true);
    }

    public void Disables()
    {
        foreach (var o in Level_Disables) o?.SetActive(false);
    }

    public void StartOK_Enables()
    {
        foreach (var o in startOk_Enables) o?.SetActive(true);
    }

    public void Play_BabySound()
    {
        if (baby == null) return;
        var sound = baby.GetComponent<BabySound>();
        if (sound == null) return;
        // Without a GameManager the index is -1, which matches neither case, so the sound is left
        // alone, as on levels outside 31 to 34.
        int index = GameManager.Instance?.levelID ?? -1;
        if (index is 31 or 33) sound.StartCrying();
        else if (index is 32 or 34) sound.StopCrying();
    }
}
