using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The score card of a hot-seat round: one grid of every hole with its par and a row per player
/// (name, strokes on each hole played, course total), the player whose card it is in the highlight
/// colour. It takes the place of single play's grid of one player (the card's "Rows", "HoleRow",
/// "ParRow", "ScoreRow", "NumNN", "ParNN", "HoleNNgt" and total objects), which it hides; in single
/// and online play it does nothing. Cells are written only when their number changes.
/// </summary>
public class HotSeatScoreGrid : Component
{
    public const int HOLES = 18;

    /// <summary>Height of the header row (hole numbers), then par, then the players' rows.</summary>
    public float topY = 0.76f;

    public float rowStep = 0.06f;

    /// <summary>Where the row labels (the players' names) start, left-aligned so a long name runs towards the holes.</summary>
    public float labelX = 0.06f;
    public float firstHoleX = 0.225f;
    public float holeStep = 0.037f;
    public float totalX = 0.918f;

    public Color labelColor = new(0.85f, 0.95f, 0.8f, 1f);
    public Color ownColor = new(1f, 0.86f, 0.35f, 1f);
    public Color otherColor = new(1f, 1f, 1f, 1f);

    private GameScript? m_game;
    private GuiText?[] m_par = [];
    private int[] m_shownPar = [];
    private GuiText?[,] m_cells = new GuiText?[0, 0];
    private int[,] m_shown = new int[0, 0];

    protected override void OnFirstFrame()
    {
        var round = HotSeatRound.Current;
        if (!round.isOn) return;
        m_game = World.FindWithTag("Game")?.GetComponent<GameScript>();
        foreach (var child in Transform.Children)
            if (isSinglePlayGrid(child.SceneObject.Name)) child.SceneObject.SetActive(false);

        int players = round.playerCount;
        var strip = World.CreateObject("HotSeatGridStrip");
        strip.Transform.SetParent(Transform, keepWorldPose: false);
        strip.Transform.LocalPosition = new Vector3(0.5f, topY - rowStep * (players + 1) / 2f, 1f);
        strip.Transform.LocalScale = new Vector3(0.9f, rowStep * (players + 2) + 0.02f, 1f);
        var picture = strip.AddComponent<GuiTexture>();
        if (World.Assets.TryGet<Texture>("MenuStrip", out var texture)) picture.Texture = texture;

        label("Hole", 0, labelColor).Text = "Hole";
        label("Par", 1, labelColor).Text = "Par";
        cell("Total", totalX, 0, labelColor).Text = "Total";
        m_par = new GuiText?[HOLES + 1];
        m_shownPar = new int[HOLES + 1];
        m_cells = new GuiText?[players, HOLES + 2];
        m_shown = new int[players, HOLES + 2];
        for (int h = 1; h <= HOLES; h++)
        {
            float x = firstHoleX + (h - 1) * holeStep;
            cell("Num", x, 0, labelColor).Text = NumberText.Of(h);
            m_par[h] = cell("Par", x, 1, otherColor);
        }
        for (int p = 0; p < players; p++)
        {
            var color = p == round.currentPlayer ? ownColor : otherColor;
            (m_cells[p, 0] = label("Name", 2 + p, color)).Text = HotSeatRound.playerName(p);
            for (int h = 1; h <= HOLES + 1; h++)
            {
                m_cells[p, h] = h <= HOLES ? cell("Strokes", firstHoleX + (h - 1) * holeStep, 2 + p, color) : cell("Total", totalX, 2 + p, color);
                m_shown[p, h] = -1;
            }
        }
    }

    protected override void OnFrame()
    {
        var round = HotSeatRound.Current;
        if (m_game is null || !round.isOn) return;
        int current = Math.Min(m_game.getHoleNomUsingCourse(), HOLES);
        for (int h = 1; h <= current; h++)
        {
            int par = m_game.getParForHole(h);
            if (m_shownPar[h] == par || m_par[h] is not { } text) continue;
            m_shownPar[h] = par;
            text.Text = NumberText.Of(par);
        }
        for (int p = 0; p < m_cells.GetLength(0); p++)
        {
            for (int h = 1; h <= HOLES + 1; h++)
            {
                // a hole not played yet (a later player's turn, a later hole) shows nothing, and so
                // does the total of a player who has played none
                int value = h <= HOLES ? (h <= current ? round.strokesAt(p, h) : 0) : round.total(p, current);
                if (m_shown[p, h] == value || m_cells[p, h] is not { } text) continue;
                m_shown[p, h] = value;
                text.Text = value > 0 ? NumberText.Of(value) : "";
            }
        }
    }

    /// <summary>What the grid shows of a player: the name (column 0), the strokes on a hole (1 to 18), the total (19); null outside a hot-seat round.</summary>
    public string? cellText(int player, int column) =>
        player >= 0 && player < m_cells.GetLength(0) && column >= 0 && column <= HOLES + 1 ? m_cells[player, column]?.Text : null;

    /// <summary>The objects of single play's grid and totals, by the card's names for them.</summary>
    public static bool isSinglePlayGrid(string name) =>
        name is "Total" or "TotalLabel"
        || name.StartsWith("Rows", StringComparison.Ordinal)
        || name.StartsWith("HoleRow", StringComparison.Ordinal)
        || name.StartsWith("ParRow", StringComparison.Ordinal)
        || name.StartsWith("ScoreRow", StringComparison.Ordinal)
        || numbered(name, "Num", "") || numbered(name, "Par", "") || numbered(name, "Hole", "gt");

    private static bool numbered(string name, string prefix, string suffix) =>
        name.Length == prefix.Length + 2 + suffix.Length && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.EndsWith(suffix, StringComparison.Ordinal) && char.IsAsciiDigit(name[prefix.Length]) && char.IsAsciiDigit(name[prefix.Length + 1]);

    /// <summary>A text of the grid in column <paramref name="x"/>, row <paramref name="row"/> (0 the hole numbers), fitted to the screen as the scene's texts are.</summary>
    private GuiText cell(string name, float x, int row, Color color)
    {
        var obj = World.CreateObject("HotSeatGrid" + name);
        obj.Transform.SetParent(Transform, keepWorldPose: false);
        obj.Transform.LocalPosition = new Vector3(x, topY - row * rowStep, 2f);
        var text = obj.AddComponent<GuiText>();
        text.Font = GameFonts.main(World);
        text.Color = color;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        Misc.changeFont(text, Constants.getScreenScalar());
        return text;
    }

    /// <summary>A row's label at the left edge of the grid, reading rightwards.</summary>
    private GuiText label(string name, int row, Color color)
    {
        var text = cell(name, labelX, row, color);
        text.Anchor = TextAnchor.MiddleLeft;
        text.Alignment = TextAlignment.Left;
        return text;
    }
}
