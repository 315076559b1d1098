using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The joints an animated object drives, found by name below it, with their rest poses.
/// Rest poses are taken once per joint, so swapping controllers keeps the authored pose as the base.
/// </summary>
sealed class RigBinding
{
    readonly Transform root;
    public readonly List<Transform> joints = new();
    readonly List<(Vector3 pos, Quaternion rot, Vector3 scale)> rest = new();
    readonly Dictionary<string, int> byName = new();
    readonly Dictionary<AnimationClip, int[]> trackMaps = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, int> restIndex = new(ReferenceEqualityComparer.Instance);

    public RigBinding(Transform root) { this.root = root; }

    public int Count => joints.Count;

    /// <summary>Index of the joint named <paramref name="name"/>, binding it on first use; -1 when the rig has none.</summary>
    public int Joint(string name)
    {
        if (byName.TryGetValue(name, out int i)) return i;
        var t = name is "." or "" ? root : FindBelow(root, name);
        if (t == null) { byName[name] = -1; return -1; }
        if (!restIndex.TryGetValue(t, out i))
        {
            i = joints.Count;
            joints.Add(t);
            rest.Add((t.localPosition, t.localRotation, t.localScale));
            restIndex[t] = i;
        }
        byName[name] = i;
        return i;
    }

    /// <summary>Track index to joint index for a clip (-1 for joints this rig lacks).</summary>
    public int[] Map(AnimationClip clip, Action<string>? missing)
    {
        if (trackMaps.TryGetValue(clip, out var m)) return m;
        m = new int[clip.tracks.Count];
        for (int k = 0; k < m.Length; k++)
        {
            // "?name" is a joint only some rigs have (a skirt): missing is fine.
            string name = clip.tracks[k].joint;
            bool optional = name.StartsWith('?');
            m[k] = Joint(optional ? name[1..] : name);
            if (m[k] < 0 && !optional) missing?.Invoke(name);
        }
        trackMaps[clip] = m;
        return m;
    }

    /// <summary>Breadth-first, so a joint near the top wins over a same-named prop deeper down.</summary>
    static Transform? FindBelow(Transform t, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(t);
        while (queue.Count > 0)
        {
            var x = queue.Dequeue();
            if (x != t && x.gameObject.name == name) return x;
            foreach (var c in x.Children) queue.Enqueue(c);
        }
        return null;
    }

    public void Write(Pose pose, bool[]? written = null)
    {
        for (int j = 0; j < joints.Count && j < pose.Count; j++)
        {
            if (written != null && !written[j]) continue;
            var t = joints[j];
            if (!t.Alive) continue;
            var (p, r, s) = rest[j];
            t.localRotation = r * pose.rot[j];
            t.localPosition = p + pose.pos[j];
            t.localScale = s * (Vector3.One + pose.scale[j]);
        }
    }

    public Vector3 RestPosition(int j) => rest[j].pos;
    public Quaternion RestRotation(int j) => rest[j].rot;
}
