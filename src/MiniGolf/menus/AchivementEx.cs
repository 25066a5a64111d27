namespace MiniGolf;

/// <summary>
/// An achievement for a course total within a range. Scene files list them as objects, e.g.
/// <c>{ "courseIndex": 0, "minScore": 0, "maxScore": 30, "achivementID": "under_30" }</c>.
/// </summary>
public class AchivementEx
{
    public int courseIndex = 0;
    public int minScore = 0;
    public int maxScore = 36;
    public string achivementID = "";

    /// <summary>The records, in list order, of course <paramref name="courseIndex"/> whose range holds <paramref name="score"/>; null when none does.</summary>
    public static List<AchivementEx>? getAchivements(IEnumerable<AchivementEx?>? achivements, int score, int courseIndex)
    {
        if (achivements is null) return null;
        List<AchivementEx>? found = null;
        foreach (var a in achivements)
            if (a is not null && a.courseIndex == courseIndex && a.minScore <= score && score <= a.maxScore)
                (found ??= []).Add(a);
        return found;
    }
}
