/*
 * Checks the Camera's conversions between world, screen, viewport and ray, and how Camera.Main is
 * chosen. MakeCamera places and aims a tagged camera, seen through the host's 540 by 960 screen.
 * The Poses test goes out with WorldToScreenPoint and returns by two ways, the ray and the
 * viewport, so an error shows as a distance from the starting point. The others use simple
 * positions whose results can be worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Tests.Rendering;

public class CameraTests : EngineTest
{
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 40f, string tag = "MainCamera")
    {
        var go = new GameObject("Cam") { Tag = tag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = position;
        go.Transform.Rotation = Morvela3D.PhysicsDemo.LookRotation(lookAt - position);
        return cam;
    }

    // the level's own angle, a straight-down view, and a camera turned sideways with a wide lens
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { new Vector3(0f, 19.5f, -8.6f), new Vector3(0f, 0.2f, 1.5f), 38f, new Vector3(2.5f, 1.3f, -3f) },
        { new Vector3(0f, 20f, 0.01f), Vector3.Zero, 30f, new Vector3(-2f, 0.5f, 3f) },
        { new Vector3(6f, 3f, 2f), new Vector3(-1f, 1f, 0f), 70f, new Vector3(0f, 2f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_projected_to_the_screen_lies_on_the_ray_cast_back_through_it(Vector3 position, Vector3 lookAt, float fov, Vector3 world)
    {
        var cam = MakeCamera(position, lookAt, fov);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, 540f);
        Assert.InRange(screen.Y, 0f, 960f);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray, which gives the nearest spot on it as long as Direction
        // has unit length.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f, "the point is in front of the ray's start");
        var closest = ray.GetPoint(along);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"{world} is {Vector3.Distance(closest, world)} off the ray");

        // z is the distance along the view axis, so the viewport point at that depth is the point itself
        var back = cam.ViewportToWorldPoint(cam.ScreenToViewportPoint(screen));
        Assert.True(Vector3.Distance(back, world) < 1e-3f, $"round trip gave {back}");
    }

    [Fact]
    public void Screen_points_count_from_the_top_left_like_the_pointer()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        // Screen Y grows downwards, so a point above the view axis must get a Y smaller than 480.
        var upRight = cam.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Assert.True(upRight.X > 270f && upRight.Y < 480f, $"up and right went to {upRight}");
        // Viewport (0, 0) is the top left corner too, which in the world lies left of and above
        // the axis.
        var topLeft = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 10f));
        Assert.True(topLeft.X < 0f && topLeft.Y > 0f);

        // a taller screen (headless hosts report their own size) changes the aspect, not the centre
        Input.SetScreenSize(new Vector2(1080f, 1920f));
        // 1080 by 1920 has the same 9:16 shape as 540 by 960, so the centre doubles from (270,
        // 480) to (540, 960) and the depth stays 10.
        Assert.Equal(new Vector3(540f, 960f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f)), new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_else_the_first_camera()
    {
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        // Disabling the component and deactivating its object both take a camera out of the
        // choice; with neither left, Main is null.
        plain.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot give matching hash codes by value, so a constant
        /// keeps the contract that equal vectors hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
