using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>Marks a static method to run when the library loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AwakeStaticAttribute : Attribute
{
    public static void Done(Type type) { _ = type; }
}
