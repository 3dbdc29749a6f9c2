namespace Harbex;

/// <summary>A growing wait: 0 first, then starting, ×factor each time, capped at the maximum.</summary>
public sealed class BackoffTimer
{
    readonly float _startingSeconds, _factor, _maxSeconds;
    float _curentSeconds;

    public BackoffTimer(float startingSeconds, float factor, float maxSeconds)
    {
        _startingSeconds = startingSeconds; _factor = factor; _maxSeconds = maxSeconds;
    }

    public float GetSecondsAndIncrease()
    {
        float s = _curentSeconds;
        _curentSeconds = Math.Clamp(_curentSeconds * _factor, _startingSeconds, _maxSeconds);
        return s;
    }

    public void Reset() => _curentSeconds = _startingSeconds;
}
