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
    /// <summary>Pitch the camera starts each level with, looking down over her towards what lies ahead.</summary>
    public float startPitch;
    /// <summary>Radius of the camera's sphere: it stops this far short of walls seen at a slant, not only head on.</summary>
    public float cameraRadius = 0.25f;
    /// <summary>Nearer than this to her, she fades (down to <see cref="fadedAlpha"/>), so she never fills the view.</summary>
    public float fadeDistance = 1.1f;
    /// <summary>How much of her still shows when the camera is as close as it may come before she is hidden.</summary>
    public float fadedAlpha = 0.2f;
    /// <summary>Nearer than this to her, the camera is practically inside her: her body is hidden.</summary>
    public float hideDistance = 0.3f;
    /// <summary>How fast the camera backs out again once a wall no longer holds it in, in units per second.</summary>
    public float easeOutSpeed = 4f;
    /// <summary>How quickly it backs out over a long way (1/s): from close in it is soon back at a useful distance.</summary>
    public float easeOutRate = 15f;

    /// <summary>
    /// Nearer than this to her look point, the camera looks for a clearer way round her (a doorway's
    /// frame or a wall at a turn behind her) instead of closing in.
    /// </summary>
    public float usefulDistance = 2f;
    /// <summary>Furthest the camera swings round her on its own to keep its distance, in degrees of yaw.</summary>
    public float swingLimit = 135f;
    /// <summary>How quickly it swings round towards the clearer side (1/s).</summary>
    public float swingRate = 12f;
    /// <summary>How quickly it swings round while she stands still (1/s): a calm turn, not a jump.</summary>
    public float standingSwingRate = 4f;
    /// <summary>Fastest the camera itself moves sideways while swinging round close to her, in units per second.</summary>
    public float swingSpeed = 10f;
    /// <summary>How far ahead on her way the camera looks for a wall coming between, in seconds.</summary>
    public float lookAhead = 0.12f;
    /// <summary>
    /// The stick turned further than this (degrees) from the way it was pushed is a new push, read from
    /// the view the player sees; less is a hand's wobble on a held stick.
    /// </summary>
    public float newPushAngle = 35f;

    /// <summary>Highest the camera rises on its own to look over a wall behind her instead of closing in, in degrees of pitch.</summary>
    public float liftLimit = 62f;
    /// <summary>
    /// Steepest it looks down on its own from close in (within <see cref="readableNear"/>): from nearer
    /// and higher it would see only the top of her head and the floor round her feet.
    /// </summary>
    public float closePitchLimit = 40f;
    /// <summary>Nearer than this, the camera rises no steeper than <see cref="closePitchLimit"/>.</summary>
    public float readableNear = 1.5f;
    /// <summary>From this far out, it may rise up to <see cref="liftLimit"/>; in between, the limit grows with the distance.</summary>
    public float readableFar = 4f;
    /// <summary>How quickly the camera rises towards the pitch it wants, per second.</summary>
    public float riseRate = 8f;

    /// <summary>
    /// While she rides, the car she sits in: the camera follows it instead of her hidden body,
    /// from <see cref="rideDistance"/> back, coming round behind it as it turns.
    /// </summary>
    public Transform? ridden;
    public float rideDistance = 9f;
    /// <summary>How quickly the heading catches up with the ridden car's (1/s).</summary>
    public float rideYawFollow = 2f;

    float pulledIn = float.PositiveInfinity;
    float lift;
    // Yaw the camera stands off its heading, round to the open side; her walking heading stays x.
    float swing;
    float wantedSwing;
    Vector3 lastSeenAt;
    Vector3 velocity;
    bool wasSteered;
    // The way the stick pointed when last pushed anew (degrees, 0 up, 90 right).
    float pushedTowards;

    Transform? Focus => ridden != null ? ridden : target;
    float Reach => ridden != null ? MathF.Max(distance, rideDistance) : distance;
    SkinnedMeshRenderer? hiddenBody;
    Transform? fadedOne;
    float fade = 1f;

    /// <summary>How much of her shows now: 1 in full, less while the camera is close.</summary>
    public float Fade => fade;

    protected override void Awake()
    {
        Instance = this;
        RemoveJerk();
        if (LevelRotation.Length == 0) LevelRotation = LevelRegistry.SpawnHeadings(LevelRegistry.Roots(LevelRegistry.SceneOf(this)));
        int level = SavedData.LevelToPlay(LevelRotation.Length);
        if (level < LevelRotation.Length) x = LevelRotation[level];
        y = startPitch;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.constraints = RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        ShowBody();
        SetFade(1f);
    }

    protected override void OnDisable()
    {
        ShowBody();
        SetFade(1f);
        pulledIn = float.PositiveInfinity;
        lift = 0f;
        swing = wantedSwing = 0f;
        velocity = Vector3.Zero;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Places the camera for the current yaw, pitch and target at once.</summary>
    public void RemoveJerk() => Place();

    void Place() => Place(y + lift);

    void Place(float pitch)
    {
        if (Focus == null) return;
        var r = Mathf.Euler(pitch, x + swing, 0f);
        transform.rotation = r;
        transform.position = Spot(pitch);
    }

    Vector3 Spot(float pitch) => Spot(pitch, x + swing);

    Vector3 Spot(float pitch, float yaw) => Focus!.position - Mathf.Rotate(Mathf.Euler(pitch, yaw, 0f), new Vector3(targetSide, 0f, 1f)) * Reach
                                 + new Vector3(0f, targetHeight, 0f);

    /// <summary>
    /// Follows the car she rides in (<paramref name="car"/>), from straight behind it, or her
    /// again when null: placed at once, so the view does not sweep across the street.
    /// </summary>
    public void Ride(Transform? car)
    {
        ridden = car;
        pulledIn = float.PositiveInfinity;
        lift = 0f;
        swing = wantedSwing = 0f;
        ShowBody();
        SetFade(1f);
        if (car != null) x = car.eulerAngles.Y;
        Place();
    }

    /// <summary>
    /// How far above the chosen pitch the camera should rise so a wall close behind her does not
    /// pull it in: in a small room it looks down over the walls from its full distance.
    /// </summary>
    float WantedLift(Vector3 from)
    {
        var feet = Focus!.position + new Vector3(0f, 0.3f, 0f);
        float ReachAt(float pitch) => Vector3.Distance(from, WallStop(from, Spot(pitch)));
        bool Clear(float pitch, float share)
        {
            var spot = Spot(pitch);
            if (ReachAt(pitch) < share * Vector3.Distance(from, spot)) return false;
            // Her feet must show too, not only her middle over the top of a wall.
            return !Hidden(spot, feet);
        }
        if (Clear(y, 0.75f) && (ridden != null || Sees(Spot(y)))) return 0f;
        for (float extra = 10f; y + extra <= liftLimit + 0.01f; extra += 10f)
            if (Clear(y + extra, 0.9f)) return extra;
        // No pitch clears the wall: rise only as far as it buys real distance and still reads as a view
        // over her shoulder. Diving steeply down from close in would show the top of her head.
        float best = 0f, bestReach = ReachAt(y);
        for (float extra = 10f; y + extra <= liftLimit + 0.01f; extra += 10f)
        {
            float reach = ReachAt(y + extra);
            if (reach > bestReach + 0.25f && y + extra <= ReadablePitch(reach)) { best = extra; bestReach = reach; }
        }
        return best;
    }

    /// <summary>The steepest pitch that still reads as a view of her, not of the top of her head, from this far out.</summary>
    float ReadablePitch(float reach) =>
        closePitchLimit + (liftLimit - closePitchLimit) * Math.Clamp((reach - readableNear) / MathF.Max(0.1f, readableFar - readableNear), 0f, 1f);

    // One update asks some questions more than once (the spot it tries while swinging round is the
    // spot it then settles at, and again for the lift): the answers are kept for that update, in
    // which nothing in the world moves but the camera itself.
    readonly List<(Vector3 from, Vector3 to, Vector3 stop)> stops = new();
    readonly List<(Vector3 eye, Vector3 ahead, bool sees)> sights = new();
    readonly List<(Vector3 at, bool inWall)> walls = new();
    readonly List<Collider> touching = new();
    bool remembering;

    protected override void Update()
    {
        remembering = true;
        try { Follow(); }
        finally
        {
            remembering = false;
            stops.Clear(); sights.Clear(); walls.Clear();
        }
    }

    void Follow()
    {
        var focus = Focus;
        if (focus == null) return;
        if (ridden != null) x = Mathf.LerpAngle(x, ridden.eulerAngles.Y, 1f - MathF.Exp(-rideYawFollow * Time.deltaTime));
        x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
        y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        // The look point is offset in world space, as the camera rig always has been.
        var t = focus.position;
        var from = new Vector3(t.X - targetSide, t.Y + targetHeight, t.Z);
        if (ridden == null) Swing(from);
        float want = WantedLift(from);
        // Up quickly, so a wall coming between does not hide her while it rises; down gently, unless
        // it has come in so close that it looks down on her head.
        bool steep = y + lift > ReadablePitch(MathF.Min(pulledIn, Reach)) + 0.5f;
        lift += (want - lift) * MathF.Min(1f, Time.deltaTime * (want > lift || steep ? riseRate : 2.5f));
        float before = pulledIn;
        var place = Settle(from);
        // Caught close in while it is still on its way round, it goes the rest of the way at once, so
        // not even one frame looks out from inside her.
        if (ridden == null && swing != wantedSwing && Vector3.Distance(from, place) < 0.75f * Enough)
        {
            swing = wantedSwing;
            pulledIn = before;
            place = Settle(from);
        }
        // Pulled in close this very frame while risen to look over a wall, it drops to a readable pitch
        // at once rather than diving onto her head until the easing catches up.
        if (ridden == null && lift > 0f)
        {
            float readable = ReadablePitch(Vector3.Distance(from, place));
            if (y + lift > readable + 0.5f)
            {
                lift = MathF.Max(0f, readable - y);
                place = Settle(from);
            }
        }
        transform.position = place;
        if (ridden == null) KeepOutOfHer(t);
    }

    /// <summary>
    /// Where the camera stands this frame for its yaw, pitch and lift: in front of any wall at once,
    /// backing out again gently, and where her head and feet show.
    /// </summary>
    Vector3 Settle(Vector3 from)
    {
        Place();
        var wanted = transform.position;
        var place = WallStop(from, wanted);
        // In at once, never through a wall; back out gently once the wall no longer holds it.
        float reach = Vector3.Distance(from, place);
        float full = Vector3.Distance(from, wanted);
        if (reach < pulledIn) pulledIn = reach;
        // Out of a collapse at once, to a useful distance; from there on gently.
        else if (pulledIn < usefulDistance) pulledIn = MathF.Min(reach, pulledIn + MathF.Max(easeOutSpeed * Time.deltaTime, (full - pulledIn) * MathF.Min(1f, easeOutRate * Time.deltaTime)));
        else pulledIn = MathF.Min(reach, pulledIn + easeOutSpeed * Time.deltaTime);
        if (pulledIn < full && full > 1e-4f)
        {
            var dir = (wanted - from) / full;
            place = reach <= pulledIn ? place : from + dir * pulledIn;
        }
        if (ridden == null)
        {
            var seen = InSight(from, place);
            if (seen != place) pulledIn = Vector3.Distance(from, seen);
            place = seen;
        }
        return place;
    }

    /// <summary>How far out the camera must be able to stand for a view of her to be worth keeping.</summary>
    float Enough => MathF.Min(usefulDistance, Reach * 0.9f);

    /// <summary>
    /// How far from her look point the camera could stand, seeing her head and feet, if it looked
    /// from <paramref name="yaw"/> at the current pitch, with her moved by <paramref name="ahead"/>.
    /// </summary>
    float ClearReach(Vector3 from, float yaw, Vector3 ahead)
    {
        var look = from + ahead;
        var stop = WallStop(look, Spot(y + lift, yaw) + ahead);
        return Sees(stop, ahead) && !InWall(stop) ? Vector3.Distance(look, stop) : 0f;
    }

    /// <summary>Whether the camera could keep a useful distance from this yaw, now and a moment ahead on her way.</summary>
    bool Clear(Vector3 from, float yaw, float enough) =>
        ClearReach(from, yaw, Vector3.Zero) >= enough && ClearReach(from, yaw, velocity * lookAhead) >= enough;

    /// <summary>
    /// When a wall behind her (a doorway's frame, a corner she has just turned, the wall she stands
    /// with her back to) would bring the camera in close, it swings round her to the nearest side
    /// with a clear view at a useful distance, and back behind her once the whole way back is clear.
    /// Standing, it glides round gently; the first push of the stick then walks her the way it looks.
    /// </summary>
    void Swing(Vector3 from)
    {
        float dt = MathF.Max(1e-4f, Time.deltaTime);
        var at = Focus!.position;
        var step = at - lastSeenAt;
        lastSeenAt = at;
        // A jump (placed somewhere new) is no pace.
        velocity += ((step.Length() < 1f ? step / dt : Vector3.Zero) - velocity) * MathF.Min(1f, 8f * dt);
        velocity.Y = 0f;
        float enough = Enough;
        bool standing = velocity.Length() < 1f;
        if (Clear(from, x, enough) && WayBackClear(from, enough)) wantedSwing = 0f;
        else if (wantedSwing == 0f || !Clear(from, x + wantedSwing, enough))
        {
            // The clear way round nearest to where it already swings, so it does not sweep from side to
            // side; one that stays clear a moment ahead on her way counts for a good deal nearer.
            float best = wantedSwing, cheapest = float.PositiveInfinity;
            for (float o = -swingLimit; o <= swingLimit + 0.01f; o += 15f)
            {
                float cost = MathF.Abs(o - swing);
                if (o == 0f || cost >= cheapest || ClearReach(from, x + o, Vector3.Zero) < enough) continue;
                if (ClearReach(from, x + o, velocity * lookAhead) < enough) cost += 45f;
                if (cost < cheapest) { best = o; cheapest = cost; }
            }
            wantedSwing = best;
        }
        // Close in, a swing hardly moves it, so it goes round at once; from afar it glides.
        float eased = (wantedSwing - swing) * MathF.Min(1f, (standing ? standingSwingRate : swingRate) * dt);
        float round = swingSpeed / MathF.Max(0.1f, MathF.Min(pulledIn, Reach)) * Mathf.Rad2Deg * dt;
        swing += MathF.Abs(eased) >= round ? eased : Math.Clamp(wantedSwing - swing, -round, round);
        if (pulledIn < 0.75f * enough) swing = wantedSwing;
        if (wantedSwing == 0f && MathF.Abs(swing) < 0.05f) swing = 0f;
    }

    /// <summary>Whether swinging back behind her from where it stands now passes no wall that would bring it in.</summary>
    bool WayBackClear(Vector3 from, float enough)
    {
        for (float o = swing; MathF.Abs(o) > 7.5f; o -= MathF.Sign(o) * 15f)
            if (ClearReach(from, x + o, Vector3.Zero) < enough) return false;
        return true;
    }

    static bool Hidden(Vector3 eye, Vector3 point) =>
        Physics.Linecast(eye, point, out var hit) && hit.collider != null && hit.collider.gameObject.CompareTag("Wall");

    bool InWall(Vector3 p)
    {
        if (remembering)
            foreach (var w in walls) if (w.at == p) return w.inWall;
        bool inWall = false;
        foreach (var c in Physics.OverlapSphere(p, walldistance * 0.75f, touching))
            if (c.gameObject.CompareTag("Wall")) { inWall = true; break; }
        if (remembering) walls.Add((p, inWall));
        return inWall;
    }

    /// <summary>Whether her feet and her head both show from a spot, not only her middle.</summary>
    bool Sees(Vector3 eye) => Sees(eye, Vector3.Zero);

    bool Sees(Vector3 eye, Vector3 ahead)
    {
        if (remembering)
            foreach (var s in sights) if (s.eye == eye && s.ahead == ahead) return s.sees;
        var t = Focus!.position + ahead;
        bool sees = !Hidden(eye, t + new Vector3(0f, 0.15f, 0f)) && !Hidden(eye, t + new Vector3(0f, targetHeight + 0.35f, 0f));
        if (remembering) sights.Add((eye, ahead, sees));
        return sees;
    }

    /// <summary>
    /// The spot nearest the wanted one, on the way in to the look point, from which her feet and
    /// head show too: a wall beside a doorway or close in front of her would hide them from a camera
    /// that only keeps her middle in sight.
    /// </summary>
    Vector3 InSight(Vector3 from, Vector3 place)
    {
        if (Sees(place) && !InWall(place)) return place;
        for (int i = 1; i < 10; i++)
        {
            var p = Mathf.LerpUnclamped(place, from, i / 10f);
            if (Sees(p) && !InWall(p)) return p;
        }
        // Nowhere shows all of her: at least never stand in a wall's end the casts slipped past.
        for (int i = 0; i < 10; i++)
        {
            var p = Mathf.LerpUnclamped(place, from, i / 10f);
            if (!InWall(p)) return p;
        }
        return place;
    }

    /// <summary>
    /// Where the camera may stand on its way out from the look point: the nearest "Wall" met by a
    /// small bundle of nine parallel lines (a sphere of <see cref="cameraRadius"/>), kept
    /// <see cref="walldistance"/> in front of it. Anything else is looked through.
    /// </summary>
    Vector3 WallStop(Vector3 from, Vector3 to)
    {
        if (remembering)
            foreach (var s in stops) if (s.from == from && s.to == to) return s.stop;
        var stop = WallStopNow(from, to);
        if (remembering) stops.Add((from, to, stop));
        return stop;
    }

    Vector3 WallStopNow(Vector3 from, Vector3 to)
    {
        var line = to - from;
        float len = line.Length();
        if (len < 1e-4f) return to;
        var dir = line / len;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(dir, side);
        float best = float.PositiveInfinity;
        // Close to her the bundle narrows in to her look point: the frame beside her as she stands in a
        // doorway is no wall behind her, and the camera never stands that near her anyway.
        float taper = MathF.Min(len, cameraRadius * 4f);
        for (int i = 0; i < 9; i++)
        {
            // The centre, four round the rim and four between them, so a thin wall's end cannot slip between.
            var offset = i switch
            {
                1 => side, 2 => -side, 3 => up, 4 => -up,
                5 => (side + up) * 0.5f, 6 => (side - up) * 0.5f, 7 => (up - side) * 0.5f, 8 => -(side + up) * 0.5f,
                _ => Vector3.Zero,
            } * cameraRadius;
            float along = WallAlong(from + offset, to + offset, from, dir);
            if (i > 0 && along < taper)
            {
                var bend = from + dir * taper + offset;
                along = WallAlong(from, bend, from, dir);
                if (float.IsPositiveInfinity(along)) along = WallAlong(bend, to + offset, from, dir);
            }
            if (along < best) best = along;
        }
        if (float.IsPositiveInfinity(best)) return to;
        // Back along its own line, not out along the wall: looking down steeply, a push off the wall
        // would carry the camera over her and into her.
        return from + dir * MathF.Max(0f, best - walldistance);
    }

    /// <summary>How far along <paramref name="dir"/> from <paramref name="from"/> the line from a to b first meets a "Wall"; infinity if it meets none.</summary>
    static float WallAlong(Vector3 a, Vector3 b, Vector3 from, Vector3 dir) =>
        Physics.Linecast(a, b, out var hit) && hit.collider != null && hit.collider.gameObject.CompareTag("Wall")
            ? Vector3.Dot(hit.point - from, dir) : float.PositiveInfinity;

    /// <summary>
    /// Fades her as the camera comes close, so the view never fills with her, and hides her body
    /// only when the camera is practically inside it; she shows in full again as it backs away.
    /// </summary>
    void KeepOutOfHer(Vector3 feet)
    {
        var p = transform.position;
        float top = feet.Y + targetHeight + 0.5f;
        var axis = new Vector3(feet.X, Math.Clamp(p.Y, feet.Y, top), feet.Z);
        float d = Vector3.Distance(p, axis);
        bool inside = d < hideDistance;
        if (inside && hiddenBody == null)
        {
            var body = target?.childCount > 0 ? target.GetChild(0).GetComponent<SkinnedMeshRenderer>() : null;
            if (body != null && body.enabled) { body.enabled = false; hiddenBody = body; }
        }
        else if (!inside) ShowBody();
        float k = Math.Clamp((d - hideDistance) / MathF.Max(1e-3f, fadeDistance - hideDistance), 0f, 1f);
        SetFade(fadedAlpha + (1f - fadedAlpha) * k * k * (3f - 2f * k));
    }

    /// <summary>Every part of her draws at this opacity (her body, face, hair and what she holds).</summary>
    void SetFade(float alpha)
    {
        if (fadedOne != null && fadedOne != target) { Apply(fadedOne, 1f); fadedOne = null; fade = 1f; }
        alpha = alpha >= 0.996f ? 1f : alpha;
        if (target == null || alpha == fade || (alpha < 1f && fade < 1f && MathF.Abs(alpha - fade) < 0.004f)) return;
        fade = alpha;
        Apply(target, fade);
        fadedOne = fade < 1f ? target : null;
    }

    static void Apply(Transform who, float alpha)
    {
        if (!who.Alive) return;
        foreach (var r in who.gameObject.GetComponentsInChildren<Renderer>(true)) r.alpha = alpha;
    }

    void ShowBody()
    {
        if (hiddenBody != null && hiddenBody.Alive) hiddenBody.enabled = true;
        hiddenBody = null;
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
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        bool steered = h != 0f || v != 0f;
        if (target != null && ridden == null && steered)
        {
            // A new push of the stick (from rest, or turned to a new way) is read from the view on the
            // screen: swung round her, walking or standing, the view is where the player steers from,
            // and the camera follows from there. A stick held on its way keeps her going where the view
            // looked when it was pushed, so the camera swinging round (a door frame slipping past, a
            // corner she turns) never steers her by itself.
            float stick = MathF.Atan2(h, v) * Mathf.Rad2Deg;
            bool fresh = !wasSteered || MathF.Abs(Mathf.DeltaAngle(pushedTowards, stick)) > newPushAngle;
            if (fresh) pushedTowards = stick;
            if (fresh && swing != 0f && !Rotate)
            {
                x += swing;
                wantedSwing -= swing;
                swing = 0f;
            }
            target.rotation = Mathf.Euler(0f, x, 0f);
        }
        wasSteered = steered;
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
