/*
 * Takes the player's controls on arrival, plays a hand or face wash and then opens the way on.
 * OnTriggerEnter records who entered and ActionFun starts one of two coroutines, which hold the
 * washing pose for WashTime. They finish either by showing NextCheckPoint and removing this
 * object, or, with AfterCheckpoint_rot, by leaving that to Checkpoint.TurnTowardsNext.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The washing checkpoint: on arrival the character washes her hands or her face for 2 s, then the next checkpoint follows.</summary>
public class FreshUp : Component, ICheckpoint
{
    public SceneObject? NextCheckPoint;
    public SceneObject? PlayerObject;
    public SceneObject? PositionSeter;
    public bool positionset;
    public bool rotationset;
    public bool handwash;
    public bool facewash;
    public bool AfterCheckpoint_rot;
    public float rot_value;
    public bool positionset_for_rotation;
    public SceneObject? Position_befor_rotaion;

    /// <summary>How long one wash takes.</summary>
    public const float WashTime = 2f;

    static GameManager? GM => GameManager.Instance;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        PlayerObject = other.gameObject;
        ActionFun();
    }

    public void ActionFun()
    {
        Checkpoint.ClearMarker(gameObject);
        GM?.PlayerControlsOff();
        // The hand wash is tested first, so it wins when both flags are set.
        if (handwash) StartCoroutine(OnHandWash());
        else if (facewash) StartCoroutine(OnFaceWash());
        Checkpoint.SetPlace(PlayerObject, PositionSeter, positionset, rotationset);
    }

    public IEnumerator OnHandWash()
    {
        Poses.SetBool(PlayerObject, "washhand", true);
        yield return new WaitForSeconds(WashTime);
        Poses.SetBool(PlayerObject, "washhand", false);
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else
        {
            OnNextCheckPoint();
            Destroy(gameObject);
        }
    }

    public IEnumerator OnFaceWash()
    {
        Poses.SetBool(PlayerObject, "washface", true);
        yield return new WaitForSeconds(WashTime);
        Poses.SetBool(PlayerObject, "washface", false);
        if (AfterCheckpoint_rot)
        {
            ChangePlayerRotation_towards_Nextcheckpoint();
            // The turn takes over the controls, the next checkpoint and the removal, so the plain
            // ending below must not run as well.
            yield break;
        }
        GM?.PlayerControlsOn();
        // Her controls are back at 2 s and the next checkpoint shows at 2.2 s.
        yield return new WaitForSeconds(0.2f);
        OnNextCheckPoint();
        Destroy(gameObject);
    }

    public void OnNextCheckPoint() => NextCheckPoint?.SetActive(true);

    public void ChangePlayerRotation_towards_Nextcheckpoint()
    {
        // The move comes before the turn, so she turns on the spot she will set off from. Without
        // the flag or the marker object she turns where she stands.
        if (PlayerObject != null && positionset_for_rotation && Position_befor_rotaion != null)
            PlayerObject.transform.position = Position_befor_rotaion.transform.position;
        Checkpoint.TurnTowardsNext(this, PlayerObject, NextCheckPoint, rot_value, nameof(OnJoyStick));
    }

    public void OnJoyStick() => GM?.PlayerControlsOn();
}
