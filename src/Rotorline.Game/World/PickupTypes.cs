namespace Rotorline.Game;

/// <summary>What a pickup gives.</summary>
public enum PickupType
{
    Cash = 0,
    Gold = 1,
    Star = 2,
}

/// <summary>
/// The sizes of a pickup line. The number is only the size's place: the amount each stands for is in
/// <see cref="PickupGenerator.pickupAmtValues"/> (2, 25, 1 and 5), whatever the generator's kind.
/// </summary>
public enum PickupAmount
{
    CashSmall = 0,
    CashBig = 1,
    GoldSmall = 2,
    GoldBig = 3,
}
