namespace Rotorline.Game;

public enum MysteryBoxRewardType
{
    Cash = 0,
    Gold = 1,
}

/// <summary>What one mystery box pays: cash or gold, and how much.</summary>
public readonly record struct MysteryBoxReward(MysteryBoxRewardType rewardType, int amount);
