using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Keeps the HUD's rising pop-up texts apart: pickups in a line of coins come a few tenths of a second apart,
/// faster than a pop-up rises out of the way. The newest rises from the container's middle; each older one is
/// kept at least a line above the one after it, and at most <see cref="MaxShown"/> are up at once (the oldest
/// goes back to the pool early). Allocation-free: a fixed ring of slots.
/// </summary>
public sealed class UIPopUpStack : Component
{
    public const int MaxShown = 3;

    /// <summary>The room a pop-up needs above the one after it, as a share of that one's font size.</summary>
    public const float LineShare = 0.8f;

    // Oldest first; _count live entries from index 0.
    private readonly GameObject?[] _pops = new GameObject?[MaxShown];
    private readonly RectTransform?[] _roots = new RectTransform?[MaxShown];
    private readonly RectTransform?[] _movers = new RectTransform?[MaxShown];
    private readonly float[] _lines = new float[MaxShown];
    private int _count;

    /// <summary>How many pop-ups are up (for tests).</summary>
    public int Count
    {
        get
        {
            Prune();
            return _count;
        }
    }

    /// <summary>A pop-up just put under this container, placed at its middle: older ones make room above it.</summary>
    public void Push(UITextWithAnim pop)
    {
        Prune();
        if (_count == MaxShown)
        {
            var oldest = _pops[0];
            RemoveAt(0);
            if (oldest != null) ObjectPool.Instance.ReturnItemToPool(oldest, null);
        }
        _pops[_count] = pop.GameObject;
        _roots[_count] = RectTransform.Of(pop.GameObject);
        _movers[_count] = pop.enterAnimator?.GameObject.GetComponent<RectTransform>();
        _lines[_count] = (pop.TextField?.FontSize ?? 90f) * LineShare;
        _count++;
        KeepApart();
    }

    protected override void LateUpdate()
    {
        Prune();
        if (_count > 1) KeepApart();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < MaxShown; i++) Clear(i);
        _count = 0;
    }

    // From the newest down: each older pop-up stands at least the newer one's line above it. Only lifts, so a
    // pop-up never moves down through another.
    private void KeepApart()
    {
        float below = float.NegativeInfinity;
        float line = 0f;
        for (int i = _count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            if (root == null) continue;
            float y = Height(i);
            float least = below + line;
            if (y < least)
            {
                var p = root.AnchoredPosition;
                root.AnchoredPosition = new System.Numerics.Vector2(p.X, p.Y + (least - y));
                y = least;
            }
            below = y;
            line = _lines[i];
        }
    }

    /// <summary>Where a pop-up's text stands in the container: its own place plus how far it has risen.</summary>
    private float Height(int i) => _roots[i]!.AnchoredPosition.Y + (_movers[i]?.AnchoredPosition.Y ?? 0f);

    // Pop-ups back in the pool (their rise done, or taken by a scene change) leave the stack.
    private void Prune()
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var pop = _pops[i];
            if (pop == null || pop.IsDestroyed || !pop.ActiveInHierarchy || pop.Transform.Parent != Transform) RemoveAt(i);
        }
    }

    private void RemoveAt(int index)
    {
        for (int i = index; i < _count - 1; i++)
        {
            _pops[i] = _pops[i + 1];
            _roots[i] = _roots[i + 1];
            _movers[i] = _movers[i + 1];
            _lines[i] = _lines[i + 1];
        }
        _count--;
        Clear(_count);
    }

    private void Clear(int i)
    {
        _pops[i] = null;
        _roots[i] = _movers[i] = null;
        _lines[i] = 0f;
    }
}
