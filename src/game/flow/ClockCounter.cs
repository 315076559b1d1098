/*
 * Runs a countdown for as long as its object is enabled. OnEnable resets the time and the dial,
 * FixedUpdate takes off one physics step at a time, and Finish plays the end sound, brings the
 * coins back and hides the object, so enabling it again starts a fresh count.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The radial countdown clock on the counter panel; one per gameplay scene.</summary>
public class ClockCounter : Component
{
    public static ClockCounter? Instance;

    public Image? counterImage;
    public Text? counterText;
    public float time;
    public float timeRemaining;
    public float fillingAmount;
    public AudioClip? clockSound;
    public AudioClip? done;

    bool counting;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // Countdown.Start also hides the coin bar and loops the clock sound; Finish undoes both.
        timeRemaining = Countdown.Start(counterText, time, clockSound);
        // A zero duration would make the rate infinite; such a clock is simply full at once.
        fillingAmount = time > 0f ? 1f / time : 1f;
        if (counterImage != null) counterImage.fillAmount = 0f;
        counting = true;
    }

    protected override void FixedUpdate()
    {
        if (!counting) return;
        // Tick returns false on the step after the time reached zero, so that last step is still
        // drawn.
        if (Countdown.Tick(ref timeRemaining, counterText))
        {
            if (counterImage != null) counterImage.fillAmount += fillingAmount * Time.fixedDeltaTime;
            return;
        }
        Finish();
    }

    public void Finish()
    {
        counting = false;
        if (counterImage != null) counterImage.fillAmount = 1f;
        SoundManager.Instance?.FX_StopLoop();
        SoundManager.Instance?.FX_PlaySound(done);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (gm.counterText != null) gm.counterText.text = "Done!";
            gm.ShowCoins();
        }
        reset();
    }

    public void reset() => gameObject.SetActive(false);
}
