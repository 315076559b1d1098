using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Drives a car on its rigid body: the engine pushes it up to a top speed, the front wheels steer
/// it along a bicycle-model arc, the brake pedal and the hand brake slow it, a held brake at a
/// standstill reverses, the tyres hold it sideways (the hand brake lets the rear slide), and the
/// wheels spin with the speed. The body sways on its springs: it dips under braking, squats when
/// pulling away, leans out of turns and settles. Walls, cars and the house stop it through its
/// colliders; the physics step resolves the contacts after this has set the velocity.
///
/// With <see cref="canControl"/> it reads the player's inputs (<see cref="CarInput"/>); without it,
/// code sets <see cref="throttleInput"/>, <see cref="steerInput"/>, <see cref="brakeInput"/> and
/// <see cref="handbrakeInput"/> (the self-driving controller does). Disabled, it leaves the car
/// to roll under its body's drag and friction.
/// </summary>
public sealed class CarController : Component
{
    public float acceleration = 4.5f;
    public float topSpeed = 15f;
    public float reverseSpeed = 4.5f;
    public float brakeDeceleration = 9f;
    public float handbrakeDeceleration = 5f;
    /// <summary>Deceleration while neither the gas nor the brakes are used.</summary>
    public float rollingResistance = 0.6f;
    public float maxSteerAngle = 34f;
    /// <summary>The wheels' lock at top speed: steering gets calmer as the car goes faster.</summary>
    public float steerAngleAtTopSpeed = 11f;
    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float steerSpeed = 150f;
    public float wheelBase = 2.7f;
    public float wheelRadius = 0.33f;
    /// <summary>How quickly sideways sliding dies out (1/s); the hand brake uses <see cref="handbrakeGrip"/>.</summary>
    public float grip = 10f;
    public float handbrakeGrip = 1.5f;

    /// <summary>Wheel pivots: the front ones steer and spin, the rear ones spin (a locked hand brake stops them).</summary>
    public Transform[]? frontWheels;
    public Transform[]? rearWheels;
    /// <summary>The sprung body that sways and settles; the wheels stay on the ground.</summary>
    public Transform? body;
    /// <summary>Bumper to bumper; the kerb ahead is felt just beyond it.</summary>
    public float length = 4.3f;
    /// <summary>The highest kerb the wheels climb.</summary>
    public float stepHeight = 0.3f;
    public float pitchPerAcceleration = 0.55f;
    public float rollPerAcceleration = 0.45f;

    /// <summary>Reads the player's inputs; off, the inputs below are set by code.</summary>
    public bool canControl = true;
    /// <summary>-1 (full reverse) .. 1 (full gas).</summary>
    public float throttleInput;
    /// <summary>-1 (left) .. 1 (right).</summary>
    public float steerInput;
    /// <summary>0 .. 1.</summary>
    public float brakeInput;
    public bool handbrakeInput;

    /// <summary>Speed along the car's heading, units per second (negative in reverse).</summary>
    public float speed { get; private set; }
    public float speedKmh => speed * 3.6f;
    /// <summary>Current angle of the front wheels, degrees (positive to the right).</summary>
    public float steerAngle { get; private set; }
    /// <summary>How far the wheels have turned, degrees.</summary>
    public float wheelSpin { get; private set; }
    /// <summary>The body's sway: pitch (nose down positive), roll, and heave in units.</summary>
    public Vector3 bodySway => new(pitch, roll, heave);

    Rigidbody? rb;
    Vector3 bodyBase;
    Quaternion bodyBaseRotation = Quaternion.Identity;
    bool haveBase;
    float pitch, pitchVel, roll, rollVel, heave, heaveVel;
    float lastSpeed, lastVertical;
    Quaternion[]? frontBase, rearBase;
    RaycastHit[] kerbHits = new RaycastHit[8];

    public Rigidbody? Body => rb ??= GetComponent<Rigidbody>();

    /// <summary>The wheels' lock at a speed: calmer the faster the car goes.</summary>
    public float LockAt(float speed) => Mathf.Lerp(maxSteerAngle, steerAngleAtTopSpeed, MathF.Abs(speed) / MathF.Max(topSpeed, 0.1f));

    /// <summary>The tightest circle the car's middle can drive at a speed, at full lock.</summary>
    public float TurningRadius(float speed) => wheelBase / MathF.Tan(MathF.Max(LockAt(speed), 1f) * Mathf.Deg2Rad);

