using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Hands out the indices of a list in random order without repeating one until all have been handed
/// out, then starts over. The list's last entry always comes last in a round. Draws use the world's
/// seeded random source, so a run repeats exactly.
/// </summary>
public class ListPicker
{
    /// <summary>Upper bound (exclusive) of the next draw: one less than the number of free entries.</summary>
    private int m_listCount;
    private List<bool> m_inUse = [];
    private int m_count;

    public ListPicker(int count) => init(count);

    public void init(int count)
    {
        m_count = Math.Max(0, count);
        m_inUse = new List<bool>(new bool[m_count]);
        reset();
    }

    /// <summary>Starts a new round: every entry free again.</summary>
    public void reset()
    {
        m_listCount = m_count - 1;
        for (int i = 0; i < m_inUse.Count; i++) m_inUse[i] = false;
    }

    /// <summary>The next index of the round; -1 for an empty list.</summary>
    public int pickRandomIndex()
    {
        while (m_count > 0)
        {
            int r = m_listCount > 0 ? World.Current.Random.Range(0, m_listCount) : 0;
            int i = selectIndex(r);
            m_listCount -= 1;
            if (i != -1) return i;
            reset();
        }
        return -1;
    }

    /// <summary>
    /// Marks the <paramref name="index"/>-th free entry (counting free entries only, from 0, in list order)
    /// as handed out and returns its position; -1 when there are not that many free entries.
    /// </summary>
    public int selectIndex(int index)
    {
        if (index < 0) return -1;
        int free = 0;
        for (int i = 0; i < m_inUse.Count; i++)
        {
            if (m_inUse[i]) continue;
            if (free == index)
            {
                m_inUse[i] = true;
                return i;
            }
            free++;
        }
        return -1;
    }
}
