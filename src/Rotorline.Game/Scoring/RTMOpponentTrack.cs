using System.Numerics;

namespace Rotorline.Game;

/// <summary>
/// The opponent's last states, and where its drone is to be drawn now: a tenth of a second behind the newest
/// state, between the two states around that moment, so the 20 states a second make a smooth flight. Past the
/// newest state it carries on along its last heading for a quarter of a second, then holds.
/// </summary>
public sealed class RTMOpponentTrack
{
    public const float InterpolationDelay = 0.1f;
    public const float MaxExtrapolation = 0.25f;
    private const int Capacity = 16;

    private readonly RTMDroneState[] _states = new RTMDroneState[Capacity];
    private int _count, _head;
    private bool _haveOffset;
    private double _offset;
    private ushort _lastSequence;

    public int Count => _count;

    /// <summary>Seconds since the newest state arrived.</summary>
    public double LastArrival { get; private set; } = double.NegativeInfinity;

    public void Clear()
    {
        _count = _head = 0;
        _haveOffset = false;
        LastArrival = double.NegativeInfinity;
    }

    /// <summary>Takes a state that arrived at <paramref name="now"/>; one older than the newest (or a repeat) is refused.</summary>
    public bool Push(in RTMDroneState state, double now)
    {
        if (_count > 0 && (short)(state.Sequence - _lastSequence) <= 0) return false;
        if (_count > 0 && state.StreamTime <= Newest.StreamTime) return false;
        _lastSequence = state.Sequence;
        _head = (_head + 1) % Capacity;
        _states[_head] = state;
        if (_count < Capacity) _count++;
        // The sender's clock against ours, smoothed: a late packet moves it only a little.
        double sample = now - state.StreamTime;
        if (!_haveOffset)
        {
            _offset = sample;
            _haveOffset = true;
        }
        else
        {
            _offset += (sample - _offset) * 0.1;
        }
        LastArrival = now;
        return true;
    }

    private ref RTMDroneState Newest => ref _states[_head];

    private ref RTMDroneState At(int back) => ref _states[(_head - back + Capacity) % Capacity];

    /// <summary>Where the drone is drawn at <paramref name="now"/>; false while no state has come.</summary>
    public bool Sample(double now, out Vector3 position, out float roll, out bool alive)
    {
        position = default;
        roll = 0f;
        alive = false;
        if (_count == 0) return false;
        float t = (float)(now - _offset - InterpolationDelay);
        ref var newest = ref Newest;
        alive = newest.Alive;
        if (t >= newest.StreamTime || _count == 1)
        {
            position = newest.Position;
            roll = newest.Roll;
            if (_count > 1)
            {
                ref var before = ref At(1);
                float dt = newest.StreamTime - before.StreamTime;
                float ahead = MathF.Min(t - newest.StreamTime, MaxExtrapolation);
                if (dt > 0f && ahead > 0f && newest.Alive && before.Alive) position += (newest.Position - before.Position) / dt * ahead;
            }
            return true;
        }
        for (int back = 1; back < _count; back++)
        {
            ref var older = ref At(back);
            if (older.StreamTime > t) continue;
            ref var newer = ref At(back - 1);
            float span = newer.StreamTime - older.StreamTime;
            float f = span > 0f ? (t - older.StreamTime) / span : 1f;
            position = Vector3.Lerp(older.Position, newer.Position, f);
            roll = Engine.Mathf.LerpAngle(older.Roll, newer.Roll, f);
            alive = older.Alive && newer.Alive;
            return true;
        }
        ref var oldest = ref At(_count - 1);
        position = oldest.Position;
        roll = oldest.Roll;
        alive = oldest.Alive;
        return true;
    }
}
