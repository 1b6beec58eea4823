using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.foundation;

/// <summary>Scrolls the main texture of its mesh slowly sideways and up and down.</summary>
public class AnimateTexture : Behaviour
{
    public MeshRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer == null) return;
        var t = Time.GameTime;
        _renderer.Material.MainTextureOffset = new Vector2(t * 0.01f, MathF.Sin(t * 0.05f));
    }
}
