using System.Collections;

namespace Floeshot.Platform;

/// <summary>Anything a routine can wait on until it says it is done.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
