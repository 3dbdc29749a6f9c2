namespace Floeshot.Platform;

/// <summary>
/// Opacity and input of everything below its object: alpha multiplies down the tree,
/// <see cref="Interactable"/> and <see cref="BlocksInput"/> must hold on every group above a control.
/// </summary>
public sealed class UIGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Controls below react to the pointer.</summary>
    public bool Interactable = true;
    /// <summary>Controls below are hit by the pointer at all (and so hide what lies under them from it).</summary>
    public bool BlocksInput = true;

    /// <summary>Takes input or not as one switch (both flags).</summary>
    public void SetTakesInput(bool on) { Interactable = on; BlocksInput = on; }
}
