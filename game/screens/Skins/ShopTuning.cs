using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The shop's and the collection's tuning lists, read where they are used. A list entry that is
/// missing, not a number or negative is taken from the built-in default list instead, so a short
/// or damaged remote list never breaks a screen.
/// </summary>
public static class ShopTuning
{
    public static float[] PenguinPrices() => Read(RemoteConfigDataController.ConfigPenguinsPrices);
    public static float[] RvPenguinRewards() => Read(RemoteConfigDataController.ConfigRVPenguinRewards);
    public static float[] IcebergPrices() => Read(RemoteConfigDataController.ConfigIcebergPrices);
    public static float[] IcebergRewards() => Read(RemoteConfigDataController.ConfigIcebergRewards);

    static float[] Read(string parameter)
    {
        var c = RemoteConfigDataController.HasInstance ? RemoteConfigDataController.Instance : null;
        float[]? list = null;
        if (c != null)
        {
            list = parameter switch
            {
                RemoteConfigDataController.ConfigPenguinsPrices => c.GetPenguinPrices(),
                RemoteConfigDataController.ConfigRVPenguinRewards => c.GetRvPenguinRewards(),
                RemoteConfigDataController.ConfigIcebergPrices => c.GetIcebergPrices(),
                RemoteConfigDataController.ConfigIcebergRewards => c.GetIcebergRewards(),
                _ => null,
            };
        }
        return list is { Length: > 0 } ? list : Defaults(parameter);
    }

    static readonly Dictionary<string, float[]> DefaultCache = new();

    /// <summary>The built-in default list of a parameter (empty when it has none).</summary>
    public static float[] Defaults(string parameter)
    {
        if (DefaultCache.TryGetValue(parameter, out var d)) return d;
        d = RemoteConfigDataController.TryParseList(RemoteConfigSettings.BuiltInDefault(parameter), ';', out _) ?? Array.Empty<float>();
        DefaultCache[parameter] = d;
        return d;
    }

    /// <summary>
    /// The whole number at <paramref name="index"/> (truncated towards zero), falling back to the
    /// built-in default's entry when the list lacks a usable one; -1 when neither has it.
    /// </summary>
    public static int WholeAt(float[] list, int index, string parameter)
    {
        if (index < 0) return -1;
        if (Usable(list, index, out int v)) return v;
        var defaults = Defaults(parameter);
        if (!ReferenceEquals(defaults, list) && Usable(defaults, index, out v))
        {
            Log.Warning("ShopTuning: " + parameter + " has no usable entry " + index + "; using the built-in " + v);
            return v;
        }
        return -1;
    }

    static bool Usable(float[] list, int index, out int value)
    {
        value = -1;
        if (index >= list.Length) return false;
        float f = list[index];
        if (!float.IsFinite(f) || f < 0f) return false;
        value = f >= int.MaxValue ? int.MaxValue : (int)f;
        return true;
    }
}
