/*
 * Checks the camera's conversions between world, viewport, screen and ray coordinates, and the
 * order in which cameras draw. Most cases place a perspective camera with `BattleCamera`, which
 * renders to a 1080 x 1000 target, so the point it looks at must land on pixel (540, 500).
 * Expected values come from simple geometry or from converting there and back.
 * `EngineContext.Begin` runs before and after each test, since the cameras are found through
 * static members and the draw-order test expects just its own three.
 */
using System.Numerics;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.Tests.Rendering;

public sealed class ThreeDCameraTests : IDisposable
{
    private readonly RenderTexture target = new(1080, 1000);

    public ThreeDCameraTests()
    {
        EngineContext.Begin();
    }

    public void Dispose()
    {
        EngineContext.Begin();
    }

    // the battle camera: on a sphere around the map centre, above and behind it, looking at it
    private Camera BattleCamera(Vector3 centre, float distance = 25f)
    {
        var go = new GameObject("MainCamera");
        var cam = go.AddComponent<Camera>();
        cam.targetTexture = target;
        go.transform.position = centre + (Vector3.Normalize(new Vector3(0, 6, -3)) * distance);
        go.transform.LookAt(centre);
        return cam;
    }

    [Fact]
    public void A_camera_looking_down_plus_z_shows_plus_x_right_and_plus_z_up_the_picture()
    {
        var cam = BattleCamera(Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(500f, centre.Y, 2);
        Assert.Equal(25f, centre.Z, 3);

        // Each point moves 3 units along one axis, so a swapped or mirrored axis shows up as a
        // move the wrong way or as drift in the other coordinate.
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        var away = cam.WorldToScreenPoint(new Vector3(0, 0, 3));
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        Assert.True(right.X > 600 && MathF.Abs(right.Y - 500) < 1, "+x is on the right: " + right);
        Assert.True(away.Y > 550 && MathF.Abs(away.X - 540) < 1, "+z (away) is higher up: " + away);
        Assert.True(away.Z > centre.Z, "+z is farther from the camera");
        Assert.True(up.Y > 550, "+y is up: " + up);

        // a point behind the camera has a negative depth
        Assert.True(cam.WorldToScreenPoint(cam.transform.position - (cam.transform.forward * 5)).Z < 0);
    }

    /// <summary>
    /// Goes from pixel to ray to ground point and back to pixel. The cases cover the exact centre
    /// and points near the picture's edges, where an error in the field of view or aspect would
    /// show most.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(540f, 500f)]
    [InlineData(1000f, 900f)]
    [InlineData(1079f, 1f)]
    public void Screen_point_to_ray_hits_the_ground_where_world_to_screen_puts_it(float px, float py)
    {
        var cam = BattleCamera(new Vector3(4, 0, -2));
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(500, 1, 500);
        // The box is 1 high and centred at y = -0.5, so its top face lies at y = 0, the height the
        // hit must have.
        ground.center = new Vector3(0, -0.5f, 0);

        var ray = cam.ScreenPointToRay(new Vector3(px, py, 0));
        Assert.True(Physics.Raycast(ray, out var hit, 1000f));
        Assert.Equal(0f, hit.point.Y, 3);
        var back = cam.WorldToScreenPoint(hit.point);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);

        // and the ray starts on the near plane
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, 3);
    }

    [Fact]
    public void Viewport_and_world_points_convert_both_ways_and_the_gpu_matrices_agree()
    {
        var cam = BattleCamera(new Vector3(1, 2, 3), 18f);
        cam.transform.Rotate(new Vector3(0, 0, 10)); // a rolled camera too
        var world = new Vector3(2.5f, -1f, 7f);
        var vp = cam.WorldToViewportPoint(world);
        // The viewport point keeps the depth in Z, and that is what lets it be turned back into
        // one world point instead of a line of them.
        var again = cam.ViewportToWorldPoint(vp);
        Assert.True(Vector3.Distance(world, again) < 1e-3f, again.ToString());

        // what the graphics library computes from the two matrices lands on the same pixel
        var clip = Vector4.Transform(new Vector4(world, 1), cam.worldToCameraMatrix * cam.projectionMatrix);
        Assert.Equal(vp.X, (clip.X / clip.W * 0.5f) + 0.5f, 4);
        Assert.Equal(vp.Y, (clip.Y / clip.W * 0.5f) + 0.5f, 4);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void An_orthographic_camera_maps_interface_coordinates_to_screen_pixels()
    {
        var go = new GameObject("UICamera");
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        // The orthographic size is half the visible height, so one world unit covers one pixel.
        // With the camera at (540, 960), the middle of the screen, world x and y equal pixel x and
        // y, and the depth is 0 - (-100) = 100.
        cam.orthographicSize = Screen.height / 2f;
        cam.cullingMask = 0;
        go.transform.position = new Vector3(540, 960, -100);
        var p = cam.WorldToScreenPoint(new Vector3(100, 1800, 0));
        Assert.Equal(100f, p.X, 2);
        Assert.Equal(1800f, p.Y, 2);
        Assert.Equal(100f, p.Z, 2);
        var ray = cam.ScreenPointToRay(new Vector3(100, 1800, 0));
        // Orthographic rays run parallel, so even a point far from the middle gives exactly the
        // camera's forward direction.
        Assert.Equal(Vector3.UnitZ, ray.direction);
    }

    [Fact]
    public void Pointer_in_the_shown_rectangle_maps_to_texture_pixels_and_cameras_draw_by_depth()
    {
        var cam = BattleCamera(Vector3.Zero);
        // the picture shown at half size with its lower-left corner at (0, 600) of the interface
        var px = cam.RectPointToPixel(new Vector2(270, 850), new Rect(0, 600, 540, 500));
        Assert.Equal(new Vector3(540, 500, 0), px);

        var second = new GameObject("Second").AddComponent<Camera>();
        second.depth = -1;
        var third = new GameObject("Third").AddComponent<Camera>();
        third.depth = 5;
        // Lower depth draws first. MainCamera's depth is not set here, and it must fall between -1
        // and 5.
        Assert.Equal(new[] { "Second", "MainCamera", "Third" }, Camera.CamerasInDrawOrder().Select(c => c.name));
        cam.gameObject.tag = "MainCamera";
        Assert.Same(cam, Camera.main);
        // frames without a window run the cameras' updates harmlessly
        World.Tick(0.02f);
        World.Tick(0.02f);
        // Disabling the tagged camera takes it out of both lookups: `Camera.main` becomes null and
        // the draw list drops from three cameras to two.
        cam.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal(2, Camera.CamerasInDrawOrder().Count);
    }
}
