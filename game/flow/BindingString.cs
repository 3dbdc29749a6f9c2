/*
 * Closes the generic binding over string; it holds null until set.
 */
namespace Floeshot.Game.Flow;

public sealed class BindingString : BindingValue<string> { }
