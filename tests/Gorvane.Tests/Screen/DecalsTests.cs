/*
 * Checks the draw commands recorded for decals in a camera's command buffers, without rendering
 * pixels. A test places decals, calls RenderFrame.Prepare for a camera and reads the buffers by
 * camera event and name. Deferred decals are drawn before reflections, with pass 0 for albedo and
 * pass 1 for normals; unlit ones go before the opaque image effects, and the limiting objects
 * after the G-buffer. Preparing again records the buffers afresh, which is how changes to a decal
 * or camera become visible.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

public sealed class DecalsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private Camera cam = null!;
    private GameObject root = null!;

    public DecalsTests()
    {
        host.BuildScene("Decals", _ =>
        {
            root = new GameObject("Root");
            cam = new GameObject("Camera", root.Transform).AddComponent<Camera>();
        });
    }

    public void Dispose()
    {
        host.Dispose();
        // These settings are static and outlive the host, so they are reset for the next test.
        RenderSettings.Reset();
    }

    /// <summary>
    /// The shader name decides whether a decal takes the deferred or the unlit route; the material
    /// name serves to tell draws apart.
    /// </summary>
    private static Material Mat(string shader, string name = "m") => new(name, Color.White) { Shader = shader };

    /// <summary>
    /// By default the decal sits 10 units along z from the camera, fully visible, with order 100
    /// and no probe lighting, so a test states just what it varies.
    /// </summary>
    private Decal Place(Material m, int order = 100, float fade = 1f, bool probes = false, Vector3? at = null)
    {
        var go = new GameObject("Decal", root.Transform);
        go.Transform.Position = at ?? new Vector3(0, 0, 10);
        var d = go.AddComponent<Decal>();
        d.Material = m;
        d.RenderOrder = order;
        d.Fade = fade;
        d.UseLightProbes = probes;
        return d;
    }

    /// <summary>
    /// Single fails when the buffer is missing and also when it is attached twice, so repeated
    /// Prepare calls must not pile up buffers.
    /// </summary>
    private CommandBuffer Buffer(Camera c, CameraEvent evt, string name) => c.GetCommandBuffers(evt).Single(b => b.Name == name);

    /// <summary>
    /// Keeps single and instanced draws of the pass in their recorded order, which the ordering
    /// test relies on.
    /// </summary>
    private List<RenderCommand> Draws(Camera c, CameraEvent evt, string name, int pass)
        => Buffer(c, evt, name).Commands.Where(x => x is DrawMeshCommand d && d.Pass == pass || x is DrawMeshInstancedCommand i && i.Pass == pass).ToList();

    /// <summary>
    /// A single draw counts as 0, so comparing batch sizes also fails when a draw was not
    /// instanced.
    /// </summary>
    private static int Instances(RenderCommand c) => c is DrawMeshInstancedCommand i ? i.Count : 0;

    /// <summary>
    /// 2500 decals split into 1023 + 1023 + 454. Probe lighting differs per decal, so the albedo
    /// pass then needs 2500 separate draws, while the normals pass stays in batches.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Many_decals_of_one_material_go_out_in_batches_of_1023_unless_lit_by_probes(bool probes)
    {
        var m = Mat(Decal.DEFERRED_SHADER);
        for (var i = 0; i < 2500; i++) Place(m, probes: probes);
        RenderFrame.Prepare(cam);

        var albedo = Draws(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED, 0);
        var normals = Draws(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED, 1);
        Assert.Equal(new[] { 1023, 1023, 454 }, normals.Select(Instances));
        if (probes)
        {
            Assert.Equal(2500, albedo.Count);
            Assert.All(albedo, c => Assert.IsType<DrawMeshCommand>(c));
            // The probe values travel in the property block of the single draw.
            Assert.True(((DrawMeshCommand)albedo[0]).Properties!.TryGetVector("vexel_SHAr", out _));
        }
        else Assert.Equal(new[] { 1023, 1023, 454 }, albedo.Select(Instances));
    }

    [Fact]
    public void Lower_render_orders_draw_first_in_every_pass()
    {
        Material late = Mat(Decal.DEFERRED_SHADER, "late"), early = Mat(Decal.DEFERRED_SHADER, "early");
        Material lateUnlit = Mat(Decal.UNLIT_SHADER, "lateUnlit"), earlyUnlit = Mat(Decal.UNLIT_SHADER, "earlyUnlit");
        // The later orders are placed first, so drawing in order of placement would fail.
        Place(late, 100);
        Place(early, 50);
        Place(lateUnlit, 100);
        Place(earlyUnlit, 50);
        RenderFrame.Prepare(cam);

        static IEnumerable<string> Order(List<RenderCommand> draws)
            => draws.Select(c => c switch { DrawMeshCommand d => d.Material.Name, DrawMeshInstancedCommand i => i.Material.Name, _ => "" });
        Assert.Equal(new[] { "early", "late" }, Order(Draws(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED, 0)));
        Assert.Equal(new[] { "early", "late" }, Order(Draws(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED, 1)));
        Assert.Equal(new[] { "earlyUnlit", "lateUnlit" }, Order(Draws(cam, CameraEvent.BeforeImageEffectsOpaque, DecalsRenderer.BUFFER_UNLIT, 0)));
    }

    [Fact]
    public void A_faded_out_decal_registers_nowhere_and_a_half_faded_one_draws_at_half()
    {
        var m = Mat(Decal.UNLIT_SHADER);
        Place(m, fade: 0f);
        Place(Mat(Decal.DEFERRED_SHADER), fade: 0f);
        RenderFrame.Prepare(cam);
        // The buffers are attached even with nothing to draw, so they can be found and must be
        // empty.
        Assert.Empty(Buffer(cam, CameraEvent.BeforeImageEffectsOpaque, DecalsRenderer.BUFFER_UNLIT).Commands);
        Assert.Empty(Buffer(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED).Commands);

        Place(m, fade: 0.5f);
        RenderFrame.Prepare(cam);
        // The faded-out decal with the same material is still in the scene. The arrays below have
        // one entry per instance, so their length of one shows that it was left out of the batch.
        var draw = Assert.IsType<DrawMeshInstancedCommand>(Assert.Single(Draws(cam, CameraEvent.BeforeImageEffectsOpaque, DecalsRenderer.BUFFER_UNLIT, 0)));
        Assert.Equal(new[] { 0.5f }, draw.Properties!.GetFloatArray(DecalsRenderer.MASK_MULTIPLIER));
        // Zero marks a decal that is not limited to any object.
        Assert.Equal(new[] { 0f }, draw.Properties.GetFloatArray(DecalsRenderer.LIMIT_TO));
    }

    /// <summary>
    /// No test adds a DecalsRenderer; preparing a camera provides it. The first camera's draws are
    /// read after the second was prepared, so the two must not share buffers.
    /// </summary>
    [Fact]
    public void Each_camera_gets_its_own_renderer_and_a_decal_both_see_registers_with_both()
    {
        var second = new GameObject("Second", root.Transform).AddComponent<Camera>();
        Place(Mat(Decal.UNLIT_SHADER));
        RenderFrame.Prepare(cam);
        RenderFrame.Prepare(second);
        Assert.NotSame(cam.GetComponent<DecalsRenderer>(), second.GetComponent<DecalsRenderer>());
        Assert.Single(Draws(cam, CameraEvent.BeforeImageEffectsOpaque, DecalsRenderer.BUFFER_UNLIT, 0));
        Assert.Single(Draws(second, CameraEvent.BeforeImageEffectsOpaque, DecalsRenderer.BUFFER_UNLIT, 0));
    }

    [Fact]
    public void A_camera_switched_to_HDR_gets_the_albedo_pass_writing_into_its_own_picture_next_frame()
    {
        Place(Mat(Decal.DEFERRED_SHADER));
        // Looks the buffer up on each call, since the commands are recorded again by the next
        // Prepare. Index 1 is the second colour target of the first target change.
        RenderTargetIdentifier SecondTarget()
            => Buffer(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED).Commands.OfType<SetRenderTargetCommand>().First().Colors[1];
        RenderFrame.Prepare(cam);
        Assert.Equal(BuiltinRenderTextureType.GBuffer3, SecondTarget().Builtin);
        cam.AllowHDR = true;
        RenderFrame.Prepare(cam);
        Assert.Equal(BuiltinRenderTextureType.CameraTarget, SecondTarget().Builtin);
    }

    /// <summary>
    /// The board is the limiting object and Tile is its child, so both meshes are drawn into the
    /// limit texture. The inner decal is also a child of the board but must not add its own mesh
    /// there.
    /// </summary>
    [Fact]
    public void The_limit_pass_draws_the_limiting_objects_meshes_with_its_id_but_not_a_decal_beneath_it()
    {
        var board = MeshRenderer.Create(PrimitiveType.Cube, "Board", root.Transform, Color.White);
        board.Transform.Position = new Vector3(0, 0, 10);
        var tile = MeshRenderer.Create(PrimitiveType.Quad, "Tile", board.Transform, Color.White);
        var inner = Place(Mat(Decal.DEFERRED_SHADER), at: new Vector3(0, 0, 10));
        inner.Transform.SetParent(board.Transform);
        var limited = Place(Mat(Decal.DEFERRED_SHADER));
        limited.LimitTo = board.GameObject;
        RenderFrame.Prepare(cam);

        var limit = Buffer(cam, CameraEvent.AfterGBuffer, DecalsRenderer.BUFFER_LIMIT_TO).Commands;
        // The object's instance id is written as a float, the same value that the limited decal
        // carries in its draw properties.
        Assert.Equal(board.GameObject.InstanceId, Assert.Single(limit.OfType<SetGlobalFloatCommand>(), c => c.Name == "_ID").Value);
        var drawn = limit.OfType<DrawMeshCommand>().Select(d => d.Mesh).ToList();
        Assert.Equal(new[] { board.Mesh, tile.Mesh }, drawn);
        Assert.Contains(limit, c => c is GetTemporaryRTCommand { Name: DecalsRenderer.LIMIT_TEXTURE, Format: RenderTextureFormat.RFloat });
        // Gathers the per-instance limits from the draws of both materials: 0 for the inner decal
        // and the board's id for the limited one. They are sorted before comparing because the
        // order of the two draws is not the point here.
        var limits = Draws(cam, CameraEvent.BeforeReflections, DecalsRenderer.BUFFER_DEFERRED, 0).OfType<DrawMeshInstancedCommand>()
            .SelectMany(d => d.Properties!.GetFloatArray(DecalsRenderer.LIMIT_TO)!);
        Assert.Equal(new[] { 0f, board.GameObject.InstanceId }, limits.Order());
    }

    [Fact]
    public void A_disabled_renderer_takes_its_buffers_off_the_camera()
    {
        Place(Mat(Decal.UNLIT_SHADER));
        RenderFrame.Prepare(cam);
        cam.GetComponent<DecalsRenderer>()!.Enabled = false;
        // Goes through all camera events and prepares no further frame, so disabling must detach
        // the buffers at once wherever they were attached.
        foreach (var evt in Enum.GetValues<CameraEvent>()) Assert.Empty(cam.GetCommandBuffers(evt));
    }
}
