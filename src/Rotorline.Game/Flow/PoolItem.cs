using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>How many instances of a template the pool keeps, and how returns treat them.</summary>
public sealed class PoolItem : Component
{
    /// <summary>Instances created at boot.</summary>
    public int minCount = 1;

    /// <summary>Cap for creating instances on demand.</summary>
    public int maxCount = 1;

    /// <summary>Destroy the instance instead of pooling it when it comes back.</summary>
    public bool isSingleUse;

    /// <summary>Keep the instance active when it comes back, parked far away.</summary>
    public bool isActiveAfterReturn;
}

/// <summary>One template of the pool: its pool item, pool name and pool tag.</summary>
[Serializable]
public sealed class AssetDetails
{
    public PoolItem? pi;
    public string Name = "";
    public string Tag = "";
}

/// <summary>Instance counts of one pool name.</summary>
public sealed class ItemPoolCount
{
    public int minCount;
    public int maxCount;
    public int currCount;
}
