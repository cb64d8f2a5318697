namespace Rotorline.Game;

// The player's other records: control type, one-versus-one profile, mystery box, reward notifications.
public sealed partial class GameDataManager
{
    public GameControlType GetUserSelectedControlType() => _userControlType;

    public void SetUserSelectedControlType(GameControlType type)
    {
        _userControlType = type;
        Save();
    }

    public RTMProfileData GetRTMProfileData() => rtmProfileData;

    public void SetRTMProfileData(RTMProfileData data)
    {
        rtmProfileData = data;
        Save();
    }

    public void ResetRTMProfileData()
    {
        rtmProfileData = new RTMProfileData();
        var stats = GameLinks.Statistics;
        if (stats != null)
        {
            stats.ResetStatValue("STAT_RTM_WINS");
            stats.ResetStatValue("STAT_RTM_LOSSES");
            stats.ResetStatValue("STAT_RTM_PLAYS");
            stats.ResetStatValue("STAT_RTM_MAX_WIN_STREAK");
        }
        Save();
    }

    public MysteryBoxData GetMysteryBoxData() => mysteryBoxData;

    public void SetMysteryBoxData(MysteryBoxData md)
    {
        mysteryBoxData = md;
        Save();
    }

    /// <summary>A box opened at <paramref name="stamp"/>: the new stamp, without a write (the opening saves it with its reward).</summary>
    public void SetMysteryBoxOpened(DateTime stamp)
        => mysteryBoxData = new MysteryBoxData { LastOpenedTimerStamp = DateTime.SpecifyKind(stamp, DateTimeKind.Utc) };

    public List<string> GetRewardNotificationIDS() => _rewardNotificationIDList;

    public void SetRewardID(string id)
    {
        if (!_rewardNotificationIDList.Contains(id)) _rewardNotificationIDList.Add(id);
        Save();
    }
}
