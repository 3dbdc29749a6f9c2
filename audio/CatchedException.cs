using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>An exception caught by the library, re-dressed with the caller's prefix for the log.</summary>
public sealed class CatchedException : Exception
{
    public readonly Exception e;
    readonly string _stack;

    public CatchedException(string prefix, Exception e)
        : base(prefix + " " + e.GetType().Name + " - " + e.Message)
    {
        this.e = e;
        _stack = (e.StackTrace ?? "") + "\n^^^";
        Source = e.Source;
        foreach (System.Collections.DictionaryEntry d in e.Data) Data[d.Key] = d.Value;
    }

    public override string StackTrace => _stack;
}
