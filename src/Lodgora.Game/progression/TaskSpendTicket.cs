/*
 * Turns drops of the saved ticket balance into progress by comparing each new balance with the
 * last one seen.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts falls of the ticket balance, remembered when the task starts listening.</summary>
public class TaskSpendTicket : Task
{
    private int _lastSavedCurrency;
    private BaseStat? _stat;

    public override string IconGlyph => "▣";

    protected override void SubscribeTaskEvents()
    {
        // Dropping the old handler first keeps a repeated subscribe from counting a fall twice.
        UnsubscribeTaskEvents();
        _lastSavedCurrency = PlayerData.TicketAmount;
        _stat = PlayerStats.Registry.TryGetValue("TicketAmount", out var s) ? s : null;
        if (_stat is not null) _stat.Changed += OnBalanceChanged;
    }

    protected override void UnsubscribeTaskEvents()
    {
        if (_stat is not null) _stat.Changed -= OnBalanceChanged;
        _stat = null;
    }

    private void OnBalanceChanged()
    {
        int now = PlayerData.TicketAmount;
        int fall = _lastSavedCurrency - now;
        // Stored on rises too, so a later fall is measured from the new height: 10 to 15 adds
        // nothing, then 15 to 12 adds 3.
        _lastSavedCurrency = now;
        if (fall >= 1) IncreaseTaskProgress(fall);
    }
}
