using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The chicken-yard chores, one per checkpoint: call the chickens (they stop wandering and run to her),
/// throw the feed (the grains land in three handfuls) and let them eat (the grains go in three bites).
/// The chicken camera can take the view from the call to the end of the meal.
/// </summary>
public class Poultry : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckpoint;
    public SceneObject? PositionSetter;
    public bool positionset;
    public bool rotationset;
    public SceneObject[] OnItems = [];
    public SceneObject[] OffItems = [];
    public AnimationClip? ActionAnimation;
    public bool joystickOff;
    public bool callChicken;
    public bool throwFeed;
    public bool eatFood;
    public SceneObject? chicken;
    public Camera? chickenCamera;
    public SceneObject? chicken1;
    public SceneObject? chicken2;

    /// <summary>The grains of a throw: three handfuls, each four on the tray and three beside it.</summary>
    public static readonly int[][] Handfuls =
    [
        [0, 1, 2, 3, 12, 13, 14],
        [4, 5, 6, 7, 15, 16, 17],
        [8, 9, 10, 11, 18, 19, 20],
    ];

    /// <summary>The grains each bite takes.</summary>
    public static readonly int[][] Bites = [[0, 1, 2, 3], [4, 5, 6, 7], [8, 9, 10, 11]];

    static GameManager? GM => GameManager.Instance;

    public override void ActionFun()
    {
        Checkpoint.Release(ActionButton, Press);
        StopMarker();
        GM?.PlayerControlsOff();
        Checkpoint.HideActionButton(ActionButton);
        Poses.Play(PlayerObject, ActionAnimation);
        Checkpoint.SetPlace(PlayerObject, PositionSetter, positionset, rotationset);
        if (callChicken)
        {
            if (chickenCamera != null)
            {
                chickenCamera.gameObject.SetActive(true);
                GM?.mainCamera?.gameObject.SetActive(false);
            }
            Call(chicken);
            if (chicken1 != null && chicken2 != null)
            {
                Call(chicken1);
                Call(chicken2);
            }
        }
        if (throwFeed) Poses.SetBool(PlayerObject, "throwfeed", true);
        if (eatFood) Poses.SetBool(chicken, "eat", true);
        Invoke(nameof(ObjectsChange), 1f);
    }

    /// <summary>
    /// The marker goes out: a sparkle stops, a ring (which has no sparkle to stop) is hidden, so it
    /// does not glow on through the chore.
    /// </summary>
    void StopMarker()
    {
        if (transform.childCount == 0) return;
        var marker = transform.GetChild(0).gameObject;
        if (marker.GetComponent<ParticleSystem>() is { } sparkle) sparkle.Stop();
        else marker.SetActive(false);
    }

    /// <summary>From wandering to running to her: the wander loop stops, the run to the destination starts.</summary>
    static void Call(SceneObject? hen)
    {
        if (hen == null) return;
        var run = hen.GetComponent<NavMeshControl>();
        if (run != null) run.enabled = true;
        var wander = hen.GetComponent<ChickenControl>();
        if (wander != null) wander.enabled = false;
    }

    public void ObjectsChange()
    {
        if (joystickOff) GM?.PlayerControlsOff();
        if (callChicken) StartCoroutine(CallChicken());
        if (throwFeed) StartCoroutine(ThrowFeed());
        if (eatFood) StartCoroutine(EatFood());
    }

    public IEnumerator CallChicken()
    {
        Switch(OnItems, [0], true);
        yield return new WaitForSeconds(1f);
        OnNextCheckpoint();
        Destroy(gameObject);
    }

    public IEnumerator ThrowFeed()
    {
        foreach (var handful in Handfuls)
        {
            yield return new WaitForSeconds(1f);
            Switch(OnItems, handful, true);
        }
        yield return new WaitForSeconds(0.2f);
        Poses.SetBool(PlayerObject, "throwfeed", false);
        yield return new WaitForSeconds(0.2f);
        OnNextCheckpoint();
        Destroy(gameObject);
    }

    public IEnumerator EatFood()
    {
        foreach (var bite in Bites)
        {
            yield return new WaitForSeconds(1f);
            Switch(OffItems, bite, false);
        }
        yield return new WaitForSeconds(0.2f);
        Poses.SetBool(chicken, "eat", false);
        OnNextCheckpoint();
        if (chickenCamera != null)
        {
            GM?.mainCamera?.gameObject.SetActive(true);
            chickenCamera.gameObject.SetActive(false);
        }
        Destroy(gameObject);
    }

    static void Switch(SceneObject[] items, int[] indices, bool active)
    {
        foreach (int i in indices)
            if (i < items.Length) items[i]?.SetActive(active);
    }

    public void OnNextCheckpoint() => NextCheckpoint?.SetActive(true);

    public void OnJoystick() => GM?.PlayerControlsOn();

    public IEnumerable<string> CheckContent()
    {
        var chores = new[] { (nameof(callChicken), callChicken), (nameof(throwFeed), throwFeed), (nameof(eatFood), eatFood) }
            .Where(c => c.Item2).Select(c => c.Item1).ToList();
        if (chores.Count == 0) yield return "sets no chore (callChicken, throwFeed or eatFood)";
        if (chores.Count > 1) yield return $"sets {string.Join(" and ", chores)}: one checkpoint runs one chore, and the first to end removes it";
        if (NextCheckpoint == null) yield return "has no NextCheckpoint";
        if (OnItems.Any(o => o == null)) yield return "OnItems has an empty slot";
        if (OffItems.Any(o => o == null)) yield return "OffItems has an empty slot";
        if (throwFeed && OnItems.Length < 21) yield return $"throwFeed needs 21 grains in OnItems (has {OnItems.Length})";
        if (eatFood && OffItems.Length < 12) yield return $"eatFood needs the 12 grains in OffItems (has {OffItems.Length})";
        if ((callChicken || eatFood) && chicken == null) yield return $"{chores.FirstOrDefault()} needs the chicken";
        if (callChicken)
            foreach (var hen in new[] { chicken, chicken1, chicken2 })
                if (hen != null && hen.GetComponent<NavMeshControl>() is not { Destination: not null })
                    yield return $"callChicken: {hen.name} needs a NavMeshControl with a Destination to run to";
    }
}
