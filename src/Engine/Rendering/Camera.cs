using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>How a camera prepares the screen before it draws.</summary>
public enum CameraClear
{
    /// <summary>Fills the screen with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>A vertical gradient from <see cref="Camera.BackgroundTop"/> to <see cref="Camera.BackgroundBottom"/>.</summary>
    Gradient,
    /// <summary>Draws over what is there (a second camera).</summary>
    Nothing,
}

/// <summary>
/// A perspective camera: the object's position and rotation, looking along its forward (+Z) axis.
///
/// Screen points are pixels from the top-left corner, as <see cref="Input.PointerPosition"/> reports them;
/// viewport points are the same in 0..1 (0, 0 top-left, 1, 1 bottom-right). In both, z is the distance in
/// world units in front of the camera, along its forward axis. The screen size comes from
/// <see cref="Input.ScreenSize"/>, so every conversion also works headless.
/// </summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> Registry = new();

    static Camera() => Runtime.RegisterStaticReset(() => Registry.Clear());

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 40f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth;
    /// <summary>The layers this camera draws (a bit mask, <see cref="Layers.GetMask"/>).</summary>
    public int CullingMask = Layers.AllLayers;
    public CameraClear Clear = CameraClear.Gradient;
    public Color32 BackgroundColor = new(40, 44, 60);
    public Color32 BackgroundTop = new(120, 190, 255);
    public Color32 BackgroundBottom = new(255, 214, 236);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Registry)
            {
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>All enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Registry;

    protected internal override void OnEnable()
    {
        if (!Registry.Contains(this)) Registry.Add(this);
        Renderer3D.EnsureInstalled();
    }

    protected internal override void OnDisable() => Registry.Remove(this);

    public static Vector2 ScreenSize
    {
        get
        {
            var s = Input.ScreenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>World to camera space (row vectors): x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            // rotation and position only: a scaled camera object does not squash the picture
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (row vectors), clip z from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>A perspective projection for a camera looking along +z (row vectors, GL clip depth).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>A world point in screen pixels (top-left origin); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ScreenSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    /// <summary>A world point in viewport units (0..1, top-left origin); z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ToViewport(world, ViewProjection);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3(v, depth);
    }

    /// <summary>A world point in viewport units (0..1, top-left origin) through a view-projection worked out once for many points.</summary>
    public static Vector2 ToViewport(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector2((clip.X / w + 1f) * 0.5f, (1f - clip.Y / w) * 0.5f);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = ScreenSize;
        return new Vector3(screen.X / s.X, screen.Y / s.Y, screen.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var s = ScreenSize;
        return new Vector2(screen.X / s.X, screen.Y / s.Y);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = ScreenSize;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    /// <summary>The world point seen at a viewport point, <c>viewport.Z</c> world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Transform;
        float halfH = viewport.Z * MathF.Tan(FieldOfView * MathF.PI / 360f);
        float halfW = halfH * Aspect;
        return t.Position
               + t.Forward * viewport.Z
               + t.Right * ((viewport.X * 2f - 1f) * halfW)
               + t.Up * ((1f - viewport.Y * 2f) * halfH);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var near = ViewportToWorldPoint(new Vector3(v, NearClip));
        var far = ViewportToWorldPoint(new Vector3(v, NearClip + 1f));
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(viewport * ScreenSize);
}
