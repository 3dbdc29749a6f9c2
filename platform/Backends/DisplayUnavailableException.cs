using System.Numerics;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>Raised when no window can be opened (no display).</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}
