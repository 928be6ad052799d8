namespace Game;

/// <summary>Difficulty of a game; saved as its number.</summary>
public enum DifficultyMode
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

/// <summary>Categories of the message log; saved as their numbers.</summary>
public enum MessageType
{
    House = 0,
    Horse = 1,
    Stock = 2,
    Manager = 3,
    Auction = 4,
    Hospital = 5,
    Commpany = 6,
    System = 7,
    Cooperation = 8,
    RobotTech = 9,
    AD = 10,
}

/// <summary>Kind of a storeroom entry.</summary>
public enum ItemType
{
    Material = 0,
    ActionItem = 1,
}

/// <summary>Kind of a company line: production line or sales line.</summary>
public enum IndustryType
{
    Productline = 0,
    Market = 1,
}
