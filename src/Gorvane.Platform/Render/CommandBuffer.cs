using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

/// <summary>Points of a camera's frame where attached command buffers run, in this order.</summary>
public enum CameraEvent
{
    /// <summary>After the opaque surfaces are drawn (their depth is known).</summary>
    AfterGBuffer,
    /// <summary>After <see cref="AfterGBuffer"/>, before the surfaces are lit for good.</summary>
    BeforeReflections,
    /// <summary>After the lit opaque picture, before transparent objects and image effects.</summary>
    BeforeImageEffectsOpaque,
}

/// <summary>Points of a light's frame where attached command buffers run.</summary>
public enum LightEvent
{
    /// <summary>Right after the light's shadow map is drawn; the shadow map is the active target.</summary>
    AfterShadowMap,
}

/// <summary>Pictures the renderer itself owns, named in commands.</summary>
public enum BuiltinRenderTextureType
{
    None,
    /// <summary>Whatever target is active when the command runs (after a shadow map: the shadow map).</summary>
    CurrentActive,
    /// <summary>The camera's picture (and, as a depth target, the camera's depth).</summary>
    CameraTarget,
    /// <summary>Surface colour of the opaque pass.</summary>
    GBuffer0,
    /// <summary>Surface specular and smoothness.</summary>
    GBuffer1,
    /// <summary>Surface normals.</summary>
    GBuffer2,
    /// <summary>Emission and light.</summary>
    GBuffer3,
}

public enum ShadowSamplingMode { CompareDepths, RawDepth }

public enum RenderTextureFormat { ARGB32, RFloat }

public enum FilterMode { Point, Bilinear }

/// <summary>A picture named in a command: one of the renderer's own, a temporary one by name, or a render texture.</summary>
public readonly record struct RenderTargetIdentifier(BuiltinRenderTextureType Builtin, string? Name = null, RenderTexture? Texture = null)
{
    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType t) => new(t);
    public static implicit operator RenderTargetIdentifier(string temporaryName) => new(BuiltinRenderTextureType.None, temporaryName);
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(BuiltinRenderTextureType.None, null, texture);

    public override string ToString() => Name ?? Texture?.Name ?? Builtin.ToString();
}

/// <summary>Shader values for one draw, over the material's own (single values and per-instance arrays).</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _arrays = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _arrays.Count == 0;

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _arrays.Clear();
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>Keeps the first <paramref name="count"/> values (all when negative).</summary>
    public void SetFloatArray(string name, float[] values, int count = -1)
    {
        var n = count < 0 ? values.Length : Math.Min(count, values.Length);
        if (!_arrays.TryGetValue(name, out var a) || a.Length != n) _arrays[name] = a = new float[n];
        Array.Copy(values, a, n);
    }

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);
    public float[]? GetFloatArray(string name) => _arrays.TryGetValue(name, out var a) ? a : null;

    /// <summary>A copy, so a block reused for the next draw leaves a recorded one alone.</summary>
    public MaterialPropertyBlock Copy()
    {
        var c = new MaterialPropertyBlock();
        foreach (var (k, v) in _floats) c._floats[k] = v;
        foreach (var (k, v) in _vectors) c._vectors[k] = v;
        foreach (var (k, v) in _arrays) c._arrays[k] = (float[])v.Clone();
        return c;
    }
}

/// <summary>One recorded step of a <see cref="CommandBuffer"/>.</summary>
public abstract record RenderCommand;

public sealed record GetTemporaryRTCommand(string Name, int Width, int Height, int DepthBits, FilterMode Filter, RenderTextureFormat Format) : RenderCommand;
public sealed record ReleaseTemporaryRTCommand(string Name) : RenderCommand;
public sealed record SetRenderTargetCommand(RenderTargetIdentifier[] Colors, RenderTargetIdentifier Depth) : RenderCommand;
public sealed record ClearRenderTargetCommand(bool ClearDepth, bool ClearColor, Color Color) : RenderCommand;
public sealed record SetGlobalFloatCommand(string Name, float Value) : RenderCommand;
public sealed record SetGlobalTextureCommand(string Name, RenderTargetIdentifier Value) : RenderCommand;
public sealed record BlitCommand(RenderTargetIdentifier Source, RenderTargetIdentifier Destination) : RenderCommand;
public sealed record SetShadowSamplingModeCommand(RenderTargetIdentifier Target, ShadowSamplingMode Mode) : RenderCommand;
public sealed record DrawMeshCommand(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMesh, int Pass, MaterialPropertyBlock? Properties) : RenderCommand;
public sealed record DrawMeshInstancedCommand(Mesh Mesh, int SubMesh, Material Material, int Pass, Matrix4x4[] Matrices, MaterialPropertyBlock? Properties) : RenderCommand
{
    public int Count => Matrices.Length;
}

