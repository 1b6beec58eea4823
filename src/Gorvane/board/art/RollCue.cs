using System.Numerics;
using Gorvane.Platform.Core;

namespace Gorvane.board.art;

/// <summary>
/// While the roll control is offered its dice hover and sway a little, one after the other, so a
/// player sees at a glance that the dice in the centre are waiting for a click.
/// </summary>
public sealed class RollCue : Behaviour
{
    public const float Period = 1.4f;
    public const float Lift = 0.14f;
    private readonly List<(Transform die, Vector3 at, Vector3 euler)> dice = new();
    private float since;

    protected override void OnEnable()
    {
        since = Time.GameTime;
        dice.Clear();
        foreach (var child in Transform.Children)
            dice.Add((child, child.LocalPosition, child.LocalEulerAngles));
    }

    protected override void Update()
    {
        var t = Time.GameTime - since;
        for (var i = 0; i < dice.Count; i++)
        {
            var (die, at, euler) = dice[i];
            var phase = t * MathF.Tau / Period - i * 0.9f;
            var k = 0.5f - 0.5f * MathF.Cos(phase);
            die.LocalPosition = at + new Vector3(0, Lift * k, 0);
            die.LocalEulerAngles = euler + new Vector3(0, 6f * MathF.Sin(phase * 0.5f), 0);
        }
    }

    protected override void OnDisable()
    {
        foreach (var (die, at, euler) in dice)
        {
            die.LocalPosition = at;
            die.LocalEulerAngles = euler;
        }
    }
}
