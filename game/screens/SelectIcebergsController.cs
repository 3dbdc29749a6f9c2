// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

public sealed class SelectIcebergsController : Component
{
    /// <summary>(an iceberg can be unlocked, a new one was just opened)</summary>
    public static event Action<bool, bool>? HaveCanOpenIceberg;

    public static void RaiseHaveCanOpenIceberg(bool isHave, bool isOpenNew) => HaveCanOpenIceberg?.Invoke(isHave, isOpenNew);
}
