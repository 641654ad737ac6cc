using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the HUD panel: the level badge and three rounded counter pills along the top of the screen.</summary>
public static class HudBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 PillSize = new(156, 52);

    public static InGamePanel Build(NavigationRoot nav)
    {
        var panels = nav.Panels!;
        var rt = UiKit.Full(panels.Transform, GameContentTypes.InGamePanel);
        rt.GameObject.SetActive(false);
        var panel = rt.GameObject.AddComponent<InGamePanel>();
        panels.AddDefinition(GameContentTypes.InGamePanel, panel);

        var bar = UiKit.Rect(rt, "TopBar", new Vector2(540, 120), new Vector2(0, -60), Top);
        var cash = Pill<CurrencyElement>(bar, "MainCurrency", "$", UiPalette.Green, new Vector2(-176, 22), out var cashIcon);
        cash.SetParts(cashIcon, cash.Transform);
        var ticket = Pill<TicketElement>(bar, "Ticket", "T", UiPalette.Header, new Vector2(0, 22), out var ticketIcon);
        ticket.SetIcon(ticketIcon);
        var gem = Pill<GemElement>(bar, "Gem", "◆", UiPalette.Purple, new Vector2(176, 22), out var gemIcon);
        gem.SetIcon(gemIcon);

        var badge = UiKit.Panel(bar, "LevelBadge", new Vector2(132, 40), UiPalette.HudBadge, 20f, new Vector2(-196, -38));
        badge.RaycastTarget = false;
        var level = UiKit.PlainLabel(badge.Transform, "LevelText", "LEVEL 1", 24f, UiPalette.Label, new Vector2(124, 36));
        level.OutlineColor = UiPalette.Outline;
        level.OutlineWidth = 2f;

        var settings = GameWidgets.RoundButton(bar, "SettingsButton", "⚙", 56f, UiPalette.HudPill, new Vector2(228, -42));
        settings.GameObject.AddComponent<SettingsButtonElement>();

        panel.mainCurrencyElement = cash;
        panel.ticketCurrencyElement = ticket;
        panel.gemCurrencyElement = gem;
        // The ticket and gem counters wait hidden until the button check decides they show.
        ticket.GameObject.SetActive(false);
        gem.GameObject.SetActive(false);
        panel.SetParts(level, ticket.GameObject, gem.GameObject);
        return panel;
    }

    private static T Pill<T>(Transform parent, string name, string glyph, Color iconColor, Vector2 position, out Transform icon)
        where T : CurrencyElementBase, new()
    {
        var container = UiKit.Rect(parent, name, PillSize, position);
        var shadow = UiKit.Panel(container, "Shadow", PillSize, UiPalette.HudShadow, PillSize.Y / 2f, new Vector2(0, -3));
        shadow.RaycastTarget = false;
        var pill = UiKit.Panel(container, "Pill", PillSize, UiPalette.HudPill, PillSize.Y / 2f);
        pill.RaycastTarget = false;
        var circle = UiKit.Panel(pill.Transform, "Icon", new Vector2(46, 46), iconColor, 23f, new Vector2(-PillSize.X / 2f + 26, 0));
        circle.RaycastTarget = false;
        var g = UiKit.PlainLabel(circle.Transform, "Glyph", glyph, 28f, UiPalette.Label, new Vector2(44, 44));
        g.OutlineColor = UiPalette.Outline;
        g.OutlineWidth = 2f;
        var number = UiKit.PlainLabel(pill.Transform, "Amount", "0", 30f, UiPalette.Label, new Vector2(PillSize.X - 60, 46), new Vector2(24, 0));
        number.OutlineColor = UiPalette.Outline;
        number.OutlineWidth = 2f;
        var counter = container.GameObject.AddComponent<T>();
        counter.CurrencyText = number;
        icon = circle.Transform;
        return counter;
    }
}
