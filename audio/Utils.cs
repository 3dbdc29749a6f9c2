/*
 * Offers small helpers that log caught exceptions, place the view's aspect between two bounds and
 * toss a coin.
 */
using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

public static class Utils
{
    public static void LogException(Exception e, string prefix)
    {
        var c = new CatchedException(prefix, e);
        Log.Error(c.Message + "\n" + c.StackTrace);
    }

    /// <summary>0 at the narrow aspect, 1 at the wide one, for the main view's aspect.</summary>
    public static float GetAspectDelta(float min_aspect = 4f / 3f, float max_aspect = 16f / 9f)
    {
        // Sorting lets callers pass the bounds in either order, and Math.Clamp throws when its
        // minimum exceeds its maximum.
        float lo = MathF.Min(min_aspect, max_aspect), hi = MathF.Max(min_aspect, max_aspect);
        if (hi <= 0 || lo == hi) return 0f;
        var v = Screen.Viewport;
        if (v.W <= 0 || v.H <= 0) return 0f;
        float aspect = v.W / v.H;
        // An aspect halfway between the bounds gives 0.5; anything outside them is clamped to 0 or
        // 1.
        return 1f / (1f - lo / hi) * (Math.Clamp(aspect, lo, hi) / hi - lo / hi);
    }

    public static bool RandomBool() => Rand.Value > 0.5f;
}
