using Gorvane.Platform.Core;

namespace Gorvane.Platform.Anim;

/// <summary>
/// Steps the engine's tweens, then its animators and sprite animations, once a frame after the behaviours'
/// Update and routines.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<SpriteAnimator> _sprites = new();

    public FramePhase Phase => FramePhase.Late;
    public int Order => 0;

    /// <summary>The tweens of this engine.</summary>
    public TweenRunner Tweens { get; } = new();

    /// <summary>The animation system of the current engine, added on first use.</summary>
    public static AnimationSystem Current => Engine.Current.Systems.GetOrAdd<AnimationSystem>();

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(SpriteAnimator s) { if (!_sprites.Contains(s)) _sprites.Add(s); }
    internal void Remove(SpriteAnimator s) => _sprites.Remove(s);

    public void Run(Engine engine)
    {
        Tweens.Update(engine.Time.DeltaTime, engine.Time.UnscaledDeltaTime);
        // Copies: an animator's values may switch objects (and so animators) on or off.
        foreach (var a in _animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(engine.Time.DeltaTime); }
            catch (Exception e) { PlatformLog.Error($"animator on {a.GameObject.Name} failed: {e.Message}"); }
        }
        foreach (var s in _sprites.ToArray())
            if (s.IsActiveAndEnabled) s.Step(engine.Time.DeltaTime);
    }
}
