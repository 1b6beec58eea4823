using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Render;

public class PickingTests : IDisposable
{
    private readonly HeadlessHost _host = new(1280, 720);
    private Camera _camera = null!;

    public void Dispose() => _host.Dispose();

    // Camera at z = -10 looking along +Z, 60° vertical field of view, 16:9 window.
    // Cube "Near" (size 1) at the origin; cube "Far" (size 2) at (1.2, 0, 5): seen from the camera they overlap.
    private void Build(bool farFirst = false)
    {
        _host.BuildScene("pick", _ =>
        {
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            _camera = cam.AddComponent<Camera>();
            _camera.FieldOfView = 60f;
            if (farFirst) Far();
            MeshRenderer.CreatePickable(PrimitiveType.Cube, "Near", null, Color.Red);
            if (!farFirst) Far();
        });
        static void Far()
        {
            var far = MeshRenderer.CreatePickable(PrimitiveType.Cube, "Far", null, Color.Blue);
            far.Transform.Position = new Vector3(1.2f, 0, 5);
            far.Transform.LocalScale = new Vector3(2, 2, 2);
        }
    }

    // Screen x worked out by hand: a ray whose slope x/z is s crosses the window at 640 + 640 · s / (tan 30° · 16/9).
    [Theory]
    [InlineData(660f, false, "Near")] // s ≈ 0.032: through the near cube's face and the far cube behind it
    [InlineData(660f, true, "Near")]  // the order the cubes were made in does not matter
    [InlineData(702f, false, "Far")]  // s ≈ 0.1: past the near cube, into the far one
    [InlineData(630f, false, "Near")]
    [InlineData(900f, false, null)]   // s ≈ 0.42: beside both
    public void The_nearer_of_two_overlapping_cubes_is_picked(float screenX, bool farFirst, string? expected)
    {
        Build(farFirst);
        var found = Physics.RaycastFromScreen(new Vector2(screenX, 360f), out var hit, _camera);
        Assert.Equal(expected, found ? hit.GameObject.Name : null);
        // Rays start on the near plane, 0.1 in front of the camera.
        if (expected == "Near") Assert.InRange(hit.Distance, 9.39f, 9.41f);
    }

    [Fact]
    public void Every_hit_along_the_ray_comes_nearest_first()
    {
        Build();
        var hits = Physics.RaycastAll(_camera.ScreenPointToRay(new Vector2(660f, 360f)));
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.GameObject.Name));
        Assert.True(hits[1].Distance > 13.9f && hits[1].Distance < 14.2f, hits[1].Distance.ToString());
    }

    [Fact]
    public void Layers_inactive_objects_and_disabled_colliders_are_passed_through()
    {
        Build();
        var near = GameObject.Find("Near")!;
        var at = new Vector2(660f, 360f);

        near.Layer = 8;
        _camera.CullingMask = ~(1 << 8);
        Assert.True(Physics.RaycastFromScreen(at, out var hit, _camera));
        Assert.Equal("Far", hit.GameObject.Name);
        _camera.CullingMask = -1;

        near.GetComponent<Collider>()!.Enabled = false;
        Assert.True(Physics.RaycastFromScreen(at, out hit, _camera));
        Assert.Equal("Far", hit.GameObject.Name);
        near.GetComponent<Collider>()!.Enabled = true;

        near.SetActive(false);
        Assert.True(Physics.RaycastFromScreen(at, out hit, _camera));
        Assert.Equal("Far", hit.GameObject.Name);
    }

    [Fact]
    public void A_point_outside_the_camera_rectangle_picks_nothing()
    {
        Build();
        _camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f); // right half of the window
        Assert.False(Physics.RaycastFromScreen(new Vector2(300f, 360f), out _, _camera));
        // The centre of the right half looks straight ahead, at the near cube.
        Assert.True(Physics.RaycastFromScreen(new Vector2(960f, 360f), out var hit, _camera));
        Assert.Equal("Near", hit.GameObject.Name);
    }

    [Theory]
    [InlineData(0f, true)]     // straight on
    [InlineData(0.62f, true)]  // a corner of the cube turned 45° reaches out to 0.707
    [InlineData(0.75f, false)]
    public void Boxes_turn_and_scale_with_their_object(float x, bool hits)
    {
        Build();
        var near = GameObject.Find("Near")!;
        near.Transform.EulerAngles = new Vector3(0, 45, 0);
        GameObject.Find("Far")!.SetActive(false);
        var ray = new Ray(new Vector3(x, 0, -10), Vector3.UnitZ);
        Assert.Equal(hits, Physics.Raycast(ray, out _));
    }

    [Fact]
    public void Spheres_and_mesh_bounds_are_hit_where_their_shapes_are()
    {
        Build();
        GameObject.Find("Near")!.SetActive(false);
        GameObject.Find("Far")!.SetActive(false);
        var ball = MeshRenderer.CreatePickable(PrimitiveType.Sphere, "Ball", null, Color.White);
        ball.Transform.LocalScale = new Vector3(4, 4, 4); // radius 2
        var ring = MeshRenderer.CreatePickable(PrimitiveType.Torus, "Ring", null, Color.White);
        ring.Transform.Position = new Vector3(10, 0, 0);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1.9f, -10), Vector3.UnitZ), out var hit));
        Assert.Equal("Ball", hit.GameObject.Name);
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.6f, 1.6f, -10), Vector3.UnitZ), out _)); // inside the box, outside the ball
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 10, 0.45f), -Vector3.UnitY), out hit));
        Assert.Equal("Ring", hit.GameObject.Name);
        Assert.Equal(10f - 0.15f, hit.Distance, 3);
    }

    [Fact]
    public void An_orthographic_camera_casts_parallel_rays()
    {
        Build();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5f;
        // 5 units of half-height over 360 pixels: 64 pixels right of the centre is 0.889 units.
        var ray = _camera.ScreenPointToRay(new Vector2(640f + 64f, 360f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(0.889f, ray.Origin.X, 2);
        Assert.True(Physics.RaycastFromScreen(new Vector2(640f + 64f, 360f), out var hit, _camera));
        Assert.Equal("Far", hit.GameObject.Name);
    }
}
