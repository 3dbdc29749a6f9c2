using System.Globalization;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Diagnostic: registers every attribution event name with the attribution service by sending each
/// of them. Not placed in the shipped scenes (it sends hundreds of events at every start).
/// </summary>
public sealed class CustomEvents : Component
{
    public List<int> eventCoins = new()
    {
        0, 1000, 1200, 1400, 1600, 1800, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 5500, 6000, 6500, 7000, 7500,
        8000, 8500, 9000, 9500, 10000, 12000, 15000, 20000, 25000, 30000, 35000, 40000, 45000, 50000, 60000, 70000,
        80000, 90000, 100000, 9999999,
    };

    public int Repeats = 15;

    protected override void Start()
    {
        for (int i = 0; i < Repeats; i++) Push();
    }

    public void Push()
    {
        var analytics = ServiceProvider.Analytics;
        if (analytics == null) { Log.Error("CustomEvents: no analytics provider"); return; }
        foreach (int coins in eventCoins)
            analytics.SendEventToAttribution(string.Format(CultureInfo.InvariantCulture, "collect_golden_fish_{0}", coins));
        for (int n = 1; n <= 12; n++)
            analytics.SendEventToAttribution("unique_penguin_" + n.ToString(CultureInfo.InvariantCulture));
        Log.Info("SENDED");
    }
}
