/*
 * Assembles the task bar's object tree in code and hands the pieces to a TaskUIElement, which
 * Build returns. The root carries the canvas and that component, and a content child holds the
 * badge, shadow, card and star start point. Creation order matters, because later siblings are
 * drawn over earlier ones. The panel's rank button or level badge should exist before Build, as
 * the flying stars look for them as their target.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the task bar on the HUD, just under the top bar, between the side button columns.</summary>
public static class TaskBarBuilder
{
    public static readonly Vector2 CardSize = new(300, 86);

    public static TaskUIElement Build(InGamePanel panel)
    {
        var top = new Vector2(0.5f, 1f);
        // Anchored to the panel's top centre and placed 180 units down, so it keeps its distance
        // from the top edge when the panel's height changes.
        var root = UiKit.Rect(panel.Transform, "TaskBar", CardSize, new Vector2(0, -180), top);
        var canvas = root.GameObject.AddComponent<Canvas>();
        var bar = root.GameObject.AddComponent<TaskUIElement>();

        var content = UiKit.Rect(root, "Content", CardSize);
        // the badge sits behind the card and slides up above it
        var badge = UiKit.Rect(content, "RewardClaimed", new Vector2(150, 44), new Vector2(0, 62));
        var badgeBack = UiKit.Panel(badge, "Back", new Vector2(150, 44), UiPalette.Green, 22f);
        badgeBack.RaycastTarget = false;
        var reward = UiKit.PlainLabel(badge, "Reward", "+0", 26f, UiPalette.Label, new Vector2(90, 40), new Vector2(-14, 0));
        reward.OutlineColor = UiPalette.Outline;
        reward.OutlineWidth = 2f;
        var badgeStar = UiKit.PlainLabel(badge, "Star", "★", 30f, UiPalette.Coin, new Vector2(40, 40), new Vector2(48, 0));
        badgeStar.OutlineColor = UiPalette.Outline;
        badgeStar.OutlineWidth = 2f;

        var shadow = UiKit.Panel(content, "Shadow", CardSize, UiPalette.HudShadow, 20f, new Vector2(0, -4));
        shadow.RaycastTarget = false;
        var card = UiKit.Panel(content, "Card", CardSize, UiPalette.Card, 20f);
        card.RaycastTarget = false;
        // Offsets are taken from the card's centre, whose half width is 150: the icon spans -142
        // to -78, and the message and track span -71 to 135, so they do not overlap.
        var iconBack = UiKit.Panel(card.Transform, "IconBack", new Vector2(64, 64), UiPalette.Header, 32f, new Vector2(-110, 0));
        iconBack.RaycastTarget = false;
        var icon = UiKit.PlainLabel(iconBack.Transform, "Icon", "★", 34f, UiPalette.Label, new Vector2(60, 60));
        icon.OutlineColor = UiPalette.Outline;
        icon.OutlineWidth = 2f;
        var message = UiKit.PlainLabel(card.Transform, "Message", "", 22f, UiPalette.Ink, new Vector2(206, 44), new Vector2(32, 14));
        message.Alignment = TextAlign.MiddleLeft;
        var track = UiKit.Panel(card.Transform, "Track", new Vector2(206, 24), UiPalette.Row, 12f, new Vector2(32, -22));
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.Transform, "Fill", new Vector2(206, 24), UiPalette.Green, 12f);
        fill.RaycastTarget = false;
        // Progress is shown by the fill amount from 0 to 1, so the picture keeps its full 206
        // width inside the track.
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var progress = UiKit.PlainLabel(track.Transform, "Progress", "0/0", 18f, UiPalette.Label, new Vector2(200, 24));
        progress.OutlineColor = UiPalette.Outline;
        progress.OutlineWidth = 2f;

        // Same offset as the badge, so the stars set out from where the badge is placed.
        var starsStart = UiKit.Rect(content, "StarsStart", new Vector2(8, 8), new Vector2(0, 62));
        // Falls back from the rank button to the level badge and then to the panel itself, so the
        // target is never null.
        var target = panel.Transform.Find("LeftGroup/RankButton/Button") ?? panel.Transform.Find("TopBar/CurrencyGroupLeft/LevelBadge") ?? panel.Transform;
        var stars = MovingCoinAnimator.Create(root, starsStart.Transform, target, 6, "★");

        // the street's happiness bar is moved here, under the card, when the bar starts
        var happinessHolder = UiKit.Rect(root, "NeighbourhoodHappinessHolder", new Vector2(300, 56), new Vector2(0, -CardSize.Y / 2 - 36));

        // Starts hidden, while the root stays active along with the bar component on it.
        content.GameObject.SetActive(false);
        bar.SetNeighbourhoodHappinessBar(null, happinessHolder);
        bar.SetParts(content.GameObject, canvas, badge, reward, progress, message, fill, icon, panel, stars, starsStart);
        return bar;
    }
}
