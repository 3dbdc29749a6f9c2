using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Level;

/// <summary>The fired-share value shown under the cannon; the screen layer draws it.</summary>
public sealed class ShootSlider
{
    /// <summary>The shown value, tweened towards <see cref="Target"/>.</summary>
    public float Value { get; set; }
    /// <summary>The value the last update aims at.</summary>
    public float Target { get; set; }
}
