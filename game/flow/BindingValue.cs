// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Flow;

public class BindingValue<T>
{
    public T Value { get; set; } = default!;
}

public sealed class BindingInt : BindingValue<int> { }
