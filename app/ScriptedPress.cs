using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.App;

/// <summary>
/// A press of the pointer at a canvas point, from one moment to another (a tap when both are the
/// same: down for one frame, then up), so a repeatable run can open any screen.
/// </summary>
public readonly record struct ScriptedPress(double From, double To, Vector2 At)
{
    public static bool TryParse(string? s, out ScriptedPress press)
    {
        press = default;
        if (!ScriptedSpan.TryParse(s, out double from, out double to, out var point)) return false;
        var xy = point.Split(',');
        if (xy.Length != 2 || !ScriptedSpan.Number(xy[0], out double x) || !ScriptedSpan.Number(xy[1], out double y)) return false;
        if (x > Screen.LogicalWidth || y > Screen.LogicalHeight) return false;
        press = new ScriptedPress(from, to, new Vector2((float)x, (float)y));
        return true;
    }
}

/// <summary>Plays the scripted presses on the simulated pointer, one frame before each step.</summary>
public sealed class PressScript
{
    readonly ScriptedPress[] _presses;
    int _next;
    bool _down, _released;

    public PressScript(IEnumerable<ScriptedPress> presses) => _presses = presses.OrderBy(p => p.From).ToArray();

    public bool IsEmpty => _presses.Length == 0;

    /// <summary>
    /// Sets the pointer for the frame about to run at <paramref name="clock"/> seconds; returns
    /// what it set: held, released, or nothing (the real pointer or the bot has it).
    /// </summary>
    public bool? Apply(double clock)
    {
        if (_released)
        {
            // one frame up after each press, then the real pointer (or the bot) again
            _released = false;
            Input.Simulate(null, default);
        }
        if (_down)
        {
            var p = _presses[_next];
            if (clock < p.To) { Input.Simulate(true, p.At); return true; }
            _down = false;
            _next++;
            Input.Simulate(false, p.At);
            _released = true;
            return false;
        }
        if (_next < _presses.Length && clock >= _presses[_next].From)
        {
            _down = true;
            Input.Simulate(true, _presses[_next].At);
            return true;
        }
        return null;
    }
}
