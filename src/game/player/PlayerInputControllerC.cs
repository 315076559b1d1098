using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Keeps the sprint state and writes the walking or sprinting speed into <see cref="PlayerMove"/>.</summary>
public class PlayerInputControllerC : Component
{
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool sprint;
    public float moveVertical;
    public SceneObject? HandImage;
    public SceneObject? SprintHandImage;

    PlayerMove? move;

    protected override void Start() => move = GetComponent<PlayerMove>();

    float Speed { set { if (move != null) move.speed = value; } }

    protected override void Update()
    {
        float v = Input.GetAxis("Vertical");
        bool fire = Input.GetButtonDown("Fire1");

        if (sprint && Input.GetButtonUp("Sprint")) { sprint = false; Speed = walkSpeed; }
        if (sprint && (v < 0.02f || fire || Input.GetButtonUp(ShiftButton))) { sprint = false; Speed = walkSpeed; }
        if (fire) { sprint = false; Speed = 0f; }
        if (v < 0.02f && !sprint) Speed = walkSpeed;
        if (v > 0f && HandImage != null) HandImage.SetActive(false);
        moveVertical = v;

        if (sprint) { Speed = sprintSpeed; return; }
        // A sprint starts only from a nearly full forward push; its speed applies from the next frame.
        if (Input.GetButtonDown("Sprint") && v > 0.9f)
        {
            sprint = true;
            SprintHandImage?.SetActive(false);
        }
    }

    /// <summary>The left Shift key as the input layer names it.</summary>
    public const string ShiftButton = "LeftShift";
}
