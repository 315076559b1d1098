using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A text-only countdown on the level controller's counter label.</summary>
public class SimpleCounter : Component
{
    public float time;
    public float timeRemaining;
    public AudioClip? clockSound;
    public AudioClip? done;

    bool counting;

    static Text? Label => GameManager.Instance?.counterText;

    protected override void OnEnable()
    {
        if (Label != null) Label.text = "";
        timeRemaining = time;
        SoundManager.Instance?.FX_PlayLoop(clockSound);
        GameManager.Instance?.HideCoins();
        counting = true;
    }

    protected override void FixedUpdate()
    {
        if (!counting) return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.fixedDeltaTime;
            if (Label != null) Label.text = ClockCounter.Whole(timeRemaining);
            return;
        }
        Finish();
    }

    public void Finish()
    {
        counting = false;
        SoundManager.Instance?.FX_StopLoop();
        if (done != null) SoundManager.Instance?.SoundSource?.PlayOneShot(done);
        if (Label != null) Label.text = "Done!";
        reset();
    }

    public void reset() => gameObject.SetActive(false);
}
