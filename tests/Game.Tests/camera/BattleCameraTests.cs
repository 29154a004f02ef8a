/*
 * Tests MainCameraController on a small battle world: its orbit round a centre, the limits on
 * pitch and distance, the conversion between map, picture and screen points, and picking and
 * dragging with the pointer. The first tests call the camera directly; the later ones send
 * pointer, wheel and key input through the host, which takes effect only when a frame runs.
 * WorldToScreenPoint counts from the middle of the 1080 by 1000 picture, so the tests add (540,
 * 500) before handing a point to the picking methods. CountCameraEvents tells which changes
 * broadcast Update_Camera.
 */
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.camera;

/// <summary>The battle camera: its orbit and limits, conversions, picking through the battle picture, and the map drag.</summary>
public sealed class BattleCameraTests
{
    /// <summary>
    /// Folds the engine's 0 to 360 degrees into -180 to 180, so that an upward tilt reads as a
    /// small negative number: 350 becomes -10.
    /// </summary>
    private static float Pitch(MainCameraController cam)
    {
        float x = cam.transform.eulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    /// <summary>
    /// Counts the broadcasts sent while act runs. The same delegate is added and removed, so no
    /// listener outlives the call to disturb a later count.
    /// </summary>
    private static int CountCameraEvents(Action act)
    {
        int n = 0;
        CallBack count = () => n++;
        EventCenter.AddListener(EventListenerType.Update_Camera, count);
        act();
        EventCenter.RemoveListener(EventListenerType.Update_Camera, count);
        return n;
    }

    [Fact]
    public void From_the_default_direction_the_camera_sits_25_above_and_behind_the_centre_looking_at_it()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        var centre = new GameObject("Centre");
        centre.transform.position = new Vector3(4, 0, 2);
        int events = CountCameraEvents(() => w.Camera.Init(centre.transform));

        var cam = w.Camera.transform;
        var c = centre.transform.position;
        Assert.Equal(25, Vector3.Distance(cam.position, c), 3);
        Assert.True(cam.position.Y > c.Y && cam.position.Z < c.Z);
        BattleMapWorld.Near(Vector3.Normalize(c - cam.position), cam.forward);
        // The direction (0, 6, -3) scaled to length 25 is about (0, 22.36, -11.18), which puts the
        // camera near (4, 22.36, -9.18).
        BattleMapWorld.Near(Vector3.Normalize(new Vector3(0, 6, -3)) * 25 + c, cam.position);
        Assert.Equal(1, events);
        Assert.Equal(2, w.Camera.rotateSpeed);
        // The centre projects to (0, 0), which makes the middle of the picture the origin of
        // screen points.
        Assert.Equal(Vector3.Zero, w.Camera.WorldToScreenPoint(c) with { Z = 0 }, new Vector3Comparer(1e-2f));
    }

    /// <summary>
    /// Starting from 60 and turning 2 degrees a unit, -3 gives 54 and -17 gives 26; the large
    /// values stop at 60 and 20.
    /// </summary>
    [Theory]
    [InlineData(1000, 60)]
    [InlineData(200, 60)]
    [InlineData(-1000, 20)]
    [InlineData(-3, 54)]
    [InlineData(-17, 26)]
    public void Pitch_stays_within_its_limits(float mouse_y, float expected)
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        var c = w.Camera.GetCenterPos();

        // the default direction looks down at 63.4 degrees: any turn first comes back inside the limits
        w.Camera.CameraRotation(0, -1.5f);
        Assert.Equal(60, Pitch(w.Camera), 2);
        int events = CountCameraEvents(() => w.Camera.CameraRotation(0, mouse_y));

