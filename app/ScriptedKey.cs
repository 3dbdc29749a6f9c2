using Floeshot.Platform;

namespace Floeshot.App;

/// <summary>
/// A key of the keyboard or a button of the pad ("pad:A", "pad:Start", "pad:Down", "pad:RT"),
/// held from one moment to another (one frame when both are the same), so a repeatable run can
/// walk the screens by keys and pad.
/// </summary>
public readonly record struct ScriptedKey(double From, double To, Key Key, PadButton Pad, bool Trigger)
{
    public const string PadPrefix = "pad:";

    public static bool TryParse(string? s, out ScriptedKey key)
    {
        key = default;
        if (!ScriptedSpan.TryParse(s, out double from, out double to, out var name)) return false;
        if (name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var button = name[PadPrefix.Length..];
            if (button.Equals("RT", StringComparison.OrdinalIgnoreCase)) { key = new ScriptedKey(from, to, Key.None, PadButton.None, true); return true; }
            if (!Enum.TryParse<PadButton>(button, true, out var pad) || pad == PadButton.None || !Enum.IsDefined(pad)) return false;
            key = new ScriptedKey(from, to, Key.None, pad, false);
            return true;
        }
        if (!Enum.TryParse<Key>(name, true, out var k) || k == Key.None || !Enum.IsDefined(k)) return false;
        key = new ScriptedKey(from, to, k, PadButton.None, false);
        return true;
    }

    public bool IsPad => Pad != PadButton.None || Trigger;
}

/// <summary>Plays scripted keys and pad buttons on the input layer before each step; the pad reads as connected once any is scripted.</summary>
public sealed class KeyScript
{
    readonly ScriptedKey[] _keys;
    readonly bool _usesPad;
    // per key: not yet held, held, or done (let go again)
    readonly byte[] _state;
    readonly HashSet<Key> _held = new();

    public KeyScript(IEnumerable<ScriptedKey> keys)
    {
        _keys = keys.OrderBy(k => k.From).ToArray();
        _state = new byte[_keys.Length];
        _usesPad = _keys.Any(k => k.IsPad);
    }

    public void Apply(double clock)
    {
        var pad = new PadState { Connected = _usesPad };
        _held.Clear();
        for (int i = 0; i < _keys.Length; i++)
        {
            var k = _keys[i];
            bool down;
            switch (_state[i])
            {
                case 0: down = clock >= k.From; if (down) _state[i] = 1; break;
                case 1: down = clock < k.To; if (!down) _state[i] = 2; break;
                default: continue;
            }
            if (!down) continue;
            if (!k.IsPad) _held.Add(k.Key);
            pad.Buttons |= k.Pad;
            if (k.Trigger) pad.RightTrigger = 1f;
        }
        // one key may be scripted at several moments: it is held while any of them holds it
        for (int i = 0; i < _keys.Length; i++)
            if (!_keys[i].IsPad) Input.SimulateKey(_keys[i].Key, _held.Contains(_keys[i].Key));
        if (_usesPad) Input.SimulatePad(pad);
    }
}
