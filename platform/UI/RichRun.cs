using System.Globalization;

namespace Floeshot.Platform;

/// <summary>A stretch of text with one look.</summary>
public readonly record struct RichRun(string Text, Color Color, float Size, bool Bold);