    protected internal override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        CaptureBase();
        // A car put down drops onto its springs.
        heave = 0.06f;
    }

    void CaptureBase()
    {
        if (haveBase) return;
        haveBase = true;
        if (body != null) { bodyBase = body.localPosition; bodyBaseRotation = body.localRotation; }
        frontBase = frontWheels?.Select(w => w?.localRotation ?? Quaternion.Identity).ToArray();
        rearBase = rearWheels?.Select(w => w?.localRotation ?? Quaternion.Identity).ToArray();
    }

    void ReadPlayer()
    {
        float gas = Math.Clamp(Input.GetAxis(CarInput.Gas), 0f, 1f);
        float pedal = Math.Clamp(Input.GetAxis(CarInput.Brake), 0f, 1f);
        steerInput = Math.Clamp(Input.GetAxis(CarInput.Steer), -1f, 1f);
        handbrakeInput = Input.GetButton(CarInput.Handbrake);
        if (pedal > 0.05f && gas < 0.05f && speed < 0.3f) { throttleInput = -pedal; brakeInput = 0f; }
        else if (gas > 0.05f && speed < -0.3f) { throttleInput = 0f; brakeInput = gas; }
        else { throttleInput = gas; brakeInput = pedal; }
    }

    protected internal override void FixedUpdate()
    {
        var b = Body;
        float dt = Time.fixedDeltaTime;
        if (canControl) ReadPlayer();
        if (b == null || b.isKinematic) { speed = 0; Sway(dt, 0, 0, 0); return; }

        var fwd = Flat(transform.forward);
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        var v = b.velocity;
        float vf = Vector3.Dot(v, fwd), vl = Vector3.Dot(v, right);

        float lockAngle = LockAt(vf);
        steerAngle = Mathf.MoveTowards(steerAngle, Math.Clamp(steerInput, -1f, 1f) * lockAngle, steerSpeed * dt);

        float th = Math.Clamp(throttleInput, -1f, 1f);
        float a = 0f;
        // Full pull up to nine tenths of the top speed, fading to nothing at it.
        if (th > 0f) a = acceleration * th * Mathf.Clamp01((topSpeed - vf) / (0.1f * topSpeed));
        else if (th < 0f) a = 0.8f * acceleration * th * Mathf.Clamp01((reverseSpeed + vf) / (0.1f * reverseSpeed));
        float decel = brakeDeceleration * Mathf.Clamp01(brakeInput)
                      + (handbrakeInput ? handbrakeDeceleration : 0f)
                      + (MathF.Abs(th) < 0.01f ? rollingResistance : 0f);
        vf += a * dt;
        vf = Mathf.MoveTowards(vf, 0f, decel * dt);
        vf = Math.Clamp(vf, -reverseSpeed, topSpeed);
        vl *= MathF.Exp(-(handbrakeInput ? handbrakeGrip : grip) * dt);

        float yawRate = vf / MathF.Max(wheelBase, 0.1f) * MathF.Tan(steerAngle * Mathf.Deg2Rad);
        if (handbrakeInput) yawRate *= 1.25f;
        float vy = v.Y;
        // A kerb ahead: the front (or, backing, the rear) wheels ride up onto it.
        float ahead = MathF.Sign(vf) * (length / 2f + 0.25f + MathF.Abs(vf) * dt * 2f);
        if (MathF.Abs(vf) > 0.05f && KerbAt(transform.position + fwd * ahead) is float kerb)
        {
            float rise = kerb - transform.position.Y;
            if (rise > 0.005f) vy = MathF.Max(vy, MathF.Min(rise / dt, 2.5f) - Physics.gravity.Y * dt);
        }
        b.velocity = fwd * vf + right * vl + new Vector3(0, vy, 0);
        var w = b.angularVelocity;
        b.angularVelocity = new Vector3(w.X, yawRate, w.Z);

        float longAcc = (vf - lastSpeed) / dt;
        float landing = v.Y - lastVertical;
        lastSpeed = vf;
        lastVertical = v.Y;
        speed = vf;
        wheelSpin = (wheelSpin + vf / MathF.Max(wheelRadius, 0.05f) * Mathf.Rad2Deg * dt) % 360f;
        Sway(dt, longAcc, vf * yawRate, landing > 2f ? landing : 0f);
    }

    /// <summary>Springs the body towards the lean the accelerations ask for, and turns the wheels.</summary>
    void Sway(float dt, float longAcc, float latAcc, float landing)
    {
        const float stiffness = 70f, damping = 9f;
        float pitchTarget = Math.Clamp(-longAcc * pitchPerAcceleration, -3.5f, 3.5f);
        float rollTarget = Math.Clamp(latAcc * rollPerAcceleration, -4f, 4f);
        pitchVel += (stiffness * (pitchTarget - pitch) - damping * pitchVel) * dt; pitch += pitchVel * dt;
        rollVel += (stiffness * (rollTarget - roll) - damping * rollVel) * dt; roll += rollVel * dt;
        heaveVel += (-stiffness * heave - damping * heaveVel) * dt - landing * 0.02f; heave += heaveVel * dt;
        if (body != null)
        {
            body.localPosition = bodyBase + new Vector3(0, heave, 0);
            body.localRotation = Mathf.Euler(pitch, 0, roll) * bodyBaseRotation;
        }
        if (frontWheels != null)
            for (int i = 0; i < frontWheels.Length; i++)
                if (frontWheels[i] is { } wheel) wheel.localRotation = Mathf.Euler(wheelSpin, steerAngle, 0) * frontBase![i];
        if (rearWheels != null)
        {
            for (int i = 0; i < rearWheels.Length; i++)
                if (rearWheels[i] is { } wheel && !handbrakeInput) wheel.localRotation = Mathf.Euler(wheelSpin, 0, 0) * rearBase![i];
        }
    }

    /// <summary>The height of the ground at <paramref name="p"/> when it is a kerb the wheels can climb.</summary>
    float? KerbAt(Vector3 p)
    {
        float y = transform.position.Y;
        var from = new Vector3(p.X, y + stepHeight + 0.05f, p.Z);
        int n;
        while ((n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, kerbHits, stepHeight + 0.1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) == kerbHits.Length)
            kerbHits = new RaycastHit[kerbHits.Length * 2];
        for (int i = 0; i < n; i++)
        {
            var hit = kerbHits[i];
            if (hit.collider == null || hit.collider.transform.IsChildOf(transform)) continue;
            return hit.point.Y;
        }
        return null;
    }

    /// <summary>Lets go of every input (the car coasts or stands).</summary>
    public void ReleaseInputs()
    {
        throttleInput = steerInput = 0f;
        brakeInput = 0f;
        handbrakeInput = false;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l < 1e-6f ? Vector3.UnitZ : v / l;
    }
}
