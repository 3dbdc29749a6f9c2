/*
 * Holds a wait open until its condition, called at every read, returns true.
 */
using System.Collections;

namespace Floeshot.Platform;

public sealed class WaitUntil : IWait
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => !_condition();
}
