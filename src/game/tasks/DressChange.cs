/*
 * Runs a walking, stopping or uniform step for the mother, the children or both, chosen by seven
 * mode flags. The player's arrival goes through CheckpointTask to the button or straight to
 * ActionFun, while a child's arrival calls ActionFun directly; FireOnce lets just the first call
 * through. ActionFun applies the set modes in order, and the delayed ones continue in coroutines
 * on this component, which remove the object when they finish. CheckContent reports flag
 * combinations and empty references that the modes cannot work with.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A changing spot on the way: the mother walks there by herself, stops, and walks on or is given
/// back to the player; or the boy and the girl walk to their spots, change into uniform (behind a
/// fade reading "Changing Uniform..." if wanted) and walk on.
/// </summary>
public class DressChange : CheckpointTask, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PositionSeter;
    public bool positionset;
    public bool rotationset;
    public AnimationClip? ActionAnimation;
    public SceneObject[] onItems = [];
    public SceneObject[] offItems = [];
    public bool joystickOff;
    public bool playerGo;
    public bool playerStay;
    public bool playerBack;
    public bool nPCGo;
    public bool nPCStay;
    public bool nPCBack;
    public bool nPCDressChange;
    public SceneObject? boy;
    public SceneObject? boyDestination;
    public SceneObject? girl;
    public SceneObject? girlDestination;

    public const string ChangingText = "Changing Uniform...";

    static GameManager? GM => GameManager.Instance;

    /// <summary>
    /// The base method handles the Player tag and records her as PlayerObject. A child neither
    /// becomes PlayerObject nor waits for the action button.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        // The boy or the girl arriving on their own.
        if (other.CompareTag("AI_Bot")) ActionFun();
    }

    public override void ActionFun()
    {
        // Both children reach the spot; the step is taken once.
        if (!FireOnce()) return;
        if (ActionButton != null)
        {
            Checkpoint.HideActionButton(ActionButton);
            GM?.PlayerControlsOff();
        }
        // The modes are separate ifs, not alternatives, so one mode for the mother can run
        // together with one for the children, such as playerStay with nPCStay.
        if (playerGo)
        {
            SelfWalk.WalkTo(PlayerObject, NextCheckPoint);
            GM?.HideMap();
            Destroy(gameObject);
        }
        if (playerStay)
        {
            SelfWalk.Stop(PlayerObject);
            StartCoroutine(OnChangeCloth());
        }
        if (playerBack)
        {
            SelfWalk.GiveBack(PlayerObject);
            Destroy(gameObject);
        }
        if (nPCGo)
        {
            Walk(boy, boyDestination);
            Walk(girl, girlDestination);
            ObjectsChange();
            GM?.HideMap();
            Destroy(gameObject);
        }
        if (nPCStay)
        {
            Halt(boy, agentStays: false);
            Halt(girl, agentStays: false);
            ObjectsChange();
            StartCoroutine(OnNPCChangeCloth());
        }
        if (nPCBack)
        {
            Halt(boy, agentStays: true);
            Halt(girl, agentStays: true);
            GM?.ShowMap();
            Destroy(gameObject);
        }
        if (nPCDressChange)
        {
            // Without a Fader the uniforms still change, just with no fade to cover it.
            var fader = Fader.Instance;
            if (fader != null)
            {
                fader.Fade(FadeAction.FadeInAndOut);
                fader.waitTime = 1.7f;
            }
            StartCoroutine(OnNPCDressChange());
        }
        // Destroy does not end the method, so this still runs for the modes above that have
        // already asked for removal.
        Checkpoint.SetPlace(PlayerObject, PositionSeter, positionset, rotationset);
        if (joystickOff) GM?.PlayerControlsOff();
        // With both stay modes, or with nPCDressChange, the next checkpoint is held back here and
        // the coroutines show it. For playerStay with nPCStay that is 1 s later.
        if (!(playerStay && nPCStay) && !nPCDressChange) OnNextCheckPoint();
    }

    public void ObjectsChange()
    {
        Checkpoint.SetAll(onItems, true);
        Checkpoint.SetAll(offItems, false);
    }

    public void OnNextCheckPoint() => NextCheckPoint?.SetActive(true);

    public void onJoystick() => GM?.PlayerControlsOn();

    /// <summary>
    /// Counted from the stop, she gets her new destination and the checkpoint shows at 1 s, and she
    /// walks at 2 s. The destination is set while she still stands, so it is in place when Resume
    /// sets her off.
    /// </summary>
    public IEnumerator OnChangeCloth()
    {
        yield return new WaitForSeconds(1f);
        SelfWalk.SetDestination(PlayerObject, NextCheckPoint);
        OnNextCheckPoint();
        yield return new WaitForSeconds(1f);
        SelfWalk.Resume(PlayerObject);
        Destroy(gameObject);
    }

    /// <summary>
    /// The change and the walk start at once; the 1 s wait holds back just the next checkpoint and
    /// the removal. Halt cleared the walk pose before this began, so it is raised again here.
    /// </summary>
    public IEnumerator OnNPCChangeCloth()
    {
        foreach (var (kid, goal, uniform) in Kids())
        {
            PutOnUniform(kid, uniform);
            Walk(kid, goal);
            Poses.SetBool(kid, "walk", true);
        }
        yield return new WaitForSeconds(1f);
        OnNextCheckPoint();
        Destroy(gameObject);
    }

    /// <summary>
    /// The uniforms change 0.2 s in, the text clears at 1.7 s and the next checkpoint shows at 2.7
    /// s. The first two waits add up to the waitTime of 1.7 given to the fader in ActionFun, so
    /// change them together.
    /// </summary>
    public IEnumerator OnNPCDressChange()
    {
        yield return new WaitForSeconds(0.2f);
        Fader.Instance?.SetText(ChangingText);
        foreach (var (kid, _, uniform) in Kids()) PutOnUniform(kid, uniform);
        ObjectsChange();
        yield return new WaitForSeconds(1.5f);
        // The line goes as the screen clears; the label itself stays for the next fade's text.
        Fader.Instance?.SetText("");
        yield return new WaitForSeconds(1f);
        OnNextCheckPoint();
        Destroy(gameObject);
    }

    /// <summary>The children that are there, each with its destination and its uniform.</summary>
    IEnumerable<(SceneObject kid, SceneObject? goal, Texture? uniform)> Kids()
    {
        // A missing child is skipped, so a step with the boy alone yields one entry and the loops
        // that use this need no null check on the child.
        if (boy != null) yield return (boy, boyDestination, GM?.boy.uniformTexture);
        if (girl != null) yield return (girl, girlDestination, GM?.girl.uniformTexture);
    }

    static void Walk(SceneObject? kid, SceneObject? goal)
    {
        if (kid == null) return;
        SelfWalk.SetDestination(kid, goal);
        SelfWalk.SetWalking(kid, true);
    }

    static void Halt(SceneObject? kid, bool agentStays)
    {
        if (kid == null) return;
        Poses.SetBool(kid, "walk", false);
        // The control component goes off in both cases; agentStays decides about the NavMeshAgent
        // alone, which nPCBack keeps running and nPCStay turns off.
        if (kid.GetComponent<NavMeshControl>() is { } control) control.enabled = false;
        if (!agentStays && kid.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = false;
    }

    /// <summary>The uniform goes on the clothes material of the child's first child (its body).</summary>
    static void PutOnUniform(SceneObject kid, Texture? uniform)
    {
        if (kid.transform.childCount == 0) return;
        var body = kid.transform.GetChild(0).GetComponent<SkinnedMeshRenderer>();
        // The shared material is written, so any other renderer using it shows the uniform too.
        if (body?.sharedMaterial != null) body.sharedMaterial.mainTexture = uniform;
    }

    public IEnumerable<string> CheckContent()
    {
        int modes = new[] { playerGo, playerStay, playerBack, nPCGo, nPCStay, nPCBack, nPCDressChange }.Count(m => m);
        if (modes == 0) yield return "sets no mode (playerGo, playerStay, playerBack, nPCGo, nPCStay, nPCBack or nPCDressChange)";
        // The mother may have one mode at most: playerGo with playerBack counts 2 and is reported,
        // while playerStay with nPCStay counts 1 in each group and passes.
        if ((playerGo ? 1 : 0) + (playerStay ? 1 : 0) + (playerBack ? 1 : 0) > 1)
            yield return "sets more than one of playerGo, playerStay and playerBack: she cannot walk on and stop at the same spot";
        if ((nPCGo ? 1 : 0) + (nPCStay ? 1 : 0) + (nPCBack ? 1 : 0) > 1)
            yield return "sets more than one of nPCGo, nPCStay and nPCBack: the children cannot walk on and stop at the same spot";
        if ((playerGo || playerStay) && NextCheckPoint == null) yield return "playerGo and playerStay walk her to NextCheckPoint, which is empty";
        if ((nPCGo || nPCStay || nPCBack || nPCDressChange) && boy == null && girl == null)
            yield return "an nPC mode needs the boy or the girl";
        if ((nPCGo || nPCStay) && ((boy != null && boyDestination == null) || (girl != null && girlDestination == null)))
            yield return "nPCGo and nPCStay walk each child to its own destination (boyDestination, girlDestination)";
        // The go and back modes are excused here because they can end the step with nothing
        // further to show; playerGo does need a destination, but that is checked above.
        if (!playerGo && !playerBack && !nPCGo && !nPCBack && NextCheckPoint == null) yield return "has no NextCheckPoint";
    }
}
