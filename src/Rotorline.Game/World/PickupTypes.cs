namespace Rotorline.Game;

/// <summary>What a pickup gives.</summary>
public enum PickupType
{
    Cash = 0,
    Gold = 1,
    Star = 2,
}

/// <summary>How much the pickup sizes are worth.</summary>
public enum PickupAmount
{
    GoldSmall = 1,
    CashSmall = 2,
    GoldBig = 5,
    CashBig = 25,
}
