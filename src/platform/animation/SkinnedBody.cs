using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The skinned part of a primitive rig (the torso with the belly): rides on a joint of the rig, and
/// hides or shows the rig's other body parts with its own renderer, so switching the skinned mesh
/// off hides the whole figure as it would for a single skinned mesh.
/// </summary>
public class SkinnedBody : Component
{
    /// <summary>The joint the mesh follows.</summary>
    public Transform? bone;
    /// <summary>Root of the parts that hide with the mesh; the bone's topmost joint when unset.</summary>
    public Transform? parts;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Transform? boundTo;
    bool shown = true;
    readonly List<Renderer> hiddenParts = new();

    protected internal override void Awake()
    {
        owner?.engine?.GetSystem<AnimationSystem>();
        Bind();
    }

    void Bind()
    {
        if (bone == null || !bone.Alive) { boundTo = null; return; }
        localPosition = bone.InverseTransformPoint(transform.position);
        localRotation = Quaternion.Inverse(bone.rotation) * transform.rotation;
        boundTo = bone;
    }

    Transform? PartsRoot()
    {
        if (parts != null) return parts;
        if (bone == null) return null;
        var root = transform.parent;
        var t = bone;
        while (t.parent != null && t.parent != root) t = t.parent;
        return t;
    }

    /// <summary>Hides a renderer added to the figure while it is hidden, to show again with the rest.</summary>
    public void HideWith(Renderer r)
    {
        // Not yet mirrored: it is hidden with the rest when the skin's state is next followed.
        if (shown) return;
        r.enabled = false;
        hiddenParts.Add(r);
    }

    /// <summary>Follows the bone and mirrors the skin's visibility; the animation system calls it after posing.</summary>
    internal void Follow()
    {
        if (bone != null && !ReferenceEquals(bone, boundTo)) Bind();
        if (boundTo != null && boundTo.Alive)
        {
            transform.position = boundTo.TransformPoint(localPosition);
            transform.rotation = boundTo.rotation * localRotation;
        }
        var skin = GetComponent<SkinnedMeshRenderer>();
        bool now = skin == null || skin.enabled;
        if (now == shown) return;
        shown = now;
        if (!now)
        {
            // The body's other surfaces (a smooth body draws one per material) hide with it.
            foreach (var r in GetComponents<Renderer>())
                if (r != skin && r.enabled) { r.enabled = false; hiddenParts.Add(r); }
            var root = PartsRoot();
            if (root == null) return;
            foreach (var r in root.gameObject.GetComponentsInChildren<Renderer>(true))
                if (r != skin && r.enabled) { r.enabled = false; hiddenParts.Add(r); }
        }
        else
        {
            foreach (var r in hiddenParts) if (r.Alive) r.enabled = true;
            hiddenParts.Clear();
        }
    }
}
