/*
 * Moves an item into place as one timed sequence. PickOrDropItem, called by the trigger or
 * directly, starts Picking, which moves the camera and then keeps Pick on for DelayOnOff seconds.
 * While Pick is on, Update draws PickedItem towards DropItem frame by frame; when it goes off,
 * PickedItem is hidden and DropItem shown. The object destroys itself at the end of the sequence.
 */
using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// An object glides from where it lies into its place (a cup onto a table, a bag into a hand)
/// while the camera glides to a close view or swings to one side.
/// </summary>
public class PickDropitem : Component, ICheckpoint
{
    public SceneObject? PickedItem;
    public SceneObject? DropItem;
    public bool Pick;
    public AnimationClip? anim;
    public float DelayOnOff;
    public float ExtraDelay;
    public bool Right;
    public bool left;
    public SceneObject[] EnableObjects = [];
    public SceneObject[] DisableObjects = [];
    public Transform? Camlerp;
    public float lerpTime;
    public SceneObject? PlayerRotation;
    public AudioClip? Sound;

    static GameManager? GM => GameManager.Instance;

    public override void OnTriggerEnter(Collider other) => PickOrDropItem();

    public void PickOrDropItem()
    {
        // The collider's enabled state serves as the fired flag, for the trigger and direct calls
        // alike.
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            // Fires once.
            if (!box.enabled) return;
            box.enabled = false;
        }
        if (PlayerRotation != null && GM?.player is { } p) p.rotation = PlayerRotation.transform.rotation;
        StartCoroutine(Picking());
    }

    SceneObject? Camera => GM?.mainCamera?.gameObject;

    public IEnumerator Picking()
    {
        GM?.PlayerControlsOff();
        var glide = Camera?.GetComponent<CameraLerp>();
        if (Camlerp != null && glide != null)
        {
            glide.Pos = Camlerp;
            glide.time = lerpTime;
            glide.enabled = true;
        }
        // The camera moves run one after the other, a second each: with Camlerp and Right set, the
        // item appears at 2 s.
        if (Camlerp != null) yield return new WaitForSeconds(1f);
        if (Right)
        {
            Side<CameraMoveRight>();
            yield return new WaitForSeconds(1f);
        }
        if (left)
        {
            Side<CameraMoveLeft>();
            yield return new WaitForSeconds(1f);
        }
        PickedItem?.SetActive(true);
        if (Sound != null) SoundManager.Instance?.FX_PlaySound(Sound);
        Pick = true;
        if (anim != null) Poses.Play(GM?.player?.gameObject, anim);
        yield return new WaitForSeconds(DelayOnOff);
        Enables();
        Disables();
        Pick = false;
        // DropItem takes over at the exact target, which covers whatever gap the glide has left.
        PickedItem?.SetActive(false);
        DropItem?.SetActive(true);
        if (Camlerp != null)
        {
            yield return new WaitForSeconds(1f);
            glide?.CameraComeBack();
            yield return new WaitForSeconds(1f);
        }
        yield return new WaitForSeconds(ExtraDelay);
        Destroy(gameObject);
    }

    void Side<T>() where T : SideCameraMove
    {
        var cam = Camera;
        if (cam == null) return;
        // The following camera would compete with the side move for the same transform, so it goes
        // off first.
        var follow = cam.GetComponent<MainCamera>();
        if (follow != null) follow.enabled = false;
        var move = cam.GetComponent<T>();
        if (move != null) move.enabled = true;
    }

    public void Enables() => Checkpoint.SetAll(EnableObjects, true);

    public void Disables() => Checkpoint.SetAll(DisableObjects, false);

    protected override void Update()
    {
        if (!Pick || PickedItem == null || DropItem == null) return;
        // Share of the remaining way per frame: at 60 frames a second 2 / 60 is about 0.033,
        // leaving about 13% after one second. The clamp matters because LerpUnclamped would
        // overshoot on a frame longer than 0.5 s.
        float k = Mathf.Clamp01(2f * Time.deltaTime);
        var t = PickedItem.transform;
        var to = DropItem.transform;
        t.position = Mathf.LerpUnclamped(t.position, to.position, k);
        t.rotation = Quaternion.Normalize(Quaternion.Lerp(t.rotation, to.rotation, k));
    }
}
