/*
 * Rescales floats linearly after clamping them to the input range: 15 in 0..10, mapped to 0..100,
 * gives 100.
 */
namespace Harbex;

/// <summary>Value rescaling used by progress bars and tuning.</summary>
public static class MathHelpers
{
    public static float RescaleValue(float value, float minInput, float maxInput, float minOutput, float maxOutput) =>
        (maxOutput - minOutput) * ((Math.Clamp(value, minInput, maxInput) - minInput) / (maxInput - minInput)) + minOutput;

    /// <summary>
    /// Needs min below max; equal bounds give NaN.
    /// </summary>
    public static float NormalizeValue(float value, float min, float max) =>
        (Math.Clamp(value, min, max) - min) / (max - min);
}
