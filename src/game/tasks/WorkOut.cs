/*
 * Drives a hold-to-exercise checkpoint through trigger, button and frame callbacks. When the
 * player enters, the volume either completes at once, if it has no button, or binds its press and
 * release handlers to that button. The first press runs the one-time activation, and every press
 * stages the scene and sets `exercise`, the flag that lets `Update` add to the fill. Release
 * clears the flag but leaves the fill alone, so holding again continues from there. At a full bar
 * `Update` restores the main camera, releases the next checkpoint and destroys the object, which
 * also unbinds the button.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The exercise checkpoint: while the player holds the action button she exercises in front of the
/// exercise camera and the level's progress bar fills (ten seconds of holding fill it); releasing
/// pauses the bar. A full bar ends the exercise and releases the next checkpoint.
/// </summary>
public class WorkOut : Component, ICheckpoint
{
    /// <summary>
    /// Null here means there is nothing to press: entering the volume completes the checkpoint.
    /// </summary>
    Button? ICheckpoint.PressButton => ActionButton;
    // The exercise bar fills while the workout button is held.
    bool ICheckpoint.HoldsButton => true;

    public SceneObject? NextCheckpoint;
    public SceneObject? PlayerObject;
    public SceneObject? PositionSetter;
    public Camera? actionCamera;
    public SceneObject? exerciseInfo;
    public Button? ActionButton;
    public bool joystickOff;
    public bool exercise;
    public bool Jog;
    public bool Lunges;
    public bool Squats;
    public bool dips;
    public bool stepUps;
    public bool AfterCheckpoint_rot;
    public float rot_value;

    /// <summary>Share of the bar filled per second of holding.</summary>
    public const float FillRate = 0.1f;

    static GameManager? GM => GameManager.Instance;

    /// <summary>
    /// Stays true across releases, so `ActionFun` runs on the first press only, while the staging
    /// is repeated on each one.
    /// </summary>
    bool pressedOnce;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        PlayerObject = other.gameObject;
        if (ActionButton == null)
        {
            ActionFun();
            return;
        }
        Bind();
        ActionButton.gameObject.SetActive(true);
        exerciseInfo?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (ActionButton == null) return;
        // Pressing the button switches this volume off, which reads as leaving it; the player cannot
        // walk away while she holds the button, so only a real departure hides it.
        if (exercise) return;
        Checkpoint.HideActionButton(ActionButton);
        exerciseInfo?.SetActive(false);
    }

    protected override void OnDestroy() => Unbind();

    public void ActionFun()
    {
        var marker = GetComponent<MapMarker>();
        if (marker != null) marker.isActive = false;
        if (joystickOff) GM?.PlayerControlsOff();
        if (NextCheckpoint == null) GM?.LevelComplete();
        // With a button this is only the start of the exercise, so releasing the next checkpoint
        // and destroying this one are left to `Update`. Without one, both happen right here.
        if (ActionButton != null)
        {
            SetRootMotion(true);
            return;
        }
        OnNextCheckpoint();
        Destroy(gameObject);
    }

    public void OnPointerDownDelegate()
    {
        exercise = true;
        var gm = GM;
        gm?.PlayerControlsOff();
        gm?.HideMap();
        var box = GetComponent<BoxCollider>();
        // Stops the volume from triggering while she is moved and exercising; release turns it
        // back on. `exercise` is already true by now, so the exit this causes does not hide the
        // button.
        if (box != null) box.enabled = false;
        fixPosition();
        ChildOff();
        gm?.progressBar?.gameObject.SetActive(true);
        actionCamera?.gameObject.SetActive(true);
        gm?.mainCamera?.gameObject.SetActive(false);
        exerciseInfo?.SetActive(false);
        foreach (var name in ChosenExercises()) Poses.SetBool(PlayerObject, name, true);
    }

    public void OnPointerUpDelegate()
    {
        // Only the flag stops the filling. The shared filler keeps its amount: after four seconds
        // of holding it stays near 0.4, and about six more are needed.
        exercise = false;
        GM?.ShowMap();
        ChildOn();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = true;
        exerciseInfo?.SetActive(true);
        foreach (var name in ChosenExercises()) Poses.SetBool(PlayerObject, name, false);
    }

    /// <summary>
    /// These names are the animator's bool parameters and must match the table in `Update`, which
    /// finds the running exercise by them. A new exercise has to be added in both places.
    /// </summary>
    IEnumerable<string> ChosenExercises()
    {
        if (Jog) yield return "jog";
        if (Lunges) yield return "lunges";
        if (Squats) yield return "squats";
        if (stepUps) yield return "stepups";
        if (dips) yield return "dips";
    }

    protected override void Update()
    {
        if (!exercise) return;
        var gm = GM;
        var filler = gm?.progressFiller;
        if (gm == null || filler == null) return;
        if (filler.fillAmount < 1f) filler.fillAmount = Mathf.Clamp01(filler.fillAmount + FillRate * Time.deltaTime);
        // The exact comparison works because `Clamp01` caps the sum: 0.999 plus a 0.002 step (0.02
        // s at `FillRate`) gives exactly 1.
        if (filler.fillAmount != 1f) return;

        gm.progressBar?.gameObject.SetActive(false);
        SetRootMotion(false);
        gm.mainCamera?.gameObject.SetActive(true);
        actionCamera?.gameObject.SetActive(false);
        Checkpoint.HideActionButton(ActionButton);
        ChildOff();
        var animator = Poses.AnimatorOf(PlayerObject);
        // The flag beside each name tells whether controls and map come back here; squats and dips
        // leave that out.
        foreach (var (name, controlsBack) in new[] { ("jog", true), ("lunges", true), ("squats", false), ("stepups", true), ("dips", false) })
        {
            if (animator == null || !animator.GetBool(name)) continue;
            animator.SetBool(name, false);
            OnNextCheckpoint();
            if (controlsBack)
            {
                gm.PlayerControlsOn();
                gm.ShowMap();
            }
        }
        // The filler belongs to the game manager, so it is emptied for the next user of the bar.
        filler.fillAmount = 0f;
        Destroy(gameObject);
    }

    public void fixPosition()
    {
        if (PositionSetter == null || PlayerObject == null) return;
        PlayerObject.SetActive(false);
        Checkpoint.Place(PlayerObject, PositionSetter, true);
        PlayerObject.SetActive(true);
    }

    /// <summary>
    /// Brings back the first child only, whereas `ChildOff` hides them all.
    /// </summary>
    public void ChildOn()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(true);
    }

    public void ChildOff()
    {
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
    }

    public void OnNextCheckpoint()
    {
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else NextCheckpoint?.SetActive(true);
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint() =>
        Checkpoint.TurnTowardsNext(this, PlayerObject, NextCheckpoint, rot_value, nameof(OnJoystick));

    /// <summary>
    /// Handed to `TurnTowardsNext` by name, so it must remain a method of this class.
    /// </summary>
    public void OnJoystick() => GM?.PlayerControlsOn();

    void SetRootMotion(bool on)
    {
        var animator = Poses.AnimatorOf(PlayerObject);
        if (animator != null) animator.applyRootMotion = on;
    }

    // ------------------------------------------------------------------ the hold button

    // The button reports its press and release to the checkpoint that showed it, and to no other.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, WorkOut> holder = new();
    /// <summary>
    /// Kept so that `Unbind` removes the same delegates `Bind` added.
    /// </summary>
    Action? down, up;

    void Bind()
    {
        var button = ActionButton!;
        if (holder.TryGetValue(button, out var current))
        {
            // Entering again while still bound must not add the listeners twice, or one press
            // would be handled twice.
            if (current == this) return;
            current.Unbind();
        }
        var trigger = button.GetComponent<EventTrigger>() ?? button.gameObject.AddComponent<EventTrigger>();
        down ??= Press;
        up ??= OnPointerUpDelegate;
        trigger.pointerDown.AddListener(down);
        trigger.pointerUp.AddListener(up);
        holder.AddOrUpdate(button, this);
    }

    void Unbind()
    {
        var button = ActionButton;
        // Only the current holder may unbind; a checkpoint whose button was taken over leaves the
        // new holder's entry and listeners untouched. `ActionButton` must therefore not be swapped
        // while bound, since the table is looked up by it.
        if (button == null || !holder.TryGetValue(button, out var current) || current != this) return;
        holder.Remove(button);
        var trigger = button.Alive ? button.GetComponent<EventTrigger>() : null;
        if (trigger == null) return;
        if (down != null) trigger.pointerDown.RemoveListener(down);
        if (up != null) trigger.pointerUp.RemoveListener(up);
    }

    /// <summary>A press: the first one fires the checkpoint, every one starts the exercise.</summary>
    void Press()
    {
        if (!pressedOnce)
        {
            pressedOnce = true;
            ActionFun();
        }
        OnPointerDownDelegate();
    }
}
