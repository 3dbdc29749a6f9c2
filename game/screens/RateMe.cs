// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

public sealed class RateMe : Component
{
    public void ShowOffer(bool show, Action? then) => then?.Invoke();
}
