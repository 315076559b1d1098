/*
 * Fades by stepping the alpha of one image in coroutines. Fade activates the object, sets the
 * starting alpha and picks a sequence built from Ramp calls. The object is inactive between fades,
 * and every sequence except FadeIn switches it off again at its end. Callers reach it through
 * Instance and may set waitTime right after calling Fade.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The full-screen fader. Its first child is a text label shown on the faded screen.</summary>
public class Fader : Component, IContentCheck
{
    public static Fader? Instance;

    public Color color = Color.black;
    public Image? image;
    /// <summary>
    /// Seconds held between the two ramps of a double fade; read when the first ramp ends.
    /// </summary>
    public float waitTime;
    public float colorValue;
    /// <summary>
    /// When set, the end of FadeInAndOut brings back the play GUI and the coin bar, then clears the
    /// flag.
    /// </summary>
    public bool inFade;

    const float Step = 0.05f;
    const int RampSteps = 21;
    const float StepWait = 0.005f;

    protected override void Awake()
    {
        // Instance is set before the object hides itself, so callers can still find the inactive
        // fader.
        Instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Fade(FadeAction fadeAction)
    {
        // The object must be active before a coroutine is started on it.
        gameObject.SetActive(true);
        switch (fadeAction)
        {
            case FadeAction.FadeIn:
                // Zero is fully clear, so "in" means the colour comes in and covers the screen;
                // FadeOut starts at 1 and uncovers it.
                colorValue = 0f;
                StartCoroutine(FadeInSequence());
                break;
            case FadeAction.FadeOut:
                colorValue = 1f;
                StartCoroutine(FadeOutSequence());
                break;
            case FadeAction.FadeInAndOut:
                colorValue = 0f;
                StartCoroutine(InAndOutSequence());
                break;
            case FadeAction.FadeOutAndIn:
                colorValue = 1f;
                StartCoroutine(OutAndInSequence());
                break;
            default:
                Log.Error(string.Format("<color=red>Intended Error: </color> Fade Action {0} Not defined", (int)fadeAction));
                break;
        }
    }

    /// <summary>Writes a line on the faded screen (the label that is the fader's first child).</summary>
    public void SetText(string line)
    {
        var label = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Text>() : null;
        if (label != null) label.text = line;
    }

    /// <summary>Moves the opacity one step and paints it.</summary>
    void ApplyStep(float delta)
    {
        colorValue += delta;
        // The public colour keeps the same alpha as the painted one.
        color.a = colorValue;
        Paint(new Color(color.r, color.g, color.b, colorValue));
    }

    void Paint(Color c)
    {
        if (image != null) image.color = c;
    }

    // A ramp is 21 steps, so it overshoots to 1.05 or -0.05 by design of the original timing.
    IEnumerator Ramp(float delta)
    {
        // The waits add up to 21 × 0.005 = 0.105 seconds, and longer where a frame lasts more than
        // one wait.
        for (int i = 0; i <= RampSteps - 1; i++)
        {
            ApplyStep(delta);
            yield return new WaitForSeconds(StepWait);
        }
    }

    IEnumerator FadeInSequence()
    {
        // The object stays active here, which keeps the screen covered until another fade runs.
        yield return Ramp(Step);
    }

    IEnumerator FadeOutSequence()
    {
        yield return Ramp(-Step);
        gameObject.SetActive(false);
    }

    IEnumerator InAndOutSequence()
    {
        yield return Ramp(Step);
        yield return new WaitForSeconds(waitTime);
        yield return Ramp(-Step);
        if (inFade)
        {
            inFade = false;
            GameManager.Instance?.GuiOn();
            GameManager.Instance?.ShowCoins();
        }
        // Comes last, since the coroutine belongs to the object being switched off.
        gameObject.SetActive(false);
    }

    IEnumerator OutAndInSequence()
    {
        yield return Ramp(-Step);
        yield return new WaitForSeconds(waitTime);
        yield return Ramp(Step);
        // Switching the object off also removes the cover that the second ramp has just painted.
        gameObject.SetActive(false);
    }

    public IEnumerable<string> CheckContent()
    {
        if (image == null) yield return "no image to fade";
        if (transform.childCount == 0 || transform.GetChild(0).GetComponent<Text>() == null)
            yield return "its first child needs a text label for the line on the faded screen";
    }
}
