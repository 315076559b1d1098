using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A person's face comes alive: the eyes blink every few seconds, the mouth moves while the
/// animator plays one of the <see cref="talk"/> states, and the person smiles (an open grin,
/// brows raised) while it plays one of the <see cref="smile"/> states. On the head joint; the
/// face parts are the head's children named eye_*, eye_white_*, brow_* and mouth.
/// </summary>
public class Face : Component
{
    /// <summary>States (on any layer) in which the mouth talks.</summary>
    public List<string> talk = new();
    /// <summary>States (on any layer) in which the face smiles.</summary>
    public List<string> smile = new();
    /// <summary>Mean seconds between blinks.</summary>
    public float blinkEvery = 3.5f;

    Animator? animator;
    readonly List<(Transform t, Vector3 scale)> eyes = new();
    readonly List<(Transform t, Vector3 pos)> brows = new();
    Transform? mouth;
    MeshRenderer? mouthRenderer;
    Vector3 mouthScale, mouthPos;
    Quaternion mouthRot;
    Mesh? mouthMesh;
    float nextBlink, blinkLeft, clock;
    Random random = new(1);

    /// <summary>What the face shows now.</summary>
    public bool IsSmiling { get; private set; }
    public bool IsTalking { get; private set; }
    public bool EyesClosed => blinkLeft > 0;

    protected internal override void Start()
    {
        animator = GetComponentInParent<Animator>();
        foreach (var c in transform.Children)
        {
            if (c.name.StartsWith("eye_")) eyes.Add((c, c.localScale));
            else if (c.name.StartsWith("brow_")) brows.Add((c, c.localPosition));
            else if (c.name == "mouth") mouth = c;
        }
        if (mouth != null)
        {
            mouthScale = mouth.localScale; mouthPos = mouth.localPosition; mouthRot = mouth.localRotation;
            mouthRenderer = mouth.GetComponent<MeshRenderer>();
            mouthMesh = mouthRenderer?.mesh;
        }
        // Each face keeps its own rhythm, so a family does not blink as one.
        random = new Random(transform.root.name.GetHashCode() ^ owner!.GetHashCode());
        nextBlink = blinkEvery * (0.3f + (float)random.NextDouble());
    }

    bool Playing(List<string> names)
    {
        if (animator == null || names.Count == 0) return false;
        for (int l = 0; l < animator.layerCount; l++)
        {
            var st = animator.GetCurrentAnimatorStateInfo(l);
            foreach (var n in names) if (st.IsName(n)) return true;
        }
        return false;
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.deltaTime;
        clock += dt;
        // Blink: the eyes close for a moment, then the next blink is a few seconds away.
        nextBlink -= dt;
        if (nextBlink <= 0f) { blinkLeft = 0.13f; nextBlink = blinkEvery * (0.5f + (float)random.NextDouble()); }
        if (blinkLeft > 0f) blinkLeft -= dt;
        float lid = blinkLeft > 0f ? 0.12f : 1f;
        foreach (var (t, s) in eyes) t.localScale = new Vector3(s.X, s.Y * lid, s.Z);

        IsSmiling = Playing(smile);
        IsTalking = !IsSmiling && Playing(talk);
        foreach (var (t, p) in brows) t.localPosition = p + new Vector3(0, IsSmiling ? mouthScale.Y * 1.2f : 0f, 0);
        if (mouth == null) return;
        if (IsSmiling)
        {
            // An open grin: half a disc, flat side up.
            if (mouthRenderer != null) mouthRenderer.mesh = Mesh.Find("hemisphere") ?? mouthMesh;
            mouth.localRotation = mouthRot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            mouth.localScale = new Vector3(mouthScale.X * 1.35f, mouthScale.X * 0.75f, mouthScale.Z * 1.2f);
            mouth.localPosition = mouthPos + new Vector3(0, mouthScale.Y * 0.4f, 0);
            return;
        }
        if (mouthRenderer != null) mouthRenderer.mesh = mouthMesh;
        mouth.localRotation = mouthRot;
        mouth.localPosition = mouthPos;
        // Talking, the mouth opens and closes a few times a second.
        float open = IsTalking ? 1f + 2.2f * (0.5f + 0.5f * MathF.Sin(clock * 17f)) : 1f;
        mouth.localScale = new Vector3(mouthScale.X * (IsTalking ? 0.85f : 1f), mouthScale.Y * open, mouthScale.Z);
    }
}
