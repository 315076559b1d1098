/*
 * Toggles groups of scene objects to guide a new player, either as a single delayed hint or as a
 * chain of phases. Initiate starts the chain, and each phase hangs a listener on its button that
 * leads to the next phase, or to Stop on the last one. While it lives, the component also lends
 * its current button to SavedData through two delegates.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// First-run guidance. On its first frame it shows a one-time hint after a wait (once per player,
/// until the onboarding is finished); the level controller can also start a walkthrough whose
/// phases each name the button to press next and show their hints after a short wait.
/// </summary>
public class OnBoardingManager : Component, IOnboarding
{
    public static OnBoardingManager? Instance;

    public string key = "";
    public OnOff EnableDisable = new();
    public float OnOffWait;
    public List<TutorialObjects> tutorialPhases = new();
    public int currentPhaseIndex;
    public int totalPhases;
    public Button? currentButton;

    Action? boundNext;
    Button? boundButton;

    protected override void Awake()
    {
        Instance = this;
        SavedData.CurrentButtonGet = () => currentButton;
        SavedData.CurrentButtonSet = b => currentButton = b;
    }

    protected override void OnDestroy()
    {
        // A newer instance may have taken over the static slot and the delegates; only the current
        // holder clears them.
        if (Instance != this) return;
        Instance = null;
        SavedData.CurrentButtonGet = null;
        SavedData.CurrentButtonSet = null;
    }

    protected override void Start()
    {
        if (SavedData.OnBoardingFinish != 0 || string.IsNullOrEmpty(key) || PlayerPrefs.GetInt(key, 0) != 0) return;
        Invoke(nameof(ItemChange), OnOffWait);
        // Written before the hint shows, so leaving early still counts as seen.
        PlayerPrefs.SetInt(key, 1);
    }

    public void ItemChange() => OnOff(EnableDisable);

    public void OnOff(OnOff? items)
    {
        if (items == null) return;
        foreach (var o in items.OffItems) o?.SetActive(false);
        foreach (var o in items.OnItems) o?.SetActive(true);
    }

    public void Initiate()
    {
        currentPhaseIndex = 0;
        totalPhases = tutorialPhases.Count;
        if (totalPhases == 0)
        {
            Log.Error("No Enough Phases to initiate Tutorial");
            return;
        }
        ActivateNextPhase();
    }

    public void ActivateNextPhase()
    {
        // The previous phase's listener comes off first, or pressing that button again would skip
        // a phase.
        if (boundButton != null && boundNext != null) boundButton.onClick.RemoveListener(boundNext);
        boundButton = null; boundNext = null;
        if (currentPhaseIndex < 0 || currentPhaseIndex >= tutorialPhases.Count) return;
        var phase = tutorialPhases[currentPhaseIndex];
        currentButton = phase.interactionButton;
        if (currentButton?.gameObject.GetComponentInParent<ScrollRect>() is { } scroll) scroll.enabled = false;
        StartCoroutine(WaitOnOff(phase));
        currentPhaseIndex += 1;
        if (currentButton == null) return;
        // The index has already moved on: with three phases it is 1, 2 and 3 here, so the first
        // two buttons lead onward and the third gets Stop.
        boundNext = currentPhaseIndex < totalPhases ? ActivateNextPhase : Stop;
        boundButton = currentButton;
        currentButton.onClick.AddListener(boundNext);
    }

    public IEnumerator WaitOnOff(TutorialObjects phase)
    {
        yield return new WaitForSeconds(phase.waitOnOff);
        OnOff(phase.onOff);
    }

    /// <summary>
    /// The index points one past the phase on show, hence the minus one; the list must not be
    /// empty.
    /// </summary>
    public IEnumerator WaitOnOff() => WaitOnOff(tutorialPhases[Math.Clamp(currentPhaseIndex - 1, 0, tutorialPhases.Count - 1)]);

    public void Stop()
    {
        if (tutorialPhases.Count == 0) return;
        tutorialPhases[^1].interactionButton?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Removal belongs before Initiate, which counts the phases into totalPhases; an index outside
    /// the list is ignored.
    /// </summary>
    public void RemovePhase(int phaseIndex)
    {
        if (phaseIndex >= 0 && phaseIndex < tutorialPhases.Count) tutorialPhases.RemoveAt(phaseIndex);
    }
}
