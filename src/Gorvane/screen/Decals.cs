/*
 * Collects the visible decals for a camera and turns them into draw commands just before it
 * renders. Each Decal gives itself a mesh renderer so that OnWillRenderObject is called; there it
 * picks its mode from its material's shader and registers with the DecalsRenderer on the current
 * camera, adding one if needed. OnPreRender then records the three command buffers from the
 * registered decals and empties the sets, so a decal must register again for each frame. The lit
 * and unlit passes share one batching routine, the scratch arrays and a property block, so each
 * draw has to fill these before it is recorded.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.screen;

/// <summary>
/// Invalid marks a material whose shader is neither of the two decal shaders; DecalsRenderer.Add
/// puts such a decal in no draw set.
/// </summary>
public enum DecalRenderMode { Deferred = 0, Unlit = 1, Invalid = 2 }

/// <summary>
/// A projected decal: whatever surface lies inside this object's unit box gets <see cref="Material"/> painted
/// onto it (along the box's up axis). Lit decals are lit like the surface under them; unlit ones are drawn over
/// the lit picture. With <see cref="LimitTo"/> set it shows only on that object's meshes. The camera's
/// <see cref="DecalsRenderer"/> does the drawing; scenes only place decals.
/// </summary>
public class Decal : Behaviour, IWillRenderObject
{
    public const string DEFERRED_SHADER = "Decals/Deferred Decal";
    public const string UNLIT_SHADER = "Decals/Unlit Decal";

    /// <summary>
    /// Recomputed from the material's shader on each registration, so a value set by hand does not
    /// last.
    /// </summary>
    public DecalRenderMode RenderMode = DecalRenderMode.Invalid;
    public Material? Material;
    /// <summary>
    /// Lower orders are drawn first, so a decal of order 101 lands over one of order 100.
    /// </summary>
    public int RenderOrder = 100;
    public float Fade = 1f;
    public GameObject? LimitTo;
    public bool DrawAlbedo = true;
    /// <summary>
    /// Gives the decal the light probe at its own position, which takes its albedo pass out of
    /// instancing. When false, an instanced decal gets the scene's ambient probe instead.
    /// </summary>
    public bool UseLightProbes = true;
    public bool DrawNormalAndGloss = true;
    /// <summary>
    /// Draws the decal's normals alone, after a fresh copy of the two buffers, so it blends with
    /// the decals drawn before it at the cost of two blits per decal.
    /// </summary>
    public bool HighQualityBlending;
    public string? _deferredShader;
    public string? _unlitShader;

    protected override void Awake()
    {
        // The renderer only lets the camera's visibility test report the decal's box; it draws nothing itself.
        var mr = GetComponent<MeshRenderer>();
        if (mr == null)
        {
            mr = GameObject.AddComponent<MeshRenderer>();
            mr.Mesh = DecalsRenderer.CubeMesh;
        }
        // With no materials the renderer has nothing to draw, yet its bounds still take part in
        // visibility. This also strips the materials of a renderer that was already on the object,
        // whose mesh is kept.
        mr.SharedMaterials = Array.Empty<Material>();
        mr.CastShadows = false;
        // Names assigned before waking are kept; only null ones get the defaults.
        _deferredShader ??= DEFERRED_SHADER;
        _unlitShader ??= UNLIT_SHADER;
    }

    public void OnWillRenderObject()
    {
        var cam = Camera.Current;
        if (cam == null) return;
        var renderer = cam.GetComponent<DecalsRenderer>() ?? cam.GameObject.AddComponent<DecalsRenderer>();
        // A fully faded decal or one without a material is dropped before it costs a set entry or
        // a draw.
        if (!renderer.IsActiveAndEnabled || Fade <= 0f || Material == null) return;
        // Must be set before Add, which chooses the set by RenderMode.
        RenderMode = Material.Shader == _deferredShader ? DecalRenderMode.Deferred
            : Material.Shader == _unlitShader ? DecalRenderMode.Unlit : DecalRenderMode.Invalid;
        Material.EnableInstancing = renderer.UseInstancing;
        renderer.Add(this, LimitTo);
    }
}

/// <summary>
/// Draws a camera's decals: the decals that registered during the frame become three command buffers, run
/// after the opaque surfaces (the limiting objects' ids), before lighting (lit decals) and before the image
/// effects (unlit decals). Decals of one material and render order go out in instanced draws of at most 1023.
/// </summary>
public class DecalsRenderer : Behaviour, IPreRender
{
    public const string BUFFER_DEFERRED = "Decals - Deferred";
    public const string BUFFER_UNLIT = "Decals - Unlit";
    public const string BUFFER_LIMIT_TO = "Decals - Limit To Game Objects";
    public const string ID_SHADER = "Hidden/DecalsToGameObjectID";
    public const string LIMIT_TEXTURE = "_DecalsLimitToGameObject";
    public const string MASK_MULTIPLIER = "_MaskMultiplier";
    public const string LIMIT_TO = "_LimitTo";
    private const int MaxBatch = CommandBuffer.MaxInstances;
    private static readonly string[] ShNames = { "vexel_SHAr", "vexel_SHAg", "vexel_SHAb", "vexel_SHBr", "vexel_SHBg", "vexel_SHBb", "vexel_SHC" };

    /// <summary>The decal's box: the unit cube centred on its origin.</summary>
    public static readonly Mesh CubeMesh = Primitives.Create(PrimitiveType.Cube);
    /// <summary>
    /// Scratch space shared by all renderers; SetLightProbeOnBlock overwrites all seven entries on
    /// each call.
    /// </summary>
    private static readonly Vector4[] _avCoeff = new Vector4[7];

    public bool UseInstancing = true;

    public CommandBuffer? _bufferDeferred, _bufferUnlit, _bufferLimitTo;
    /// <summary>
    /// Render order, then material, then the decals of that pair. The sorted outer level gives the
    /// drawing order, and the inner level gives the groups that can share an instanced draw.
    /// </summary>
    internal SortedDictionary<int, Dictionary<Material, HashSet<Decal>>> _deferredDecals = new();
    internal SortedDictionary<int, Dictionary<Material, HashSet<Decal>>> _unlitDecals = new();
    internal HashSet<GameObject> _limitToGameObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _limitToMeshRenderers = new();
    /// <summary>
    /// This array and the two below run in parallel: index i holds the matrix, fade and limit of
    /// the same decal in the batch being collected.
    /// </summary>
    private readonly Matrix4x4[] _matrices = new Matrix4x4[MaxBatch];
    private readonly float[] _fadeValues = new float[MaxBatch];
    private readonly float[] _limitToValues = new float[MaxBatch];
    private readonly MaterialPropertyBlock _instancedBlock = new();
    private readonly MaterialPropertyBlock _directBlock = new();
    private RenderTargetIdentifier[]? _albedoRenderTarget;
    private readonly RenderTargetIdentifier[] _normalRenderTarget = { BuiltinRenderTextureType.GBuffer1, BuiltinRenderTextureType.GBuffer2 };
    private bool _camLastKnownHDR;
    private Material? _materialLimitToGameObjects;
    private Camera? _camera;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
    }

    protected override void OnDisable()
    {
        if (_camera != null)
        {
            // Each event must match the one OnPreRender passes to CreateBuffer, or the buffer
            // stays attached and keeps drawing its last commands.
            if (_bufferDeferred != null) _camera.RemoveCommandBuffer(CameraEvent.BeforeReflections, _bufferDeferred);
            if (_bufferUnlit != null) _camera.RemoveCommandBuffer(CameraEvent.BeforeImageEffectsOpaque, _bufferUnlit);
            if (_bufferLimitTo != null) _camera.RemoveCommandBuffer(CameraEvent.AfterGBuffer, _bufferLimitTo);
        }
        // With the fields null, the next OnPreRender attaches buffers again after the component is
        // re-enabled.
        _bufferDeferred = _bufferUnlit = _bufferLimitTo = null;
    }

    public void Add(Decal decal, GameObject? limitTo)
    {
        if (limitTo != null) _limitToGameObjects.Add(limitTo);
        if (decal.RenderMode == DecalRenderMode.Deferred) AddDeferred(decal);
        else if (decal.RenderMode == DecalRenderMode.Unlit) AddUnlit(decal);
    }

    public void AddDeferred(Decal decal) => AddTo(_deferredDecals, decal);
    public void AddUnlit(Decal decal) => AddTo(_unlitDecals, decal);

    private static void AddTo(SortedDictionary<int, Dictionary<Material, HashSet<Decal>>> orders, Decal decal)
    {
        // Materials are compared by reference, so two separate materials with equal settings form
        // two sets and cannot share a batch. A decal registered twice under the same order and
        // material is still held once.
        if (!orders.TryGetValue(decal.RenderOrder, out var byMaterial)) orders[decal.RenderOrder] = byMaterial = new(ReferenceEqualityComparer.Instance);
        if (!byMaterial.TryGetValue(decal.Material!, out var set)) byMaterial[decal.Material!] = set = new(ReferenceEqualityComparer.Instance);
        set.Add(decal);
    }

    /// <summary>Adopts a buffer of that name already on the camera at that event, or attaches a new one.</summary>
    public static void CreateBuffer(ref CommandBuffer? buffer, Camera cam, string name, CameraEvent evt)
    {
        if (buffer != null) return;
        foreach (var b in cam.GetCommandBuffers(evt))
            if (b.Name == name) { buffer = b; return; }
        buffer = new CommandBuffer(name);
        cam.AddCommandBuffer(evt, buffer);
    }

    /// <summary>Writes a probe into a property set as the seven ambient constants the shaders read.</summary>
    public static void SetLightProbeOnBlock(SphericalHarmonicsL2 probe, MaterialPropertyBlock block)
    {
        for (var c = 0; c < 3; c++)
        {
            // Packs the nine coefficients per colour channel into vectors: entries 0 to 2 hold the
            // linear and constant terms of red, green and blue, 3 to 5 four of the quadratic
            // terms, and 6 the last one of all three channels. Coefficient 6 is used twice: with
            // probe[c, 0] = 0.5 and probe[c, 6] = 0.1, the first vector ends in 0.4 and the second
            // has 0.3 as its third component.
            _avCoeff[c] = new Vector4(probe[c, 3], probe[c, 1], probe[c, 2], probe[c, 0] - probe[c, 6]);
            _avCoeff[c + 3] = new Vector4(probe[c, 4], probe[c, 5], 3f * probe[c, 6], probe[c, 7]);
        }
        _avCoeff[6] = new Vector4(probe[0, 8], probe[1, 8], probe[2, 8], 1f);
        // The order of ShNames must match the layout of _avCoeff.
        for (var i = 0; i < 7; i++) block.SetVector(ShNames[i], _avCoeff[i]);
    }

    public void OnPreRender()
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (cam == null) return;
        if (!SystemInfo.SupportsInstancing) UseInstancing = false;
        // The second albedo target depends on HDR, so the pair is rebuilt only on first use or
        // when the camera's HDR setting changes.
        if (_albedoRenderTarget == null || cam.AllowHDR != _camLastKnownHDR)
        {
            _camLastKnownHDR = cam.AllowHDR;
            _albedoRenderTarget = new RenderTargetIdentifier[]
            {
                BuiltinRenderTextureType.GBuffer0,
                cam.AllowHDR ? BuiltinRenderTextureType.CameraTarget : BuiltinRenderTextureType.GBuffer3,
            };
        }
        CreateBuffer(ref _bufferDeferred, cam, BUFFER_DEFERRED, CameraEvent.BeforeReflections);
        CreateBuffer(ref _bufferUnlit, cam, BUFFER_UNLIT, CameraEvent.BeforeImageEffectsOpaque);
        CreateBuffer(ref _bufferLimitTo, cam, BUFFER_LIMIT_TO, CameraEvent.AfterGBuffer);

        // The buffers stay attached between frames, so each is cleared before recording; otherwise
        // last frame's commands would run again. Clearing also happens when there are no decals,
        // which makes old ones disappear.
        _bufferLimitTo!.Clear();
        DrawLimitTo(cam);
        _bufferDeferred!.Clear();
        DrawDeferredAlbedo();
        DrawDeferredNormals();
        _bufferUnlit!.Clear();
        DrawUnlit();

        // Only the inner dictionaries are emptied. The render order keys stay for reuse, and an
        // order without decals simply yields no sets.
        foreach (var byMaterial in _deferredDecals.Values) byMaterial.Clear();
        foreach (var byMaterial in _unlitDecals.Values) byMaterial.Clear();
        _limitToGameObjects.Clear();
    }

    /// <summary>
    /// Zero means no limit; it is also the value the id texture is cleared to.
    /// </summary>
    private static float LimitValue(Decal d) => d.LimitTo != null ? d.LimitTo.InstanceId : 0f;

    private void DrawLimitTo(Camera cam)
    {
        if (_limitToGameObjects.Count == 0) return;
        var buf = _bufferLimitTo!;
        _materialLimitToGameObjects ??= new Material("DecalsToGameObjectID") { Shader = ID_SHADER };
        // Point filtering keeps ids whole: blending ids 10 and 20 at an edge would give 15, which
        // belongs to neither object.
        buf.GetTemporaryRT(LIMIT_TEXTURE, cam.PixelWidth, cam.PixelHeight, 0, FilterMode.Point, RenderTextureFormat.RFloat);
        // Ids go to the texture while depth stays the camera's own. The clear below therefore
        // leaves depth alone and resets only the colour.
        buf.SetRenderTarget(LIMIT_TEXTURE, BuiltinRenderTextureType.CameraTarget);
        buf.ClearRenderTarget(false, true, Color.Black);
        // System.Numerics matrices transform row vectors, so the view matrix comes first.
        var viewProj = cam.ViewMatrix * cam.ProjectionMatrix;
        foreach (var go in _limitToGameObjects)
        {
            if (go.IsDestroyed) continue;
            // Recorded ahead of the object's meshes, so all draws up to the next object carry this
            // id.
            buf.SetGlobalFloat("_ID", go.InstanceId);
            // The list is reused between objects; without clearing it, earlier objects' meshes
            // would be drawn again with this id.
            _limitToMeshRenderers.Clear();
            _limitToMeshRenderers.AddRange(go.GetComponentsInChildren<MeshRenderer>());
            foreach (var mr in _limitToMeshRenderers)
            {
                // A decal carries a mesh renderer of its own, so one parented under the limiting
                // object would otherwise stamp its whole box into the id texture.
                if (mr.GetComponent<Decal>() != null || !mr.IsActiveAndEnabled) continue;
                if (!CameraMath.BoxInView(mr.Bounds, viewProj)) continue;
                buf.DrawMesh(mr.Mesh, mr.Transform.LocalToWorld, _materialLimitToGameObjects, 0, 0);
            }
        }
    }

    private void DrawDeferredAlbedo()
    {
        if (_deferredDecals.Count == 0) return;
        var buf = _bufferDeferred!;
        buf.SetRenderTarget(_albedoRenderTarget!, BuiltinRenderTextureType.CameraTarget);
        Batched(_deferredDecals, d => d.DrawAlbedo, d => !UseInstancing || d.UseLightProbes, (material, d, _) =>
        {
            _directBlock.Clear();
            _directBlock.SetFloat(MASK_MULTIPLIER, d.Fade);
            _directBlock.SetFloat(LIMIT_TO, LimitValue(d));
            if (d.UseLightProbes) SetLightProbeOnBlock(LightProbes.GetInterpolatedProbe(d.Transform.Position), _directBlock);
            buf.DrawMesh(CubeMesh, d.Transform.LocalToWorld, material, 0, 0, _directBlock);
        }, (material, n) =>
        {
            // Must come before the probe is written, because SetBatchArrays clears the block.
            SetBatchArrays(n);
            SetLightProbeOnBlock(LightProbes.AmbientProbe, _instancedBlock);
            buf.DrawMeshInstanced(CubeMesh, 0, material, 0, _matrices, n, _instancedBlock);
        });
    }

    private void DrawDeferredNormals()
    {
        if (_deferredDecals.Count == 0) return;
        var buf = _bufferDeferred!;
        buf.GetTemporaryRT("_CameraGBufferTexture1Copy", _camera!.PixelWidth, _camera.PixelHeight, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
        buf.GetTemporaryRT("_CameraGBufferTexture2Copy", _camera.PixelWidth, _camera.PixelHeight, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
        Batched(_deferredDecals, d => d.DrawNormalAndGloss, d => d.HighQualityBlending || !UseInstancing, (material, d, firstInSet) =>
        {
            // Without instancing the copies are refreshed once per set; high-quality blending refreshes them each time.
            if (d.HighQualityBlending || firstInSet) CopyGBuffers();
            // Set again after any copy, since a blit redirects the render target.
            buf.SetRenderTarget(_normalRenderTarget, BuiltinRenderTextureType.CameraTarget);
            SetSingle(d);
            buf.DrawMesh(CubeMesh, d.Transform.LocalToWorld, material, 0, 1, _instancedBlock);
        }, (material, n) =>
        {
            // One copy serves the whole batch, so overlapping decals within it blend against the
            // surface as it was before the batch, not against each other.
            CopyGBuffers();
            buf.SetRenderTarget(_normalRenderTarget, BuiltinRenderTextureType.CameraTarget);
            SetBatchArrays(n);
            buf.DrawMeshInstanced(CubeMesh, 0, material, 1, _matrices, n, _instancedBlock);
        });
    }

    // The normals shader blends against what lies under the decal, so it reads copies of the two buffers.
    private void CopyGBuffers()
    {
        _bufferDeferred!.Blit(BuiltinRenderTextureType.GBuffer1, "_CameraGBufferTexture1Copy");
        _bufferDeferred.Blit(BuiltinRenderTextureType.GBuffer2, "_CameraGBufferTexture2Copy");
    }

    /// <summary>
    /// Unlit decals need neither probes nor buffer copies, so they are drawn alone only when
    /// instancing is off.
    /// </summary>
    private void DrawUnlit()
    {
        if (_unlitDecals.Count == 0) return;
        var buf = _bufferUnlit!;
        buf.SetRenderTarget(BuiltinRenderTextureType.CameraTarget, BuiltinRenderTextureType.CameraTarget);
        Batched(_unlitDecals, _ => true, _ => !UseInstancing, (material, d, _) =>
        {
            SetSingle(d);
            buf.DrawMesh(CubeMesh, d.Transform.LocalToWorld, material, 0, 0, _instancedBlock);
        }, (material, n) =>
        {
            SetBatchArrays(n);
            buf.DrawMeshInstanced(CubeMesh, 0, material, 0, _matrices, n, _instancedBlock);
        });
    }

    /// <summary>
    /// The batching rule: per set (one order, one material, ascending order) the decals that are not drawn alone
    /// go out in instanced draws of at most 1023; the last draw takes what is left.
    /// </summary>
    private void Batched(SortedDictionary<int, Dictionary<Material, HashSet<Decal>>> orders, Func<Decal, bool> include,
        Func<Decal, bool> alone, Action<Material, Decal, bool> drawAlone, Action<Material, int> drawBatch)
    {
        foreach (var (material, decals) in Sets(orders))
        {
            var n = 0;
            var first = true;
            foreach (var d in decals)
            {
                // A decal may be destroyed between registering and drawing. The include test lets
                // one set serve both deferred passes, each skipping decals that opted out of it.
                if (d.IsDestroyed || !include(d)) continue;
                if (alone(d))
                {
                    // Drawn at once, while batched decals wait for a full batch or the end of the
                    // set, so in a mixed set the single ones usually go first.
                    drawAlone(material, d, first);
                    first = false;
                    continue;
                }
                Collect(d, n++);
                // Restarts the arrays at index 0 after a full batch. A set of 2500 batched decals
                // gives draws of 1023, 1023 and 454.
                if (n == MaxBatch) { drawBatch(material, n); n = 0; }
            }
            if (n > 0) drawBatch(material, n);
        }
    }

    private void SetSingle(Decal d)
    {
        // Removes arrays and probe values left in the shared block by an earlier batch.
        _instancedBlock.Clear();
        _instancedBlock.SetFloat(MASK_MULTIPLIER, d.Fade);
        _instancedBlock.SetFloat(LIMIT_TO, LimitValue(d));
    }

    private void Collect(Decal d, int i)
    {
        _matrices[i] = d.Transform.LocalToWorld;
        _fadeValues[i] = d.Fade;
        _limitToValues[i] = LimitValue(d);
    }

    private void SetBatchArrays(int n)
    {
        _instancedBlock.Clear();
        // Only the first n entries belong to this batch; later ones may be left over from a larger
        // one.
        _instancedBlock.SetFloatArray(MASK_MULTIPLIER, _fadeValues, n);
        _instancedBlock.SetFloatArray(LIMIT_TO, _limitToValues, n);
    }

    // Sets in ascending render order; a set never mixes materials or orders.
    private static IEnumerable<(Material, HashSet<Decal>)> Sets(SortedDictionary<int, Dictionary<Material, HashSet<Decal>>> orders)
    {
        // Order between materials of the same render order is not defined, so decals that must
        // overlap in a fixed way need different orders. The sets are read lazily and must not be
        // changed during the loop.
        foreach (var byMaterial in orders.Values)
            foreach (var (material, set) in byMaterial)
                if (set.Count > 0) yield return (material, set);
    }
}

/// <summary>A decal placeholder kept hidden: its object is switched off when it wakes.</summary>
public class DecalDulma : Behaviour
{
    public Material? Material;
    public GameObject? LimitTo;

    protected override void Awake() => GameObject.SetActive(false);
}

/// <summary>Switches off the picture effect on its own object when it wakes.</summary>
public class DecalRendererDulma : Behaviour
{
    protected override void Awake()
    {
        var post = GetComponent<PostProcessing>();
        if (post != null) post.Enabled = false;
    }
}
