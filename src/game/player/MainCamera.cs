using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The follow camera: orbits the player under drags, keeps behind her, pulls in front of walls,
/// and turns her to its own heading while the joystick is deflected.
/// </summary>
public class MainCamera : Component
{
    public static MainCamera? Instance;

    public Transform? target;
    public float targetHeight = 1.2f;
    public float targetSide = -0.15f;
    public float distance = 4f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 70f;
    public float x;
    public float y;
    public float walldistance = 0.2f;
    public float[] LevelRotation = Array.Empty<float>();
    public bool Rotate;
    public float startx;
    public float Finlx;
    public float Timepassed;
    public float TotalTime;

    protected override void Awake()
    {
        Instance = this;
        RemoveJerk();
        if (LevelRotation.Length == 0) LevelRotation = LevelRegistry.SpawnHeadings(LevelRegistry.Roots(LevelRegistry.SceneOf(this)));
        int level = SavedData.CurrentLevel;
        if (level >= 0 && level < LevelRotation.Length) x = LevelRotation[level];
        y = 0f;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.constraints = RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Places the camera for the current yaw, pitch and target at once.</summary>
    public void RemoveJerk() => Place();

    void Place()
    {
        if (target == null) return;
        var r = Mathf.Euler(y, x, 0f);
        transform.rotation = r;
        transform.position = target.position - Vector3.Transform(new Vector3(targetSide, 0f, 1f), r) * distance
                             + new Vector3(0f, targetHeight, 0f);
    }

    protected override void Update()
    {
        if (target == null) return;
        x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
        y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Place();

        // The look point is offset in world space, as the camera rig always has been.
        var t = target.position;
        var from = new Vector3(t.X - targetSide, t.Y + targetHeight, t.Z);
        if (Physics.Linecast(from, transform.position, out var hit) && hit.collider != null && hit.collider.gameObject.CompareTag("Wall"))
            transform.position = hit.point + hit.normal * walldistance;
    }

    protected override void LateUpdate()
    {
        if (Rotate)
        {
            if (Timepassed < TotalTime)
            {
                Timepassed += Time.deltaTime;
                x = Mathf.Lerp(startx, Finlx, Timepassed / TotalTime);
            }
            else Rotate = false;
        }
        if (target != null && (Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f))
            target.rotation = Mathf.Euler(0f, x, 0f);
    }

    /// <summary>Glides the camera back behind the player after she has been turned.</summary>
    public void CameraRotaionWithPlayer() => StartRotation();

    public void StartRotation()
    {
        if (Rotate) return;
        while (x < 0f) x += 360f;
        startx = x;
        Timepassed = 0f;
        Rotate = true;
        // A plain numeric sweep, not the shortest turn.
        Finlx = target != null ? target.eulerAngles.Y : x;
    }
}
