using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.client;

/// <summary>The client's side of the sound system: the shown board view's effect pool and the preference store.</summary>
public static class ClientSound
{
    public static SoundServices services { get; } = new()
    {
        effectPool = () => ModelLocator.getInstance().view is { IsDestroyed: false } view
            ? view.Transform.Root.Find(SoundUtils.EFFECT_POOL_NAME)?.GameObject
            : null,
        storeInt = (key, value) => ModelLocator.getInstance().SetInt(key, value),
    };

    /// <summary>Start-up: sounds find their pool and store the music choice through the client.</summary>
    public static void install() => SoundUtils.install(services);
}
