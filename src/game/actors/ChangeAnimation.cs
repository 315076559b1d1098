/*
 * Poses and moves characters when a trigger is entered. OnTriggerEnter picks one of four
 * coroutines by the first flag set, in the order test, test1, test2, nursetest; Begin stores the
 * entering object in testSubject, and the coroutine works on it through the small helpers, then
 * destroys its own trigger object. With no flag set, the component acts on its own object instead:
 * a trigger copies NextDestinaion to doorpos, and Update steers the agent there. CheckContent
 * walks the same choice of modes and reports the references each would lack.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Acted steps without a checkpoint. On a trigger with a test mode it acts on whoever walks in:
/// turning, sitting, picking up, standing or typing, moved to an authored spot, switching the next
/// destination on. On a walking character without a mode it plays an animation at each trigger
/// and heads for its next destination; in level 22 a "Destination" trigger makes it celebrate.
/// </summary>
public class ChangeAnimation : Component, IContentCheck
{
    public AnimationClip? celebrate;
    public AnimationClip? PlayAnim;
    public Transform? NextDestinaion;
    public SceneObject[] OnObject = [];
    public SceneObject[] OffObject = [];
    /// <summary>
    /// Where Update sends the agent. While it is null the agent gets no orders from here; a trigger
    /// without a mode overwrites it with NextDestinaion.
    /// </summary>
    public Transform? doorpos;
    public NavMeshAgent? navagent;
    /// <summary>
    /// Written by Begin before a sequence starts. The helpers read it afresh at each step, so it
    /// has to stay valid for the whole sequence.
    /// </summary>
    public SceneObject? testSubject;
    public Transform? testSubjectPosition;
    public bool test;
    public bool test1;
    public bool test2;
    public bool nursetest;
    /// <summary>
    /// Only its presence counts: set, it enables the first half of Test, Test1 and Test2, as sit
    /// enables the second. With both, the halves run in that order; with neither, the sequence
    /// waits one frame and destroys its object.
    /// </summary>
    public SceneObject? turn;
    public SceneObject? sit;
    public SceneObject? player;
    public Transform? playerPosition;

    /// <summary>The level whose family celebrates at its "Destination" trigger.</summary>
    public const int CelebrationLevel = 22;

    protected override void Start()
    {
        navagent = GetComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        // The target is sent again each frame, so a doorpos that moves is followed. A disabled
        // agent is skipped.
        if (doorpos != null && navagent != null && navagent.isActiveAndEnabled) navagent.SetDestination(doorpos.position);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var entering = other.gameObject;
        // The flags exclude one another by order: with test and test2 both ticked, only Test runs.
        if (test) Begin(Test(), entering);
        else if (test1) Begin(Test1(), entering);
        else if (test2) Begin(Test2(), entering);
        else if (nursetest) Begin(OnNurseTest(), entering);
        else
        {
            doorpos = NextDestinaion;
            Poses.Play(gameObject, PlayAnim);
        }
        // Checked after either branch, so for a walker in level 22 celebrate is played after
        // PlayAnim on the same object. The tag is read from what was entered, not from this
        // object.
        if (entering.CompareTag("Destination") && GameManager.Instance is { } gm && gm.levelID == CelebrationLevel)
            Poses.Play(gameObject, celebrate);
    }

    void Begin(IEnumerator sequence, SceneObject subject)
    {
        testSubject = subject;
        StartCoroutine(sequence);
    }

    void SetBool(string name, bool value) => Poses.SetBool(testSubject, name, value);
    void NextOn() => NextDestinaion?.gameObject.SetActive(true);
    static void SetActive(SceneObject[] list, int index, bool on)
    {
        // An index past the end or an empty element is skipped quietly: asking for element 2 of a
        // two-element list does nothing, and the sequence goes on.
        if (index < list.Length) list[index]?.SetActive(on);
    }

    void MoveToSpot(bool rotation)
    {
        // Without a subject or a spot the character stays where it is and the sequence still
        // finishes.
        if (testSubject == null || testSubjectPosition == null) return;
        testSubject.transform.position = testSubjectPosition.position;
        if (rotation) testSubject.transform.rotation = testSubjectPosition.rotation;
    }

    void TurnToSpot()
    {
        if (testSubject != null && testSubjectPosition != null) testSubject.transform.rotation = testSubjectPosition.rotation;
    }

    /// <summary>Turn and move to the spot; sit down there.</summary>
    public IEnumerator Test()
    {
        yield return null;
        if (turn != null)
        {
            SetBool("Turn", true);
            yield return new WaitForSeconds(1.6f);
            // The move comes after the wait, so the turn has 1.6 seconds to play before the
            // character is placed exactly.
            MoveToSpot(rotation: true);
            NextOn();
            // With turn alone the sequence ends here. With sit as well it runs on for another 1.6
            // seconds, 3.2 in total, and NextOn is simply repeated.
            if (sit == null) { Destroy(gameObject); yield break; }
        }
        if (sit != null)
        {
            // Seated: the controller would otherwise push her out of the chair.
            if (testSubject?.GetComponent<CharacterController>() is { } cc) cc.enabled = false;
            SetBool("Sit", true);
            yield return new WaitForSeconds(1.6f);
            // Position only: the facing stays as the turning half left it, or as the character
            // came in when turn is empty.
            MoveToSpot(rotation: false);
            NextOn();
        }
        Destroy(gameObject);
    }

    /// <summary>Pick something up and turn to the spot; or, idle, pick once.</summary>
    public IEnumerator Test1()
    {
        yield return null;
        if (turn != null)
        {
            SetBool("Pick", true);
            yield return new WaitForSeconds(1f);
            // The objects are swapped one second into the picking pose, all within one frame, so
            // the change from OffObject to OnObject shows no gap.
            SetActive(OffObject, 0, false);
            SetActive(OnObject, 2, true);
            SetActive(OnObject, 0, true);
            // Element 1 is not switched on as an object; only its CharacterController is enabled.
            if (OnObject.Length > 1 && OnObject[1]?.GetComponent<CharacterController>() is { } cc) cc.enabled = true;
            TurnToSpot();
            SetBool("Pick", false);
            NextOn();
            if (sit == null) { Destroy(gameObject); yield break; }
        }
        if (sit != null)
        {
            SetBool("Idle", true);
            SetBool("Pick", true);
            yield return new WaitForSeconds(1f);
            SetActive(OnObject, 0, true);
            SetActive(OffObject, 0, false);
            SetBool("Pick", false);
        }
        Destroy(gameObject);
    }

    /// <summary>Stand up at the spot; walk off and hand over to the player.</summary>
    public IEnumerator Test2()
    {
        yield return null;
        if (turn != null)
        {
            // Position is set before the standing pose starts; the facing is left to the second
            // half, which calls TurnToSpot.
            MoveToSpot(rotation: false);
            SetBool("Stand", true);
            yield return new WaitForSeconds(0.3f);
            NextOn();
            if (sit == null) { Destroy(gameObject); yield break; }
        }
        if (sit != null)
        {
            TurnToSpot();
            SetBool("walk", true);
            yield return new WaitForSeconds(0.5f);
            SetBool("walk", false);
            if (player != null)
            {
                player.SetActive(true);
                if (playerPosition != null) player.transform.SetPositionAndRotation(playerPosition.position, playerPosition.rotation);
            }
            // There is no wait between switching the player on and hiding the acted character, so
            // both happen in the same frame and the scene is never without one of them.
            testSubject?.SetActive(false);
        }
        Destroy(gameObject);
    }

    /// <summary>A colleague turns to the desk and types.</summary>
    public IEnumerator OnNurseTest()
    {
        // This mode ignores turn, sit and the spot: it sets two poses, 1 and 1.5 seconds after the
        // trigger, and ends.
        yield return new WaitForSeconds(1f);
        SetBool("Turn90", true);
        yield return new WaitForSeconds(0.5f);
        SetBool("Type", true);
        Destroy(gameObject);
    }

    public IEnumerable<string> CheckContent()
    {
        bool anyTest = test || test1 || test2 || nursetest;
        // The pattern also fails on null, so a missing collider is reported just like one that is
        // not a trigger.
        if (anyTest && GetComponent<Collider>() is not { isTrigger: true }) yield return "a test mode needs a trigger volume on its object";
        if (!anyTest)
        {
            if (NextDestinaion == null) yield return "a walker (no test mode) needs NextDestinaion";
            if (GetComponent<NavMeshAgent>() == null) yield return "a walker (no test mode) needs a NavMeshAgent on its object";
            yield break;
        }
        // The first set mode is the one that runs.
        if (test && (turn != null || sit != null) && testSubjectPosition == null) yield return "test moves the subject to testSubjectPosition, which is empty";
        if (!test && test1)
        {
            // Three elements are needed because index 2 is the highest used. SetActive would pass
            // over a short list without a word, so this check is what makes it visible.
            if (turn != null && (OnObject.Length < 3 || OffObject.Length < 1)) yield return "test1 with turn switches OnObject elements 0 to 2 and OffObject element 0";
            if (sit != null && (OnObject.Length < 1 || OffObject.Length < 1)) yield return "test1 with sit switches OnObject element 0 and OffObject element 0";
            if (turn != null && testSubjectPosition == null) yield return "test1 with turn turns the subject to testSubjectPosition, which is empty";
        }
        if (!test && !test1 && test2 && (turn != null || sit != null) && testSubjectPosition == null)
            yield return "test2 moves or turns the subject to testSubjectPosition, which is empty";
        if (player != null && playerPosition == null) yield return "player is brought back at playerPosition, which is empty";
    }
}
