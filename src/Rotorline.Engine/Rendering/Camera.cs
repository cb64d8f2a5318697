using System.Numerics;

namespace Rotorline.Engine;

/// <summary>What a camera does with the picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Paints the sky of the render settings (or the clear colour when the sky is a solid colour).</summary>
    Sky,

    /// <summary>Fills with the camera's clear colour.</summary>
    SolidColor,

    /// <summary>Keeps the picture but forgets its depth: the camera draws over everything before it (a preview, a HUD model).</summary>
    DepthOnly,

    /// <summary>Draws into what earlier cameras drew, depth and all.</summary>
    Nothing,
}

/// <summary>A half line from a point: where a screen point looks into the world.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective view from its object's transform, looking along +z with +y up. Cameras draw in order of
/// <see cref="Depth"/>, lowest first, each into its <see cref="Viewport"/> of the window. Screen points are
/// in pixels from the top-left corner of the window; viewport points in 0..1 of the camera's own rectangle.
/// </summary>
public sealed class Camera : RenderComponent
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public float FarClip
    {
        get => _far;
        set => _far = float.IsFinite(value) ? value : 1000f;
    }

    public Color ClearColor { get; set; } = new(0.47f, 0.70f, 0.91f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Fixed window size in pixels; when unset the real window's size is used.</summary>
    public Vector2? TargetSize { get; set; }

    private Vector4 _viewport = new(0f, 0f, 1f, 1f);

    /// <summary>The camera's rectangle in the window: x, y from the top left, width, height, all in 0..1.</summary>
    public Vector4 Viewport
    {
        get => _viewport;
        set
        {
            float x = Mathf.Clamp01(float.IsFinite(value.X) ? value.X : 0f);
            float y = Mathf.Clamp01(float.IsFinite(value.Y) ? value.Y : 0f);
            float w = Mathf.Clamp(float.IsFinite(value.Z) ? value.Z : 1f, 0.001f, 1f - x);
            float h = Mathf.Clamp(float.IsFinite(value.W) ? value.W : 1f, 0.001f, 1f - y);
            _viewport = new Vector4(x, y, MathF.Max(w, 0.001f), MathF.Max(h, 0.001f));
        }
    }

    public bool IsFullWindow => _viewport == new Vector4(0f, 0f, 1f, 1f);

    private Vector2 _lensShift;

    /// <summary>
    /// Moves the picture's centre off the camera's axis, in fractions of the picture (x right, y up), each in
    /// -0.5..0.5: with (0.2, 0) what the camera looks at is drawn a fifth of the width right of the centre. The
    /// view itself is unchanged (a shifted lens, not a turned camera), so a camera can keep looking at a subject
    /// that a menu wants beside its buttons.
    /// </summary>
    public Vector2 LensShift
    {
        get => _lensShift;
        set => _lensShift = new Vector2(
            Mathf.Clamp(float.IsFinite(value.X) ? value.X : 0f, -0.5f, 0.5f),
            Mathf.Clamp(float.IsFinite(value.Y) ? value.Y : 0f, -0.5f, 0.5f));
    }

    public static Camera? Main => RenderWorld.CurrentOrNull?.MainCamera;

    /// <summary>The window size in pixels (the real window's, or 1280x720 before the first frame).</summary>
    public Vector2 WindowSize
    {
        get
        {
            if (TargetSize is Vector2 t && t.X >= 1f && t.Y >= 1f) return t;
            var host = GameHost.CurrentOrNull;
            if (host != null && host.Platform.Width > 0 && host.Platform.Height > 0)
                return new Vector2(host.Platform.Width, host.Platform.Height);
            return new Vector2(1280f, 720f);
        }
    }

    /// <summary>The camera's rectangle in window pixels: x, y of its top-left corner, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var size = WindowSize;
            return new Vector4(_viewport.X * size.X, _viewport.Y * size.Y, _viewport.Z * size.X, _viewport.W * size.Y);
        }
    }

    /// <summary>The size in pixels of the picture this camera draws.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var rect = PixelRect;
            return new Vector2(rect.Z, rect.W);
        }
    }

    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.X / size.Y;
        }
    }

    /// <summary>World to view space (OpenGL style: the camera looks down -z), for row vectors as System.Numerics uses.</summary>
    public Matrix4x4 ViewMatrix => BuildView(Transform.Position, Transform.Right, Transform.Up, Transform.Forward);

    /// <summary>View to clip space with depth in -1..1 (OpenGL), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix => BuildProjection(_fieldOfView, Aspect, _near, _far, _lensShift);

    /// <summary>Squeezes clip space into a viewport of the window (x, y from the top left, width, height in 0..1), for row vectors.</summary>
    public static Matrix4x4 BuildViewportRemap(Vector4 viewport)
    {
        var m = Matrix4x4.Identity;
        m.M11 = viewport.Z;
        m.M22 = viewport.W;
        m.M41 = 2f * viewport.X + viewport.Z - 1f;
        m.M42 = 1f - 2f * viewport.Y - viewport.W;
        return m;
    }

    public static Matrix4x4 BuildView(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        return new Matrix4x4(
            right.X, up.X, -forward.X, 0f,
            right.Y, up.Y, -forward.Y, 0f,
            right.Z, up.Z, -forward.Z, 0f,
            -Vector3.Dot(eye, right), -Vector3.Dot(eye, up), Vector3.Dot(eye, forward), 1f);
    }

    public static Matrix4x4 BuildProjection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * Mathf.Deg2Rad * 0.5f);
        float range = near - far;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, -1f,
            0f, 0f, 2f * far * near / range, 0f);
    }

    /// <summary>The projection with a lens shift (see <see cref="LensShift"/>): clip x and y move by twice the shift times w.</summary>
    public static Matrix4x4 BuildProjection(float fieldOfViewDegrees, float aspect, float near, float far, Vector2 lensShift)
    {
        var m = BuildProjection(fieldOfViewDegrees, aspect, near, far);
        // w = -z in view space, so adding -2s to the z row adds 2s·w to clip x (and y).
        m.M31 = -2f * lensShift.X;
        m.M32 = -2f * lensShift.Y;
        return m;
    }

    /// <summary>
    /// Pixel position (from the top left) of a world point, with its distance in front of the camera as z.
    /// A point behind the camera has a negative z and a meaningless x and y.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rect = PixelRect;
        var viewport = WorldToViewportPoint(worldPoint);
        return new Vector3(rect.X + viewport.X * rect.Z, rect.Y + viewport.Y * rect.W, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> in 0..1 of the camera's rectangle (top left 0,0).</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var t = Transform;
        var eye = t.Position;
        var rel = worldPoint - eye;
        float depth = Vector3.Dot(rel, t.Forward);
        float x = Vector3.Dot(rel, t.Right);
        float y = Vector3.Dot(rel, t.Up);
        float tanHalf = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = x / (w * tanHalf * Aspect) + 2f * _lensShift.X;
        float ndcY = y / (w * tanHalf) + 2f * _lensShift.Y;
        return new Vector3(ndcX * 0.5f + 0.5f, 0.5f - ndcY * 0.5f, depth);
    }

    /// <summary>Where the bent world draws a world point on the screen: the bend first, then the projection (what the HUD needs).</summary>
    public Vector3 WorldToScreenPointBent(Vector3 worldPoint)
    {
        var world = RenderWorld.CurrentOrNull;
        var p = world == null ? worldPoint : world.Settings.BendPoint(worldPoint, Transform.Position);
        return WorldToScreenPoint(p);
    }

    /// <summary>A ray from the near plane through a pixel (from the top left) into the world.</summary>
    public ViewRay ScreenPointToRay(Vector2 screenPoint)
    {
        var rect = PixelRect;
        float ndcX = (screenPoint.X - rect.X) / rect.Z * 2f - 1f - 2f * _lensShift.X;
        float ndcY = 1f - (screenPoint.Y - rect.Y) / rect.W * 2f - 2f * _lensShift.Y;
        float tanHalf = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        var t = Transform;
        var through = t.Right * (ndcX * tanHalf * Aspect) + t.Up * (ndcY * tanHalf) + t.Forward;
        return new ViewRay(t.Position + through * _near, Vector3.Normalize(through));
    }

    /// <summary>The world point at a pixel (from the top left) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var rect = PixelRect;
        float ndcX = (screenPoint.X - rect.X) / rect.Z * 2f - 1f - 2f * _lensShift.X;
        float ndcY = 1f - (screenPoint.Y - rect.Y) / rect.W * 2f - 2f * _lensShift.Y;
        float tanHalf = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        var t = Transform;
        var through = t.Right * (ndcX * tanHalf * Aspect) + t.Up * (ndcY * tanHalf) + t.Forward;
        return t.Position + through * screenPoint.Z;
    }

    internal override void Join(RenderWorld world) => world.Cameras.Add(this);
    internal override void Leave(RenderWorld world) => world.Cameras.Remove(this);
}
