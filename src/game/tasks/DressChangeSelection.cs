/*
 * Handles a one-time stop at the fitting room in one of two modes. OnTriggerEnter picks out who
 * may set it off and calls ActionFun, which either stops her, opens the panel through ShowDress
 * and passes the next checkpoint to UserSelection, or sends her on through OnChangeCloth. The
 * fired flag keeps a second arrival from repeating the step while the object waits to be removed.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The fitting-room spot: the self-walking mother stops and the change-dress panel opens, or,
/// once she has changed, she walks on to the next spot by herself.
/// </summary>
public class DressChangeSelection : Component, IContentCheck
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PlayerObject;
    public SceneObject? PositionSeter;
    public bool positionset;
    public bool rotationset;
    public bool joystickOff;
    public bool showDress;
    public bool changeDress;

    static GameManager? GM => GameManager.Instance;

    bool fired;

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        // An entrant tagged Player replaces PlayerObject; one tagged Parti1 leaves it as it was,
        // so the step then acts on the character already set there.
        if (obj.CompareTag("Player"))
        {
            PlayerObject = obj;
            ActionFun();
        }
        else if (obj.CompareTag("Parti1")) ActionFun();
    }

    public void ActionFun()
    {
        if (fired) return;
        fired = true;
        Checkpoint.ClearMarker(gameObject);
        if (showDress)
        {
            SelfWalk.Stop(PlayerObject);
            StartCoroutine(ShowDress());
        }
        if (changeDress) StartCoroutine(OnChangeCloth());
        Checkpoint.SetPlace(PlayerObject, PositionSeter, positionset, rotationset);
        if (joystickOff) GM?.PlayerControlsOff();
        if (showDress)
        {
            var selection = GM?.userCanvas?.GetComponent<UserSelection>();
            // In this mode the next checkpoint is not shown here but handed to the selection on
            // the user canvas.
            if (selection != null) selection.nextCheckPoint = NextCheckPoint;
            // The 2 s keep this component alive past the 0.5 s wait in ShowDress, which an earlier
            // removal would cut off.
            Destroy(gameObject, 2f);
        }
    }

    public void OnNextCheckPoint() => NextCheckPoint?.SetActive(true);

    public void onJoystick() => GM?.PlayerControlsOn();

    public IEnumerator ShowDress()
    {
        yield return new WaitForSeconds(0.5f);
        var gm = GM;
        gm?.userCanvas?.gameObject.SetActive(true);
        gm?.changeDressPanel?.gameObject.SetActive(true);
    }

    public IEnumerator OnChangeCloth()
    {
        // The destination is set 0.1 s before Resume, so she has somewhere to go when she starts
        // walking.
        SelfWalk.SetDestination(PlayerObject, NextCheckPoint);
        yield return new WaitForSeconds(0.1f);
        OnNextCheckPoint();
        SelfWalk.Resume(PlayerObject);
        Destroy(gameObject);
    }

    public IEnumerable<string> CheckContent()
    {
        // Equal flags mean both or neither, so one test covers the two mistakes and the flag's
        // value picks the message.
        if (showDress == changeDress) yield return showDress
            ? "sets both showDress and changeDress: she cannot stop for the panel and walk on at once"
            : "sets neither showDress nor changeDress";
        if (NextCheckPoint == null) yield return "has no NextCheckPoint";
    }
}
