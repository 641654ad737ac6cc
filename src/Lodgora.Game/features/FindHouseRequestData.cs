using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>What a question of the find-house mini game asks about.</summary>
public enum FindHouseRequestTypes { Country = 0, House = 1, Bed = 2, Bath = 3 }

public enum FindHouseCountryRequests { Italy = 0, France = 1, Usa = 2, Turkey = 3 }

public enum FindHouseHouseRequests { Barn = 0, Apartment = 1, Mansion = 2 }

public enum FindHouseBedRequests { BrokenSingle = 0, StandardDouble = 1, HeartShaped = 2 }

public enum FindHouseBathRequests { Shower = 0, BathTub = 1, HotTub = 2 }

/// <summary>
/// One possible answer of the find-house mini game: its button (title and picture) and what the couple says when
/// it was the right one or when another was picked for its question. Each kind adds the answer's value.
/// </summary>
public abstract class FindHouseRequestData : DataAsset
{
    /// <summary>Text term of the couple's line when this answer was right.</summary>
    public string CorrectChoiceText = "";
    /// <summary>Text term of the couple's line when another answer was picked for this question.</summary>
    public string WrongChoiceText = "";
    public FindHouseRequestTypes RequestType;
    /// <summary>The button's picture (a symbol drawn on it).</summary>
    public string Icon = "";
    /// <summary>Text term of the button's label.</summary>
    public string Title = "";

    /// <summary>The answer's value within its kind.</summary>
    public abstract int Value { get; }
}

public sealed class CountryTypeRequestData : FindHouseRequestData
{
    public FindHouseCountryRequests CountryRequest;
    public override int Value => (int)CountryRequest;
}

public sealed class HouseTypeRequestData : FindHouseRequestData
{
    public FindHouseHouseRequests HouseRequest;
    public override int Value => (int)HouseRequest;
}

public sealed class BedTypeRequestData : FindHouseRequestData
{
    public FindHouseBedRequests HouseBedRequest;
    public override int Value => (int)HouseBedRequest;
}

public sealed class BathTypeRequestData : FindHouseRequestData
{
    public FindHouseBathRequests HouseBathRequest;
    public override int Value => (int)HouseBathRequest;
}

/// <summary>One couple's wish: its opening line and the right answers of its two questions, in order.</summary>
public sealed class CustomerFindHouseRequestData : DataAsset
{
    public string RequestText = "";
    public List<FindHouseRequestData> RequestList = new();
}

/// <summary>One button's content for a question.</summary>
public sealed class FindHouseChoiceState
{
    public FindHouseRequestData RequestData { get; }
    public bool IsCorrect { get; }

    public FindHouseChoiceState(FindHouseRequestData requestData, bool isCorrect)
    {
        RequestData = requestData;
        IsCorrect = isCorrect;
    }
}
