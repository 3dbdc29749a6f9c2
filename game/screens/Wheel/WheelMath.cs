namespace Floeshot.Game.Screens;

/// <summary>
/// Where the wheel stops and what it pays. The big ring has 12 wedges of 30°, the medium ring 4
/// sectors of 90°; both are read at the pointer by these formulas, and the artwork is laid out
/// to match them.
/// </summary>
public static class WheelMath
{
    public const int Wedges = 12, Sectors = 4;
    public const float WedgeDegrees = 30f, SectorDegrees = 90f;
    /// <summary>The turn of each spin is drawn from [SpinMin, SpinMax).</summary>
    public const int SpinMin = 1000, SpinMax = 2000;

    /// <summary>A local angle as the engine reports it: in [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>
    /// The big ring turns forward by <paramref name="draw"/>; a stop closer than 5° to a wedge
    /// border is moved 5° into the wedge (the wedge itself never changes).
    /// </summary>
    public static void BigStop(float angle, int draw, out float stop, out float turn)
    {
        stop = Normalize(angle) + draw;
        turn = draw;
        float inWedge = MathF.Abs(stop % WedgeDegrees);
        if (inWedge < 5f) { stop += 5f; turn += 5f; }
        else if (inWedge > 23f) { stop -= 5f; turn -= 5f; }
    }

    /// <summary>
    /// The medium ring turns backwards by <paramref name="draw"/>; the stop angle is negative and
    /// its remainder (sign of the dividend, so in (−90, 0]) is kept away from the borders.
    /// </summary>
    public static void MediumStop(float angle, int draw, out float stop, out float turn)
    {
        stop = Normalize(angle) - draw;
        turn = draw;
        float inSector = stop % SectorDegrees;
        if (inSector > -10f) { stop -= 15f; turn += 15f; }
        else if (inSector < -77f) { stop += 15f; turn -= 15f; }
    }

    /// <summary>A turn with its whole turns beyond the first dropped: the same stop, travelled slower.</summary>
    public static float CalmTurn(float turn)
    {
        if (!float.IsFinite(turn) || turn <= 720f) return turn;
        return turn - 360f * MathF.Floor((turn - 360f) / 360f);
    }

    /// <summary>Wedge under the pointer for a big-ring angle: 0..11.</summary>
    public static int RewardIndex(float bigAngle) => Math.Clamp((int)(Normalize(bigAngle) / WedgeDegrees), 0, Wedges - 1);

    /// <summary>Sector under the pointer for a medium-ring stop angle: 0..3.</summary>
    public static int MultiplierIndex(float midAngle) => Math.Clamp((int)((MathF.Abs(midAngle) % 360f) / SectorDegrees), 0, Sectors - 1);

    /// <summary>The award is the product truncated, not the reward truncated first (12.5 × 2 pays 25).</summary>
    public static int Award(float reward, float multiplier)
    {
        float product = reward * multiplier;
        if (!float.IsFinite(product) || product <= 0f) return 0;
        return product >= int.MaxValue ? int.MaxValue : (int)product;
    }

    /// <summary>The base reward as the first count shows it.</summary>
    public static int BaseReward(float reward) => Award(reward, 1f);
}
