using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bellarune.Platform;

/// <summary>
/// A figure's feet on its floor: while a clip that stands on its feet plays (standing about,
/// walking), the body is raised or lowered so the lower sole rests on the floor of the animated
/// object (its y = 0), whatever the legs' swing, the figure's size and its clothes. The soles are
/// the drawn skin's points that hang from the feet, posed as the skinning poses them; a foot that
/// no skinned surface follows stands on the boxes of the parts under it.
/// </summary>
sealed class Footing
{
    readonly Transform body;           // the joint under the root the legs hang from (the hips)
    readonly Transform[][] chains;     // per foot: the joints from the body down to the foot
    readonly Foot[] feet;
    // The chain's joints posed in the root's space, reused from call to call: each joint's height, and
    // how far a point of the joint rises per unit along each of the joint's axes.
    float[] height = [];
    Vector3[] rise = [];

    sealed class Foot
    {
        public Transform joint = null!;
        public SkinnedMeshRenderer[] skins = [];
        public Mesh?[] meshes = [];
        public SolePoint[] points = [];
        public SolePoint[] legPoints = [];   // the leg's outer points, for a figure resting on knees, shins or thighs
        public Box[] boxes = [];
    }

    // A point of the skin near the sole: where it sits in each joint of the foot's chain, by weight.
    readonly struct SolePoint(int b0, Vector3 p0, float w0, int b1, Vector3 p1, float w1)
    {
        public float Height(float[] height, Vector3[] rise) =>
            w0 * (height[b0] + Vector3.Dot(rise[b0], p0)) + (w1 > 0f ? w1 * (height[b1] + Vector3.Dot(rise[b1], p1)) : 0f);
    }

