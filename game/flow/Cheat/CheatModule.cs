using System.Globalization;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>
/// The hidden debug panel for trying a build on a device: add golden fish, jump to a level,
/// unlock every iceberg or every skin. It opens only while the remote switch
/// "activate_cheat_zone" holds the build's switch-on value.
/// </summary>
public sealed class CheatModule : Component
{
    public const string SwitchParameter = "activate_cheat_zone";
    public const string SwitchOnValueSetting = "cheatZoneSwitchOnValue";
    /// <summary>The highest level the panel jumps to, so later level numbers never wrap around.</summary>
    public const int MaxLevel = 99_999;
    public static readonly int[] ReachLevelMilestones = { 10, 15, 20, 25, 30, 50, 80, 100, 120, 150 };

    public UITextInput CoinsInput = null!;
    public UITextInput LevelInput = null!;
    public UIButton AddCoins = null!, Exit = null!, FireLevel = null!, SendEventButton_1 = null!, SendEventButton_2 = null!;
    // The collections are optional: a scene without them still gets the panel, and says so when asked to unlock.
    public SelectSkinController? SelectSkin;
    public SelectIcebergsController? SelectIcebergs;

    bool _bound, _wired;

    protected override void Awake() => Bind();

    /// <summary>Checks the panel's parts and binds the buttons, once (the panel's creation).</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        _wired = Wiring.Check(this, (nameof(CoinsInput), CoinsInput), (nameof(LevelInput), LevelInput), (nameof(AddCoins), AddCoins),
            (nameof(Exit), Exit), (nameof(FireLevel), FireLevel), (nameof(SendEventButton_1), SendEventButton_1),
            (nameof(SendEventButton_2), SendEventButton_2));
        if (!_wired) return;
        Exit.OnClick.AddListener(Hide);
        AddCoins.OnClick.AddListener(SaveCoins);
        FireLevel.OnClick.AddListener(SendLevelEvent);
        SendEventButton_1.OnClick.AddListener(SendEvent_1);
        SendEventButton_2.OnClick.AddListener(SendEvent_2);
    }

    /// <summary>Opens the panel when the remote switch holds the switch-on value; otherwise nothing shows.</summary>
    public void Show()
    {
        Bind();
        if (!_wired) return;
        string on = HarbexSettings.GetString(SwitchOnValueSetting, "");
        string? value = ServiceProvider.RemoteConfig?.GetParameter(SwitchParameter);
        // An empty switch-on value would open the panel for anyone with an unset parameter.
        if (on.Length == 0 || value == null || !string.Equals(value, on, StringComparison.Ordinal)) return;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SaveCoins()
    {
        if (!_wired) return;
        string text = CoinsInput.Text;
        if (!TryReadNumber(text, out int number)) return;
        var fresh = new ScoreController();
        fresh.IncreaseGFScore(ClampedAddition(fresh.GoldenFishScore.Value, number), true);
        var counter = UIController.HasInstance ? UIController.Instance!.Find<ScoreCrystalGroup>() : null;
        counter?.UpdateDebug_score();
        Log.Info("Added + " + text, this);
    }

    public void SendLevelEvent()
    {
        if (!_wired || !TryReadNumber(LevelInput.Text, out int number)) return;
        int level = Math.Min(number, MaxLevel);
        if (level != number) Log.Warning($"CheatModule: level {number} is beyond {MaxLevel}; {MaxLevel} is used.", this);
        var session = SessionController.HasInstance ? SessionController.Instance : null;
        if (session != null)
        {
            session.SetLevel(level);
            // builds that level behind the menu, whatever screen the jump was made on
            session.RestartAtMenu();
        }
        else Log.Error("CheatModule: no session controller to set the level.", this);
        var analytics = ServiceProvider.Analytics;
        for (int i = 0; i < ReachLevelMilestones.Length; i++)
            analytics?.SendEventToAttribution("reach level " + ReachLevelMilestones[i].ToString(CultureInfo.InvariantCulture));
    }

    public void SendEvent_1()
    {
        var analytics = ServiceProvider.Analytics;
        for (int i = 1; i <= 6; i++)
            analytics?.SendEvent("Unlock_Iceberg_" + i.ToString(CultureInfo.InvariantCulture), null);
        if (SelectIcebergs != null) SelectIcebergs.OpenAll_Debug();
        else Log.Error("CheatModule: no iceberg collection to unlock.", this);
    }

    public void SendEvent_2()
    {
        var analytics = ServiceProvider.Analytics;
        for (int i = 0; i < 12; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            analytics?.SendEventToAttribution("unique_penguin_" + n);
            Stored.Set(GlobalConstants.UnlockedSkinKey(i), 0);
        }
        if (SelectSkin != null) SelectSkin.Init();
        else Log.Error("CheatModule: no skin collection to refresh.", this);
    }

    /// <summary>True when every character is one of the decimal digits 0 to 9.</summary>
    public static bool IsAllDigits(string s)
    {
        for (int i = 0; i < s.Length; i++)
            if (s[i] < '0' || s[i] > '9') return false;
        return true;
    }

    /// <summary>A non-empty run of decimal digits that fits an int.</summary>
    public static bool TryReadNumber(string? text, out int number)
    {
        number = 0;
        if (string.IsNullOrEmpty(text) || !IsAllDigits(text)) return false;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>What can be added to a balance without passing the largest int.</summary>
    public static int ClampedAddition(int balance, int add)
    {
        long sum = (long)balance + add;
        if (sum > int.MaxValue) return int.MaxValue - balance;
        return add;
    }
}
