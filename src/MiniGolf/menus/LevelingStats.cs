using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Shows one win statistic on its object's text element, once, when created: <see cref="prefix"/> and the stored count.</summary>
public class LevelingStats : Component
{
    /// <summary>The statistics; each name is also its settings key.</summary>
    public enum Stats
    {
        TOTAL_WINS = 0,
        TOTAL_TIES = 1,
        TOTAL_LOSES = 2,
        TOTAL_GAMES = 3,
    }

    public Stats stats = Stats.TOTAL_WINS;

    public string prefix = "Total Wins: ";

    protected override void OnCreate()
    {
        var text = GetComponent<GuiText>();
        if (text is null) return;
        text.Text = prefix + Settings.GetInt(stats.ToString(), 0).ToString(CultureInfo.InvariantCulture);
    }
}
