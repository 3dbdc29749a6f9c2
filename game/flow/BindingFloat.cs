/*
 * Gives the generic binding a concrete float type; setting notifies subscribers.
 */
namespace Floeshot.Game.Flow;

public sealed class BindingFloat : BindingValue<float> { }
