/*
 * Swaps control between the player on foot and the family car, working on the objects held by
 * GameManager. A trigger entry calls the inherited Arrive, and ActionFun starts a coroutine for
 * each flag that is set. Those coroutines switch the character, cameras, controls and car physics
 * in timed steps, then activate NextCheckPoint and destroy this object. When AfterCheckpoint_rot
 * is set, the three that check it finish with the inherited TurnTowardsNext instead, which is
 * given onjoystic by name.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The checkpoint that puts the player into the family car or takes her out: to drive
/// (<see cref="carOn"/>, <see cref="carOff"/>) or to ride while the car drives itself
/// (<see cref="autoCarOn"/>, <see cref="autoCarOff"/>). The player is on foot, driving or riding;
/// each step moves her from one to another behind its timeline and then removes itself.
/// </summary>
public class CarEnableDisable : CheckpointTask
{
    public SceneObject? NextCheckPoint;
    public Transform? playerPosition;
    public bool carOn;
    public bool carOff;
    public bool traypick;
    public bool holdStretcher;
    public bool autoCarOn;
    public bool autoCarOff;
    public SceneObject[]? OnItems;
    public SceneObject[]? OffItems;
    public bool AfterCheckpoint_rot;
    public float rot_value;
    public bool cartutorial;

    static GameManager? GM => GameManager.Instance;

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("Player"))
        {
            if (ActionButton != null) PlayerObject = obj;
            Arrive();
        }
        // The player's car arriving at its destination.
        if (obj.CompareTag("Car")) Arrive();
    }

    public override void ActionFun()
    {
        // The flags below are tested independently, so several set together start several
        // coroutines side by side.
        BeginStep();
        if (carOn)
        {
            GM?.FadeInAndOut();
            StartCoroutine(OnCar());
        }
        if (carOff)
        {
            // High drag slows the car while CarOFF waits to make its body kinematic.
            if (CarBody is { } body) body.drag = 5f;
            Enable();
            Disable();
            StartCoroutine(CarOFF());
        }
        if (autoCarOn)
        {
            GM?.FadeInAndOut();
            StartCoroutine(AutoCarOn());
        }
        if (autoCarOff) StartCoroutine(AutoCarOff());
        if (cartutorial)
        {
            Enable();
            Disable();
        }
    }

    public void Enable()
    {
        if (OnItems == null) return;
        foreach (var o in OnItems) o?.SetActive(true);
    }

    public void Disable()
    {
        if (OffItems == null) return;
        foreach (var o in OffItems) o?.SetActive(false);
    }

    /// <summary>
    /// Hands over the target, the rotation value and the name of onjoystic, which gives the player
    /// her controls back.
    /// </summary>
    public void ChangePlayerRotation_towards_Nextcheckpoint() => TurnTowardsNext(NextCheckPoint, rot_value, nameof(onjoystic));

    public void onjoystic() => GM?.PlayerControlsOn();

    static Rigidbody? CarBody => GM?.Car?.GetComponent<Rigidbody>();
    static CarController? CarDriver => GM?.Car?.GetComponent<CarController>();

    /// <summary>Switches the on-screen car controls on or off (the canvas and its object).</summary>
    static void CarControls(bool on)
    {
        // The canvas object is switched along with the canvas component, so both have to be on for
        // the controls to show.
        var canvas = GM?.rccCanvas;
        if (canvas == null) return;
        canvas.enabled = on;
        canvas.gameObject.SetActive(on);
    }

    static void MinimapFollows(Transform? t)
    {
        var map = GM?.MiniMap?.GetComponent<MapCanvasController>();
        // A null target leaves the map following whatever it followed before.
        if (map != null && t != null) map.playerTransform = t;
    }

    /// <summary>
    /// Prefers the component on the manager's main camera; the static instance is a fallback, used
    /// only if Lives.InGame accepts it.
    /// </summary>
    static MainCamera? FollowCamera => GM?.mainCamera?.GetComponent<MainCamera>() ?? (Lives.InGame(MainCamera.Instance) ? MainCamera.Instance : null);

    static void PlayerCharacter(bool active) => GM?.player?.gameObject.SetActive(active);
    static void GameplayCamera(bool active) => GM?.mainCamera?.gameObject.SetActive(active);

    void PlacePlayer()
    {
        var player = GM?.player;
        // Without a playerPosition the player stays where she was.
        if (player == null || playerPosition == null) return;
        player.position = playerPosition.position;
        player.rotation = playerPosition.rotation;
    }

    public IEnumerator OnCar()
    {
        // The swap waits one second after the fade is started in ActionFun. Counting from the
        // start, the next checkpoint appears at about 1.5 s and this object goes at about 2 s.
        yield return new WaitForSeconds(1f);
        // The car is the body this checkpoint rides on.
        var body = GetComponentInParent<Rigidbody>();
        // The body is found by walking up from this object, so the checkpoint has to sit under the
        // car. Clearing isKinematic lets physics move the car again, and the low drag replaces the
        // 5 left by an earlier exit.
        if (body != null)
        {
            body.isKinematic = false;
            body.drag = 0.05f;
        }
        GM?.rccCamera?.SetActive(true);
        PlayerCharacter(false);
        MinimapFollows(GM?.Car?.transform);
        GameplayCamera(false);
        GM?.PlayerControlsOff();
        if (CarDriver is { } driver) driver.enabled = true;
        CarControls(true);
        yield return new WaitForSeconds(0.5f);
        NextCheckPoint?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        // Destruction comes last because this coroutine runs on the object being destroyed and
        // would end with it.
        Destroy(gameObject);
    }

    public IEnumerator CarOFF()
    {
        // Driving stops first, then the car has 0.2 s to slow under the raised drag before its
        // body is frozen as kinematic. The player appears at about 1 s.
        if (CarDriver is { } driver) driver.enabled = false;
        CarControls(false);
        yield return new WaitForSeconds(0.2f);
        if (CarBody is { } body) body.isKinematic = true;
        yield return new WaitForSeconds(0.8f);
        PlayerCharacter(true);
        var player = GM?.player?.gameObject;
        // The tray pose wins when both flags are set.
        if (traypick) Poses.SetBool(player, "TrayPick", true);
        else if (holdStretcher) Poses.SetBool(player, "holdstretcher", true);
        PlacePlayer();
        MinimapFollows(GM?.player);
        GameplayCamera(true);
        GM?.rccCamera?.SetActive(false);
        // On the turning path this coroutine neither restores controls, activates the next
        // checkpoint nor destroys the object, since the turn still needs this component.
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else
        {
            GM?.PlayerControlsOn();
            NextCheckPoint?.SetActive(true);
            Destroy(gameObject);
        }
    }

    /// <summary>
    /// Unlike OnCar, this leaves the car's body, its CarController and the on-screen car controls
    /// alone. The gameplay camera stays in use and simply follows the car.
    /// </summary>
    public IEnumerator AutoCarOn()
    {
        yield return new WaitForSeconds(1f);
        PlayerCharacter(false);
        GameplayCamera(true);
        // Her body is hidden in the car: the gameplay camera follows the car instead.
        FollowCamera?.Ride(GM?.Car?.transform);
        GM?.PlayerControlsOff();
        yield return new WaitForSeconds(0.5f);
        if (AfterCheckpoint_rot)
        {
            // The break skips the activation and destruction below, leaving this object alive for
            // the turn.
            ChangePlayerRotation_towards_Nextcheckpoint();
            yield break;
        }
        NextCheckPoint?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }

    public IEnumerator AutoCarOff()
    {
        // Waits a single frame, with no fade. The player is placed while still hidden, so she
        // appears already in position.
        yield return null;
        PlacePlayer();
        PlayerCharacter(true);
        MinimapFollows(GM?.player);
        GameplayCamera(true);
        // Passing null undoes the Ride call made in AutoCarOn, so the camera stops following the
        // car.
        FollowCamera?.Ride(null);
        if (AfterCheckpoint_rot) ChangePlayerRotation_towards_Nextcheckpoint();
        else
        {
            NextCheckPoint?.SetActive(true);
            GM?.PlayerControlsOn();
            Destroy(gameObject);
        }
    }
}
