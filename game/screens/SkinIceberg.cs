// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>One cell of the iceberg list.</summary>
public sealed class SkinIceberg : Component
{
    /// <summary>Raised when a cell has been unlocked; the callback makes that iceberg the active one.</summary>
    public static event Action<int, Action?>? OpenNewIceberg;

    internal static void RaiseOpenNewIceberg(int id, Action? afterMove) => OpenNewIceberg?.Invoke(id, afterMove);
}
