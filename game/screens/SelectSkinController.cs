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

    /// <summary>Rebuilds the list state from the store (this stand-in shows no list): the owned skins may have changed.</summary>
    public void Init() => RaiseChangedSkin();
}
