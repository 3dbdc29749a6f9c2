namespace Floeshot.Platform;

/// <summary>
/// How a rotation tween turns: <see cref="Fast"/> takes the shortest way to the end orientation;
/// <see cref="FastBeyond360"/> interpolates the Euler angles themselves, so +360° is a full turn.
/// </summary>
public enum RotateMode { Fast, FastBeyond360 }
