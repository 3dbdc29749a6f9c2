/*
 * Closes the generic binding over int, so it starts at zero.
 */
namespace Floeshot.Game.Flow;

public sealed class BindingInt : BindingValue<int> { }
