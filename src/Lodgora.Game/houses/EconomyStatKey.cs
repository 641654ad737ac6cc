namespace Lodgora.Game;

/// <summary>The economy tables. The member names are also the table names of the remote "EconomyStats" text.</summary>
public enum EconomyStatKey
{
    HouseObjectPriceList = 0,
    HouseObjectIncomeImpactList = 1,
    HousePriceList = 2,
    StandardCustomerIncome = 3,
    MusicianCustomerIncome = 4,
    ThiefCustomerIncome = 5,
    ChefCustomerIncome = 6,
    DrunkCustomerIncome = 7,
    BodyBuilderCustomerIncome = 8,
    HelperStaffBuildingPrice = 9,
    SecurityStaffBuildingPrice = 10,
    CleanerStaffCost = 11,
    TechnicianStaffCost = 12,
    SecurityStaffCost = 13,
    SecurityBuilding = 14,
    HelperBuilding = 15,
    AreaPriceList = 16,
    StandardWithReqCustomerIncome = 17,
    AreaMultiplier = 18,
}
