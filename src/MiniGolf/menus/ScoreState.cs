using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The score card screen. For now it only marks the scene object that carries the score card, which the
/// hole controller shows when the hole ends; the card itself (strokes, par, result, totals, next-hole
/// button) grows here.
/// </summary>
public class ScoreState : Component
{
}
