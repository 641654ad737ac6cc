/*
 * Holds one stack's amount and object count under its id as serializable fields, turning a null id
 * into an empty string.
 */
namespace Lodgora.Game;

/// <summary>A money stack's saved amount.</summary>
[Serializable]
public partial struct MoneyStackData
{
    public string StackId;
    public int StackAmount;
    public int ObjectAmount;

    public MoneyStackData(string stackId, int stackAmount, int objectAmount)
    {
        StackId = stackId ?? "";
        StackAmount = stackAmount;
        ObjectAmount = objectAmount;
    }
}
