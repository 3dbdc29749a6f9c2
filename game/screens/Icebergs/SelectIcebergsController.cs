using System.Globalization;
using Floeshot.Game.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The iceberg collection: thresholds on the saved-penguins total, the progress to the next
/// iceberg, unlocking, and which iceberg is the active one.
/// </summary>
public sealed class SelectIcebergsController : Component
{
    const string PricesParameter = RemoteConfigDataController.ConfigIcebergPrices;

    internal int _currentIndex;
    internal List<SkinIceberg> _scrollObjects = new();
    internal ScrollRectEnsureVisible _scroller = null!;
    internal int _countOpenedIcebergs;
    /// <summary>Where the score comes from when no main controller runs (showcases, tests).</summary>
    internal ScoreController? _scoreController;

    /// <summary>isHave: a locked iceberg has reached its threshold; isOpenNew: it has only just become reachable.</summary>
    public static event Action<bool, bool>? HaveCanOpenIceberg;
    /// <summary>Raised after the active iceberg has changed.</summary>
    public static event Action? ChangedSkin;

    bool _started;
    bool? _wired;
    bool _lastHave, _lastOpenNew;

    public int SelectionID => _currentIndex >= 0 && _currentIndex < _scrollObjects.Count ? _scrollObjects[_currentIndex].Id : 0;
    public ScoreController? Score => _scoreController ?? MainController.CurrentScore;
    public (bool IsHave, bool IsOpenNew) LastCheck => (_lastHave, _lastOpenNew);

    /// <summary>Whether the builder handed over the list's scroller, checked once at the first use (the collection group asks when it is set up).</summary>
    internal bool Wired => _wired ??= Wiring.Check(this, (nameof(_scroller), _scroller));

    public void Init()
    {
        if (!Wired) return;
        _scrollObjects.Clear();
        // The screen may still be hidden (its object inactive) when it is set up: take every cell
        // that is active in itself.
        var cells = GetComponentsInChildren<SkinIceberg>(true);
        for (int i = 0; i < cells.Count; i++)
        {
            if (!cells[i].SceneObject.ActiveSelf) continue;
            // a cell its builder left parts out of stays out of the list, hidden
            if (cells[i].Wired) _scrollObjects.Add(cells[i]);
            else cells[i].SceneObject.SetActive(false);
        }
        for (int i = 0; i < _scrollObjects.Count; i++)
        {
            var cell = _scrollObjects[i];
            if (cell._opened) { cell.Opened = true; _countOpenedIcebergs = i; }
            else if (Stored.Has(GlobalConstants.UnlockedIcebergKey(cell.Id))) { cell.Opened = true; _countOpenedIcebergs = i; }
            else if (Stored.Has(GlobalConstants.CanBeUnlockedIcebergKey(cell.Id))) _countOpenedIcebergs = i;
            else cell.Opened = false;
            cell.Bind(this);
        }
        var score = Score;
        if (score != null && _countOpenedIcebergs + 1 == _scrollObjects.Count) score.IcebergProgress.Value = 1f;
        FindCurrentIndex();
        _scroller.Initialize();
        CheckForPossibleUnlock();
    }

    protected override void Start()
    {
        if (!Wired) return;
        int active = Stored.Get(GlobalConstants.ActiveIcebergId, 0);
        for (int i = 0; i < _scrollObjects.Count; i++) _scrollObjects[i].CheckSelectSkin(active);
        FindCurrentIndex();
        _started = true;
        CheckForPossibleUnlock();
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        CheckForPossibleUnlock();
        var cell = _currentIndex >= 0 && _currentIndex < _scrollObjects.Count ? _scrollObjects[_currentIndex] : null;
        if (cell != null) _scroller.CenterOnItem(cell.RectTransform);
    }

    void FindCurrentIndex()
    {
        int active = Stored.Get(GlobalConstants.ActiveIcebergId, 0);
        for (int i = 0; i < _scrollObjects.Count; i++)
            if (_scrollObjects[i].Id == active) { _currentIndex = i; return; }
    }

    /// <summary>The saved-penguins threshold of the cell at list position <paramref name="index"/>; unreachable when the list has none.</summary>
    public static int ThresholdAt(int index)
    {
        int v = ShopTuning.WholeAt(ShopTuning.IcebergPrices(), index, PricesParameter);
        return v >= 0 ? v : int.MaxValue;
    }

    /// <summary>Whether the saved-penguins total has reached this cell's threshold now.</summary>
    public bool ThresholdReached(SkinIceberg cell)
    {
        int index = _scrollObjects.IndexOf(cell);
        var score = Score;
        return index >= 0 && score != null && score.PenguinSavedScore.Value >= ThresholdAt(index);
    }

    public void CheckForPossibleUnlock()
    {
        if (!Wired) return;
        var score = Score;
        int saved = score != null ? score.PenguinSavedScore.Value : 0;
        bool shown = false, isHave = false, isOpenNew = false, stopped = false;
        for (int i = 0; i < _scrollObjects.Count; i++)
        {
            var cell = _scrollObjects[i];
            cell.ClosePanel();
            if (cell.IsOpened) continue;
            int price = ThresholdAt(i);
            if (saved >= price)
            {
                cell.CanBeOpen();
                isOpenNew = _countOpenedIcebergs < i;
                if (isOpenNew) _countOpenedIcebergs = i;
                isHave = true;
                stopped = true;
                break;
            }
            if (!shown)
            {
                cell.OpenPanel();
                float share = price > 0 ? (float)saved / price : 0f;
                if (score != null) score.IcebergProgress.Value = share;
                cell.SetProgress(share);
            }
            cell.ChangeText(saved.ToString(CultureInfo.InvariantCulture) + "/" + (price == int.MaxValue ? "?" : price.ToString(CultureInfo.InvariantCulture)));
            shown = true;
        }
        if (!stopped && _countOpenedIcebergs + 1 == _scrollObjects.Count && score != null) score.IcebergProgress.Value = 1f;
        Stored.Set(GlobalConstants.HaveUnopenedIceberg, shown ? 1 : 0);
        _lastHave = isHave;
        _lastOpenNew = isOpenNew;
        HaveCanOpenIceberg?.Invoke(isHave, isOpenNew);
    }

    /// <summary>Announces the reach of the next iceberg, for a change made outside the collection.</summary>
    public static void RaiseHaveCanOpenIceberg(bool isHave, bool isOpenNew) => HaveCanOpenIceberg?.Invoke(isHave, isOpenNew);

    public void ChangeActiveSkin(int id)
    {
        if (id == Stored.Get(GlobalConstants.ActiveIcebergId, 0)) return;
        Stored.Set(GlobalConstants.ActiveIcebergId, id);
        for (int i = 0; i < _scrollObjects.Count; i++) _scrollObjects[i].CheckSelectSkin(id);
        if (CameraController.HasInstance) CameraController.Instance!.ChangeFinishCamera();
        if (SessionController.HasInstance) SessionController.Instance!.OnRestartSessinCalled(false, false);
        else Log.Warning("SelectIcebergsController: no session controller; the level is not rebuilt on iceberg " + id);
        ChangedSkin?.Invoke();
        FindCurrentIndex();
    }

    /// <summary>Opens every iceberg (the debug panel).</summary>
    public void OpenAll_Debug()
    {
        for (int i = 0; i < _scrollObjects.Count; i++)
        {
            var cell = _scrollObjects[i];
            cell.Opened = true;
            _countOpenedIcebergs = i;
            Stored.Set(GlobalConstants.UnlockedIcebergKey(cell.Id), 0);
        }
        Init();
    }
}
