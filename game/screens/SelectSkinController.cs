// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

public sealed class SelectSkinController : Component
{
    public static event Action? ChangedSkin;
    /// <summary>Whether a new skin can be bought.</summary>
    public static event Action<bool>? HaveNewPenguins;

    public static void RaiseChangedSkin() => ChangedSkin?.Invoke();
    public static void RaiseHaveNewPenguins(bool isHave) => HaveNewPenguins?.Invoke(isHave);
}
