using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A house's stack of bills beside its pay desk: the coins guests paid, kept in the save at every change and
/// paid out when the player walks in. One bill is shown per 50 coins (one for 1 to 49).
/// </summary>
public class MoneyStack : Component
{
    public const int CoinsPerBill = 50;
    public const float NewStackDelay = 4f;

    public string StackId = "";

    private int _stackAmount;
    private MoneyStackController? _moneyStackController;

    public MoneyStackController? MoneyStackController => _moneyStackController ??= GetComponent<MoneyStackController>();

    /// <summary>The coins in the stack; setting it redraws the bills and saves.</summary>
    public int StackAmount
    {
        get => _stackAmount;
        set
        {
            _stackAmount = value;
            SetStackAmount();
        }
    }

    /// <summary>Where the next bill lands: the grid place of the shown bill count, or the last place of a full grid.</summary>
    public Vector3 JumpPosition
    {
        get
        {
            var c = MoneyStackController;
            if (c is null) return Transform.Position;
            return Vector3.Transform(c.GetJumpPosition(), c.Transform.LocalToWorldMatrix);
        }
    }

    protected override void Start()
    {
        _moneyStackController = GetComponent<MoneyStackController>();
        if (Load(out var record))
        {
            _stackAmount = record.StackAmount;
            MoneyStackController?.Initialize(0f, record.ObjectAmount != 0 ? record.ObjectAmount : CalculateStackCount());
        }
        else
        {
            _stackAmount = 0;
            PlayerData.MoneyStackData.Add(new MoneyStackData(StackId, 0, MoneyStackController?.StackCount ?? 0));
            MoneyStackController?.Initialize(NewStackDelay, 0);
        }
    }

    /// <summary>Adds coins and saves at once; the bills are redrawn by the caller when its animation lands.</summary>
    public void ChangeStackAmount(int amount)
    {
        _stackAmount = (int)Math.Clamp((long)_stackAmount + amount, 0, int.MaxValue);
        Save();
    }

    /// <summary>Shows one bill more without changing the amount.</summary>
    public void IncreaseStackAmount()
    {
        if (MoneyStackController is { } c) c.StackCount = c.StackCount + 1;
    }

    /// <summary>Shows as many bills as the amount asks for.</summary>
    public void UpdateStackAmount()
    {
        if (MoneyStackController is { } c) c.StackCount = CalculateStackCount();
    }

    public void SetStackAmount()
    {
        UpdateStackAmount();
        Save();
    }

    /// <summary>1 bill for 1 to 49 coins, else one per 50.</summary>
    public int CalculateStackCount() => _stackAmount is > 0 and < CoinsPerBill ? 1 : Math.Max(0, _stackAmount) / CoinsPerBill;

    /// <summary>Moves the stack's record to the end of the saved list with the amount and the bills shown.</summary>
    public void Save()
    {
        var list = PlayerData.MoneyStackData;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].StackId != StackId) continue;
            list.RemoveAt(i);
            break;
        }
        list.Add(new MoneyStackData(StackId, _stackAmount, MoneyStackController?.StackCount ?? 0));
    }

    /// <summary>The stack's saved record; a record with a blank id counts as absent.</summary>
    public bool Load(out MoneyStackData record)
    {
        foreach (var r in PlayerData.MoneyStackData)
        {
            if (string.IsNullOrWhiteSpace(r.StackId) || r.StackId != StackId) continue;
            record = r;
            return true;
        }
        record = default;
        return false;
    }
}
