using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A checkpoint gate: crossing it adds time (normal gates) or ends the level (the finish gate). Only the local
/// player's checkpoint collider counts, once per gate until the pool re-arms it.
/// </summary>
public sealed class CheckPoint : Component, IResetToDefaults
{
    public enum CheckPointType
    {
        Normal = 0,
        Finish = 1,
    }

    public static event Action<float, CheckPointType>? checkPointCrossed;

    /// <summary>Colour of a normal gate: yellow, see-through.</summary>
    public static readonly Color normalCPCol = Color.FromBytes(255, 255, 0, 170);

    /// <summary>Colour of the finish gate: green, see-through.</summary>
    public static readonly Color finishCPcol = Color.FromBytes(0, 255, 0, 170);

    /// <summary>The visible gate, if any.</summary>
    public MeshRenderer? CPRend;

    public CheckPointType _type = CheckPointType.Normal;
    public float _addTime;
    public bool _isEntered;

    public void Initialize(CheckpointData cpdata)
    {
        _addTime = cpdata._addTime;
        _type = cpdata._type;
        if (CPRend != null) CPRend.Color = _type == CheckPointType.Finish ? finishCPcol : normalCPCol;
    }

    protected override void OnEnable()
    {
        if (_type == CheckPointType.Finish && CPRend != null) CPRend.Color = finishCPcol;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.GetTagFor(Tags.GameTags.CheckpointCollider))) return;
        var grandparent = other.Transform.Parent?.Parent;
        var player = GameManager.Instance.LocalPlayer;
        if (grandparent == null || player == null || grandparent.GameObject != player) return;
        if (_isEntered) return;
        Log.Info("Checkpoint entered");
        _isEntered = true;
        if (_type == CheckPointType.Normal) PlayCrossingSound();
        checkPointCrossed?.Invoke(_addTime, _type);
    }

    private static void PlayCrossingSound() => AudioManager.Instance.PlayAudioClip("Checkpoint", 0.5f, 1f, false, false, Ease.Linear, 0f);

    public void ResetToDefaults()
    {
        _isEntered = false;
        _addTime = 0f;
    }
}
