/*
 * Runs a countdown each time its object is enabled: OnEnable starts it from time, FixedUpdate
 * steps it, and the first Tick that returns false leads to Finish, which stops the looping sound,
 * writes the end text and hides the object.
 */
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
        timeRemaining = Countdown.Start(Label, time, clockSound);
        counting = true;
    }

    protected override void FixedUpdate()
    {
        if (!counting) return;
        if (!Countdown.Tick(ref timeRemaining, Label)) Finish();
    }

    public void Finish()
    {
        counting = false;
        SoundManager.Instance?.FX_StopLoop();
        if (done != null) SoundManager.Instance?.SoundSource?.PlayOneShot(done);
        if (Label != null) Label.text = "Done!";
        reset();
    }

    /// <summary>
    /// Deactivating the object is what lets the next activation run OnEnable and count again.
    /// </summary>
    public void reset() => gameObject.SetActive(false);
}