        Assert.Equal(expected, Pitch(w.Camera), 2);
        Assert.Equal(25, Vector3.Distance(w.Camera.transform.position, c), 3);
        BattleMapWorld.Near(Vector3.Normalize(c - w.Camera.transform.position), w.Camera.transform.forward);
        Assert.Equal(1, events);
    }

    [Fact]
    public void Sideways_drags_turn_without_limit_and_keep_the_pitch()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        // Drives the pitch to its lower limit of 20, so that any change caused by the sideways
        // turns would show.
        w.Camera.CameraRotation(0, -1000);
        float yaw0 = w.Camera.transform.eulerAngles.Y;
        for (int i = 0; i < 5; i++)
        {
            w.Camera.CameraRotation(45, 0);
        }

        Assert.Equal(20, Pitch(w.Camera), 2);
        // Five turns of 45 units at 2 degrees make 450, a full circle and 90 more, hence the wrap.
        Assert.Equal(MathEx.Wrap(yaw0 + 450), w.Camera.transform.eulerAngles.Y, 2);
        Assert.Equal(25, Vector3.Distance(w.Camera.transform.position, w.Camera.GetCenterPos()), 3);
    }

    /// <summary>
    /// From the starting 25, +10 would give 35 and stops at 30, while -20 would give 5 and stops at
    /// 15; +3 gives 28.
    /// </summary>
    [Theory]
    [InlineData(10, 30)]
    [InlineData(-20, 15)]
    [InlineData(3, 28)]
    [InlineData(0, 25)]
    public void Distance_changes_stay_within_their_limits_without_a_broadcast(float change, float expected)
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        var dir = Vector3.Normalize(w.Camera.transform.position - w.Camera.GetCenterPos());
        int events = CountCameraEvents(() => w.Camera.CameraNearFar(change));

        Assert.Equal(expected, w.Camera.curDis);
        BattleMapWorld.Near(w.Camera.GetCenterPos() + (dir * expected), w.Camera.transform.position);
        // Unlike a rotation, CameraNearFar sends no Update_Camera itself.
        Assert.Equal(0, events);
    }

    [Fact]
    [ExpectErrors("角色为null")]
    public void Without_a_centre_the_camera_reports_it_and_uses_the_origin()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        Assert.Equal(Vector3.Zero, w.Camera.GetCenterPos());
        Assert.True(w.Log.Contains("角色为null"));
    }

    [Fact]
    public void Map_points_round_trip_through_the_picture_from_any_view()
    {
        using var w = BattleMapWorld.Real();
        w.Map.Init();
        // The starting view, then one at each pitch limit with the yaw turned to either side.
        foreach (var (yaw, pitch) in new[] { (0f, 0f), (70f, -1000f), (-130f, 1000f) })
        {
            w.Camera.CameraRotation(yaw, pitch);
            foreach (var tile in w.Map.listEnemyMovePoint.Concat(w.Map.listTownPoint))
            {
                // Moves off the tile's own position, so a result that snapped to the tile would be
                // noticed.
                var p = tile.pos + new Vector3(0.7f, 0, -0.4f);
                var s = w.Camera.WorldToScreenPoint(p);
                var hit = w.Camera.GetMapPos(new Vector2(s.X + 540, s.Y + 500));
                BattleMapWorld.Near(p, hit, 2e-2f);
            }
        }

        // above the island, in the sky or over the sea
        Assert.Equal(new Vector3(-2000, -2000, 0), w.Camera.GetMapPos(new Vector2(540, 999)));
        Assert.Equal(new Vector3(-2000, -2000, 0), w.Camera.GetMapPos(new Vector2(float.NaN, 10)));
    }

    [Fact]
    public void A_touch_finds_the_town_under_it_only_while_the_towns_are_shown()
    {
        using var w = BattleMapWorld.Real();
        w.Map.Init();
        var towns = w.BuildTowns();
        foreach (var t in new[] { towns[0], towns[7], towns[^1] })
        {
            // One unit off the town's position on both axes still has to count as a touch on it.
            var s = w.Camera.WorldToScreenPoint(t.transform.position + new Vector3(1, 0, 1));
            Assert.Same(t, w.Camera.TouchTownCtrl(new Vector2(s.X + 540, s.Y + 500)));
        }

        // A point on the enemies' path holds no town, so the answer is null.
        var path = w.Camera.WorldToScreenPoint(w.Map.GetMovePointPosByIndex(3));
        Assert.Null(w.Camera.TouchTownCtrl(new Vector2(path.X + 540, path.Y + 500)));

        // Hiding the parent node is enough to take the towns out of picking.
        w.NodeTown.gameObject.SetActive(false);
        var first = w.Camera.WorldToScreenPoint(towns[0].transform.position);
        Assert.Null(w.Camera.TouchTownCtrl(new Vector2(first.X + 540, first.Y + 500)));
    }

    [Fact]
    public void A_touch_skips_the_soldier_being_dragged()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        // two soldiers whose bodies the ray through the centre's point crosses at their middles
        var target = new Vector3(0.5f, 0.8f, 0.5f);
        var lift = new Vector3(0, 0.8f, 0);
        // The first stands four fifths of the way from camera to target, the second at the target.
        // Taking away lift puts the middle of each body on the ray, as the collider's centre is
        // 0.8 above the object's position.
        var near = Soldier(Vector3.Lerp(w.Camera.transform.position, target, 0.8f) - lift);
        var far = Soldier(target - lift);
        var at = w.Camera.WorldToScreenPoint(target);
        var p = new Vector2(at.X + 540, at.Y + 500);

        // both lie on the ray; the one found last is picked unless it is being dragged
        Assert.Same(far, w.Camera.TouchRoleCtrl(p));
        far.isTouch = true;
        Assert.Same(near, w.Camera.TouchRoleCtrl(p));
        near.isTouch = true;
        Assert.Null(w.Camera.TouchRoleCtrl(p));
    }

    /// <summary>
    /// Builds a soldier whose box is 1.6 high and centred at 0.8, so pos is the point between its
    /// feet.
    /// </summary>
    private static RoleController Soldier(Vector3 pos)
    {
        var go = new GameObject("Role");
        go.transform.position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(1, 1.6f, 1);
        return go.AddComponent<RoleController>();
    }

    [Fact]
    public void Picture_points_map_to_texture_pixels_when_the_picture_is_shown_smaller()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        var pic = new GameObject("RawImageMain", true);
        pic.transform.SetParent(w.Canvas, false);
        var rt = (RectTransform)pic.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 900);
        // Half the texture's size each way, so one unit of the picture stands for two pixels.
        rt.sizeDelta = new Vector2(540, 500);
        w.Camera.rectPicture = rt;

        // Measured from the picture's lower left corner: (120, 930) less (100, 900).
        Assert.Equal(new Vector2(20, 30), w.Camera.ScreenToPicturePoint(new Vector2(120, 930)));
        Assert.Equal(new Vector2(540, 500), w.Camera.PicturePointToPixel(new Vector2(270, 250)));
        // The far corner lands on the full 1080 by 1000, with nothing held back at the edge.
        Assert.Equal(new Vector2(1080, 1000), w.Camera.PicturePointToPixel(new Vector2(540, 500)));
    }

    [Fact]
    public void A_drag_that_starts_on_the_picture_turns_the_camera_and_a_tap_does_not()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        var pic = Picture(w);
        w.Camera.rectPicture = pic;
        // Runs one frame with the picture in place before any pointer input.
        w.Host.Frame();
        // Brings the pitch inside its limits first, so the drags start from a settled view.
        w.Camera.CameraRotation(0, -1.5f);
        float yaw0 = w.Camera.transform.eulerAngles.Y;

        // a tap: down and up without moving
        Drag(w, new Vector2(540, 1400), new Vector2(544, 1400));
        // The pointer slips four units here, and that still counts as a tap.
        Assert.Equal(yaw0, w.Camera.transform.eulerAngles.Y, 3);

        // a drag to the right turns the view against the finger
        Drag(w, new Vector2(400, 1400), new Vector2(640, 1400));
        float turned = MathEx.Wrap(w.Camera.transform.eulerAngles.Y - yaw0);
        // 240 units to the right, divided by the gesture's pixelsPerUnit and turned at 2 degrees a
        // unit, with a minus because the view goes against the finger. Wrap brings both sides into
        // the same range.
        Assert.Equal(MathEx.Wrap(-2 * 240 / w.Camera.gesture!.pixelsPerUnit), turned, 1);

        // a drag that starts on the bench below the picture does nothing
        float yaw1 = w.Camera.transform.eulerAngles.Y;
        Drag(w, new Vector2(400, 500), new Vector2(640, 500));
        Assert.Equal(yaw1, w.Camera.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void An_element_over_the_picture_blocks_the_drag_unless_the_compatibility_switch_allows_it()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        w.Camera.rectPicture = Picture(w);
        var dialog = new GameObject("Dialog", true);
        dialog.transform.SetParent(w.Canvas, false);
        var drt = (RectTransform)dialog.transform;
        drt.anchorMin = drt.anchorMax = new Vector2(0.5f, 0.5f);
        drt.anchoredPosition = new Vector2(0, 400);
        drt.sizeDelta = new Vector2(600, 300);
        dialog.AddComponent<Image>();
        w.Host.Frame();
        float yaw0 = w.Camera.transform.eulerAngles.Y;

        // This drag and the one after the switch are identical and both cross the dialog, so only
        // the switch can explain the different result.
        Drag(w, new Vector2(400, 1360), new Vector2(640, 1360));
        Assert.Equal(yaw0, w.Camera.transform.eulerAngles.Y, 3);

        new GameObject("Settings").AddComponent<UICompatibility>().SetCompatibility(true);
        Drag(w, new Vector2(400, 1360), new Vector2(640, 1360));
        Assert.NotEqual(yaw0, w.Camera.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void The_wheel_over_the_picture_zooms_within_the_limits_and_home_resets_the_view()
    {
        using var w = BattleMapWorld.WithLayer(1, 1, 27);
        w.Map.Init();
        w.Camera.rectPicture = Picture(w);
        w.Host.Frame();
        var start = w.Camera.transform.position;

        int events = CountCameraEvents(() => Wheel(w, new Vector2(540, 1400), 2));
        // Two notches bring the camera from 25 to 21, so a notch is worth 2.
        Assert.Equal(21, w.Camera.curDis, 3);
        // CameraNearFar alone broadcasts nothing, so the wheel's handling has to send
        // Update_Camera itself.
        Assert.True(events > 0);
        // Ten more notches would go from 21 down to 1, well past the lower limit; the twenty
        // outward ones below overshoot the upper limit in the same way.
        for (int i = 0; i < 10; i++)
        {
            Wheel(w, new Vector2(540, 1400), 1);
        }

        Assert.Equal(w.Camera.minDis, w.Camera.curDis, 3);
        for (int i = 0; i < 20; i++)
        {
            Wheel(w, new Vector2(540, 1400), -1);
        }

        Assert.Equal(w.Camera.maxDis, w.Camera.curDis, 3);

        // over the bench the wheel leaves the camera alone
        Wheel(w, new Vector2(540, 500), 3);
        Assert.Equal(w.Camera.maxDis, w.Camera.curDis, 3);

        // Slants down as well as sideways, so that Home has turn, pitch and distance to undo.
        Drag(w, new Vector2(400, 1400), new Vector2(640, 1300));
        Assert.NotEqual(start, w.Camera.transform.position);
        // The Home key is handled by HotKeys, which this small world doesn't have until now.
        HotKeys.Create();
        Input.Queue(InputEvent.KeyChange(KeyCode.Home, true));
        w.Host.Frame();
        Assert.Equal(start, w.Camera.transform.position, new Vector3Comparer(1e-3f));
        Assert.Equal(25, w.Camera.curDis, 3);
    }

    private static void Wheel(BattleMapWorld w, Vector2 at, float notches)
    {
        // The move is queued ahead of the wheel, so the pointer is already at the spot when the
        // notches arrive in the same frame.
        Input.Queue(InputEvent.Move(at));
        Input.Queue(InputEvent.Wheel(at, notches));
        w.Host.Frame();
    }

    private static RectTransform Picture(BattleMapWorld w)
    {
        // the battle picture at the top of the screen, as the fight panel shows it
        var pic = new GameObject("RawImageMain", true);
        pic.transform.SetParent(w.Canvas, false);
        var rt = (RectTransform)pic.transform;
        // Anchor and pivot both sit at the middle of the top edge, so the 1000 units of height
        // hang down from the top of the screen and leave the bench below uncovered.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(1080, 1000);
        pic.AddComponent<RawImage>();
        return rt;
    }

    private static void Drag(BattleMapWorld w, Vector2 from, Vector2 to)
    {
        // The press gets a frame of its own, so the gesture begins at from and not at a point
        // further on.
        w.Host.Pointer(from.X, from.Y, true);
        w.Host.Frame();
        // Eight equal moves, one a frame: a drag of 240 units travels 30 at a time. The last one
        // reaches to, so the release adds no movement.
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(from, to, i / 8f);
            w.Host.Pointer(p.X, p.Y, true);
            w.Host.Frame();
        }

        w.Host.Pointer(to.X, to.Y, false);
        w.Host.Frame();
    }

    /// <summary>
    /// Treats two vectors as equal when they lie closer than eps, for checks where float error
    /// rules out an exact match.
    /// </summary>
    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
