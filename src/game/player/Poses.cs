using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Small pose and rig helpers shared by the player, camera, NPC and checkpoint components.</summary>
public static class Poses
{
    /// <summary>The animation controller of a character: on its own object, else the first one below it.</summary>
    public static Animator? AnimatorOf(SceneObject? obj) =>
        obj == null ? null : obj.GetComponent<Animator>() ?? obj.GetComponentInChildren<Animator>(true);

    public static void SetBool(SceneObject? obj, string name, bool value) => AnimatorOf(obj)?.SetBool(name, value);

    /// <summary>Plays the state named like <paramref name="clip"/> on the character's controller.</summary>
    public static void Play(SceneObject? obj, AnimationClip? clip)
    {
        if (clip != null) AnimatorOf(obj)?.Play(clip.name);
    }

    /// <summary>Orbits <paramref name="t"/> about an axis through <paramref name="point"/>, turning it with the orbit.</summary>
    public static void RotateAround(Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        t.position = point + Mathf.Rotate(q, t.position - point);
        t.rotation = Quaternion.Normalize(q * t.rotation);
    }

    /// <summary>Spherical interpolation of two position vectors: direction and length are interpolated separately.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Mathf.LerpUnclamped(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f) dir = Vector3.Normalize(Mathf.LerpUnclamped(da, db, t));
        else if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: turn about any axis perpendicular to a.
            var axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            dir = Mathf.Rotate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t), da);
        }
        else
        {
            float s = MathF.Sin(angle);
            dir = da * (MathF.Sin((1 - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>Yaw-only rotation, pitch and roll zero.</summary>
    public static Quaternion Yaw(float degrees) => Mathf.Euler(0f, degrees, 0f);
}
