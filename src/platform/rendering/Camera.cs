using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// A view into the scene. The one drawn is <see cref="main"/>: the enabled camera on an active
/// object with the highest <see cref="depth"/> (the first such camera on a tie).
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 300f;
    public float depth;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Fills the screen before the scene when the sky is off.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    /// <summary>Draws the sky gradient behind the scene; off, the background colour is used.</summary>
    public bool drawSky = true;

    protected internal override void OnEnable() => RenderRegistry.Of(this)?.cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(this)?.cameras.Remove(this);

    public static Camera? main
    {
        get
        {
            var list = Engine.CurrentOrNull?.FindSystem<RenderRegistry>()?.cameras;
            if (list == null) return null;
            Camera? best = null;
            foreach (var c in list)
                if (c.Alive && c.isActiveAndEnabled && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    public static Camera[] allCameras =>
        Engine.CurrentOrNull?.FindSystem<RenderRegistry>()?.cameras.Where(c => c.isActiveAndEnabled).ToArray() ?? [];

    public float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;

    /// <summary>World to camera: camera looks along +z with +x right and +y up.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Screen pixel (origin bottom-left) of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float w = Screen.width, h = Screen.height;
        if (orthographic)
            return new(w / 2 + p.X / (orthographicSize * aspect) * w / 2, h / 2 + p.Y / orthographicSize * h / 2, p.Z);
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = MathF.Max(p.Z, 1e-5f);
        return new(w / 2 + p.X * f / aspect / z * w / 2, h / 2 + p.Y * f / z * h / 2, p.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = Screen.width, h = Screen.height;
        float nx = (screen.X / w) * 2 - 1, ny = (screen.Y / h) * 2 - 1;
        var rot = transform.rotation;
        if (orthographic)
        {
            var origin = transform.position + Vector3.Transform(new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, 0), rot);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1));
        return new Ray(transform.position, Vector3.Transform(dir, rot));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenPointToRay(new Vector2(viewport.X * Screen.width, viewport.Y * Screen.height)) is var r ? r.GetPoint(viewport.Z) : default;
}