    // A part's box by its centre and three half axes in the foot's space, grown by a rounding all round.
    readonly struct Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, float round)
    {
        public float Lowest(Vector3 up) =>
            Vector3.Dot(center, up) - MathF.Abs(Vector3.Dot(ax, up)) - MathF.Abs(Vector3.Dot(ay, up)) - MathF.Abs(Vector3.Dot(az, up)) - round;
    }

    Footing(Transform body, Transform[][] chains, Foot[] feet) { this.body = body; this.chains = chains; this.feet = feet; }

    /// <summary>The footing of feet below <paramref name="root"/>; null without feet, or when they hang from different joints under it.</summary>
    public static Footing? Find(Transform root, IReadOnlyList<Transform> feet)
    {
        if (feet.Count == 0) return null;
        var chains = new Transform[feet.Count][];
        var found = new Foot[feet.Count];
        Transform? body = null;
        var skins = root.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        for (int i = 0; i < feet.Count; i++)
        {
            var chain = new List<Transform>();
            for (var t = feet[i]; t != null && t != root; t = t.parent) chain.Add(t);
            if (chain.Count == 0 || chain[^1].parent != root) return null;
            chain.Reverse();
            if (body != null && chain[0] != body) return null;
            body = chain[0];
            chains[i] = chain.ToArray();
            var foot = new Foot { joint = feet[i], boxes = BoxesOf(feet[i]) };
            foot.skins = skins.Where(s => Array.IndexOf(s.bones, feet[i]) >= 0).ToArray();
            foot.meshes = new Mesh?[foot.skins.Length];
            found[i] = foot;
        }
        return new Footing(body!, chains, found);
    }

    static Box[] BoxesOf(Transform foot)
    {
        var list = new List<Box>();
        var toFoot = foot.worldToLocalMatrix;
        foreach (var r in foot.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null) continue;
            var m = r.transform.localToWorldMatrix * toFoot;
            var b = r.mesh.bounds;
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            var size = new Vector3(ax.Length(), ay.Length(), az.Length()) * 2f * b.extents;
            float round = r.mesh.kind is PrimitiveType.Box or PrimitiveType.RoundedBox ? BodyMesher.Rounding(r.mesh.kind, size) : 0f;
            // The box inside the rounding, which is added back all round.
            Vector3 Inner(Vector3 axis, float half, float full) => axis * (half * MathF.Max(0f, 1f - 2f * round / MathF.Max(full, 1e-6f)));
            list.Add(new Box(Vector3.Transform(b.center, m), Inner(ax, b.extents.X, size.X), Inner(ay, b.extents.Y, size.Y), Inner(az, b.extents.Z, size.Z), round));
        }
        if (list.Count == 0) list.Add(default);
        return list.ToArray();
    }

    // The skin's points that can be a foot's lowest while it stands: for each way the foot may tilt,
    // the few lowest of the points that mostly follow the foot. With legs, those of the thigh, the shin
    // and the foot that can be lowest whichever way they turn, for a figure kneeling or sitting.
    static SolePoint[] PointsOf(SkinnedMeshRenderer[] skins, Transform[] chain, bool legs)
    {
        var chosen = new List<SolePoint>();
        foreach (var skin in skins)
        {
            if (skin.mesh == null || !skin.isSkinned) continue;
            var pos = skin.mesh.GetData().positions;
            if (skin.boneIndices.Length != pos.Length) continue;
            for (int c = legs ? 1 : chain.Length - 1; c < chain.Length; c++)
            {
                int fb = Array.IndexOf(skin.bones, chain[c]);
                if (fb < 0 || fb >= skin.bindposes.Length) continue;
                // A leg's points lie round its bone, to the next joint: what hangs further off (a skirt) is no knee.
                var bone = legs && c + 1 < chain.Length ? chain[c + 1].localPosition : Vector3.Zero;
                foreach (int v in Lowest(skin, fb, legs ? Turns : Tilts, bone))
                {
                    // The two heaviest joints of the vertex that are on the foot's chain, their weights made whole.
                    var ix = skin.boneIndices[v]; var w = skin.boneWeights[v];
                    var pairs = new[] { (ix.X, w.X), (ix.Y, w.Y), (ix.Z, w.Z), (ix.W, w.W) }
                        .Where(p => p.Item2 > 0f && p.Item1 < skin.bones.Length && p.Item1 < skin.bindposes.Length && Array.IndexOf(chain, skin.bones[p.Item1]) >= 0)
                        .OrderByDescending(p => p.Item2).Take(2).ToArray();
                    if (pairs.Length == 0) continue;
                    float sum = pairs.Sum(p => p.Item2);
                    // A point shared with the other leg (a skirt's between them) goes where neither takes it.
                    if (legs && sum < 0.9f * (w.X + w.Y + w.Z + w.W)) continue;
                    var (b0, w0) = pairs[0];
                    var (b1, w1) = pairs.Length > 1 ? pairs[1] : (b0, 0f);
                    chosen.Add(new SolePoint(Array.IndexOf(chain, skin.bones[b0]), Vector3.Transform(pos[v], skin.bindposes[b0]), w0 / sum,
                                             Array.IndexOf(chain, skin.bones[b1]), Vector3.Transform(pos[v], skin.bindposes[b1]), w1 / sum));
                }
            }
        }
        return chosen.ToArray();
    }

    // People of one build share a mesh, so the sole's vertices are picked once per mesh, joint and set of ups.
    static readonly ConditionalWeakTable<Mesh, Dictionary<(int, Vector3[]), int[]>> picked = new();

    static int[] Lowest(SkinnedMeshRenderer skin, int bone, Vector3[] ups, Vector3 along)
    {
        var byBone = picked.GetValue(skin.mesh!, _ => new Dictionary<(int, Vector3[]), int[]>());
        lock (byBone)
        {
            if (byBone.TryGetValue((bone, ups), out var known)) return known;
            var pos = skin.mesh!.GetData().positions;
            var near = new List<(int v, Vector3 p)>();
            for (int v = 0; v < pos.Length; v++)
            {
                if (Weight(skin, v, bone) < 0.5f) continue;
                var p = Vector3.Transform(pos[v], skin.bindposes[bone]);
                if (along != Vector3.Zero && OffBone(p, along) > 0.45f * along.Length()) continue;
                near.Add((v, p));
            }
            var set = new HashSet<int>();
            foreach (var up in ups)
                foreach (var (v, _) in near.OrderBy(n => Vector3.Dot(n.p, up)).Take(3)) set.Add(v);
            return byBone[(bone, ups)] = set.Order().ToArray();
        }
    }

    // "Up" as a standing foot may see it: up to 40 degrees toe or heel down, 20 to a side.
    static readonly Vector3[] Tilts = MakeTilts();

    static Vector3[] MakeTilts()
    {
        var ups = new List<Vector3>();
        for (int a = -40; a <= 40; a += 8)
            for (int c = -20; c <= 20; c += 10)
                ups.Add(Mathf.Rotate(Mathf.Euler(new Vector3(a, 0f, c)), Vector3.UnitY));
        return ups.ToArray();
    }

    // How far a point is from the bone running from its joint to the next.
    static float OffBone(Vector3 p, Vector3 along)
    {
        float t = Math.Clamp(Vector3.Dot(p, along) / along.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, along * t);
    }

    // "Up" as a kneeling or sitting leg may see it: every way round, 30 degrees apart.
    static readonly Vector3[] Turns = MakeTurns();

    static Vector3[] MakeTurns()
    {
        var ups = new List<Vector3>();
        for (int a = -90; a <= 90; a += 30)
        {
            int n = Math.Max(1, (int)MathF.Round(12f * MathF.Cos(a * MathF.PI / 180f)));
            for (int b = 0; b < n; b++)
                ups.Add(Mathf.Rotate(Mathf.Euler(new Vector3(a, 360f * b / n, 0f)), Vector3.UnitZ));
        }
        return ups.ToArray();
    }

    static float Weight(SkinnedMeshRenderer s, int v, int bone)
    {
        var ix = s.boneIndices[v]; var w = s.boneWeights[v];
        return (ix.X == bone ? w.X : 0f) + (ix.Y == bone ? w.Y : 0f) + (ix.Z == bone ? w.Z : 0f) + (ix.W == bone ? w.W : 0f);
    }

    /// <summary>
    /// The height over the floor of the lower sole as the joints stand now; with <paramref name="legs"/>,
    /// of the lowest point of the legs (a knee, a shin, the toes); NaN without points or boxes.
    /// </summary>
    public float Lowest(bool legs)
    {
        float lowest = float.MaxValue;
        for (int f = 0; f < chains.Length; f++)
        {
            // The chain's joints in the root's space, composed as the transforms compose them.
            var chain = chains[f];
            if (height.Length < chain.Length) { height = new float[chain.Length]; rise = new Vector3[chain.Length]; }
            Vector3 p = Vector3.Zero, s = Vector3.One;
            var q = Quaternion.Identity;
            for (int j = 0; j < chain.Length; j++)
            {
                var t = chain[j];
                p += Mathf.Rotate(q, s * t.localPosition);
                q *= t.localRotation;
                s *= t.localScale;
                // The second row of the joint's turn, scaled: a point's height over the joint is its dot with it.
                height[j] = p.Y;
                rise[j] = new Vector3(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z), 2f * (q.Y * q.Z - q.W * q.X)) * s;
            }
            var foot = feet[f];
            Refresh(foot, chain);
            if (foot.points.Length > 0)
            {
                foreach (var point in foot.points) lowest = MathF.Min(lowest, point.Height(height, rise));
                if (legs) foreach (var point in foot.legPoints) lowest = MathF.Min(lowest, point.Height(height, rise));
            }
            else
            {
                var up = Mathf.Rotate(Quaternion.Conjugate(q), Vector3.UnitY);
                foreach (var box in foot.boxes) lowest = MathF.Min(lowest, p.Y + box.Lowest(up));
            }
        }
        return lowest == float.MaxValue ? float.NaN : lowest;
    }

    /// <summary>Raises the body (lowers it for a negative <paramref name="by"/>), legs and all.</summary>
    public void Raise(float by) => body.localPosition += new Vector3(0f, by, 0f);

    // The sole's points again when a skin was melted anew (a change of clothes).
    static void Refresh(Foot foot, Transform[] chain)
    {
        bool changed = false;
        for (int i = 0; i < foot.skins.Length; i++)
            if (!ReferenceEquals(foot.meshes[i], foot.skins[i].mesh)) { foot.meshes[i] = foot.skins[i].mesh; changed = true; }
        if (!changed) return;
        foot.points = PointsOf(foot.skins, chain, false);
        foot.legPoints = PointsOf(foot.skins, chain, true);
    }
}
