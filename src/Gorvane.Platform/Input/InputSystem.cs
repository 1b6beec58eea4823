using Gorvane.Platform.Core;

namespace Gorvane.Platform.Input;

/// <summary>Turns the reported input events into each frame's <see cref="InputState"/>, first thing in the frame.</summary>
public sealed class InputSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Input;
    public int Order => 0;
    public InputState State { get; } = new();

    /// <summary>The input of the current engine (its system is added on first use).</summary>
    public static InputState Current => Engine.Current.Systems.GetOrAdd<InputSystem>().State;

    public void Run(Engine engine) => State.BeginFrame();
}
