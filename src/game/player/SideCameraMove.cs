using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A short swing of the gameplay camera to one side of the player and back, while the follow
/// camera rests. <see cref="CameraMoveLeft"/> and <see cref="CameraMoveRight"/> are its two sides.
/// </summary>
public abstract class SideCameraMove : Component
{
    public Transform? Target;
    public bool stop;
    public bool Once;
    public bool hold;
    public bool chat;
    public float waitTime = 1.5f;

    /// <summary>+1 orbits counter-clockwise seen from above (left), -1 the other way.</summary>
    protected abstract float Side { get; }

    /// <summary>Whether ending a held chat hold also clears <see cref="chat"/>.</summary>
    protected abstract bool ChatEndsWithHold { get; }

    MainCamera? Follow => GetComponent<MainCamera>();

    protected override void OnEnable()
    {
        var player = GameManager.Instance?.player;
        Target = player?.GetComponent<PlayerLookAt>()?.cameraTarget;
    }

    protected override void OnDisable() => Target = null;

    protected override void Update()
    {
        if (!Once)
        {
            CameraMove();
            Once = true;
        }
        if (hold || Target == null) return;
        float dt = Time.deltaTime;
        float dir = stop ? -1f : 1f;
        Target.position += Target.forward * (2f * dt * dir);
        Poses.RotateAround(transform, Target.position, Vector3.UnitY, Side * 80f * dt * dir);
        transform.position += transform.up * (1f * dt * dir);
        transform.position += transform.forward * (2f * dt * dir);
    }

    /// <summary>Starts the out, hold and back sequence.</summary>
    public void CameraMove() => StartCoroutine(MoveSequence());

    IEnumerator MoveSequence()
    {
        enabled = true;
        if (Follow != null) Follow.enabled = false;
        stop = false;
        yield return new WaitForSeconds(0.5f);
        stop = true;
        hold = true;
        if (chat) yield break;
        yield return new WaitForSeconds(waitTime);
        hold = false;
        yield return new WaitForSeconds(0.5f);
        stop = false;
        Once = false;
        enabled = false;
        if (Follow != null) Follow.enabled = true;
    }

    /// <summary>Ends a chat hold: the camera swings back and the follow camera takes over.</summary>
    public void FunStopChat() => StartCoroutine(StopChatSequence());

    IEnumerator StopChatSequence()
    {
        hold = false;
        stop = true;
        yield return new WaitForSeconds(0.5f);
        stop = false;
        Once = false;
        if (ChatEndsWithHold) chat = false;
        enabled = false;
        if (Follow != null) Follow.enabled = true;
    }
}
