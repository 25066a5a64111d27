/*
 * Turns the order of engine callbacks into strings that a test can compare in one go, across
 * several components when they are given the same list.
 */
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Core;

/// <summary>Writes every callback it gets into a shared journal, prefixed with its label.</summary>
public sealed class RecordingComponent : Component
{
    public List<string> Journal = [];
    public string Label = "c";

    protected override void OnCreate() => Journal.Add($"{Label}.create");
    protected override void OnEnable() => Journal.Add($"{Label}.enable");
    protected override void OnFirstFrame() => Journal.Add($"{Label}.first");
    protected override void OnFrame() => Journal.Add($"{Label}.frame");
    protected override void OnAfterFrame() => Journal.Add($"{Label}.after");
    /// <summary>
    /// Gui runs once per event within a frame, so the event type is added to tell Layout from
    /// Repaint.
    /// </summary>
    protected override void OnGui() => Journal.Add($"{Label}.gui:{Gui.CurrentEventType}");
    protected override void OnDisable() => Journal.Add($"{Label}.disable");
    protected override void OnDestroy() => Journal.Add($"{Label}.destroy");
}
