/*
 * Pins down the conventions that rendering depends on: matrix layout, clip depth, handedness,
 * pixel coordinates, culling and bounds. The pure maths is checked against hand-worked values or
 * System.Numerics. Camera and renderer tests first create an engine, then place objects and read
 * results straight away without running a frame.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class RenderMathTests
{
    [Fact]
    public void Raylib_matrices_are_the_transpose_applied_to_column_vectors()
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f);
        // System.Numerics multiplies row vectors, so this scales first, then rotates, then
        // translates. Uneven scale and a turn about three axes make a missed transpose show up in
        // the result.
        var world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(2, -1, 5);
        var r = RenderMath.ToRaylib(world);
        // raylib reads the fields as rows of a matrix that multiplies column vectors (translation in the last column).
        Assert.Equal(new Vector4(2, -1, 5, 1), new Vector4(r.M14, r.M24, r.M34, r.M44));
        var p = new Vector3(0.5f, -4, 1.25f);
        var column = new Vector3(
            r.M11 * p.X + r.M12 * p.Y + r.M13 * p.Z + r.M14,
            r.M21 * p.X + r.M22 * p.Y + r.M23 * p.Z + r.M24,
            r.M31 * p.X + r.M32 * p.Y + r.M33 * p.Z + r.M34);
        Assert.True(Vector3.Distance(Vector3.Transform(p, world), column) < 1e-4f);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_ends_of_gl_depth()
    {
        var proj = RenderMath.Perspective(60, 16f / 9f, 0.5f, 200f);
        // z is a distance ahead of the camera. View space looks along −Z, hence the sign, and
        // dividing by W gives the normalised depth.
        static float Ndc(Matrix4x4 m, float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, -z, 1), m);
            return c.Z / c.W;
        }
        // OpenGL depth runs from −1 to 1, unlike the 0 to 1 range of the perspective matrices
        // built into System.Numerics.
        Assert.Equal(-1f, Ndc(proj, 0.5f), 4);
        Assert.Equal(1f, Ndc(proj, 200f), 3);
        // The top edge of the view at distance d is d·tan(30°).
        var top = Vector4.Transform(new Vector4(0, 10 * MathF.Tan(MathF.PI / 6), -10, 1), proj);
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    [Fact]
    public void The_world_is_shown_left_handed_with_plus_x_on_the_right()
    {
        using var engine = new Engine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The screen centre is (400, 300) and Y grows downwards, so a point above the camera has a
        // smaller Y. The returned Z is the distance ahead, here 5.
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5), 800, 600);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5), 800, 600);
        Assert.True(right.X > 400, $"+X landed at x = {right.X}");
        Assert.True(up.Y < 300, $"+Y landed at y = {up.Y}");
        Assert.Equal(5f, right.Z, 4);
        // Turning the camera right (positive yaw) brings +X to the middle.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        var ahead = cam.WorldToScreenPoint(new Vector3(5, 0, 0), 800, 600);
        Assert.Equal(400f, ahead.X, 2);
        Assert.Equal(5f, ahead.Z, 4);
    }

    [Fact]
    public void Screen_rays_and_projection_agree_inside_a_viewport()
    {
        using var engine = new Engine();
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        // Y is measured from the top: this view covers x 640 to 1280 and y 0 to 360, so its centre
        // is (960, 180).
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        go.Transform.Position = new Vector3(3, 4, -6);
        go.Transform.LookAt(new Vector3(0, 0, 10));
        // The camera's centre line lands in the middle of its quarter of the screen.
        var centre = cam.WorldToScreenPoint(go.Transform.Position + go.Transform.Forward * 20, 1280, 720);
        Assert.Equal(960f, centre.X, 2);
        Assert.Equal(180f, centre.Y, 2);
        var pixel = new Vector2(1100, 90);
        var ray = cam.ScreenPointToRay(pixel, 1280, 720);
        // Any point along the ray must project back to the same pixel; 15 is just a distance in
        // front of the camera.
        var back = cam.WorldToScreenPoint(ray.GetPoint(15), 1280, 720);
        Assert.Equal(pixel.X, back.X, 1);
        Assert.Equal(pixel.Y, back.Y, 1);
    }

    [Fact]
    public void Viewports_clip_to_the_screen_in_whole_pixels()
    {
        Assert.Equal((0, 0, 1280, 720), ViewportRect.Full.ToPixels(1280, 720));
        // The origin is (960, 540) and the full size would be 640 × 360, but only 320 × 180 fits
        // before the screen edge. A view wholly off screen collapses to all zeros, origin
        // included.
        Assert.Equal((960, 540, 320, 180), new ViewportRect(0.75f, 0.75f, 0.5f, 0.5f).ToPixels(1280, 720));
        Assert.Equal((0, 0, 0, 0), new ViewportRect(-1, -1, 0.5f, 0.5f).ToPixels(1280, 720));
    }

    /// <summary>
    /// With a 60° view and a square screen, the half width at z = 10 is 10 · tan 30° ≈ 5.77. The
    /// sphere at x = −7 is therefore about (7 − 5.77) · cos 30° ≈ 1.06 from the left plane, less
    /// than its radius of 2, so it counts as visible.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 1, true)]     // straight ahead
    [InlineData(0, 0, -10, 1, false)]   // behind
    [InlineData(0, 0, 0.01f, 0.2f, true)] // touching the near plane
    [InlineData(-30, 0, 10, 1, false)]  // far off to the left
    [InlineData(-7, 0, 10, 2, true)]    // just outside the left edge, but its sphere reaches in
    [InlineData(0, 0, 700, 5, false)]   // beyond the far plane
    public void Frustum_culls_spheres_outside_the_view(float x, float y, float z, float radius, bool visible)
    {
        using var engine = new Engine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Far = 500;
        var frustum = new Frustum(cam.ViewProjection(1000, 1000));
        Assert.Equal(visible, frustum.Intersects(new BoundingSphere(new Vector3(x, y, z), radius)));
    }

    [Fact]
    public void Bounds_follow_rotation_and_scale()
    {
        var b = Bounds.FromCenterSize(Vector3.Zero, new Vector3(4, 1, 2));
        // A quarter turn about Y swaps the X and Z half sizes, from (2, 0.5, 1) to (1, 0.5, 2),
        // and the move by 10 then gives X from 9 to 11.
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(9, -0.5f, -2), turned.Min) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(11, 0.5f, 2), turned.Max) < 1e-4f);
        var s = BoundingSphere.FromBounds(b).Transformed(Matrix4x4.CreateScale(1, 3, 1));
        // The sphere's radius is half the box diagonal, √5.25 ≈ 2.29. Uneven scaling uses the
        // largest factor, 3, so the sphere still encloses the stretched box.
        Assert.Equal(MathF.Sqrt(4 + 0.25f + 1) * 3, s.Radius, 4);
        Assert.True(Bounds.Empty.IsEmpty);
        // Empty is the neutral start for growing bounds: adding a box to it gives exactly that
        // box.
        Assert.Equal(b, Bounds.Empty.Encapsulate(b));
    }

    [Fact]
    public void A_renderer_bounds_follow_its_parent()
    {
        using var engine = new Engine();
        var parent = new GameObject("car");
        var child = new GameObject("body", parent.Transform);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2, 1, 4));
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(0, 1, 0), r.WorldSphere.Center);
        parent.Transform.Position = new Vector3(10, 0, 0);
        // No frame runs between the move and this read, so the world bounds must reflect a
        // parent's change at once.
        Assert.Equal(new Vector3(10, 1, 0), r.WorldSphere.Center);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The parent's scale applies to the child's offset as well as its mesh, so the centre
        // rises from 1 to 2 while the size doubles.
        Assert.Equal(new Vector3(10, 2, 0), r.WorldBounds.Center);
        Assert.Equal(new Vector3(4, 2, 8), r.WorldBounds.Size);
    }
}
