using System.Numerics;
using Playroom.Games.Review;
using Engine.Logging;
using Engine.Resources;

namespace Playroom.Shell.Lobby;

/// <summary>The lobby's review badge and card, placed just below the game screens so an open game covers them.</summary>
public sealed partial class ChildrenGame
{
    public const string ReviewTemplate = "Prefab/ui/Children/ReviewPanel";

    /// <summary>The review panel in the lobby; null until the lobby has started.</summary>
    public ReviewCard? reviewCard;

    partial void AttachReview()
    {
        var template = ResourceStore.LoadTemplate(ReviewTemplate);
        if (template == null || GamePanel?.Parent is not { } bg)
        {
            Log.Error("ChildrenGame: review panel " + ReviewTemplate + " not found");
            return;
        }

        var panel = template.Instantiate(bg);
        var r = panel.Rect;
        r.LocalPosition = Vector3.Zero;
        r.LocalScale = Vector3.One;
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        panel.SetSiblingIndex(GamePanel.SiblingIndex);
        reviewCard = panel.AddComponent<ReviewCard>();
        panel.SetActive(true);
    }
}
