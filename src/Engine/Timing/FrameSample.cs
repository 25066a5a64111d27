namespace MiniGolf.Engine;

/// <summary>
/// One measured frame: its real length from the start of one frame to the start of the next (waits
/// for the frame cap and the display included), the real time of its physics steps and their
/// callbacks, the steps run, and the managed bytes the game's thread allocated in it.
/// </summary>
public readonly record struct FrameSample(int Frame, double Seconds, double PhysicsSeconds, int PhysicsSteps, long AllocatedBytes);
