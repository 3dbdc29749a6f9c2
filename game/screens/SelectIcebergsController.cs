// Interim: the owner's full version replaces this file.
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

public sealed class SelectIcebergsController : Component
{
    /// <summary>(an iceberg can be unlocked, a new one was just opened)</summary>
    public static event Action<bool, bool>? HaveCanOpenIceberg;

    public static void RaiseHaveCanOpenIceberg(bool isHave, bool isOpenNew) => HaveCanOpenIceberg?.Invoke(isHave, isOpenNew);

    /// <summary>Marks every island of the scene unlocked in the store, then rebuilds the list.</summary>
    public void OpenAll_Debug()
    {
        var session = SessionController.HasInstance ? SessionController.Instance : null;
        if (session != null)
            for (int i = 0; i < session._icebergs.Length; i++)
                if (session._icebergs[i] != null) StorageModule.SetValue(Floeshot.Game.World.IcebergController.UnlockedKey(session._icebergs[i].ID), 0);
        Init();
    }

    /// <summary>Rebuilds the list state from the store (this stand-in shows no list).</summary>
    public void Init() => RaiseHaveCanOpenIceberg(false, false);
}
