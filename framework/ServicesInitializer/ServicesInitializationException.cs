using Floeshot.Platform;

namespace Harbex;

/// <summary>Carries the text of a failed services initialisation to the error log.</summary>
public sealed class ServicesInitializationException : Exception
{
    public ServicesInitializationException() { }
    public ServicesInitializationException(string message) : base(message) { }
    public ServicesInitializationException(string message, Exception inner) : base(message, inner) { }
}
