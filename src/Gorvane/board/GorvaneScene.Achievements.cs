using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.board;

public partial class GorvaneScene
{
    /// <summary>The card of a completed achievement, over the board at the top of the screen until closed.</summary>
    partial void onShowAchievement(AchievementInfo achievement)
    {
        var holder = achievementsHolder;
        if (holder == null) return;
        // The holder spans the canvas, so the card sits at the top of any window.
        holder.RectTransform?.Stretch();
        InitServices.achievements.showCard(holder.Transform, achievement);
    }
}
