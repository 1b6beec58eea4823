using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.board;

public partial class GorvaneScene
{
    private AchievementsTopic? _achievements;

    public AchievementsTopic achievements => _achievements ??= new AchievementsTopic();

    public GameObject? achievementsHolder => achievements.holder;
}

/// <summary>The cards of completed achievements, over the board at the top of the screen until closed.</summary>
public sealed class AchievementsTopic
{
    public GameObject? holder;

    public void wire(GameObject view) => holder = Utils.FindInactiveGameObject(view, "AchievementsPanel");

    public void show(AchievementInfo achievement)
    {
        if (holder == null) return;
        // The holder spans the canvas, so the card sits at the top of any window.
        holder.RectTransform?.Stretch();
        InitServices.achievements.showCard(holder.Transform, achievement);
    }
}
