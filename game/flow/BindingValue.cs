namespace Floeshot.Game.Flow;

/// <summary>A value that tells its subscribers every time it is set, also to the same value.</summary>
public class BindingValue<T>
{
    T _value = default!;

    public event Action<T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            // The subscriber list is taken before the store: handlers added while it runs
            // hear from the next set on.
            var handlers = ValueChanged;
            _value = value;
            handlers?.Invoke(value);
        }
    }

    public static implicit operator T(BindingValue<T> binding) => binding.Value;

    public override string ToString() => _value?.ToString() ?? "";
}
