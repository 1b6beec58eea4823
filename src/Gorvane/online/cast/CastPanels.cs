using Gorvane.client;
using Gorvane.Platform.Core;

namespace Gorvane.online;

/// <summary>The cast panel as the board's menu builds it.</summary>
public sealed class CastPanels : ICastPanels
{
    public GameObject build(Transform root) => CastPanelMono.Build(root);
}
