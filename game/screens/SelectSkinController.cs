// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

public sealed class SelectSkinController : Component
{
    public static event Action? ChangedSkin;

    public static void RaiseChangedSkin() => ChangedSkin?.Invoke();
}
