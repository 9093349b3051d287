using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// A view into the world. Camera space is the camera object's own space without scale: x right, y up,
/// z forward. <see cref="projectionMatrix"/> maps camera space to clip space (row vectors) with
/// normalised x, y and depth in [-1, 1] (near -1, far 1). Screen points are pixels, origin bottom-left;
/// their z is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }

    /// <summary>The part of the screen drawn into, in normalised coordinates.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    public int pixelWidth => Math.Max(1, (int)MathF.Round(World.Screen.width * rect.width));

    public int pixelHeight => Math.Max(1, (int)MathF.Round(World.Screen.height * rect.height));

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (float)pixelWidth / pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation);
            camToWorld.Translation = t.position;
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    /// <summary>This camera's projection onto a picture of another width over height (an off-screen picture).</summary>
    public Matrix4x4 ProjectionFor(float pictureAspect)
    {
        var n = nearClipPlane;
        var f = farClipPlane;
        if (orthographic)
        {
            var h = orthographicSize;
            var w = h * pictureAspect;
            return new Matrix4x4(
                1f / w, 0f, 0f, 0f,
                0f, 1f / h, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }

        var y = 1f / MathF.Tan(fieldOfView * 0.5f * MathfEx.Deg2Rad);
        var x = y / pictureAspect;
        return new Matrix4x4(
            x, 0f, 0f, 0f,
            0f, y, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        var w = orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f)
        {
            w = 1e-12f;
        }

        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var sx = World.Screen.width * rect.x;
        var sy = World.Screen.height * rect.y;
        return new Vector3(sx + (viewport.X * pixelWidth), sy + (viewport.Y * pixelHeight), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var sx = World.Screen.width * rect.x;
        var sy = World.Screen.height * rect.y;
        return new Vector3((screen.X - sx) / pixelWidth, (screen.Y - sy) / pixelHeight, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and <c>z</c> world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = CameraSpaceAt(viewport.X, viewport.Y, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var rot = transform.rotation;
        var near = CameraSpaceAt(viewport.X, viewport.Y, nearClipPlane);
        var origin = transform.position + Vector3.Transform(near, rot);
        var dir = orthographic ? Vector3.UnitZ : near;
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    internal override void OnEnableInternal() => World.RegisterCamera(this);

    internal override void OnDisableInternal() => World.UnregisterCamera(this);

    private Vector3 CameraSpaceAt(float vx, float vy, float z)
    {
        var nx = (vx * 2f) - 1f;
        var ny = (vy * 2f) - 1f;
        if (orthographic)
        {
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        }

        var tan = MathF.Tan(fieldOfView * 0.5f * MathfEx.Deg2Rad);
        return new Vector3(nx * tan * aspect * z, ny * tan * z, z);
    }
}
