using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Says on screen that what is shown is a replay, over every scene of it ("Replay", then "Replay over"
/// once the recorded frames have all been played, with a word when a hole went otherwise than recorded).
/// </summary>
public class ReplayBanner : Component
{
    public string playingText = "Replay";
    public string overText = "Replay over";
    public string divergedText = "Replay over: it went otherwise than recorded";

    private GuiText? m_text;
    private bool m_over;
    private bool m_lastFrameSeen;

    /// <summary>Puts the banner up in the world being replayed; it stays across the replay's scene loads.</summary>
    public static void show(World world)
    {
        var obj = world.CreateObject("ReplayBanner");
        obj.Transform.Position = new System.Numerics.Vector3(0.5f, 0.03f, 5f);
        var text = obj.AddComponent<GuiText>();
        if (world.Assets.TryGet<Font>("Fonts/Golf", out var font)) text.Font = font;
        text.Color = new Color(1f, 0.86f, 0.35f, 1f);
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        obj.AddComponent<ReplayBanner>();
        world.KeepAcrossLoads(obj);
    }

    protected override void OnFirstFrame()
    {
        m_text = GetComponent<GuiText>();
        if (m_text is not null) m_text.Text = playingText;
    }

    protected override void OnFrame()
    {
        if (m_over || m_text is null || World.InputSource is not ReplayInput { Finished: true }) return;
        // the last recorded frame is still running its course (the hole's end comes later in it): over from the next
        if (!m_lastFrameSeen)
        {
            m_lastFrameSeen = true;
            return;
        }
        m_over = true;
        var recorder = RoundRecorder.Current;
        m_text.Text = recorder.divergences.Count > 0 ? divergedText : overText;
        Log.Info($"Replay over: {recorder.holesReplayed} holes, {recorder.divergences.Count} diverged");
    }
}
