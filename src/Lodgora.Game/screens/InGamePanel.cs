using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD shown during play (content type "InGamePanel"): the level line and the three wallet counters.
/// The feature buttons join it with their features.
/// </summary>
public partial class InGamePanel : PanelView
{
    /// <summary>The delay (real time) of the button check after the level asked for it.</summary>
    public const float ButtonCheckDelay = 2f;

    [SerializeField] private Text? _levelText;
    [SerializeField] private GameObject? _ticketElement;
    [SerializeField] private GameObject? _gemElement;

    // The three counters the wallet reaches when a gain waits for flying coins.
    public CurrencyElementBase? mainCurrencyElement;
    public CurrencyElementBase? ticketCurrencyElement;
    public CurrencyElementBase? gemCurrencyElement;

    public CurrencyElementBase? MainCurrencyElement => mainCurrencyElement;
    public CurrencyElementBase? TicketCurrencyElement => ticketCurrencyElement;
    public CurrencyElementBase? GemCurrencyElement => gemCurrencyElement;

    /// <summary>True once the button check after <see cref="CheckButtonInitialize"/> has run.</summary>
    public bool ButtonsChecked { get; private set; }

    /// <summary>Scene wiring of the layout nodes (the builder sets them).</summary>
    public void SetParts(Text? levelText, GameObject? ticketElement, GameObject? gemElement)
    {
        _levelText = levelText;
        _ticketElement = ticketElement;
        _gemElement = gemElement;
    }

    public override void Open(PanelParams parameters)
    {
        if (_levelText is not null)
            _levelText.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", PlayerData.PlayerLevel);
        base.Open(parameters);
    }

    /// <summary>Two seconds later (real time) shows or hides the HUD's parts.</summary>
    public void CheckButtonInitialize() => CoroutineController.DoAfterGivenTime(ButtonCheckDelay, CheckButtons);

    private void CheckButtons()
    {
        if (!Alive(this)) return;
        ToggleTicketCurrency();
        ToggleGemCurrency();
        ButtonsChecked = true;
    }

    /// <summary>The ticket counter shows once the ticket system is on and the player owns a second house.</summary>
    public void ToggleTicketCurrency() => _ticketElement?.SetActive(GameConfig.TicketSystemEnabled && PlayerData.OtherCurrencyUIEnabled);

    /// <summary>The gem counter shows once the gem system is on and the player owns a second house.</summary>
    public void ToggleGemCurrency() => _gemElement?.SetActive(GameConfig.GemSystemEnabled && PlayerData.OtherCurrencyUIEnabled);
}
