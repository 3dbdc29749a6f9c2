using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>Marks a field that holds a stream group number.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AudioGroupIndexAttribute : Attribute { }
