/*
 * Holds a wait open for as long as its condition, called at every read, returns true.
 */
using System.Collections;

namespace Floeshot.Platform;

public sealed class WaitWhile : IWait
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => _condition();
}