/// <summary>
/// Drawing steps recorded by game code and run by the renderer at a camera's or light's event. Values handed
/// in (matrices, property blocks) are copied when recorded, so callers may reuse theirs.
/// </summary>
public sealed class CommandBuffer
{
    /// <summary>The most instances one instanced draw takes.</summary>
    public const int MaxInstances = 1023;

    private readonly List<RenderCommand> _commands = new();

    public CommandBuffer(string name = "") { Name = name; }

    public string Name { get; set; }
    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void GetTemporaryRT(string name, int width, int height, int depthBits, FilterMode filter, RenderTextureFormat format)
        => _commands.Add(new GetTemporaryRTCommand(name, Math.Max(1, width), Math.Max(1, height), depthBits, filter, format));

    public void ReleaseTemporaryRT(string name) => _commands.Add(new ReleaseTemporaryRTCommand(name));

    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
        => _commands.Add(new SetRenderTargetCommand(new[] { color }, depth));

    public void SetRenderTarget(RenderTargetIdentifier[] colors, RenderTargetIdentifier depth)
        => _commands.Add(new SetRenderTargetCommand((RenderTargetIdentifier[])colors.Clone(), depth));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color)
        => _commands.Add(new ClearRenderTargetCommand(clearDepth, clearColor, color));

    public void SetGlobalFloat(string name, float value) => _commands.Add(new SetGlobalFloatCommand(name, value));
    public void SetGlobalTexture(string name, RenderTargetIdentifier value) => _commands.Add(new SetGlobalTextureCommand(name, value));
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination) => _commands.Add(new BlitCommand(source, destination));

    public void SetShadowSamplingMode(RenderTargetIdentifier target, ShadowSamplingMode mode)
        => _commands.Add(new SetShadowSamplingModeCommand(target, mode));

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int pass = 0, MaterialPropertyBlock? properties = null)
        => _commands.Add(new DrawMeshCommand(mesh, matrix, material, subMesh, pass, properties?.Copy()));

    /// <summary>Draws the first <paramref name="count"/> matrices in one call; at most <see cref="MaxInstances"/>.</summary>
    public void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, int pass, Matrix4x4[] matrices, int count, MaterialPropertyBlock? properties = null)
    {
        if (count <= 0) return;
        if (count > MaxInstances || count > matrices.Length) throw new ArgumentOutOfRangeException(nameof(count));
        var copy = new Matrix4x4[count];
        Array.Copy(matrices, copy, count);
        _commands.Add(new DrawMeshInstancedCommand(mesh, subMesh, material, pass, copy, properties?.Copy()));
    }

    public override string ToString() => Name;
}

/// <summary>Command buffers attached to the events of one camera or light.</summary>
internal sealed class CommandBufferSlots<TEvent> where TEvent : struct, Enum
{
    private readonly Dictionary<TEvent, List<CommandBuffer>> _slots = new();

    public void Add(TEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!_slots.TryGetValue(evt, out var list)) _slots[evt] = list = new List<CommandBuffer>();
        list.Add(buffer);
    }

    public void Remove(TEvent evt, CommandBuffer buffer)
    {
        if (_slots.TryGetValue(evt, out var list)) list.Remove(buffer);
    }

    public CommandBuffer[] Get(TEvent evt) => _slots.TryGetValue(evt, out var list) ? list.ToArray() : Array.Empty<CommandBuffer>();

    public bool Any(TEvent evt) => _slots.TryGetValue(evt, out var list) && list.Count > 0;
}
