using System.Numerics;

namespace Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// Sees the scene along its transform's +z with +y up (left-handed: x right, y up, z away). Screen points are in
/// pixels with the origin at the bottom left and y up; a screen point's z is the distance in front of the camera,
/// measured along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    private float? _aspect;
    private bool _isMain;

    public bool orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>When set, a solid-colour clear paints a vertical gradient: <see cref="backgroundColor"/> at the
    /// bottom of the camera's rect, this colour at the top.</summary>
    public Color? backgroundTopColor { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Bit mask of object layers this camera draws and casts pointer rays against.</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    /// <summary>Part of the screen it draws into, in 0..1 viewport units.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Width over height: the screen's (of the camera's rect) unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => _aspect = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(aspect), value, "Aspect must be positive.");
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Main when marked so or tagged "MainCamera".</summary>
    public bool isMain
    {
        get => _isMain || gameObject.tag == MainCameraTag;
        set => _isMain = value;
    }

    private ScreenState ScreenOf => ScreenState.Of(gameObject.Scene.Runtime);

    public Rect pixelRect
    {
        get
        {
            var s = ScreenOf;
            return new Rect(rect.x * s.Width, rect.y * s.Height, rect.width * s.Width, rect.height * s.Height);
        }
    }

    public int pixelWidth => (int)MathF.Round(rect.width * ScreenOf.Width);
    public int pixelHeight => (int)MathF.Round(rect.height * ScreenOf.Height);

    /// <summary>The enabled main camera of the current runtime (see <see cref="isMain"/>), or null.</summary>
    public static Camera? main => RenderRegistry.Current.MainCamera;

    public static IReadOnlyList<Camera> allCameras => RenderRegistry.Current.Cameras;

    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.Scene.Runtime).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.Scene.Runtime).Remove(this);

    /// <summary>World → camera space (row vectors: view = world * worldToCameraMatrix). Ignores the transform's scale.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    /// <summary>Camera space → clip space, left-handed, row vectors, depth 0 at the near plane and 1 at the far plane
    /// (after dividing by w). An OpenGL backend mirrors z and remaps depth to −1..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = aspect;
            if (orthographic)
            {
                float h = orthographicSize;
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }
            float ys = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f), xs = ys / a;
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    /// <summary>Normalised device x, y (−1..1) of a camera-space point, and its depth.</summary>
    private Vector3 CameraToNdc(Vector3 v)
    {
        if (orthographic)
        {
            float h = orthographicSize;
            return new Vector3(v.X / (h * aspect), v.Y / h, v.Z);
        }
        float ys = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f), xs = ys / aspect;
        float z = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
        return new Vector3(v.X * xs / z, v.Y * ys / z, v.Z);
    }

    private Vector3 NdcToCamera(Vector2 ndc, float depth)
    {
        if (orthographic)
        {
            float h = orthographicSize;
            return new Vector3(ndc.X * h * aspect, ndc.Y * h, depth);
        }
        float ys = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f), xs = ys / aspect;
        return new Vector3(ndc.X * depth / xs, ndc.Y * depth / ys, depth);
    }

    private Vector3 CameraToWorld(Vector3 v) => transform.position + Vector3.Transform(v, transform.rotation);
    private Vector3 WorldToCamera(Vector3 w) => Vector3.Transform(w - transform.position, Quaternion.Inverse(transform.rotation));

    /// <summary>World point → screen pixels (x, y) and distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ndc = CameraToNdc(WorldToCamera(world));
        var r = pixelRect;
        return new Vector3(r.x + (ndc.X + 1f) * 0.5f * r.width, r.y + (ndc.Y + 1f) * 0.5f * r.height, ndc.Z);
    }

    /// <summary>World point → viewport (0..1 across the camera's rect) and distance (z).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var ndc = CameraToNdc(WorldToCamera(world));
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, ndc.Z);
    }

    /// <summary>Screen pixels (x, y) at distance z in front of the camera → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Viewport (0..1) at distance z in front of the camera → world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        CameraToWorld(NdcToCamera(new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f), viewport.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (screen.X - r.x) / r.width : 0f, r.height > 0 ? (screen.Y - r.y) / r.height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels), away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        if (orthographic) return new Ray(origin, transform.forward);
        var far = ViewportToWorldPoint(viewport with { Z = nearClipPlane + 1f });
        return new Ray(origin, far - origin);
    }
}
