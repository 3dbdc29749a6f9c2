namespace Floeshot.Platform.World;

/// <summary>
/// Colour tweens on materials (the igloo flash). The material is the tween's target, so
/// <c>Tweens.KillAll(material, false)</c> stops a running flash where it is.
/// </summary>
public static class MaterialTweens
{
    static readonly Func<object, Color> GetColor = static o => ((Material)o).Color;
    static readonly Action<object, Color> SetColor = static (o, c) => ((Material)o).Color = c;
    static readonly Func<object, float> GetAlpha = static o => ((Material)o).Color.A;
    static readonly Action<object, float> SetAlpha = static (o, a) => { var m = (Material)o; m.Color = m.Color.WithAlpha(a); };

    public static Tween TweenColor(this Material material, Color end, float duration) => Tween.To(material, GetColor, SetColor, end, duration);

    public static Tween TweenAlpha(this Material material, float end, float duration) => Tween.To(material, GetAlpha, SetAlpha, end, duration);

    /// <summary>Tweens the renderer's first material (or the given slot).</summary>
    public static Tween TweenColor(this MeshRenderer renderer, Color end, float duration, int slot = 0)
    {
        var mats = renderer.Materials;
        if (slot < 0 || slot >= mats.Length)
        {
            // an empty handle: nothing runs, and waiting on it ends at once
            Log.Error($"MaterialTweens: '{renderer.Name}' has no material {slot}.");
            return default;
        }
        return mats[slot].TweenColor(end, duration);
    }
}
